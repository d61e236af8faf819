using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Tweening;

/// <summary>
/// Moves a transform through a list of world points, starting from where it stands when the
/// tween starts. Progress is measured along the path's length, not per segment, so a long
/// stretch and a short one are covered at the same speed.
/// </summary>
public sealed class PathTween : Tween
{
    // A smooth path is walked as a fine polyline; twelve pieces per span are closer than a frame's step.
    private const int CurveSamplesPerSegment = 12;

    private readonly Transform _transform;
    private readonly Vector3[] _given;
    private readonly PathType _type;
    private Vector3[] _poly = [];
    private float[] _cumulative = [];
    private float _length;

    internal PathTween(Transform transform, IReadOnlyList<Vector3> points, float duration, PathMode mode, PathType type)
        : base(transform.SceneObject, transform, duration)
    {
        _transform = transform;
        _given = new Vector3[points.Count];
        for (var i = 0; i < _given.Length; i++)
        {
            _given[i] = points[i];
        }

        _type = type;
        Mode = mode;
    }

    public PathMode Mode { get; private set; }

    public bool OrientsToPath { get; private set; }

    /// <summary>How far ahead, as a fraction of the whole path, the object looks when it faces along it.</summary>
    public float LookAhead { get; private set; } = 0.01f;

    /// <summary>Length of the path in world units, known once the tween has started.</summary>
    public float Length => _length;

    /// <summary>Faces the object along the path while it moves (yaw only unless the mode is <see cref="PathMode.Full3D"/>).</summary>
    public PathTween OrientToPath(bool orient = true)
    {
        OrientsToPath = orient;
        return this;
    }

    public PathTween OrientToPath(PathMode mode)
    {
        Mode = mode;
        OrientsToPath = true;
        return this;
    }

    /// <summary>
    /// Faces the point a <paramref name="fraction"/> of the path ahead (0 faces along the current
    /// segment, so corners snap); turns on facing along the path.
    /// </summary>
    public PathTween SetLookAhead(float fraction)
    {
        LookAhead = float.IsFinite(fraction) ? Math.Clamp(fraction, 0f, 1f) : 0f;
        OrientsToPath = true;
        return this;
    }

    private protected override float Distance => _length;

    private protected override void CaptureStart()
    {
        var start = _transform.Position;
        var control = new Vector3[_given.Length + 1];
        control[0] = start;
        for (var i = 0; i < _given.Length; i++)
        {
            control[i + 1] = IsRelative ? start + _given[i] : _given[i];
        }

        _poly = _type == PathType.CatmullRom && control.Length > 2 ? SampleCurve(control) : control;
        _cumulative = new float[_poly.Length];
        for (var i = 1; i < _poly.Length; i++)
        {
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_poly[i - 1], _poly[i]);
        }

        _length = _cumulative[^1];
    }

    private protected override void Apply(float eased)
    {
        // Overshooting eases stop at the path's ends: there is no path beyond them.
        var s = Math.Clamp(eased, 0f, 1f) * _length;
        int segment;
        Vector3 pos;
        if (eased >= 1f)
        {
            segment = _poly.Length - 2;
            pos = _poly[^1];
        }
        else
        {
            pos = PointAt(s, out segment);
        }

        _transform.Position = pos;
        if (OrientsToPath)
        {
            Orient(pos, s, segment);
        }
    }

    private protected override void Increment()
    {
        var delta = _poly[^1] - _poly[0];
        for (var i = 0; i < _poly.Length; i++)
        {
            _poly[i] += delta;
        }
    }

    private void Orient(Vector3 pos, float s, int segment)
    {
        Vector3 dir = default;
        if (LookAhead > 0f)
        {
            var ahead = s + ((PlayingBackwards ? -LookAhead : LookAhead) * _length);
            dir = PointAt(Math.Clamp(ahead, 0f, _length), out _) - pos;
        }

        if (dir.LengthSquared() < 1e-10f)
        {
            // At the very end the look-ahead point is the object itself: keep the last segment's heading.
            dir = Tangent(segment);
            if (PlayingBackwards)
            {
                dir = -dir;
            }
        }

        if (Mode == PathMode.TopDown)
        {
            dir.Y = 0f;
        }

        if (dir.LengthSquared() >= 1e-10f)
        {
            _transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        }
    }

    private Vector3 PointAt(float s, out int segment)
    {
        var last = _poly.Length - 1;
        if (last == 0)
        {
            segment = 0;
            return _poly[0];
        }

        // Largest i with cumulative[i] <= s, kept below the last point so i + 1 is valid.
        int lo = 0, hi = last - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_cumulative[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        segment = lo;
        var span = _cumulative[lo + 1] - _cumulative[lo];
        if (span <= 0f)
        {
            return _poly[lo + 1];
        }

        return Vector3.Lerp(_poly[lo], _poly[lo + 1], Math.Clamp((s - _cumulative[lo]) / span, 0f, 1f));
    }

    /// <summary>Direction of the segment, skipping zero-length ones (a first point equal to the start).</summary>
    private Vector3 Tangent(int segment)
    {
        for (var i = Math.Max(segment, 0); i < _poly.Length - 1; i++)
        {
            var d = _poly[i + 1] - _poly[i];
            if (d.LengthSquared() > 1e-12f)
            {
                return d;
            }
        }

        for (var i = Math.Min(segment, _poly.Length - 2); i >= 0; i--)
        {
            var d = _poly[i + 1] - _poly[i];
            if (d.LengthSquared() > 1e-12f)
            {
                return d;
            }
        }

        return Vector3.Zero;
    }

    private static Vector3[] SampleCurve(Vector3[] c)
    {
        var spans = c.Length - 1;
        var result = new Vector3[(spans * CurveSamplesPerSegment) + 1];
        var k = 0;
        for (var i = 0; i < spans; i++)
        {
            var p0 = c[Math.Max(i - 1, 0)];
            var p1 = c[i];
            var p2 = c[i + 1];
            var p3 = c[Math.Min(i + 2, spans)];
            for (var j = 0; j < CurveSamplesPerSegment; j++)
            {
                result[k++] = CatmullRom(p0, p1, p2, p3, j / (float)CurveSamplesPerSegment);
            }
        }

        result[k] = c[^1];
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
