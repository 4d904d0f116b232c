using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Ice on the flying plane. In the icy band of heights (about 202 to 257 m) the wings and the engine gather ice and the
/// windscreen frosts; once the ice is thick the engine coughs, and near the top it stalls and flames out. Below the
/// freezing line the ice cracks, breaks off and melts, and with the ice gone the engine relights; after the first
/// relight the anti-ice keeps the ice thin. The passengers start at the first cough and the stall and calm down when
/// the engine comes back. The flight law is fed each step before it flies.
/// </summary>
internal sealed class DivuvoPlaneIce : IDisposable
{
    /// <summary>Where the icy band of world heights begins and ends (m).</summary>
    public const float IcyFrom = 202f, IcyTo = 257f;

    /// <summary>The engine coughs from this much ice, and stalls at this much.</summary>
    public const float CoughIce = 0.4f, StallIce = 0.9f;

    /// <summary>With the anti-ice on the ice grows no thicker than this.</summary>
    public const float AntiIceCap = 0.48f;

    public const float RelightSeconds = 1.45f;

    /// <summary>The puffs of a cough or a relight leave this far behind the engine point along the plane (m).</summary>
    public const float NozzleBehind = 2.6f;

    private static readonly Color32 s_chunk = new(222, 238, 250, 235);

    /// <summary>The world height of the 0 °C line.</summary>
    public static readonly float FreezeY = DivuvoPlaneSky.FreezeLine(y => DivuvoPlaneAir.Celsius(DivuvoPlaneAir.Shown(y)));

    private readonly Func<DivuvoCrewDollWorld?> _cabin;
    private readonly Func<DivuvoPlaneAudio?> _audio;
    private readonly Func<bool>? _crewOn;
    /// <summary>Seconds to the first crack of a round's ice, and the time since a break a round starts from (long
    /// ago).</summary>
    internal const float FirstCrackIn = 1f, SinceBreakAtStart = 99f;

    private float _planeIceCrackIn = FirstCrackIn;
    private float _planeIceSinceBreak = SinceBreakAtStart;
    private float _planeIceCoughIn = -1f;
    private float _planeIceRelightPuff = -1f;
    private float _planeIceRelightIn = -1f;
    private float _planeIceStallAt = -1f;
    private float _planeIceFirstCoughAt = -1f;
    private float _planeIceRelitAt = -1f;
    private ulong _planeIceRound = ulong.MaxValue;
    private uint _random = 0x9E3779B9u;

    // What the looks give this frame: where the puffs and the shed ice are drawn, the plane's motion and its points.
    private PlaneDots? _dots;
    private bool _nozzleKnown;
    private Vector2 _nozzle, _velocity;
    private float _axis;
    private IDivuvoSnapshotView? _body;

    // The ice drawn on the plane: rime along the top of the airframe and over its nose, made on first need.
    public const int RimeBins = 160;
    public const float RimeBin = 0.7f;
    private static readonly Color32 s_rime = new(236, 246, 255, 255);
    private readonly float[] _rimeUp = new float[RimeBins];
    private readonly int[] _rimeAt = new int[RimeBins];
    private DivuvoPlaneQuadView? _view;
    private bool _viewFailed;

    /// <summary>Rime quads drawn in the last frame.</summary>
    public int Quads => _view?.QuadCount ?? 0;

    /// <param name="cabin">The crew dolls' world, whose cabin passengers react (null without crew dolls).</param>
    /// <param name="audio">The plane's audio, for the cough and the stall (null without sound).</param>
    /// <param name="crewOn">Whether the crew dolls are switched on (on when not given).</param>
    public DivuvoPlaneIce(Func<DivuvoCrewDollWorld?> cabin, Func<DivuvoPlaneAudio?> audio, Func<bool>? crewOn = null)
    {
        _cabin = cabin;
        _audio = audio;
        _crewOn = crewOn;
    }

