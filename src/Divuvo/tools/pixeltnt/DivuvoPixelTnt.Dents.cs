/*
 * Runs a hole from blast to burnt edge. CutTntSquare books a hole slot, ties it to hull points and
 * queues its discs in two ring buffers, which SendTntDents empties over later calls, working out
 * each disc's place only as it is sent. A disc that is sent, dropped or stale reports to
 * TntDentDone, and a hole's last report frees its slot and may call RimTntHole. The rims then live
 * in their own ring until StepTntRims or the drawing retires them, while StepTntRimSmoke lets them
 * smoke. Ages are measured on the shared _tntClock, and each ring's head and count must change
 * together.
 */
using System.Numerics;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;

namespace Divuvo.Tools.PixelTnt;

// A pixel TNT explosion near a hull cuts a square hole: a grid of destroy discs sent to the simulation one per
// completed tick, big (centre) dent first. While its dents are in flight the hole keeps its place by two hull points,
// so the discs land where the hole is on a ship that moves; a hole that was mostly cut gets burning rims.
internal sealed partial class DivuvoPixelTnt
{
    /// <summary>
    /// One queued disc. Hole is an index into _tntHoles, or negative when no slot was free, and
    /// that sign decides how At is read.
    /// </summary>
    internal struct TntDent
    {
        /// <summary>Offset from its hole's centre, or the world point without a hole.</summary>
        public Vector2 At;
        /// <summary>
        /// Born is the clock at queueing, not at sending, so time spent waiting counts towards
        /// TntDentStale.
        /// </summary>
        public float Radius, Born;
        public int Hole;
    }

    /// <summary>
    /// A hole while its discs are under way. Ship and vertex are -1 for an anchor that was not
    /// found; OffA and OffB lead from the hull point to the centre. Left counts discs not yet
    /// reported, Cut those the world took, and Seen is the last time an anchor was alive.
    /// </summary>
    internal struct TntHole
    {
        public bool Live;
        public int ShipA, VertexA, ShipB, VertexB;
        public Vector2 OffA, OffB, Centre;
        public float Side, Unit, Born, Seen, Seed;
        public byte Gen;
        public int Left, Total, Cut;
    }

    /// <summary>
    /// One piece of a hole's edge, held to a hull vertex by Offset. Out points from the hole into
    /// the hull. Flags: 1 gives a larger scorch, 2 a flame and smoke, 4 an ember. Burns is the age
    /// in seconds at which the fire stops, while the scorch stays until TntRimLife.
    /// </summary>
    internal struct TntRim
    {
        public bool Live;
        public byte Ship, Flags;
        public int Vertex;
        public Vector2 Offset, Out;
        public float Born, Size, Seed, Burns;
    }

    internal const int MaxTntDents = 768, MaxTntBigDents = 128, MaxTntHoles = 128, MaxTntRims = 768;
    /// <summary>
    /// Seconds: the longest a disc may wait in its queue, how long a hole without a living anchor
    /// still receives discs, and the life of a rim.
    /// </summary>
    internal const float TntDentStale = 2.5f, TntDentAdrift = 0.5f, TntRimLife = 14f;

    private readonly TntDent[] _tntDents = new TntDent[MaxTntDents];
    private readonly TntDent[] _tntBigDents = new TntDent[MaxTntBigDents];
    private readonly TntHole[] _tntHoles = new TntHole[MaxTntHoles];
    private readonly TntRim[] _tntRims = new TntRim[MaxTntRims];
    /// <summary>Rim places one blast weighs before it keeps the best.</summary>
    internal const int MaxTntRimCandidates = 64;

    /// <summary>
    /// Scratch columns for RimTntHole, parallel by candidate index and overwritten by its next
    /// call, so nothing may keep them. Ship is only meaningful where vertex is not negative.
    /// </summary>
    private readonly Vector2[] _tntRimAt = new Vector2[MaxTntRimCandidates];
    private readonly Vector2[] _tntRimOut = new Vector2[MaxTntRimCandidates];
    private readonly int[] _tntRimVertex = new int[MaxTntRimCandidates];
    private readonly int[] _tntRimShip = new int[MaxTntRimCandidates];
    private readonly float[] _tntRimBest = new float[MaxTntRimCandidates];
    private int _tntDentHead, _tntDentCount, _tntBigDentHead, _tntBigDentCount, _tntHoleNext, _tntRimNext, _tntRimLive;
    private ulong _tntDentTick;
    /// <summary>
    /// Tells "nothing sent yet" from "sent in tick 0", which the tick number alone cannot.
    /// </summary>
    private bool _tntDentSent;
    private int _tntDentsAsked, _tntDentsSent, _tntDentsDropped, _tntDentsStale, _tntHolesMade;

