using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;

namespace Busway.Platform.Rendering;

/// <summary>
/// The engine's mesh renderers already turned into drawable instances (GL-form matrices with
/// their colour packed in), kept between frames and filed in a grid of ground cells. A renderer
/// is packed again only when its transform, its material or its own settings changed, so a city
/// that stands still costs nothing to prepare, and the camera culls whole cells before it looks
/// at a single prop.
/// <para>
/// Renderers on an interpolating rigidbody (or under one) are drawn at the body's pose between
/// its last two physics steps, so they move smoothly when frames and steps do not line up; while
/// such a body moves they are packed again every frame, and once more when it stops.
/// </para>
/// </summary>
internal sealed class PreparedScene
{
    /// <summary>Edge of a ground cell in metres: a few city blocks' worth of props.</summary>
    public const float CellSize = 16f;

    /// <summary>Instances one renderer can make: itself, its outline shell and two shadow discs.</summary>
    public const int MaxInstances = 4;

    /// <summary>
    /// The least a solid box must measure along each side to hide what stands behind it (see
    /// <see cref="OcclusionBuffer"/>): a building's block, not a wall, a kerb, a bus or a band of windows.
    /// </summary>
    public const float OccluderSize = 4f;

    private static readonly Color ShadowTint = new(0.05f, 0.07f, 0.1f);

    private readonly RenderSettings _settings;
    private readonly Dictionary<long, int> _cellAt = [];
    private readonly List<int> _dirty = [];
    private readonly List<int> _onBodies = [];
    private readonly Stack<int> _free = new();
    private Entry[] _entries = new Entry[64];
    private Matrix4x4[] _packed = new Matrix4x4[64 * MaxInstances];
    private Matrix4x4[] _worlds = new Matrix4x4[64];
    private InstanceLook[] _looks = new InstanceLook[64 * MaxInstances];
    private byte[] _ranks = new byte[64 * MaxInstances];
    private readonly int[] _rankTotals = new int[256];
    private int _slots;
    private float _shadowY = float.NaN;
    private float _shadowAlpha = float.NaN;

    public PreparedScene(RenderSettings settings)
    {
        _settings = settings;

        // Cell 0 holds what is too big for a cell (ground planes, skyline backdrops), cell 1 what
        // keeps moving from cell to cell (cars, the bus): both always looked at one by one.
        Cells.Add(new Cell(0, 0, loose: true));
        Cells.Add(new Cell(0, 0, loose: true));
    }

    /// <summary>The cell of renderers that have moved between ground cells <see cref="MovesToRoam"/> times.</summary>
    public const int RoamingCell = 1;

    /// <summary>
    /// Moves between ground cells after which a renderer is filed with the roaming ones for good:
    /// a car crossing town would otherwise pass through, and grow, every cell on its way.
    /// </summary>
    public const int MovesToRoam = 2;

    public List<Cell> Cells { get; } = [];