    /// <summary>Ice on the wings and engine, frost on the skin, wetness of the windscreen (each 0..1), the wiper's
    /// phase (whole numbers: at rest) and how deep the plane is in the icy band (0..1).</summary>
    public float Ice { get; private set; }

    public float Frost { get; private set; }

    public float Wet { get; private set; }

    public float Wiper { get; private set; }

    public float InIcy { get; private set; }

    public float Peak { get; private set; }

    /// <summary>Seconds of this flight's ice episode.</summary>
    public float Clock { get; private set; }

    /// <summary>How hard the stalled wing shakes (0..1), and the thrust dip of the last cough (decaying).</summary>
    public float Buffet { get; private set; }

    public float CoughDip { get; private set; }

    /// <summary>The plane's tremble after a stall.</summary>
    public float Tremble { get; private set; }

    public bool Stall { get; private set; }

    public bool Flameout { get; private set; }

    public bool Startled { get; private set; }

    public bool ShedBig { get; private set; }

    public int Coughs { get; private set; }

    public int Stalls { get; private set; }

    public int Relights { get; private set; }

    public int Chunks { get; private set; }

    /// <summary>The ice clock at the first cough, the stall and the relight; -1 before.</summary>
    public float FirstCoughAt => _planeIceFirstCoughAt;

    public float StallAt => _planeIceStallAt;

    public float RelitAt => _planeIceRelitAt;

    /// <summary>The relight is under way (seconds left), -1 when not.</summary>
    public float RelightIn => _planeIceRelightIn;

    /// <summary>The next cough's countdown and the relight's puff clock (-1 not running), and the round the ice was
    /// set for (all bits: none yet, so the first round sets it).</summary>
    internal (float CoughIn, float RelightPuff, ulong Round) IceWaits => (_planeIceCoughIn, _planeIceRelightPuff, _planeIceRound);

    /// <summary>Keeps the harsh icing after a relight (for tests).</summary>
    public bool AntiIceOff { get; set; }

    /// <summary>The anti-ice is on: the engine relit once and it was not switched off.</summary>
    public bool AntiIce => Relights >= 1 && !AntiIceOff;

    /// <summary>The running game's frame: the plane mode's flight, its engines and the pad's storm; the puffs and the
    /// shed ice go to the looks' dots, the puffs behind the engine.</summary>
    public void Frame(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, bool storm, in DivuvoFeatureFrame frame, DivuvoPlaneLooks looks)
    {
        if (!mode.Game)
        {
            return;
        }

        _dots = looks.Dots;
        _nozzleKnown = false;
        if (frame.Snapshot is { } snapshot)
        {
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
            _axis = mode.AirframeAngle * (MathF.PI / 180f);
            if (looks.EngineAt(points, out Vector2 engine))
            {
                _nozzle = engine - (new Vector2(MathF.Cos(_axis), MathF.Sin(_axis)) * NozzleBehind);
                _nozzleKnown = true;
            }
        }

        _velocity = mode.Velocity;
        // Shed ice comes off the body's points of this frame's snapshot, read only on a frame that sheds.
        _body = frame.Snapshot;
        Step(frame.DeltaSeconds, (ulong)mode.Sessions, mode.Flying, mode.Law.Cy, storm ? 1f : 0f, flight.EnginesOn, flight.EngineDead, mode.Law);
        _body = null;
        Draw(looks, frame.Snapshot, mode.Flying || mode.Impacted);
    }

    /// <summary>Makes the rime's look ahead of the first ice (the plane's warm-up), hidden; true when it exists. A look
    /// that could not be made is not tried again.</summary>
    internal bool EnsureView(DivuvoPlaneLooks looks)
    {
        if (!_viewFailed)
        {
            _view ??= looks.MakeOverlay("Plane Ice", (RimeBins * 2) + 8, 46, ref _viewFailed, "DIVUVO_MVP_PLANE_ICE_VIEW_FAULT ");
        }

        _view?.Hide();
        return _view is not null;
    }

