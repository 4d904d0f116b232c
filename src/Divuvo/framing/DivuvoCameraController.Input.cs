/*
 * Turns mouse, wheel and touch input into moves of the shared _view. Both input paths end in
 * PanByScreenDelta and ZoomAtScreenPoint, which work in picture pixels, clamp to the world bounds
 * and then book the movement that really happened into the ship follow fields. While the host's
 * deferral callback returns true, zooms collect as one pending target size, applied by
 * DrainDeferredManualZoom or by the next zoom after deferral ends. A touch gesture must begin
 * before its updates count, and its id ties them together. The remaining methods set a follow
 * size, shift the camera by a world delta, store the HUD bands and move the held world x values on
 * a rebase.
 */
using System.Numerics;

namespace Divuvo.Framing;

// The player's side of the camera: a right or middle drag pans, the wheel zooms about the pointer, and each change is
// kept as a nudge of the ship follow (a pan offset, a zoom factor, a manual size) so the follow keeps the player's
// composition instead of snapping back. Also the HUD bands the follow keeps the ship clear of, and the rebase.
public sealed partial class DivuvoCameraController
{
    public const float MouseWheelSensitivity = 0.16f;

    /// <summary>
    /// The pending zoom is held as an absolute orthographic size, not as a factor; 0 means nothing
    /// is pending.
    /// </summary>
    private float _deferredManualZoomSize;
    private Vector2 _deferredManualZoomPoint;
    private bool _mousePanning;
    private Vector2 _previousMousePosition;
    /// <summary>
    /// Id of the gesture being tracked. 0 means none, so updates carrying id 0 are refused.
    /// </summary>
    private ulong _touchGestureId;
    private bool _touchGestureIsMulti;
    private bool _touchGestureHasCameraMotion;
    private Vector2 _previousPrimaryTouchPosition;
    private Vector2 _previousSecondaryTouchPosition;
    /// <summary>
    /// Running product of the size ratios the view actually reached, whether or not the ship follow
    /// is on. Going from size 10 to 5 and then to 20 gives 0.5 * 4 = 2.
    /// </summary>
    private float _playerZoomFactorProduct = 1f;

    /// <summary>
    /// World-space offset summed from camera movement after clamping, so dragging against the world
    /// edge adds nothing to it.
    /// </summary>
    private Vector2 _shipFollowUserPanOffset;
    /// <summary>
    /// Size after the last player zoom divided by the size the follow would choose with a factor of
    /// 1.
    /// </summary>
    private float _shipFollowUserZoomFactor = 1f;
    private float _shipFollowDefaultZoomFactor = 1f;
    private float _shipFollowManualOrthographicSize;
    private bool _shipFollowHeldForTool;
    private bool _shipFollowHeldForCamera;

    private float _obstructedBottomViewport;
    private float _obstructedTopViewport;

    /// <summary>Whether the host accepts world input now.</summary>
    public bool AllowsInput => _allowInput?.Invoke() ?? false;

    public bool IsMousePanning => _mousePanning;

    public float PlayerZoomFactorProduct => _playerZoomFactorProduct;

    public void ResetPlayerZoomFactorProduct() => _playerZoomFactorProduct = 1f;

    public Vector2 ShipFollowUserPanOffset => _shipFollowUserPanOffset;

    public float ShipFollowUserZoomFactor => _shipFollowUserZoomFactor;

    public float ShipFollowManualOrthographicSize => _shipFollowManualOrthographicSize;

    public float ShipFollowDefaultZoomFactor => _shipFollowDefaultZoomFactor;

    public float ObstructedBottomViewport => _obstructedBottomViewport;

    public float ObstructedTopViewport => _obstructedTopViewport;

    /// <summary>
    /// Any value IsFinitePositive refuses falls back to the neutral factor 1 rather than keeping
    /// the previous one.
    /// </summary>
    public void SetShipFollowDefaultZoomFactor(float factor) => _shipFollowDefaultZoomFactor = IsFinitePositive(factor) ? factor : 1f;

