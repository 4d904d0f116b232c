using System.Numerics;

namespace Divuvo.Framing.Leash;

/// <summary>
/// Keeps the ship in view while a newcomer learns to pan and zoom in the lesson: the centre may go anywhere that keeps
/// 67 % of the ship's extent (per axis, clamped to the view) in view, the zoom-out stops at 1.5 times the ship's neutral
/// size, and both limits give like a rubber band by up to 12 % of the view before they hold. A finger on the screen may
/// stretch the band; once it lifts, the view springs back over about 0.18 s. The zoom cap loosens at once and tightens
/// over about 2 s, so a ship that shrinks does not yank the view in.
/// </summary>
public sealed class DivuvoTutorialCameraLeash
{
    public const float AxisCoverage = 0.67f;
    public const float MaxZoomOutOverNeutral = 1.5f;
    public const float OvershootViewport = 0.12f;
    public const float ReleaseSeconds = 0.18f;
    public const float CentreLimitTightenSeconds = 0.18f;
    public const float ZoomCapTightenSeconds = 2f;
    public const float RawOvershootLimitFactor = 4f;
    public const float SnapEpsilon = 1e-4f;

    // A raw value that jumps by more than this many view sizes is a teleport or a new ship: taken as it is.
    private const float JumpViews = 8f;

    private bool _hasState;
    private Vector2 _appliedCentre;
    private Vector2 _rawCentre;
    private Vector2 _releaseVelocity;
    private float _appliedSize;
    private float _rawSize;
    private float _releaseSizeVelocity;
    private float _smoothedMaxSize;
    private Vector4 _smoothedCentreLimits;
    private bool _hasLimits;

    public bool HasState => _hasState;

    /// <summary>The eased zoom-out cap of the last step.</summary>
    public float ZoomCap => _smoothedMaxSize;

    public void Reset()
    {
        _hasState = false;
        _hasLimits = false;
        _releaseVelocity = Vector2.Zero;
        _releaseSizeVelocity = 0f;
    }

