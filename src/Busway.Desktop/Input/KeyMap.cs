using Busway.Platform.Input;
using Raylib_cs;

namespace Busway.Desktop.Input;

/// <summary>Which raylib keys stand for each of the game's keys (the keypad doubles the main block).</summary>
internal static class KeyMap
{
    private static readonly (string Ours, KeyboardKey Theirs)[] Renamed =
    [
        ("D0", KeyboardKey.Zero), ("D1", KeyboardKey.One), ("D2", KeyboardKey.Two), ("D3", KeyboardKey.Three),
        ("D4", KeyboardKey.Four), ("D5", KeyboardKey.Five), ("D6", KeyboardKey.Six), ("D7", KeyboardKey.Seven),
        ("D8", KeyboardKey.Eight), ("D9", KeyboardKey.Nine),
    ];

    private static readonly (Key Ours, KeyboardKey Theirs)[] Keypad =
    [
        (Key.Enter, KeyboardKey.KpEnter), (Key.Minus, KeyboardKey.KpSubtract), (Key.Equal, KeyboardKey.KpEqual),
        (Key.Period, KeyboardKey.KpDecimal), (Key.Slash, KeyboardKey.KpDivide),
        (Key.D0, KeyboardKey.Kp0), (Key.D1, KeyboardKey.Kp1), (Key.D2, KeyboardKey.Kp2), (Key.D3, KeyboardKey.Kp3),
        (Key.D4, KeyboardKey.Kp4), (Key.D5, KeyboardKey.Kp5), (Key.D6, KeyboardKey.Kp6), (Key.D7, KeyboardKey.Kp7),
        (Key.D8, KeyboardKey.Kp8), (Key.D9, KeyboardKey.Kp9),
    ];

    /// <summary>Every game key with the raylib keys that press it; keys with no raylib twin are left out.</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey[] Raylib)> Table { get; } = Build();

    /// <summary>Raylib key code → game key, for the queue of keys pressed since the last frame.</summary>
    public static IReadOnlyDictionary<int, Key> ByCode { get; } = Table
        .SelectMany(e => e.Raylib.Select(r => (Code: (int)r, e.Key)))
        .ToDictionary(e => e.Code, e => e.Key);

    private static (Key, KeyboardKey[])[] Build()
    {
        var list = new List<(Key, KeyboardKey[])>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            var name = key.ToString();
            var renamed = Array.Find(Renamed, r => r.Ours == name);
            var raylib = new List<KeyboardKey>();
            if (renamed.Ours is not null)
            {
                raylib.Add(renamed.Theirs);
            }
            else if (Enum.TryParse<KeyboardKey>(name, out var same))
            {
                raylib.Add(same);
            }

            raylib.AddRange(Keypad.Where(k => k.Ours == key).Select(k => k.Theirs));
            if (raylib.Count > 0)
            {
                list.Add((key, raylib.ToArray()));
            }
        }

        return list.ToArray();
    }
}
