using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The plane's looks while it flies: the propeller turning into a disc, the Tomcat's wing sweeping with its law, the
/// fighters' engine effects (stack flames in firing order, backfire pops, catch coughs, afterburner zones, nozzle heat
/// and a cooling glow) on places fitted to the airframe, and the dynamite charges and bundle. Run once a plane frame
/// after the pilot; every round starts them afresh.
/// </summary>
internal sealed partial class DivuvoPlaneLooks : IDisposable
{
    private readonly IDivuvoPlaneLooksHost _host;
    private readonly IDivuvoPlaneWorld _world;
    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneTools _tools;
    private readonly DivuvoPlaneSound? _sound;
    private readonly Random _random = new(2211);
    private Color32 _skyTint = new(255, 255, 255, 255);
    private readonly PlaneDots _dots = new();
    private readonly PlaneDrawn _drawn;
    private int _session = -1;
    private float _clock;
    private DivuvoPlaneFeel _feel = DivuvoPlaneFeel.Airliner;
    private Vector2 _velocity;
    private float _angle;
    private int _leverWas = -1, _leverAnswersSeen = -1;
    private bool _engineDeadWas;

    // The propeller.
    private DivuvoPlaneQuadView? _propView;
    private bool _propViewFailed;
    private int _planePropVertex = -1;
    private float _planePropSpin;
    private bool _planePropRunning;
    private float _planePropStarted;
    private float _planePropLook;
    private float _planePropLookOmega;
    private Vector2 _planePropHubAt;

    // The swing wing: the swept profile it blends from is made once, not every frame.
    private static readonly PlaneFlightLaw.Profile TomcatSwept = PlaneFlightLaw.Tomcat(swept: true);

    /// <summary>Seconds the wing keeps its sweep at a round's start and after a veil lifts.</summary>
    public const float SwingHoldSeconds = 0.8f;

    private DivuvoPlaneSwingWing? _swing;
    private readonly PlaneFlightLaw.Profile _planeSwingLaw = new();
    private float _planeSweep = 1f;
    private float _planeSwingHold;
    private int _planeSwingEnd = -1;
    private readonly DivuvoPlaneSwingWingView _swingView = new();
    private bool _swingLayerFailed;

    // The dots' layer.
    private DivuvoPlaneQuadView? _dotView;
    private bool _dotViewFailed;

    public DivuvoPlaneLooks(IDivuvoPlaneLooksHost host, IDivuvoPlaneWorld world, DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlaneTools tools,
        DivuvoPlaneSound? sound = null)
    {
        _host = host;
        _world = world;
        _mode = mode;
        _flight = flight;
        _tools = tools;
        _sound = sound;
        _drawn = new PlaneDrawn(world, mode);
    }

    public float PropSpin => _planePropSpin;

    public float PropLook => _planePropLook;

    public bool PropShown => _propView?.Shown ?? false;

    public int PropQuads => _propView?.QuadCount ?? 0;

    /// <summary>The wing's sweep: 0 spread, 1 swept (1 for a plane without a swing wing).</summary>
    public float Sweep => _swing is null ? 1f : _planeSweep;

    /// <summary>The swing wing keeps its sweep: under the veil of a new round and for a moment of flight after it.</summary>
    public bool SwingHeld => _swing is not null && _planeSwingHold > 0f;

    /// <summary>The start smoke's clock (-1 not smoking), the propeller's hub point and the swing's last point (-1 not
    /// found yet), and the wings' sweep as last stepped.</summary>
    internal (float StartSmoke, int PropVertex, int SwingEnd, float SweepStepped) LooksMarks =>
        (_feelStartSmoke, _planePropVertex, _planeSwingEnd, _planeSweep);

    /// <summary>The wing's picture over the airframe (its fit, opacity and drawn turn).</summary>
    public DivuvoPlaneSwingWingView SwingView => _swingView;

    public PlaneDots Dots => _dots;

    private bool Flying => _mode.Flying;

