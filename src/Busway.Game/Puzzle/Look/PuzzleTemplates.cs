using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// The level's templates: a cell (a tile that taps hit), a passenger (an animated person with a
/// colour badge, a refusal burst and a puff of smoke for sitting down) and a waiting slot.
/// </summary>
public static class PuzzleTemplates
{
    /// <summary>People are drawn at this scale: about 1.22 units tall, filling their 1.1-unit cells.</summary>
    public const float PassengerScale = 0.72f;

    /// <summary>Seated people keep the smaller size they had, so they fit the little open-top buses.</summary>
    public const float SeatedPassengerScale = 0.45f;

    public const string CellLayerName = "GridPart";

    private static readonly Color[] Skins = [.. PersonPalette.Passengers.Skins];

    private static readonly Color[] Hairs = [.. PersonPalette.Passengers.Hairs];

    private static readonly Color[] Trousers = [.. PersonPalette.Passengers.Trousers];

    /// <summary>The layer the cells' colliders are on (named <see cref="CellLayerName"/>; the first free layer from 8 is taken).</summary>
    public static int CellLayer(Engine engine)
    {
        var layers = engine.Layers();
        var layer = layers.NameToLayer(CellLayerName);
        if (layer >= 0)
        {
            return layer;
        }

        for (var l = 8; l < Layers.Count; l++)
        {
            if (layers.LayerToName(l).Length == 0)
            {
                layers.SetName(l, CellLayerName);
                return l;
            }
        }

        throw new InvalidOperationException("Every layer from 8 to 31 is named; there is none left for the puzzle's cells.");
    }

    public static Template Passenger() => new("Passenger", (engine, parent) =>
    {
        var rnd = engine.Random;
        var root = engine.Create("Passenger", parent);
        root.Transform.LocalScale = new Vector3(PassengerScale);
        root.AddComponent(new CharacterRenderer
        {
            SkinColor = Skins[rnd.Range(0, Skins.Length)],
            HairColor = Hairs[rnd.Range(0, Hairs.Length)],
            PantsColor = Trousers[rnd.Range(0, Trousers.Length)],
        });
        root.AddComponent(new Animator { CycleOffset = rnd.Range(0f, 3f), CrossFadeSeconds = 0.15f });
        var ai = root.AddComponent(new CharacterAi());
        root.AddComponent(new ControllerCharacterVisual());
        root.AddComponent(new PassengerLook());
        root.AddComponent(new PassengerHighlight());

        // The refusal burst comes first: a tap that finds no way out plays the first effect found.
        var refusal = engine.Create("Refusal", root.Transform);
        refusal.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        refusal.AddComponent(new ParticleBurst
        {
            Kind = ParticleKind.Sparks,
            Count = 16,
            Color = new Color(0.15f, 0.15f, 0.18f),
            Speed = 1.8f,
            Size = 0.06f,
            Gravity = 3f,
            Lifetime = 0.55f,
        });

        // Sitting down sparkles in the passenger's colour (set by its look), small enough not to
        // hide the seats filling.
        var smoke = engine.Create("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        ai.SmokeEffect = smoke.AddComponent(new ParticleBurst
        {
            Kind = ParticleKind.Sparks,
            Count = 14,
            Size = 0.06f,
            Speed = 1.5f,
            Gravity = 1.5f,
            Lifetime = 0.6f,
            Color = new Color(1f, 0.95f, 0.6f),
        });

        var badge = engine.Create("Symbol", root.Transform);
        badge.Transform.LocalPosition = new Vector3(0f, 2.25f, 0f);
        badge.AddComponent(new ColorSymbol { Source = ai, Size = 0.95f });
        return root;
    });

    public static Template Cell(ColorDataSO colors, Template passenger, float distance, int layer) => new("GridPart", (engine, parent) =>
    {
        var root = engine.Create("GridPart", parent);
        root.Layer = layer;
        var cell = root.AddComponent(new GridPart { ColorDataSo = colors });
        cell._prefabCharacterAi = passenger;

        // High enough that a tap on a passenger's head still lands in its cell, low enough that the cell
        // in front does not catch taps aimed at this one.
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.3f, 0f), Size = new Vector3(distance * 0.98f, 0.6f, distance * 0.98f) });
        var tile = engine.Create("Tile", root.Transform);
        tile.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        tile.Transform.LocalScale = new Vector3(distance * 0.9f, 0.06f, distance * 0.9f);
        tile.AddComponent(new MeshRenderer(PrimitiveMesh.Box, new Material("Tile", new Color(0.42f, 0.47f, 0.56f)) { OutlineWidth = 0.015f, OutlineColor = new Color(0.22f, 0.25f, 0.31f) }));
        return root;
    });

    public static Template Slot() => new("Bus Line Slot", (engine, parent) =>
    {
        var root = engine.Create("Bus Line Slot", parent);
        var rim = engine.Create("Rim", root.Transform);
        rim.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        rim.Transform.LocalScale = new Vector3(0.82f, 0.02f, 0.82f);
        rim.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, new Material("Slot Rim", new Color(0.98f, 0.78f, 0.2f)) { Emission = 0.1f }));
        var pad = engine.Create("Pad", root.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, -0.04f, 0f);
        pad.Transform.LocalScale = new Vector3(0.64f, 0.02f, 0.64f);
        pad.AddComponent(new MeshRenderer(PrimitiveMesh.Cylinder, new Material("Slot Pad", new Color(0.95f, 0.93f, 0.86f))));
        return root;
    });

    /// <summary>
    /// The look of a feeder: a hatch in the colour it drops on the tile, and at the cell's near
    /// corner a short glass tube capped in that colour. The camera looks down steeply from the
    /// near side, so anything high over a cell shows over the cell beyond it (or the pavement
    /// beyond the top row): the tube is low and at the near edge, and stays inside its own cell
    /// on screen without hiding the passenger in it.
    /// </summary>
    public static void FeederPipe(Engine engine, SceneObject pipe, Color colour)
    {
        var glass = new Material("Chute", new Color(0.75f, 0.88f, 0.95f, 0.45f)) { Emission = 0.1f, OutlineWidth = 0.01f, OutlineColor = new Color(0.22f, 0.25f, 0.31f) };
        Prim(engine, pipe, "Chute", PrimitiveMesh.Cylinder, glass, new Vector3(0.36f, 0.28f, -0.36f), new Vector3(0.18f, 0.56f, 0.18f));
        Prim(engine, pipe, "Mouth", PrimitiveMesh.Sphere, new Material("Chute Mouth", colour) { Emission = 0.35f, OutlineWidth = 0.015f, OutlineColor = Color.White }, new Vector3(0.36f, 0.62f, -0.36f), new Vector3(0.26f, 0.26f, 0.26f));
        Prim(engine, pipe, "Hatch", PrimitiveMesh.Cylinder, new Material("Hatch", colour) { Emission = 0.2f, OutlineWidth = 0.01f, OutlineColor = Color.White }, new Vector3(0f, 0.005f, 0f), new Vector3(0.8f, 0.01f, 0.8f));
    }

    internal static MeshRenderer Prim(Engine engine, SceneObject parent, string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var o = engine.Create(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = size;
        if (yaw != 0f)
        {
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        }

        return o.AddComponent(new MeshRenderer(mesh, material));
    }
}
