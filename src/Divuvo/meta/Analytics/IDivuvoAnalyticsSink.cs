namespace Divuvo.Meta.Analytics;

/// <summary>Where analytics events and user properties go. <paramref name="parameters"/> is the hub's own array,
/// overwritten by the next event: a sink that keeps an event copies its first <paramref name="parameterCount"/>.</summary>
public interface IDivuvoAnalyticsSink
{
    void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount);

    /// <summary>A null value clears the property.</summary>
    void SetUserProperty(string name, string? value);

    void Flush();
}
