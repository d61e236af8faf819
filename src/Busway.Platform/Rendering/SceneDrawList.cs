using System.Numerics;
using System.Runtime.InteropServices;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;

namespace Busway.Platform.Rendering;

/// <summary>
/// Gathers everything the scene draws this frame into batches keyed by mesh and pass, so the
/// window issues one instanced draw per batch however many objects there are. People, vehicle
/// parts, particles and shadows all land in the same few batches.
/// <para>
/// Mesh renderers are not looked at one by one each frame: the engine keeps them packed in the
/// GL form the window uploads, filed in ground cells, and packs again only those that moved or
/// changed. A build culls whole cells against the camera, nearest first, and copies what it sees;
/// only people (whose poses change every frame) and particles are posed here. Steady scenes
/// allocate nothing.
/// </para>
/// <para>
/// What is drawn follows what can be seen, not how big the city is: nothing past the distance
/// where the fog hides it (<see cref="RenderSettings.FogHideDistance"/>), nothing wholly behind
/// the buildings nearest the camera (<see cref="OcclusionBuffer"/>), and far outlined things in
/// their far form, without the rim (<see cref="RimPixels"/>).
/// </para>
/// </summary>
public sealed class SceneDrawList
{
    private static readonly int MeshCount = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly int PassCount = Enum.GetValues<DrawPass>().Length;
    private static readonly Color ShadowTint = new(0.05f, 0.07f, 0.1f);

    /// <summary>Batches up to this size are sorted instance by instance; larger ones keep the cells' near-first order.</summary>
    private const int FineSortLimit = 2048;

    private static readonly int OutlineRanks = (int)DrawPass.Outline * MeshCount;

    private readonly DrawBatch[] _batches;
    private readonly List<DrawBatch> _order = [];
    private readonly DrawBatch[] _peopleBatches;
    private readonly List<DrawBatch> _peopleOrder = [];
    private readonly List<DeferredPerson> _deferred = [];
    private readonly List<Matrix4x4> _impostors = [];
    private readonly RigPiece[] _pieces = new RigPiece[CharacterRig.PieceCount];
    private readonly OcclusionBuffer _occlusion = new();
    private float[] _cellKeys = new float[64];
    private int[] _cellOrder = new int[64];
    private sbyte[] _cellView = new sbyte[64];

    public SceneDrawList()
    {
        _batches = new DrawBatch[MeshCount * PassCount];
        for (var p = 0; p < PassCount; p++)
        {
            for (var m = 0; m < MeshCount; m++)
            {
                _batches[(p * MeshCount) + m] = new DrawBatch(new BatchKey((PrimitiveMesh)m, (DrawPass)p));
            }
        }

        _peopleBatches = new DrawBatch[MeshCount * 3];
        for (var p = 0; p < 3; p++)
        {
            for (var m = 0; m < MeshCount; m++)
            {
                _peopleBatches[(p * MeshCount) + m] = new DrawBatch(new BatchKey((PrimitiveMesh)m, (DrawPass)p));
            }
        }
    }

    /// <summary>
    /// Keeps solid people's pieces, outline shells and shadows out of <see cref="Batches"/> and files them in
    /// <see cref="PeopleBatches"/> instead, for a host that draws each frame's crowd as one mesh:
    /// a person is some fifteen small pieces, and a software rasteriser pays for every instance
    /// and for every triangle it is handed, hidden back faces included.
    /// </summary>
    public bool MergePeople { get; set; }

    /// <summary>
    /// Lets solid, standing or walking people from <see cref="PersonImpostors.Distance"/> on be
    /// filed in <see cref="Impostors"/> instead of being posed piece by piece; for a host that has
    /// rendered the impostor atlas.
    /// </summary>
    public bool UseImpostors { get; set; }

    /// <summary>
    /// Lines of the picture the list is built for. The distances where people switch to the far
    /// rig or to the atlas are set for 720 and move out in proportion on a taller picture, so a
    /// person switches at the same size in pixels (an atlas cell stays about a texel a pixel).
    /// </summary>
    public float ScreenHeight { get; set; } = 720f;

