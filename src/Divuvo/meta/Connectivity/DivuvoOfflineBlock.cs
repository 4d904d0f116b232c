using Divuvo.Common;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Screens.Offline;

namespace Divuvo.Meta.Connectivity;

/// <summary>
/// While ads are on for this machine, a ship does not start offline: the load waits at the gate behind the offline
/// screen until the network is back. Every wait here is bounded except the block itself, which only exists where ads
/// are supported and the remote rule asks for it. The desktop has no ad network; there the block stands in for a phone
/// without network when the player launched the game counted as offline (divuvo_offline=1), and the ads stay off.
/// </summary>
internal sealed class DivuvoOfflineBlock : IDivuvoFeature
{
    private const double FreshAnswerSeconds = 45;
    private const double GateWaitSeconds = 1.5;
    private const double BootGateWaitSeconds = 6;
    private const double OfflineReprobeSeconds = 3;

    private readonly IDivuvoOfflineBlockScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly Ads.DivuvoAdsFlow _ads;
    private readonly Services.DivuvoServiceSwitches _switches;
    private readonly DivuvoAnalyticsStart _analytics;
    private IDivuvoOfflineScreen? _view;
    private bool _active;
    private bool _gateRechecked;
    private bool _retryChecking;
    private int _blocksThisRun;
    private int _retries;
    private double _startedAt = double.NaN;
    private double _nextAutoProbeAt = double.NaN;
    private double _gateArrivedAt = double.NaN;
    private string _placement = string.Empty;
    private bool _loadParked;

    /// <param name="analytics">Where the block's rows go.</param>
    /// <param name="ads">The ads flow whose applied rule and device tier say whether ads run on this machine.</param>
    /// <param name="switches">Whether ads are supported here, and a stand-in offline screen of a test.</param>
    public DivuvoOfflineBlock(IDivuvoOfflineBlockScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoAnalyticsStart analytics,
        Ads.DivuvoAdsFlow ads, Services.DivuvoServiceSwitches switches)
    {
        _scene = scene;
        _status = status;
        _engine = engine;
        _analytics = analytics;
        _ads = ads;
        _switches = switches;
    }

    /// <summary>Every frame with the services on, after the connectivity probes' pump; the probes run while the game has
    /// the focus and is not being paused.</summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(!_status.ApplicationFocusLost && !_status.ApplicationPauseRequested);

    /// <summary>Ads are supported here (or the desktop stands in for an offline phone, below), the remote rule asks for
    /// the block on this machine and the ad rule lets ads run.</summary>
    internal bool Enabled => (_switches.AdsSupported() || _switches.OfflineStandIn()) && RemoteConfig.DivuvoRemoteConfig.Latest.OfflineBlockFor(_ads.DeviceTier)
        && _ads.AdConfigApplied.AdsAllowedFor(_ads.DeviceTier);

    public bool Active => _active;

    /// <summary>The offline screen once a block has needed it; none before.</summary>
    public IDivuvoOfflineScreen? View => _view;

    public int BlocksThisRun => _blocksThisRun;

    /// <summary>Checks the offline screen's Try again asked for.</summary>
    public int Retries => _retries;

    internal double StartedAt => _startedAt;

    internal double NextAutoProbeAt => _nextAutoProbeAt;

    internal double GateArrivedAt => _gateArrivedAt;

    internal string Placement => _placement;

    /// <summary>Whether the gate held the frame-sliced load in its last frame of waiting.</summary>
    internal bool LoadParked
    {
        get => _loadParked;
        set => _loadParked = value;
    }

    /// <summary>A load arriving at the gate, and leaving it, starts its wait afresh: no arrival time and no recheck
    /// are kept from an earlier load.</summary>
    internal void ForgetGateArrival()
    {
        _gateRechecked = false;
        _gateArrivedAt = double.NaN;
    }

