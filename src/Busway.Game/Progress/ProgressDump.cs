using System.Text.Json.Nodes;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Game.Progress;

/// <summary>
/// The "progress" section of the state dump (one per engine, in <c>engine.Services</c>): what the
/// player has (coins, levels, buses), the profile, the volumes, the cross-scene statics and where
/// the menus are. Progress fills in the stored values it keeps; every other field belongs to the
/// feature that owns it (the garage's buses, the profile's picks, the chosen level, the mission
/// number, the screen flow), which adds it with <see cref="Add"/> when it installs.
/// </summary>
public sealed class ProgressDump
{
    public const string Section = "progress";

    // The fields in the order the section has always listed them; a field not named here follows them.
    private static readonly string[] Order =
    [
        "coins", "unlockedLevels", "currentVehicle", "ownedBuses", "permission", "profile", "volumes",
        "levelNO", "vehicleNo", "messionNum", "screen", "focused", "qualityLevel",
    ];

    private readonly Dictionary<string, Func<JsonNode?>> _fields = new(StringComparer.Ordinal);
    private readonly List<string> _added = [];

    public ProgressDump(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        Add("coins", () => store.GetInt(ProgressKeys.coins));
        Add("unlockedLevels", () => store.GetInt(ProgressKeys.Unlockedlevels));
        Add("currentVehicle", () => store.GetInt(ProgressKeys.currentVehicle));
        Add("permission", () => store.GetInt(ProgressKeys.permission));
        Add("volumes", () => new JsonObject
        {
            ["Music"] = store.GetFloat(ProgressKeys.Music),
            ["Music00"] = store.GetFloat(ProgressKeys.Music00),
            ["Sound"] = store.GetFloat(ProgressKeys.Sound),
            ["Sound00"] = store.GetFloat(ProgressKeys.Sound00),
            ["musicApplied"] = engine.Sound.GetGroupVolume(SoundSystem.MusicGroup),
            ["soundApplied"] = engine.Sound.GetGroupVolume(SoundSystem.EffectsGroup),
        });

        // Without the driving mode there is no mission yet.
        Add("messionNum", static () => 0);
        Add("qualityLevel", () => engine.Device.QualityLevel);
    }

    /// <summary>Adds (or replaces) the field <paramref name="name"/>, read each time the section is built.</summary>
    public void Add(string name, Func<JsonNode?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        if (_fields.TryAdd(name, read))
        {
            _added.Add(name);
        }
        else
        {
            _fields[name] = read;
        }
    }

    /// <summary>The field <paramref name="name"/> as the section would show it now (null when no feature added it).</summary>
    public JsonNode? Read(string name) => _fields.TryGetValue(name, out var read) ? read() : null;

    public JsonObject Build()
    {
        var section = new JsonObject();
        foreach (var name in Order.Where(_fields.ContainsKey).Concat(_added.Where(n => !Order.Contains(n))))
        {
            section[name] = _fields[name]();
        }

        return section;
    }

    /// <summary>The section of this engine; the progress feature installs it before any feature adds a field.</summary>
    public static ProgressDump Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<ProgressDump>();
    }
}
