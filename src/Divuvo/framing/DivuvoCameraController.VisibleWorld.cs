/*
 * Decides when the simulation has to be told of the view again, and moves the camera onto the
 * rectangle it answers with. TryConsumeVisibleWorldChange hands out a request and stores it as the
 * synchronized rectangle; TryApplyEffectiveVisibleWorld replaces that with the answer, or drops
 * the agreement so that the next check requests anew. BeginSubpixelFollow and EndSubpixelFollow
 * belong around a follow step: the first puts back the follow's wanted position, the second parks
 * the view on the agreed rectangle or forces a request. Buffered mode bypasses the subpixel steps.
 * The diagnostics count and measure the requests without influencing them.
 */
using System.Globalization;
using System.Numerics;

namespace Divuvo.Framing;

// The agreement with the simulation: the library prepares its streams only for the visible world, so the controller
// tells it the view (exactly, or a coverage 15 % larger on each side) and then shows exactly what the library used.
// The subpixel follow keeps the camera on the agreed rectangle while the follow's own wanted position stays within
// 1/8 pixel of it, so a ship at rest does not make the library rebuild its streams every frame.
public sealed partial class DivuvoCameraController
{
    public const float VisibleWorldRelativeTolerance = 1e-5f;
    public const float SubpixelFollowThresholdPixels = 0.125f;

    private bool _hasSynchronizedVisibleWorld;
    /// <summary>
    /// Holds the request until the answer overwrites it, and means something only while
    /// _hasSynchronizedVisibleWorld is true. In buffered mode it is the larger coverage, not the
    /// camera's own rectangle.
    /// </summary>
    private DivuvoVisibleWorldRect _synchronizedVisibleWorld;
    private bool _bufferedVisibleWorldEnabled;
    /// <summary>
    /// The camera's rectangle when the last coverage was sent, kept in buffered mode only, so that
    /// NeedsRefresh can compare the view now with the view then.
    /// </summary>
    private DivuvoVisibleWorldRect _lastPublishedCameraRect;
    private double _lastVisibleWorldPublishTime;

    private bool _subpixelFollowEnabled;
    private bool _subpixelFollowHasVirtual;
    /// <summary>
    /// True only while the camera has landed bit for bit on the answered rectangle; a merely
    /// approximate match leaves it false and so prevents holding.
    /// </summary>
    private bool _subpixelFollowHasNativeRect;
    private bool _subpixelFollowBypassNext = true;
    /// <summary>
    /// Makes the next exact check send even when the tolerance calls the view unchanged. At x =
    /// 1000 m the tolerance is 0.01 m, while 1/8 pixel of a 70 m view on 1080 pixels is about 0.008
    /// m, so without it a commit could go unsent.
    /// </summary>
    private bool _subpixelFollowForceSync;
    private ulong _subpixelFollowEpochRevision;
    /// <summary>
    /// Where the follow wants the camera, remembered while the view itself is parked on the agreed
    /// rectangle.
    /// </summary>
    private Vector2 _subpixelFollowVirtualPosition;
    private DivuvoVisibleWorldRect _subpixelFollowNativeRect;
    /// <summary>
    /// The size, aspect and pixel dimensions under which the wanted position was stored; a
    /// difference in one of them makes BeginSubpixelFollow discard that position.
    /// </summary>
    private float _subpixelFollowSize;
    private float _subpixelFollowAspect;
    private int _subpixelFollowPixelWidth;
    private int _subpixelFollowPixelHeight;

    private bool _viewDeltaDiagnosticsEnabled;
    private DivuvoCameraViewDeltaDiagnostics _viewDeltaDiagnostics;

    public bool HasSynchronizedVisibleWorld => _hasSynchronizedVisibleWorld;

    public DivuvoVisibleWorldRect SynchronizedVisibleWorld => _synchronizedVisibleWorld;

    public bool BufferedVisibleWorldEnabled => _bufferedVisibleWorldEnabled;

    public bool SubpixelFollowEnabled => _subpixelFollowEnabled;

    public ulong SubpixelFollowEpochRevision => _subpixelFollowEpochRevision;