    /// <summary>One step: where the camera's centre and size should be; true when the leash pulls on either.</summary>
    public bool Solve(in DivuvoTutorialCameraLeashFrame frame, out Vector2 centre, out float orthographicSize, out DivuvoTutorialCameraLeashReport report)
    {
        centre = frame.Centre;
        orthographicSize = frame.OrthographicSize;
        report = new DivuvoTutorialCameraLeashReport(1f, 1f, 1f, Vector2.Zero, 0f, 0f, false);
        if (!IsFinite(frame.Centre) || !(frame.OrthographicSize > 0f) || !(frame.Aspect > 0f) || !float.IsFinite(frame.OrthographicSize)
            || !(frame.ShipMax.X > frame.ShipMin.X) || !(frame.ShipMax.Y > frame.ShipMin.Y))
        {
            Reset();
            return false;
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.25f);

        // The zoom-out cap.
        float wanted = MathF.Max(frame.MinOrthographicSize, frame.NeutralOrthographicSize > 0f ? MaxZoomOutOverNeutral * frame.NeutralOrthographicSize : frame.OrthographicSize);
        if (!_hasLimits || wanted >= _smoothedMaxSize)
        {
            _smoothedMaxSize = wanted;
        }
        else if (dt > 0f)
        {
            float capVelocity = 0f;
            _smoothedMaxSize = DivuvoCameraMath.Damp(_smoothedMaxSize, wanted, ref capVelocity, ZoomCapTightenSeconds, dt);
        }

        float cap = _smoothedMaxSize;
        float sizeGive = OvershootViewport * cap;

        // The size the player asked for, carried past what the leash applied.
        if (!_hasState)
        {
            _appliedSize = _rawSize = frame.OrthographicSize;
        }

        float jump = MathF.Abs(frame.OrthographicSize - _appliedSize);
        if (!float.IsFinite(jump) || jump > JumpViews * cap)
        {
            _rawSize = frame.OrthographicSize;
            _releaseSizeVelocity = 0f;
        }
        else
        {
            _rawSize += frame.OrthographicSize - _appliedSize;
        }

        _rawSize = MathF.Min(_rawSize, cap + RawOvershootLimitFactor * sizeGive);
        float size;
        if (frame.ZoomOwnedByPlayer)
        {
            if (frame.PointerOnScreen)
            {
                _releaseSizeVelocity = 0f;
            }
            else if (dt > 0f && _rawSize > cap)
            {
                _rawSize = DivuvoCameraMath.Damp(_rawSize, cap, ref _releaseSizeVelocity, ReleaseSeconds, dt);
            }

            size = _rawSize > cap ? cap + Rubber(_rawSize - cap, sizeGive) : _rawSize;
            size = MathF.Max(size, frame.MinOrthographicSize);
            if (MathF.Abs(size - frame.OrthographicSize) <= SnapEpsilon * frame.OrthographicSize)
            {
                size = _rawSize = frame.OrthographicSize;
            }
        }
        else
        {
            _rawSize = size = frame.OrthographicSize;
            _releaseSizeVelocity = 0f;
        }

        float sizeCorrection = size - frame.OrthographicSize;
        _appliedSize = size;

        // Where the centre may go.
        Vector2 half = new(size * frame.Aspect, size);
        ResolveCentreBand(frame.ShipMin.X, frame.ShipMax.X, half.X, AxisCoverage, out float lowX, out float highX);
        ResolveCentreBand(frame.ShipMin.Y, frame.ShipMax.Y, half.Y, AxisCoverage, out float lowY, out float highY);
        if (_hasLimits)
        {
            lowX = RelaxLimit(_smoothedCentreLimits.X, lowX, dt, true);
            highX = RelaxLimit(_smoothedCentreLimits.Y, highX, dt, false);
            lowY = RelaxLimit(_smoothedCentreLimits.Z, lowY, dt, true);
            highY = RelaxLimit(_smoothedCentreLimits.W, highY, dt, false);
        }

        _smoothedCentreLimits = new Vector4(lowX, highX, lowY, highY);
        _hasLimits = true;
        Vector2 low = new(lowX, lowY);
        Vector2 upper = new(MathF.Max(lowX, highX), MathF.Max(lowY, highY));

        // The centre the player asked for, carried past what the leash applied.
        if (!_hasState)
        {
            _appliedCentre = _rawCentre = frame.Centre;
        }

        Vector2 d = frame.Centre - _appliedCentre;
        if (!IsFinite(d) || d.Length() > JumpViews * size)
        {
            _rawCentre = frame.Centre;
            _releaseVelocity = Vector2.Zero;
        }
        else
        {
            _rawCentre += d;
        }

        float give = OvershootViewport * 2f * size;
        Vector2 clamped = Vector2.Clamp(_rawCentre, low, upper);
        Vector2 beyond = _rawCentre - clamped;
        float most = RawOvershootLimitFactor * give;
        if (beyond.Length() > most)
        {
            beyond = Vector2.Normalize(beyond) * most;
        }

        _rawCentre = clamped + beyond;
        Vector2 target;
        if (frame.PointerOnScreen)
        {
            _releaseVelocity = Vector2.Zero;
            target = clamped;
        }
        else if (dt > 0f && _rawCentre != clamped)
        {
            _rawCentre.X = DivuvoCameraMath.Damp(_rawCentre.X, clamped.X, ref _releaseVelocity.X, ReleaseSeconds, dt);
            _rawCentre.Y = DivuvoCameraMath.Damp(_rawCentre.Y, clamped.Y, ref _releaseVelocity.Y, ReleaseSeconds, dt);
            target = Vector2.Clamp(_rawCentre, low, upper);
        }
        else
        {
            target = clamped;
        }

        Vector2 solved = give > 0f ? target + new Vector2(Rubber(_rawCentre.X - target.X, give), Rubber(_rawCentre.Y - target.Y, give)) : target;
        if (MathF.Abs(solved.X - frame.Centre.X) <= SnapEpsilon * size)
        {
            solved.X = _rawCentre.X = frame.Centre.X;
        }

        if (MathF.Abs(solved.Y - frame.Centre.Y) <= SnapEpsilon * size)
        {
            solved.Y = _rawCentre.Y = frame.Centre.Y;
        }

        Vector2 correction = solved - frame.Centre;
        _hasState = true;
        _appliedCentre = solved;
        float coverageX = ResolveCoverage(frame.ShipMin.X, frame.ShipMax.X, solved.X, half.X);
        float coverageY = ResolveCoverage(frame.ShipMin.Y, frame.ShipMax.Y, solved.Y, half.Y);
        bool bound = correction != Vector2.Zero || sizeCorrection != 0f;
        report = new DivuvoTutorialCameraLeashReport(coverageX, coverageY, coverageX * coverageY, correction, sizeCorrection, OvershootViewport, bound);
        centre = solved;
        orthographicSize = size;
        return bound;
    }

