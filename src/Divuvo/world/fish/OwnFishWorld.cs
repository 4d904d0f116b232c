/*
 * Runs a population of fish on a clock supplied by the caller and leaves the results in columns
 * that can be read between calls. Reset stores seed and budget, the next Advance composes the
 * population, and later calls run RunStep until Time reaches the clock. A step takes in stimuli
 * and events, updates shoal goals and population, rebuilds the spatial grid, derives shoal
 * averages and alarms, then coasts or fully updates the awake fish and ends with the particles.
 * The grid, the neighbour list and the last stimuli are shared fields that calls overwrite, so
 * calls must not overlap.
 */
namespace Divuvo.World.Fish;

/// <summary>The fish that swim in the world's water, simulated by the game itself in a fixed step of
/// 1/30 s of fish clock. Structure of arrays: per-fish columns of <see cref="Capacity"/>, per-shoal
/// columns of 64; the fish of a shoal occupy one contiguous index range. Coordinates are world
/// metres, x horizontal, y up, the calm surface at y = 0. Nothing is allocated after construction.</summary>
/// <remarks>The previous-step twins of the drawn values let the renderer interpolate with <see cref="Alpha"/>.</remarks>
public sealed partial class OwnFishWorld
{
    public const float StepSeconds = 1f / 30f;
    /// <summary>
    /// Caps one Advance at 6/30 = 0.2 s of simulated time; whatever lies beyond that is dropped,
    /// not caught up later.
    /// </summary>
    public const int MaxCatchUpSteps = 6;
    public const int MaxShoals = 64;
    public const int DefaultCapacity = 256;
    public const int DefaultBudget = 128;
    public const int MaxParticles = 96;
    public const float GridCell = 4f;
    /// <summary>
    /// Both bucket counts must stay powers of two, because Bucket wraps with a bit mask. With 4 m
    /// cells the pattern repeats every 256 m in x and every 128 m in y.
    /// </summary>
    public const int GridBucketsX = 64;
    public const int GridBucketsY = 32;
    public const int GridBuckets = GridBucketsX * GridBucketsY;
    public const float LodMargin = 26f;
    public const float PhaseWrap = 1024f;
    public const float Gravity = 9.81f;
    public const float PopulationPeriod = 0.5f;
    public const float RecycleMargin = 110f;
    public const float ViewHomeFraction = 0.8f;
    public const float ViewHomeChance = 0.07f;
    public const int MaxSites = 6;
    public const float SiteColumn = 24f;
    public const float HomeReach = 120f;
    public const float HomeMouthReach = 7f;
    public const int LampCrowdLimit = 40;
    public const float FrightTravel = 30f;
    public const float PropagationWindow = 0.14666668f;
    public const float PropagationMinimum = 0.16f;
    public const float CalmSurface = 0f;
    public const float BodyFloorMargin = 0.3f;
    public const float BodySurfaceMargin = 0.25f;
    public const float BodyRisePerStep = 0.25f;
    public const int StrandSearchSteps = 40;
    public const float StrandSearchStep = 3f;

    /// <summary>
    /// Gravity times StepSeconds, 9.81 / 30 = 0.327 m/s per step, written out as a literal; change
    /// it together with either of them.
    /// </summary>
    private const float GravityPerStep = 0.327f;
    /// <summary>
    /// Lies 0.001 below pi, so it is not interchangeable with MathF.PI.
    /// </summary>
    private const float HalfTurn = 3.1405928f;

    private readonly OwnFishSpeciesTable _table;
    private readonly OwnFishSpeciesInfo[] _species;

    /// <summary>
    /// Clock value at which _now is zero. Compose sets it, and Advance moves it forward by any
    /// dropped time.
    /// </summary>
    private double _origin;
    /// <summary>
    /// Seconds since _origin, small enough for float where Time needs double. Until is measured on
    /// this clock, so it must not be compared with Time.
    /// </summary>
    private float _now;
    private bool _composed;
    private OwnFishRandom _random;
    /// <summary>
    /// The stimuli of the latest compose or step, kept for helpers that take no stimuli argument;
    /// null until the first Advance.
    /// </summary>
    private OwnFishStimuli? _stimuli;
    private float _night;
    private float _storm;
    private int _lampCrowd;

