using System.Numerics;

namespace Divuvo.Plane.Tools.Camera;

/// <summary>
/// How the plane's camera answers the tools: a close-up of a tool at work, a frame held still for a moment (or held
/// from rising), a surge of the frame's lead with a boost, a shake at a blow, a recoil when a tool jerks the plane,
/// and, while the anchor holds the plane or dangles below it, a wider frame pulled back and down so that the anchor in
/// the sea and the plane stay in view together. It owns only these effects and the tools' clock they run on; the
/// plane's framing (<see cref="DivuvoPlaneCamera"/>) reads them each frame and stays the one camera of plane mode.
/// Tools ask for an effect; nothing here moves the plane or the view itself.
/// </summary>
internal sealed partial class DivuvoPlaneToolsCamera
{
    /// <summary>Depth of a close-up asked without one of its own: the share of the view it zooms in by.</summary>
    public const float PlaneToolsCloseUpDepth = 0.55f;

    /// <summary>How long a shake lasts, s.</summary>
    public const float PlaneToolsShakeSeconds = 0.3f;

    /// <summary>A recoil rises over the first of these times and has died away by the second, s.</summary>
    public const float PlaneToolsRecoilIn = 0.07f, PlaneToolsRecoilSeconds = 0.6f;

    /// <summary>The frame's swing in a shake of size 1 at full strength, as a share of the view's half height.</summary>
    public const float ShakeSwing = 0.006f;

    /// <summary>The share of its lead the frame keeps while the tools work: a cabin close-up takes the lead away as it
    /// comes in; a forward surge (a booster firing ahead) halves it at its height, so the plane shoots ahead in the view
    /// before the camera catches up, and a backward one lengthens it by half, the plane falling back.</summary>
    public float PlaneToolsLeadShare
    {
        get
        {
            float w = CloseUpCabin ? 1f - PlaneToolsCloseUpShare : 1f, k = Smooth(MathF.Min(1f, MathF.Abs(_planeToolsSurge)));
            return _planeToolsSurge >= 0f ? w * (1f - (0.5f * k)) : w * (1f + (0.5f * k));
        }
    }

    private float _planeToolsClock;
    private int _frame;
    private bool _game;

    private float _planeToolsCloseUp, _planeToolsCloseUpFor, _planeToolsCloseUpIn, _planeToolsCloseUpMax;
    private float _planeToolsCloseUpDepthNow = PlaneToolsCloseUpDepth;
    private bool _planeToolsCloseUpCabin = true;
    private int _planeToolsCloseUps;
    private float _planeToolsFrameHoldFor, _planeToolsFrameHoldFade = 0.25f, _planeToolsFrameHoldUpFor;
    private float _planeToolsSurge, _planeToolsSurgeAim;
    private float _planeToolsShakeAt = -10f, _planeToolsShakeSize;
    private Vector2 _planeToolsRecoil;
    private float _planeToolsRecoilAt = -10f;
    private float _planeToolsQaWiden = 1f;

    /// <summary>The tools' clock, s: the frame times of plane mode summed.</summary>
    public float Clock => _planeToolsClock;

    /// <summary>Frames stepped: an effect that works once a rendered frame keys on it.</summary>
    public int Frame => _frame;

    /// <summary>The close-up's share now, eased (0..1).</summary>
    public float CloseUp => _planeToolsCloseUp;

    /// <summary>The greatest close-up share reached, and the close-ups begun.</summary>
    public (float Max, int Count) CloseUps => (_planeToolsCloseUpMax, _planeToolsCloseUps);

    /// <summary>How far the close-up zooms in (a share of the view).</summary>
    public float CloseUpDepth => _planeToolsCloseUpDepthNow;

    /// <summary>The close-up also brings the frame's height and lead to the plane.</summary>
    public bool CloseUpCabin => _planeToolsCloseUpCabin;

    /// <summary>The smooth step of the close-up's share: what the framing uses.</summary>
    public float PlaneToolsCloseUpShare => Smooth(_planeToolsCloseUp);

    /// <summary>Time left of a frame hold, s, and its fade time.</summary>
    public (float For, float Fade) FrameHold => (_planeToolsFrameHoldFor, _planeToolsFrameHoldFade);

