using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Bench;

/// <summary>
/// The main-thread work of drawing a city, before any GL call: the draw list of a street grid of
/// props (every fourth outlined, every third casting a shadow), 20 cars driving round and 50 people
/// walking, seen from a street-level camera, in the GL form the window uploads. The bare baseline packs the same visible instances from plain arrays made once,
/// which is the least any engine could do per frame.
/// </summary>
[MemoryDiagnoser]
public class CityDrawListBenchmarks
{
    private readonly List<Transform> _cars = [];
    private readonly List<Transform> _people = [];
    private Engine _engine = null!;
    private Camera _camera = null!;
    private SceneDrawList _list = null!;
    private Matrix4x4[] _gl = new Matrix4x4[1024];
    private DrawInstance[] _bare = [];
    private int _frame;

    [Params(2_000, 20_000)]
    public int Props { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions());
        _engine.Screen.Width = 1280;
        _engine.Screen.Height = 720;
        var rnd = new Random(5);
        var mats = new[]
        {
            new Material("Wall", new Color(0.8f, 0.7f, 0.6f)),
            new Material("Roof", new Color(0.5f, 0.2f, 0.2f)) { OutlineWidth = 0.04f },
            new Material("Leaf", new Color(0.2f, 0.6f, 0.2f)),
            new Material("Glass", new Color(0.6f, 0.8f, 1f, 0.5f)),
        };
        var meshes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Cylinder, PrimitiveMesh.Sphere, PrimitiveMesh.Cone };

        // Props spread over a square city about 2 m apart, grouped under block roots as a city builder would.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Props));
        var blocks = new Dictionary<(int, int), Transform>();
        for (var i = 0; i < Props; i++)
        {
            var x = (i % side) * 2f;
            var z = (i / side) * 2f;
            var key = ((int)(x / 40f), (int)(z / 40f));
            if (!blocks.TryGetValue(key, out var block))
            {
                block = _engine.Create("Block").Transform;
                blocks[key] = block;
            }

            var o = _engine.Create("Prop", block);
            o.Transform.Position = new Vector3(x, 0.5f + (float)rnd.NextDouble(), z);
            o.Transform.LocalScale = new Vector3(1f, 1f + (float)rnd.NextDouble(), 1f);
            var r = o.AddComponent(new MeshRenderer(meshes[i % meshes.Length], mats[(i % 7 == 0) ? 3 : i % 3]));
            r.CastShadow = i % 3 == 0;
        }

        var centre = new Vector3(side, 0f, side);
        for (var i = 0; i < 20; i++)
        {
            var car = _engine.Create("Car");
            car.Transform.Position = centre + new Vector3(i * 3f, 0.5f, 0f);
            car.AddComponent(new MeshRenderer(PrimitiveMesh.Box, mats[1])).CastShadow = true;
            for (var w = 0; w < 4; w++)
            {
                var wheel = _engine.Create("Wheel", car.Transform);
                wheel.Transform.LocalPosition = new Vector3(w < 2 ? -0.5f : 0.5f, -0.3f, w % 2 == 0 ? -0.8f : 0.8f);
                wheel.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
                wheel.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, mats[0]));
            }

            _cars.Add(car.Transform);
        }

        for (var i = 0; i < 50; i++)
        {
            var person = _engine.Create("Person");
            person.Transform.Position = centre + new Vector3((i % 10) * 1.5f, 0f, 4f + (i / 10));
            person.AddComponent(new CharacterRenderer()).CastShadow = true;
            person.AddComponent<Animator>().SetBool("walk", true);
            _people.Add(person.Transform);
        }

        var cam = _engine.Create("Camera");
        cam.Transform.Position = centre + new Vector3(0f, 6f, -20f);
        cam.Transform.LookAt(centre + new Vector3(0f, 0f, 30f));
        _camera = cam.AddComponent(new Camera { FarClip = 250f });
        _list = new SceneDrawList();
        _list.Build(_engine, _camera);

        // The bare baseline: this view's instances as plain arrays, made once.
        var bare = new List<DrawInstance>();
        foreach (var b in _list.Batches)
        {
            bare.AddRange(b.Items.ToArray());
        }

        _bare = [.. bare];
        _gl = new Matrix4x4[Math.Max(1024, _bare.Length * 2)];
        for (var i = 0; i < 8; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Moves the cars and people as a frame of play would, then builds the draw list and hands
    /// each batch's packed instances over as the window does (they are already in GL form).
    /// </summary>
    [Benchmark]
    public int Frame()
    {
        MoveTraffic();
        _list.Build(_engine, _camera);
        var n = 0;
        foreach (var b in _list.Batches)
        {
            n += b.Packed.Length;
        }

        return n;
    }

    [Benchmark(Baseline = true)]
    public int BarePack()
    {
        MoveTraffic();
        var bare = _bare;
        for (var i = 0; i < bare.Length; i++)
        {
            ref readonly var it = ref bare[i];
            var m = DrawMath.ToGlModel(it.World);
            m.M41 = it.Color.R;
            m.M42 = it.Color.G;
            m.M43 = it.Color.B;
            m.M44 = SceneDrawList.PackAlphaEmission(it.Color.A, it.Emission);
            _gl[i] = m;
        }

        return bare.Length;
    }

    private void MoveTraffic()
    {
        _frame++;
        var t = _frame / 60f;
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            car.Position += new Vector3(0f, 0f, MathF.Sin(t + i) * 0.1f);
            car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.1f);
        }

        for (var i = 0; i < _people.Count; i++)
        {
            _people[i].Position += new Vector3(MathF.Cos(t + i) * 0.02f, 0f, 0f);
        }

        _engine.Frame(1 / 60.0);
    }
}
