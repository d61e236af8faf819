using Busway.Game.Puzzle.Levels;
using Busway.Platform.Rendering;

namespace Busway.Game.Tests.Puzzle.Levels;

/// <summary>
/// The puzzle is played up close: its passengers are drawn in pieces, never from the far
/// people's atlas, in every level the game ships: its camera is near enough (the farthest
/// passenger is some 25 units off for their size, under a 40° view) and looks down too steeply.
/// </summary>
public class PassengerDrawingTests
{
    [Theory]
    [MemberData(nameof(ShippedLevelTests.Levels), MemberType = typeof(ShippedLevelTests))]
    public void Every_passenger_is_drawn_in_pieces(string file)
    {
        var data = PuzzleLevelLoader.Load(Path.Combine(PuzzleLevelLoader.ShippedDirectory, file)).Value;
        using var play = LevelPlay.Start(data);
        var list = new SceneDrawList { UseImpostors = true };
        list.Build(play.Host.Engine, play.Host.Engine.Cameras.Main);

        Assert.True(play.Host.Engine.Render.Characters.Count > 0, $"{file}: no passengers to look at");
        Assert.Equal(0, list.Impostors.Length);
    }
}