    /// <summary>
    /// The orthographic size is half the height, so size 50 at aspect 1.6 gives a rectangle 160
    /// wide and 100 high. Without usable metrics or a positive size the result is false and the
    /// rectangle stays default.
    /// </summary>
    public bool TryGetVisibleWorld(out DivuvoVisibleWorldRect rect)
    {
        rect = default;
        if (!TryGetCameraMetrics(out float aspect, out _) || !IsFinitePositive(_view.OrthographicSize))
        {
            return false;
        }

        rect = new DivuvoVisibleWorldRect(_view.X, _view.Y, 2f * _view.OrthographicSize * aspect, 2f * _view.OrthographicSize);
        return rect.IsValid;
    }

    public void ConfigureBufferedVisibleWorld(bool enabled)
    {
        if (enabled == _bufferedVisibleWorldEnabled)
        {
            return;
        }

        _bufferedVisibleWorldEnabled = enabled;
        // The two modes store different things as the synchronized rectangle, so an agreement made
        // in one cannot be compared in the other.
        _hasSynchronizedVisibleWorld = false;
        ResetSubpixelFollowState(forgetNative: true);
    }

    /// <summary>The rectangle to send to the simulation, when it must hear of the view again.</summary>
    /// <param name="now">Real seconds since start-up.</param>
    public bool TryConsumeVisibleWorldChange(double now, out DivuvoVisibleWorldRect rect)
    {
        rect = default;
        if (!_hasWorldBounds)
        {
            return false;
        }

        // The fit and the clamp come before the view is read, because both can move it and the
        // request must describe the view after them.
        TryApplyPendingFit();
        if (!TryClampCameraToWorldBounds() || !TryGetVisibleWorld(out DivuvoVisibleWorldRect camera))
        {
            return false;
        }

        if (!_bufferedVisibleWorldEnabled)
        {
            // Recorded before the stored rectangle is overwritten, since the deltas are measured
            // against the old one. It passes true even for an unchanged view; the recorder sorts
            // those out itself.
            if (_viewDeltaDiagnosticsEnabled)
            {
                RecordViewDeltaDiagnostics(camera, requested: true);
            }

            if (!_subpixelFollowForceSync && _hasSynchronizedVisibleWorld && VisibleWorldApproximatelyEquals(camera, _synchronizedVisibleWorld))
            {
                return false;
            }

            // Stored before any answer arrives, so an unchanged view is not requested a second
            // time in the meantime.
            _synchronizedVisibleWorld = camera;
            _hasSynchronizedVisibleWorld = true;
            if (_subpixelFollowEnabled)
            {
                _subpixelFollowForceSync = false;
                // The old answer no longer holds once a new request is out; the follow cannot park
                // on a rectangle until TryApplyEffectiveVisibleWorld sets one again.
                _subpixelFollowHasNativeRect = false;
            }

            rect = camera;
            return true;
        }

        bool needs = !_hasSynchronizedVisibleWorld || DivuvoVisibleWorldCoverage.NeedsRefresh(camera, _lastPublishedCameraRect, _synchronizedVisibleWorld,
            _worldSpanX, _worldSpanY, now - _lastVisibleWorldPublishTime);
        // Built even when no refresh is needed, because the diagnostics compare it with the stored
        // coverage.
        DivuvoVisibleWorldRect coverage = DivuvoVisibleWorldCoverage.Create(camera, _worldSpanX, _worldSpanY);
        if (_viewDeltaDiagnosticsEnabled)
        {
            RecordViewDeltaDiagnostics(coverage, needs);
        }

        if (!needs)
        {
            return false;
        }

        _lastVisibleWorldPublishTime = now;
        _synchronizedVisibleWorld = coverage;
        _hasSynchronizedVisibleWorld = true;
        _lastPublishedCameraRect = camera;
        rect = coverage;
        return true;
    }

