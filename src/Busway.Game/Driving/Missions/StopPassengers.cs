/*
 * Builds one hidden group of walkers as children of the bus, so every position is in bus
 * coordinates: x to the side, z along its length. Group places the people, gives each a list of
 * waypoints made by Point, and hands them to a BusStopManager, whose pickedUp callback leads to
 * Gameplay.afterpick. Nothing moves on return: the group is inactive and each walker is disabled
 * until other code turns them on.
 */
using System.Numerics;
using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.Driving.Stops;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// A group of stop passengers in the bus's own frame (the bus stands on the stop's pose): boarding
/// ones walk from the pavement on the right to the front door and vanish inside; leaving ones walk
/// from inside out through the door and off along the pavement.
/// </summary>
internal static class StopPassengers
{
    public static SceneObject Group(Engine engine, SceneObject bus, BusDesign design, string name, int count, bool drop, int seed)
    {
        var group = engine.Create(name, bus.Transform);
        group.SetActive(false);
        var manager = group.AddComponent(new BusStopManager { Drop = drop, groupSize = 2, pickedUp = static () => Gameplay.instance?.afterpick() });
        // Without a listed door, one metre behind the front end is used: a 12 m bus gives z = 5.
        var door = design.Doors.Count > 0 ? design.Doors[0] : design.Length / 2f - 1f;
        var side = design.Width / 2f;
        var people = new SceneObject?[count];
        // The same seed repeats the same looks only while the skin, trousers and shirt draws below
        // keep their order.
        var rnd = new Random(seed);
        var colours = PersonPalette.StopPassengers;
        for (var p = 0; p < count; p++)
        {
            var person = engine.Create($"{name} Passenger {p}", group.Transform);
            // Places run back from the door 0.9 m apart: passenger 0 is 1.2 m behind it, passenger
            // 2 is 3 m.
            var queue = door - 1.2f - (p * 0.9f);
            var inside = new Vector3(side - 0.6f, 0.3f, door);
            var kerb = new Vector3(side + 0.5f, 0.15f, door);
            var away = new Vector3(side + 2.8f, 0.15f, queue - 3f);
            // Points hang under the group, not the walker, so they stay put as the person moves.
            var waypoints = drop
                ? new[] { Point(engine, group, kerb), Point(engine, group, away) }
                : new[] { Point(engine, group, new Vector3(side + 2.2f, 0.15f, door)), Point(engine, group, kerb), Point(engine, group, inside) };
            person.Transform.LocalPosition = drop ? inside : new Vector3(side + 2.6f + (0.35f * (p % 2)), 0.15f, queue);
            person.Transform.LocalRotation = CityBuilder.Yaw(drop ? 90f : -90f);
            var look = person.AddComponent(new CharacterRenderer { SkinColor = colours.Skins[rnd.Next(colours.Skins.Length)], PantsColor = colours.Trousers[rnd.Next(colours.Trousers.Length)] });
            look.SharedMaterial = new Material("Stop Passenger Shirt", colours.Shirts[rnd.Next(colours.Shirts.Length)]);
            person.AddComponent(new Animator { CycleOffset = p * 0.6f });
            var walker = person.AddComponent(new passengerpathD { walkingSpeed = 1.6f, waypoints = waypoints });
            walker.Enabled = false;
            people[p] = person;
        }

        manager.passengers = people;
        return group;
    }

    private static Transform Point(Engine engine, SceneObject group, Vector3 local)
    {
        var point = engine.Create("Waypoint", group.Transform);
        point.Transform.LocalPosition = local;
        return point.Transform;
    }
}
