namespace Busway.Platform.Storage;

/// <summary>
/// The file the store's values were read from, with its bytes as they were read (so a copy kept
/// of a damaged file is exactly what was on disk), and the keys in it that were damage on their own.
/// </summary>
internal sealed record SettingsOrigin(string From, byte[] Original, IReadOnlyList<SettingDamage> DamagedKeys);
