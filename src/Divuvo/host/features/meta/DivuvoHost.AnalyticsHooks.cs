/*
 * Builds analytics rows for ad events and passes them, like user properties and crash keys, to
 * partial methods. Row is the guarded way out: an exception there becomes a warning under the
 * row's name.
 */
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The seam between the services and analytics: the rows the ads, connectivity and consent code writes. Each hook
    // catches its own failures so the flow that called it goes on.

    internal static void AnalyticsReportHookFailure(string hook, Exception exception) =>
        Log.Warning("DIVUVO_MVP_ANALYTICS_HOOK_FAIL hook=" + hook + " error=" + exception.Message);

    internal double AnalyticsNow() => RealTime;

    partial void AnalyticsUserProperty(string name, string value);

    partial void AnalyticsCrashKey(string name, string value);

    partial void AnalyticsRow(string name, string[] keys, object[] values);

    private void AnalyticsSetUserProperty(string name, string value) => AnalyticsUserProperty(name, value);

    private void AnalyticsSetCrashKey(string name, string value) => AnalyticsCrashKey(name, value);

    private void AnalyticsAdsInit(bool ok, long waitMs, int attempt, string error) => Row("ads_init",
        ["result", "wait_ms", "attempt", "error_code"], [ok ? "ok" : "error", waitMs, attempt, ok ? "" : AdsErrorToken(error)]);

    /// <summary>
    /// Only the exact text "none" in deny gives eligible 1; another reason gives 0 and is sent as
    /// it stands.
    /// </summary>
    private void AnalyticsAdOpportunity(string placement, string format, string deny, string source, long waitMs) => Row(
        "ad_opportunity", ["placement", "format", "eligible", "deny_reason", "n_since_last_ad", "since_last_ad_s", "source", "wait_ms"],
        [placement, format, deny == "none" ? 1 : 0, deny, _analyticsRestartsSinceAd, WholeSecondsSince(_analyticsLastAdAt), source, waitMs]);

    /// <summary>
    /// Real time, cut to whole seconds: 7.9 s gives 7. NaN means the moment has not happened and
    /// gives -1.
    /// </summary>
    private long WholeSecondsSince(double at) => double.IsNaN(at) ? -1 : (long)(AnalyticsNow() - at);

    /// <summary>
    /// Keys and values belong together by position, so a column added to one array needs its value
    /// at the same place in the other.
    /// </summary>
    private void Row(string name, string[] keys, object[] values)
    {
        try
        {
            AnalyticsRow(name, keys, values);
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure(name, exception);
        }
    }
}
