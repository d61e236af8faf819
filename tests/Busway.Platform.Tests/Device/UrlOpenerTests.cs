/*
 * Runs one table of addresses through the desktop and headless services, so both are held to the
 * same rule about what may be opened. The desktop service gets a delegate in place of the real
 * process launcher, and the test inspects the start info it would have used. The headless service
 * records accepted addresses in a list instead. Refusals on either side must return false and
 * leave a single error line, checked by the shared helper at the end.
 */
using System.Diagnostics;
using Busway.Platform.Device;
using Busway.Platform.Diagnostics;

namespace Busway.Platform.Tests.Device;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// Each row pairs an address with whether it must be accepted. The rows cover scheme letter
    /// case, other schemes, relative paths, a missing host, blank text and an embedded line break.
    /// A new row is run against both services.
    /// </summary>
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://example.com/store?id=com.busway.citybus&x=1", true },
        { "http://example.com", true },
        { "HTTPS://Example.com/Path", true },
        // Shell text inside a real address is harmless: it reaches the opener as one argument.
        { "https://example.com/a;rm -rf ~", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "; rm -rf ~", false },
        { "\"; rm -rf / #", false },
        { "https://example.com\nrm -rf ~", false },
        { "www.example.com", false },
        { "/relative/path", false },
        { "relative/page.html", false },
        { "ftp://example.com/file", false },
        { "mailto:someone@example.com", false },
        { "http://", false },
        { "", false },
        { "   ", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Desktop_passes_only_http_and_https_to_the_opener_as_one_argument(string url, bool accepted)
    {
        var log = new Log();
        var started = new List<ProcessStartInfo>();
        // Stands in for starting a process: it keeps the start info and reports success, so no
        // browser opens during the test.
        var device = new DesktopDeviceServices(log, "1.0", "com.busway.citybus", psi =>
        {
            started.Add(psi);
            return true;
        });

        Assert.Equal(accepted, device.OpenUrl(url));

        if (accepted)
        {
            var psi = Assert.Single(started);
            Assert.Equal(DesktopDeviceServices.SystemOpener, psi.FileName);
            Assert.False(psi.UseShellExecute);
            Assert.Equal([url], psi.ArgumentList);
            // .NET refuses to start a process that has both Arguments and ArgumentList filled, so
            // this one must stay empty.
            Assert.Empty(psi.Arguments);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        else
        {
            Assert.Empty(started);
            AssertRefusalLogged(log, url);
        }
    }

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Headless_applies_the_same_checks_and_records_what_it_would_open(string url, bool accepted)
    {
        var log = new Log();
        var device = new HeadlessDeviceServices(log, "1.0", "com.busway.citybus");

        Assert.Equal(accepted, device.OpenUrl(url));

        if (accepted)
        {
            Assert.Equal([url], device.OpenedUrls);
            // The headless service opens nothing, so the "would open" line and OpenedUrls are the
            // evidence of an accepted call.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Info && l.Text.Contains("would open", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(device.OpenedUrls);
            AssertRefusalLogged(log, url);
        }
    }

    [Fact]
    public void A_missing_opener_is_an_error_line_not_an_exception()
    {
        var log = new Log();
        // Process.Start throws this exception type when the program cannot be found. OpenUrl must
        // turn it into a false result and one error line that keeps the system's message.
        var device = new DesktopDeviceServices(log, "1.0", "p", _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(device.OpenUrl("https://example.com"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("'https://example.com'", line.Text);
        Assert.Contains("No such file", line.Text);
    }

    private static void AssertRefusalLogged(Log log, string url)
    {
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused", line.Text);
        // The address is named, with control characters escaped so it cannot forge log lines.
        Assert.Contains($"'{url.Replace("\n", "\\u000a", StringComparison.Ordinal)}'", line.Text);
        Assert.DoesNotContain('\n', line.Text);
    }
}
