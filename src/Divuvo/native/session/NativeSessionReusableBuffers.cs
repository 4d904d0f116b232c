using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>One set of the large effect-stream arrays, kept by the host across sessions and leased to one session at
/// a time so a new session does not allocate about 9 MB again. Each ship stream's pair holds the most records the
/// library may publish, so an accepted descriptor always fits; the set's own arrays never change (a session whose
/// highlights outgrow theirs grows its own copy).</summary>
public sealed class NativeSessionReusableBuffers
{
    /// <summary>The most records of each stream the library publishes (the build contract's maxima).</summary>
    public const int MostDebris = 32768, MostGenericTextures = 33024, MostShipFlames = 2000, MostJetFlames = 1024, MostZappers = 8192,
        MostExplosions = 512, MostVoidBombInrush = 128, MostVoidFlashes = 128;

    /// <summary>Records the highlight arrays start with; a snapshot that holds more grows the session's array.</summary>
    public const int StartHighlights = 4096;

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

    public DebrisRenderSpec[] DebrisA { get; } = new DebrisRenderSpec[MostDebris];
    public DebrisRenderSpec[] DebrisB { get; } = new DebrisRenderSpec[MostDebris];
    public GenericTextureRenderSpec[] GenericTextureA { get; } = new GenericTextureRenderSpec[MostGenericTextures];
    public GenericTextureRenderSpec[] GenericTextureB { get; } = new GenericTextureRenderSpec[MostGenericTextures];
    public ShipFlameRenderSpec[] ShipFlameA { get; } = new ShipFlameRenderSpec[MostShipFlames];
    public ShipFlameRenderSpec[] ShipFlameB { get; } = new ShipFlameRenderSpec[MostShipFlames];
    public JetFlameRenderSpec[] JetFlameA { get; } = new JetFlameRenderSpec[MostJetFlames];
    public JetFlameRenderSpec[] JetFlameB { get; } = new JetFlameRenderSpec[MostJetFlames];
    public ZapperRenderSpec[] ZapperA { get; } = new ZapperRenderSpec[MostZappers];
    public ZapperRenderSpec[] ZapperB { get; } = new ZapperRenderSpec[MostZappers];
    public ExplosionRenderSpec[] ExplosionA { get; } = new ExplosionRenderSpec[MostExplosions];
    public ExplosionRenderSpec[] ExplosionB { get; } = new ExplosionRenderSpec[MostExplosions];
    public HighlightRenderSpec[] HighlightA { get; } = new HighlightRenderSpec[StartHighlights];
    public HighlightRenderSpec[] HighlightB { get; } = new HighlightRenderSpec[StartHighlights];
    public HighlightRenderSpec[] PreviousMotionHighlights { get; } = new HighlightRenderSpec[StartHighlights];
    public VoidBombInrushRenderSpec[] VoidBombInrushA { get; } = new VoidBombInrushRenderSpec[MostVoidBombInrush];
    public VoidBombInrushRenderSpec[] VoidBombInrushB { get; } = new VoidBombInrushRenderSpec[MostVoidBombInrush];
    public VoidFlashRenderSpec[] VoidFlashA { get; } = new VoidFlashRenderSpec[MostVoidFlashes];
    public VoidFlashRenderSpec[] VoidFlashB { get; } = new VoidFlashRenderSpec[MostVoidFlashes];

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
        // Kept: a lease belongs to one session; a late release from the session before would free the arrays the new one is filling.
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
