namespace Busway.Game.Tests.Flow;

/// <summary>
/// The tests that run the whole game: its controllers keep the game's statics (levelNO,
/// vehicleNo, instance…), which one process shares, so these tests run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";
}
