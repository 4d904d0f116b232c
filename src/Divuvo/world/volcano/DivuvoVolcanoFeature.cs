using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The volcano world: the air heats up in steps, single lava bombs fall on or beside the ship, and the world button
/// sets off an eruption (build-up, a volley of big bombs and near misses that throw waves, calm). Every step reads the
/// session's completed tick and starts over when the session changes. A lava bomb is a flight the volcano pictures
/// draw and, where it lands, a blast and a laser touch on the hull or a water column in the sea.
/// </summary>
internal sealed class DivuvoVolcanoFeature : IDivuvoFeature, IDivuvoWorldEvent
{
    string IDivuvoWorldEvent.WorldId => "volcano";

    /// <summary>The key lights while an eruption of this session runs or cools down.</summary>
    bool IDivuvoWorldEvent.Lit => Busy && _eruptions > 0;

    void IDivuvoWorldEvent.Press()
    {
        if (!Busy)
        {
            StartEruption("button");
        }
    }

    /// <summary>The volcano's launches, before the deck's embers and the douse; nothing outside a volcano's world.</summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        if (Record is not null)
        {
            Update(frame);
        }
    }

    /// <summary>A new session: the heat, the lava bombs and the eruption each start it at their next step.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _heatBegun = _lavaBegun = _eruptionBegun = false;

    /// <summary>The world recentred: the near misses' waves rise where they were aimed on the moved world, and the
    /// pictures' bombs, embers and puffs move with it (the lava's rocks fly with the asteroid, which moves its own).</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (!float.IsFinite(offsetX) || offsetX == 0f)
        {
            return;
        }

        for (int i = 0; i < _nearWaves.Length; i++)
        {
            _nearWaves[i].X += offsetX;
        }

        _pictures?.Rebase(offsetX);
        Mountain?.Rebase(offsetX);
    }

    /// <summary>Lava bombs sent as rocks, and dropped (no ship, no aim, no effects) this session.</summary>
    internal (int Sent, int Dropped) LavaCounts => (_lavaSent, _lavaDropped);

    /// <summary>The eruption's hits the lava ring took this session.</summary>
    internal int HitsSent => _hitsSent;

    /// <summary>Where the near misses in flight will throw their waves (world x, m).</summary>
    internal IEnumerable<float> NearWavesInFlight => _nearWaves.Where(w => w.Live).Select(w => w.X);

    /// <summary>The volcano's landings and pictures, after the deck's embers and the douse.</summary>
    void IDivuvoFeature.Draw(in DivuvoFeatureFrame frame)
    {
        if (Record is not null)
        {
            Land();
        }
        else if (_pictures is not null)
        {
            RemovePictures();
        }
    }

    void IDivuvoFeature.Clear() => RemovePictures();

    void IDisposable.Dispose() => RemovePictures();

    /// <summary>One queued lava bomb: where it lands, whether it belongs to a volley, and the share along the ship
    /// (NaN = drawn by the aim).</summary>
    private struct LavaBomb
    {
        public DivuvoAsteroidAim.Outcome Outcome;
        public bool Volley;
        public float Share;
    }

    /// <summary>One near-miss wave waiting to land.</summary>
    private struct NearWave
    {
        public bool Live;
        public bool Heard;
        public ulong LandTick;
        public float X;
        public float Height;
    }

    internal const ulong NearWaveTag = 0x4E4541524DUL;
    internal const int LavaRingSize = 16;

    private static readonly DivuvoWorldLavaBombs s_noLavaBombs = new();

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<Divuvo.Audio.DivuvoWorldSound?> _sound;
    private readonly Func<DivuvoWorldDeckEmbers, ulong, bool> _launchDeckEmber;
    private readonly Action _heatDue;
    /// <summary>The asteroid that flies the lava's rocks: the native world takes each as an asteroid strike.</summary>
    private readonly Func<Divuvo.Tools.Asteroid.DivuvoAsteroidTool> _asteroid;
    /// <summary>Makes the volcano's moving pictures under the host's scene object (null without a window).</summary>
    private readonly Func<DivuvoWorldVolcano, uint, DivuvoWorldVolcanoPictures?> _makePictures;
    private DivuvoWorldVolcanoPictures? _pictures;
    private ulong _picturesSession;
    /// <summary>The volcano whose pictures could not be made; they are not tried again in its world.</summary>
    private DivuvoWorldVolcano? _picturesFailed;
    private readonly Action _restartHeat;
    private readonly LavaBomb[] _lavaQueue = new LavaBomb[LavaRingSize];
    private readonly int[] _lavaOutcomes = new int[3];
    private readonly ulong[] _bombTicks = new ulong[16];
    private readonly bool[] _bombHits = new bool[16];
    private readonly NearWave[] _nearWaves = new NearWave[16];
    private readonly DivuvoWorldLaunchSchedule _eruptionSchedule = new("divuvo_world_eruption", "DIVUVO_MVP_WORLD_ERUPTION_REJECTED");

    // Each of the heat, the lava and the eruption keeps the session it started (read by what asks of this session's
    // volcano from anywhere in the frame, also before the volcano heard of a new one) and whether it started the
    // running session.
    private ulong _heatSession, _heatStartTick;
    private bool _heatBegun, _lavaBegun, _eruptionBegun;
    private int _heatStep;

    private DivuvoAsteroidAim _lavaAim;
    private ulong _lavaSession, _lavaStartTick, _lavaNextTick;
    private int _lavaHead, _lavaCount, _lavaScheduledCount;
    private bool _lavaFirstQueued;
    private int _lavaSent;
    private int _lavaDropped;

    private bool _fateRead;
    private int _qaFate = -1;
    private readonly int _qaHits = -1;

    private DivuvoEruptionPhase _phase;
    private ulong _eruptionSession, _eruptionStartTick, _volleyTick, _calmTick, _readyTick;
    private bool _finishing;
    private float _hitPlace;
    private int _bombs, _next, _hitsPlanned;
    private int _nearSent;
    private int _hitsSent;
    private float _glow, _rumbleShake;
    private ulong _lastLaunchTick;
    private int _embersLeft, _embersTotal;

    private int _nearWaveGestures, _nearWavesPulled;
    // The owned runtime's tool queue still holds packets of a gesture (or waits for their receipts).
    private readonly Func<ulong, bool> _gestureUnsettled;
    private int _eruptions, _eruptionsFinishing;
    private bool _nearWaveHeld;
    private ulong _nearWaveGesture, _nearWaveEndTick, _nearWaveFreeTick;

    public DivuvoVolcanoFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road,
        Func<Divuvo.Audio.DivuvoWorldSound?> sound, Func<DivuvoWorldDeckEmbers, ulong, bool> launchDeckEmber, Action heatDue, Action restartHeat,
        Func<Divuvo.Tools.Asteroid.DivuvoAsteroidTool> asteroid, Func<DivuvoWorldVolcano, uint, DivuvoWorldVolcanoPictures?> makePictures,
        Func<ulong, bool> gestureUnsettled)
    {
        _gestureUnsettled = gestureUnsettled;
        _asteroid = asteroid;
        _makePictures = makePictures;
        _host = host;
        _status = status;
        _road = road;
        _sound = sound;
        _launchDeckEmber = launchDeckEmber;
        _heatDue = heatDue;
        _restartHeat = restartHeat;
    }

    public DivuvoWorldVolcano? Record => _host.World is { IsSea: false, Volcano: { } v } ? v : null;

    public DivuvoWorldHeat? Heat => Record?.Heat;

    public DivuvoWorldLavaBombs? LavaBombs => Record?.Bombs;

    public DivuvoWorldEruption? Eruption => Record?.Eruption;

    public DivuvoWorldDeckEmbers? DeckEmbers => Record?.DeckEmbers;

    // Compared, not told: the glow, the rumble and the busy button are asked from anywhere in the frame, also before the
    // volcano's first step of a new session, and the last session's eruption must not glow or shake in it.
    private bool EruptionCurrent => _status.SessionId() is { } s && _eruptionSession == s;

    /// <summary>The crater's glow (0..1) while an eruption of this session runs.</summary>
    public float Glow => Record is not null && EruptionCurrent ? _glow : 0f;

    /// <summary>The camera's rumble (0..1) while an eruption of this session runs.</summary>
    public float RumbleShake => Record is not null && EruptionCurrent ? _rumbleShake : 0f;

    /// <summary>The eruption's phase for this session.</summary>
    public DivuvoEruptionPhase PhaseNow => EruptionCurrent ? _phase : DivuvoEruptionPhase.None;

    public bool Busy => EruptionCurrent && (_phase != DivuvoEruptionPhase.None || _status.Now() < _readyTick);

    /// <summary>The heat's step reached this session.</summary>
    public int HeatStep => _heatStep;

    /// <summary>The tick the last eruption calmed at.</summary>
    public ulong CalmTick => _calmTick;

    /// <summary>The heat setting the world sends now: the current step's kelvin, NaN without heat.</summary>
    /// <remarks>The heat's session is compared: the world's settings pass reads this before the volcano's first step of
    /// a new session, and sends the first step's heat there, not the last session's.</remarks>
    public float HeatSettingValue => Heat is { } heat
        ? (float)DivuvoWorldEruptionPlan.HeatKelvinAt(heat, _status.SessionId() is { } s && _heatSession == s ? _heatStep : 0)
        : float.NaN;

    // What tests read of the eruption's count.
    internal int NextBomb => _next;

    internal int HitsPlanned => _hitsPlanned;

    internal int NearSent => _nearSent;

    internal int NearWavesPulled => _nearWavesPulled;

    /// <summary>Eruptions started in this session, and how many of them were meant to finish the ship.</summary>
    internal int Eruptions => _eruptions;

    internal int EruptionsFinishing => _eruptionsFinishing;

    internal bool NearWaveHeld => _nearWaveHeld;

    // The pools and the launch options' answers, as made: for the starting-value tests.
    internal Array LavaQueue => _lavaQueue;

    internal IReadOnlyList<int> LavaOutcomes => _lavaOutcomes;

    internal IReadOnlyList<ulong> BombTicks => _bombTicks;

    internal IReadOnlyList<bool> BombHits => _bombHits;

    internal Array NearWaves => _nearWaves;

    internal int QaFate => _qaFate;

    internal int QaHits => _qaHits;

    /// <summary>The volcano's moving pictures while they are made for this world (null without a window).</summary>
    internal DivuvoWorldVolcanoPictures? Pictures => _pictures;

    private DivuvoVolcanoMountain? Mountain => _host.Presentation?.WorldFeatures?.Volcano;

    private float VolcanoSeconds => _status.Now() / 64f;

    /// <summary>The volcano's steps before the deck's embers and the douse: heat, lava bombs, eruption.</summary>
    public void Update(in DivuvoFeatureFrame frame)
    {
        UpdateHeat();
        UpdateLavaBombs();
        UpdateEruption();
    }

    /// <summary>The volcano's step after the deck's embers and the douse: the pictures glow.</summary>
    public void Land() => PresentPictures();

    private void UpdateHeat()
    {
        if (Heat is not { } heat || _status.SessionId() is not { } sessionId)
        {
            return;
        }
        ulong now = _status.Now();
        int n = Math.Max(heat.RiseSteps, 1);
        // Each part starts the session at its own first step of it, on the tick of that step.
        if (!_heatBegun)
        {
            _heatBegun = true;
            _heatSession = sessionId;
            _heatStartTick = now;
            _heatStep = 0;
            _restartHeat();
        }
        else if (_heatStep >= n)
        {
            return;
        }
        double elapsed = _heatStartTick < now ? (now - _heatStartTick) / 64.0 : 0;
        int step = DivuvoWorldEruptionPlan.HeatStepAfter(heat, elapsed);
        if (step <= _heatStep)
        {
            return;
        }
        _heatStep = step;
        // The world's settings pass sends the new heat (it is the one road to the simulation's settings).
        _heatDue();
        double kelvin = DivuvoWorldEruptionPlan.HeatKelvinAt(heat, step);
        if (step == 1 || step == n)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_HEAT world={0} step={1}/{2} kelvin={3:0.#} tick={4}",
                _host.World.Id, step, n, kelvin, now));
        }
    }

    private void StartLavaForSession(ulong id, DivuvoWorldLavaBombs bombs, ulong now)
    {
        _lavaStartTick = now;
        _lavaSession = id;
        _lavaBegun = true;
        _lavaNextTick = float.IsFinite(bombs.FirstSeconds) ? now + DivuvoWorldEruptionPlan.WorldTicks(bombs.FirstSeconds) : ulong.MaxValue;
        _lavaHead = _lavaCount = _lavaScheduledCount = 0;
        _lavaFirstQueued = false;
        _lavaSent = 0;
        Array.Clear(_lavaOutcomes);
        _lavaDropped = 0;
        _eruptionSchedule.Restart();
        _lavaAim.Reset(Seed(id, _host.SelectedShip().Id));
    }

    /// <summary>The lava's seed: the same session and ship give the same bombs.</summary>
    internal static uint Seed(ulong sessionId, string? shipId)
    {
        uint seed = (uint)sessionId ^ (uint)(sessionId >> 32) ^ 0x564F4C43u;
        return shipId is null ? seed : DivuvoFnv1a.Append32(seed, shipId);
    }

    private void UpdateLavaBombs()
    {
        if (_status.SessionId() is not { } sessionId)
        {
            return;
        }
        ulong now = _status.Now();
        DivuvoWorldLavaBombs bombs = LavaBombs ?? s_noLavaBombs;
        if (!_lavaBegun)
        {
            StartLavaForSession(sessionId, bombs, now);
        }
        if (LavaBombs is not null && now >= _lavaNextTick)
        {
            if (_lavaScheduledCount <= 1)
            {
                DivuvoAsteroidAim.Outcome outcome = !_lavaFirstQueued
                    ? (DivuvoAsteroidAim.Outcome)Math.Clamp(bombs.FirstOutcome, 0, 2)
                    : _lavaAim.DrawOutcome(bombs.Shares);
                if (outcome == DivuvoAsteroidAim.Outcome.Ship && now < _lavaStartTick + DivuvoWorldEruptionPlan.WorldTicks(bombs.GraceSeconds))
                {
                    outcome = DivuvoAsteroidAim.Outcome.Far;
                }
                if (EnqueueLavaBomb(outcome, false, float.NaN))
                {
                    _lavaScheduledCount++;
                }
            }
            _lavaFirstQueued = true;
            float gap = bombs.GapMin + (MathF.Max(bombs.GapMin, bombs.GapMax) - bombs.GapMin) * Math.Clamp(_lavaAim.NextValue(), 0f, 1f);
            _lavaNextTick = now + DivuvoWorldEruptionPlan.WorldTicks(gap);
        }
        ReadEruptionFate();
        if (_eruptionSchedule.Due(now, _lavaStartTick))
        {
            StartEruption("launch_option");
        }
        ReleaseLavaBombs();
    }

    /// <summary>The launch option "divuvo_world_eruption_fate" (0 sparing, 1 finishing), read once a run.</summary>
    private void ReadEruptionFate()
    {
        if (_fateRead)
        {
            return;
        }
        _fateRead = true;
        string? fate = Divuvo.Features.DivuvoLaunchOptions.Read("divuvo_world_eruption_fate", out _);
        _qaFate = fate == "0" ? 0 : fate == "1" ? 1 : -1;
    }

    private bool EnqueueLavaBomb(DivuvoAsteroidAim.Outcome outcome, bool volley, float share)
    {
        if (_lavaCount >= LavaRingSize)
        {
            return false;
        }
        _lavaQueue[(_lavaHead + _lavaCount) % LavaRingSize] = new LavaBomb { Outcome = outcome, Volley = volley, Share = share };
        _lavaCount++;
        return true;
    }

    private void ReleaseLavaBombs()
    {
        while (_lavaCount > 0)
        {
            // At most one rock leaves the asteroid per 0.35 s of its clock, and so at most one a frame.
            if (_asteroid().LaunchWaits)
            {
                return;
            }
            LavaBomb head = _lavaQueue[_lavaHead];
            int result = TryLaunchLavaBomb(head.Outcome, head.Share);
            if (result == 1)
            {
                return;
            }
            _lavaHead = (_lavaHead + 1) % LavaRingSize;
            _lavaCount--;
            if (!head.Volley)
            {
                _lavaScheduledCount = Math.Max(0, _lavaScheduledCount - 1);
            }
            if (result == 2)
            {
                _lavaDropped++;
            }
        }
    }

    /// <summary>0 launched, 1 not now (stays queued), 2 dropped. The rock flies as an asteroid: the native world takes
    /// it as an asteroid strike where it meets the hull or the sea, and the asteroid's effects draw its flight.</summary>
    private int TryLaunchLavaBomb(DivuvoAsteroidAim.Outcome outcome, float share)
    {
        int ready = _status.LaunchReadiness();
        if (ready != 0)
        {
            return ready;
        }
        Divuvo.Tools.Asteroid.DivuvoAsteroidTool asteroid = _asteroid();
        if (asteroid.EnsureAsteroidVfx() is not { } vfx)
        {
            return 2;
        }
        if (!vfx.HasFreeSlot || asteroid.InFlight > 5)
        {
            return 1;
        }
        if (!_host.TryGetShipBounds(out Bounds box))
        {
            return 2;
        }
        Vector4 view = _road.CameraViewRect();
        var ship = new Vector4(box.Center.X, box.Center.Y, box.Extents.X, box.Extents.Y);
        if (!_lavaAim.Toward(view, ship, asteroid.Surface, outcome, false, out DivuvoAsteroidAim.Aim aim, keepSea: true, share))
        {
            return 2;
        }
        aim.OwnFlightTicks = asteroid.WorldAsteroidFlightTicks;
        if (!asteroid.SendAsteroid(aim))
        {
            return 1;
        }
        ulong now = _status.Now();
        // A rock that misses the ship hisses where it meets the sea.
        if (aim.Outcome != DivuvoAsteroidAim.Outcome.Ship)
        {
            Pictures?.ImpactAt(aim.Target.X, VolcanoSeconds + DivuvoAsteroidAim.FlightTicksFor(_host.GravityShare()) / 64f);
        }
        _lavaSent++;
        _lavaOutcomes[(int)aim.Outcome]++;
        if (_lavaSent == 1 || _lavaSent % 10 == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_WORLD_LAVA world={0} ship={1} bomb={2} outcome={3} target={4:0.#},{5:0.#} seconds={6:0.0} on_ship={7} near={8} far={9} path={10}",
                _host.World.Id, _host.SelectedShip().Id ?? "none", _lavaSent, aim.Outcome, aim.Target.X, aim.Target.Y, (now - _lavaStartTick) / 64.0,
                _lavaOutcomes[0], _lavaOutcomes[1], _lavaOutcomes[2], _status.RuntimeTransport() ? "runtime_queue" : "direct"));
        }
        return 0;
    }

    /// <summary>The beam cutter touched at one point, the way the world sets burnable matter alight.</summary>
    internal static ToolCommand DeckLaser(ToolPhase phase, ulong gesture, Vector2 at, uint ship) =>
        ToolCommands.At(ToolId.BeamCutter, phase, gesture, at, ship);

    /// <summary>Starts an eruption; false without the record or a session, before the lava has started for this
    /// session, or while one runs or cools down.</summary>
    public bool StartEruption(string source)
    {
        // Compared, not told: the host's entry point may ask before the volcano's first step of a new session, while
        // the lava it would throw still has the last session's clock and aim.
        if (Eruption is not { } eruption || _status.SessionId() is not { } sessionId || _lavaSession != sessionId)
        {
            return false;
        }
        ulong now = _status.Now();
        // An eruption of another session neither holds this one back nor leaves its near wave to end.
        bool sameSession = _eruptionSession == sessionId;
        if (sameSession && (_phase != DivuvoEruptionPhase.None || now < _readyTick))
        {
            return false;
        }
        ResetEruptionForSession(sameSession);
        _phase = DivuvoEruptionPhase.BuildUp;
        _eruptionSession = sessionId;
        _eruptionBegun = true;
        _eruptionStartTick = now;
        _volleyTick = now + DivuvoWorldEruptionPlan.WorldTicks(eruption.BuildUpSeconds);
        _finishing = _qaFate >= 0 ? _qaFate != 0 : _lavaAim.NextValue() < Math.Clamp(eruption.FinishShare, 0f, 1f);
        _hitPlace = DivuvoWorldEruptionPlan.HitPlace(eruption, _finishing, _lavaAim.NextValue());
        int shipClass = DivuvoWorldEruptionPlan.ShipClass(eruption, ShipLength());
        int bombs = Math.Clamp(eruption.Bombs, 1, DivuvoWorldEruptionPlan.MostBombs);
        _bombs = bombs;
        _next = 0;
        int hits = _qaHits >= 0
            ? _qaHits
            : DivuvoWorldEruptionPlan.ClassValue(_finishing ? eruption.FinishingHits : eruption.SparingHits, shipClass);
        _hitsPlanned = Math.Clamp(hits, 0, bombs);
        for (int i = 0; i < bombs; i++)
        {
            _bombTicks[i] = DivuvoWorldEruptionPlan.BombTick(eruption, _volleyTick, i, bombs, _lavaAim.NextValue());
        }
        DivuvoWorldEruptionPlan.MarkHits(_bombHits, bombs, _hitsPlanned, _finishing);
        _embersTotal = _embersLeft = DeckEmbers is { } deck ? Math.Clamp(deck.EruptionEmbers, 0, DivuvoDeckEmberFeature.Slots) : 0;
        _eruptions++;
        if (_finishing)
        {
            _eruptionsFinishing++;
        }
        _sound()?.EruptionBuild();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_ERUPTION world={0} ship={1} bombs={2} hits={3} fate={4} class={5} source={6} seconds={7:0.0} place={8:0.00} path={9}",
            _host.World.Id, _host.SelectedShip().Id ?? "none", bombs, _hitsPlanned, _finishing ? "finishing" : "sparing", shipClass,
            source, (now - _lavaStartTick) / 64.0, _hitPlace, _status.RuntimeTransport() ? "runtime_queue" : "direct"));
        return true;
    }

    /// <summary>Twice the x extent of the ship's focus box, 0 without one.</summary>
    private float ShipLength() => _host.TryGetShipBounds(out Bounds box) ? 2f * box.Extents.X : 0f;

    private void ResetEruptionForSession(bool sameSession)
    {
        _phase = DivuvoEruptionPhase.None;
        _readyTick = 0;
        _glow = 0f;
        _rumbleShake = 0f;
        Array.Clear(_nearWaves);
        if (sameSession)
        {
            EndNearWave();
        }
        else
        {
            _nearWaveFreeTick = 0;
        }
        _nearWaveHeld = false;
    }

    private float HitShare()
    {
        float length = _host.TryGetShipBounds(out Bounds box) ? MathF.Max(2f * box.Extents.X, 1f) : 100f;
        return _hitPlace + (_lavaAim.NextValue() - 0.5f) * 3f / length;
    }

    private void UpdateEruption()
    {
        if (Eruption is not { } eruption || _status.SessionId() is not { } sessionId)
        {
            return;
        }
        ulong now = _status.Now();
        if (!_eruptionBegun)
        {
            _eruptionBegun = true;
            _eruptionSession = sessionId;
            ResetEruptionForSession(false);
            _nearWavesPulled = _nearSent = _hitsSent = _eruptions = _eruptionsFinishing = 0;
        }
        float s = _eruptionStartTick < now ? (now - _eruptionStartTick) / 64f : 0f;
        float e = 0f, d = 0f;
        switch (_phase)
        {
            case DivuvoEruptionPhase.BuildUp:
            {
                float u = Math.Clamp(s / MathF.Max(eruption.BuildUpSeconds, 0.1f), 0f, 1f);
                e = u * u * (3f - 2f * u);
                d = eruption.Shake * e * 0.8f;
                if (now >= _volleyTick)
                {
                    _phase = DivuvoEruptionPhase.Volley;
                    Pictures?.Burst(Record?.Embers?.Volley ?? 0);
                    _sound()?.EruptionBlast();
                }
                break;
            }
            case DivuvoEruptionPhase.Volley:
                d = now < _volleyTick + 128 ? eruption.Shake : eruption.Shake * 0.45f;
                e = 1f;
                UpdateVolley(eruption, now);
                break;
            case DivuvoEruptionPhase.Calm:
                e = Math.Clamp(1f - (now - _calmTick) / 64f / 4f, 0f, 1f);
                if (now >= _readyTick)
                {
                    _phase = DivuvoEruptionPhase.None;
                }
                break;
        }
        _glow = (MathF.Sin(2f * MathF.PI * 1.4f * s) * 0.22f + 0.78f) * e;
        _rumbleShake = Math.Clamp(d, 0f, 1f);
        UpdateNearWaves(eruption, now);
    }

    private void UpdateVolley(DivuvoWorldEruption eruption, ulong now)
    {
        int bombs = _bombs;
        while (_next < bombs && now >= _bombTicks[_next])
        {
            int i = _next;
            _next = i + 1;
            _lastLaunchTick = now;
            if (_bombHits[i])
            {
                if (EnqueueLavaBomb(DivuvoAsteroidAim.Outcome.Ship, true, HitShare()))
                {
                    _hitsSent++;
                }
            }
            else if (LaunchNearMiss(eruption, now))
            {
                _nearSent++;
            }
            int k = _embersTotal, left = _embersLeft;
            if (left >= 1 && _next * (k + 1) >= bombs * (k - left + 1))
            {
                _embersLeft = DeckEmbers is { } deck && _launchDeckEmber(deck, now) ? left - 1 : 0;
            }
        }
        if (_next >= bombs && now >= _lastLaunchTick + DivuvoWorldEruptionPlan.WorldTicks(eruption.BombFlightSeconds + 1f))
        {
            _phase = DivuvoEruptionPhase.Calm;
            _calmTick = now;
            _readyTick = now + DivuvoWorldEruptionPlan.WorldTicks(eruption.CooldownSeconds);
        }
    }

    private bool LaunchNearMiss(DivuvoWorldEruption eruption, ulong tick)
    {
        int slot = Array.FindIndex(_nearWaves, w => !w.Live);
        if (slot < 0 || !_road.HasCamera || !_host.TryGetShipBounds(out Bounds box))
        {
            return false;
        }
        Vector4 view = _road.CameraViewRect();
        float scale = _host.Scale > 0f ? _host.Scale : 1f;
        float length = MathF.Max(2f * box.Extents.X, 1f);
        float xl = box.Center.X - box.Extents.X, xr = box.Center.X + box.Extents.X;
        float lo = view.X + 0.06f * view.Z, hi = view.X + view.Z - 0.06f * view.Z;
        float roomLeft = MathF.Max(xl - eruption.NearFrom - lo, 0f), roomRight = MathF.Max(hi - (xr + eruption.NearFrom), 0f);
        float reach = length * eruption.NearShare + eruption.NearReach;
        float r1 = _lavaAim.NextValue();
        bool right = r1 < 0.5f ? !(roomLeft >= 3f && roomRight < 3f) : roomRight >= 3f && roomLeft < 3f;
        float room = right ? roomRight : roomLeft;
        if (room >= 3f)
        {
            reach = MathF.Min(reach, room);
        }
        float offset = eruption.NearFrom + reach * _lavaAim.NextValue();
        float x = right ? xr + offset : xl - offset;
        float y = _road.SeaY(x, out float sea) ? sea : 0f;
        float flight = MathF.Max(eruption.BombFlightSeconds, 0.4f);
        if (Pictures is { } pictures)
        {
            // The entry angle is only drawn for a bomb that is drawn, so the aim's sequence is the drawing's.
            float r3 = _lavaAim.NextValue();
            float h = MathF.Max(view.Y + view.W + 20f * scale - y, 30f);
            float a = r3 < 0f ? MathF.PI / 10f : (18f + 16f * Math.Clamp(r3, 0f, 1f)) * MathF.PI / 180f;
            var start = new Vector2(x + (right ? 1f : -1f) * h * MathF.Tan(a), y + h);
            pictures.LaunchBigBomb(start, new Vector2(x, y), VolcanoSeconds, flight, scale * eruption.BombSize, scale * eruption.BombTrail);
        }
        _nearWaves[slot] = new NearWave
        {
            Live = true,
            LandTick = tick + DivuvoWorldEruptionPlan.WorldTicks(flight),
            X = x,
            Height = MathF.Max(MathF.Min(length * eruption.WaveShare, eruption.WaveMax), eruption.WaveMin),
        };
        return true;
    }

    private void UpdateNearWaves(DivuvoWorldEruption eruption, ulong tick)
    {
        bool may = _status.MayTouchWorld();
        for (int i = 0; i < _nearWaves.Length; i++)
        {
            ref NearWave w = ref _nearWaves[i];
            if (!w.Live || tick < w.LandTick)
            {
                continue;
            }
            if (!w.Heard)
            {
                w.Heard = true;
                _sound()?.VolcanoSplash(w.X * 0.37f);
                _road.Fountain(new Vector2(w.X, 0f), 12f * _host.Scale, sound: false);
            }
            if (may && PullNearWave(eruption, w.X, w.Height, tick))
            {
                w.Live = false;
            }
            else if (tick > w.LandTick + 32)
            {
                w.Live = false;
            }
        }
        if (may && _nearWaveHeld && tick >= _nearWaveEndTick)
        {
            EndNearWave();
        }
    }

    private bool PullNearWave(DivuvoWorldEruption eruption, float x, float height, ulong tick)
    {
        bool held = _nearWaveHeld;
        if (!held)
        {
            // Under the owned runtime the last wave's packets (its End among them) must settle before a new one opens.
            if (tick < _nearWaveFreeTick || _road.PlayerHoldsWaveTool
                || (_nearWaveGestures > 0 && _status.RuntimeTransport() && _gestureUnsettled(_nearWaveGesture)))
            {
                return false;
            }
            _nearWaveGestures++;
            _nearWaveGesture = DivuvoWorldEruptionPlan.GestureId(NearWaveTag, _status.SessionId() ?? 0, _nearWaveGestures);
        }
        var command = ToolCommands.At(ToolId.WaveDriver, held ? ToolPhase.Update : ToolPhase.Begin, _nearWaveGesture, new Vector2(x, height),
            _road.TargetShipId, eruption.WaveRadius, 1f);
        if (!_road.Submit(command))
        {
            return held;
        }
        _nearWaveHeld = true;
        _nearWaveEndTick = Math.Max(held ? _nearWaveEndTick : 0, tick + DivuvoWorldEruptionPlan.WorldTicks(eruption.WaveSeconds));
        _nearWavesPulled++;
        return true;
    }

    private void EndNearWave()
    {
        if (!_nearWaveHeld || _status.SessionId() is null)
        {
            return;
        }
        _nearWaveHeld = false;
        _nearWaveFreeTick = _status.Now() + 3;
        _road.Submit(ToolCommands.Closing(ToolId.WaveDriver, ToolPhase.End, _nearWaveGesture));
    }

    /// <summary>The volcano's pictures for this world, made on first use and reset at each new session (seeded from
    /// it); null without a window, without the volcano's row of small pictures, or once making them failed in this
    /// world.</summary>
    private DivuvoWorldVolcanoPictures? EnsurePictures()
    {
        if (Record is not { } volcano || string.IsNullOrEmpty(volcano.FxResource) || _status.SessionId() is not { } session)
        {
            return null;
        }

        if (_pictures is null)
        {
            if (ReferenceEquals(_picturesFailed, volcano))
            {
                return null;
            }

            try
            {
                _pictures = _makePictures(volcano, PicturesSeed(session));
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                _picturesFailed = volcano;
                Log.Warning("DIVUVO_MVP_WORLD_VOLCANO_PICTURES_UNAVAILABLE reason=" + exception.Message);
                return null;
            }

            if (_pictures is null)
            {
                return null;
            }

            _picturesSession = session;
            _pictures.Reset(PicturesSeed(session));
        }
        else if (_picturesSession != session)
        {
            _picturesSession = session;
            _pictures.Reset(PicturesSeed(session));
        }

        return _pictures;
    }

    /// <summary>The pictures' seed for a session: its low 32 bits mixed.</summary>
    internal static uint PicturesSeed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x53544D41u;

    /// <summary>The volcano's pictures go with the world.</summary>
    internal void RemovePictures()
    {
        _pictures?.Dispose();
        _pictures = null;
        _picturesFailed = null;
    }

    /// <summary>The crater glows on the mountain; the moving pictures take the frame (hidden with the world's pictures).</summary>
    private void PresentPictures()
    {
        if (Mountain is { } mountain)
        {
            mountain.Glow = Glow;
            mountain.Erupting = PhaseNow is DivuvoEruptionPhase.BuildUp or DivuvoEruptionPhase.Volley;
        }

        if (_host.SceneCamera is null || EnsurePictures() is not { } pictures)
        {
            return;
        }

        pictures.SetHidden(_host.PicturesHidden);
        if (_host.PicturesHidden)
        {
            return;
        }

        ShipRenderVertex[]? points = _status.Session?.RenderVertices;
        bool hasShip = _host.TryGetShipBounds(out Bounds ship);
        var frame = new DivuvoWorldVolcanoPictures.Frame
        {
            Seconds = _status.SessionId() is null ? 0f : VolcanoSeconds,
            View = _road.CameraViewRect(),
            Surface = _road.SeaHeightAt,
            HasShip = hasShip,
            Ship = ship,
            Points = points,
            PointCount = points is null ? 0 : Math.Min(_status.Session!.RenderVertexCount, points.Length),
            Scale = _host.Scale,
            LightSource = _host.Presentation?.ShipMaterial,
            LampSpot = _host.Presentation?.LampSpot ?? default,
        };
        pictures.Present(frame);
    }
}
