/*
 * Keeps a fixed table of mines and moves each one through flight, floating, arming and a burning
 * fuse, driven by pointer events and a timed step. Pointer events turn screen points into places
 * on the sea and fill slots of the table. The step then moves the mines, looks for hull contact,
 * blasts the mines whose fuse has run out, runs the hull jobs, ages the effects and draws, in that
 * order. The step does nothing until the pictures exist, so picking the tool or touching the water
 * builds them first. Stored positions are in world metres and must move with the world's origin
 * through Rebase.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;

namespace Divuvo.Tools.SeaMines;

// Sea mines: a tap throws a mine to a clear stretch of water near it; a drag lays a line of them 20 m apart whose
// depths zigzag. A mine arms a second after it lands, and a hull that comes within reach of an armed mine sets it
// off (the blasts, chains and hull jobs are in SeaMines.Blasts).
internal sealed partial class DivuvoSeaMines : IDivuvoHostTool
{
    /// <summary>
    /// The usual path is Free, Flying, Afloat, Armed, Touched. Touched and Chained are the burning
    /// states: their fuse counts down, and the mine blasts once it reaches zero.
    /// </summary>
    internal enum SeaMineState : byte
    {
        /// <summary>
        /// Must stay the zero value: ClearSeaMines frees the table by zeroing it, and a new table
        /// starts out zeroed.
        /// </summary>
        Free,
        Flying,
        Afloat,
        Armed,
        Touched,
        Chained,
    }

    internal struct SeaMine
    {
        public SeaMineState State;
        /// <summary>Centre, m.</summary>
        public Vector2 At;
        /// <summary>Where its flight began (the tap), m.</summary>
        public Vector2 From;
        /// <summary>World x where it settles, m.</summary>
        public float X;
        /// <summary>
        /// Age counts seconds in the present stage and goes back to 0 on landing, arming and
        /// touching, so each limit is measured from the last change. Flight is how long the throw
        /// lasts, in seconds.
        /// </summary>
        public float Age, Flight;
        /// <summary>Depth below the sea, m; 0 rides on the surface.</summary>
        public float Sink;
        /// <summary>Current depth offset, m, following the sink at 26 m/s.</summary>
        public float Depth;
        /// <summary>
        /// Seed shifts the phase of the bob and is handed to the sounds. Fuse is in seconds and
        /// runs down only in the Touched and Chained states; below zero it tells how overdue the
        /// blast is.
        /// </summary>
        public float Seed, Fuse;
        /// <summary>Upward jolt from a nearby blast, m, decaying at 6 m/s.</summary>
        public float Kick;
        /// <summary>
        /// Rises by one with each mine laid, so the lowest value among the waiting mines marks the
        /// oldest, the one given up when the sea is full.
        /// </summary>
        public uint Order;
        /// <summary>
        /// Shared by the mines of one touch; a cancelled touch and the ranking of a drag's first
        /// mine find their mines by it.
        /// </summary>
        public ulong Gesture;
        /// <summary>
        /// Ship is -1 while no hull point has been found in reach. Vertex is an index into that
        /// ship's hull points as they stood when the touch was sensed.
        /// </summary>
        public int Link, Ship, Vertex;
        public Vector2 Hull;
        /// <summary>
        /// Near means within 45 m of a ship's box at the last hull sense. A mine that stops being
        /// near also loses its known deck point.
        /// </summary>
        public bool Near, DeckKnown;
        public Vector2 Deck;
    }

    internal struct SeaMineFx
    {
        public Vector2 At;
        /// <summary>
        /// Life doubles as the slot's state: 0 or less means the slot is free, and the step sets it
        /// to 0 once Age reaches it.
        /// </summary>
        public float Age, Life, Size, Seed;
        /// <summary>0 splash, 1 arming flash, 2 tap ring, 3 blast spray, 4 blast flash, 5 hull fire.</summary>
        public byte Kind;
    }

    internal struct SeaMineJob
    {
        /// <summary>0 free, 1 bomb, 2 dent, 3 breach.</summary>
        public byte Kind;
        public int Ship, Vertex;
        public Vector2 Hull;
        public float Breach;
        public ulong Tick;
        public float Age;
    }

    internal struct SeaMineTouch
    {
        public bool Active;
        public ulong Gesture;
        /// <summary>
        /// Last is the point of the latest mine on the drag's line, not the finger's position, so
        /// distance short of a full step carries over to the next move. First stays at the press
        /// and ranks the whole line.
        /// </summary>
        public Vector2 Last, First;
        public int Count;
        public float Age;
    }

    /// <summary>
    /// The cap of 40 lies under the 44 slots, so whenever fewer than 40 mines are out the search
    /// for a Free slot finds one.
    /// </summary>
    internal const int MaxSeaMines = 40, SeaMineSlots = 44, MaxSeaMineFx = 48, MaxSeaMineJobs = 64, MaxSeaMinesPerDrag = 12;

    /// <summary>Bins the sea's width is cut into when a mine looks for a free place, and the ships a mine watches.</summary>
    internal const int SeaMineBins = 256, SeaMineShips = 2;

    /// <summary>The seed the first mine's looks step from.</summary>
    internal const float SeaMineFirstSeed = 0.47f;
    internal const float SeaMineStep = 20f, SeaMineRadius = 5f, SeaMineSinkSpeed = 26f, SeaMineArmSeconds = 1f;
    /// <summary>
    /// A mine on the surface is touched within 7.5 m of a hull point, a sunk one within 6 m; the
    /// box test uses the larger reach for both, so it passes over neither.
    /// </summary>
    internal const float SeaMineSeenReach = 45f, SeaMineTouchReach = 7.5f, SeaMineDeepTouch = 6f, SeaMineScrapeSeconds = 0.3f;
    internal const float SeaMineUndoSeconds = 0.3f;
    internal static bool SeaMinesDefault = true;

    private readonly IDivuvoToolWorld _world;

    private readonly SeaMine[] _mines = new SeaMine[SeaMineSlots];
    private readonly SeaMineFx[] _mineFx = new SeaMineFx[MaxSeaMineFx];
    private readonly SeaMineJob[] _mineJobs = new SeaMineJob[MaxSeaMineJobs];
    /// <summary>
    /// This and the next array are scratch for SeaMinePlace, refilled on each call; nothing in them
    /// may be relied on between calls.
    /// </summary>
    private readonly bool[] _mineBins = new bool[SeaMineBins];
    private readonly float[] _mineXs = new float[SeaMineSlots];
    /// <summary>
    /// Box corners from the last hull sense. They mean something only where the matching known flag
    /// is set.
    /// </summary>
    private readonly Vector2[] _mineBoxMin = new Vector2[SeaMineShips];
    private readonly Vector2[] _mineBoxMax = new Vector2[SeaMineShips];
    private readonly bool[] _mineBoxKnown = new bool[SeaMineShips];
    /// <summary>
    /// Scratch of the hull sense: slot numbers of armed mines near a box and, at the same index,
    /// the squared distance a hull point must beat.
    /// </summary>
    private readonly int[] _mineCandidates = new int[SeaMineSlots];
    private readonly float[] _mineCandidateBest = new float[SeaMineSlots];
    private SeaMineTouch _mineTouch;
    private DivuvoSeaMineVfx? _mineVfx;
    private DivuvoSeaMineAudio? _mineAudio;
    private int _mineMode = -1;
    /// <summary>
    /// True while something may still be on screen, so that the first step with nothing left clears
    /// the picture once.
    /// </summary>
    private bool _mineDrawn;
    /// <summary>
    /// Seconds stepped since the last clear; drives the bob and dates the deck refresh.
    /// </summary>
    private float _mineClock;
    /// <summary>
    /// One sequence shared by mines and effects: each new one of either kind steps it, so adding an
    /// effect also changes the seed of the next mine.
    /// </summary>
    private float _mineSeed = SeaMineFirstSeed;
    private uint _mineOrder;
    private int _mineTouches, _mineLaid, _mineLost, _mineSnapped, _mineReplaced, _mineUndone, _mineArmed, _mineTouchedByHull;
    private int _mineBlasts, _mineHullHits, _mineWaterOnly, _minePlaced, _minePlaceRefused, _mineTripOnly, _mineDents, _mineDentsLost;
    private int _mineSeaBlasts, _mineChained, _mineChainLongest, _mineShakes, _mineColumns, _mineBreaches, _mineBreachesLost;
    private int _minePlaceRetries, _mineSideBombs, _mineStayed, _mineJobsLost;

    public DivuvoSeaMines(IDivuvoToolWorld world)
    {
        _world = world;
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.SeaMines;

    /// <summary>Test seam: the mines are stepped by their test, not by the tool set.</summary>
    internal bool ManualClock { get; set; }

    public bool SteppedBySet => !ManualClock;

    internal SeaMine[] Mines => _mines;

    internal SeaMineJob[] Jobs => _mineJobs;

    /// <summary>The sea mines option as read (1 on, 0 off); -1 until the first ask reads it.</summary>
    internal int Mode => _mineMode;

    internal DivuvoSeaMineVfx? Vfx => _mineVfx;

    internal DivuvoSeaMineAudio? Audio => _mineAudio;

    internal int Laid => _mineLaid;

    internal int HullHits => _mineHullHits;

    internal int WaterOnly => _mineWaterOnly;

    internal float Clock => _mineClock;

    /// <summary>Clock time of the last refresh of the threatened deck points.</summary>
    internal float DeckAt
    {
        get => _mineDeckAt;
        set => _mineDeckAt = value;
    }

    /// <summary>Each ship's box as the last hull sense found it, and whether it has one.</summary>
    internal (Vector2 Min, Vector2 Max, bool Known) Box(int ship) => (_mineBoxMin[ship], _mineBoxMax[ship], _mineBoxKnown[ship]);

    /// <summary>
    /// Putting the tool away drops only the touch in progress; mines already laid go on being
    /// stepped.
    /// </summary>
    public void Picked(bool inHand)
    {
        if (inHand)
        {
            SeaMinesPicked();
        }
        else
        {
            _mineTouch = default;
        }
    }

    public void PointerDown(ulong gesture, Vector2 screen) => SeaMinesPointerDown(gesture, screen);

    public void PointerMove(Vector2 screen) => SeaMinesPointerMove(screen);

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => SeaMinesPointerUp(endScreen);

    public void PointerCancel() => SeaMinesPointerCancel();

    public void Step(float seconds) => StepSeaMines(seconds);

    public void Rebase(float offsetX) => RebaseSeaMines(offsetX);

    public void Clear() => ClearSeaMines();

    /// <summary>How far along the deck the crew runs from an armed mine's threat, at most, toward the mine (m).</summary>
    internal const float SeaMineHazardLead = 9f;

    /// <summary>The decks the mines threaten, as lit bombs for the crew: over a touched or chained mine, and for an
    /// armed mine near a hull the deck point moved toward it (six at most, as the deck points are kept).</summary>
    public void AddHazards(Crew.DivuvoCrewDollHazards hazards)
    {
        if (_mineVfx is null || !_world.HasSession)
        {
            return;
        }

        RefreshSeaMineDecks();
        int taken = 0;
        // Two passes put the burning mines ahead of the armed ones, so when the limit is reached
        // it is armed mines that go without.
        for (int pass = 0; pass < 2 && taken < SeaMineDeckMines; pass++)
        {
            for (int i = 0; i < SeaMineSlots && taken < SeaMineDeckMines; i++)
            {
                ref readonly SeaMine m = ref _mines[i];
                if (!ThreatensDeck(m, pass))
                {
                    continue;
                }

                // Counted before the deck point is checked, so a mine without a known deck point
                // still uses up one of the places.
                taken++;
                if (!m.DeckKnown)
                {
                    continue;
                }

                // A burning mine marks the deck point itself. An armed one shifts the mark toward
                // the mine by 9 m at most: deck at 100 and mine at 130 gives 109, mine at 104
                // gives 104.
                float x = pass == 0 ? m.Deck.X : m.Deck.X + Math.Clamp(m.At.X - m.Deck.X, -SeaMineHazardLead, SeaMineHazardLead);
                hazards.AddBomb(x, m.Deck.Y, Crew.DivuvoCrewDollBombKind.Lit);
            }
        }
    }

    public void Dispose()
    {
        // Setting the fields to null makes a second Dispose harmless and stops the step, which
        // returns early without pictures.
        _mineVfx?.Dispose();
        _mineVfx = null;
        _mineAudio?.Dispose();
        _mineAudio = null;
    }

    internal bool SeaMinesOn
    {
        get
        {
            // The default is read once, at the first ask; a later change of SeaMinesDefault has no
            // effect on this instance.
            if (_mineMode < 0)
            {
                _mineMode = SeaMinesDefault ? 1 : 0;
            }

            return _mineMode == 1;
        }
    }

    /// <summary>The mines' pictures and, with them, their sounds.</summary>
    internal DivuvoSeaMineVfx EnsureSeaMineVfx()
    {
        _mineAudio ??= new DivuvoSeaMineAudio();
        return _mineVfx ??= new DivuvoSeaMineVfx(_world.Shaders);
    }

    internal void SeaMinesPicked()
    {
        if (SeaMinesOn && _world.HasSession)
        {
            EnsureSeaMineVfx();
            _world.EnsureBlastEffects();
        }
    }

    /// <summary>
    /// Counts every slot that is not Free, so mines in flight or with a burning fuse count toward
    /// the cap too.
    /// </summary>
    internal int SeaMinesAfloat
    {
        get
        {
            int n = 0;
            foreach (SeaMine m in _mines)
            {
                n += m.State != SeaMineState.Free ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// The states in which a mine has not been set off yet. Only these may be replaced, re-ranked
    /// or sensed against hulls; a burning mine is left to blast.
    /// </summary>
    internal static bool SeaMineWaits(SeaMineState state) => state is SeaMineState.Flying or SeaMineState.Afloat or SeaMineState.Armed;

    internal void SeaMinesPointerDown(ulong gesture, Vector2 screen)
    {
        _mineTouch = default;
        if (!SeaMinesOn || !_world.Ready || !_world.ScreenToWorld(screen, out Vector2 point))
        {
            return;
        }

        // Needed before laying: without pictures the step returns at once and the mine would hang
        // at the tap.
        EnsureSeaMineVfx();
        _mineTouch = new SeaMineTouch { Active = true, Gesture = gesture, Last = point, First = point };
        _mineTouches++;
        // The press is laid as a single surface mine, since it can't be known yet whether a drag
        // follows. NaN stands for no line start.
        LaySeaMine(point, 0, gesture, false, float.NaN);
        _mineTouch.Count = 1;
    }

    internal void SeaMinesPointerMove(Vector2 screen)
    {
        if (!_mineTouch.Active || !_world.Ready || _mineTouch.Count >= MaxSeaMinesPerDrag || !_world.ScreenToWorld(screen, out Vector2 finger))
        {
            return;
        }

        // One fast move can lay several mines. From (0, 0) with the finger at (50, 10), the first
        // pass goes to (20, 4) and the second to (40, 8); the 10 m left over is short of a step
        // and waits for the next move.
        while (_mineTouch.Count < MaxSeaMinesPerDrag && MathF.Abs(finger.X - _mineTouch.Last.X) >= SeaMineStep)
        {
            float dx = finger.X - _mineTouch.Last.X;
            float f = SeaMineStep / MathF.Abs(dx);
            _mineTouch.Last = new Vector2(_mineTouch.Last.X + MathF.Sign(dx) * SeaMineStep, _mineTouch.Last.Y + (finger.Y - _mineTouch.Last.Y) * f);
            // The second mine turns the tap into a line, so the first mine, laid on the surface,
            // now gets its own depth. With Count at 1 it is the only mine of this gesture.
            if (_mineTouch.Count == 1)
            {
                RankSeaMineOfTouch(_mineTouch.Gesture, _mineTouch.First.X);
            }

            LaySeaMine(_mineTouch.Last, _mineTouch.Count, _mineTouch.Gesture, true, _mineTouch.First.X);
            _mineTouch.Count++;
        }
    }

    internal void SeaMinesPointerUp(Vector2 endScreen)
    {
        bool active = _mineTouch.Active;
        _mineTouch = default;
        // An active touch laid its mine at the press, so there is nothing to do. Otherwise the
        // press could not be placed, and the tap is laid here at its end point under a fresh
        // gesture number.
        if (active || !SeaMinesOn || !_world.Ready)
        {
            return;
        }

        if (_world.ScreenToWorld(endScreen, out Vector2 point))
        {
            EnsureSeaMineVfx();
            _mineTouches++;
            LaySeaMine(point, 0, _world.NextGesture(), false, float.NaN);
        }
        else
        {
            _mineLost++;
            Log.Warning("DIVUVO_SEA_MINE_TAP_UNCAPTURED no rendered frame to place the tap in, lost_total=" + _mineLost);
        }
    }

    /// <summary>A touch cancelled within 0.3 s takes back the mines it laid that have not armed yet.</summary>
    internal void SeaMinesPointerCancel()
    {
        // Copied before the reset, because the age and gesture are still needed to find the mines
        // to take back.
        SeaMineTouch touch = _mineTouch;
        _mineTouch = default;
        if (!touch.Active || touch.Age >= SeaMineUndoSeconds)
        {
            return;
        }

        for (int i = 0; i < SeaMineSlots; i++)
        {
            if (_mines[i].Gesture == touch.Gesture && _mines[i].State is SeaMineState.Flying or SeaMineState.Afloat)
            {
                _mines[i].State = SeaMineState.Free;
                _mineUndone++;
            }
        }
    }

    /// <summary>
    /// Takes a slot, picks a clear place and a depth, and starts the flight from the tap. With the
    /// sea full, the oldest waiting mine gives up its slot; if all of them are already burning, the
    /// tap is lost and logged.
    /// </summary>
    internal void LaySeaMine(Vector2 tap, int indexInDrag, ulong gesture, bool field, float fieldFromX)
    {
        int slot = -1;
        if (SeaMinesAfloat < MaxSeaMines)
        {
            for (int i = 0; i < SeaMineSlots && slot < 0; i++)
            {
                slot = _mines[i].State == SeaMineState.Free ? i : -1;
            }
        }
        else
        {
            uint oldest = uint.MaxValue;
            for (int i = 0; i < SeaMineSlots; i++)
            {
                if (SeaMineWaits(_mines[i].State) && _mines[i].Order < oldest)
                {
                    oldest = _mines[i].Order;
                    slot = i;
                }
            }

            if (slot >= 0)
            {
                ref SeaMine old = ref _mines[slot];
                AddSeaMineFx(0, new Vector2(old.At.X, _world.SeaY(old.At.X, out float s) ? s : old.At.Y), 0.6f, 3.5f);
                // Freed before the place is searched, so the old mine's position no longer blocks
                // the new one.
                old.State = SeaMineState.Free;
                _mineReplaced++;
            }
        }

        if (slot < 0)
        {
            _mineLost++;
            Log.Warning("DIVUVO_SEA_MINE_TAP_LOST afloat=" + SeaMinesAfloat + " lost_total=" + _mineLost);
            return;
        }

        float x = SeaMinePlace(tap, out bool moved);
        if (moved)
        {
            _mineSnapped++;
        }

        float sea = _world.SeaY(x, out float seaY) ? seaY : tap.Y;
        // A single tap rides on the surface with sink 0; only mines of a drag ask for a depth.
        float sink = field ? SeaMineFieldSink(x, sea, indexInDrag, float.IsNaN(fieldFromX) ? x : fieldFromX) : 0f;
        _mineSeed = DivuvoExplosiveRules.NextSeed(_mineSeed);
        _mineOrder++;
        // The flight time follows the straight distance from the tap to the resting point, so both
        // the place and the sink must be settled first.
        float flight = DivuvoExplosiveRules.SeaMineFlight(Vector2.Distance(tap, new Vector2(x, sea + DivuvoExplosiveRules.SeaMineLevel(sink))));
        // Depth starts at its target, so the mine flies straight to its level. The extra 2 m
        // cancels the height at which SeaMineRest lets a surface mine ride: sink 10 gives depth
        // 12, and sea + 2 - 12 is 10 m below the sea.
        _mines[slot] = new SeaMine
        {
            State = SeaMineState.Flying, At = tap, From = tap, X = x, Flight = flight, Sink = sink, Depth = sink > 0f ? sink + 2f : 0f,
            Seed = _mineSeed, Order = _mineOrder, Gesture = gesture, Ship = -1, Vertex = -1,
        };
        _mineLaid++;
        _mineDrawn = true;
        AddSeaMineFx(2, tap, 0.28f, 6.5f);
        _mineAudio?.Tick(indexInDrag);
        _world.Haptic();
    }

    /// <summary>The settling x of a mine tapped at <paramref name="tap"/>; see <see cref="DivuvoExplosiveRules.SeaMinePlace"/>.</summary>
    internal float SeaMinePlace(Vector2 tap, out bool moved)
    {
        // Without a sea height at the tap, the tap's own height stands in for the sea level.
        float reference = _world.SeaY(tap.X, out float sea) ? sea : tap.Y;
        Array.Clear(_mineBins);
        for (int ship = 0; ship < SeaMineShips; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                // Only hull points from 80 m below the sea to 12.5 m above it block a column;
                // higher parts of a ship leave the water beneath them open.
                if (member[i] && points[i].Y >= reference - 80f && points[i].Y <= reference + 12.5f)
                {
                    DivuvoExplosiveRules.MarkSeaMineColumn(tap.X, points[i].X, _mineBins);
                }
            }
        }

        int mines = 0;
        foreach (SeaMine m in _mines)
        {
            if (m.State != SeaMineState.Free)
            {
                // Uses the settling x rather than the present position, so the landing place of a
                // mine still in flight is taken as well.
                _mineXs[mines++] = m.X;
            }
        }

        return DivuvoExplosiveRules.SeaMinePlaceInColumns(tap.X, _mineXs.AsSpan(0, mines), _mineBins, out moved, out _);
    }

    /// <summary>
    /// Turns a line mine's position into a depth: it finds the lowest hull point of both ships and
    /// the sideways distance to the nearest ship, and the rules class makes a rank and then a sink
    /// of them.
    /// </summary>
    internal float SeaMineFieldSink(float x, float sea, int indexInDrag, float fromX)
    {
        // Starting at sea level keeps the keel from coming out above the sea, and gives sea level
        // when there is no hull.
        float keel = sea;
        float d = float.PositiveInfinity;
        for (int ship = 0; ship < SeaMineShips; ship++)
        {
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
            for (int i = 0; i < count; i++)
            {
                if (member[i])
                {
                    keel = MathF.Min(keel, points[i].Y);
                    minX = MathF.Min(minX, points[i].X);
                    maxX = MathF.Max(maxX, points[i].X);
                }
            }

            // False when the ship has no member points, as the bounds are then still infinite;
            // with no ship at all the distance stays infinite.
            if (minX <= maxX)
            {
                // Distance is 0 under the ship. For a hull from 100 to 160, x = 85 gives 15, x =
                // 130 gives 0 and x = 170 gives 10.
                d = MathF.Min(d, x < minX ? minX - x : x > maxX ? x - maxX : 0f);
            }
        }

        int rank = DivuvoExplosiveRules.SeaMineRank(d, x, fromX, indexInDrag);
        return DivuvoExplosiveRules.SeaMineFieldSink(sea, keel, rank);
    }

    internal void RankSeaMineOfTouch(ulong gesture, float fromX)
    {
        for (int i = 0; i < SeaMineSlots; i++)
        {
            ref SeaMine m = ref _mines[i];
            if (m.Gesture == gesture && SeaMineWaits(m.State))
            {
                float sea = _world.SeaY(m.X, out float s) ? s : m.At.Y;
                // Only the target changes here; the step moves Depth toward it. A surface mine
                // given sink 13 has 15 m to go, about 0.58 s at 26 m/s.
                m.Sink = SeaMineFieldSink(m.X, sea, 0, fromX);
                return;
            }
        }
    }

    /// <summary>
    /// Takes the first free slot, or else overwrites the effect that has used up the largest share
    /// of its life: 0.3 s of 0.4 s (75%) goes before 0.4 s of 0.8 s (50%). A slot is thus found
    /// even when the table is full.
    /// </summary>
    internal void AddSeaMineFx(byte kind, Vector2 at, float life, float size)
    {
        int slot = -1;
        float most = float.NegativeInfinity;
        for (int i = 0; i < MaxSeaMineFx; i++)
        {
            if (_mineFx[i].Life <= 0f)
            {
                slot = i;
                break;
            }

            float done = _mineFx[i].Age / _mineFx[i].Life;
            if (done > most)
            {
                most = done;
                slot = i;
            }
        }

        _mineSeed = DivuvoExplosiveRules.NextSeed(_mineSeed);
        _mineFx[slot] = new SeaMineFx { At = at, Life = life, Size = size, Seed = _mineSeed, Kind = kind };
        _mineDrawn = true;
    }

    internal void StepSeaMines(float seconds)
    {
        if (_mineVfx is null)
        {
            return;
        }

        // Holds only the sound while the world is not running; the mines still advance by the
        // seconds passed in.
        _mineAudio?.Hold(!_world.Running);
        StepSeaMinesBy(seconds);
    }

    internal void StepSeaMinesBy(float seconds)
    {
        if (_mineVfx is null || !_world.HasSession)
        {
            return;
        }

        _mineClock += seconds;
        if (_mineTouch.Active)
        {
            _mineTouch.Age += seconds;
        }

        bool splashed = false, waiting = false;
        for (int i = 0; i < SeaMineSlots; i++)
        {
            ref SeaMine m = ref _mines[i];
            if (m.State == SeaMineState.Free)
            {
                continue;
            }

            // Fades toward zero from either side and snaps to 0 when less than one step is left,
            // so it can't overshoot and swing. The depth below follows its target in the same way.
            m.Kick = MathF.Abs(m.Kick) <= 6f * seconds ? 0f : m.Kick - MathF.Sign(m.Kick) * 6f * seconds;
            m.Age += seconds;
            float depthTarget = m.Sink > 0f ? m.Sink + 2f : 0f;
            m.Depth = MathF.Abs(depthTarget - m.Depth) <= SeaMineSinkSpeed * seconds ? depthTarget : m.Depth + MathF.Sign(depthTarget - m.Depth) * SeaMineSinkSpeed * seconds;
            switch (m.State)
            {
                case SeaMineState.Flying:
                {
                    // Worked out anew each step, so the flight ends on the moving water, and at
                    // the new depth if the mine was re-ranked in the air.
                    Vector2 rest = SeaMineRest(m);
                    float t = Math.Clamp(m.Age / m.Flight, 0f, 1f);
                    // Falling speeds up and rising slows down: halfway in time, a fall has covered
                    // a quarter of the height and a rise three quarters.
                    float v = rest.Y < m.From.Y ? t * t : 1f - (1f - t) * (1f - t);
                    m.At = new Vector2(m.From.X + (rest.X - m.From.X) * t, m.From.Y + (rest.Y - m.From.Y) * v);
                    if (m.Age >= m.Flight)
                    {
                        m.State = SeaMineState.Afloat;
                        m.Age = 0f;
                        // The landing dips the mine 1.2 m, which fades out in 0.2 s.
                        m.Kick = -1.2f;
                        AddSeaMineFx(0, new Vector2(m.X, _world.SeaY(m.X, out float s) ? s : rest.Y), 0.8f, 5f);
                        _mineAudio?.Plop(m.Seed);
                        splashed = true;
                    }

                    break;
                }

                case SeaMineState.Afloat:
                    m.At = SeaMineRest(m);
                    waiting = true;
                    if (m.Age >= SeaMineArmSeconds)
                    {
                        m.State = SeaMineState.Armed;
                        _mineArmed++;
                        m.Age = 0f;
                        AddSeaMineFx(1, m.At + new Vector2(0f, 6.025f), 0.4f, 5f);
                        _mineAudio?.Arm(m.Seed);
                    }

                    break;
                case SeaMineState.Armed:
                    m.At = SeaMineRest(m);
                    waiting = true;
                    break;
                default:
                    m.At = SeaMineRest(m);
                    m.Fuse -= seconds;
                    break;
            }
        }

        // Runs after the moves, so a mine that armed in this step can be touched in the same step;
        // its fuse starts to count in the next one.
        if (splashed || waiting)
        {
            SenseSeaMineHulls();
        }

        // Blasts the most overdue mine first: a fuse at -0.02 goes before one at -0.005. The table
        // is searched afresh after each blast, so changes a blast makes to other mines count at
        // once, and the loop ends after 44 blasts at most.
        for (int n = 0; n < SeaMineSlots; n++)
        {
            int next = -1;
            float least = float.PositiveInfinity;
            for (int i = 0; i < SeaMineSlots; i++)
            {
                if (_mines[i].State is SeaMineState.Touched or SeaMineState.Chained && _mines[i].Fuse <= 0f && _mines[i].Fuse < least)
                {
                    least = _mines[i].Fuse;
                    next = i;
                }
            }

            if (next < 0)
            {
                break;
            }

            BlastSeaMine(next);
        }

        StepSeaMineJobs(seconds);
        bool alive = false;
        for (int i = 0; i < MaxSeaMineFx; i++)
        {
            ref SeaMineFx fx = ref _mineFx[i];
            if (fx.Life > 0f)
            {
                fx.Age += seconds;
                if (fx.Age >= fx.Life)
                {
                    fx.Life = 0f;
                }
                else
                {
                    alive = true;
                }
            }
        }

        // Draws while any mine or effect is left; after that the picture is cleared once and then
        // left alone.
        if (SeaMinesAfloat > 0 || alive)
        {
            DrawSeaMines(_world.Light());
            _mineDrawn = true;
        }
        else if (_mineDrawn)
        {
            _mineVfx.Clear();
            _mineDrawn = false;
        }
    }

    /// <summary>Where a mine rides now: 2 m over the waves (± 0.35 m of bob), or its sink below them.</summary>
    internal Vector2 SeaMineRest(in SeaMine m)
    {
        if (!_world.SeaY(m.X, out float sea))
        {
            // No sea height here: the mine keeps the level it rides at, still bobbing and kicked.
            sea = m.At.Y + (m.Sink > 0f ? m.Sink : -2f);
        }

        // One bob takes about 3.7 s. The seed offsets the phase, 0.5 being half a turn, so mines
        // with different seeds don't rise and fall together.
        float bob = MathF.Sin(1.7f * _mineClock + 6.28f * m.Seed);
        return new Vector2(m.X, m.Kick + sea + 2f - m.Depth + 0.35f * bob);
    }

    /// <summary>
    /// Tests the ship's box grown by the reach on all sides. The known flag comes first, as the
    /// corners of a ship without hull points are no real box.
    /// </summary>
    internal bool SeaMineInBox(int ship, Vector2 at, float reach) =>
        _mineBoxKnown[ship] && at.X >= _mineBoxMin[ship].X - reach && at.X <= _mineBoxMax[ship].X + reach
        && at.Y >= _mineBoxMin[ship].Y - reach && at.Y <= _mineBoxMax[ship].Y + reach;

    /// <summary>
    /// Refreshes the boxes, keeps the armed mines close to one, then finds the nearest hull point
    /// to each of those. Only mines that pass the cheap box test are measured against single
    /// points.
    /// </summary>
    internal void SenseSeaMineHulls()
    {
        for (int ship = 0; ship < SeaMineShips; ship++)
        {
            // Reset first, so a ship whose member points are all gone stops setting off mines.
            _mineBoxKnown[ship] = false;
            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            for (int i = 0; i < count; i++)
            {
                if (member[i])
                {
                    min = Vector2.Min(min, points[i]);
                    max = Vector2.Max(max, points[i]);
                    _mineBoxKnown[ship] = true;
                }
            }

            _mineBoxMin[ship] = min;
            _mineBoxMax[ship] = max;
        }

        int candidates = 0;
        float lowX = float.PositiveInfinity, highX = float.NegativeInfinity;
        for (int i = 0; i < SeaMineSlots; i++)
        {
            ref SeaMine m = ref _mines[i];
            if (!SeaMineWaits(m.State))
            {
                continue;
            }

            m.Near = SeaMineInBox(0, m.At, SeaMineSeenReach) || SeaMineInBox(1, m.At, SeaMineSeenReach);
            if (!m.Near)
            {
                m.DeckKnown = false;
            }

            if (m.State == SeaMineState.Armed && (SeaMineInBox(0, m.At, SeaMineTouchReach) || SeaMineInBox(1, m.At, SeaMineTouchReach)))
            {
                _mineCandidates[candidates] = i;
                // The best distance starts at the squared reach, 36 for a sunk mine and 56.25 for
                // a surface one, so only a point inside the reach can replace it.
                _mineCandidateBest[candidates++] = m.Sink > 0f ? SeaMineDeepTouch * SeaMineDeepTouch : SeaMineTouchReach * SeaMineTouchReach;
                // Clears an earlier find; a value still below zero after the search means that no
                // hull point was in reach.
                m.Ship = -1;
                lowX = MathF.Min(lowX, m.At.X);
                highX = MathF.Max(highX, m.At.X);
            }
        }

        if (candidates == 0)
        {
            return;
        }

        for (int ship = 0; ship < SeaMineShips; ship++)
        {
            if (!_mineBoxKnown[ship])
            {
                continue;
            }

            int count = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            for (int p = 0; p < count; p++)
            {
                // Skips hull points too far left or right of the whole group of candidates to
                // touch any of them.
                if (!member[p] || points[p].X < lowX - SeaMineTouchReach || points[p].X > highX + SeaMineTouchReach)
                {
                    continue;
                }

                for (int c = 0; c < candidates; c++)
                {
                    ref SeaMine m = ref _mines[_mineCandidates[c]];
                    float d2 = Vector2.DistanceSquared(points[p], m.At);
                    if (d2 < _mineCandidateBest[c])
                    {
                        _mineCandidateBest[c] = d2;
                        m.Ship = ship;
                        m.Vertex = p;
                        m.Hull = points[p];
                    }
                }
            }
        }

        for (int c = 0; c < candidates; c++)
        {
            ref SeaMine m = ref _mines[_mineCandidates[c]];
            if (m.Ship >= 0)
            {
                m.State = SeaMineState.Touched;
                m.Age = 0f;
                // Contact does not blast at once: the hull scrapes for 0.3 s while the fuse burns.
                m.Fuse = SeaMineScrapeSeconds;
                m.Link = 0;
                _mineTouchedByHull++;
                _mineAudio?.Scrape(SeaMineScrapeSeconds, m.Seed);
                _world.Haptic();
            }
        }
    }

    /// <summary>
    /// Empties the tables, the touch and the counters and silences the sounds, but keeps the
    /// pictures and sounds built and leaves the seed and the option as they are.
    /// </summary>
    internal void ClearSeaMines()
    {
        Array.Clear(_mines);
        Array.Clear(_mineFx);
        Array.Clear(_mineJobs);
        Array.Clear(_mineBoxKnown);
        _mineTouch = default;
        _mineClock = 0f;
        // The clock restarts at 0, so the time of the last deck refresh must go back too; minus
        // infinity makes it older than any clock time.
        _mineDeckAt = float.NegativeInfinity;
        _mineOrder = 0;
        _mineTouches = _mineLaid = _mineLost = _mineSnapped = _mineReplaced = _mineUndone = _mineArmed = _mineTouchedByHull = 0;
        _mineBlasts = _mineHullHits = _mineWaterOnly = _minePlaced = _minePlaceRefused = _mineTripOnly = _mineDents = _mineDentsLost = 0;
        _mineSeaBlasts = _mineChained = _mineChainLongest = _mineShakes = _mineColumns = _mineBreaches = _mineBreachesLost = 0;
        _minePlaceRetries = _mineSideBombs = _mineStayed = _mineJobsLost = 0;
        _mineVfx?.Clear();
        _mineDrawn = false;
        _mineAudio?.Stop();
        _mineAudio?.ClearFault();
    }

    /// <summary>
    /// Moves each stored world x by the same offset. A new field that holds a world position must
    /// be added here, or it will point at the wrong place after a shift.
    /// </summary>
    internal void RebaseSeaMines(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        // Free slots are shifted as well, which does no harm: laying a mine overwrites the whole
        // slot.
        for (int i = 0; i < SeaMineSlots; i++)
        {
            _mines[i].At += shift;
            _mines[i].From += shift;
            _mines[i].X += offsetX;
            _mines[i].Hull += shift;
            _mines[i].Deck += shift;
        }

        for (int i = 0; i < MaxSeaMineFx; i++)
        {
            _mineFx[i].At += shift;
        }

        for (int i = 0; i < MaxSeaMineJobs; i++)
        {
            _mineJobs[i].Hull += shift;
        }

        for (int s = 0; s < 2; s++)
        {
            _mineBoxMin[s] += shift;
            _mineBoxMax[s] += shift;
        }

        // Without this, the next move would measure the shift as finger travel and lay a line of
        // mines across it.
        _mineTouch.Last += shift;
        _mineTouch.First += shift;
    }
}
