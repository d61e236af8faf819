using Busway.Game.City;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The driving world under one object (<c>levelall</c>): a start pose per level, the current
/// city as its level, hidden stand-ins for the others (a level is built when its scene loads),
/// and the traffic.
/// </summary>
internal static class MissionLevels
{
    public static SceneObject Build(Engine engine, DrivingScene.Parts parts, IReadOnlyList<CityLevel?> cities, Gameplay game, int level, int count)
    {
        var all = engine.Create("levelall");
        game.levelall = all;
        var levels = new SceneObject?[count];
        var starts = engine.Create("startpos", all.Transform);
        for (var i = 0; i < count; i++)
        {
            var pose = engine.Create($"Start {i}", starts.Transform);
            var city = i < cities.Count ? cities[i] : null;
            if (city is not null)
            {
                var terrain = CityTerrain.Of(city);
                pose.Transform.SetPositionAndRotation(terrain.On(city.Start.At), terrain.Facing(city.Start.At, city.Start.Heading));
            }

            if (i == level)
            {
                levels[i] = parts.City.Root;
                parts.City.Root.Transform.SetParent(all.Transform);
            }
            else if (city is not null || i >= cities.Count)
            {
                // The other cities are built when their level is played (the scene is loaded again).
                var stand = engine.Create(city is not null ? "Level " + city.Name : $"Level {i}", all.Transform);
                stand.SetActive(false);
                levels[i] = stand;
            }

            // A level whose city did not load keeps no entry: moving on passes over it.
        }

        game.levels = levels;
        game.startpos = starts.Transform;
        parts.City.Root.SetActive(false);
        parts.Traffic.SceneObject.Transform.SetParent(all.Transform);
        return all;
    }
}
