namespace Divuvo.Meta.Analytics;

/// <summary>Crash keys and error reports for every crash receiver; the process's hub.</summary>
public static class DivuvoCrashReports
{
    // The process's analytics hub, whichever thread first asks: a hub set for one thread (a game under test among
    // others) would otherwise stay behind this process-wide one, and the game whose events it built with it.
    public static DivuvoCrashReportsHub Shared { get; set; } = new(DivuvoAnalytics.ProcessHub);

    public static void AddReceiver(IDivuvoCrashReceiver receiver) => Shared.AddReceiver(receiver);

    public static void SetKey(string key, string? value) => Shared.SetKey(key, value);

    public static void RefreshKeys() => Shared.RefreshKeys();

    public static DivuvoErrorReport ReportErrorScreen(Exception? exception, string? stage, string? loadStep, string? targetShipId,
        string? funnel, bool autoRestart) => Shared.ReportErrorScreen(exception, stage, loadStep, targetShipId, funnel, autoRestart);

    public static void ReportRecovered(string? kind, string? detail, Exception? cause) => Shared.ReportRecovered(kind, detail, cause);
}
