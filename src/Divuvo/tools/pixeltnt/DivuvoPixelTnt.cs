/*
 * Turns pointer presses into crates and steps them until their fuses run out. The pointer methods
 * keep one press in _tntTouch; it leaves as a crate on release, or through StepTntTouch when held
 * still, and DropPixelTnt then takes a free slot of the fixed crate pool or queues the tap.
 * StepPixelTnt drives the rest: it reads the hull, handles the press and the queue, moves the
 * crates, sends dents, then steps the effects and draws. It does nothing until EnsurePixelTnt has
 * run, which a press does. Stored positions are world positions, so a shift of the world's origin
 * must pass through RebasePixelTnt.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tools.PixelTnt;

// Pixel TNT: a press drops a crate sized by the ship onto the pressed point; it lands on the hull or floats, burns its
// fuse and explodes, throwing children and grandchildren that land and explode in turn, so one tap is a chain. The
// explosions cut square holes in the hull (PixelTnt.Dents) and show fire and particles (PixelTnt.Explosion, .Drawing).
internal sealed partial class DivuvoPixelTnt : IDivuvoHostTool
{
    internal enum TntState : byte
    {
        /// <summary>
        /// Must stay the zero value: a new or cleared array then holds only free slots, which
        /// ClearPixelTnt relies on.
        /// </summary>
        Free,
        Falling,
        Flying,
        Resting,
        Afloat,
    }

    /// <summary>
    /// One slot of the crate pool. The step methods take it by ref and change it in place, and
    /// setting State to Free is what gives the slot back.
    /// </summary>
    internal struct TntCube
    {
        public TntState State;
        /// <summary>
        /// 0 for a crate dropped by a tap, 1 for a child, 2 for a grandchild. Sound, haptics, smoke
        /// and spray are chosen by it.
        /// </summary>
        public byte Gen;
        /// <summary>Bottom centre, m.</summary>
        public Vector2 At, Velocity, Start, Mark;
        /// <summary>
        /// FuseTotal at 0 means the fuse is not lit. Landed is -1 from the drop until the crate
        /// touches hull or sea, which sets it to 0. Gravity is taken from Root, not from Size.
        /// </summary>
        public float Age, Size, Root, Fuse, FuseTotal, Blink, MarkAge, Landed, Trail, Seed;
        /// <summary>
        /// Ship and Vertex name the hull point the crate is falling to or resting on; both are -1
        /// when it has none.
        /// </summary>
        public int Ship, Vertex, Order;
        public bool White;
    }

    internal struct TntTouch
    {
        /// <summary>
        /// Spent marks a press whose crate has already left while the finger is still down. Active
        /// stays set with it, so the release is recognised and drops no second crate.
        /// </summary>
        public bool Active, Moved, Spent;
        public Vector2 StartScreen, World, Mark;
        public bool OnShip;
        public float Age, Size;
    }

    /// <summary>
    /// With 96 crates out, up to 48 more taps wait for a slot; a tap beyond that is counted as
    /// lost.
    /// </summary>
    internal const int MaxTntCubes = 96, TntRoomForTaps = 16, MaxTntTapsWaiting = 48;

    /// <summary>The ships whose hulls the crates read.</summary>
    internal const int TntShips = 2;
    /// <summary>
    /// TntLeavesAfter and TntFall are in seconds. TntGravityPerSize is multiplied by a crate's
    /// Root, so a crate with Root 6 accelerates downwards at 60 m/s².
    /// </summary>
    internal const float TntLeavesAfter = 0.12f, TntFall = 0.8f, TntChildScale = 0.5f, TntGrandScale = 0.28f, TntGravityPerSize = 10f;
    /// <summary>
    /// Read once per tool, at the first ask of PixelTntOn; a later change does not reach a tool
    /// that has already asked.
    /// </summary>
    internal static bool PixelTntDefault = true;
    internal const float TntFireballRadiusPerHalfSize = 0.8f;
    internal const int TntFireballsAtOnce = 12;

    private readonly IDivuvoToolWorld _world;

    /// <summary>The crates' fireball layer of the splash layers, made with the tool.</summary>
    private DivuvoDarazodozSplash? _tntFireball;

    private readonly TntCube[] _tntCubes = new TntCube[MaxTntCubes];
    private readonly Vector2[] _tntWaiting = new Vector2[MaxTntTapsWaiting];
    /// <summary>
    /// Holds the arrays handed out by the world at the last hull read. Only the first
    /// _tntPoints[ship] entries count, and of those only the ones flagged in _tntMember.
    /// </summary>
    private readonly Vector2[][] _tntVertices = [[], []];
    private readonly bool[][] _tntMember = [[], []];
    private readonly int[] _tntPoints = new int[TntShips];
    /// <summary>
    /// Hull top height per two-metre column of x, starting at _tntTopFrom and valid for
    /// _tntTopCount columns.
    /// </summary>
    private readonly float[][] _tntTop = [[], []];
    private readonly float[] _tntTopFrom = new float[TntShips];
    private readonly int[] _tntTopCount = new int[TntShips];
    /// <summary>
    /// Scratch space for building the landing map, reused for one ship after the other, so nothing
    /// in it outlives a build.
    /// </summary>
    private ulong[] _tntRows = [];
    private Vector2[] _tntMapPoints = [];
    private int _tntWaitingCount;
    private TntTouch _tntTouch;
    private int _tntMode = -1;
    private int _tntHullFrame = -1;
    /// <summary>
    /// Seconds of busy time: it stands still while the tool has nothing to step.
    /// </summary>
    private float _tntClock;
    private float _tntSeed = 0.37f;
    /// <summary>
    /// Seconds since a crate was last out. Past one second the chain count starts again from zero.
    /// </summary>
    private float _tntQuiet;
    private int _tntChain;
    private float _tntNight = 1f;
    private int _tntCrowd;

    /// <summary>Live thrown-crate particles: crates thrown when no slot was left.</summary>
    private int _tntBeyondLive;

    /// <summary>The least edge a child or grandchild crate is drawn with, a share of the view's width (0 without a camera).</summary>
    private float _tntSmallest;
    private bool _tntDrawn;
    private DivuvoPixelTntVfx? _tntVfx;
    private DivuvoPixelTntAudio? _tntAudio;
    private int _tntTaps, _tntTapsLost, _tntLiveMost;

    public DivuvoPixelTnt(IDivuvoToolWorld world)
    {
        _world = world;
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.PixelTnt;

    /// <summary>Test seam: the crates are stepped by their test (and read the hull at every call), not by the tool set.</summary>
    internal bool ManualClock { get; set; }

    /// <summary>
    /// Under the manual clock the tool set must leave stepping alone, or the crates would advance
    /// twice.
    /// </summary>
    public bool SteppedBySet => !ManualClock;

    internal DivuvoPixelTntVfx? Vfx => _tntVfx;

    internal DivuvoPixelTntAudio? Audio => _tntAudio;

    internal DivuvoDarazodozSplash? Fireball => _tntFireball;

    internal TntCube[] TntCubes => _tntCubes;

    /// <summary>The press being aimed now.</summary>
    internal ref TntTouch Touch => ref _tntTouch;

    internal TntBit[] TntBits => _tntBits;

    internal int BitsUsed
    {
        get => _tntBitsUsed;
        set => _tntBitsUsed = value;
    }

    internal TntBlast[] TntBlasts => _tntBlasts;

    internal TntRim[] TntRims => _tntRims;

    internal int RimLive
    {
        get => _tntRimLive;
        set => _tntRimLive = value;
    }

    /// <summary>How much of the night tint the crates' colours take (1 by day).</summary>
    internal float Night
    {
        get => _tntNight;
        set => _tntNight = value;
    }

    internal float Clock
    {
        get => _tntClock;
        set => _tntClock = value;
    }

    /// <summary>The hull as the crates last read it: each ship's point count, points and membership flags.</summary>
    internal int[] Points => _tntPoints;

    internal Vector2[][] Vertices => _tntVertices;

    internal bool[][] Member => _tntMember;

    /// <summary>Explosions so far by generation.</summary>
    internal int[] Blown => _tntBlown;

    internal int DentsSent => _tntDentsSent;

    /// <summary>The pixel TNT option as read (1 on, 0 off); -1 until the first ask reads it.</summary>
    internal int Mode => _tntMode;

    /// <summary>The world frame the hull was last read in; -1 before the first read.</summary>
    internal int HullFrame => _tntHullFrame;

    /// <summary>When the last blast flashed the screen; -infinity before any.</summary>
    internal double FlashAt => _tntFlashAt;

    internal int HolesMade => _tntHolesMade;

    internal int Taps => _tntTaps;

    /// <summary>
    /// Putting the tool away drops only the press being aimed. Crates already out keep falling and
    /// burning.
    /// </summary>
    public void Picked(bool inHand)
    {
        if (!inHand)
        {
            _tntTouch = default;
        }
    }

    public void PointerDown(ulong gesture, Vector2 screen) => PixelTntPointerDown(screen);

    public void PointerMove(Vector2 screen) => PixelTntPointerMove(screen);

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => PixelTntPointerUp(endScreen);

    public void PointerCancel()
    {
        if (_tntTouch.Active && !_tntTouch.Spent)
        {
        }

        // A press whose crate has not left yet drops nothing after a cancel; a crate that has left
        // lives in its own slot and carries on.
        _tntTouch = default;
    }

    public void Step(float seconds) => StepPixelTnt(seconds);

    public void Rebase(float offsetX) => RebasePixelTnt(offsetX);

    public void Clear() => ClearPixelTnt();

    /// <summary>Most crates the crew has been told to run from in one frame.</summary>
    internal int MostHazards { get; private set; }

    internal const int TntHazardsMost = 20;

    /// <summary>The crates the crew runs from: the one being aimed at a ship, those falling onto a ship and those
    /// lying on it with their fuses burning (twenty at most).</summary>
    public void AddHazards(Crew.DivuvoCrewDollHazards hazards)
    {
        // No effects object means no press has set the tool up yet, so there is nothing to run
        // from.
        if (_tntVfx is null)
        {
            return;
        }

        int added = 0;
        // Once the press is spent its crate reports itself from the pool, so leaving spent presses
        // out avoids counting the same crate twice.
        if (_tntTouch is { Active: true, Spent: false, OnShip: true })
        {
            hazards.AddBomb(_tntTouch.Mark.X, _tntTouch.Mark.Y, Crew.DivuvoCrewDollBombKind.Lit);
            added++;
        }

        // Slots are taken in index order, so when more than twenty crates qualify the ones in
        // higher slots go unreported.
        for (int i = 0; i < MaxTntCubes && added < TntHazardsMost; i++)
        {
            ref readonly TntCube cube = ref _tntCubes[i];
            // A falling crate is reported at the point it will hit, not at its present height, so
            // the crew can react before it lands. Crates heading for the sea have Ship -1 and are
            // passed over.
            if (cube.State == TntState.Falling && cube.Ship >= 0)
            {
                hazards.AddBomb(cube.Mark.X, cube.Mark.Y, Crew.DivuvoCrewDollBombKind.Lit);
                added++;
            }
            else if (cube.State == TntState.Resting)
            {
                hazards.AddBomb(cube.At.X, cube.At.Y, Crew.DivuvoCrewDollBombKind.Lit);
                added++;
            }
        }

        MostHazards = Math.Max(MostHazards, added);
    }

    /// <summary>
    /// The fields are set to null so that a second call does nothing and StepPixelTnt returns early
    /// afterwards.
    /// </summary>
    public void Dispose()
    {
        _tntVfx?.Dispose();
        _tntVfx = null;
        _tntAudio?.Dispose();
        _tntAudio = null;
        _tntFireball?.Dispose();
        _tntFireball = null;
    }

    internal bool PixelTntOn
    {
        get
        {
            if (_tntMode < 0)
            {
                _tntMode = PixelTntDefault ? 1 : 0;
            }

            return _tntMode == 1;
        }
    }

    /// <summary>
    /// Creates only what is missing, so it can be called on any press or drop. StepPixelTnt waits
    /// for the effects object made here.
    /// </summary>
    internal void EnsurePixelTnt()
    {
        _tntVfx ??= new DivuvoPixelTntVfx(_world.Shaders);
        _tntAudio ??= new DivuvoPixelTntAudio();
        _tntFireball ??= _world.MakeTntFireball();
        _world.EnsureBlastEffects();
    }

    internal float NextTntSeed() => _tntSeed = DivuvoExplosiveRules.NextSeed(_tntSeed);

    internal static float TntHash(float seed, int index, float salt) => DivuvoExplosiveRules.Hash(seed, index, salt);

    internal void PixelTntPointerDown(Vector2 screen)
    {
        _tntTouch = default;
        if (!PixelTntOn || !_world.Ready)
        {
            return;
        }

        EnsurePixelTnt();
        // If the point can't be placed in the world the press stays inactive, and the release then
        // tries again with its own position.
        if (!_world.ScreenToWorld(screen, out Vector2 point))
        {
            return;
        }

        _tntTouch = new TntTouch { Active = true, StartScreen = screen, World = point };
        AimPixelTnt();
        _tntAudio?.Mark();
        _world.Haptic();
    }

    internal void PixelTntPointerMove(Vector2 screen)
    {
        if (!_tntTouch.Active || _tntTouch.Spent || _world.CameraPixelWidth() <= 0f)
        {
            return;
        }

        // Small finger jitter is not a drag. The limit is 12 pixels or 1.2% of the view's width,
        // whichever is larger: 12 at 1000 pixels wide, 24 at 2000. Once Moved is set the limit no
        // longer applies.
        if (!_tntTouch.Moved && Vector2.Distance(screen, _tntTouch.StartScreen) <= MathF.Max(12f, 0.012f * _world.CameraPixelWidth()))
        {
            return;
        }

        // Also stops StepTntTouch from releasing the crate by time, so a drag keeps aiming until
        // the finger lifts.
        _tntTouch.Moved = true;
        if (_world.ScreenToWorld(screen, out Vector2 point))
        {
            _tntTouch.World = point;
            AimPixelTnt();
        }
    }

    internal void PixelTntPointerUp(Vector2 endScreen)
    {
        // Copied and cleared first, so no way out of this method leaves a press behind.
        TntTouch touch = _tntTouch;
        _tntTouch = default;
        if (!PixelTntOn || !_world.Ready)
        {
            return;
        }

        bool end = _world.ScreenToWorld(endScreen, out Vector2 endPoint);
        if (touch.Active)
        {
            if (!touch.Spent)
            {
                // A press that never became a drag lands where it started, whatever the jitter at
                // release. A drag lands at the release point, or at the last aimed point when the
                // release can't be placed.
                DropPixelTnt(touch.Moved && end ? endPoint : touch.World, touch.Age);
            }

            return;
        }

        // No press was captured, so the tap is placed by its release point alone, with a mark that
        // starts at age 0.
        EnsurePixelTnt();
        if (end)
        {
            DropPixelTnt(endPoint, 0f);
        }
        else
        {
            _tntTapsLost++;
            Log.Warning("DIVUVO_PIXEL_TNT_TAP_UNCAPTURED no rendered frame to place the tap in");
        }
    }

    internal void AimPixelTnt()
    {
        // LastStuck is put back after the resolve, so aiming leaves the world's value as it found
        // it.
        bool stuck = _world.LastStuck;
        _world.ResolveTarget(_tntTouch.World, out Vector2 mark, out int ship, out _);
        _world.LastStuck = stuck;
        _tntTouch.Mark = mark;
        _tntTouch.OnShip = ship >= 0;
        _tntTouch.Size = TntSizeFor(ship);
    }

    internal void StepTntTouch(float seconds)
    {
        if (!_tntTouch.Active || _tntTouch.Spent)
        {
            return;
        }

        _tntTouch.Age += seconds;
        if (_tntTouch.Moved)
        {
            return;
        }

        // Aimed again each step because ship and sea move under a finger that holds still.
        AimPixelTnt();
        if (_tntTouch.Age >= TntLeavesAfter)
        {
            // Set before the drop and left with Active on, so the later release finds the press
            // used up. At 60 steps a second the crate leaves on the eighth step, the first to
            // reach 0.12 s.
            _tntTouch.Spent = true;
            DropPixelTnt(_tntTouch.World, _tntTouch.Age);
        }
    }

    /// <summary>
    /// Returns true when the tap got a slot or a place in the queue, false when both were full and
    /// the tap was lost.
    /// </summary>
    internal bool DropPixelTnt(Vector2 tap, float markAge)
    {
        _tntTaps++;
        EnsurePixelTnt();
        int slot = FreeTntCube();
        if (slot >= 0)
        {
            StartTntBlock(slot, tap, markAge);
            return true;
        }

        if (_tntWaitingCount >= MaxTntTapsWaiting)
        {
            _tntTapsLost++;
            Log.Warning("DIVUVO_PIXEL_TNT_TAP_LOST blocks=" + MaxTntCubes + " waiting=" + MaxTntTapsWaiting + " lost_total=" + _tntTapsLost);
            return false;
        }

        // Only the point is kept; the mark's age is dropped, and the crate later starts with a
        // mark age of 1.
        _tntWaiting[_tntWaitingCount++] = tap;
        return true;
    }

    internal void StartTntBlock(int slot, Vector2 tap, float markAge)
    {
        bool stuck = _world.LastStuck;
        _world.ResolveTarget(tap, out Vector2 mark, out int ship, out int vertex);
        _world.LastStuck = stuck;
        float size = TntSizeFor(ship);
        Vector4 view = _world.CameraViewRect();
        // Starts straight above the mark, beyond the top of the view even when the mark itself is
        // higher. With the view's top at 50, the mark at 10 and size 6 the start is at 64.
        var start = new Vector2(mark.X, MathF.Max(mark.Y, view.Y + view.W) + 8f + size);
        _tntCubes[slot] = new TntCube
        {
            State = TntState.Falling, Start = start, At = start, Mark = mark, Size = size, Root = size, MarkAge = markAge, Landed = -1f,
            Seed = NextTntSeed(), Ship = ship, Vertex = ship >= 0 ? vertex : -1,
        };
        _tntAudio?.Fall();
    }

    /// <summary>
    /// Returns the lowest free slot, or -1 when the pool is full.
    /// </summary>
    internal int FreeTntCube()
    {
        for (int i = 0; i < MaxTntCubes; i++)
        {
            if (_tntCubes[i].State == TntState.Free)
            {
                return i;
            }
        }

        return -1;
    }

    internal int TntLive
    {
        get
        {
            int n = 0;
            foreach (TntCube c in _tntCubes)
            {
                n += c.State != TntState.Free ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Reads the hull points once a frame (every call under the manual clock).</summary>
    internal void ReadTntHull()
    {
        // Several methods ask for the hull within one frame; the first one reads it and the others
        // reuse the result.
        if (_tntHullFrame == _world.FrameCount && !ManualClock)
        {
            return;
        }

        _tntHullFrame = _world.FrameCount;
        if (ManualClock)
        {
            _world.ForgetHullPoints();
        }

        for (int ship = 0; ship < TntShips; ship++)
        {
            _tntPoints[ship] = _world.HullPoints(ship, out Vector2[] points, out bool[] member);
            _tntVertices[ship] = points;
            _tntMember[ship] = member;
        }
    }

    /// <summary>
    /// Tells whether a crate's hull point still exists. False means it has been broken away, and
    /// the caller must find a new target or let the crate fall.
    /// </summary>
    internal bool TntPointAlive(int ship, int vertex, out Vector2 point)
    {
        point = default;
        // The cast turns a ship of -1 into a huge number, so one comparison rejects both negative
        // and too large indices. The 1 has to follow TntShips.
        if ((uint)ship > 1u || vertex < 0 || vertex >= _tntPoints[ship] || !_tntMember[ship][vertex])
        {
            return false;
        }

        point = _tntVertices[ship][vertex];
        return true;
    }

    internal float TntSizeFor(int ship)
    {
        ReadTntHull();
        // A crate aimed at the sea has ship -1 and takes its size from ship 0.
        ship = Math.Max(ship, 0);
        float least = float.PositiveInfinity, most = float.NegativeInfinity;
        for (int i = 0; i < _tntPoints[ship]; i++)
        {
            if (_tntMember[ship][i])
            {
                least = MathF.Min(least, _tntVertices[ship][i].X);
                most = MathF.Max(most, _tntVertices[ship][i].X);
            }
        }

        // The size comes from the hull's width over its remaining points: x from -30 to 50 gives
        // 80. With no points, or all at one x, the width passed is 0.
        return DivuvoExplosiveRules.TntSizeFor(least < most ? most - least : 0f);
    }

    internal void BuildTntLandingMap()
    {
        for (int ship = 0; ship < TntShips; ship++)
        {
            // Zeroed first, so a ship without points offers no columns and TntTopAt passes it by.
            _tntTopCount[ship] = 0;
            int usable = 0;
            if (_tntMapPoints.Length < _tntPoints[ship])
            {
                _tntMapPoints = new Vector2[_tntPoints[ship]];
            }

            for (int i = 0; i < _tntPoints[ship]; i++)
            {
                if (_tntMember[ship][i])
                {
                    // Packs the member points together, because the map builder takes one unbroken
                    // span and must not see broken-off points.
                    _tntMapPoints[usable++] = _tntVertices[ship][i];
                }
            }

            if (usable == 0)
            {
                continue;
            }

            if (_tntTop[ship].Length < 4096)
            {
                _tntTop[ship] = new float[4096];
            }

            if (_tntRows.Length < 4096)
            {
                _tntRows = new ulong[4096];
            }

            _tntTopCount[ship] = DivuvoExplosiveRules.BuildLandingMap(_tntMapPoints.AsSpan(0, usable), _tntTop[ship], _tntRows, out _tntTopFrom[ship]);
        }
    }

    internal bool TntTopAt(float x, out float top)
    {
        top = float.NegativeInfinity;
        bool raised = false;
        for (int ship = 0; ship < TntShips; ship++)
        {
            // Columns are 2 m wide: with the map starting at 100, x 107 gives 3.5 and so column 3.
            // Floor matters left of the map: x 99 gives -0.5 and column -1, which is rejected,
            // where a plain cast would give column 0.
            int c = (int)MathF.Floor((x - _tntTopFrom[ship]) * 0.5f);
            // Keeps the higher hull where the ships overlap. A column holding negative infinity
            // never passes the test, so it counts as no hull.
            if (c >= 0 && c < _tntTopCount[ship] && _tntTop[ship][c] > top)
            {
                top = _tntTop[ship][c];
                raised = true;
            }
        }

        return raised;
    }

    internal void StepPixelTnt(float seconds)
    {
        if (_tntVfx is null)
        {
            return;
        }

        if (_tntAudio is { } audio)
        {
            // Sound is held while time stands still, except under the manual clock.
            audio.Hold(seconds <= 0f && !ManualClock);
            audio.Frame = _world.FrameCount;
        }

        StepPixelTntWorld(seconds);
    }

    internal void StepPixelTntWorld(float seconds)
    {
        // Counted before anything moves, so the check after the crate loop can tell that the last
        // crate went in this very step.
        int live = TntLive;
        bool flying = false;
        foreach (TntCube c in _tntCubes)
        {
            flying |= c.State == TntState.Flying;
        }

        // Effects outlive the crates, so each kind keeps the step running. The flash needs its own
        // test because _tntClock only advances on busy steps; without it the flash's age could
        // stop growing before 0.12 s.
        bool busy = live > 0 || _tntTouch.Active || _tntWaitingCount > 0 || _tntDentCount > 0 || _tntBigDentCount > 0 || _tntRimLive > 0
            || TntBlastsLive() || _tntBitsUsed > 0 || _tntFireball is { Count: > 0 } || _tntClock - _tntFlashAt < 0.12f;
        if (!busy)
        {
            // The drawing is cleared once on going idle, not on each idle step.
            if (_tntDrawn)
            {
                _tntVfx?.Clear();
                _tntDrawn = false;
            }

            _tntQuiet += seconds;
            if (_tntQuiet > 1f)
            {
                _tntChain = 0;
            }

            return;
        }

        _tntClock += seconds;
        if (live == 0)
        {
            _tntQuiet += seconds;
            if (_tntQuiet > 1f)
            {
                _tntChain = 0;
            }
        }
        else
        {
            _tntQuiet = 0f;
        }

        _tntLiveMost = Math.Max(_tntLiveMost, live);
        // With no time passing or no session the crates hold still, while the effects below are
        // still stepped and drawn.
        if (seconds > 0f && _world.HasSession)
        {
            // Must come before the press and the crates, which look up their hull points in this
            // reading.
            ReadTntHull();
            StepTntTouch(seconds);
            while (_tntWaitingCount > 0 && FreeTntCube() is int slot and >= 0)
            {
                StartTntBlock(slot, _tntWaiting[0], 1f);
                // Taps leave oldest first. The count drops before the copy, so with three waiting
                // the two left move down to places 0 and 1.
                Array.Copy(_tntWaiting, 1, _tntWaiting, 0, --_tntWaitingCount);
            }

            // Only flying crates use the map, so its cost is skipped when none was in flight at
            // the start of the step.
            if (flying)
            {
                BuildTntLandingMap();
            }

            // A slot filled during this pass is stepped in the same pass if it lies further on,
            // otherwise in the next step.
            for (int i = 0; i < MaxTntCubes; i++)
            {
                if (_tntCubes[i].State != TntState.Free)
                {
                    StepTntCube(ref _tntCubes[i], seconds);
                }
            }

            // The last crate has just gone. A chain that counted twelve or more gets the finale,
            // and the tally is reset either way so the next chain starts from nothing.
            if (live > 0 && TntLive == 0)
            {
                if (_tntFinaleCount >= 12)
                {
                    TntFinale();
                }

                _tntFinaleCount = 0;
                _tntFinaleSum = Vector2.Zero;
            }

            SendTntDents();
        }

        StepTntBlasts(seconds);
        StepTntBits(seconds);
        StepTntRims(seconds);
        StepTntRimSmoke(seconds);
        float daylight = _world.Daylight(out Vector4 night);
        _tntFireball?.Step(seconds, daylight, night);
        Vector4 lit = _world.Light();
        // Full daylight gives 1 and none gives 0.5, so crates never go darker than half by this
        // factor.
        _tntNight = 0.5f * daylight + 0.5f;
        DrawPixelTnt(lit);
        _tntDrawn = true;
    }

    internal void StepTntCube(ref TntCube cube, float seconds)
    {
        cube.Age += seconds;
        cube.MarkAge += seconds;
        switch (cube.State)
        {
            case TntState.Falling:
            {
                // The mark follows the moving sea or hull point during the fall, so the crate
                // meets its target where it is now, not where it was when tapped.
                if (cube.Ship < 0)
                {
                    if (_world.SeaY(cube.Mark.X, out float sea))
                    {
                        cube.Mark.Y = sea;
                    }
                }
                else if (TntPointAlive(cube.Ship, cube.Vertex, out Vector2 point))
                {
                    cube.Mark = point;
                }
                else
                {
                    bool stuck = _world.LastStuck;
                    // The aimed hull point has broken away, so a new target is sought from the
                    // last mark. Ship may become -1 here, which turns a landing into a splash.
                    _world.ResolveTarget(cube.Mark, out cube.Mark, out cube.Ship, out cube.Vertex);
                    _world.LastStuck = stuck;
                }

                float t = Math.Clamp(cube.Age / TntFall, 0f, 1f);
                // Height falls with the square of time, slow at first. From 64 to a mark at 10,
                // after 0.4 of the 0.8 s, t is 0.5 and a quarter of the way is done: 50.5.
                cube.At = new Vector2(cube.Mark.X, cube.Start.Y + (cube.Mark.Y - cube.Start.Y) * MathF.Min(t * t, 1f));
                if (cube.Age >= TntFall)
                {
                    cube.At = cube.Mark;
                    if (cube.Ship >= 0)
                    {
                        LandTntCube(ref cube);
                    }
                    else
                    {
                        SplashTntCube(ref cube);
                    }
                }

                return;
            }

            case TntState.Flying:
            {
                // The height before this move is kept for the landing test, since a fast crate can
                // pass the hull's top within one step.
                float before = cube.At.Y;
                cube.Velocity.Y -= TntGravityPerSize * cube.Root * seconds;
                cube.At += cube.Velocity * seconds;
                if (cube.Gen == 1 && cube.FuseTotal <= 0f && _tntCrowd <= 60 && !_world.LowTier)
                {
                    // Gives a smoke puff about every 0.08 s. Adding 1 below instead of setting it
                    // keeps the overshoot, so the spacing doesn't drift with the step length.
                    cube.Trail -= seconds / 0.08f;
                    if (cube.Trail <= 0f)
                    {
                        cube.Trail += 1f;
                        byte s = (byte)MathF.Round(TntHash(cube.Seed, (int)MathF.Floor(cube.Age * 50f), 161f) * 40f, MidpointRounding.ToEven);
                        AddTntBit(3, cube.At + new Vector2(0f, 0.5f * cube.Size), -0.12f * cube.Velocity, 0.8f, 0.95f * cube.Size,
                            new Engine.Graphics.Color32((byte)(70 + s), (byte)(66 + s), (byte)(64 + s), 90), float.NegativeInfinity, 0f, 0f);
                    }
                }

                // A lit fuse burns in flight too, and a true result ends the step. A crate still
                // rising can't land, so children pass the hull they are thrown from.
                if ((cube.FuseTotal > 0f && StepTntFuse(ref cube, seconds)) || cube.Velocity.Y > 0f)
                {
                    return;
                }

                // Looks for a hull point at the height where the crate crossed the surface, not
                // where the step ended. Falling from 12 to 7 past a top at 10 searches at 10; from
                // 9 to 7, already under the top, it searches at 9. With no point near, the crate
                // falls on.
                if (TntTopAt(cube.At.X, out float top) && cube.At.Y <= top
                    && _world.HullPointNear(new Vector2(cube.At.X, MathF.Max(cube.At.Y, MathF.Min(top, before))), 4f, out int ship, out int vertex, out Vector2 hull))
                {
                    (cube.Ship, cube.Vertex, cube.At) = (ship, vertex, hull);
                    LandTntCube(ref cube);
                    return;
                }

                if (_world.SeaY(cube.At.X, out float sea) && cube.At.Y <= sea)
                {
                    cube.At.Y = sea;
                    SplashTntCube(ref cube);
                    return;
                }

                // A crate that meets neither hull nor sea within 12 seconds is removed without
                // exploding, so it can't hold its slot for ever.
                if (cube.Age > 12f)
                {
                    cube.State = TntState.Free;
                }

                return;
            }

            case TntState.Resting:
                if (TntPointAlive(cube.Ship, cube.Vertex, out Vector2 anchor))
                {
                    // Takes the hull point's present position, so the crate rides along with the
                    // ship.
                    cube.At = anchor;
                }
                else
                {
                    cube.State = TntState.Flying;
                    cube.Ship = cube.Vertex = -1;
                    // The 12 second flight limit counts from here, not from the crate's first
                    // start.
                    cube.Age = 0f;
                    cube.Velocity = Vector2.Zero;
                    // This crate was not flying when the step decided whether to build the map, so
                    // it is built now for the next landing test.
                    BuildTntLandingMap();
                }

                // A crate that falls off a breaking hull keeps burning on the way down.
                StepTntFuse(ref cube, seconds);
                return;
            case TntState.Afloat:
                if (_world.SeaY(cube.At.X, out float surface))
                {
                    cube.At.Y = surface;
                }

                StepTntFuse(ref cube, seconds);
                return;
        }
    }

    internal void LightTntFuse(ref TntCube cube)
    {
        // A fuse is lit once. A crate that falls off a broken hull and lands again goes on with
        // what is left of it.
        if (cube.FuseTotal <= 0f)
        {
            cube.Fuse = cube.FuseTotal = DivuvoExplosiveRules.TntFuse(cube.Gen, cube.Order);
            cube.Blink = 0f;
        }
    }

    internal void LandTntCube(ref TntCube cube)
    {
        cube.State = TntState.Resting;
        cube.Landed = 0f;
        cube.Velocity = Vector2.Zero;
        LightTntFuse(ref cube);
        _tntAudio?.StopFall();
        // Grandchildren land without sound or haptics; only the tapped crate starts the fuse sound
        // below.
        if (cube.Gen < 2)
        {
            _tntAudio?.Land(cube.Seed);
            if (cube.Gen == 0)
            {
                _tntAudio?.Fuse();
            }

            _world.Haptic();
        }

        cube.Trail = 1f;
        // The low tier gives two puffs to each generation, grandchildren included; otherwise it is
        // 6, 3 and 0.
        int puffs = _world.LowTier ? 2 : cube.Gen == 0 ? 6 : cube.Gen == 1 ? 3 : 0;
        for (int i = 0; i < puffs; i++)
        {
            // Odd puffs go to the right and even ones to the left, so the dust leaves from both
            // sides of the crate.
            float m = i % 2 == 1 ? 1f : -1f;
            AddTntBit(7, cube.At + new Vector2(0.5f * m, 0.12f) * cube.Size,
                new Vector2(m * cube.Size * (TntHash(cube.Seed, i, 3) * 1.6f + 1.2f), cube.Size * (TntHash(cube.Seed, i, 4) * 0.9f + 0.3f)),
                0.42f, cube.Size * (TntHash(cube.Seed, i, 5) * 0.2f + 0.34f), new Engine.Graphics.Color32(226, 220, 208, 200), float.NegativeInfinity, 0f, 0f);
        }
    }

    internal void SplashTntCube(ref TntCube cube)
    {
        cube.State = TntState.Afloat;
        // Drops the hull link, as a floating crate follows the sea surface and not a hull point.
        cube.Ship = cube.Vertex = -1;
        cube.Landed = 0f;
        cube.Velocity = Vector2.Zero;
        LightTntFuse(ref cube);
        _tntAudio?.StopFall();
        _tntAudio?.Plop(cube.Seed);
        if (cube.Gen == 0)
        {
            _world.Haptic();
        }

        AddTntSpray(cube.At, cube.Size, cube.Seed, cube.Gen == 0 ? 14 : cube.Gen == 1 ? 8 : 5);
    }

    /// <summary>
    /// Empties crates, effects, queue and counters but keeps the drawing and sound objects, the
    /// seed and the clock, so the next press needs no new set-up.
    /// </summary>
    internal void ClearPixelTnt()
    {
        Array.Clear(_tntCubes);
        Array.Clear(_tntBlasts);
        Array.Clear(_tntBits);
        Array.Clear(_tntBlown);
        Array.Clear(_tntHoles);
        Array.Clear(_tntRims);
        _tntWaitingCount = 0;
        // The dent queues are emptied by their heads and counts alone; old entries stay in the
        // arrays.
        _tntDentHead = _tntDentCount = _tntBigDentHead = _tntBigDentCount = _tntHoleNext = _tntRimNext = _tntRimLive = _tntBitNext = _tntBitsUsed = 0;
        _tntTaps = _tntTapsLost = _tntLiveMost = 0;
        _tntDentsAsked = _tntDentsSent = _tntDentsDropped = _tntDentsStale = _tntHolesMade = 0;
        _tntDentSent = false;
        _tntTouch = default;
        _tntFlashAt = double.NegativeInfinity;
        _tntQuiet = 0f;
        _tntRimSmoke = 0f;
        _tntChain = 0;
        _tntCrowd = 0;
        _tntBeyondLive = 0;
        _tntFinaleCount = 0;
        _tntFinaleSum = Vector2.Zero;
        // Forces a fresh hull read at the next ask, even within the same frame.
        _tntHullFrame = -1;
        _tntDrawn = false;
        _tntVfx?.Clear();
        _tntFireball?.Clear();
        _tntAudio?.Stop();
        _tntAudio?.ClearFault();
    }

    /// <summary>
    /// Moves the stored world positions by the same x offset. A new field that holds a world
    /// position has to be added here, or it would stay behind by the offset.
    /// </summary>
    internal void RebasePixelTnt(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < MaxTntCubes; i++)
        {
            if (_tntCubes[i].State != TntState.Free)
            {
                _tntCubes[i].At += shift;
                _tntCubes[i].Start += shift;
                _tntCubes[i].Mark += shift;
            }
        }

        for (int i = 0; i < _tntBlasts.Length; i++)
        {
            _tntBlasts[i].At += shift;
        }

        for (int i = 0; i < _tntBits.Length; i++)
        {
            _tntBits[i].At += shift;
        }

        for (int i = 0; i < _tntDents.Length; i++)
        {
            // Only a dent with a negative Hole has its At shifted; one tied to a hole is left as
            // it is.
            if (_tntDents[i].Hole < 0)
            {
                _tntDents[i].At += shift;
            }
        }

        for (int i = 0; i < _tntBigDents.Length; i++)
        {
            if (_tntBigDents[i].Hole < 0)
            {
                _tntBigDents[i].At += shift;
            }
        }

        for (int i = 0; i < _tntHoles.Length; i++)
        {
            _tntHoles[i].Centre += shift;
        }

        for (int i = 0; i < _tntWaitingCount; i++)
        {
            _tntWaiting[i] += shift;
        }

        _tntFireball?.Rebase(offsetX);
        // This is a sum of positions, so it moves by the offset once per position counted: 12
        // positions and an offset of 100 add 1200, and the average moves by 100.
        _tntFinaleSum += _tntFinaleCount * shift;
        // StartScreen is in screen pixels and so stays as it is.
        _tntTouch.World += shift;
        _tntTouch.Mark += shift;
    }
}
