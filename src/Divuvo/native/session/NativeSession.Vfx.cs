/*
 * Gives a session the arrays its effect records are copied into and checks those records against
 * the library's descriptor. InitializeVfxBuffers takes the arrays from a shared set or allocates
 * them for this session alone, and ReleaseReusableVfxBuffersAfterNativeDestroy hands a shared set
 * back with the generation that Acquire returned. The static helpers size an array for a coming
 * copy and exchange a published array with its scratch partner. Checking has two levels:
 * ValidateVfxStreamEnvelope looks at the descriptor's counts and stamp alone, while
 * ValidateVfxStreams walks the records those counts cover and then compares hashes. Both throw
 * InvalidOperationException at the first mismatch.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// The double-buffered effect streams, the lease of a shared buffer set, the buffer helpers of the snapshot read and
// the checks of the six ship effect streams.
public sealed partial class NativeSession
{
    /// <summary>
    /// Null while no shared set is held, either because the arrays are the session's own or because
    /// the set was released.
    /// </summary>
    private NativeSessionReusableBuffers? _reusableVfxBuffers;
    /// <summary>
    /// The value Acquire returned for this lease. Release needs it together with the session id,
    /// and it is zero while no shared set is held.
    /// </summary>
    private ulong _reusableVfxBufferGeneration;

    /// <summary>
    /// In each pair the first array is the published one and the second the scratch. Array length
    /// is capacity only; the matching count in the descriptor says how many records at the front
    /// belong to the stream.
    /// </summary>
    private DebrisRenderSpec[] _debrisRenderSpecs = [], _debrisRenderScratch = [];
    private GenericTextureRenderSpec[] _genericTextureRenderSpecs = [], _genericTextureRenderScratch = [];
    private ShipFlameRenderSpec[] _shipFlameRenderSpecs = [], _shipFlameRenderScratch = [];
    private JetFlameRenderSpec[] _jetFlameRenderSpecs = [], _jetFlameRenderScratch = [];
    private ZapperRenderSpec[] _zapperRenderSpecs = [], _zapperRenderScratch = [];
    private ExplosionRenderSpec[] _explosionRenderSpecs = [], _explosionRenderScratch = [];
    private HighlightRenderSpec[] _highlightRenderSpecs = [], _highlightRenderScratch = [];
    private VoidBombInrushRenderSpec[] _voidBombInrushRenderSpecs = [], _voidBombInrushRenderScratch = [];
    private VoidFlashRenderSpec[] _voidFlashRenderSpecs = [], _voidFlashRenderScratch = [];
    /// <summary>
    /// A single array with no scratch partner, so it takes no part in a published and scratch pair.
    /// </summary>
    private HighlightRenderSpec[] _previousMotionHighlights = [];

    /// <summary>
    /// Follows the source of the arrays: a newly allocated id for dedicated ones, the set's own id
    /// for shared ones. AllocateDedicatedVfxBuffers does not change it, so InitializeVfxBuffers
    /// assigns it beside that call.
    /// </summary>
    public ulong VfxBufferSetId { get; private set; }

    public bool UsesReusableVfxBuffers => _reusableVfxBuffers is not null;

    /// <summary>
    /// These properties return the live array, not a copy. Read only as many records as the
    /// descriptor counts, and fetch the property again after a swap, since an array reference kept
    /// from before is then the scratch one.
    /// </summary>
    public DebrisRenderSpec[] DebrisRenderSpecs => _debrisRenderSpecs;
    public GenericTextureRenderSpec[] GenericTextureRenderSpecs => _genericTextureRenderSpecs;
    /// <summary>
    /// Taken from the descriptor rather than calculated here; ValidateVfxStreams is what compares
    /// it with the copied records.
    /// </summary>
    public ulong GenericTextureRenderHash => VfxStreamInfo.GenericTextureHash;
    public ShipFlameRenderSpec[] ShipFlameRenderSpecs => _shipFlameRenderSpecs;
    public JetFlameRenderSpec[] JetFlameRenderSpecs => _jetFlameRenderSpecs;
    public ZapperRenderSpec[] ZapperRenderSpecs => _zapperRenderSpecs;
    public ExplosionRenderSpec[] ExplosionRenderSpecs => _explosionRenderSpecs;
    public VoidBombInrushRenderSpec[] VoidBombInrushRenderSpecs => _voidBombInrushRenderSpecs;
    public VoidFlashRenderSpec[] VoidFlashRenderSpecs => _voidFlashRenderSpecs;

    /// <summary>
    /// Null selects dedicated arrays; otherwise the session leases the given set and points its
    /// fields at the set's A and B arrays. No records are copied in either case.
    /// </summary>
    internal void InitializeVfxBuffers(NativeSessionReusableBuffers? reusableBuffers)
    {
        if (reusableBuffers is null)
        {
            VfxBufferSetId = NativeSessionReusableBuffers.AllocateBufferSetId();
            AllocateDedicatedVfxBuffers();
            return;
        }

        // The lease comes before any field is assigned, so if Acquire throws, the session has
        // neither borrowed arrays nor a lease on record.
        ulong generation = reusableBuffers.Acquire(SessionId);
        _debrisRenderSpecs = reusableBuffers.DebrisA;
        _debrisRenderScratch = reusableBuffers.DebrisB;
        _genericTextureRenderSpecs = reusableBuffers.GenericTextureA;
        _genericTextureRenderScratch = reusableBuffers.GenericTextureB;
        _shipFlameRenderSpecs = reusableBuffers.ShipFlameA;
        _shipFlameRenderScratch = reusableBuffers.ShipFlameB;
        _jetFlameRenderSpecs = reusableBuffers.JetFlameA;
        _jetFlameRenderScratch = reusableBuffers.JetFlameB;
        _zapperRenderSpecs = reusableBuffers.ZapperA;
        _zapperRenderScratch = reusableBuffers.ZapperB;
        _explosionRenderSpecs = reusableBuffers.ExplosionA;
        _explosionRenderScratch = reusableBuffers.ExplosionB;
        _highlightRenderSpecs = reusableBuffers.HighlightA;
        _highlightRenderScratch = reusableBuffers.HighlightB;
        _voidBombInrushRenderSpecs = reusableBuffers.VoidBombInrushA;
        _voidBombInrushRenderScratch = reusableBuffers.VoidBombInrushB;
        _voidFlashRenderSpecs = reusableBuffers.VoidFlashA;
        _voidFlashRenderScratch = reusableBuffers.VoidFlashB;
        _previousMotionHighlights = reusableBuffers.PreviousMotionHighlights;
        // From here on the session counts as a leaseholder, and the release method will hand this
        // set back with the generation stored next.
        _reusableVfxBuffers = reusableBuffers;
        _reusableVfxBufferGeneration = generation;
        VfxBufferSetId = reusableBuffers.BufferSetId;
    }

    /// <summary>
    /// Both halves of a pair get the same length, because a swap makes either one the target of the
    /// next copy. The highlight arrays begin at a starting size, while the other streams are
    /// allocated at their Most length at once.
    /// </summary>
    internal void AllocateDedicatedVfxBuffers()
    {
        _debrisRenderSpecs = new DebrisRenderSpec[NativeSessionReusableBuffers.MostDebris];
        _debrisRenderScratch = new DebrisRenderSpec[NativeSessionReusableBuffers.MostDebris];
        _genericTextureRenderSpecs = new GenericTextureRenderSpec[NativeSessionReusableBuffers.MostGenericTextures];
        _genericTextureRenderScratch = new GenericTextureRenderSpec[NativeSessionReusableBuffers.MostGenericTextures];
        _shipFlameRenderSpecs = new ShipFlameRenderSpec[NativeSessionReusableBuffers.MostShipFlames];
        _shipFlameRenderScratch = new ShipFlameRenderSpec[NativeSessionReusableBuffers.MostShipFlames];
        _jetFlameRenderSpecs = new JetFlameRenderSpec[NativeSessionReusableBuffers.MostJetFlames];
        _jetFlameRenderScratch = new JetFlameRenderSpec[NativeSessionReusableBuffers.MostJetFlames];
        _zapperRenderSpecs = new ZapperRenderSpec[NativeSessionReusableBuffers.MostZappers];
        _zapperRenderScratch = new ZapperRenderSpec[NativeSessionReusableBuffers.MostZappers];
        _explosionRenderSpecs = new ExplosionRenderSpec[NativeSessionReusableBuffers.MostExplosions];
        _explosionRenderScratch = new ExplosionRenderSpec[NativeSessionReusableBuffers.MostExplosions];
        _highlightRenderSpecs = new HighlightRenderSpec[NativeSessionReusableBuffers.StartHighlights];
        _highlightRenderScratch = new HighlightRenderSpec[NativeSessionReusableBuffers.StartHighlights];
        _voidBombInrushRenderSpecs = new VoidBombInrushRenderSpec[NativeSessionReusableBuffers.MostVoidBombInrush];
        _voidBombInrushRenderScratch = new VoidBombInrushRenderSpec[NativeSessionReusableBuffers.MostVoidBombInrush];
        _voidFlashRenderSpecs = new VoidFlashRenderSpec[NativeSessionReusableBuffers.MostVoidFlashes];
        _voidFlashRenderScratch = new VoidFlashRenderSpec[NativeSessionReusableBuffers.MostVoidFlashes];
        _previousMotionHighlights = new HighlightRenderSpec[NativeSessionReusableBuffers.StartHighlights];
    }

    internal void ReleaseReusableVfxBuffersAfterNativeDestroy()
    {
        // Without a lease there is nothing to return, which also makes a second call do nothing.
        if (_reusableVfxBuffers is not { } set)
        {
            return;
        }

        // The fields are cleared only after Release returns, so an exception from it leaves the
        // lease on record.
        set.Release(SessionId, _reusableVfxBufferGeneration);
        _reusableVfxBuffers = null;
        _reusableVfxBufferGeneration = 0;
    }

    /// <summary>Makes an effect stream's buffer room for <paramref name="count"/> records before a copy into it: twice its
    /// length at least, so records that build up over minutes grow it a few times rather than every frame,
    /// and never past the stream's <paramref name="most"/> (a count past that fails the copy, as the library never
    /// publishes one). What the buffer held is not kept: the copy writes it whole.</summary>
    internal static void GrowEffectBuffer<T>(ref T[] buffer, uint count, int most)
    {
        // Returns when the records already fit, or when the buffer is at its limit. In the second
        // case count may still be larger than the buffer, and this method does not report it.
        if (count <= (uint)buffer.Length || buffer.Length >= most)
        {
            return;
        }

        // With 1024 records and a limit of 32768, a count of 1500 gives 2048 and a count of 5000
        // gives 5000; from 20000 records, a count of 20001 gives 32768 instead of 40000. The 2L
        // makes the doubling 64-bit so it cannot overflow, and the limit keeps the result within
        // int for the cast.
        buffer = new T[(int)Math.Min(most, Math.Max(count, 2L * buffer.Length))];
    }

    /// <summary>Room for the first records of a stream that most sessions keep short: a few kilobytes, below the
    /// large-object heap.</summary>
    internal const int RecordBufferStart = 1024;

    /// <summary><see cref="GrowEffectBuffer{T}"/> from <see cref="RecordBufferStart"/> records, for the drawn selection of
    /// the sea fizz, whose every record sits at the front of its buffer: nothing is allocated while it is empty, and the
    /// buffer grows by doubling up to <paramref name="most"/> once the world holds more.</summary>
    internal static void GrowRecordBuffer<T>(ref T[] buffer, uint count, int most)
    {
        if (count != 0)
        {
            // The request is raised to the starting size but never above the limit: a count of 10
            // on an empty buffer asks for 1024 records, or for 600 if most is 600. Once the buffer
            // has that length, small counts change nothing.
            GrowEffectBuffer(ref buffer, Math.Max(count, (uint)Math.Min(RecordBufferStart, most)), most);
        }
    }

    /// <summary>
    /// Makes the array exactly the required length, so its Length can serve as the record count. A
    /// different length, shorter or longer, replaces the array and drops its contents; an equal
    /// length keeps both.
    /// </summary>
    internal static void EnsureArray<T>(ref T[] array, uint required)
    {
        // Checked before the casts to int below, where a larger value would turn negative.
        if (required > int.MaxValue)
        {
            throw new InvalidOperationException("Native buffer exceeds managed array range");
        }

        if (array is null || array.Length != (int)required)
        {
            array = required == 0 ? [] : new T[required];
        }
    }

    /// <summary>
    /// Grows only, and unlike GrowEffectBuffer keeps what the buffer held. Returns 1 when it
    /// allocated and 0 when the buffer was long enough, so a caller can add the results up as an
    /// allocation count. The buffer may stay longer than required, so its Length is not a record
    /// count.
    /// </summary>
    internal static ulong EnsureReusableBufferCapacity<T>(ref T[] buffer, uint required, string label)
    {
        int length = CheckedManagedLength(required, label);
        if (buffer is not null && buffer.Length >= length)
        {
            return 0;
        }

        // Allocates exactly the required length without spare room. The old records fit, because
        // this point is reached only with a null or shorter buffer.
        var grown = new T[length];
        buffer?.CopyTo(grown, 0);
        buffer = grown;
        return 1;
    }

    /// <summary>
    /// Exchanges the two references and moves no records, so the cost does not depend on the
    /// stream's length.
    /// </summary>
    internal static void Swap<T>(ref T[] published, ref T[] scratch) => (published, scratch) = (scratch, published);

    /// <summary>
    /// Needs no copied records, only the three descriptors, so it can reject bad counts before they
    /// are used to size or read an array.
    /// </summary>
    internal static void ValidateVfxStreamEnvelope(in VfxStreamInfo vfx, in SnapshotInfo snapshot, in BuildInfo build)
    {
        // The stamp must equal the snapshot's, or the counts would describe effects of a different
        // publish than the rest of the data.
        if (vfx.StructSize != 120 || vfx.SchemaVersion != 1 || vfx.Reserved != 0 || !StampsEqual(vfx.Stamp, snapshot.Stamp))
        {
            throw new InvalidOperationException("Native VFX descriptor is not coherent with the snapshot stamp");
        }

        // Ephemeral records are a subset of the generic textures, so their bound is that stream's
        // count and not a capacity from the build.
        if (vfx.DebrisCount > build.MaxDebrisRenderCount || vfx.GenericTextureCount > build.MaxGenericTextureRenderCount
            || vfx.ShipFlameCount > build.MaxShipFlameCount || vfx.JetFlameCount > build.MaxJetFlameCount
            || vfx.ZapperSegmentCount > build.MaxZapperSegmentCount || vfx.ExplosionCount > build.MaxExplosionCount
            || vfx.EphemeralGenericCount > vfx.GenericTextureCount)
        {
            throw new InvalidOperationException("Native VFX descriptor exceeds an advertised stream capacity");
        }

        // Only the ephemeral part of the generic textures counts against the pool. The cast on the
        // first term makes the whole sum 64-bit, so two counts of 3,000,000,000 add to
        // 6,000,000,000 instead of wrapping to a small number that would pass.
        ulong pool = (ulong)vfx.DebrisCount + vfx.EphemeralGenericCount + snapshot.OceanFxCount + snapshot.SparkleCount + snapshot.AirBubbleCount;
        if (pool > build.MaxOceanFxParticles)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native VFX streams exceed the shared source pool: {0}/", pool)
                + build.MaxOceanFxParticles.ToString(Inv));
        }
    }

    /// <summary>
    /// Maps a texture group to the one flag value its records must carry. Groups not listed, such
    /// as 0, 7 and 18 to 20, expect None; so would anything above 20, but the caller rejects those
    /// groups first.
    /// </summary>
    public static uint ExpectedGenericTextureFlags(uint group) => group switch
    {
        1 or 2 or 3 or 5 or 6 or 11 or 12 or 16 or 17 => (uint)GenericTextureFlags.Gadget,
        4 or 13 or 14 or 15 => (uint)GenericTextureFlags.Ephemeral,
        8 or 9 or 10 => (uint)GenericTextureFlags.PinOrProbe,
        _ => (uint)GenericTextureFlags.None,
    };

    /// <summary>
    /// Each array must hold at least the records its count names; anything behind them is ignored.
    /// The streams are checked field by field first, so a bad record is reported with its index
    /// before a hash mismatch could hide where it is.
    /// </summary>
    internal static void ValidateVfxStreams(in VfxStreamInfo info, in SnapshotInfo snapshot, in EngineWakeInfo wakeChurn, DebrisRenderSpec[] debris,
        GenericTextureRenderSpec[] genericTextures, ShipFlameRenderSpec[] shipFlames, JetFlameRenderSpec[] jetFlames, ZapperRenderSpec[] electricSparks,
        ExplosionRenderSpec[] explosions)
    {
        // One slot for each ship id, 0 and 1. The slots are shared by the streams and must be
        // cleared before each, or numbering would carry on from the stream before.
        Span<uint> running = stackalloc uint[2];

        int n = CheckedManagedLength(info.DebrisCount, "Native debris VFX");
        running.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly DebrisRenderSpec d = ref debris[i];
            // Ordinals count up from zero separately for each ship, and ships may interleave: ship
            // ids 0, 1, 0 must carry ordinals 0, 0, 1. The id test stands first because a failed
            // test stops the chain before the slot is touched.
            bool valid = d.ShipId <= 1 && d.SourceOrdinal == running[(int)Math.Min(d.ShipId, 1)]++
                && IsFinite(d.PlaneId) && IsFinite(d.PositionX) && IsFinite(d.PositionY) && IsNormalized(d.ColorR) && IsNormalized(d.ColorG)
                && IsNormalized(d.ColorB) && IsNormalized(d.ColorA) && IsFinite(d.Light) && IsFinite(d.Water) && IsFinite(d.Temperature)
                && IsFinite(d.Stress) && d.Light >= 0 && d.Water >= 0 && d.Temperature >= 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native debris VFX contains an invalid field at {0}", i));
            }
        }

        n = CheckedManagedLength(info.GenericTextureCount, "Native generic-texture VFX");
        running.Clear();
        // Tells a ship's first record from later ones, which the slot value cannot do, since zero
        // is also a possible ordinal.
        Span<bool> seen = stackalloc bool[2];
        seen.Clear();
        uint ephemeral = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly GenericTextureRenderSpec g = ref genericTextures[i];
            // Source mode 1 needs a frame index other than 0xFFFFFFFF; mode 2 needs exactly that
            // value and a normalized seed; other modes fail. The flags must be the ones the
            // texture group implies, so the ephemeral count below can rely on them.
            bool valid = g.ShipId <= 1 && g.ReservedMultiShip == 0 && g.TextureGroup <= 20 && g.Flags == ExpectedGenericTextureFlags(g.TextureGroup)
                && (g.SourceMode == 1 ? g.TextureFrameIndex != 0xFFFFFFFF
                    : g.SourceMode == 2 && g.TextureFrameIndex == 0xFFFFFFFF && IsNormalized(g.VariantSeed))
                && IsFinite(g.PlaneId) && IsFinite(g.VariantSeed) && IsFinite(g.PositionX) && IsFinite(g.PositionY) && IsFinite(g.Scale)
                && IsFinite(g.TurnRad) && IsFinite(g.Alpha);
            if (valid)
            {
                // Reached only for a record that passed, so the id is 0 or 1 and can index the
                // spans.
                int ship = (int)g.ShipId;
                // With nothing filtered, ordinals must be gapless as in the other streams. With a
                // filter active, records may be missing, so a ship may start at any ordinal and
                // must then strictly rise: 2, 5, 9 passes, while 2, 2 fails.
                if (wakeChurn.FilteredCurrent == 0)
                {
                    valid = g.SourceOrdinal == running[ship]++;
                }
                else
                {
                    valid = !seen[ship] || g.SourceOrdinal > running[ship];
                    seen[ship] = true;
                    // In this branch the slot holds the last ordinal seen, not the next one
                    // expected.
                    running[ship] = g.SourceOrdinal;
                }
            }

            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native generic-texture VFX contains an invalid field at {0}", i));
            }

            if ((g.Flags & (uint)GenericTextureFlags.Ephemeral) != 0)
            {
                ephemeral++;
            }
        }

        // The recount must match the descriptor because the pool limit is worked out from this
        // number.
        if (ephemeral != info.EphemeralGenericCount)
        {
            throw new InvalidOperationException("Native generic-texture ephemeral count disagrees with its descriptor");
        }

        n = CheckedManagedLength(info.ShipFlameCount, "Native ship-flame VFX");
        running.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipFlameRenderSpec f = ref shipFlames[i];
            // A scale of zero is accepted here, while a negative one is not.
            bool valid = f.ShipId <= 1 && f.ReservedMultiShip == 0 && f.SourceOrdinal == running[(int)f.ShipId]++ && f.Layer is 1 or 2
                && IsFinite(f.PlaneId) && IsFinite(f.BaseCenterX) && IsFinite(f.BaseCenterY) && IsFinite(f.PlumeX) && IsFinite(f.PlumeY)
                && IsFinite(f.WindTilt) && IsFinite(f.Scale) && f.Scale >= 0 && IsNormalized(f.VariantSeed);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native ship-flame VFX contains an invalid field at {0}", i));
            }
        }

        n = CheckedManagedLength(info.JetFlameCount, "Native jet-flame VFX");
        running.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly JetFlameRenderSpec f = ref jetFlames[i];
            bool valid = f.ShipId <= 1 && f.SourceOrdinal == running[(int)f.ShipId]++ && IsFinite(f.PlaneId) && IsFinite(f.BaseCenterX)
                && IsFinite(f.BaseCenterY) && IsFinite(f.PlumeX) && IsFinite(f.PlumeY) && IsNormalized(f.VariantSeed);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native jet-flame VFX contains an invalid field at {0}", i));
            }
        }

        n = CheckedManagedLength(info.ZapperSegmentCount, "Native zapper VFX");
        running.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly ZapperRenderSpec z = ref electricSparks[i];
            // Both end sizes must be above zero. The direction components need only be finite;
            // unit length is not demanded.
            bool valid = z.ShipId <= 1 && z.SourceOrdinal == running[(int)z.ShipId]++ && z.ReservedTail == 0 && IsFinite(z.PlaneId)
                && IsFinite(z.StartX) && IsFinite(z.StartY) && IsFinite(z.StartSize) && IsFinite(z.EndX) && IsFinite(z.EndY) && IsFinite(z.EndSize)
                && IsFinite(z.DirectionX) && IsFinite(z.DirectionY) && IsFinite(z.PreviousDirectionX) && IsFinite(z.PreviousDirectionY)
                && IsFinite(z.NextDirectionX) && IsFinite(z.NextDirectionY) && z.StartSize > 0 && z.EndSize > 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native zapper VFX contains an invalid field at {0}", i));
            }
        }

        n = CheckedManagedLength(info.ExplosionCount, "Native explosion VFX");
        running.Clear();
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions[i];
            // Progress and seed must be normalized, and the radius must be above zero, so an
            // explosion without extent is rejected instead of skipped.
            bool valid = e.ShipId <= 1 && e.ReservedMultiShip == 0 && e.SourceOrdinal == running[(int)e.ShipId]++ && e.BlastStyle <= 3
                && IsFinite(e.PlaneId) && IsFinite(e.CenterX) && IsFinite(e.CenterY) && IsFinite(e.QuadRadius) && IsNormalized(e.VariantSeed)
                && IsNormalized(e.Progress) && e.QuadRadius > 0;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native explosion VFX contains an invalid field at {0}", i));
            }
        }

        // The hashes cover only the counted records, so leftovers further back in a reused buffer
        // cannot cause a mismatch.
        ValidateVfxHash(debris, info.DebrisCount, info.DebrisHash, "debris");
        ValidateVfxHash(genericTextures, info.GenericTextureCount, info.GenericTextureHash, "generic texture");
        ValidateVfxHash(shipFlames, info.ShipFlameCount, info.ShipFlameHash, "ship flame");
        ValidateVfxHash(jetFlames, info.JetFlameCount, info.JetFlameHash, "jet flame");
        ValidateVfxHash(electricSparks, info.ZapperSegmentCount, info.ZapperHash, "zapper");
        ValidateVfxHash(explosions, info.ExplosionCount, info.ExplosionHash, "explosion");

        // Adds up the pool again with the ephemeral records actually counted, this time against a
        // fixed limit of 32768 instead of the one the build reports.
        ulong pool = (ulong)ephemeral + snapshot.OceanFxCount + snapshot.SparkleCount + snapshot.AirBubbleCount + info.DebrisCount;
        if (pool > 32768)
        {
            throw new InvalidOperationException("Native copied VFX streams exceed the shared source ephemeral pool");
        }
    }

    /// <summary>
    /// The cast to int relies on the caller having passed the same count through
    /// CheckedManagedLength, as ValidateVfxStreams does for each stream. The message shows both
    /// hashes as 16 hex digits.
    /// </summary>
    internal static void ValidateVfxHash<T>(T[] values, uint count, ulong expected, string label)
        where T : unmanaged
    {
        ulong copied = HashArray(values, (int)count);
        if (copied != expected)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native {0} VFX hash mismatch: descriptor=0x{1:x16}, ", label, expected)
                + string.Format(Inv, "copied=0x{0:x16}", copied));
        }
    }
}