    // Per fish.
    public readonly float[] X, Y, PrevX, PrevY, Vx, Vy;
    public readonly float[] Pitch, PrevPitch, Yaw, PrevYaw, Phase, PrevPhase, Amp, PrevAmp;
    public readonly float[] Bend, PrevBend, Roll, PrevRoll, Fade, PrevFade;
    public readonly float[] Beat, Depth, SizeScale;
    public readonly sbyte[] Facing;
    public readonly byte[] State, SpeciesIndex, Frame, Role, FishAwake;
    public readonly short[] ShoalIndex;
    public readonly float[] Until, Timer, GoalX, GoalY, Bold, Curious, Seeds;
    public readonly float[] AlarmAt, AlarmLevel, AlarmX, AlarmY, FledAt, Level;
    private readonly float[] _turnTilt, _facingSince, _strandRetry;
    /// <summary>
    /// _gridNext chains the fish of one bucket by index, starting at _gridHead and ending at -1.
    /// _neighbors holds the result of the latest QueryNeighbors only.
    /// </summary>
    private readonly int[] _gridNext, _neighbors;
    private readonly int[] _gridHead = new int[GridBuckets];

    // Behaviour outputs of the fish being updated.
    private float _ax, _ay, _maxSpeed, _accelLimit, _pitchLimit;

