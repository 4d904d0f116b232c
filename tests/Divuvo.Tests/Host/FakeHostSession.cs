/*
 * Answers the host's session calls from plain fields, so host tests can run without the native
 * library. Direct, budgeted, preparation and asynchronous steps all end in Advance, which moves
 * the tick or throws the forced fault. The snapshot is separate: ReadCoherentSnapshot rebuilds the
 * vertices and the stamp from the current tick, so after a step they show the older tick until it
 * is called again. Once disposed, stepping, draining events and reading a snapshot throw
 * ObjectDisposedException. Tests steer the session through its settable properties and read its
 * counters afterwards.
 */
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A session in memory: a two-triangle "ship" that drifts one centimetre per tick, an environment that takes
/// any custom config, and a switch that makes stepping fail at a chosen tick.</summary>
public sealed class FakeHostSession : IDivuvoHostSession
{
    /// <summary>
    /// Shared by all instances and raised before use, so the first session gets 0xF01 and a
    /// restarted one can be told from the last.
    /// </summary>
    private static ulong s_lastId = 0xF00;
    /// <summary>
    /// Refilled in place at each snapshot read, so an array taken from RenderVertices changes with
    /// the next read.
    /// </summary>
    private readonly ShipRenderVertex[] _vertices = new ShipRenderVertex[4];
    private readonly uint[] _triangles = [0, 1, 2, 0, 2, 3];
    private SnapshotInfo _snapshot;
    private EnvironmentState _environment;
    private ulong _tick;
    private ulong _reads;
    /// <summary>
    /// Ticks begun but not yet polled; 0 means nothing is running.
    /// </summary>
    private uint _asyncTicks;
    private uint _lastStep;

    public FakeHostSession(DivuvoNativeStartupData data)
    {
        StartupData = data;
        SessionId = ++s_lastId;
        _environment.ActivePreset = (uint)EnvironmentPreset.Calm;
        _environment.ActiveFlags = 0x1C;
        _environment.RogueWaveInterval = 300;
        // Reads once so that vertices and a stamp at tick 0 exist before the host first asks.
        ReadCoherentSnapshot();
    }

    public DivuvoNativeStartupData StartupData { get; }

    /// <summary>The step that would reach this tick throws instead (0: never).</summary>
    public ulong FailAtTick { get; set; }

    /// <summary>What the mobile-idle config leaves behind; a test can spoil one field.</summary>
    public Func<EnvironmentConfig, EnvironmentState>? EnvironmentAfterConfig { get; set; }

    /// <summary>
    /// Returned only for the groundswell length; a request for another setting gets Ok.
    /// </summary>
    public Result GroundswellLengthAnswer { get; set; } = Result.Ok;

    public bool Disposed { get; private set; }

    public ulong Tick => _tick;

    /// <summary>
    /// Sums the ticks of direct preparation steps and of asynchronous chunks.
    /// </summary>
    public uint PreparationTicks { get; private set; }

    /// <summary>Event drains asked of this session, and the tick of the snapshot the last one ran against.</summary>
    public int EventDrains { get; private set; }

    public ulong LastDrainTick { get; private set; }

    public ulong SessionId { get; }

    public BuildInfo BuildInfo => new() { WorldSpanX = 10000, WorldSpanY = 2000 };

    public SnapshotInfo SnapshotInfo => _snapshot;

    public bool HasAsyncWork => false;

    public bool RuntimeTransportEnabled => false;

    public EnvironmentState EnvironmentState => _environment;

    public ShipRenderVertex[] RenderVertices => _vertices;

    public int RenderVertexCount => _vertices.Length;

    public uint[] TriangleIndices => _triangles;

    public long TriangleIndexCount => _triangles.Length;

    /// <summary>A flat sea at height 0 across 200 m.</summary>
    public Vec2[] OceanSamples { get; } = Enumerable.Range(0, 21).Select(i => new Vec2 { X = -100 + i * 10, Y = 0 }).ToArray();

    public int OceanSampleCount => OceanSamples.Length;

    public DivuvoSnapshotCounters SnapshotCounters => new(_reads, _reads * 100, 0, 0);

    public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
    {
        descriptor = default;
        return settingId == SettingId.GroundswellLength ? GroundswellLengthAnswer : Result.Ok;
    }

