using System.Numerics;
using Divuvo.Plane.Tools.Anchor;

namespace Divuvo.Plane.Tools.Camera;

// The anchor's framing: while the anchor holds the plane (or was just let go) the frame widens over a low plane, the
// sea comes up to a fifth of the frame's height, and the frame slides back so the anchor's ring sits at 30 % of the
// width while a point 30 m ahead of the plane stays inside 88 % of it. The ring and the plane's x are steadied so that
// a jump of either (a rebase, a ring that snaps to the sea) does not throw the view about.
internal sealed partial class DivuvoPlaneToolsCamera
{
    /// <summary>Above this height the unwetted anchor only dangles, m.</summary>
    public const float AnchorKnee = DivuvoPlaneAnchor.AnchorKnee;

    /// <summary>Up to this height the frame takes the low sea band, m.</summary>
    public const float AnchorBandHeight = 62f;

    /// <summary>The sea's share of the frame's height in the band framing.</summary>
    public const float AnchorSeaShare = 0.2f;

    /// <summary>How much wider the frame gets while the anchor dangles.</summary>
    public const float AnchorDangleWiden = 0.14f;

    /// <summary>Where the ring and the point ahead of the plane sit across the frame's width.</summary>
    public const float AnchorFrameRingAt = 0.3f, AnchorFrameNoseAt = 0.88f;

    /// <summary>The soft maximum's width, m, and the rate an absorbed jump of the ring fades, m/s.</summary>
    public const float AnchorNoseSoft = 8f, AnchorHoldRelease = 12f;

    private float _ancFrame, _ancBand, _ancDangleFrame, _height;
    private float _ancNoseX;
    private bool _ancNoseHave;
    private int _ancNoseFrame = -1;
    private float _ancHoldRaw, _ancHoldOffset, _ancHoldPace;
    private bool _ancHoldHave;
    private int _ancHoldFrame = -1;
    private float _ancQaRingWant = float.NaN, _ancQaWant = float.NaN;
    private float _planeCx, _planeVx;
    private float _ringX = float.NaN, _ringY = float.NaN;

    /// <summary>The anchor framing's share (0..1, eased).</summary>
    public float PlaneAnchorToolFrame => _ancFrame;

    /// <summary>The low sea band's share (0..1, eased).</summary>
    public float PlaneAnchorToolBand => _ancBand;

    /// <summary>The dangle widening's share (0..1, eased).</summary>
    public float PlaneAnchorToolDangle => _ancDangleFrame;

    /// <summary>The last wanted frame centres, ring side and in all, m (NaN before one).</summary>
    public (float Ring, float Want) AnchorWants => (_ancQaRingWant, _ancQaWant);

    /// <summary>The steadied ring's absorbed offset, m.</summary>
    public float AnchorHoldOffset => _ancHoldOffset;

    /// <summary>The zoom-out factor of the anchor framing (at least 1): up to a quarter over a plane held below 42 m,
    /// and 14 % more while the anchor dangles.</summary>
    public float PlaneAnchorToolWiden =>
        (1f + (Math.Clamp((42f - _height) / 15f, 0f, 1f) * 0.25f * Smooth(_ancFrame))) * (1f + (AnchorDangleWiden * Smooth(_ancDangleFrame)));

    /// <summary>The anchor's framing this frame, first of the anchor's step: what the anchor does now, the plane's
    /// height, x and speed along x, and where its ring is drawn (NaN when it is not drawn).</summary>
    public void StepAnchorCamera(float dt, AnchorStage stage, bool dangling, bool wet, float sinceReleased, float height, float planeX, float planeVx)
    {
        dt = float.IsFinite(dt) ? MathF.Max(dt, 0f) : 0f;
        float h = float.IsFinite(height) ? MathF.Max(height, 0f) : 0f;
        _height = h;
        _planeCx = planeX;
        _planeVx = planeVx;
        bool isOut = stage == AnchorStage.Out;
        float frame = (isOut && !dangling) || (stage == AnchorStage.Released && sinceReleased < 1.5f) ? 1f : 0f;
        _ancFrame = Toward(_ancFrame, frame, dt / (frame > _ancFrame ? 0.8f : 1.6f));
        float dangle = isOut && (dangling || (!wet && h > AnchorKnee)) ? 1f : 0f;
        _ancDangleFrame = Toward(_ancDangleFrame, dangle, dt / 1.2f);
        float band = isOut && !dangling && (wet || h <= AnchorBandHeight) ? 1f : 0f;
        _ancBand = Toward(_ancBand, band, dt / (band > _ancBand ? 0.8f : 2f));
    }

