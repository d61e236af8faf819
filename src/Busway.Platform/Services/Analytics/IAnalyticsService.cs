namespace Busway.Platform.Services.Analytics;

/// <summary>One event parameter as it goes on the wire: a pair of texts.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);

/// <summary>An analytics event service: events by name, with or without text parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Events sent in this run.</summary>
    int EventsSent { get; }

    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
