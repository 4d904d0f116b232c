using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Framing;

/// <summary>
/// The controller of the one orthographic world camera: it knows the size of the simulated world, fits the camera
/// to the first view of a ship, follows the ship's focus box every frame (dead zones, smooth zoom, the airborne
/// extension, HUD guards, recomposition absorption), takes the player's pan and zoom as nudges the follow keeps,
/// and agrees the visible world with the simulation. It owns <see cref="View"/>, the camera everything else reads.
/// </summary>
/// <remarks>
/// Lengths are metres, y points up; the orthographic size is half the visible height. A box is the engine's
/// <see cref="Bounds"/> (centre and half-extents); its keel is its lowest y and its top its highest. A viewport
/// fraction counts from the bottom edge (0) to the top edge (1). The controller is split by concern: this file
/// the world, size limits and fits; <c>.Follow</c> the ship follow; <c>.Input</c> the player's pan and zoom, the
/// HUD bands and the rebase; <c>.VisibleWorld</c> the agreement with the simulation and the subpixel follow.
/// Everything runs on the main thread and allocates nothing per frame.
/// </remarks>
public sealed partial class DivuvoCameraController : IDivuvoSceneInterest
{
    public const float MinOrthographicSize = 2f;
    public const float PreconfiguredMaxOrthographicSize = 320f;
    public const float AbsoluteShipFollowMinOrthographicSize = 35f;
    public const float ShipFollowInitialZoomSlack = 1.6f;
    public const float FitPadding = 1.2f;
    public const float ReferenceShipFollowPadding = 1.6675f;
    public const float ReferenceCameraVerticalLift = 2f;
    public const float ReferenceCameraVerticalLiftViewport = 0.25f;
    public const float MaximumObstructedViewport = 0.4f;

    private static readonly Func<bool> AlwaysAllowInput = static () => true;

    private readonly DivuvoOrthographicView _view = new();
    private bool _hasCamera;
    private Func<bool>? _allowInput = AlwaysAllowInput;
    private Func<bool>? _deferManualZoom;

    private bool _hasWorldBounds;
    private float _worldSpanX;
    private float _worldSpanY;
    private bool _cruisingWindowEnabled;

    private bool _hasPendingFit;
    private Bounds _pendingFitBounds;
    private float _pendingFitPadding = FitPadding;
    private float _pendingFitMinOrthographicSize = MinOrthographicSize;
    private bool _pendingUnderwaterFraming;

    private bool _hasWorldExperienceUnderwaterFrame;
    private float _worldExperienceUnderwaterKeelOffset = -1f;

    private float _frameDeltaSeconds = 1f / 60f;

    /// <summary>The camera the controller moves.</summary>
    public DivuvoOrthographicView View => _view;

    public bool HasWorldBounds => _hasWorldBounds;

    public float WorldSpanX => _worldSpanX;

    public float WorldSpanY => _worldSpanY;

    public bool HasPendingFit => _hasPendingFit;

    /// <summary>The framing of this frame: the visible world rectangle.</summary>
    public DivuvoCameraFraming Framing => new(_view.X, _view.Y, _view.VisibleWidth, _view.VisibleHeight);

    /// <summary>Binds the camera and the host's two input predicates, and clears every input and agreement state.</summary>
    public void Initialize(Func<bool>? allowInput, Func<bool>? deferManualZoom)
    {
        _hasCamera = true;
        _allowInput = allowInput ?? AlwaysAllowInput;
        _deferManualZoom = deferManualZoom;
        _deferredManualZoomSize = 0f;
        _mousePanning = false;
        _touchGestureId = 0;
        _touchGestureIsMulti = false;
        _touchGestureHasCameraMotion = false;
        _shipFollowHeldForCamera = false;
        _hasSynchronizedVisibleWorld = false;
        ResetSubpixelFollowState(forgetNative: true);
    }

