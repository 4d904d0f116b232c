namespace Divuvo.Meta.Analytics;

/// <summary>Brings the crash keys up to date with every analytics event that passes the hub's limits.</summary>
public sealed class DivuvoCrashKeySink : IDivuvoAnalyticsSink
{
    private readonly DivuvoCrashReportsHub _reports;

    public DivuvoCrashKeySink(DivuvoCrashReportsHub reports)
    {
        _reports = reports;
    }

    public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount) => _reports.RefreshKeys();

    public void SetUserProperty(string name, string? value)
    {
    }

    public void Flush()
    {
    }
}
