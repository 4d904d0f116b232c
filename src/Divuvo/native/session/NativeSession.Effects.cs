/*
 * Validates the effect streams that belong to a snapshot, copies highlights and the previous
 * tick's motion data into managed arrays, and switches wake mode, motion history and packed
 * presentation. Highlights and motion history go from descriptor to envelope check, copy and count
 * check, and the descriptor is published last, so a failure leaves the earlier one in place. The
 * world-effect and wake validators only judge data handed to them. The ship instance infos must
 * already match the snapshot, because highlight bounds and motion identities are taken from them.
 */
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// World effects, the engine wake, source highlights, the native-tick motion history and the packed ship path.
public sealed partial class NativeSession
{
    /// <summary>
    /// Follows the library's own switch: SetMotionHistoryEnabled changes it only after the native
    /// call has passed Check.
    /// </summary>
    private bool _motionHistoryEnabled;
    private bool _nativePackedPresentationEnabled;
    /// <summary>
    /// These two arrays are sized to the exact position count, because
    /// ValidateMotionHistoryPositions compares Length with it. They are empty while there is no
    /// previous sample.
    /// </summary>
    private Vec2[] _previousPrimaryMotionPositions = [];
    private Vec2[] _previousSecondaryMotionPositions = [];

    public WorldVfxStreamInfo WorldVfxStreamInfo { get; private set; }

    public EngineWakeInfo EngineWakeInfo { get; private set; }

    public HighlightStreamInfo HighlightStreamInfo { get; private set; }

    public MotionHistoryInfo MotionHistoryInfo { get; private set; }

    public PresentationBridgeInfo PresentationBridgeInfo { get; private set; }

    public bool MotionHistoryEnabled => _motionHistoryEnabled;

    /// <summary>
    /// The array is a reusable buffer and can be longer than the live data, or hold old records
    /// when the count is 0. Read only the first HighlightRenderCount entries.
    /// </summary>
    public HighlightRenderSpec[] HighlightRenderSpecs => _highlightRenderSpecs;

    public uint HighlightRenderCount => HighlightStreamInfo.HighlightCount;

    public Vec2[] PreviousPrimaryMotionPositions => _previousPrimaryMotionPositions;

    public Vec2[] PreviousSecondaryMotionPositions => _previousSecondaryMotionPositions;

    /// <summary>
    /// Only the first MotionHistoryInfo.PreviousHighlightCount entries count; the array is not
    /// cleared when the previous sample goes away.
    /// </summary>
    public HighlightRenderSpec[] PreviousMotionHighlights => _previousMotionHighlights;

    /// <summary>
    /// The session keeps ownership of this handle. Dispose sets it to 0 before destroying the
    /// native session, so read it afresh instead of storing it.
    /// </summary>
    public nint PackedPresentationHandle => _handle;

    /// <summary>
    /// Judges the descriptor alone, before its counts are used to walk records. Each stream holds
    /// at most 128 records, and both hashes must be non-zero even when a stream is empty.
    /// </summary>
    internal static void ValidateWorldVfxStreamEnvelope(in WorldVfxStreamInfo worldVfx, in SnapshotInfo snapshot)
    {
        if (worldVfx.StructSize != 64 || worldVfx.SchemaVersion != 1 || !StampsEqual(worldVfx.Stamp, snapshot.Stamp)
            || worldVfx.VoidBombInrushCount > 128 || worldVfx.VoidFlashCount > 128 || worldVfx.VoidBombInrushHash == 0 || worldVfx.VoidFlashHash == 0)
        {
            throw new InvalidOperationException("Native world-VFX descriptor is outside its coherent API38 envelope");
        }
    }