    /// <summary>The size of the simulated world for a new session (centred on the origin).</summary>
    public void ConfigureWorldBounds(float worldSpanX, float worldSpanY, bool enableCruisingWindow)
    {
        if (!IsFinitePositive(worldSpanX))
        {
            throw new ArgumentOutOfRangeException(nameof(worldSpanX), worldSpanX, "Native maximum world width must be finite and positive");
        }

        if (!IsFinitePositive(worldSpanY))
        {
            throw new ArgumentOutOfRangeException(nameof(worldSpanY), worldSpanY, "Native maximum world height must be finite and positive");
        }

        _worldSpanX = worldSpanX;
        _worldSpanY = worldSpanY;
        _cruisingWindowEnabled = enableCruisingWindow;
        _hasWorldBounds = true;
        _hasSynchronizedVisibleWorld = false;
        ResetSubpixelFollowState(forgetNative: true);
        TryClampCameraToWorldBounds();
        TryApplyPendingFit();
    }

    /// <summary>The controller's frame: a pending fit, the clamp to the world, then the player's mouse.</summary>
    /// <param name="pointer">This frame's mouse.</param>
    /// <param name="unscaledDeltaSeconds">Real seconds since the last frame.</param>
    public void Tick(in DivuvoCameraPointer pointer, float unscaledDeltaSeconds)
    {
        _frameDeltaSeconds = float.IsFinite(unscaledDeltaSeconds) ? Math.Clamp(unscaledDeltaSeconds, 0.001f, 0.1f) : 0.001f;
        _tickFrame++;
        if (!_hasCamera)
        {
            return;
        }

        TryApplyPendingFit();
        TryClampCameraToWorldBounds();
        if (AllowsInput)
        {
            DrainDeferredManualZoom();
            if (pointer.TouchCount == 0)
            {
                ProcessMouseCamera(pointer);
            }
        }
        else
        {
            CancelUserInputState();
        }
    }

    /// <summary>Frames a box: the first view of a ship with reference framing, else a plain padded fit.</summary>
    public void Fit(Bounds box, bool referenceCameraFramingEnabled)
    {
        if (!HasFiniteFitBounds(box))
        {
            return;
        }

        if (referenceCameraFramingEnabled)
        {
            FrameInitialShipFollow(box, true);
            return;
        }

        _pendingUnderwaterFraming = false;
        ScheduleFit(box, FitPadding, MinOrthographicSize);
    }

    /// <summary>The first view of a ship.</summary>
    public void FrameInitialShipFollow(Bounds box, bool referenceCameraFramingEnabled)
    {
        if (!HasFiniteFitBounds(box))
        {
            return;
        }

        if (!referenceCameraFramingEnabled)
        {
            Fit(box, false);
            return;
        }

        _pendingUnderwaterFraming = true;
        _lastShipFollowUnderwaterFraming = true;
        _lastShipFollowBounds = box;
        ScheduleFit(box, ReferenceShipFollowPadding, MathF.Max(MinOrthographicSize, _shipFollowMinOrthographicSize));
    }

    public void ScheduleFit(Bounds box, float padding, float minOrthographicSize)
    {
        if (!_hasCamera || !HasFiniteFitBounds(box) || !IsFinitePositive(padding) || !IsFinitePositive(minOrthographicSize))
        {
            return;
        }

        ResetShipFollowRecomposition();
        _shipFollowHasVerticalSample = false;
        _shipFollowVerticalSpeed = 0f;
        ResetShipFollowZoomEnvelope();
        _shipFollowAirborneBlend = 0f;
        _shipFollowWaterSurfaceY = float.NaN;
        _pendingFitBounds = box;
        _pendingFitPadding = padding;
        _pendingFitMinOrthographicSize = minOrthographicSize;
        _hasPendingFit = true;
        ResetShipFollowVelocity();
        TryApplyPendingFit();
    }

