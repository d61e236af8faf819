using Busway.Platform.Storage;

namespace Busway.Game.Progress;

/// <summary>The two rules every screen shares about what the player has: which buses are owned and which levels can be played.</summary>
public static class Ownership
{
    /// <summary>Bus 0 is always owned; bus n &gt; 0 when its lock key reads exactly 1.</summary>
    public static bool IsVehicleOwned(SettingsStore store, int index)
    {
        ArgumentNullException.ThrowIfNull(store);
        return index == 0 || store.GetInt(ProgressKeys.VehicleLock(index)) == 1;
    }

    /// <summary>Level i can be played when i ≤ "Unlockedlevels".</summary>
    public static bool IsLevelPlayable(int level, int unlocked) => level <= unlocked;

    /// <summary>Level i shows as completed when i &lt; "Unlockedlevels".</summary>
    public static bool IsLevelCompleted(int level, int unlocked) => level < unlocked;

    /// <summary>
    /// The first-run grant shared by the main menu and the garage: whichever starts first sets
    /// "coins" to 100 (replacing any value) and then "oneTIme" to 1.
    /// </summary>
    public static void GrantFirstRunCoins(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.GetInt(ProgressKeys.oneTIme) == 0)
        {
            store.SetInt(ProgressKeys.coins, 100);
            store.SetInt(ProgressKeys.oneTIme, 1);
        }
    }
}