    /// <summary>The dent counters, for a test's or a QA read-out's message.</summary>
    internal string DescribeDents() => $"dents asked:{_tntDentsAsked} sent:{_tntDentsSent} dropped:{_tntDentsDropped} stale:{_tntDentsStale} "
        + $"queued:{_tntBigDentCount}+{_tntDentCount} holes:{_tntHolesMade}";

    internal int DentsQueued => _tntDentCount + _tntBigDentCount;

    /// <summary>
    /// Books the hole, finds its anchors, then queues n by n discs and tries to send the first at
    /// once. The hole must be in the table before the first AskTntDent, because a full queue
    /// reports the disc as done straight away and lowers Left.
    /// </summary>
    internal void CutTntSquare(Vector2 centre, float side, float unit, int gen, float seed, int nearShip, int nearVertex, Vector2 nearPoint)
    {
        // The grid size also depends on how many discs already wait, counted before this blast
        // adds its own.
        int n = DivuvoExplosiveRules.TntGridSize(gen, _tntDentCount + _tntBigDentCount);
        int hole = -1;
        for (int probe = 0; probe < MaxTntHoles; probe++)
        {
            // The search starts after the slot used last and wraps round. If all 128 are live,
            // hole stays -1 and the discs go to fixed world points, without anchors or rims.
            int s = (_tntHoleNext + probe) % MaxTntHoles;
            if (!_tntHoles[s].Live)
            {
                hole = s;
                break;
            }
        }

        if (hole >= 0)
        {
            _tntHoleNext = (hole + 1) % MaxTntHoles;
            // Anchors are looked for outside the square, since points inside it are about to be
            // cut away. With side 5 the first probe lies 4.5 left and 0.5 below the centre, and
            // accepts a hull point within 3.
            float reach = 0.4f * side + 1f;
            var h = new TntHole
            {
                Live = true, ShipA = -1, VertexA = -1, ShipB = -1, VertexB = -1, Centre = centre, Side = side, Unit = unit, Born = _tntClock,
                Seen = _tntClock, Seed = seed, Gen = (byte)gen, Left = n * n, Total = n * n,
            };
            if (_world.HullPointNear(new Vector2(centre.X - 0.9f * side, centre.Y - 0.1f * side), reach, out int sa, out int va, out Vector2 pa))
            {
                (h.ShipA, h.VertexA, h.OffA) = (sa, va, centre - pa);
            }

            // The second anchor is sought to the right, and failing that below the hole, so that
            // the loss of one side does not set the hole adrift.
            if (_world.HullPointNear(new Vector2(centre.X + 0.9f * side, centre.Y - 0.1f * side), reach, out int sb, out int vb, out Vector2 pb)
                || _world.HullPointNear(new Vector2(centre.X, centre.Y - 0.95f * side), reach, out sb, out vb, out pb))
            {
                (h.ShipB, h.VertexB, h.OffB) = (sb, vb, centre - pb);
            }

            // With neither probe successful, the hull point the caller found near the blast serves
            // as the only anchor.
            if (h.ShipA < 0 && h.ShipB < 0)
            {
                (h.ShipA, h.VertexA, h.OffA) = (nearShip, nearVertex, centre - nearPoint);
            }

            _tntHoles[hole] = h;
            _tntHolesMade++;
        }

        float radius = DivuvoExplosiveRules.TntDentRadius(gen, n, side);
        // Integer division: 3 gives cell 1, the true centre, and 1 gives cell 0, so a one-disc
        // hole uses only the big queue.
        int middle = n / 2;
        AskTntDent(DivuvoExplosiveRules.TntDentCell(n, side, middle, middle), radius, true, hole, centre);
        for (int row = 0; row < n; row++)
        {
            for (int column = 0; column < n; column++)
            {
                if (row != middle || column != middle)
                {
                    AskTntDent(DivuvoExplosiveRules.TntDentCell(n, side, row, column), radius, false, hole, centre);
                }
            }
        }

        SendTntDents();
    }

