using System.Runtime.CompilerServices;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;

namespace Busway.Game.Settings;

/// <summary>
/// What the graphics quality level changes in the drawing: shadow blobs under objects, how far the
/// cameras see, and how many particles a burst throws. Applied to every scene as it loads and
/// again whenever the level changes.
/// </summary>
public sealed class GraphicsQuality
{
    /// <summary>The level the main menu picks on a machine with at least this much memory.</summary>
    public const int HighMemoryMegabytes = 4000;

    private readonly Engine _engine;
    private readonly ConditionalWeakTable<ParticleBurst, StrongBox<int>> _baseCounts = [];
    private readonly ConditionalWeakTable<Camera, StrongBox<float>> _baseFar = [];
    private int _applied = -1;

    public GraphicsQuality(Engine engine)
    {
        _engine = engine;
        engine.Scenes.SceneLoaded += (_, _) => Apply();
    }

    /// <summary>3 when the device has at least 4000 MB of system memory, otherwise 2.</summary>
    public static int ForMemory(int megabytes) => megabytes >= HighMemoryMegabytes ? 3 : 2;

    /// <summary>Shadow blob strength at a level (0 turns them off).</summary>
    public static float ShadowStrength(int level) => level switch
    {
        <= 0 => 0f,
        1 => 0.2f,
        2 => 0.3f,
        _ => 0.35f,
    };

    /// <summary>The share of a camera's far distance drawn at a level.</summary>
    public static float DrawDistanceFactor(int level) => level switch
    {
        <= 0 => 0.35f,
        1 => 0.5f,
        2 => 0.75f,
        _ => 1f,
    };

    /// <summary>The share of a burst's particles thrown at a level.</summary>
    public static float ParticleFactor(int level) => level switch
    {
        <= 0 => 0.25f,
        1 => 0.5f,
        2 => 0.75f,
        _ => 1f,
    };

    /// <summary>Sets the device's level and applies it to what is loaded.</summary>
    public void SetLevel(int level)
    {
        _engine.Device.QualityLevel = level;
        _applied = -1;
        Apply();
    }

    /// <summary>Applies the device's current level to the render settings, cameras and bursts of the loaded scenes.</summary>
    public void Apply()
    {
        var level = _engine.Device.QualityLevel;
        _engine.Render.ShadowStrength = ShadowStrength(level);
        foreach (var cam in _engine.FindObjectsOfType<Camera>(includeInactive: true))
        {
            var far = _baseFar.GetValue(cam, c => new StrongBox<float>(c.FarClip));
            cam.FarClip = MathF.Max(cam.NearClip + 1f, far.Value * DrawDistanceFactor(level));
        }

        foreach (var burst in _engine.FindObjectsOfType<ParticleBurst>(includeInactive: true))
        {
            var count = _baseCounts.GetValue(burst, b => new StrongBox<int>(b.Count));
            burst.Count = Math.Max(1, (int)MathF.Round(count.Value * ParticleFactor(level)));
        }

        _applied = level;
    }

    /// <summary>The level last applied (-1 before the first).</summary>
    public int Applied => _applied;

    /// <summary>The quality service of this engine (the settings feature installs it).</summary>
    public static GraphicsQuality Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<GraphicsQuality>();
    }

}