    /// <summary>How much of the frame's follow is held now: 1 while a hold has longer than its fade to run, falling to
    /// 0 over the fade; a close-up coming in lets the frame follow again.</summary>
    public float PlaneToolsFrameHold => _planeToolsFrameHoldFor <= 0f ? 0f
        : Math.Clamp(_planeToolsFrameHoldFor / MathF.Max(_planeToolsFrameHoldFade, 0.05f), 0f, 1f) * (1f - PlaneToolsCloseUpShare);

    /// <summary>How much the frame is kept from rising now: 1 while such a hold has more than 0.2 s to run, falling to
    /// 0 over its last 0.2 s, and less as a close-up comes in.</summary>
    public float PlaneToolsFrameHoldUp => Math.Clamp(_planeToolsFrameHoldUpFor / 0.2f, 0f, 1f) * (1f - PlaneToolsCloseUpShare);

    /// <summary>The tools' zoom of the view: a check's widening, the anchor framing's, and a close-up coming in by its
    /// depth (at most 0.9 of the view).</summary>
    public float PlaneToolsZoom => _planeToolsQaWiden * PlaneAnchorToolWiden * (1f - (Math.Clamp(_planeToolsCloseUpDepthNow, 0f, 0.9f) * PlaneToolsCloseUpShare));

    /// <summary>The surge of the frame's lead now (−1..1).</summary>
    public float Surge => _planeToolsSurge;

