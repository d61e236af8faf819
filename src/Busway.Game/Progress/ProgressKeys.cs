using System.Globalization;
using Busway.Platform.Storage;

namespace Busway.Game.Progress;

/// <summary>
/// Every key the game keeps in the settings store, letter for letter. Screens read and write the
/// store directly with these; nothing caches a stored value. Three keys are flushed at once after
/// each write ("Controls", "hasGameStartedBefore", "lastSceneIndex"); the rest wait for the
/// store's own flushing.
/// </summary>
public static class ProgressKeys
{
    /// <summary>Coin balance (int, 0 when absent).</summary>
    public const string coins = "coins";

    /// <summary>1 once the first-run grant of 100 coins has been made (int).</summary>
    public const string oneTIme = "oneTIme";

    /// <summary>Index of the bus last confirmed with the garage's select button (int).</summary>
    public const string currentVehicle = "currentVehicle";

    /// <summary>Number of driving levels completed in order (int).</summary>
    public const string Unlockedlevels = "Unlockedlevels";

    /// <summary>Text of the profile's first name entry when it was saved (string).</summary>
    public const string Playername = "Playername";

    /// <summary>Text of the profile's second name entry when it was saved (string).</summary>
    public const string cCompanyname = "cCompanyname";

    /// <summary>Index of the saved company logo (int).</summary>
    public const string COMPANYLOGO = "COMPANYLOGO";

    /// <summary>Index of the saved driver picture (int).</summary>
    public const string DRIVERIMAGE = "DRIVERIMAGE";

    /// <summary>The driver's age as the age slider's label showed it (string).</summary>
    public const string AGE = "AGE";

    /// <summary>Music volume (float); only meaningful when <see cref="Music00"/> reads 1.0.</summary>
    public const string Music = "Music";

    /// <summary>1.0 once <see cref="Music"/> has been written (float).</summary>
    public const string Music00 = "Music00";

    /// <summary>Sound-effect volume (float); only meaningful when <see cref="Sound00"/> reads 1.0.</summary>
    public const string Sound = "Sound";

    /// <summary>1.0 once <see cref="Sound"/> has been written (float).</summary>
    public const string Sound00 = "Sound00";

    /// <summary>1 once the first-run notice has been accepted (int).</summary>
    public const string permission = "permission";

    /// <summary>Last in-mission control toggle: 1 steering wheel, 0 touch buttons (int, never read; flushed at once).</summary>
    public const string Controls = "Controls";

    /// <summary>1 once the puzzle's timer introduction has been shown (int).</summary>
    public const string TimerShown = "TimerShown";

    /// <summary>1 once the puzzle's scene manager made its first scene choice (int, read with 0; flushed at once).</summary>
    public const string hasGameStartedBefore = "hasGameStartedBefore";

    /// <summary>Build index of the last puzzle scene (int, read with 1; flushed at once).</summary>
    public const string lastSceneIndex = "lastSceneIndex";

    /// <summary>Suffix of the per-bus lock keys.</summary>
    public const string VehicleLockSuffix = "_vehicleLock";

    /// <summary>The lock key of bus <paramref name="index"/>: its index in decimal followed by "_vehicleLock" (3_vehicleLock).</summary>
    public static string VehicleLock(int index) => index.ToString(CultureInfo.InvariantCulture) + VehicleLockSuffix;

    /// <summary>True for the keys whose writes are flushed to disk at once.</summary>
    public static bool FlushedAtOnce(string key) => key is Controls or hasGameStartedBefore or lastSceneIndex;

    /// <summary>Writes an int and, for the keys that need it, flushes the store at once.</summary>
    public static void WriteInt(SettingsStore store, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, value);
        if (FlushedAtOnce(key))
        {
            store.Flush();
        }
    }
}