    /// <summary>The rime on the airframe: along its top, one flake a bin of the fuselage's length, thicker and whiter
    /// with the ice, and frost over the nose; nothing while there is no ice.</summary>
    private void Draw(DivuvoPlaneLooks looks, IDivuvoSnapshotView? snapshot, bool shown)
    {
        if (_viewFailed)
        {
            return;
        }

        float ice = Math.Clamp(Ice, 0f, 1f), frost = Math.Clamp(Frost, 0f, 1f);
        if (!shown || snapshot is null || (ice <= 0.01f && frost <= 0.01f))
        {
            _view?.Hide();
            return;
        }

        _view ??= looks.MakeOverlay("Plane Ice", (RimeBins * 2) + 8, 46, ref _viewFailed, "DIVUVO_MVP_PLANE_ICE_VIEW_FAULT ");
        if (_view is not { } view)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
        view.Begin();
        Rime(view.Quads, points, ice, frost);
        view.End(looks.LightSource);
    }

    /// <summary>The top outline of the airframe along its axis, each bin's highest point, gets a flake.</summary>
    internal void Rime(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, float ice, float frost)
    {
        if (points.Length == 0)
        {
            return;
        }

        var f = new Vector2(MathF.Cos(_axis), MathF.Sin(_axis));
        var up = new Vector2(-f.Y, f.X);
        float least = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            least = MathF.Min(least, Vector2.Dot(new Vector2(points[i].X, points[i].Y), f));
        }

        Array.Fill(_rimeUp, float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector2(points[i].X, points[i].Y);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            int bin = (int)((Vector2.Dot(p, f) - least) / RimeBin);
            float h = Vector2.Dot(p, up);
            if ((uint)bin < RimeBins && h > _rimeUp[bin])
            {
                _rimeUp[bin] = h;
                _rimeAt[bin] = i;
            }
        }

        byte alpha = (byte)(255f * Math.Clamp(0.35f + ice, 0f, 1f));
        var rime = new Color32(s_rime.R, s_rime.G, s_rime.B, alpha);
        float thick = 0.12f + (0.4f * ice), frostAlpha = 0.45f * frost;
        int last = -1;
        for (int b = RimeBins - 1; b >= 0; b--)
        {
            if (_rimeUp[b] > float.MinValue)
            {
                last = b;
                break;
            }
        }