    public bool TrySetEnvironmentConfig(ref EnvironmentConfig config)
    {
        // Replaces the whole state, so fields not copied here fall back to their defaults. The
        // call reports success even when a test supplies a spoiled state, which therefore shows
        // only when EnvironmentState is read back.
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

    public uint StepTicks(uint tickCount)
    {
        Advance(tickCount);
        return tickCount;
    }

    /// <summary>Real time the next budgeted steps take, one entry per step (a slow frame).</summary>
    public Queue<int> StepDelaysMilliseconds { get; } = new();

    public uint StepTicksBudgeted(uint tickCount, double budgetMilliseconds)
    {
        // The budget does not shorten the step: the full count is run. A queued 50 blocks this one
        // call for 50 ms of real time, and an empty queue adds no delay.
        if (StepDelaysMilliseconds.TryDequeue(out int delay))
        {
            Thread.Sleep(delay);
        }

        Advance(tickCount);
        return tickCount;
    }

    public void StepPreparationTicks(uint tickCount, bool finish)
    {
        // Counted before Advance, so a forced fault leaves this total raised while the tick stays
        // put.
        PreparationTicks += tickCount;
        Advance(tickCount);
    }

    /// <summary>
    /// Leaves a begun chunk pending; only TryCompleteAsyncWork finishes it.
    /// </summary>
    public void CompleteAsyncWork(bool requestTickBoundary)
    {
    }

    public void BeginAsyncPreparation(uint tickCount, bool finish)
    {
        // One chunk at a time: a second begin before the poll throws. A chunk of 0 ticks does not
        // count as running.
        if (_asyncTicks != 0)
        {
            throw new InvalidOperationException("Asynchronous work is already running");
        }

        _asyncTicks = tickCount;
    }

    /// <summary>Asynchronous work completes at the first poll; <see cref="ShortChunkBy"/> makes it come back short.</summary>
    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds)
    {
        // The smaller of the two is taken off so the unsigned result cannot wrap: 8 ticks short by
        // 3 complete 5, and 4 short by 10 complete 0.
        completedTicks = _asyncTicks - Math.Min(_asyncTicks, ShortChunkBy);
        elapsedMilliseconds = 0.5 * completedTicks;
        PreparationTicks += completedTicks;
        Advance(completedTicks);
        // Cleared only after Advance succeeds, so a forced fault leaves the chunk pending.
        _asyncTicks = 0;
        AsyncPolls++;
        return true;
    }

    public uint ShortChunkBy { get; set; }

    public int AsyncPolls { get; private set; }

    public void DrainNativeEvents(IDivuvoNativeEventConsumer consumer)
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        ArgumentNullException.ThrowIfNull(consumer);
        EventDrains++;
        // Takes the stepped tick, which matches the snapshot's stamp only if the snapshot was read
        // since the last step.
        LastDrainTick = _tick;
    }

    public void ReadCoherentSnapshot()
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        // At tick 200 the hull is centred on 2 and spans -3 to 7, from 1 below the flat sea to 2
        // above it.
        float x = _tick * 0.01f;
        _vertices[0] = new ShipRenderVertex { X = x - 5, Y = -1, ColorR = 1, ColorA = 1 };
        _vertices[1] = new ShipRenderVertex { X = x + 5, Y = -1, ColorR = 1, ColorA = 1 };
        _vertices[2] = new ShipRenderVertex { X = x + 5, Y = 2, ColorR = 1, ColorA = 1 };
        _vertices[3] = new ShipRenderVertex { X = x - 5, Y = 2, ColorR = 1, ColorA = 1 };
        _snapshot.PositionCount = 4;
        _snapshot.TriangleIndexCount = 6;
        // The id rises with each read, so two reads at the same tick still count as two snapshots.
        _snapshot.Stamp = new StateStamp { SessionId = SessionId, CompletedTick = _tick, SnapshotId = ++_reads };
    }

    public FrameWorkInfo ReadFrameWorkInfo() => new() { CompletedTick = _tick, CompletedTicks = _lastStep };

    public void SetNativePackedPresentationEnabled(bool enabled)
    {
    }

    public void Dispose() => Disposed = true;

    private void Advance(uint ticks)
    {
        ObjectDisposedException.ThrowIf(Disposed, this);
        // Fires on the step that reaches or crosses the tick: with 10 set, a step of 3 from 8
        // throws. The tick then stays at 8, so the same step throws again. A value at or below the
        // current tick does not fire.
        if (FailAtTick != 0 && _tick < FailAtTick && _tick + ticks >= FailAtTick)
        {
            throw new InvalidOperationException("Forced simulation fault at tick " + FailAtTick);
        }

        _tick += ticks;
        _lastStep = ticks;
    }
}
