using System.Globalization;
using Divuvo.Audio;
using Divuvo.Crew;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>
/// Ice on the flying plane. In the icy band of heights (about 202 to 257 m) the wings and the engine gather ice and the
/// windscreen frosts; once the ice is thick the engine coughs, and near the top it stalls and flames out. Below the
/// freezing line the ice cracks, breaks off and melts, and with the ice gone the engine relights; after the first
/// relight the anti-ice keeps the ice thin. The passengers start at the first cough and the stall and calm down when
/// the engine comes back. The flight law is fed each step before it flies.
/// </summary>
internal sealed class DivuvoPlaneIce
{
    /// <summary>Where the icy band of world heights begins and ends (m).</summary>
    public const float IcyFrom = 202f, IcyTo = 257f;

    /// <summary>The engine coughs from this much ice, and stalls at this much.</summary>
    public const float CoughIce = 0.4f, StallIce = 0.9f;

    /// <summary>With the anti-ice on the ice grows no thicker than this.</summary>
    public const float AntiIceCap = 0.48f;

    public const float RelightSeconds = 1.45f;

    /// <summary>The world height of the 0 °C line.</summary>
    public static readonly float FreezeY = DivuvoPlaneSky.FreezeLine(y => DivuvoPlaneAir.Celsius(DivuvoPlaneAir.Shown(y)));

    private readonly Func<DivuvoCrewDollWorld?> _cabin;
    private readonly Func<DivuvoPlaneAudio?> _audio;
    private readonly Func<bool>? _crewOn;
    private float _planeIceCrackIn = 1f;
    private float _planeIceSinceBreak = 99f;
    private float _planeIceCoughIn = -1f;
    private float _planeIceRelightPuff = -1f;
    private float _planeIceRelightIn = -1f;
    private float _planeIceStallAt = -1f;
    private float _planeIceFirstCoughAt = -1f;
    private float _planeIceRelitAt = -1f;
    private ulong _planeIceRound = ulong.MaxValue;
    private uint _random = 0x9E3779B9u;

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

    /// <summary>Keeps the harsh icing after a relight (for tests).</summary>
    public bool AntiIceOff { get; set; }

    /// <summary>The anti-ice is on: the engine relit once and it was not switched off.</summary>
    public bool AntiIce => Relights >= 1 && !AntiIceOff;

    /// <summary>The running game's frame: the plane mode's flight, its engines and the pad's storm.</summary>
    public void Frame(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, bool storm, float dt)
    {
        if (mode.Game)
        {
            Step(dt, (ulong)mode.Sessions, mode.Flying, mode.Law.Cy, storm ? 1f : 0f, flight.EnginesOn, flight.EngineDead, mode.Law);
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
    public void FeedLaw(PlaneFlightLaw law, float height)
    {
        ArgumentNullException.ThrowIfNull(law);
        bool relit = AntiIce;
        law.WingIce = Math.Clamp(Ice / 0.9f, 0f, 1f) * (relit ? 1.5f : 5f);
        law.IceHeavy = Flameout || relit ? 0f : Math.Clamp((Ice - CoughIce) / 0.5f, 0f, 1f) * InIcy;
        law.IceStall = Stall && MathF.Max(0f, height) > FreezeY;
        law.EnginesWanted = law.Engines;
        if (Flameout)
        {
            law.Engines = false;
        }

        // Nothing else narrows the throttle's top, so the cough's dip sets it outright rather than compounding.
        law.ThrottleTop = CoughDip > 0f ? 1f - (0.45f * CoughDip) : 1f;
    }

    private void NewRound(ulong round)
    {
        _planeIceRound = round;
        _random = unchecked((uint)round * 2654435761u) | 1u;
        Ice = Clock = Frost = Wet = CoughDip = Buffet = Tremble = Peak = 0f;
        Stall = Flameout = Startled = ShedBig = false;
        _planeIceCoughIn = _planeIceRelightIn = _planeIceRelightPuff = _planeIceStallAt = _planeIceFirstCoughAt = _planeIceRelitAt = -1f;
        _planeIceSinceBreak = 99f;
        _planeIceCrackIn = 1f;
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
                Chunks += (int)MathF.Floor(Ice * 4f) + 3;
                _planeIceSinceBreak = 0f;
                ShedBig = true;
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
            Log.Info("DIVUVO_MVP_PLANE_ICE_STALL ice=" + Ice.ToString("0.00", CultureInfo.CurrentCulture) + " h=" + y.ToString("0.0", CultureInfo.CurrentCulture)
                + " t=" + Clock.ToString("0.0", CultureInfo.CurrentCulture));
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
        _audio()?.EngineSputter();
        Log.Info("DIVUVO_MVP_PLANE_ICE_COUGH n=" + Coughs.ToString(CultureInfo.CurrentCulture) + " ice=" + Ice.ToString("0.00", CultureInfo.CurrentCulture)
            + " t=" + Clock.ToString("0.0", CultureInfo.CurrentCulture));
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
            return;
        }

        _planeIceRelightPuff = _planeIceRelightPuff >= 0f ? MathF.Max(-1f, _planeIceRelightPuff - dt) : -1f;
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

        Log.Info("DIVUVO_MVP_PLANE_ICE_RELIGHT h=" + y.ToString("0.0", CultureInfo.CurrentCulture) + " t=" + Clock.ToString("0.0", CultureInfo.CurrentCulture));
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
}
