/*
 * Request arms the nudge, and Step, run once per frame, returns the displacement for the caller to
 * apply to the camera centre. Step turns the target into viewport fractions, tests it against the
 * inset band and advances two timers kept between calls: time outside the band and time without a
 * pointer. Arriving disarms the nudge but leaves the sticky flag set, which is what lets Step arm
 * it again.
 */
using System.Numerics;

namespace Divuvo.Tutorial;

/// <summary>
/// Nudges the camera, while no finger is down, until the lesson's target sits inside the thumb band: an exponential
/// approach that waits a quarter second after the finger lifts. A sticky recompose arms itself again when the target
/// stays outside for 0.4 s.
/// </summary>
public sealed class DivuvoTutorialCameraRecompose
{
    public const float RecomposeSeconds = 0.6f;
    /// <summary>
    /// Three time constants fit in the 0.6 s, so about 95% of the distance (1 − e^−3) is covered by
    /// then.
    /// </summary>
    public const float Tau = RecomposeSeconds / 3f;
    public const float SettledViewport = 0.005f;
    public const float BandInset = 0.02f;
    public const float FingerQuietSeconds = 0.25f;
    public const float StickyReArmSeconds = 0.4f;
    public const float LongestStep = 0.25f;

    private bool _active;
    private bool _sticky;
    private float _outsideSeconds;
    private float _quietSeconds;
    private Vector2 _lastTarget;
    private bool _hasTarget;

    public bool Active => _active;

    public bool Sticky => _sticky;

    public bool HasTarget => _hasTarget;

    public Vector2 LastTarget => _lastTarget;

    public void Clear()
    {
        _active = false;
        _sticky = false;
        _hasTarget = false;
        _outsideSeconds = 0f;
        _quietSeconds = 0f;
    }

    /// <summary>
    /// The timers carry over, so if the finger has already been up long enough the next Step can
    /// move at once.
    /// </summary>
    public void Request(Vector2 worldTarget, bool sticky)
    {
        _lastTarget = worldTarget;
        _hasTarget = true;
        _sticky = sticky;
        _active = true;
    }

    /// <summary>The world displacement to move the camera centre by this frame (zero to stay).</summary>
    public Vector2 Step(Vector2 worldTarget, Vector2 worldHalfExtent, Vector2 cameraCentre, float orthographicSize, float aspect,
        DivuvoTutorialThumbBand band, float deltaSeconds, bool pointerOnScreen, out bool insideBand)
    {
        insideBand = true;
        _lastTarget = worldTarget;
        _hasTarget = true;
        // The negated comparisons also catch NaN; leaving here keeps both timers unchanged and
        // reports the target as inside.
        if (!(orthographicSize > 0f) || !(aspect > 0f))
        {
            return Vector2.Zero;
        }

        var view = new Vector2(2f * orthographicSize * aspect, 2f * orthographicSize);
        Vector2 p = (worldTarget - cameraCentre) / view + new Vector2(0.5f);
        Vector2 h = Vector2.Max(worldHalfExtent, Vector2.Zero) / view;
        DivuvoTutorialThumbBand box = band.Inset(h);
        insideBand = box.Left <= p.X && p.X <= box.Right && box.Bottom <= p.Y && p.Y <= box.Top;
        float dt = Math.Clamp(deltaSeconds, 0f, LongestStep);
        if (pointerOnScreen)
        {
            _quietSeconds = 0f;
            if (!insideBand)
            {
                // Time outside also builds up under a finger, so a sticky recompose may re-arm on
                // the first frame after the lift.
                _outsideSeconds += dt;
            }

            return Vector2.Zero;
        }

        _quietSeconds += dt;
        if (insideBand)
        {
            _outsideSeconds = 0f;
            _active = false;
            return Vector2.Zero;
        }

        _outsideSeconds += dt;
        if (!_active)
        {
            if (!_sticky || _outsideSeconds < StickyReArmSeconds)
            {
                return Vector2.Zero;
            }

            _active = true;
        }

        if (_quietSeconds < FingerQuietSeconds)
        {
            return Vector2.Zero;
        }

        // Aims slightly inside the edge; the 0.4 share keeps each lower bound at or below its
        // upper one, since Math.Clamp throws otherwise.
        float ix = MathF.Min(0.4f * (box.Right - box.Left), BandInset), iy = MathF.Min(0.4f * (box.Top - box.Bottom), BandInset);
        var goal = new Vector2(Math.Clamp(p.X, box.Left + ix, box.Right - ix), Math.Clamp(p.Y, box.Bottom + iy, box.Top - iy));
        Vector2 d = (p - goal) * view;
        if (d.Length() <= 2f * SettledViewport * orthographicSize)
        {
            _active = false;
            return Vector2.Zero;
        }

        // Scaling by elapsed time keeps the approach independent of frame rate: a 1/60 s frame
        // covers about 8% of what remains.
        return d * (1f - MathF.Exp(-dt / Tau));
    }
}
