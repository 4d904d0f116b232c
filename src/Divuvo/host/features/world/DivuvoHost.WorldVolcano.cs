/*
 * Steps the volcano's heat, lava bombs and eruption from UpdateWorldVolcano, which runs them in a
 * set order and shows the result last. Scheduled bombs and an eruption's direct hits share one
 * ring queue: ReleaseWorldLavaBombs launches from its head, and UpdateWorldLavaFlights applies the
 * impact at the landing tick. Near misses skip the queue and fill a wave slot, which
 * UpdateWorldNearWaves turns into one held wave-tool gesture. Heat, lava and eruption state each
 * remember a session id, and a mismatch resets that group. The lava reset also seeds
 * _worldLavaAim, the source of the random draws, so an eruption cannot start before it has run.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The volcano world: the air heats up in steps, single lava bombs fall on or beside the ship, and the world button
// sets off an eruption (build-up, a volley of big bombs and near misses that throw waves, calm). Every step reads the
// session's completed tick and starts over when the session changes. Lava bombs go through the asteroid path once
// that exists; until then a bomb is a flight the volcano pictures draw and, where it lands, a blast and a laser
// touch on the hull or a water column in the sea.
public sealed partial class DivuvoHost
{
    /// <summary>
    /// The phases run BuildUp, Volley, Calm and back to None. Calm lasts for the whole cooldown,
    /// which can be longer than the visible fading of the glow.
    /// </summary>
    internal enum WorldEruptionPhase : byte
    {
        None = 0,
        BuildUp = 1,
        Volley = 2,
        Calm = 3,
    }

    /// <summary>One queued lava bomb: where it lands, whether it belongs to a volley, and the share along the ship
    /// (NaN = drawn by the aim).</summary>
    internal struct WorldLavaBomb
    {
        public DivuvoAsteroidAim.Outcome Outcome;
        public bool Volley;
        public float Share;
    }

    /// <summary>One near-miss wave waiting to land.</summary>
    internal struct WorldNearWave
    {
        public bool Live;
        /// <summary>
        /// Set once the splash has been shown, so a wave that has to wait for the wave tool does
        /// not repeat its sound and fountain while it retries.
        /// </summary>
        public bool Heard;
        public ulong LandTick;
        public float X;
        /// <summary>
        /// Sent as the WorldY of the wave-tool gesture.
        /// </summary>
        public float Height;
    }

    /// <summary>A lava bomb in flight that the world meets when it lands.</summary>
    internal struct WorldLavaFlight
    {
        public bool Live;
        public ulong LandTick;
        public Vector2 Target;
        public DivuvoAsteroidAim.Outcome Outcome;
    }

    /// <summary>
    /// The tags go into DivuvoWorldEruptionPlan.GestureId with the session id and a running counter
    /// to form the ids of the wave and laser gestures.
    /// </summary>
    internal const ulong WorldNearWaveTag = 0x4E4541524DUL;
    internal const ulong WorldLavaLaserTag = 0x4C41564146UL;
    /// <summary>
    /// The modulus of the queue indices, so _worldLavaQueue needs at least this many entries.
    /// </summary>
    internal const int WorldLavaRingSize = 16;

    internal ulong _worldHeatSession, _worldHeatStartTick;
    internal int _worldHeatStep, _worldHeatSends;
    internal bool _worldHeatDue;

    internal DivuvoAsteroidAim _worldLavaAim;
    internal ulong _worldLavaSession, _worldLavaStartTick, _worldLavaNextTick;
    /// <summary>
    /// The scheduled count covers the queued bombs that do not belong to a volley. It holds the
    /// timer back, so a blocked queue does not fill with scheduled bombs.
    /// </summary>
    internal int _worldLavaHead, _worldLavaCount, _worldLavaScheduledCount;
    internal bool _worldLavaFirstQueued;
    internal int _worldLavaSent, _worldLavaDropped, _worldLavaVolleys;
    /// <summary>
    /// Negative infinity lets the first launch pass the 0.35 s spacing test at once. A session
    /// change does not reset it.
    /// </summary>
    internal double _worldLavaLastLaunch = double.NegativeInfinity;
    /// <summary>
    /// When all eight slots are in flight, a launch answers "not now" and the bomb stays at the
    /// head of the queue.
    /// </summary>
    internal readonly WorldLavaFlight[] _worldLavaFlights = new WorldLavaFlight[8];
    internal int _worldLavaLaserGestures;

    internal readonly DivuvoWorldLaunchSchedule _worldEruptionSchedule = new("divuvo_world_eruption", "DIVUVO_MVP_WORLD_ERUPTION_REJECTED");
    internal bool _worldEruptionFateRead;

    internal WorldEruptionPhase _worldEruptionPhase;
    internal ulong _worldEruptionSession, _worldEruptionStartTick, _worldEruptionVolleyTick, _worldEruptionCalmTick, _worldEruptionReadyTick;
    internal bool _worldEruptionFinishing;
    /// <summary>
    /// The share along the ship around which the hits of one eruption scatter, see
    /// WorldEruptionHitShare.
    /// </summary>
    internal float _worldEruptionHitPlace;
    internal int _worldEruptionBombs, _worldEruptionNext, _worldEruptionHitsPlanned;
    internal int _worldEruptions, _worldEruptionsFinishing, _worldEruptionHitsSent, _worldEruptionNearSent;
    internal float _worldEruptionGlow, _worldRumbleShake;
    /// <summary>
    /// The volley's end is measured from this tick, so the last bomb has time to land before the
    /// calm begins.
    /// </summary>
    internal ulong _worldEruptionLastLaunchTick;
    internal int _worldEruptionEmbersLeft, _worldEruptionEmbersTotal;

    internal int _worldNearWaveGestures, _worldNearWavesPulled;
    internal bool _worldNearWaveHeld;
    /// <summary>
    /// The free tick is the earliest tick at which a new wave gesture may begin after the last one
    /// ended.
    /// </summary>
    internal ulong _worldNearWaveGesture, _worldNearWaveEndTick, _worldNearWaveFreeTick;

    /// <summary>
    /// Null in a sea world or one without a volcano. The heat, bomb, eruption and ember records
    /// below come from it and are null with it.
    /// </summary>
    internal DivuvoWorldVolcano? WorldVolcanoRecord => _world is { IsSea: false, Volcano: { } v } ? v : null;

    internal DivuvoWorldHeat? WorldHeat => WorldVolcanoRecord?.Heat;

    internal DivuvoWorldLavaBombs? WorldLavaBombs => WorldVolcanoRecord?.Bombs;

    internal DivuvoWorldEruption? WorldEruption => WorldVolcanoRecord?.Eruption;

    internal DivuvoWorldDeckEmbers? WorldDeckEmbers => WorldVolcanoRecord?.DeckEmbers;

    /// <summary>The crater's glow (0..1) while an eruption of this session runs.</summary>
    public float WorldEruptionGlow => WorldVolcanoRecord is not null && _session is { } s && _worldEruptionSession == s.SessionId ? _worldEruptionGlow : 0f;

    /// <summary>The camera's rumble (0..1) while an eruption of this session runs.</summary>
    public float WorldRumbleShake => WorldVolcanoRecord is not null && _session is { } s && _worldEruptionSession == s.SessionId ? _worldRumbleShake : 0f;

    /// <summary>The eruption's phase for this session.</summary>
    internal WorldEruptionPhase WorldEruptionPhaseNow => _session is { } s && _worldEruptionSession == s.SessionId ? _worldEruptionPhase : WorldEruptionPhase.None;

    /// <summary>
    /// The same phase and cooldown test by which StartWorldEruption refuses, so a caller can ask
    /// without trying.
    /// </summary>
    internal bool WorldEruptionBusy => _session is { } s && _worldEruptionSession == s.SessionId
        && (_worldEruptionPhase != WorldEruptionPhase.None || WorldNow < _worldEruptionReadyTick);

    /// <summary>The completed tick of the latest snapshot (64 a second).</summary>
    internal ulong WorldNow => _session?.SnapshotInfo.Stamp.CompletedTick ?? 0;

    /// <summary>
    /// The clock handed to the volcano pictures. It follows completed ticks, so tick 96 gives 1.5
    /// s.
    /// </summary>
    internal float WorldVolcanoSeconds => WorldNow / 64f;

    /// <summary>The heat setting the world sends now: the current step's kelvin, NaN without heat.</summary>
    internal float WorldHeatSettingValue => WorldHeat is { } heat
        ? (float)DivuvoWorldEruptionPlan.HeatKelvinAt(heat, _session is { } s && _worldHeatSession == s.SessionId ? _worldHeatStep : 0)
        : float.NaN;

    /// <summary>The volcano steps of one frame, in their fixed order.</summary>
    internal void UpdateWorldVolcano()
    {
        if (WorldVolcanoRecord is null || _session is null)
        {
            return;
        }
        // The lava step comes before the eruption step because it resets and seeds the session's
        // aim and may start an eruption from the launch option, which the eruption step then
        // advances in the same call. A hit queued by the eruption step leaves in a later call, as
        // the queue was released before it.
        UpdateWorldHeat();
        UpdateWorldLavaBombs();
        UpdateWorldEruption();
        UpdateWorldDeckEmbers();
        UpdateWorldDouse();
        UpdateWorldLavaFlights();
        PresentWorldVolcanoPictures();
    }

    private void UpdateWorldHeat()
    {
        if (WorldHeat is not { } heat || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        // At least one step, so a record with zero or negative RiseSteps still has a top step to
        // stop at.
        int n = Math.Max(heat.RiseSteps, 1);
        if (_worldHeatSession != session.SessionId)
        {
            _worldHeatSession = session.SessionId;
            _worldHeatStartTick = now;
            _worldHeatStep = 0;
            _worldHeatDue = false;
            _worldHeatSends = 0;
        }
        else if (_worldHeatStep >= n)
        {
            return;
        }
        // The comparison guards the unsigned subtraction, which would wrap to a huge number if the
        // tick were behind the start. 160 ticks after the start give 2.5 s.
        double elapsed = _worldHeatStartTick < now ? (now - _worldHeatStartTick) / 64.0 : 0;
        int step = DivuvoWorldEruptionPlan.HeatStepAfter(heat, elapsed);
        // The step only rises within a session. After a long gap it may jump over several steps,
        // and then just the newest heat is sent.
        if (step <= _worldHeatStep)
        {
            return;
        }
        _worldHeatStep = step;
        // The world's settings pass sends the new heat (it is the one road to the simulation's settings).
        _worldHeatDue = true;
        double kelvin = DivuvoWorldEruptionPlan.HeatKelvinAt(heat, step);
        // Logs the first and the top step. A jump past step 1 leaves out the first line, and with
        // a single step both are the same line.
        if (step == 1 || step == n)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_HEAT world={0} step={1}/{2} kelvin={3:0.#} tick={4}",
                _world.Id, step, n, kelvin, now));
        }
    }

    private void StartWorldLavaForSession(DivuvoWorldLavaBombs bombs, ulong now)
    {
        ulong id = _session!.SessionId;
        _worldLavaStartTick = now;
        _worldLavaSession = id;
        // A FirstSeconds that is infinite or NaN puts the next bomb at the largest tick, which
        // turns the scheduled bombs off.
        _worldLavaNextTick = float.IsFinite(bombs.FirstSeconds) ? now + DivuvoWorldEruptionPlan.WorldTicks(bombs.FirstSeconds) : ulong.MaxValue;
        // Zeroing head and count empties the queue. Old entries stay in the array but are
        // overwritten before they can be read.
        _worldLavaVolleys = _worldLavaHead = _worldLavaCount = _worldLavaScheduledCount = 0;
        _worldLavaFirstQueued = false;
        _worldLavaSent = _worldLavaDropped = 0;
        Array.Clear(_worldLavaOutcomes);
        Array.Clear(_worldLavaFlights);
        _worldEruptionSchedule.Restart();
        // Folds the upper half of the session id into the lower, then mixes in the ship's id
        // below, so the same session id and ship give the same starting seed. A null ship id
        // leaves the session's part alone.
        uint seed = (uint)id ^ (uint)(id >> 32) ^ 0x564F4C43u;
        if (SelectedShipEntry.Id is { } ship)
        {
            foreach (char c in ship)
            {
                // Multiplying after each xor makes the order of the characters count, and
                // unchecked lets the product wrap.
                seed = unchecked((seed ^ c) * 16777619u);
            }
        }
        _worldLavaAim.Reset(seed);
    }

    private void UpdateWorldLavaBombs()
    {
        if (_session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        // Without a bomb record an empty one stands in, so the session reset, the aim's seed and
        // the eruption schedule still work in a volcano world that has an eruption but no
        // scheduled bombs.
        DivuvoWorldLavaBombs bombs = WorldLavaBombs ?? s_noLavaBombs;
        if (_worldLavaSession != session.SessionId)
        {
            StartWorldLavaForSession(bombs, now);
        }
        if (WorldLavaBombs is not null && now >= _worldLavaNextTick)
        {
            // At most two scheduled bombs wait in the queue. With two waiting, this turn passes
            // without a bomb, but the timer below still moves on.
            if (_worldLavaScheduledCount <= 1)
            {
                // The record fixes the first bomb's outcome, clamped to 0..2, so a value of 7
                // becomes 2. Later bombs draw theirs from the shares.
                DivuvoAsteroidAim.Outcome outcome = !_worldLavaFirstQueued
                    ? (DivuvoAsteroidAim.Outcome)Math.Clamp(bombs.FirstOutcome, 0, 2)
                    : _worldLavaAim.DrawOutcome(bombs.Shares);
                // During the grace time a hit on the ship is turned into a far miss. The test is
                // made when the bomb is queued, not when it launches or lands.
                if (outcome == DivuvoAsteroidAim.Outcome.Ship && now < _worldLavaStartTick + DivuvoWorldEruptionPlan.WorldTicks(bombs.GraceSeconds))
                {
                    outcome = DivuvoAsteroidAim.Outcome.Far;
                }
                if (EnqueueWorldLavaBomb(outcome, false, float.NaN))
                {
                    _worldLavaScheduledCount++;
                }
            }
            // Set even if nothing was queued, so the fixed first outcome is offered for one turn
            // and not carried over to the next.
            _worldLavaFirstQueued = true;
            // Picks a gap between GapMin and the larger of the two limits. With 4 and 10 a draw of
            // 0.5 gives 7 s; with 4 and 2 the range shrinks to 4 s.
            float gap = bombs.GapMin + (MathF.Max(bombs.GapMin, bombs.GapMax) - bombs.GapMin) * Math.Clamp(_worldLavaAim.NextValue(), 0f, 1f);
            // Counted from now and not from the tick that was due, so a long stall brings one bomb
            // instead of a burst to catch up.
            _worldLavaNextTick = now + DivuvoWorldEruptionPlan.WorldTicks(gap);
        }
        // Must come before the schedule test, because StartWorldEruption reads the fate this sets.
        ReadWorldEruptionFate();
        if (WorldScheduleDue(_worldEruptionSchedule, now, _worldLavaStartTick))
        {
            StartWorldEruption("launch_option");
        }
        ReleaseWorldLavaBombs();
    }

    private static readonly DivuvoWorldLavaBombs s_noLavaBombs = new();

    /// <summary>The launch option "divuvo_world_eruption_fate" (0 sparing, 1 finishing), read once a run.</summary>
    private void ReadWorldEruptionFate()
    {
        if (_worldEruptionFateRead)
        {
            return;
        }
        _worldEruptionFateRead = true;
        string? fate = ReadLaunchOption("divuvo_world_eruption_fate");
        // Minus one, for a missing option or other text, leaves the fate to the draw in
        // StartWorldEruption.
        _qaWorldEruptionFate = fate == "0" ? 0 : fate == "1" ? 1 : -1;
    }

    /// <summary>
    /// Returns false when the ring is full and leaves it unchanged. Callers count a bomb only on
    /// true.
    /// </summary>
    internal bool EnqueueWorldLavaBomb(DivuvoAsteroidAim.Outcome outcome, bool volley, float share)
    {
        if (_worldLavaCount >= WorldLavaRingSize)
        {
            return false;
        }
        // The write position wraps around the ring: head 14 with 3 bombs queued writes to slot 1.
        _worldLavaQueue[(_worldLavaHead + _worldLavaCount) % WorldLavaRingSize] = new WorldLavaBomb { Outcome = outcome, Volley = volley, Share = share };
        _worldLavaCount++;
        return true;
    }

    private void ReleaseWorldLavaBombs()
    {
        // The loop goes round again only after a dropped bomb. A launch sets the last launch time,
        // so the spacing test ends the next round.
        while (_worldLavaCount > 0)
        {
            // At most one bomb leaves per 0.35 s, and so at most one a frame.
            if (RealTime - _worldLavaLastLaunch < 0.35)
            {
                return;
            }
            WorldLavaBomb head = _worldLavaQueue[_worldLavaHead];
            int result = TryLaunchWorldLavaBomb(head.Outcome, head.Share);
            // The bomb leaves the ring only after its launch was tried. One that cannot go yet
            // keeps its place, and those behind it wait too.
            if (result == 1)
            {
                return;
            }
            _worldLavaHead = (_worldLavaHead + 1) % WorldLavaRingSize;
            _worldLavaCount--;
            if (!head.Volley)
            {
                _worldLavaScheduledCount = Math.Max(0, _worldLavaScheduledCount - 1);
            }
            if (result == 2)
            {
                _worldLavaDropped++;
            }
        }
    }

    /// <summary>0 launched, 1 not now (stays queued), 2 dropped.</summary>
    internal int TryLaunchWorldLavaBomb(DivuvoAsteroidAim.Outcome outcome, float share)
    {
        // No running game or ship to aim at means the bomb is dropped, while a pause below keeps
        // it queued for later.
        if (_state != AppState.Running || _session is null || _managedEmptyWorld)
        {
            return 2;
        }
        if (_suspended || !_acceptInput)
        {
            return 1;
        }
        int slot = Array.FindIndex(_worldLavaFlights, f => !f.Live);
        if (slot < 0)
        {
            return 1;
        }
        // Dropped and not kept, since a bomb that waits for a missing ship would block the queue.
        if (!TryGetShipAutoFocusBounds(out Bounds box))
        {
            return 2;
        }
        Vector4 view = SkyView();
        var ship = new Vector4(box.Center.X, box.Center.Y, box.Extents.X, box.Extents.Y);
        if (!_worldLavaAim.Toward(view, ship, WorldSeaHeightAt, outcome, false, out DivuvoAsteroidAim.Aim aim, keepSea: true, share))
        {
            return 2;
        }
        aim.OwnFlightTicks = DivuvoAsteroidAim.FlightTicksFor(WorldGravityShare);
        ulong now = WorldNow;
        // Target and outcome are fixed at launch. The impact goes to this point even if the ship
        // has moved by the landing tick.
        _worldLavaFlights[slot] = new WorldLavaFlight { Live = true, LandTick = now + aim.Ticks, Target = aim.Target, Outcome = aim.Outcome };
        _worldLavaLastLaunch = RealTime;
        WorldVolcanoPictures?.LaunchBigBomb(aim.Start, aim.Target, WorldVolcanoSeconds, aim.FlightSeconds, 0.7f * _worldScale * 11f, 0.7f * _worldScale * 60f);
        _worldLavaSent++;
        // Counts the outcome the aim returned, not the one asked for. Index 0 is logged as on the
        // ship, 1 as near and 2 as far.
        _worldLavaOutcomes[(int)aim.Outcome]++;
        // Logs bomb 1, then 10, 20 and so on, to keep the log short.
        if (_worldLavaSent == 1 || _worldLavaSent % 10 == 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_WORLD_LAVA world={0} ship={1} bomb={2} outcome={3} target={4:0.#},{5:0.#} seconds={6:0.0} on_ship={7} near={8} far={9} path={10}",
                _world.Id, SelectedShipEntry.Id ?? "none", _worldLavaSent, aim.Outcome, aim.Target.X, aim.Target.Y, (now - _worldLavaStartTick) / 64.0,
                _worldLavaOutcomes[0], _worldLavaOutcomes[1], _worldLavaOutcomes[2], _session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        }
        return 0;
    }

    // PERF: one delegate for the host's life, so aiming a bomb allocates nothing.
    private Func<float, float>? _worldSeaHeightAt;

    /// <summary>
    /// Height 0 stands in where no sea height is found. The delegate captures the host and no
    /// session, so it can be kept across session changes.
    /// </summary>
    private Func<float, float> WorldSeaHeightAt => _worldSeaHeightAt ??= x => TryGetToolSeaY(x, out float y) ? y : 0f;

    /// <summary>A bomb that reached its target: a blast and a laser touch on the hull, or a water column and a hiss
    /// in the sea.</summary>
    private void UpdateWorldLavaFlights()
    {
        ulong now = WorldNow;
        for (int i = 0; i < _worldLavaFlights.Length; i++)
        {
            // A reference into the array, so clearing Live below frees the real slot. On a copy
            // the bomb would land again in the next call.
            ref WorldLavaFlight f = ref _worldLavaFlights[i];
            if (!f.Live || now < f.LandTick)
            {
                continue;
            }
            // The bomb keeps its slot until the world may be touched. One due at tick 640 with the
            // host suspended until 700 lands at 700.
            if (!MayTouchWorld)
            {
                continue;
            }
            f.Live = false;
            if (f.Outcome == DivuvoAsteroidAim.Outcome.Ship)
            {
                ToolSeaBlast(f.Target, 3.5f * _worldScale, 1f);
                ToolFireball(f.Target, 6f * _worldScale, true);
                // The counter goes up before use, so each impact has its own gesture id within the
                // session.
                WorldLaserTouch(WorldLavaLaserTag, ++_worldLavaLaserGestures, f.Target);
                WorldVolcanoPictures?.ImpactAt(f.Target.X, WorldVolcanoSeconds, onShip: true);
            }
            else
            {
                ToolFountain(f.Target, 9f * _worldScale, sound: false);
                // The first argument varies with the slot: slot 1 gives 0.37 and slot 3 gives
                // 0.11.
                WorldSound?.LavaHiss((i * 0.37f) % 1f, 1f);
                WorldVolcanoPictures?.ImpactAt(f.Target.X, WorldVolcanoSeconds, onShip: false);
            }
        }
    }

    /// <summary>Native work may be submitted: the host is not suspended and no batch runs, unless the owned runtime
    /// takes the commands.</summary>
    internal bool MayTouchWorld => !_suspended && _session is { } s && (s.RuntimeTransportEnabled || !s.HasAsyncWork);

    /// <summary>A laser begun and ended at one point: the way lava and embers set burnable matter alight.</summary>
    internal bool WorldLaserTouch(ulong tag, int counter, Vector2 at)
    {
        ulong id = DivuvoWorldEruptionPlan.GestureId(tag, _session?.SessionId ?? 0, counter);
        ToolCommand begin = WorldDeckLaser(ToolPhase.Begin, id, at);
        // A refused begin sends no end, as there is no gesture to close. The result tells whether
        // the begin was accepted, whatever becomes of the end.
        if (!TrySubmitWorldTool(begin))
        {
            return false;
        }
        TrySubmitWorldTool(WorldDeckLaser(ToolPhase.End, id, at));
        return true;
    }

    /// <summary>Starts an eruption; false without the record or a session, before the lava has started for this
    /// session, or while one runs or cools down.</summary>
    internal bool StartWorldEruption(string source)
    {
        // The lava session must match because its reset seeds the aim drawn from below and sets
        // the start tick used in the log.
        if (WorldEruption is not { } eruption || _session is not { } session || _worldLavaSession != session.SessionId)
        {
            return false;
        }
        ulong now = WorldNow;
        bool sameSession = _worldEruptionSession == session.SessionId;
        if (sameSession && (_worldEruptionPhase != WorldEruptionPhase.None || now < _worldEruptionReadyTick))
        {
            return false;
        }
        // Has to come before the assignments below, since it sets the phase to None and the ready
        // tick to 0.
        ResetWorldEruptionForSession(sameSession);
        _worldEruptionPhase = WorldEruptionPhase.BuildUp;
        _worldEruptionSession = session.SessionId;
        _worldEruptionStartTick = now;
        _worldEruptionVolleyTick = now + DivuvoWorldEruptionPlan.WorldTicks(eruption.BuildUpSeconds);
        // The launch option outranks the draw. With it set no value is drawn here, so the later
        // draws of the same seed shift by one.
        _worldEruptionFinishing = _qaWorldEruptionFate >= 0 ? _qaWorldEruptionFate != 0 : _worldLavaAim.NextValue() < Math.Clamp(eruption.FinishShare, 0f, 1f);
        _worldEruptionHitPlace = DivuvoWorldEruptionPlan.HitPlace(eruption, _worldEruptionFinishing, _worldLavaAim.NextValue());
        int shipClass = DivuvoWorldEruptionPlan.ShipClass(eruption, WorldEruptionShipLength());
        int bombs = Math.Clamp(eruption.Bombs, 1, DivuvoWorldEruptionPlan.MostBombs);
        _worldEruptionBombs = bombs;
        _worldEruptionNext = 0;
        // A test value of zero or more sets the number of hits; otherwise the fate picks the table
        // and the ship's class the entry. The clamp below keeps it within the bombs thrown.
        int hits = _qaWorldEruptionHits >= 0
            ? _qaWorldEruptionHits
            : DivuvoWorldEruptionPlan.ClassValue(_worldEruptionFinishing ? eruption.FinishingHits : eruption.SparingHits, shipClass);
        _worldEruptionHitsPlanned = Math.Clamp(hits, 0, bombs);
        for (int i = 0; i < bombs; i++)
        {
            // The volley walks these ticks by index and stops at the first that is not due, so a
            // bomb with an earlier tick than the one before it waits for that one.
            _worldEruptionBombTicks[i] = DivuvoWorldEruptionPlan.BombTick(eruption, _worldEruptionVolleyTick, i, bombs, _worldLavaAim.NextValue());
        }
        DivuvoWorldEruptionPlan.MarkHits(_worldEruptionBombHits, bombs, _worldEruptionHitsPlanned, _worldEruptionFinishing);
        // The total stays fixed to space the embers over the volley, while the other number counts
        // down.
        _worldEruptionEmbersTotal = _worldEruptionEmbersLeft = WorldDeckEmbers is { } deck ? Math.Clamp(deck.EruptionEmbers, 0, WorldDeckEmberSlots) : 0;
        _worldEruptions++;
        _worldLavaVolleys++;
        if (_worldEruptionFinishing)
        {
            _worldEruptionsFinishing++;
        }
        WorldSound?.EruptionBuild();
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_ERUPTION world={0} ship={1} bombs={2} hits={3} fate={4} class={5} source={6} seconds={7:0.0} place={8:0.00} path={9}",
            _world.Id, SelectedShipEntry.Id ?? "none", bombs, _worldEruptionHitsPlanned, _worldEruptionFinishing ? "finishing" : "sparing", shipClass,
            source, (now - _worldLavaStartTick) / 64.0, _worldEruptionHitPlace, session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        return true;
    }

    /// <summary>Twice the x extent of the ship's focus box, 0 without one.</summary>
    private float WorldEruptionShipLength() => TryGetShipAutoFocusBounds(out Bounds box) ? 2f * box.Extents.X : 0f;

    /// <summary>
    /// In the same session a held wave gesture is ended properly. For a new session no end is sent,
    /// since the gesture belonged to the old one, and the waiting time is lifted. The held flag is
    /// cleared last because EndWorldNearWave returns early without it.
    /// </summary>
    private void ResetWorldEruptionForSession(bool sameSession)
    {
        _worldEruptionPhase = WorldEruptionPhase.None;
        _worldEruptionReadyTick = 0;
        _worldEruptionGlow = 0f;
        _worldRumbleShake = 0f;
        Array.Clear(_worldNearWaves);
        if (sameSession)
        {
            EndWorldNearWave();
        }
        else
        {
            _worldNearWaveFreeTick = 0;
        }
        _worldNearWaveHeld = false;
    }

    private float WorldEruptionHitShare()
    {
        float length = TryGetShipAutoFocusBounds(out Bounds box) ? MathF.Max(2f * box.Extents.X, 1f) : 100f;
        // Scatters a hit up to 1.5 m to either side of the chosen place. At length 60, place 0.40
        // and a draw of 0.9 the share is 0.42. Without ship bounds a length of 100 is used.
        return _worldEruptionHitPlace + (_worldLavaAim.NextValue() - 0.5f) * 3f / length;
    }

    private void UpdateWorldEruption()
    {
        if (WorldEruption is not { } eruption || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldEruptionSession != session.SessionId)
        {
            _worldEruptionSession = session.SessionId;
            ResetWorldEruptionForSession(false);
            _worldNearWavesPulled = _worldEruptions = _worldEruptionsFinishing = _worldEruptionHitsSent = _worldEruptionNearSent = 0;
        }
        // Seconds since the eruption began, through all phases, so the flicker below does not jump
        // when the phase changes. The comparison prevents unsigned wrap-around.
        float s = _worldEruptionStartTick < now ? (now - _worldEruptionStartTick) / 64f : 0f;
        float e = 0f, d = 0f;
        switch (_worldEruptionPhase)
        {
            case WorldEruptionPhase.BuildUp:
            {
                // The lower limit of 0.1 s avoids dividing by zero. The next line eases the rise
                // in and out: a quarter of the way gives about 0.16, halfway 0.5.
                float u = Math.Clamp(s / MathF.Max(eruption.BuildUpSeconds, 0.1f), 0f, 1f);
                e = u * u * (3f - 2f * u);
                d = eruption.Shake * e * 0.8f;
                // Only the phase changes here. The first bombs leave when the Volley case runs in
                // the next call.
                if (now >= _worldEruptionVolleyTick)
                {
                    _worldEruptionPhase = WorldEruptionPhase.Volley;
                    WorldVolcanoPictures?.Burst(WorldVolcanoRecord?.Embers?.Volley ?? 0);
                    WorldSound?.EruptionBlast();
                }
                break;
            }
            case WorldEruptionPhase.Volley:
                // Full shake for the first 128 ticks, which is 2 s, then 45 percent of it until
                // the volley ends.
                d = now < _worldEruptionVolleyTick + 128 ? eruption.Shake : eruption.Shake * 0.45f;
                e = 1f;
                UpdateWorldEruptionVolley(eruption, now);
                break;
            case WorldEruptionPhase.Calm:
                // The glow fades to nothing in 4 s, so 128 ticks into the calm it is 0.5. The
                // phase itself stays until the ready tick.
                e = Math.Clamp(1f - (now - _worldEruptionCalmTick) / 64f / 4f, 0f, 1f);
                if (now >= _worldEruptionReadyTick)
                {
                    _worldEruptionPhase = WorldEruptionPhase.None;
                }
                break;
        }
        // A flicker of 1.4 cycles a second between 0.56 and 1, scaled by the phase's strength,
        // which is 0 when no eruption runs.
        _worldEruptionGlow = (MathF.Sin(2f * MathF.PI * 1.4f * s) * 0.22f + 0.78f) * e;
        _worldRumbleShake = Math.Clamp(d, 0f, 1f);
        // Runs in every phase, because waves thrown late in the volley can still land or need
        // ending after it.
        UpdateWorldNearWaves(eruption, now);
    }

    private void UpdateWorldEruptionVolley(DivuvoWorldEruption eruption, ulong now)
    {
        int bombs = _worldEruptionBombs;
        // A loop, so that a slow frame catches up on all bombs that have come due.
        while (_worldEruptionNext < bombs && now >= _worldEruptionBombTicks[_worldEruptionNext])
        {
            int i = _worldEruptionNext;
            _worldEruptionNext = i + 1;
            _worldEruptionLastLaunchTick = now;
            if (_worldEruptionBombHits[i])
            {
                // A hit goes through the queue and may leave later because of the launch spacing,
                // while a near miss is launched at once.
                if (EnqueueWorldLavaBomb(DivuvoAsteroidAim.Outcome.Ship, true, WorldEruptionHitShare()))
                {
                    _worldEruptionHitsSent++;
                }
            }
            else if (LaunchWorldNearMiss(eruption, now))
            {
                _worldEruptionNearSent++;
            }
            int k = _worldEruptionEmbersTotal, left = _worldEruptionEmbersLeft;
            // Spreads the embers evenly over the volley in whole numbers. With 12 bombs and 2
            // embers they go after the 4th and the 8th bomb.
            if (left >= 1 && _worldEruptionNext * (k + 1) >= bombs * (k - left + 1))
            {
                // If an ember cannot be launched, the remaining ones of this eruption are given up
                // too.
                _worldEruptionEmbersLeft = WorldDeckEmbers is { } deck && LaunchWorldDeckEmber(deck, now) ? left - 1 : 0;
            }
        }
        // Waits for the last bomb's flight plus one second before the calm. The cooldown is
        // counted from the start of the calm, not of the eruption.
        if (_worldEruptionNext >= bombs && now >= _worldEruptionLastLaunchTick + DivuvoWorldEruptionPlan.WorldTicks(eruption.BombFlightSeconds + 1f))
        {
            _worldEruptionPhase = WorldEruptionPhase.Calm;
            _worldEruptionCalmTick = now;
            _worldEruptionReadyTick = now + DivuvoWorldEruptionPlan.WorldTicks(eruption.CooldownSeconds);
        }
    }

    private bool LaunchWorldNearMiss(DivuvoWorldEruption eruption, ulong tick)
    {
        int slot = Array.FindIndex(_worldNearWaves, w => !w.Live);
        if (slot < 0 || _worldToolInput is not { HasCamera: true } || !TryGetShipAutoFocusBounds(out Bounds box))
        {
            return false;
        }
        Vector4 view = SkyView();
        float scale = _worldScale > 0f ? _worldScale : 1f;
        float length = MathF.Max(2f * box.Extents.X, 1f);
        float xl = box.Center.X - box.Extents.X, xr = box.Center.X + box.Extents.X;
        // Keeps a margin of 6 percent of the view's width at both edges, so the splash is aimed
        // where it can be seen.
        float lo = view.X + 0.06f * view.Z, hi = view.X + view.Z - 0.06f * view.Z;
        float roomLeft = MathF.Max(xl - eruption.NearFrom - lo, 0f), roomRight = MathF.Max(hi - (xr + eruption.NearFrom), 0f);
        float reach = length * eruption.NearShare + eruption.NearReach;
        float r1 = _worldLavaAim.NextValue();
        // The draw picks a side, but a side with less than 3 m of room gives way to one that has
        // it. If both are short the draw stands, and the reach is not cut, so the splash may fall
        // outside the view.
        bool right = r1 < 0.5f ? !(roomLeft >= 3f && roomRight < 3f) : roomRight >= 3f && roomLeft < 3f;
        float room = right ? roomRight : roomLeft;
        if (room >= 3f)
        {
            reach = MathF.Min(reach, room);
        }
        // The distance from the hull: with NearFrom 5, a reach cut to 12 and a draw of 0.5 it is
        // 11 m.
        float offset = eruption.NearFrom + reach * _worldLavaAim.NextValue();
        float x = right ? xr + offset : xl - offset;
        float y = TryGetToolSeaY(x, out float sea) ? sea : 0f;
        float flight = MathF.Max(eruption.BombFlightSeconds, 0.4f);
        // Drawn even without pictures, so whether they exist does not change the draws that
        // follow.
        float r3 = _worldLavaAim.NextValue();
        if (WorldVolcanoPictures is { } pictures)
        {
            float h = MathF.Max(view.Y + view.W + 20f * scale - y, 30f);
            // The bomb comes in 18 to 34 degrees off the vertical, from the side away from the
            // ship. The start lies above the top of the view and at least 30 m over the target.
            float a = r3 < 0f ? MathF.PI / 10f : (18f + 16f * Math.Clamp(r3, 0f, 1f)) * MathF.PI / 180f;
            var start = new Vector2(x + (right ? 1f : -1f) * h * MathF.Tan(a), y + h);
            pictures.LaunchBigBomb(start, new Vector2(x, y), WorldVolcanoSeconds, flight, scale * eruption.BombSize, scale * eruption.BombTrail);
        }
        // The wave grows with the ship's length up to WaveMax. WaveMin is applied last and wins if
        // the two limits cross.
        _worldNearWaves[slot] = new WorldNearWave
        {
            Live = true,
            LandTick = tick + DivuvoWorldEruptionPlan.WorldTicks(flight),
            X = x,
            Height = MathF.Max(MathF.Min(length * eruption.WaveShare, eruption.WaveMax), eruption.WaveMin),
        };
        return true;
    }

    private void UpdateWorldNearWaves(DivuvoWorldEruption eruption, ulong tick)
    {
        bool may = MayTouchWorld;
        for (int i = 0; i < _worldNearWaves.Length; i++)
        {
            ref WorldNearWave w = ref _worldNearWaves[i];
            if (!w.Live || tick < w.LandTick)
            {
                continue;
            }
            // Splash and fountain come at the landing tick even if the wave itself must wait.
            if (!w.Heard)
            {
                w.Heard = true;
                WorldSound?.VolcanoSplash(w.X * 0.37f);
                ToolFountain(new Vector2(w.X, 0f), 12f * _worldScale, sound: false);
                WorldVolcanoPictures?.ImpactAt(w.X, WorldVolcanoSeconds, onShip: false);
            }
            // A wave that cannot be pulled is tried again for 32 ticks, half a second, and then
            // dropped, so it does not rise long after its splash.
            if (may && PullWorldNearWave(eruption, w.X, w.Height, tick))
            {
                w.Live = false;
            }
            else if (tick > w.LandTick + 32)
            {
                w.Live = false;
            }
        }
        // Checked after the loop, so a wave landing now can lengthen the held gesture before it
        // would be ended.
        if (may && _worldNearWaveHeld && tick >= _worldNearWaveEndTick)
        {
            EndWorldNearWave();
        }
    }

    private bool WorldPlayerHoldsWaveTool => _worldToolInput is { } input && input.ActiveGesture.IsActive
        && input.ActiveGesture.Definition.NativeToolId == ToolId.WaveDriver;

    private bool PullWorldNearWave(DivuvoWorldEruption eruption, float x, float height, ulong tick)
    {
        bool held = _worldNearWaveHeld;
        if (!held)
        {
            // A new gesture waits until the pause after the last one is over and leaves the wave
            // tool to the player while the player holds it. A gesture already held skips this
            // test.
            if (tick < _worldNearWaveFreeTick || WorldPlayerHoldsWaveTool)
            {
                return false;
            }
            _worldNearWaveGestures++;
            _worldNearWaveGesture = DivuvoWorldEruptionPlan.GestureId(WorldNearWaveTag, _session?.SessionId ?? 0, _worldNearWaveGestures);
        }
        // Previous and current point are the same, so a held gesture is set down at the new splash
        // without a stroke from the old one.
        var command = new ToolCommand
        {
            ToolId = (uint)ToolId.WaveDriver,
            Phase = (uint)(held ? ToolPhase.Update : ToolPhase.Begin),
            GestureId = _worldNearWaveGesture,
            WorldX = x,
            PreviousWorldX = x,
            WorldY = height,
            PreviousWorldY = height,
            Radius = eruption.WaveRadius,
            Strength = 1f,
            TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
        };
        // A refused begin returns false and is tried again under a new id. A refused update
        // returns true, so that wave counts as done.
        if (!TrySubmitWorldTool(command))
        {
            return held;
        }
        _worldNearWaveHeld = true;
        // A later wave can only lengthen the gesture: with the end at 500 and a new one at 480, it
        // stays 500.
        _worldNearWaveEndTick = Math.Max(held ? _worldNearWaveEndTick : 0, tick + DivuvoWorldEruptionPlan.WorldTicks(eruption.WaveSeconds));
        _worldNearWavesPulled++;
        return true;
    }

    private void EndWorldNearWave()
    {
        if (!_worldNearWaveHeld || _session is null)
        {
            return;
        }
        // Cleared before the end is sent and whatever its result, so the end is tried once. The
        // next begin must then wait 3 ticks.
        _worldNearWaveHeld = false;
        _worldNearWaveFreeTick = WorldNow + 3;
        TrySubmitWorldTool(new ToolCommand { ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.End, GestureId = _worldNearWaveGesture });
    }

    /// <summary>The volcano's pictures of the shown session, made when the world has a volcano.</summary>
    internal DivuvoVolcanoPictures? WorldVolcanoPictures => _worldPresentation?.WorldFeatures?.Volcano;

    private void PresentWorldVolcanoPictures()
    {
        if (WorldVolcanoPictures is { } pictures)
        {
            pictures.Glow = WorldEruptionGlow;
            // The calm does not count as erupting, although the glow set above is still fading
            // then.
            pictures.Erupting = WorldEruptionPhaseNow is WorldEruptionPhase.BuildUp or WorldEruptionPhase.Volley;
        }
    }
}
