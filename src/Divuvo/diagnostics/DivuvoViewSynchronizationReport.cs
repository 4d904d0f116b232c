using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;

namespace Divuvo.Diagnostics;

/// <summary>
/// What it costs to keep the simulation told which part of the world is seen, and how the camera moved for it: with
/// "divuvo_view_sync_validation=full" (or "fast") on the command line the library times every visible-world change
/// and the camera counts its view deltas and subpixel holds, and each frame report window then carries their lines.
/// Off by default: nothing is timed and no line is written.
/// </summary>
internal sealed class DivuvoViewSynchronizationReport
{
    private bool _enabled;
    private bool _launchValidation;
    private long _autoFocusTicks;
    private ulong _autoFocusCalls;
    private long _lastAutoFocusTicks;
    private ulong _lastAutoFocusCalls;
    private ViewSynchronizationPerformanceCounters _lastReport;
    private DivuvoCameraWaterSampler? _waterSampler;

    public bool Enabled => _enabled;

    /// <summary>The validation option: empty changes nothing, "full" or "fast" switches the reports on, anything
    /// else is refused with a warning.</summary>
    public void ApplyValidationOption(string? value)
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

        _enabled = true;
        _launchValidation = value == "full";
    }

    /// <summary>A new session: the camera takes the diagnostics switch and measures the keel against the sea the
    /// snapshot carries, and the window starts afresh.</summary>
    public void ConfigureForSession(DivuvoCameraController camera, DivuvoCameraWaterSampler waterSampler, ulong sessionId,
        IDivuvoLibraryDiagnostics? library)
    {
        if (library is not null)
        {
            // Only the launch option switches the reports on, and it always says which validation it wants.
            if (_enabled)
            {
                library.ViewOnlyPayloadValidationEnabled = _launchValidation;
            }

            library.ConfigureViewSynchronizationDiagnostics(_enabled);
            if (_enabled)
            {
                Log.Info("DIVUVO_MVP_VIEW_SYNC_CONFIG session=" + sessionId.ToString(CultureInfo.InvariantCulture) + " validation="
                    + (library.ViewOnlyPayloadValidationEnabled ? "full" : "fast") + " scalar_invariants=on diagnostics=on native_unchanged=1");
            }
        }

        camera.ConfigureViewDeltaDiagnostics(_enabled);
        _waterSampler ??= waterSampler;
        camera.ConfigureViewDeltaWaterSampler(_waterSampler);
        _lastReport = default;
    }

    /// <summary>One refocus of the camera took this many stopwatch ticks.</summary>
    public void AddRefocus(long ticks)
    {
        _autoFocusTicks += ticks;
        _autoFocusCalls++;
    }

    /// <summary>The view-synchronisation lines of a closing report window of <paramref name="frames"/> frames: the
    /// library's costs per request and per frame, the camera's view deltas and, with subpixel follow, its holds.</summary>
    public void Record(int frames, ulong sessionId, ulong tick, IDivuvoSnapshotView? snapshot, DivuvoCameraController camera)
    {
        if (!_enabled)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        ViewSynchronizationPerformanceCounters now = snapshot?.ViewSynchronizationPerformance ?? default;
        ViewSynchronizationPerformanceCounters last = _lastReport;
        ulong requests = DivuvoRuntimeFrameWindow.CounterDelta(now.RequestCount, last.RequestCount);
        double r = Math.Max(1UL, requests), f = Math.Max(1, frames);
        static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        double total = Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.TotalTicks, last.TotalTicks));
        Log.Info(string.Format(c,
            "DIVUVO_MVP_VIEW_SYNC_STATS session={0} tick={1} validation={2} frames={3} requests={4} requests_frame={5:0.000} full_checks={6} before_ms_request={7:0.000} submit_ms_request={8:0.000} publish_ms_request={9:0.000} read_ms_request={10:0.000} after_ms_request={11:0.000} total_ms_request={12:0.000} total_ms_frame={13:0.000} autofocus_calls={14} autofocus_ms_frame={15:0.000}",
            sessionId, tick, _launchValidation ? "full" : "fast", frames, requests, requests / f,
            DivuvoRuntimeFrameWindow.CounterDelta(now.DeepValidationCount, last.DeepValidationCount),
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.BeforeValidationTicks, last.BeforeValidationTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.SubmitTicks, last.SubmitTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.PublishTicks, last.PublishTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.SnapshotReadTicks, last.SnapshotReadTicks)) / r,
            Ms(DivuvoRuntimeFrameWindow.CounterDelta(now.AfterValidationTicks, last.AfterValidationTicks)) / r,
            total / r, total / f, _autoFocusCalls - _lastAutoFocusCalls,
            Ms(_autoFocusTicks - _lastAutoFocusTicks) / f));

        DivuvoCameraViewDeltaDiagnostics d = camera.GetViewDeltaDiagnostics();
        Log.Info(DivuvoCameraController.FormatCameraViewDeltaDiagnostics(sessionId, tick, frames, d));
        Log.Info(FormatCameraCompositionDiagnostics(sessionId, tick, frames, d));
        if (camera.SubpixelFollowEnabled)
        {
            Log.Info(string.Format(c, "DIVUVO_CAMERA_SUBPIXEL session={0} tick={1} frames={2} held={3} commits={4} bypasses={5} held_error_max_px={6:G9} threshold_px=0.125",
                sessionId, tick, frames, d.SubpixelHolds, d.SubpixelCommits, d.SubpixelBypasses, d.SubpixelResidualMax));
        }

        ResetWindow(snapshot, camera, resetCameraFollowEpoch: false);
    }

    /// <summary>Starts a view-synchronisation window at the counters of now.</summary>
    public void ResetWindow(IDivuvoSnapshotView? snapshot, DivuvoCameraController camera, bool resetCameraFollowEpoch)
    {
        _lastReport = snapshot?.ViewSynchronizationPerformance ?? default;
        _lastAutoFocusTicks = _autoFocusTicks;
        _lastAutoFocusCalls = _autoFocusCalls;
        camera.ResetViewDeltaDiagnosticsWindow();
        if (resetCameraFollowEpoch)
        {
            camera.ResetSubpixelFollowEpoch();
        }
    }

    /// <summary>The composition line of the view synchronisation report.</summary>
    internal static string FormatCameraCompositionDiagnostics(ulong session, ulong tick, long frames, in DivuvoCameraViewDeltaDiagnostics d)
    {
        bool framed = d.CompositionFrames > 0;
        float V(float value) => framed ? value : 0f;
        return string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_CAMERA_COMPOSITION session={0} tick={1} frames={2} diag_only=1 comp_n={3} follow_n={4} keel_vp_min={5:G6} keel_vp_max={6:G6} keel_vp_last={7:G6} mast_vp_min={8:G6} mast_vp_max={9:G6} mast_vp_last={10:G6} hud_vp={11:G6} keel_lt_hud_n={12} water_n={13} airborne_gap_m={14:G6} airborne_n={15} airborne_water_off_n={16} air_gap_max_m={17:G6} dx_px_max={18:G6} dy_px_max={19:G6} dsize_px_max={20:G6} cam_px_h={21} ortho_min={22:G6} ortho_max={23:G6} ortho_last={24:G6} mast_n={25} mast_max_px={26:G6} bottom_n={27} bottom_max_px={28:G6}",
            session, tick, frames, d.CompositionFrames, d.FollowCalls, V(d.KeelViewportMin), V(d.KeelViewportMax), V(d.KeelViewportLast),
            V(d.MastViewportMin), V(d.MastViewportMax), V(d.MastViewportLast), framed ? d.HudLineViewportLast : DivuvoCameraController.CompositionHudBottomViewport,
            d.KeelBelowHudFrames, d.WaterSampledFrames, DivuvoCameraController.CompositionAirborneGapMeters, d.AirborneFrames, d.AirborneWaterOffscreenFrames,
            d.WaterSampledFrames > 0 ? d.AirGapMetersMax : 0f, d.FollowDeltaXPixelMax, d.FollowDeltaYPixelMax, d.FollowDeltaSizePixelMax,
            d.CameraPixelHeightLast, V(d.OrthographicSizeMin), V(d.OrthographicSizeMax), V(d.OrthographicSizeLast), d.MastGuardCalls,
            d.MastGuardPixelMax, d.BottomGuardCalls, d.BottomGuardPixelMax);
    }
}