    private bool Running => Flying && _flight.EnginesOn && !_flight.EngineDead;

    private float Spool => _mode.Law.Spool;

    private Vector2 Forward => new(MathF.Cos(_angle), MathF.Sin(_angle));

    private Vector2 Back => -Forward;

    private Vector2 Up => new(-MathF.Sin(_angle), MathF.Cos(_angle));

    private float R => (float)_random.NextDouble();

    /// <summary>One frame of the looks, after the pilot's.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        UpdateKeys();
        if (!_flight.Game || frame.Snapshot is not { } snapshot)
        {
            Hide();
            return;
        }

        if (_mode.Sessions != _session)
        {
            _session = _mode.Sessions;
            ResetRound();
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _frameSeconds = frame.DeltaSeconds;
        _clock += dt;
        _velocity = _mode.Velocity;
        _angle = _mode.AirframeAngle * (MathF.PI / 180f);
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        int n = Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount);
        points = points[..Math.Max(0, n)];
        ReadBounds(frame.Framing, points);
        UpdateProp(dt, points);
        UpdateSwingWing(dt, points);
        AnswerLever(points);
        AnswerEngineDeath(points);
        UpdateFeelState(dt, points);
        // Vapour and spray take the light of the sky's clouds: grey at dusk, blue-grey at night.
        Vector4 light = Sky.Squall.DivuvoPlaneSquall.CloudLight(snapshot.SkyRenderState.LiveAmbientGlow) * 255f;
        _skyTint = new Color32(Byte(light.X), Byte(light.Y), Byte(light.Z), 255);
        DrawVfx(dt, points);
        UpdatePlanePressFeel(dt, frame, points);
        DrawSpirals();
        DrawDots(dt, points);
    }

    /// <summary>The press answers (charges, the detonation, the bolt's flash, the engines, the sea's) in their order,
    /// timed as one: what they cost a frame.</summary>
    private void UpdatePlanePressFeel(float dt, in DivuvoFeatureFrame frame, ReadOnlySpan<ShipRenderVertex> points)
    {
        PressCost.Begin();
        UpdateCharges(frame.Commands, points);
        AnswerBoltAsked(points);
        AnswerPresses(points);
        PressCost.Pause();
        UpdateSpeedFeel(dt, frame.Framing, points);
        PressCost.Resume();
        UpdateSpray(dt, points);
        PressCost.End(dt, PuffsNow?.Invoke() ?? 0, _dots.Count);
    }

    /// <summary>A new round's press answers: nothing remembered, no blink, no bolt waiting to flash, the cost figures
    /// from zero.</summary>
    private void PlanePressFeelReset()
    {
        _detonateClock = -1f;
        PressCost.Reset();
        _boltAsked = null;
        _pressFlying = _pressEngines = false;
    }

    private float _frameSeconds;

    /// <summary>What the press answers cost a frame, for the QA read-out.</summary>
    internal PlanePressCost PressCost { get; } = new();

    /// <summary>The smoke puffs alive now (the damage's).</summary>
    internal Func<int>? PuffsNow { get; set; }

    /// <summary>Out of plane mode nothing of the looks is drawn.</summary>
    public void Hide()
    {
        // The command port of a plane session that ended would keep that session until the next flight; a flying
        // frame takes the present one again before it places a charge.
        _lastCommands = null;
        _detonateClock = -1f;
        _propView?.Hide();
        _vfx?.Hide();
        _dotView?.Hide();
        _charGlow.Begin();
        BeginFeelGlow();
        CharGlowsDrawn = 0;
        _passView?.Hide();
        _spiralView?.Hide();
        _swingView.Hide();
        if (_splash is { Count: > 0 })
        {
            _splash.Clear();
        }
    }

    private void ResetRound()
    {
        _feel = _mode.PlaneFeelNow;
        _swing = DivuvoPlaneSwingWing.For(_mode.PlaneId);
        _dots.Clear();
        _clock = 0f;
        PlanePressFeelReset();
        _leverWas = _leverAnswersSeen = -1;
        _engineDeadWas = false;
        _planePropVertex = -1;
        _planePropSpin = _planePropLook = _planePropLookOmega = 0f;
        _planePropStarted = -1f;
        _planePropRunning = false;
        _planePropHubAt = Vector2.Zero;
        // A plane without a swing wing reads as swept; a swing wing starts each round spread.
        _planeSweep = 1f;
        _planeSwingEnd = -1;
        _planeSwingHold = 0f;
        _swingView.Reset();
        if (_swing is not null)
        {
            _planeSweep = 0f;
            _planeSwingHold = SwingHoldSeconds;
            _swing.Blend(TomcatSwept, 0f, _planeSwingLaw);
            _mode.Law.P = _planeSwingLaw;
        }

        ResetFeel();
        ResetCharges();
        ResetSpeed();
        ResetSpray();
        ResetAir();
        Answers = GustStreaks = 0;
        Hide();
    }

    /// <summary>The propeller: its hub found at the nose, its spin following the engine (a slow crank for the first
    /// 0.55 s, then the spool; a windmill with the engine off; a run-down once the flight ends), drawn as blades and
    /// disc.</summary>
    private void UpdateProp(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!_feel.Propeller)
        {
            _propView?.Hide();
            return;
        }

        int n = points.Length;
        if (n < 16)
        {
            return;
        }

        if ((uint)_planePropVertex >= (uint)n)
        {
            _planePropVertex = HubVertex(points, _feel.PropBehindTip);
        }

        bool stopping = false;
        if (!Flying)
        {
            _planePropRunning = false;
            _planePropSpin = Toward(_planePropSpin, 0f, 0.8f * dt);
            stopping = true;
        }
        else if (_flight.EnginesOn && !_flight.EngineDead)
        {
            if (!_planePropRunning)
            {
                _planePropStarted = 0f;
            }

            _planePropRunning = true;
            _planePropStarted += dt;
            bool cranking = _planePropStarted < 0.55f;
            _planePropSpin = Toward(_planePropSpin, cranking ? 0.18f : 0.85f + 0.15f * Spool, (cranking ? 0.6f : 1.7f) * dt);
        }
        else
        {
            _planePropRunning = false;
            float rotor = _mode.Law.FeelOn && _mode.Law.FeelRotor > 0f && 0.85f * _mode.Law.FeelRotor >= 0.08f ? 0.85f * _mode.Law.FeelRotor : 0.08f;
            _planePropSpin = Toward(_planePropSpin, rotor, 0.5f * dt);
        }

        float omega = DivuvoPlanePropLook.LookOmega(_planePropSpin, _planePropRunning ? Spool : 0f);
        _planePropLookOmega = Toward(_planePropLookOmega, omega, 12f * MathF.PI * dt);
        _planePropLook = WrapTurn(_planePropLook + _planePropLookOmega * dt);
        ref readonly ShipRenderVertex hub = ref points[_planePropVertex];
        if (float.IsNaN(hub.X) || (stopping && _planePropSpin <= 0.0005f))
        {
            _propView?.Hide();
            return;
        }

        if (_propView is null && !_propViewFailed)
        {
            _propView = MakeLayer("Plane Prop", DivuvoPlanePropLook.MaxQuads, 49, ref _propViewFailed, "DIVUVO_MVP_PLANE_PROP_VIEW_FAULT ");
        }

        _planePropHubAt = _drawn.At(points, _planePropVertex);
        float power = _planePropRunning ? Math.Clamp(((_flight.EnginesOn ? Spool : 0f) - 0.2f) / 0.7f, 0f, 1f) : 0f;
        if (_propView is { } view)
        {
            view.Begin();
            DivuvoPlanePropLook.Draw(view.Quads, _feel, _planePropHubAt, _angle, _planePropSpin, _planePropLook, power);
            view.End(_world.ShipMaterial);
        }
    }

    /// <summary>A blade angle wrapped into 0..2π, whichever way it turned.</summary>
    internal static float WrapTurn(float angle)
    {
        float turn = 2f * MathF.PI, a = angle % turn;
        return a < 0f ? a + turn : a;
    }

    /// <summary>The hub: the vertex nearest a point a little behind the nose (the first of the largest x).</summary>
    internal static int HubVertex(ReadOnlySpan<ShipRenderVertex> points, float behindTip)
    {
        int nose = -1;
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsNaN(points[i].X) && (nose < 0 || points[i].X > points[nose].X))
            {
                nose = i;
            }
        }

        if (nose < 0)
        {
            return -1;
        }

        var aim = new Vector2(points[nose].X - behindTip, points[nose].Y);
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), aim);
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The swing wing: the sweep follows the airspeed between its two airs (held while the veil covers and
    /// 0.8 s after), and the law flies by the blend of spread and swept.</summary>
    private void UpdateSwingWing(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_swing is not { } swing)
        {
            _swingView.Hide();
            return;
        }

        if (_planeSwingHold > 0f && _mode.Throw != DivuvoPlaneThrowStage.None && !_mode.Impacted)
        {
            // A veil covering a restart or an exit keeps the wing where it is, and for a moment after it lifts.
            if (_mode.Veil is { Shown: true })
            {
                _planeSwingHold = SwingHoldSeconds;
            }
            else if (Flying)
            {
                _planeSwingHold -= dt;
            }
        }
        else if (Flying)
        {
            float before = _planeSweep;
            _planeSweep = Toward(_planeSweep, swing.SweepFor(_mode.Law.Air), dt / MathF.Max(swing.SweepSeconds, 0.1f));
            int end = _planeSweep >= 0.999f ? 1 : _planeSweep <= 0.001f ? 0 : -1;
            if (end >= 0 && end != _planeSwingEnd && _planeSweep != before)
            {
                CultureInfo c = CultureInfo.InvariantCulture;
                Log.Info("DIVUVO_MVP_PLANE_SWING " + (end == 1 ? "swept" : "spread") + " air=" + _mode.Law.Air.ToString("0.0", c)
                    + " h=" + MathF.Max(_mode.Law.Cy, 0f).ToString("0.0", c));
                _planeSwingEnd = end;
            }
        }

        swing.Blend(TomcatSwept, _planeSweep, _planeSwingLaw);
        _mode.Law.P = _planeSwingLaw;
        _swingView.Draw(swing, _planeSweep, _mode.AirframeAngle, points, dt, MakeSwingLayer, _world.ShipMaterial, _drawn);
    }

    /// <summary>The wing's own layer: one quad of its painted picture, above the airframe and below the propeller.</summary>
    private DivuvoPlaneQuadView? MakeSwingLayer() =>
        MakeLayerWith("Plane Swing Wing", 1, 48, DivuvoPlaneSwingWingArt.Width, DivuvoPlaneSwingWingArt.Height, DivuvoPlaneSwingWingArt.Paint,
            ref _swingLayerFailed, "DIVUVO_MVP_PLANE_SWING_VIEW_FAULT ", error: true);

    /// <summary>A layer of quads over the airframe drawn with the looks' picture (null in a window-less run or when it
    /// could not be made, which sets <paramref name="failed"/> and logs <paramref name="fault"/>).</summary>
    internal DivuvoPlaneQuadView? MakeOverlay(string name, int capacity, int order, ref bool failed, string fault, bool error = true) =>
        MakeLayerWith(name, capacity, order, DivuvoPlanePropLook.AtlasSize, DivuvoPlanePropLook.AtlasSize, DivuvoPlanePropLook.PaintAtlas, ref failed, fault, error);

    /// <summary>A layer like <see cref="MakeOverlay"/> drawn with a picture of its own (<paramref name="size"/> square,
    /// RGBA rows bottom first); a failure is logged as a warning.</summary>
    internal DivuvoPlaneQuadView? MakePictureLayer(string name, int capacity, int order, int size, byte[] pixels, ref bool failed, string fault) =>
        MakeLayerWith(name, capacity, order, size, size, () => pixels, ref failed, fault, error: false);

    /// <summary>A layer of sky vapour: the plane cloud shader over the picture at <paramref name="atlasPath"/>, in
    /// white haze (the quads bring their own light). Null in a window-less run; when the shader or the picture is
    /// missing <paramref name="failed"/> is set and the warning <paramref name="fault"/> logged.</summary>
    internal DivuvoPlaneQuadView? MakeCloudLayer(string name, int capacity, int order, string atlasPath, ref bool failed, string fault)
    {
        if (_world.LooksParent is not { } parent || _host.LooksShaders is not { } shaders || _world.Resources is not { } resources)
        {
            return null;
        }

        try
        {
            if (shaders.TryLoad(DivuvoPlaneTrail.ShaderName) is not { } shader || !resources.Exists(atlasPath))
            {
                throw new InvalidOperationException("the sky's clouds are missing");
            }

            Texture2D atlas = Texture2D.Load(resources, atlasPath);
            atlas.FilterMode = FilterMode.Bilinear;
            atlas.WrapMode = TextureWrapMode.Clamp;
            return new DivuvoPlaneQuadView(name, parent, shader, atlas, true, capacity, order, Color.White);
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException or InvalidDataException)
        {
            failed = true;
            Log.Warning(fault + exception.GetType().Name + ": " + exception.Message);
            return null;
        }
    }

    /// <summary>A layer like <see cref="MakeOverlay"/> drawn with a picture it does not own (an atlas of sprites kept
    /// by someone else).</summary>
    internal DivuvoPlaneQuadView? MakeSpriteLayer(string name, int capacity, int order, Texture2D picture, ref bool failed, string fault) =>
        MakeQuadLayer(name, capacity, order, () => (picture, false), ref failed, fault, error: true);

    /// <summary>The plane's own material, whose scene light the layers copy.</summary>
    internal Material? LightSource => _world.ShipMaterial;

    private Divuvo.Helicopter.DivuvoHelicopterView? _passView;
    private bool _passViewFailed;

    /// <summary>The helicopter view plane mode is drawn through (its soot, haze, birds and lights), with the softer
    /// dot plane mode's pictures were made for. The helicopter's own view lives only while one flies, so the plane
    /// game keeps one of its own; none in a window-less run or when its shaders are missing (logged once).</summary>
    internal Divuvo.Helicopter.DivuvoHelicopterView? PassView
    {
        get
        {
            if (_passView is null && !_passViewFailed && _world.LooksParent is not null && _host.LooksShaders is { } shaders)
            {
                try
                {
                    _passView = new Divuvo.Helicopter.DivuvoHelicopterView(Divuvo.Helicopter.DivuvoHelicopterKind.Delivery, shaders,
                        Divuvo.Helicopter.DivuvoHelicopterAtlas.SoftDot);
                }
                catch (InvalidOperationException exception)
                {
                    _passViewFailed = true;
                    Log.Warning("DIVUVO_MVP_PLANE_BIRDS_VIEW_FAULT " + exception.GetType().Name + ": " + exception.Message);
                }
            }

            return _passView;
        }
    }

    /// <summary>Where pictures are read from, while layers can be made (none in a window-less run).</summary>
    internal Divuvo.Engine.Resources.ResourceStore? Resources => _world.LooksParent is null || _host.LooksShaders is null ? null : _world.Resources;

    private DivuvoPlaneQuadView? MakeLayer(string name, int capacity, int order, ref bool failed, string fault) =>
        MakeLayerWith(name, capacity, order, DivuvoPlanePropLook.AtlasSize, DivuvoPlanePropLook.AtlasSize, DivuvoPlanePropLook.PaintAtlas, ref failed, fault, error: true);

    private DivuvoPlaneQuadView? MakeLayerWith(string name, int capacity, int order, int width, int height, Func<byte[]> paint, ref bool failed, string fault, bool error) =>
        MakeQuadLayer(name, capacity, order, () =>
        {
            Texture2D atlas = Texture2D.FromRgba32(width, height, paint(), name: name + " Picture");
            atlas.FilterMode = FilterMode.Bilinear;
            atlas.WrapMode = TextureWrapMode.Clamp;
            return (atlas, true);
        }, ref failed, fault, error);

    /// <summary>Makes a layer with the picture <paramref name="picture"/> gives (owned: the layer frees it), or null in
    /// a window-less run; a failure sets <paramref name="failed"/> and logs <paramref name="fault"/>, as an error or
    /// as a warning.</summary>
    private DivuvoPlaneQuadView? MakeQuadLayer(string name, int capacity, int order, Func<(Texture2D Picture, bool Owned)> picture, ref bool failed, string fault, bool error)
    {
        if (_world.LooksParent is not { } parent || _host.LooksShaders is not { } shaders)
        {
            return null;
        }

        try
        {
            if (DivuvoPlaneEffectsShader.Load(shaders) is not { } shader)
            {
                // Told once for every layer: the flight goes on without this one.
                failed = true;
                return null;
            }

            (Texture2D texture, bool owned) = picture();
            return new DivuvoPlaneQuadView(name, parent, shader, texture, owned, capacity, order);
        }
        catch (Exception exception) when (exception is InvalidOperationException or IOException)
        {
            failed = true;
            if (error)
            {
                Log.Error(fault + exception.Message);
            }
            else
            {
                Log.Warning(fault + exception.GetType().Name + ": " + exception.Message);
            }

            return null;
        }
    }

    /// <summary>Glow quads a frame may add to the dots' layer: a nozzle's glow and its light on the sea, per stack.</summary>
    public const int NozzleGlowQuads = 8;

    /// <summary>Glow quads of the detonator's blink.</summary>
    public const int DetonateBlinkQuads = 2;

    /// <summary>Glow quads of the char at the flames' roots: a wide glow and its heart for each root.</summary>
    public const int CharGlowQuads = 2 * DivuvoPlaneDamage.FlamesMost;

    /// <summary>The roots of the burning plane's flames, kept by its damage; their char glows on the dots' layer.</summary>
    internal PlaneFlameRoots? CharRoots { get; set; }

    private void DrawDots(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        bool nozzle = NozzleGlows, feel = FeelGlows, charred = CharRoots is { Count: > 0 };
        StepDetonate(dt);
        DrawPlaneCharGlow(charred, points);
        // The engines' own light is laid out for the helicopter view's drawing, which draws it through the plane
        // game's view once plane mode's frame is done.
        BeginFeelGlow();
        NozzleGlowsDrawn = FeelGlowsDrawn = 0;
        if (Resources is not null)
        {
            if (feel)
            {
                FeelGlow(points, dt);
            }

            if (nozzle)
            {
                NozzleGlow(_feelGlows, points);
            }
        }

        if (_dotView is null && !_dotViewFailed && (_dots.Count + _scud.Count > 0 || DetonateBlinking))
        {
            _dotView = MakeLayer("Plane Dots", PlaneDots.Capacity + ScudCapacity + DetonateBlinkQuads, 47, ref _dotViewFailed, "DIVUVO_MVP_PLANE_DOTS_VIEW_FAULT ");
        }

        if (_dotView is not { } view)
        {
            _scud.Step(dt, null, default);
            _dots.Step(dt, null, default);
            return;
        }

        view.Begin();
        _scud.Step(dt, view.Quads, DivuvoPlanePropLook.Dot);
        _dots.Step(dt, view.Quads, DivuvoPlanePropLook.Dot);
        DrawDetonateBlink(view.Quads, points);
        view.End(_world.ShipMaterial);
    }

    private readonly PlaneQuadList _charGlow = new(CharGlowQuads);

    /// <summary>The char's glow at the flames' roots, laid out for this frame: the helicopter view's drawing puts it
    /// on the view's glow layer once plane mode's frame is done.</summary>
    private void DrawPlaneCharGlow(bool charred, ReadOnlySpan<ShipRenderVertex> points)
    {
        _charGlow.Begin();
        if (charred)
        {
            CharRoots!.CharGlow(_charGlow, points, DivuvoPlanePropLook.Dot);
        }
    }

    /// <summary>The char's glow laid out this frame, as lights on the view's glow layer: each glow quad goes over as
    /// its centre and size, its colour carrying its own strength and added as light.</summary>
    internal void DrawPlaneCharGlow(Divuvo.Helicopter.DivuvoHelicopterView view)
    {
        int before = view.Glow.Used;
        foreach (ref readonly PlaneQuad q in _charGlow.Quads)
        {
            float k = q.Tint.A / 255f;
            view.AddGlow((q.A + q.C) / 2f, q.C - q.A, new Color32((byte)(q.Tint.R * k), (byte)(q.Tint.G * k), (byte)(q.Tint.B * k), 255), q.Cover);
        }

        CharGlowsDrawn = view.Glow.Used - before;
    }

    /// <summary>Char-glow quads the last frame drew at the flames' roots.</summary>
    internal int CharGlowsDrawn { get; private set; }

    /// <summary>Nozzles whose glow the last frame drew.</summary>
    internal int NozzleGlowsDrawn { get; private set; }

    /// <summary>A running jet of its own look, flying, shows its nozzles' glow.</summary>
    private bool NozzleGlows => _feel.Own && _feelFound && !_mode.Impacted && _feel.Kind == Audio.PlaneEngineKind.Jet && Burning;

    /// <summary>The hot glow behind each running jet nozzle, longer and brighter as the afterburner's zones light, and
    /// its warm light on the sea below when the plane flies within 40 m of it.</summary>
    private void NozzleGlow(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points)
    {
        float d = 0.4f * (_feel.Climb == PlaneClimbLook.Heat ? _feelHeat : Spool);
        float z = _abZones / 5f, g = MathF.Max(d, z), t = 0.6f + (0.7f * z);
        Vector2 a = Forward;
        for (int i = 0; i < _feel.Stacks.Length; i++)
        {
            if (!Stack(points, i, out Vector2 s))
            {
                continue;
            }

            Glow(quads, s - (((4f * z) + 1.5f) * a), new Vector2(7f * t, 4.5f * t), new Color32(255, 168, 78, 255), 0.34f * g);
            NozzleGlowsDrawn++;
            if (_world.TryGetSeaSurfaceY(s.X, out float sea))
            {
                float k = Clamp01((sea - s.Y + 40f) / 30f);
                if (k > 0.01f)
                {
                    Glow(quads, new Vector2(s.X - 7f, sea + 0.4f), new Vector2(16f, 1.8f), new Color32(255, 160, 70, 255), 0.45f * g * k);
                }
            }
        }
    }

    /// <summary>A soft glow of the given size, its light added at the share <paramref name="cover"/>.</summary>
    private static void Glow(PlaneQuadList quads, Vector2 at, Vector2 size, Color32 colour, float cover) =>
        quads.Quad(at, Vector2.UnitX, Vector2.UnitY, size.X / 2f, size.Y / 2f, DivuvoPlanePropLook.Dot, colour with { A = (byte)(Clamp01(cover) * 255f) }, 0f);

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static float Clamp01(float value) => Math.Clamp(value, 0f, 1f);

    /// <summary>Frees every layer of the looks: the propellers', the dots', the spirals', the engines' effects and the
    /// swing wing's.</summary>
    public void Dispose()
    {
        _propView?.Dispose();
        _dotView?.Dispose();
        _spiralView?.Dispose();
        _vfx?.Dispose();
        _propView = _dotView = _spiralView = null;
        _vfx = null;
        _swingView.Dispose();
        _splash?.Dispose();
        _splash = null;
        _passView?.Dispose();
        _passView = null;
    }
}
