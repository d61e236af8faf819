/*
 * Checks that the tables between the game's keys, pad buttons and axes and raylib's codes are
 * complete and unambiguous, and that raw trigger readings are scaled correctly.
 */
using Busway.Desktop.Input;
using Busway.Platform.Input;
using static Busway.Platform.Input.InputActions;

namespace Busway.Desktop.Tests.Input;

public class DeviceMapTests
{
    [Fact]
    public void Every_game_key_and_gamepad_control_has_a_device_twin_and_no_device_key_means_two_things()
    {
        // The comparison includes order: the table must list each key except None once, in enum
        // order.
        var mapped = KeyMap.Table.Select(e => e.Key).ToList();
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None), mapped);

        // ByCode is built as a dictionary; a raylib key claimed twice would have thrown here.
        Assert.Equal(KeyMap.Table.Sum(e => e.Raylib.Length), KeyMap.ByCode.Count);
        // One game key may have several device keys, so codes are summed per entry above.
        Assert.Equal(Key.Enter, KeyMap.ByCode[(int)Raylib_cs.KeyboardKey.KpEnter]);

        Assert.Equal(Enum.GetValues<PadButton>(), PadMap.Buttons.Select(b => b.Ours).Order());
        Assert.Equal(PadMap.Buttons.Count, PadMap.Buttons.Select(b => b.Raylib).Distinct().Count());
        Assert.Equal(Enum.GetValues<PadAxis>(), PadMap.Axes.Select(a => a.Ours).Order());
    }

    /// <summary>
    /// A raw range of -1 to 1 becomes 0 to 1 by (raw + 1) / 2, so -0.95 gives 0.025. That reading
    /// also counts as rest, so rest need not be exactly -1.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, false)] // some pads report 0 before the first event: not a half-press
    [InlineData(-1f, false, 0f, true)]
    [InlineData(0f, true, 0.5f, true)]
    [InlineData(1f, true, 1f, true)]
    [InlineData(-0.95f, false, 0.025f, true)]
    public void Triggers_run_from_zero_at_rest_and_read_zero_until_first_seen_at_rest(float raw, bool seenBefore, float expected, bool seenAfter)
    {
        var seen = seenBefore;
        Assert.Equal(expected, PadMap.Trigger(raw, ref seen), 4);
        Assert.Equal(seenAfter, seen);
    }
}
