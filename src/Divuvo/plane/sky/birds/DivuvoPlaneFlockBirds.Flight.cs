/*
 * Moves the birds of the sky by one frame and settles their encounters with the plane. Step first
 * advances the flock slots, then takes each bird through a fixed order: its mode gives a wished
 * velocity, MeetPlane may override that wish or end in a strike, and only then are steering,
 * movement, wing beat, sea and removal applied. Want supplies the wish of birds in BirdFly from
 * their flock's kind, with GullWant and Hole as its helpers. The bird's Act, Clock, Home and Spin
 * fields are shared by these methods and change meaning with mode and kind, so changes of mode
 * reset Act.
 */
using System.Numerics;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockRules;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>One frame of the flocks' flight: each bird steers towards its kind's wish, flees, tumbles or leaves, and
/// meets the plane (scatters from it, aims at it when chosen to strike, strikes it or is pushed off).</summary>
internal sealed partial class DivuvoPlaneFlockBirds
{
    /// <summary>Smallest distance of any meeting bird from the fuselage's line while over the picture, cells.</summary>
    public float Closest { get; private set; } = float.MaxValue;

    /// <summary>
    /// Flocks go first because Want reads their Clock and Centre for this frame; empty slots are
    /// swept last, from counts gathered in the bird loop.
    /// </summary>
    public void Step(float dt)
    {
        float s = _plane.Share;
        for (int i = 0; i < Slots; i++)
        {
            ref Slot f = ref _slots[i];
            if (f.Id != 0)
            {
                f.Clock += dt;
                f.Centre += f.Velocity * dt;
            }
        }

        // The counts are rebuilt every frame as birds are visited, so they must be cleared before
        // the loop and read only after it.
        Array.Clear(_birdsOf);
        float left = _plane.Cam.X - _plane.HalfW - 14f, top = _plane.Cam.Y + (2.2f * _plane.HalfH), bottom = _plane.Cam.Y - (2.2f * _plane.HalfH);
        // With no sea height here the guard becomes negative infinity, which no bird can be below,
        // so the sea lookup per bird is skipped.
        float seaGuard = _plane.Sea(_plane.Cam.X + 14f) ?? float.NegativeInfinity;
        // Runs from the last index down because Remove is called inside the loop and Count may
        // shrink under it.
        for (int i = Count - 1; i >= 0; i--)
        {
            ref Bird b = ref _birds[i];
            int slot = SlotOf(b.Flock);
            if (slot >= 0)
            {
                _birdsOf[slot]++;
            }

            Vector2 wish;
            switch (b.Mode)
            {
                // Act is the time since the fright. It is not reset on the change to BirdLeave at
                // 2.4 s, so the 20 s limit below counts from the fright itself.
                case BirdFlee:
                    b.Act += dt;
                    wish = b.Velocity;
                    // The flight's clock runs on: a bird that fled leaves the sky 20 s after its fright.
                    if (b.Act > 2.4f)
                    {
                        b.Mode = BirdLeave;
                    }

                    break;
                case BirdLeave:
                    b.Act += dt;
                    // Keeps the horizontal heading but asks for at least 9 sideways and 3 upwards:
                    // a bird at (-4, 1) wishes for (-9, 3), which carries it out of view.
                    wish = new Vector2((b.Velocity.X < 0f ? -1f : 1f) * MathF.Max(MathF.Abs(b.Velocity.X), 9f), MathF.Max(b.Velocity.Y, 3f));
                    break;
                // A tumbling bird sets its own velocity from gravity and drag and skips the
                // limited steering below. The fall tends towards 9s / 2.6, about 3.5s, and lasts
                // 0.85 to 1.25 s depending on Seed; then Act restarts at zero for the flight
                // phase.
                case BirdTumble:
                    b.Act += dt;
                    b.Spin += dt * (b.Seed < 0.5f ? -11f : 11f);
                    b.Velocity.X += dt * (-2.6f * b.Velocity.X);
                    b.Velocity.Y += dt * ((-9f * s) - (2.6f * b.Velocity.Y));
                    if (b.Act > 0.85f + (0.4f * b.Seed))
                    {
                        b.Act = b.Spin = 0f;
                        b.Mode = BirdFlee;
                        b.Velocity = new Vector2(-6f * s, s * U(4f, 9f));
                    }

                    wish = b.Velocity;
                    break;
                default:
                    // A bird whose flock no longer has a slot cannot ask Want for a place, so it
                    // leaves, with Act zeroed to start the 20 s limit afresh.
                    if (slot < 0)
                    {
                        b.Act = 0f;
                        b.Mode = BirdLeave;
                        wish = b.Velocity;
                    }
                    else
                    {
                        wish = Want(ref b, _slots[slot], dt);
                    }

                    break;
            }

            if (b.Mode != BirdTumble && _plane.Valid && !b.Far)
            {
                MeetPlane(ref b, ref wish, slot);
            }
            else
            {
                // Forgets the last cell while the bird is not being tested, so that a later
                // crossing test does not sweep from a stale position.
                b.HasLast = false;
            }

            // Taken out before steering and movement, so a bird that is gone gets no further
            // update.
            if (b.Mode == BirdGone)
            {
                Remove(i);
                continue;
            }

            if (b.Mode != BirdTumble)
            {
                // Limits the change of velocity to rate times dt, whatever the size of the wish.
                // With a rate of 10 and a dt of 0.02 a difference of 1 is cut to 0.2; a smaller
                // one is taken whole, which also keeps a zero length out of the division. Species
                // above 4 share the table's last used entry.
                float rate = Turn[Math.Min(b.Species, (byte)4)] * (b.Mode == BirdFlee ? 1.4f : b.Hunter ? 2.5f : 1f);
                Vector2 d = wish - b.Velocity;
                float len = d.Length(), most = dt * rate;
                b.Velocity += len > most ? d * (most / len) : d;
            }

            b.Position += b.Velocity * dt;
            bool quick = b.Mode == BirdFlee || b.Scared;
            b.Phase = Math.Clamp(Frac(b.Phase + (dt * b.Rate * Beat[Math.Min(b.Species, (byte)4)] * (quick ? 1.6f : 1f))), 0f, 1f);
            Glide(ref b, dt);
            // The sea's height is asked only near the water (waves stand at most a few metres over the guard).
            if (b.Position.Y < seaGuard + 12f)
            {
                if (_plane.Sea(b.Position.X) is { } sea && b.Position.Y < sea + 1.5f)
                {
                    b.Position.Y = sea + 1.5f;
                    b.Velocity.Y = MathF.Max(b.Velocity.Y, 3f);
                }
            }

            // Birds below the bottom are kept while in BirdFly, since they may still climb with
            // their flock. The right side has no limit of its own, as birds wait there ahead of
            // the view; only leaving birds are dropped on any side through OutOfView.
            if (b.Position.X < left || b.Position.Y > top || (b.Position.Y < bottom && b.Mode != BirdFly)
                || (b.Mode == BirdLeave && (b.Act > 20f || _plane.OutOfView(b.Position, 14f))))
            {
                Remove(i);
            }
        }

        for (int i = 0; i < Slots; i++)
        {
            // Birds removed in this pass were already counted, so a slot is released on a later
            // frame. The 0.2 s of grace keeps a new slot from being released before its birds
            // exist.
            if (_slots[i].Id != 0 && _birdsOf[i] == 0 && _slots[i].Clock > 0.2f)
            {
                _slots[i].Id = 0;
            }
        }
    }