    /// <summary>Moves the camera so the world follows a drag of this many picture pixels.</summary>
    public void PanByScreenDelta(Vector2 delta)
    {
        if ((delta.X == 0f && delta.Y == 0f) || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y) || !IsFinitePositive(_view.OrthographicSize)
            || !TryGetCameraMetrics(out _, out int pixelHeight))
        {
            return;
        }

        // The orthographic size is half the view height in metres, hence the 2. With size 10 and a
        // picture 1000 pixels high, one pixel is 0.02 m, so a 50 pixel drag to the right moves the
        // camera 1 m to the left.
        float metresPerPixel = 2f * _view.OrthographicSize / pixelHeight;
        Vector2 before = _view.Position;
        _view.Position = before - delta * metresPerPixel;
        TryClampCameraToWorldBounds();
        if (_shipFollowEnabled)
        {
            ResetShipFollowVelocity();
            // Measured after the clamp, so the offset matches where the camera really is and not
            // where the drag asked it to go.
            _shipFollowUserPanOffset += _view.Position - before;
        }
    }

    public void PanByScreenDeltaForLaunchOption(Vector2 delta) => PanByScreenDelta(delta);

    /// <summary>Multiplies the size by <paramref name="factor"/> (below 1 zooms in) keeping the world point under the
    /// picture pixel where it is.</summary>
    public void ZoomAtScreenPoint(Vector2 point, float factor)
    {
        if (factor == 1f || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !IsFinitePositive(factor) || !TryGetCameraMetrics(out float aspect, out _))
        {
            return;
        }

        bool defers = _deferManualZoom?.Invoke() ?? false;
        // A zoom left over from a deferral goes in first, so the new factor builds on it. With 12
        // pending, a view at 20 and a factor of 0.5, the view goes to 12 and then 6; skipping this
        // step would give 10 and leave 12 to be applied later.
        if (_deferredManualZoomSize > 0f && !defers)
        {
            DrainDeferredManualZoom();
        }

        float maximum = CalculateMaxOrthographicSize(aspect);
        if (defers)
        {
            // Further zooms compound on the pending size because the view itself has not changed
            // yet: from 20, two factors of 0.8 give 16 and then 12.8. The latest point replaces
            // the earlier one as the anchor.
            float baseSize = _deferredManualZoomSize > 0f ? _deferredManualZoomSize : _view.OrthographicSize;
            float deferred = baseSize * factor;
            _deferredManualZoomSize = deferred < MinOrthographicSize ? MinOrthographicSize : MathF.Min(deferred, maximum);
            _deferredManualZoomPoint = point;
            return;
        }

        Vector2 before = _view.ScreenToWorld(point);
        if (!float.IsFinite(before.X) || !float.IsFinite(before.Y))
        {
            return;
        }

        Vector2 p0 = _view.Position;
        float s0 = _view.OrthographicSize;
        float size = s0 * factor;
        size = size < MinOrthographicSize ? MinOrthographicSize : MathF.Min(size, maximum);
        _view.OrthographicSize = size;
        Vector2 after = _view.ScreenToWorld(point);
        if (!float.IsFinite(after.X) || !float.IsFinite(after.Y))
        {
            // Only the size needs restoring here, since the position has not been touched yet.
            _view.OrthographicSize = s0;
            return;
        }

        // Changing the size slides the world under the pointer, and this shift puts it back. A
        // point 4 m right of the centre at size 10 is 2 m right at size 5, so the camera moves 2 m
        // to the right.
        _view.Position += before - after;
        if (!TryClampCameraToWorldBounds())
        {
            _view.OrthographicSize = s0;
            _view.Position = p0;
            return;
        }

        // Read back from the view because the clamp may have altered the size; the bookkeeping
        // below must use the size in effect.
        float newSize = _view.OrthographicSize;
        if (s0 > 0f && IsFinitePositive(newSize))
        {
            _playerZoomFactorProduct *= newSize / s0;
            // The anchor is passed as its offset from the camera in units of the new size,
            // measured after clamping.
            NoteLeashZoomAnchor((before - _view.Position) / newSize);
        }

        if (_shipFollowEnabled)
        {
            ResetShipFollowVelocity();
            _shipFollowUserPanOffset += _view.Position - p0;
            // The follow's framing centre itself depends on the size, so the part of the move it
            // will make on its own is taken out of the offset. If the camera moved 2 m and the
            // framing centre moves 0.5 m, only 1.5 m is kept; otherwise that 0.5 m would count
            // twice.
            _shipFollowUserPanOffset -= CalculateFramingCenter(_lastShipFollowBounds, Keel(_lastShipFollowBounds), newSize, _lastShipFollowUnderwaterFraming)
                - CalculateFramingCenter(_lastShipFollowBounds, Keel(_lastShipFollowBounds), s0, _lastShipFollowUnderwaterFraming);
            float neutral = CalculateNeutralShipFollowOrthographicSize(_lastShipFollowBounds, aspect, _lastShipFollowUnderwaterFraming, 1f);
            if (IsFinitePositive(neutral))
            {
                // Assigned, not multiplied, so repeated zooms gather no rounding drift: a neutral
                // size of 20 and a new size of 15 give 0.75.
                _shipFollowUserZoomFactor = newSize / neutral;
            }

            _shipFollowManualOrthographicSize = newSize;
        }
    }

    public void ZoomAtScreenCentreForLaunchOption(float sizeFactor)
    {
        if (TryGetCameraMetrics(out _, out _))
        {
            // Uses the same path as the pointer zoom, so size limits, deferral and follow
            // bookkeeping apply here too.
            ZoomAtScreenPoint(new Vector2(_view.PixelWidth * 0.5f, _view.PixelHeight * 0.5f), sizeFactor);
        }
    }

    public void DrainDeferredManualZoom()
    {
        float deferred = _deferredManualZoomSize;
        if (deferred > 0f && !(_deferManualZoom?.Invoke() ?? false))
        {
            // Cleared before the call, because ZoomAtScreenPoint drains any pending size itself
            // and would otherwise come back here. The stored size becomes a factor against the
            // current view, so the target still holds if the view changed in the meantime.
            _deferredManualZoomSize = 0f;
            ZoomAtScreenPoint(_deferredManualZoomPoint, deferred / _view.OrthographicSize);
        }
    }

    public Vector2 ScreenToWorldPos(Vector2 screenPoint) => _view.ScreenToWorld(screenPoint);

    /// <summary>The mouse in picture pixels: window pixels scaled to a reduced render texture.</summary>
    public Vector2 MouseToCameraPixels(Vector2 mouse)
    {
        if (_view.ScreenWidth >= 1 && _view.ScreenHeight >= 1 && (_view.PixelWidth != _view.ScreenWidth || _view.PixelHeight != _view.ScreenHeight))
        {
            // A window 1920 wide drawn into a picture 960 wide turns a mouse x of 800 into 400.
            return new Vector2(mouse.X * _view.PixelWidth / _view.ScreenWidth, mouse.Y * _view.PixelHeight / _view.ScreenHeight);
        }

        return mouse;
    }

    private void ProcessMouseCamera(in DivuvoCameraPointer pointer)
    {
        bool overUi = pointer.OverUi;
        if (pointer.RightHeld || pointer.MiddleHeld)
        {
            Vector2 current = MouseToCameraPixels(pointer.Position);
            // A pan can start only off the UI, but once started it carries on over it. The first
            // frame just records the position, so the camera does not jump by the distance from an
            // old drag.
            if (!_mousePanning && !overUi)
            {
                _mousePanning = true;
                _previousMousePosition = current;
            }
            else if (_mousePanning)
            {
                PanByScreenDelta(current - _previousMousePosition);
                _previousMousePosition = current;
            }
        }
        else
        {
            _mousePanning = false;
        }

        if (overUi)
        {
            return;
        }

        if (MathF.Abs(pointer.Wheel) > 0.001f)
        {
            // The exponential makes opposite wheel steps cancel: one step up gives about 0.852,
            // one step down about 1.174, and their product is 1.
            ZoomAtScreenPoint(MouseToCameraPixels(pointer.Position), MathF.Exp(-MouseWheelSensitivity * pointer.Wheel));
        }
    }

    public void OnPointerGestureBegin(ulong gestureId, Vector2 primary, Vector2 secondary, bool isMultiTouch)
    {
        if (!AllowsInput)
        {
            CancelUserInputState();
            return;
        }

        _touchGestureId = gestureId;
        _touchGestureIsMulti = isMultiTouch;
        _touchGestureHasCameraMotion = false;
        _previousPrimaryTouchPosition = primary;
        _previousSecondaryTouchPosition = secondary;
    }

    public void OnPointerGestureUpdate(ulong gestureId, Vector2 primary, Vector2 secondary, bool isMultiTouch)
    {
        if (!AllowsInput)
        {
            CancelUserInputState();
            return;
        }

        // A change between one and two fingers needs a new begin call, because the stored previous
        // positions belong to the old kind of gesture and would make the camera jump.
        if (gestureId == 0 || gestureId != _touchGestureId || isMultiTouch != _touchGestureIsMulti
            || !float.IsFinite(primary.X) || !float.IsFinite(primary.Y) || (isMultiTouch && (!float.IsFinite(secondary.X) || !float.IsFinite(secondary.Y))))
        {
            return;
        }

        if (Vector2.DistanceSquared(primary, _previousPrimaryTouchPosition) >= 1e-10f
            || (isMultiTouch && Vector2.DistanceSquared(secondary, _previousSecondaryTouchPosition) >= 1e-10f))
        {
            _touchGestureHasCameraMotion = true;
            // Set on the first real movement, not on touch down, so a still finger does not hold
            // the follow. EndGesture leaves it set.
            _shipFollowHeldForCamera = true;
        }

        if (isMultiTouch)
        {
            Vector2 midpoint = (primary + secondary) * 0.5f;
            Vector2 previousMidpoint = (_previousPrimaryTouchPosition + _previousSecondaryTouchPosition) * 0.5f;
            // Panning comes first so that the world point under the old midpoint sits under the
            // new one, which the zoom then keeps in place.
            PanByScreenDelta(midpoint - previousMidpoint);
            float dp = Vector2.Distance(_previousPrimaryTouchPosition, _previousSecondaryTouchPosition);
            float dc = Vector2.Distance(primary, secondary);
            // Fingers a pixel or less apart would give a huge or undefined ratio. Otherwise,
            // spreading them from 100 to 200 pixels gives 0.5 and halves the size.
            if (dp > 1f && dc > 1f)
            {
                ZoomAtScreenPoint(midpoint, dp / dc);
            }
        }
        else
        {
            PanByScreenDelta(primary - _previousPrimaryTouchPosition);
        }

        _previousPrimaryTouchPosition = primary;
        _previousSecondaryTouchPosition = secondary;
    }

    public void OnPointerGestureEnd(ulong gestureId) => EndGesture(gestureId);

    public void OnPointerGestureCancel(ulong gestureId) => EndGesture(gestureId);

    private void EndGesture(ulong gestureId)
    {
        // An end or cancel for an older gesture is ignored, so it cannot stop the one now being
        // tracked.
        if (gestureId == _touchGestureId)
        {
            _touchGestureId = 0;
            _touchGestureIsMulti = false;
            _touchGestureHasCameraMotion = false;
        }
    }

    public void CancelUserInput() => CancelUserInputState();

    public void CancelUserInputState()
    {
        // A pending zoom is dropped, not applied. The pan offset, zoom factor and manual size
        // already given to the follow stay.
        _deferredManualZoomSize = 0f;
        _mousePanning = false;
        _touchGestureId = 0;
        _touchGestureIsMulti = false;
        _touchGestureHasCameraMotion = false;
    }

    /// <summary>Back to accepting all input with no deferral (the host releasing its camera).</summary>
    public void ResetInputGate()
    {
        _deferManualZoom = null;
        // A null _deferManualZoom reads as no deferral, but a null _allowInput reads as refusal,
        // so accepting input takes a real delegate.
        _allowInput = AlwaysAllowInput;
        CancelUserInputState();
    }

    /// <summary>Moves the camera by a world delta so a gesture's anchor stays under the finger; refused (and undone)
    /// when the world edge would shorten it by more than a millimetre.</summary>
    public bool TryApplyWorldAnchorCompensation(Vector2 delta, out Vector2 applied)
    {
        applied = Vector2.Zero;
        if (!_hasCamera || !float.IsFinite(delta.X) || !float.IsFinite(delta.Y))
        {
            return false;
        }

        Vector2 p0 = _view.Position;
        float s0 = _view.OrthographicSize;
        _view.Position = p0 + delta;
        if (!TryClampCameraToWorldBounds())
        {
            _view.Position = p0;
            _view.OrthographicSize = s0;
            return false;
        }

        applied = _view.Position - p0;
        // The limit is a squared length, 1e-6 being one millimetre squared. A size changed by the
        // clamp also refuses the move, since the anchor would then shift on screen.
        if ((applied - delta).LengthSquared() > 1e-6f || _view.OrthographicSize != s0)
        {
            _view.Position = p0;
            _view.OrthographicSize = s0;
            applied = Vector2.Zero;
            return false;
        }

        ResetShipFollowVelocity();
        if (_shipFollowEnabled)
        {
            _shipFollowUserPanOffset += applied;
        }

        return true;
    }

    /// <summary>A size the follow keeps (the plane mode); eased with a 0.45 s time constant unless snapped.</summary>
    public void SetShipFollowManualOrthographicSize(float size, bool snap)
    {
        // Written as a negated test so that NaN is caught along with zero and negative sizes;
        // these clear the held size.
        if (!(size > 0f) || !_hasCamera)
        {
            _shipFollowManualOrthographicSize = 0f;
            return;
        }

        if (!snap)
        {
            // The step depends on elapsed time, not on frame count. After 0.045 s k is about
            // 0.095, so a view at 10 heading for 20 reaches about 10.95. Each call makes one step,
            // so easing needs a call every frame.
            float k = Math.Clamp(1f - MathF.Exp(-_frameDeltaSeconds / 0.45f), 0f, 1f);
            size = _view.OrthographicSize + k * (size - _view.OrthographicSize);
        }

        _view.OrthographicSize = size;
        _shipFollowManualOrthographicSize = size;
    }

    /// <summary>The shares of the view height the HUD covers at the bottom and the top; ignored outside 0..0.4.</summary>
    public void ConfigureObstructedViewport(float bottomFraction, float topFraction)
    {
        // One bad value rejects the whole call, and both bands keep their earlier values.
        if (!float.IsFinite(bottomFraction) || !float.IsFinite(topFraction) || bottomFraction < 0f || topFraction < 0f
            || bottomFraction > MaximumObstructedViewport || topFraction > MaximumObstructedViewport)
        {
            return;
        }

        _obstructedBottomViewport = bottomFraction;
        _obstructedTopViewport = topFraction;
    }

    /// <summary>The world was recentred by <paramref name="offsetX"/> metres: everything that holds a world x moves
    /// with it, so the picture does not jump.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        if (!float.IsFinite(offsetX))
        {
            return;
        }

        if (_subpixelFollowEnabled)
        {
            // This state is reset rather than shifted, and before _view.X changes.
            ResetSubpixelFollowState(forgetNative: true);
        }

        // The pan offset needs no shift because it is a difference between positions, and the
        // pending zoom point is in pixels.
        Vector3 shift = new(offsetX, 0f, 0f);
        _view.X += offsetX;
        _pendingFitBounds = _pendingFitBounds with { Center = _pendingFitBounds.Center + shift };
        _lastShipFollowBounds = _lastShipFollowBounds with { Center = _lastShipFollowBounds.Center + shift };
        _shipFollowRawBoundsCenter.X += offsetX;
        if (_hasSynchronizedVisibleWorld)
        {
            _synchronizedVisibleWorld = _synchronizedVisibleWorld with { CenterX = _synchronizedVisibleWorld.CenterX + offsetX };
        }

        _lastPublishedCameraRect = _lastPublishedCameraRect with { CenterX = _lastPublishedCameraRect.CenterX + offsetX };
    }
}
