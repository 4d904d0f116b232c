using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Shipyard;

/// <summary>A drawn hull's compartments: each bulkhead its picture draws is watertight plate with a door in its
/// lowest cell, each door has a breaker of its own group on deck (at most eight), the session knows the breakers by
/// their instance ids and hides them from the panel, and the watch finds them and tells a hull in two large pieces
/// from one that only lost some plating.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class ShipyardBulkheadsTests
{
    [Fact]
    public void TheWatchStartsWithNoBreakersFound()
    {
        var watch = new DivuvoShipyardBulkheads(() => null, () => null);
        Assert.Empty(watch.Breakers);
        Assert.Equal(0, watch.State);
    }

    [Theory]
    [InlineData("liner", 6)]
    [InlineData("tug", 3)]
    public void EachBulkheadIsPlateWithADoorInItsLowestCell(string ship, int bulkheads)
    {
        ShipyardGrid g = Sample(ship);
        var columns = new SortedDictionary<int, (int Plates, int DoorRow, int LowestPlate)>();
        for (int r = 0; r < g.Height; r++)
        {
            for (int c = 0; c < g.Width; c++)
            {
                var kind = (ShipyardKind)g.Kind[g.At(c, r)];
                if (kind is not (ShipyardKind.Bulkhead or ShipyardKind.Door))
                {
                    continue;
                }

                var (plates, door, lowest) = columns.GetValueOrDefault(c, (0, -1, -1));
                columns[c] = (plates + 1, kind == ShipyardKind.Door ? r : door, Math.Max(lowest, r));
            }
        }

        Assert.Equal(bulkheads, columns.Count);
        Assert.All(columns.Values, col => Assert.True(col.Plates >= 1 && col.DoorRow == col.LowestPlate, $"{col}"));
        // Evenly spaced along the hull, as the picture draws them.
        int[] x = [.. columns.Keys];
        int[] gaps = [.. x.Zip(x.Skip(1), (a, b) => b - a)];
        Assert.True(gaps.Max() - gaps.Min() <= 1, string.Join(",", gaps));
        // The plates are the hull's own plating at sea.
        ShipyardMat mat = (ShipyardMat)g.Mat[g.At(x[0], columns[x[0]].DoorRow)];
        Assert.Equal(ShipyardStructure.KeyOf(mat, ShipyardKind.Skin), ShipyardStructure.KeyOf(mat, ShipyardKind.Door));
    }

    [Fact]
    public void TheSessionKnowsEachDoorsBreakerByItsInstanceIdAndHidesIt()
    {
        ShipyardBuilt built = new ShipyardShips(new DivuvoRuntimeShipRegistry()).Build(Sample("liner"), "shipyard-test-bulkheads", "Liner", pictureLater: false);
        using NativeSession session = NativeSession.Create(NativeTestData.StructuralJson, NativeTestData.ElectricalJson, built.Definition,
            NativeTestData.HeightMap, null, deepSnapshotValidation: true);
        session.StepTicks(4);
        session.ReadCoherentSnapshot();

        ElectricalControlDescriptor[] descriptors = session.ElectricalControlDescriptors.ToArray();
        Assert.Equal(built.Entry.ElectricalControlCount, descriptors.Length);
        var breakers = new List<int>();
        int first = DivuvoShipyardBulkheads.FindBreakers(descriptors, breakers);
        Assert.Equal(breakers[0], first);
        Assert.Equal([63993u, 63994u, 63995u, 63996u, 63997u, 63998u], breakers.Select(i => descriptors[i].InstanceId));
        Assert.All(breakers, i => Assert.True((descriptors[i].Flags & ElectricalControlFlags.Hidden) != 0));
        Assert.All(breakers, i => Assert.Equal(1u, session.ElectricalControlStates[i].BooleanState));
        int visible = 0;
        foreach (ElectricalControlDescriptor d in descriptors)
        {
            visible += (d.Flags & ElectricalControlFlags.Hidden) == 0 ? 1 : 0;
        }

        Assert.Equal(built.Entry.VisibleElectricalControlCount, visible);
        foreach (ShipLightControlDescriptor light in session.ShipLightControlDescriptors)
        {
            Assert.DoesNotContain(session.FindElectricalControlIndex(light.ShipId, light.ControlId), breakers);
        }
    }

    [Fact]
    public void MoreBulkheadsThanBreakersShareThem()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(g, "Liner");
        g.Design!.Hull = g.Design.Hull.Replace("bulk=6", "bulk=10", StringComparison.Ordinal);
        ShipyardDesigns.Build(g);
        ShipyardBuilt built = new ShipyardShips(new DivuvoRuntimeShipRegistry()).Build(g, "shipyard-test-ten", "Liner", pictureLater: false);
        using NativeSession session = NativeSession.Create(NativeTestData.StructuralJson, NativeTestData.ElectricalJson, built.Definition,
            NativeTestData.HeightMap, null, deepSnapshotValidation: true);
        session.StepTicks(4);
        session.ReadCoherentSnapshot();
        var breakers = new List<int>();
        DivuvoShipyardBulkheads.FindBreakers(session.ElectricalControlDescriptors, breakers);
        Assert.Equal(ShipyardDrive.MaxBreakers, breakers.Count);
    }

    /// <summary>Sizes of the pieces' hull points (the first entry of each case is the hull at load); two pieces of at
    /// least 15 % of it, and of 8 points, make a hull in pieces.</summary>
    [Theory]
    [InlineData(new[] { 1000, 1000 }, false, 1000, 0)]
    [InlineData(new[] { 1000, 900, 60, 40 }, false, 900, 0)]
    [InlineData(new[] { 1000, 600, 390, 10 }, true, 600, 390)]
    [InlineData(new[] { 1000, 150, 500, 350 }, true, 500, 350)]
    [InlineData(new[] { 40, 20, 7, 13 }, true, 20, 13)]
    [InlineData(new[] { 0, 5, 5 }, false, 0, 0)]
    public void AHullIsInPiecesWhenTwoPiecesAreLarge(int[] sizes, bool inPieces, int first, int second)
    {
        int n = sizes.Length - 1;
        // Each piece is one root point carrying its hull count, followed by a member point.
        var parents = new int[2 * n];
        var perRoot = new int[2 * n];
        for (int p = 0; p < n; p++)
        {
            parents[2 * p] = 2 * p;
            parents[2 * p + 1] = 2 * p;
            perRoot[2 * p] = sizes[p + 1];
        }

        var hull = new ShipyardHullPieces(parents, perRoot, 2 * n, sizes[0], n);
        Assert.Equal((inPieces, first, second), (DivuvoShipyardBulkheads.InPieces(hull, out int a, out int b), a, b));
    }

    private static ShipyardGrid Sample(string ship)
    {
        var g = new ShipyardGrid(84, 44);
        if (ship == "liner")
        {
            ShipyardSamples.PaintedLiner(g, "Liner");
        }
        else
        {
            ShipyardSamples.PaintedTug(g, "Tug");
        }

        return g;
    }
}
