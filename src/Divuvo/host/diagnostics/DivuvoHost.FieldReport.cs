using Divuvo.Diagnostics;
using Divuvo.Engine.Core;
using Divuvo.Features;
using Divuvo.Quality;

namespace Divuvo.Host;

// The field record's entry points, each a call into its report, and the port the reports read the game by.
public sealed partial class DivuvoHost : IDivuvoFieldReportHost
{
    /// <summary>Report windows closed since start-up.</summary>
    internal long RuntimeTelemetryWindowCount => _features.RuntimeReport.WindowCount;

    internal DivuvoRuntimeFrameWindow RuntimeFrameWindow => _features.RuntimeReport.FrameWindow;

    /// <summary>The last step of every frame: the governor judges the frame time, then the report counts the frame.</summary>
    internal void UpdateFrameGovernorAndTelemetry()
    {
        UpdateAndroidRuntimeGovernor();
        RecordAndroidRuntimeFrame();
    }

    /// <summary>The frame's count in the runtime telemetry window (its frame time, hitches, audio and pose cadence).</summary>
    internal void RecordAndroidRuntimeFrame() => _features.RuntimeReport.RecordFrame((float)App.Time.UnscaledDeltaTime);

    /// <summary>A new telemetry epoch: the window, the event ids and the governor's history start again.</summary>
    internal void ResetAndroidRuntimeTelemetry()
    {
        ResetTemplateHudFramesPerSecond();
        ResetPresentationPerformanceEpoch();
        ResetNativePerformanceWindow();
        ResetViewSynchronizationWindow(resetCameraFollowEpoch: true);
        ResetAndroidFrameTimingEpoch();
        _androidRuntimeEventId = 0;
        ResetAndroidPresentationGovernorHistory();
    }

    /// <summary>The presentation timings start a new window with the next presented frame.</summary>
    internal void ResetPresentationPerformanceEpoch() => _features.PresentationPerformance.ResetEpoch();

    /// <summary>The same restart of the window, keeping the event ids and the governor's level (a resume).</summary>
    internal void ResetAndroidFrameTimingEpoch() => _features.RuntimeReport.BeginTimingEpoch();

    /// <summary>The ready lines of a session that completed its start and is shown.</summary>
    private void LogAndroidRuntimeReady() => _features.ReadyReport.Write();

    /// <summary>"A2" for the one set of library switches the field reports were measured with, else "custom".</summary>
    internal static string NativeFeatureProfileLabel(bool adaptiveScheduler, bool adpf, bool affinity, bool packedPresentation, bool renderThreadUpload) =>
        DivuvoReadyReport.NativeFeatureProfileLabel(adaptiveScheduler, adpf, affinity, packedPresentation, renderThreadUpload);

    bool IDivuvoFieldReportHost.FrameCounts =>
        _state == AppState.Running && _session is not null && !_startForegroundClockOnNextUpdate && !_skipAndroidFrameTimingForCurrentFrame;

    double IDivuvoFieldReportHost.StepAccumulator => _accumulator;

    double IDivuvoFieldReportHost.SecondaryPresentationMilliseconds => _androidRuntimeSecondaryPresentationMilliseconds;

    (int Presented, int Skipped) IDivuvoFieldReportHost.SecondaryPresentationCounts => SecondaryPresentationCounts;

    int IDivuvoFieldReportHost.PhysicalSettingCommandCount => RuntimePhysicalSettingCommandCount;

    string IDivuvoFieldReportHost.GovernorLabel => AndroidGovernorModeLabel(_androidGovernorPresentationLevel);

    float IDivuvoFieldReportHost.GovernorP95Milliseconds => _androidGovernorP95Milliseconds;

    (int TickLimit, double TickMilliseconds) IDivuvoFieldReportHost.ForegroundTickBudget =>
        (_foregroundTickBudget.LastResolvedTickLimit, _foregroundTickBudget.EstimatedTickMilliseconds);

    double IDivuvoFieldReportHost.DisplayRefreshRate => DisplayRefreshRate();

    (int Presented, int Clipped, int Budget) IDivuvoFieldReportHost.OceanFxPresentation =>
        (_worldPresentation?.OceanFx.PresentedOceanFxCount ?? 0, _worldPresentation?.OceanFx.ClippedOceanFxCount ?? 0,
            ResolveEffectiveOceanFxPresentationBudget());

    void IDivuvoFieldReportHost.WriteSideLines(IDivuvoHostSession session, int frames, double seconds)
    {
        LogAndroidAudioStats(session, frames);
        LogShipPoseCadence(seconds);
    }

    DivuvoReadyPresentation IDivuvoFieldReportHost.ReadyPresentation => new(
        SelectedShipId, _graphicsDevice, _androidPresentationScaleMode, WorldRenderProfile, _graphicsProfile,
        _worldPresentation?.OutcomeDrawing?.EffectiveAirBubblePresentationBudget ?? 0,
        _worldPresentation?.OutcomeDrawing?.EffectiveAirBubblePresentationIntervalTicks ?? 0,
        _worldPresentation?.WorldWonders?.GetQaState(), _worldRenderTarget is not null, UseNativePackedPresentation,
        _hudInstaller?.Mode ?? hudRuntimeMode, TemplateHud?.GameObject.ActiveInHierarchy == true, _legacyHudRoot?.ActiveInHierarchy == true,
        _hudArchitectureFallbackReason, DivuvoReadyReport.StructureRenderPathLabel(_worldPresentation?.Structure,
            _worldPresentation?.StructureSuppressed == true, _worldPresentation?.StructureIntervalTicks ?? 1));

    DivuvoNativeFeatureSwitches IDivuvoFieldReportHost.NativeFeatureSwitches => new(enableAdaptiveNativeScheduler, enableNativeSchedulerAdpf,
        enableExperimentalNativeAffinity, enableNativePackedPresentation, enableNativeRenderThreadUpload);

    void IDivuvoFieldReportHost.LogRuntimeEvent(string eventType, string detail) => LogAndroidRuntimeEvent(eventType, detail);
}
