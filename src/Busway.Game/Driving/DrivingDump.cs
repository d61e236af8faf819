/*
 * Builds a JSON snapshot of the drive, reading everything afresh from the engine's services and
 * the scene parts on each call and keeping no state between calls. The control settings go in
 * first, because they can be reported without a scene. Without a live bus the snapshot ends there,
 * marked inactive; otherwise the bus, camera, route, traffic and sky follow, plus the cab where
 * the bus has one. DrivingFeature registers Build as the callback behind the "driving" dump
 * section.
 */
using System.Text.Json.Nodes;
using Busway.Game.Driving.Camera;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving;

/// <summary>The <c>driving</c> section of the state dump: the bus, the camera, the controls and the traffic.</summary>
public static class DrivingDump
{
    public static JsonNode? Build(Engine engine)
    {
        // Both lookups may find nothing; the keys filled from them are still written, with null or
        // a fallback value.
        var controller = engine.Services.Find<IVehicleController>();
        var parts = DrivingSceneParts.Of(engine);
        var traffic = engine.Services.Find<ITrafficService>();
        var node = new JsonObject
        {
            ["controlMode"] = controller?.MobileControlMode,
            ["autopilot"] = controller?.Autopilot,
        };
        // The null test must come first, and everything below relies on this guard: it reads the
        // bus, city, camera and route without checking again.
        if (parts is null || parts.Bus.SceneObject.IsDestroyed)
        {
            node["active"] = false;
            return node;
        }

        var bus = parts.Bus;
        var p = bus.Position;
        var euler = MathUtil.ToEulerDegrees(bus.Rotation);
        node["active"] = true;
        node["level"] = parts.City.Level.Name;
        node["bus"] = new JsonObject
        {
            ["name"] = bus.Design.Name,
            ["position"] = new JsonArray(R(p.X), R(p.Y), R(p.Z)),
            ["rotation"] = new JsonArray(R(euler.X), R(euler.Y), R(euler.Z)),
            ["speedKmh"] = R(bus.SpeedKmh),
            ["gear"] = bus.Gear,
            ["steering"] = R(bus.SteeringDegrees),
            ["drag"] = R(bus.Drag),
            ["kinematic"] = bus.IsKinematic,
            ["groundedWheels"] = bus.GroundedWheels,
        };
        var cam = parts.Camera;
        node["camera"] = new JsonObject
        {
            ["mode"] = cam.Mode == FollowCameraMode.ThirdPerson ? "third-person" : "first-person",
            ["orbitX"] = R(cam.OrbitX),
            ["orbitY"] = R(cam.OrbitY),
            ["distance"] = R(cam.Distance),
            ["height"] = R(cam.Height),
        };
        // A bus without a CabView leaves the "cab" key out altogether, unlike "sky", which is
        // written as null when there is none.
        if (bus.SceneObject.GetComponent<CabView>() is { } cab)
        {
            node["cab"] = new JsonObject
            {
                ["shown"] = cab.Shown,
                ["wheelDegrees"] = R(cab.WheelDegrees),
                ["speed"] = cab.SpeedReading,
                ["gear"] = cab.GearReading.ToString(),
                ["leftLamp"] = cab.LeftLampLit,
                ["rightLamp"] = cab.RightLampLit,
                ["mirrorsDrawn"] = MirrorsDrawn(bus),
            };
        }
        var stage = parts.Route.Current;
        node["route"] = new JsonObject
        {
            ["stage"] = stage?.Index,
            ["name"] = stage?.StageName,
            ["completed"] = parts.Route.Completed,
        };
        // Infinity stands for "no car to measure to". JSON has no number for it, so the finite
        // test below writes null instead.
        var nearest = traffic?.NearestDistance(p) ?? float.PositiveInfinity;
        node["traffic"] = new JsonObject
        {
            ["cars"] = traffic?.CarCount ?? 0,
            ["nearestDistance"] = float.IsFinite(nearest) ? R(nearest) : null,
        };
        node["sky"] = Weather.StreetSky.Of(engine)?.Dump();
        return node;
    }

    /// <summary>
    /// Sums the draw counters of the cab's mirrors; a bus with no cab or no mirrors gives 0.
    /// </summary>
    private static int MirrorsDrawn(Driving.Vehicle.BusController bus)
    {
        var drawn = 0;
        foreach (var mirror in bus.Parts.Cab?.Mirrors ?? [])
        {
            drawn += mirror.Picture.TimesDrawn;
        }

        return drawn;
    }

    /// <summary>
    /// Rounds to two decimals as a double, so 13.4567 is written as 13.46; an exact half goes to
    /// the even digit, so 0.125 gives 0.12.
    /// </summary>
    private static double R(float v) => Math.Round(v, 2);
}