    private void Glide(ref Bird b, float dt)
    {
        if (b.Mode != BirdFly)
        {
            b.Gliding = false;
            return;
        }

        // Other species return with Gliding untouched, because Want and GullWant set it for them.
        if (b.Species is not (BirdGoose or BirdStarling or BirdTern))
        {
            return;
        }

        b.Clock -= dt;
        if (b.Clock > 0f)
        {
            return;
        }

        if (b.Gliding)
        {
            b.Gliding = false;
            b.Clock = U(0.8f, 2.4f);
        }
        else if (U(0f, 1f) < (b.Species == BirdStarling ? 0.35f : b.Species == BirdTern ? 0.25f : 0.08f))
        {
            b.Gliding = true;
            b.Clock = U(0.3f, 0.8f);
        }
        else
        {
            b.Clock = U(0.8f, 2.4f);
        }
    }

    /// <summary>The velocity a flying bird wants, by its flock's kind.</summary>
    private Vector2 Want(ref Bird b, in Slot f, float dt)
    {
        // Most kinds return the flock's velocity plus a gain times the distance to a moving
        // target, so a bird 1 behind its place in a Flutter flock flies 3.2 faster. The phase phi,
        // taken from Seed, keeps neighbours from moving in step.
        float s = _plane.Share, t = f.Clock, phi = 6.283f * b.Seed;
        Vector2 c = f.Centre, v = f.Velocity;
        switch (f.Kind)
        {
            case Kind.Flutter:
            {
                float breathe = 1f + (0.18f * MathF.Sin(phi + (1.3f * t)));
                Vector2 target = c + (b.Home * breathe) + (s * new Vector2(1.6f * MathF.Sin((3f * phi) + (t * ((1.8f * b.Seed) + 2.1f))),
                    1.1f * MathF.Cos((2f * phi) + (t * (b.Seed + 2.7f)))));
                return v + (3.2f * (target - b.Position));
            }
            case Kind.Geese:
            {
                // The phase depends on Home.X, so the small bob runs along the formation as a wave
                // instead of lifting all birds together.
                Vector2 target = c + b.Home + new Vector2(0f, 0.3f * s * MathF.Sin((1.1f * t) + (0.25f * b.Home.X / s)));
                return v + (2.2f * (target - b.Position));
            }
            case Kind.Gulls:
                return GullWant(ref b, v, t, phi, dt);
            case Kind.Murmur:
            {
                // Home is here a fraction of the flock's half width and half height, not a
                // distance. The cloud stretches one way while it shrinks the other (1.26 by 0.818
                // at the extreme), ripples, and is then rotated by at most 0.58 radians about the
                // centre.
                float tt = f.Turn;
                float a = MathF.Sin((0.37f * t) + tt), bb = MathF.Sin((0.71f * t) + (2f * tt)), cc = MathF.Sin((0.53f * t) + (2f * tt));
                float sx = 1f + (0.26f * cc), sy = 1f - (0.182f * cc), th = (0.38f * a) + (0.2f * bb);
                var l = new Vector2((0.5f * f.Width * b.Home.X * sx) + (0.1f * f.Width * MathF.Sin((4f * b.Home.Y) + (1.25f * t))),
                    (0.5f * f.Height * b.Home.Y * sy) + (0.22f * f.Height * MathF.Sin((3.1f * b.Home.X) - (1.7f * t))));
                var turned = new Vector2((l.X * MathF.Cos(th)) - (l.Y * MathF.Sin(th)), (l.X * MathF.Sin(th)) + (l.Y * MathF.Cos(th)));
                Vector2 target = c + turned + (1.2f * s * new Vector2(MathF.Sin((3.1f * t) + (5f * phi)), MathF.Cos((2.7f * t) + (7f * phi))));
                // Hole reads the plane's frame, so it may only be called while the plane is valid.
                if (_plane.Valid)
                {
                    target += Hole(target);
                }

                return v + (1.9f * (target - b.Position));
            }
            case Kind.Raptors:
            {
                // Circles on a flattened ellipse around Home, which is a world position here, so
                // the flock's centre and velocity play no part. The ellipse's own speed cv is
                // added to the correction so the bird does not trail behind its point.
                float angle = b.Spin + (b.Turn * t), r = b.Radius;
                Vector2 cv = b.Turn * new Vector2(-r * MathF.Sin(angle), 0.28f * r * MathF.Cos(angle));
                var offset = new Vector2(r * MathF.Cos(angle), 0.28f * r * MathF.Sin(angle));
                Vector2 wish = cv + (2f * (b.Home + offset - b.Position));
                if (!b.Far)
                {
                    b.Home.Y += 0.35f * s * dt;
                }

                b.Scared = false;
                // Act serves as a flag, not a clock: 1 near the ellipse's left and right ends,
                // where the sideways speed falls under 45 % of its peak.
                b.Act = MathF.Abs(cv.X) < 0.45f * MathF.Abs(b.Turn * r) ? 1f : 0f;
                b.Gliding = Math.Clamp(Frac((0.18f * t) + b.Seed), 0f, 1f) >= 0.12f;
                return wish;
            }
            default:
                return b.Velocity;
        }
    }

