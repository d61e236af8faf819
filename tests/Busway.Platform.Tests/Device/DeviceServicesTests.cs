/*
 * Pins down what the headless and desktop device services report: clamped quality levels, vibrate
 * and quit events, identity strings and system memory. Each service gets its own Log, so the tests
 * can count exactly the lines their own calls produced. The memory parser is given a temporary
 * file instead of the machine's real figures.
 */
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Tests.Device;

public sealed class DeviceServicesTests
{
    [Theory]
    [InlineData(2, 2, "Medium")]
    [InlineData(3, 3, "High")]
    [InlineData(0, 0, "Very Low")]
    [InlineData(-3, 0, "Very Low")]
    [InlineData(99, 5, "Ultra")]
    public void Quality_level_is_clamped_to_the_known_levels_and_logged(int asked, int expected, string name)
    {
        var log = new Log();
        var device = new HeadlessDeviceServices(log, "1.0", "p");

        device.QualityLevel = asked;

        Assert.Equal(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], device.QualityNames);
        Assert.Equal(expected, device.QualityLevel);
        // One assignment writes one line, even when the value had to be clamped.
        var line = Assert.Single(log.Lines);
        Assert.Contains($"{name} ({expected})", line.Text);
        // The extra wording must appear only when clamping changed the value: asking for 99 logs
        // "99 is outside", asking for 3 does not.
        Assert.Equal(asked != expected, line.Text.Contains(asked.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside", StringComparison.Ordinal));
    }

    [Fact]
    public void Vibrate_and_quit_log_and_raise_their_events()
    {
        var log = new Log();
        var device = new DesktopDeviceServices(log, "2.3.4", "com.busway.citybus");
        var vibrations = 0;
        var quits = 0;
        device.Vibrated += () => vibrations++;
        device.QuitRequested += () => quits++;

        device.Vibrate();
        device.Vibrate();
        device.Quit();

        Assert.Equal((2, 1), (vibrations, quits));
        // Two vibrations and one quit make three lines in call order, so index 2 is the quit.
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("vibrate", log.Lines[0].Text);
        Assert.Contains("quit", log.Lines[2].Text);
        Assert.Equal(("2.3.4", "com.busway.citybus"), (device.Version, device.PackageId));
    }

    [Fact]
    public void System_memory_comes_from_meminfo_total()
    {
        var file = Path.GetTempFileName();
        try
        {
            // MemTotal is deliberately not the first entry, so a reader that took the first number
            // would return 1000000. The expected result is the kB figure, unconverted.
            File.WriteAllText(file, "MemFree:         1000000 kB\nMemTotal:       16305920 kB\nSwapTotal:       2097148 kB\n");
            Assert.Equal(16305920, SystemMemory.ReadProcMeminfo(file));
            // A value that is not a number and a file that does not exist both give null, not an
            // exception.
            File.WriteAllText(file, "MemTotal: lots\n");
            Assert.Null(SystemMemory.ReadProcMeminfo(file));
            Assert.Null(SystemMemory.ReadProcMeminfo(file + ".absent"));
        }
        finally
        {
            File.Delete(file);
        }

        Assert.True(new HeadlessDeviceServices(new Log(), "1", "p").SystemMemoryMegabytes > 0);
    }
}
