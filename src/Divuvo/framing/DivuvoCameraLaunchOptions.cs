using Divuvo.Engine.Logging;

namespace Divuvo.Framing;

/// <summary>
/// The camera's switches, read once at start-up from the launch options (divuvo_key=value on the command line), each
/// logged with a fixed configuration line so a run's log says how its camera behaved.
/// </summary>
internal sealed class DivuvoCameraLaunchOptions
{
    private readonly Func<string, string?> _readOption;
    private bool _directPublishedHorizontalFollow = true;
    private bool _subpixelFollow = true;
    private bool _bufferedVisibleWorld = true;
    private bool _focusConnectivityCache = true;
    private float? _airborneFollowMaxZoomFactor;

    /// <param name="readOption">reads one launch option, null or empty when it is not given</param>
    public DivuvoCameraLaunchOptions(Func<string, string?> readOption) => _readOption = readOption;

    /// <summary>Whether the camera follows the published position across at once.</summary>
    public bool DirectPublishedHorizontalFollow => _directPublishedHorizontalFollow;

    /// <summary>Whether the camera follows below a pixel along a virtual path.</summary>
    public bool SubpixelFollow => _subpixelFollow;

    /// <summary>Whether the camera asks for a buffered visible world around its view (tests switch it off).</summary>
    public bool BufferedVisibleWorld
    {
        get => _bufferedVisibleWorld;
        set => _bufferedVisibleWorld = value;
    }

    /// <summary>Whether the ship's focus box reuses its connectivity between frames.</summary>
    public bool FocusConnectivityCache => _focusConnectivityCache;

    /// <summary>The focus self-check, when the run was started with it on; null otherwise.</summary>
    public DivuvoCameraFocusValidation? FocusValidation { get; private set; }

    /// <summary>The airborne follow's zoom cap asked for at launch, null for the camera's own.</summary>
    public float? AirborneFollowMaxZoomFactor => _airborneFollowMaxZoomFactor;


    /// <summary>The subpixel follow option: empty is on, "1" on, "0" off, anything else refused.</summary>
    public static bool TryParseSubpixelFollowOption(string? text, out bool enabled)
    {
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
    public static bool TryParseFocusCacheOption(string? option, out bool enabled) => TryParseSubpixelFollowOption(option, out enabled);

    public static bool TryParseFocusValidationOption(string? option, out bool enabled)
    {
        enabled = option == "1";
        return option is "0" or "1";
    }

    /// <summary>Start-up: the subpixel follow option.</summary>
    public void ApplySubpixelFollowOption()
    {
        string? option = _readOption("divuvo_camera_subpixel_follow");
        if (!TryParseSubpixelFollowOption(option, out bool enabled))
        {
            Log.Warning("DIVUVO_CAMERA_SUBPIXEL_REJECTED reason=invalid_option");
            return;
        }

        _subpixelFollow = enabled;
        Log.Info("DIVUVO_CAMERA_SUBPIXEL_CONFIG enabled=" + (enabled ? "1" : "0") + " source=" + (string.IsNullOrEmpty(option) ? "default" : "override")
            + " threshold_px=0.125 virtual_trajectory=1");
    }

    /// <summary>The camera's launch-option step: coverage, direct published x, vertical follow, airborne cap, focus
    /// validation and focus cache, in that order; the vertical follow policy comes back changed when an option asks.</summary>
    public DivuvoCameraVerticalFollowPolicy ApplyFocusOptions(DivuvoCameraVerticalFollowPolicy cameraVerticalFollowPolicy)
    {
        string? coverage = _readOption("divuvo_camera_coverage");
        if (TryParseFocusCacheOption(coverage, out bool buffered))
        {
            _bufferedVisibleWorld = buffered;
        }
        else
        {
            Log.Warning("DIVUVO_CAMERA_COVERAGE_REJECTED reason=invalid_option");
        }

        Log.Info("DIVUVO_CAMERA_COVERAGE_CONFIG enabled=" + (_bufferedVisibleWorld ? "1" : "0")
            + " guard_each_edge=0.15 max_soft_refresh_hz=8 uncovered_view_refresh=immediate projection=live_camera");

        string? direct = _readOption("divuvo_camera_direct_published_x");
        if (TryParseFocusCacheOption(direct, out bool directX))
        {
            _directPublishedHorizontalFollow = directX;
        }
        else
        {
            Log.Warning("DIVUVO_CAMERA_DIRECT_PUBLISHED_X_REJECTED reason=invalid_option");
        }

        Log.Info("DIVUVO_CAMERA_DIRECT_PUBLISHED_X_CONFIG enabled=" + (_directPublishedHorizontalFollow ? "1" : "0") + " source="
            + (string.IsNullOrEmpty(direct) ? "default" : "override"));

        string? vertical = _readOption(DivuvoCameraController.VerticalFollowPolicyLaunchKey);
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

        string? cap = _readOption(DivuvoCameraController.AirborneFollowMaxZoomFactorLaunchKey);
        if (!string.IsNullOrEmpty(cap))
        {
            if (DivuvoCameraController.TryParseAirborneFollowMaxZoomFactorOption(cap, out float factor))
            {
                _airborneFollowMaxZoomFactor = factor;
            }
            else
            {
                Log.Warning("DIVUVO_CAMERA_AIRBORNE_CAP_REJECTED reason=invalid_option value=" + cap);
            }
        }

        Log.Info("DIVUVO_CAMERA_AIRBORNE_CAP_CONFIG cap="
            + DivuvoCameraController.DescribeAirborneFollowMaxZoomFactor(_airborneFollowMaxZoomFactor ?? DivuvoCameraController.DefaultAirborneFollowMaxZoomFactor)
            + " source=" + (_airborneFollowMaxZoomFactor.HasValue ? "override" : "default") + " unit=rest_ortho_multiple zero=unlimited");

        string? validation = _readOption("divuvo_camera_focus_validation");
        if (!string.IsNullOrEmpty(validation))
        {
            if (TryParseFocusValidationOption(validation, out bool validate))
            {
                FocusValidation = validate ? new DivuvoCameraFocusValidation() : null;
                Log.Info("DIVUVO_CAMERA_FOCUS_VALIDATION_CONFIG enabled=" + (validate ? "1" : "0") + " requires_cache=1 comparison=float32_bits fps_evidence=0");
            }
            else
            {
                Log.Warning("DIVUVO_CAMERA_FOCUS_VALIDATION_REJECTED reason=invalid_option");
            }
        }

        string? cache = _readOption("divuvo_camera_focus_cache");
        if (!TryParseFocusCacheOption(cache, out bool cached))
        {
            Log.Warning("DIVUVO_CAMERA_FOCUS_CACHE_REJECTED reason=invalid_option");
            return cameraVerticalFollowPolicy;
        }

        _focusConnectivityCache = cached;
        Log.Info("DIVUVO_CAMERA_FOCUS_CACHE_CONFIG enabled=" + (cached ? "1" : "0") + " source=" + (string.IsNullOrEmpty(cache) ? "default" : "override")
            + " framing_unchanged=1 current_positions_each_call=1");
        return cameraVerticalFollowPolicy;
    }
}
