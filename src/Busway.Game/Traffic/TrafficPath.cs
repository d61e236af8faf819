using System.Numerics;

namespace Busway.Game.Traffic;

/// <summary>
/// A piece of the road a car follows: a lane between two junctions (ending at the stop line), or
/// a turn across a junction from one lane to the next. Distances are metres along the path.
/// </summary>
public sealed class TrafficPath
{
    private readonly Vector3[] _points;
    private readonly float[] _along;

    public TrafficPath(IReadOnlyList<Vector3> points, int junction, string name)
    {
        _points = [.. points];
        _along = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
        {
            _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        }

        Junction = junction;
        Name = name;
    }

    public string Name { get; }

    public float Length => _along[^1];

    /// <summary>For a turn, the junction it crosses; for a lane, the junction at its end.</summary>
    public int Junction { get; }

    public bool IsTurn { get; init; }

    /// <summary>For a lane: the turns it may take at its end. For a turn: the one lane it leads into.</summary>
    public List<TrafficPath> Next { get; } = [];

    public Vector3 Start => _points[0];

    public Vector3 End => _points[^1];

    public Vector3 PointAt(float s)
    {
        if (s <= 0f)
        {
            return _points[0] + (Direction(0) * s);
        }

        if (s >= Length)
        {
            return _points[^1] + (Direction(_points.Length - 2) * (s - Length));
        }

        var i = Array.BinarySearch(_along, s);
        if (i < 0)
        {
            i = ~i - 1;
        }

        i = Math.Clamp(i, 0, _points.Length - 2);
        var t = (s - _along[i]) / MathF.Max(_along[i + 1] - _along[i], 1e-6f);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    private Vector3 Direction(int segment) => Vector3.Normalize(_points[segment + 1] - _points[segment]);
}
