/*
 * Reads one snapshot twice through a native session and compares the counters and array references
 * taken around the second read, so that a skipped copy and a kept array both show. The other test
 * covers position views: which ship ids they accept, what they count, and the generation that
 * advances with a read. Each test opens its own session and disposes it at the end.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Sessions;

/// <summary>What one coherent read of the published library copies, skips and keeps, as the game reads it (deep
/// validation off).</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class CoherentReadTests
{
    private static readonly string Ship = NativeTestData.SmallestShipId;

    [Fact]
    public void ASecondReadOfOneSnapshotSkipsEveryStreamItHoldsAndAllocatesNothing()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship, deep: false);
        // The ticks come before the first read and none run between the two reads, so the second
        // read meets the snapshot the session already holds. A step between them would give the
        // streams a reason to be copied again.
        session.StepTicks(8);
        session.ReadCoherentSnapshot();
        // Creating the session has already completed a read, so the counters do not start from
        // zero here and the assertions compare differences, not totals.
        SnapshotPerformanceCounters before = session.SnapshotPerformance;
        uint[] triangles = session.TriangleIndices;
        StructuralLineElement[] springs = session.SpringElements;
        OceanFloorSlice[] floor = session.OceanFloorSlices;
        float[] shadows = session.CloudShadowSamples;
        StarRenderSpec[] stars = session.StarRenderSpecs;
        OceanFxParticle[] oceanFx = session.OceanFxParticles;
        SparkleRenderSpec[] sparkles = session.SparkleRenderSpecs;

        session.ReadCoherentSnapshot();

        SnapshotPerformanceCounters after = session.SnapshotPerformance;
        Assert.Equal(before.CompletedReadCount + 1, after.CompletedReadCount);
        Assert.Equal(before.RetryCount, after.RetryCount);
        // The triangles, the three structural streams, the floor, the detailed sea, the cloud shadows and the stars.
        Assert.True(after.SkippedUnchangedCopyCallCount - before.SkippedUnchangedCopyCallCount >= 8,
            $"skipped {after.SkippedUnchangedCopyCallCount - before.SkippedUnchangedCopyCallCount} unchanged copies");
        Assert.Equal(before.OceanDetailedSkipCount + 1, after.OceanDetailedSkipCount);
        Assert.Equal(before.SkippedStaticEnvironmentCopyCallCount + 2, after.SkippedStaticEnvironmentCopyCallCount);
        Assert.Equal(before.SkippedRedundantPositionNativeCopyCallCount + 1, after.SkippedRedundantPositionNativeCopyCallCount);
        Assert.Equal(before.StructuralBufferGrowCount, after.StructuralBufferGrowCount);
        Assert.Same(triangles, session.TriangleIndices);
        Assert.Same(springs, session.SpringElements);
        Assert.Same(floor, session.OceanFloorSlices);
        Assert.Same(shadows, session.CloudShadowSamples);
        Assert.Same(stars, session.StarRenderSpecs);
        // The shared pools are held at their whole capacity from the first read, so a rough sea never reallocates.
        Assert.Same(oceanFx, session.OceanFxParticles);
        Assert.Same(sparkles, session.SparkleRenderSpecs);
        // The length is the library's maximum, not the number of particles now alive, so it cannot
        // serve as a live count.
        Assert.Equal((int)session.BuildInfo.MaxOceanFxParticles, oceanFx.Length);
        Assert.Equal(32768, sparkles.Length);
    }

    [Fact]
    public void PositionViewsFollowTheRegistryAndGoStaleAtTheNextRead()
    {
        using NativeSession session = NativeSessionFactory.Create(Ship, deep: false);
        NativeSession.ShipPositionView primary = session.CreateShipPositionView(0);
        // Ship id 1 is accepted even with no second ship and gives a view of zero positions, while
        // id 2 throws.
        NativeSession.ShipPositionView secondary = session.CreateShipPositionView(1);

        Assert.Equal((int)session.SnapshotInfo.PositionCount, primary.Count);
        Assert.False(session.HasActiveSecondaryShip);
        Assert.Equal(0, secondary.Count);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => session.CreateShipPositionView(2));
        Assert.Equal("shipId", error.ParamName);

        session.ReadCoherentSnapshot();
        Assert.Equal(primary.Generation + 1, session.CreateShipPositionView(0).Generation);
        // The generation after ulong.MaxValue is 1, so the count passes over 0 when it wraps.
        Assert.Equal(1UL, NativeSession.NextPositionViewGeneration(ulong.MaxValue));
    }
}
