using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Plane.Tools.Booster;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Features;

namespace Divuvo.Plane.Tools.Balloons;

/// <summary>
/// The balloons tool: a held press near the flying plane grows party balloons one after another on one of three clips
/// along its roof; a tap or a swipe across balloons pops them. Ten or more lift the plane off its course: it is
/// kicked up, the flight law gives way and the tools' lift field carries it to a height that grows with the count,
/// where it hovers with the lever at the matching detent; popping below ten drops it. Balloons that climb to the
/// balloon ceiling burst by themselves; fewer than ten only add a little lift.
/// </summary>
internal sealed partial class DivuvoPlaneBalloons : IDivuvoHostTool
{
    public const int BalloonsLift = 10, BalloonsPerClip = 24, BalloonsMax = 48;
    public const float BalloonGrowFirst = 0.3f, BalloonGrowFast = 0.15f;
    public const float BalloonHitScale = 1.25f, BalloonHitPad = 0.8f, BalloonStrokeMin = 0.6f;
    public const float BalloonDrumEvery = 0.05f, BalloonDrumVolley = 0.015f;
    public const int BalloonDrumBeats = 6;
    public const float BalloonPlaneReach = 3.5f, PlaneBalloonPopHold = 0.6f;
    public const float BalloonCeiling = DivuvoPlaneToolsSky.BalloonCeiling;

    public static readonly float[] BalloonClipAlong = [0.25f, 0.5f, 0.74f];

    public static readonly Color32[] BalloonColours =
    [
        new(232, 52, 58, 255), new(250, 140, 34, 255), new(252, 214, 46, 255), new(72, 186, 72, 255),
        new(64, 168, 238, 255), new(148, 84, 214, 255), new(246, 246, 240, 255),
    ];

    internal enum BalloonLiftState
    {
        Tied = 0,
        Rising = 1,
        Holding = 2,
        Dropping = 3,
    }

    internal enum BalloonFinger
    {
        None = 0,
        Grow = 1,
        Pop = 2,
    }

    internal struct Balloon
    {
        public int Id;
        public int Clip;
        public int Slot;
        public Color32 Colour;
        public float Born;
        public float Phase;
        public float Frost;
        public Vector2 At;
        public float Radius;
        public bool Free;
        public Vector2 Velocity;
    }

    internal struct BalloonClip
    {
        public bool Live;
        public int Vertex;
        public Vector2 At;
        public Vector2 Knot;
        public Vector2 KnotVelocity;
        public int Count;
        public float Snap;
        public float Slack;
        public Vector2 Velocity;
    }

    private readonly IDivuvoPlaneToolsBody _body;
    private readonly IDivuvoToolWorld? _world;
    private readonly Action<float>? _stepFrame;
    private readonly Random _random = new(4129);

    /// <summary>Spare balloons kept for reuse, clips the tool holds, and pops swept or queued in one frame, ready
    /// without growing.</summary>
    internal const int FreeCapacity = 32, Clips = 3, PopsCapacity = 16;

    private readonly List<Balloon> _balloons = new(BalloonsMax);
    private readonly List<Balloon> _balloonsFree = new(FreeCapacity);
    private readonly BalloonClip[] _balloonClips = new BalloonClip[Clips];
    private readonly List<(float Time, int Id)> _balloonSwept = new(PopsCapacity);
    private readonly List<(float Time, int Id)> _balloonPopQueue = new(PopsCapacity);
    private BalloonLiftState _balloonLift;
    private float _balloonClock;
    private int _balloonColourNext, _balloonIdNext;
    private int _balloonPops, _balloonBursts, _balloonGrown;
    private float _balloonDrumAt;
    private int _balloonDrumCount;
    private float _balloonSagAt = -10f;
    private float _balloonWhistleAt = -1f;
    private bool _balloonSurvivorsGone = true;
    private BalloonFinger _balloonFinger;
    private int _balloonFingerClip;
    private int _balloonHoldCount;
    private float _balloonGrowAt;
    private Vector2 _balloonFingerLast;
    private float _balloonFrameTop = float.MinValue;
    private bool _wasGame, _wasImpacted;

