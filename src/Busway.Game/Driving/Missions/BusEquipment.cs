using Busway.Game.Audio;
using Busway.Game.City;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// What the chosen bus carries for the missions: its <see cref="busObjects"/> (door, seated
/// passengers, wipers, and the boarding and leaving group of every level, as many as the level's
/// city file says) and its <see cref="MainPlayer"/> with the level's camera angles at the stop and
/// the drop-off.
/// </summary>
internal static class BusEquipment
{
    public static void Equip(Engine engine, BusController bus, IReadOnlyList<CityLevel?> cities, int count)
    {
        var bp = bus.Parts;
        var objects = bus.SceneObject.AddComponent(new busObjects
        {
            busDoor = bp.Door,
            sitpasnger = bp.SitPassengers,
            wiper = bp.Wiper,
            wipers = bp.Wipers,
            wiperwaste = bp.WiperWaste,
            Doorsound = bus.SceneObject.AddComponent(new AudioSource { Clip = SoundClips.Door }),
        });
        bp.SitPassengers.SetActive(false);

        // A level whose city did not load is never played; its places in the lists are kept all the same.
        var missions = Enumerable.Range(0, count).Select(i => (i < cities.Count ? cities[i]?.Mission : null) ?? CityMission.Fallback).ToArray();
        objects.PickupPassnger = new SceneObject?[count];
        objects.DDroppasnger = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            var n = missions[i].Boarding;
            objects.PickupPassnger[i] = StopPassengers.Group(engine, bus.SceneObject, bus.Design, $"Boarding {i}", n, drop: false, seed: i);
            objects.DDroppasnger[i] = StopPassengers.Group(engine, bus.SceneObject, bus.Design, $"Leaving {i}", n, drop: true, seed: i + 17);
        }

        bus.SceneObject.AddComponent(new MainPlayer
        {
            distance = bus.Design.CameraDistance,
            height = bus.Design.CameraHeight,
            orbitXval = [.. missions.Select(m => m.Pickup.X)],
            orbitYval = [.. missions.Select(m => m.Pickup.Y)],
            orbitX2val = [.. missions.Select(m => m.Dropoff.X)],
            orbity2val = [.. missions.Select(m => m.Dropoff.Y)],
        });
    }
}