    /// <summary>Shows the visible world the simulation settled on; false when the camera cannot be reconciled with it.</summary>
    public bool TryApplyEffectiveVisibleWorld(DivuvoVisibleWorldRect effective)
    {
        if (_bufferedVisibleWorldEnabled)
        {
            // In buffered mode the camera is not moved. The answer is accepted when it lies inside
            // the world, centred on the origin, and still contains the present view, which may
            // have moved since the request.
            var outer = new DivuvoVisibleWorldRect(0f, 0f, _worldSpanX, _worldSpanY);
            if (_hasWorldBounds && effective.IsValid && TryGetVisibleWorld(out DivuvoVisibleWorldRect camera)
                && DivuvoVisibleWorldCoverage.Contains(outer, effective) && DivuvoVisibleWorldCoverage.Contains(effective, camera))
            {
                _synchronizedVisibleWorld = effective;
                _hasSynchronizedVisibleWorld = true;
                return true;
            }

            return FailReconciliation();
        }

        // One orthographic size sets both width and height, so an answer of another shape could
        // not be shown exactly. At aspect 1.6 a height of 100 needs a width of 160, give or take
        // 0.0016.
        if (!_hasWorldBounds || !effective.IsValid || !TryGetCameraMetrics(out float aspect, out _)
            || !ApproximatelyEqual(effective.Width, effective.Height * aspect))
        {
            return FailReconciliation();
        }

        Vector2 p0 = _view.Position;
        float s0 = _view.OrthographicSize;
        _view.OrthographicSize = effective.Height * 0.5f;
        _view.Position = new Vector2(effective.CenterX, effective.CenterY);
        // The clamp may shift or resize the view just set, so the rectangle is read back and must
        // still match the answer; otherwise the earlier view is restored below.
        if (TryClampCameraToWorldBounds() && TryGetVisibleWorld(out DivuvoVisibleWorldRect applied) && VisibleWorldApproximatelyEquals(applied, effective))
        {
            _synchronizedVisibleWorld = applied;
            _hasSynchronizedVisibleWorld = true;
            if (_subpixelFollowEnabled)
            {
                // Compared exactly, not by tolerance: if the answer changed the view at all, the
                // follow's velocity belongs to a place the camera has left.
                if (p0.X != applied.CenterX || p0.Y != applied.CenterY || s0 != _view.OrthographicSize || applied != effective)
                {
                    ResetShipFollowVelocity();
                }

                _subpixelFollowNativeRect = effective;
                _subpixelFollowForceSync = false;
                _subpixelFollowHasNativeRect = applied == effective;
            }

            return true;
        }

        _view.OrthographicSize = s0;
        _view.Position = p0;
        return FailReconciliation();
    }

    /// <summary>Whether an answer the camera refused was made for another picture shape: the window was resized while
    /// the request was on its way. Such an answer is stale rather than wrong, and the next frame asks again.</summary>
    public bool IsAnswerForAnotherAspect(DivuvoVisibleWorldRect effective)
    {
        if (_bufferedVisibleWorldEnabled || !effective.IsValid || !TryGetCameraMetrics(out float aspect, out _))
        {
            return false;
        }

        return !ApproximatelyEqual(effective.Width, effective.Height * aspect);
    }

    /// <summary>
    /// Dropping the agreement is what makes the next TryConsumeVisibleWorldChange send a request.
    /// It returns false so that callers can pass the failure straight on.
    /// </summary>
    private bool FailReconciliation()
    {
        _hasSynchronizedVisibleWorld = false;
        if (_subpixelFollowEnabled)
        {
            ResetSubpixelFollowState(forgetNative: true);
        }

        return false;
    }

    public void ConfigureSubpixelFollow(bool enabled)
    {
        _subpixelFollowEnabled = enabled;
        ResetSubpixelFollowState(forgetNative: true);
    }

    /// <summary>
    /// Keeping the native rectangle suits an interrupted follow, which may hold on it again later;
    /// forgetting it is for when the agreement itself has ended. Either way the wanted position and
    /// a forced request are dropped, and the next eligible BeginSubpixelFollow returns false.
    /// </summary>
    public void ResetSubpixelFollowState(bool forgetNative)
    {
        _subpixelFollowEpochRevision++;
        _subpixelFollowHasVirtual = false;
        _subpixelFollowBypassNext = true;
        _subpixelFollowForceSync = false;
        if (forgetNative)
        {
            _subpixelFollowHasNativeRect = false;
        }
    }

