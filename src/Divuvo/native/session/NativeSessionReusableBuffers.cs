using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>One set of the large effect-stream arrays, kept by the host across sessions and leased to one session at
/// a time so a new session does not allocate about 9 MB again.</summary>
public sealed class NativeSessionReusableBuffers
{
    /// <summary>Bytes of all arrays of one set.</summary>
    public const long PayloadByteCount = 9055744;

    private static long sNextBufferSetId;

    private ulong _activeSessionId;
    private ulong _activeGeneration;
    private ulong _nextGeneration;
    private ulong _acquireCount;
    private ulong _releaseCount;

    public NativeSessionReusableBuffers()
    {
        BufferSetId = AllocateBufferSetId();
    }

    public ulong BufferSetId { get; }

    public ulong ActiveSessionId => _activeSessionId;

    public ulong AcquireCount => _acquireCount;

    public ulong ReleaseCount => _releaseCount;

    public DebrisRenderSpec[] DebrisA { get; } = new DebrisRenderSpec[32768];
    public DebrisRenderSpec[] DebrisB { get; } = new DebrisRenderSpec[32768];
    public GenericTextureRenderSpec[] GenericTextureA { get; } = new GenericTextureRenderSpec[33024];
    public GenericTextureRenderSpec[] GenericTextureB { get; } = new GenericTextureRenderSpec[33024];
    public ShipFlameRenderSpec[] ShipFlameA { get; } = new ShipFlameRenderSpec[2000];
    public ShipFlameRenderSpec[] ShipFlameB { get; } = new ShipFlameRenderSpec[2000];
    public JetFlameRenderSpec[] JetFlameA { get; } = new JetFlameRenderSpec[1024];
    public JetFlameRenderSpec[] JetFlameB { get; } = new JetFlameRenderSpec[1024];
    public ZapperRenderSpec[] ZapperA { get; } = new ZapperRenderSpec[8192];
    public ZapperRenderSpec[] ZapperB { get; } = new ZapperRenderSpec[8192];
    public ExplosionRenderSpec[] ExplosionA { get; } = new ExplosionRenderSpec[512];
    public ExplosionRenderSpec[] ExplosionB { get; } = new ExplosionRenderSpec[512];
    public HighlightRenderSpec[] HighlightA { get; } = new HighlightRenderSpec[4096];
    public HighlightRenderSpec[] HighlightB { get; } = new HighlightRenderSpec[4096];
    public HighlightRenderSpec[] PreviousMotionHighlights { get; } = new HighlightRenderSpec[4096];
    public VoidBombInrushRenderSpec[] VoidBombInrushA { get; } = new VoidBombInrushRenderSpec[128];
    public VoidBombInrushRenderSpec[] VoidBombInrushB { get; } = new VoidBombInrushRenderSpec[128];
    public VoidFlashRenderSpec[] VoidFlashA { get; } = new VoidFlashRenderSpec[128];
    public VoidFlashRenderSpec[] VoidFlashB { get; } = new VoidFlashRenderSpec[128];

    /// <summary>The next id of the process-wide counter; never 0.</summary>
    public static ulong AllocateBufferSetId()
    {
        ulong id = (ulong)Interlocked.Increment(ref sNextBufferSetId);
        if (id == 0)
        {
            id = (ulong)Interlocked.Increment(ref sNextBufferSetId);
        }

        return id;
    }

    /// <summary>Leases the set to a session and returns the lease's generation.</summary>
    public ulong Acquire(ulong sessionId)
    {
        if (sessionId == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sessionId));
        }

        if (_activeSessionId != 0)
        {
            throw new InvalidOperationException("Reusable VFX buffers are already leased by native session "
                + _activeSessionId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        ulong generation = _nextGeneration == ulong.MaxValue ? 1 : _nextGeneration + 1;
        _nextGeneration = generation;
        _activeGeneration = generation;
        _activeSessionId = sessionId;
        _acquireCount++;
        return generation;
    }

    public void Release(ulong sessionId, ulong generation)
    {
        if (sessionId == 0 || generation == 0 || sessionId != _activeSessionId || generation != _activeGeneration)
        {
            throw new InvalidOperationException("Reusable VFX buffer lease identity mismatch");
        }

        _activeSessionId = 0;
        _activeGeneration = 0;
        _releaseCount++;
    }

    /// <summary>Test seam: positions the generation counter (to prove it skips 0 on wrap-around).</summary>
    internal void SetNextGenerationForTest(ulong value) => _nextGeneration = value;
}