    /// <summary>Counts every change to what is prepared (a renderer added, removed or packed again).</summary>
    public long Version { get; private set; }

    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, _slots);

    /// <summary>Renderers waiting to be packed again; never more than the slots there are.</summary>
    public int DirtyCount => _dirty.Count;

    /// <summary>Slots handed out so far: the most renderers that were ever prepared at once.</summary>
    public int SlotCount => _slots;

    public void Add(MeshRenderer r)
    {
        if (r.DrawSlot >= 0)
        {
            return;
        }

        var slot = _free.Count > 0 ? _free.Pop() : _slots++;
        if (slot >= _entries.Length)
        {
            var size = _entries.Length * 2;
            Array.Resize(ref _entries, size);
            Array.Resize(ref _worlds, size);
            Array.Resize(ref _packed, size * MaxInstances);
            Array.Resize(ref _looks, size * MaxInstances);
            Array.Resize(ref _ranks, size * MaxInstances);
        }

        Version++;
        var material = r.SharedMaterial;
        material.AddUser(r);

        // A reused slot may still be on the dirty list from its last renderer: it keeps that
        // place rather than taking a second one.
        _entries[slot] = new Entry { Renderer = r, Material = material, Cell = -1, Dirty = _entries[slot].Dirty };
        r.DrawSlot = slot;
        r.Transform.AddListener(r);
        MarkDirty(slot);
    }

    public void Remove(MeshRenderer r)
    {
        var slot = r.DrawSlot;
        if (slot < 0)
        {
            return;
        }

        Version++;
        ref var e = ref _entries[slot];
        LeaveCell(ref e);
        Uncount(slot, e.Count);
        if (e.Body is not null)
        {
            _onBodies.Remove(slot);
        }

        r.Transform.RemoveListener(r);
        e.Material?.RemoveUser(r);
        r.DrawSlot = -1;

        // The slot stays marked while it is on the dirty list, so the list holds each slot at
        // most once however often slots are reused. Nothing empties the list but a drawn frame,
        // and a headless run loading scene after scene never draws one.
        var listed = e.Dirty;
        e = default;
        e.Dirty = listed;
        _free.Push(slot);
    }

    /// <summary>The renderer must be packed again before it is next drawn.</summary>
    public void MarkDirty(int slot)
    {
        ref var e = ref _entries[slot];
        if (!e.Dirty && e.Renderer is not null)
        {
            e.Dirty = true;
            _dirty.Add(slot);
        }
    }

    /// <summary>Packs what changed since the last call; everything when the shadow settings changed.</summary>
    public void Prepare()
    {
        var shadowY = _settings.ShadowPlaneHeight;
        var shadowAlpha = Math.Clamp(_settings.ShadowStrength, 0f, 1f);
        if (shadowY != _shadowY || shadowAlpha != _shadowAlpha)
        {
            _shadowY = shadowY;
            _shadowAlpha = shadowAlpha;
            for (var i = 0; i < _slots; i++)
            {
                MarkDirty(i);
            }
        }

        // Interpolated bodies move between steps: their renderers again each frame while they do (and once after).
        for (var i = 0; i < _onBodies.Count; i++)
        {
            var slot = _onBodies[i];
            ref var e = ref _entries[slot];
            if (e.Interpolated || e.Body!.DrawsBetweenSteps)
            {
                MarkDirty(slot);
            }
        }

        if (_dirty.Count > 0)
        {
            Version++;
        }

        for (var i = 0; i < _dirty.Count; i++)
        {
            var slot = _dirty[i];
            ref var e = ref _entries[slot];
            e.Dirty = false;
            if (e.Renderer is not null)
            {
                Pack(slot, ref e);
            }
        }

        _dirty.Clear();
    }

    public ReadOnlySpan<Matrix4x4> Packed(int slot) => _packed.AsSpan(slot * MaxInstances, _entries[slot].Count);

    public ReadOnlySpan<InstanceLook> Looks(int slot) => _looks.AsSpan(slot * MaxInstances, _entries[slot].Count);

    public ReadOnlySpan<byte> Ranks(int slot) => _ranks.AsSpan(slot * MaxInstances, _entries[slot].Count);

    /// <summary>
    /// How many prepared instances go in the batch of <paramref name="rank"/>: the most a build can
    /// copy there, so its batch can be sized once, as renderers are added, rather than grown in
    /// the middle of play when a part of the city that fills it more comes into view.
    /// </summary>
    public int RankTotal(int rank) => _rankTotals[rank];

    private void Uncount(int slot, int count)
    {
        var at = slot * MaxInstances;
        for (var i = 0; i < count; i++)
        {
            _rankTotals[_ranks[at + i]]--;
        }
    }

    /// <summary>Where an <see cref="Entry.Occluder"/> box stands: its local-to-world matrix as drawn.</summary>
    public ref readonly Matrix4x4 World(int slot) => ref _worlds[slot];

    private void Pack(int slot, ref Entry e)
    {
        var r = e.Renderer!;
        var world = r.Transform.LocalToWorld;
        if (!e.BodyLooked)
        {
            // Looked up at the first packing, when the object is built with its body.
            e.BodyLooked = true;
            e.Body = BodyOf(r.Transform);
            if (e.Body is not null)
            {
                _onBodies.Add(slot);
            }
        }

        e.Interpolated = e.Body is { DrawsBetweenSteps: true };
        if (e.Interpolated)
        {
            world *= e.Body!.DrawCorrection;
        }
        var mat = r.SharedMaterial;
        if (!ReferenceEquals(mat, e.Material))
        {
            // Keep the material's list of users in step with what this renderer now shows.
            e.Material?.RemoveUser(r);
            mat.AddUser(r);
            e.Material = mat;
        }

        var color = mat.MainColor;
        var pass = color.A < 0.999f ? DrawPass.Transparent : DrawPass.Opaque;
        Uncount(slot, e.Count);
        var n = 0;
        var at = slot * MaxInstances;
        Put(at + n++, new BatchKey(r.Mesh, pass), world, color, mat.Emission);
        e.RimReach = 0f;
        e.DetailReach = r.DetailSize > 0f ? SceneDrawList.DetailReach(r.DetailSize) : 0f;
        if (mat.HasOutline && r.Mesh != PrimitiveMesh.Plane && pass == DrawPass.Opaque)
        {
            e.RimReach = SceneDrawList.RimReach(mat.OutlineWidth);
            Put(at + n++, new BatchKey(r.Mesh, DrawPass.Outline), SceneDrawList.OutlineShell(world, mat.OutlineWidth), mat.OutlineColor, 1f);
        }

        if (r.CastShadow && _shadowAlpha > 0f)
        {
            var key = new BatchKey(SceneDrawList.ShadowMesh, DrawPass.Shadow);
            Put(at + n++, key, SceneDrawList.ShadowBlob(world, _shadowY, 0.98f * 1.18f), ShadowTint.WithAlpha(_shadowAlpha * 0.45f), 1f);
            Put(at + n++, key, SceneDrawList.ShadowBlob(world, _shadowY + 0.004f, 0.98f * 0.92f), ShadowTint.WithAlpha(_shadowAlpha * 0.6f), 1f);
        }

        e.Count = (byte)n;
        for (var i = 0; i < n; i++)
        {
            _rankTotals[_ranks[at + i]]++;
        }

        e.Centre = world.Translation;
        e.Radius = ViewCuller.RadiusOf(world);
        var size = DrawMath.AxisLengths(world);
        e.Occluder = r.Mesh == PrimitiveMesh.Box && pass == DrawPass.Opaque && MathF.Min(size.X, MathF.Min(size.Y, size.Z)) >= OccluderSize;
        _worlds[slot] = world;
        File(slot, ref e);
    }

    private void Put(int index, BatchKey key, in Matrix4x4 world, Color color, float emission)
    {
        _packed[index] = SceneDrawList.Pack(world, color, emission);
        _looks[index] = new InstanceLook(color, emission);
        _ranks[index] = (byte)SceneDrawList.Rank(key);
    }

    /// <summary>The rigidbody that moves a transform: its own or its nearest parent's.</summary>
    internal static Rigidbody? BodyOf(Transform t)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Rigidbody>() is { } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Puts the entry in the cell its centre lies in (or the loose cell when it is too big for one).</summary>
    private void File(int slot, ref Entry e)
    {
        int target;
        if (e.Radius > CellSize || !float.IsFinite(e.Centre.X) || !float.IsFinite(e.Centre.Z))
        {
            target = 0;
        }
        else if (e.Moves >= MovesToRoam)
        {
            target = RoamingCell;
        }
        else
        {
            var cx = (int)MathF.Floor(e.Centre.X / CellSize);
            var cz = (int)MathF.Floor(e.Centre.Z / CellSize);
            var key = ((long)cx << 32) | (uint)cz;
            if (!_cellAt.TryGetValue(key, out target))
            {
                target = -1;
            }

            if (target != e.Cell && e.Cell > RoamingCell && ++e.Moves >= MovesToRoam)
            {
                target = RoamingCell;
            }
            else if (target < 0)
            {
                target = Cells.Count;
                Cells.Add(new Cell(cx, cz, loose: false));
                _cellAt[key] = target;
            }
        }

        if (e.Cell != target)
        {
            LeaveCell(ref e);
            e.Cell = target;
            e.CellSlot = Cells[target].Add(slot);
        }

        Cells[target].Grow(e.Centre.Y, e.Radius);
    }

    private void LeaveCell(ref Entry e)
    {
        if (e.Cell < 0)
        {
            return;
        }

        var cell = Cells[e.Cell];
        var moved = cell.RemoveAt(e.CellSlot);
        if (moved >= 0)
        {
            _entries[moved].CellSlot = e.CellSlot;
        }

        e.Cell = -1;
        e.CellSlot = -1;
    }

    /// <summary>One renderer's prepared state.</summary>
    internal struct Entry
    {
        public MeshRenderer? Renderer;
        public Material? Material;
        public Vector3 Centre;
        public float Radius;
        public int Cell;
        public int CellSlot;
        public byte Count;
        public bool Dirty;
        public Rigidbody? Body;
        public bool BodyLooked;
        public bool Interpolated;

        /// <summary>A big solid box, drawn into the <see cref="OcclusionBuffer"/> to hide what lies behind it.</summary>
        public bool Occluder;

        /// <summary>How far off (for a 60° view at 720 lines) its outline rim is still drawn; 0 without one.</summary>
        public float RimReach;

        /// <summary>How far off (for a 60° view at 720 lines) a detail is still drawn; 0 for what is drawn at any distance.</summary>
        public float DetailReach;

        /// <summary>Times it moved from one ground cell to another.</summary>
        public int Moves;
    }

    /// <summary>The renderers whose centres lie in one square of ground, with a sphere around them all.</summary>
    internal sealed class Cell
    {
        private int[] _slots = new int[16];

        public Cell(int x, int z, bool loose)
        {
            Loose = loose;
            X = x;
            Z = z;
        }

        public bool Loose { get; }

        public int X { get; }

        public int Z { get; }

        public int Count { get; private set; }

        public float MinY { get; private set; } = float.PositiveInfinity;

        public float MaxY { get; private set; } = float.NegativeInfinity;

        public float MaxRadius { get; private set; }

        public ReadOnlySpan<int> Slots => _slots.AsSpan(0, Count);

        /// <summary>Centre and radius of a sphere holding every entry's own sphere.</summary>
        public (Vector3 Centre, float Radius) Bounds
        {
            get
            {
                var half = CellSize / 2f;
                var midY = (MinY + MaxY) / 2f;
                var halfY = (MaxY - MinY) / 2f;
                var centre = new Vector3((X * CellSize) + half, midY, (Z * CellSize) + half);
                return (centre, MathF.Sqrt((2f * half * half) + (halfY * halfY)) + MaxRadius);
            }
        }

        public int Add(int slot)
        {
            if (Count == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            _slots[Count] = slot;
            return Count++;
        }

        /// <summary>Removes by position; returns the slot moved into the gap (-1 if none).</summary>
        public int RemoveAt(int index)
        {
            var last = --Count;
            if (Count == 0)
            {
                // Start the bounds afresh for whatever is filed here next.
                MinY = float.PositiveInfinity;
                MaxY = float.NegativeInfinity;
                MaxRadius = 0f;
            }

            if (index == last)
            {
                return -1;
            }

            _slots[index] = _slots[last];
            return _slots[index];
        }

        public void Grow(float y, float radius)
        {
            MinY = MathF.Min(MinY, y);
            MaxY = MathF.Max(MaxY, y);
            MaxRadius = MathF.Max(MaxRadius, radius);
        }
    }
}