    public OwnFishWorld(OwnFishSpeciesTable table, int capacity)
    {
        ArgumentNullException.ThrowIfNull(table);
        // All columns are sized once from this value, so the range check is the only place that
        // bounds them.
        if (capacity < 16 || capacity > 1024)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity));
        }

        _table = table;
        _species = table.Species;
        Capacity = capacity;

        X = new float[capacity]; Y = new float[capacity]; PrevX = new float[capacity]; PrevY = new float[capacity];
        Vx = new float[capacity]; Vy = new float[capacity];
        Pitch = new float[capacity]; PrevPitch = new float[capacity]; Yaw = new float[capacity]; PrevYaw = new float[capacity];
        Phase = new float[capacity]; PrevPhase = new float[capacity]; Amp = new float[capacity]; PrevAmp = new float[capacity];
        Bend = new float[capacity]; PrevBend = new float[capacity]; Roll = new float[capacity]; PrevRoll = new float[capacity];
        Fade = new float[capacity]; PrevFade = new float[capacity];
        Beat = new float[capacity]; Depth = new float[capacity]; SizeScale = new float[capacity];
        Facing = new sbyte[capacity];
        State = new byte[capacity]; SpeciesIndex = new byte[capacity]; Frame = new byte[capacity]; Role = new byte[capacity]; FishAwake = new byte[capacity];
        ShoalIndex = new short[capacity];
        Until = new float[capacity]; Timer = new float[capacity]; GoalX = new float[capacity]; GoalY = new float[capacity];
        Bold = new float[capacity]; Curious = new float[capacity]; Seeds = new float[capacity];
        AlarmAt = new float[capacity]; AlarmLevel = new float[capacity]; AlarmX = new float[capacity]; AlarmY = new float[capacity];
        FledAt = new float[capacity]; Level = new float[capacity];
        _turnTilt = new float[capacity]; _facingSince = new float[capacity]; _strandRetry = new float[capacity];
        _gridNext = new int[capacity]; _neighbors = new int[capacity];
        _composeCounts = new int[_species.Length];
        _composeFractions = new float[_species.Length];

        // With no step taken yet, 1 selects the current values over the previous ones.
        Alpha = 1f;
        ClearParticles();
    }

    public int Capacity { get; }
    public int Count { get; private set; }
    public int Budget { get; private set; }
    public uint Seed { get; private set; }
    public double Time { get; private set; }
    /// <summary>
    /// Where the clock lies between the previous step (0) and the current one (1). Advance
    /// overwrites it on each successful call.
    /// </summary>
    public float Alpha { get; private set; }
    public ulong Steps { get; private set; }
    public ulong DroppedSteps { get; private set; }
    public int LastFrameSteps { get; private set; }
    public OwnFishSpeciesTable Table => _table;

    /// <summary>Test seam: the fade the fish layer is drawn with, without the frames that bring it there.</summary>
    internal void FadeTo(float alpha) => Alpha = alpha;

    public float Now => _now;

    /// <summary>
    /// Scans the fish on each read, so keep the result in a local when it is needed more than once.
    /// </summary>
    public int AwakeCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++)
            {
                if (FishAwake[i] != 0)
                {
                    n++;
                }
            }

            return n;
        }
    }

    // Diagnostics counters.
    public ulong Dashes, ParticlesEmitted, CoastedFishSteps, Recycles, SitesFound, NeighborProbes, EventsApplied,
        Circles, Passes, BodyLifts, BodyLowers, BodyBlocks, BodyHidden, BodyMoves, WallTurns, ShallowTurns, DeepBlocks,
        Climbs, Turns, Leaps, HullContacts, HullEscapes, Stuns, Flees, Propagations, Fountains, Flashes, Hunts, Feeds,
        LampVisits, Explores, Dives, CuriousVisits, HomeHides, HomeReturns;

    /// <summary>
    /// Only empties the world: the columns keep their old contents, and clearing _composed makes
    /// the next Advance refill it at whatever clock it is given. A budget of zero is accepted. The
    /// check comes first, so a rejected call changes nothing.
    /// </summary>
    public void Reset(uint seed, int budget)
    {
        if (budget < 0 || budget > Capacity)
        {
            throw new ArgumentOutOfRangeException(nameof(budget));
        }

        Seed = seed;
        Budget = budget;
        _random = new OwnFishRandom(OwnFishRandom.Hash(seed ^ 0x51F15E5Du));
        _composed = false;
        Count = 0;
        ShoalCount = 0;
        _siteCount = 0;
        Steps = 0;
        DroppedSteps = 0;
        ClearParticles();
        ResetCounters();
    }

    /// <summary>
    /// Steps and DroppedSteps are not touched here, because Steps also drives the update rota in
    /// RunStep; Reset clears those two itself.
    /// </summary>
    public void ResetCounters()
    {
        Dashes = ParticlesEmitted = CoastedFishSteps = Recycles = SitesFound = NeighborProbes = EventsApplied = 0;
        Circles = Passes = Flees = Propagations = Fountains = Flashes = Hunts = Feeds = 0;
        LampVisits = Explores = Dives = CuriousVisits = 0;
        Leaps = HullContacts = HullEscapes = Stuns = Turns = 0;
        ResetWaterCounters();
    }

    public void ResetWaterCounters()
    {
        Climbs = BodyLifts = BodyLowers = BodyBlocks = BodyHidden = BodyMoves = WallTurns = ShallowTurns = DeepBlocks = 0;
    }

    /// <summary>Brings the world to the fish clock: at most six steps, dropping the rest.</summary>
    public void Advance(double clock, OwnFishStimuli stimuli)
    {
        ArgumentNullException.ThrowIfNull(stimuli);
        // A NaN or infinite clock could otherwise be stored in Time and _origin and spoil the
        // differences later calls take from them.
        if (!double.IsFinite(clock))
        {
            throw new ArgumentOutOfRangeException(nameof(clock));
        }

        LastFrameSteps = 0;
        // Composes afresh on the first call after Reset, or when the clock has gone back by more
        // than about 1.03 s. A smaller step back runs nothing and only lowers Alpha, down to 0.
        if (!_composed || clock < Time - StepSeconds - 1.0)
        {
            Time = clock;
            _origin = clock;
            _now = 0f;
            _stimuli = stimuli;
            Compose(stimuli);
            _composed = true;
            // Makes both twins equal, so the first frame does not blend from values left over from
            // before.
            CopyCurrentToPrevious();
            Alpha = 1f;
            return;
        }

        int steps = 0;
        // Runs until Time is level with or past the clock. From Time 10 and clock 10.05, two steps
        // bring Time to about 10.067.
        while (clock > Time && steps < MaxCatchUpSteps)
        {
            // Must come before each step, not once per call, so that the previous values stay
            // exactly one step behind.
            CopyCurrentToPrevious();
            Time += StepSeconds;
            // Recomputed from the doubles instead of summed in float, so rounding errors do not
            // build up over a long run.
            _now = (float)(Time - _origin);
            RunStep(stimuli);
            steps++;
        }

        // Moves Time and _origin by the same amount, so _now does not jump and states do not run
        // out during the skipped time. From Time 0 and clock 1, six steps reach 0.2 and the other
        // 0.8 s counts as 24 dropped steps.
        if (clock > Time)
        {
            DroppedSteps += (ulong)Math.Ceiling((clock - Time) / StepSeconds);
            _origin += clock - Time;
            Time = clock;
        }

        LastFrameSteps = steps;
        // For Time 10.067 and clock 10.05 this gives (10.05 - 10.033) / 0.033, about 0.5. After a
        // drop Time equals the clock and the result is 1.
        Alpha = (float)Math.Clamp((clock - (Time - StepSeconds)) / StepSeconds, 0.0, 1.0);
    }

    /// <summary>
    /// Shifts the stored x coordinates when the world origin moves; zero and NaN do nothing.
    /// Previous positions move too, or the next frame would sweep the fish across the whole offset.
    /// Later stimuli must use the shifted coordinates, since camera, floor and hulls are compared
    /// with X directly. A new column holding a world x belongs here as well.
    /// </summary>
    public void Rebase(float offsetX)
    {
        if (offsetX == 0f || float.IsNaN(offsetX))
        {
            return;
        }

        for (int i = 0; i < Capacity; i++)
        {
            X[i] += offsetX;
            PrevX[i] += offsetX;
            GoalX[i] += offsetX;
            AlarmX[i] += offsetX;
        }

        for (int s = 0; s < MaxShoals; s++)
        {
            _shoalAnchorX[s] += offsetX;
            _shoalGoalX[s] += offsetX;
            ShoalCenterX[s] += offsetX;
        }

        for (int k = 0; k < MaxSites; k++)
        {
            SiteX[k] += offsetX;
        }

        for (int p = 0; p < MaxParticles; p++)
        {
            ParticleX[p] += offsetX;
            ParticlePrevX[p] += offsetX;
        }
    }

    /// <summary>Smoothstep between e0 and e1.</summary>
    public static float Edge(float e0, float e1, float x)
    {
        // The edges must differ, as their distance is the divisor. Halfway between them t is 0.5
        // and the result is 0.25 * 2 = 0.5.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// A drawn column with a previous twin has to be copied here, or interpolation would start from
    /// an old value.
    /// </summary>
    private void CopyCurrentToPrevious()
    {
        Array.Copy(X, PrevX, Capacity);
        Array.Copy(Y, PrevY, Capacity);
        Array.Copy(Pitch, PrevPitch, Capacity);
        Array.Copy(Yaw, PrevYaw, Capacity);
        Array.Copy(Phase, PrevPhase, Capacity);
        Array.Copy(Amp, PrevAmp, Capacity);
        Array.Copy(Bend, PrevBend, Capacity);
        Array.Copy(Roll, PrevRoll, Capacity);
        Array.Copy(Fade, PrevFade, Capacity);
        Array.Copy(ParticleX, ParticlePrevX, MaxParticles);
        Array.Copy(ParticleY, ParticlePrevY, MaxParticles);
    }

    private void RunStep(OwnFishStimuli stimuli)
    {
        Steps++;
        // Has to be set before the calls below, because HullOver and the one-argument KeepsDeep
        // read the field.
        _stimuli = stimuli;
        stimuli.ExpireLeases(Time);
        if (stimuli.CameraSpeed > 30f)
        {
            StartleCurious(stimuli);
        }

        // Daylight of 0.18 or less gives full night, 1; 0.55 or more gives 0; 0.365 gives 0.5.
        _night = 1f - Edge(0.18f, 0.55f, stimuli.Daylight);
        _storm = Math.Clamp(stimuli.Storm, 0f, 1f);
        ConsumeEvents(stimuli);
        // An active pull is a lasting condition, so it is turned into a fresh event of strength 1
        // in each step while it holds.
        if (stimuli.PullActive)
        {
            ApplyEvent(new OwnFishEvent(OwnFishEventKind.AntimatterPull, stimuli.PullX, stimuli.PullY, stimuli.PullRadius, 1f, Time), stimuli);
        }

        UpdateShoalGoals(stimuli);
        UpdatePopulation(stimuli);
        // Comes after the population update, so that the chains reflect the current count,
        // positions and awake flags.
        BuildGrid();
        UpdateShoalStatistics();
        PropagateAlarms();
        UpdatePredatorPressure(stimuli);

        // Counted before the fish loop and over all fish up to Count, awake or not.
        int lamp = 0;
        for (int i = 0; i < Count; i++)
        {
            if (State[i] == (byte)OwnFishState.Lamp)
            {
                lamp++;
            }
        }

        _lampCrowd = lamp;

        float left = stimuli.CameraX - (stimuli.CameraHalfWidth + LodMargin);
        float right = stimuli.CameraX + (stimuli.CameraHalfWidth + LodMargin);
        float bottom = stimuli.CameraY - (stimuli.CameraHalfHeight + LodMargin);
        float top = stimuli.CameraY + (stimuli.CameraHalfHeight + LodMargin);
        // Spreads full updates of distant fish over three steps. At Steps 7 the phase is 1, so
        // fish 2, 5 and 8 get a full update while 0, 1, 3 and 4 may coast.
        int phase = (int)(Steps % 3);
        for (int i = 0; i < Count; i++)
        {
            if (FishAwake[i] == 0)
            {
                continue;
            }

            bool outside = X[i] < left || X[i] > right || Y[i] < bottom || Y[i] > top;
            // Airborne fish and those with a finite AlarmAt get the full update even far outside
            // the view, because coasting neither handles flight nor looks at alarms.
            if (outside && (phase + i) % 3 != 0 && State[i] != (byte)OwnFishState.Airborne && float.IsPositiveInfinity(AlarmAt[i]))
            {
                Coast(i, stimuli);
                CoastedFishSteps++;
            }
            else
            {
                UpdateFish(i, stimuli);
            }
        }

        UpdateParticles(stimuli);
    }

    private void Coast(int i, OwnFishStimuli stimuli)
    {
        OwnFishSpeciesInfo s = _species[SpeciesIndex[i]];
        float h = s.QuadHeight * 0.5f * SizeScale[i];
        float x = X[i] + Vx[i] / 30f;
        float y = Y[i] + Vy[i] / 30f;
        // The floor limit is applied first and the surface limit second, so the surface wins where
        // both cannot hold. With floor -1, surface 0 and h 0.5, y is raised to at least -0.2 and
        // then lowered to -0.75.
        y = MathF.Max(y, stimuli.FloorAt(x) + h + 0.3f);
        y = MathF.Min(y, stimuli.SurfaceAt(x) - h - 0.25f);
        X[i] = x;
        Y[i] = y;
        Depth[i] = stimuli.SurfaceAt(x) - y;
        Phase[i] += Beat[i] / 30f;
        // Keeps the phase small, so that the little added per step is not lost to float rounding.
        if (Phase[i] >= PhaseWrap)
        {
            Phase[i] -= PhaseWrap;
        }

        // Fades in at 1.7 per second, so a fish starting at 0 is fully visible after 18 steps.
        Fade[i] = MoveTowards(Fade[i], 1f, 0.056666672f);
        if (WaterRules(stimuli))
        {
            KeepInWater(i, s, stimuli);
        }
    }

    private void BuildGrid()
    {
        // -1 marks an empty bucket; without this fill the chains of the last step would be
        // followed again.
        Array.Fill(_gridHead, -1);
        for (int i = 0; i < Count; i++)
        {
            // Sleeping and airborne fish stay out of the chains, which is what keeps them out of
            // neighbour queries.
            if (FishAwake[i] == 0 || State[i] == (byte)OwnFishState.Airborne)
            {
                continue;
            }

            int bucket = Bucket((int)MathF.Floor(X[i] / GridCell), (int)MathF.Floor(Y[i] / GridCell));
            _gridNext[i] = _gridHead[bucket];
            _gridHead[bucket] = i;
        }
    }

    /// <summary>
    /// The mask also handles negative cells: cell -1 becomes 63 in x. Cells 0 and 64 share a
    /// bucket, so callers must check the real distance.
    /// </summary>
    public static int Bucket(int cx, int cy) => (cy & (GridBucketsY - 1)) * GridBucketsX + (cx & (GridBucketsX - 1));

    /// <summary>Fish within <paramref name="radius"/> of fish i, into the shared neighbour list.</summary>
    private int QueryNeighbors(int i, float radius, bool sameShoalOnly)
    {
        // A radius of 5 gives reach 2, a block of 5 by 5 cells. Reach stops at 3, so the result is
        // complete only up to 12 m. The block is then 7 cells wide, less than either bucket count,
        // so no bucket is visited twice and no fish is listed twice.
        int reach = Math.Clamp((int)MathF.Ceiling(radius / GridCell), 1, 3);
        int cx = (int)MathF.Floor(X[i] / GridCell);
        int cy = (int)MathF.Floor(Y[i] / GridCell);
        float r2 = radius * radius;
        float xi = X[i];
        float yi = Y[i];
        int shoal = ShoalIndex[i];
        int count = 0;
        for (int y = cy - reach; y <= cy + reach; y++)
        {
            for (int x = cx - reach; x <= cx + reach; x++)
            {
                for (int j = _gridHead[Bucket(x, y)]; j >= 0; j = _gridNext[j])
                {
                    if (j == i || (sameShoalOnly && ShoalIndex[j] != shoal))
                    {
                        continue;
                    }

                    float dx = X[j] - xi;
                    float dy = Y[j] - yi;
                    // Filters out fish from distant cells that share the bucket; the count test
                    // guards the end of the list.
                    if (dx * dx + dy * dy <= r2 && count < _neighbors.Length)
                    {
                        _neighbors[count++] = j;
                    }
                }
            }
        }

        // Adds the neighbours accepted, not the candidates examined.
        NeighborProbes += (ulong)count;
        return count;
    }

    private void UpdateShoalStatistics()
    {
        for (int s = 0; s < ShoalCount; s++)
        {
            int first = ShoalFirst[s];
            int size = ShoalSize[s];
            if (size < 1)
            {
                continue;
            }

            float sx = 0f, sy = 0f, svx = 0f, svy = 0f;
            int awake = 0;
            for (int m = first; m < first + size; m++)
            {
                if (FishAwake[m] == 0)
                {
                    continue;
                }

                sx += X[m];
                sy += Y[m];
                svx += Vx[m];
                svy += Vy[m];
                awake++;
            }

            // With nobody awake the last centre and velocity stay in place, which also avoids
            // dividing by zero.
            if (awake > 0)
            {
                ShoalCenterX[s] = sx / awake;
                ShoalCenterY[s] = sy / awake;
                ShoalVelX[s] = svx / awake;
                ShoalVelY[s] = svy / awake;
            }

            int leader = ShoalLeader[s];
            // A reacting leader hands over to the boldest member that is not reacting; on equal
            // boldness the lowest index wins. If all are reacting the leader stays. Role and
            // ShoalLeader must change together, with 1 marking the leader.
            if (size > 1 && IsReacting(leader))
            {
                int best = -1;
                for (int m = first; m < first + size; m++)
                {
                    if (!IsReacting(m) && (best < 0 || Bold[m] > Bold[best]))
                    {
                        best = m;
                    }
                }

                if (best >= 0 && best != leader)
                {
                    Role[leader] = 0;
                    Role[best] = 1;
                    ShoalLeader[s] = best;
                }
            }
        }
    }

    private bool IsReacting(int i)
    {
        var st = (OwnFishState)State[i];
        return st is OwnFishState.Flee or OwnFishState.Stunned or OwnFishState.Leap or OwnFishState.Airborne or OwnFishState.Dive;
    }

    /// <summary>
    /// A negative duration counts as zero, so Until is never set earlier than _now.
    /// </summary>
    private void EnterState(int i, OwnFishState state, float duration)
    {
        State[i] = (byte)state;
        Until[i] = _now + MathF.Max(duration, 0f);
    }

    /// <summary>
    /// Highest floor under a body reaching half to each side. The ends alone would miss a ridge
    /// between them, so the samples in between are checked too: end indices 10 and 13 add samples
    /// 11, 12 and 13.
    /// </summary>
    private static float FloorUnder(OwnFishStimuli st, float x, float half)
    {
        float best = MathF.Max(st.FloorAt(x - half), st.FloorAt(x + half));
        int from = st.SampleIndexAt(x - half) + 1;
        int to = st.SampleIndexAt(x + half);
        for (int k = from; k <= to; k++)
        {
            best = MathF.Max(best, st.Floor[k]);
        }

        return best;
    }

    /// <summary>
    /// Mirror of FloorUnder: takes the lowest surface, so a wave trough between the ends counts.
    /// </summary>
    private static float SurfaceOver(OwnFishStimuli st, float x, float half)
    {
        float best = MathF.Min(st.SurfaceAt(x - half), st.SurfaceAt(x + half));
        int from = st.SampleIndexAt(x - half) + 1;
        int to = st.SampleIndexAt(x + half);
        for (int k = from; k <= to; k++)
        {
            best = MathF.Min(best, st.Surface[k]);
        }

        return best;
    }

    /// <summary>
    /// Lowest limit above a point: the surface, or the underside of a hull that is not sinking.
    /// With the surface at 0 and a hull bottom at -2, y = -5 gives -2, while y = -1 is already
    /// above that bottom and gives 0.
    /// </summary>
    private static float CeilingAt(OwnFishStimuli st, float x, float y)
    {
        float result = st.SurfaceAt(x);
        for (int h = 0; h < st.HullCount; h++)
        {
            OwnFishHull hull = st.Hulls[h];
            if (!hull.Sinking && hull.MinX <= x && x <= hull.MaxX && y <= hull.MinY && hull.MinY < result)
            {
                result = hull.MinY;
            }
        }

        return result;
    }

    /// <summary>
    /// Tests horizontal overlap only, at any height, and counts sinking hulls too, unlike
    /// CeilingAt. Ranges that merely touch do not overlap.
    /// </summary>
    private bool HullOver(float minX, float maxX)
    {
        OwnFishStimuli? st = _stimuli;
        if (st == null)
        {
            return false;
        }

        for (int h = 0; h < st.HullCount; h++)
        {
            if (maxX > st.Hulls[h].MinX && minX < st.Hulls[h].MaxX)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A DeepFloorY of negative infinity switches the depth rule off for all species.
    /// </summary>
    private static bool KeepsDeep(OwnFishStimuli st, int species) =>
        st.DeepFloorY > float.NegativeInfinity && st.IsDeepSpecies(species);

    private bool KeepsDeep(int species) => _stimuli != null && KeepsDeep(_stimuli, species);

    private float DrawnLength(int i, OwnFishSpeciesInfo s, OwnFishStimuli st) => s.QuadLength * SizeScale[i] * st.BodyScale;

    private float DrawnHeight(int i, OwnFishSpeciesInfo s, OwnFishStimuli st) => s.QuadHeight * SizeScale[i] * st.BodyScale;

    /// <summary>
    /// Coast calls KeepInWater only when one of these two conditions asks for it.
    /// </summary>
    private static bool WaterRules(OwnFishStimuli st) => st.BodyInWater || st.DeepSpecies != 0;

    /// <summary>
    /// Lands exactly on the target instead of overshooting: from 0.98 towards 1 with a step of
    /// 0.057 the result is 1.
    /// </summary>
    private static float MoveTowards(float value, float target, float maxDelta)
    {
        float d = target - value;
        if (MathF.Abs(d) <= maxDelta)
        {
            return target;
        }

        return value + MathF.Sign(d) * maxDelta;
    }

    /// <summary>
    /// Bolder fish get a smaller value: Bold 1 with Seeds 0 gives 0.05, Bold 0 with Seeds 1 gives
    /// 0.21. The Seeds term keeps equally bold fish from sharing one value.
    /// </summary>
    private float Reaction(int i) => 0.05f + 0.13f * (1f - Bold[i]) + 0.03f * Seeds[i];
}