    /// <summary>
    /// Appends to the chosen ring at head plus count, wrapped: with head 766 and 3 waiting, the
    /// small ring writes slot 769 % 768 = 1. A full ring drops the new disc rather than an older
    /// one, and still reports it so that the hole can finish.
    /// </summary>
    internal void AskTntDent(Vector2 local, float radius, bool big, int hole, Vector2 centre)
    {
        _tntDentsAsked++;
        int capacity = big ? MaxTntBigDents : MaxTntDents;
        ref int count = ref big ? ref _tntBigDentCount : ref _tntDentCount;
        if (count >= capacity)
        {
            _tntDentsDropped++;
            TntDentDone(hole, false);
            return;
        }

        int head = big ? _tntBigDentHead : _tntDentHead;
        TntDent[] ring = big ? _tntBigDents : _tntDents;
        ring[(head + count) % capacity] = new TntDent { At = hole < 0 ? local + centre : local, Radius = radius, Born = _tntClock, Hole = hole };
        count++;
    }

    /// <summary>Sends at most one dent per completed native tick (big dents first); a refused dent waits at the head.</summary>
    internal void SendTntDents()
    {
        if (_tntDentCount == 0 && _tntBigDentCount == 0)
        {
            return;
        }

        // One dent per completed tick when the host steps the session; the owned runtime's world queue paces its own.
        ulong tick = _world.CompletedTick;
        // The tick is only remembered after a disc was accepted, so a refused one may be tried
        // again within the same tick.
        if (!_world.RuntimeRoad && _tntDentSent && _tntDentTick == tick)
        {
            return;
        }

        // Stale discs are thrown away in passing until one is sent or refused; the bound limits
        // that work to 96 per call. The ring is chosen anew each round, because a discard may have
        // emptied the big one.
        for (int attempt = 0; attempt < 96; attempt++)
        {
            bool big = _tntBigDentCount > 0;
            if (!big && _tntDentCount == 0)
            {
                return;
            }

            TntDent[] ring = big ? _tntBigDents : _tntDents;
            int capacity = big ? MaxTntBigDents : MaxTntDents;
            ref int head = ref big ? ref _tntBigDentHead : ref _tntDentHead;
            ref int count = ref big ? ref _tntBigDentCount : ref _tntDentCount;
            TntDent dent = ring[head];
            float age = _tntClock - dent.Born;
            bool send = false;
            Vector2 point = dent.At;
            if (age <= TntDentStale)
            {
                if (dent.Hole < 0)
                {
                    send = true;
                }
                else
                {
                    ref TntHole hole = ref _tntHoles[dent.Hole];
                    bool anchored = TntHoleCentre(ref hole, out Vector2 centre);
                    // A hole whose anchors are both gone still gets discs at its last known centre
                    // for half a second after Seen; after that they would land where the ship no
                    // longer is.
                    send = hole.Live && (anchored || _tntClock - hole.Seen <= TntDentAdrift);
                    point = dent.At + centre;
                }
            }

            if (!send)
            {
                head = (head + 1) % capacity;
                count--;
                TntDentDone(dent.Hole, false);
                _tntDentsStale++;
                continue;
            }

            // On refusal head and count stay as they are, so this disc blocks those behind it
            // until it is accepted or grows stale.
            if (!_world.Dent(point, dent.Radius))
            {
                return;
            }

            head = (head + 1) % capacity;
            count--;
            TntDentDone(dent.Hole, true);
            _tntDentTick = tick;
            _tntDentSent = true;
            _tntDentsSent++;
            return;
        }
    }

    /// <summary>
    /// Finds the centre from anchor A, or from B when A is dead, and stores it with the time. Only
    /// the point's movement is followed; the offset is not turned with the ship. With both dead it
    /// returns false and the last stored centre.
    /// </summary>
    internal bool TntHoleCentre(ref TntHole hole, out Vector2 centre)
    {
        if (_world.HullPointAlive(hole.ShipA, hole.VertexA, out Vector2 a))
        {
            centre = hole.Centre = a + hole.OffA;
            hole.Seen = _tntClock;
            return true;
        }

        if (_world.HullPointAlive(hole.ShipB, hole.VertexB, out Vector2 b))
        {
            centre = hole.Centre = b + hole.OffB;
            hole.Seen = _tntClock;
            return true;
        }

        centre = hole.Centre;
        return false;
    }