    /// <summary>What the camera ended at after the leash's answer (the world's edge may have moved it again): the raw
    /// values carry that correction too.</summary>
    public void NoteApplied(Vector2 centre, float orthographicSize)
    {
        if (!_hasState)
        {
            return;
        }

        _rawCentre += centre - _appliedCentre;
        _appliedCentre = centre;
        if (orthographicSize > 0f)
        {
            _rawSize += orthographicSize - _appliedSize;
            _appliedSize = orthographicSize;
        }
    }

    /// <summary>A pull that approaches <paramref name="give"/> however far the distance goes.</summary>
    public static float Rubber(float distance, float give) =>
        give <= 0f ? 0f : MathF.Sign(distance) * MathF.Abs(distance) * give / (MathF.Abs(distance) + give);

    /// <summary>Where the centre may go on one axis to keep <paramref name="coverage"/> of the ship's extent (at most the
    /// view) in view.</summary>
    public static void ResolveCentreBand(float shipMin, float shipMax, float halfExtent, float coverage, out float low, out float high)
    {
        float span = MathF.Min(MathF.Max(0f, shipMax - shipMin), 2f * halfExtent);
        low = shipMin - halfExtent + coverage * span;
        high = shipMax + halfExtent - coverage * span;
        if (low > high)
        {
            low = high = (low + high) * 0.5f;
        }
    }

    /// <summary>The share of the ship's extent (at most the view) that a view centred at <paramref name="centre"/> holds.</summary>
    public static float ResolveCoverage(float shipMin, float shipMax, float centre, float halfExtent)
    {
        float span = MathF.Min(MathF.Max(0f, shipMax - shipMin), 2f * halfExtent);
        if (span <= 0f)
        {
            return 1f;
        }

        return Math.Clamp((MathF.Min(shipMax, centre + halfExtent) - MathF.Max(shipMin, centre - halfExtent)) / span, 0f, 1f);
    }

    /// <summary>A limit loosens at once and tightens over the limit's easing time.</summary>
    public static float RelaxLimit(float current, float target, float dt, bool tightensUpward)
    {
        bool loosens = tightensUpward ? target <= current : target >= current;
        if (dt <= 0f || loosens)
        {
            return target;
        }

        float velocity = 0f;
        return DivuvoCameraMath.Damp(current, target, ref velocity, CentreLimitTightenSeconds, dt);
    }

    /// <summary>The share of a viewport box (0..1 per axis) inside the view; 1 for a box without width or height.</summary>
    public static float VisibleBoxFraction(Vector2 viewportMin, Vector2 viewportMax)
    {
        Vector2 extent = viewportMax - viewportMin;
        if (!(extent.X > 0f) || !(extent.Y > 0f))
        {
            return 1f;
        }

        float fx = Math.Clamp((MathF.Min(viewportMax.X, 1f) - MathF.Max(viewportMin.X, 0f)) / extent.X, 0f, 1f);
        float fy = Math.Clamp((MathF.Min(viewportMax.Y, 1f) - MathF.Max(viewportMin.Y, 0f)) / extent.Y, 0f, 1f);
        return fx * fy;
    }

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
