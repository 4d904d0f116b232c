using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Tolvane;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    public const float LoadingScreenWarmFrameSeconds = 0.04f;
    public const int LoadingScreenWarmFrames = 45;
    public const float LoadingScreenMinimumHoldSeconds = 1.5f;
    public const float LoadingScreenMaximumHoldSeconds = 5f;

    private float _loadingScreenShownAt;
    private float _loadingScreenCreep;
    private uint _loadingScreenPreSettleTotal;
    private bool _loadingScreenWarmup;
    private float _loadingScreenWarmupStartedAt;
    private int _loadingScreenWarmFrames;
    private float _loadingScreenProgress;
    private string _loadingScreenLiftReason = string.Empty;

    /// <summary>The progress the loading screen shows, 0..1.</summary>
    public float LoadingScreenProgress => _loadingScreenProgress;

    public bool LoadingScreenWarmupRunning => _loadingScreenWarmup;

    /// <summary>Why the screen lifted ("warm", "max_hold", "state"); empty while it covers the game.</summary>
    public string LoadingScreenLiftReason => _loadingScreenLiftReason;

    /// <summary>The stage value and its ceiling: start-up creeps to 0.4, the pre-settle runs 0.5 to 0.72, the finished
    /// load sits at 0.75 to 0.8.</summary>
    public float ResolveStartupLoadProgress(out float ceiling)
    {
        if (!_tolvaneGameStarted)
        {
            float t = (float)RealTime - _loadingScreenShownAt;
            // The SDK's own share of its start-up; a reading it cannot give counts as none.
            float sdk = DivuvoTolvane.Ready ? 1f : DivuvoTolvane.InitializationProgress;
            float p = float.IsFinite(sdk) ? Math.Clamp(sdk, 0f, 1f) : 0f;
            ceiling = 0.4f;
            return 0.4f * Math.Max(1f - MathF.Exp(-t / 6f), p);
        }

        if (_session is not null && _state == AppState.Running)
        {
            ceiling = 0.79f;
            return 0.8f;
        }

        if (_session is not null)
        {
            if (!_frameSlicedShipLoadActive)
            {
                ceiling = 0.79f;
                return 0.76f;
            }

            // With the pre-settle done the load waits for the on-screen controls: the HUD, or the legacy controls in
            // its place, shows a little further along once it is built.
            bool controlsBuilt = _controlsBuilt || _hudInstaller is { IsInstalled: true };
            return ResolvePreSettleProgress(_frameSlicedShipLoadRemainingTicks, ref _loadingScreenPreSettleTotal, controlsBuilt, out ceiling);
        }

        ceiling = 0.49f;
        return 0.45f;
    }

    /// <summary>The pre-settle stage: the largest remaining count seen is the denominator.</summary>
    public static float ResolvePreSettleProgress(uint remaining, ref uint total, bool controlsBuilt, out float ceiling)
    {
        if (remaining > total)
        {
            total = remaining;
        }
        else if (remaining == 0)
        {
            ceiling = 0.79f;
            return controlsBuilt ? 0.78f : 0.75f;
        }

        ceiling = 0.74f;
        return total == 0 ? 0.5f : 0.5f + 0.22f * (1f - remaining / (float)total);
    }

    /// <summary>Climbs at most 0.012 a second toward the stage's ceiling, jumps up to the stage's value, never
    /// goes down.</summary>
    public static float Creep(float previous, float value, float ceiling, float deltaSeconds)
    {
        float dt = Math.Clamp(deltaSeconds, 0f, 1f / 30f);
        return Math.Max(previous, Math.Max(value, Math.Min(Math.Max(value, ceiling), previous + 0.012f * dt)));
    }

    public float CreepStartupLoadProgress()
    {
        float value = ResolveStartupLoadProgress(out float ceiling);
        _loadingScreenCreep = Creep(_loadingScreenCreep, value, ceiling, App.Time.UnscaledDeltaTime);
        return _loadingScreenCreep;
    }

    /// <summary>Each frame while the screen covers the game: the creep before the ship is ready, the warm-up after.</summary>
    private void UpdateLoadingScreenProgressAndWarmup()
    {
        if (!_loadingScreenVisible)
        {
            return;
        }

        if (_loadingScreenWarmup)
        {
            UpdateLoadingScreenWarmup();
        }
        else
        {
            _loadingScreenProgress = CreepStartupLoadProgress();
        }
    }

    /// <summary>The ship is loaded: the screen stays while the frame rate settles.</summary>
    private void NotifyShipReadyForLoadingScreen()
    {
        if (!_loadingScreenVisible || _loadingScreenWarmup)
        {
            return;
        }

        _loadingScreenWarmup = true;
        _loadingScreenWarmupStartedAt = (float)RealTime;
        _loadingScreenWarmFrames = 0;
        _loadingScreenProgress = 0.8f;
        BeginToolWarmup();
    }

    private void UpdateLoadingScreenWarmup()
    {
        float now = (float)RealTime;
        if (ConsentHoldsShipLoad)
        {
            _loadingScreenWarmupStartedAt = now;
            _loadingScreenWarmFrames = 0;
            return;
        }

        float elapsed = now - _loadingScreenWarmupStartedAt;
        float delta = App.Time.UnscaledDeltaTime;
        _loadingScreenWarmFrames = delta <= LoadingScreenWarmFrameSeconds ? _loadingScreenWarmFrames + 1 : 0;
        float rise = Math.Clamp(1f - MathF.Exp(-elapsed / 1.3f), 0f, 1f);
        _loadingScreenProgress = 0.8f + 0.19f * rise;
        string? reason = ResolveLoadingScreenLift(elapsed, _loadingScreenWarmFrames, _state == AppState.Running,
            _features.ShipyardFlow.HoldsLoadingScreen);
        if (reason is null)
        {
            return;
        }

        DivuvoLoadingHeapRelease.ReleaseUnderScreenOnce("loading_screen_lift");
        _loadingScreenWarmup = false;
        _loadingScreenLiftReason = reason;
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "DIVUVO_MVP_LOADING_SCREEN lifted hold_s={0:0.00} warm_frames={1} last_frame_ms={2:0.0} reason={3}",
            elapsed, _loadingScreenWarmFrames, delta * 1000f, reason));
        _loadingScreenVisible = false;
        UpdateLoadingScreen();
        // The frames spent under the screen count for neither the HUD's frame rate nor the governor's decisions.
        RestartHudFrameRateWindow();
        ForgetAndroidGovernorCoveredFrames();
        if (_frameSlicedShipLoadActive)
        {
            // A load that began under the screen now needs its own status on screen.
            SetFrameSlicedShipLoadStatus(true);
        }
    }

    /// <summary>Whether the screen lifts now and why: warm once 1.5 s have passed with 45 smooth frames in a row,
    /// unless the shipyard is still being made behind it (<paramref name="shipyardMaking"/>); at the latest after 5 s;
    /// at once when the game is no longer running.</summary>
    public static string? ResolveLoadingScreenLift(float elapsedSeconds, int warmFrames, bool running, bool shipyardMaking = false)
    {
        bool warm = elapsedSeconds >= LoadingScreenMinimumHoldSeconds && warmFrames >= LoadingScreenWarmFrames;
        if (warm && !shipyardMaking)
        {
            return "warm";
        }

        if (elapsedSeconds < LoadingScreenMaximumHoldSeconds && running)
        {
            return null;
        }

        return running ? "max_hold" : "state";
    }

    /// <summary>The HUD's frame-rate sampler starts over and its last sample is forgotten, so the HUD does not show a
    /// rate measured under the loading screen.</summary>
    private void RestartHudFrameRateWindow()
    {
        _renderFpsSampler.Reset();
        RenderCadence = default;
    }
}
