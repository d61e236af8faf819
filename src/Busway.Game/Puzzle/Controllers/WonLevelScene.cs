using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The level scene whose win has been stored (in the engine's services). Quitting while it is
/// still up keeps the level the win stored to continue with, instead of the won level itself.
/// </summary>
public sealed record WonLevelScene(Scene Scene);
