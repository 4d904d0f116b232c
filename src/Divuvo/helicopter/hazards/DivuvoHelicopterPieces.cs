/*
 * Keeps two fixed-size pools, one of thrown blades and one of particles, then moves and draws what
 * is in them. Throwing, bursting and splashing methods fill the pools through AddBlade and AddDot,
 * which treat a full pool differently. StepBlades and StepEffects advance them by the frame time,
 * and a blade meeting water or a deck adds particles of its own. DrawLeftovers and DrawLights
 * share the particles out by kind and change neither pool. The owning helicopter supplies scale,
 * pose, sea, deck, wrecks and random numbers, and these are read at the time of each call.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// What a fall leaves flying: the thrown rotor and tail blades (and dome shards) that fly, swim or come to rest on a
// deck, and the particles the helicopter and its wrecks spray (smoke, spray, debris, fire, sparks, flashes, streaks).
internal sealed class DivuvoHelicopterPieces
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterPieces(DivuvoHelicopter copter) => _copter = copter;

    /// <summary>One particle of the pool.</summary>
    private struct HeliDot
    {
        /// <summary>
        /// Kind decides three things: the motion in StepEffects, the draw pass, and the fade curve.
        /// </summary>
        public HeliParticle Kind;
        public Vector2 Position, Velocity;
        /// <summary>
        /// The drawn size runs in a straight line from Size0 at birth to Size1 at the end of Life.
        /// AddDot keeps Life at 0.05 or more, so Age / Life never divides by zero.
        /// </summary>
        public float Age, Life, Size0, Size1;
        public Color32 Colour;
    }

    /// <summary>One thrown rotor or tail blade (or dome shard): it flies, swims, or rests on a deck.</summary>
    internal struct HeliBlade
    {
        /// <summary>
        /// StepBlades sets Wet at the first touch of water and does not clear it, so the splash
        /// happens once. AddBlade leaves Shard false; a thrower sets it afterwards through
        /// LastBlade.
        /// </summary>
        public bool Tail, Right, Wet, Resting, Shard;
        public Vector2 Position, Velocity;
        /// <summary>
        /// Angle is in radians and Spin in radians per second; Age and Under count seconds. Scale
        /// is copied at the throw, so a later change of the helicopter's scale does not resize a
        /// blade in flight.
        /// </summary>
        public float Angle, Spin, Age, Under, Scale;
        /// <summary>
        /// Zero means an ordinary blade or shard. Any other value hands the drawing to the saucer
        /// code, and it is tested before Shard.
        /// </summary>
        public byte Piece;
        public sbyte Face;
    }

    /// <summary>
    /// Live particles fill slots 0 to _heliDotCount - 1 in no fixed order, because a removal moves
    /// the last one into the gap. Slots past the count hold stale data and must not be read.
    /// </summary>
    private readonly HeliDot[] _heliDots = new HeliDot[DivuvoHelicopterHazards.MaxDots];
    /// <summary>
    /// Live blades fill the first _heliBladeCount slots, oldest first. Blade, LastBlade and the
    /// eviction in AddBlade depend on that order.
    /// </summary>
    private readonly HeliBlade[] _heliBlades = new HeliBlade[DivuvoHelicopterHazards.MaxBlades];
    private int _heliDotCount, _heliBladeCount;
    /// <summary>
    /// Seconds left until the next puff of engine smoke and wreck fire. It starts at zero, so the
    /// first StepEffects may already emit.
    /// </summary>
    private float _heliSmokeClock;

    /// <summary>One particle: how it moves and is drawn, where, how fast, how old, how long it lives, its sizes and tint.</summary>
    internal enum HeliParticle : byte
    {
        /// <summary>
        /// The values run from 0 to 6 without a gap, and QaFill casts i % 7 straight to this type.
        /// A new kind needs that divisor changed too.
        /// </summary>
        Smoke = 0,
        Spray = 1,
        Debris = 2,
        Fire = 3,
        Spark = 4,
        Flash = 5,
        Streak = 6,
    }

    internal int BladeCount => _heliBladeCount;

    internal int DotCount => _heliDotCount;

    /// <summary>Sparks in the particle pool now: a bite the world took throws them, one it refused none.</summary>
    internal int SparkCount
    {
        get
        {
            // Counted afresh on each read by walking the live slots. Sparks that a full pool
            // turned away are not in the number.
            int n = 0;
            for (int i = 0; i < _heliDotCount; i++)
            {
                n += _heliDots[i].Kind == HeliParticle.Spark ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>A blade lies on a deck.</summary>
    internal bool AnyBladeResting
    {
        get
        {
            // This reads the flag as StepBlades last left it, so a blade whose deck has just gone
            // still counts until the next step.
            for (int i = 0; i < _heliBladeCount; i++)
            {
                if (_heliBlades[i].Resting)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Where thrown blade <paramref name="index"/> (oldest first) is, and whether it lies on a deck.</summary>
    internal (Vector2 At, bool Resting) Blade(int index) => (_heliBlades[index].Position, _heliBlades[index].Resting);

    /// <summary>Test seam: one main blade let go at a point with a velocity, lying flat and not spinning.</summary>
    internal void QaThrowBlade(Vector2 at, Vector2 velocity) => AddBlade(tail: false, right: false, at, velocity, 0f, 0f);

    /// <summary>
    /// Throws a left and a right blade for each main rotor, then the tail blade if the kind has
    /// one, then sparks at the first hub. It reads the flight's current pose and velocity, so it
    /// must run before a caller resets them. With a tail blade, LastBlade afterwards is that one.
    /// </summary>
    internal void ThrowBlades()
    {
        // The speed factor is at least 1, so a small SpeedScale cannot weaken the throw. Only a
        // climb is passed on: a vertical speed of 5 gives up = 2, while -20 gives 0.
        float a = MathF.Max(_copter.SpeedScale, 1f), vx = _copter.Flight.Velocity.X, up = MathF.Max(_copter.Flight.Velocity.Y, 0f) * 0.4f, s = _copter.Scale;
        Vector2 hub = _copter.Flight.LocalToWorld(s * _copter.Kind.MainHub);
        // Two points one unit apart go through the same transform, and subtracting them cancels
        // the position, leaving the rotor's direction in the world.
        Vector2 axis = _copter.Flight.LocalToWorld(s * (_copter.Kind.MainHub + Vector2.UnitX)) - hub;
        // If the two points land almost on top of each other, normalising would divide by nearly
        // zero and could give NaN, so the world's X axis stands in.
        axis = axis.LengthSquared() <= 0.000001f ? Vector2.UnitX : Vector2.Normalize(axis);
        Vector2 hub2 = _copter.Flight.LocalToWorld(s * _copter.Kind.MainHub2);
        int blades = _copter.Kind.HasSecondRotor ? 4 : 2;
        for (int i = 0; i < blades; i++)
        {
            // Even indices go left and odd ones right; 0 and 1 belong to the first hub, 2 and 3 to
            // the second.
            float side = i % 2 == 0 ? -1f : 1f;
            Vector2 from = i < 2 ? hub : hub2;
            float radius = i < 2 ? _copter.Kind.RotorRadius : _copter.Kind.RotorRadius2;
            // Each blade starts halfway along its rotor's radius, on the tilted axis. The velocity
            // below uses side alone, so the throw is left or right in world terms whatever the
            // tilt.
            Vector2 at = from + (axis * side * 0.5f * radius * s * _copter.Flight.FlipScale);
            float theta = _copter.Hazards.Shared(10f, 80f) * MathF.PI / 180f, speed = _copter.Hazards.Shared(13f, 28f);
            // With vx 10, up 0, a 1, side -1, a speed of 20 and an angle of 30 degrees, this gives
            // about 6 - 17.3 = -11.3 across and 10 up.
            Vector2 v = new((0.6f * vx) + (a * speed * side * MathF.Cos(theta)), up + (a * speed * MathF.Sin(theta)));
            float spin = _copter.Hazards.Shared(8f, 20f);
            AddBlade(tail: false, right: i % 2 == 1, at, v, _copter.Flight.Angle, _copter.Hazards.Shared() < 0.5f ? -spin : spin);
        }

        if (_copter.Kind.HasTailBlade)
        {
            float spin = _copter.Hazards.Shared(16f, 30f);
            // Unlike a main blade, the tail blade may go to either side and starts at a random
            // angle between 0 and half a turn.
            AddBlade(tail: true, right: false, _copter.Flight.LocalToWorld(s * _copter.Kind.TailHub), new Vector2((0.6f * vx) + (a * _copter.Hazards.Shared(-14f, 14f)), up + (a * _copter.Hazards.Shared(7f, 17f))),
                _copter.Hazards.Shared(0f, MathF.PI), _copter.Hazards.Shared() < 0.5f ? -spin : spin);
        }

        AddSparks(hub, 10, 1f);
    }

    /// <summary>
    /// A new blade is always taken, so LastBlade is valid straight after this call. When the pool
    /// is full the oldest blade is dropped and the rest shift down one slot, which keeps them in
    /// order of age.
    /// </summary>
    internal void AddBlade(bool tail, bool right, Vector2 at, Vector2 velocity, float angle, float spin)
    {
        if (_heliBladeCount == DivuvoHelicopterHazards.MaxBlades)
        {
            Array.Copy(_heliBlades, 1, _heliBlades, 0, DivuvoHelicopterHazards.MaxBlades - 1);
            _heliBladeCount--;
        }

        // Writing a whole new struct also clears Wet, Resting, Shard, Piece, Age and Under, which
        // the slot may still hold from an earlier blade.
        _heliBlades[_heliBladeCount++] = new HeliBlade
        {
            Tail = tail, Right = right, Position = at, Velocity = velocity, Angle = angle, Spin = spin, Scale = _copter.Scale,
        };
    }

    /// <summary>Once a frame: thrown blades fly, swim, bounce on decks or come to rest and ride with the ship.</summary>
    internal void StepBlades(float dt)
    {
        float shipVx = _copter.Hazards.ShipVelocity.X;
        // Runs from the newest to the oldest. A removal shifts down only blades that have already
        // been stepped, so none is skipped or moved twice.
        for (int i = _heliBladeCount - 1; i >= 0; i--)
        {
            ref HeliBlade b = ref _heliBlades[i];
            b.Age += dt;
            // Negative infinity stands for no deck at this X. The height is looked up before the
            // blade moves this frame.
            float top = _copter.Ship.DeckTopAt(b.Position.X);
            if (b.Resting)
            {
                // A resting blade keeps its place while the deck top stays within a band round it.
                // At scale 1 and height 10.25, tops from 9.05 to 12.25 hold it; outside that it is
                // let go and begins to fall in this same step.
                if (float.IsNegativeInfinity(top) || top < b.Position.Y - (1.2f * b.Scale) || top > b.Position.Y + (2f * b.Scale))
                {
                    b.Resting = false;
                }
                else
                {
                    // The blade's own velocity is zero while it rests, so the ride is a direct
                    // move: along with the ship's speed, and up or down with the deck top.
                    b.Position.X += shipVx * dt;
                    b.Position.Y = top + (0.25f * b.Scale);
                }
            }

            bool cameToRest = false;
            if (!b.Resting)
            {
                float surface = _copter.SeaAt(b.Position.X);
                if (surface > b.Position.Y)
                {
                    // Only the first contact splashes and takes away 70 per cent of the speed. The
                    // splash comes first because it needs the speed from before that cut: a fall
                    // at 20 passes 10.
                    if (!b.Wet)
                    {
                        b.Wet = true;
                        Splash(new Vector2(b.Position.X, surface), MathF.Abs(b.Velocity.Y) * 0.5f, loud: false);
                        b.Velocity *= 0.3f;
                    }

                    // Time under water adds up and is not reset if the blade comes clear of the
                    // surface again.
                    b.Under += dt;
                    b.Velocity.X *= MathF.Exp(-2f * dt);
                    // Eases the vertical speed towards sinking at 1.4 units a second, whether the
                    // blade was rising or falling. The exponential closes about 95 per cent of the
                    // gap in one second at any frame rate.
                    b.Velocity.Y += (1f - MathF.Exp(-3f * dt)) * (-1.4f - b.Velocity.Y);
                    b.Spin *= MathF.Exp(-3f * dt);
                }
                else
                {
                    float drag = MathF.Exp(-0.15f * dt);
                    b.Velocity.X *= drag;
                    // Gravity is added before the drag is applied. The two balance at a fall of
                    // roughly 9.81 / 0.15, or 65 units a second.
                    b.Velocity.Y = drag * (b.Velocity.Y - (9.81f * dt));
                    // It meets the deck when this frame's fall reaches the band over it, so a slow frame does not
                    // carry a fast blade through the planking.
                    if (b.Velocity.Y < 0f && !float.IsNegativeInfinity(top) && b.Position.Y + (b.Velocity.Y * dt) <= top + (0.3f * b.Scale)
                        && b.Position.Y > top - (2.5f * b.Scale))
                    {
                        // A landing faster than 7 bounces and a slower one rests. A fall at 10
                        // comes back up at 3 with its spin halved and reversed, and then normally
                        // settles on its next landing, as that is well under 7.
                        if (b.Velocity.Y < -7f)
                        {
                            // The minimum can lower the blade to its resting height but does not
                            // lift one that is already below it.
                            b.Position.Y = MathF.Min(b.Position.Y, top + (0.25f * b.Scale));
                            b.Velocity = new Vector2(b.Velocity.X * 0.55f, b.Velocity.Y * -0.3f);
                            b.Spin *= -0.5f;
                            AddSparks(b.Position, 4, 0.6f);
                        }
                        else
                        {
                            b.Resting = true;
                            cameToRest = true;
                            b.Spin = 0f;
                            b.Velocity = Vector2.Zero;
                            // Lays the blade flat the nearer way round, so it turns by no more
                            // than a quarter turn. An angle of 2 radians has a negative cosine and
                            // becomes pi.
                            b.Angle = MathF.Cos(b.Angle) >= 0f ? 0f : MathF.PI;
                            b.Position.Y = top + (0.25f * b.Scale);
                        }
                    }
                }

                if (!cameToRest)
                {
                    b.Angle += b.Spin * dt;
                    b.Position += b.Velocity * dt;
                }
            }

            // Age also runs while a blade rests, so one lying on a deck disappears after 45
            // seconds too.
            if (b.Under > 6f || b.Age > 45f || b.Position.Y < _copter.Hazards.FloorAt(b.Position.X))
            {
                // Closes the gap by shifting, to keep the oldest-first order. Afterwards b refers
                // to whatever now fills slot i, so it must not be used past this point.
                Array.Copy(_heliBlades, i + 1, _heliBlades, i, _heliBladeCount - i - 1);
                _heliBladeCount--;
            }
        }
    }

    /// <summary>Once a frame: a hurt helicopter's engine smokes, burning wrecks burn, the rotor whips spray off the sea
    /// under it, and every particle moves on.</summary>
    internal void StepEffects(float dt)
    {
        _heliSmokeClock -= dt;
        if (_heliSmokeClock <= 0f)
        {
            // The clock is set back to a full interval and not topped up, so a slow frame emits
            // once and does not catch up. That is at most 20 rounds a second, or 10 at a frame
            // time of 0.1.
            _heliSmokeClock = 0.05f;
            if (_copter.Hazards.Exposed && _copter.Hazards.LivesLeft == 1)
            {
                AddDot(HeliParticle.Smoke, _copter.Flight.LocalToWorld(_copter.Scale * _copter.Kind.Engine), (0.2f * _copter.Flight.Velocity) + new Vector2(0f, 3f), 1.6f,
                    1.2f * _copter.Scale, 5f * _copter.Scale, new Color32(52, 50, 50, 170));
            }

            ReadOnlySpan<DivuvoHelicopterWreck?> wrecks = _copter.Hazards.Wrecks;
            for (int i = 0; i < wrecks.Length; i++)
            {
                // Relies on the span holding no empty slot; a null here would throw on the next
                // line.
                DivuvoHelicopterWreck w = wrecks[i]!;
                if (!w.Burning)
                {
                    continue;
                }

                Vector2 fire = w.Position + (new Vector2(_copter.Hazards.Rand(-2.5f, 2.5f), _copter.Hazards.Rand(-0.5f, 1.5f)) * w.Scale);
                // The flame shrinks from between 3.5 and 5.5 to 1.2 times the wreck's scale while
                // it rises. The smoke below starts a little above the same spot and swells from 3
                // to 12.
                AddDot(HeliParticle.Fire, fire, new Vector2(_copter.Hazards.Rand(-1.5f, 1.5f), _copter.Hazards.Rand(5f, 10f)), _copter.Hazards.Rand(0.4f, 0.7f), w.Scale * _copter.Hazards.Rand(3.5f, 5.5f), 1.2f * w.Scale,
                    new Color32(255, (byte)_copter.Hazards.Rand(150f, 215f), 60, 255));
                AddDot(HeliParticle.Smoke, fire + new Vector2(0f, 3f * w.Scale), new Vector2(_copter.Hazards.Rand(-1f, 1f), _copter.Hazards.Rand(5f, 8f)), _copter.Hazards.Rand(2f, 3f), 3f * w.Scale, 12f * w.Scale,
                    new Color32(38, 36, 36, 170));
            }
        }

        if (_copter.InWorld)
        {
            float sea = _copter.SeaAt(_copter.Flight.Position.X);
            // The height of the skids over the sea, measured in steps of 14 times the scale. At
            // scale 1, skids 7 above the water give k = 0.5 and so w = 0.5; at or under the
            // surface w is 1, and from 14 up it is 0.
            float k = (_copter.Flight.Position.Y - (_copter.Kind.SkidDepth * _copter.Scale) - sea) / (14f * _copter.Scale);
            float w = k < 0f ? 1f : 1f - MathF.Min(k, 1f);
            // The chance grows with the frame time, so the rate hardly depends on it: w = 0.5 at
            // 60 frames a second gives one chance in three, or about 20 drops a second. At most
            // one drop comes per frame, and no random number is drawn when w is zero.
            if (w > 0f && _copter.Hazards.Shared() < w * dt * 40f)
            {
                float side = _copter.Hazards.Shared() < 0.5f ? -1f : 1f;
                AddDot(HeliParticle.Spray, new Vector2(_copter.Flight.Position.X + (_copter.Scale * side * _copter.Hazards.Rand(1f, 4f)), sea + 0.3f),
                    (w + 0.5f) * new Vector2(side * _copter.Hazards.Rand(6f, 14f), _copter.Hazards.Rand(2f, 6f)), _copter.Hazards.Rand(0.5f, 0.9f), 0.8f * _copter.Scale, 2.6f * _copter.Scale, new Color32(236, 246, 255, 200));
            }
        }

        // Walking backwards means the particle moved into a gap has already been stepped this
        // frame.
        for (int i = _heliDotCount - 1; i >= 0; i--)
        {
            ref HeliDot d = ref _heliDots[i];
            d.Age += dt;
            if (d.Age >= d.Life)
            {
                // The last live particle fills the gap, which is cheap but loses the order. From
                // here d refers to that moved particle, so the loop has to continue at once.
                _heliDots[i] = _heliDots[--_heliDotCount];
                continue;
            }

            // Flash and Streak have no case, so they keep the velocity they were given.
            switch (d.Kind)
            {
                case HeliParticle.Smoke:
                    d.Velocity *= MathF.Exp(-0.8f * dt);
                    // Draws the sideways speed towards 0.6 of the wind, closing about 1.3 per cent
                    // of the difference per frame at 60 frames a second.
                    d.Velocity.X += ((0.6f * _copter.LastWind) - d.Velocity.X) * dt * 0.8f;
                    break;
                case HeliParticle.Fire:
                    d.Velocity *= MathF.Exp(-1.5f * dt);
                    break;
                case HeliParticle.Spray:
                case HeliParticle.Debris:
                case HeliParticle.Spark:
                    d.Velocity.Y -= 9.8f * dt;
                    break;
            }

            d.Position += d.Velocity * dt;
        }
    }

    /// <summary>
    /// A full pool silently refuses the newcomer, the reverse of AddBlade, so running effects play
    /// out. Within one burst, whatever is added first has the best chance of a slot.
    /// </summary>
    internal void AddDot(HeliParticle kind, Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour)
    {
        if (_heliDotCount >= DivuvoHelicopterHazards.MaxDots)
        {
            return;
        }

        _heliDots[_heliDotCount++] = new HeliDot
        {
            Kind = kind, Position = at, Velocity = velocity, Life = MathF.Max(life, 0.05f), Size0 = size0, Size1 = size1, Colour = colour,
        };
    }

    /// <summary>
    /// Strength scales only the speed, not the number, size or life of the sparks.
    /// </summary>
    internal void AddSparks(Vector2 at, int count, float strength)
    {
        for (int i = 0; i < count; i++)
        {
            float a = _copter.Hazards.Rand(0f, MathF.Tau), speed = _copter.Hazards.Rand(6f, 18f) * strength;
            // The absolute value folds the lower half of the circle upwards, so each spark starts
            // out level or rising and then falls under the gravity in StepEffects.
            AddDot(HeliParticle.Spark, at, new Vector2(MathF.Cos(a) * speed, MathF.Abs(MathF.Sin(a)) * speed), _copter.Hazards.Rand(0.2f, 0.45f), 0.7f * _copter.Scale, 0.2f * _copter.Scale,
                new Color32(255, 214, 120, 255));
        }
    }

    internal void AddFlash(Vector2 at, float size) =>
        AddDot(HeliParticle.Flash, at, Vector2.Zero, 0.22f, 26f * _copter.Scale * size, 34f * _copter.Scale * size, new Color32(255, 246, 220, 255));

    /// <summary>
    /// Asks for 23 particles: a flash, 8 flames, 6 puffs of smoke and 8 sparks. The flash goes in
    /// first, so a nearly full pool loses sparks before it loses the flash.
    /// </summary>
    internal void AddBurst(Vector2 at, float k)
    {
        AddFlash(at, 0.5f * k);
        for (int i = 0; i < 8; i++)
        {
            AddDot(HeliParticle.Fire, at, _copter.Hazards.Random2(8f * k), _copter.Hazards.Rand(0.25f, 0.45f), 3f * _copter.Scale * k, _copter.Scale, new Color32(255, (byte)_copter.Hazards.Rand(130f, 200f), 50, 255));
        }

        for (int i = 0; i < 6; i++)
        {
            AddDot(HeliParticle.Smoke, at, _copter.Hazards.Random2(5f) + new Vector2(0f, 3f), _copter.Hazards.Rand(1.2f, 2f), 2.5f * _copter.Scale, 7f * _copter.Scale, new Color32(48, 46, 46, 170));
        }

        AddSparks(at, 8, k + 0.5f);
    }

    /// <summary>
    /// Asks for 85 particles in layers, the flash first and the sparks last, so a crowded pool cuts
    /// the later layers. The strength k enlarges the flash, flames and smoke and speeds up flames,
    /// debris and sparks; smoke speed and debris size do not depend on it.
    /// </summary>
    internal void AddExplosion(Vector2 at, float k)
    {
        float s = _copter.Scale, a = s * k;
        AddDot(HeliParticle.Flash, at, Vector2.Zero, 0.2f, 34f * a, 52f * a, new Color32(255, 250, 232, 255));
        for (int i = 0; i < 12; i++)
        {
            AddDot(HeliParticle.Fire, at + (_copter.Hazards.Random2(3f) * s), _copter.Hazards.Random2(9f * k), _copter.Hazards.Rand(0.55f, 0.9f), a * _copter.Hazards.Rand(6f, 9f), a * _copter.Hazards.Rand(14f, 19f),
                new Color32(255, (byte)_copter.Hazards.Rand(170f, 230f), (byte)_copter.Hazards.Rand(60f, 110f), 255));
        }

        // A second set of flames, faster, smaller and shorter-lived than the core above, reaches
        // out of the fireball.
        for (int i = 0; i < 14; i++)
        {
            AddDot(HeliParticle.Fire, at + (_copter.Hazards.Random2(2f) * s), _copter.Hazards.Random2(22f * k) + new Vector2(0f, 4f), _copter.Hazards.Rand(0.4f, 0.7f), a * _copter.Hazards.Rand(4f, 6f), a * _copter.Hazards.Rand(7f, 10f),
                new Color32(255, (byte)_copter.Hazards.Rand(110f, 170f), 40, 255));
        }

        for (int i = 0; i < 18; i++)
        {
            AddDot(HeliParticle.Smoke, at + (_copter.Hazards.Random2(5f) * s), _copter.Hazards.Random2(9f) + new Vector2(0f, _copter.Hazards.Rand(4f, 9f)), _copter.Hazards.Rand(2.2f, 3.6f), a * _copter.Hazards.Rand(7f, 10f), a * _copter.Hazards.Rand(20f, 28f),
                new Color32(34, 32, 32, 200));
        }

        for (int i = 0; i < 14; i++)
        {
            AddDot(HeliParticle.Debris, at, _copter.Hazards.Random2(26f * k) + new Vector2(0f, 10f), _copter.Hazards.Rand(1.2f, 2.2f), s * _copter.Hazards.Rand(1f, 1.8f), 0.9f * s, new Color32(54, 50, 46, 255));
        }

        AddSparks(at, 26, 1.6f * k);
    }

    /// <summary>
    /// Only the X of the point counts, since the heights start from the sea there. The factor m
    /// runs from 0.6 to 1.2 as k goes from 0 to 1; at k = 0.5 and c = 1 the column leaves at 14.4
    /// to 27 units a second.
    /// </summary>
    internal void AddWaterBurst(Vector2 at, float k)
    {
        float s = _copter.Scale, sea = _copter.SeaAt(at.X), m = 0.6f + (0.6f * Math.Clamp(k, 0f, 1f)), c = MathF.Max(0.8f * _copter.SpeedScale, 1f);
        for (int i = 0; i < 24; i++)
        {
            // One number sets both the starting offset and the sideways direction, so drops from
            // the middle go nearly straight up and outer ones lean outwards.
            float g = _copter.Hazards.Rand(-1f, 1f);
            AddDot(HeliParticle.Spray, new Vector2(at.X + (3.2f * s * g), sea + 0.4f), new Vector2(g * _copter.Hazards.Rand(2f, 8f) * c, m * _copter.Hazards.Rand(16f, 30f) * c), _copter.Hazards.Rand(0.9f, 1.6f),
                s * _copter.Hazards.Rand(2.4f, 3.8f), s * _copter.Hazards.Rand(5.5f, 8.5f), new Color32(242, 249, 255, 235));
        }

        // A lower, wider skirt of spray, thrown to the left and right by turns.
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            AddDot(HeliParticle.Spray, new Vector2(at.X + (s * side * _copter.Hazards.Rand(2f, 6f)), sea + 0.3f), new Vector2(side * _copter.Hazards.Rand(10f, 24f) * c, m * _copter.Hazards.Rand(4f, 11f) * c),
                _copter.Hazards.Rand(0.7f, 1.2f), s * _copter.Hazards.Rand(1.8f, 2.8f), s * _copter.Hazards.Rand(4f, 6f), new Color32(232, 244, 255, 225));
        }

        for (int i = 0; i < 8; i++)
        {
            // Mist made from the Smoke kind with a pale tint: it hangs and drifts with the wind,
            // where Spray would fall back.
            AddDot(HeliParticle.Smoke, new Vector2(at.X + (s * _copter.Hazards.Rand(-5f, 5f)), sea + (s * _copter.Hazards.Rand(1f, 4f))), new Vector2(_copter.Hazards.Rand(-1.5f, 1.5f), _copter.Hazards.Rand(1f, 3f)), _copter.Hazards.Rand(1.6f, 2.6f),
                s * _copter.Hazards.Rand(5f, 7f), s * _copter.Hazards.Rand(11f, 15f), new Color32(236, 245, 252, 150));
        }
    }

    /// <summary>A dropped ship's splash: spray as wide and high as the ship is big (<paramref name="size"/> 1 to 8)
    /// and its fall was long (<paramref name="strength"/> 0 to 1).</summary>
    internal void ShipSplash(Vector2 at, float size, float strength)
    {
        // The ship's own size sets the dimensions here, not the helicopter's scale. The square
        // root tempers the growth: a size of 4 doubles the speeds and drop sizes of a size of 1.
        float sea = _copter.SeaAt(at.X), spread = MathF.Sqrt(size);
        // The cast drops the fraction: size 1 gives 14 drops, 4 gives 26 and 8 gives 42.
        int dots = 10 + (int)(4f * size);
        for (int i = 0; i < dots; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            AddDot(HeliParticle.Spray, new Vector2(at.X + (side * size * _copter.Hazards.Rand(0f, 3f)), sea + 0.4f),
                new Vector2(side * spread * _copter.Hazards.Rand(2f, 8f), spread * (strength + 0.4f) * _copter.Hazards.Rand(8f, 18f)),
                _copter.Hazards.Rand(0.8f, 1.6f), 1.2f * spread, 3.5f * spread, new Color32(232, 244, 255, 220));
        }
    }

    internal void Splash(Vector2 at, float speed, bool loud)
    {
        // The strength q is the speed over 25, held between 0 and 1, so a speed of 10 gives 0.4.
        // Only the X of the point is used.
        float s = _copter.Scale, sea = _copter.SeaAt(at.X), q = Math.Clamp(speed / 25f, 0f, 1f);
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The added 0.4 means that even a speed of zero throws some drops.
            AddDot(HeliParticle.Spray, new Vector2(at.X + (s * side * _copter.Hazards.Rand(0f, 4f)), sea + 0.4f), new Vector2(side * _copter.Hazards.Rand(2f, 10f), (q + 0.4f) * _copter.Hazards.Rand(8f, 20f)),
                _copter.Hazards.Rand(0.6f, 1.2f), 1.2f * s, 3.5f * s, new Color32(232, 244, 255, 220));
        }

        // A loud splash has its sound raised to at least 0.5, while its spray still follows q.
        // Without audio the spray appears in silence.
        _copter.Audio?.Splash(loud ? MathF.Max(q, 0.5f) : q);
    }

    /// <summary>What the helicopter leaves flying and falling, in the main layer: the smoke, spray, debris and streak
    /// particles, the wrecks, the saucer's pilot and the thrown blades and shards.</summary>
    internal void DrawLeftovers(DivuvoHelicopterView view)
    {
        for (int i = 0; i < _heliDotCount; i++)
        {
            ref readonly HeliDot d = ref _heliDots[i];
            // These three kinds belong to DrawLights. A kind named in neither method would be
            // drawn here with DotLook's default curve.
            if (d.Kind is HeliParticle.Fire or HeliParticle.Spark or HeliParticle.Flash)
            {
                continue;
            }

            // StepEffects removes a particle once its age reaches its life, so t normally stays
            // below 1.
            float t = d.Age / d.Life, size = d.Size0 + ((d.Size1 - d.Size0) * Math.Clamp(t, 0f, 1f));
            (float f, Vector2 dims) = DotLook(d.Kind, t, size);
            // Strength is applied through the alpha, clamped first so that the cast to a byte
            // cannot wrap.
            view.AddDot(d.Position, dims, new Color32(d.Colour.R, d.Colour.G, d.Colour.B, (byte)Math.Clamp(f * d.Colour.A, 0f, 255f)));
        }

        ReadOnlySpan<DivuvoHelicopterWreck?> wrecks = _copter.Hazards.Wrecks;
        for (int i = 0; i < wrecks.Length; i++)
        {
            DivuvoHelicopterWreck w = wrecks[i]!;
            // Here zero is already a valid piece and a negative number means none, unlike
            // HeliBlade.Piece, where zero means none.
            if (w.Piece >= 0)
            {
                // A saucer half is tinted as its thrown pieces are: its break lines carry the burn.
                DivuvoHelicopterSaucerCrash.DrawUfoPiece(view, w.Kind, w.Piece, w.FrameOrigin, w.Angle, w.Face, w.Scale, w.Wet ? new Color32(170, 176, 184, 255) : new Color32(236, 236, 236, 255));
                continue;
            }

            Vector2 scale = new(w.Scale);
            // Only an exact match with one mask draws a half; any other value draws the whole body
            // below. A kind without a picture for that half falls back to its body.
            if (w.Parts is DivuvoHelicopterWreck.CabinMask or DivuvoHelicopterWreck.TailMask)
            {
                DivuvoHelicopterAtlas.Part half = w.Parts == DivuvoHelicopterWreck.CabinMask ? w.Kind.WreckCabin : w.Kind.WreckTail;
                view.AddPart(half.IsEmpty ? w.Kind.Body : half, w.FrameOrigin, w.Angle, w.Face, Vector2.Zero, scale, 0f, DivuvoHelicopter.White);
                continue;
            }

            // The whole body darkens when it burst or burns; a stopped rotor still on its mast stays with it.
            int a = w.Burst || w.Burning ? 150 : 205;
            // Green and blue are cut slightly more than red, which warms the grey: 205 becomes
            // 205, 196, 188.
            var tint = new Color32((byte)a, (byte)(0.96f * a), (byte)(0.92f * a), 255);
            view.AddPart(w.Kind.Body, w.FrameOrigin, w.Angle, w.Face, Vector2.Zero, scale, 0f, tint);
            if (w.RotorState == 1 && !w.Kind.Rotorless)
            {
                view.AddPart(w.Kind.RotorStopped, w.FrameOrigin, w.Angle, w.Face, w.Scale * w.Kind.MainHub, scale, 0f, tint);
                if (w.Kind.HasSecondRotor)
                {
                    view.AddPart(w.Kind.RotorBlade2, w.FrameOrigin, w.Angle, w.Face, w.Scale * w.Kind.MainHub2, scale, 0f, tint);
                }
            }
        }

        // Drawn between the wrecks and the blades, so the call order puts the pilot after the
        // first and before the second.
        _copter.SaucerCrash.DrawUfoPilot(view);
        for (int i = 0; i < _heliBladeCount; i++)
        {
            ref readonly HeliBlade b = ref _heliBlades[i];
            if (b.Piece != 0)
            {
                DivuvoHelicopterSaucerCrash.DrawUfoBladePiece(view, b, b.Wet ? new Color32(170, 176, 184, 255) : new Color32(236, 236, 236, 255));
                continue;
            }

            // If the current kind has no shard picture, the shard falls through and is drawn as a
            // blade.
            if (b.Shard && !_copter.Kind.Shard.IsEmpty)
            {
                view.AddPart(_copter.Kind.Shard, b.Position, b.Angle, 1f, Vector2.Zero, new Vector2(b.Scale), 0f,
                    b.Wet ? new Color32(255, 255, 255, 160) : DivuvoHelicopter.White);
                continue;
            }

            // A tail blade is drawn a little narrower and fatter than its picture, a main blade as fat as its kind's.
            DivuvoHelicopterAtlas.Part part = b.Tail ? _copter.Kind.TailBlade : b.Right ? _copter.Kind.BladeRight : _copter.Kind.BladeLeft;
            Vector2 scale = b.Tail ? new Vector2(0.95f * b.Scale, 1.52f * b.Scale) : new Vector2(b.Scale, b.Scale * _copter.Kind.BladeFatten);
            // A kind without a picture for this blade uses its broken rotor, still at the scale
            // chosen above.
            view.AddPart(part.IsEmpty ? _copter.Kind.RotorBroken : part, b.Position, b.Angle, 1f, Vector2.Zero, scale, 0f,
                b.Wet ? new Color32(150, 150, 150, 255) : new Color32(200, 200, 200, 255));
        }
    }

    /// <summary>How strongly a particle of <paramref name="kind"/> shows at <paramref name="t"/> of its life, and the
    /// size it is drawn at: smoke swells in over its first sixth and thins out, a streak flares and goes and is drawn
    /// fourteen times as long as it is high, spray and debris fade late.</summary>
    internal static (float Strength, Vector2 Size) DotLook(HeliParticle kind, float t, float size) => kind switch
    {
        HeliParticle.Smoke => ((1f - t) * Math.Clamp(6f * t, 0f, 1f), new Vector2(size)),
        HeliParticle.Streak => (MathF.Sin(MathF.PI * Math.Clamp(t, 0f, 1f)), new Vector2(14f * size, size)),
        _ => (1f - (t * t), new Vector2(size)),
    };

    /// <summary>The fire, spark and flash particles as lights in the glow layer: a flame turns from its own colour
    /// towards a deep red and dims as it ages, a spark and a flash dim.</summary>
    internal void DrawLights(DivuvoHelicopterView view)
    {
        for (int i = 0; i < _heliDotCount; i++)
        {
            ref readonly HeliDot d = ref _heliDots[i];
            float t = d.Age / d.Life, c = Math.Clamp(t, 0f, 1f), size = d.Size0 + ((d.Size1 - d.Size0) * c);
            switch (d.Kind)
            {
                case HeliParticle.Fire:
                    // The square keeps a flame bright for longer: halfway through its life it
                    // still has 0.75 of its strength.
                    float k = 1f - (t * t);
                    // The dimming goes into the colour itself, as the alpha stays at 255. A green
                    // of 200 at half life moves to 117 on the way to 34, and times 0.75 is drawn
                    // as 87.
                    view.AddGlow(d.Position, new Vector2(size), new Color32((byte)(k * (int)(d.Colour.R + ((170 - d.Colour.R) * c))),
                        (byte)(k * (int)(d.Colour.G + ((34 - d.Colour.G) * c))), (byte)(k * (int)(d.Colour.B + ((12 - d.Colour.B) * c))), 255), 0.92f * k);
                    break;
                case HeliParticle.Spark:
                case HeliParticle.Flash:
                    // Sparks and flashes fade in a straight line and keep their hue, since all
                    // three channels shrink by the same factor.
                    float f = 1f - t;
                    view.AddGlow(d.Position, new Vector2(size), new Color32((byte)(f * d.Colour.R), (byte)(f * d.Colour.G), (byte)(f * d.Colour.B), 255),
                        d.Kind == HeliParticle.Spark ? 0.35f * f : 0f);
                    break;
            }
        }
    }

    /// <summary>The blade last thrown, for its thrower to mark (a shard, a piece of the dome).</summary>
    internal ref HeliBlade LastBlade => ref _heliBlades[_heliBladeCount - 1];

    /// <summary>Every thrown blade goes (a change of kind: its pieces are another kind's pictures).</summary>
    internal void ForgetBlades() => _heliBladeCount = 0;

    /// <summary>Every blade and particle goes (a new ship).</summary>
    internal void Forget() => _heliDotCount = _heliBladeCount = 0;

    /// <summary>The blades and particles move with a recentre of the world.</summary>
    internal void Rebase(float offset)
    {
        // Only X shifts; heights, speeds, ages and resting flags carry on, so the motion continues
        // unbroken in the new coordinates.
        for (int i = 0; i < _heliBladeCount; i++)
        {
            _heliBlades[i].Position.X += offset;
        }

        for (int i = 0; i < _heliDotCount; i++)
        {
            _heliDots[i].Position.X += offset;
        }
    }

    /// <summary>Test seam: both pools filled round <paramref name="at"/>, every kind of particle in turn and
    /// long-lived.</summary>
    internal void QaFill(Vector2 at, float s)
    {
        // Each pass adds exactly one particle, because the pool is not yet full, so the loop ends.
        // Particles already there are kept.
        while (_heliDotCount < DivuvoHelicopterHazards.MaxDots)
        {
            int i = _heliDotCount;
            // The place comes from the index alone, with no random numbers, so equal starting
            // counts give an equal picture. Index 3 lands at -9 across and 19 up from the centre.
            Vector2 p = at + new Vector2(((i * 37) % 80) - 40f, ((i * 53) % 40) - 20f);
            AddDot((HeliParticle)(i % 7), p, new Vector2(((i * 11) % 7) - 3f, 1f), 30f, 1.2f * s, 2f * s, new Color32(255, 200, 160, 200));
        }

        while (_heliBladeCount < DivuvoHelicopterHazards.MaxBlades)
        {
            int i = _heliBladeCount;
            // The low two bits choose the type: 0 is a left main blade, 2 a right one, and 1 and 3
            // are tail blades, for which the drawing ignores Right.
            AddBlade(tail: (i & 1) == 1, right: (i & 2) == 2, at + new Vector2(((i * 29) % 60) - 30f, 10f + ((i * 7) % 20)), Vector2.Zero, 0.3f * i, 12f);
        }
    }
}