    private Vector2 GullWant(ref Bird b, Vector2 v, float t, float phi, float dt)
    {
        float s = _plane.Share;
        b.Clock -= dt;
        // A positive Act means a dive is running and counts its 2.1 s. Home stays fixed as the
        // starting point meanwhile: with a Seed of 0.5 the bird is 10s lower and 7s further on at
        // half time, and back at its starting height at the end.
        if (b.Act > 0f)
        {
            b.Act += dt;
            float p = b.Act / 2.1f;
            if (p < 1f)
            {
                float depth = ((8f * b.Seed) + 6f) * s;
                b.Gliding = p < 0.35f || p > 0.7f;
                var path = new Vector2(b.Home.X + (14f * s * p), b.Home.Y - (depth * MathF.Sin(MathF.PI * p)));
                return new Vector2((6f * s) + (4f * (path.X - b.Position.X)),
                    (-depth * MathF.PI / 2.1f * MathF.Cos(MathF.PI * p)) + (4f * (path.Y - b.Position.Y)));
            }

            b.Act = 0f;
            b.Home = b.Position;
            b.Clock = U(2f, 5f);
        }
        else if (b.Clock <= 0f)
        {
            b.Home = b.Position;
            // Any value above zero marks the dive as begun; the dive path itself takes over on the
            // next frame.
            b.Act = 0.001f;
        }

        b.Gliding = Math.Clamp(Frac((0.25f * t) + b.Seed), 0f, 1f) > 0.22f;
        Vector2 target = b.Home + (s * new Vector2(1.2f * MathF.Sin(phi + (0.7f * t)), 0.8f * MathF.Sin(phi + (1.3f * t))));
        Vector2 wish = v + (1.6f * (target - b.Position));
        // Between dives the hovering point is carried along at the flock's velocity, since the
        // flock's centre is not used for gulls.
        b.Home += v * dt;
        return wish;
    }