    /// <summary>The zoom factor set for a check (0.5..3).</summary>
    public float QaWiden
    {
        get => _planeToolsQaWiden;
        set => _planeToolsQaWiden = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    /// <summary>Shake strength now (0..1): √(1 − e / 0.3) over the shake's 0.3 s, 0 before it or once it is over.</summary>
    public float PlaneToolsShake
    {
        get
        {
            float e = _planeToolsClock - _planeToolsShakeAt;
            return _game && e >= 0f && e < PlaneToolsShakeSeconds ? MathF.Sqrt(1f - (e / PlaneToolsShakeSeconds)) : 0f;
        }
    }

    /// <summary>The size of the running shake (at least 1); 1 when none runs.</summary>
    public float PlaneToolsShakeScale => PlaneToolsShake > 0f ? MathF.Max(1f, _planeToolsShakeSize) : 1f;

    /// <summary>The recoil's offset now, m: in over 0.07 s, gone by 0.6 s.</summary>
    public Vector2 PlaneToolsRecoil
    {
        get
        {
            float e = _planeToolsClock - _planeToolsRecoilAt;
            if (!_game || e < 0f || e >= PlaneToolsRecoilSeconds)
            {
                return Vector2.Zero;
            }

            return _planeToolsRecoil * Smooth(e / PlaneToolsRecoilIn) * (1f - Smooth((e - PlaneToolsRecoilIn) / (PlaneToolsRecoilSeconds - PlaneToolsRecoilIn)));
        }
    }

    /// <summary>The shake's offset of the frame now, m, for a view of this half height.</summary>
    public Vector2 ShakeOffset(float halfHeight)
    {
        float s = PlaneToolsShake;
        if (s <= 0f)
        {
            return Vector2.Zero;
        }

        float a = ShakeSwing * PlaneToolsShakeScale * s * halfHeight;
        float t = _planeToolsClock;
        return new Vector2(a * MathF.Sin(71.3f * t), a * MathF.Sin((53.7f * t) + 1.3f));
    }

    /// <summary>The smooth step of t clamped to 0..1.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Moves value toward target by at most rate, stopping on it.</summary>
    public static float Toward(float value, float target, float rate) =>
        value < target ? MathF.Min(value + rate, target) : MathF.Max(value - rate, target);

    /// <summary>One frame of the tools' effects, first of the plane tools' step: timers run down, the surge goes to its
    /// aim (0.15 s a unit) and back (1.4 s a unit), the close-up eases in (0.35 s) once its delay has run and out
    /// (0.9 s) when its time is over, the plane met the sea or the plane game is off.</summary>
    public void StepPlaneToolsCamera(float dt, bool game, bool impacted)
    {
        dt = float.IsFinite(dt) ? MathF.Max(dt, 0f) : 0f;
        _game = game;
        _frame++;
        _planeToolsClock += dt;
        _planeToolsFrameHoldUpFor = MathF.Max(0f, _planeToolsFrameHoldUpFor - dt);
        if (_planeToolsSurgeAim == 0f || float.IsNaN(_planeToolsSurgeAim))
        {
            _planeToolsSurgeAim = 0f;
            _planeToolsSurge = Toward(_planeToolsSurge, 0f, dt / 1.4f);
        }
        else
        {
            _planeToolsSurge = Toward(_planeToolsSurge, _planeToolsSurgeAim, dt / 0.15f);
            if (MathF.Abs(_planeToolsSurge - _planeToolsSurgeAim) <= 1e-6f * MathF.Max(MathF.Abs(_planeToolsSurgeAim), MathF.Abs(_planeToolsSurge)))
            {
                _planeToolsSurgeAim = 0f;
            }
        }

        _planeToolsCloseUpFor = MathF.Max(0f, _planeToolsCloseUpFor - dt);
        _planeToolsFrameHoldFor = MathF.Max(0f, _planeToolsFrameHoldFor - dt);
        _planeToolsCloseUpIn = MathF.Max(0f, _planeToolsCloseUpIn - dt);
        float target = _planeToolsCloseUpFor > 0f && _planeToolsCloseUpIn <= 0f && !impacted && game ? 1f : 0f;
        _planeToolsCloseUp = Toward(_planeToolsCloseUp, target, dt / (target > _planeToolsCloseUp ? 0.35f : 0.9f));
        _planeToolsCloseUpMax = MathF.Max(_planeToolsCloseUpMax, _planeToolsCloseUp);
    }

    /// <summary>A shake of this size, from now.</summary>
    public void PlaneToolsShakeNow(float size)
    {
        _planeToolsShakeSize = size;
        _planeToolsShakeAt = _planeToolsClock;
    }

    /// <summary>A recoil of the frame by these metres, from now.</summary>
    public void PlaneToolsRecoilNow(Vector2 metres)
    {
        _planeToolsRecoil = metres;
        _planeToolsRecoilAt = _planeToolsClock;
    }

    /// <summary>The frame holds still for at least these seconds and lets go over the fade.</summary>
    public void PlaneToolsFrameHoldNow(float seconds, float fade)
    {
        _planeToolsFrameHoldFor = MathF.Max(_planeToolsFrameHoldFor, seconds);
        _planeToolsFrameHoldFade = MathF.Max(fade, 0.05f);
    }

    /// <summary>The frame does not rise for at least these seconds.</summary>
    public void PlaneToolsFrameHoldUpNow(float seconds) => _planeToolsFrameHoldUpFor = MathF.Max(_planeToolsFrameHoldUpFor, seconds);

    /// <summary>The frame's lead surges to this share (−1..1) and then falls back.</summary>
    public void PlaneToolsSurgeNow(float surge) => _planeToolsSurgeAim = float.IsFinite(surge) ? Math.Clamp(surge, -1f, 1f) : 0f;

    /// <summary>A close-up for these seconds, after a delay, zooming in by depth; with cabin it also brings the frame's
    /// height and lead to the plane. A close-up asked while one runs or waits lengthens it and is not counted again.</summary>
    public void PlaneToolsCloseUpNow(float seconds, float after, float depth, bool cabin)
    {
        _planeToolsCloseUpDepthNow = depth;
        _planeToolsCloseUpCabin = cabin;
        if (_planeToolsCloseUpFor <= 0f && _planeToolsCloseUpIn <= 0f)
        {
            _planeToolsCloseUps++;
        }

        if (after > 0f)
        {
            _planeToolsCloseUpIn = after;
            seconds += after;
        }

        _planeToolsCloseUpFor = MathF.Max(_planeToolsCloseUpFor, seconds);
    }

    /// <summary>Back to rest at a new round: no shake, recoil, surge, close-up or hold; the anchor framing off.</summary>
    public void RoundReset()
    {
        _planeToolsShakeAt = _planeToolsRecoilAt = -10f;
        _planeToolsSurge = _planeToolsSurgeAim = 0f;
        _planeToolsCloseUp = _planeToolsCloseUpFor = _planeToolsCloseUpIn = 0f;
        _planeToolsFrameHoldFor = _planeToolsFrameHoldUpFor = 0f;
        AnchorFramingReset();
    }
}
