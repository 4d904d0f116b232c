using Divuvo.Engine.Graphics;
using Divuvo.World.Kraken;

namespace Divuvo.Host;

// Who the camera frames each presented frame. A sea beast, the plane and the helicopter may take the camera away from
// the ship while they hold a subject; they are asked in that order, and otherwise the camera follows the ships' focus
// box. The beast can also stretch the ship's box downward so its body stays in view under the hull.
public sealed partial class DivuvoHost
{
    /// <summary>Metres kept below the kraken's body when the ship's frame reaches down to it.</summary>
    internal const float KrakenFollowBodyMargin = 3f;

    /// <summary>In the tight battle frame, how far below the battle's sea level the body may be followed.</summary>
    internal const float KrakenTightReach = 48f;

    internal const float KrakenTightFrameShipDepth = 40f;
    internal const float KrakenFollowDropMetres = 40f;
    internal const float KrakenFollowDropBodies = 1.5f;
    internal const float KrakenFollowInSeconds = 1f;
    internal const float KrakenFollowOutSeconds = 2f;

    /// <summary>The world-experience underwater frame reaches this far below the ship's box.</summary>
    internal const float WorldExperienceUnderwaterFloorMetres = 32f;

    // The sea beast's hold on the camera. Its own feature sets these; until it exists the mode stays Off.
    internal KrakenMode _krakenMode;
    internal KrakenShot _krakenShot;
    internal bool _krakenCameraTaken;
    internal bool _krakenCameraSnap;
    internal ref Bounds _krakenCameraSubject => ref _outsideLayout.KrakenCameraSubject;
    internal int _krakenTakeStep;
    internal bool _krakenHalfSavedKnown;
    internal ref Bounds _krakenHalfSaved => ref _outsideLayout.KrakenHalfSaved;
    internal bool _krakenBodyKnown;
    internal ref Bounds _krakenBody => ref _outsideLayout.KrakenBody;
    internal int _krakenBattleFrame;
    internal float _krakenSea;
    internal ref System.Numerics.Vector2 _krakenShipCentre => ref _outsideLayout.KrakenShipCentre;
    internal float _krakenFollowDepth;
    internal float _krakenFollowBlend;
    internal bool _krakenFollowBandMoved;
    internal int _krakenFollowFrame = -1;
    internal float _krakenBodyLength = 60f;
    internal string? _krakenDepthShown;
    // True while the kraken's battle holds the camera's interest; the kraken camera sets it.
    internal bool _krakenInterestSet;
    internal float _krakenBattleShare = -1f;
    internal float _krakenBattleScale = -1f;

    // The last plane subject handed to the camera, for inspection.
    internal ref Bounds _qaCamSubject => ref _outsideLayout.QaCamSubject;

    // The ships of the box the follow last went to (as in _shipAutoFocusShips).
    private int _followedShipAutoFocusShips;
    internal bool _qaCamSnap;

    /// <summary>The per-frame refocus: the first subject that takes the camera is framed, otherwise the ships.</summary>
    private void RefocusCameraCore()
    {
        if (_session is null || _managedEmptyWorld || _autoFocusMode != AutoFocusMode.Ship)
        {
            return;
        }

        EnsureCameraController();
        SynchronizeCameraObstructedViewport();
        bool fresh = TryGetShipAutoFocusBounds(out Bounds box);
        if (fresh)
        {
            _autoFocusShipBoundsFrame = FrameCount;
        }

        if (KrakenTakesCamera(out Bounds kraken, out bool krakenSnap))
        {
            FrameCameraSubject(kraken, krakenSnap, withoutLag: false);
            KrakenCameraSubjectUsed();
        }
        else if (fresh && PlaneTakesCamera(box, out Bounds plane, out bool planeSnap))
        {
            PlaneCameraQaSubject(plane, planeSnap);
            FrameCameraSubject(plane, planeSnap, withoutLag: true);
        }
        else if (HelicopterTakesCamera(out Bounds helicopter))
        {
            // The helicopter's subject is a frame of its own that grows and moves with the flight, and the first one
            // jumps from the ship's box: the follow must not absorb those jumps as a breaking ship and hold the view.
            _cameraController.ResetShipFollowRecomposition();
            FrameCameraSubject(helicopter, snap: false, withoutLag: false);
        }
        else if (fresh)
        {
            if (HelicopterGaveCameraBack)
            {
                _cameraController.ResetShipFollowRecomposition();
            }

            if (KrakenFollowsSavedHalf(out Bounds saved))
            {
                box = saved;
            }

            box = ExtendKrakenFollowBounds(box);
            FollowNewShipSet();
            float water = enableReferenceCameraFraming && TryGetOceanSurfaceY(box.Center.X, out float y) ? y : float.NaN;
            // Interpolated ship motion is not presented yet, so the horizontal follow always keeps its lag.
            _cameraController.Follow(box, enableReferenceCameraFraming, preserveToolView: false, followInterpolatedHorizontalWithoutLag: false,
                PreserveMoveToolProjection, water, followVerticalWithoutLag: false);
        }
    }

    /// <summary>A ship that joins or leaves the box changes what is framed: the follow goes to the new box rather than
    /// absorbing its jump as it does when a ship breaks, which would take minutes to release at its slow rate.</summary>
    private void FollowNewShipSet()
    {
        if (_shipAutoFocusShips == _followedShipAutoFocusShips)
        {
            return;
        }

        if (_followedShipAutoFocusShips != 0)
        {
            _cameraController.ResetShipFollowRecomposition();
        }

        _followedShipAutoFocusShips = _shipAutoFocusShips;
    }