    /// <summary>
    /// Records must be sorted by ship, with ordinals counted from 0 inside each ship. Three records
    /// for ships 0, 0 and 1 must therefore carry ordinals 0, 1 and 0; a gap, a repeat or a return
    /// to ship 0 throws.
    /// </summary>
    internal static void ValidateWorldVfxStreams(in WorldVfxStreamInfo info, VoidBombInrushRenderSpec[] preImplosions, VoidFlashRenderSpec[] crosses)
    {
        int n = CheckedManagedLength(info.VoidBombInrushCount, "Native void-bomb inrushes");
        int m = CheckedManagedLength(info.VoidFlashCount, "Native void flashes");
        // Holds the next ordinal expected for ship 0 and ship 1.
        Span<uint> running = stackalloc uint[2];
        uint previousShip = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly VoidBombInrushRenderSpec r = ref preImplosions[i];
            // The ship id is tested first because it then indexes the two-entry counter. The
            // radius must follow from progress as 7 + 100 × progress, so progress 0.25 needs a
            // radius of 32, within 0.0001.
            bool valid = r.ShipId <= 1 && r.ShipId >= previousShip && r.SourceOrdinal == running[(int)r.ShipId]++
                && IsFinite(r.CenterX) && IsFinite(r.CenterY) && IsNormalized(r.Progress) && IsFinite(r.Radius) && r.Radius > 0
                && MathF.Abs(r.Radius - (r.Progress * 100f + 7f)) <= 0.0001f;
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native void-bomb inrush contains an invalid field at {0}", i));
            }