    /// <summary>The push that opens a hole in a murmuration where the plane is about to pass: across the fuselage's
    /// line, strongest close to it and just before the nose gets there.</summary>
    private Vector2 Hole(Vector2 place)
    {
        DivuvoPlaneFrame f = _plane.Frame!;
        Vector2 cell = _plane.Cell(place);
        if (cell.X < -3f)
        {
            return Vector2.Zero;
        }

        // Seconds until the nose reaches this place, zero alongside the fuselage. The floor of 20
        // on the speed avoids dividing by zero when the plane is slow.
        float time = _plane.Scale * MathF.Max(0f, cell.X - f.HoleNoseX) / MathF.Max(_plane.Velocity.X, 20f);
        if (time > 0.9f)
        {
            return Vector2.Zero;
        }

        float x = Math.Clamp(cell.X, f.HoleTailX, f.HoleNoseX);
        // Behind the fin's column the line climbs to the fin's top, so the hole follows the tail up.
        float row = x < f.HoleFinX ? f.HoleFinY + (Math.Clamp((x - f.HoleTailX) / (f.HoleFinX - f.HoleTailX), 0f, 1f) * (f.AxisY - f.HoleFinY)) : f.AxisY;
        float d = MathF.Abs(cell.Y - row);
        if (d >= f.HoleReach)
        {
            return Vector2.Zero;
        }

        // The result shifts the target, it is not a velocity. With a reach of 10 cells, a place 4
        // cells from the line and no time left moves by 6.9 cells to 10.9, just outside the reach;
        // at 0.45 s the shift is half that.
        return _plane.Up * (cell.Y - row >= 0f ? 1f : -1f) * (1f - (time / 0.9f)) * 1.15f * (f.HoleReach - d) * _plane.Scale;
    }