    /// <param name="body">The flying plane as the tools reach it.</param>
    /// <param name="world">The world for screen points and the view's shaders (null in a headless test).</param>
    /// <param name="stepFrame">The tools' shared frame step, run first each frame (null when another runs it).</param>
    /// <param name="sound">The tools sound shared with the booster (one of its own when null).</param>
    public DivuvoPlaneBalloons(IDivuvoPlaneToolsBody body, IDivuvoToolWorld? world, Action<float>? stepFrame = null,
        DivuvoPlaneToolsAudioSlot? sound = null)
    {
        _body = body;
        _world = world;
        _stepFrame = stepFrame;
        _sound = sound ?? new DivuvoPlaneToolsAudioSlot();
    }

    /// <summary>With this many balloons tied their strings creak now and then, every 4 to 5.2 s.</summary>
    public const int BalloonCreakFrom = 7;

    public const float BalloonCreakEvery = 4f, BalloonCreakSpread = 1.2f;

    private readonly DivuvoPlaneToolsAudioSlot _sound;
    private readonly Random _creakRandom = new(9203);
    private float _balloonCreakAt;

    /// <summary>The balloons' sounds (shared with the booster), once a balloon was blown up.</summary>
    internal DivuvoPlaneToolsAudio? Audio => _sound.Audio;

    public DivuvoToolSelection Selection => DivuvoToolSelection.Balloons;

    public int BalloonsAlive => _balloons.Count;

    public int FreeCount => _balloonsFree.Count;

    public BalloonLiftState Lift => _balloonLift;

    public float Target => _balloonTarget;

    /// <summary>The height the present lift started from.</summary>
    public float LiftFrom => _balloonLiftFrom;

    public float Clock => _balloonClock;

    public (int Pops, int Bursts, int Lifts, int Drops, int Dips, int Grown) Counters =>
        (_balloonPops, _balloonBursts, _balloonLifts, _balloonDrops, _balloonDips, _balloonGrown);

    public IReadOnlyList<(float Time, int Id)> PopQueue => _balloonPopQueue;

    public float FrameTop => _balloonFrameTop;

    /// <summary>When the plane last sagged under a pop (long ago at first), when the drop whistles and rests (-1 not
    /// set), whether the survivors are gone (yes before any flew), and the pilot lever last seen (NaN before).</summary>
    internal (float SagAt, float WhistleAt, float DropRestAt, bool SurvivorsGone, float LeverSeen) BalloonMarks =>
        (_balloonSagAt, _balloonWhistleAt, _balloonDropRestAt, _balloonSurvivorsGone, _balloonLeverSeen);

    internal BalloonFinger Finger => _balloonFinger;

    internal Balloon BalloonAt(int index) => _balloons[index];

    /// <summary>Test seam: puts a live balloon at a world point.</summary>
    internal void MoveBalloon(int index, Vector2 at)
    {
        Balloon b = _balloons[index];
        b.At = at;
        _balloons[index] = b;
    }

    internal BalloonClip ClipAt(int clip) => _balloonClips[clip];

