using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Native;

namespace Divuvo.Host;

// What it costs to keep the simulation told which part of the world is seen, and how the camera moved for it: with
// "divuvo_view_sync_validation=full" (or "fast") on the command line the library times every visible-world change
// and the camera counts its view deltas and subpixel holds, and each frame report window then carries their lines.
// Off by default: nothing is timed and no line is written.
public sealed partial class DivuvoHost
{
    private bool _viewSynchronizationDiagnosticsEnabled;
    private bool _viewSynchronizationLaunchValidation;
    private long _viewSynchronizationAutoFocusTicks;
    private ulong _viewSynchronizationAutoFocusCalls;
    private long _viewSynchronizationLastAutoFocusTicks;
    private ulong _viewSynchronizationLastAutoFocusCalls;
    private ViewSynchronizationPerformanceCounters _viewSynchronizationLastReport;

    internal bool ViewSynchronizationDiagnosticsEnabled => _viewSynchronizationDiagnosticsEnabled;

    /// <summary>The validation option: empty changes nothing, "full" or "fast" switches the reports on, anything
    /// else is refused with a warning.</summary>
    internal void TryApplyViewSynchronizationValidationOption(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        if (value is not ("full" or "fast"))
        {
            Log.Warning("DIVUVO_MVP_VIEW_SYNC_MODE_REJECTED");
            return;
        }

        _viewSynchronizationDiagnosticsEnabled = true;
        _viewSynchronizationLaunchValidation = value == "full";
    }

    /// <summary>A new session's library and camera take the diagnostics switch, and the window starts afresh.</summary>
    private void ConfigureViewSynchronizationForSession(IDivuvoHostSession session)
    {
        session.LibraryPort?.ConfigureViewSynchronizationDiagnostics(_viewSynchronizationDiagnosticsEnabled);
        _cameraController.ConfigureViewDeltaDiagnostics(_viewSynchronizationDiagnosticsEnabled);
        _viewSynchronizationLastReport = default;
    }

    /// <summary>The refocus, timed for the report while the diagnostics are on.</summary>
    private void RefocusCamera()
    {
        if (!_viewSynchronizationDiagnosticsEnabled)
        {
            RefocusCameraCore();
            return;
        }

        long from = Stopwatch.GetTimestamp();
        RefocusCameraCore();
        _viewSynchronizationAutoFocusTicks += Stopwatch.GetTimestamp() - from;
        _viewSynchronizationAutoFocusCalls++;
    }

    /// <summary>The view-synchronisation lines of a closing report window of <paramref name="frames"/> frames: the
    /// library's costs per request and per frame, the camera's view deltas and, with subpixel follow, its holds.</summary>
    private void RecordViewSynchronizationDiagnostics(int frames)
    {
        if (!_viewSynchronizationDiagnosticsEnabled || _session is not { } session)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        ViewSynchronizationPerformanceCounters now = session.LibraryPort?.ViewSynchronizationPerformance ?? default;
        ViewSynchronizationPerformanceCounters last = _viewSynchronizationLastReport;
        ulong requests = DivuvoRuntimeFrameWindow.CounterDelta(now.RequestCount, last.RequestCount);
        double r = Math.Max(1UL, requests), f = Math.Max(1, frames);
        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double total = Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.TotalTicks, last.TotalTicks));
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        Log.Info(string.Format(c,
            "DIVUVO_MVP_VIEW_SYNC_STATS session={0} tick={1} validation={2} frames={3} requests={4} requests_frame={5:0.000} full_checks={6} before_ms_request={7:0.000} submit_ms_request={8:0.000} publish_ms_request={9:0.000} read_ms_request={10:0.000} after_ms_request={11:0.000} total_ms_request={12:0.000} total_ms_frame={13:0.000} autofocus_calls={14} autofocus_ms_frame={15:0.000}",
            session.SessionId, tick, _viewSynchronizationLaunchValidation ? "full" : "fast", frames, requests, requests / f,
            DivuvoRuntimeFrameWindow.CounterDelta(now.DeepValidationCount, last.DeepValidationCount),
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.BeforeValidationTicks, last.BeforeValidationTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.SubmitTicks, last.SubmitTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.PublishTicks, last.PublishTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.SnapshotReadTicks, last.SnapshotReadTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.AfterValidationTicks, last.AfterValidationTicks)) / r,
            total / r, total / f, _viewSynchronizationAutoFocusCalls - _viewSynchronizationLastAutoFocusCalls,
            Ms(_viewSynchronizationAutoFocusTicks - _viewSynchronizationLastAutoFocusTicks) / f));

        DivuvoCameraViewDeltaDiagnostics d = _cameraController.GetViewDeltaDiagnostics();
        Log.Info(DivuvoCameraController.FormatCameraViewDeltaDiagnostics(session.SessionId, tick, frames, d));
        if (_cameraController.SubpixelFollowEnabled)
        {
            Log.Info(string.Format(c, "DIVUVO_CAMERA_SUBPIXEL session={0} tick={1} frames={2} held={3} commits={4} bypasses={5} held_error_max_px={6:G9} threshold_px=0.125",
                session.SessionId, tick, frames, d.SubpixelHolds, d.SubpixelCommits, d.SubpixelBypasses, d.SubpixelResidualMax));
        }

        ResetViewSynchronizationWindow(resetCameraFollowEpoch: false);
    }

    /// <summary>Starts a view-synchronisation window at the counters of now.</summary>
    private void ResetViewSynchronizationWindow(bool resetCameraFollowEpoch)
    {
        _viewSynchronizationLastReport = _session?.LibraryPort?.ViewSynchronizationPerformance ?? default;
        _viewSynchronizationLastAutoFocusTicks = _viewSynchronizationAutoFocusTicks;
        _viewSynchronizationLastAutoFocusCalls = _viewSynchronizationAutoFocusCalls;
        _cameraController.ResetViewDeltaDiagnosticsWindow();
        if (resetCameraFollowEpoch)
        {
            _cameraController.ResetSubpixelFollowEpoch();
        }
    }
}
