/*
 * Steps and draws the balloons in two passes. BalloonsPicture moves the clips and their knots
 * first, then places the tied balloons around those knots, then moves the loose balloons and the
 * scraps; DrawBalloons only reads what that step left and hands it to a view that EnsureView makes
 * on demand. The results matter beyond drawing: the ceiling check in BalloonsFlight reads the
 * heights written here, and the scraps of a pop start from a balloon's place and radius.
 */
using System.Numerics;

namespace Divuvo.Plane.Tools.Balloons;

/// <summary>What the balloons show: the clips riding on the roof, each clip's bunch hung on a spring that leans
/// against the wind, each balloon's place in its bunch with its bobbing and inflation, and the balloons let go.</summary>
internal sealed partial class DivuvoPlaneBalloons
{
    /// <summary>
    /// BalloonString is the gap from the clip to the bunch's lower edge, not to its middle: the
    /// step adds the bunch's radius to it to get the knot's distance.
    /// </summary>
    public const float BalloonRadius = 2.3f, BalloonString = 4.5f;

    private DivuvoPlaneBalloonsView? _view;
    private bool _viewFailed;

    /// <summary>The size share of a balloon this old: from 0.15 to 1.15 in 0.08 s, back to 1 by 0.12 s.</summary>
    public static float BalloonInflate(float age) => age switch
    {
        < 0f => 0.15f,
        < 0.08f => 0.15f + (age / 0.08f),
        < 0.12f => 1.15f - (0.15f * (age - 0.08f) / 0.04f),
        _ => 1f,
    };

    /// <summary>Balloons swell up to 12 % between 60 m and 230 m.</summary>
    public static float BalloonSwellAt(float y) => y < 60f ? 1f : 1f + (0.12f * MathF.Min((y - 60f) / 170f, 1f));

    /// <summary>
    /// The 2.576 is BalloonRadius times the 1.12 spacing in BalloonSlotOffset, so the three must
    /// change together. Ten balloons at swell 1 give 2.3 + 2.576 × 3, about 10 m: the distance of
    /// slot 9 plus one balloon's radius.
    /// </summary>
    public static float BalloonBunchRadius(int count, float swell) =>
        count <= 1 ? swell * BalloonRadius : (swell * BalloonRadius) + (swell * 2.576f * MathF.Sqrt(count - 1));

    /// <summary>A slot's place in its bunch: the golden-angle spiral, a little flattened.</summary>
    public static Vector2 BalloonSlotOffset(int slot, float radius)
    {
        if (slot <= 0)
        {
            return Vector2.Zero;
        }

        // 2.3999631 rad is about 137.5°, and the square root keeps the spacing even as the bunch
        // grows. Slot 1 at radius 2.3 lands near (−2.55, 0.31).
        float a = (slot * 2.3999631f) + 0.6f;
        float d = radius * 1.12f * MathF.Sqrt(slot);
        return new Vector2(d * MathF.Cos(a), 0.86f * d * MathF.Sin(a));
    }

