/*
 * Times three ways of drawing one generated scene and prints their frame rates, then hands the
 * same window and renderer on to the city and cab benchmarks. Run opens the window, BuildScene
 * fills an engine, and BareScene copies that engine's primitives into ready matrices, so it must
 * be built after the scene. Three frame delegates then take turns in Measure, and Median picks the
 * figure to print. BareScene's two draw methods share one clock of their own and repeat
 * CircleWalk's path, so a change to the people's motion has to be made in both places.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Desktop.Window.Drawing;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Raylib_cs;
using Camera = Busway.Platform.Rendering.Camera;
using Color = Busway.Platform.Mathematics.Color;
using Material = Busway.Platform.Rendering.Material;

namespace Busway.Desktop.Window;

/// <summary>
/// Frame rate of the window's drawing, side by side in one run at 1280×720 with no frame cap:
/// our engine running and drawing a scene of 2,000 primitives and 50 animated people, against
/// bare raylib loops drawing the same primitives with no engine: once with the same instanced
/// draws and flushes (what the engine's own overhead is measured against) and once the plain
/// immediate way.
/// </summary>
public static class DrawBenchmark
{
    /// <summary>
    /// Counts the ground plane too: BuildScene creates the ground first and then 1,999 smaller
    /// primitives.
    /// </summary>
    public const int Primitives = 2000;
    public const int People = 50;

    /// <summary>
    /// Returns 1 when no display or window is available, and 0 once the benchmarks have run, even
    /// if the player closed the window and cut the rounds short.
    /// </summary>
    public static int Run(double seconds)
    {
        // Has to come before InitWindow, since a display that cannot be opened must end in a
        // message and an exit code.
        if (!WindowHost.TryCheckDisplay(out var message))
        {
            Console.Error.WriteLine(message);
            return 1;
        }

        // With five rounds this floor leaves at least 0.1 s per slice, and 0.05 s for the
        // immediate loop. The later benchmarks receive the raised value as well.
        seconds = Math.Max(0.5, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Busway draw benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("busway: the window could not be opened for the draw benchmark.");
            return 1;
        }

        // Zero lifts the frame cap; with one in place the loops would sleep and their rates would
        // show the cap, not the cost of drawing.
        Raylib.SetTargetFPS(0);
        try
        {
            // Declared inside the try block, so it is disposed before the finally closes the
            // window its drawing depends on.
            using var renderer = new Renderer3D();
            var engine = new Engine(new EngineOptions());
            var camera = BuildScene(engine);
            // One step runs before BareScene takes its copy, so the copy is made from an engine
            // that has already run a frame.
            engine.Frame(1 / 60.0);

            var bare = new BareScene(engine, camera);
            // The only one of the three delegates that steps the engine, so its time covers game
            // update and drawing together.
            Action<double> oursFrame = dt =>
            {
                engine.Frame(dt);
                Raylib.BeginDrawing();
                renderer.Draw(engine, camera, Vector3.Zero);
                Raylib.EndDrawing();
            };
            Action<double> bareFrame = dt =>
            {
                Raylib.BeginDrawing();
                bare.DrawInstanced(renderer, dt);
                Raylib.EndDrawing();
            };
            Action<double> immediateFrame = dt =>
            {
                Raylib.BeginDrawing();
                bare.DrawImmediate(dt);
                Raylib.EndDrawing();
            };

            // Rounds taken in turn, so a change in the machine's load hits every loop alike;
            // each loop's figure is its median round.
            const int Rounds = 5;
            // For 10 seconds the slice is 2 s: the engine and instanced loops get 2 s a round and
            // the immediate loop 1 s. Measure's settling time comes on top.
            var slice = seconds / Rounds;
            var oursRuns = new List<double>();
            var bareRuns = new List<double>();
            var immediateRuns = new List<double>();
            for (var round = 0; round < Rounds && !Raylib.WindowShouldClose(); round++)
            {
                oursRuns.Add(Measure(slice, oursFrame));
                bareRuns.Add(Measure(slice, bareFrame));
                immediateRuns.Add(Measure(slice / 2, immediateFrame));
            }

            var ours = Median(oursRuns);
            var bareInstanced = Median(bareRuns);
            var bareImmediate = Median(immediateRuns);
            // Read before the city and cab benchmarks draw other scenes with this renderer.
            var instances = renderer.LastInstanceCount;
            var calls = renderer.LastDrawCalls;

            Console.WriteLine($"draw benchmark at 1280x720, {Primitives} primitives + {People} animated people ({instances} instances, {calls} instanced draws), {seconds:0.#} s each in {Rounds} alternating rounds (median):");
            Console.WriteLine($"  engine scene:                           {ours,7:0.0} frames/s");
            Console.WriteLine($"  bare raylib loop, same instanced draws: {bareInstanced,7:0.0} frames/s  (engine at {100 * ours / bareInstanced:0}% of it)");
            Console.WriteLine($"  bare raylib loop, immediate mode:       {bareImmediate,7:0.0} frames/s  (engine at {100 * ours / bareImmediate:0}% of it)");
            CityDrawBenchmark.Run(renderer, seconds);
            CabDrawBenchmark.Run(renderer, seconds);
            CityScaleBenchmark.Run(renderer, seconds);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double Median(List<double> runs)
    {
        // Sorts the caller's list in place, which loses the order of the rounds. Five runs give
        // index 2, the true middle; an even count gives the upper of the two middle values, and an
        // empty list gives 0.
        runs.Sort();
        return runs.Count == 0 ? 0 : runs[runs.Count / 2];
    }

    /// <summary>
    /// Returns frames per second for one loop. The delegate is handed the time since the previous
    /// frame began, so motion keeps to wall time at any rate.
    /// </summary>
    private static double Measure(double seconds, Action<double> frame)
    {
        // A moment to settle (shader caches, buffer sizes), then count frames.
        var warm = Stopwatch.StartNew();
        var last = 0.0;
        while (warm.Elapsed.TotalSeconds < 0.25 && !Raylib.WindowShouldClose())
        {
            var now = warm.Elapsed.TotalSeconds;
            // The first difference is close to zero, so the floor of 0.1 ms keeps the step
            // positive.
            frame(Math.Max(1e-4, now - last));
            last = now;
        }

        var clock = Stopwatch.StartNew();
        var frames = 0;
        // The new clock starts at zero, so the old mark of about 0.25 s would make the first
        // difference negative.
        last = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            var now = clock.Elapsed.TotalSeconds;
            frame(Math.Max(1e-4, now - last));
            last = now;
            frames++;
        }

        // Divides by the time really spent, because the last frame runs past the limit: 201 frames
        // ending at 2.01 s make 100 frames/s.
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>A town block: a ground plane, a grid of houses, trees, posts and crates (2,000 renderers), and 50 people walking in circles.</summary>
    private static Camera BuildScene(Engine engine)
    {
        engine.Render.FogDensity = 0.01f;
        var sun = engine.Create("Sun");
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, -30f, 0f);
        sun.AddComponent(new Light());

        var camObj = engine.Create("Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0f, 28f, -40f);
        camObj.Transform.LookAt(new Vector3(0f, 0f, 30f));
        var camera = camObj.AddComponent(new Camera { FieldOfView = 60f });

        // A fixed seed gives the same heights and turns on each run, so results from separate runs
        // can be compared.
        var rnd = new Random(5);
        var ground = engine.Create("Ground");
        ground.Transform.LocalScale = new Vector3(200f, 1f, 200f);
        ground.AddComponent(new MeshRenderer(PrimitiveMesh.Plane, new Material("Ground", new Color(0.45f, 0.68f, 0.36f))));
        // Mostly boxes, like a street of buildings, with round things mixed in.
        var meshes = new[] { PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Box, PrimitiveMesh.Cylinder, PrimitiveMesh.Sphere, PrimitiveMesh.Cone };
        // Materials 0 and 6 get an outline, the other ten none.
        var materials = Enumerable.Range(0, 12).Select(i => new Material("Bench " + i, new Color(0.4f + (0.05f * i), 0.8f - (0.04f * i), 0.5f + (0.03f * (i % 5)))) { OutlineWidth = i % 6 == 0 ? 0.04f : 0f }).ToArray();
        // Starts at 1 because the ground is already one of the primitives. They fill 50 columns
        // and 40 rows, 2.6 apart: i = 137 is column 37, row 2, so x = 31.2 and z = -7.8.
        for (var i = 1; i < Primitives; i++)
        {
            var o = engine.Create("Prim");
            var x = ((i % 50) - 25) * 2.6f;
            var z = ((i / 50) - 5) * 2.6f;
            var h = 0.6f + (float)(rnd.NextDouble() * 2.4f);
            // Half the height puts the centre where the base rests on the ground at y = 0.
            o.Transform.Position = new Vector3(x, h / 2f, z);
            o.Transform.Rotation = MathUtil.FromEulerDegrees(0f, (float)(rnd.NextDouble() * 90.0), 0f);
            o.Transform.LocalScale = new Vector3(1.2f, h, 1.2f);
            // Ten mesh slots and twelve materials cycle together, so the pairing repeats after 60
            // primitives. For i = 137 it is a cylinder with material 5.
            o.AddComponent(new MeshRenderer(meshes[i % meshes.Length], materials[i % materials.Length]));
        }

        for (var p = 0; p < People; p++)
        {
            var person = engine.Create("Person");
            person.AddComponent(new CharacterRenderer());
            // The offset keeps people out of step. PersonPose uses the same 0.37 per person, so
            // change both together.
            var anim = person.AddComponent(new Animator { CycleOffset = p * 0.37f });
            // Leaves the walk flag false for one person in five, 10 of the 50.
            anim.SetBool(AnimatorStates.Walk, p % 5 != 0);
            // Ten people to a row, 5.2 apart. The extra 1.3 sets the centres halfway between
            // primitive columns: p = 23 gives x = -9.1, z = 2.4.
            person.AddComponent(new CircleWalk { Centre = new Vector3(((p % 10) - 5) * 5.2f + 1.3f, 0f, ((p / 10) * 5.2f) - 8f), Phase = p });
        }

        return camera;
    }

    /// <summary>Moves a person round a small circle, facing along it.</summary>
    private sealed class CircleWalk : Behaviour
    {
        public Vector3 Centre { get; set; }

        /// <summary>
        /// Starting angle in radians, which spreads people round their circles.
        /// </summary>
        public float Phase { get; set; }

        protected override void OnUpdate()
        {
            // Half a radian a second, so a full circle of radius 1 takes about 12.6 s.
            var a = (Engine.Clock.Time * 0.5f) + Phase;
            Transform.Position = Centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // The facing is the derivative of the position: at angle 0 the person stands at +X
            // from the centre and looks along +Z.
            Transform.Rotation = MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY);
        }
    }

    /// <summary>
    /// The same primitives as plain arrays: static ones converted once, people re-posed every
    /// frame with the same rig maths, drawn either through the same instanced draws or one
    /// raylib call per primitive.
    /// </summary>
    private sealed class BareScene
    {
        private readonly List<(PrimitiveMesh Mesh, DrawPass Pass, Matrix4x4[] Gl)> _static = [];
        private readonly (Vector3 Centre, float Phase, Color Color)[] _people;
        private readonly Camera3D _camera;
        private readonly Vector3 _eye;
        /// <summary>
        /// One reusable buffer per mesh, with the number of matrices filled this frame; entries
        /// past that number are left over from earlier frames.
        /// </summary>
        private readonly Dictionary<PrimitiveMesh, (Matrix4x4[] Gl, int Count)> _personBatches = [];
        /// <summary>
        /// Scratch space that CharacterRig.Build overwrites for each person, so its contents must
        /// be used before the next call.
        /// </summary>
        private readonly RigPiece[] _pieces = new RigPiece[CharacterRig.PieceCount];
        private readonly RenderSettings _render;
        /// <summary>
        /// Seconds of animation, advanced by whichever draw method runs and independent of the
        /// engine's clock.
        /// </summary>
        private float _time;

        public BareScene(Engine engine, Camera camera)
        {
            _render = engine.Render;
            // The static part is everything but the people, who are re-posed every frame below.
            var list = new SceneDrawList();
            // The copy fixes which characters are switched off and on again, whatever toggling
            // Enabled does to the engine's own collection.
            var people = engine.Render.Characters.ToArray();
            foreach (var c in people)
            {
                c.Enabled = false;
            }

            list.Build(engine);
            foreach (var c in people)
            {
                // The engine loop draws this same engine, so people left disabled would vanish
                // from its scene and make the comparison uneven.
                c.Enabled = true;
            }

            foreach (var b in list.Batches)
            {
                // Sized to the exact count, because DrawBatch is given the array without a count.
                var gl = new Matrix4x4[b.Count];
                for (var i = 0; i < b.Count; i++)
                {
                    gl[i] = Pack(b.Items[i]);
                }

                _static.Add((b.Key.Mesh, b.Key.Pass, gl));
            }

            _people = engine.FindObjectsOfType<CircleWalk>().Select(w => (w.Centre, w.Phase, new Color(0.85f, 0.3f, 0.25f))).ToArray();
            var (eye, target, up) = DrawMath.GlCamera(camera.Transform);
            _eye = eye;
            _camera = new Camera3D(eye, target, up, camera.FieldOfView, CameraProjection.Perspective);
            foreach (var m in Enum.GetValues<PrimitiveMesh>())
            {
                // Room for the worst case, in which all pieces of all people use one mesh. Having
                // an entry for each enum value also means the lookups by mesh cannot miss.
                _personBatches[m] = (new Matrix4x4[People * CharacterRig.PieceCount], 0);
            }
        }

        public void DrawInstanced(Renderer3D renderer, double dt)
        {
            _time += (float)dt;
            ClearAndSky();
            renderer.SetSceneUniforms(_render, _eye);
            Raylib.BeginMode3D(_camera);
            // Opaque is taken as the starting pass, so DrawBatches calls BeginPass only when a
            // batch differs from it.
            var pass = DrawPass.Opaque;
            pass = DrawBenchmark.DrawBatches(renderer, _static, pass);

            Renderer3D.EndPass(pass);
            // The keys are copied so entries can be assigned during the loop. Only the counts go
            // back to zero; the arrays are kept, so no new matrix buffers are made per frame.
            foreach (var m in _personBatches.Keys.ToArray())
            {
                _personBatches[m] = (_personBatches[m].Gl, 0);
            }

            foreach (var (centre, phase, color) in _people)
            {
                var world = PersonPose(centre, phase, out var pose);
                var n = CharacterRig.Build(pose, _pieces);
                for (var k = 0; k < n; k++)
                {
                    var (gl, count) = _personBatches[_pieces[k].Mesh];
                    // Piece first, then person: the local matrix places the piece in the body and
                    // the world matrix places the body in the scene.
                    gl[count] = Pack(new DrawInstance(_pieces[k].Local * world, color, 0f));
                    // The array is shared with the dictionary but the count is a copied value, so
                    // it must be written back or the next piece would overwrite this one.
                    _personBatches[_pieces[k].Mesh] = (gl, count + 1);
                }
            }

            foreach (var (mesh, (gl, count)) in _personBatches)
            {
                renderer.DrawInstanced(mesh, gl, count);
            }

            Raylib.EndMode3D();
        }

        public void DrawImmediate(double dt)
        {
            _time += (float)dt;
            ClearAndSky();
            Raylib.BeginMode3D(_camera);
            foreach (var (mesh, pass, gl) in _static)
            {
                // DrawPlain sets up no pass state, so batches of other passes are left out here.
                if (pass != DrawPass.Opaque)
                {
                    continue;
                }

                foreach (var m in gl)
                {
                    DrawPlain(mesh, m);
                }
            }

            foreach (var (centre, phase, color) in _people)
            {
                var world = PersonPose(centre, phase, out var pose);
                var n = CharacterRig.Build(pose, _pieces);
                for (var k = 0; k < n; k++)
                {
                    DrawPlain(_pieces[k].Mesh, Pack(new DrawInstance(_pieces[k].Local * world, color, 0f)));
                }
            }

            Raylib.EndMode3D();
        }

        private void ClearAndSky()
        {
            // The gradient covers the top 400 of 720 rows and the fog colour fills the rest. Both
            // go down before 3D mode begins, so the scene is drawn over them.
            Raylib.ClearBackground(Renderer3D.ToRl(_render.FogColor));
            Raylib.DrawRectangleGradientV(0, 0, 1280, 400, Renderer3D.ToRl(_render.SkyTopColor), Renderer3D.ToRl(_render.SkyHorizonColor));
        }

        private Matrix4x4 PersonPose(Vector3 centre, float phase, out CharacterPose pose)
        {
            var a = (_time * 0.5f) + phase;
            pose = CharacterPose.Evaluate(AnimatorStates.Walk, _time + (phase * 0.37f));
            var rot = MathUtil.LookRotation(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)), Vector3.UnitY);
            // Rotation comes before translation, so the person turns about their own origin and is
            // then moved onto the circle.
            return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
        }

        private static void DrawPlain(PrimitiveMesh mesh, in Matrix4x4 gl)
        {
            // Immediate mode takes a centre and sizes: read them off the GL-form matrix.
            var pos = new Vector3(gl.M14, gl.M24, gl.M34);
            // The lengths of the three columns are the scales. Lengths carry no direction, so any
            // rotation is dropped and shapes are drawn square to the axes.
            var size = new Vector3(
                new Vector3(gl.M11, gl.M21, gl.M31).Length(),
                new Vector3(gl.M12, gl.M22, gl.M32).Length(),
                new Vector3(gl.M13, gl.M23, gl.M33).Length());
            // Reads the colour Pack stored in the bottom row. The cast cuts off fractions: 0.85
            // becomes 216.75 and then 216.
            var c = new Raylib_cs.Color((int)(gl.M41 * 255), (int)(gl.M42 * 255), (int)(gl.M43 * 255), 255);
            switch (mesh)
            {
                case PrimitiveMesh.Sphere:
                    Raylib.DrawSphereEx(pos, size.X / 2f, 8, 16, c);
                    break;
                case PrimitiveMesh.Cylinder:
                case PrimitiveMesh.Capsule:
                    // raylib wants the two end points, so half the height is taken either side of
                    // the centre: height 2 at y = 1 runs from 0 to 2. Capsules lose their round
                    // ends.
                    Raylib.DrawCylinderEx(pos - new Vector3(0, size.Y / 2f, 0), pos + new Vector3(0, size.Y / 2f, 0), size.X / 2f, size.X / 2f, 16, c);
                    break;
                case PrimitiveMesh.Cone:
                    // A top radius of zero turns the cylinder call into a cone.
                    Raylib.DrawCylinderEx(pos - new Vector3(0, size.Y / 2f, 0), pos + new Vector3(0, size.Y / 2f, 0), size.X / 2f, 0f, 16, c);
                    break;
                case PrimitiveMesh.Plane:
                case PrimitiveMesh.Disc:
                    Raylib.DrawPlane(pos, new Vector2(size.X, size.Z), c);
                    break;
                default:
                    Raylib.DrawCube(pos, size.X, size.Y, size.Z, c);
                    break;
            }
        }

        /// <summary>
        /// Packs an instance into one matrix. The bottom row of a model matrix in this form is
        /// constant, so colour, alpha and emission can travel there; the result is no longer a
        /// plain transform.
        /// </summary>
        private static Matrix4x4 Pack(in DrawInstance it)
        {
            var m = DrawMath.ToGlModel(it.World);
            m.M41 = it.Color.R;
            m.M42 = it.Color.G;
            m.M43 = it.Color.B;
            m.M44 = SceneDrawList.PackAlphaEmission(it.Color.A, it.Emission);
            return m;
        }
    }

    /// <summary>
    /// The bare loop's instanced draws: each batch in its pass, drawn as the renderer draws it,
    /// switching passes as they change; returns the pass left open for the caller to end.
    /// </summary>
    internal static DrawPass DrawBatches(Renderer3D renderer, List<(PrimitiveMesh Mesh, DrawPass Pass, Matrix4x4[] Gl)> batches, DrawPass pass)
    {
        foreach (var (mesh, p, gl) in batches)
        {
            // Passes change only between differing neighbours, so batches grouped by pass need the
            // fewest switches. An empty list returns the pass it was given.
            if (p != pass)
            {
                Renderer3D.EndPass(pass);
                pass = p;
                Renderer3D.BeginPass(pass);
            }

            renderer.DrawBatch(mesh, p, gl);
        }

        return pass;
    }
}
