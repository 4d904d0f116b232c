using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Tools;
using Divuvo.Tools.Host;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools.Gold;

/// <summary>
/// The gold coat: one tap on the flying plane turns it to solid gold. The coat spreads from the tapped point over the
/// skin in half a second, a gleam sweeps along it (the hull's own material paints both, from the shader values set
/// here, over the plane's gold picture when there is one), and the plane grows heavy: its flight law is made to descend 50 m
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

    /// <summary>The shining band at the coat's spreading edge (picture units), and how long it fades once the plane is
    /// covered (s); the width over the height of a plane picture when none can be measured.</summary>
    public const float GoldBand = 0.05f, GoldBandFade = 0.25f, GoldAspect = 2.9f;

    /// <summary>How close (picture units) to the spreading edge a point must be to throw a sparkle.</summary>
    public const float GoldSparkleEdge = 0.08f;

    /// <summary>The hull material's coat: (reach, band, tap u, tap v) and (aspect, gleam, gold picture on, clock),
    /// and the plane's gold picture.</summary>
    public static readonly int GoldShaderId = ShaderProperty.PropertyToID("_PelwickPlaneGold"),
        GoldShapeShaderId = ShaderProperty.PropertyToID("_PelwickPlaneGoldShape"),
        GoldTextureShaderId = ShaderProperty.PropertyToID("_PelwickPlaneGoldTex");

    /// <summary>The hull shader's variant that draws the coat, on while the coat's values are shown.</summary>
    public const string GoldKeyword = "PELWICK_PLANE_GOLD";

    /// <summary>The gold picture of a plane, beside its exterior picture.</summary>
    public static string GoldTextureResource(string planeId) => "Plane/" + planeId + "_exterior_gold";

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

    /// <summary>The gleam's outline runs along this many points of the roof, for this long after the coat closed.</summary>
    public const int GoldRoofPoints = 12;

    public const float GoldRoofSeconds = 0.65f;

    private readonly Vector2[] _roof = new Vector2[GoldRoofPoints];

    /// <summary>The roof points of the last <see cref="GoldBlingRoof"/> that found them.</summary>
    internal ReadOnlySpan<Vector2> Roof => _roof;
    private DivuvoPlaneGoldView? _view;
    private bool _viewFailed;

    private GoldStage _stage;
    private float _clock, _at, _blingAt = -10f, _seaAt = -10f;
    private Vector2 _tapWorld;
    private int _tapVertex = -1;
    private float _tapAlong, _length = AirlinerLength, _reach, _reachMax;
    private Vector2 _tapUv;
    private float _aspect = GoldAspect, _sweepFrom, _sweepTo;
    private bool _lookShown;
    private Vector4 _shaderCoat, _shaderShape;
    private Texture2D? _goldTexture;
    private string _goldTextureOf = string.Empty;
    private bool _kickSent, _falling, _water, _tailUnder, _wasGame, _wasImpacted, _sinkField;
    private int _doorsDone, _round, _kickNumber;

    /// <summary>The engines are heard labouring this long after the coat closed (negative: not to come).</summary>
    public const float GoldMotorsAfter = 0.3f;

    private float _motorsIn = -1f;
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

    /// <summary>How far the coat has spread from the tap over the plane's picture (u scaled by its aspect).</summary>
    public float Reach => _reach;

    /// <summary>The reach that covers the whole plane.</summary>
    public float ReachMax => _reachMax;

    /// <summary>Where the tap lies in the plane's picture.</summary>
    public Vector2 TapUv => _tapUv;

    /// <summary>The gleam's run along the picture's u (scaled by the aspect), from the plane's least-x end to its
    /// greatest-x end in the world.</summary>
    public (float From, float To) Sweep => (_sweepFrom, _sweepTo);

    /// <summary>The hull material is painting the coat (its values are set).</summary>
    public bool LookShown => _lookShown;

    /// <summary>The coat's values last given to the hull material.</summary>
    public (Vector4 Coat, Vector4 Shape) ShaderValues => (_shaderCoat, _shaderShape);

    /// <summary>The plane's gold picture, when it was found.</summary>
    internal Texture2D? GoldTexture => _goldTexture;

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
    internal float Age => _clock - _at;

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

        int vertex = _body.NearestVertex(at, Share * GoldReach, out int v) ? v : -1;
        Vector2 uv = GoldTapPlace(at, vertex, ref point);
        Begin(point, along, vertex, uv);
        return true;
    }

    /// <summary>Where in the plane's picture a tap lands: inside a drawn triangle of the main piece, its corners'
    /// picture points weighted by where the tap lies in it (the tap is then the point itself); else the picture point
    /// of the nearest vertex.</summary>
    private Vector2 GoldTapPlace(Vector2 at, int vertex, ref Vector2 point)
    {
        Vector2 uv = vertex >= 0 && _body.PictureAt(vertex, out Vector2 near) ? near : Vector2.Zero;
        ReadOnlySpan<uint> triangles = _world is null ? default : _world.HullTriangles;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int ia = (int)triangles[t], ib = (int)triangles[t + 1], ic = (int)triangles[t + 2];
            if (!_body.DrawnPoint(ia, out Vector2 a) || !_body.DrawnPoint(ib, out Vector2 b) || !_body.DrawnPoint(ic, out Vector2 c)
                || !_body.PictureAt(ia, out Vector2 ua) || !_body.PictureAt(ib, out Vector2 ub) || !_body.PictureAt(ic, out Vector2 uc))
            {
                continue;
            }

            if (Barycentric(at, a, b, c, out Vector3 w))
            {
                point = at;
                return (w.X * ua) + (w.Y * ub) + (w.Z * uc);
            }
        }

        return uv;
    }

    /// <summary>The weights of a point inside a triangle; false outside it or for a triangle with no area.</summary>
    public static bool Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c, out Vector3 weights)
    {
        weights = Vector3.Zero;
        float det = ((b.Y - c.Y) * (a.X - c.X)) + ((c.X - b.X) * (a.Y - c.Y));
        if (!(MathF.Abs(det) >= 1e-6f))
        {
            return false;
        }

        float wa = (((b.Y - c.Y) * (p.X - c.X)) + ((c.X - b.X) * (p.Y - c.Y))) / det;
        float wb = (((c.Y - a.Y) * (p.X - c.X)) + ((a.X - c.X) * (p.Y - c.Y))) / det;
        float wc = 1f - wa - wb;
        weights = new Vector3(wa, wb, wc);
        return wa >= 0f && wb >= 0f && wc >= 0f;
    }

    /// <summary>How far a point of the picture lies from the tap, u scaled by the picture's aspect.</summary>
    public static float PictureDistance(Vector2 uv, Vector2 tap, float aspect) =>
        MathF.Sqrt(((uv.Y - tap.Y) * (uv.Y - tap.Y)) + ((uv.X - tap.X) * aspect * (uv.X - tap.X) * aspect));

    /// <summary>A vertex of the main piece lies at the coat's spreading edge (it sparkles).</summary>
    public bool AtEdge(int vertex) =>
        _stage != GoldStage.None && _body.PictureAt(vertex, out Vector2 uv) && MathF.Abs(PictureDistance(uv, _tapUv, _aspect) - _reach) <= GoldSparkleEdge;

    /// <summary>The coat's extent from a tap: the picture distance to the farthest point of the main piece and a
    /// little more, and the gleam's run, always from the plane's least-x end in the world to its greatest.</summary>
    private void GoldMeasure(Vector2 uv)
    {
        float far = 0f, leastX = float.MaxValue, mostX = float.MinValue, uAtLeast = 0f, uAtMost = 0f;
        bool any = false;
        int n = _body.PointCount;
        for (int i = 0; i < n; i++)
        {
            if (!_body.DrawnPoint(i, out Vector2 p) || !_body.PictureAt(i, out Vector2 q))
            {
                continue;
            }

            any = true;
            far = MathF.Max(far, PictureDistance(q, uv, _aspect));
            if (p.X > mostX)
            {
                mostX = p.X;
                uAtMost = q.X;
            }

            if (p.X < leastX)
            {
                leastX = p.X;
                uAtLeast = q.X;
            }
        }

        _reachMax = far + 0.08f;
        bool flipped = any && uAtMost < uAtLeast;
        _sweepFrom = flipped ? _aspect + 0.5f : -0.5f;
        _sweepTo = flipped ? -0.5f : _aspect + 0.5f;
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

    private void Begin(Vector2 at, float along, int vertex, Vector2 uv)
    {
        EnsureGoldLook();
        _tapUv = uv;
        _aspect = _goldTexture is { Height: >= 1 } t ? (float)t.Width / t.Height : GoldAspect;
        _stage = GoldStage.Spreading;
        _at = _clock;
        _tapWorld = at;
        _tapAlong = along;
        _tapVertex = vertex;
        _tailUnder = _kickSent = _falling = false;
        _kickNumber = 0;
        _motorsIn = -1f;
        _blingAt = _seaAt = -10f;
        _levelFor = 0f;
        _doorsDone = 0;
        _floor = float.NaN;
        _taps++;
        _coveredAfter = _seaAfter = _tailUnderAfter = -1f;
        _fallFrom = Height;

        GoldMeasure(uv);
        _reach = GoldStartReach;
        GoldShaderNow();
        _view?.Tap(at);
        _audio?.Spread();
        _world?.Haptic();
        _body.Camera?.PlaneToolsShakeNow(0.8f);
        Log.Info("DIVUVO_MVP_PLANE_GOLD tap uv=" + F3(uv.X) + "/" + F3(uv.Y) + " at=" + F1(at.X - _body.Centre.X) + "/" + F1(at.Y - _body.Centre.Y)
            + " reach_max=" + F2(_reachMax) + " sweep=" + F2(_sweepFrom) + ".." + F2(_sweepTo) + " alt=" + F1(Height)
            + " speed=" + F1(_body.Velocity.Length()) + " aspect=" + F2(_aspect));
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
                DivuvoPlaneToolHook.Guard("RoundReset", Clear);
            }

            _round = _body.Round;
        }

        _wasGame = true;
        if (_body.Impacted && !_wasImpacted)
        {
            DivuvoPlaneToolHook.Guard("Impact", PlaneGoldImpact);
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
            _reach = ReachAt(Age, GoldStartReach, _reachMax);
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

            if (_motorsIn >= 0f && (_motorsIn -= dt) < 0f && _body.Ready)
            {
                _audio?.Motors();
            }
        }

        _audio?.Step(dt);

        GoldStreaks();
        GoldShaderNow();
        _view?.Outline(GoldBlingRoof() ? _roof : default, _clock - _blingAt);
        _view?.Step(dt, this, _body);
    }

    /// <summary>The coat's values for the hull material: the reach and the tap, the shining band while it spreads
    /// (fading out once it has covered the plane), the gleam's place along the picture while it sweeps, the gold
    /// picture when there is one. Without a coat, values once shown are set back to none.</summary>
    public void GoldShaderNow()
    {
        if (_stage == GoldStage.None)
        {
            if (_lookShown)
            {
                _lookShown = false;
                ClearShader();
            }

            return;
        }

        float age = Age;
        float band = GoldBand * (1f - Math.Clamp((age - GoldSpreadSeconds) / GoldBandFade, 0f, 1f));
        if (_reach >= _reachMax && age > GoldSpreadSeconds + GoldBandFade)
        {
            band = 0f;
        }

        float gleam = -100f;
        float s = (_clock - _blingAt) / GoldBlingSeconds;
        if (_blingAt > -10f && s is >= 0f and <= 1f)
        {
            gleam = _sweepFrom + (((3f * s * s) - (2f * s * s * s)) * (_sweepTo - _sweepFrom));
        }

        if (_goldTexture is not null)
        {
            Shader.SetGlobalTexture(GoldTextureShaderId, _goldTexture);
        }

        _shaderCoat = new Vector4(_reach, band, _tapUv.X, _tapUv.Y);
        _shaderShape = new Vector4(_aspect, gleam, _goldTexture is null ? 0f : 1f, _clock);
        Shader.SetGlobalVector(GoldShaderId, _shaderCoat);
        Shader.SetGlobalVector(GoldShapeShaderId, _shaderShape);
        Shader.EnableKeyword(GoldKeyword);
        _lookShown = true;
    }

    private void ClearShader()
    {
        _shaderCoat = _shaderShape = Vector4.Zero;
        Shader.SetGlobalVector(GoldShaderId, Vector4.Zero);
        Shader.SetGlobalVector(GoldShapeShaderId, Vector4.Zero);
        Shader.DisableKeyword(GoldKeyword);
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
                _kickNumber = _body.KickNumber;
                _kicks += _kickNumber > 0 ? 1 : 0;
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
        _audio?.Strain();
        _motorsIn = _body.EnginesRun ? GoldMotorsAfter : -1f;
        _letGoBalloons();
        _dropBoosters();
        _body.Solid(true);
        _body.Camera?.PlaneToolsFrameHoldNow(0.6f, 0.5f);
        _body.Camera?.PlaneToolsShakeNow(3f);
        Log.Info("DIVUVO_MVP_PLANE_GOLD covered after=" + _coveredAfter.ToString("0.000", CultureInfo.InvariantCulture) + "s alt=" + F1(Height)
            + " vy=" + F1(_body.Velocity.Y) + " kick=" + (_kickSent ? "1" : "0") + " shown=" + (_body.KickShown(_kickNumber) ? "True" : "False"));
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
            + " main=" + F2(_body.MainShare) + " fell=" + F1(Age) + "s from=" + F0(_fallFrom);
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
        string id = _body.PlaneId is { Length: > 0 } planeId ? planeId : "airliner";
        if (_world?.Shaders is not null && (_goldTexture is null || _goldTextureOf != id))
        {
            // The gold picture of this plane; without one the hull's own shades are turned to gold, and the load is
            // tried again at the next look.
            _goldTexture?.Dispose();
            _goldTexture = null;
            string path = GoldTextureResource(id);
            if (_world.Resources.Exists(path))
            {
                _goldTexture = Texture2D.Load(_world.Resources, path);
                _goldTexture.FilterMode = FilterMode.Point;
                _goldTexture.WrapMode = TextureWrapMode.Clamp;
                _goldTextureOf = id;
            }
            else
            {
                Log.Warning("DIVUVO_MVP_PLANE_GOLD_TEXTURE_MISSING " + path);
            }
        }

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
        _kickNumber = 0;
        _motorsIn = -1f;
        _blingAt = _seaAt = -10f;
        _floor = float.NaN;
        _levelFor = _reach = _reachMax = 0f;
        GoldShaderNow();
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
        if (_lookShown || _goldTexture is not null)
        {
            ClearShader();
            Shader.SetGlobalTexture(GoldTextureShaderId, null);
            _lookShown = false;
        }

        _goldTexture?.Dispose();
        _goldTexture = null;
    }

    /// <summary>The roof as drawn, tail to nose as the plane flies, while the gleam runs along it (for 0.65 s after the
    /// coat closed); false when no gleam runs or a roof point cannot be found.</summary>
    public bool GoldBlingRoof()
    {
        if (_blingAt < -9f || _clock - _blingAt > GoldRoofSeconds)
        {
            return false;
        }

        for (int i = 0; i < GoldRoofPoints; i++)
        {
            float share = 0.04f + (0.92f * i / (GoldRoofPoints - 1));
            if (!_body.RoofAt(Heading > 0f ? share : 1f - share, out int vertex) || !_body.DrawnPoint(vertex, out _roof[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Seconds since the gleam began (negative before one).</summary>
    public float SinceBling => _blingAt > -10f ? _clock - _blingAt : -1f;

    /// <summary>Seconds at sea (negative before).</summary>
    public float SinceSea => _stage == GoldStage.Sea ? _clock - _seaAt : -1f;

    internal Random Random => _random;

    private static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    private static string F1(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string F3(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);

    private static string F2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
