/*
 * Picks, from build kind, launch key and editor flag, whether statistics run and whether the run
 * is marked as a test. The first read of Current decides, logs and keeps the result in static
 * state, and later reads return it. ApplyTestBuildMark hands a test mark to the two callbacks;
 * assign them first, because a call made while they are null is not repeated.
 */
using Divuvo.Engine.Logging;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>Decides once per run whether the analytics back ends run, and marks test builds.</summary>
public static class DivuvoLiveStatistics
{
    public const bool StoreBuild = true;
    public const bool InEditor = false;

    private static bool _resolved;
    private static DivuvoLiveStatisticsDecision _current;

    /// <summary>Set by the analytics hub so test builds are marked in analytics and crash reports.</summary>
    public static Action<string, string>? SetAnalyticsUserProperty { get; set; }
    public static Action<string, string>? SetCrashKey { get; set; }

    public static DivuvoLiveStatisticsDecision Current
    {
        get
        {
            if (!_resolved)
            {
                // The result is stored before it is logged, so if logging throws, later reads
                // still return it.
                _resolved = true;
                _current = Decide(StoreBuild, launchKeyGiven: false, InEditor);
                Log.Info(Describe(_current));
            }

            return _current;
        }
    }

    /// <summary>
    /// The order is the rule: editor beats store build, which beats the launch key. With storeBuild
    /// and launchKeyGiven both true the reason is "store_build" and TestBuild stays false.
    /// </summary>
    public static DivuvoLiveStatisticsDecision Decide(bool storeBuild, bool launchKeyGiven, bool editor)
    {
        if (editor)
        {
            return new DivuvoLiveStatisticsDecision(false, false, "editor");
        }

        if (storeBuild)
        {
            return new DivuvoLiveStatisticsDecision(true, false, "store_build");
        }

        if (launchKeyGiven)
        {
            return new DivuvoLiveStatisticsDecision(true, true, "launch_key");
        }

        return new DivuvoLiveStatisticsDecision(false, false, "test_build");
    }

    /// <summary>
    /// Surrounding white space is ignored: " 1 " is on, while null, "01" and "true" are off.
    /// </summary>
    public static bool IsLaunchKeyOn(string? value) => value != null && value.Trim() == "1";

    public static string Describe(DivuvoLiveStatisticsDecision decision)
    {
        string text = "DIVUVO_MVP_LIVE_STATISTICS " + (decision.Enabled ? "on" : "off") + " reason=" + decision.Reason;
        if (decision.TestBuild)
        {
            text += " test_build=on";
        }
        else if (decision.Reason == "test_build")
        {
            text += " launch_key=divuvo_live_statistics";
        }

        return text;
    }

    public static void ApplyTestBuildMark() => ApplyTestBuildMark(Current);

    public static void ApplyTestBuildMark(DivuvoLiveStatisticsDecision decision)
    {
        if (!decision.TestBuild)
        {
            return;
        }

        SetAnalyticsUserProperty?.Invoke("test_build", "on");
        SetCrashKey?.Invoke("test_build", "on");
    }

    internal static void ForgetForTests() => _resolved = false;
}
