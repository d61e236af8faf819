using System.Globalization;
using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Busway.Platform.Scripting;

namespace Busway.Game.Driving;

/// <summary>
/// The script command <c>marker X Z</c>: a bright red post X metres to the right of the bus's
/// middle and Z metres ahead of it (negative: left, behind), in the bus's own frame, standing on
/// the bus's ground. It is there to check by eye or by pixel what the cab's mirrors show.
/// </summary>
public static class MarkerCommand
{
    public const string ObjectName = "Marker";

    public static readonly Color Red = new(1f, 0f, 0f);

    public static void Add(Engine engine, ScriptCommands commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        commands.Add("marker", "marker X Z", Check, a => Place(engine, Parse(a[0]), Parse(a[1])));
    }

    private static string? Check(IReadOnlyList<string> a) =>
        a.Count == 2 && a.All(s => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= 1000f)
            ? null
            : "expected two distances in metres (right of the bus, ahead of it), from -1000 to 1000";

    private static float Parse(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string? Place(Engine engine, float right, float ahead)
    {
        if (DrivingSceneParts.Of(engine) is not { } parts || parts.Bus.SceneObject.IsDestroyed)
        {
            return "there is no bus to place a marker by (drive a level first)";
        }

        var bus = parts.Bus;
        var post = engine.Create(ObjectName);
        post.Transform.SetPositionAndRotation(bus.Position + Vector3.Transform(new Vector3(right, 1.5f, ahead), bus.Rotation), bus.Rotation);
        post.Transform.LocalScale = new Vector3(0.8f, 3f, 0.8f);
        post.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material(ObjectName, Red) { Emission = 1f }));
        engine.Log.Info($"driving: marker at {right.ToString("0.##", CultureInfo.InvariantCulture)} m right, {ahead.ToString("0.##", CultureInfo.InvariantCulture)} m ahead of the bus");
        return null;
    }
}
