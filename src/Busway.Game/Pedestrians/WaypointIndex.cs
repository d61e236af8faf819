using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Platform.Core;
using Busway.Platform.Hosting;

namespace Busway.Game.Pedestrians;

/// <summary>
/// Where the waypoints of a population manager's paths stand, in square cells on the ground, so
/// the spawn pass looks only at the waypoints that can be within reach of the bus instead of every
/// waypoint of the city each frame. It hands them out in the order of the full scan (path by path
/// in list order, waypoint by waypoint), so the same waypoints spawn in the same order: a waypoint
/// it leaves out is one the scan's first test (no farther than the spawn radius) would skip
/// anyway, and skipping does nothing. Waypoints without a finite position are always handed out
/// (their distance need not be a number, and a distance that is not passes the distance tests);
/// paths with holes in them (a missing path, list or waypoint) are left to the full scan.
/// <para>
/// It rebuilds itself when a waypoint moves (each one reports its moves), when the list of paths
/// is another list or has another length, and when a path's list of waypoints changed (a path
/// says so through <see cref="PathPeople.WaypointsChanged"/>, which its AddWaypoint calls). So a
/// frame checks a few numbers, not every path: a path swapped for another in the list at the same
/// length, or a waypoint list edited without that call, is not noticed; the game never changes
/// its paths at all once built.
/// </para>
/// </summary>
internal sealed class WaypointIndex : ITransformListener
{
    /// <summary>The side of a cell: a 10-unit spawn ring looks at 3 to 4 cells each way.</summary>
    public const float CellSize = 8f;

    // Farther than this past the reach goes into the cells looked at, so float rounding of a
    // distance can never make a waypoint in reach fall outside them.
    private const float Slack = 1f;
    private const int MaxCellsPerSide = 1024;

    private List<PathPeople>? _paths;
    private int _pathCount;
    private StrongBox<int>? _edits;
    private int _editsSeen;
    private Transform[] _watched = [];
    private int _watchedCount;
    private bool _stale = true;
    private bool _holes;

    // Per waypoint in scan order: its path and its place in that path.
    private int[] _pathOf = [];
    private int[] _pointOf = [];
    private int _count;

    // The cells, row by row: cell c holds _entries[_cellStart[c] .. _cellStart[c + 1]), each in scan order.
    private int[] _cellStart = [0];
    private int[] _entries = [];
    private int[] _unplaced = [];
    private float _originX;
    private float _originZ;
    private float _cell = CellSize;
    private int _columns;
    private int _rows;
    private int[] _near = new int[64];

    /// <summary>How many times the index was built (for tests).</summary>
    public int Builds { get; private set; }

    /// <summary>The path (its index in the manager's list) of the waypoint at place <paramref name="k"/> of the scan.</summary>
    public int PathOf(int k) => _pathOf[k];

    /// <summary>The waypoint's index in its path, for place <paramref name="k"/> of the scan.</summary>
    public int PointOf(int k) => _pointOf[k];

    void ITransformListener.TransformMoved(Transform transform) => _stale = true;

    /// <summary>
    /// The places in the scan, in scan order, of every waypoint that may lie within
    /// <paramref name="reach"/> of <paramref name="at"/>. <paramref name="everything"/> is true
    /// (and the span empty) when the caller should scan every waypoint instead: a position or
    /// reach that is not a finite number, or a reach that takes in most of the paths anyway.
    /// </summary>
    public ReadOnlySpan<int> Near(Engine engine, List<PathPeople> paths, Vector3 at, float reach, out bool everything)
    {
        everything = true;
        if (!float.IsFinite(reach) || !float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(at.Z))
        {
            return [];
        }

        if (_stale || Changed(paths))
        {
            Build(engine, paths);
        }

        if (_holes)
        {
            return [];
        }

        everything = false;
        var far = (MathF.Max(reach, 0f) * 1.0001f) + Slack + ((MathF.Abs(at.X) + MathF.Abs(at.Z)) * 1e-5f);
        var c0 = Column(at.X - far);
        var c1 = Column(at.X + far);
        var r0 = Row(at.Z - far);
        var r1 = Row(at.Z + far);
        if (reach < 0f || c1 < 0 || r1 < 0 || c0 >= _columns || r0 >= _rows)
        {
            return _unplaced.Length == 0 ? [] : Copy(_unplaced);
        }

        c0 = Math.Max(c0, 0);
        r0 = Math.Max(r0, 0);
        c1 = Math.Min(c1, _columns - 1);
        r1 = Math.Min(r1, _rows - 1);
        var total = _unplaced.Length;
        for (var r = r0; r <= r1; r++)
        {
            total += _cellStart[(r * _columns) + c1 + 1] - _cellStart[(r * _columns) + c0];
        }

        // Past half of them, one pass over all in order is cheaper than gathering and sorting.
        if (total * 2 > _count)
        {
            everything = true;
            return [];
        }


        if (_near.Length < total)
        {
            _near = new int[Math.Max(total, _near.Length * 2)];
        }

        var n = 0;
        for (var r = r0; r <= r1; r++)
        {
            // A row's cells c0..c1 lie side by side in the entries.
            var from = _cellStart[(r * _columns) + c0];
            var to = _cellStart[(r * _columns) + c1 + 1];
            Array.Copy(_entries, from, _near, n, to - from);
            n += to - from;
        }

        Array.Copy(_unplaced, 0, _near, n, _unplaced.Length);
        n += _unplaced.Length;
        var near = _near.AsSpan(0, n);
        near.Sort();
        return near;
    }