        for (int b = 0; b <= last; b++)
        {
            if (_rimeUp[b] == float.MinValue)
            {
                continue;
            }

            ref readonly ShipRenderVertex p = ref points[_rimeAt[b]];
            var at = new Vector2(p.X, p.Y);
            if (ice > 0.01f)
            {
                quads.Quad(at + (up * (0.5f * thick)), f, up, 0.5f * RimeBin, 0.5f * thick, DivuvoPlanePropLook.Dot, rime);
            }

            // Frost whitens the nose's last few metres.
            if (frostAlpha > 0.01f && b >= last - 6)
            {
                quads.Quad(at - (up * 0.4f), f, up, 0.9f, 0.9f, DivuvoPlanePropLook.Dot, new Color32(240, 248, 255, (byte)(255f * frostAlpha)));
            }
        }
    }

    /// <summary>Puffs at the engine's nozzle: for each count a light puff and a darker one at the same place.</summary>
    public void NozzlePuff(int count, float alpha)
    {
        if (_dots is not { } dots || !_nozzleKnown)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Vector2 at = _nozzle + new Vector2(Uniform(-0.4f, 0.4f), Uniform(-0.3f, 0.3f));
            var velocity = new Vector2((_velocity.X * 0.45f) + Uniform(-1.5f, 1.5f), Uniform(0.5f, 2f));
            float life = Uniform(1.4f, 2f), grown = Uniform(9f, 12f);
            dots.Puff(at, velocity, life, 2.4f, grown, alpha, dark: false, 0.07f);
            dots.Puff(at, velocity, life, 2.2f, 0.9f * grown, alpha * 0.55f, dark: true, 0.07f);
        }
    }

    /// <summary>Ice breaking off the skin: chunks from points of the body, left behind by the plane as they fall.</summary>
    private void Shed(int count, float size)
    {
        if (_dots is not { } dots || _body is not { } body)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = body.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)body.SnapshotInfo.PositionCount))];
        if (points.Length == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex p = ref points[(int)(Uniform(0f, 0.9999f) * points.Length)];
            var velocity = new Vector2((_velocity.X * 0.8f) + Uniform(-2f, 2f), (_velocity.Y * 0.8f) - Uniform(1f, 4f));
            dots.Add(new Vector2(p.X, p.Y), velocity, Uniform(0.9f, 1.6f), 0.45f * size, 0.3f * size, s_chunk);
        }
    }

    /// <summary>One frame of the ice: a new flight round starts a fresh episode; while the plane flies the ice
    /// grows or melts, the windscreen frosts and wets, and the engine coughs, stalls and relights.</summary>
    /// <param name="round">The flight round (a new one is a new flight).</param>
    /// <param name="height">The plane's height over the sea (m).</param>
    /// <param name="storm">How much storm there is round the plane (0..1).</param>
    /// <param name="enginesOn">The player has the engines on.</param>
    /// <param name="engineDead">The engine was killed.</param>
    public void Step(float dt, ulong round, bool flying, float height, float storm, bool enginesOn, bool engineDead, PlaneFlightLaw law)
    {
        ArgumentNullException.ThrowIfNull(law);
        dt = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        if (round != _planeIceRound)
        {
            NewRound(round);
        }

        float y = MathF.Max(0f, float.IsFinite(height) ? height : 0f);
        Clock += dt;
        float icy = S((y - IcyFrom) / 8f) * (1f - S((y - IcyTo) / 8f));
        InIcy = icy;
        float cloud = S((y - 98f) / 8f) * (1f - S((y - 139f) / 8f));
        if (flying)
        {
            bool warm = y < FreezeY;
            storm = Math.Clamp(float.IsFinite(storm) ? storm : 0f, 0f, 1f);
            Grow(dt, y, icy, cloud, storm, warm);
            Sounds(dt, warm, y);
            Motors(dt, warm, y, enginesOn, engineDead, law);
        }

        CoughDip = MathF.Max(0f, CoughDip - (2f * dt));
        float buffet = Stall && law.IceStall && law.IceStallFor < 3f ? 0.8f : 0f;
        Buffet = buffet > Buffet ? MathF.Min(buffet, Buffet + (dt / 0.15f)) : MathF.Max(buffet, Buffet - (dt / 0.9f));
        Tremble = MathF.Max(0f, Tremble - dt);
    }

    /// <summary>Tells the flight law about the ice before it flies: the wing's lost lift and stall margin, the heavy
    /// ice that pulls it down, the stalled engine and the cough's thrust dip. Called after the law was told the
    /// engines' switch.</summary>
    public void FeedLaw(PlaneFlightLaw law, float height) => Feed(law, height, Ice, InIcy, Flameout, AntiIce, Stall, CoughDip);

    /// <summary>The feed itself, from the ice's state: <paramref name="ice"/> and <paramref name="inIcy"/> 0..1, the
    /// plane's height over the sea (m), and the cough's dip 0..1.</summary>
    internal static void Feed(PlaneFlightLaw law, float height, float ice, float inIcy, bool flameout, bool antiIce, bool stall, float coughDip)
    {
        ArgumentNullException.ThrowIfNull(law);
        law.WingIce = Math.Clamp(ice / 0.9f, 0f, 1f) * (antiIce ? 1.5f : 5f);
        law.IceHeavy = flameout || antiIce ? 0f : Math.Clamp((ice - CoughIce) / 0.5f, 0f, 1f) * inIcy;
        law.IceStall = stall && MathF.Max(0f, height) > FreezeY;
        law.EnginesWanted = law.Engines;
        if (flameout)
        {
            law.Engines = false;
        }

        // Nothing else narrows the throttle's top, so the cough's dip sets it outright rather than compounding.
        law.ThrottleTop = coughDip > 0f ? 1f - (0.45f * coughDip) : 1f;
    }

    private void NewRound(ulong round)
    {
        _planeIceRound = round;
        _random = unchecked((uint)round * 2654435761u) | 1u;
        Ice = Clock = Frost = Wet = CoughDip = Buffet = Tremble = Peak = 0f;
        Stall = Flameout = Startled = ShedBig = false;

        // The counts are the episode's: a relight on one flight does not turn the anti-ice on for the next.
        Coughs = Stalls = Relights = Chunks = 0;
        _planeIceCoughIn = _planeIceRelightIn = _planeIceRelightPuff = _planeIceStallAt = _planeIceFirstCoughAt = _planeIceRelitAt = -1f;
        _planeIceSinceBreak = SinceBreakAtStart;
        _planeIceCrackIn = FirstCrackIn;
    }

    private void Grow(float dt, float y, float icy, float cloud, float storm, bool warm)
    {
        float share = 0.25f + (0.75f * S((icy - 0.35f) / 0.55f));
        if (icy > 0.02f)
        {
            bool relit = AntiIce;
            float cap = relit ? AntiIceCap : 1f, slow = relit ? 0.15f : 1f;
            Ice = MathF.Min(cap, Ice + (icy * dt * share * (1f + (0.5f * storm)) / 25f * slow));
        }
        else
        {
            Ice = MathF.Max(0f, Ice - (warm ? dt / 2.8f : dt / 60f));
        }

        Peak = MathF.Max(Peak, Ice);
        float frost = warm ? 0f : Math.Clamp(1.05f * Ice, 0f, 1f);
        float frostRate = warm ? dt / 2.5f : frost > Frost ? dt / 4f : dt / 30f;
        Frost = Toward(Frost, frost, frostRate);
        float wet = MathF.Max(MathF.Max(cloud, icy), (1f - S((y - 92f) / 10f)) * storm);
        if (warm && Frost > 0.05f)
        {
            wet = MathF.Max(wet, 0.8f);
        }

        Wet = Toward(Wet, wet, wet > Wet ? dt / 0.8f : dt / 3f);
        if (Wet > 0.02f)
        {
            Wiper += dt / 1.2f;
        }
        else if (Wiper - MathF.Floor(Wiper) > 0.01f)
        {
            Wiper = MathF.Min(MathF.Ceiling(Wiper), Wiper + (dt / 1.2f));
        }
    }

    /// <summary>The ice's cracking above the line and its breaking below it, where each break sheds chunks.</summary>
    private void Sounds(float dt, bool warm, float y)
    {
        if (warm && Ice > 0.05f)
        {
            _planeIceCrackIn -= dt;
            if (_planeIceCrackIn <= 0f)
            {
                _planeIceCrackIn = Uniform(0.28f, 0.5f);
                int chunks = (int)MathF.Floor(Ice * 4f) + 3;
                Chunks += chunks;
                _planeIceSinceBreak = 0f;
                if (!ShedBig)
                {
                    ShedBig = true;
                    Shed(2, 2.2f);
                }

                Shed(chunks, 1f);
            }
        }
        else if (!warm && Ice > 0.05f && Ice < 0.95f && y >= 202f && y <= 265f)
        {
            _planeIceCrackIn -= dt;
            if (_planeIceCrackIn <= 0f)
            {
                _planeIceCrackIn = (3f - (1.5f * Ice)) * Uniform(0.8f, 1.2f);
            }
        }
    }

    /// <summary>The iced engine: coughs, the stall, and the relight once the ice is gone.</summary>
    private void Motors(float dt, bool warm, float y, bool enginesOn, bool engineDead, PlaneFlightLaw law)
    {
        bool running = enginesOn && !engineDead && !Flameout;
        bool antiIce = AntiIce;
        if (running && Ice >= CoughIce && InIcy > 0.3f)
        {
            if (_planeIceCoughIn < 0f)
            {
                _planeIceCoughIn = antiIce ? Uniform(6f, 14f) : 0.2f;
            }
            else if ((_planeIceCoughIn -= dt) <= 0f)
            {
                Cough(antiIce, law);
            }
        }
        else if (Ice < 0.35f || InIcy < 0.1f)
        {
            _planeIceCoughIn = -1f;
        }

        if (Ice < 0.2f)
        {
            Startled = false;
        }

        if (!warm && Ice > 0.3f)
        {
            ShedBig = false;
        }

        if (running && !Stall && Ice >= StallIce)
        {
            Stall = Flameout = true;
            _planeIceStallAt = Clock;
            Stalls++;
            _audio()?.EngineOff();
            Tremble = 1.2f;
            StartleCabin(0.85f, 3.5f);
            Log.Info($"DIVUVO_MVP_PLANE_ICE_STALL ice={Ice:0.00} h={y:0.0} t={Clock:0.0}");
        }

        if (Flameout)
        {
            if (!enginesOn)
            {
                Stall = Flameout = false;
                _planeIceRelightIn = -1f;
            }
            else
            {
                _planeIceSinceBreak += dt;
                Relight(dt, warm, y, law);
                return;
            }
        }

        _planeIceSinceBreak += dt;
    }

    private void Cough(bool antiIce, PlaneFlightLaw law)
    {
        _planeIceCoughIn = antiIce ? Uniform(25f, 45f) : Uniform(0.8f, 1.15f) * (5f - (3f * Math.Clamp((Ice - CoughIce) / 0.5f, 0f, 1f)));
        Coughs++;
        if (_planeIceFirstCoughAt < 0f)
        {
            _planeIceFirstCoughAt = Clock;
        }

        if (!Startled)
        {
            Startled = true;
            StartleCabin(0.3f, 1.6f);
        }

        CoughDip = antiIce ? 0.5f : 1f;
        law.Spool *= antiIce ? 0.8f : 0.6f;
        NozzlePuff(2, 0.65f);
        _audio()?.EngineSputter();
        Log.Info($"DIVUVO_MVP_PLANE_ICE_COUGH n={Coughs} ice={Ice:0.00} t={Clock:0.0}");
    }

    private void Relight(float dt, bool warm, float y, PlaneFlightLaw law)
    {
        if (_planeIceRelightIn < 0f)
        {
            if (!warm || Ice >= 0.05f || _planeIceSinceBreak < 0.5f)
            {
                return;
            }

            _planeIceRelightIn = RelightSeconds;
            _planeIceRelightPuff = 0.6f;
            NozzlePuff(1, 0.6f);
            return;
        }

        if (_planeIceRelightPuff >= 0f && (_planeIceRelightPuff -= dt) < 0f)
        {
            _planeIceRelightPuff = -1f;
            NozzlePuff(1, 0.6f);
        }

        _planeIceRelightIn -= dt;
        if (_planeIceRelightIn > 0f)
        {
            return;
        }

        _planeIceRelightIn = -1f;
        Stall = Flameout = false;
        Relights++;
        law.IcePull = true;
        law.IceRoar = 6.5f;
        law.Spool = MathF.Max(law.Spool, 0.55f);
        _planeIceRelitAt = Clock;
        if (CrewOn)
        {
            _cabin()?.CabinRelief();
        }

        Log.Info($"DIVUVO_MVP_PLANE_ICE_RELIGHT h={y:0.0} t={Clock:0.0}");
    }

    private bool CrewOn => _crewOn?.Invoke() ?? true;

    private void StartleCabin(float share, float seconds)
    {
        if (CrewOn)
        {
            _cabin()?.CabinStartle(share, seconds);
        }
    }

    private float Uniform(float from, float to)
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return from + ((to - from) * ((_random >> 8) / 16777216f));
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static float S(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Frees the frost's layer.</summary>
    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }
}