    /// <summary>Where the anchor's ring is drawn now (NaN when none is drawn).</summary>
    public void AnchorRingAt(Vector2 at) => (_ringX, _ringY) = (at.X, at.Y);

    /// <summary>The anchor's ring as last drawn, m (NaN when none is).</summary>
    public Vector2 AnchorRing => new(_ringX, _ringY);

    /// <summary>The sea's share of the frame's height: the camera's own, sliding to a fifth as the band comes in.</summary>
    public float PlaneAnchorToolSeaShare(float share) => share + ((AnchorSeaShare - share) * Smooth(_ancBand));

    /// <summary>The frame's centre x given the one the plane's framing wants and the view's width: moved back so the
    /// ring and the plane both show, never ahead of what was wanted.</summary>
    public float PlaneAnchorToolFrameX(float x, float width, float dt)
    {
        if (_ancFrame <= 0f || width <= 1f || !float.IsFinite(x))
        {
            AnchorFramingDrop();
            return x;
        }

        float ringX = _ringX;
        if (float.IsNaN(ringX))
        {
            return x;
        }

        float step = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0.001f, 0.1f);
        float ringWant = AnchorHoldRing(ringX, step) + ((0.5f - AnchorFrameRingAt) * width);
        _ancQaRingWant = ringWant;
        float noseWant = AnchorHoldPlaneX(step) + 30f - ((AnchorFrameNoseAt - 0.5f) * width);
        float d = ringWant - noseWant;
        float want = (ringWant + noseWant + MathF.Sqrt((d * d) + (AnchorNoseSoft * AnchorNoseSoft))) / 2f;
        _ancQaWant = want;
        return x + ((MathF.Min(x, want) - x) * Smooth(_ancFrame));
    }

    /// <summary>The ring's x steadied once a frame: a jump beyond what its pace allows is taken into an offset that
    /// fades at 12 m/s.</summary>
    public float AnchorHoldRing(float ringX, float step)
    {
        if (_ancHoldFrame == _frame && _ancHoldHave)
        {
            return _ancHoldOffset + ringX;
        }

        _ancHoldFrame = _frame;
        float pace;
        if (_ancHoldHave)
        {
            pace = _ancHoldPace;
            float move = ringX - _ancHoldRaw;
            float reach = step * ((2f * pace) + 3f);
            float allowed = Math.Clamp(move, -reach, reach);
            _ancHoldOffset -= move - allowed;
            pace += Math.Clamp(1f - MathF.Exp(-step / 0.15f), 0f, 1f) * ((MathF.Abs(allowed) / step) - pace);
        }
        else
        {
            pace = MathF.Abs(_planeVx);
        }

        _ancHoldPace = pace;
        _ancHoldRaw = ringX;
        _ancHoldHave = true;
        _ancHoldOffset = Toward(_ancHoldOffset, 0f, AnchorHoldRelease * step);
        return _ancHoldOffset + ringX;
    }

    /// <summary>The plane's x steadied once a frame, predicted along its speed; a jump of more than 30 m is taken at once.</summary>
    public float AnchorHoldPlaneX(float step)
    {
        if (_ancNoseHave && _ancNoseFrame == _frame)
        {
            return _ancNoseX;
        }

        _ancNoseFrame = _frame;
        float result = _planeCx;
        if (_ancNoseHave && MathF.Abs(_planeCx - _ancNoseX) <= 30f)
        {
            float predicted = _ancNoseX + (step * _planeVx);
            result = predicted + ((1f - MathF.Exp(-step / 0.3f)) * (_planeCx - predicted));
        }

        _ancNoseX = result;
        _ancNoseHave = true;
        return result;
    }

    /// <summary>The world's origin moved by this much along x: the steadied values move with it.</summary>
    public void Rebase(float offsetX)
    {
        _ancNoseX += offsetX;
        _ancHoldRaw += offsetX;
        _ringX += offsetX;
        _planeCx += offsetX;
    }

    private void AnchorFramingDrop()
    {
        _ancNoseHave = _ancHoldHave = false;
        _ancHoldOffset = 0f;
    }

    private void AnchorFramingReset()
    {
        _ancFrame = _ancBand = _ancDangleFrame = 0f;
        _ringX = _ringY = float.NaN;
        AnchorFramingDrop();
    }
}
