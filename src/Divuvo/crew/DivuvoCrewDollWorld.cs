using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Crew;

/// <summary>
/// The crew: small jointed dolls that walk the ship's decks and live through what happens to it. On deck a doll's
/// feet are the deck's simulated surface under it; it walks, turns at the ends, runs from lit bombs and in panic,
/// slides down a deck that heels past 22° and falls from one past 50°, or from a segment torn under it. In the air
/// it tumbles as three parts joined by two rods under gravity and lands on a deck or in the sea (hard landings
/// kill). In the sea it floats and swims for the nearest wreckage it can climb onto; far from any for long, it
/// drowns. Blasts and bolts throw and kill by distance, strikes crush, fire burns; a sinking ship's crew jumps. Deaths
/// are counted by cause.
/// </summary>
public sealed partial class DivuvoCrewDollWorld
{
    public const int DefaultCapacity = 200;
    public const float Gravity = 9.81f;
    public const float WalkSpeed = 0.9f, RunSpeed = 2.6f;
    /// <summary>Heel (rad) past which a doll slides, and past which it loses its footing.</summary>
    public const float SlideTilt = 0.38f, FallTilt = 0.87f;
    /// <summary>A landing faster than this (m/s) kills.</summary>
    public const float DeadlyImpact = 14f;
    /// <summary>Seconds in the sea far from wreckage before a doll drowns, and how far it looks for wreckage (m).</summary>
    public const float DrownSeconds = 25f, WreckageReach = 25f;
    /// <summary>Seconds a dead doll stays before it is taken away.</summary>
    public const float BodySeconds = 30f;
    public const float FleeDistance = 9f;
    /// <summary>An inner floor holding at most this share of water is dry enough to climb onto from a flooded hold.</summary>
    public const float DryFloor = 0.3f;

    private readonly Doll[] _dolls;
    private readonly int[] _deadBy = new int[7];
    private uint _random = 0x9E3779B9u;
    private int _count;

    public DivuvoCrewDollWorld(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _dolls = new Doll[capacity];
    }

    /// <summary>The deck the dolls stand on.</summary>
    public DivuvoCrewDollDeck Deck { get; private set; } = DivuvoCrewDollDeck.Empty;

    /// <summary>Not 0 while the dolls are inside a ship (on its decks); 0 with no deck.</summary>
    public int Inside => Deck.Valid ? 1 : 0;

    /// <summary>A doll's height, m.</summary>
    public float Height { get; set; } = 1.6f;

    public int Capacity => _dolls.Length;

    public int Count => _count;

    public ref readonly Doll DollAt(int index) => ref _dolls[index];

    /// <summary>A doll to set up by hand in a check (where it is, how, what it is going through).</summary>
    internal ref Doll DollToSet(int index) => ref _dolls[index];

    public int OnDeck { get; private set; }

    public int InAir { get; private set; }

    public int InWater { get; private set; }

    /// <summary>Dead dolls still to be seen.</summary>
    public int DeadNow { get; private set; }

    /// <summary>Dolls that died, over all causes, since the last clear.</summary>
    public int DeadTotal { get; private set; }

    /// <summary>Deaths by cause (index 0 is not a cause).</summary>
    public ReadOnlySpan<int> DeadBy => _deadBy;

    /// <summary>Dolls that jumped off a sinking ship.</summary>
    public int Jumped { get; private set; }

    /// <summary>Dolls being beamed up by the saucer now.</summary>
    public int BeamedNow { get; private set; }

    /// <summary>Dolls the saucer's beam took in, since the last clear of the counts.</summary>
    public int Abducted { get; private set; }

    /// <summary>How fast the beam lifts a doll at full strength (m/s), and how near the mouth it is taken in (m).</summary>
    public const float BeamLift = 6f, BeamTakes = 1.5f;

    /// <summary>Dolls taken away (dead bodies cleared, dolls past the world's edge).</summary>
    public int Released { get; private set; }

    /// <summary>Times the ship's lights went out on the crew.</summary>
    public int LightsOutCount { get; private set; }

    /// <summary>While true the cabin dolls scatter as under water (the gold coat at sea).</summary>
    public bool UnderSeaScatter;

    /// <summary>The living dolls.</summary>
    public int Living => _count - DeadNow;

