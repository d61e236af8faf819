using System.Numerics;
using Busway.Game.Driving.Vehicle;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Route;

/// <summary>Guide arrows on the road: chevrons every few metres along the current route stage, ahead of the bus.</summary>
public sealed class RouteGuide : Behaviour
{
    public const int Arrows = 8;
    public const float Spacing = 8f;

    private readonly List<Transform> _arrows = [];

    public required BusController Bus { get; init; }

    /// <summary>The city's ground height at a point (x, z) on a hilly city; null where the ground is flat at 0.</summary>
    public Func<Vector2, float>? Ground { get; init; }

    protected override void OnCreate()
    {
        var paint = new Material("Guide Arrow", new Color(0.2f, 0.95f, 0.5f, 0.85f)) { Emission = 0.7f };
        for (var i = 0; i < Arrows; i++)
        {
            var arrow = Engine.Create("Guide Arrow", Transform);
            foreach (var side in new[] { -1f, 1f })
            {
                // The two bars mirror each other and meet near the arrow's origin, so the chevron
                // points along local +Z; the heading computed in OnUpdate relies on that.
                var bar = Engine.Create("Chevron", arrow.Transform);
                bar.Transform.LocalPosition = new Vector3(side * 0.7f, 0f, -0.55f);
                bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -50f * MathUtil.Deg2Rad);
                bar.Transform.LocalScale = new Vector3(0.45f, 0.02f, 2.1f);
                bar.AddComponent(new MeshRenderer(PrimitiveMesh.Box, paint));
            }

            _arrows.Add(arrow.Transform);
        }
    }

    protected override void OnUpdate()
    {
        var runner = RouteRunner.Active(Engine);
        var path = runner is { Completed: false } ? runner.Current?.Waypoints : null;
        if (path is null || path.Count < 2)
        {
            Hide(0);
            return;
        }

        // From the point of the path nearest the bus, chevrons at even steps toward the target.
        var (segment, t) = Nearest(path, Bus.Position);
        var shown = 0;
        var carry = (Bus.Design.Length / 2f) + 4f; // the first one just ahead of the bumper
        for (var i = segment; i < path.Count - 1 && shown < Arrows; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            var length = Vector3.Distance(a, b);
            var s = (i == segment ? t * length : 0f) + carry;
            while (s < length && shown < Arrows)
            {
                var dir = (b - a) / MathF.Max(length, 1e-4f);
                var arrow = _arrows[shown++];
                arrow.SceneObject.SetActive(true);
                var at = a + (dir * s);
                if (Ground is { } ground)
                {
                    // The waypoints are straight between turns; over a hill the chevrons lie on the road itself.
                    at.Y = ground(new Vector2(at.X, at.Z));
                }

                arrow.SetPositionAndRotation(at + new Vector3(0f, 0.03f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
                s += Spacing;
            }

            carry = s - length;
        }

        Hide(shown);
    }

    private void Hide(int from)
    {
        for (var i = from; i < _arrows.Count; i++)
        {
            if (_arrows[i].SceneObject.ActiveSelf)
            {
                _arrows[i].SceneObject.SetActive(false);
            }
        }
    }

    private static (int Segment, float T) Nearest(IReadOnlyList<Vector3> path, Vector3 p)
    {
        var best = float.MaxValue;
        var result = (0, 0f);
        for (var i = 0; i < path.Count - 1; i++)
        {
            var ab = path[i + 1] - path[i];
            // Clamping keeps the projection within the segment, and the floor on the divisor
            // avoids dividing by zero when two waypoints coincide.
            var t = Math.Clamp(Vector3.Dot(p - path[i], ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = Vector3.DistanceSquared(p, path[i] + (ab * t));
            // On a tie the earlier segment wins.
            if (d < best)
            {
                best = d;
                result = (i, t);
            }
        }

        return result;
    }
}
