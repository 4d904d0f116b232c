using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools.Gold;

/// <summary>
/// The gold coat: one tap on the flying plane turns it to solid gold. The coat spreads from the tapped point over the
/// skin in half a second, a gleam sweeps along it, and the plane grows heavy: its flight law is made to descend 50 m
/// below it at a time, down to a 45 m floor, where it is let go and falls. In the sea it sinks like a stone (the
/// world's buoyancy and wetted drag are turned down), its belly doors are dented open one after another and the
/// sunken plane shines under the surface as treasure. One coat a round; while it lasts the balloons and the booster
/// are refused, and a new anchor too.
/// </summary>
internal sealed class DivuvoPlaneGold : IDivuvoHostTool
{
    public const float GoldReach = 8f, GoldStartReach = 0.06f, GoldSpreadSeconds = 0.5f, GoldBlingSeconds = 0.45f, GoldKickLead = 0.17f;
    public const float GoldCarried = 1.5f, GoldFallFrom = 45f, GoldLead = 50f, GoldLevelHold = 1f, GoldFallAt = 55f;
    public const float GoldDoorsAfter = 0.8f, GoldDoorRadius = 1.2f, GoldDoorsGiveUp = 3.8f, GoldDipSeconds = 12f, GoldDipShare = 0.55f;
    public const float GoldTreasureShare = 0.75f, GoldTreasureFrom = 0.2f, GoldTreasureFull = 2.2f;

    /// <summary>How deep under the sea (m) the tools' field is laid while the golden plane goes under: the library
    /// knows the airframe's own weight only, so the gold's is the field's pull down on it (its intact wings would
    /// otherwise fly it off the water at the speed it met it).</summary>
    public const float GoldSinkDepth = 60f;

    /// <summary>The airliner's length: the reach of a tap scales with the plane's length against it.</summary>
    public const float AirlinerLength = 56f;

    /// <summary>The downward speed (m/s) the plane is pushed to as the coat closes, and the share of buoyancy and of
    /// wetted drag the golden plane keeps in the sea: the airframe's cells weigh some 270 kg/m³ (aluminium at a tenth
    /// fill), solid gold 19,300, so the sea carries the golden plane at 270/19,300 of what it carries the shell. (At a
    /// tenth the wreck still floated at a third of its weight and skipped along the waves for seconds.)</summary>
    public const float GoldKick = -9f, GoldWater = 0.014f;

    /// <summary>Shares of the plane's length, from its tail, where the speed streaks rise off the roof while the heavy
    /// plane drops, and how far above the roof each stands (m), alternately.</summary>
    public static readonly float[] GoldStreakAlong = [0.25f, 0.45f, 0.65f, 0.85f];

    public const float GoldStreakRise = 3f, GoldStreakRiseOdd = 4.4f, GoldStreakFromSink = 2.5f, GoldStreakFullOver = 5f;

    /// <summary>Shares of the plane's length where the belly doors are, from its tail.</summary>
    public static readonly float[] GoldDoorsAlong = [0.75f, 0.85f, 0.95f];

    private readonly IDivuvoPlaneToolsBody _body;
    private readonly IDivuvoToolWorld? _world;
    private readonly Action _letGoBalloons, _dropBoosters;
    private readonly Random _random = new(4909);
    private readonly Vector2[] _streakRoots = new Vector2[4];
    private DivuvoPlaneGoldView? _view;
    private bool _viewFailed;

    private GoldStage _stage;
    private float _clock, _at, _blingAt = -10f, _seaAt = -10f;
    private Vector2 _tapWorld;
    private int _tapVertex = -1;
    private float _tapAlong, _length = AirlinerLength, _reach, _reachMax;
    private bool _kickSent, _falling, _water, _tailUnder, _wasGame, _wasImpacted, _sinkField;
    private int _doorsDone, _round;
    private float _floor = float.NaN, _levelFor, _fallFrom;
    private float _coveredAfter = -1f, _seaAfter = -1f, _tailUnderAfter = -1f;
    private int _taps, _missed, _refusedTaps, _blings, _kicks, _dents, _impacts;
    private string _lastHit = string.Empty;

