using System.Globalization;
using Busway.Game.Services.RemoteConfig;
using Busway.Platform.Diagnostics;
using Busway.Platform.Services.Analytics;

namespace Busway.Game.Services.Analytics;

/// <summary>The game's one way to send an analytics event; nothing is sent unless the remote flag ShowEvents is set.</summary>
public static class firebaseAnalyticsLogEvent
{
    /// <summary>The analytics service and log of the running engine (set when the services install).</summary>
    public static IAnalyticsService? Service { get; set; }

    public static Log? Log { get; set; }

    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!remoteConfig.ShowEvents || Service is null)
        {
            return;
        }

        if (parameters is null)
        {
            Service.LogEvent(eventName);
            Log?.Info(eventName);
            return;
        }

        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            ArgumentNullException.ThrowIfNull(value, $"parameters[{key}]");
            list.Add(new AnalyticsParameter(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty));
        }

        Service.LogEvent(eventName, list);
    }
}
