/*
 * Moves an orthographic view one step per call toward a ship's box, settling the half height first
 * and then a centre that depends on it. Follow picks the time step and runs FollowWithDeltaTime,
 * which hides sudden box jumps, estimates vertical speed, stretches the box toward the water in
 * flight, resolves and damps the size, then moves the centre and applies the mast, keel and world
 * limits. Velocities, zoom envelope, airborne blend, previous box and jump offset are carried in
 * fields between calls, so the stage order matters and the Reset methods cut that memory. A user
 * zoom or manual size switches off the water extension and both guards.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Framing.DivuvoCameraMath;

namespace Divuvo.Framing;

// The ship follow: one step a frame toward the ship's focus box, with dead zones so a rocking ship does not rock the
// view, a zoom that grows quickly and shrinks slowly, an extension down to the water when the ship flies, guards that
// keep mast and keel clear of the HUD, and absorption of the jump when the box changes size at once (a ship breaking).
public sealed partial class DivuvoCameraController
{
    /// <summary>
    /// Share of the full visible width allowed on each side of the view centre, so the whole zone
    /// is 3.6 % wide.
    /// </summary>
    public const float ShipFollowHorizontalDeadZoneViewport = 0.018f;
    public const float ShipFollowVerticalDeadZoneViewport = 0.045f;
    public const float ShipFollowPositionSmoothSeconds = 0.18f;
    /// <summary>
    /// Relative band around the current size: at size 20, targets from 18.6 to 21.4 cause no zoom.
    /// It narrows to nothing as the airborne blend rises.
    /// </summary>
    public const float ShipFollowZoomDeadZone = 0.07f;
    public const float ShipFollowZoomOutSmoothSeconds = 0.35f;
    public const float ShipFollowZoomInSmoothSeconds = 2f;
    public const float ShipFollowZoomShrinkSeconds = 1.5f;
    public const float ShipFollowZoomSettleTolerance = 0.001f;
    public const float NeutralShipFollowTopViewport = 0.98f;
    public const float NeutralShipFollowBottomViewport = 0.135f;
    public const float AirborneFollowGapStartMeters = 2f;
    public const float AirborneFollowGapFullMeters = 8f;
    public const float AirborneFollowWaterMarginMeters = 6f;
    public const float AirborneFollowBlendSeconds = 0.25f;
    public const float AirborneFollowBottomViewport = 0.2f;
    public const float AirborneFollowWaterAboveGuardViewport = 0.03f;
    public const float AirborneFollowZoomSmoothSeconds = 0.2f;
    public const float AirborneFollowZoomEngageBlend = 0.25f;
    public const float AirborneFollowMastViewport = 0.92f;
    /// <summary>
    /// 0 means no cap: TryGetAirborneCappedOrthographicSize then returns false and the extension
    /// may zoom out to the general maximum.
    /// </summary>
    public const float DefaultAirborneFollowMaxZoomFactor = 0f;
    public const float FastVerticalFollowSpeedStart = 10f;
    public const float FastVerticalFollowSpeedFull = 20f;
    public const float FastVerticalFollowSmoothSeconds = 0.12f;
    public const float VerticalFollowSpeedFilterSeconds = 0.2f;
    public const float VerticalFollowSpeedSampleLimit = 100f;
    public const float CompressedFollowNdcDeadBand = 0.04f;
    public const float CompressedFollowNdcFullGain = 0.4f;
    public const float CompressedFollowSmoothSeconds = 0.3f;
    public const float HudRowKeelClearanceViewport = 0.08f;
    public const float HudRowGuardMarginViewport = 0.02f;
    /// <summary>
    /// Change of box width or height, in screen pixels per reference frame, above which the change
    /// counts as a jump and not as motion.
    /// </summary>
    public const float ShipFollowRecompositionSizeJumpPixels = 4f;
    public const float ShipFollowRecompositionReferenceFrameSeconds = 1f / 60f;
    public const float ShipFollowRecompositionReleasePixelsPerSecond = 3f;
    public const string VerticalFollowPolicyLaunchKey = "divuvo_camera_y_follow";
    public const string AirborneFollowMaxZoomFactorLaunchKey = "divuvo_camera_airborne_cap";
    public const float AirborneFollowMaxZoomFactorOptionLimit = 10f;

    private bool _shipFollowEnabled;
    private Bounds _lastShipFollowBounds;
    private bool _lastShipFollowUnderwaterFraming;
    private float _shipFollowMinOrthographicSize = AbsoluteShipFollowMinOrthographicSize;
    /// <summary>
    /// Size that the airborne cap factor multiplies; while it is 0 there is no cap, whatever the
    /// factor.
    /// </summary>
    private float _shipFollowRestOrthographicSize;
    private Vector2 _shipFollowVelocity;
    private float _shipFollowZoomVelocity;
    /// <summary>
    /// While false, the next neutral size is taken as it comes, with no easing from an older
    /// envelope.
    /// </summary>
    private bool _shipFollowHasNeutralSizeEnvelope;
    private float _shipFollowNeutralSizeEnvelope;
    private bool _shipFollowHasVerticalSample;
    private float _shipFollowPreviousCenterY;
    private float _shipFollowVerticalSpeed;
    private float _shipFollowAirborneBlend;
    /// <summary>
    /// Last finite water height seen, NaN before the first. It outlives a call with unknown water
    /// so the extension can blend out instead of snapping back.
    /// </summary>
    private float _shipFollowWaterSurfaceY = float.NaN;
    private float _airborneFollowMaxZoomFactor = DefaultAirborneFollowMaxZoomFactor;
    private DivuvoCameraVerticalFollowPolicy _verticalFollowPolicy = DivuvoCameraVerticalFollowPolicy.Pinned;
    /// <summary>
    /// Carries an argument of Follow into the step; true only while that call runs.
    /// </summary>
    private bool _followVerticalWithoutLag;
    private float _fixedFollowDeltaSeconds;

    /// <summary>
    /// The previous box as given, before any offset; jumps are measured against it.
    /// </summary>
    private bool _shipFollowHasRawBounds;
    private Vector2 _shipFollowRawBoundsSize;
    private Vector2 _shipFollowRawBoundsCenter;
    /// <summary>
    /// World-space shift still added to the box to hide past jumps; it drains slowly to zero.
    /// </summary>
    private Vector2 _shipFollowRecompositionOffset;
    private ulong _shipFollowRecompositionFrames;

    private bool _sceneInterestActive;
    private Vector4 _sceneInterest;
    private float _sceneInterestMaxScale = 1f;
    private float _sceneInterestMaxHalfHeight = float.PositiveInfinity;

    public bool ShipFollowEnabled => _shipFollowEnabled;

    public Vector2 ShipFollowRecompositionOffset => _shipFollowRecompositionOffset;

    public ulong ShipFollowRecompositionFrames => _shipFollowRecompositionFrames;

    public DivuvoCameraVerticalFollowPolicy VerticalFollowPolicy => _verticalFollowPolicy;

    public float AirborneFollowMaxZoomFactorValue => _airborneFollowMaxZoomFactor;

    public bool HasSceneInterest => _sceneInterestActive;

    /// <summary>How much the last follow widened the size to keep the scene interest in view (1: not at all).</summary>
    public float SceneInterestScale { get; private set; } = 1f;

    /// <summary>The airborne blend of the last follow (0 on the water, 1 fully airborne).</summary>
    public float ShipFollowAirborneBlend => _shipFollowAirborneBlend;

    /// <summary>The box the last follow or framing used.</summary>
    public Bounds LastShipFollowBounds => _lastShipFollowBounds;

    /// <summary>
    /// Disabling alone drops the velocities and the zoom envelope but keeps the user's zoom, pan
    /// and manual size for the next enable. With clearCameraNudge those go too, along with the
    /// holds, the jump offset and the motion estimate, even if the follow stays enabled.
    /// </summary>
    public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge)
    {
        _shipFollowEnabled = enabled;
        if (!enabled || clearCameraNudge)
        {
            ResetShipFollowVelocity();
            ResetShipFollowZoomEnvelope();
        }

        if (clearCameraNudge)
        {
            // Back to the configured default factor, which need not be 1; the water extension and
            // the guards require exactly 1.
            _shipFollowUserZoomFactor = _shipFollowDefaultZoomFactor;
            _shipFollowManualOrthographicSize = 0f;
            _shipFollowUserPanOffset = Vector2.Zero;
            _shipFollowHeldForTool = false;
            _shipFollowHeldForCamera = false;
            ResetShipFollowRecomposition();
            ResetShipFollowMotionEstimate();
        }
    }

    /// <summary>One follow step toward the ship's focus box; the host calls it late in each presented frame.</summary>
    /// <param name="waterSurfaceY">Ocean height under the ship, NaN when unknown.</param>
    public void Follow(Bounds box, bool referenceCameraFramingEnabled, bool preserveToolView, bool followInterpolatedHorizontalWithoutLag,
        bool preserveAutomaticZoom, float waterSurfaceY, bool followVerticalWithoutLag)
    {
        float step = _fixedFollowDeltaSeconds > 0f ? _fixedFollowDeltaSeconds : _frameDeltaSeconds;
        _followVerticalWithoutLag = followVerticalWithoutLag;
        try
        {
            FollowWithDeltaTime(box, referenceCameraFramingEnabled, preserveToolView, followInterpolatedHorizontalWithoutLag, step,
                preserveAutomaticZoom, waterSurfaceY);
        }
        finally
        {
            // Cleared in finally so the flag cannot outlive this call, even if the step throws.
            _followVerticalWithoutLag = false;
        }
    }

    /// <summary>A fixed follow step (tests and measurements); 0 or out of (0, 1) uses the frame time.</summary>
    public void ConfigureFixedFollowDeltaSeconds(float seconds) => _fixedFollowDeltaSeconds = seconds > 0f && seconds < 1f ? seconds : 0f;

    /// <summary>
    /// Damp continues from these velocities, so they must be zeroed whenever the view is placed by
    /// other means; otherwise the next damped step would start with a stale speed.
    /// </summary>
    public void ResetShipFollowVelocity()
    {
        _shipFollowZoomVelocity = 0f;
        _shipFollowVelocity = Vector2.Zero;
        if (_subpixelFollowEnabled)
        {
            ResetSubpixelFollowState(forgetNative: false);
        }
    }

    /// <summary>
    /// Clearing the flag is enough: FilterShipFollowNeutralSize ignores the stored size without it,
    /// so the next shrink passes at once.
    /// </summary>
    public void ResetShipFollowZoomEnvelope() => _shipFollowHasNeutralSizeEnvelope = false;

    /// <summary>
    /// The next follow then just records its box, so no jump is measured across the reset. An
    /// offset still draining is dropped in one go.
    /// </summary>
    public void ResetShipFollowRecomposition()
    {
        _shipFollowHasRawBounds = false;
        _shipFollowRecompositionOffset = Vector2.Zero;
    }

    /// <summary>
    /// The blend falls to 0 at once here, not over its usual quarter second, and the next follow
    /// needs one fresh sample before it can measure a speed.
    /// </summary>
    public void ResetShipFollowMotionEstimate()
    {
        _shipFollowHasVerticalSample = false;
        _shipFollowVerticalSpeed = 0f;
        _shipFollowAirborneBlend = 0f;
        _shipFollowWaterSurfaceY = float.NaN;
    }

    /// <summary>The neutral size of a box with the last follow's reference flag; 0 without camera metrics.</summary>
    public float ResolveNeutralShipFollowOrthographicSize(Bounds box) =>
        TryGetCameraMetrics(out float aspect, out _) ? CalculateNeutralShipFollowOrthographicSize(box, aspect, _lastShipFollowUnderwaterFraming, 1f) : 0f;

    public void ConfigureVerticalFollowPolicy(DivuvoCameraVerticalFollowPolicy policy)
    {
        if (policy != _verticalFollowPolicy)
        {
            // The compressed policy moves without a velocity, so one left by the damped path is
            // dropped on a change. Setting the same policy again leaves the motion alone.
            _verticalFollowPolicy = policy;
            _shipFollowVelocity.Y = 0f;
        }
    }

    /// <summary>
    /// Gives Pinned both for "pinned" and for unreadable text, so only the return value tells a
    /// real choice from a failure. Case and surrounding spaces are ignored.
    /// </summary>
    public static bool TryParseVerticalFollowPolicyOption(string? text, out DivuvoCameraVerticalFollowPolicy policy)
    {
        policy = DivuvoCameraVerticalFollowPolicy.Pinned;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "pinned":
                return true;
            case "compressed":
                policy = DivuvoCameraVerticalFollowPolicy.Compressed;
                return true;
            default:
                return false;
        }
    }

    public static string DescribeVerticalFollowPolicy(DivuvoCameraVerticalFollowPolicy policy) =>
        policy == DivuvoCameraVerticalFollowPolicy.Compressed ? "compressed" : "pinned";

    public static string DescribeCompressedFollowConstants() => string.Create(CultureInfo.InvariantCulture,
        $"compressed_ndc_band={CompressedFollowNdcDeadBand:0.00}..{CompressedFollowNdcFullGain:0.00} compressed_tau_s={CompressedFollowSmoothSeconds:0.00} bottom_guard_vp={NeutralShipFollowBottomViewport:0.000} fast_vertical_mps={FastVerticalFollowSpeedStart:0}..{FastVerticalFollowSpeedFull:0} mast_guard_vp={NeutralShipFollowTopViewport:0.00}");

    /// <summary>
    /// Negative factors become 0. NaN passes through MathF.Max but still means no cap, since the
    /// test on use is !(factor &gt; 0). The upper limit of 10 belongs to the text parser and is not
    /// applied here.
    /// </summary>
    public void ConfigureAirborneFollowMaxZoomFactor(float factor) => _airborneFollowMaxZoomFactor = MathF.Max(0f, factor);

    /// <summary>
    /// A number that parses but lies outside 0 to 10 is left in factor while the result is false,
    /// so use factor only on true.
    /// </summary>
    public static bool TryParseAirborneFollowMaxZoomFactorOption(string? text, out float factor)
    {
        factor = 0f;
        return !string.IsNullOrEmpty(text)
            && float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out factor)
            && float.IsFinite(factor) && factor >= 0f && factor <= AirborneFollowMaxZoomFactorOptionLimit;
    }

    public static string DescribeAirborneFollowMaxZoomFactor(float factor) => factor.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A rectangle (x min, y min, width, height) the follow widens its size to keep in view.</summary>
    public void SetSceneInterest(Vector4 rectangle, float maxScale, float maxHalfHeight)
    {
        // Checking the far edges also catches a NaN or infinite width or height and a sum that
        // overflows. Zero width or height is accepted: a line or a point can be kept in view.
        float xMax = rectangle.X + rectangle.Z, yMax = rectangle.Y + rectangle.W;
        if (!float.IsFinite(rectangle.X) || !float.IsFinite(rectangle.Y) || !float.IsFinite(xMax) || !float.IsFinite(yMax) || rectangle.Z < 0f || rectangle.W < 0f)
        {
            ClearSceneInterest();
            return;
        }

        _sceneInterest = rectangle;
        _sceneInterestActive = true;
        // Limited to 1 to 4; a maxScale that is not finite gives 1, which allows no widening.
        _sceneInterestMaxScale = float.IsFinite(maxScale) ? Math.Clamp(maxScale, 1f, 4f) : 1f;
        // Zero, negative or NaN means no limit on the half height.
        _sceneInterestMaxHalfHeight = maxHalfHeight > 0f ? maxHalfHeight : float.PositiveInfinity;
    }

    public void ClearSceneInterest()
    {
        _sceneInterestActive = false;
        SceneInterestScale = 1f;
    }

    private void FollowWithDeltaTime(Bounds box, bool reference, bool preserveToolView, bool followInterpolatedHorizontalWithoutLag, float dt,
        bool preserveAutomaticZoom, float waterSurfaceY)
    {
        // Written as !(… > …) so a NaN size is turned away along with an empty box. On this return
        // nothing has been touched, neither the view nor the filters.
        if (!_hasCamera || !_shipFollowEnabled || !TryGetCameraMetrics(out float aspect, out int pixelHeight)
            || !float.IsFinite(box.Center.X) || !float.IsFinite(box.Center.Y) || !(box.Size.LengthSquared() > float.Epsilon))
        {
            return;
        }

        // The given box is kept beside the shifted and extended ones, because the mast and keel
        // limits must hold for where the ship really is.
        Bounds raw = box;
        _lastShipFollowUnderwaterFraming = reference;
        _lastShipFollowBounds = raw;
        // Must precede the speed estimate: if the centre drops from 10 to 7 because the ship
        // broke, the offset gains 3 and the centre stays near 10, so no false fall is measured.
        box = AbsorbShipFollowRecomposition(box, dt);
        UpdateShipFollowVerticalSpeed(box.Center.Y, dt);
        float fitDepth = ResolveAirborneExtensionFitDepth(box, aspect, reference);
        Bounds framing = ExtendShipFollowBoundsToWater(box, reference && !preserveAutomaticZoom, waterSurfaceY, fitDepth, dt);
        bool cameraMotion = _touchGestureId != 0 && _touchGestureHasCameraMotion;
        // The last two flags were stored by the previous step, so a hold lasts one step beyond the
        // gesture or tool that caused it.
        bool hold = cameraMotion || preserveToolView || _shipFollowHeldForTool || _shipFollowHeldForCamera;
        float beforeX = _view.X, beforeY = _view.Y, beforeSize = _view.OrthographicSize;
        if (_viewDeltaDiagnosticsEnabled)
        {
            _viewDeltaDiagnostics.FollowCalls++;
        }

        float maximum = CalculateMaxOrthographicSize(aspect);
        // The underwater band loses weight as the blend grows, because the box extended to the
        // water already brings the sea into the framing.
        float neutral = CalculateNeutralShipFollowOrthographicSize(framing, aspect, reference, 1f - _shipFollowAirborneBlend);
        float wanted;
        if (_shipFollowAirborneBlend > 0f)
        {
            bool capped = TryGetAirborneCappedOrthographicSize(box, aspect, reference, out float cap);
            if (capped)
            {
                neutral = MathF.Min(neutral, cap);
            }

            // The slow-shrinking filter sees the box without its extension, and the extension's
            // extra is added afterwards so it can vanish as fast as the blend. For example,
            // baseline 20, filtered 21 and extended 26 give 21 + 6 = 27.
            float baseline = CalculateNeutralShipFollowOrthographicSize(box, aspect, reference, 1f);
            float filtered = FilterShipFollowNeutralSize(baseline, dt);
            wanted = filtered + MathF.Max(0f, neutral - baseline);
            if (capped)
            {
                // The cap limits the extension but never pushes the size below the filtered
                // baseline.
                wanted = MathF.Max(filtered, MathF.Min(wanted, cap));
            }
        }
        else
        {
            wanted = FilterShipFollowNeutralSize(neutral, dt);
        }

        // A manual size replaces the automatic one entirely, the user's zoom factor included.
        float chosen = _shipFollowManualOrthographicSize > 0f ? _shipFollowManualOrthographicSize : wanted * _shipFollowUserZoomFactor;
        // The lower bound is reduced to the maximum when that is smaller, since Math.Clamp throws
        // if its minimum exceeds its maximum.
        chosen = Math.Clamp(chosen, MathF.Min(MinOrthographicSize, maximum), maximum);
        float targetSize = IncludeSceneInterest(chosen, framing, raw, aspect, reference, maximum);

        if (hold)
        {
            float current = _view.OrthographicSize;
            Vector2 held = CalculateShipFollowTargetCenter(framing, raw, current, MathF.Max(current, targetSize), reference);
            // Redefines the user's pan as the gap between the present view and the centre the
            // follow would choose, so the follow resumes from here instead of pulling back.
            _shipFollowUserPanOffset = _view.Position - held;
            ResetShipFollowVelocity();
            _shipFollowHeldForTool = preserveToolView;
            _shipFollowHeldForCamera = cameraMotion;
            // On the step after release neither cause is active: the stored flags have just been
            // cleared, the pan offset is fresh, and the normal follow below starts from the
            // present view.
            if (cameraMotion || preserveToolView)
            {
                RecordFollowDeltaDiagnostics(beforeX, beforeY, beforeSize);
                return;
            }
        }

        // Read before BeginSubpixelFollow because EndSubpixelFollow needs the earlier size; the
        // size to work on is read again after it, so keep this order.
        float previousSize = _view.OrthographicSize;
        bool mayHold = BeginSubpixelFollow(aspect, bypassForTool: hold);
        float size = _view.OrthographicSize;
        // Reaches 1 at a quarter of the blend; from then on the zoom dead zone is zero and the
        // goal is the exact target.
        float engage = SmoothStep01(_shipFollowAirborneBlend / AirborneFollowZoomEngageBlend);
        float goal = ResolveShipFollowZoomGoal(size, targetSize, ShipFollowZoomDeadZone * (1f - engage));
        // Stops the zoom once the rest is tiny, 0.02 at size 20, and clears its velocity. With
        // preserveAutomaticZoom the size stays as it is.
        if (!preserveAutomaticZoom && MathF.Abs(goal - size) > MathF.Max(ShipFollowZoomSettleTolerance * size, ShipFollowZoomSettleTolerance))
        {
            // A smaller size is zooming in and takes 2 s; zooming out takes 0.35 s, down to 0.20 s
            // when fully engaged.
            float smooth = goal <= size ? ShipFollowZoomInSmoothSeconds : ShipFollowZoomOutSmoothSeconds - 0.15f * engage;
            size = Damp(size, goal, ref _shipFollowZoomVelocity, smooth, dt);
        }
        else
        {
            _shipFollowZoomVelocity = 0f;
        }

        _view.OrthographicSize = size;
        // The water limit is worked out for the size being zoomed to, not just the present one, so
        // the centre need not move again as the zoom catches up. With a frozen zoom the present
        // size is the right one.
        float cap2 = preserveAutomaticZoom ? _view.OrthographicSize : MathF.Max(size, targetSize);
        Vector2 tracked = CalculateShipFollowTargetCenter(framing, raw, size, cap2, reference) + _shipFollowUserPanOffset;
        // 0 up to 10 m/s, 1 from 20 m/s, up or down; 15 m/s gives one half. It removes the
        // vertical dead zone and shortens the smoothing.
        float fastVertical = preserveAutomaticZoom ? 0f
            : SmoothStep01((MathF.Abs(_shipFollowVerticalSpeed) - FastVerticalFollowSpeedStart) / (FastVerticalFollowSpeedFull - FastVerticalFollowSpeedStart));
        if (_viewDeltaDiagnosticsEnabled)
        {
            if (fastVertical > 0f)
            {
                _viewDeltaDiagnostics.FastVerticalFollowFrames++;
            }

            if (_shipFollowAirborneBlend > 0f)
            {
                _viewDeltaDiagnostics.AirborneFollowFrames++;
            }
        }

        float visibleWidth = 2f * size * aspect, visibleHeight = 2f * size;
        float x;
        if (followInterpolatedHorizontalWithoutLag)
        {
            x = tracked.X;
            _shipFollowVelocity.X = 0f;
        }
        else
        {
            float aimX = ResolveDeadZoneCameraTarget(_view.X, tracked.X, ShipFollowHorizontalDeadZoneViewport * visibleWidth);
            x = Damp(_view.X, aimX, ref _shipFollowVelocity.X, ShipFollowPositionSmoothSeconds, dt);
        }

        float y = ResolveVerticalFollowTarget(_view.Y, tracked.Y, visibleHeight, dt, fastVertical);
        // Overrides the policy and dead zone just computed; the guards and world bounds below
        // still apply.
        if (_followVerticalWithoutLag)
        {
            y = tracked.Y;
            _shipFollowVelocity.Y = 0f;
        }

        bool corrected = false;
        // The guards protect the automatic composition. Any pan, zoom factor or manual size means
        // the user chose the view, and they stand aside.
        if (reference && _shipFollowUserPanOffset == Vector2.Zero && _shipFollowUserZoomFactor == 1f && _shipFollowManualOrthographicSize == 0f)
        {
            // Lowest camera height that keeps the mast top at or under its guard line. With the
            // top at 30, size 20 and no top obstruction: 30 - 20 × 0.96 = 10.8, which puts the
            // mast at 0.98 of the view.
            float mastLimit = Top(raw) - size * (2f * (NeutralShipFollowTopViewport - _obstructedTopViewport) - 1f);
            if (float.IsFinite(mastLimit) && y < mastLimit)
            {
                if (_viewDeltaDiagnosticsEnabled)
                {
                    _viewDeltaDiagnostics.MastGuardCalls++;
                    _viewDeltaDiagnostics.MastGuardPixelMax = MathF.Max(_viewDeltaDiagnostics.MastGuardPixelMax, (mastLimit - y) * pixelHeight / visibleHeight);
                }

                y = mastLimit;
                _shipFollowVelocity.Y = 0f;
                corrected = true;
            }

            float g = ResolveShipFollowBottomGuardViewport(NeutralShipFollowBottomViewport);
            float keelLimit = Keel(raw) + size * (1f - 2f * g);
            // The small tolerance, 0.2 pixel in a view 1000 pixels high, keeps rounding from
            // counting as a correction and killing the velocity.
            if (float.IsFinite(keelLimit) && y > keelLimit + 0.0002f * visibleHeight)
            {
                if (_viewDeltaDiagnosticsEnabled)
                {
                    _viewDeltaDiagnostics.BottomGuardCalls++;
                    _viewDeltaDiagnostics.BottomGuardPixelMax = MathF.Max(_viewDeltaDiagnostics.BottomGuardPixelMax, (y - keelLimit) * pixelHeight / visibleHeight);
                }

                y = keelLimit;
                _shipFollowVelocity.Y = 0f;
                corrected = true;
            }
        }

        _view.X = x;
        _view.Y = y;
        // The view has just been placed by the follow, so a fit still waiting must not move it
        // afterwards.
        _hasPendingFit = false;
        if (TryClampCameraToWorldBounds())
        {
            if (_view.X != x || _view.Y != y)
            {
                corrected = true;
            }

            // Any difference counts as corrected, but velocity is dropped only when the bounds
            // moved the view by more than rounding; otherwise the damping goes on undisturbed.
            if (!DivuvoCameraMath.ApproximatelyEqual(_view.X, x))
            {
                _shipFollowVelocity.X = 0f;
            }

            if (!DivuvoCameraMath.ApproximatelyEqual(_view.Y, y))
            {
                _shipFollowVelocity.Y = 0f;
            }
        }

        EndSubpixelFollow(aspect, previousSize, mayHold, corrected, bypassForTool: hold);
        RecordFollowDeltaDiagnostics(beforeX, beforeY, beforeSize);
    }

    /// <summary>The neutral size for a box: padded to fit, at least the ship-follow minimum, at most the maximum.</summary>
    public float CalculateNeutralShipFollowOrthographicSize(Bounds box, float aspect, bool reference, float underwaterBandWeight)
    {
        float required = CalculateRequiredHalfHeight(box, aspect);
        float padding = ResolveShipFollowPadding(reference);
        if (reference && _hasWorldExperienceUnderwaterFrame)
        {
            // Solves padding × required + 1 = span / 1.52 for required, so the formula below
            // yields at least span / 1.52. A span of 45.6 from the lowered keel to the mast top
            // asks for size 30.
            required = MathF.Max(required,
                ((Top(box) - (Keel(box) + _worldExperienceUnderwaterKeelOffset * underwaterBandWeight)) / 1.52f - 1f) / ReferenceShipFollowPadding);
        }

        float maximum = CalculateMaxOrthographicSize(aspect);
        // The floor is itself held under the maximum, so a small world wins over the minimum
        // sizes.
        float floor = MathF.Min(MathF.Max(_shipFollowMinOrthographicSize, MinOrthographicSize), maximum);
        float result = padding * required + 1f;
        return MathF.Min(result < floor ? floor : result, maximum);
    }

    /// <summary>
    /// The zoom factor scales the fixed margin of 1 as well: required 10, padding 1.2 and factor 2
    /// give 26. The minimum is tested first and wins, so min should not exceed max.
    /// </summary>
    public static float CalculateFramingOrthographicSize(float required, float padding, float userZoomFactor, float min, float max)
    {
        float size = (required * padding + 1f) * userZoomFactor;
        return size < min ? min : MathF.Min(size, max);
    }

    public static float ResolveShipFollowPadding(bool reference) => reference ? ReferenceShipFollowPadding : FitPadding;

    public float ResolveShipFollowTopGuardViewport() => NeutralShipFollowTopViewport - _obstructedTopViewport;

    /// <summary>
    /// A HUD covering 0.15 of the height gives 0.17, above the usual 0.135; with nothing obstructed
    /// the fallback holds.
    /// </summary>
    public float ResolveShipFollowBottomGuardViewport(float fallback) => MathF.Max(_obstructedBottomViewport + HudRowGuardMarginViewport, fallback);

    private Bounds AbsorbShipFollowRecomposition(Bounds box, float dt)
    {
        float size = _view.OrthographicSize;
        bool usable = _hasCamera && size > 0f && _view.PixelHeight >= 1;
        Vector2 fullSize = new(box.Extents.X * 2f, box.Extents.Y * 2f);
        Vector2 centre = new(box.Center.X, box.Center.Y);
        if (_shipFollowHasRawBounds && usable)
        {
            // Pixels per world unit: 1080 pixels at size 20 show 40 units, so 27 each.
            float p = _view.PixelHeight / (2f * size);
            // Longer frames allow proportionally more ordinary change: 8 pixels at 1/30 s. Shorter
            // frames keep the 4 pixels.
            float threshold = ShipFollowRecompositionSizeJumpPixels * MathF.Max(1f, dt / ShipFollowRecompositionReferenceFrameSeconds);
            if (p * MathF.Abs(fullSize.X - _shipFollowRawBoundsSize.X) > threshold || p * MathF.Abs(fullSize.Y - _shipFollowRawBoundsSize.Y) > threshold)
            {
                _shipFollowRecompositionFrames++;
                // Adds rather than replaces, so a second jump during the release stacks on what is
                // left of the first.
                _shipFollowRecompositionOffset += _shipFollowRawBoundsCenter - centre;
                if (_viewDeltaDiagnosticsEnabled)
                {
                    _viewDeltaDiagnostics.RecompositionAbsorbs++;
                }
            }
        }

        // Recorded even when the view is unusable, so the next comparison is with the latest box
        // and not an old one.
        _shipFollowHasRawBounds = true;
        _shipFollowRawBoundsSize = fullSize;
        _shipFollowRawBoundsCenter = centre;
        if (_shipFollowRecompositionOffset == Vector2.Zero || !usable)
        {
            return box;
        }

        // Three pixels a second turned into world units at the present zoom, so the drift back
        // looks equally slow at any size; a 30-pixel jump takes about ten seconds.
        float release = dt * ShipFollowRecompositionReleasePixelsPerSecond * (2f * size) / _view.PixelHeight;
        float length = _shipFollowRecompositionOffset.Length();
        // Shortens the offset without turning it. Reaching exact zero ends the release and also
        // avoids dividing by a zero length.
        _shipFollowRecompositionOffset = length <= release ? Vector2.Zero : _shipFollowRecompositionOffset * ((length - release) / length);
        return new Bounds(box.Center + new Vector3(_shipFollowRecompositionOffset, 0f), box.Extents);
    }

    private void UpdateShipFollowVerticalSpeed(float centreY, float dt)
    {
        if (!float.IsFinite(centreY))
        {
            return;
        }

        if (dt > 0f && _shipFollowHasVerticalSample)
        {
            // Limited to 100 m/s either way so a teleport cannot swamp the filter.
            float sample = Math.Clamp((centreY - _shipFollowPreviousCenterY) / dt, -VerticalFollowSpeedSampleLimit, VerticalFollowSpeedSampleLimit);
            // Moves by dt / 0.2 of the difference, about 8 % at 60 frames a second; a frame of 0.2
            // s or more takes the sample whole.
            _shipFollowVerticalSpeed += MathF.Min(1f, dt / VerticalFollowSpeedFilterSeconds) * (sample - _shipFollowVerticalSpeed);
        }

        _shipFollowPreviousCenterY = centreY;
        _shipFollowHasVerticalSample = true;
    }

    /// <summary>The vertical speed of the followed box, metres per second (low-passed).</summary>
    public float ShipFollowVerticalSpeed => _shipFollowVerticalSpeed;

    /// <summary>
    /// Undoes the padding formula to find how far above the water the keel may be while ship, gap
    /// and margin still fit under the cap. With cap 31, padding 1.2 and a box 20 high: 50 - 20 - 6
    /// = 24. Infinity means there is no cap.
    /// </summary>
    private float ResolveAirborneExtensionFitDepth(Bounds box, float aspect, bool reference)
    {
        if (!TryGetAirborneCappedOrthographicSize(box, aspect, reference, out float cap))
        {
            return float.PositiveInfinity;
        }

        return MathF.Max(0f, (cap - 1f) * 2f / ResolveShipFollowPadding(reference) - 2f * box.Extents.Y - AirborneFollowWaterMarginMeters);
    }

    private Bounds ExtendShipFollowBoundsToWater(Bounds box, bool allowExtension, float waterY, float fitDepth, float dt)
    {
        if (float.IsFinite(waterY))
        {
            _shipFollowWaterSurfaceY = waterY;
        }

        float target = 0f;
        if (allowExtension && float.IsFinite(waterY) && _shipFollowUserZoomFactor == 1f && _shipFollowManualOrthographicSize <= 0f)
        {
            float gap = Keel(box) - waterY;
            // A gap of 2 m or less gives 0, 5 m gives one half, 8 m or more gives 1.
            target = SmoothStep01((gap - AirborneFollowGapStartMeters) / (AirborneFollowGapFullMeters - AirborneFollowGapStartMeters));
            if (float.IsFinite(fitDepth))
            {
                // Fades the extension out before the water stops fitting, so it is not lost
                // abruptly. With a fit depth of 40 the fade runs over 10 m: full at a gap of 30,
                // none at 40.
                target *= SmoothStep01((fitDepth - gap) / MathF.Max(8f, 0.25f * fitDepth));
            }
        }

        // The blend moves linearly, at most 1/15 per step at 60 frames a second, in either
        // direction.
        float maxChange = dt / AirborneFollowBlendSeconds;
        _shipFollowAirborneBlend += Math.Clamp(target - _shipFollowAirborneBlend, -maxChange, maxChange);
        if (_shipFollowAirborneBlend > 0f && float.IsFinite(_shipFollowWaterSurfaceY))
        {
            float keel = Keel(box), top = Top(box);
            // Lowers only the bottom edge, toward 6 m under the water: keel 10, water 0 and blend
            // 0.5 give 2. The inner Min leaves a keel already deeper than that where it is.
            float bottom = keel + (MathF.Min(keel, _shipFollowWaterSurfaceY - AirborneFollowWaterMarginMeters) - keel) * Math.Clamp(_shipFollowAirborneBlend, 0f, 1f);
            return new Bounds(new Vector3(box.Center.X, (top + bottom) * 0.5f, box.Center.Z), new Vector3(box.Extents.X, (top - bottom) * 0.5f, box.Extents.Z));
        }

        return box;
    }

    private bool TryGetAirborneCappedOrthographicSize(Bounds box, float aspect, bool reference, out float size)
    {
        size = 0f;
        if (!(_airborneFollowMaxZoomFactor > 0f) || !(_shipFollowRestOrthographicSize > 0f) || !reference)
        {
            return false;
        }

        // The cap is never below what the ship itself needs: rest size 20 with factor 1.5 gives
        // 30, but a ship needing 34 gets 34.
        size = MathF.Max(CalculateNeutralShipFollowOrthographicSize(box, aspect, true, 1f), _shipFollowRestOrthographicSize * _airborneFollowMaxZoomFactor);
        return true;
    }

    /// <summary>Growth passes at once; shrinking eases with a 1.5 s time constant.</summary>
    private float FilterShipFollowNeutralSize(float n, float dt)
    {
        if (_shipFollowHasNeutralSizeEnvelope && IsFinitePositive(_shipFollowNeutralSizeEnvelope) && IsFinitePositive(n) && n < _shipFollowNeutralSizeEnvelope)
        {
            // Keeps most of the excess over the new size: envelope 30, new size 20 and 1/60 s give
            // about 29.9. Once the rest is within 0.1 % it is dropped, so the easing ends.
            float d = MathF.Exp(-dt / ShipFollowZoomShrinkSeconds) * (_shipFollowNeutralSizeEnvelope - n);
            if (d > 0.001f * n)
            {
                n += d;
            }
        }

        // The eased result is stored, not the input, so the next step goes on shrinking from here.
        _shipFollowNeutralSizeEnvelope = n;
        _shipFollowHasNeutralSizeEnvelope = true;
        return n;
    }

    private Vector2 CalculateShipFollowTargetCenter(Bounds framing, Bounds raw, float halfHeight, float capHalfHeight, bool reference)
    {
        Vector2 centre = CalculateFramingCenter(framing, Keel(raw), halfHeight, reference);
        if (reference && _shipFollowAirborneBlend > 0f && _shipFollowUserZoomFactor == 1f && _shipFollowManualOrthographicSize <= 0f)
        {
            float g = ResolveShipFollowBottomGuardViewport(NeutralShipFollowBottomViewport);
            float a = MathF.Max(g + AirborneFollowWaterAboveGuardViewport, AirborneFollowBottomViewport);
            // View height at which the extended bottom should sit, sliding with the blend from the
            // guard line to at least 0.2: with g 0.135 and blend 0.5 it is 0.1675.
            float v = g + Math.Clamp(_shipFollowAirborneBlend, 0f, 1f) * (a - g);
            // Highest centre that keeps the extended bottom at or above that line once the zoom
            // arrives: bottom -6, half height 30 and v 0.2 give 12.
            float waterLimit = Keel(framing) + (1f - 2f * v) * capHalfHeight;
            if (float.IsFinite(waterLimit))
            {
                centre.Y = MathF.Min(centre.Y, waterLimit);
            }

            // Applied last, so the mast outranks the water: if both cannot be shown at this size,
            // the centre rises until the mast top is at 0.92 of the view.
            float mastLimit = Top(raw) - (2f * AirborneFollowMastViewport - 1f) * halfHeight;
            if (float.IsFinite(mastLimit))
            {
                centre.Y = MathF.Max(centre.Y, mastLimit);
            }
        }

        return centre;
    }

    /// <summary>Inside the band around the current size nothing moves; outside, the goal is the near edge of the band
    /// around the target.</summary>
    public static float ResolveShipFollowZoomGoal(float current, float target, float deadZone)
    {
        if (!IsFinitePositive(current) || !IsFinitePositive(target))
        {
            return current;
        }

        if (deadZone <= 0f)
        {
            return target;
        }

        // Dividing by the band factor puts the target on the band's edge, where motion stops
        // without a step. From 20, a target of 25 gives 23.4 and a target of 15 gives 16.1; 21
        // leaves 20.
        if (target > (1f + deadZone) * current)
        {
            return target / (1f + deadZone);
        }

        return target < (1f - deadZone) * current ? target / (1f - deadZone) : current;
    }

    /// <summary>
    /// Moves just far enough to bring the tracked point back to the zone's edge: camera 0, tracked
    /// 5 and half zone 2 give 3. A zero or invalid zone returns the camera unmoved, so callers
    /// without a zone must use the tracked value directly.
    /// </summary>
    public static float ResolveDeadZoneCameraTarget(float camera, float tracked, float halfDeadZone)
    {
        if (!float.IsFinite(camera) || !float.IsFinite(tracked) || !float.IsFinite(halfDeadZone) || !(halfDeadZone > 0f))
        {
            return camera;
        }

        float offset = tracked - camera;
        if (offset > halfDeadZone)
        {
            return tracked - halfDeadZone;
        }

        return offset < -halfDeadZone ? tracked + halfDeadZone : camera;
    }

    private float ResolveVerticalFollowTarget(float cameraY, float targetY, float visibleHeight, float dt, float fast)
    {
        float halfHeight = visibleHeight * 0.5f;
        if (_verticalFollowPolicy == DivuvoCameraVerticalFollowPolicy.Compressed && fast <= 0f)
        {
            _shipFollowVelocity.Y = 0f;
            return ResolveCompressedVerticalFollow(cameraY, targetY, halfHeight, dt);
        }

        float halfDeadZone = ShipFollowVerticalDeadZoneViewport * visibleHeight * (1f - fast);
        // With the zone shrunk to zero the target is used directly, since
        // ResolveDeadZoneCameraTarget would hold the camera still.
        float aim = halfDeadZone > 0f ? ResolveDeadZoneCameraTarget(cameraY, targetY, halfDeadZone) : targetY;
        float f = Math.Clamp(fast, 0f, 1f);
        float damped = Damp(cameraY, aim, ref _shipFollowVelocity.Y, ShipFollowPositionSmoothSeconds - (ShipFollowPositionSmoothSeconds - FastVerticalFollowSmoothSeconds) * f, dt);
        if (_verticalFollowPolicy == DivuvoCameraVerticalFollowPolicy.Pinned)
        {
            return damped;
        }

        float c = ResolveCompressedVerticalFollow(cameraY, targetY, halfHeight, dt);
        // Under the compressed policy, rising speed slides from the compressed answer to the
        // damped one, so crossing 10 m/s causes no step.
        return c + f * (damped - c);
    }

    /// <summary>No motion below 4 % of the half height off centre; full rate from 40 %.</summary>
    public static float ResolveCompressedVerticalFollow(float cameraY, float targetY, float halfHeight, float dt)
    {
        if (!float.IsFinite(cameraY) || !float.IsFinite(targetY) || !IsFinitePositive(halfHeight) || !IsFinitePositive(dt))
        {
            return cameraY;
        }

        // Distance as a share of the half height: 4.4 off at half height 20 is 0.22, midway from
        // 0.04 to 0.4, so the gain is one half. A 1/60 s step then moves about 0.12.
        float gain = SmoothStep01((MathF.Abs(targetY - cameraY) / halfHeight - CompressedFollowNdcDeadBand) / (CompressedFollowNdcFullGain - CompressedFollowNdcDeadBand));
        return gain <= 0f ? cameraY : cameraY + (1f - MathF.Exp(-dt / CompressedFollowSmoothSeconds)) * (targetY - cameraY) * gain;
    }

    private float IncludeSceneInterest(float size, Bounds framing, Bounds raw, float aspect, bool reference, float maximum)
    {
        SceneInterestScale = 1f;
        if (!_sceneInterestActive || !IsFinitePositive(size) || aspect <= 0f)
        {
            return size;
        }

        float cap = MathF.Min(MathF.Min(maximum, _sceneInterestMaxScale * size), _sceneInterestMaxHalfHeight);
        // Never below the chosen size, so the interest can widen the view but not narrow it.
        float limit = MathF.Max(size, cap);
        if (limit <= size || SceneInterestHolds(size, framing, raw, aspect, reference))
        {
            return size;
        }

        // When even the limit cannot hold the rectangle, the limit is used anyway to show as much
        // as allowed.
        if (!SceneInterestHolds(limit, framing, raw, aspect, reference))
        {
            SceneInterestScale = limit / size;
            return limit;
        }

        // Bisection in which hi holds the rectangle and lo does not, so hi is a valid answer after
        // every pass. Fourteen halvings cut the interval to 1/16384.
        float lo = size, hi = limit;
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (SceneInterestHolds(mid, framing, raw, aspect, reference))
            {
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }

        SceneInterestScale = hi / size;
        // The extra 7 % matches the zoom dead zone: ResolveShipFollowZoomGoal stops a zoom-out at
        // target / 1.07, which is hi. With hi 24 the target is 25.68 and the view settles near 24.
        return MathF.Min(limit, 1.07f * hi);
    }

    /// <summary>
    /// The centre is worked out anew for each size tried, because it moves with the half height;
    /// testing around the present centre could accept a size that fails once reached. Edges
    /// touching the view count as inside.
    /// </summary>
    private bool SceneInterestHolds(float h, Bounds framing, Bounds raw, float aspect, bool reference)
    {
        Vector2 c = CalculateShipFollowTargetCenter(framing, raw, h, h, reference) + _shipFollowUserPanOffset;
        float xMin = _sceneInterest.X, yMin = _sceneInterest.Y, xMax = xMin + _sceneInterest.Z, yMax = yMin + _sceneInterest.W;
        return xMin >= c.X - aspect * h && xMax <= c.X + aspect * h && yMin >= c.Y - h && yMax <= c.Y + h;
    }
}