    public void ResetSubpixelFollowEpoch()
    {
        if (_subpixelFollowEnabled)
        {
            ResetShipFollowVelocity();
        }
    }

    private bool SubpixelFollowFree => AllowsInput && !_mousePanning && _touchGestureId == 0;

    /// <summary>
    /// Returns true only from the second undisturbed call after a reset; the first one just clears
    /// the bypass.
    /// </summary>
    private bool BeginSubpixelFollow(float aspect, bool bypassForTool)
    {
        if (_bufferedVisibleWorldEnabled || !_subpixelFollowEnabled)
        {
            return false;
        }

        // An exact comparison, so a camera moved by anything else since it was parked counts as
        // changed and the stored wanted position is not brought back.
        bool nativeChanged = !_subpixelFollowHasNativeRect || !TryGetVisibleWorld(out DivuvoVisibleWorldRect camera) || camera != _subpixelFollowNativeRect;
        bool viewChanged = _subpixelFollowHasVirtual && (_view.OrthographicSize != _subpixelFollowSize || aspect != _subpixelFollowAspect
            || _view.PixelWidth != _subpixelFollowPixelWidth || _view.PixelHeight != _subpixelFollowPixelHeight);
        if (!bypassForTool && SubpixelFollowFree && !_hasPendingFit && !nativeChanged && !viewChanged)
        {
            bool wasBypass = _subpixelFollowBypassNext;
            _subpixelFollowBypassNext = false;
            if (_subpixelFollowHasVirtual)
            {
                // The follow goes on from its own position, not the parked one, so small steps add
                // up. At 0.05 pixel a step the residuals are 0.05, 0.10 and 0.15, and the third
                // passes the threshold; restarting from the parked position would stay at 0.05.
                _view.Position = _subpixelFollowVirtualPosition;
            }

            return !wasBypass;
        }

        ResetSubpixelFollowState(forgetNative: false);
        return false;
    }

    private void EndSubpixelFollow(float aspect, float previousSize, bool mayHold, bool corrected, bool bypassForTool)
    {
        if (_bufferedVisibleWorldEnabled || !_subpixelFollowEnabled)
        {
            return;
        }

        // A correction, a tool, player input or a changed size means the view must be shown as it
        // is, so these cases go to the reset below.
        if (!corrected && !bypassForTool && SubpixelFollowFree && _view.OrthographicSize == previousSize && _subpixelFollowHasNativeRect)
        {
            _subpixelFollowVirtualPosition = _view.Position;
            _subpixelFollowHasVirtual = true;
            _subpixelFollowSize = _view.OrthographicSize;
            _subpixelFollowAspect = aspect;
            _subpixelFollowPixelWidth = _view.PixelWidth;
            _subpixelFollowPixelHeight = _view.PixelHeight;
            // The larger of the horizontal and vertical distances, in pixels. With 1080 pixels and
            // size 54 a metre is 10 pixels, so 0.01 m gives 0.1 and may hold, while 0.02 m gives
            // 0.2 and commits.
            float residual = MathF.Max(_view.PixelWidth / (2f * _view.OrthographicSize * aspect) * MathF.Abs(_view.X - _subpixelFollowNativeRect.CenterX),
                _view.PixelHeight / (2f * _view.OrthographicSize) * MathF.Abs(_view.Y - _subpixelFollowNativeRect.CenterY));
            // A residual of zero holds even when mayHold is false, since parking then moves
            // nothing.
            if (residual == 0f || (mayHold && residual < SubpixelFollowThresholdPixels))
            {
                _view.Position = new Vector2(_subpixelFollowNativeRect.CenterX, _subpixelFollowNativeRect.CenterY);
                _viewDeltaDiagnostics.SubpixelHolds++;
                _viewDeltaDiagnostics.SubpixelResidualMax = MathF.Max(_viewDeltaDiagnostics.SubpixelResidualMax, residual);
            }
            else
            {
                _subpixelFollowForceSync = true;
                _viewDeltaDiagnostics.SubpixelCommits++;
            }

            return;
        }

        ResetSubpixelFollowState(forgetNative: false);
        _viewDeltaDiagnostics.SubpixelBypasses++;
    }

