/*
 * Checks the snapshot validators of a live native session by taking a record that passes, changing
 * one or a few fields and expecting a refusal with a known message. The session comes from a class
 * fixture shared by the tests, so they edit local copies and hand those to the validator instead
 * of altering what the session holds. Table-driven cases carry a mutation delegate beside the
 * expected text, while separate tests cover accepted limits, revision order and exact wording. The
 * topology, structural-stream and render-vertex checks are static and run on small arrays built in
 * place.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>The envelope, registry, telemetry, topology and structural checks refuse exactly the drift they name.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class SnapshotCoreValidationTests(LiveSessionFixture fixture) : IClassFixture<LiveSessionFixture>
{
    private readonly NativeSession _session = fixture.Session;

    /// <summary>
    /// The record is passed by ref because it is a struct: an Action&lt;T&gt; would change its own
    /// copy, and the validator would still see the valid record.
    /// </summary>
    public delegate void Mutation<T>(ref T value);

    /// <summary>
    /// Each row gives a case name, one field change and the start of the expected message. Cloud
    /// counts 23 and 53 lie one step outside the accepted range of 24 to 52. NaN as the width
    /// matters because it fails every ordered comparison, so a plain range test can miss it. The
    /// last row also shows the moved centre, 4990, echoed in the text.
    /// </summary>
    public static TheoryData<string, Mutation<SnapshotInfo>, string> EnvelopeDrift => new()
    {
        { "plants", (ref SnapshotInfo i) => i.UnderwaterPlantCount = 511, "Native plant/cloud/NPC snapshot contract is invalid: count=511," },
        { "few clouds", (ref SnapshotInfo i) => i.CloudCount = 23, "Native plant/cloud/NPC snapshot contract is invalid: " },
        { "many clouds", (ref SnapshotInfo i) => i.CloudCount = 53, "Native plant/cloud/NPC snapshot contract is invalid: " },
        { "star hash", (ref SnapshotInfo i) => i.StarHash = 0, "Native plant/cloud/NPC snapshot contract is invalid: " },
        { "ships", (ref SnapshotInfo i) => i.ShipCount = 3, "Native plant/cloud/NPC snapshot contract is invalid: " },
        { "registry", (ref SnapshotInfo i) => i.ShipRegistryRevision = 0, "Native plant/cloud/NPC snapshot contract is invalid: " },
        { "visible width", (ref SnapshotInfo i) => i.VisibleWorldWidth = float.NaN, "Native visible-world snapshot is invalid: center=(" },
        { "visible edge", (ref SnapshotInfo i) => i.VisibleWorldCenterX = 4990f, "Native visible-world snapshot is invalid: center=(4990, " },
    };

    /// <summary>
    /// Compares just the start of the message, since the rest prints values of the live session.
    /// The case name goes into the failure text because a delegate does not identify its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(EnvelopeDrift))]
    public void EnvelopeRefusesDrift(string name, Mutation<SnapshotInfo> mutate, string messageStart)
    {
        SnapshotInfo info = _session.SnapshotInfo;
        mutate(ref info);

        var error = Assert.Throws<InvalidOperationException>(() => _session.ValidateSnapshotEnvelope(info));

        Assert.True(error.Message.StartsWith(messageStart, StringComparison.Ordinal), name + ": " + error.Message);
    }

    /// <summary>
    /// Pins the whole text, so the order in which the values are printed is part of what is checked
    /// here.
    /// </summary>
    [Fact]
    public void EnvelopeMessagesSpellOutTheOffendingValues()
    {
        SnapshotInfo info = _session.SnapshotInfo;
        info.Stamp.SessionId = 5;
        Assert.Equal("Native snapshot session mismatch: expected " + _session.SessionId + ", got 5",
            Assert.Throws<InvalidOperationException>(() => _session.ValidateSnapshotEnvelope(info)).Message);

        // Reading the snapshot again drops the foreign session id, which leaves the contract
        // fields as the drift. The applied request 4 is printed before the submitted request 9.
        // Revision, storm, sparkle and bubble values are read from the same record, so the
        // expected text holds for whatever the session publishes there.
        info = _session.SnapshotInfo;
        info.CloudCount = 53;
        info.NpcFlameCount = 1;
        info.NpcLastSubmittedRequestId = 9;
        info.NpcLastAppliedRequestId = 4;
        Assert.Equal("Native plant/cloud/NPC snapshot contract is invalid: count=512, revision=" + info.UnderwaterPlantStaticRevision
            + ", clouds=53, NPC=0/1/0/4294967295, request=4/9, storm=" + info.StormActive + "/" + info.LightningCount
            + ", sparkles=" + info.SparkleCount + ", bubbles=" + info.AirBubbleCount,
            Assert.Throws<InvalidOperationException>(() => _session.ValidateSnapshotEnvelope(info)).Message);
    }

    /// <summary>
    /// Both ends of the cloud range are inclusive: 24 and 52 pass, where the drift rows refuse 23
    /// and 53.
    /// </summary>
    [Theory]
    [InlineData(24u)]
    [InlineData(52u)]
    public void TheCloudBoundsThemselvesPass(uint clouds)
    {
        SnapshotInfo info = _session.SnapshotInfo;
        info.CloudCount = clouds;

        _session.ValidateSnapshotEnvelope(info);
    }

    [Fact]
    public void ARegistryRevisionMovingBackwardsIsRefused()
    {
        SnapshotInfo info = _session.SnapshotInfo;
        info.ShipRegistryRevision = _session.SnapshotInfo.ShipRegistryRevision;
        Assert.True(info.ShipRegistryRevision >= 1);
        SnapshotInfo held = _session.SnapshotInfo;
        // A step back can be tried only from revision 2 upwards. From 1 it would give 0, which the
        // envelope refuses with a different message.
        if (held.ShipRegistryRevision > 1)
        {
            info.ShipRegistryRevision = held.ShipRegistryRevision - 1;
            Assert.Equal("Native ship-registry revision moved backwards",
                Assert.Throws<InvalidOperationException>(() => _session.ValidateSnapshotEnvelope(info)).Message);
        }

        // A newer revision than the held one is normal progress and has to pass.
        info.ShipRegistryRevision = held.ShipRegistryRevision + 1;
        _session.ValidateSnapshotEnvelope(info);
    }

    /// <summary>
    /// The columns after the mutation are the active ship count, the published slot count and the
    /// message. A tombstone is published but not active, so the rows for slot 1 use 1 active and 2
    /// published. The cardinality row turns this round, 2 active in 1 published slot, and leaves
    /// the records untouched. Seven triangle indices are refused because 7 is not a multiple of 3.
    /// </summary>
    public static TheoryData<string, int, Mutation<ShipInstanceInfo>, uint, uint, string> RegistryDrift => new()
    {
        { "cardinality", 0, (ref ShipInstanceInfo s) => { }, 2, 1, "Native ship registry cardinality drifted: active=2, published=1" },
        { "triangles", 0, (ref ShipInstanceInfo s) => s.TriangleIndexCount = 7, 1, 1, "Native API31 ship registry drifted at slot 0" },
        { "definition", 0, (ref ShipInstanceInfo s) => s.DefinitionHash = 0, 1, 1, "Native API31 ship registry drifted at slot 0" },
        { "legacy", 0, (ref ShipInstanceInfo s) => s.TopologyHash ^= 1, 1, 1, "Native API31 legacy primary snapshot differs from ship zero" },
        { "tombstone bound", 1, (ref ShipInstanceInfo s) => s.BoundsMaxY = 1f, 1, 2, "Native API31 ship registry drifted at slot 1" },
        { "tombstone count", 1, (ref ShipInstanceInfo s) => s.PositionCount = 3, 1, 2, "Native API31 ship registry drifted at slot 1" },
    };

    [Theory]
    [MemberData(nameof(RegistryDrift))]
    public void RegistryRefusesDrift(string name, int slot, Mutation<ShipInstanceInfo> mutate, uint shipCount, uint published, string message)
    {
        ShipInstanceInfo[] slots = RegistryWithTombstone();
        // The ref to the array element lets the mutation change the slot in place, so the
        // validator sees it in the array.
        mutate(ref slots[slot]);
        SnapshotInfo info = _session.SnapshotInfo;
        info.ShipCount = shipCount;

        var error = Assert.Throws<InvalidOperationException>(() => _session.ValidateShipInstanceInfos(info, slots, published));

        Assert.True(error.Message == message, name + ": " + error.Message);
    }

    /// <summary>
    /// Negative zero equals zero as a float although its sign bit differs. The bounds of a removed
    /// ship must therefore be compared as numbers; a bitwise comparison would refuse this record.
    /// </summary>
    [Fact]
    public void ATombstoneWithNegativeZeroBoundsPasses()
    {
        ShipInstanceInfo[] slots = RegistryWithTombstone();
        slots[1].BoundsMinX = -0f;

        _session.ValidateShipInstanceInfos(_session.SnapshotInfo, slots, 2);
    }

    [Fact]
    public void TelemetryRefusesItsEnvelopeAndABackwardSmotheredCount()
    {
        Telemetry t = _session.Telemetry;
        t.PrimaryTelegraphCount = 0;
        Assert.Equal("Native telemetry violates the ABI13 damage/weather envelope",
            Assert.Throws<InvalidOperationException>(() => _session.ValidateTelemetry(t, _session.SnapshotInfo)).Message);

        // The fresh copy restores the telegraph count, so a minimum temperature one above the mean
        // is the remaining fault.
        t = _session.Telemetry;
        t.MinPointTemperature = t.MeanPointTemperature + 1;
        Assert.Throws<InvalidOperationException>(() => _session.ValidateTelemetry(t, _session.SnapshotInfo));

        Telemetry held = _session.Telemetry;
        // A count of zero has no lower value to move back to, so the backward step is tried only
        // when the session has counted an event.
        if (held.CombustionSmotheredEventCount > 0)
        {
            t = held;
            t.CombustionSmotheredEventCount--;
            Assert.Equal("Native combustion-smothered event count moved backwards",
                Assert.Throws<InvalidOperationException>(() => _session.ValidateTelemetry(t, _session.SnapshotInfo)).Message);
        }
    }

    /// <summary>
    /// The columns are the indices, the stated index count, the position count, the stated triangle
    /// count and the message, with null for a pass. Three indices make 3 / 3 = 1 triangle, so a
    /// stated 2 disagrees. Four indices are not a multiple of 3, and two indices with a stated
    /// count of 3 fall short of it. With 4 positions the valid indices are 0 to 3, so 4 is out of
    /// range. An empty stream with zero triangles passes.
    /// </summary>
    public static TheoryData<uint[], uint, uint, uint, string?> Topologies => new()
    {
        { [], 0, 4, 0, null },
        { [0, 1, 2], 3, 4, 2, "Native active triangle count 2 disagrees with 3 indices" },
        { [0, 1, 2, 3], 4, 4, 1, "Native topology is not a triangle-aligned index stream" },
        { [0, 1], 3, 4, 1, "Native topology is not a triangle-aligned index stream" },
        { [0, 1, 4], 3, 4, 1, "Native topology contains an out-of-range point index" },
        { [0, 1, 1], 3, 4, 1, "Native topology contains a degenerate triangle" },
        { [0, 1, 2, 2, 3, 1], 6, 4, 2, null },
    };

    [Theory]
    [MemberData(nameof(Topologies))]
    public void TopologyChecks(uint[] indices, uint count, uint positions, uint triangles, string? message)
    {
        Exception? error = Record.Exception(() => NativeSession.ValidateTopology(indices, count, positions, triangles));

        Assert.Equal(message, error?.Message);
    }

    /// <summary>
    /// A changed hash is tied to the stream revision: the same revision with another rope hash is
    /// refused, while the altered hash passes once the revision is one higher.
    /// </summary>
    [Fact]
    public void StructuralDescriptorMustAgreeWithItsRevision()
    {
        StructuralStreamInfo held = _session.StructuralStreamInfo;
        StructuralStreamInfo s = held;
        s.RopeHash ^= 1;
        Assert.Equal("Native structural payload changed without a stream revision",
            Assert.Throws<InvalidOperationException>(() => _session.ValidateStructuralStreamEnvelope(s, _session.SnapshotInfo, 1)).Message);

        s.StreamRevision = held.StreamRevision + 1;
        _session.ValidateStructuralStreamEnvelope(s, _session.SnapshotInfo, 1);

        // Going back to the held descriptor removes the hash and revision changes, so the extra
        // point is what disagrees with the snapshot.
        s = held;
        s.AllPointCount++;
        Assert.Equal("Native structural descriptor is not coherent with the snapshot",
            Assert.Throws<InvalidOperationException>(() => _session.ValidateStructuralStreamEnvelope(s, _session.SnapshotInfo, 1)).Message);
    }

    /// <summary>
    /// The columns are orphan points, ropes, springs and the message, with null for a pass. The
    /// second row repeats point 1 and is refused at the repeat, index 1 of the stream. A spring may
    /// not join a point to itself, and rope end 99 lies beyond the ten positions of ship 0.
    /// </summary>
    public static TheoryData<StructuralPointElement[], StructuralLineElement[], StructuralLineElement[], string?> StructuralStreams => new()
    {
        { [new() { ShipId = 0, PointIndex = 1 }, new() { ShipId = 0, PointIndex = 2 }], [], [new() { ShipId = 0, PointIndexA = 0, PointIndexB = 1 }], null },
        { [new() { ShipId = 0, PointIndex = 1 }, new() { ShipId = 0, PointIndex = 1 }], [], [], "Native structural orphan point 1 is invalid" },
        { [new() { ShipId = 1, PointIndex = 1 }], [], [], "Native structural orphan point 0 is invalid" },
        { [], [], [new() { ShipId = 0, PointIndexA = 3, PointIndexB = 3 }], "Native structural spring 0 is invalid" },
        { [], [new() { ShipId = 0, PointIndexA = 0, PointIndexB = 99 }], [], "Native structural rope 0 is invalid" },
    };

    [Theory]
    [MemberData(nameof(StructuralStreams))]
    public void StructuralStreamChecks(StructuralPointElement[] orphans, StructuralLineElement[] ropes, StructuralLineElement[] springs, string? message)
    {
        // Slot 1 stays at its default, so ship 0 with point indices 0 to 9 is the one ship that
        // records can refer to.
        var slots = new ShipInstanceInfo[2];
        slots[0] = new ShipInstanceInfo { ShipId = 0, Status = ShipInstanceStatus.Active, PositionCount = 10 };
        // Counts and hashes are derived from the arrays under test, so the first call gets past
        // the stream check and reaches the single records.
        var info = new StructuralStreamInfo
        {
            OrphanPointCount = (uint)orphans.Length,
            RopeCount = (uint)ropes.Length,
            SpringCount = (uint)springs.Length,
            OrphanPointHash = NativeSession.HashArray(orphans, orphans.Length),
            RopeHash = NativeSession.HashArray(ropes, ropes.Length),
            SpringHash = NativeSession.HashArray(springs, springs.Length),
        };

        Exception? error = Record.Exception(() => NativeSession.ValidateStructuralStreams(info, orphans, ropes, springs, slots, 1));
        Assert.Equal(message, error?.Message);

        // This refusal is expected for the rows with bad records too, which shows that counts and
        // hashes are checked before the records.
        info.SpringHash ^= 1;
        Assert.Equal("Native structural stream count/hash validation failed",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateStructuralStreams(info, orphans, ropes, springs, slots, 1)).Message);
    }

    /// <summary>
    /// With 200 vertices and a stride of 3 the samples are 0, 3, up to 198. The last vertex, 199,
    /// is not on the stride and has to be checked on its own.
    /// </summary>
    [Fact]
    public void RenderVerticesAreSampledWithAStrideAndTheLastVertex()
    {
        var positions = new Vec2[200];
        var vertices = new ShipRenderVertex[200];
        for (int i = 0; i < 200; i++)
        {
            positions[i] = new Vec2 { X = i, Y = -i };
            vertices[i] = new ShipRenderVertex { X = i, Y = -i, PointIndex = (uint)i };
        }

        vertices[1].PointIndex = 77; // between samples (stride 3)
        NativeSession.ValidateShipRenderVertices(positions, vertices, 0, "primary", everyVertex: false);
        Assert.Equal("Native primary ship render vertex drifted at 1",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateShipRenderVertices(positions, vertices, 0, "primary", everyVertex: true)).Message);

        // Vertex 1 is repaired first so that one fault remains. The NaN colour at 199 is found
        // even without checking every vertex.
        vertices[1].PointIndex = 1;
        vertices[199].ColorR = float.NaN;
        Assert.Equal("Native primary ship render vertex drifted at 199",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidateShipRenderVertices(positions, vertices, 0, "primary", everyVertex: false)).Message);

        // The two zeros are equal as numbers but differ in their sign bit, so parity is a
        // comparison of bits. Index 5 is also off the stride of 3, so this check does not share
        // the sampling.
        positions[5].X = -0f;
        vertices[5].X = 0f;
        Assert.Equal("Native secondary position/render parity drifted at 5",
            Assert.Throws<InvalidOperationException>(() => NativeSession.ValidatePositionParity(positions, vertices, "secondary")).Message);
    }

    /// <summary>
    /// Builds a registry that passes with two published slots: the live primary and a removed ship.
    /// The second starts as a copy of the first, then its counts, topology hash and bounds are
    /// cleared, as a removed ship may not keep them. Fields not cleared here carry over from the
    /// primary.
    /// </summary>
    private ShipInstanceInfo[] RegistryWithTombstone()
    {
        ShipInstanceInfo primary = _session.ShipInstanceInfos[0];
        ShipInstanceInfo tombstone = primary;
        tombstone.ShipId = 1;
        tombstone.Status = ShipInstanceStatus.Removed;
        tombstone.TopologyHash = 0;
        tombstone.PositionCount = 0;
        tombstone.TriangleIndexCount = 0;
        tombstone.ElectricalControlCount = 0;
        tombstone.NpcCount = 0;
        tombstone.BoundsMinX = tombstone.BoundsMinY = tombstone.BoundsMaxX = tombstone.BoundsMaxY = 0f;
        return [primary, tombstone];
    }
}
