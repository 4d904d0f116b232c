using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Platform.Analytics;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Analytics;

/// <summary>The analytics back ends a desktop has: local stand-ins for the metrics back end, the app-analytics back end
/// and the crash reporter, each writing what it would send into the <c>analytics/</c> and <c>crash/</c> folders of
/// the user's data folder. The order of the sinks is the phone's: crash keys, metrics, then the app-analytics back end
/// behind its gate, which opens once the publisher SDK is ready and the back end's file can be written.</summary>
public sealed class DivuvoAnalyticsBackEnds
{
    private static readonly HashSet<string> s_metricsEvents = new(StringComparer.Ordinal)
    {
        "app_start", "app_background", "rent_start", "rent_offer", "ship_unlock", "ad_opportunity", "ad_shown", "ad_rewarded",
        "ad_show_failed", "offline_block", "hint", "place_pick", "restart", "ship_sunk", "tutorial_end", "consent_form", "ads_init",
        "god_card", "rate_us", "native_error",
    };

    private static readonly HashSet<string> s_metricsTaps = new(StringComparer.Ordinal)
    {
        "worlds", "world_card", "world_rent", "world_rent_later", "ship_card", "ship_rent", "ship_rent_later", "heli_button",
    };

    private readonly bool _filesOn;
    private double _flushedAt;

    /// <summary>Longest a line waits in memory before its file is written, seconds.</summary>
    public const double FlushSeconds = 5;

    public DivuvoAnalyticsBackEnds(DivuvoAnalyticsHub hub, DivuvoCrashReportsHub crash, string dataFolder, bool filesOn,
        Func<bool> sdkReady, Func<DateTime> utcNow)
    {
        _filesOn = filesOn;
        string folder = Path.Combine(dataFolder, "analytics");
        MetricsFile = new DivuvoLocalRecordFile(Path.Combine(folder, "metrics.jsonl")) { Enabled = filesOn };
        AppAnalyticsFile = new DivuvoLocalRecordFile(Path.Combine(folder, "app_analytics.jsonl")) { Enabled = filesOn };
        PublisherFile = new DivuvoLocalRecordFile(Path.Combine(folder, "publisher.jsonl")) { Enabled = filesOn };
        CrashReceiver = new DivuvoLocalCrashReceiver(Path.Combine(dataFolder, "crash"), utcNow);
        crash.AddReceiver(CrashReceiver);
        // Both back ends are reached through the publisher SDK, so its filter in front of each has the last word.
        MetricsSink = new DivuvoJsonLinesSink("metrics", MetricsFile,
            static (name, parameters, count) => MetricsForwards(name, parameters, count) && SdkLets(DivuvoTolvaneBackEnd.Metrics, name));
        hub.AddSink(MetricsSink);
        // The metrics back end is a local file here: it needs no SDK to be ready, so it sends from the first event.
        Log.Info("DIVUVO_MVP_APPMETRICA data_sending=" + (DivuvoAnalyticsPreferences.ReadSaved() ? "1" : "0"));
        AppAnalyticsSink = new DivuvoJsonLinesSink("app_analytics", AppAnalyticsFile, static (name, _, _) => name != "ad_impression" && SdkLets(DivuvoTolvaneBackEnd.AppAnalytics, name),
            AppAnalyticsEventName);
        Log.Info("DIVUVO_MVP_ANALYTICS back_ends files=" + (filesOn ? "1" : "0") + " folder=analytics hold_cap="
            + DivuvoAnalyticsGatedSink.HoldCap.ToString(CultureInfo.InvariantCulture));
        AppAnalytics = new DivuvoFirebase(sdkReady, ResolveAppAnalytics, ApplyAppAnalyticsCollection, hub.AddSink,
            () => new DivuvoCrashlyticsReceiver(AppAnalyticsFile), crash.AddReceiver);
        DivuvoLiveStatisticsDecision live = DivuvoLiveStatistics.Current;
        AppAnalytics.Begin(live.Enabled, live.Reason, hub.Now, eventLog: false);
    }

    /// <summary>The app-analytics back end's local file is its service: initialised while this game may write it (not
    /// while another game holds the data folder, nor in a folder that cannot be written).</summary>
    private (IDivuvoAnalyticsSink Sink, bool Initialized)? ResolveAppAnalytics()
    {
        string path = AppAnalyticsFile.Path;
        bool writable = Divuvo.Engine.Storage.DataFolderLock.IsWritablePath(path) && !Divuvo.Engine.Storage.DataFolderLock.IsNotWritableFolder(path);
        return (AppAnalyticsSink, writable);
    }

    private static bool SdkLets(DivuvoTolvaneBackEnd backEnd, string name) => DivuvoTolvaneSdk.Shared.Filters.CanSend(backEnd, name);

    private void ApplyAppAnalyticsCollection(bool allowed) => AppAnalyticsFile.Enabled = _filesOn && allowed;

    public DivuvoLocalRecordFile MetricsFile { get; }

    public DivuvoLocalRecordFile AppAnalyticsFile { get; }

    public DivuvoLocalRecordFile PublisherFile { get; }

    public DivuvoLocalCrashReceiver CrashReceiver { get; }

    public DivuvoJsonLinesSink MetricsSink { get; }

    public DivuvoJsonLinesSink AppAnalyticsSink { get; }

    /// <summary>The link to the app-analytics back end: its gate holds events until the service is found.</summary>
    public DivuvoFirebase AppAnalytics { get; }

    /// <summary>The player's analytics switch for every local file at once.</summary>
    public void SetFilesOn(bool on)
    {
        MetricsFile.Enabled = AppAnalyticsFile.Enabled = PublisherFile.Enabled = on;
    }

    /// <summary>Every frame: writes the files every few seconds and opens the gate once the SDK is ready.</summary>
    public void Tick(double now)
    {
        // PERF: the files are written at most every few seconds, so a frame never waits on the disk for one event.
        if (now - _flushedAt >= FlushSeconds)
        {
            _flushedAt = now;
            MetricsFile.Flush();
            AppAnalyticsFile.Flush();
            PublisherFile.Flush();
        }

        AppAnalytics.Tick(now);
    }

    public static bool MetricsForwards(string? name, DivuvoAnalyticsParameter[]? parameters, int count)
    {
        if (name is null)
        {
            return false;
        }

        if (s_metricsEvents.Contains(name))
        {
            return true;
        }

        if (name != "ui_tap" || parameters is null || count <= 0)
        {
            return false;
        }

        for (int i = 0; i < count; i++)
        {
            if (parameters[i].Key == "element")
            {
                return parameters[i].Kind == DivuvoAnalyticsValueKind.String && parameters[i].StringValue is { } element
                    && s_metricsTaps.Contains(element);
            }
        }

        return false;
    }

    public static string AppAnalyticsEventName(string name) => name switch
    {
        "app_background" => "game_background",
        "app_foreground" => "game_foreground",
        _ => name,
    };
}