    /// <summary>With <see cref="UseImpostors"/>, the far people of the last build in the form <see cref="PersonImpostors.Pack"/> gives.</summary>
    public ReadOnlySpan<Matrix4x4> Impostors => CollectionsMarshal.AsSpan(_impostors);

    /// <summary>With <see cref="MergePeople"/>, the solid people's pieces, outline shells and shadow discs, by mesh and pass (opaque, outline, shadow).</summary>
    public IReadOnlyList<DrawBatch> PeopleBatches => _peopleOrder;

    /// <summary>The batches with something in them, in drawing order (pass by pass).</summary>
    public IReadOnlyList<DrawBatch> Batches => _order;

    /// <summary>Instances the last build filed (with deferred people, once they are posed).</summary>
    public int InstanceCount => _instanceCount + _peopleInstanceCount;

    private int _instanceCount;
    private int _peopleInstanceCount;

    public DrawBatch Batch(BatchKey key) => _batches[Rank(key)];

    /// <summary>Packs a colour's alpha and a glow amount into one float (whole hundredths of glow plus alpha below 1).</summary>
    public static float PackAlphaEmission(float alpha, float emission) =>
        MathF.Floor(Math.Clamp(emission, 0f, 1f) * 100f) + (Math.Clamp(alpha, 0f, 1f) * 0.999f);

    /// <summary>Undoes <see cref="PackAlphaEmission"/>.</summary>
    public static (float Alpha, float Emission) UnpackAlphaEmission(float packed)
    {
        var whole = MathF.Floor(packed);
        return ((packed - whole) / 0.999f, whole / 100f);
    }

    /// <summary>The rim shell of an outlined object: the same pose grown by <paramref name="width"/> on every side.</summary>
    public static Matrix4x4 OutlineShell(in Matrix4x4 world, float width)
    {
        var size = DrawMath.AxisLengths(world);
        static float Grow(float s, float w) => s <= 1e-5f ? 1f : (s + (2f * w)) / s;
        return Matrix4x4.CreateScale(Grow(size.X, width), Grow(size.Y, width), Grow(size.Z, width)) * world;
    }

    /// <summary>The mesh shadow blobs are drawn with: a flat disc, six triangles, all of them seen.</summary>
    public const PrimitiveMesh ShadowMesh = PrimitiveMesh.Disc;

    /// <summary>A flat blob under an object: its footprint on the ground, a little larger, at <paramref name="height"/>.</summary>
    public static Matrix4x4 ShadowBlob(in Matrix4x4 world, float height, float grow)
    {
        // The object's X and Z axes flattened onto the ground give the footprint's orientation and size.
        var x = new Vector3(world.M11, 0f, world.M13) * grow;
        var z = new Vector3(world.M31, 0f, world.M33) * grow;
        if (x.LengthSquared() < 1e-8f)
        {
            x = new Vector3(world.M21, 0f, world.M23) * grow;
        }

        if (z.LengthSquared() < 1e-8f)
        {
            z = new Vector3(world.M21, 0f, world.M23) * grow;
        }

        return new Matrix4x4(
            x.X, 0f, x.Z, 0f,
            0f, 0.002f, 0f, 0f,
            z.X, 0f, z.Z, 0f,
            world.M41, height, world.M43, 1f);
    }

    /// <summary>Objects left out last build because the camera could not see them.</summary>
    public int CulledCount { get; private set; }

    /// <summary>Of <see cref="CulledCount"/>, those left out because buildings nearer the camera hide them.</summary>
    public int OccludedCount { get; private set; }

    /// <summary>
    /// The most boxes, nearest first, drawn into the occlusion picture each build: the facades
    /// round the camera hide the rest of a city, and the boxes past them hide little more.
    /// </summary>
    public const int MaxOccluders = 64;