    /// <summary>Applies a pending fit; true when none is pending or it was applied (it stays pending otherwise).</summary>
    public bool TryApplyPendingFit()
    {
        if (!_hasPendingFit)
        {
            return true;
        }

        if (!TryGetCameraMetrics(out float aspect, out _))
        {
            return false;
        }

        Vector2 p0 = _view.Position;
        float s0 = _view.OrthographicSize;
        Bounds box = _pendingFitBounds;
        float required = CalculateRequiredHalfHeight(box, aspect);
        if (_pendingUnderwaterFraming && _hasWorldExperienceUnderwaterFrame)
        {
            required = MathF.Max(required, ((Top(box) - (Keel(box) + _worldExperienceUnderwaterKeelOffset)) / 1.52f - 1f) / _pendingFitPadding);
        }

        float size = _pendingFitPadding * required + 1f;
        size = size < _pendingFitMinOrthographicSize ? _pendingFitMinOrthographicSize : MathF.Min(size, CalculateMaxOrthographicSize(aspect));
        Vector2 centre = CalculateFramingCenter(box, Keel(box), size, _pendingUnderwaterFraming);
        _view.OrthographicSize = size;
        _view.Position = centre;
        if (TryClampCameraToWorldBounds())
        {
            if (_pendingUnderwaterFraming)
            {
                _shipFollowRestOrthographicSize = _view.OrthographicSize;
            }

            _hasPendingFit = false;
            return true;
        }

        _view.OrthographicSize = s0;
        _view.Position = p0;
        return false;
    }

    /// <summary>Keeps the size within its range and the view inside the world.</summary>
    public bool TryClampCameraToWorldBounds()
    {
        if (!TryGetCameraMetrics(out float aspect, out _))
        {
            return false;
        }

        float size = _view.OrthographicSize;
        float max = CalculateMaxOrthographicSize(aspect);
        if (!IsFinitePositive(size) || !IsFinitePositive(max) || !float.IsFinite(_view.X) || !float.IsFinite(_view.Y) || !float.IsFinite(_view.Z))
        {
            return false;
        }

        size = Math.Clamp(size, MathF.Min(MinOrthographicSize, max), max);
        float x = _view.X, y = _view.Y;
        if (_hasWorldBounds)
        {
            float hx = MathF.Max(0f, _worldSpanX * 0.5f - aspect * size);
            float hy = MathF.Max(0f, _worldSpanY * 0.5f - size);
            x = Math.Clamp(x, -hx, hx);
            y = Math.Clamp(y, -hy, hy);
        }

        _view.OrthographicSize = size;
        _view.X = x;
        _view.Y = y;
        return true;
    }

    /// <summary>Derives the ship-follow minimum size from the first view of a ship.</summary>
    public void ConfigureShipFollowLimit(Bounds initialShipBounds)
    {
        _hasWorldExperienceUnderwaterFrame = false;
        _shipFollowMinOrthographicSize = AbsoluteShipFollowMinOrthographicSize;
        if (TryGetCameraMetrics(out float aspect, out _) && float.IsFinite(initialShipBounds.Extents.X) && float.IsFinite(initialShipBounds.Extents.Y)
            && initialShipBounds.Size.LengthSquared() > float.Epsilon)
        {
            _shipFollowMinOrthographicSize = CalculateShipFollowMinOrthographicSize(CalculateRequiredHalfHeight(initialShipBounds, aspect));
        }
    }

    public static float CalculateShipFollowMinOrthographicSize(float requiredHalfHeight) =>
        MathF.Max(AbsoluteShipFollowMinOrthographicSize, (requiredHalfHeight * FitPadding + 1f) / ShipFollowInitialZoomSlack);

    public float ShipFollowMinOrthographicSize => _shipFollowMinOrthographicSize;

    /// <summary>A larger ship-follow minimum (the plane mode asks for one).</summary>
    public void OverrideShipFollowMinOrthographicSize(float size)
    {
        if (size > MinOrthographicSize)
        {
            _shipFollowMinOrthographicSize = size;
        }
    }

    /// <summary>A world experience that shows water below the ship: the frame reaches this far below the keel.</summary>
    public void ConfigureWorldExperienceUnderwaterFrame(Bounds box, float lowerWaterY)
    {
        if (!HasFiniteFitBounds(box) || !float.IsFinite(lowerWaterY))
        {
            return;
        }

        _hasWorldExperienceUnderwaterFrame = true;
        _worldExperienceUnderwaterKeelOffset = MathF.Min(lowerWaterY, Keel(box) - 1f) - Keel(box);
    }