    /// <summary>
    /// Books the end of one disc. The slot is freed only when Left reaches zero, so no other hole
    /// can take it while its own discs still wait.
    /// </summary>
    internal void TntDentDone(int index, bool cut)
    {
        if (index < 0 || !_tntHoles[index].Live)
        {
            return;
        }

        ref TntHole hole = ref _tntHoles[index];
        if (cut)
        {
            hole.Cut++;
        }

        if (--hole.Left > 0)
        {
            return;
        }

        hole.Live = false;
        // At least half the discs must have been accepted: of 9, 5 are enough (10 >= 9) and 4 are
        // not (8 < 9).
        if (2 * hole.Cut >= hole.Total)
        {
            RimTntHole(ref hole);
        }
    }

    /// <summary>The edge of a finished hole gets rim records that ride on hull points: scorch, burning strips, embers.</summary>
    internal void RimTntHole(ref TntHole hole)
    {
        if (hole.Gen >= 2)
        {
            return;
        }

        TntHoleCentre(ref hole, out Vector2 c);
        // Pieces per edge: 12 for generation 0 and 6 for the next. Piece centres lie half a piece
        // outside the square, at e.
        int k = hole.Gen == 0 ? 12 : 6;
        float p = hole.Side / k, half = hole.Side / 2f, e = half + p / 2f;
        int candidates = 0;
        for (int edge = 0; edge < 4; edge++)
        {
            // Starting at -1 adds one corner per edge, where a equals -e. The four edges run round
            // the square, so each corner comes up once; 12 pieces give at most 4 * 13 = 52
            // candidates, within the 64 the scratch arrays hold.
            for (int i = -1; i < k && candidates < 64; i++)
            {
                // About one piece in twelve is left out to break up the line; corners are exempt.
                if (i >= 0 && TntHash(hole.Seed, i + 16 * edge, 101) < 0.08f)
                {
                    continue;
                }

                float a = p * (i + 0.5f) - half;
                (Vector2 at, Vector2 normal) = edge switch
                {
                    0 => (c + new Vector2(a, -e), new Vector2(0f, -1f)),
                    1 => (c + new Vector2(e, a), new Vector2(1f, 0f)),
                    2 => (c + new Vector2(-a, e), new Vector2(0f, 1f)),
                    _ => (c + new Vector2(-e, -a), new Vector2(-1f, 0f)),
                };
                _tntRimAt[candidates] = at;
                _tntRimOut[candidates] = normal;
                // The starting distance is the limit itself, squared: a hull point must be closer
                // than 1.9 pieces to win the candidate.
                _tntRimBest[candidates] = 1.9f * p * 1.9f * p;
                _tntRimVertex[candidates] = -1;
                candidates++;
            }
        }

        // Candidates reach half + 0.5p and look 1.9p further, so a box of half + 3.4p loses no
        // possible match and spares most hull points the inner loop.
        float box = half + 3.4f * p;
        for (int ship = 0; ship < TntShips; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int v = 0; v < count; v++)
            {
                if (!member[v] || MathF.Abs(points[v].X - c.X) > box || MathF.Abs(points[v].Y - c.Y) > box)
                {
                    continue;
                }

                for (int j = 0; j < candidates; j++)
                {
                    float d2 = Vector2.DistanceSquared(points[v], _tntRimAt[j]);
                    if (d2 < _tntRimBest[j])
                    {
                        _tntRimBest[j] = d2;
                        _tntRimVertex[j] = v;
                        _tntRimShip[j] = ship;
                    }
                }
            }
        }

