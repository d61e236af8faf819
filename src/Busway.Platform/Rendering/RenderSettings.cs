using Busway.Platform.Mathematics;
namespace Busway.Platform.Rendering;

/// <summary>
/// Scene-wide look (fog, ambient light, sky) and the live drawable components of the engine.
/// Scene builders set the look; renderers, lights, characters and particle bursts register
/// themselves here while they are enabled, so the window never walks the whole hierarchy.
/// </summary>
public sealed class RenderSettings
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<CharacterRenderer> _characters = [];
    private readonly List<Light> _lights = [];
    private readonly List<ParticleBurst> _bursts = [];
    private SkyMode _sky;

    public RenderSettings()
    {
        Prepared = new PreparedScene(this);
    }

    /// <summary>The renderers packed for drawing, kept between frames (see <see cref="SceneDrawList"/>).</summary>
    internal PreparedScene Prepared { get; }

    /// <summary>Exponential-squared fog: visibility is exp(-(density·distance)²). 0 turns fog off.</summary>
    public float FogDensity { get; set; }

    /// <summary>The share of an object's own colour the fog must leave for the object to be drawn at all.</summary>
    public const float FogHiddenShare = 0.01f;

    /// <summary>
    /// How far from the eye the fog leaves less than <see cref="FogHiddenShare"/> of a colour
    /// (about 358 m at the street's density of 0.006, 238 m in the rain's 0.009): what lies beyond
    /// is drawn as the fog colour whatever it is, so the draw list leaves it out. Infinite without fog.
    /// </summary>
    public float FogHideDistance => FogDensity > 0f ? MathF.Sqrt(-MathF.Log(FogHiddenShare)) / FogDensity : float.PositiveInfinity;

    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);

    /// <summary>Ambient light from above (sky side of surfaces).</summary>
    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.68f, 0.78f);

    /// <summary>Ambient light from below (ground side of surfaces).</summary>
    public Color AmbientGroundColor { get; set; } = new(0.36f, 0.33f, 0.3f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The sky gradient; switching it sets <see cref="SkyTopColor"/> and <see cref="SkyHorizonColor"/> to that sky's colours.</summary>
    public SkyMode Sky
    {
        get => _sky;
        set
        {
            _sky = value;
            (SkyTopColor, SkyHorizonColor) = SkyColors(value);
        }
    }

    public Color SkyTopColor { get; set; } = SkyColors(SkyMode.Normal).Top;

    public Color SkyHorizonColor { get; set; } = SkyColors(SkyMode.Normal).Horizon;

    /// <summary>Falling rain drawn over the scene, 0 (none) to 1 (a downpour).</summary>
    public float Rain { get; set; }

    /// <summary>How wet the road is, 0 (dry) to 1: lamps are mirrored in it as streaks of light (see <see cref="LightPools"/>).</summary>
    public float Wetness { get; set; }

    /// <summary>Rain and wipers on the glass when the camera looks out of a cab.</summary>
    public Windscreen Windscreen { get; } = new();

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public float ShadowPlaneHeight { get; set; } = 0.02f;

    /// <summary>Darkness of blob shadows, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.35f;

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<CharacterRenderer> Characters => _characters;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>The brightest live directional light, or null (then only ambient light shows).</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            foreach (var l in _lights)
            {
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity))
                {
                    best = l;
                }
            }

            return best;
        }
    }

    public static (Color Top, Color Horizon) SkyColors(SkyMode mode) => mode switch
    {
        SkyMode.Rainy => (new Color(0.3f, 0.33f, 0.38f), new Color(0.56f, 0.59f, 0.63f)),
        _ => (new Color(0.3f, 0.55f, 0.9f), new Color(0.78f, 0.88f, 0.97f)),
    };

    internal void Register(MeshRenderer r)
    {
        if (r.RenderIndex >= 0)
        {
            return;
        }

        r.RenderIndex = _renderers.Count;
        _renderers.Add(r);
        Prepared.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        var at = r.RenderIndex;
        if (at < 0)
        {
            return;
        }

        // Order among renderers means nothing to drawing, so a swap keeps removal cheap for a city.
        var last = _renderers[^1];
        _renderers[at] = last;
        last.RenderIndex = at;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.RenderIndex = -1;
        Prepared.Remove(r);
    }

    internal void Register(CharacterRenderer r) => AddOnce(_characters, r);

    internal void Unregister(CharacterRenderer r) => _characters.Remove(r);

    internal void Register(Light l) => AddOnce(_lights, l);

    internal void Unregister(Light l) => _lights.Remove(l);

    internal void Register(ParticleBurst b) => AddOnce(_bursts, b);

    internal void Unregister(ParticleBurst b) => _bursts.Remove(b);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