    public void ClearWorldExperienceUnderwaterFrame() => _hasWorldExperienceUnderwaterFrame = false;

    /// <summary>Largest size: half the world height, or the world width over the aspect (half of it with the cruising
    /// window); 320 before the world is known.</summary>
    public float CalculateMaxOrthographicSize(float aspect)
    {
        if (!_hasWorldBounds || !IsFinitePositive(aspect))
        {
            return PreconfiguredMaxOrthographicSize;
        }

        float k = _cruisingWindowEnabled ? 0.5f : 1f;
        return MathF.Min(_worldSpanY * 0.5f, _worldSpanX * k / (2f * aspect));
    }

    /// <summary>The smallest and largest size for the camera's aspect.</summary>
    public (float Min, float Max) SizeRange
    {
        get
        {
            float max = CalculateMaxOrthographicSize(_view.Aspect);
            return (MathF.Min(MinOrthographicSize, max), max);
        }
    }

    public bool TryGetCameraMetrics(out float aspect, out int pixelHeight)
    {
        aspect = 0f;
        pixelHeight = 0;
        if (!_hasCamera || _view.PixelWidth < 1 || _view.PixelHeight < 1 || !IsFinitePositive(_view.Aspect))
        {
            return false;
        }

        aspect = _view.Aspect;
        pixelHeight = _view.PixelHeight;
        return true;
    }

    /// <summary>The framing centre of a box at a half height: its centre, or with reference framing the ship lifted so
    /// that it rides low in the view, its lowest tracked point above the bottom guard and the HUD band.</summary>
    public Vector2 CalculateFramingCenter(Bounds box, float lowestTrackedY, float halfHeight, bool underwaterFraming)
    {
        float x = box.Center.X;
        if (!underwaterFraming)
        {
            return new Vector2(x, box.Center.Y);
        }

        float drop = MathF.Min(0.2f * halfHeight, MathF.Max(0f, 0.92f * halfHeight - box.Extents.Y));
        float b = box.Center.Y - drop;
        if (_hasWorldExperienceUnderwaterFrame)
        {
            b = MathF.Min(b, Keel(box) + _worldExperienceUnderwaterKeelOffset + 0.6f * halfHeight);
        }

        float c = b + ReferenceCameraVerticalLift + ReferenceCameraVerticalLiftViewport * (2f * halfHeight);
        c = MathF.Min(c, lowestTrackedY + 0.73f * halfHeight);
        float y = _obstructedBottomViewport > 0f ? MathF.Min(c, CalculateObstructedViewportCenterLimit(lowestTrackedY, halfHeight)) : c;
        return new Vector2(x, y);
    }

    public Vector2 CalculateFramingCenter(Bounds box, float halfHeight, bool underwaterFraming) =>
        CalculateFramingCenter(box, Keel(box), halfHeight, underwaterFraming);

    /// <summary>The highest centre that keeps the lowest tracked point 0.08 of the view above the bottom HUD band.</summary>
    public float CalculateObstructedViewportCenterLimit(float lowestTrackedY, float halfHeight) =>
        lowestTrackedY + (1f - 2f * (_obstructedBottomViewport + HudRowKeelClearanceViewport)) * halfHeight;

    public static float CalculateRequiredHalfHeight(Bounds box, float aspect) => MathF.Max(box.Extents.Y, box.Extents.X / aspect);

    public static bool IsFinitePositive(float value) => float.IsFinite(value) && value > 0f;

    public static bool HasFiniteFitBounds(Bounds box) =>
        float.IsFinite(box.Center.X) && float.IsFinite(box.Center.Y) && float.IsFinite(box.Extents.X) && float.IsFinite(box.Extents.Y)
        && box.Extents.X >= 0f && box.Extents.Y >= 0f && box.Size.LengthSquared() > float.Epsilon;

    internal static float Keel(Bounds box) => box.Center.Y - box.Extents.Y;

    internal static float Top(Bounds box) => box.Center.Y + box.Extents.Y;
}
