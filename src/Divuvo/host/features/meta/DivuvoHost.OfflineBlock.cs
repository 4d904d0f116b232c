/*
 * Holds a ship load while the network is known to be away, and shows a screen with a retry
 * meanwhile. Two per-frame paths share the block's fields: the load asks OfflineGateHolds, which
 * starts a block or lets the load by, and UpdateConnectivity pumps the probe and then keeps a
 * running block going. BeginOfflineBlock and EndOfflineBlock are a pair that both do nothing when
 * the block is already in the wanted state, so callers need not check first. A probe answer does
 * not lift the block by itself; the load has to ask the gate again.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // While ads are on for this machine, a ship does not start offline: the load waits at the gate behind the offline
    // screen until the network is back. Every wait here is bounded except the block itself, which only exists where
    // ads are supported and the remote rule asks for it.

    private const double FreshAnswerSeconds = 45;
    private const double GateWaitSeconds = 1.5;
    /// <summary>
    /// Applies only to a boot load while the probe reports -1; other waits use the shorter limit.
    /// </summary>
    private const double BootGateWaitSeconds = 6;
    private const double OfflineReprobeSeconds = 3;

    private IDivuvoOfflineScreen? _offlineView;
    private bool _offlineBlockActive;
    private bool _offlineLoadParked;
    /// <summary>
    /// Limits the gate to one abandoned probe per wait; without it each frame would throw away the
    /// probe just started.
    /// </summary>
    private bool _offlineGateRechecked;
    private bool _offlineRetryChecking;
    private int _offlineBlocksThisRun;
    private int _offlineRetries;

    /// <summary>Makes the offline screen on first use in place of the game's own (tests put a stand-in here).</summary>
    public Func<IDivuvoOfflineScreen>? OfflineScreenFactory { get; set; }

    /// <summary>Whether ads are supported here; the process's facade unless a test says otherwise.</summary>
    public Func<bool> AdsSupported { get; set; } = () => DivuvoAds.Supported;

    public bool OfflineBlockActive => _offlineBlockActive;

    /// <summary>The offline screen once a block has needed it; none before.</summary>
    public IDivuvoOfflineScreen? OfflineView => _offlineView;

    public int OfflineBlocksThisRun => _offlineBlocksThisRun;

    /// <summary>Checks the offline screen's Try again asked for.</summary>
    public int OfflineRetries => _offlineRetries;

    private bool ConnectivityInFront => !_applicationFocusLost && !_applicationPauseRequested;

    /// <summary>
    /// Worked out afresh at each ask, so a rule that turns off during a block releases the load the
    /// next time it asks.
    /// </summary>
    internal bool OfflineBlockEnabled => AdsSupported() && DivuvoRemoteConfig.Latest.OfflineBlockFor(_adConfigDeviceTier)
        && _adConfigApplied.AdsAllowedFor(_adConfigDeviceTier);

    /// <summary>Every frame: the probe pump, the ads watchdog, then the offline block.</summary>
    private void UpdateConnectivity()
    {
        try
        {
            bool inFront = ConnectivityInFront;
            // The pump runs before the block's update, so the update sees this frame's probe
            // state. An exception in any step skips the later ones until the next frame.
            DivuvoConnectivity.Shared.Pump(inFront);
            DivuvoAds.Shared.TickWatchdog(inFront, App.Time.UnscaledDeltaTime);
            UpdateOfflineBlock(inFront);
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("connectivity", exception);
        }
    }

    /// <summary>Asked by the frame-sliced load once a frame after its pre-settle; true holds the load.</summary>
    internal bool OfflineGateHolds(bool boot)
    {
        DivuvoConnectivityProbe net = DivuvoConnectivity.Shared;
        if (!OfflineBlockEnabled)
        {
            EndOfflineBlock("rule_off", true);
            return false;
        }

        if (_offlineBlockActive)
        {
            // Only 1 releases a running block; -1 holds it just as 0 does.
            if (net.Online != 1)
            {
                return true;
            }

            EndOfflineBlock("online", true);
            return false;
        }

        double now = RealTime;
        // NaN means no wait is under way. The first ask stamps the time and later frames keep it,
        // so the elapsed time can grow to the limit.
        if (double.IsNaN(_offlineGateArrivedAt))
        {
            _offlineGateArrivedAt = now;
        }

        string word = net.Net;
        // A positive answer 44 seconds old passes at once; at 45 seconds it is too old and a new
        // probe is requested.
        if (word != "none" && net.Online == 1 && net.AnswerAgeSeconds < FreshAnswerSeconds)
        {
            _offlineGateArrivedAt = double.NaN;
            _offlineGateRechecked = false;
            return false;
        }

        // With no network at all there is nothing to wait for, so the block starts without a
        // probe.
        if (word == "none")
        {
            BeginOfflineBlock(boot);
            return true;
        }

        // A recent 0 is not taken at its word: it is asked again once before it may block the
        // load.
        if (net.Online == 0 && net.AnswerAgeSeconds < FreshAnswerSeconds && !_offlineGateRechecked)
        {
            _offlineGateRechecked = true;
            net.AbandonAndRequestProbe("gate_recheck");
        }

        net.RequestProbe(boot ? "gate_boot" : "gate");
        // Two seconds into a boot wait with -1, 2 < 6 still holds the load; with 0 or 1, or
        // outside boot, the limit of 1.5 has passed. The limit is chosen again each frame, so it
        // can shrink during a wait.
        double wait = boot && net.Online == -1 ? BootGateWaitSeconds : GateWaitSeconds;
        if (net.ProbeRunning && now - _offlineGateArrivedAt < wait)
        {
            return true;
        }

        // The probe has stopped or time is up, so the wait is cleared and the next load starts
        // with its own.
        _offlineGateRechecked = false;
        _offlineGateArrivedAt = double.NaN;
        // Only 0 blocks here. A missing answer or an old 1 lets the load go on, so a slow probe
        // cannot hold it for good.
        if (net.Online != 0)
        {
            return false;
        }

        BeginOfflineBlock(boot);
        return true;
    }

    private void BeginOfflineBlock(bool boot)
    {
        // A second call must not count another block or restart the measured wait.
        if (_offlineBlockActive)
        {
            return;
        }

        _offlineBlockActive = true;
        _offlineBlocksThisRun++;
        _offlineBlockPlacement = boot ? "boot" : "loading";
        _offlineBlockStartedAt = RealTime;
        _offlineRetryChecking = false;
        _offlineNextAutoProbeAt = RealTime + OfflineReprobeSeconds;
        // The screen is kept between blocks, so its retry handler is attached once. After a
        // failure the field is null and the next block tries again.
        if (_offlineView is null)
        {
            try
            {
                _offlineView = OfflineScreenFactory is { } make ? make() : CreateOfflineView();
                _offlineView.RetryPressed += OfflineOnRetry;
            }
            catch (Exception exception)
            {
                // The block still holds the load; only its screen is missing, and the probe goes on by itself.
                _offlineView = null;
                Log.Warning("DIVUVO_MVP_NET offline_screen unavailable error=" + exception.GetType().Name + " message=" + LogToken(exception.Message));
            }
        }

        _offlineView?.Show();
        OfflineRow("shown", 0);
        Log.Info("DIVUVO_MVP_NET offline_block shown placement=" + _offlineBlockPlacement + " " + DivuvoConnectivity.Describe()
            + " blocks_this_run=" + _offlineBlocksThisRun.ToString(CultureInfo.InvariantCulture));
    }

    private void UpdateOfflineBlock(bool inFront)
    {
        if (!_offlineBlockActive)
        {
            return;
        }

        _offlineView?.Update();
        // The checking state ends when no probe is running, whatever the answer was.
        if (_offlineRetryChecking && !DivuvoConnectivity.Shared.ProbeRunning)
        {
            _offlineRetryChecking = false;
            _offlineView?.SetChecking(false);
        }

        // Without a load nobody asks the gate any more, so the block has to be ended here; it is
        // logged, but no passed row is written.
        if (!_frameSlicedShipLoadActive)
        {
            EndOfflineBlock("load_gone", false);
            return;
        }

        // In the background the due time simply goes by, so the first frame back in front requests
        // a probe at once.
        if (inFront && RealTime >= _offlineNextAutoProbeAt)
        {
            _offlineNextAutoProbeAt = RealTime + OfflineReprobeSeconds;
            DivuvoConnectivity.Shared.RequestProbe("offline_screen");
        }
    }

    /// <summary>The offline screen's Retry.</summary>
    public void OfflineOnRetry()
    {
        if (!_offlineBlockActive)
        {
            return;
        }

        try
        {
            long wait = OfflineWaitMilliseconds;
            OfflineRow("retry", wait);
            Log.Info("DIVUVO_MVP_NET offline_block retry placement=" + _offlineBlockPlacement + " wait_ms="
                + wait.ToString(CultureInfo.InvariantCulture) + " " + DivuvoConnectivity.Describe());
            _offlineRetryChecking = true;
            _offlineRetries++;
            _offlineView?.SetChecking(true);
            DivuvoConnectivity.Shared.RequestProbe("retry");
            // Moves the automatic probe to three seconds after this retry, so the two do not
            // follow closely on each other.
            _offlineNextAutoProbeAt = RealTime + OfflineReprobeSeconds;
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("offline_block", exception);
        }
    }

    private void EndOfflineBlock(string reason, bool writeRow)
    {
        if (!_offlineBlockActive)
        {
            return;
        }

        // Read once, so the row and the log line carry the same figure.
        long wait = OfflineWaitMilliseconds;
        _offlineBlockActive = false;
        _offlineGateArrivedAt = double.NaN;
        _offlineGateRechecked = false;
        _offlineRetryChecking = false;
        _offlineView?.Hide();
        if (writeRow)
        {
            OfflineRow("passed", wait);
        }

        Log.Info("DIVUVO_MVP_NET offline_block passed placement=" + _offlineBlockPlacement + " reason=" + reason + " wait_ms="
            + wait.ToString(CultureInfo.InvariantCulture) + " " + DivuvoConnectivity.Describe());
    }

    /// <summary>
    /// A block begun 2.5 seconds ago gives 2500. No start time gives 0, and Max keeps the result
    /// from going negative.
    /// </summary>
    private long OfflineWaitMilliseconds =>
        double.IsNaN(_offlineBlockStartedAt) ? 0 : (long)Math.Max(0, (RealTime - _offlineBlockStartedAt) * 1000);

    /// <summary>
    /// Keys and values pair up by position, so both lists must change together. The attempt value
    /// is the number of blocks this run, not of retries.
    /// </summary>
    private void OfflineRow(string action, long waitMs) => Row("offline_block",
        ["action", "placement", "wait_ms", "attempt", "net", "online"],
        [action, _offlineBlockPlacement, waitMs, _offlineBlocksThisRun, DivuvoConnectivity.Net, DivuvoConnectivity.Online]);

    /// <summary>
    /// Leaves the block alone; the gate ends it when the load next asks.
    /// </summary>
    private void ConnectivityOnBecameOnline()
    {
        ConsentOnNetworkBack("network");
        DivuvoAds.Shared.NudgeLoads("network");
    }

    private IDivuvoOfflineScreen CreateOfflineView()
    {
        _hudRenderer ??= Engine.UI.Rendering.UiRenderer.Attach(App);
        return new Screens.Offline.DivuvoOfflineView(Transform);
    }

    /// <summary>
    /// A block under way stays active without its screen, as the calls on the view allow for null;
    /// the next block makes a new one.
    /// </summary>
    private void DisposeOfflineView()
    {
        (_offlineView as IDisposable)?.Dispose();
        _offlineView = null;
    }
}
