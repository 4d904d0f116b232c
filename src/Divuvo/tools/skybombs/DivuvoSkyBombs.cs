/*
 * Holds the sky bombs' state and turns touches into bombs. A finger down that passes SkyGate opens
 * _skyTouch, whose Mode is 0 for a tap, 1 for a carpet and 2 once a resting finger has dropped its
 * bomb; moving, stepping and lifting the finger lead to DropSkyBomb or LaySkyCarpet. Both write
 * into free places of the fixed _skyBombs array, which StepGuarded then moves on. Bombs name their
 * bomber by its index in _skyPlanes, and times are measured on _skyBombClock.
 */
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.Explosives;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.SkyBombs;

/// <summary>
/// Sky bombs: a tap drops one contact bomb out of the sky onto the point; a horizontal drag lays a carpet of 2 to 8
/// that a bomber releases one after another. The fall, landing and blasts are in <c>DivuvoSkyBombs.Fall</c>; the
/// blasts and the layers they and the bombs are drawn with are the shared <see cref="DivuvoToolBlasts"/>.
/// </summary>
/// <remarks>The host steps the sky bombs at their own place, before the sky-bombs hint and the other tools
/// (<see cref="StepGuarded"/>), and moves them first at a world rebase (<see cref="RebaseSky"/>).</remarks>
internal sealed partial class DivuvoSkyBombs : IDivuvoHostTool
{
    private readonly DivuvoWorldToolBridge _world;
    private readonly DivuvoToolBlasts _blasts;
    private readonly IDivuvoSkyBombsHost _host;
    private readonly Func<bool> _planeGame;