    /// <summary>
    /// Leaves out what the nearest buildings hide (see <see cref="OcclusionBuffer"/>); on by
    /// default. What is drawn looks the same either way: only wholly hidden things go.
    /// </summary>
    public bool Occlusion { get; set; } = true;


    /// <summary>An instance in the form the window uploads: the GL-form pose with colour, alpha and glow in its bottom row.</summary>
    public static Matrix4x4 Pack(in Matrix4x4 world, Color color, float emission)
    {
        var m = DrawMath.ToGlModel(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = PackAlphaEmission(color.A, emission);
        return m;
    }

    /// <summary>
    /// How far from a 60° camera (in units, for a person of normal size) a person is drawn with the
    /// seven boxes of <see cref="CharacterRig.BuildFar"/>, without outline and with one shadow disc:
    /// from here on they are about 33 pixels tall at 720 lines, their eyes, hands and outline a
    /// pixel or less. A wider or narrower view moves the distance with what it shows, so the
    /// puzzle's passengers under its 40° camera (at most some 26 units off) never get there, nor
    /// do the walkers round the driven bus.
    /// </summary>
    public const float FarPersonDistance = 32f;

    /// <summary>
    /// The far form of an outlined object: past where its rim is a quarter of a pixel wide (for a
    /// 60° view at 720 lines, moved out with a narrower view or a taller picture as people's far
    /// rig is), the rim is left out. A rim that thin lands on a pixel's centre at one pixel in four
    /// along the edge, and at that distance the fog has already faded it; its shell costs the
    /// rasteriser as much as the object it rims.
    /// </summary>
    public const float RimPixels = 0.25f;

    /// <summary>How far from a 60° view at 720 lines a rim <paramref name="width"/> wide is <see cref="RimPixels"/> wide.</summary>
    public static float RimReach(float width) => width * 360f / MathF.Tan(30f * MathUtil.Deg2Rad) / RimPixels;

    /// <summary>
    /// How big on the screen, in pixels, a detail (<see cref="MeshRenderer.DetailSize"/>) is when
    /// the draw list starts leaving it out. A window this many pixels across, past where the fog
    /// has already taken most of its colour, reads as the wall it is set in; its box costs the
    /// rasteriser its vertices and a tile setup for every pixel or two it still covers.
    /// </summary>
    public const float DetailPixels = 4f;

    /// <summary>How far from a 60° view at 720 lines a detail <paramref name="size"/> across is <see cref="DetailPixels"/> pixels.</summary>
    public static float DetailReach(float size) => size * 360f / MathF.Tan(30f * MathUtil.Deg2Rad) / DetailPixels;

    /// <summary>Details left out last build because they were far enough for the far form.</summary>
    public int FarDetailCount { get; private set; }

    /// <summary>Outline shells left out last build because their objects were far enough for the far form.</summary>
    public int FarRimCount { get; private set; }

    /// <summary>
    /// The widest outline rim among the shells the last build filed in <see cref="Batches"/>
    /// (0 with none): a host may lean on every shell being at most this much larger than its
    /// object on each side.
    /// </summary>
    public float WidestRim { get; private set; }

    /// <summary>People drawn with the far rig in the last build.</summary>
    public int FarPeopleCount { get; private set; }

    private long _reservedFor = -1;
    private Vector3 _eye;
    private float _zoom = 1f;
    private float _farSquared = float.PositiveInfinity;
    private float _impostorSquared = float.PositiveInfinity;

    /// <summary>Fills the batches from the engine's live drawables; with a camera, what it cannot see is left out.</summary>
    /// <param name="peopleGathered">
    /// Called once the people are found, before the rest of the scene is gathered: with
    /// <see cref="DeferPosingPeople"/>, a host may start <see cref="PosePeople"/> on another
    /// thread there, which then runs beside the rest of the build.
    /// </param>
    public void Build(Engine engine, Camera? camera = null, Action? peopleGathered = null)
    {
        var view = camera is null ? default : new ViewCuller(camera, engine.Render.FogHideDistance);
        FarPeopleCount = 0;
        if (camera is not null)
        {
            _eye = camera.Transform.Position;
            var zoom = MathF.Tan(30f * MathUtil.Deg2Rad) / MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad) * Math.Max(1f, ScreenHeight) / 720f;
            _zoom = zoom;
            _farSquared = FarPersonDistance * FarPersonDistance * zoom * zoom;
            _impostorSquared = UseImpostors ? PersonImpostors.Distance * PersonImpostors.Distance * zoom * zoom : float.PositiveInfinity;
        }
        else
        {
            _zoom = float.PositiveInfinity;
            _farSquared = float.PositiveInfinity;
            _impostorSquared = float.PositiveInfinity;
        }

        CulledCount = 0;
        OccludedCount = 0;
        FarRimCount = 0;
        FarDetailCount = 0;
        WidestRim = 0f;
        foreach (var b in _order)
        {
            b.Clear();
        }

        _order.Clear();
        foreach (var b in _peopleOrder)
        {
            b.Clear();
        }

        _peopleOrder.Clear();
        _deferred.Clear();
        _impostors.Clear();
        _instanceCount = 0;
        _peopleInstanceCount = 0;
        var render = engine.Render;
        var shadowAlpha = Math.Clamp(render.ShadowStrength, 0f, 1f);
        var prepared = render.Prepared;
        prepared.Prepare();
        if (prepared.Version != _reservedFor)
        {
            // Every batch gets room for all the prepared instances it could take, here where
            // renderers were added, so no build later grows one as new streets come into view.
            _reservedFor = prepared.Version;
            for (var i = 0; i < _batches.Length; i++)
            {
                _batches[i].Reserve(prepared.RankTotal(i), FineSortLimit);
            }
        }

        var characters = render.Characters;
        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (view.Active)
            {
                // A person fits a sphere of about their height around their middle.
                var root = c.DrawMatrix();
                var scale = DrawMath.AxisLengths(root).Y;
                if (!view.IsVisible(Vector3.Transform(new Vector3(0f, 0.9f, 0f), root), 1.1f * scale))
                {
                    CulledCount++;
                    continue;
                }
            }

            AddCharacter(c, shadowAlpha);
        }

