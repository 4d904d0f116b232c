/*
 * Sends a new camera view to the native library and confirms that the simulation itself stayed as
 * it was. SetVisibleWorldAndReadSnapshot captures a ViewOnlyInvariant, submits the command,
 * publishes it, reads the new snapshot and compares a second capture with the first. The first
 * capture must come before the snapshot read, because it is built from session fields which that
 * read replaces. When diagnostics are on, each stage also adds its elapsed time to a set of
 * counters.
 */
using System.Diagnostics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

// A changed camera view reaches the library as a new visible world and a zero-tick publish, proven to change nothing
// but the view: everything physical before and after must agree, the snapshot id one higher.
public sealed partial class NativeSession
{
    private bool _viewSynchronizationDiagnosticsEnabled;
    /// <summary>
    /// A field and not an auto-property, because the stages are timed by passing its members by
    /// reference.
    /// </summary>
    private ViewSynchronizationPerformanceCounters _viewSynchronizationPerformance;

    /// <summary>Also hash every payload stream in the view-only invariant (a diagnostic; off by default).</summary>
    public bool ViewOnlyPayloadValidationEnabled { get; set; }

    public ViewSynchronizationPerformanceCounters ViewSynchronizationPerformance => _viewSynchronizationPerformance;

    /// <summary>
    /// Each call sets the counters back to zero, even when the setting does not change, so figures
    /// from two runs never mix.
    /// </summary>
    public void ConfigureViewSynchronizationDiagnostics(bool enabled)
    {
        EnsureUsable(allowPendingWork: false);
        _viewSynchronizationDiagnosticsEnabled = enabled;
        _viewSynchronizationPerformance = default;
    }

    /// <summary>
    /// Runs the whole exchange and returns only if the library acknowledged this request id and the
    /// invariant held. Those two checks come after the snapshot read, so when one throws, the
    /// session already holds the new snapshot.
    /// </summary>
    public unsafe void SetVisibleWorldAndReadSnapshot(ulong requestId, float centerX, float centerY, float width, float height)
    {
        EnsureUsable(allowPendingWork: false);
        // The finite tests are needed beside the size tests: a NaN width is not less than or equal
        // to zero and would otherwise pass.
        if (requestId == 0 || !float.IsFinite(centerX) || !float.IsFinite(centerY) || !float.IsFinite(width) || !float.IsFinite(height)
            || width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(requestId), "Visible-world request must have a non-zero ID and finite positive dimensions");
        }

        // Read once so that both captures use the same setting, even if the property changes in
        // between.
        bool include = ViewOnlyPayloadValidationEnabled;
        long start = ViewSynchronizationTimestamp();
        // Keeps the time of entry, while start moves forward with each recorded stage.
        long first = start;
        ViewOnlyInvariant before = CaptureViewOnlyInvariant(include);
        RecordViewSynchronizationStage(ref _viewSynchronizationPerformance.BeforeValidationTicks, ref start);

        // The declared size of 32 is the 8-byte id, four 4-byte floats and 8 bytes for the two
        // leading fields.
        var command = new VisibleWorldCommand
        {
            StructSize = 32,
            Reserved = 0,
            RequestId = requestId,
            CenterX = centerX,
            CenterY = centerY,
            Width = width,
            Height = height,
        };
        // The command is a local on the stack, so its address can be passed without pinning and is
        // valid only until this method returns.
        Check("queue visible world", qzx_set_visible_world(_handle, &command));
        RecordViewSynchronizationStage(ref _viewSynchronizationPerformance.SubmitTicks, ref start);
        // Zero ticks publish the queued view without advancing the simulation, which is why
        // CompletedTick can be part of the invariant.
        Check("publish visible world", qzx_step_ticks(_handle, 0));
        RecordViewSynchronizationStage(ref _viewSynchronizationPerformance.PublishTicks, ref start);
        ReadCoherentSnapshot();
        RecordViewSynchronizationStage(ref _viewSynchronizationPerformance.SnapshotReadTicks, ref start);
        // Shows that the snapshot just read reflects this request and not an earlier one.
        if (SnapshotInfo.VisibleWorldRequestId != requestId)
        {
            throw new InvalidOperationException(string.Format(Inv, "Native visible-world acknowledgement mismatch: expected {0}, ", requestId)
                + string.Format(Inv, "got {0}", SnapshotInfo.VisibleWorldRequestId));
        }