    /// <summary>A body part's world position: 0 the feet, 1 the chest, 2 the head.</summary>
    public Vector2 PartAt(int doll, int part) => part switch
    {
        0 => _dolls[doll].Feet,
        1 => _dolls[doll].Chest,
        _ => _dolls[doll].Head,
    };

    /// <summary>Takes a new deck (a new ship, or the same one again); dolls on the old deck's lanes fall.</summary>
    public void SetDeck(DivuvoCrewDollDeck deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        if (ReferenceEquals(deck, Deck))
        {
            return;
        }

        Deck = deck;
        for (int i = 0; i < _count; i++)
        {
            if (_dolls[i].State == DivuvoCrewDollState.Deck)
            {
                ToAir(ref _dolls[i], Vector2.Zero);
            }
        }
    }

    /// <summary>Places a doll on a lane; false when the crowd is full or the place is not on the deck.</summary>
    public bool SpawnOnDeck(int lane, float s, Color32 tint)
    {
        if (_count == _dolls.Length || !Deck.Evaluate(lane, s, out Vector2 surface, out Vector2 tangent, out _))
        {
            return false;
        }

        ref Doll d = ref _dolls[_count++];
        d = NewDoll(surface, tint);
        d.State = DivuvoCrewDollState.Deck;
        d.Lane = lane;
        d.S = s;
        d.Inside = Deck.LaneAt(lane).Interior;
        Pose(ref d, surface, tangent, Vector2.Zero, 0f);
        return true;
    }

    /// <summary>Spawns a doll at a world point with a velocity; false when the crowd is full or the point is not finite.</summary>
    public bool SpawnAt(Vector2 world, Vector2 velocity, Color32 tint, bool vest = false)
    {
        if (_count == _dolls.Length || !float.IsFinite(world.X) || !float.IsFinite(world.Y) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y))
        {
            return false;
        }