    /// <summary>
    /// Stops exactly on the target instead of passing it; the step must not be negative.
    /// </summary>
    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    private void BalloonsPicture(float dt)
    {
        // A long frame counts as 0.1 s at most, which keeps the knot's spring from being thrown
        // far in one step.
        float t = Math.Clamp(dt, 0f, 0.1f);
        // Only tied balloons raise this again below, so it stays at float.MinValue when there are
        // none.
        _balloonFrameTop = float.MinValue;
        Vector2 velocity = _body.Velocity;
        float speedShare = MathF.Min(velocity.Length() / 65f, 1f);
        float side = velocity.X < 0f ? -1f : 1f;
        // Degrees at 65 m/s or more, less in proportion below: while holding at 32.5 m/s the lean
        // is 7°.
        float lean = (_balloonLift switch { BalloonLiftState.Rising => 6f, BalloonLiftState.Holding => 14f, _ => 24f }) * speedShare * (MathF.PI / 180f);
        var leanDir = new Vector2(-side * MathF.Sin(lean), MathF.Cos(lean));
        float slackTarget = _balloonLift switch { BalloonLiftState.Rising => 0f, BalloonLiftState.Holding => 0.35f, _ => 1f };
        // Strings pull taut in an eighth of a second when the plane rises, but sag again at only
        // 0.8 a second.
        float slackRate = _balloonLift == BalloonLiftState.Rising ? 8f : 0.8f;
        float k = Math.Clamp(1f - MathF.Exp(-t / 0.08f), 0f, 1f);
        for (int c = 0; c < _balloonClips.Length; c++)
        {
            ref BalloonClip clip = ref _balloonClips[c];
            if (!clip.Live)
            {
                // A clip let go still rides its point while the point is drawn: its scraps and string hang from it.
                if (clip.Vertex > 0 && _body.DrawnPoint(clip.Vertex, out Vector2 rides))
                {
                    clip.At = rides + new Vector2(0f, 0.25f);
                }

                continue;
            }

            if (!_body.DrawnPoint(clip.Vertex, out Vector2 p))
            {
                BalloonsLetGoClip(c);
                continue;
            }

            Vector2 at = p + new Vector2(0f, 0.25f);
            if (t > 0f)
            {
                // The clip's velocity is smoothed over about 0.08 s. The knot is damped against it
                // rather than against still air, so steady flight does not drag the bunch behind;
                // the guard avoids dividing by a zero step.
                clip.Velocity += (((at - clip.At) / t) - clip.Velocity) * k;
            }

            clip.At = at;
            clip.Snap = Toward(clip.Snap, 0f, 1.6f * t);
            clip.Slack = Toward(clip.Slack, slackTarget, slackRate * t);
            float length = BalloonBunchRadius(clip.Count, BalloonSwellAt(at.Y)) + BalloonString;
            float s = Math.Clamp(clip.Snap, 0f, 1f);
            // Lift-off sets Snap to 1, making the spring 60 stiff instead of 16; at 1.6 a second
            // that wears off in about 0.6 s. Both ends are underdamped, so the bunch swings past
            // its place before settling.
            float stiffness = 16f + (44f * s), damping = 4.4f + (4.6f * s);
            Vector2 accel = ((clip.At + (leanDir * length) - clip.Knot) * stiffness) - ((clip.KnotVelocity - clip.Velocity) * damping);
            clip.KnotVelocity += accel * t;
            clip.Knot += clip.KnotVelocity * t;
            Vector2 reach = clip.Knot - clip.At;
            // Caps the stretch at 8 %: a lone balloon low down hangs 6.8 m from its clip and never
            // beyond about 7.3 m.
            if (reach.Length() > 1.08f * length)
            {
                clip.Knot = clip.At + (Vector2.Normalize(reach) * 1.08f * length);
            }
        }

        for (int i = 0; i < _balloons.Count; i++)
        {
            Balloon b = _balloons[i];
            BalloonClip clip = _balloonClips[b.Clip];
            float full = BalloonRadius * BalloonSwellAt(clip.Knot.Y);
            float age = _balloonClock - b.Born;
            Vector2 place = clip.Knot + BalloonSlotOffset(b.Slot, full)
                + (0.18f * new Vector2(MathF.Sin((1.3f * _balloonClock) + b.Phase), MathF.Sin((1.7f * _balloonClock) + (1.3f * b.Phase))));
            // A new balloon glides from 1 m above its clip to its slot in a quarter of a second,
            // halfway at 0.125 s.
            if (age < 0.25f)
            {
                float x = Math.Clamp(4f * age, 0f, 1f);
                float share = x * x * (3f - (2f * x));
                place = Vector2.Lerp(clip.At + new Vector2(0f, 1f), place, share);
            }

            float frost = DivuvoPlaneToolsSky.FrostAt(place.Y);
            b.Frost = Toward(b.Frost, frost, 0.5f * t);
            b.At = place;
            b.Radius = full * BalloonInflate(age);
            _balloonFrameTop = MathF.Max(_balloonFrameTop, b.At.Y + b.Radius);
            _balloons[i] = b;
        }

        // Runs backwards so that RemoveAt does not skip a balloon.
        for (int i = _balloonsFree.Count - 1; i >= 0; i--)
        {
            Balloon b = _balloonsFree[i];
            // Here Born is an age that counts up, whereas for a tied balloon it is a moment on the
            // balloon clock.
            b.Born += t;
            if (b.Born > 9f)
            {
                _balloonsFree.RemoveAt(i);
                continue;
            }

            // Eases towards a 3.2 m/s climb with no sideways speed; the exponential keeps the
            // easing alike at different frame rates.
            b.Velocity += (new Vector2(0f, 3.2f) - b.Velocity) * (1f - MathF.Exp(-t / 0.9f));
            b.At += b.Velocity * t;
            _balloonsFree[i] = b;
        }

        StepBalloonBits(t, side, speedShare);
        _view?.Step(t);
    }