        ValidateViewOnlyInvariant(before, include);
        RecordViewSynchronizationStage(ref _viewSynchronizationPerformance.AfterValidationTicks, ref start);
        // Only a request that passed its checks is counted. One that threw leaves the ticks of its
        // finished stages in the counters but adds nothing to the total.
        if (_viewSynchronizationDiagnosticsEnabled)
        {
            _viewSynchronizationPerformance.RequestCount++;
            if (include)
            {
                _viewSynchronizationPerformance.DeepValidationCount++;
            }

            // The last stage left start at its own end, so this equals the sum of the five stage
            // times.
            _viewSynchronizationPerformance.TotalTicks += start - first;
        }
    }

    /// <summary>
    /// Describes the snapshot the session holds now, so two captures differ only if a read or
    /// another change to those fields came between them.
    /// </summary>
    public ViewOnlyInvariant CaptureViewOnlyInvariant(bool includePayloadHashes)
    {
        SnapshotInfo s = SnapshotInfo;
        var v = new ViewOnlyInvariant
        {
            SnapshotId = s.Stamp.SnapshotId,
            CompletedTick = s.Stamp.CompletedTick,
            TopologyRevision = s.Stamp.TopologyRevision,
            TopologyHash = s.TopologyHash,
            DamagedPointCount = s.DamagedPointCount,
            ActiveSpringCount = s.ActiveSpringCount,
            ActiveTriangleCount = s.ActiveTriangleCount,
            OceanFloorRevision = s.OceanFloorRevision,
            UnderwaterPlantStaticRevision = s.UnderwaterPlantStaticRevision,
            CloudCount = s.CloudCount,
            SparkleCount = s.SparkleCount,
            AirBubbleCount = s.AirBubbleCount,
            LightningCount = s.LightningCount,
            StormActive = s.StormActive,
            NpcBodyQuadCount = s.NpcBodyQuadCount,
            NpcFlameCount = s.NpcFlameCount,
            NpcStatus = s.NpcStatus,
            NpcId = s.NpcId,
            NpcLastSubmittedRequestId = s.NpcLastSubmittedRequestId,
            NpcLastAppliedRequestId = s.NpcLastAppliedRequestId,
            OceanFloorHash = s.OceanFloorHash,
            UnderwaterPlantStateHash = HashValue(UnderwaterPlantRenderState),
            StormStateHash = HashStormPhysicalSemantic(StormRenderState),
            WindStateHash = HashValue(WindRenderState),
            TelemetryHash = HashTelemetrySemantic(Telemetry),
        };
        // The payload hashes then keep their default of zero in both captures and cannot make them
        // differ.
        if (!includePayloadHashes)
        {
            return v;
        }

        // Must come before the air-bubble hash below, which covers the full AirBubbleCount.
        EnsureFullAirBubbleStream();
        v.PositionHash = CalculateShipPositionHash(_shipRenderVertices, _shipRenderVertices.Length);
        v.ShipRenderVertexHash = HashArray(_shipRenderVertices, _shipRenderVertices.Length);
        // Hashes the counted indices and not the array's length, as a buffer may be longer than
        // its stream; the ship vertices above are hashed over their whole array.
        v.TriangleHash = HashArray(_triangleIndices, CheckedManagedLength(_triangleIndexCount, "Native topology invariant"));
        v.FishHash = HashArray(_fishRenderSpecs, CheckedManagedLength(s.FishCount, "Native fish invariant"));
        v.UnderwaterPlantHash = HashArray(_underwaterPlantRenderSpecs, CheckedManagedLength(s.UnderwaterPlantCount, "Native underwater-plant invariant"));
        v.CloudHash = HashArray(_cloudRenderSpecs, CheckedManagedLength(s.CloudCount, "Native cloud invariant"));
        v.SparkleHash = HashArray(_sparkleRenderSpecs, CheckedManagedLength(s.SparkleCount, "Native sparkle invariant"));
        v.AirBubbleHash = HashArray(_airBubbleRenderSpecs, CheckedManagedLength(s.AirBubbleCount, "Native sea-fizz invariant"));
        v.LightningHash = HashArray(_lightningRenderSpecs, CheckedManagedLength(s.LightningCount, "Native lightning invariant"));
        v.NpcBodyHash = HashArray(_npcRenderQuads, CheckedManagedLength(s.NpcBodyQuadCount, "Native NPC body invariant"));
        v.NpcFlameHash = HashArray(_npcFlameRenderSpecs, CheckedManagedLength(s.NpcFlameCount, "Native NPC flame invariant"));
        return v;
    }

    /// <summary>
    /// Pass the same flag that was used for the earlier capture; otherwise zeros would be compared
    /// with real hashes.
    /// </summary>
    public void ValidateViewOnlyInvariant(in ViewOnlyInvariant before, bool includePayloadHashes)
    {
        ViewOnlyInvariant after = CaptureViewOnlyInvariant(includePayloadHashes);
        if (!ViewOnlyInvariant.OnlySnapshotAdvanced(before, after))
        {
            throw new InvalidOperationException("A zero-tick visible-world publish changed native physical state");
        }
    }

    /// <summary>
    /// Zero stands in while diagnostics are off, which spares the clock call; the recorder returns
    /// early then and never uses it.
    /// </summary>
    private long ViewSynchronizationTimestamp() => _viewSynchronizationDiagnosticsEnabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>
    /// Adds the time since start to one counter and moves start to the same reading, so no time is
    /// lost between stages: start 100 and now 130 add 30, and the next stage begins at 130. The
    /// values are Stopwatch ticks, to be converted with Stopwatch.Frequency.
    /// </summary>
    private void RecordViewSynchronizationStage(ref long accumulatedTicks, ref long start)
    {
        if (!_viewSynchronizationDiagnosticsEnabled)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        accumulatedTicks += now - start;
        start = now;
    }
}
