using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Controllers;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Look;

/// <summary>
/// A badge that shows a colour's symbol (triangle, circle, square, diamond, star, heart: plain shapes, none of
/// them a button's icon), so passengers and buses can be told
/// apart without telling colours apart. It turns to face the camera. Players switch the symbols
/// off and on with the toggle on the level's screen; the choice is stored under <see cref="SettingKey"/>.
/// </summary>
public sealed class ColorSymbol : Behaviour
{
    /// <summary>Settings-store key (int): 1 shows the symbols (the default), 0 hides them.</summary>
    public const string SettingKey = "ColorSymbols";

    private readonly Material _disc = new("Symbol Disc", new Color(0.1f, 0.11f, 0.14f)) { Emission = 0.15f };
    private readonly Material _mark = new("Symbol Mark", new Color(1f, 1f, 1f)) { Emission = 0.55f };

    private readonly List<SceneObject> _parts = [];
    private ColorType? _shown;
    private bool _visible = true;

    /// <summary>The colour holder whose colour is shown (a passenger's or a bus's).</summary>
    public CharacterAi? Source { get; set; }

    /// <summary>Size of the badge in its parent's units.</summary>
    public float Size { get; set; } = 1f;

    public ColorType? ShownColor => _shown;

    public bool IsShown => _visible && _parts.Count > 0 && _parts[0].ActiveSelf;

    /// <summary>The stored choice (symbols are on unless the player switched them off).</summary>
    public static bool SymbolsOn(Engine engine) => engine.Store.GetInt(SettingKey, 1) != 0;

    /// <summary>Stores the player's choice and applies it to every badge at once.</summary>
    public static void SetSymbolsOn(Engine engine, bool on)
    {
        engine.Store.SetInt(SettingKey, on ? 1 : 0);
        foreach (var symbol in engine.FindObjectsOfType<ColorSymbol>())
        {
            symbol.SetVisible(on);
        }
    }

    /// <summary>The UI icon that matches a colour's symbol (for the bus queue on screen).</summary>
    public static string? IconFor(ColorType colorType) => colorType switch
    {
        ColorType.Red => "icon:triangle",
        ColorType.Blue => "circle",
        ColorType.Yellow => null,
        ColorType.Green => "icon:diamond",
        ColorType.Purple => "icon:star",
        _ => "icon:heart",
    };

    protected override void OnStart() => _visible = SymbolsOn(Engine);

    protected override void OnUpdate()
    {
        var source = Source;
        if (source is null || source.IsDestroyed)
        {
            return;
        }

        if (_shown != source.ColorType)
        {
            Rebuild(source.ColorType);
        }

        // A seated passenger's colour is the bus's; its badge would only crowd the bus's own.
        var want = _visible && !source.IsSeated;
        if (_parts.Count > 0 && _parts[0].ActiveSelf != want)
        {
            foreach (var p in _parts)
            {
                p.SetActive(want);
            }
        }
    }

    protected override void OnLateUpdate()
    {
        if (Engine.Cameras.Main is { } camera)
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }

    private void SetVisible(bool on) => _visible = on;

    private void Rebuild(ColorType colorType)
    {
        foreach (var p in _parts)
        {
            Engine.DestroyImmediate(p);
        }

        _parts.Clear();
        _shown = colorType;
        var s = Size;

        // The disc faces the camera: a cylinder laid along the view axis.
        Part("Disc", PrimitiveMesh.Cylinder, _disc, Vector3.Zero, new Vector3(0.66f, 0.05f, 0.66f) * s, 90f, 0f);
        const float z = -0.05f;
        switch (colorType)
        {
            case ColorType.Red:
                Part("Triangle", PrimitiveMesh.Cone, _mark, new Vector3(0f, 0.02f, z) * s, new Vector3(0.38f, 0.34f, 0.05f) * s, 0f, 0f);
                break;
            case ColorType.Blue:
                Part("Circle", PrimitiveMesh.Sphere, _mark, new Vector3(0f, 0f, z) * s, new Vector3(0.34f, 0.34f, 0.05f) * s, 0f, 0f);
                break;
            case ColorType.Yellow:
                Part("Square", PrimitiveMesh.Box, _mark, new Vector3(0f, 0f, z) * s, new Vector3(0.3f, 0.3f, 0.05f) * s, 0f, 0f);
                break;
            case ColorType.Green:
                Part("Diamond", PrimitiveMesh.Box, _mark, new Vector3(0f, 0f, z) * s, new Vector3(0.27f, 0.27f, 0.05f) * s, 0f, 45f);
                break;
            case ColorType.Purple:
                // A six-pointed star: a triangle up over a triangle down.
                Part("Star Up", PrimitiveMesh.Cone, _mark, new Vector3(0f, 0.02f, z) * s, new Vector3(0.4f, 0.3f, 0.05f) * s, 0f, 0f);
                Part("Star Down", PrimitiveMesh.Cone, _mark, new Vector3(0f, -0.02f, z) * s, new Vector3(0.4f, 0.3f, 0.05f) * s, 0f, 180f);
                break;
            default:
                Part("Heart L", PrimitiveMesh.Sphere, _mark, new Vector3(-0.065f, 0.045f, z) * s, new Vector3(0.17f, 0.17f, 0.05f) * s, 0f, 0f);
                Part("Heart R", PrimitiveMesh.Sphere, _mark, new Vector3(0.065f, 0.045f, z) * s, new Vector3(0.17f, 0.17f, 0.05f) * s, 0f, 0f);
                Part("Heart Tip", PrimitiveMesh.Box, _mark, new Vector3(0f, -0.03f, z) * s, new Vector3(0.175f, 0.175f, 0.05f) * s, 0f, 45f);
                break;
        }

        var want = _visible && Source is not { IsSeated: true };
        foreach (var p in _parts)
        {
            p.SetActive(want);
        }
    }

    private void Part(string name, PrimitiveMesh mesh, Material material, Vector3 position, Vector3 size, float pitch, float roll)
    {
        var o = Engine.Create(name, Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);
        o.Transform.LocalScale = size;
        o.AddComponent(new MeshRenderer(mesh, material));
        _parts.Add(o);
    }
}
