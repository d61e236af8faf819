using System.Globalization;
using Busway.Game.Common;
using Busway.Game.Vehicles;
using Busway.Platform.Storage;

namespace Busway.Game.Progress;

/// <summary>
/// Looks at every key the game keeps once, when a run starts, before any screen reads one. A
/// value of the wrong kind (a text where the coins go) or outside what its key means (negative
/// coins, a bus or picture that is not in its list, a volume that is not a number) is damage of
/// that key alone: it takes its default or the nearest value that is valid, the store writes one
/// error line naming the key and what it held, and keeps the file as it was beside it. Without
/// this the screens would read such a value as 0 without a word, or act on it (an
/// "Unlockedlevels" of −5 locks every level).
/// </summary>
public static class StoredProgressCheck
{
    /// <summary>The volume a damaged "Music" or "Sound" takes: where the sliders of a fresh start stand.</summary>
    public const float VolumeDefault = 0.8f;

    public static void Run(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Whole(store, ProgressKeys.coins, 0, int.MaxValue, "coins cannot be below 0");
        Whole(store, ProgressKeys.Unlockedlevels, 0, int.MaxValue, "the number of levels completed cannot be below 0");
        Index(store, ProgressKeys.currentVehicle, BusCatalogue.Buses.Count, "buses");
        Index(store, ProgressKeys.DRIVERIMAGE, DriverPictures.Count, "driver pictures");
        Index(store, ProgressKeys.COMPANYLOGO, CompanyLogos.Count, "company logos");
        foreach (var key in new[] { ProgressKeys.oneTIme, ProgressKeys.permission, ProgressKeys.Controls, ProgressKeys.TimerShown, ProgressKeys.hasGameStartedBefore })
        {
            Whole(store, key, int.MinValue, int.MaxValue, null);
        }

        Whole(store, ProgressKeys.lastSceneIndex, int.MinValue, int.MaxValue, null, fallback: 1);
        foreach (var (key, _) in store.Snapshot())
        {
            if (key.EndsWith(ProgressKeys.VehicleLockSuffix, StringComparison.Ordinal))
            {
                Whole(store, key, int.MinValue, int.MaxValue, null);
            }
            else if (key.EndsWith(LevelStars.KeySuffix, StringComparison.Ordinal))
            {
                Stars(store, key);
            }
        }

        Volume(store, ProgressKeys.Music);
        Volume(store, ProgressKeys.Sound);
        Marker(store, ProgressKeys.Music00);
        Marker(store, ProgressKeys.Sound00);
        foreach (var key in new[] { ProgressKeys.Playername, ProgressKeys.cCompanyname, ProgressKeys.AGE })
        {
            Text(store, key);
        }
    }

    private static void Index(SettingsStore store, string key, int count, string list) =>
        Whole(store, key, 0, Math.Max(0, count - 1), $"there are {count} {list}, numbered 0 to {count - 1}");

    /// <summary>
    /// An int key: a float is rounded (and held to the int range), a text takes the default; a
    /// whole number outside [min, max] takes the default too, as the screens already treat an
    /// index beyond their lists (the garage shows bus 0, the menu picture 0).
    /// </summary>
    private static void Whole(SettingsStore store, string key, int min, int max, string? range, int fallback = 0)
    {
        switch (store.GetStored(key))
        {
            case null:
                return;
            case int i when i >= min && i <= max:
                return;
            case int:
                store.ReplaceDamaged(key, fallback, range ?? "out of range");
                return;
            case float f when float.IsFinite(f):
                var rounded = (int)Math.Clamp(Math.Round((double)f, MidpointRounding.AwayFromZero), int.MinValue, int.MaxValue);
                store.ReplaceDamaged(key, rounded >= min && rounded <= max ? rounded : fallback, "a float where a whole number belongs");
                return;
            case float:
                store.ReplaceDamaged(key, fallback, "a float that is not a number where a whole number belongs");
                return;
            default:
                store.ReplaceDamaged(key, fallback, "a text where a whole number belongs");
                return;
        }
    }

    /// <summary>
    /// A level's best stars: a whole number from 0 to 3. Anything else is read as no stars (a
    /// half-written or hand-edited figure is not a result earned), so replaying the level earns them anew.
    /// </summary>
    private static void Stars(SettingsStore store, string key)
    {
        var why = store.GetStored(key) switch
        {
            null => null,
            int i when i is >= 0 and <= LevelStars.Most => null,
            int => $"a level's best stars are a whole number from 0 to {LevelStars.Most}",
            float => "a float where a level's best stars (a whole number) belong",
            _ => "a text where a level's best stars (a whole number) belong",
        };
        if (why is not null)
        {
            store.ReplaceDamaged(key, 0, why);
        }
    }

    /// <summary>A volume: a number from 0 to 1. Infinities take the nearer end; what is no number takes the sliders' start.</summary>
    private static void Volume(SettingsStore store, string key)
    {
        switch (store.GetStored(key))
        {
            case null:
                return;
            case float f when f is >= 0f and <= 1f:
                return;
            case float f when float.IsNaN(f):
                store.ReplaceDamaged(key, VolumeDefault, "a volume must be a number from 0 to 1");
                return;
            case float f:
                store.ReplaceDamaged(key, Math.Clamp(f, 0f, 1f), "a volume must be a number from 0 to 1");
                return;
            case int i:
                store.ReplaceDamaged(key, Math.Clamp(i, 0f, 1f), "a whole number where a float belongs");
                return;
            default:
                store.ReplaceDamaged(key, VolumeDefault, "a text where a float belongs");
                return;
        }
    }

    /// <summary>"Music00" and "Sound00": any finite float; 1.0 says a volume is stored.</summary>
    private static void Marker(SettingsStore store, string key)
    {
        switch (store.GetStored(key))
        {
            case null:
                return;
            case float f when float.IsFinite(f):
                return;
            case float:
                store.ReplaceDamaged(key, 0f, "a float that is not a finite number");
                return;
            case int i:
                store.ReplaceDamaged(key, (float)i, "a whole number where a float belongs");
                return;
            default:
                store.ReplaceDamaged(key, 0f, "a text where a float belongs");
                return;
        }
    }

    /// <summary>A text key holding a number keeps the number's text.</summary>
    private static void Text(SettingsStore store, string key)
    {
        switch (store.GetStored(key))
        {
            case int i:
                store.ReplaceDamaged(key, i.ToString(CultureInfo.InvariantCulture), "a number where a text belongs");
                return;
            case float f:
                store.ReplaceDamaged(key, f.ToString(CultureInfo.InvariantCulture), "a number where a text belongs");
                return;
            default:
                return;
        }
    }
}
