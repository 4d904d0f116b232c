using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Crew;

// The passengers of an aircraft's cabin: seated by its windows, they brace, duck, cheer, startle and panic as the
// flight gives them cause, are lifted off their seats by jolts and weightlessness, and once the plane lies on the sea
// get up and leave: out of a door at an end of the cabin, out of a tear in its floor, or floating out of a cabin that
// went under.
public sealed partial class DivuvoCrewDollWorld
{
    /// <summary>Seats of a cabin: one passenger every this many floor cells.</summary>
    public const int CabinSeatCells = 2;

    /// <summary>How much later a cheer starts for each metre a passenger sits from where it began (s), at most.</summary>
    public const float CheerDelayPerMetre = 0.04f, CheerDelayMost = 1.2f;

    /// <summary>A passenger lifted more than this off the seat (m) counts as lifted.</summary>
    public const float LiftedAbove = 0.3f;

    /// <summary>How fast a passenger bends over and sits up again, in shares of the full bend a second: ducking
    /// from something going by, and bracing or startled.</summary>
    public const float DuckDownPerSecond = 16f, DuckUpPerSecond = 6f, BraceDownPerSecond = 6f, BraceUpPerSecond = 3f;

    private float _braceLeft;
    private float _joltLeft;
    private float _time;

    /// <summary>Passengers in their seats now, those of them bracing, and passengers out of their seats (alive or not).</summary>
    public int CabinSeated { get; private set; }

    public int CabinBracing { get; private set; }

    public int CabinSpilled { get; private set; }

    /// <summary>Seated passengers cheering now, and seated passengers in a panic.</summary>
    public int CabinCheering { get; private set; }

    public int CabinPanicking { get; private set; }

    /// <summary>Seated passengers lifted more than <see cref="LiftedAbove"/> off their seats.</summary>
    public int CabinLifted { get; private set; }

    /// <summary>Passengers up in the aisle on their way to a door.</summary>
    public int CabinLeaving { get; private set; }

    /// <summary>Passengers that left the cabin by a door, by a tear, and by floating out of it under the sea, since
    /// the counts were last cleared.</summary>
    public int CabinEvacuated { get; private set; }

    public int CabinExitedTear { get; private set; }

    public int CabinExitedUnderSea { get; private set; }

    /// <summary>Passengers that have been in the sea.</summary>
    public int CabinWet { get; private set; }

    /// <summary>The cabin's doors are shut (the plane flies); open, the passengers get up and leave.</summary>
    public bool CabinClosed { get; set; } = true;

    /// <summary>The cabin's smoothed velocity (m/s), the acceleration its passengers feel (m/s²), and how hard the air
    /// shakes it (0..1).</summary>
    public Vector2 CabinVelocity { get; set; }

    public Vector2 CabinFelt { get; set; }

    public float CabinBuffet { get; set; }

    /// <summary>Seats the passengers of a cabin deck, one every <see cref="CabinSeatCells"/> floor cells from the
    /// first (each seat by its window: seat and window are numbered alike). Answers how many were seated.</summary>
    public int SeatCabin(Func<int, Color32> tintOf)
    {
        ArgumentNullException.ThrowIfNull(tintOf);
        DivuvoCrewDollDeck deck = Deck;
        int seat = 0;
        for (int l = 0; deck.IsCabin && l < deck.LaneCount; l++)
        {
            for (int k = 1; k < deck.LaneAt(l).Count - 1; k += CabinSeatCells)
            {
                if (!SpawnOnDeck(l, k, tintOf(seat)))
                {
                    break;
                }

                ref Doll d = ref _dolls[_count - 1];
                d.Cabin = seat;
                d.Window = seat;
                d.Dir = 1;
                seat++;
            }
        }

        Recount();
        return seat;
    }

    /// <summary>The passengers brace for at least this long from now (a dive, a warning).</summary>
    public void CabinBraceFor(float seconds)
    {
        if (float.IsFinite(seconds))
        {
            _braceLeft = MathF.Max(_braceLeft, seconds);
        }
    }

    /// <summary>The passengers are jolted about in their seats for at least this long from now.</summary>
    public void CabinJoltFor(float seconds)
    {
        if (float.IsFinite(seconds))
        {
            _joltLeft = MathF.Max(_joltLeft, seconds);
        }
    }

