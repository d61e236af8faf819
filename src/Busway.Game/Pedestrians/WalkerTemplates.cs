using System.Numerics;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Pedestrians;

/// <summary>
/// The city's walkers: people of different clothes, skin, hair and build on the character rig,
/// each with a walker, a kinematic body and a trigger volume in front of it that notices the bus.
/// Half of them walk their path backwards, so every pavement carries people both ways.
/// </summary>
public static class WalkerTemplates
{
    /// <summary>The walker's look-ahead: a box in front of it, in its own frame.</summary>
    public static readonly Vector3 TriggerCenter = new(0f, 1f, 1.9f);

    public static readonly Vector3 TriggerSize = new(1.3f, 2f, 3.2f);

    /// <summary>The name of the walkers' physics layer (see <see cref="Layer"/>).</summary>
    public const string LayerName = "Walkers";

    /// <summary>
    /// How fast a person of normal height walks when the walk cycle plays at its own rate and the
    /// foot on the ground stands still on it: legs 0.88 long swinging 28° either way, 1.7 cycles a
    /// second. The cycle is paced to the walker's speed and height by this, so feet do not slide.
    /// </summary>
    public const float StrideSpeed = 2.8f;

    private static readonly Color[] Shirts = [.. Common.PersonPalette.Walkers.Shirts];

    private static readonly Color[] Skins = [.. Common.PersonPalette.Walkers.Skins];

    private static readonly Color[] Hairs = [.. Common.PersonPalette.Walkers.Hairs];

    private static readonly Color[] Trousers = [.. Common.PersonPalette.Walkers.Trousers];

    private static readonly Color[] Extras = [.. Common.PersonPalette.Walkers.Extras];

    /// <summary>What a walker carries on top of the rig.</summary>
    public enum Extra
    {
        None,
        Cap,
        Bun,
        LongHair,
        Backpack,
    }

    /// <summary>One walker's look and pace.</summary>
    public readonly record struct Look(Color Shirt, Color Skin, Color Hair, Color Trousers, Color ExtraColor, Vector3 Build, Extra Extra, float Speed, bool Reverse);

    /// <summary><paramref name="count"/> different walkers, the same for the same seed.</summary>
    public static List<Template> Create(int count = 12, int seed = 7151)
    {
        var rnd = new Random(seed);
        var templates = new List<Template>(count);
        for (var i = 0; i < count; i++)
        {
            // One set of materials per template, shared by its clones, so a crowd draws in batches.
            var look = NewLook(rnd, i);
            var clothes = new Material("Walker Clothes " + (i + 1), look.Shirt) { OutlineWidth = 0.018f };
            var extra = new Material("Walker Extra " + (i + 1), look.Extra is Extra.Bun or Extra.LongHair ? look.Hair : look.ExtraColor) { OutlineWidth = 0.015f };
            templates.Add(new Template("Pedestrian " + (i + 1), (engine, parent) => Build(engine, parent, look, clothes, extra)));
        }

        return templates;
    }

    private static Look NewLook(Random rnd, int i)
    {
        // Builds from slight and tall to short and broad; the width and the height vary apart.
        var height = 0.88f + (float)(rnd.NextDouble() * 0.22f);
        var width = 0.88f + (float)(rnd.NextDouble() * 0.3f);
        return new Look(
            Shirts[i % Shirts.Length],
            Skins[rnd.Next(Skins.Length)],
            Hairs[rnd.Next(Hairs.Length)],
            Trousers[rnd.Next(Trousers.Length)],
            Extras[rnd.Next(Extras.Length)],
            new Vector3(width, height, 0.5f * (width + 1f)),
            (Extra)(i % 5),
            1.5f + (float)(rnd.NextDouble() * 0.5f),
            i % 2 == 1);
    }

    /// <summary>Builds one walker (its template's factory).</summary>
    public static SceneObject Build(Engine engine, Transform? parent, Look look, Material clothes, Material extra)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var person = engine.Create("Pedestrian", parent);
        person.Transform.LocalScale = look.Build;
        var body = person.AddComponent(new CharacterRenderer { SkinColor = look.Skin, HairColor = look.Hair, PantsColor = look.Trousers });
        body.SharedMaterial = clothes;
        var animator = person.AddComponent(new Animator { CycleOffset = look.Speed * 7.3f });
        animator.SetFloat("speed", look.Speed / (StrideSpeed * look.Build.Y));
        AddExtra(engine, person.Transform, look.Extra, extra);

        person.Layer = Layer(engine);
        person.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        person.AddComponent(new BoxCollider { IsTrigger = true, Center = TriggerCenter, Size = TriggerSize });
        person.AddComponent(new PersonAI { speed = look.Speed, reverse = look.Reverse });
        person.AddComponent(new WalkerFadeIn());
        return person;
    }

    /// <summary>
    /// The walkers' layer, "Walkers", named in the first free layer after the driving mode's bus and
    /// cars (8 and 9, named by <see cref="Vehicles.DrivingLayers"/>) the first time, and
    /// kept from meeting itself: a walker listens only for the bus, so the trigger boxes of a crowd
    /// need not be tested against each other every step (in a crowd most pairs are two walkers).
    /// The bus and everything else still meet them. The driving mode's rays (wheels, camera, the
    /// traffic's look-ahead) skip triggers, and a walker has nothing else, so none of them sees one.
    /// </summary>
    public static int Layer(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var layers = engine.Layers();
        var layer = layers.NameToLayer(LayerName);
        if (layer >= 0)
        {
            return layer;
        }

        for (var l = Vehicles.DrivingLayers.Traffic + 1; l < Layers.Count; l++)
        {
            if (layers.LayerToName(l).Length == 0)
            {
                layers.SetName(l, LayerName);
                layers.IgnoreCollision(l, l);
                return l;
            }
        }

        throw new InvalidOperationException("Every layer from 10 to 31 is named; there is none left for the walkers.");
    }

    private static void AddExtra(Engine engine, Transform person, Extra kind, Material m)
    {
        switch (kind)
        {
            case Extra.Cap:
                Piece(engine, person, "Cap", PrimitiveMesh.Cylinder, m, new Vector3(0f, 1.74f, 0f), new Vector3(0.33f, 0.08f, 0.33f));
                Piece(engine, person, "Cap Peak", PrimitiveMesh.Box, m, new Vector3(0f, 1.71f, 0.17f), new Vector3(0.24f, 0.03f, 0.14f));
                break;
            case Extra.Bun:
                Piece(engine, person, "Hair Bun", PrimitiveMesh.Sphere, m, new Vector3(0f, 1.76f, -0.12f), new Vector3(0.15f, 0.15f, 0.15f));
                break;
            case Extra.LongHair:
                Piece(engine, person, "Long Hair", PrimitiveMesh.Box, m, new Vector3(0f, 1.5f, -0.13f), new Vector3(0.3f, 0.36f, 0.08f));
                break;
            case Extra.Backpack:
                Piece(engine, person, "Backpack", PrimitiveMesh.Box, m, new Vector3(0f, 1.2f, -0.2f), new Vector3(0.34f, 0.42f, 0.16f));
                break;
            case Extra.None:
            default:
                break;
        }
    }

    private static void Piece(Engine engine, Transform person, string name, PrimitiveMesh mesh, Material m, Vector3 at, Vector3 size)
    {
        var piece = engine.Create(name, person);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = size;
        piece.AddComponent(new MeshRenderer(mesh, m));
    }
}