        peopleGathered?.Invoke();
        AddPrepared(prepared, view, camera);

        var bursts = render.Bursts;
        for (var i = 0; i < bursts.Count; i++)
        {
            AddBurst(bursts[i]);
        }

        _instanceCount += _impostors.Count;
        for (var i = 0; i < _batches.Length; i++)
        {
            var b = _batches[i];
            if (b.Count == 0)
            {
                continue;
            }

            _order.Add(b);
            _instanceCount += b.Count;
            if (camera is not null && b.Key.Pass == DrawPass.Opaque && b.Count <= FineSortLimit)
            {
                b.SortNearFirst(DrawMath.Mirror(camera.Transform.Position));
            }
        }

        if (!DeferPosingPeople)
        {
            PosePeople();
        }
    }

    /// <summary>
    /// With <see cref="MergePeople"/>, leaves the solid people a build found to be posed by
    /// <see cref="PosePeople"/>, which the host may run on another thread while it draws the
    /// rest: rigging a crowd's pieces is most of what a build spends on it. Until then
    /// <see cref="PeopleBatches"/> and <see cref="InstanceCount"/> leave them out; nothing the
    /// engine owns may change in between.
    /// </summary>
    public bool DeferPosingPeople { get; set; }

    /// <summary>Poses the people the last build left (see <see cref="DeferPosingPeople"/>) into <see cref="PeopleBatches"/>; once per build.</summary>
    public void PosePeople()
    {
        foreach (var p in _deferred)
        {
            PoseCharacter(p.Character, p.Root, p.Pose, p.Far, 1f, p.ShadowAlpha);
        }

        _deferred.Clear();
        foreach (var b in _peopleBatches)
        {
            if (b.Count > 0 && !_peopleOrder.Contains(b))
            {
                _peopleOrder.Add(b);
                _peopleInstanceCount += b.Count;
            }
        }
    }

    /// <summary>Copies the prepared renderers the camera can see, cell by cell, nearest cell first.</summary>
    private void AddPrepared(PreparedScene prepared, ViewCuller view, Camera? camera)
    {
        var cells = prepared.Cells;
        if (_cellKeys.Length < cells.Count)
        {
            var size = Math.Max(cells.Count, _cellKeys.Length * 2);
            _cellKeys = new float[size];
            _cellOrder = new int[size];
            _cellView = new sbyte[size];
        }

        var eye = camera?.Transform.Position ?? Vector3.Zero;
        var visible = 0;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Count == 0)
            {
                continue;
            }

            var (centre, radius) = cell.Bounds;
            var seen = cell.Loose ? 0 : view.Classify(centre, radius);
            if (seen < 0)
            {
                CulledCount += cell.Count;
                continue;
            }

            _cellView[i] = (sbyte)seen;
            _cellKeys[visible] = cell.Loose ? -1f : Vector3.DistanceSquared(centre, eye);
            _cellOrder[visible++] = i;
        }

        if (camera is not null)
        {
            Array.Sort(_cellKeys, _cellOrder, 0, visible);
        }

        var occlusion = camera is not null && Occlusion && DrawOccluders(prepared, view, camera, visible);
        for (var k = 0; k < visible; k++)
        {
            var index = _cellOrder[k];
            var cell = cells[index];
            if (occlusion && !cell.Loose)
            {
                var (centre, radius) = cell.Bounds;
                if (_occlusion.Hides(centre, radius))
                {
                    CulledCount += cell.Count;
                    OccludedCount += cell.Count;
                    continue;
                }
            }

            var test = _cellView[index] == 0 && view.Active;
            var hide = occlusion && index != 0;
            foreach (var slot in cell.Slots)
            {
                ref readonly var e = ref prepared.Entries[slot];
                if (test && !view.IsVisible(e.Centre, e.Radius))
                {
                    CulledCount++;
                    continue;
                }

                if (hide && _occlusion.Hides(e.Centre, e.Radius))
                {
                    CulledCount++;
                    OccludedCount++;
                    continue;
                }

                if (e.DetailReach > 0f)
                {
                    var detail = (e.DetailReach * _zoom) + e.Radius;
                    if (Vector3.DistanceSquared(e.Centre, eye) > detail * detail)
                    {
                        FarDetailCount++;
                        continue;
                    }
                }

                var packed = prepared.Packed(slot);
                var looks = prepared.Looks(slot);
                var ranks = prepared.Ranks(slot);
                var reach = (e.RimReach * _zoom) + e.Radius;
                var rimless = e.RimReach > 0f && Vector3.DistanceSquared(e.Centre, eye) > reach * reach;
                if (e.RimReach > 0f && !rimless)
                {
                    WidestRim = MathF.Max(WidestRim, e.RimReach / RimReach(1f));
                }

                for (var j = 0; j < packed.Length; j++)
                {
                    if (rimless && ranks[j] >= OutlineRanks && ranks[j] < OutlineRanks + MeshCount)
                    {
                        FarRimCount++;
                        continue;
                    }

                    _batches[ranks[j]].Add(packed[j], looks[j]);
                }
            }
        }
    }

    /// <summary>Draws the nearest boxes that will be drawn into the occlusion picture; false when there were none.</summary>
    private bool DrawOccluders(PreparedScene prepared, ViewCuller view, Camera camera, int visible)
    {
        _occlusion.Begin(camera);
        var cells = prepared.Cells;
        for (var k = 0; k < visible && _occlusion.BoxCount < MaxOccluders; k++)
        {
            var index = _cellOrder[k];
            var cell = cells[index];
            var test = _cellView[index] == 0 && view.Active;
            foreach (var slot in cell.Slots)
            {
                // Only what is itself drawn can hide anything.
                ref readonly var e = ref prepared.Entries[slot];
                if (e.Occluder && (!test || view.IsVisible(e.Centre, e.Radius)))
                {
                    _occlusion.AddBox(prepared.World(slot));
                    if (_occlusion.BoxCount == MaxOccluders)
                    {
                        break;
                    }
                }
            }
        }

        _occlusion.Finish();
        return _occlusion.Any;
    }

    private void AddCharacter(CharacterRenderer c, float shadowAlpha)
    {
        var opacity = Math.Clamp(c.Opacity, 0f, 1f);
        if (opacity <= 0f)
        {
            return;
        }

        var root = c.DrawMatrix();
        var pose = c.CurrentPose;

        // Far away (for their size) and on their feet: the far rig. Seated people keep the full
        // one, whose bent knees the far rig's straight legs cannot show.
        var size = MathF.Max(DrawMath.AxisLengths(root).Y, 0.05f);
        var away = Vector3.DistanceSquared(_eye, root.Translation);
        var standing = pose.BodyDrop < 0.01f;
        // A person at the switch (a bus stopped there, the camera bobbing) would flip between
        // atlas and pieces every frame: they cross 3 % farther out than they come back.
        var band = c.FromAtlas ? 0.97f * 0.97f : 1.03f * 1.03f;
        var frame = 0;
        c.FromAtlas = standing && away > _impostorSquared * band * size * size && opacity >= 0.999f && c.SharedMaterial.Emission <= 0f
            && PersonImpostors.SeenLevel(_eye, Vector3.Transform(new Vector3(0f, PersonImpostors.CentreHeight, 0f), root))
            && PersonImpostors.TryFrame(c.Animator, out frame);
        if (c.FromAtlas)
        {
            AddImpostor(c, root, frame, shadowAlpha);
            return;
        }

        var far = standing && away > _farSquared * size * size;
        FarPeopleCount += far ? 1 : 0;
        if (MergePeople && DeferPosingPeople && opacity >= 0.999f)
        {
            _deferred.Add(new DeferredPerson(c, root, pose, far, shadowAlpha));
            return;
        }

        PoseCharacter(c, root, pose, far, opacity, shadowAlpha);
    }

    private void PoseCharacter(CharacterRenderer c, in Matrix4x4 root, in CharacterPose pose, bool far, float opacity, float shadowAlpha)
    {
        var n = far ? CharacterRig.BuildFar(pose, _pieces) : CharacterRig.Build(pose, _pieces);
        var clothes = c.SharedMaterial;
        var solid = opacity >= 0.999f;
        var pass = solid ? DrawPass.Opaque : DrawPass.Transparent;
        var outline = clothes.HasOutline && solid && !far;
        var merged = MergePeople && solid;
        for (var k = 0; k < n; k++)
        {
            var piece = _pieces[k];
            var world = piece.Local * root;
            var emission = piece.Part == CharacterPart.Clothes ? clothes.Emission : 0f;
            var color = c.ColorOf(piece.Part);
            if (merged)
            {
                _peopleBatches[(int)piece.Mesh].Add(new DrawInstance(world, color, emission));
            }
            else
            {
                Add(new BatchKey(piece.Mesh, pass), new DrawInstance(world, solid ? color : color.WithAlpha(color.A * opacity), emission));
            }

            if (outline && piece.Part != CharacterPart.Eyes)
            {
                var shell = new DrawInstance(OutlineShell(world, clothes.OutlineWidth), clothes.OutlineColor, 1f);
                if (merged)
                {
                    _peopleBatches[MeshCount + (int)piece.Mesh].Add(shell);
                }
                else
                {
                    WidestRim = MathF.Max(WidestRim, clothes.OutlineWidth);
                    Add(new BatchKey(piece.Mesh, DrawPass.Outline), shell);
                }
            }
        }

        AddPersonShadow(c, root, far, merged, shadowAlpha * opacity);
    }

    /// <summary>A far person as one quad looking up their cell of the atlas.</summary>
    private void AddImpostor(CharacterRenderer c, in Matrix4x4 root, int frame, float shadowAlpha)
    {
        var facing = new Vector3(root.M31, root.M32, root.M33);
        var direction = PersonImpostors.Direction(facing, root.Translation, _eye);
        var centre = Vector3.Transform(new Vector3(0f, PersonImpostors.CentreHeight, 0f), root);
        // A build wider than deep shows its width from the front and its depth from the side.
        var size = DrawMath.AxisLengths(root);
        var turn = PersonImpostors.YawOf(direction) * MathUtil.Deg2Rad;
        var across = MathF.Sqrt(MathF.Pow(size.X * MathF.Cos(turn), 2) + MathF.Pow(size.Z * MathF.Sin(turn), 2));
        _impostors.Add(PersonImpostors.Pack(DrawMath.Mirror(centre), (frame * PersonImpostors.Directions) + direction, 0.5f * PersonImpostors.Width * across, 0.5f * PersonImpostors.Height * size.Y, c));
        AddPersonShadow(c, root, far: true, MergePeople, shadowAlpha);
    }

    private void AddPersonShadow(CharacterRenderer c, in Matrix4x4 root, bool far, bool merged, float alpha)
    {
        if (!c.CastShadow || alpha <= 0f)
        {
            return;
        }

        var feet = Matrix4x4.CreateScale(0.62f, 1f, 0.5f) * root;
        // People stand on pavements and floors, not only the ground: the blob goes under their feet.
        var batch = merged ? _peopleBatches[(2 * MeshCount) + (int)ShadowMesh] : Batch(new BatchKey(ShadowMesh, DrawPass.Shadow));
        if (far)
        {
            // One disc: the soft edge of the two is under a pixel wide from here.
            batch.Add(new DrawInstance(ShadowBlob(feet, root.M42 + 0.02f, 1.05f), ShadowTint.WithAlpha(alpha * 0.75f), 1f));
        }
        else
        {
            AddShadow(batch, feet, root.M42 + 0.02f, alpha, 1f);
        }
    }

    /// <summary>A solid person found by a build, waiting to be posed.</summary>
    private readonly record struct DeferredPerson(CharacterRenderer Character, Matrix4x4 Root, CharacterPose Pose, bool Far, float ShadowAlpha);

    private static void AddShadow(DrawBatch batch, in Matrix4x4 world, float y, float alpha, float grow)
    {
        // Two discs, the outer one fainter, read as a soft-edged blob.
        batch.Add(new DrawInstance(ShadowBlob(world, y, grow * 1.18f), ShadowTint.WithAlpha(alpha * 0.45f), 1f));
        batch.Add(new DrawInstance(ShadowBlob(world, y + 0.004f, grow * 0.92f), ShadowTint.WithAlpha(alpha * 0.6f), 1f));
    }

    private void AddBurst(ParticleBurst burst)
    {
        var mesh = burst.Mesh;
        var confetti = burst.Kind == ParticleKind.Confetti;
        var emission = burst.Kind switch
        {
            ParticleKind.Sparks => 1f,
            ParticleKind.Confetti => 0.25f,
            _ => 0.1f,
        };
        var key = new BatchKey(mesh, DrawPass.Transparent);
        foreach (ref readonly var p in burst.Particles)
        {
            var size = burst.SizeOf(p);
            var scale = confetti ? new Vector3(size, size * 0.12f, size * 0.7f) : new Vector3(size);
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
            Add(key, new DrawInstance(world, burst.ColorOf(p), emission));
        }
    }

    private void Add(BatchKey key, in DrawInstance item) => Batch(key).Add(item);

    internal static int Rank(BatchKey k) => ((int)k.Pass * MeshCount) + (int)k.Mesh;
}
