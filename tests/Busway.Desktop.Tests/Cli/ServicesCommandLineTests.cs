/*
 * Checks the service options at two levels. Wrong values, the advert cap and the version text are
 * tested inside the test process, which is quick; the start-up chain runs as a child process
 * through Run. Those runs follow a script written by File, which waits for the text "City Bus
 * Driver", dumps the state and quits. Services then reads the last output line as JSON, so the
 * dump has to be the last thing a script prints.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Busway.Desktop.Cli;
using Busway.Desktop.Tests.Window;

namespace Busway.Desktop.Tests.Cli;

/// <summary>The outside services' options: refused when wrong, and the start-up chain as the real executable runs it.</summary>
public sealed class ServicesCommandLineTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-services-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--remote-config", "ftp://example.com/c.json")]
    [InlineData("--ads", "maybe")]
    [InlineData("--ads-fill", "2")]
    [InlineData("--ads-latency", "-1")]
    [InlineData("--ads-cap", "-5")]
    [InlineData("--consent", "sometimes")]
    public void A_wrong_service_option_is_explained_and_exits_2(params string[] args)
    {
        var stderr = new StringWriter();
        // A refusal is a returned code and a message on the given writer, so no process is needed.
        Assert.Equal(2, BuswayCommandLine.Run(args, new StringWriter(), stderr));
        Assert.StartsWith("busway: ", stderr.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, 60.0, 30.0)]
    [InlineData(10.0, 10.0, 10.0)]
    [InlineData(0.0, 0.0, 0.0)]
    public void The_game_ships_with_the_frequency_cap_on_and_ads_cap_sets_it(double? cap, double expectedCap, double expectedQuiet)
    {
        // One switch sets two values: 10 gives a cap of 10 and a start-up quiet of 10, 0 gives 0
        // for both, and leaving it out gives 60 and 30.
        var options = new ServiceSwitches { AdsCap = cap }.ToOptions(_dir);
        Assert.Equal((expectedCap, expectedQuiet), (options.AdFrequencyCap, options.AdStartupQuiet));
    }

    [Fact]
    public void The_shipped_version_is_a_text_the_version_stop_s_number_can_equal()
    {
        // The stop compares the version text with the number's shortest text: "0.1.0" never matched.
        var version = GameLauncher.Version;
        Assert.True(double.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var number), version);
        // Parsing alone is not enough: "0.10" parses, but its number prints as "0.1", so the two
        // texts would differ.
        Assert.Equal(version, number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the call below spells out
    /// System.IO.File.
    /// </summary>
    private string File(string name, params string[] lines)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The caller's arguments follow the common ones. The data folder is the same for each run in a
    /// test, so a second run finds what the first one left there.
    /// </summary>
    private BuswayRun Run(IDictionary<string, string?>? environment, params string[] args) =>
        BuswayRun.Start(["--headless", "--fixed-step", "--scene", "Startup", "--data-dir", Path.Combine(_dir, "data"), "--consent", "not-required", .. args], environment ?? new Dictionary<string, string?>(), Timeout);

    private static JsonObject Services(BuswayRun run) =>
        JsonNode.Parse(run.Output.Trim().Split('\n')[^1])!["services"]!.AsObject();

    [Fact]
    public void The_remote_configuration_comes_from_the_option_else_the_environment()
    {
        // The two files disagree on topbaner_MainMEnu, so its value in the dump tells which file
        // was read.
        var off = File("off.json", """{ "topbaner_MainMEnu": false }""");
        var on = File("on.json", """{ "topbaner_MainMEnu": true, "topbanner_Gmaplay": false }""");
        var script = File("chain.txt", "wait-for \"City Bus Driver\" 20", "dump -", "quit");
        var env = new Dictionary<string, string?> { ["BUSWAY_REMOTE_CONFIG"] = on };

        // The environment still names on.json in this run, so a false flag shows that the option
        // wins.
        var fromOption = Run(env, "--remote-config", off, "--script", script);
        Assert.Equal(0, fromOption.ExitCode);
        // The cast to a nullable bool turns a missing flag into null, which is not equal to false,
        // so an absent flag fails the test.
        Assert.Equal(false, (bool?)Services(fromOption)["remote"]!["flags"]!["topbaner_MainMEnu"]);

        var fromEnvironment = Run(env, "--script", script);
        Assert.Equal(0, fromEnvironment.ExitCode);
        var flags = Services(fromEnvironment)["remote"]!["flags"]!;
        Assert.Equal((true, false), ((bool?)flags["topbaner_MainMEnu"], (bool?)flags["topbanner_Gmaplay"]));
    }

    [Fact]
    public void Offline_the_fetch_fails_and_the_player_still_leaves_the_start_up_scene()
    {
        var script = File("offline.txt", "wait-for \"City Bus Driver\" 20", "dump -", "quit");
        // Reaching exit code 0 needs the wait for "City Bus Driver" to succeed, so the failed
        // fetch did not hold the player in the first scene.
        var run = Run(null, "--offline", "--script", script);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("FetchComplete was unsuccessful", run.Errors, StringComparison.Ordinal);
        Assert.Equal("Failure", (string?)Services(run)["remote"]!["fetchStatus"]);
    }

    [Fact]
    public void A_script_sends_pause_and_resume_and_the_app_open_ad_shows()
    {
        // The order matters: the pause comes after start-up is over, the advert is awaited after
        // the resume, and the dump is taken once Close has had time to act.
        var script = File(
            "resume.txt",
            "wait-for \"City Bus Driver\" 20",
            "app pause",
            "app resume",
            "wait-for \"Welcome back\" 2",
            "wait 2.2",
            "click \"Close\"",
            "wait 0.2",
            "dump -",
            "quit");
        // The cap of 0 also sets the start-up quiet to 0, so neither holds back an advert this
        // soon after the start.
        var run = Run(null, "--ads-fill", "1", "--ads-latency", "0.2", "--ads-cap", "0", "--script", script);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("App open ad full screen content closed.", run.Errors, StringComparison.Ordinal);
        Assert.Equal(false, (bool?)Services(run)["ads"]!["panels"]!["blackScreen"]);
    }
}