    /// <summary>Stops listening to the waypoints (the manager is gone).</summary>
    public void Release()
    {
        for (var i = 0; i < _watchedCount; i++)
        {
            _watched[i].RemoveListener(this);
            _watched[i] = null!;
        }

        _watchedCount = 0;
        _paths = null;
        _stale = true;
    }

    private ReadOnlySpan<int> Copy(int[] source)
    {
        if (_near.Length < source.Length)
        {
            _near = new int[source.Length];
        }

        source.CopyTo(_near, 0);
        return _near.AsSpan(0, source.Length);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private int Column(float x) => Cell(x - _originX, _columns);

    private int Row(float z) => Cell(z - _originZ, _rows);

    private int Cell(float offset, int count) => (int)MathF.Floor(Math.Clamp(offset / _cell, -1f, count));

    /// <summary>Whether the paths are not the ones the index was built from (another list or length, or a waypoint list changed since).</summary>
    private bool Changed(List<PathPeople> paths) =>
        !ReferenceEquals(paths, _paths) || paths.Count != _pathCount || _edits!.Value != _editsSeen;

    private void Build(Engine engine, List<PathPeople> paths)
    {
        Release();
        Builds++;
        _paths = paths;
        _pathCount = paths.Count;
        _edits = PathPeople.EditsOf(engine);
        _editsSeen = _edits.Value;
        _stale = false;
        _holes = false;
        var count = 0;
        for (var p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            _holes |= path?.waypoints is null;
            count += path?.waypoints?.Count ?? 0;
        }

        _count = count;
        _pathOf = new int[count];
        _pointOf = new int[count];
        var positions = new Vector3[count];
        if (_watched.Length < count)
        {
            _watched = new Transform[count];
        }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        var placed = 0;
        var k = 0;
        for (var p = 0; p < paths.Count; p++)
        {
            var points = paths[p]?.waypoints;
            for (var w = 0; w < (points?.Count ?? 0); w++, k++)
            {
                var waypoint = points![w];
                _pathOf[k] = p;
                _pointOf[k] = w;
                if (waypoint is null)
                {
                    _holes = true;
                    continue;
                }

                waypoint.AddListener(this);
                _watched[_watchedCount++] = waypoint;
                var at = waypoint.Position;
                positions[k] = at;
                if (IsFinite(at))
                {
                    placed++;
                    minX = MathF.Min(minX, at.X);
                    maxX = MathF.Max(maxX, at.X);
                    minZ = MathF.Min(minZ, at.Z);
                    maxZ = MathF.Max(maxZ, at.Z);
                }
            }
        }

        if (_holes)
        {
            return;
        }

        if (placed == 0)
        {
            minX = maxX = minZ = maxZ = 0f;
        }

        _originX = minX;
        _originZ = minZ;
        _cell = MathF.Max(CellSize, MathF.Max(maxX - minX, maxZ - minZ) / MaxCellsPerSide);
        _columns = Math.Clamp((int)((maxX - minX) / _cell) + 1, 1, MaxCellsPerSide + 1);
        _rows = Math.Clamp((int)((maxZ - minZ) / _cell) + 1, 1, MaxCellsPerSide + 1);

        // Count per cell, then lay the cells out one after another (waypoints keep scan order in each).
        var cellOf = new int[count];
        _cellStart = new int[(_columns * _rows) + 1];
        _unplaced = new int[count - placed];
        var unplaced = 0;
        for (var i = 0; i < count; i++)
        {
            var at = positions[i];
            if (!IsFinite(at))
            {
                cellOf[i] = -1;
                if (unplaced < _unplaced.Length)
                {
                    _unplaced[unplaced++] = i;
                }

                continue;
            }

            var c = (Math.Clamp(Row(at.Z), 0, _rows - 1) * _columns) + Math.Clamp(Column(at.X), 0, _columns - 1);
            cellOf[i] = c;
            _cellStart[c + 1]++;
        }

        for (var c = 0; c < _columns * _rows; c++)
        {
            _cellStart[c + 1] += _cellStart[c];
        }

        _entries = new int[placed];
        var fill = new int[_columns * _rows];
        for (var i = 0; i < count; i++)
        {
            var c = cellOf[i];
            if (c >= 0)
            {
                _entries[_cellStart[c] + fill[c]++] = i;
            }
        }
    }
}