    /// <summary>Asked by the frame-sliced load once a frame after its pre-settle; true holds the load.</summary>
    public bool GateHolds(bool boot)
    {
        DivuvoConnectivityProbe net = DivuvoConnectivity.Shared;
        if (!Enabled)
        {
            End("rule_off", true);
            return false;
        }

        if (_active)
        {
            if (net.Online != 1)
            {
                return true;
            }

            End("online", true);
            return false;
        }

        double now = _engine.RealTime;
        if (double.IsNaN(_gateArrivedAt))
        {
            _gateArrivedAt = now;
        }

        string word = net.Net;
        if (word != "none" && net.Online == 1 && net.AnswerAgeSeconds < FreshAnswerSeconds)
        {
            _gateArrivedAt = double.NaN;
            _gateRechecked = false;
            return false;
        }

        if (word == "none")
        {
            Begin(boot);
            return true;
        }

        if (net.Online == 0 && net.AnswerAgeSeconds < FreshAnswerSeconds && !_gateRechecked)
        {
            _gateRechecked = true;
            net.AbandonAndRequestProbe("gate_recheck");
        }

        net.RequestProbe(boot ? "gate_boot" : "gate");
        double wait = boot && net.Online == -1 ? BootGateWaitSeconds : GateWaitSeconds;
        if (net.ProbeRunning && now - _gateArrivedAt < wait)
        {
            return true;
        }

        _gateRechecked = false;
        _gateArrivedAt = double.NaN;
        if (net.Online != 0)
        {
            return false;
        }

        Begin(boot);
        return true;
    }

    private void Begin(bool boot)
    {
        if (_active)
        {
            return;
        }

        _active = true;
        _blocksThisRun++;
        _placement = boot ? "boot" : "loading";
        _startedAt = _engine.RealTime;
        _retryChecking = false;
        _nextAutoProbeAt = _engine.RealTime + OfflineReprobeSeconds;
        if (_view is null)
        {
            try
            {
                _view = _switches.OfflineScreenFactory is { } make ? make() : _scene.CreateOfflineScreen();
                _view.RetryPressed += OnRetry;
            }
            catch (Exception exception)
            {
                // The block still holds the load; only its screen is missing, and the probe goes on by itself.
                _view = null;
                Log.Warning("DIVUVO_MVP_NET offline_screen unavailable error=" + exception.GetType().Name + " message="
                    + DivuvoLogText.LogToken(exception.Message));
            }
        }

        _view?.Show();
        Row("shown", 0);
        Log.Info("DIVUVO_MVP_NET offline_block shown placement=" + _placement + " " + DivuvoConnectivity.Describe()
            + " blocks_this_run=" + _blocksThisRun.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Every frame after the probe pump and the ads watchdog.</summary>
    public void Update(bool inFront)
    {
        if (!_active)
        {
            return;
        }

        _view?.Update();
        if (_retryChecking && !DivuvoConnectivity.Shared.ProbeRunning)
        {
            _retryChecking = false;
            _view?.SetChecking(false);
        }

        if (!_status.FrameSlicedShipLoadActive)
        {
            End("load_gone", false);
            return;
        }

        if (inFront && _engine.RealTime >= _nextAutoProbeAt)
        {
            _nextAutoProbeAt = _engine.RealTime + OfflineReprobeSeconds;
            DivuvoConnectivity.Shared.RequestProbe("offline_screen");
        }
    }

    /// <summary>The offline screen's Retry.</summary>
    public void OnRetry()
    {
        if (!_active)
        {
            return;
        }

        try
        {
            long wait = WaitMilliseconds;
            Row("retry", wait);
            Log.Info("DIVUVO_MVP_NET offline_block retry placement=" + _placement + " wait_ms="
                + wait.ToString(CultureInfo.InvariantCulture) + " " + DivuvoConnectivity.Describe());
            _retryChecking = true;
            _retries++;
            _view?.SetChecking(true);
            DivuvoConnectivity.Shared.RequestProbe("retry");
            _nextAutoProbeAt = _engine.RealTime + OfflineReprobeSeconds;
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("offline_block", exception);
        }
    }

    private void End(string reason, bool writeRow)
    {
        if (!_active)
        {
            return;
        }

        long wait = WaitMilliseconds;
        _active = false;
        _gateArrivedAt = double.NaN;
        _gateRechecked = false;
        _retryChecking = false;
        _view?.Hide();
        if (writeRow)
        {
            Row("passed", wait);
        }

        Log.Info("DIVUVO_MVP_NET offline_block passed placement=" + _placement + " reason=" + reason + " wait_ms="
            + wait.ToString(CultureInfo.InvariantCulture) + " " + DivuvoConnectivity.Describe());
    }

    private long WaitMilliseconds =>
        double.IsNaN(_startedAt) ? 0 : (long)Math.Max(0, (_engine.RealTime - _startedAt) * 1000);

    private void Row(string action, long waitMs) => _analytics.Row("offline_block",
        ["action", "placement", "wait_ms", "attempt", "net", "online"],
        [action, _placement, waitMs, _blocksThisRun, DivuvoConnectivity.Net, DivuvoConnectivity.Online]);

    /// <summary>The host is going away: the screen goes with it.</summary>
    public void DisposeView()
    {
        (_view as IDisposable)?.Dispose();
        _view = null;
    }
}
