/*
 * Declares the command-line options for remote config, ads, offline mode and consent, checks their
 * values while parsing and turns them into a ServiceSwitches record. Create builds the set, AddTo
 * registers it on the root command, and Read looks the values up after parsing. AddTo and Read
 * must be called on the same instance, because a value is found through the option object that was
 * registered. Bad input becomes a parse error on the result, not an exception from here.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Busway.Platform.Services;
using Busway.Platform.Services.RemoteConfig;

namespace Busway.Desktop.Cli;

/// <summary>The command-line options of the outside services, kept apart from the others.</summary>
internal sealed class ServiceOptionsCli
{
    private readonly Option<string?> _remoteConfig = new("--remote-config")
    {
        Description = $"Fetch the remote configuration from an http(s) address or a JSON file (default: ${ServicesOptions.RemoteConfigVariable}, else the bundled one)",
        HelpName = "URL|FILE",
        CustomParser = ParseSource,
    };

    private readonly Option<string?> _ads = new("--ads") { Description = "Serve ads (on) or fill no request (off); default on", HelpName = "on|off" };
    private readonly Option<double?> _fill = new("--ads-fill") { Description = "Share of ad requests that get an ad, 0 to 1", HelpName = "0..1", CustomParser = ParseFill };
    private readonly Option<double?> _latency = new("--ads-latency") { Description = "Typical seconds an ad load takes", HelpName = "SECONDS", CustomParser = ParseLatency };
    /// <summary>
    /// Zero and absent differ here: 0 reaches ServiceSwitches.ToOptions as a real cap and also
    /// brings the start-up quiet time to 0 through its Math.Min, while null selects the shipped
    /// cap.
    /// </summary>
    private readonly Option<double?> _cap = new("--ads-cap")
    {
        Description = $"No full-screen ad within SECONDS of the last one closing, nor in the first {ServicesOptions.ShippedAdStartupQuiet:0} s after start-up (or SECONDS, if fewer); 0 turns the cap off (default {ServicesOptions.ShippedAdFrequencyCap:0})",
        HelpName = "SECONDS",
        CustomParser = ParseCap,
    };

    private readonly Option<bool> _offline = new("--offline") { Description = "Act as if the internet were not reachable (remote fetch and ad loads fail)" };
    private readonly Option<string?> _consent = new("--consent") { Description = "Answer consent as: required, not-required or error (default: as stored)", HelpName = "MODE" };

    public static ServiceOptionsCli Create()
    {
        // The allowed words are attached here, not in the field initialisers, so an instance made
        // with plain new would accept any text for --ads and --consent.
        var cli = new ServiceOptionsCli();
        cli._ads.AcceptOnlyFromAmong("on", "off");
        cli._consent.AcceptOnlyFromAmong("required", "not-required", "error");
        return cli;
    }

    public void AddTo(RootCommand root)
    {
        root.Options.Add(_remoteConfig);
        root.Options.Add(_ads);
        root.Options.Add(_fill);
        root.Options.Add(_latency);
        root.Options.Add(_cap);
        root.Options.Add(_offline);
        root.Options.Add(_consent);
    }

    /// <summary>
    /// An absent --ads stays null, so ToOptions can fall back to its default; an absent --consent
    /// becomes Auto.
    /// </summary>
    public ServiceSwitches Read(ParseResult result) => new()
    {
        RemoteConfig = result.GetValue(_remoteConfig),
        Ads = result.GetValue(_ads) switch { "on" => true, "off" => false, _ => null },
        AdsFill = result.GetValue(_fill),
        AdsLatency = result.GetValue(_latency),
        AdsCap = result.GetValue(_cap),
        Offline = result.GetValue(_offline),
        Consent = result.GetValue(_consent) switch
        {
            "required" => ConsentMode.Required,
            "not-required" => ConsentMode.NotRequired,
            "error" => ConsentMode.Error,
            _ => ConsentMode.Auto,
        },
    };

    private static string? ParseSource(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // The parse only validates: its result is dropped and the text is passed on unchanged.
        if (RemoteConfigSource.Parse(text).Error is { } error)
        {
            r.AddError($"--remote-config: {error}.");
            return null;
        }

        return text;
    }

    private static double? ParseFill(ArgumentResult r) => ParseNumber(r, "--ads-fill", 0, 1, "a share from 0 to 1");

    private static double? ParseLatency(ArgumentResult r) => ParseNumber(r, "--ads-latency", 0, 600, "a number of seconds from 0 to 600");

    private static double? ParseCap(ArgumentResult r) => ParseNumber(r, "--ads-cap", 0, 3600, "a number of seconds from 0 to 3600");

    private static double? ParseNumber(ArgumentResult r, string option, double min, double max, string what)
    {
        var text = r.Tokens[0].Value;
        // Both bounds are inclusive, and NaN fails the comparisons. The invariant culture makes
        // input independent of the machine's locale: for --ads-fill, "0.5" gives 0.5, while "0,5"
        // does not parse and "1.5" parses but exceeds 1, so both end in the error below.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            return v;
        }

        r.AddError($"{option} takes {what}, not '{text}'.");
        return null;
    }
}
