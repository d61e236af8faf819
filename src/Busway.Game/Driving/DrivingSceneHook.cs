using Busway.Game.City;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving;

/// <summary>
/// What another feature adds to the driving scene once it is built: the scene's parts and the city
/// of every level, in order (null where a level's file did not load).
/// </summary>
public sealed record DrivingSceneHook(Action<Engine, DrivingScene.Parts, IReadOnlyList<CityLevel?>> Extend);
