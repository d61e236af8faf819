using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Pedestrians;

/// <summary>
/// The level designer's view of the pedestrians, off until <see cref="ToggleKey"/> is pressed (or
/// from the start with <see cref="PedestrianDebugOptions.ShowOverlay"/>, "--debug-draw"): red
/// lines along each path (closed on a looped one) with a blue ball at each waypoint, and around the
/// bus rings for the spawn radius (green), the removal radius (red) and the smallest spawn
/// distance (yellow), with the edges of the spawn cone (blue) and of the removal cone (cyan, out to
/// the removal radius). Only drawing: nothing here changes what the walkers or the manager do.
/// </summary>
public sealed class PedestrianDebugDraw : Behaviour
{
    public const Key ToggleKey = Key.F3;

    private const float LineWidth = 0.07f;
    private const int RingSegments = 48;

    private static readonly Material PathLine = Unlit("Debug Path", new Color(0.95f, 0.15f, 0.15f));
    private static readonly Material WaypointBall = Unlit("Debug Waypoint", new Color(0.2f, 0.35f, 0.95f, 0.8f));
    private static readonly Material SpawnRing = Unlit("Debug Spawn Radius", new Color(0.2f, 0.85f, 0.25f));
    private static readonly Material RemoveRing = Unlit("Debug Remove Radius", new Color(0.95f, 0.15f, 0.15f));
    private static readonly Material MinRing = Unlit("Debug Min Distance", new Color(0.98f, 0.9f, 0.15f));
    private static readonly Material SpawnCone = Unlit("Debug Spawn Cone", new Color(0.2f, 0.35f, 0.95f));
    private static readonly Material RemoveCone = Unlit("Debug Remove Cone", new Color(0.2f, 0.9f, 0.95f));

    private SceneObject? _paths;
    private SceneObject? _zones;

    public PopulationManager? manager;

    /// <summary>Whether the overlay shows; false until toggled.</summary>
    public bool Visible { get; private set; }

    public void SetVisible(bool visible)
    {
        Visible = visible;
        if (visible && _paths is null && manager is not null)
        {
            Build(manager);
        }

        _paths?.SetActive(visible);
        _zones?.SetActive(visible);
    }

    protected override void OnStart()
    {
        if (Engine.Services.TryGet<PedestrianDebugOptions>(out var options) && options.ShowOverlay)
        {
            SetVisible(true);
        }
    }

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(ToggleKey))
        {
            SetVisible(!Visible);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Visible || _zones is null || manager?.player is not { } player || !player.SceneObject.Exists())
        {
            return;
        }

        // The zones ride with the bus, turned with its heading about the vertical.
        _zones.Transform.Position = player.Position;
        var f = player.Forward;
        f.Y = 0f;
        _zones.Transform.Rotation = f.LengthSquared() > 1e-8f ? MathUtil.LookRotation(f, Vector3.UnitY) : Quaternion.Identity;
    }

    protected override void OnDestroy()
    {
        Engine.Destroy(_paths);
        Engine.Destroy(_zones);
    }

    private void Build(PopulationManager m)
    {
        _paths = Engine.Create("Pedestrian Paths (debug)");
        foreach (var path in m.paths)
        {
            var points = path.waypoints;
            for (var i = 0; i < points.Count; i++)
            {
                Ball(_paths.Transform, points[i].Position);
                if (i + 1 < points.Count)
                {
                    Line(_paths.Transform, points[i].Position, points[i + 1].Position, PathLine);
                }
                else if (path.looped && points.Count > 1)
                {
                    Line(_paths.Transform, points[i].Position, points[0].Position, PathLine);
                }
            }
        }

        _zones = Engine.Create("Population Zones (debug)");
        var z = _zones.Transform;
        Ring(z, m.spawnRadius, SpawnRing);
        Ring(z, m.spawnRadiusToRemove, RemoveRing);
        Ring(z, m.minSpawnDistance, MinRing);
        foreach (var side in new[] { -0.5f, 0.5f })
        {
            Line(z, Vector3.Zero, Edge(m.frontAngle * side) * m.spawnRadius, SpawnCone);
            Line(z, Vector3.Zero, Edge(m.removeAngle * side) * m.spawnRadiusToRemove, RemoveCone);
        }
    }

    // A direction in the bus's frame, turned by yaw degrees from straight ahead.
    private static Vector3 Edge(float yawDegrees)
    {
        var a = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    private void Ring(Transform parent, float radius, Material m)
    {
        for (var i = 0; i < RingSegments; i++)
        {
            var a = Edge(i * 360f / RingSegments) * radius;
            var b = Edge((i + 1) * 360f / RingSegments) * radius;
            Line(parent, a + new Vector3(0f, 0.15f, 0f), b + new Vector3(0f, 0.15f, 0f), m);
        }
    }

    private void Line(Transform parent, Vector3 from, Vector3 to, Material m)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var line = Engine.Create("Debug Line", parent);
        line.Transform.LocalPosition = (from + to) * 0.5f;
        line.Transform.LocalRotation = MathUtil.LookRotation(d, MathF.Abs(d.Y) > 0.99f * length ? Vector3.UnitZ : Vector3.UnitY);
        line.Transform.LocalScale = new Vector3(LineWidth, LineWidth, length);
        line.AddComponent(new MeshRenderer(PrimitiveMesh.Box, m) { CastShadow = false });
    }

    private void Ball(Transform parent, Vector3 at)
    {
        var ball = Engine.Create("Debug Waypoint", parent);
        ball.Transform.LocalPosition = at;
        ball.Transform.LocalScale = new Vector3(1f);
        ball.AddComponent(new MeshRenderer(PrimitiveMesh.Sphere, WaypointBall) { CastShadow = false });
    }

    private static Material Unlit(string name, Color c) => new(name, c) { Emission = 0.9f };
}
