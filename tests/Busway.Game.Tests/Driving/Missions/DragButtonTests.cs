using Busway.Game.Driving.Missions;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Driving.Missions;

/// <summary>The two drag buttons beside the pedals, named for what they do to the bus.</summary>
[Collection(GameStatics.Name)]
public sealed class DragButtonTests
{
    [Fact]
    public void Hold_drags_the_bus_to_a_stand_and_let_roll_frees_it_again()
    {
        using var m = new MissionGame(level: 0);
        var bus = m.Controller.Vehicle!;
        Assert.Equal("Hold", MissionScene.UpLabel);
        Assert.Equal("Let roll", MissionScene.DownLabel);

        m.Game.Click(MissionScene.UpLabel);
        Assert.Equal(1f, bus.Drag);
        m.Game.Click(MissionScene.DownLabel);
        Assert.Equal(Gameplay.FreeDrag, bus.Drag);
    }
}