    internal DivuvoPlaneBalloonsView? View => _view;

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        if (_world is not null && _world.ScreenToWorld(screen, out Vector2 at))
        {
            PressAt(at);
        }
    }

    public void PointerMove(Vector2 screen)
    {
        if (_world is not null && _world.ScreenToWorld(screen, out Vector2 at))
        {
            MoveTo(at);
        }
    }

    public void PointerUp(Vector2 startScreen, Vector2 endScreen)
    {
        if (_world is not null && _world.ScreenToWorld(endScreen, out Vector2 at))
        {
            LiftAt(at);
            return;
        }

        BalloonsFingerUp();
    }

    /// <summary>The finger comes off at a world point: a popping finger sweeps its last stretch when that is a stroke's
    /// length (a finger that barely moved pops nothing more), then the finger is up.</summary>
    public void LiftAt(Vector2 at)
    {
        MoveTo(at);
        BalloonsFingerUp();
    }

    public void PointerCancel() => BalloonsFingerUp();

    public void Picked(bool inHand)
    {
        if (!inHand)
        {
            BalloonsFingerUp();
        }
    }

    /// <summary>A press at a world point: on a balloon it pops it, near the plane it grows balloons while held, and
    /// anywhere else it starts a popping swipe. A press while the plane cannot take the tool does nothing.</summary>
    public void PressAt(Vector2 at)
    {
        if (!_body.Ready)
        {
            return;
        }

        _balloonFingerLast = at;
        int under = BalloonUnder(at);
        if (under >= 0)
        {
            BalloonPop(under, false);
            _balloonDrumAt = _balloonClock + BalloonDrumEvery;
            _balloonFinger = BalloonFinger.Pop;
            return;
        }

        if (_body.NearestDrawn(at, BalloonPlaneReach, out _, out float along))
        {
            int clip = 0;
            for (int c = 1; c < BalloonClipAlong.Length; c++)
            {
                if (MathF.Abs(BalloonClipAlong[c] - along) < MathF.Abs(BalloonClipAlong[clip] - along))
                {
                    clip = c;
                }
            }

            _balloonFingerClip = clip;
            _balloonFinger = BalloonFinger.Grow;
            _balloonHoldCount = 0;
            BalloonGrow();
            return;
        }

        _balloonFinger = BalloonFinger.Pop;
    }

    /// <summary>A moving popping finger sweeps once it has gone far enough.</summary>
    public void MoveTo(Vector2 at)
    {
        if (_balloonFinger != BalloonFinger.Pop || Vector2.Distance(at, _balloonFingerLast) < BalloonStrokeMin)
        {
            return;
        }

        BalloonSweep(_balloonFingerLast, at);
        _balloonFingerLast = at;
    }

    public void BalloonsFingerUp()
    {
        _balloonFinger = BalloonFinger.None;
        _balloonHoldCount = 0;
    }

    /// <summary>The tied balloon nearest a point within its reach (radius × 1.25 + 0.8), −1 none.</summary>
    public int BalloonUnder(Vector2 at)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < _balloons.Count; i++)
        {
            Balloon b = _balloons[i];
            float reach = (b.Radius * BalloonHitScale) + BalloonHitPad;
            float d = Vector2.DistanceSquared(b.At, at);
            if (d < reach * reach && d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Grows one balloon on the finger's clip, tying the clip on at its roof point first.</summary>
    public void BalloonGrow()
    {
        if (_balloons.Count >= BalloonsMax)
        {
            return;
        }

        ref BalloonClip clip = ref _balloonClips[_balloonFingerClip];
        if (clip.Live)
        {
            if (clip.Count >= BalloonsPerClip)
            {
                return;
            }
        }
        else
        {
            if (!_body.RoofAt(BalloonClipAlong[_balloonFingerClip], out int vertex) || !_body.DrawnPoint(vertex, out Vector2 point))
            {
                return;
            }

            clip = new BalloonClip
            {
                Live = true, Vertex = vertex, At = point + new Vector2(0f, 0.25f), Knot = point + new Vector2(0f, 6.8f),
                KnotVelocity = _body.Velocity, Velocity = _body.Velocity, Count = 0, Snap = 0f, Slack = 1f,
            };
        }

        _balloonIdNext++;
        var balloon = new Balloon
        {
            Id = _balloonIdNext, Clip = _balloonFingerClip, Slot = clip.Count,
            Colour = BalloonColours[_balloonColourNext % BalloonColours.Length], Born = _balloonClock,
            Phase = (float)(_random.NextDouble() * Math.Tau), At = clip.At, Radius = 0.345f,
        };
        _balloonColourNext++;
        clip.Count++;
        _balloons.Add(balloon);
        int k = _balloonHoldCount;
        _balloonHoldCount = k + 1;
        _balloonGrown++;
        _balloonGrowAt = _balloonClock + (BalloonGrowFirst - (BalloonGrowFast * MathF.Min(k / 7f, 1f)));
        _sound.Ensure()?.Inflate(k);
        _world?.Haptic();
        BalloonCountChanged(+1);
    }

    /// <summary>Pops a tied balloon: by the player, or by itself at the ceiling; one of a swipe's row of pops with
    /// more to come is a volley, heard quieter.</summary>
    public void BalloonPop(int index, bool byItself, bool volley = false)
    {
        if ((uint)index >= (uint)_balloons.Count)
        {
            return;
        }

        Balloon gone = _balloons[index];
        _balloons.RemoveAt(index);
        for (int i = 0; i < _balloons.Count; i++)
        {
            Balloon b = _balloons[i];
            if (b.Clip == gone.Clip && b.Slot >= gone.Slot)
            {
                b.Slot--;
                _balloons[i] = b;
            }
        }

        ref BalloonClip clip = ref _balloonClips[gone.Clip];
        bool last = clip.Count <= 1;
        clip.Count = Math.Max(clip.Count - 1, 0);
        clip.Snap = MathF.Max(clip.Snap, 0.5f);
        if (last)
        {
            clip.Live = false;
        }

        _balloonPops++;
        if (byItself)
        {
            _balloonBursts++;
        }
        else
        {
            _world?.Haptic();
        }

        _view?.Burst(gone.At, gone.Colour);
        BalloonBurstBits(gone, clip.At, _balloonPopQueue.Count > 0);
        _sound.Audio?.Pop(byItself, volley);
        if (_balloonLift == BalloonLiftState.Holding && _balloons.Count >= BalloonsLift && _balloonPopQueue.Count == 0
            && _balloonClock - _balloonSagAt > PlaneBalloonPopHold && _body.Kick(new Vector2(0f, byItself ? -1.5f : -2.5f)))
        {
            _balloonSagAt = _balloonClock;
            _body.Camera?.PlaneToolsFrameHoldNow(0.75f, 0.25f);
        }

        BalloonCountChanged(-1);
    }

    /// <summary>Queues pops of the balloons a finger stroke from a to b crosses, in the stroke's order, as a drum
    /// roll: the first six 0.05 s apart, the rest 0.015 s.</summary>
    public void BalloonSweep(Vector2 a, Vector2 b)
    {
        _balloonSwept.Clear();
        Vector2 ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-4f);
        for (int i = 0; i < _balloons.Count; i++)
        {
            Balloon balloon = _balloons[i];
            float s = Math.Clamp(Vector2.Dot(balloon.At - a, ab) / len2, 0f, 1f);
            float d = Vector2.Distance(balloon.At, a + (ab * s));
            if (d < (balloon.Radius * BalloonHitScale) + 0.4f)
            {
                _balloonSwept.Add((s, balloon.Id));
            }
        }

        _balloonSwept.Sort(DivuvoPlaneOrderings.ByFirstAscending);
        foreach ((float _, int id) in _balloonSwept)
        {
            if (Queued(id))
            {
                continue;
            }

            if (_balloonClock - _balloonDrumAt > 0.25f)
            {
                _balloonDrumCount = 0;
            }

            float time = MathF.Max(_balloonDrumAt, _balloonClock);
            _balloonDrumAt = time + (_balloonDrumCount < BalloonDrumBeats ? BalloonDrumEvery : BalloonDrumVolley);
            _balloonDrumCount++;
            _balloonPopQueue.Add((time, id));
        }

        if (_balloonWhistleAt >= 0f)
        {
            _balloonWhistleAt = MathF.Max(_balloonWhistleAt, _balloonDrumAt + 0.07f);
        }
    }

    /// <summary>Every balloon of a clip is let go to rise away.</summary>
    private bool Queued(int id)
    {
        foreach ((float _, int queued) in _balloonPopQueue)
        {
            if (queued == id)
            {
                return true;
            }
        }

        return false;
    }

    public void BalloonsLetGoClip(int c)
    {
        for (int i = _balloons.Count - 1; i >= 0; i--)
        {
            Balloon b = _balloons[i];
            if (b.Clip != c)
            {
                continue;
            }

            _balloons.RemoveAt(i);
            b.Born = 0f;
            b.Free = true;
            b.Velocity = new Vector2(0f, 2f);
            // A full list of free balloons gives up its oldest for the new one.
            if (_balloonsFree.Count >= FreeCapacity)
            {
                _balloonsFree.RemoveAt(0);
            }

            _balloonsFree.Add(b);
        }

        _balloonClips[c].Live = false;
        _balloonClips[c].Count = 0;
        BalloonCountChanged(-1);
    }

    /// <summary>One frame: the clock, the drop's second kick, the survivors let go after a drop, growth while held,
    /// the queued pops, the lift control and the picture. Outside the plane game the tool empties.</summary>
    public void Step(float seconds)
    {
        // What the plane's tools share steps first; it is no one tool's, so its fault is logged and switches none off.
        try
        {
            _stepFrame?.Invoke(seconds);
        }
        catch (Exception exception)
        {
            Log.Error("DIVUVO_MVP_PLANE_TOOLS_FAULT hook=Step " + exception);
        }

        if (!_body.Game)
        {
            if (_wasGame)
            {
                _body.FieldOff();
                Clear();
            }

            _wasGame = false;
            return;
        }

        _wasGame = true;
        if (_body.Impacted && !_wasImpacted)
        {
            DivuvoPlaneToolHook.Guard("Impact", PlaneBalloonsImpact);
        }

        _wasImpacted = _body.Impacted;
        float dt = Math.Clamp(seconds, 0f, 0.1f);
        _balloonClock += dt;
        BalloonDropRest();
        if (_balloonWhistleAt >= 0f && _balloonClock >= _balloonWhistleAt)
        {
            _balloonWhistleAt = -1f;
            _sound.Audio?.Drop();
        }

        if (!_balloonSurvivorsGone && _balloonPopQueue.Count == 0)
        {
            _balloonSurvivorsGone = true;
            for (int c = 0; c < _balloonClips.Length; c++)
            {
                if (_balloonClips[c].Live)
                {
                    BalloonsLetGoClip(c);
                }
            }
        }

        bool ready = _body.Ready;
        if (_balloonFinger == BalloonFinger.Grow && ready && _balloonClock >= _balloonGrowAt)
        {
            BalloonGrow();
        }

        for (int i = 0; i < _balloonPopQueue.Count; i++)
        {
            (float time, int id) = _balloonPopQueue[i];
            if (time > _balloonClock)
            {
                continue;
            }

            _balloonPopQueue.RemoveAt(i--);
            int index = _balloons.FindIndex(b => b.Id == id);
            if (index >= 0)
            {
                BalloonPop(index, false, _balloonDrumCount >= 7 && _balloonPopQueue.Count > 0);
            }
        }

        if (ready)
        {
            BalloonsFlight(dt);
        }

        BalloonsPicture(dt);
    }

    public void Draw() => DrawBalloons();

    public void Rebase(float offsetX)
    {
        var shift = new Vector2(offsetX, 0f);
        for (int c = 0; c < _balloonClips.Length; c++)
        {
            _balloonClips[c].At += shift;
            _balloonClips[c].Knot += shift;
        }

        for (int i = 0; i < _balloons.Count; i++)
        {
            Balloon b = _balloons[i];
            b.At += shift;
            _balloons[i] = b;
        }

        for (int i = 0; i < _balloonsFree.Count; i++)
        {
            Balloon b = _balloonsFree[i];
            b.At += shift;
            _balloonsFree[i] = b;
        }

        _balloonFingerLast += shift;
        _view?.Rebase(shift);
    }

    /// <summary>Every list and clip empty, every field back at its start.</summary>
    public void Clear()
    {
        _balloons.Clear();
        _balloonsFree.Clear();
        _balloonBits.Clear();
        Array.Clear(_balloonClips);
        _balloonSwept.Clear();
        _balloonPopQueue.Clear();
        _balloonLift = BalloonLiftState.Tied;
        _balloonClock = 0f;
        _balloonColourNext = _balloonIdNext = 0;
        _balloonPops = _balloonBursts = _balloonGrown = 0;
        _balloonLifts = _balloonDrops = _balloonDips = 0;
        _balloonDrumAt = 0f;
        _balloonDrumCount = 0;
        _balloonCreakAt = 0f;
        _balloonSagAt = -10f;
        _balloonWhistleAt = -1f;
        _balloonDropRestAt = -1f;
        _balloonSurvivorsGone = true;
        _balloonFalling = false;
        _balloonFinger = BalloonFinger.None;
        _balloonHoldCount = 0;
        _balloonFrameTop = float.MinValue;
        _balloonStateFor = 0f;
        _balloonRiding = _balloonSettling = false;
        _balloonRestLift = 0f;
        _balloonLeverSeen = float.NaN;
        EngineVoice = 1f;
        _balloonTarget = _balloonLiftFrom = _balloonHoldLift = 0f;
        _balloonBurstAt = 0f;
        _wasImpacted = false;
        _view?.Clear();
    }

    public void Dispose()
    {
        _view?.Dispose();
        _sound.Dispose();
    }

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static void Note(string line) => Log.Info("DIVUVO_MVP_PLANE_BALLOONS " + line);
}