    /// <param name="body">The flying plane as the tools reach it.</param>
    /// <param name="world">The world for screen points, shakes and the view's shaders (null in a headless test).</param>
    /// <param name="letGoBalloons">Lets go the balloons tied to the plane.</param>
    /// <param name="dropBoosters">Drops the boosters strapped to the plane.</param>
    public DivuvoPlaneGold(IDivuvoPlaneToolsBody body, IDivuvoToolWorld? world, Action? letGoBalloons = null, Action? dropBoosters = null)
    {
        _body = body;
        _world = world;
        _letGoBalloons = letGoBalloons ?? (() => { });
        _dropBoosters = dropBoosters ?? (() => { });
    }

    public DivuvoToolSelection Selection => DivuvoToolSelection.Gold;

    public GoldStage Stage => _stage;

    /// <summary>A coat is on the plane (it refuses the other tools).</summary>
    public bool Running => _stage != GoldStage.None;

    public bool Falling => _falling;

    public bool TailUnder => _tailUnder;

    public bool WaterAsked => _water;

    public float Reach => _reach;

    public float ReachMax => _reachMax;

    public float Floor => _floor;

    public float Clock => _clock;

    public float TapAlong => _tapAlong;

    /// <summary>Where the coat began, on the plane as it flies on (the tapped vertex as drawn).</summary>
    public Vector2 TapWorld => _tapVertex >= 0 && _body.DrawnPoint(_tapVertex, out Vector2 at) ? at : _tapWorld;

    public int DoorsDone => _doorsDone;

    public (float Covered, float Sea, float TailUnder) After => (_coveredAfter, _seaAfter, _tailUnderAfter);

    public (int Taps, int Missed, int RefusedTaps, int Blings, int Kicks, int Dents, int Impacts) Counters =>
        (_taps, _missed, _refusedTaps, _blings, _kicks, _dents, _impacts);

    public string LastHit => _lastHit;

    internal DivuvoPlaneGoldView? View => _view;

    /// <summary>The plane's length against the airliner's.</summary>
    public float Share => _length / AirlinerLength;

    private float Height => MathF.Max(_body.Centre.Y, 0f);

    /// <summary>Seconds since the tap.</summary>
    private float Age => _clock - _at;

    /// <summary>The coat's reach (m from the tapped point) at an age: eased out over half a second from its start
    /// share of the plane's length to the whole plane.</summary>
    public static float ReachAt(float age, float start, float max)
    {
        float k = MathF.Min(2f * MathF.Max(age, 0f), 1f);
        float e = 1f - ((1f - k) * (1f - k));
        return start + ((max - start) * e);
    }

    /// <summary>The push (m/s, never up) that takes a plane sinking at <paramref name="vy"/> to the gold's downward
    /// speed; 0 for one already falling faster.</summary>
    public static float KickPush(float goldKick, float vy) => MathF.Min(goldKick - vy, 0f);

    /// <summary>The height the heavy plane descends toward: 50 m below it, never under the 45 m floor.</summary>
    public static float FloorFor(float height) => MathF.Max(height - GoldLead, GoldFallFrom);

    /// <summary>Opacity (0..255) of the sunken plane's treasure at a depth under the surface: none to 0.2 m, then
    /// smoothly up to three quarters at 2.2 m.</summary>
    public static byte TreasureAlpha(float depth)
    {
        float d = Math.Clamp((depth - GoldTreasureFrom) * 0.5f, 0f, 1f);
        return (byte)MathF.Round(255f * GoldTreasureShare * ((3f * d * d) - (2f * d * d * d)), MidpointRounding.ToEven);
    }

    /// <summary>How far the camera dips at sea (a share of <paramref name="view"/>): in over 0.8 s after the impact,
    /// out between 10 and 12 s.</summary>
    public static float FrameDip(float sinceSea, float view)
    {
        if (sinceSea < 0f)
        {
            return 0f;
        }

        return view * GoldDipShare * Smooth(sinceSea / 0.8f) * (1f - Smooth((sinceSea - 10f) / 2f));
    }