    private void DrawBalloons()
    {
        if (_balloons.Count == 0 && _balloonsFree.Count == 0 && _balloonBits.Count == 0 && (_view is null || !_view.Busy))
        {
            _view?.Hide();
            return;
        }

        DivuvoPlaneBalloonsView? view = EnsureView();
        if (view is null)
        {
            return;
        }

        // The light of the sky they fly in: dimmed at night, sunlit above the low cloud deck (not inside the icy one),
        // hazed in the low deck's mist.
        float daylight = _world?.Daylight(out _) ?? 1f;
        float night = Presentation.DivuvoShipGlow.NightOf(daylight), h = MathF.Max(_body.Centre.Y, 0f);
        // By day this climbs from 0 at 140 m to 1 at 165 m, fades out from 202 to 210 m and
        // returns from 259 to 266 m: 1 at 180 m, 0 at 230 m.
        float sun = (1f - night) * Math.Clamp((h - 140f) / 25f, 0f, 1f) * (1f - ((1f - Smooth((h - 259f) / 7f)) * Smooth((h - 202f) / 8f)));
        // Thickest at 122.5 m and gone 24 m above or below.
        float haze = Math.Clamp(1f - (MathF.Abs(h - 122.5f) / 24f), 0f, 1f);
        view.Light(night, sun, haze);
        view.Begin();
        for (int c = 0; c < _balloonClips.Length; c++)
        {
            BalloonClip clip = _balloonClips[c];
            if (!clip.Live)
            {
                continue;
            }

            for (int i = 0; i < _balloons.Count; i++)
            {
                if (_balloons[i].Clip == c)
                {
                    // The string ends just inside the balloon's lower rim, so no gap shows between
                    // them.
                    view.String(clip.At, clip.Knot, _balloons[i].At - new Vector2(0f, _balloons[i].Radius * 0.95f), clip.Slack);
                }
            }

            view.Clip(clip.At);
        }

        foreach (Balloon b in _balloonsFree)
        {
            // Fades over the last two of its nine seconds, so it is gone before the step removes
            // it.
            view.Balloon(b.At, b.Radius, b.Colour, 0f, Math.Clamp((9f - b.Born) / 2f, 0f, 1f));
        }

        foreach (Balloon b in _balloons)
        {
            view.Balloon(b.At, b.Radius, b.Colour, b.Frost, 1f);
        }

        DrawBalloonBits(view);
        view.Flashes();
        view.End();
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>Makes the balloons' look ahead of their first balloon (the plane's warm-up); true when it exists.</summary>
    internal bool EnsureLookNow() => EnsureView() is not null;

    /// <summary>
    /// Returns null after a failed attempt, and DrawBalloons then skips drawing while the stepping
    /// goes on.
    /// </summary>
    private DivuvoPlaneBalloonsView? EnsureView()
    {
        if (_view is not null || _viewFailed)
        {
            return _view;
        }

        try
        {
            _view = new DivuvoPlaneBalloonsView(_world?.Shaders);
        }
        catch (Exception exception)
        {
            // Whatever stops the view being made, the balloons fly on unseen: it is not tried again.
            _viewFailed = true;
            Divuvo.Engine.Logging.Log.Error("DIVUVO_MVP_PLANE_BALLOONS_VIEW_FAULT " + exception);
        }

        return _view;
    }
}
