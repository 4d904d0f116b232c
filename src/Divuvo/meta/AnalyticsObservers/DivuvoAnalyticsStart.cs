using Divuvo.Common;
using Divuvo.Engine.Core;
using Divuvo.Features;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Consent;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The one-time start of analytics: the hub and its local back ends, the common parameters of every event, the crash
/// keys, and the plain rows and user properties the other flows write. Every hook catches its own failures so the flow
/// that called it goes on: analytics never changes the game. Its frame runs first in every frame, also while the
/// loading screen still covers the start-up: the back ends write their files and look for the app-analytics service
/// on their own clock, whether or not the game has started.
/// </summary>
internal sealed class DivuvoAnalyticsStart : IDivuvoAnalyticsContext, IDivuvoCrashContext, IDivuvoFeature
{
    private readonly IDivuvoAnalyticsScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly LowMemory.DivuvoLowMemoryWatch _lowMemory;
    private readonly Services.DivuvoServiceSwitches _switches;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsShipTally _tally;
    private bool _ready;
    private DivuvoAnalyticsBackEnds? _backEnds;

    public DivuvoAnalyticsStart(IDivuvoAnalyticsScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoAnalyticsClock clock, DivuvoAnalyticsShipTally tally,
        LowMemory.DivuvoLowMemoryWatch lowMemory, Services.DivuvoServiceSwitches switches)
    {
        _switches = switches;
        _scene = scene;
        _status = status;
        _lowMemory = lowMemory;
        _engine = engine;
        _clock = clock;
        _tally = tally;
    }

    /// <summary>Analytics started (once per host; never when the services are off).</summary>
    public bool Ready => _ready;

    /// <summary>The local back ends once analytics started; none before.</summary>
    public DivuvoAnalyticsBackEnds? BackEnds => _backEnds;

    internal static void AnalyticsReportHookFailure(string hook, Exception exception) =>
        Log.Warning("DIVUVO_MVP_ANALYTICS_HOOK_FAIL hook=" + hook + " error=" + exception.Message);

    /// <summary>A counter kept in the stored preferences: loaded once, raised, stored capped at the largest int.</summary>
    internal long IncrementCounter(string key, ref long cache)
    {
        if (cache < 0)
        {
            cache = _engine.App.Preferences.GetInt(key, 0);
        }

        cache++;
        _engine.App.Preferences.SetInt(key, (int)Math.Min(int.MaxValue, cache));
        _engine.App.Preferences.Save();
        return cache;
    }

    public void EnsureReady()
    {
        if (!_switches.Services)
        {
            return;
        }

        if (_ready)
        {
            return;
        }

        _ready = true;
        try
        {
            DivuvoAnalyticsHub hub = DivuvoAnalytics.Shared;
            string? filesOption = DivuvoLaunchOptions.Read("divuvo_analytics_files", out _);
            Divuvo.Features.DivuvoLaunchOptions.ReportUnless(filesOption is "0" or "1", "divuvo_analytics_files", filesOption, "0 or 1", "1");
            bool filesOn = _switches.AnalyticsFiles && DivuvoAnalyticsPreferences.ReadSaved() && filesOption != "0";
            hub.StartBackEnds = started =>
            {
                _backEnds = new DivuvoAnalyticsBackEnds(started, DivuvoCrashReports.Shared, _engine.App.DataFolder, filesOn,
                    () => DivuvoTolvane.Ready, () => started.UtcNow);
                DivuvoTolvane.PublisherFile = _backEnds.PublisherFile;
            };
            hub.Publisher = DivuvoTolvane.StandardEvent;
            hub.EnsureInitialized();
            hub.Context = this;
            _lowMemory.Hook();
            DivuvoConsent.AdConsentSink = value => SetUserProperty("ad_consent", value);
            DivuvoLiveStatistics.SetAnalyticsUserProperty = DivuvoAnalytics.SetUserProperty;
            DivuvoLiveStatistics.SetCrashKey = DivuvoCrashReports.SetKey;
            // A test build says so in analytics and crash reports from the first event on.
            DivuvoLiveStatistics.ApplyTestBuildMark();
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("start", exception);
        }
    }

    public void SetUserProperty(string name, string value) => DivuvoAnalytics.SetUserProperty(name, value);

    public void SetCrashKey(string name, string value) => DivuvoCrashReports.SetKey(name, value);

    /// <summary>One row of named values (text, whole numbers, flags, numbers); a failure is logged, never thrown.</summary>
    public void Row(string name, string[] keys, object[] values)
    {
        try
        {
            EnsureReady();
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin(name);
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
        catch (Exception exception)
        {
            AnalyticsReportHookFailure(name, exception);
        }
    }

    /// <summary>The game shuts down: its crash receiver leaves the process's crash reports, which would otherwise keep
    /// it and, through its clock, this game's analytics and scene for as long as the process runs.</summary>
    public void Release()
    {
        if (_backEnds is { } backEnds)
        {
            DivuvoCrashReports.Shared.RemoveReceiver(backEnds.CrashReceiver);
        }
    }

    /// <summary>Every frame: the local back ends' gate.</summary>
    public void Tick(double now) => _backEnds?.Tick(now);

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        if (_ready)
        {
            Tick(_clock.Now);
        }
    }

    /// <summary>Every event carries the loaded ship and the seconds since start-up, unless it set them itself.</summary>
    public void AppendCommonParameters(DivuvoAnalyticsEvent analyticsEvent)
    {
        if (!analyticsEvent.Has("ship_id"))
        {
            analyticsEvent.Set("ship_id", _status.AnalyticsLoadedShipId);
        }

        if (!analyticsEvent.Has("play_s"))
        {
            analyticsEvent.Set("play_s", (long)_clock.Now);
        }
    }

    public void WriteCrashKeys()
    {
        DivuvoCrashReports.SetKey("ship_id", _status.AnalyticsLoadedShipId);
        DivuvoCrashReports.SetKey("runtime_actor", _scene.RuntimeActorWord);
        DivuvoCrashReports.SetKey("gfx_tier", _scene.GfxTierName);
        DivuvoCrashReports.SetKey("app_state", DivuvoAnalyticsAppState.Name(_status));
        DivuvoCrashReports.SetKey("tool", _tally.LastToolName);
    }
}
