using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Settings;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Support;

/// <summary>
/// A session in memory: a two-triangle "ship" that drifts one centimetre per tick, an environment that takes any
/// custom config, and a switch that makes stepping fail at a chosen tick. What else it hands the host is chosen
/// when it is made:
/// <list type="bullet">
/// <item><see cref="Asynchronous"/>: batches on the library's threads. A batch begun in one frame is done when
/// polled <see cref="PollsPerBatch"/> times and steps its ticks then; any other call while it is in flight
/// fails. Without it, preparation chunks complete at the first poll and play is stepped on the main thread.</item>
/// <item><see cref="StartsWorldEvents"/>: the HUD cards' world events, recorded in <see cref="WorldEvents"/>.</item>
/// <item><see cref="Transport"/> and <see cref="Environment"/> may change while the host runs, so receipt answers
/// can be given to the host without running the owned runtime.</item>
/// <item>The command port: the settings features send go straight to <see cref="RequestSetting"/>, or, while
/// <see cref="Transport"/> is on, onto the runtime's queue, recorded in <see cref="QueuedSettings"/> and taken at
/// once. With <see cref="ForbidsLiveCallsUnderTransport"/> a live setting call under the transport throws, as the
/// owned runtime's session does.</item>
/// <item>The snapshot view: the frame's snapshot is this ship as one registry entry (ship 0, active, its bounds),
/// its four vertices and two triangles, with the world origin at 0.</item>
/// <item>The physical settings: every setting of the catalogue starts requested and in effect at 1 within 0..10;
/// counts have 0..1000 (the fish a capacity of 200), switches 0..1. Requests are recorded in
/// <see cref="Requests"/>; <see cref="Refuse"/> names one the session refuses as out of range.</item>
/// </list>
/// </summary>
public sealed class FakeHostSession : IDivuvoHostAsyncSession, IDivuvoWorldEventSession, IDivuvoPhysicalSettingsSession, IDivuvoCommandPort,
    IDivuvoSnapshotView
{
    private static ulong s_lastId = 0xF00;
    private readonly ShipRenderVertex[] _vertices = new ShipRenderVertex[4];
    private readonly uint[] _triangles = [0, 1, 2, 0, 2, 3];
    private readonly ShipInstanceInfo[] _ships = new ShipInstanceInfo[1];
    private readonly SettingDescriptor[] _settings = new SettingDescriptor[DivuvoPhysicalSettingCatalog.Count];
    private SnapshotInfo _snapshot;
    private EnvironmentState _environment;
    private ulong _tick;
    private ulong _reads;
    private uint _asyncTicks;
    private uint _lastStep;

    // The batch in flight of an asynchronous session.
    private uint _pendingTicks;
    private bool _pendingPreparation;
    private bool _pending;
    private int _polls;
    private bool _unobserved;
    private uint _unobservedTicks;

    /// <param name="data">What the host started the session with; none for a session made outside a host.</param>
    public FakeHostSession(DivuvoNativeStartupData? data = null)
    {
        StartupData = data;
        SessionId = ++s_lastId;
        _environment.ActivePreset = (uint)EnvironmentPreset.Calm;
        _environment.ActiveFlags = 0x1C;
        _environment.RogueWaveInterval = 300;
        for (int i = 0; i < _settings.Length; i++)
        {
            DivuvoPhysicalSettingDefinition row = DivuvoPhysicalSettingCatalog.GetByIndex(i);
            double max = row.ValueType switch { SettingValueType.Bool => 1, SettingValueType.U32 => 1000, _ => 10 };
            _settings[i] = new SettingDescriptor
            {
                SettingId = (uint)row.Id,
                MinimumValue = 0,
                MaximumValue = max,
                RequestedValue = 1,
                EffectiveValue = 1,
                CapacityLimit = row.Id == SettingId.FishPopulation ? 200u : 0u,
            };
        }

        ReadSnapshot();
    }

    /// <summary>The session runs batches on the library's threads and can pause.</summary>
    public bool Asynchronous { get; init; }

    /// <summary>The session starts the world events of the HUD's cards.</summary>
    public bool StartsWorldEvents { get; init; }

    public DivuvoNativeStartupData? StartupData { get; }

    /// <summary>The step that would reach this tick throws instead (0: never).</summary>
    public ulong FailAtTick { get; set; }

    /// <summary>What the mobile-idle config leaves behind; a test can spoil one field.</summary>
    public Func<EnvironmentConfig, EnvironmentState>? EnvironmentAfterConfig { get; set; }

    public Result GroundswellLengthAnswer { get; set; } = Result.Ok;

    /// <summary>The physical settings asked for, in order (not those refused).</summary>
    public List<uint> Requests { get; } = [];

    /// <summary>The setting the session refuses as out of range (0: none).</summary>
    public uint Refuse { get; set; }

    /// <summary>Answers given, one per request and in order, before any setting's own answer (busy, revision moved,
    /// refused); a request answered so is not recorded.</summary>
    public Queue<Result> NextAnswers { get; } = new();

    /// <summary>The owned runtime's transport, switched on by a test once the host runs.</summary>
    public bool Transport { get; set; }

    /// <summary>A live setting call while <see cref="Transport"/> is on throws, as the owned runtime's session does.</summary>
    public bool ForbidsLiveCallsUnderTransport { get; init; }

    /// <summary>The runtime's answer to every setting queued through the command port while <see cref="Transport"/>
    /// is on; taken by default. A refusal leaves the environment as it was.</summary>
    public DivuvoStagedSettingAnswer QueuedSettingAnswer { get; set; } = new(DivuvoStagedSettingState.Accepted, "Ok", "CoreAccepted");

    private readonly Dictionary<SettingId, DivuvoStagedSettingAnswer> _queuedAnswers = [];

    DivuvoStagedSettingAnswer IDivuvoCommandPort.StagedSettingAnswer(SettingId settingId) =>
        _queuedAnswers.TryGetValue(settingId, out DivuvoStagedSettingAnswer answer) ? answer : DivuvoStagedSettingAnswer.None;

    /// <summary>The settings sent through the command port while <see cref="Transport"/> was on, in order.</summary>
    public List<(SettingId Id, double Value)> QueuedSettings { get; } = [];

    /// <summary>An environment the session reports instead of its own.</summary>
    public EnvironmentState? Environment { get; set; }

    public List<string> WorldEvents { get; } = new();

    public bool WorldEventsAccepted { get; set; } = true;

    public bool Disposed { get; private set; }

    public ulong Tick => _tick;

    public uint PreparationTicks { get; private set; }

    /// <summary>Event drains asked of this session, and the tick of the snapshot the last one ran against.</summary>
    public int EventDrains { get; private set; }

    public ulong LastDrainTick { get; private set; }

    public ulong SessionId { get; }

    public BuildInfo BuildInfo => new() { WorldSpanX = 10000, WorldSpanY = 2000 };

    public SnapshotInfo SnapshotInfo => _snapshot;

    /// <summary>The active springs and damaged points every snapshot reports.</summary>
    public uint ActiveSprings { get; set; }

    public uint DamagedPoints { get; set; }

    /// <summary>The sea's effects the snapshot offers for drawing.</summary>
    public uint OceanFx { get; set; }

    public bool HasAsyncWork => _pending;

    public bool RuntimeTransportEnabled => Transport;

    public EnvironmentState EnvironmentState => Environment ?? _environment;

    public ShipRenderVertex[] RenderVertices => _vertices;

    ShipInstanceInfo[] IDivuvoSnapshotView.ShipInstanceInfos => _ships;

    uint IDivuvoSnapshotView.ShipInstanceInfoCount => (uint)_ships.Length;

    ShipRenderVertex[] IDivuvoSnapshotView.ShipRenderVertices => _vertices;

    uint[] IDivuvoSnapshotView.TriangleIndices => _triangles;

    uint IDivuvoSnapshotView.TriangleIndexCount => (uint)_triangles.Length;


    public int RenderVertexCount => _vertices.Length;

    public uint[] TriangleIndices => _triangles;

    public long TriangleIndexCount => _triangles.Length;

    /// <summary>A flat sea at height 0 across 200 m.</summary>
    public Vec2[] OceanSamples { get; } = Enumerable.Range(0, 21).Select(i => new Vec2 { X = -100 + i * 10, Y = 0 }).ToArray();

    public int OceanSampleCount => OceanSamples.Length;

    public DivuvoSnapshotCounters SnapshotCounters => new(_reads, _reads * 100, 0, 0);

    public IDivuvoHostAsyncSession? AsyncPort => Asynchronous ? this : null;

    public IDivuvoWorldEventSession? WorldEventPort => StartsWorldEvents ? this : null;

    /// <summary>What a pre-settle chunk reports it took on the library's threads, per tick.</summary>
    public double PreparationMillisecondsPerTick { get; init; } = 0.5;

    /// <summary>What a play batch reports it took on the library's worker, per tick.</summary>
    public double BatchMillisecondsPerTick { get; init; } = 0.25;

    /// <summary>Wall time the next steps take, one entry per step (a slow frame), each handed to <see cref="StepStalled"/>.</summary>
    public Queue<int> StepDelaysMilliseconds { get; } = new();

    /// <summary>Takes the milliseconds a stalled step lasts and puts them on the wall clock the test measures frames on.</summary>
    public Action<int>? StepStalled { get; set; }

    /// <summary>Preparation chunks of a session that is not asynchronous come back this many ticks short.</summary>
    public uint ShortChunkBy { get; set; }

    /// <summary>Polls of preparation chunks of a session that is not asynchronous.</summary>
    public int AsyncPolls { get; private set; }

    public int PollsPerBatch { get; set; } = 1;

    /// <summary>Ticks a play batch leaves unexecuted.</summary>
    public uint UnexecutedTicks { get; set; }

    public List<uint> PreparationBatches { get; } = new();

    public List<uint> PlayBatches { get; } = new();

    public List<bool> PauseCalls { get; } = new();

    public int NeutralizeCount { get; private set; }

    Result IDivuvoCommandPort.RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        if (!Transport)
        {
            return RequestSetting(settingId, value, out descriptor);
        }

        // Queued for the runtime, which takes it at once.
        QueuedSettings.Add((settingId, value));
        uint id = (uint)settingId;
        descriptor = id - 1 < (uint)_settings.Length ? _settings[id - 1] : default;
        _queuedAnswers[settingId] = QueuedSettingAnswer;
        if (QueuedSettingAnswer.State != DivuvoStagedSettingState.Accepted)
        {
            return Result.Ok;
        }

        if (settingId == SettingId.GroundswellHeight)
        {
            _environment.GroundswellHeight = (float)value;
        }

        return Result.Ok;
    }

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        if (Transport && ForbidsLiveCallsUnderTransport)
        {
            throw new NotSupportedException("This live API is unavailable under runtime transport ownership; use an owned read or queued command");
        }

        uint id = (uint)settingId;
        bool known = id - 1 < (uint)_settings.Length;
        descriptor = known ? _settings[id - 1] : default;
        if (settingId == SettingId.GroundswellLength && GroundswellLengthAnswer != Result.Ok)
        {
            return GroundswellLengthAnswer;
        }

        if (NextAnswers.TryDequeue(out Result answer) && answer != Result.Ok)
        {
            return answer;
        }

        if (id == Refuse)
        {
            return Result.SettingValueOutOfRange;
        }

        Requests.Add(id);
        if (known)
        {
            _settings[id - 1].RequestedValue = value;
            descriptor = _settings[id - 1];
        }

        if (settingId == SettingId.GroundswellHeight)
        {
            _environment.GroundswellHeight = (float)value;
        }

        return Result.Ok;
    }

    public void RefreshSettings()
    {
    }

    public SettingDescriptor GetSettingDescriptor(SettingId settingId) => _settings[(int)settingId - 1];

    /// <summary>Sets a physical setting's requested value as if the library had taken it.</summary>
    public void SetRequested(uint id, double value) => _settings[id - 1].RequestedValue = value;

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config)
    {
        _environment = EnvironmentAfterConfig?.Invoke(config) ?? new EnvironmentState
        {
            ActivePreset = config.Preset,
            ActiveFlags = config.Flags,
            SteadyWind = config.SteadyWind,
            GroundswellHeight = config.GroundswellHeight,
            StormLength = config.StormLength,
            RogueWaveInterval = config.RogueWaveInterval,
            TsunamiInterval = config.TsunamiInterval,
            StormInterval = config.StormInterval,
        };
        return true;
    }

    public uint StepTicks(uint tickCount) => StepTicksBudgeted(tickCount, 0);

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        RequireIdle();
        if (StepDelaysMilliseconds.TryDequeue(out int delay))
        {
            // A stalled step of the library: its wall time is the stimulus of the stall reports.
            StepStalled?.Invoke(delay);
        }

        Advance(tickCount);
        return tickCount;
    }

    public void StepPreparationTicks(uint tickCount, bool finish)
    {
        RequireIdle();
        StepPreparation(tickCount);
    }

    public void CompleteAsyncWork(bool requestTickBoundary)
    {
        if (!_pending)
        {
            return;
        }

        _unobservedTicks = Finish();
        _unobserved = true;
    }

    public void BeginAsyncPreparation(uint tickCount, bool finish)
    {
        if (Asynchronous)
        {
            Begin(tickCount, preparation: true);
            PreparationBatches.Add(tickCount);
            return;
        }

        if (_asyncTicks != 0)
        {
            throw new InvalidOperationException("Asynchronous work is already running");
        }

        _asyncTicks = tickCount;
    }

    public void BeginAsyncTicks(uint tickCount)
    {
        Begin(tickCount, preparation: false);
        PlayBatches.Add(tickCount);
    }

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds)
    {
        if (!Asynchronous)
        {
            // The chunk completes at the first poll; ShortChunkBy makes it come back short.
            completedTicks = _asyncTicks - Math.Min(_asyncTicks, ShortChunkBy);
            elapsedMilliseconds = PreparationMillisecondsPerTick * completedTicks;
            PreparationTicks += completedTicks;
            Advance(completedTicks);
            _asyncTicks = 0;
            AsyncPolls++;
            return true;
        }

        elapsedMilliseconds = BatchMillisecondsPerTick * (_pending ? _pendingTicks : _unobservedTicks);
        if (_unobserved)
        {
            _unobserved = false;
            completedTicks = _unobservedTicks;
            return true;
        }

        if (!_pending)
        {
            throw new InvalidOperationException("No asynchronous native work is pending");
        }

        if (++_polls < PollsPerBatch)
        {
            completedTicks = 0;
            return false;
        }

        completedTicks = Finish();
        return true;
    }

    public AsyncStepInfo GetAsyncStepInfo() => new AsyncStepInfo { StructSize = 40, CoordinatorTid = 77, RegisteredNativeThreadCount = 2 };

    public void SetPaused(bool paused)
    {
        RequireIdle();
        PauseCalls.Add(paused);
    }

    public void NeutralizeControlsForPause()
    {
        RequireIdle();
        NeutralizeCount++;
    }

    public void ReadCoherentSnapshot()
    {
        RequireIdle();
        ReadSnapshot();
    }

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer)
    {
        RequireIdle();
        ObjectDisposedException.ThrowIf(Disposed, this);
        ArgumentNullException.ThrowIfNull(consumer);
        EventDrains++;
        LastDrainTick = _tick;
    }

    public FrameWorkInfo ReadFrameWorkInfo() => new() { CompletedTick = _tick, CompletedTicks = _lastStep };

    public void SetNativePackedPresentationEnabled(bool enabled)
    {
    }

    /// <summary>The presets asked for through the command port, in order (not while <see cref="Transport"/> is on).</summary>
    public List<EnvironmentPreset> Presets { get; } = [];

    /// <summary>The destroy strikes queued through the command port, in order (not while <see cref="Transport"/> is on).</summary>
    public List<(float X, float Y, float Radius)> Strikes { get; } = [];

    bool IDivuvoCommandPort.TrySetEnvironmentPreset(EnvironmentPreset preset)
    {
        if (Transport || _pending)
        {
            return false;
        }

        Presets.Add(preset);
        _environment.ActivePreset = (uint)preset;
        _environment.PendingPreset = 0;
        return true;
    }

    bool IDivuvoCommandPort.TryQueueDestroyAt(float worldX, float worldY, float worldRadius)
    {
        if (Transport || _pending)
        {
            return false;
        }

        Strikes.Add((worldX, worldY, worldRadius));
        return true;
    }

    public bool TryStartStorm(ulong requestId) => Record("storm " + requestId);

    public bool TryTriggerRogueWave() => Record("rogue_wave");

    public bool TryTriggerTsunami() => Record("tsunami");

    public void Dispose()
    {
        _pending = false;
        Disposed = true;
    }

    private bool Record(string worldEvent)
    {
        WorldEvents.Add(worldEvent);
        return WorldEventsAccepted;
    }

    private void ReadSnapshot()
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        float x = _tick * 0.01f;
        _vertices[0] = new ShipRenderVertex { X = x - 5, Y = -1, ColorR = 1, ColorA = 1 };
        _vertices[1] = new ShipRenderVertex { X = x + 5, Y = -1, ColorR = 1, ColorA = 1 };
        _vertices[2] = new ShipRenderVertex { X = x + 5, Y = 2, ColorR = 1, ColorA = 1 };
        _vertices[3] = new ShipRenderVertex { X = x - 5, Y = 2, ColorR = 1, ColorA = 1 };
        _snapshot.PositionCount = 4;
        _snapshot.TriangleIndexCount = 6;
        _snapshot.ActiveSpringCount = ActiveSprings;
        _snapshot.DamagedPointCount = DamagedPoints;
        _snapshot.OceanFxCount = OceanFx;
        _snapshot.Stamp = new StateStamp { SessionId = SessionId, CompletedTick = _tick, SnapshotId = ++_reads };
        _snapshot.OceanSampleCount = (uint)OceanSamples.Length;
        _ships[0] = new ShipInstanceInfo
        {
            ShipId = 0,
            Status = ShipInstanceStatus.Active,
            Stamp = _snapshot.Stamp,
            PositionCount = (uint)_vertices.Length,
            TriangleIndexCount = (uint)_triangles.Length,
            BoundsMinX = x - 5,
            BoundsMinY = -1,
            BoundsMaxX = x + 5,
            BoundsMaxY = 2,
        };
    }

    private void StepPreparation(uint tickCount)
    {
        PreparationTicks += tickCount;
        Advance(tickCount);
    }

    private void Advance(uint ticks)
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        if (FailAtTick != 0 && _tick < FailAtTick && _tick + ticks >= FailAtTick)
        {
            throw new InvalidOperationException("Forced simulation fault at tick " + FailAtTick);
        }

        _tick += ticks;
        _lastStep = ticks;
    }

    private void Begin(uint tickCount, bool preparation)
    {
        RequireIdle();
        _unobserved = false;
        _pending = true;
        _pendingTicks = tickCount;
        _pendingPreparation = preparation;
        _polls = 0;
    }

    private uint Finish()
    {
        _pending = false;
        uint ticks = _pendingPreparation ? _pendingTicks : _pendingTicks - Math.Min(UnexecutedTicks, _pendingTicks);
        if (_pendingPreparation)
        {
            StepPreparation(ticks);
        }
        else
        {
            Advance(ticks);
        }

        ReadSnapshot();
        return ticks;
    }

    private void RequireIdle()
    {
        if (_pending)
        {
            throw new InvalidOperationException("The session was called while a batch was in flight");
        }
    }
}