    private static float Smooth(float x)
    {
        float t = Math.Clamp(x, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Gold on the plane refuses the tools that would lift or hold it: the balloons, the booster and a new
    /// anchor (one already in its hatch or out stays the player's to let go).</summary>
    public static bool Refuses(bool coated, bool anchorOut, DivuvoToolSelection selection) =>
        coated && (selection is DivuvoToolSelection.Balloons or DivuvoToolSelection.Booster || (selection == DivuvoToolSelection.Anchor && !anchorOut));

    /// <summary>The camera dip of the wreck's framing now: at least its share of the view, and as deep as puts the
    /// sinking plane's middle in the middle of the frame (the wreck's framing holds the sea line, from which a plane
    /// that sinks like a stone is gone in seconds), both eased in and out alike.</summary>
    public float PlaneGoldFrameDip(float view)
    {
        if (_stage != GoldStage.Sea)
        {
            return 0f;
        }

        float since = _clock - _seaAt;
        return MathF.Max(FrameDip(since, view), FrameDip(since, FollowDip(view) / GoldDipShare));
    }

    /// <summary>The dip (m) that frames the wreck's middle: the wreck's framing centres the view at the sea plus 0.35
    /// of its half height while the wreck lies below that.</summary>
    private float FollowDip(float view)
    {
        if (!_body.Airframe(out _, out Vector2 middle, out _) || !float.IsFinite(middle.Y))
        {
            return 0f;
        }

        return MathF.Max((_body.SeaAt(middle.X) + (0.35f * view)) - middle.Y, 0f);
    }

    public void Picked(bool inHand)
    {
        if (inHand)
        {
            EnsureGoldLook();
        }
    }

    public void PointerDown(ulong gesture, Vector2 screen)
    {
        if (!_body.Game)
        {
            return;
        }

        if (!_body.Ready || _world is null || !_world.ScreenToWorld(screen, out Vector2 at))
        {
            _body.Unavailable();
            return;
        }

        TapAt(at);
    }

    /// <summary>A tap at a world point: on the plane it starts the coat; during a coat it only twinkles; off the
    /// plane it misses with the "unavailable" cue. True when a coat began.</summary>
    public bool TapAt(Vector2 at)
    {
        if (!_body.Ready)
        {
            _body.Unavailable();
            return false;
        }

        MeasureLength();
        bool near = _body.NearestDrawn(at, Share * GoldReach, out Vector2 point, out float along);
        if (_stage != GoldStage.None)
        {
            _refusedTaps++;
            if (near)
            {
                _view?.Twinkle(point, 2.6f);
            }

            return false;
        }

        if (!near)
        {
            _missed++;
            _body.Unavailable();
            Log.Info("DIVUVO_MVP_PLANE_GOLD missed at=" + F0(at.X) + "/" + F1(at.Y));
            return false;
        }

        Begin(point, along, _body.NearestVertex(at, Share * GoldReach, out int vertex) ? vertex : -1);
        return true;
    }

    private void MeasureLength()
    {
        float minX = float.MaxValue, maxX = float.MinValue;
        int n = _body.PointCount;
        for (int i = 0; i < n; i++)
        {
            if (_body.DrawnPoint(i, out Vector2 p))
            {
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
            }
        }

        _length = maxX - minX >= 10f ? maxX - minX : AirlinerLength;
    }

    private void Begin(Vector2 at, float along, int vertex)
    {
        EnsureGoldLook();
        _stage = GoldStage.Spreading;
        _at = _clock;
        _tapWorld = at;
        _tapAlong = along;
        _tapVertex = vertex;
        _tailUnder = _kickSent = _falling = false;
        _blingAt = _seaAt = -10f;
        _levelFor = 0f;
        _doorsDone = 0;
        _floor = float.NaN;
        _taps++;
        _coveredAfter = _seaAfter = _tailUnderAfter = -1f;
        _fallFrom = Height;

        // The reach that covers the whole plane: its farthest point from the tap, and a little more.
        float far = 0f;
        int n = _body.PointCount;
        for (int i = 0; i < n; i++)
        {
            if (_body.DrawnPoint(i, out Vector2 p))
            {
                far = MathF.Max(far, Vector2.Distance(p, at));
            }
        }

        _reachMax = far + (0.08f * _length);
        _reach = GoldStartReach * _length;
        _view?.Tap(at);
        _audio?.Spread();
        _world?.Haptic();
        _body.Camera?.PlaneToolsShakeNow(0.8f);
        Log.Info("DIVUVO_MVP_PLANE_GOLD tap along=" + F2(along) + " at=" + F1(at.X - _body.Centre.X) + "/" + F1(at.Y - _body.Centre.Y)
            + " reach_max=" + F2(_reachMax) + " alt=" + F1(Height) + " speed=" + F1(_body.Velocity.Length()));
    }

    public void Step(float seconds)
    {
        if (!_body.Game)
        {
            if (_wasGame || _stage != GoldStage.None)
            {
                Clear();
            }

            _wasGame = false;
            return;
        }

        if (!_wasGame || _body.Round != _round)
        {
            if (_wasGame)
            {
                Clear();
            }

            _round = _body.Round;
        }

        _wasGame = true;
        if (_body.Impacted && !_wasImpacted)
        {
            PlaneGoldImpact();
        }

        _wasImpacted = _body.Impacted;
        if (_sinkField && _stage == GoldStage.None && _body.FieldOff())
        {
            // A removal refused when the coat was cleared, asked again.
            _sinkField = false;
        }

        float dt = Math.Clamp(seconds, 0f, 0.1f);
        _clock += dt;
        if (_stage != GoldStage.None)
        {
            // The coat spreads over the plane from the tapped spot, which flies on with it.
            _tapWorld = TapWorld;
            _reach = ReachAt(Age, GoldStartReach * _length, _reachMax);
            switch (_stage)
            {
                case GoldStage.Spreading:
                    StepSpreading();
                    break;
                case GoldStage.Heavy:
                    if (_body.Ready)
                    {
                        GoldPilot(dt);
                    }

                    break;
                case GoldStage.Sea:
                    StepGoldSea(dt);
                    break;
            }
        }

        GoldStreaks();
        _view?.Step(dt, this, _body);
    }

    /// <summary>The speed streaks off the roof while the heavy plane drops: their roots along it, raised clear of the
    /// skin, and how strongly they show (none at a sink of 2.5 m/s, whole from 7.5). A root that cannot be found
    /// shows none.</summary>
    private void GoldStreaks()
    {
        float vy = _body.Velocity.Y;
        bool on = _stage == GoldStage.Heavy && !_body.Impacted && vy < -GoldStreakFromSink;
        for (int i = 0; on && i < GoldStreakAlong.Length; i++)
        {
            float along = Heading > 0f ? GoldStreakAlong[i] : 1f - GoldStreakAlong[i];
            on = _body.RoofAt(along, out int vertex) && _body.DrawnPoint(vertex, out _streakRoots[i]);
            _streakRoots[i].Y += i % 2 == 0 ? GoldStreakRise : GoldStreakRiseOdd;
        }

        float share = on ? Math.Clamp((-GoldStreakFromSink - vy) / GoldStreakFullOver, 0f, 1f) : 0f;
        _view?.Streaks(on ? _streakRoots : default, on ? _body.Velocity : Vector2.Zero, share);
    }

    private void StepSpreading()
    {
        if (Age >= GoldSpreadSeconds - GoldKickLead && !_kickSent && _body.Ready)
        {
            float push = KickPush(GoldKick, _body.Velocity.Y);
            if (push > -0.5f)
            {
                _kickSent = true;
            }
            else if (_body.Kick(new Vector2(0f, push)))
            {
                // A refused kick is asked again next frame, until the coat closes.
                _kickSent = true;
                _kicks++;
            }
        }

        if (Age >= GoldSpreadSeconds)
        {
            GoldHeavy();
        }
    }

    /// <summary>The coat closes over the plane: the gleam, and the plane grows heavy; balloons and boosters it
    /// carried are let go.</summary>
    private void GoldHeavy()
    {
        _stage = GoldStage.Heavy;
        _blingAt = _clock;
        _blings++;
        _coveredAfter = Age;
        _view?.Bling();
        _audio?.Bling();
        _letGoBalloons();
        _dropBoosters();
        _body.Solid(true);
        _body.Camera?.PlaneToolsFrameHoldNow(0.6f, 0.5f);
        _body.Camera?.PlaneToolsShakeNow(3f);
        Log.Info("DIVUVO_MVP_PLANE_GOLD covered after=" + _coveredAfter.ToString("0.000", CultureInfo.InvariantCulture) + "s alt=" + F1(Height)
            + " vy=" + F1(_body.Velocity.Y) + " kick=" + (_kickSent ? "1" : "0"));
    }

    /// <summary>The heavy plane's flight: the law descends toward a floor 50 m below it (45 m at least); held at the
    /// lowest floor for a second, or low enough, the law is let go and the plane falls.</summary>
    private void GoldPilot(float dt)
    {
        PlaneFlightLaw law = _body.Law;
        if (_falling)
        {
            Fall(law);
            return;
        }

        float h = Height;
        _floor = FloorFor(h);
        if (MathF.Abs(_floor - GoldFallFrom) < 0.01f)
        {
            _levelFor += dt;
            if (h <= GoldFallAt || _levelFor >= GoldLevelHold)
            {
                _falling = true;
                Log.Info("DIVUVO_MVP_PLANE_GOLD falls alt=" + F1(h) + " vy=" + F1(_body.Velocity.Y) + " speed=" + F1(_body.Velocity.Length())
                    + " after=" + F1(Age) + "s");
                Fall(law);
                return;
            }
        }

        law.Carried = 0f;
        law.Yield = law.Quiet = law.Drop = false;
        law.ToolLift = DivuvoPlaneToolsLever.LiftTo(_body, _floor);
        law.Quick = true;
    }

    private static void Fall(PlaneFlightLaw law)
    {
        law.Yield = law.Drop = true;
        law.Quiet = law.Quick = false;
        law.ToolLift = 0f;
        law.Carried = GoldCarried;
    }

    /// <summary>The golden plane met the sea: the law lets it be, the sea takes it heavy, a splash.</summary>
    public void PlaneGoldImpact()
    {
        if (_stage == GoldStage.None)
        {
            return;
        }

        _stage = GoldStage.Sea;
        _seaAt = _clock;
        _impacts++;
        _seaAfter = Age;
        DivuvoPlaneToolsLever.PilotClear(_body.Law);
        _body.Law.Quick = false;
        _water |= _body.Setting(SettingId.BuoyancyScale, GoldWater) & _body.Setting(SettingId.WettedDrag, GoldWater);
        Vector2 c = _body.Centre;
        _view?.Splash(new Vector2(c.X, _body.SeaAt(c.X)), _body.Velocity);
        _audio?.Splash();
        _bubblesIn = 0.5f;
        _world?.Fountain(new Vector2(c.X + (Share * GoldReach), _body.SeaAt(c.X)), Share * 30f, true);
        _body.Camera?.PlaneToolsShakeNow(4f);
        _lastHit = "kmh=" + F0(_body.Velocity.Length() * 3.6f) + " vy=" + F1(_body.Velocity.Y) + " pitch=" + F1(_body.Law.Pitch)
            + " fell=" + F1(Age) + "s from=" + F0(_fallFrom);
        Log.Info("DIVUVO_MVP_PLANE_GOLD sea " + _lastHit);
    }

    /// <summary>At sea: the belly doors are dented open one a frame from 0.8 s, and the moment the whole plane is
    /// under the surface is told.</summary>
    private void StepGoldSea(float dt)
    {
        float since = _clock - _seaAt;
        _body.UnderSeaScatter(true);
        StepSinkField();
        if (since >= GoldDoorsAfter && _doorsDone < GoldDoorsAlong.Length)
        {
            float along = GoldDoorsAlong[_doorsDone];
            if (_body.StrapAt(DivuvoPlaneToolsStrap.Belly, Heading > 0f ? along : 1f - along, out int vertex) && _body.DrawnPoint(vertex, out Vector2 door)
                && _body.Dent(door, GoldDoorRadius))
            {
                _dents++;
                _view?.Bubbles(door, 14);
                Log.Info("DIVUVO_MVP_PLANE_GOLD door along=" + F2(along) + " at=" + F1(door.X - _body.Centre.X) + "/" + F1(door.Y)
                    + " since=" + F2(since));
                _doorsDone++;
            }
            else if (since > GoldDoorsGiveUp)
            {
                _doorsDone = GoldDoorsAlong.Length;
            }
        }

        if (_bubblesIn >= 0f)
        {
            // The bubbles' sound comes again while the plane is fresh in the sea, once more after.
            _bubblesIn -= dt;
            if (_bubblesIn < 0f)
            {
                _audio?.Bubbles(since < 2f ? 1f : 0.7f);
                _bubblesIn = since < 2f ? 2.8f : -1f;
            }
        }

        if (!_tailUnder && since > 0.6f && AboveSea() == 0)
        {
            _audio?.Chime();
            _tailUnder = true;
            _tailUnderAfter = since;
            Log.Info("DIVUVO_MVP_PLANE_GOLD tail_under after=" + F2(since) + "s");
        }
    }

    /// <summary>The gold's weight on the sunken plane: the tools' field lies deep under it until the whole plane is
    /// under the surface, then is taken down (a removal the world refuses is asked again next frame).</summary>
    private void StepSinkField()
    {
        if (!_tailUnder)
        {
            Vector2 c = _body.Centre;
            if (_body.Airframe(out _, out Vector2 mean, out _))
            {
                c = mean;
            }

            _sinkField |= _body.FieldTo(_body.SeaAt(c.X) - GoldSinkDepth, c.X);
        }
        else if (_sinkField && _body.FieldOff())
        {
            _sinkField = false;
        }
    }

    /// <summary>The field pulls the plane under now.</summary>
    public bool SinkField => _sinkField;

    /// <summary>+1 flying to +x; the doors' shares are taken from the tail.</summary>
    private float Heading => _body.Velocity.X >= 0f ? 1f : -1f;

    /// <summary>The plane's points more than 0.2 m above the sea; 0 with 15 points or fewer.</summary>
    public int AboveSea()
    {
        int n = _body.PointCount;
        if (n <= 15)
        {
            return 0;
        }

        int above = 0;
        for (int i = 0; i < n; i++)
        {
            if (_body.DrawnPoint(i, out Vector2 p) && p.Y > _body.SeaAt(p.X) + 0.2f)
            {
                above++;
            }
        }

        return above;
    }

    /// <summary>Makes the drawing when it is missing; one that cannot be made leaves the coat working, undrawn.</summary>
    public void EnsureGoldLook()
    {
        if (_audio is null)
        {
            try
            {
                _audio = new DivuvoPlaneGoldAudio();
            }
            catch (Exception e)
            {
                // Tried again at the next coat.
                Log.Warning("DIVUVO_MVP_PLANE_GOLD_AUDIO_UNAVAILABLE " + e.Message);
            }
        }

        if (_view is not null || _viewFailed)
        {
            return;
        }

        try
        {
            _view = new DivuvoPlaneGoldView(_world?.Shaders);
        }
        catch (Exception e)
        {
            _viewFailed = true;
            Log.Error("DIVUVO_MVP_PLANE_GOLD_VIEW_FAULT " + e);
        }
    }

    public void Draw() => _view?.Draw(this, _body, _world);

    public void Rebase(float offsetX)
    {
        _tapWorld.X += offsetX;
        _view?.Rebase(offsetX);
    }

    /// <summary>No coat: the sea's settings given back, the law's tool inputs cleared, nothing drawn.</summary>
    public void Clear()
    {
        if (_water)
        {
            _body.Setting(SettingId.BuoyancyScale, 1.0);
            _body.Setting(SettingId.WettedDrag, 1.0);
        }

        if (_stage is GoldStage.Spreading or GoldStage.Heavy)
        {
            DivuvoPlaneToolsLever.PilotClear(_body.Law);
            _body.Law.Quick = false;
        }

        if (_stage != GoldStage.None)
        {
            _body.Solid(false);
            _body.UnderSeaScatter(false);
        }

        if (_sinkField && _body.FieldOff())
        {
            _sinkField = false;
        }

        _stage = GoldStage.None;
        _tapVertex = -1;
        _water = _kickSent = _falling = _tailUnder = _wasImpacted = false;
        _blingAt = _seaAt = -10f;
        _floor = float.NaN;
        _levelFor = _reach = _reachMax = 0f;
        _doorsDone = 0;
        _coveredAfter = _seaAfter = _tailUnderAfter = -1f;
        _view?.Clear();
        _audio?.Stop();
        _bubblesIn = -1f;
    }

    /// <summary>The coat's sounds, once a coat was laid.</summary>
    internal DivuvoPlaneGoldAudio? Audio => _audio;

    private DivuvoPlaneGoldAudio? _audio;
    private float _bubblesIn = -1f;

    public void Dispose()
    {
        _view?.Dispose();
        _audio?.Dispose();
    }

    /// <summary>Seconds since the gleam began (negative before one).</summary>
    public float SinceBling => _blingAt > -10f ? _clock - _blingAt : -1f;

    /// <summary>Seconds at sea (negative before).</summary>
    public float SinceSea => _stage == GoldStage.Sea ? _clock - _seaAt : -1f;

    internal Random Random => _random;

    private static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
