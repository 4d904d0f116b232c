using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>One set of the effect-stream arrays, kept by the host across sessions and leased to one session at a time.
/// The arrays start at a few hundred records and a session grows them as its effects come to need room (see
/// <see cref="NativeSession.GrowEffectBuffer{T}"/>), up to each stream's most; the session hands the grown arrays back
/// when it ends, so the next one does not grow them again.</summary>
public sealed class NativeSessionReusableBuffers
{
    /// <summary>The most records of each stream the library publishes.</summary>
    public const int MostDebris = 32768, MostGenericTextures = 33024, MostShipFlames = 2000, MostJetFlames = 1024, MostZappers = 8192,
        MostExplosions = 512, MostHighlights = 4096, MostVoidBombInrush = 128, MostVoidFlashes = 128;
    /// <summary>Records an array of the larger streams starts with: room for a quiet session's smoke, sparks and
    /// highlights; a session of blasts grows it.</summary>
    public const int StartRecords = 512;

    /// <summary>Bytes of all arrays of one set as it starts.</summary>
    public static readonly long PayloadByteCount = StartPayloadBytes();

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

    public DebrisRenderSpec[] DebrisA { get; internal set; } = new DebrisRenderSpec[StartRecords];
    public DebrisRenderSpec[] DebrisB { get; internal set; } = new DebrisRenderSpec[StartRecords];
    public GenericTextureRenderSpec[] GenericTextureA { get; internal set; } = new GenericTextureRenderSpec[StartRecords];
    public GenericTextureRenderSpec[] GenericTextureB { get; internal set; } = new GenericTextureRenderSpec[StartRecords];
    public ShipFlameRenderSpec[] ShipFlameA { get; internal set; } = new ShipFlameRenderSpec[StartRecords];
    public ShipFlameRenderSpec[] ShipFlameB { get; internal set; } = new ShipFlameRenderSpec[StartRecords];
    public JetFlameRenderSpec[] JetFlameA { get; internal set; } = new JetFlameRenderSpec[StartRecords];
    public JetFlameRenderSpec[] JetFlameB { get; internal set; } = new JetFlameRenderSpec[StartRecords];
    public ZapperRenderSpec[] ZapperA { get; internal set; } = new ZapperRenderSpec[StartRecords];
    public ZapperRenderSpec[] ZapperB { get; internal set; } = new ZapperRenderSpec[StartRecords];
    public ExplosionRenderSpec[] ExplosionA { get; internal set; } = new ExplosionRenderSpec[MostExplosions];
    public ExplosionRenderSpec[] ExplosionB { get; internal set; } = new ExplosionRenderSpec[MostExplosions];
    public HighlightRenderSpec[] HighlightA { get; internal set; } = new HighlightRenderSpec[StartRecords];
    public HighlightRenderSpec[] HighlightB { get; internal set; } = new HighlightRenderSpec[StartRecords];
    public HighlightRenderSpec[] PreviousMotionHighlights { get; internal set; } = new HighlightRenderSpec[StartRecords];
    public VoidBombInrushRenderSpec[] VoidBombInrushA { get; } = new VoidBombInrushRenderSpec[MostVoidBombInrush];
    public VoidBombInrushRenderSpec[] VoidBombInrushB { get; } = new VoidBombInrushRenderSpec[MostVoidBombInrush];
    public VoidFlashRenderSpec[] VoidFlashA { get; } = new VoidFlashRenderSpec[MostVoidFlashes];
    public VoidFlashRenderSpec[] VoidFlashB { get; } = new VoidFlashRenderSpec[MostVoidFlashes];

    private static unsafe long StartPayloadBytes() =>
        2L * StartRecords * (sizeof(DebrisRenderSpec) + sizeof(GenericTextureRenderSpec) + sizeof(ShipFlameRenderSpec) + sizeof(JetFlameRenderSpec)
            + sizeof(ZapperRenderSpec) + sizeof(HighlightRenderSpec))
        + StartRecords * sizeof(HighlightRenderSpec) + 2L * MostExplosions * sizeof(ExplosionRenderSpec)
        + 2L * MostVoidBombInrush * sizeof(VoidBombInrushRenderSpec) + 2L * MostVoidFlashes * sizeof(VoidFlashRenderSpec);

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
