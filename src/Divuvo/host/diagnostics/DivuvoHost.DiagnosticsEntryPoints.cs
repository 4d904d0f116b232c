using System.Diagnostics;
using static Divuvo.Native.NativeApi;
using Divuvo.Diagnostics;
using Divuvo.Features;
using Divuvo.Presentation;

namespace Divuvo.Host;

// What the frame loop, the presentation and the tests ask of the diagnostics and reports: each a short call into its
// feature in the feature set, with what it needs of the host's frame.
public sealed partial class DivuvoHost : IDivuvoLayerOffHost
{
    internal DivuvoPresentationPerformanceMeter PresentationPerformanceMeter => _features.PresentationPerformance.Meter;

    internal DivuvoPresentationPerformanceReport PresentationPerformance => _features.PresentationPerformance;

    internal bool MotionTraceEnabled => _features.MotionTrace.Enabled;

    internal DivuvoPoseCadence PoseCadence => _features.PoseCadence.Cadence;

    internal bool ViewSynchronizationDiagnosticsEnabled => _features.ViewSynchronization.Enabled;

    /// <summary>Triangles the snapshot reports active, for test tooling; 0 without a session.</summary>
    internal uint QaActiveTriangleCount => _session is { } session ? session.SnapshotInfo.ActiveTriangleCount : 0;

    // The ship structure presenter's counters, for test tooling: 0 (or empty bounds) until the world presentation exists.
    private DivuvoShipStructurePresentation? QaStructure => WorldPresentation?.Structure;

    internal ulong QaStructureTopologyRebuilds => QaStructure?.TopologyRebuildCount ?? 0;

    internal int QaStructureSpringElements => QaStructure?.QaSpringElementCount ?? 0;

    internal int QaStructureExpandedVertices => QaStructure?.QaExpandedVertexCount ?? 0;

    internal ulong QaStructureTopologyUploadBytes => QaStructure?.TopologyUploadBytes ?? 0;

    /// <summary>What the primary ship's structure covers in the last presented frame.</summary>
    internal Divuvo.Engine.Graphics.Bounds QaStructureBounds => QaStructure?.QaPrimaryBounds ?? default;