        for (int j = 0; j < candidates; j++)
        {
            if (_tntRimVertex[j] < 0)
            {
                continue;
            }

            int ship = _tntRimShip[j];
            Vector2 hull = _world.HullPoint(ship, _tntRimVertex[j]);
            byte flags = 0;
            if (TntHash(hole.Seed, j, 103) > 0.8f)
            {
                flags |= 1;
            }

            // On horizontal edges the hash takes j / 3, so candidates 3, 4 and 5 burn or stay dark
            // together and form strips; upright edges decide piece by piece. The low tier lights
            // every sixth candidate.
            bool burning = _world.LowTier ? j % 6 == 0
                : MathF.Abs(_tntRimOut[j].X) > 0.5f ? TntHash(hole.Seed, j, 104) < 0.16f : TntHash(hole.Seed, j / 3, 104) < (hole.Gen == 0 ? 0.5f : 0.34f);
            if (burning)
            {
                flags |= 2;
            }

            if (TntHash(hole.Seed, j, 105) > 0.35f)
            {
                flags |= 4;
            }

            // The ring overwrites its oldest record when full; the live count rises only if the
            // slot was empty, or it would drift from the table.
            if (!_tntRims[_tntRimNext].Live)
            {
                _tntRimLive++;
            }

            _tntRims[_tntRimNext] = new TntRim
            {
                Live = true, Ship = (byte)ship, Vertex = _tntRimVertex[j], Offset = _tntRimAt[j] - hull, Out = _tntRimOut[j], Born = _tntClock, Size = p,
                Seed = TntHash(hole.Seed, j, 102), Burns = (0.6f * TntHash(hole.Seed, j, 106) + 0.7f) * 6f, Flags = flags,
            };
            _tntRimNext = (_tntRimNext + 1) % MaxTntRims;
        }
    }

    /// <summary>How often a burning rim sends up a puff of smoke (s).</summary>
    internal const float TntRimSmokeEvery = 0.14f;

    private float _tntRimSmoke;

    /// <summary>Every 0.14 s one burning rim, picked from a start that moves with the clock, sends up a grey puff that
    /// drifts left and rises; a rim under the sea, gone or burnt out sends none. Not on the low tier.</summary>
    internal void StepTntRimSmoke(float seconds)
    {
        // Written as a negation so that NaN is turned away along with zero and negative time.
        if (!(seconds > 0f) || _tntRimLive == 0 || _world.LowTier)
        {
            return;
        }

        _tntRimSmoke -= seconds;
        if (_tntRimSmoke > 0f)
        {
            return;
        }

        // Restarted before the search, so a search that finds no rim also waits the full interval.
        _tntRimSmoke = TntRimSmokeEvery;
        float t = Math.Clamp(_tntClock % 97f, 0f, 97f);
        int start = Math.Clamp((int)MathF.Floor(TntHash(t, 3, 141) * MaxTntRims), 0, MaxTntRims - 1);
        // Looks at 64 slots in steps of 7; as 7 shares no factor with 768, no slot comes up twice.
        // A burning rim outside these is simply passed over this time.
        for (int m = 0; m < 64; m++)
        {
            ref TntRim rim = ref _tntRims[(start + 7 * m) % MaxTntRims];
            float age = _tntClock - rim.Born;
            // Smoke begins 0.3 s after birth and goes on for 1.5 s after the flame has ended.
            if (!rim.Live || (rim.Flags & 2) == 0 || age < 0.3f || age > rim.Burns + 1.5f || !TntPointAlive(rim.Ship, rim.Vertex, out Vector2 hull))
            {
                continue;
            }

            Vector2 at = hull + rim.Offset;
            if (_world.SeaY(at.X, out float sea) && at.Y < sea)
            {
                continue;
            }

            float seed = rim.Seed, size = rim.Size;
            int g = (int)MathF.Round(36f * seed, MidpointRounding.ToEven);
            AddTntBit(3, at + new Vector2(0f, 0.4f * size),
                new Vector2(-size * (0.5f * TntHash(seed, m, 142) + 0.3f), size * (1.4f * TntHash(seed, m, 143) + 1.6f)),
                0.9f * TntHash(seed, m, 144) + 1.6f, size * (0.9f * TntHash(seed, m, 145) + 1.5f),
                new Engine.Graphics.Color32((byte)(60 + g), (byte)(57 + g), (byte)(58 + g), 200), float.NegativeInfinity, 0f, 0f);
            return;
        }
    }

    /// <summary>Retires rims past their life or whose hull point is gone.</summary>
    internal void StepTntRims(float seconds)
    {
        if (_tntRimLive == 0)
        {
            return;
        }

        for (int i = 0; i < MaxTntRims; i++)
        {
            ref TntRim rim = ref _tntRims[i];
            if (!rim.Live)
            {
                continue;
            }

            float age = _tntClock - rim.Born;
            // A negative age means the clock now stands before the rim's birth; such a rim is
            // retired too.
            if (age >= TntRimLife || age < 0f || !_world.HullPointAlive(rim.Ship, rim.Vertex, out _))
            {
                rim.Live = false;
                _tntRimLive--;
            }
        }
    }
}