    /// <summary>A bird near the plane: the one chosen to strike aims at the engine, glass or nose; the others scatter
    /// away from the fuselage; a touch strikes (while the flock's budget lasts) or is pushed off in a near miss.</summary>
    private void MeetPlane(ref Bird b, ref Vector2 wish, int slot)
    {
        DivuvoPlaneFlockPlane p = _plane;
        DivuvoPlaneFrame f = p.Frame!;
        float s = p.Share;
        byte sp = Math.Min(b.Species, (byte)4);
        Vector2 cell = p.Cell(b.Position);
        Vector2 from = b.HasLast ? b.LastCell : cell;
        b.LastCell = cell;
        b.HasLast = true;
        // A fast bird can pass the motor between two frames without ever being inside it, so the
        // path from its last cell is tested as well. A crossing then bypasses the position checks
        // further down.
        bool crossed = f.MotorSwept && p.HasMotor && slot >= 0 && b.Hunter && !b.Far && !b.Harmless && !b.Struck && b.Mode == BirdFly
            && !p.InMotor(cell) && p.CrossesMotor(from, cell);
        if (cell.X < -4f && !crossed)
        {
            return;
        }

        // Only the height is steered, towards the target and with the plane's own climb added: 2
        // below gives 12 upwards, 5 or more gives the limit of 30. The approach along the axis is
        // left to the existing wish.
        if ((b.Hunter || b.Glass) && !b.Harmless && b.Mode == BirdFly)
        {
            Vector2 target = p.World(b.Hunter && p.HasMotor ? f.Inlet : b.Nose ? f.NoseAim : f.GlassAim);
            float along = Vector2.Dot(b.Position - target, p.Axis);
            if (along > -2f && along < 70f)
            {
                wish.Y = Math.Clamp(6f * (target.Y - b.Position.Y), -30f, 30f) + p.Velocity.Y;
            }
        }
        else if (b.Mode is BirdFly or BirdLeave)
        {
            // Looks React seconds ahead using the velocity relative to the plane, so a bird
            // closing fast takes fright from further away.
            Vector2 probe = p.Cell(b.Position + ((b.Velocity - p.Velocity) * b.React));
            float m = s * (sp is BirdGoose or BirdEagle ? 4f : 3f);
            bool near = Inside(f, probe, m) || Inside(f, cell, m);
            // A murmuration parts through Hole, so its birds flee only when practically over the
            // picture; otherwise the whole cloud would scatter at the margin.
            if (near && b.Mode == BirdFly && slot >= 0 && _slots[slot].Kind == Kind.Murmur
                && (cell.X <= -1f || cell.X >= f.Columns + 1f || cell.Y <= -1f || cell.Y >= f.Rows + 0.5f))
            {
                near = false;
            }

            if (near)
            {
                // Birds above the body or tail go up, and so do those less than 9 above the sea,
                // which have no room to dive.
                bool up = cell.Y > f.UpY || (cell.X < f.TailUpX && cell.Y > f.TailUpY)
                    || (p.Sea(b.Position.X) is { } sea && b.Position.Y - sea < 9f);
                Vector2 dir = up ? p.Up : -p.Up;
                float speed = s * FleeSpeed[sp] * (0.85f + (0.3f * b.Seed));
                wish = (dir * speed) + new Vector2((0.3f * b.Velocity.X) - (4f * s), 0f);
                if (sp == BirdEagle && !up)
                {
                    wish.Y -= 8f * s;
                }

                if (b.Mode != BirdFlee)
                {
                    b.Act = 0f;
                    b.Mode = BirdFlee;
                    b.Scared = true;
                    b.Gliding = false;
                    Fled += slot >= 0 ? 1 : 0;
                }
            }
        }

        if (cell.X > 0f && cell.X < f.Columns)
        {
            Closest = MathF.Min(Closest, MathF.Abs(cell.Y - f.AxisY));
        }

        if (!crossed && (b.Far || b.Harmless || b.Struck || b.Mode == BirdTumble || cell.X < -1f || cell.X > f.Columns + 1.5f
            || cell.Y < -1.5f || cell.Y > f.Rows + 0.5f))
        {
            return;
        }

        float reach = Reach[sp];
        bool motor = crossed || (b.Hunter && p.HasMotor && p.InMotor(cell));
        // A hunter still ahead of this column but outside the motor may not touch the skin yet,
        // which leaves it the chance to reach the inlet.
        if (b.Hunter && p.HasMotor && !motor && cell.X > f.HunterPassX)
        {
            return;
        }

        int vertex = p.SkinNear(b.Position, cell, reach, out Vector2 at);
        // Without a skin point in reach only a motor hit goes on, placed at the bird itself, or at
        // the inlet's face after a crossing.
        if (vertex < 0)
        {
            if (!motor)
            {
                return;
            }

            at = b.Position;
        }

        if (crossed)
        {
            at = p.World(f.InletFace);
        }

        if (slot >= 0)
        {
            ref Slot fs = ref _slots[slot];
            // A flock's first motor hit by its hunter is allowed even when the strike budget is
            // spent, though it still adds to Strikes.
            bool first = motor && b.Hunter && fs.MotorHits == 0 && p.HasMotor;
            if (first || fs.Strikes < StrikeBudget(fs.Kind))
            {
                fs.Strikes++;
                Strike(ref b, cell, motor, vertex, at, slot);
                return;
            }
        }

        // No strike was allowed, so the bird is set 0.6 beyond its reach on its own side of the
        // axis and its velocity is replaced outright. The mode check keeps a bird that already
        // took fright above from being counted twice in Fled.
        Vector2 side = cell.Y < f.AxisY ? -p.Up : p.Up;
        b.Position = (vertex >= 0 ? at : b.Position) + (side * (reach + 0.6f));
        b.Velocity = new Vector2(0.5f * p.Velocity.X, 0f) + (side * s * FleeSpeed[sp]);
        if (b.Mode != BirdFlee)
        {
            b.Act = 0f;
            b.Mode = BirdFlee;
            b.Scared = true;
            Fled += slot >= 0 ? 1 : 0;
        }

        NearMisses++;
    }

    /// <summary>Whether a cell lies within the picture's grid widened by <paramref name="m"/> cells.</summary>
    private static bool Inside(DivuvoPlaneFrame f, Vector2 cell, float m) =>
        cell.X > -m && cell.X < f.Columns + m && cell.Y > -m && cell.Y < f.Rows + m;

    /// <summary>True while a bird of the newest flock (or of the wedge) still flies ahead of the nose.</summary>
    public bool SkyClear
    {
        get
        {
            // Gives false as soon as one bird of the newest flock in BirdFly is ahead of x, and
            // true when none is, including when there are no birds. Fleeing and leaving birds do
            // not count. Without a valid plane, a point 28 shares ahead of its centre stands for
            // the nose.
            byte id = IdOf(Serial);
            float x = (_plane.Valid ? _plane.Nose.X : _plane.Centre.X + (28f * _plane.Share)) - 4f;
            for (int i = 0; i < Count; i++)
            {
                if (_birds[i].Flock == id && _birds[i].Mode == BirdFly && _birds[i].Position.X > x)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
