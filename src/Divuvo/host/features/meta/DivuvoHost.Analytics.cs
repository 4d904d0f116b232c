/*
 * Connects the host to the analytics hub and the crash reports. EnsureAnalyticsReady sets up the
 * hub once, and AnalyticsRow calls it before building a row, so an early row does not depend on
 * start-up order. The hub gets the host as its context, through which AppendCommonParameters and
 * WriteCrashKeys supply the current ship, tool and application state. AnalyticsUpdateFrame does
 * nothing until the ready flag is set; after that it ticks the back ends and closes idle episodes.
 */
using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Consent;
using Divuvo.Meta.Tolvane;
using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost : IDivuvoAnalyticsContext, IDivuvoCrashContext
{
    // The host's analytics: the one-time start of the hub and its local back ends, the common parameters of every
    // event, the crash keys, and the rows of the services. The ship, play and life-cycle rows live in their own
    // analytics files.

    private bool _analyticsReady;
    private DivuvoAnalyticsBackEnds? _analyticsBackEnds;

    /// <summary>The local back ends once analytics started; none before.</summary>
    public DivuvoAnalyticsBackEnds? AnalyticsBackEnds => _analyticsBackEnds;

    /// <summary>Scene switch: the local analytics files (the player's analytics switch can turn them off too).</summary>
    public bool enableAnalyticsFiles = true;

    internal void EnsureAnalyticsReady()
    {
        if (!enableServices)
        {
            return;
        }

        if (_analyticsReady)
        {
            return;
        }

        // Set before the work begins, so a nested call returns at once and a start that threw is
        // not repeated with every row.
        _analyticsReady = true;
        try
        {
            DivuvoAnalyticsHub hub = DivuvoAnalytics.Shared;
            // All three switches must agree: the scene field, the player's saved choice and the
            // launch option, where only the value "0" turns the files off.
            bool filesOn = enableAnalyticsFiles && DivuvoAnalyticsPreferences.ReadSaved()
                && ReadLaunchOption("divuvo_analytics_files") != "0";
            // The back-end callback and the publisher are assigned before EnsureInitialized, so
            // the hub already has them when it initialises.
            hub.StartBackEnds = started =>
            {
                // Readiness and time are passed as functions because they change later; passing
                // the values would freeze them as they were at start-up.
                _analyticsBackEnds = new DivuvoAnalyticsBackEnds(started, DivuvoCrashReports.Shared, App.DataFolder, filesOn,
                    () => DivuvoTolvane.Ready, () => started.UtcNow);
                DivuvoTolvane.PublisherFile = _analyticsBackEnds.PublisherFile;
            };
            hub.Publisher = DivuvoTolvane.StandardEvent;
            hub.EnsureInitialized();
            hub.Context = this;
            AnalyticsHookLowMemory();
            DivuvoConsent.AdConsentSink = value => AnalyticsSetUserProperty("ad_consent", value);
            DivuvoLiveStatistics.SetAnalyticsUserProperty = DivuvoAnalytics.SetUserProperty;
            DivuvoLiveStatistics.SetCrashKey = DivuvoCrashReports.SetKey;
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("start", exception);
        }
    }

    partial void AnalyticsUserProperty(string name, string value) => DivuvoAnalytics.SetUserProperty(name, value);

    partial void AnalyticsCrashKey(string name, string value) => DivuvoCrashReports.SetKey(name, value);

    partial void AnalyticsRow(string name, string[] keys, object[] values)
    {
        EnsureAnalyticsReady();
        DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin(name);
        // Keys and values are paired by index, so values must be at least as long as keys. The
        // runtime type picks the overload; a null or a type not listed matches no case, and its
        // key is left out of the row.
        for (int i = 0; i < keys.Length; i++)
        {
            switch (values[i])
            {
                case string text:
                    row.Set(keys[i], text);
                    break;
                case int whole:
                    row.Set(keys[i], whole);
                    break;
                case long whole:
                    row.Set(keys[i], whole);
                    break;
                case bool flag:
                    row.Set(keys[i], flag);
                    break;
                case double number:
                    row.Set(keys[i], number);
                    break;
                case float number:
                    row.Set(keys[i], number);
                    break;
            }
        }

        row.Send();
    }

    /// <summary>Every event carries the loaded ship and the seconds since start-up, unless it set them itself.</summary>
    public void AppendCommonParameters(DivuvoAnalyticsEvent analyticsEvent)
    {
        if (!analyticsEvent.Has("ship_id"))
        {
            analyticsEvent.Set("ship_id", AnalyticsLoadedShipId);
        }

        if (!analyticsEvent.Has("play_s"))
        {
            // The cast drops the fraction, so 12.9 seconds is sent as 12.
            analyticsEvent.Set("play_s", (long)AnalyticsNow());
        }
    }

    public void WriteCrashKeys()
    {
        DivuvoCrashReports.SetKey("ship_id", AnalyticsLoadedShipId);
        DivuvoCrashReports.SetKey("runtime_actor", _session is { RuntimeTransportEnabled: true } ? "1" : "0");
        DivuvoCrashReports.SetKey("gfx_tier", AnalyticsGfxTierName);
        DivuvoCrashReports.SetKey("app_state", AnalyticsAppState);
        DivuvoCrashReports.SetKey("tool", AnalyticsLastToolName);
    }

    internal string AnalyticsLoadedShipId => string.IsNullOrEmpty(_loadedShipCatalogId) ? "none" : _loadedShipCatalogId;

    internal string AnalyticsGfxTierName => DivuvoAnalytics.ToSnakeCase(GraphicsTier.ToString());

    /// <summary>
    /// The order sets the priority: loading and error hide a pause, so a game paused during loading
    /// reports "loading". Any other state without a pause reports "running".
    /// </summary>
    internal string AnalyticsAppState =>
        _state == AppState.Loading ? "loading" : _state == AppState.Error ? "error" : _userPaused ? "paused" : "running";

    internal string AnalyticsWorldId => string.IsNullOrEmpty(_world.Id) ? "sea" : _world.Id;

    /// <summary>Every frame: the local back ends' gate, the tool episode's idle flush, the ship's frames and the
    /// insight moments.</summary>
    internal void AnalyticsUpdateFrame()
    {
        if (!_analyticsReady)
        {
            return;
        }

        try
        {
            // One time value serves all the steps below, so their idle limits are measured from
            // the same instant.
            double now = AnalyticsNow();
            _analyticsBackEnds?.Tick(now);
            // A gesture still in progress keeps the episode open however long it lasts; only idle
            // time after the last use closes it.
            if (_analyticsTool.Active && !_analyticsTool.GestureActive && now - _analyticsTool.LastUseAt > ToolEpisodeIdleSeconds)
            {
                AnalyticsFlushToolEpisode();
            }

            AnalyticsFlushGadgetsIfDue(now);
            // The pattern also rejects null, so the time of the last firework is read only from an
            // active, released episode.
            if (_analyticsFireworks is { Active: true, Holding: false } && now - _analyticsFireworks.LastAt > FireworksIdleSeconds)
            {
                AnalyticsFlushFireworks();
            }

            AnalyticsNoticesFrame();
            AnalyticsPollLowMemory(now);
            AnalyticsShipFrame();
            AnalyticsInsightUpdate(now);
            AnalyticsPerfFrame();
        }
        catch (Exception exception)
        {
            // An exception skips the remaining steps of this frame only; the next frame runs them
            // all again.
            AnalyticsReportHookFailure("insight", exception);
        }
    }

    /// <summary>
    /// Clamps a reversed pair to 0 and drops fractions: at 10,000,000 ticks per second, 25,000
    /// ticks are 2.5 ms and return 2.
    /// </summary>
    private static long ElapsedMs(long fromTicks, long toTicks) =>
        (long)(Math.Max(0, toTicks - fromTicks) * 1000.0 / Stopwatch.Frequency);
}
