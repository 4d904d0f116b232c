using Divuvo.Features;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World;

/// <summary>The highest floor under a span is read from the floor pieces that reach into it, by their own edges, of
/// the pieces the snapshot says are valid.</summary>
public sealed class WorldFloorQueryTests
{
    private sealed class Floor(OceanFloorSlice[] slices, uint valid) : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => new() { OceanFloorSliceCount = valid };

        public ulong SessionId => 1;

        public OceanFloorSlice[] OceanFloorSlices => slices;
    }

    // Four 10 m pieces from x 100 (a session whose floor does not lie about its origin), rising to a shoal at 120..130;
    // a stale fifth piece beyond the valid count stands highest of all.
    private static readonly OceanFloorSlice[] Slices =
    [
        new() { X1 = 100f, SiltY1 = -60f, X2 = 110f, SiltY2 = -55f },
        new() { X1 = 110f, SiltY1 = -55f, X2 = 120f, SiltY2 = -40f },
        new() { X1 = 120f, SiltY1 = -40f, X2 = 130f, SiltY2 = -20f },
        new() { X1 = 130f, SiltY1 = -20f, X2 = 140f, SiltY2 = -50f },
        new() { X1 = 140f, SiltY1 = 5f, X2 = 150f, SiltY2 = 5f },
    ];

    [Theory]
    [InlineData(101f, 108f, -55f)]    // inside the first piece: its higher end
    [InlineData(105f, 115f, -40f)]    // across two pieces
    [InlineData(125f, 145f, -20f)]    // the stale piece beyond the count is not floor
    [InlineData(140f, 160f, -20f)]    // a span touching the last valid piece's edge
    public void TheHighestSiltOfThePiecesReachingIntoTheSpan(float left, float right, float highest) =>
        Assert.Equal(highest, DivuvoWorldSnapshotQueries.FloorHighestUnder(new Floor(Slices, 4), left, right));

    [Fact]
    public void NoFloorReadsNothing() =>
        Assert.True(float.IsNaN(DivuvoWorldSnapshotQueries.FloorHighestUnder(new Floor(Slices, 0), 100f, 140f)));
}