    /// <summary>The doll seated by a window, or -1.</summary>
    public int CabinWindowDoll(int window)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_dolls[i].Window == window && InSeat(_dolls[i]) && !_dolls[i].Dead)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The passenger is in a seat of the cabin (not up in the aisle, not gone).</summary>
    private bool InSeat(in Doll d) =>
        d.Cabin >= 0 && d.State == DivuvoCrewDollState.Deck && Deck.IsCabin && !d.Leaving && d.Exit == DivuvoCrewDollCabinExit.None;

    /// <summary>Every seated passenger who is not busy cheers, one sitting farther from <paramref name="fromX"/>
    /// starting later, for about <paramref name="hold"/> seconds. Answers how many cheer.</summary>
    public int CabinCheer(float fromX, float hold)
    {
        if (!float.IsFinite(fromX) || !(hold > 0f) || !float.IsFinite(hold))
        {
            return 0;
        }

        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (!InSeat(d) || d.Dead || d.Startle > 0f || d.Panic > 0f || d.Braced)
            {
                continue;
            }

            d.CheerWait = MathF.Min(MathF.Abs(d.Feet.X - fromX) * CheerDelayPerMetre, CheerDelayMost);
            d.CheerLeft = hold * (0.85f + 0.3f * NextRandom());
            n++;
        }

        return n;
    }

    /// <summary>Startles the seated passengers between two x positions, read at their own points, for some seconds.
    /// Answers how many.</summary>
    public int CabinStartle(float fromX, float toX, float seconds) => CabinStartle(ReadOnlySpan<Vector2>.Empty, fromX, toX, seconds);

    /// <summary>Startles the seated passengers whose seats lie between two x positions on the body as it is this
    /// frame: <paramref name="body"/> holds this frame's point positions by point index. The passengers' own points
    /// are where the crowd's last step left them, which after the world is recentred or at speed is far from the
    /// body; a seat off the body's points falls back to its passenger's point. Answers how many.</summary>
    public int CabinStartle(ReadOnlySpan<Vector2> body, float fromX, float toX, float seconds)
    {
        if (!float.IsFinite(fromX) || !float.IsFinite(toX) || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return 0;
        }

        float lo = MathF.Min(fromX, toX), hi = MathF.Max(fromX, toX);
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (!InSeat(d) || d.Dead)
            {
                continue;
            }

            float x = SeatPoints(d, out int a, out int b, out float f) && (uint)a < (uint)body.Length && (uint)b < (uint)body.Length
                ? body[a].X + ((body[b].X - body[a].X) * f)
                : d.Feet.X;
            if (float.IsFinite(x) && x >= lo && x <= hi)
            {
                Startle(ref d, seconds);
                n++;
            }
        }

        return n;
    }

    /// <summary>The two body points a seated passenger's seat lies between, and how far along from the first.</summary>
    private bool SeatPoints(in Doll d, out int a, out int b, out float f)
    {
        a = b = -1;
        f = 0f;
        if (!Deck.IsCabin || (uint)d.Lane >= (uint)Deck.LaneCount || !float.IsFinite(d.S))
        {
            return false;
        }

        DivuvoCrewDollLane lane = Deck.LaneAt(d.Lane);
        if (lane.Count <= 0)
        {
            return false;
        }

        float s = Math.Clamp(d.S, 0f, lane.Count - 1);
        int k = Math.Min((int)s, lane.Count - 1), next = Math.Min(k + 1, lane.Count - 1);
        f = s - k;
        a = Deck.PointOf(lane.First + k);
        b = Deck.PointOf(lane.First + next);
        return true;
    }

    /// <summary>Startles that share (0..1) of all the seated passengers, spread evenly along the cabin, for some
    /// seconds. Answers how many.</summary>
    public int CabinStartle(float share, float seconds)
    {
        if (!(share > 0f) || !(seconds > 0f) || !float.IsFinite(seconds))
        {
            return 0;
        }

        share = MathF.Min(share, 1f);
        float owed = 0.5f;
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (!InSeat(d) || d.Dead)
            {
                continue;
            }

            owed += share;
            if (owed >= 1f)
            {
                owed -= 1f;
                Startle(ref d, seconds);
                n++;
            }
        }

        return n;
    }

    private static void Startle(ref Doll d, float seconds)
    {
        d.Startle = MathF.Max(d.Startle, seconds);
        d.StartleAge = 0f;
        d.CheerLeft = 0f;
        d.CheerWait = 0f;
    }

    /// <summary>Calms the startled and panicking passengers. Answers how many were calmed.</summary>
    public int CabinRelief()
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (d.Cabin >= 0 && !d.Dead && (d.Startle > 0f || (InSeat(d) && d.Panic > 0f)))
            {
                d.Startle = 0f;
                d.Panic = InSeat(d) ? 0f : d.Panic;
                n++;
            }
        }

        return n;
    }

    /// <summary>No passenger ducks (the ducking is asked anew each frame).</summary>
    public void CabinDuckNone()
    {
        for (int i = 0; i < _count; i++)
        {
            _dolls[i].Ducked = false;
        }
    }

    /// <summary>The passenger at this doll index ducks in the seat.</summary>
    public void CabinDuck(int index)
    {
        if ((uint)index < (uint)_count && InSeat(_dolls[index]))
        {
            _dolls[index].Ducked = true;
        }
    }

    /// <summary>How far the passenger at this doll index is bent over (0 upright, 1 braced); 0 for no passenger.</summary>
    public float CabinBraceOf(int index) => (uint)index < (uint)_count && _dolls[index].Cabin >= 0 ? _dolls[index].Brace : 0f;

    /// <summary>The lights went out over the seated passengers of a lane between two in-lane cells (taken within the
    /// lane): they startle and panic. Answers how many reacted.</summary>
    public int CabinLightsOut(int lane, int from, int to)
    {
        DivuvoCrewDollDeck deck = Deck;
        if (!deck.IsCabin || (uint)lane >= (uint)deck.LaneCount)
        {
            return 0;
        }

        // A window at either end of a lane still has a neighbour on one side: the span keeps to the lane.
        int last = deck.LaneAt(lane).Count - 1;
        from = Math.Max(from, 0);
        to = Math.Min(to, last);
        if (from > to)
        {
            return 0;
        }

        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            int cell = (int)MathF.Round(d.S);
            if (d.Lane == lane && InSeat(d) && !d.Dead && cell >= from && cell <= to)
            {
                Startle(ref d, 0.8f);
                d.Panic = MathF.Max(d.Panic, 3f);
                n++;
            }
        }

        return n;
    }

    /// <summary>The highest a passenger out of the cabin flies over the sea (m); 0 when none is in the air.</summary>
    public float CabinAirHighest(DivuvoCrewDollInputs inputs)
    {
        ArgumentNullException.ThrowIfNull(inputs);
        float best = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref readonly Doll d = ref _dolls[i];
            if (d.Cabin >= 0 && d.State == DivuvoCrewDollState.Air)
            {
                float over = d.Chest.Y - inputs.SurfaceAt(d.Chest.X);
                best = float.IsFinite(over) ? MathF.Max(best, over) : best;
            }
        }

        return best;
    }

    /// <summary>Where the passengers are, in one line.</summary>
    public string CabinOutReport => string.Create(CultureInfo.InvariantCulture,
        $"seated={CabinSeated} leaving={CabinLeaving} door={CabinEvacuated} tear={CabinExitedTear} under_sea={CabinExitedUnderSea} spilled={CabinSpilled} wet={CabinWet} dead={DeadNow} closed={(CabinClosed ? 1 : 0)}");

    private void LeaveCabin(ref Doll d, DivuvoCrewDollCabinExit exit)
    {
        if (d.Exit != DivuvoCrewDollCabinExit.None || d.Cabin < 0)
        {
            return;
        }

        d.Exit = exit;
        // Out of the fuselage the water round it is the open sea.
        d.Inside = false;
        d.Leaving = false;
        d.Lift = 0f;
        switch (exit)
        {
            case DivuvoCrewDollCabinExit.Door: CabinEvacuated++; break;
            case DivuvoCrewDollCabinExit.Tear: CabinExitedTear++; break;
            default: CabinExitedUnderSea++; break;
        }
    }

    /// <summary>A passenger on the cabin's floor: seated, or up in the aisle once the doors open.</summary>
    private void StepCabinDoll(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        if (!CabinClosed && !d.Dead)
        {
            StepAisle(ref d, dt, inputs);
        }
        else
        {
            StepSeat(ref d, dt, inputs);
        }
    }

    /// <summary>A seated passenger: it stays in its seat, bracing, ducking, cheering or startled as told, lifted by
    /// jolts and weightlessness, until the floor under it tears or floods, when it spills out of the cabin.</summary>
    private void StepSeat(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        DivuvoCrewDollDeck deck = Deck;
        if (!deck.Evaluate(d.Lane, d.S, out Vector2 surface, out Vector2 tangent, out _))
        {
            LeaveCabin(ref d, DivuvoCrewDollCabinExit.Tear);
            ToAir(ref d, VelocityOf(d, dt));
            return;
        }

        if (UnderTheSea(ref d, surface, inputs))
        {
            return;
        }

        // Up in the aisle while the doors are shut (thrown there): back to a seat where it stands.
        d.Leaving = false;
        var up = new Vector2(-tangent.Y, tangent.X);
        d.LastFeet = d.Feet;
        d.LastChest = d.Chest;
        d.LastHead = d.Head;

        bool bent = !d.Dead && (_braceLeft > 0f || d.Ducked || d.Startle > 0f);
        // A duck is a flinch from something passing by: quickly down and quickly up again once it has gone. A brace
        // or a startle comes on more slowly and lets go more slowly still.
        if (bent)
        {
            d.DuckBend = d.Ducked && _braceLeft <= 0f && d.Startle <= 0f;
        }

        d.Brace = bent
            ? MathF.Min(1f, d.Brace + (d.DuckBend ? DuckDownPerSecond : BraceDownPerSecond) * dt)
            : MathF.Max(0f, d.Brace - (d.DuckBend ? DuckUpPerSecond : BraceUpPerSecond) * dt);
        d.Braced = d.Brace > 0.5f;
        d.Startle = MathF.Max(0f, d.Startle - dt);
        d.StartleAge += dt;
        if (d.CheerWait > 0f)
        {
            d.CheerWait = MathF.Max(0f, d.CheerWait - dt);
        }
        else
        {
            d.CheerLeft = MathF.Max(0f, d.CheerLeft - dt);
        }

        d.Lift = d.Dead ? 0f : SeatLift(d);
        Vector2 seat = surface + up * d.Lift;
        d.Feet = seat;
        if (d.Braced)
        {
            // Bent forward over the knees, head down toward the seat ahead.
            float k = d.Brace;
            d.Chest = seat + up * ((0.45f - 0.05f * k) * Height) + tangent * (0.12f * k * Height);
            d.Head = seat + up * ((0.75f - 0.23f * k) * Height) + tangent * (0.32f * k * Height);
        }
        else
        {
            d.Chest = seat + up * (0.45f * Height);
            // A panicking passenger's head turns this way and that; a cheering one's bobs.
            float sway = d.Panic > 0f ? 0.08f * MathF.Sin(_time * 13f + d.Stride) : 0f;
            float bob = Cheering(d) ? 0.04f * MathF.Sin(_time * 11f + d.Stride) : 0f;
            d.Head = seat + up * ((0.75f + bob) * Height) + tangent * (sway * Height);
        }
    }

    /// <summary>How high off the seat a passenger rides now (m): a startle's hop, a cheer's bounce, a jolt, the
    /// buffet, and the float of a cabin falling faster than gravity would pull it.</summary>
    private float SeatLift(in Doll d)
    {
        float phase = _time * 17f + d.Stride * 3f;
        float lift = 0f;
        if (d.Startle > 0f && d.StartleAge < 0.35f)
        {
            lift = MathF.Max(lift, 0.18f * MathF.Sin(MathF.PI * d.StartleAge / 0.35f));
        }

        if (Cheering(d))
        {
            lift = MathF.Max(lift, 0.12f * MathF.Abs(MathF.Sin(_time * 7f + d.Stride)));
        }

        if (_joltLeft > 0f)
        {
            lift = MathF.Max(lift, 0.45f * MathF.Abs(MathF.Sin(phase)) * MathF.Min(1f, _joltLeft * 2f));
        }

        float buffet = Math.Clamp(CabinBuffet, 0f, 1f);
        lift += 0.06f * buffet * MathF.Abs(MathF.Sin(phase * 1.3f));
        // Felt acceleration below gravity pulls the cabin out from under its passengers.
        float floating = Math.Clamp((-CabinFelt.Y - 0.5f * Gravity) / (0.5f * Gravity), 0f, 1f);
        return lift + 0.5f * floating;
    }

    private static bool Cheering(in Doll d) => d.CheerWait <= 0f && d.CheerLeft > 0f;

    /// <summary>A cabin gone under the sea floats its passengers out. Answers whether it did.</summary>
    private bool UnderTheSea(ref Doll d, Vector2 surface, DivuvoCrewDollInputs inputs)
    {
        int cell = Deck.LaneAt(d.Lane).First + Math.Min((int)d.S, Deck.LaneAt(d.Lane).Count - 1);
        float sea = inputs.SurfaceAt(surface.X);
        // Water a point of the floor holds in the air is no flood; down on the sea it is.
        bool flooded = Deck.FloorWater(cell) > 0.75f && surface.Y < sea + Height;
        // A golden plane sinks faster than it floods: its passengers are out as soon as their seats go under.
        bool scatter = UnderSeaScatter && surface.Y < sea;
        if (!flooded && !scatter && !(surface.Y < sea - Height))
        {
            return false;
        }

        LeaveCabin(ref d, DivuvoCrewDollCabinExit.UnderSea);
        d.Lane = -1;
        d.Inside = false;
        d.State = DivuvoCrewDollState.Water;
        if (UnderSeaScatter)
        {
            // They scatter from the sinking cabin, each its own way and up.
            const float frame = 1f / 60f;
            var away = new Vector2((2f * NextRandom() - 1f) * 2.5f, 1f + 2f * NextRandom());
            d.LastFeet = d.Feet - away * frame;
            d.LastChest = d.Chest - away * frame;
            d.LastHead = d.Head - away * frame;
        }

        return true;
    }

    /// <summary>A passenger up in the aisle, the doors open: it walks to the door at the nearer end of its lane and
    /// steps out of it, or out of a tear it reaches first.</summary>
    private void StepAisle(ref Doll d, float dt, DivuvoCrewDollInputs inputs)
    {
        DivuvoCrewDollDeck deck = Deck;
        if (!deck.Evaluate(d.Lane, d.S, out Vector2 surface, out Vector2 tangent, out float segment))
        {
            LeaveCabin(ref d, DivuvoCrewDollCabinExit.Tear);
            ToAir(ref d, VelocityOf(d, dt));
            return;
        }

        if (UnderTheSea(ref d, surface, inputs))
        {
            return;
        }

        int last = deck.LaneAt(d.Lane).Count - 1;
        if (!d.Leaving)
        {
            // Up out of the seat, toward the nearer way out: a door at a lane's end, or a tear in its floor.
            d.Leaving = true;
            d.Dir = NearerWayOut(deck, d.Lane, d.S);
            d.Pause = 0.3f + 1.2f * NextRandom();
            d.CheerLeft = 0f;
            d.Ducked = false;
            d.Brace = 0f;
            d.Braced = false;
            d.Lift = 0f;
        }

        d.Pause -= dt;
        float speed = d.Pause > 0f ? 0f : (d.Panic > 0f ? RunSpeed : WalkSpeed * 1.3f);
        float s = d.S + speed * dt / MathF.Max(segment, 0.05f) * d.Dir;
        var up = new Vector2(-tangent.Y, tangent.X);
        if (s < 0f || s > last)
        {
            // Out of the door, a step down onto the sea beside the hull.
            LeaveCabin(ref d, DivuvoCrewDollCabinExit.Door);
            d.Inside = false;
            ToAir(ref d, CabinVelocity + tangent * (d.Dir * 1.6f) + up * 1.2f);
            return;
        }

        if (!deck.Evaluate(d.Lane, s, out Vector2 moved, out Vector2 movedTangent, out _))
        {
            // The cabin is torn open just ahead: out through the gap.
            LeaveCabin(ref d, DivuvoCrewDollCabinExit.Tear);
            d.Inside = false;
            ToAir(ref d, CabinVelocity + tangent * (d.Dir * 1.2f) + up * 0.8f);
            return;
        }

        d.S = s;
        d.Stride += speed * dt * 3f;
        Pose(ref d, moved, movedTangent, Vector2.Zero, speed);
    }

    /// <summary>How far from a blow on the skin the passengers inside start (m).</summary>
    public const float StrikeStartleReach = 4f;

    /// <summary>A seated passenger behind the cabin's skin: a bolt runs round it, a hammer dents the skin, a blast
    /// not close enough to break in shakes the cabin; each startles it instead. Answers whether the skin took the
    /// event.</summary>
    private static bool Shielded(ref Doll d, in DivuvoCrewDollEvent e, float distance, float radius)
    {
        if (d.Dead)
        {
            return false;
        }

        switch (e.Kind)
        {
            case DivuvoCrewDollEventKind.Bolt when distance < radius:
                Startle(ref d, 1.5f);
                d.Panic = MathF.Max(d.Panic, 2f);
                return true;
            case DivuvoCrewDollEventKind.Strike:
                if (distance < MathF.Max(radius, StrikeStartleReach))
                {
                    Startle(ref d, 1.2f);
                }

                return true;
            case DivuvoCrewDollEventKind.Blast when distance < radius && 1f - distance / radius <= 0.7f:
                Startle(ref d, 2f);
                d.Panic = MathF.Max(d.Panic, 2f);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Which way along a lane the nearer way out lies from a place on it: a door at either end, or the gap
    /// of a torn segment.</summary>
    private static sbyte NearerWayOut(DivuvoCrewDollDeck deck, int lane, float s)
    {
        DivuvoCrewDollLane l = deck.LaneAt(lane);
        float aft = s, fore = l.Count - 1 - s;
        for (int k = 0; k + 1 < l.Count; k++)
        {
            if (deck.Broken(l.First + k))
            {
                float gap = k + 0.5f;
                aft = gap <= s ? MathF.Min(aft, s - gap) : aft;
                fore = gap > s ? MathF.Min(fore, gap - s) : fore;
            }
        }

        return (sbyte)(aft <= fore ? -1 : 1);
    }

    /// <summary>The cabin's clocks after every doll stepped.</summary>
    private void EndCabinStep(float dt)
    {
        _time += dt;
        _braceLeft = MathF.Max(0f, _braceLeft - dt);
        _joltLeft = MathF.Max(0f, _joltLeft - dt);
    }

    private void RecountCabin()
    {
        int seated = 0, spilled = 0, bracing = 0, cheering = 0, panicking = 0, lifted = 0, leaving = 0, wet = 0;
        for (int i = 0; i < _count; i++)
        {
            ref Doll d = ref _dolls[i];
            if (d.Cabin < 0)
            {
                continue;
            }

            if (d.State == DivuvoCrewDollState.Water)
            {
                d.Wet = true;
            }

            wet += d.Wet ? 1 : 0;
            bool inSeat = InSeat(d);
            spilled += inSeat ? 0 : 1;
            leaving += d.Leaving && d.State == DivuvoCrewDollState.Deck && !d.Dead ? 1 : 0;
            if (!inSeat || d.Dead)
            {
                continue;
            }

            seated++;
            bracing += d.Braced ? 1 : 0;
            cheering += Cheering(d) ? 1 : 0;
            panicking += d.Panic > 0f ? 1 : 0;
            lifted += d.Lift > LiftedAbove ? 1 : 0;
        }

        CabinSeated = seated;
        CabinBracing = bracing;
        CabinSpilled = spilled;
        CabinCheering = cheering;
        CabinPanicking = panicking;
        CabinLifted = lifted;
        CabinLeaving = leaving;
        CabinWet = wet;
    }

    private void ResetCabin()
    {
        _braceLeft = 0f;
        _joltLeft = 0f;
        CabinEvacuated = 0;
        CabinExitedTear = 0;
        CabinExitedUnderSea = 0;
        CabinClosed = true;
        CabinVelocity = Vector2.Zero;
        CabinFelt = Vector2.Zero;
        CabinBuffet = 0f;
    }
}
