namespace Busway.Platform.Storage;

/// <summary>
/// One key of the settings file whose value could not be taken as written. The rest of the file
/// is sound, so only this key pays: it takes <see cref="Replacement"/> (the nearest value the key
/// can hold) or, when there is none, is left out and reads as its default.
/// </summary>
/// <param name="Key">The key, as in the file.</param>
/// <param name="Shown">The key's value as written in the file (cut to a readable length).</param>
/// <param name="Why">What is wrong with it, for a person.</param>
/// <param name="Replacement">What the key holds instead; null when it is left out.</param>
internal readonly record struct SettingDamage(string Key, string Shown, string Why, SettingValue? Replacement);
