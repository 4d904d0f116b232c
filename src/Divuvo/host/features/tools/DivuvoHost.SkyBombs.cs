/*
 * Turns touches into bombs in the sky and owns the pools that the falling step then works through.
 * A touch runs through SkyBombTouchDown, SkyBombTouchMove and StepSkyTouch to SkyBombTouchUp,
 * which ends in DropSkyBomb or LaySkyCarpet; a touch that was never accepted goes through
 * SkyBombGestureAtScreen instead. Both ends take free slots from _skyBombs and leave bombs
 * Falling, Queued or Waiting. Release times are points on _skyBombClock, which only the step
 * moves. ClearSkyBombs empties the pools, and RebaseSkyBombs must shift each stored world position
 * when the world's X origin moves.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Sky bombs: a tap drops one contact bomb out of the sky onto the point; a horizontal drag lays a carpet of 2 to 8
// that a bomber releases one after another. The fall, landing and blasts are in SkyBombs.Fall.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// Free has to stay the zero value, because clearing the array is what empties the pool. Queued
    /// holds single bombs over the limit in the air, Waiting holds carpet bombs until their release
    /// time, and Arming holds landed bombs until their dent.
    /// </summary>
    internal enum SkyBombState : byte
    {
        Free,
        Queued,
        Waiting,
        Falling,
        Arming,
    }

    internal struct SkyBomb
    {
        public SkyBombState State;
        public DivuvoToolSelection Selection;
        public ToolId Tool;
        /// <summary>Target point, m; follows its anchor.</summary>
        public Vector2 Mark;
        /// <summary>-1 on the sea, else the ship of its hull point.</summary>
        public int AnchorShip, AnchorVertex;
        /// <summary>
        /// Previous is where the bomb was one step ago; the drawing takes its angle from it.
        /// </summary>
        public Vector2 Start, At, Previous;
        /// <summary>
        /// Age and Fall are seconds of falling, done and in total, while ReleaseAt is a time on
        /// _skyBombClock.
        /// </summary>
        public float Age, Fall, ReleaseAt;
        /// <summary>
        /// Index of the bomber that carries the bomb, or -1 for none.
        /// </summary>
        public int Plane;
        public ulong LandTick;
        public float ArmAge, Seed, MarkAge, MarkScale;
        public bool Big;
        /// <summary>0 single, 1 first of a carpet, 2 middle, 3 last (big).</summary>
        public byte Role;
        /// <summary>
        /// Zero for a single bomb, otherwise 1 to 7 as an index into _skyCarpetHits.
        /// </summary>
        public byte Carpet;
        /// <summary>
        /// Set on the side bombs of a big one, whose dents stay out of the counters.
        /// </summary>
        public bool Quiet;
        /// <summary>
        /// Rising number given when a bomb is queued; the lowest falls first.
        /// </summary>
        public uint Order;
    }

    internal struct SkyPlane
    {
        public bool Live;
        public float X, Y;
        /// <summary>m/s, negative heading left.</summary>
        public float Speed;
        /// <summary>
        /// Bombs still to release. The bomber is kept live until this reaches zero, so it must
        /// equal the number of bombs waiting on it.
        /// </summary>
        public int Bombs;
    }

    internal struct SkyLanding
    {
        public Vector2 At;
        public float Clock, Scale;
        public bool Dressed, Accent;
    }

    internal struct SkyTouch
    {
        /// <summary>
        /// FirstGone means the touch had dropped its single bomb before it grew into a carpet, so
        /// the carpet leaves out its first mark.
        /// </summary>
        public bool Active, Moved, FirstGone;
        /// <summary>0 undecided, 1 carpet, 2 the single bomb already fell.</summary>
        public byte Mode;
        public ulong Gesture;
        public DivuvoToolSelection Selection;
        public ToolId Tool;
        public Vector2 StartScreen, StartWorld, World;
        public float Age;
        public int Marks;
    }

    /// <summary>
    /// MaxSkyCarpetMarks sizes the live-mark arrays and the stack spans of LaySkyCarpet, so a
    /// carpet count above it would run past them.
    /// </summary>
    internal const int MaxSkyBombs = 48, MaxSkyInAir = 16, MaxSkyCarpetMarks = 8, MaxSkyPlanes = 3;
    internal const float SkyCarpetShortest = 10f, SkyBombFall = 0.8f, SkyBombSpawnOverView = 8f, SkyBombLeavesAfter = 0.15f;
    internal const float SkyCarpetMarkScale = 0.56f;
    internal static bool SkyBombsDefault = true;

    internal readonly SkyBomb[] _skyBombs = new SkyBomb[MaxSkyBombs];
    internal readonly SkyPlane[] _skyPlanes = new SkyPlane[MaxSkyPlanes];
    internal readonly SkyLanding[] _skyLandings = new SkyLanding[24];
    internal readonly Vector2[] _skyLiveMarks = new Vector2[MaxSkyCarpetMarks];
    internal readonly bool[] _skyLiveOnShip = new bool[MaxSkyCarpetMarks];
    /// <summary>
    /// Touch age at which each mark appeared, from which a laid bomb's MarkAge is worked out.
    /// </summary>
    internal readonly float[] _skyLiveBorn = new float[MaxSkyCarpetMarks];
    /// <summary>
    /// Hull hits of each carpet by its id; index 0 is left over because 0 means no carpet.
    /// </summary>
    internal readonly int[] _skyCarpetHits = new int[8];
    /// <summary>
    /// Refers to the one copy held in _outsideLayout, so writes here change that copy and a plain
    /// assignment to a local takes a snapshot.
    /// </summary>
    internal ref SkyTouch _skyTouch => ref _outsideLayout.SkyTouch;
    internal DivuvoSkyBombVfx? _skyBombVfx;
    internal int _skyBombsMode = -1;
    internal int _skyLiveCount, _skyLiveFirst, _skyCarpetNext, _skyLandingNext;
    internal uint _skyOrder;
    internal float _skyBombClock;
    internal double _skyFlashAt = double.NegativeInfinity;
    internal int _skyTouches, _skyLeftByThemselves, _skyLateCarpets, _skyTaps, _skyCarpets, _skyTapsLost, _skyQueued, _skyPlanesFlown, _skyStuck;
    internal int _skyLanded, _skyPlaced, _skyPlaceRefused, _skyTripOnly, _skyBigSideBombs, _skyDents, _skyDentsLost, _skyMisses, _skyMissBlasts;
    internal int _skyDressed, _skyShakes, _skyFlashes, _skyThuds, _skyMovedAside;

    internal bool SkyBombsOn
    {
        get
        {
            // The default is read once, at the first question, and then kept; changing
            // SkyBombsDefault later has no effect while the mode is 0 or 1.
            if (_skyBombsMode < 0)
            {
                _skyBombsMode = SkyBombsDefault ? 1 : 0;
            }

            return _skyBombsMode == 1;
        }
    }

    /// <summary>Whether the falling whistle is the siren; a static setting of the tables, off by default.</summary>
    internal static bool SkyBombWhistleSiren = false;

    internal DivuvoSkyBombAudio? _skyBombAudio;

    /// <summary>The sky bombs' sound bank, or none when it cannot be made (the bombs then fall silently).</summary>
    private DivuvoSkyBombAudio? CreateSkyBombAudio()
    {
        try
        {
            return new DivuvoSkyBombAudio();
        }
        catch (Exception exception)
        {
            // The failure stops here, so the caller still gets its pictures and each sound call is
            // skipped on null.
            Log.Error("DIVUVO_MVP_AUDIO_FAULT area=sky_bombs disabled=1 " + exception.Message);
            return null;
        }
    }

    internal DivuvoSkyBombVfx? EnsureSkyBombVfx()
    {
        // After a failure the flag blocks further attempts, so a broken effect is not rebuilt and
        // logged at each touch.
        if (_skyBombVfx is null && !_skyBombVfxFaulted)
        {
            try
            {
                _skyBombVfx = new DivuvoSkyBombVfx(ToolShaders());
                // The sound comes with the pictures: a bank that cannot be made leaves the bombs silent, not off.
                _skyBombAudio ??= CreateSkyBombAudio();
            }
            catch (Exception exception)
            {
                _skyBombVfxFaulted = true;
                Log.Error("DIVUVO_SKY_BOMB_FAULT disabled=1 until=next_session " + exception);
            }

            // Reached only in the call that created the effect, so the splash layers are made once
            // along with it.
            if (_skyBombVfx is not null)
            {
                MakeSkySplashes();
            }
        }

        return _skyBombVfx;
    }

    /// <summary>Makes the fireball and water-column layers with the blast pictures, so the first blast or miss does
    /// not stall its frame loading them. A layer that cannot be made now is tried again at the first blast.</summary>
    internal void MakeSkySplashes()
    {
        try
        {
            _skyBombFireball ??= MakeToolSplash(false, ToolFireballSortingOrder, SkyBombFireballName);
            _skyBombSplash ??= MakeSkySeaSplash();
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_SKY_BOMB_SPLASH_FAULT " + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>The payload's native tool: the contact bomb, when the player has it.</summary>
    internal bool TrySkyPayloadTool(out ToolId tool)
    {
        tool = 0;
        if (_worldToolInput is not { } input)
        {
            return false;
        }

        foreach (DivuvoToolDefinition definition in input.PlayerTools)
        {
            // Both the selection and the capability must match; the first definition that has both
            // supplies the native id.
            if (definition.Selection == DivuvoToolSelection.ContactBomb && definition.HasCapability)
            {
                tool = definition.NativeToolId;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The one test for whether a tap may become a bomb. The tool may be filled in even when the
    /// result is false, so use it only after true.
    /// </summary>
    private bool SkyGate(out ToolId tool)
    {
        tool = 0;
        return SkyBombsOn && !PlaneGame && !_skyBombVfxFaulted && TrySkyPayloadTool(out tool) && ToolWorldReady;
    }

    /// <summary>
    /// Pixels of movement that stop a resting finger from dropping its bomb: 24 on a camera 2000
    /// pixels wide, and never under 12.
    /// </summary>
    private float SkyMoveThreshold() => MathF.Max(12f, 0.012f * ToolCameraPixelWidth());

    /// <summary>
    /// Pixels needed for a carpet: 100 on a camera 2000 pixels wide, and never under 40. A drag
    /// between the two thresholds still gives a single bomb, but only on release.
    /// </summary>
    private float SkyFarThreshold() => MathF.Max(40f, 0.05f * ToolCameraPixelWidth());

    internal void SkyBombTouchDown(ulong gesture, Vector2 screen)
    {
        // Cleared first, so a touch turned away below stays inactive and SkyBombTouchUp treats the
        // gesture as a whole instead.
        _skyTouch = default;
        if (!SkyGate(out ToolId tool) || EnsureSkyBombVfx() is null || !TrySkyScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        _skyTouch = new SkyTouch
        {
            Active = true, Gesture = gesture, StartScreen = screen, Selection = DivuvoToolSelection.ContactBomb, Tool = tool,
            StartWorld = p, World = p, Marks = 1,
        };
        _skyLiveBorn[0] = 0f;
        _skyTouches++;
        _skyBombAudio?.Tick(0);
        SkyHaptic();
        RefreshSkyLiveMarks();
    }

    internal void SkyBombTouchMove(Vector2 screen)
    {
        if (!_skyTouch.Active)
        {
            return;
        }

        // When the point cannot be placed in the world, the last good one stays.
        if (TrySkyScreenToWorld(screen, out Vector2 world))
        {
            _skyTouch.World = world;
        }

        float d = Vector2.Distance(screen, _skyTouch.StartScreen);
        float dx = MathF.Abs(_skyTouch.World.X - _skyTouch.StartWorld.X);
        // Both tests are needed: the pixel distance rules out a shaky finger when zoomed out, and
        // the 10 m along X rule out a mainly vertical drag.
        bool far = d > SkyFarThreshold() && dx >= SkyCarpetShortest;
        if (_skyTouch.Mode == 0)
        {
            if (d > SkyMoveThreshold())
            {
                _skyTouch.Moved = true;
            }

            if (!far)
            {
                RefreshSkyLiveMarks();
                return;
            }

            _skyTouch.Mode = 1;
            _skyTouch.Marks = 1;
        }
        else if (_skyTouch.Mode == 2)
        {
            // The single bomb has already fallen, so a small movement changes nothing; only a full
            // drag turns the touch into a carpet without its first mark.
            if (!far)
            {
                RefreshSkyLiveMarks();
                return;
            }

            _skyTouch.FirstGone = true;
            _skyTouch.Mode = 1;
            _skyTouch.Marks = 1;
            _skyLateCarpets++;
        }

        int n = DivuvoExplosiveRules.SkyCarpetCount(dx);
        // Ticks only for marks that are new. When the drag gets shorter the loop does not run and
        // Marks drops, so lengthening it again stamps and sounds those marks anew.
        for (int k = _skyTouch.Marks; k < n; k++)
        {
            _skyLiveBorn[k] = _skyTouch.Age;
            _skyBombAudio?.Tick(k);
            SkyHaptic();
        }

        _skyTouch.Marks = n;
        RefreshSkyLiveMarks();
    }

    internal void StepSkyTouch(float seconds)
    {
        if (!_skyTouch.Active)
        {
            return;
        }

        // A different active gesture means this touch is over without a release, so it is dropped
        // before it can age into a bomb.
        if (_worldToolInput is { } input && input.ActiveGesture.GestureId != _skyTouch.Gesture)
        {
            SkyBombTouchCancel();
            return;
        }

        _skyTouch.Age += seconds;
        // A finger that stays still for 0.15 s gets its bomb without lifting. Mode 2 records this,
        // so the release does not drop another.
        if (_skyTouch.Mode == 0 && !_skyTouch.Moved && _skyTouch.Age >= SkyBombLeavesAfter)
        {
            _skyTouch.Mode = 2;
            _skyLeftByThemselves++;
            DropSkyBomb(_skyTouch.Selection, _skyTouch.Tool, _skyTouch.World, _skyTouch.Age);
        }

        RefreshSkyLiveMarks();
    }

    internal void SkyBombTouchUp(Vector2 startScreen, Vector2 endScreen)
    {
        // Copied before the cancel, which wipes the shared state that the rest of the method
        // needs.
        SkyTouch touch = _skyTouch;
        SkyBombTouchCancel();
        if (!touch.Active)
        {
            SkyBombGestureAtScreen(startScreen, endScreen);
            return;
        }

        if (touch.Mode == 2 || !ToolWorldReady)
        {
            return;
        }

        Vector2 to = TrySkyScreenToWorld(endScreen, out Vector2 end) ? end : touch.World;
        // Tested again at the release point, because the drag may have come back. Under 10 m it
        // becomes a single bomb, or nothing if that bomb has already fallen.
        if (touch.Mode == 1 && MathF.Abs(to.X - touch.StartWorld.X) >= SkyCarpetShortest)
        {
            LaySkyCarpet(touch.Selection, touch.Tool, touch.StartWorld, to, touch.Age, touch.FirstGone);
        }
        else if (!touch.FirstGone)
        {
            DropSkyBomb(touch.Selection, touch.Tool, to, touch.Age);
        }
    }

    /// <summary>
    /// Ends the touch and hides its marks; bombs it has already dropped go on falling.
    /// </summary>
    internal void SkyBombTouchCancel()
    {
        _skyTouch = default;
        _skyLiveCount = 0;
    }

    /// <summary>
    /// Handles a gesture known only by its start and end. It judges the drag by the same two limits
    /// as SkyBombTouchMove, and a start that cannot be placed makes it a single bomb.
    /// </summary>
    internal void SkyBombGestureAtScreen(Vector2 startScreen, Vector2 endScreen)
    {
        if (!SkyGate(out ToolId tool))
        {
            return;
        }

        if (!TrySkyScreenToWorld(endScreen, out Vector2 to))
        {
            _skyTapsLost++;
            Log.Warning("DIVUVO_SKY_BOMB_TAP_UNCAPTURED no rendered frame to place the tap in");
            return;
        }

        if (Vector2.Distance(endScreen, startScreen) > SkyFarThreshold() && TrySkyScreenToWorld(startScreen, out Vector2 from)
            && MathF.Abs(to.X - from.X) >= SkyCarpetShortest)
        {
            LaySkyCarpet(DivuvoToolSelection.ContactBomb, tool, from, to, 1f, false);
        }
        else
        {
            DropSkyBomb(DivuvoToolSelection.ContactBomb, tool, to, 0f);
        }
    }

    /// <summary>
    /// Rebuilds the marks shown under the finger from the touch. The count is zeroed first, so any
    /// early return leaves none on screen.
    /// </summary>
    internal void RefreshSkyLiveMarks()
    {
        _skyLiveCount = _skyLiveFirst = 0;
        if (!_skyTouch.Active || _skyTouch.Mode == 2 || _session is null)
        {
            return;
        }

        // A carpet shows at least two marks, which also keeps the division by n - 1 below away
        // from zero.
        int n = _skyTouch.Mode == 1 ? Math.Clamp(_skyTouch.Marks, 2, MaxSkyCarpetMarks) : 1;
        for (int i = 0; i < n; i++)
        {
            // Marks are spread evenly with both ends included: four marks sit at 0, 1/3, 2/3 and 1
            // of the drag.
            Vector2 aim = n == 1 ? _skyTouch.World : _skyTouch.StartWorld + (_skyTouch.World - _skyTouch.StartWorld) * Math.Clamp(i / (float)(n - 1), 0f, 1f);
            bool stuck = _skyLastStuck;
            ResolveSkyTarget(aim, out Vector2 mark, out int ship, out _);
            // Put back after each lookup, so showing marks leaves the flag as it was.
            _skyLastStuck = stuck;
            _skyLiveMarks[i] = mark;
            _skyLiveOnShip[i] = ship >= 0;
        }

        _skyLiveCount = n;
        _skyLiveFirst = _skyTouch.Mode == 1 && _skyTouch.FirstGone ? 1 : 0;
    }

    /// <summary>
    /// Only finds a slot and does not reserve it: the caller must store a bomb that is not Free
    /// before asking again, or it gets the same index. The result is -1 when the pool is full.
    /// </summary>
    internal int FreeSkyBomb()
    {
        for (int i = 0; i < MaxSkyBombs; i++)
        {
            if (_skyBombs[i].State == SkyBombState.Free)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Includes carpet bombs, so a carpet in the air can hold back single bombs although its bomber
    /// ignores the limit.
    /// </summary>
    internal int SkyBombsFalling
    {
        get
        {
            int n = 0;
            foreach (SkyBomb b in _skyBombs)
            {
                n += b.State == SkyBombState.Falling ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Makes a bomb with a new seed and its target resolved. It comes back in the Free state, so
    /// the caller has to set state and fall time before storing it.
    /// </summary>
    internal SkyBomb NewSkyBomb(DivuvoToolSelection selection, ToolId tool, Vector2 tap)
    {
        _skyBombSeed = DivuvoExplosiveRules.NextSeed(_skyBombSeed);
        ResolveSkyTarget(tap, out Vector2 mark, out int ship, out int vertex);
        if (_skyLastStuck)
        {
            _skyStuck++;
        }

        return new SkyBomb
        {
            Selection = selection, Tool = tool, Mark = mark, AnchorShip = ship, AnchorVertex = vertex, Plane = -1, MarkScale = 1f, Seed = _skyBombSeed,
        };
    }

    /// <summary>
    /// Drops one bomb, or queues it when 16 are already falling. The tap is counted even if nothing
    /// falls, and false means that it was lost.
    /// </summary>
    internal bool DropSkyBomb(DivuvoToolSelection selection, ToolId tool, Vector2 tap, float markAge)
    {
        _skyTaps++;
        if (EnsureSkyBombVfx() is null)
        {
            return false;
        }

        int slot = FreeSkyBomb();
        if (slot < 0)
        {
            _skyTapsLost++;
            Log.Warning("DIVUVO_SKY_BOMB_TAP_LOST marks=" + MaxSkyBombs + " lost_total=" + _skyTapsLost);
            return false;
        }

        SkyBomb bomb = NewSkyBomb(selection, tool, tap);
        bomb.MarkAge = markAge;
        bomb.Fall = SkyBombFall;
        if (SkyBombsFalling > MaxSkyInAir - 1)
        {
            bomb.State = SkyBombState.Queued;
            bomb.Order = ++_skyOrder;
            _skyQueued++;
        }
        else
        {
            StartSkySingleFall(ref bomb);
        }

        // The bomb was built outside the pool and goes in only now, complete with its state.
        _skyBombs[slot] = bomb;
        return true;
    }

    internal void StartSkySingleFall(ref SkyBomb bomb)
    {
        Vector4 v = SkyView();
        // Starts 8 m above the view's top edge, or above the mark if that is higher, so the bomb
        // comes in from out of sight. With the top at 60 m and a mark at 5 m it starts at 68 m.
        float y0 = MathF.Max(v.Y + v.W, bomb.Mark.Y) + SkyBombSpawnOverView;
        bomb.Start = bomb.At = bomb.Previous = new Vector2(bomb.Mark.X, y0);
        bomb.State = SkyBombState.Falling;
        bomb.Age = 0f;
        // The fall takes the same time from any height, and this also replaces a carpet bomb's own
        // time when it is started here.
        bomb.Fall = SkyBombFall;
        _skyBombAudio?.Whistle(SkyBombFall, bomb.Seed, SkyBombWhistleSiren);
    }

    /// <summary>
    /// Lays a carpet between two points: it picks a free bomber, places the bombs that fit into the
    /// pool and then works backwards from the wanted landing times to each release. It needs a
    /// count of at least 2, since the spacing divides by n - 1.
    /// </summary>
    internal void LaySkyCarpet(DivuvoToolSelection selection, ToolId tool, Vector2 from, Vector2 to, float touchAge, bool firstGone)
    {
        _skyCarpets++;
        SkyBombsHintLineDrawn();
        if (EnsureSkyBombVfx() is null)
        {
            return;
        }

        int plane = -1;
        for (int i = 0; i < MaxSkyPlanes && plane < 0; i++)
        {
            // The search ends at the first bomber not in use; when all are flying it stays at -1
            // and the bombs fall without one.
            plane = _skyPlanes[i].Live ? -1 : i;
        }

        float length = MathF.Abs(to.X - from.X);
        int n = DivuvoExplosiveRules.SkyCarpetCount(length);
        float s = to.X < from.X ? -1f : 1f;
        float spacing = length / (n - 1);
        Vector4 view = SkyView();
        // The bomber starts 40 m outside the view, on the side the drag began from, and flies in
        // the drag's direction.
        float startX = s > 0f ? view.X - 40f : view.X + view.Z + 40f;
        float approach = MathF.Abs(from.X - startX);
        float gap = DivuvoExplosiveRules.SkyCarpetGap(spacing, approach);
        // At this speed the bomber covers one spacing per gap, so it stays in step with the marks:
        // 10 m in 0.25 s makes 40 m/s.
        float speed = spacing / gap;
        float planeY = view.Y + 0.8f * view.W, releaseY = planeY - 3f;
        int marks = n - (firstGone ? 1 : 0);
        int free = 0;
        foreach (SkyBomb b in _skyBombs)
        {
            free += b.State == SkyBombState.Free ? 1 : 0;
        }

        // With too few free slots the carpet is thinned out, and the shortfall is counted as lost
        // taps.
        int laid = Math.Min(marks, free);
        if (free < marks)
        {
            _skyTapsLost += marks - laid;
            Log.Warning("DIVUVO_SKY_BOMB_TAP_LOST carpet marks=" + marks + " laid=" + laid + " lost_total=" + _skyTapsLost);
        }

        if (laid == 0)
        {
            return;
        }

        // Ids run from 1 to 7 and round again, so 0 stays free for single bombs. A reused id gets
        // its hit count reset below.
        int id = _skyCarpetNext % 7 + 1;
        _skyCarpetNext++;
        _skyCarpetHits[id] = firstGone ? 1 : 0;
        float minFall = float.PositiveInfinity;
        Span<int> slots = stackalloc int[MaxSkyCarpetMarks];
        Span<int> cells = stackalloc int[MaxSkyCarpetMarks];
        for (int k = 0; k < laid; k++)
        {
            // The cell is a place on the full line of n marks, not the running number k; the two
            // differ when the first mark is left out or the carpet is thinned.
            int c = DivuvoExplosiveRules.SkyCarpetMark(k, laid, marks, n, firstGone);
            int slot = FreeSkyBomb();
            SkyBomb bomb = NewSkyBomb(selection, tool, from + (to - from) * Math.Clamp(c / (float)(n - 1), 0f, 1f));
            bomb.Big = c == n - 1;
            bomb.MarkScale = bomb.Big ? 1f : SkyCarpetMarkScale;
            bomb.Role = c == 0 ? (byte)1 : bomb.Big ? (byte)3 : (byte)2;
            // Carries on from when the mark appeared under the finger, and never below zero.
            bomb.MarkAge = MathF.Max(0f, touchAge - _skyLiveBorn[Math.Min(c, MaxSkyCarpetMarks - 1)]);
            bomb.Carpet = (byte)id;
            bomb.Plane = plane;
            bomb.Fall = plane >= 0 ? DivuvoExplosiveRules.SkyCarpetFallSeconds(releaseY - bomb.Mark.Y) : SkyBombFall;
            bomb.State = SkyBombState.Waiting;
            minFall = MathF.Min(minFall, bomb.Fall);
            // Stored as Waiting inside the loop, so the next FreeSkyBomb call finds another slot.
            _skyBombs[slot] = bomb;
            slots[k] = slot;
            cells[k] = c;
        }

        if (plane < 0)
        {
            for (int k = 0; k < laid; k++)
            {
                // Without a bomber the bombs start 0.18 s apart, and all take the same time to
                // fall.
                _skyBombs[slots[k]].ReleaseAt = _skyBombClock + 0.18f * k;
            }

            return;
        }

        // Landing time of the first cell: when the bomber is over it, plus 0.8 of the shortest
        // fall. Each further cell lands one gap later, and taking off a bomb's own fall time gives
        // its release, so landings stay evenly spaced even where the hull is uneven.
        float baseAt = _skyBombClock + approach / speed + 0.8f * minFall;
        float earliest = float.PositiveInfinity;
        for (int k = 0; k < laid; k++)
        {
            earliest = MathF.Min(earliest, baseAt + gap * cells[k] - _skyBombs[slots[k]].Fall);
        }

        // No release may come sooner than 0.05 s from now. If the earliest is 0.02 s away, the
        // timetable moves back 0.03 s and the bomber starts that much flight further out, 1.2 m at
        // 40 m/s, so the two stay matched.
        if (earliest < _skyBombClock + 0.05f)
        {
            float lead = 0.05f - (earliest - _skyBombClock);
            baseAt += lead;
            startX -= s * speed * lead;
        }

        for (int k = 0; k < laid; k++)
        {
            _skyBombs[slots[k]].ReleaseAt = baseAt + gap * cells[k] - _skyBombs[slots[k]].Fall;
        }

        // The count is the number laid, not the number of marks, since one is taken off at each
        // release and the bomber can only retire at zero.
        _skyPlanes[plane] = new SkyPlane { Live = true, X = startX, Y = planeY, Speed = s * speed, Bombs = laid };
        _skyPlanesFlown++;
        _skyBombAudio?.PlanePass();
    }

    /// <summary>
    /// Zeroing is enough to free the slots, as Free and a zero radius both mean empty. The clock,
    /// the queue numbers and the seed run on, and the effects are emptied but kept for reuse.
    /// </summary>
    internal void ClearSkyBombs()
    {
        Array.Clear(_skyBombs);
        Array.Clear(_skyBlasts);
        Array.Clear(_skyPlanes);
        Array.Clear(_skyLandings);
        Array.Clear(_skyCarpetHits);
        _skyLiveCount = _skyLiveFirst = 0;
        _skyFlashAt = double.NegativeInfinity;
        _skyTouch = default;
        _skyBombVfx?.Clear();
        _skyBombSplash?.Clear();
        _skyBombFireball?.Clear();
        _skyBombAudio?.Stop();
        _skyTouches = _skyLeftByThemselves = _skyLateCarpets = _skyTaps = _skyCarpets = _skyTapsLost = _skyQueued = _skyPlanesFlown = _skyStuck = 0;
        _skyLanded = _skyPlaced = _skyPlaceRefused = _skyTripOnly = _skyBigSideBombs = _skyDents = _skyDentsLost = _skyMisses = _skyMissBlasts = 0;
        _skyDressed = _skyShakes = _skyFlashes = _skyThuds = _skyMovedAside = 0;
    }

    /// <summary>
    /// Shifts along X only, leaving heights, speeds and times alone. Free slots are shifted too,
    /// which does no harm because a new bomb replaces the whole slot.
    /// </summary>
    internal void RebaseSkyBombs(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < MaxSkyBombs; i++)
        {
            ref SkyBomb b = ref _skyBombs[i];
            b.Mark += shift;
            b.Start += shift;
            b.At += shift;
            b.Previous += shift;
        }

        for (int i = 0; i < MaxSkyPlanes; i++)
        {
            _skyPlanes[i].X += offsetX;
        }

        for (int i = 0; i < MaxSkyCarpetMarks; i++)
        {
            _skyLiveMarks[i] += shift;
        }

        for (int i = 0; i < MaxSkyBlasts; i++)
        {
            _skyBlasts[i].At += shift;
        }

        for (int i = 0; i < _skyLandings.Length; i++)
        {
            _skyLandings[i].At += shift;
        }

        // Only the touch's world points move; StartScreen is in pixels and does not depend on the
        // origin.
        _skyTouch.StartWorld += shift;
        _skyTouch.World += shift;
        _skyBombSplash?.Rebase(offsetX);
        _skyBombFireball?.Rebase(offsetX);
    }
}