            previousShip = r.ShipId;
        }

        // Flashes are numbered independently of the inrushes, so the counters and the ship order
        // start again.
        running.Clear();
        previousShip = 0;
        for (int i = 0; i < m; i++)
        {
            ref readonly VoidFlashRenderSpec f = ref crosses[i];
            bool valid = f.ShipId <= 1 && f.ShipId >= previousShip && f.SourceOrdinal == running[(int)f.ShipId]++ && f.Reserved == 0
                && IsFinite(f.CenterX) && IsFinite(f.CenterY) && IsNormalized(f.Progress);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native void-flash contains an invalid field at {0}", i));
            }

            previousShip = f.ShipId;
        }

        // Hashes are compared after the field checks, so a bad field is reported with its index
        // and not just as a hash mismatch.
        ValidateVfxHash(preImplosions, info.VoidBombInrushCount, info.VoidBombInrushHash, "void-bomb inrush");
        ValidateVfxHash(crosses, info.VoidFlashCount, info.VoidFlashHash, "void-flash");
    }

    /// <summary>
    /// Changes the wake mode in the library and then brings the managed settings and snapshot into
    /// line with it before returning.
    /// </summary>
    public void SetEngineWakeMode(EngineWakeMode mode)
    {
        EnsureUsable(allowPendingWork: false);
        // The unsigned cast turns a negative value into a large one, so a single comparison limits
        // the mode to 0, 1 or 2.
        if ((uint)mode > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(mode));
        }

        Check("configure source WakeChurn presentation", qzx_set_engine_wake_mode(_handle, mode));
        // The refresh must be requested before the read below, because the next read is what
        // carries it out.
        RequireFullSettingsRefresh();
        ReadCoherentSnapshot();
    }

    /// <summary>The settings catalogue re-reads every descriptor at the next read's pending refresh.</summary>
    partial void RequireFullSettingsRefresh();

    /// <summary>
    /// Checks that the wake counters agree with each other, with the snapshot and with the last
    /// published descriptor. It does not store the new descriptor.
    /// </summary>
    internal void ValidateEngineWakeEnvelope(in EngineWakeInfo wake, in SnapshotInfo snapshot)
    {
        EngineWakeInfo w = wake;
        // Widening to 64 bits before adding keeps the sum of two uint counts from wrapping.
        ulong source = (ulong)w.PrimarySourceRender + w.SecondarySourceRender;
        ulong visible = (ulong)w.PrimaryVisibleRender + w.SecondaryVisibleRender;
        // Every active particle is a source particle, and those not visible must equal
        // FilteredCurrent. With 40 and 10 source particles and 32 and 10 visible, 50 - 42 leaves 8
        // filtered. Testing source >= visible first keeps that unsigned subtraction from wrapping.
        // A single ship must have no secondary counts. Off shows nothing, Source shows everything,
        // and the remaining mode shows at most 32 per ship.
        bool valid = w.StructSize == 120 && w.SchemaVersion == 1 && (uint)w.Mode <= 2 && StampsEqual(w.Stamp, snapshot.Stamp)
            && w.LowBudgetParticlesPerSecond == 12 && w.LowBudgetMaxLivePerShip == 32
            && source >= visible && source == (ulong)w.PrimaryActive + w.SecondaryActive && source - visible == w.FilteredCurrent
            && w.CreatedTotal <= w.CandidateTotal && source <= w.CreatedTotal && w.VisibleHash != 0
            && (snapshot.ShipCount > 1 || (w.SecondaryActive == 0 && w.SecondarySourceRender == 0 && w.SecondaryVisibleRender == 0))
            && w.Mode switch
            {
                EngineWakeMode.Off => visible == 0,
                EngineWakeMode.Source => source == visible && w.FilteredCurrent == 0,
                _ => w.PrimaryVisibleRender <= 32 && w.SecondaryVisibleRender <= 32,
            };
        if (!valid)
        {
            throw new InvalidOperationException("Native source WakeChurn descriptor is outside its coherent API44 envelope");
        }

        // A StructSize of 120 shows that a descriptor was published before; on the first read it
        // is 0 and the test is skipped. The four totals may only grow within one session id, while
        // a different session may start lower.
        EngineWakeInfo held = EngineWakeInfo;
        if (held.StructSize == 120 && held.Stamp.SessionId == w.Stamp.SessionId
            && (w.CandidateTotal < held.CandidateTotal || w.CreatedTotal < held.CreatedTotal || w.BudgetDroppedTotal < held.BudgetDroppedTotal
                || w.PoolDroppedTotal < held.PoolDroppedTotal))
        {
            throw new InvalidOperationException("Native source WakeChurn session telemetry moved backwards");
        }
    }

    /// <summary>
    /// Recounts and rehashes the wake records found inside the shared generic-texture stream, then
    /// compares them with what the wake descriptor claims is visible.
    /// </summary>
    internal static void ValidateEngineWakeStream(in EngineWakeInfo wake, in VfxStreamInfo vfx, GenericTextureRenderSpec[] genericTextures)
    {
        int n = CheckedManagedLength(vfx.GenericTextureCount, "Native generic-texture WakeChurn validation");
        uint primary = 0, secondary = 0;
        // The hash is built in stream order over wake records only, so reordering them changes it.
        // With no wake records it stays at the offset basis, which VisibleHash must then equal.
        ulong hash = DivuvoFnv1a.OffsetBasis;
        for (int i = 0; i < n; i++)
        {
            ref readonly GenericTextureRenderSpec g = ref genericTextures[i];
            // Group 4 marks the wake records here; other groups share the stream and are neither
            // counted nor hashed.
            if (g.TextureGroup != 4)
            {
                continue;
            }

            // Ship ids above 1 are rejected here, so the else branch below can only mean ship 1.
            if (g.TextureFrameIndex != 0 || g.SourceMode != 1 || g.Flags != 1 || g.ShipId > 1)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native WakeChurn record {0} lost its exact source classification", i));
            }

            if (g.ShipId == 0)
            {
                primary++;
            }
            else
            {
                secondary++;
            }

            AppendHash(ref hash, g);
        }

        if (primary != wake.PrimaryVisibleRender || secondary != wake.SecondaryVisibleRender || hash != wake.VisibleHash)
        {
            throw new InvalidOperationException("Native WakeChurn count/hash disagrees with the persistent generic stream");
        }
    }

    /// <summary>
    /// Copies highlights only when they changed. New records go into a scratch array, are validated
    /// there and are then swapped in, so a copy that fails validation does not become the published
    /// array.
    /// </summary>
    internal unsafe void ReadHighlightSnapshot(in SnapshotInfo snapshot)
    {
        HighlightStreamInfo info = default;
        info.StructSize = 56;
        Check("get source highlight stream info", SnapshotApiGetHighlightStreamInfo(_handle, snapshot.Stamp.SnapshotId, &info));
        if (info.StructSize != 56 || info.SchemaVersion != 1 || info.Reserved != 0 || !StampsEqual(info.Stamp, snapshot.Stamp) || info.HighlightHash == 0)
        {
            throw new InvalidOperationException("Native source-highlight descriptor is not coherent with the snapshot stamp");
        }

        // Allows two highlights for each position of each ship: ships with 300 and 200 positions
        // give a limit of 1000. The limit is tested before any buffer is sized from the library's
        // count.
        ulong bound = 0;
        for (int i = 0; i < _shipInstanceInfoCount && i < _shipInstanceInfos.Length; i++)
        {
            bound += _shipInstanceInfos[i].PositionCount;
        }

        bound *= 2;
        if (info.HighlightCount > bound)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native source-highlight count {0} exceeds ", info.HighlightCount)
                + string.Format(Inv, "the two-modes-per-point bound {0}", bound));
        }

        // The copy is skipped when there are no highlights, or when session, count and hash all
        // match the held descriptor. Before anything has been published, only an empty stream can
        // skip it.
        HighlightStreamInfo held = HighlightStreamInfo;
        bool skip = held.StructSize == 56
            ? info.HighlightCount == 0 || (held.Stamp.SessionId == info.Stamp.SessionId && held.HighlightCount == info.HighlightCount
                && held.HighlightHash == info.HighlightHash)
            : info.HighlightCount == 0;
        if (skip)
        {
            // The descriptor is published even without a copy, so its stamp moves on to the new
            // snapshot while the array stays as it is.
            HighlightStreamInfo = info;
            return;
        }

        // Both arrays need the capacity because the swap below exchanges their roles.
        EnsureReusableBufferCapacity(ref _highlightRenderSpecs, info.HighlightCount, "Native source highlights");
        EnsureReusableBufferCapacity(ref _highlightRenderScratch, info.HighlightCount, "Native source highlight scratch");
        uint copied = 0;
        fixed (HighlightRenderSpec* scratch = _highlightRenderScratch)
        {
            Check("copy source highlight render specs",
                SnapshotApiCopyHighlightRenderSpecs(_handle, snapshot.Stamp.SnapshotId, scratch, (uint)_highlightRenderScratch.Length, &copied));
        }

        if (copied != info.HighlightCount)
        {
            throw new InvalidOperationException("Native source-highlight count changed during coherent copy");
        }

        // Each record counts as 48 bytes, so 10 copied highlights add 480.
        _snapshotPerformance.CopiedBytes += (ulong)copied * 48;
        ValidateHighlightStream(info, _highlightRenderScratch);
        Swap(ref _highlightRenderSpecs, ref _highlightRenderScratch);
        HighlightStreamInfo = info;
    }

    /// <summary>
    /// Applies the same order rule as the world effects, sorted by ship with ordinals from 0 in
    /// each. The array may be longer than the count, and only the counted records are checked. It
    /// also serves the previous tick's highlights.
    /// </summary>
    internal static void ValidateHighlightStream(in HighlightStreamInfo info, HighlightRenderSpec[] values)
    {
        int n = CheckedManagedLength(info.HighlightCount, "Native source highlights");
        Span<uint> running = stackalloc uint[2];
        uint previousShip = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly HighlightRenderSpec h = ref values[i];
            // The mode decides two fields: a powered part has radius 5 and any progress from 0 to
            // 1, while the other mode has radius 4 and a progress of 1.
            bool powered = h.SourceMode == HighlightSourceMode.PoweredPart;
            bool valid = (uint)h.SourceMode <= 1 && h.ShipId <= 1 && h.ShipId >= previousShip && h.SourceOrdinal == running[(int)h.ShipId]++
                && h.Reserved == 0 && IsFinite(h.PlaneId) && IsFinite(h.CenterX) && IsFinite(h.CenterY) && IsFinite(h.QuadRadius)
                && MathF.Abs(h.QuadRadius - (powered ? 5f : 4f)) <= 0.00001f
                && IsNormalized(h.ColorR) && IsNormalized(h.ColorG) && IsNormalized(h.ColorB) && IsNormalized(h.Progress)
                && (powered || MathF.Abs(h.Progress - 1f) <= 0.00001f);
            if (!valid)
            {
                throw new InvalidOperationException(string.Format(Inv, "Native source highlight contains an invalid field at {0}", i));
            }

            previousShip = h.ShipId;
        }

        ValidateVfxHash(values, info.HighlightCount, info.HighlightHash, "source highlight");
    }

    /// <summary>
    /// The first check tolerates pending work, so asking for the state already set returns early.
    /// Only a real change needs the stricter check and the native call.
    /// </summary>
    public void SetMotionHistoryEnabled(bool enabled)
    {
        EnsureUsable(allowPendingWork: true);
        if (enabled == _motionHistoryEnabled)
        {
            return;
        }

        EnsureUsable(allowPendingWork: false);
        Check("configure native motion history", qzx_set_motion_history_enabled(_handle, enabled ? 1u : 0u));
        _motionHistoryEnabled = enabled;
        // Reads again for the snapshot already held, so the motion data matches the new switch
        // without waiting for another snapshot.
        ReadMotionHistorySnapshot(SnapshotInfo);
    }

    /// <summary>
    /// Loads the positions and highlights of the tick before this snapshot. The envelope check runs
    /// first because its counts size the arrays and decide which copies are made.
    /// </summary>
    internal unsafe void ReadMotionHistorySnapshot(in SnapshotInfo snapshot)
    {
        MotionHistoryInfo info = default;
        info.StructSize = 184;
        Check("get native-tick motion history", SnapshotApiGetMotionHistoryInfo(_handle, snapshot.Stamp.SnapshotId, &info));
        ValidateMotionHistoryEnvelope(info, snapshot);
        // With no previous sample the position arrays are emptied. The highlight buffer can stay,
        // because the envelope check has already made sure its count is 0.
        if (info.HasPrevious == 0)
        {
            _previousPrimaryMotionPositions = [];
            _previousSecondaryMotionPositions = [];
            MotionHistoryInfo = info;
            return;
        }

        EnsureArray(ref _previousPrimaryMotionPositions, info.PrimaryShip.PreviousPositionCount);
        EnsureArray(ref _previousSecondaryMotionPositions, info.SecondaryShip.PreviousPositionCount);
        EnsureReusableBufferCapacity(ref _previousMotionHighlights, info.PreviousHighlightCount, "Native motion-history highlights");
        uint primary = 0, secondary = 0, highlights = 0;
        // The primary copy needs no count test, since the envelope check requires at least one
        // previous position. The secondary ship may have none, and pinning an empty array yields a
        // null pointer, so that call is made only when there is something to copy.
        fixed (Vec2* p = _previousPrimaryMotionPositions)
        {
            Check("copy primary native-tick motion history", SnapshotApiCopyMotionHistoryPositions(_handle, snapshot.Stamp.SnapshotId, 0, p,
                (uint)_previousPrimaryMotionPositions.Length, &primary));
        }

        if (info.SecondaryShip.PreviousPositionCount != 0)
        {
            fixed (Vec2* p = _previousSecondaryMotionPositions)
            {
                Check("copy secondary native-tick motion history", SnapshotApiCopyMotionHistoryPositions(_handle, snapshot.Stamp.SnapshotId, 1, p,
                    (uint)_previousSecondaryMotionPositions.Length, &secondary));
            }
        }

        if (info.PreviousHighlightCount != 0)
        {
            fixed (HighlightRenderSpec* p = _previousMotionHighlights)
            {
                Check("copy native-tick motion-history highlights", SnapshotApiCopyMotionHistoryHighlights(_handle, snapshot.Stamp.SnapshotId, p,
                    (uint)_previousMotionHighlights.Length, &highlights));
            }
        }

        // Skipped copies leave their counters at 0, which matches the zero counts that caused the
        // skip.
        if (primary != info.PrimaryShip.PreviousPositionCount || secondary != info.SecondaryShip.PreviousPositionCount
            || highlights != info.PreviousHighlightCount)
        {
            throw new InvalidOperationException("Native motion-history payload changed during coherent copy");
        }

        // Hashing and walking every record is done only when deep validation is on; the count
        // checks above run on each copy.
        if (_deepSnapshotValidationEnabled)
        {
            ulong highlightHash = HashArray(_previousMotionHighlights, (int)highlights);
            if (HashArray(_previousPrimaryMotionPositions, (int)primary) != info.PrimaryShip.PreviousPositionHash
                || HashArray(_previousSecondaryMotionPositions, (int)secondary) != info.SecondaryShip.PreviousPositionHash
                || highlightHash != info.PreviousHighlightHash)
            {
                throw new InvalidOperationException("Native motion-history payload hash mismatch");
            }

            // The validator reads only the count and hash of the descriptor, so a temporary one
            // with the hash already compared above is enough to have each field checked.
            ValidateHighlightStream(new HighlightStreamInfo { HighlightCount = highlights, HighlightHash = highlightHash }, _previousMotionHighlights);
            ValidateMotionHistoryPositions(_previousPrimaryMotionPositions, primary, "primary");
            ValidateMotionHistoryPositions(_previousSecondaryMotionPositions, secondary, "secondary");
        }

        MotionHistoryInfo = info;
    }

    /// <summary>
    /// Ties the motion descriptor to the snapshot and to the ship instance infos, where entry 0 is
    /// the primary ship and entry 1 the secondary. Those infos must be filled for this snapshot
    /// before the call.
    /// </summary>
    internal void ValidateMotionHistoryEnvelope(in MotionHistoryInfo info, in SnapshotInfo snapshot)
    {
        MotionHistoryInfo m = info;
        bool valid = m.StructSize == 184 && m.SchemaVersion == 1 && m.HasPrevious <= 1 && StampsEqual(m.Stamp, snapshot.Stamp)
            && m.CurrentShipRegistryRevision == snapshot.ShipRegistryRevision && m.CurrentShipCount == snapshot.ShipCount
            && m.CurrentShipCount is 1 or 2 && m.PrimaryShip.CurrentPositionCount == snapshot.PositionCount
            && m.PrimaryShip.CurrentTopologyRevision == snapshot.Stamp.TopologyRevision
            && m.PrimaryShip.CurrentDefinitionHash == _shipInstanceInfos[0].DefinitionHash;
        if (!valid)
        {
            throw new InvalidOperationException("Native motion-history descriptor is not coherent with the current snapshot");
        }

        // With one ship the secondary's current count, revision and definition hash must all be 0;
        // with two they must equal those of instance 1.
        bool secondary = m.CurrentShipCount == 1
            ? m.SecondaryShip.CurrentPositionCount == 0 && m.SecondaryShip.CurrentTopologyRevision == 0 && m.SecondaryShip.CurrentDefinitionHash == 0
            : m.SecondaryShip.CurrentPositionCount == _shipInstanceInfos[1].PositionCount
                && m.SecondaryShip.CurrentTopologyRevision == _shipInstanceInfos[1].Stamp.TopologyRevision
                && m.SecondaryShip.CurrentDefinitionHash == _shipInstanceInfos[1].DefinitionHash;
        if (!secondary)
        {
            throw new InvalidOperationException("Native secondary motion-history identity is invalid");
        }

        // The previous sample must be exactly one tick older: a snapshot at tick 500 needs 499,
        // and ulong.MaxValue is ruled out so that adding 1 cannot wrap to 0. The previous ship
        // count is checked on its own, so it may differ from the current one. The secondary and
        // highlight hashes must be non-zero here even for empty data, whereas without a previous
        // sample the highlight hash must be 0.
        if (m.HasPrevious == 1)
        {
            bool bounded = m.PreviousCompletedTick != ulong.MaxValue && m.PreviousCompletedTick + 1 == snapshot.Stamp.CompletedTick
                && m.PreviousShipCount is 1 or 2 && m.PrimaryShip.PreviousPositionCount != 0 && m.PrimaryShip.PreviousPositionHash != 0
                && m.SecondaryShip.PreviousPositionHash != 0 && m.PreviousHighlightHash != 0
                && (m.PreviousShipCount == 1
                    ? m.SecondaryShip.PreviousPositionCount == 0 && m.SecondaryShip.PreviousTopologyRevision == 0 && m.SecondaryShip.PreviousDefinitionHash == 0
                    : m.SecondaryShip.PreviousPositionCount != 0 && m.SecondaryShip.PreviousTopologyRevision != 0 && m.SecondaryShip.PreviousDefinitionHash != 0);
            if (!bounded)
            {
                throw new InvalidOperationException("Native previous motion-history sample is outside its bounded envelope");
            }
        }
        else if (m.PreviousCompletedTick != 0 || m.PreviousShipRegistryRevision != 0 || m.PreviousShipCount != 0 || m.PreviousHighlightCount != 0
            || m.PreviousHighlightHash != 0 || m.PrimaryShip.PreviousPositionCount != 0 || m.SecondaryShip.PreviousPositionCount != 0)
        {
            throw new InvalidOperationException("Native empty motion history contains previous-sample data");
        }
    }

    /// <summary>
    /// Demands an array of exactly count elements, so a reusable buffer with spare room would be
    /// refused. A count of 0 passes with an empty array but not with null.
    /// </summary>
    internal static void ValidateMotionHistoryPositions(Vec2[] positions, uint count, string label)
    {
        if (positions is null || positions.Length != count)
        {
            throw new InvalidOperationException("Native " + label + " motion-history position count drifted");
        }

        for (int i = 0; i < positions.Length; i++)
        {
            if (!IsFinite(positions[i].X) || !IsFinite(positions[i].Y))
            {
                throw new InvalidOperationException(string.Format(Inv, "Native {0} motion-history position {1} is non-finite", label, i));
            }
        }
    }

    /// <summary>
    /// Only a managed flag changes and no native call is made. As with motion history, a request
    /// that changes nothing gets by with the looser check.
    /// </summary>
    public void SetNativePackedPresentationEnabled(bool enabled)
    {
        EnsureUsable(allowPendingWork: true);
        if (enabled != _nativePackedPresentationEnabled)
        {
            EnsureUsable(allowPendingWork: false);
            _nativePackedPresentationEnabled = enabled;
        }
    }

    /// <summary>
    /// Once the runtime transport has been started, the library is not asked and the last stored
    /// value is returned, which is still the default if no earlier call succeeded.
    /// </summary>
    public unsafe PresentationBridgeInfo RefreshPresentationBridgeInfo()
    {
        EnsureUsable(allowPendingWork: _runtimeTransportWasStarted);
        if (_runtimeTransportWasStarted)
        {
            return PresentationBridgeInfo;
        }

        EnsureUsable(allowPendingWork: false);
        PresentationBridgeInfo info = default;
        info.StructSize = 120;
        Check("get native presentation bridge telemetry", qzx_get_presentation_bridge_info(_handle, &info));
        // The strides must be exactly 68 and 36, and render-thread upload must be reported as
        // unavailable. Any other answer throws and leaves the stored value unchanged.
        if (info.StructSize != 120 || info.SchemaVersion != 1 || info.LegacyShipStride != 68 || info.PackedShipStride != 36
            || info.NativeRenderThreadUploadAvailable != 0)
        {
            throw new InvalidOperationException("Native API44 presentation bridge contract drifted");
        }

        PresentationBridgeInfo = info;
        return info;
    }
}
