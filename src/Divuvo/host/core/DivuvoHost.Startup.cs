using System.Collections;
using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Tolvane;
using Divuvo.Presentation;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private bool _gameStartUnderLoadingScreen;
    private bool _tolvaneGameStarted;

    /// <summary>Names of the start-up steps in the order they ran, for the start-up tests and the benchmark.</summary>
    private readonly List<string> _startupPiecesClosed = new(32);

    internal IReadOnlyList<string> StartupPiecesClosed => _startupPiecesClosed;

    /// <summary>The host's start: waits a frame, brings up the publisher SDK, then runs the ordered start-up steps one
    /// per frame so the loading screen keeps drawing between them.</summary>
    private IEnumerator RunStartRoutine()
    {
        yield return null;
        PrepareServices();
        yield return DivuvoTolvane.Initialize();
        if (DivuvoTolvane.Ready)
        {
            Log.Info("DIVUVO_TOLVANE_READY starting_game");
        }

        IEnumerator steps = InitializeGameAfterTolvaneSteps();
        while (AdvanceStartupSteps(steps))
        {
            yield return null;
        }

        _tolvaneGameStarted = true;
        long from = Stopwatch.GetTimestamp();
        Divuvo.Audio.DivuvoAudioPreferences.ApplySaved();
        StartupPiece("start_audio", from);
    }

    /// <summary>One advance of the steps; any exception puts the host in its error state and ends start-up.</summary>
    private bool AdvanceStartupSteps(IEnumerator steps)
    {
        try
        {
            return steps.MoveNext();
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return false;
        }
    }

    private IEnumerator InitializeGameAfterTolvaneSteps()
    {
        long from = Stopwatch.GetTimestamp();
        _gameStartUnderLoadingScreen = true;
        RequestAndroidSystemUiRestore();
        // There is no engine physics to switch to script stepping.
        EnsureAnalyticsReady();
        from = StartupPiece("awake_analytics", from);
        ApplyQaHudRuntimeModeOverride();
        PreloadHudTemplate();
        CaptureGraphicsDevice();
        StartupPiece("awake_graphics_device", from);
        yield return null;

        // The prewarm's last piece shares its frame with the quality: one that ends at once costs no frame.
        IEnumerator prewarm = PrewarmGraphicsProfileSteps();
        while (prewarm.MoveNext())
        {
            yield return null;
        }

        from = Stopwatch.GetTimestamp();
        InitializeGraphicsQuality();
        StartupPiece("awake_graphics_quality", from);
        yield return null;

        from = Stopwatch.GetTimestamp();
        InitializeAndroidPresentationScale();
        StartupPiece("awake_graphics_scale", from);
        yield return null;

        from = Stopwatch.GetTimestamp();
        InitializeRateUs();
        InitializeShareAsk();
        InitializeTutorial();
        from = StartupPiece("awake_rate_share_tutorial", from);
        InitializeAds();
        from = StartupPiece("awake_ads", from);
        BeginBootConsent();
        StartupPiece("awake_consent", from);
        yield return null;

        from = Stopwatch.GetTimestamp();
        LoadShipSelectionAuthority();
        TryApplyPlayerShipLaunchOverride();
        from = StartupPiece("awake_ship_select", from);
        ApplyLaunchOverrides();
        StartupPiece("awake_launch_options", from);
        yield return null;

        IEnumerator presentation = CreatePresentationSteps();
        while (presentation.MoveNext())
        {
            yield return null;
        }

        from = Stopwatch.GetTimestamp();
        BeginNewSession();
        StartupPiece("awake_session", from);
    }

    /// <summary>The launch-override steps, in their order. Those whose feature this build has apply their
    /// option; the others only read theirs, so an option given for them changes nothing yet.</summary>
    private void ApplyLaunchOverrides()
    {
        DivuvoLaunchOptions.ReportUnknown(DivuvoLaunchOptions.CommandLine);
        DivuvoLaunchOptionValues.ReportOutOfRange(DivuvoLaunchOptions.CommandLine);
        TryApplyDebugFleetLaunchOverride();
        _features.PlaneMode.ApplyLaunchOption(ReadLaunchOption("divuvo_plane"));
        _features.CameraLaunch.ApplySubpixelFollowOption();
        TryApplyViewSynchronizationValidationOption(DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_view_sync_validation"));
        TryApplyPerformanceExperimentLaunchOverride();
        TryApplyLayerOffLaunchOverride();
        TryApplyWorldLaunchOverride();
        TryApplyEventLightsLaunchOverride();
        TryApplyHeatLookLaunchOverride();
        TryApplyFinalFrameLaunchOverride();
        ReadLaunchOption("divuvo_gpu_smoke");
        TryApplyCameraShakeLaunchOverride();
        TryApplyPresentationPerformanceLaunchOverrides();
        cameraVerticalFollowPolicy = _features.CameraLaunch.ApplyFocusOptions(cameraVerticalFollowPolicy);
        _features.OceanGpuQa.Configure(ReadLaunchOption("divuvo_ocean_gpu_qa"));
        TryApplyPublishedMotionLaunchOverride();
    }

    /// <summary>Whether published pairs are blended, then whether the marks ride the delayed timeline.</summary>
    private void TryApplyPublishedMotionLaunchOverride()
    {
        DivuvoPublishedInterpolationOption option = _features.PublishedInterpolation;
        option.Configure(DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPublishedInterpolationOption.OptionKey),
            DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPublishedInterpolationOption.DelayedHighlightsKey),
            DivuvoLaunchOptions.ReadPerformanceExperimentExtra(DivuvoPublishedInterpolationOption.HighlightTraceKey));
        _features.HighlightTrace.Enabled = option.HighlightTraceEnabled;
    }

    private static string? ReadLaunchOption(string key) => DivuvoLaunchOptions.Read(key, out _);

    /// <summary>A timing hook around one start-up step: reads the clock and returns the stamp for the next piece.</summary>
    private long StartupPiece(string name, long from)
    {
        _startupPiecesClosed.Add(name);
        return Stopwatch.GetTimestamp();
    }
}