    // A subject box is its own frame: no reference framing, no water; a snap fits it at once.
    private void FrameCameraSubject(Bounds subject, bool snap, bool withoutLag)
    {
        if (snap)
        {
            _cameraController.Fit(subject, referenceCameraFramingEnabled: false);
            return;
        }

        _cameraController.Follow(subject, referenceCameraFramingEnabled: false, preserveToolView: false, followInterpolatedHorizontalWithoutLag: withoutLag,
            preserveAutomaticZoom: false, float.NaN, followVerticalWithoutLag: withoutLag);
    }

    /// <summary>True while a move, drag-all or drag-held gesture runs or its terminal command is still pending: the
    /// camera keeps its zoom so the held points stay under the pointer.</summary>
    internal bool PreserveMoveToolProjection =>
        _worldToolInput is { } input
        && (input.IsTerminalPending(Native.NativeApi.ToolId.Move) || input.IsTerminalPending(Native.NativeApi.ToolId.DragAll)
            || input.IsTerminalPending(Native.NativeApi.ToolId.DragHeld)
            || (input.ActiveGesture.IsActive
                && input.ActiveGesture.Definition.NativeToolId is Native.NativeApi.ToolId.Move or Native.NativeApi.ToolId.DragAll or Native.NativeApi.ToolId.DragHeld));

    /// <summary>The sea beast's subject, while it holds the camera.</summary>
    internal bool KrakenTakesCamera(out Bounds subject, out bool snap)
    {
        subject = _krakenCameraSubject;
        snap = _krakenCameraSnap;
        return _krakenCameraTaken && _krakenMode != KrakenMode.Off;
    }

    /// <summary>After the beast's subject was framed: the next one snaps while it rises, and in the first two steps of
    /// a take.</summary>
    internal void KrakenCameraSubjectUsed()
    {
        _krakenCameraSnap = _krakenMode == KrakenMode.Rise || (_krakenMode == KrakenMode.Take && _krakenTakeStep < 2);
        _features.Kraken.Shots.CameraSubjectUsed();
    }

    /// <summary>While the beast holds half of a broken ship, the camera frames the half it saved.</summary>
    internal bool KrakenFollowsSavedHalf(out Bounds saved)
    {
        saved = _krakenHalfSaved;
        return _krakenMode == KrakenMode.Half && _krakenHalfSavedKnown;
    }

    /// <summary>Stretches the ship's box down to keep the gripping (or rising) beast's body in view, blending in over
    /// a second and out over two.</summary>
    internal Bounds ExtendKrakenFollowBounds(Bounds box)
    {
        if (_session is null || !enableReferenceCameraFraming || _krakenMode == KrakenMode.Off)
        {
            return box;
        }

        bool engaging = _krakenMode == KrakenMode.Grip || (_krakenMode == KrakenMode.Rise && _krakenShot == KrakenShot.Ship);
        if (engaging && _krakenBodyKnown)
        {
            float floor = _krakenBody.Min.Y - KrakenFollowBodyMargin;
            if (_krakenBattleFrame == 1 && _krakenSea - _krakenShipCentre.Y < KrakenTightFrameShipDepth)
            {
                floor = MathF.Max(floor, _krakenSea - KrakenTightReach);
            }

            _krakenFollowDepth = Math.Clamp(box.Min.Y - floor, 0f, KrakenFollowDropBodies * _krakenBodyLength + KrakenFollowDropMetres);
        }

        if (_krakenFollowFrame != FrameCount)
        {
            _krakenFollowFrame = FrameCount;
            float dt = Math.Clamp((float)App.Time.UnscaledDeltaTime, 0f, 0.1f);
            _krakenFollowBlend = engaging && _krakenFollowDepth > 0f
                ? MathF.Min(1f, _krakenFollowBlend + dt / KrakenFollowInSeconds)
                : MathF.Max(0f, _krakenFollowBlend - dt / KrakenFollowOutSeconds);
        }

        float b = _krakenFollowBlend;
        float offset = _krakenFollowDepth * b * b * (3f - 2f * b);
        float underwaterFloor = box.Min.Y - WorldExperienceUnderwaterFloorMetres;
        if (offset > 0.01f)
        {
            System.Numerics.Vector3 min = box.Min, max = box.Max;
            min.Y -= offset;
            var extended = new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
            _cameraController.ConfigureWorldExperienceUnderwaterFrame(extended, underwaterFloor);
            _krakenFollowBandMoved = true;
            return extended;
        }

        if (_krakenFollowBandMoved)
        {
            _krakenFollowBandMoved = false;
            _cameraController.ConfigureWorldExperienceUnderwaterFrame(box, underwaterFloor);
        }

        return box;
    }

    /// <summary>The plane's camera in plane mode.</summary>
    internal bool PlaneTakesCamera(Bounds piece, out Bounds subject, out bool snap) => PlaneCameraSubject(piece, out subject, out snap);

    /// <summary>Remembers the last plane subject handed to the camera.</summary>
    internal void PlaneCameraQaSubject(Bounds subject, bool snap)
    {
        _qaCamSubject = subject;
        _qaCamSnap = snap;
        _qaCamFrame = FrameCount;
    }
}
