using System.Globalization;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Analytics;
using Busway.Platform.Services.Consent;

namespace Busway.Game.Services.Analytics;

/// <summary>
/// The game's one way to send an analytics event. Nothing is sent unless the remote flag
/// ShowEvents is set, and nothing without the player's consent: the consent form asks whether
/// the game may count which screens are used, so a player who declined (or who has not answered
/// a form that is required) sends nothing; where no form is required, events go out.
/// </summary>
public static class firebaseAnalyticsLogEvent
{
    /// <summary>The analytics service and log of the running engine (set when the services install).</summary>
    public static IAnalyticsService? Service { get; set; }

    public static Log? Log { get; set; }

    /// <summary>The consent service of the running engine; null counts as consent (no consent component).</summary>
    public static IConsentService? Consent { get; set; }

    /// <summary>Whether an event sent now would go out.</summary>
    public static bool WouldSend => remoteConfig.ShowEvents && Service is not null && ConsentAllows;

    /// <summary>The player accepted, or no form is required and the player never declined.</summary>
    public static bool ConsentAllows => Consent is not { } consent || consent.Decision switch
    {
        "accepted" => true,
        "declined" => false,
        _ => consent.ConsentStatus == ConsentStatus.NotRequired,
    };

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!WouldSend)
        {
            return;
        }

        if (parameters is null)
        {
            Service!.LogEvent(eventName);
            Log?.Info(eventName);
            return;
        }

        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            ArgumentNullException.ThrowIfNull(value, $"parameters[{key}]");
            list.Add(new AnalyticsParameter(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        Service!.LogEvent(eventName, list);
    }
}