    /// <summary>
    /// The tolerance is relative above magnitude 1 and absolute below it: 0.00001 near zero, 0.01
    /// at 1000. NaN or infinity never compares equal, not even to itself.
    /// </summary>
    public static bool ApproximatelyEqual(float a, float b) =>
        float.IsFinite(a) && float.IsFinite(b) && MathF.Abs(a - b) <= VisibleWorldRelativeTolerance * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    public static bool VisibleWorldApproximatelyEquals(DivuvoVisibleWorldRect a, DivuvoVisibleWorldRect b) =>
        ApproximatelyEqual(a.CenterX, b.CenterX) && ApproximatelyEqual(a.CenterY, b.CenterY) && ApproximatelyEqual(a.Width, b.Width)
        && ApproximatelyEqual(a.Height, b.Height);

    public void ConfigureViewDeltaDiagnostics(bool enabled)
    {
        _viewDeltaDiagnosticsEnabled = enabled;
        _viewDeltaDiagnostics = default;
        ClearCompositionWindow();
    }

    public void ResetViewDeltaDiagnosticsWindow()
    {
        _viewDeltaDiagnostics = default;
        ClearCompositionWindow();
    }

    /// <summary>A copy of the window's counters, with this frame's composition already counted.</summary>
    public DivuvoCameraViewDeltaDiagnostics GetViewDeltaDiagnostics()
    {
        DivuvoCameraViewDeltaDiagnostics copy = _viewDeltaDiagnostics;
        // The pending composition is added to the copy only, so reading the counters twice does
        // not count it twice.
        if (_viewDeltaCompositionPending)
        {
            AccumulateCompositionFrame(ref copy, _viewDeltaCompositionFlags);
        }

        copy.HasCurrent = TryGetVisibleWorld(out copy.Current);
        copy.HasSynchronized = _hasSynchronizedVisibleWorld;
        copy.Synchronized = _synchronizedVisibleWorld;
        return copy;
    }

    private void RecordViewDeltaDiagnostics(DivuvoVisibleWorldRect current, bool requested)
    {
        ref DivuvoCameraViewDeltaDiagnostics d = ref _viewDeltaDiagnostics;
        d.Checks++;
        if (!requested)
        {
            return;
        }

        // A first request has no earlier rectangle to measure against, so it is counted apart and
        // stays out of the averages.
        if (!_hasSynchronizedVisibleWorld)
        {
            d.InitialRequests++;
            return;
        }

        DivuvoVisibleWorldRect s = _synchronizedVisibleWorld;
        bool x = !ApproximatelyEqual(current.CenterX, s.CenterX), y = !ApproximatelyEqual(current.CenterY, s.CenterY);
        bool w = !ApproximatelyEqual(current.Width, s.Width), h = !ApproximatelyEqual(current.Height, s.Height);
        // A forced request is counted even when no side differs beyond the tolerance, because it
        // is sent all the same.
        if (!x && !y && !w && !h && !_subpixelFollowForceSync)
        {
            return;
        }

        d.Requests++;
        d.XChanged += x ? 1UL : 0UL;
        d.YChanged += y ? 1UL : 0UL;
        d.WidthChanged += w ? 1UL : 0UL;
        d.HeightChanged += h ? 1UL : 0UL;
        // Pixels per metre, taken from the height and used for the horizontal deltas too.
        float p = _view.PixelHeight / current.Height;
        float dx = MathF.Abs(current.CenterX - s.CenterX) * p, dy = MathF.Abs(current.CenterY - s.CenterY) * p;
        float dw = MathF.Abs(current.Width - s.Width) * p, dh = MathF.Abs(current.Height - s.Height) * p;
        d.XPixelMax = MathF.Max(d.XPixelMax, dx);
        d.YPixelMax = MathF.Max(d.YPixelMax, dy);
        d.WidthPixelMax = MathF.Max(d.WidthPixelMax, dw);
        d.HeightPixelMax = MathF.Max(d.HeightPixelMax, dh);
        d.XPixelSum += dx;
        d.YPixelSum += dy;
        d.WidthPixelSum += dw;
        d.HeightPixelSum += dh;
        if (MathF.Max(MathF.Max(dx, dy), MathF.Max(dw, dh)) < 0.25f)
        {
            d.SubpixelRequests++;
        }
    }