        ref Doll d = ref _dolls[_count++];
        d = NewDoll(world, tint);
        d.State = DivuvoCrewDollState.Air;
        d.Vest = vest;
        Vector2 step = velocity * (1f / 60f);
        d.LastFeet = d.Feet - step;
        d.LastChest = d.Chest - step;
        d.LastHead = d.Head - step;
        Recount();
        return true;
    }

    private Doll NewDoll(Vector2 feet, Color32 tint)
    {
        var up = new Vector2(0f, Height);
        return new Doll
        {
            Lane = -1, Dir = (sbyte)(NextRandom() < 0.5f ? -1 : 1), Cabin = -1, Window = -1, Tint = tint,
            Feet = feet, Chest = feet + up * 0.55f, Head = feet + up * 0.9f,
            LastFeet = feet, LastChest = feet + up * 0.55f, LastHead = feet + up * 0.9f,
            Stride = NextRandom() * 6f, Pause = NextRandom() * 3f,
        };
    }

    /// <summary>Places the ship's crew spread over its lanes by length: one doll every <paramref name="metresEach"/>
    /// metres of deck, at most <paramref name="most"/>. Answers how many were placed.</summary>
    /// <param name="openDecksOnly">Post no one in the holds and rooms (a ship whose picture shows no inside, where a
    /// doll in the hold would be drawn over the hull's side), unless the ship has no open deck at all.</param>
    public int Man(float metresEach, int most, Func<int, Color32> tintOf, Func<float, float>? seaAt = null, bool openDecksOnly = false)
    {
        ArgumentNullException.ThrowIfNull(tintOf);
        DivuvoCrewDollDeck deck = Deck;
        if (!deck.Valid)
        {
            return 0;
        }

        bool open = false;
        for (int l = 0; openDecksOnly && l < deck.LaneCount; l++)
        {
            open |= !deck.LaneAt(l).Interior;
        }

        float Length(int lane) => open && deck.LaneAt(lane).Interior ? 0f : (deck.LaneAt(lane).Count - 1) * deck.CellSize;
        float total = 0f;
        for (int l = 0; l < deck.LaneCount; l++)
        {
            total += Length(l);
        }

        int wanted = Math.Min(most, (int)(total / MathF.Max(0.5f, metresEach)));
        int placed = 0;
        for (int k = 0; k < wanted * 4 && placed < wanted; k++)
        {
            // A lane by its share of the deck's length, a place along it clear of its ends.
            float pick = NextRandom() * total;
            int lane = 0;
            for (; lane < deck.LaneCount - 1; lane++)
            {
                float length = Length(lane);
                if (pick < length)
                {
                    break;
                }

                pick -= length;
            }

            if (Length(lane) <= 0f)
            {
                continue;
            }

            int cells = deck.LaneAt(lane).Count;
            float s = 0.5f + NextRandom() * (cells - 2f);
            // No one is posted on a ledge the sea washes over.
            if (seaAt is not null && !deck.LaneAt(lane).Interior && deck.Evaluate(lane, s, out Vector2 at, out _, out _) && at.Y < seaAt(at.X) + 0.5f)
            {
                continue;
            }

            // Nor on the floor of a flooded hold.
            if (deck.LaneAt(lane).Interior && deck.FloorWater(deck.LaneAt(lane).First + (int)s) > DryFloor)
            {
                continue;
            }

            if (SpawnOnDeck(lane, s, tintOf(placed)))
            {
                placed++;
            }
        }

        Recount();
        return placed;
    }

    /// <summary>One step of every doll.</summary>
    public void Step(float dt, DivuvoCrewDollInputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        dt = MathF.Min(dt, 1f / 20f);
        foreach (DivuvoCrewDollEvent e in inputs.Events)
        {
            Apply(e);
        }

        int beamed = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (Beam(ref d, dt, inputs))
            {
                beamed++;
                continue;
            }

            if (d.Dead)
            {
                d.DeadTime += dt;
            }
            else
            {
                Flee(ref d, inputs.Hazards);
                d.Panic = MathF.Max(0f, d.Panic - dt);
                if (d.Burn > 0f)
                {
                    d.Burn += dt;
                    d.Panic = MathF.Max(d.Panic, 1f);
                    if (d.Burn > 3f)
                    {
                        Kill(ref d, DivuvoCrewDollCause.Burn);
                    }
                }
            }

            switch (d.State)
            {
                case DivuvoCrewDollState.Deck when d.Cabin >= 0 && Deck.IsCabin:
                    StepCabinDoll(ref d, dt, inputs);
                    break;
                case DivuvoCrewDollState.Deck:
                    StepDeck(ref d, dt, inputs);
                    break;
                case DivuvoCrewDollState.Air:
                    StepAir(ref d, dt, inputs);
                    break;
                default:
                    StepWater(ref d, dt, inputs);
                    break;
            }

            d.SeaSeen &= d.State == DivuvoCrewDollState.Water;
        }

        BeamedNow = beamed;
        EndCabinStep(dt);
        Sweep();
        Recount();
    }

    /// <summary>The saucer's beam: a doll (alive or not) in its column is lifted off whatever held it, drawn to the
    /// column's middle and up, and taken in at the mouth; one the beam lets go of falls. Answers whether the beam
    /// holds it this frame.</summary>
    private bool Beam(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        (Vector2 mouth, Vector2 foot, float half, float level) = inputs.Beam;
        bool held = level > 0f && MathF.Abs(d.Chest.X - mouth.X) < half && d.Chest.Y < mouth.Y && d.Chest.Y > MathF.Min(foot.Y, mouth.Y) - 3f;
        if (!held)
        {
            d.Beamed = false;
            return false;
        }

        if (d.State == DivuvoCrewDollState.Deck)
        {
            ToAir(ref d, Vector2.Zero);
        }

        d.State = DivuvoCrewDollState.Air;
        d.Beamed = true;
        d.Inside = false;
        d.Burn = 0f;
        d.AirTime += dt;
        d.Panic = d.Dead ? 0f : MathF.Max(d.Panic, 2f);
        var v = new Vector2((mouth.X - d.Chest.X) * 1.5f, BeamLift * level);
        const float frame = 1f / 60f;
        d.Feet += v * dt;
        d.Chest += v * dt;
        d.Head += v * dt;
        Joints(ref d);
        d.LastFeet = d.Feet - v * frame;
        d.LastChest = d.Chest - v * frame;
        d.LastHead = d.Head - v * frame;
        if (Vector2.Distance(d.Chest, mouth) < BeamTakes || d.Chest.Y >= mouth.Y - BeamTakes * 0.5f)
        {
            d.Abducted = true;
        }

        return true;
    }

    private void Apply(in DivuvoCrewDollEvent e)
    {
        float r = MathF.Max(e.Radius, 0.01f);
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            Vector2 away = d.Chest - e.At;
            float distance = away.Length();
            if (InSeat(d) && Shielded(ref d, e, distance, r))
            {
                continue;
            }

            if (distance >= r)
            {
                continue;
            }

            float k = 1f - distance / r;
            Vector2 dir = distance > 1e-3f ? away / distance : Vector2.UnitY;
            switch (e.Kind)
            {
                case DivuvoCrewDollEventKind.Blast:
                    if (k > 0.7f && !d.Dead)
                    {
                        Kill(ref d, DivuvoCrewDollCause.Blast);
                    }

                    Throw(ref d, dir * (20f * k) + new Vector2(0f, 7f * k) + e.Velocity * k);
                    break;
                case DivuvoCrewDollEventKind.Bolt:
                    if (k > 0.65f && !d.Dead)
                    {
                        Kill(ref d, DivuvoCrewDollCause.Bolt);
                    }

                    Throw(ref d, dir * (6f * k) + new Vector2(0f, 3f * k));
                    d.Panic = MathF.Max(d.Panic, 4f);
                    break;
                case DivuvoCrewDollEventKind.Strike:
                    if (!d.Dead)
                    {
                        Kill(ref d, DivuvoCrewDollCause.Crush);
                    }

                    break;
                case DivuvoCrewDollEventKind.Fire:
                    if (!d.Dead && d.Burn == 0f && d.State != DivuvoCrewDollState.Water)
                    {
                        d.Burn = 0.001f;
                    }

                    break;
                case DivuvoCrewDollEventKind.Shove:
                    if (e.Velocity.LengthSquared() * k * k > 16f)
                    {
                        Throw(ref d, e.Velocity * k);
                    }

                    break;
                default:
                    d.Panic = MathF.Max(d.Panic, 4f);
                    break;
            }
        }
    }

    private void Throw(ref Doll d, Vector2 velocity)
    {
        if (d.State == DivuvoCrewDollState.Deck)
        {
            ToAir(ref d, Vector2.Zero);
        }

        d.State = d.State == DivuvoCrewDollState.Water ? DivuvoCrewDollState.Water : DivuvoCrewDollState.Air;
        d.Hurled = true;
        // The parts take different shares, so a thrown doll spins.
        const float frame = 1f / 60f;
        d.LastFeet -= velocity * (0.8f * frame);
        d.LastChest -= velocity * frame;
        d.LastHead -= velocity * (1.25f * frame);
    }

    private void Kill(ref Doll d, DivuvoCrewDollCause cause)
    {
        d.Dead = true;
        d.Cause = cause;
        d.Burn = 0f;
        d.Panic = 0f;
        _deadBy[(int)cause]++;
        DeadTotal++;
        if (d.State == DivuvoCrewDollState.Deck)
        {
            ToAir(ref d, Vector2.Zero);
        }
    }

    private static void Flee(ref Doll d, DivuvoCrewDollHazards hazards)
    {
        if (d.State != DivuvoCrewDollState.Deck || hazards.Count == 0)
        {
            return;
        }

        float best = FleeDistance * FleeDistance;
        float from = float.NaN;
        foreach (DivuvoCrewDollBomb b in hazards.Bombs)
        {
            float q = Vector2.DistanceSquared(b.At, d.Feet);
            if (q < best)
            {
                best = q;
                from = b.At.X;
            }
        }

        if (!float.IsNaN(from))
        {
            // Along the lane the way that leads away from the bomb.
            float along = d.Feet.X >= from ? 1f : -1f;
            d.Dir = (sbyte)along;
            d.Panic = MathF.Max(d.Panic, 1.5f);
            d.Pause = 0f;
        }
    }

    private void StepDeck(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        DivuvoCrewDollDeck deck = Deck;
        if (d.Dead)
        {
            // A body on deck lies where it fell while the deck holds it.
            if (!deck.Evaluate(d.Lane, d.S, out Vector2 rest, out Vector2 restTangent, out _))
            {
                ToAir(ref d, VelocityOf(d, dt));
                return;
            }

            LieOn(ref d, rest, restTangent);
            return;
        }

        if (!deck.Evaluate(d.Lane, d.S, out Vector2 surface, out Vector2 tangent, out float segment))
        {
            ToAir(ref d, VelocityOf(d, dt));
            return;
        }

        // The deck's heel: a tangent pointing left means the deck is upside down.
        float tilt = MathF.Atan2(tangent.Y, tangent.X);
        // Walls hold a doll on an inner deck: there it slides to the low end however steep the floor.
        if (MathF.Abs(tilt) > FallTilt && !deck.LaneAt(d.Lane).Interior)
        {
            ToAir(ref d, VelocityOf(d, dt));
            return;
        }

        float sea = inputs.SurfaceAt(surface.X);
        int cell = deck.LaneAt(d.Lane).First + Math.Min((int)d.S, deck.LaneAt(d.Lane).Count - 1);
        // Inside the hull it is the hold's own water that floats a doll off its floor; on an open deck, the sea.
        bool interior = deck.LaneAt(d.Lane).Interior;
        bool awash = interior ? deck.FloorWater(cell) > 0.75f : surface.Y < sea - 0.3f * Height;
        if (awash)
        {
            // The sea came over this deck (or the hold filled): the doll floats off it.
            d.Overboard |= !interior;
            d.Lane = -1;
            d.State = DivuvoCrewDollState.Water;
            return;
        }

        bool sinking = interior ? deck.FloorWater(cell) > DryFloor : surface.Y < sea + 1.2f;
        if (sinking)
        {
            d.Panic = MathF.Max(d.Panic, 2f);
        }

        float speed;
        float slope = MathF.Abs(tilt);
        if (slope > SlideTilt)
        {
            // Sliding down: the steeper, the faster.
            d.Dir = (sbyte)(tangent.Y > 0f ? -1 : 1);
            speed = RunSpeed + 6f * (slope - SlideTilt);
        }
        else if (d.Panic > 0f)
        {
            speed = RunSpeed;
        }
        else
        {
            d.Pause -= dt;
            speed = d.Pause > 0f ? 0f : WalkSpeed;
            if (d.Pause < -6f)
            {
                d.Pause = 1f + 3f * NextRandom();
            }
        }

        float step = speed * dt / MathF.Max(segment, 0.05f) * d.Dir;
        float s = d.S + step;
        int last = deck.LaneAt(d.Lane).Count - 1;
        if (s < 0f || s > last)
        {
            bool open = !deck.LaneAt(d.Lane).Interior;
            if (open && (slope > SlideTilt || (sinking && d.Panic > 0f)))
            {
                // Over the end of the deck: slid off, or jumped off a sinking ship.
                if (sinking && slope <= SlideTilt && !d.Jumped)
                {
                    // Counted once a doll: one that climbed back aboard and jumps again is the same jumper.
                    d.Jumped = true;
                    Jumped++;
                }

                ToAir(ref d, VelocityOf(d, dt) + new Vector2(d.Dir * 2.5f, sinking ? 2.5f : 0.5f));
                return;
            }

            d.Dir = (sbyte)-d.Dir;
            s = Math.Clamp(s, 0f, last);
        }

        if (deck.Evaluate(d.Lane, s, out Vector2 moved, out Vector2 movedTangent, out _))
        {
            d.S = s;
            surface = moved;
            tangent = movedTangent;
        }
        else
        {
            // The next segment is torn: it stops at the edge and turns.
            d.Dir = (sbyte)-d.Dir;
        }

        d.Stride += speed * dt * 3f;
        Pose(ref d, surface, tangent, VelocityOf(d, dt), speed);
    }

    private void Pose(ref Doll d, Vector2 surface, Vector2 tangent, Vector2 velocity, float speed)
    {
        var up = new Vector2(-tangent.Y, tangent.X);
        // The upright: halfway between the deck's normal and the vertical, with a lean into a run.
        Vector2 upright = Vector2.Normalize(up + Vector2.UnitY + tangent * (d.Dir * 0.15f * MathF.Min(speed, 3f)));
        d.LastFeet = d.Feet;
        d.LastChest = d.Chest;
        d.LastHead = d.Head;
        d.Feet = surface;
        d.Chest = surface + upright * (0.55f * Height);
        d.Head = surface + upright * (0.9f * Height);
        _ = velocity;
    }

    private void LieOn(ref Doll d, Vector2 surface, Vector2 tangent)
    {
        var up = new Vector2(-tangent.Y, tangent.X);
        d.LastFeet = d.Feet;
        d.LastChest = d.Chest;
        d.LastHead = d.Head;
        d.Feet = surface + up * 0.08f;
        d.Chest = d.Feet + tangent * (0.5f * Height);
        d.Head = d.Feet + tangent * (0.85f * Height);
    }

    private static Vector2 VelocityOf(in Doll d, float dt) => (d.Feet - d.LastFeet) / MathF.Max(dt, 1e-3f);

    private void ToAir(ref Doll d, Vector2 velocity)
    {
        d.State = DivuvoCrewDollState.Air;
        d.Lane = -1;
        const float frame = 1f / 60f;
        d.LastFeet = d.Feet - velocity * frame;
        d.LastChest = d.Chest - velocity * frame;
        d.LastHead = d.Head - velocity * frame;
    }

    /// <summary>A doll in flight, in steps of at most a sixtieth of a second: its points carry the velocity of 1/60 s
    /// and the rods' pull counts as one, so a longer step would swing it wider each frame until it flew off.</summary>
    private void StepAir(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling((dt * 60f) - 0.01f));
        for (int k = 0; k < steps && d.State == DivuvoCrewDollState.Air; k++)
        {
            StepAirOnce(ref d, dt / steps, inputs);
        }
    }

    private void StepAirOnce(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        d.AirTime += dt;
        Vector2 before = d.Feet;
        Vector2 velocity = (d.Feet - d.LastFeet) / (1f / 60f);
        Integrate(ref d.Feet, ref d.LastFeet, dt, 0.999f);
        Integrate(ref d.Chest, ref d.LastChest, dt, 0.999f);
        Integrate(ref d.Head, ref d.LastHead, dt, 0.999f);
        Joints(ref d);

        float sea = inputs.SurfaceAt(d.Chest.X);
        if (d.Chest.Y < sea && !(d.Inside && Deck.Spans(d.Chest.X)))
        {
            if (d.Feet.Y < sea && !d.Dead && d.Lane < 0)
            {
                d.Overboard = true;
            }

            d.State = DivuvoCrewDollState.Water;
            d.Inside = false;
            d.Adrift = 0f;
            return;
        }

        // A passenger out of the cabin is outside the fuselage: its floor is not under it any more.
        bool outside = Deck.IsCabin && d.Cabin >= 0 && d.Exit != DivuvoCrewDollCabinExit.None;
        if (velocity.Y < 0f && Deck.Valid && !outside)
        {
            float drop = MathF.Max(0.3f, MathF.Abs(before.Y - d.Feet.Y) + 0.1f);
            if (Deck.Nearest(d.Feet, 0.2f, drop, 0.05f, out int lane, out float s) && Deck.Evaluate(lane, s, out Vector2 surface, out Vector2 tangent, out _)
                && MathF.Abs(MathF.Atan2(tangent.Y, tangent.X)) < FallTilt)
            {
                float impact = velocity.Length();
                if (impact > DeadlyImpact && !d.Dead)
                {
                    Kill(ref d, DivuvoCrewDollCause.Fall);
                }

                d.State = DivuvoCrewDollState.Deck;
                d.Lane = lane;
                d.S = s;
                d.Hurled = false;
                d.Inside = Deck.LaneAt(lane).Interior;
                if (d.Dead)
                {
                    LieOn(ref d, surface, tangent);
                }
                else
                {
                    Pose(ref d, surface, tangent, Vector2.Zero, 0f);
                    d.LastFeet = d.Feet;
                }
            }
        }
    }

    private static void Integrate(ref Vector2 p, ref Vector2 last, float dt, float keep)
    {
        // Position Verlet at the frame rate it was given: the last position carries the velocity of 1/60 s.
        Vector2 v = (p - last) * (1f / (1f / 60f));
        v.Y -= Gravity * dt;
        v *= keep;
        last = p;
        p += v * dt;
        last = p - v * (1f / 60f);
    }

    /// <summary>Two rods, feet to chest and chest to head, each pulled back to its length.</summary>
    private void Joints(ref Doll d)
    {
        Rod(ref d.Feet, ref d.Chest, 0.55f * Height);
        Rod(ref d.Chest, ref d.Head, 0.35f * Height);
    }

    private static void Rod(ref Vector2 a, ref Vector2 b, float length)
    {
        Vector2 delta = b - a;
        float l = delta.Length();
        if (l < 1e-5f || !float.IsFinite(l))
        {
            b = a + new Vector2(0f, length);
            return;
        }

        Vector2 fix = delta * ((l - length) / l * 0.5f);
        a += fix;
        b -= fix;
    }

    /// <summary>The fastest the sea's surface rises or falls under a floating doll, m/s; more is the doll drifting onto
    /// another stretch of the sea table or the table moving under it, not the water carrying it.</summary>
    private const float MaxSeaRise = 6f;

    private void StepWater(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        d.WaterTime += dt;
        d.Burn = 0f;
        // Out past the hull's ends (or the hull is gone), the water round a doll is the open sea.
        d.Inside &= Deck.Valid && Deck.Spans(d.Chest.X);
        float sea = inputs.SurfaceAt(d.Chest.X);
        Vector2 v = (d.Chest - d.LastChest) / (1f / 60f);
        if (d.Chest.Y > sea + 0.4f * Height && v.Y > 0f)
        {
            // Flung up out of the water again.
            d.State = DivuvoCrewDollState.Air;
            return;
        }

        // Afloat: the chest at the surface (a drowned body sinks slowly), drag on every motion.
        float target = d.Dead && d.Cause == DivuvoCrewDollCause.Drown ? sea - 2f - 0.2f * d.DeadTime : sea - 0.05f;
        float swim = 0f;
        if (!d.Dead)
        {
            if (WreckageNear(d.Chest, d.Inside, inputs, out float wreckX, out int lane, out float s))
            {
                d.Adrift = MathF.Max(0f, d.Adrift - dt);
                swim = MathF.Sign(wreckX - d.Chest.X) * 0.8f;
                if (MathF.Abs(wreckX - d.Chest.X) < 0.8f && Deck.Evaluate(lane, s, out Vector2 surface, out Vector2 tangent, out _))
                {
                    // Climbs out onto it.
                    d.State = DivuvoCrewDollState.Deck;
                    d.Lane = lane;
                    d.S = s;
                    d.Inside = Deck.LaneAt(lane).Interior;
                    Pose(ref d, surface, tangent, Vector2.Zero, 0f);
                    d.LastFeet = d.Feet;
                    return;
                }
            }
            else
            {
                d.Adrift += dt;
                swim = d.Dir * 0.3f;
                // A passenger out of an aircraft wears the life vest from under the seat: it floats.
                if (d.Adrift > DrownSeconds && d.Cabin < 0 && !d.Vest)
                {
                    Kill(ref d, DivuvoCrewDollCause.Drown);
                }
            }
        }

        // The float rides the swell: its spring and drag act on its motion against the water's own rise and fall
        // under it, so a wave lifts it as it comes rather than closing over it.
        float seaRise = d.SeaSeen && dt > 0f ? Math.Clamp((sea - d.SeaWas) / dt, -MaxSeaRise, MaxSeaRise) : 0f;
        float riseWas = d.SeaSeen ? d.SeaRise : seaRise;
        d.SeaWas = sea;
        d.SeaRise = seaRise;
        d.SeaSeen = true;
        float keep = MathF.Exp(-3f * dt);
        v.X = v.X * keep + swim * (1f - keep);
        v.Y = seaRise + (v.Y - riseWas) * keep + (target - d.Chest.Y) * 4f * dt;
        if (d.Inside && !Deck.Spans(d.Chest.X + v.X * dt))
        {
            // The hull's end walls keep a doll in the hold: it turns back from them.
            v.X = 0f;
            d.Dir = (sbyte)(Deck.Spans(d.Chest.X + 0.5f) ? 1 : -1);
        }

        d.LastChest = d.Chest;
        d.Chest += v * dt;
        d.LastChest = d.Chest - v * (1f / 60f);
        float bob = MathF.Sin(d.WaterTime * 2.1f + d.Stride) * 0.05f;
        float facing = MathF.Abs(swim) > 0.01f ? MathF.Sign(swim) : d.Dir;
        d.LastFeet = d.Feet;
        d.LastHead = d.Head;
        d.Feet = d.Chest + new Vector2(-facing * 0.45f * Height, -0.35f * Height);
        d.Head = d.Chest + new Vector2(facing * 0.2f * Height, 0.3f * Height + bob);
        if (d.Dead)
        {
            d.Head = d.Chest + new Vector2(facing * 0.35f * Height, -0.05f);
        }
    }

    /// <summary>The nearest deck cell standing just above the water within reach: outside the hull wreckage or a low
    /// open deck; inside a flooded hull a dry stretch of an inner floor (the decks over its head are not reached
    /// through the planking, nor the holds from the sea).</summary>
    private bool WreckageNear(Vector2 at, bool inside, DivuvoCrewDollInputs inputs, out float x, out int lane, out float s)
    {
        x = 0f;
        lane = -1;
        s = 0f;
        DivuvoCrewDollDeck deck = Deck;
        float best = WreckageReach;
        for (int l = 0; l < deck.LaneCount; l++)
        {
            DivuvoCrewDollLane record = deck.LaneAt(l);
            if (record.Interior != inside)
            {
                continue;
            }

            for (int k = 0; k < record.Count; k++)
            {
                int c = record.First + k;
                Vector2 p = deck.Surface(c);
                float dx = MathF.Abs(p.X - at.X);
                float above = p.Y - inputs.SurfaceAt(p.X);
                bool dry = !inside || deck.FloorWater(c) <= DryFloor;
                if (dx < best && dry && above > -0.2f && above < 1.3f && (k + 1 >= record.Count || !deck.Broken(c)) && (k == 0 || !deck.Broken(c - 1)))
                {
                    best = dx;
                    x = p.X;
                    lane = l;
                    s = k;
                }
            }
        }

        return lane >= 0;
    }

    /// <summary>Takes away bodies that have lain long enough and dolls that left the world.</summary>
    private void Sweep()
    {
        for (int i = 0; i < _count;)
        {
            ref Doll d = ref _dolls[i];
            bool gone = (d.Dead && d.DeadTime > BodySeconds) || d.Abducted || !float.IsFinite(d.Chest.X) || !float.IsFinite(d.Chest.Y) || d.Chest.Y < -400f;
            if (gone)
            {
                Abducted += d.Abducted ? 1 : 0;
                _dolls[i] = _dolls[--_count];
                _dolls[_count] = default;
                Released++;
                continue;
            }

            i++;
        }
    }

    private void Recount()
    {
        int deck = 0, air = 0, water = 0, dead = 0;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Doll d = ref _dolls[i];
            if (d.Dead)
            {
                dead++;
                continue;
            }

            switch (d.State)
            {
                case DivuvoCrewDollState.Deck: deck++; break;
                case DivuvoCrewDollState.Air: air++; break;
                default: water++; break;
            }
        }

        RecountCabin();
        OnDeck = deck;
        InAir = air;
        InWater = water;
        DeadNow = dead;
    }

    /// <summary>The ship's lights went out: the living dolls on its decks startle and run. Answers how many.</summary>
    public int LightsOut()
    {
        LightsOutCount++;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (!d.Dead && d.State == DivuvoCrewDollState.Deck)
            {
                d.Panic = MathF.Max(d.Panic, 3f);
                d.Pause = 0f;
                n++;
            }
        }

        return n;
    }

    /// <summary>The world moved by <paramref name="offsetX"/>: every doll moves with it.</summary>
    public void Rebase(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            d.Feet += shift;
            d.Chest += shift;
            d.Head += shift;
            d.LastFeet += shift;
            d.LastChest += shift;
            d.LastHead += shift;
        }
    }

    /// <summary>Removes every doll (the counts of the dead stay with the session).</summary>
    public void Clear()
    {
        Array.Clear(_dolls, 0, _count);
        _count = 0;
        BeamedNow = 0;
        Recount();
    }

    /// <summary>A new session: no dolls, no deck, the counts from zero.</summary>
    public void Reset()
    {
        Clear();
        Array.Clear(_deadBy);
        ResetCabin();
        DeadTotal = 0;
        Abducted = 0;
        BeamedNow = 0;
        Jumped = 0;
        Released = 0;
        LightsOutCount = 0;
        Deck = DivuvoCrewDollDeck.Empty;
    }

    private float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }
}