    /// <param name="planeGame">The plane game runs: the sky bombs stay out of it.</param>
    public DivuvoSkyBombs(DivuvoWorldToolBridge world, IDivuvoSkyBombsHost host, Func<bool> planeGame)
    {
        _world = world;
        _blasts = world.Blasts;
        _host = host;
        _planeGame = planeGame;
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.SkyBombs;

    /// <summary>Stepped by the host at its own place (see the remarks).</summary>
    public bool SteppedBySet => false;

    /// <summary>The bombs' layers and voice, once made.</summary>
    internal DivuvoSkyBombVfx? Vfx => _blasts.Vfx;

    internal Audio.DivuvoSkyBombAudio? Audio => _blasts.Audio;

    /// <summary>The layers faulted and the bombs are off until the next session.</summary>
    internal bool Faulted => _blasts.Faulted;

    /// <summary>A finger is on the sky bombs' touch.</summary>
    internal bool Touching => _skyTouch.Active;

    /// <summary>Benchmark seam: the bomb slots and the bombers.</summary>
    internal DivuvoSkyBomb[] BombSlots => _skyBombs;

    internal DivuvoSkyPlane[] PlaneSlots => _skyPlanes;

    /// <summary>The sky bombs option as read (1 on, 0 off); -1 until the first ask reads it.</summary>
    internal int Mode => _skyBombsMode;

    /// <summary>When the last landing flashed the screen; -infinity before any.</summary>
    internal double FlashAt => _skyFlashAt;

    /// <summary>Carpets laid since the session began.</summary>
    internal int Carpets => _skyCarpets;

    /// <summary>The layers and voice, made now when they are not yet.</summary>
    internal DivuvoSkyBombVfx? EnsureVfx() => _blasts.Ensure();

    /// <summary>
    /// Taking the tool in hand makes the layers early, as nothing is stepped without them. Putting
    /// it away ends only the touch; bombs already in the sky fall on.
    /// </summary>
    public void Picked(bool inHand)
    {
        if (inHand)
        {
            _blasts.Ensure();
        }
        else
        {
            SkyBombTouchCancel();
        }

        _host.HintPicked(inHand);
    }

    public void PointerDown(ulong gesture, Vector2 screen) => SkyBombTouchDown(gesture, screen);

    public void PointerMove(Vector2 screen) => SkyBombTouchMove(screen);

    public void PointerUp(Vector2 startScreen, Vector2 endScreen) => SkyBombTouchUp(startScreen, endScreen);

    public void PointerCancel() => SkyBombTouchCancel();

    public void Clear() => ClearSkyBombs();

    public void Dispose() => _blasts.Dispose();

    /// <summary>The sky bombs' own per-frame step, just before the other tools'; a fault here logs its line and
    /// switches them off until the next session.</summary>
    /// <param name="seconds">The tools' frame time (0 while the game is held).</param>
    /// <param name="probe">The tool set's test probe, run first like in every other hook.</param>
    internal void StepGuarded(float seconds, Action<DivuvoToolSelection, string>? probe)
    {
        // Bombs are only added after the layers were made, so without layers there is nothing to
        // step.
        if (_blasts.Vfx is null || _blasts.Faulted)
        {
            return;
        }

        try
        {
            probe?.Invoke(DivuvoToolSelection.SkyBombs, "Step");
            bool held = !_world.Running;
            _blasts.Hold(held);
            // While the game is held the step still runs with zero time, so the picture is drawn
            // again and marks stay on their ships.
            StepSkyBombs(held ? 0f : seconds);
        }
        catch (Exception exception)
        {
            // The fault is noted first; from then on SkyGate refuses new touches and the test at
            // the top skips the step.
            _blasts.Fault(exception);
            ClearSkyBombs();
        }
    }

    /// <summary>At a new session: the layers may be made again and the bombs' clock starts over.</summary>
    internal void BeginSession()
    {
        // Only the layers and the clock start over here; slots and counters are emptied by
        // ClearSkyBombs.
        _blasts.BeginSession();
        _skyBombClock = 0f;
    }

    /// <summary>After a world recentre, first of the tools.</summary>
    internal void RebaseSky(float offsetX) => RebaseSkyBombs(offsetX);

    /// <summary>
    /// The 48 slots also hold landed bombs that wait for their dent. The limit of 16 in the air
    /// holds back bombs without a bomber; those a bomber releases ignore it, though they count
    /// towards it.
    /// </summary>
    internal const int MaxSkyBombs = 48, MaxSkyInAir = 16, MaxSkyCarpetMarks = 8, MaxSkyPlanes = 3;

    /// <summary>Landings whose dust and marks are still drawn, and carpets counted at once for their first hit.</summary>
    internal const int MaxSkyLandings = 24, SkyCarpetIds = 8;
    internal const float SkyCarpetShortest = 10f, SkyBombFall = 0.8f, SkyBombSpawnOverView = 8f, SkyBombLeavesAfter = 0.15f;
    internal const float SkyCarpetMarkScale = 0.56f;
    internal static bool SkyBombsDefault = true;

    private readonly DivuvoSkyBomb[] _skyBombs = new DivuvoSkyBomb[MaxSkyBombs];
    private readonly DivuvoSkyPlane[] _skyPlanes = new DivuvoSkyPlane[MaxSkyPlanes];
    private readonly DivuvoSkyLanding[] _skyLandings = new DivuvoSkyLanding[MaxSkyLandings];
    /// <summary>
    /// This and the next two arrays belong together, with one index for each mark under the finger.
    /// </summary>
    private readonly Vector2[] _skyLiveMarks = new Vector2[MaxSkyCarpetMarks];
    private readonly bool[] _skyLiveOnShip = new bool[MaxSkyCarpetMarks];
    private readonly float[] _skyLiveBorn = new float[MaxSkyCarpetMarks];
    /// <summary>
    /// Hits for each carpet id from 1 to 7; place 0 stays unused because Carpet 0 means a single
    /// bomb.
    /// </summary>
    private readonly int[] _skyCarpetHits = new int[SkyCarpetIds];
    private DivuvoSkyTouch _skyTouch;
    private int _skyBombsMode = -1;
    /// <summary>
    /// The marks drawn run from _skyLiveFirst up to, but not including, _skyLiveCount.
    /// </summary>
    private int _skyLiveCount, _skyLiveFirst, _skyCarpetNext, _skyLandingNext;
    /// <summary>
    /// Rises with each queued bomb, so the lowest value in the queue is the oldest tap.
    /// </summary>
    private uint _skyOrder;
    private float _skyBombClock;
    private double _skyFlashAt = double.NegativeInfinity;
    private int _skyTouches, _skyLeftByThemselves, _skyLateCarpets, _skyTaps, _skyCarpets, _skyTapsLost, _skyQueued, _skyPlanesFlown, _skyStuck;
    private int _skyLanded, _skyPlaced, _skyPlaceRefused, _skyTripOnly, _skyBigSideBombs, _skyDents, _skyDentsLost, _skyMisses, _skyMissBlasts;
    private int _skyDressed, _skyShakes, _skyFlashes, _skyThuds, _skyMovedAside;

    internal bool SkyBombsOn
    {
        get
        {
            if (_skyBombsMode < 0)
            {
                // The default is taken over once, at the first ask; changing it later has no
                // effect on this object.
                _skyBombsMode = SkyBombsDefault ? 1 : 0;
            }

            return _skyBombsMode == 1;
        }
    }

    /// <summary>Whether the falling whistle is the siren; a static setting of the tables, off by default.</summary>
    internal static bool SkyBombWhistleSiren = false;

    /// <summary>The payload's native tool: the contact bomb, when the player has it.</summary>
    internal bool TrySkyPayloadTool(out ToolId tool)
    {
        tool = 0;
        if (_world.Input is not { } input)
        {
            return false;
        }

        foreach (DivuvoToolDefinition definition in input.PlayerTools)
        {
            if (definition.Selection == DivuvoToolSelection.ContactBomb && definition.HasCapability)
            {
                tool = definition.NativeToolId;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether a touch may start bombs now. The tests stop at the first that fails, and tool may
    /// already be set when the last one does, so use it only on true.
    /// </summary>
    private bool SkyGate(out ToolId tool)
    {
        tool = 0;
        return SkyBombsOn && !_planeGame() && !_blasts.Faulted && TrySkyPayloadTool(out tool) && _world.Ready;
    }

    /// <summary>
    /// Pixels the finger may wander and still count as resting: 24 on a camera 2000 pixels wide,
    /// and never under 12.
    /// </summary>
    private float SkyMoveThreshold() => MathF.Max(12f, 0.012f * _world.CameraPixelWidth());

    /// <summary>
    /// Pixels a drag needs before it can be a carpet: 100 at a width of 2000, and never under 40.
    /// </summary>
    private float SkyFarThreshold() => MathF.Max(40f, 0.05f * _world.CameraPixelWidth());

    internal void SkyBombTouchDown(ulong gesture, Vector2 screen)
    {
        // Reset first, so a refused touch leaves none active; SkyBombTouchUp then judges the
        // gesture by its two screen points.
        _skyTouch = default;
        if (!SkyGate(out ToolId tool) || _blasts.Ensure() is null || !_world.SkyScreenToWorld(screen, out Vector2 p))
        {
            return;
        }

        _skyTouch = new DivuvoSkyTouch
        {
            Active = true, Gesture = gesture, StartScreen = screen, Selection = DivuvoToolSelection.ContactBomb, Tool = tool,
            StartWorld = p, World = p, Marks = 1,
        };
        // Carpet marks keep their birth time from earlier touches, so the first one is reset here;
        // SkyBombTouchMove sets the others as they appear.
        _skyLiveBorn[0] = 0f;
        _skyTouches++;
        _blasts.Audio?.Tick(0);
        _world.Haptic();
        RefreshSkyLiveMarks();
    }

    internal void SkyBombTouchMove(Vector2 screen)
    {
        if (!_skyTouch.Active)
        {
            return;
        }

        // When the point cannot be converted, the last world point stays in use.
        if (_world.SkyScreenToWorld(screen, out Vector2 world))
        {
            _skyTouch.World = world;
        }

        float d = Vector2.Distance(screen, _skyTouch.StartScreen);
        float dx = MathF.Abs(_skyTouch.World.X - _skyTouch.StartWorld.X);
        // Needs both the distance on the screen and 10 m across in the world, so neither a
        // zoomed-out twitch nor a steep drag makes a carpet.
        bool far = d > SkyFarThreshold() && dx >= SkyCarpetShortest;
        if (_skyTouch.Mode == 0)
        {
            if (d > SkyMoveThreshold())
            {
                // Stays set for the rest of the touch and stops StepSkyTouch from dropping a bomb
                // by itself; the bomb then falls when the finger lifts.
                _skyTouch.Moved = true;
            }

            if (!far)
            {
                RefreshSkyLiveMarks();
                return;
            }

            _skyTouch.Mode = 1;
            // Counts from one again, so the loop below gives each further mark its birth time,
            // tick and haptic.
            _skyTouch.Marks = 1;
        }
        else if (_skyTouch.Mode == 2)
        {
            if (!far)
            {
                RefreshSkyLiveMarks();
                return;
            }

            // The bomb that left by itself stands for the carpet's first mark, so LaySkyCarpet
            // leaves that one out.
            _skyTouch.FirstGone = true;
            _skyTouch.Mode = 1;
            _skyTouch.Marks = 1;
            _skyLateCarpets++;
        }

        int n = DivuvoExplosiveRules.SkyCarpetCount(dx);
        // Only marks new since the last move get a birth time and a tick. Dragging back lowers the
        // count, so drawing the line out again makes them pop in once more.
        for (int k = _skyTouch.Marks; k < n; k++)
        {
            _skyLiveBorn[k] = _skyTouch.Age;
            _blasts.Audio?.Tick(k);
            _world.Haptic();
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

        // The finger's gesture has ended or been replaced, so the touch is dropped without a bomb.
        if (_world.Input is { } input && input.ActiveGesture.GestureId != _skyTouch.Gesture)
        {
            SkyBombTouchCancel();
            return;
        }

        _skyTouch.Age += seconds;
        // A finger that rests for 0.15 s gets its bomb before it lifts. Mode 2 then keeps
        // SkyBombTouchUp from dropping a second one, yet still lets a drag turn it into a carpet.
        if (_skyTouch.Mode == 0 && !_skyTouch.Moved && _skyTouch.Age >= SkyBombLeavesAfter)
        {
            _skyTouch.Mode = 2;
            _skyLeftByThemselves++;
            DropSkyBomb(_skyTouch.Selection, _skyTouch.Tool, _skyTouch.World, _skyTouch.Age);
        }

        // Repeated each step, so the marks follow moving ships even under a still finger.
        RefreshSkyLiveMarks();
    }

    internal void SkyBombTouchUp(Vector2 startScreen, Vector2 endScreen)
    {
        // Copied first, because the cancel on the next line wipes the touch.
        DivuvoSkyTouch touch = _skyTouch;
        SkyBombTouchCancel();
        if (!touch.Active)
        {
            SkyBombGestureAtScreen(startScreen, endScreen);
            return;
        }

        if (touch.Mode == 2 || !_world.Ready)
        {
            return;
        }

        Vector2 to = _world.SkyScreenToWorld(endScreen, out Vector2 end) ? end : touch.World;
        // A carpet drawn back to less than 10 m becomes a single bomb at the release point, unless
        // its first bomb has gone already; then nothing more falls.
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
    /// Takes away the touch and its marks, and leaves bombs already on their way alone.
    /// </summary>
    internal void SkyBombTouchCancel()
    {
        _skyTouch = default;
        _skyLiveCount = 0;
    }

    /// <summary>
    /// Places a whole gesture after the fact, from its start and end on the screen, for a finger
    /// that never opened a touch.
    /// </summary>
    internal void SkyBombGestureAtScreen(Vector2 startScreen, Vector2 endScreen)
    {
        if (!SkyGate(out ToolId tool))
        {
            return;
        }

        if (!_world.SkyScreenToWorld(endScreen, out Vector2 to))
        {
            _skyTapsLost++;
            Log.Warning("DIVUVO_SKY_BOMB_TAP_UNCAPTURED no rendered frame to place the tap in");
            return;
        }

        // The same two limits as in SkyBombTouchMove, so a late gesture is judged like a live
        // drag.
        if (Vector2.Distance(endScreen, startScreen) > SkyFarThreshold() && _world.SkyScreenToWorld(startScreen, out Vector2 from)
            && MathF.Abs(to.X - from.X) >= SkyCarpetShortest)
        {
            LaySkyCarpet(DivuvoToolSelection.ContactBomb, tool, from, to, 1f, false);
        }
        else
        {
            DropSkyBomb(DivuvoToolSelection.ContactBomb, tool, to, 0f);
        }
    }

    internal void RefreshSkyLiveMarks()
    {
        // Emptied first, so the early return below leaves no marks to draw.
        _skyLiveCount = _skyLiveFirst = 0;
        if (!_skyTouch.Active || _skyTouch.Mode == 2 || !_world.HasSession)
        {
            return;
        }

        // At least two marks in a carpet, which keeps the division by n - 1 below from dividing by
        // zero.
        int n = _skyTouch.Mode == 1 ? Math.Clamp(_skyTouch.Marks, 2, MaxSkyCarpetMarks) : 1;
        for (int i = 0; i < n; i++)
        {
            // Spread evenly from start to finger: five marks lie at 0, 0.25, 0.5, 0.75 and 1 of
            // the line.
            Vector2 aim = n == 1 ? _skyTouch.World : _skyTouch.StartWorld + (_skyTouch.World - _skyTouch.StartWorld) * Math.Clamp(i / (float)(n - 1), 0f, 1f);
            // Kept and put back, so resolving a mere preview leaves LastStuck as it was.
            bool stuck = _world.LastStuck;
            _world.ResolveTarget(aim, out Vector2 mark, out int ship, out _);
            _world.LastStuck = stuck;
            _skyLiveMarks[i] = mark;
            _skyLiveOnShip[i] = ship >= 0;
        }

        _skyLiveCount = n;
        _skyLiveFirst = _skyTouch.Mode == 1 && _skyTouch.FirstGone ? 1 : 0;
    }

    /// <summary>
    /// The lowest free slot, or -1. It reserves nothing: store a bomb that is not Free there before
    /// asking again, or the same slot comes back.
    /// </summary>
    internal int FreeSkyBomb()
    {
        for (int i = 0; i < MaxSkyBombs; i++)
        {
            if (_skyBombs[i].State == DivuvoSkyBombState.Free)
            {
                return i;
            }
        }

        return -1;
    }

    internal int SkyBombsFalling
    {
        get
        {
            int n = 0;
            foreach (DivuvoSkyBomb b in _skyBombs)
            {
                n += b.State == DivuvoSkyBombState.Falling ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Builds a bomb with its target but leaves State at Free and Fall at zero. The caller must set
    /// both before storing it, since the fall divides by Fall.
    /// </summary>
    internal DivuvoSkyBomb NewSkyBomb(DivuvoToolSelection selection, ToolId tool, Vector2 tap)
    {
        _blasts.NextSeed();
        _world.ResolveTarget(tap, out Vector2 mark, out int ship, out int vertex);
        if (_world.LastStuck)
        {
            _skyStuck++;
        }

        return new DivuvoSkyBomb
        {
            Selection = selection, Tool = tool, Mark = mark, AnchorShip = ship, AnchorVertex = vertex, Plane = -1, MarkScale = 1f, Seed = _blasts.Seed,
        };
    }

    internal bool DropSkyBomb(DivuvoToolSelection selection, ToolId tool, Vector2 tap, float markAge)
    {
        // Counted before anything can fail, so the taps include lost ones.
        _skyTaps++;
        if (_blasts.Ensure() is null)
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

        DivuvoSkyBomb bomb = NewSkyBomb(selection, tool, tap);
        // Takes over the age of the mark under the finger, so the mark does not pop in a second
        // time.
        bomb.MarkAge = markAge;
        bomb.Fall = SkyBombFall;
        // With 16 bombs falling, this one waits in the queue; its mark shows already, and
        // ReleaseSkyQueue starts it later.
        if (SkyBombsFalling > MaxSkyInAir - 1)
        {
            bomb.State = DivuvoSkyBombState.Queued;
            bomb.Order = ++_skyOrder;
            _skyQueued++;
        }
        else
        {
            StartSkySingleFall(ref bomb);
        }

        // The bomb was built as a local value, so it exists in the sky only from here on.
        _skyBombs[slot] = bomb;
        return true;
    }

    internal void StartSkySingleFall(ref DivuvoSkyBomb bomb)
    {
        Vector4 v = _world.CameraViewRect();
        // Above the view's top or the mark, whichever is higher: with the top at 60 m and the mark
        // at 20 m the bomb starts at 68 m.
        float y0 = MathF.Max(v.Y + v.W, bomb.Mark.Y) + SkyBombSpawnOverView;
        bomb.Start = bomb.At = bomb.Previous = new Vector2(bomb.Mark.X, y0);
        bomb.State = DivuvoSkyBombState.Falling;
        bomb.Age = 0f;
        // Set here too because a carpet bomb whose bomber is gone also starts this way, and its
        // own Fall was meant for another height.
        bomb.Fall = SkyBombFall;
        _blasts.Audio?.Whistle(SkyBombFall, bomb.Seed, SkyBombWhistleSiren);
    }

    /// <summary>
    /// Plans a whole carpet at once: picks a bomber, fills the slots, then works back from the
    /// landing times to each ReleaseAt. The callers see to it that the ends lie at least 10 m
    /// apart, so spacing and speed are not zero.
    /// </summary>
    internal void LaySkyCarpet(DivuvoToolSelection selection, ToolId tool, Vector2 from, Vector2 to, float touchAge, bool firstGone)
    {
        _skyCarpets++;
        _host.HintLineDrawn();
        if (_blasts.Ensure() is null)
        {
            return;
        }

        int plane = -1;
        for (int i = 0; i < MaxSkyPlanes && plane < 0; i++)
        {
            // The first bomber slot not in use, or -1 when all are flying.
            plane = _skyPlanes[i].Live ? -1 : i;
        }

        float length = MathF.Abs(to.X - from.X);
        int n = DivuvoExplosiveRules.SkyCarpetCount(length);
        float s = to.X < from.X ? -1f : 1f;
        // From the first mark to the last there is one gap fewer than marks: 30 m with 4 marks
        // gives 10 m.
        float spacing = length / (n - 1);
        Vector4 view = _world.CameraViewRect();
        // Starts 40 m outside the view on the side it comes from, so it flies in from out of
        // sight.
        float startX = s > 0f ? view.X - 40f : view.X + view.Z + 40f;
        float approach = MathF.Abs(from.X - startX);
        float gap = DivuvoExplosiveRules.SkyCarpetGap(spacing, approach);
        // The bomber covers one spacing in one gap: 10 m in 0.25 s is 40 m/s.
        float speed = spacing / gap;
        // The 3 m match the drop below the bomber in StepSkyBombs; change both together, or the
        // planned falls no longer fit.
        float planeY = view.Y + 0.8f * view.W, releaseY = planeY - 3f;
        int marks = n - (firstGone ? 1 : 0);
        int free = 0;
        foreach (DivuvoSkyBomb b in _skyBombs)
        {
            free += b.State == DivuvoSkyBombState.Free ? 1 : 0;
        }

        // With too few free slots the carpet is thinned to what fits, and the rest counts as lost.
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

        // Runs from 1 to 7 and round again, since 0 marks a single bomb. An eighth carpet takes
        // over the first one's id and hit count.
        int id = _skyCarpetNext % 7 + 1;
        _skyCarpetNext++;
        // When the first bomb has gone ahead its hit counts already, so the carpet's next hit gets
        // no first-hit accent.
        _skyCarpetHits[id] = firstGone ? 1 : 0;
        float minFall = float.PositiveInfinity;
        Span<int> slots = stackalloc int[MaxSkyCarpetMarks];
        Span<int> cells = stackalloc int[MaxSkyCarpetMarks];
        for (int k = 0; k < laid; k++)
        {
            int c = DivuvoExplosiveRules.SkyCarpetMark(k, laid, marks, n, firstGone);
            // Cannot be -1: no more are laid than were free, and each slot is filled before the
            // next is asked for.
            int slot = FreeSkyBomb();
            DivuvoSkyBomb bomb = NewSkyBomb(selection, tool, from + (to - from) * Math.Clamp(c / (float)(n - 1), 0f, 1f));
            // Goes by place in the line, not by order of laying, so the big bomb stays at the far
            // end even in a thinned carpet.
            bomb.Big = c == n - 1;
            bomb.MarkScale = bomb.Big ? 1f : SkyCarpetMarkScale;
            bomb.Role = c == 0 ? (byte)1 : bomb.Big ? (byte)3 : (byte)2;
            // The mark goes on from the age it had under the finger and does not pop in again.
            bomb.MarkAge = MathF.Max(0f, touchAge - _skyLiveBorn[Math.Min(c, MaxSkyCarpetMarks - 1)]);
            bomb.Carpet = (byte)id;
            bomb.Plane = plane;
            // Depends on the height down to this mark, so bombs of one carpet can fall for
            // different times.
            bomb.Fall = plane >= 0 ? DivuvoExplosiveRules.SkyCarpetFallSeconds(releaseY - bomb.Mark.Y) : SkyBombFall;
            bomb.State = DivuvoSkyBombState.Waiting;
            minFall = MathF.Min(minFall, bomb.Fall);
            _skyBombs[slot] = bomb;
            slots[k] = slot;
            cells[k] = c;
        }

        if (plane < 0)
        {
            for (int k = 0; k < laid; k++)
            {
                // With no bomber free the bombs simply follow each other 0.18 s apart, from above
                // the view.
                _skyBombs[slots[k]].ReleaseAt = _skyBombClock + 0.18f * k;
            }

            return;
        }

        // When the mark at place 0 is to be hit: the time the bomber needs to reach it, plus 0.8
        // of the shortest fall.
        float baseAt = _skyBombClock + approach / speed + 0.8f * minFall;
        float earliest = float.PositiveInfinity;
        for (int k = 0; k < laid; k++)
        {
            // Bombs over deeper marks leave sooner, so the first in line need not be the first
            // released; hence the search.
            earliest = MathF.Min(earliest, baseAt + gap * cells[k] - _skyBombs[slots[k]].Fall);
        }

        if (earliest < _skyBombClock + 0.05f)
        {
            // Moves the plan later until the first release is 0.05 s away, and starts the bomber
            // further back to match. A release due in 0.01 s gives a lead of 0.04 s, or 1.6 m at
            // 40 m/s.
            float lead = 0.05f - (earliest - _skyBombClock);
            baseAt += lead;
            startX -= s * speed * lead;
        }

        for (int k = 0; k < laid; k++)
        {
            // Landing time less fall time, so the hits keep an even beat whatever the heights.
            // With baseAt 5, gap 0.25, place 2 and a fall of 1.1 s, the bomb leaves at 4.4 and
            // lands at 5.5.
            _skyBombs[slots[k]].ReleaseAt = baseAt + gap * cells[k] - _skyBombs[slots[k]].Fall;
        }

        // Bombs must equal the number laid with this bomber, as each release takes one off and the
        // bomber leaves only at zero.
        _skyPlanes[plane] = new DivuvoSkyPlane { Live = true, X = startX, Y = planeY, Speed = s * speed, Bombs = laid };
        _skyPlanesFlown++;
        _blasts.Audio?.PlanePass();
    }

    /// <summary>
    /// Empties the sky and sets the counters to zero, and clears the shared blasts too. Zeroed
    /// slots read as Free and zeroed bombers as not live. The clock runs on; BeginSession resets
    /// that.
    /// </summary>
    internal void ClearSkyBombs()
    {
        Array.Clear(_skyBombs);
        Array.Clear(_skyPlanes);
        Array.Clear(_skyLandings);
        Array.Clear(_skyCarpetHits);
        _skyLiveCount = _skyLiveFirst = 0;
        _skyFlashAt = double.NegativeInfinity;
        _skyTouch = default;
        _blasts.Clear();
        _skyTouches = _skyLeftByThemselves = _skyLateCarpets = _skyTaps = _skyCarpets = _skyTapsLost = _skyQueued = _skyPlanesFlown = _skyStuck = 0;
        _skyLanded = _skyPlaced = _skyPlaceRefused = _skyTripOnly = _skyBigSideBombs = _skyDents = _skyDentsLost = _skyMisses = _skyMissBlasts = 0;
        _skyDressed = _skyShakes = _skyFlashes = _skyThuds = _skyMovedAside = 0;
    }

    /// <summary>
    /// Moves each kept world position by the same offset, so falls and drags go on unbroken when
    /// the world's origin shifts. A new field with a world x belongs here too. Free slots are
    /// shifted as well, which does not matter, as they are overwritten when filled.
    /// </summary>
    internal void RebaseSkyBombs(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        for (int i = 0; i < MaxSkyBombs; i++)
        {
            ref DivuvoSkyBomb b = ref _skyBombs[i];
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

        _blasts.Rebase(offsetX);

        for (int i = 0; i < _skyLandings.Length; i++)
        {
            _skyLandings[i].At += shift;
        }

        // Both ends move together, so the drag's length, and with it the number of marks, stays
        // the same; the start on the screen is in pixels and stays.
        _skyTouch.StartWorld += shift;
        _skyTouch.World += shift;
        _world.Splashes.Rebase(offsetX);
    }
}