    private void RecordFollowDeltaDiagnostics(float beforeX, float beforeY, float beforeSize)
    {
        if (!_viewDeltaDiagnosticsEnabled || !IsFinitePositive(_view.OrthographicSize))
        {
            return;
        }

        ref DivuvoCameraViewDeltaDiagnostics d = ref _viewDeltaDiagnostics;
        float p = _view.PixelHeight / (2f * _view.OrthographicSize);
        d.LastFollowDeltaX = (_view.X - beforeX) * p;
        d.LastFollowDeltaY = (_view.Y - beforeY) * p;
        // The size is half the height, hence the factor 2: growing by 0.5 m at 10 pixels a metre
        // is a change of 10 pixels in height.
        d.LastFollowDeltaSize = (_view.OrthographicSize - beforeSize) * 2f * p;
        d.FollowDeltaXPixelMax = MathF.Max(d.FollowDeltaXPixelMax, MathF.Abs(d.LastFollowDeltaX));
        d.FollowDeltaYPixelMax = MathF.Max(d.FollowDeltaYPixelMax, MathF.Abs(d.LastFollowDeltaY));
        d.FollowDeltaSizePixelMax = MathF.Max(d.FollowDeltaSizePixelMax, MathF.Abs(d.LastFollowDeltaSize));
        RecordCompositionDiagnostics(_view.Y);
    }

    /// <summary>The periodic line of the view synchronisation report.</summary>
    public static string FormatCameraViewDeltaDiagnostics(ulong session, ulong tick, long frames, in DivuvoCameraViewDeltaDiagnostics d)
    {
        // At least 1, so that a window without requests prints averages of 0 instead of NaN.
        double requests = Math.Max(1UL, d.Requests);
        // The invariant culture keeps the decimal point the same on every machine. The arguments
        // follow the placeholders by position, so a new field has to be added to both in the same
        // place.
        return string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_CAMERA_VIEW_DELTA session={0} tick={1} frames={2} diag_only=1 checks={3} requests={4} initial={5} x_n={6} y_n={7} w_n={8} h_n={9} subpixel_lt0_25_count={10} x_avg_px={11:G9} x_max_px={12:G9} y_avg_px={13:G9} y_max_px={14:G9} w_avg_px={15:G9} w_max_px={16:G9} h_avg_px={17:G9} h_max_px={18:G9} follow_n={19} mast_n={20} mast_max_px={21:G9} follow_last_dpx={22:G9},{23:G9},{24:G9} current_ok={25} synced_ok={26} current={27:G9},{28:G9},{29:G9},{30:G9} synced={31:G9},{32:G9},{33:G9},{34:G9} bottom_n={35} bottom_max_px={36:G9} air_n={37} fast_n={38} absorb_n={39}",
            session, tick, frames, d.Checks, d.Requests, d.InitialRequests, d.XChanged, d.YChanged, d.WidthChanged, d.HeightChanged, d.SubpixelRequests,
            d.XPixelSum / requests, d.XPixelMax, d.YPixelSum / requests, d.YPixelMax, d.WidthPixelSum / requests, d.WidthPixelMax,
            d.HeightPixelSum / requests, d.HeightPixelMax, d.FollowCalls, d.MastGuardCalls, d.MastGuardPixelMax,
            d.LastFollowDeltaX, d.LastFollowDeltaY, d.LastFollowDeltaSize, d.HasCurrent ? 1 : 0, d.HasSynchronized ? 1 : 0,
            d.Current.CenterX, d.Current.CenterY, d.Current.Width, d.Current.Height,
            d.Synchronized.CenterX, d.Synchronized.CenterY, d.Synchronized.Width, d.Synchronized.Height,
            d.BottomGuardCalls, d.BottomGuardPixelMax, d.AirborneFollowFrames, d.FastVerticalFollowFrames, d.RecompositionAbsorbs);
    }
}