    /// <summary>Reads the diagnostics and ocean-path options (and the motion trace's) once at start-up.</summary>
    private void TryApplyPresentationPerformanceLaunchOverrides()
    {
        TryApplyMotionTraceLaunchOverride();
        _features.PresentationPerformance.Configure(DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_presentation_diagnostics"),
            DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_ocean_fx_path"));
    }

    private void BeginPresentationPerformanceFrame(ulong sessionId, ulong completedTick) =>
        _features.PresentationPerformance.BeginFrame(sessionId, completedTick, RealTime, FrameCount);

    private void EndPresentationPerformanceFrame(ulong sessionId, ulong completedTick) =>
        _features.PresentationPerformance.EndFrame(sessionId, completedTick, RealTime, FrameCount);

    private void TryApplyMotionTraceLaunchOverride() => _features.MotionTrace.Configure(DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_motion_trace"));

    private void MarkMotionTracePoseAdopted() => _features.MotionTrace.MarkPoseAdopted();

    /// <summary>Late in the frame, once the world is presented: the highlight trace's frame, then the motion trace's row.</summary>
    private void RecordMotionTraceFrame(DivuvoPresentationFrame frame, Divuvo.Engine.Graphics.Camera camera, ulong tick)
    {
        _features.HighlightTrace.RecordHighlightTraceFrame(FrameCount, frame, _worldPresentation, camera.PixelHeight, camera.OrthographicSize);
        _features.MotionTrace.WriteRow(FrameCount, RealTime, App.Time.UnscaledDeltaTime, _worldPresentation, camera.Transform.LocalPosition.X,
            camera.Transform.LocalPosition.Y, camera.OrthographicSize, LibraryView?.WorldOriginX ?? 0, tick);
    }

    private void ObserveShipPosePresentation(DivuvoPresentationFrame frame, DivuvoWorldPresentation presented) =>
        _features.PoseCadence.ObservePresentation(frame, presented, FrameCount);

    private void LogShipPoseCadence(double windowSeconds) => _features.PoseCadence.WriteWindowLine(windowSeconds,
        new DivuvoPoseCadenceReport.View(_worldPresentation, _worldToolInput is { } input && (input.ActiveGesture.IsActive || input.PrecisionAimDispatching),
            UsesAsynchronousPresentation, AdaptiveVisualLevel));

    internal void TryApplyViewSynchronizationValidationOption(string? value) => _features.ViewSynchronization.ApplyValidationOption(value);

    /// <summary>A new session's library and camera take the diagnostics switch, and the window starts afresh.</summary>
    private void ConfigureViewSynchronizationForSession(IDivuvoHostSession session)
    {
        _features.ViewSynchronization.ConfigureForSession(_cameraController, TryGetOceanSurfaceY, session.SessionId, session.DiagnosticsPort);
    }

    /// <summary>The refocus, timed for the report while the diagnostics are on.</summary>
    private void RefocusCamera()
    {
        if (!_features.ViewSynchronization.Enabled)
        {
            RefocusCameraCore();
            return;
        }

        long from = Stopwatch.GetTimestamp();
        RefocusCameraCore();
        _features.ViewSynchronization.AddRefocus(Stopwatch.GetTimestamp() - from);
    }

    private void ResetViewSynchronizationWindow(bool resetCameraFollowEpoch) =>
        _features.ViewSynchronization.ResetWindow(_session?.SnapshotPort, _cameraController, resetCameraFollowEpoch);

    internal ReadOnlySpan<DivuvoLayerOffSpan> LayerOffSpans => _features.LayerOff.Spans;

    internal bool OwnFishLayerHidden => _features.LayerOff.OwnFishLayerHidden;

    /// <summary>Whether a layer-off span hides <paramref name="layer"/> right now.</summary>
    public bool IsLayerHidden(string layer) => _features.LayerOff.IsLayerHidden(layer);

    /// <summary>Adds a span as the launch option would (for QA runs started without one).</summary>
    internal void AddLayerOffSpan(string layer, float from, float to) => _features.LayerOff.AddSpan(layer, from, to);

    /// <summary>Reads the VSync, target-frame-rate and layer-off options once at start-up.</summary>
    private void TryApplyLayerOffLaunchOverride() => _features.LayerOff.Configure(App, DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_vsync"),
        DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_target_fps"), DivuvoLaunchOptions.ReadPerformanceExperimentExtra("divuvo_layer_off"));

    private bool FrameRateExperimentActive => _features.LayerOff.FrameRateExperiment;

    private bool LayerOffHidesHud => _features.LayerOff.HudHidden;

    /// <summary>Hiding disables every enabled canvas and remembers it once; showing enables the remembered ones that still exist.</summary>
    private void SetHudCanvasesHidden(bool hidden) => _features.LayerOff.SetHudCanvasesHidden(App, hidden);

    object? IDivuvoLayerOffHost.LayerOffPresentation => _worldPresentation;

    /// <summary>The world's own switches of a hidden layer: the seabed's dressing goes with the floor it stands on, the
    /// world's pictures with the world, and the scene camera and the wonders are switched here alone.</summary>
    bool IDivuvoLayerOffHost.SetWorldLayerHidden(string layer, bool hidden)
    {
        if (layer is "world" or "floor")
        {
            WorldSeabedLookHidden = hidden;
        }

        if (layer == "world")
        {
            _worldPicturesHidden = hidden;
        }

        // The ships' structure goes with their hulls; its renderers keep their own visibility, so it is switched here.
        if (layer is "ship" or "world")
        {
            _worldPresentation?.Structure.SetRenderingForcedOff(hidden);
        }

        switch (layer)
        {
            case "present":
                if (_sceneCamera is not null)
                {
                    _sceneCamera.Enabled = !hidden;
                }
                return true;
            case "wonders":
                _worldPresentation?.WorldWonders?.SetRenderingForcedOff(hidden);
                return true;
            case "bubbles":
                _worldPresentation?.OutcomeDrawing?.SetAirBubbleRenderingForcedOff(hidden);
                return true;
            default:
                return false;
        }
    }

    internal FramePhaseSample PreviousFramePhases => _features.FrameDiagnostics.Previous;

    /// <summary>What the phase counters added between two samples (the report window's phases).</summary>
    /// <summary>The phase counters as they stand, for the frame diagnostics.</summary>
    internal FramePhaseSample ReadFramePhaseCounters() => _features.FramePhases.Read(FrameCount);

    private void BeginFrameWorkDiagnostics() =>
        _features.FrameDiagnostics.Begin(_state == AppState.Running && _session is not null && !_suspended, _frameSlicedShipLoadActive);

    private void CaptureNativeCallDiagnostics(IDivuvoHostSession session, int completedTicks)
    {
        if (_features.FrameDiagnostics.Active)
        {
            FrameWorkInfo call = session.ReadFrameWorkInfo();
            _features.FrameDiagnostics.NoteNativeCall(call, completedTicks);
            ObserveNativePerformanceCall(call, completedTicks);
        }
    }

    private void EndFrameWorkDiagnostics(long lateStart)
    {
        if (_session is not null && _state == AppState.Running && !_suspended && !_startForegroundClockOnNextUpdate && !_skipAndroidFrameTimingForCurrentFrame)
        {
            _features.FrameDiagnostics.EndFrameWorkDiagnostics(lateStart, _accumulator * 1000, App.Time.UnscaledDeltaTimeAsDouble * 1000, RealTime);
        }
    }
}
