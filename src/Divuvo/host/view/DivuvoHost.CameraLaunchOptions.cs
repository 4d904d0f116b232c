/*
 * Camera launch options pass through small static parsers into host fields, and from there into
 * the log. In most cases a refused value logs a warning and leaves the field at what it held
 * before. The airborne cap needs a second step: ApplyCameraAirborneFollowCapOverride hands the
 * stored value to the camera controller, so it has an effect only after the option step has run.
 * ApplyLaunchCameraViewOnce works differently: it is called repeatedly, waits for a settled
 * picture, then moves the live camera once for a session id.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Framing;

namespace Divuvo.Host;

// The camera's switches, read once at start-up from the launch options (divuvo_key=value on the command line), each
// logged with a fixed configuration line so a run's log says how its camera behaved.
public sealed partial class DivuvoHost
{
    internal bool _directPublishedHorizontalFollowEnabled = true;
    internal bool _cameraSubpixelFollowLaunchEnabled = true;
    /// <summary>
    /// Null means no override: the log then shows the controller's default cap, and the controller
    /// is not configured from here.
    /// </summary>
    internal float? _cameraAirborneFollowMaxZoomFactorOverride;

    /// <summary>The subpixel follow option: empty is on, "1" on, "0" off, anything else refused.</summary>
    internal static bool TryParseCameraSubpixelFollowOption(string? text, out bool enabled)
    {
        // Set before the switch, so refused text such as "2" returns false with enabled still
        // true. Callers must test the return value before using the flag.
        enabled = true;
        switch (text)
        {
            case null or "":
            case "1":
                return true;
            case "0":
                enabled = false;
                return true;
            default:
                return false;
        }
    }

    /// <summary>The on/off switches of the camera: empty means on, "1" on, "0" off; anything else is refused.</summary>
    internal static bool TryParseCameraFocusCacheOption(string? option, out bool enabled) => TryParseCameraSubpixelFollowOption(option, out enabled);

    /// <summary>
    /// Stricter than the on/off parser: null and empty are refused here, so the caller has to rule
    /// them out first. "0" returns true with enabled false.
    /// </summary>
    internal static bool TryParseCameraFocusValidationOption(string? option, out bool enabled)
    {
        enabled = option == "1";
        return option is "0" or "1";
    }

    private void TryApplyViewSynchronizationLaunchOverride()
    {
        string? option = ReadPerformanceExperimentExtra("divuvo_camera_subpixel_follow");
        // A refused value leaves before the field is written, so the subpixel follow stays as it
        // was and no CONFIG line follows the warning.
        if (!TryParseCameraSubpixelFollowOption(option, out bool enabled))
        {
            Log.Warning("DIVUVO_CAMERA_SUBPIXEL_REJECTED reason=invalid_option");
            return;
        }

        _cameraSubpixelFollowLaunchEnabled = enabled;
        Log.Info("DIVUVO_CAMERA_SUBPIXEL_CONFIG enabled=" + (enabled ? "1" : "0") + " source=" + (string.IsNullOrEmpty(option) ? "default" : "override")
            + " threshold_px=0.125 virtual_trajectory=1");
    }

    /// <summary>The camera's launch-option step: coverage, direct published x, vertical follow, airborne cap, focus
    /// validation and focus cache, in that order.</summary>
    private void TryApplyCameraFocusCacheLaunchOverride()
    {
        string? coverage = ReadPerformanceExperimentExtra("divuvo_camera_coverage");
        if (TryParseCameraFocusCacheOption(coverage, out bool buffered))
        {
            _bufferedCameraVisibleWorldEnabled = buffered;
        }
        else
        {
            Log.Warning("DIVUVO_CAMERA_COVERAGE_REJECTED reason=invalid_option");
        }

        // Built from the field rather than the parsed value, so after a refusal the line still
        // reports the setting in force.
        Log.Info("DIVUVO_CAMERA_COVERAGE_CONFIG enabled=" + (_bufferedCameraVisibleWorldEnabled ? "1" : "0")
            + " guard_each_edge=0.15 max_soft_refresh_hz=8 uncovered_view_refresh=immediate projection=live_camera");

        string? direct = ReadPerformanceExperimentExtra("divuvo_camera_direct_published_x");
        if (TryParseCameraFocusCacheOption(direct, out bool directX))
        {
            _directPublishedHorizontalFollowEnabled = directX;
        }
        else
        {
            Log.Warning("DIVUVO_CAMERA_DIRECT_PUBLISHED_X_REJECTED reason=invalid_option");
        }

        Log.Info("DIVUVO_CAMERA_DIRECT_PUBLISHED_X_CONFIG enabled=" + (_directPublishedHorizontalFollowEnabled ? "1" : "0") + " source="
            + (string.IsNullOrEmpty(direct) ? "default" : "override"));

        string? vertical = ReadPerformanceExperimentExtra(DivuvoCameraController.VerticalFollowPolicyLaunchKey);
        // An absent option skips parsing altogether, and cameraVerticalFollowPolicy keeps the
        // value it already has.
        if (!string.IsNullOrEmpty(vertical))
        {
            if (DivuvoCameraController.TryParseVerticalFollowPolicyOption(vertical, out DivuvoCameraVerticalFollowPolicy policy))
            {
                cameraVerticalFollowPolicy = policy;
            }
            else
            {
                Log.Warning("DIVUVO_CAMERA_Y_FOLLOW_REJECTED reason=invalid_option value=" + vertical);
            }
        }

        Log.Info("DIVUVO_CAMERA_Y_FOLLOW_CONFIG policy=" + DivuvoCameraController.DescribeVerticalFollowPolicy(cameraVerticalFollowPolicy) + " source="
            + (string.IsNullOrEmpty(vertical) ? "default" : "override") + " " + DivuvoCameraController.DescribeCompressedFollowConstants());

        string? cap = ReadPerformanceExperimentExtra(DivuvoCameraController.AirborneFollowMaxZoomFactorLaunchKey);
        if (!string.IsNullOrEmpty(cap))
        {
            if (DivuvoCameraController.TryParseAirborneFollowMaxZoomFactorOption(cap, out float factor))
            {
                _cameraAirborneFollowMaxZoomFactorOverride = factor;
            }
            else
            {
                Log.Warning("DIVUVO_CAMERA_AIRBORNE_CAP_REJECTED reason=invalid_option value=" + cap);
            }
        }

        // The source is judged by whether a cap was stored, not by whether text was given, so a
        // refused cap is logged as the default, with the default's value.
        Log.Info("DIVUVO_CAMERA_AIRBORNE_CAP_CONFIG cap="
            + DivuvoCameraController.DescribeAirborneFollowMaxZoomFactor(_cameraAirborneFollowMaxZoomFactorOverride ?? DivuvoCameraController.DefaultAirborneFollowMaxZoomFactor)
            + " source=" + (_cameraAirborneFollowMaxZoomFactorOverride.HasValue ? "override" : "default") + " unit=rest_ortho_multiple zero=unlimited");

        string? validation = ReadPerformanceExperimentExtra("divuvo_camera_focus_validation");
        // The validation parser refuses empty text, so without this test a run that never set the
        // option would log a rejection.
        if (!string.IsNullOrEmpty(validation))
        {
            if (TryParseCameraFocusValidationOption(validation, out bool validate))
            {
                Log.Info("DIVUVO_CAMERA_FOCUS_VALIDATION_CONFIG enabled=" + (validate ? "1" : "0") + " requires_cache=1 comparison=float32_bits fps_evidence=0");
            }
            else
            {
                Log.Warning("DIVUVO_CAMERA_FOCUS_VALIDATION_REJECTED reason=invalid_option");
            }
        }

        string? cache = ReadPerformanceExperimentExtra("divuvo_camera_focus_cache");
        // The cache option comes last because its refusal returns from the whole method. An option
        // handled below this point would be skipped whenever the cache value is refused.
        if (!TryParseCameraFocusCacheOption(cache, out bool cached))
        {
            Log.Warning("DIVUVO_CAMERA_FOCUS_CACHE_REJECTED reason=invalid_option");
            return;
        }

        _cameraFocusConnectivityCacheEnabled = cached;
        Log.Info("DIVUVO_CAMERA_FOCUS_CACHE_CONFIG enabled=" + (cached ? "1" : "0") + " source=" + (string.IsNullOrEmpty(cache) ? "default" : "override")
            + " framing_unchanged=1 current_positions_each_call=1");
    }

    /// <summary>Hands the airborne cap override, when one is set, to the camera.</summary>
    private void ApplyCameraAirborneFollowCapOverride()
    {
        // Only null skips the call; a stored cap of 0 counts as set and would be passed on.
        if (_cameraAirborneFollowMaxZoomFactorOverride is { } factor)
        {
            _cameraController.ConfigureAirborneFollowMaxZoomFactor(factor);
        }
    }

    /// <summary>The launch view for screenshots: once per session, a minute of frames after the loading screen closes,
    /// the zoom, centre height and follow the options ask for.</summary>
    private ulong _launchViewSession;
    /// <summary>
    /// Counts calls made in the Running state with the loading screen closed. A call outside that
    /// state leaves the count alone, while a visible loading screen sets it back to zero.
    /// </summary>
    private int _launchViewFrames;

    private void ApplyLaunchCameraViewOnce()
    {
        if (_state != AppState.Running || _session is not { } session || _launchViewSession == session.SessionId)
        {
            return;
        }

        if (_loadingScreenVisible)
        {
            _launchViewFrames = 0;
            return;
        }

        // The count rises before the comparison, so 59 calls return here and the 60th goes on:
        // about one second at 60 calls a second.
        if (++_launchViewFrames < 60)
        {
            return;
        }

        _launchViewFrames = 0;
        // Marked as done before the options are read, so a session without any of them is not
        // examined again on later calls.
        _launchViewSession = session.SessionId;
        string? zoom = ReadPerformanceExperimentExtra("divuvo_camera_zoom");
        string? centreY = ReadPerformanceExperimentExtra("divuvo_camera_center_y");
        string? follow = ReadPerformanceExperimentExtra("divuvo_camera_follow");
        if (string.IsNullOrEmpty(zoom) && string.IsNullOrEmpty(centreY) && string.IsNullOrEmpty(follow))
        {
            return;
        }

        // Only the exact text "off" acts. RefocusCameraCore returns early unless the mode is Ship,
        // so turning it off keeps the follow from moving the view set below.
        if (follow == "off" && _autoFocusMode != AutoFocusMode.Off)
        {
            _autoFocusMode = AutoFocusMode.Off;
            _cameraController.SetShipFollowEnabled(false, false);
        }

        DivuvoOrthographicView view = _cameraController.View;
        // The lower limit also rejects zero, negative numbers and NaN, and keeps the reciprocal
        // below 20. A zoom of 2 passes 0.5. Missing text fails to parse and leaves the zoom alone.
        if (float.TryParse(zoom, NumberStyles.Float, CultureInfo.InvariantCulture, out float z) && z > 0.05f)
        {
            _cameraController.ZoomAtScreenCentreForLaunchOption(1f / z);
        }

        if (float.TryParse(centreY, NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            // Turns a world height into a screen distance: the view is twice the orthographic size
            // high, so 1000 pixels at size 50 give 10 pixels per unit, and going from height 20 to
            // 15 pans by 50. The 0.01 floor prevents division by zero.
            _cameraController.PanByScreenDeltaForLaunchOption(new System.Numerics.Vector2(0f, view.PixelHeight / (2f * MathF.Max(view.OrthographicSize, 0.01f)) * (view.Y - y)));
        }

        // The zoom and centre height are printed as the option texts were given, so text that
        // failed to parse appears here too.
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_MVP_LAUNCH_VIEW zoom={zoom} center_y={centreY} follow={(string.IsNullOrEmpty(follow) ? "default" : follow)} camera_y={view.Y:0.00} size={view.OrthographicSize:0.00}"));
    }
}
