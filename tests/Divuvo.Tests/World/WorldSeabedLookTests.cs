using System.Numerics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>How a seabed is dressed, without a window: the floor between its nodes, the grid a patch sows on, the
/// refusals of a bad bed, the lairs painted into their cells (never in open water), and sunlight that leaves the deep dark.</summary>
public sealed class WorldSeabedLookTests
{
    private static double[] Nodes(Func<double, double> depthAt)
    {
        var nodes = new double[DivuvoWorldSeabedLookPresentation.FloorNodes + 1];
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = depthAt(i * DivuvoWorldSeabedLookPresentation.NodeMetres - 5000.0);
        }
        return nodes;
    }

    private static DivuvoWorldPlantBed Bed(params DivuvoWorldPlantPatch[] patches) => new()
    {
        Kinds = [new(0, 200, 200, 4f, false), new(5, 200, 200, 4f, true)],
        Patches = patches,
    };

    [Fact]
    public void TheFloorRunsLinearlyBetweenItsNodesAndKeepsItsEndDepthsBeyondThem()
    {
        double[] nodes = Nodes(x => 100.0 + x / 100.0);
        Assert.Equal(nodes[0], DivuvoWorldSeabedLookPresentation.FloorDepthAt(nodes, -7000.0));
        Assert.Equal(nodes[^1], DivuvoWorldSeabedLookPresentation.FloorDepthAt(nodes, 5400.0));
        // Half-way between two nodes lies half-way between their depths.
        double x = 3 * DivuvoWorldSeabedLookPresentation.NodeMetres - 5000.0 + DivuvoWorldSeabedLookPresentation.NodeMetres / 2;
        Assert.Equal((nodes[3] + nodes[4]) / 2, DivuvoWorldSeabedLookPresentation.FloorDepthAt(nodes, x), 9);
    }

    [Theory]
    // From 3 to 20 every 5: the grid points 5, 10, 15 and 20, each jittered by at most 2.
    [InlineData(3f, 20f, 5f, new[] { 5.0, 10.0, 15.0, 20.0 })]
    // The first multiple lies beyond the patch's end: nothing.
    [InlineData(21f, 24f, 5f, new double[0])]
    public void APatchSowsOnWholeMultiplesOfItsSpacingInsideItself(float from, float to, float spacing, double[] grid)
    {
        double[] nodes = Nodes(_ => 50.0);
        var plants = new List<DivuvoWorldSeabedLookPresentation.Plant>();
        DivuvoWorldSeabedLookPresentation.SowPlants(
            Bed(new DivuvoWorldPlantPatch { From = from, To = to, MinDepth = 0f, MaxDepth = 100f, Spacing = spacing, Kinds = [0], MaxSlope = 1f }), nodes, plants);
        foreach (var plant in plants)
        {
            Assert.InRange(plant.X, from, to);
            Assert.Contains(grid, g => Math.Abs(plant.X - g) <= 0.4 * spacing + 1e-4);
            Assert.Equal(50f, plant.RootDepth);
        }
        Assert.True(plants.Count <= grid.Length);
        // A long patch leaves about a quarter of its points bare, and sowing twice gives the same floor.
        var many = new List<DivuvoWorldSeabedLookPresentation.Plant>();
        var again = new List<DivuvoWorldSeabedLookPresentation.Plant>();
        var patch = new DivuvoWorldPlantPatch { From = 0f, To = 4000f, MinDepth = 0f, MaxDepth = 100f, Spacing = 10f, Kinds = [0, 1], MaxSlope = 1f };
        DivuvoWorldSeabedLookPresentation.SowPlants(Bed(patch), nodes, many);
        DivuvoWorldSeabedLookPresentation.SowPlants(Bed(patch), nodes, again);
        Assert.Equal(many, again);
        Assert.InRange(many.Count, 260, 340);
        Assert.Contains(many, p => p.Kind == 1);
        Assert.Contains(many, p => p.Mirrored);
    }

    [Fact]
    public void APatchSkipsFloorOutsideItsDepthsAndTooSteep()
    {
        // Deeper than the patch allows east of 0, and a cliff at -500.
        double[] nodes = Nodes(x => x > 0 ? 200.0 : x < -500 ? 30.0 + (x + 500) * -2.0 : 30.0);
        var plants = new List<DivuvoWorldSeabedLookPresentation.Plant>();
        DivuvoWorldSeabedLookPresentation.SowPlants(
            Bed(new DivuvoWorldPlantPatch { From = -1000f, To = 1000f, MinDepth = 10f, MaxDepth = 60f, Spacing = 5f, Kinds = [0], MaxSlope = 0.6f }), nodes, plants);
        Assert.NotEmpty(plants);
        Assert.All(plants, p => Assert.InRange(p.X, -500f, 3f));
    }

    public static TheoryData<string, DivuvoWorldPlantBed, string> BadBeds => new()
    {
        { "no kinds", new DivuvoWorldPlantBed { Kinds = [new(0, 10, 10, 1f, false)], Patches = [new DivuvoWorldPlantPatch { To = 10f, Spacing = 5f }] },
            "A plant patch needs kinds and a spacing" },
        { "spacing 1", new DivuvoWorldPlantBed { Kinds = [new(0, 10, 10, 1f, false)], Patches = [new DivuvoWorldPlantPatch { To = 10f, Spacing = 1f, Kinds = [0] }] },
            "A plant patch needs kinds and a spacing" },
        { "patch kind 3", new DivuvoWorldPlantBed
            {
                Kinds = [new(0, 10, 10, 1f, false)],
                Patches = [new DivuvoWorldPlantPatch { To = 4000f, Spacing = 5f, Kinds = [3], MaxDepth = 100f, MaxSlope = 1f }],
            },
            "A plant patch names a kind the bed has not" },
        { "spot kind -1", new DivuvoWorldPlantBed { Kinds = [new(0, 10, 10, 1f, false)], Spots = [new(0f, -1, 1f, false, 0f)] },
            "A plant of a kind the bed has not" },
    };

    [Theory]
    [MemberData(nameof(BadBeds))]
    public void ABedThatCannotBeSownIsRefusedWithItsReason(string broken, DivuvoWorldPlantBed bed, string message)
    {
        var ex = Assert.Throws<InvalidOperationException>(() => DivuvoWorldSeabedLookPresentation.SowPlants(bed, Nodes(_ => 50.0), []));
        Assert.True(ex.Message == message, broken + ": " + ex.Message);
    }

    [Fact]
    public void APlantCellIsCentredOnItsCellStandingOnItsBottomAndAMirroredPlantSwapsItsSides()
    {
        // Cell 5 is the second of the lower row: 256 + (256 - 200) / 2 = 284 across, from the bottom of the atlas.
        Vector4 cell = DivuvoWorldSeabedLookPresentation.CellRectangle(new DivuvoWorldPlantKind(5, 200, 100, 3f, false));
        Assert.Equal(new Vector4(284.5f / 1024f, 0.5f / 512f, 483.5f / 1024f, 99.5f / 512f), cell);
        var lists = new DivuvoWorldSeabedLookPresentation.MeshLists();
        var kind = new DivuvoWorldPlantKind(1, 100, 200, 4f, false);
        DivuvoWorldSeabedLookPresentation.AppendPlant(lists, kind, new DivuvoWorldSeabedLookPresentation.Plant(10f, 30f, 0, 1f, true, 0.25f));
        Assert.Equal(4, lists.Vertices.Count);
        Vector4 plain = DivuvoWorldSeabedLookPresentation.CellRectangle(kind);
        Assert.Equal(new Vector4(plain.Z, plain.Y, plain.X, plain.W), lists.Vertices[0].Uv1);
        Assert.Equal(new Vector4(0.25f, 0f, 0f, 0f), lists.Vertices[0].Uv2);
        // The quad holds the 2 × 4 m picture however it bends: 4.12 m round the root at -30, and 1.12 m below it.
        float reach = 0.03f * 4f + MathF.Sqrt(1f + 16f);
        Assert.Equal(new Vector3(10f - reach, -30f - 1.12f, 0f), lists.Vertices[0].Position);
        Assert.Equal(new Vector3(10f + reach, -30f + reach, 0f), lists.Vertices[3].Position);
    }

    private static DivuvoWorldLair Lair(float x, float depth, float facing = 1f, float length = 60f, float height = 30f) =>
        new() { Mouth = new Vector2(x, depth), Facing = facing, Length = length, Height = height };

    [Fact]
    public void LairsArePaintedIntoTheirCellsAndNeverShowInOpenWater()
    {
        // A cliff at x = 0: rock west of it down to 300 m, open water east of it.
        double[] nodes = Nodes(x => x < 0 ? 20.0 : 300.0);
        var one = new DivuvoWorldSeabedLookPresentation.MeshLists();
        byte[] den = DivuvoWorldSeabedLookPresentation.PaintLairs([Lair(0f, 150f)], nodes, one, out float denCover);
        Assert.Equal(4 * 256 * 128, den.Length);
        Assert.Equal(1, one.QuadCount);
        Assert.InRange(denCover, 0.05f, 0.9f);
        // The mouth opens east (facing +1), so the cave runs west into the rock: the quad spans from 18 m east of the mouth.
        Assert.Equal(new Vector3(-78f, -183f, 0f), one.Vertices[0].Position);
        Assert.Equal(new Vector3(18f, -117f, 0f), one.Vertices[2].Position);
        // Pixels over open water (x > 0 is shallower than its 300 m floor) stay clear.
        for (int r = 0; r < 128; r++)
        {
            for (int k = 0; k < 256; k++)
            {
                double x = -78.0 + 96.0 * (k + 0.5) / 256;
                if (x > 0.0)
                {
                    Assert.Equal(0, den[4 * (r * 256 + k) + 3]);
                }
            }
        }

        // With the grotto as well the picture is twice as wide; the den's cell is painted the same, and the cover is the share of both.
        var two = new DivuvoWorldSeabedLookPresentation.MeshLists();
        byte[] both = DivuvoWorldSeabedLookPresentation.PaintLairs([Lair(0f, 150f), Lair(-2000f, 150f, facing: -1f)], nodes, two, out float bothCover);
        Assert.Equal(4 * 512 * 128, both.Length);
        Assert.Equal(2, two.QuadCount);
        Assert.Equal(den.AsSpan(0, 4 * 256).ToArray(), both.AsSpan(0, 4 * 256).ToArray());
        Assert.Equal(255.5f / 512f, two.Vertices[1].Uv0.X);
        Assert.Equal(256.5f / 512f, two.Vertices[4].Uv0.X);
        Assert.True(bothCover > denCover / 2f, $"the grotto deep in rock covers more than the den's half: {bothCover} against {denCover}");
    }

    [Fact]
    public void ALairSmallerThanFourMetresOrFacingZeroIsDrawnAsTheRuleSays()
    {
        double[] nodes = Nodes(_ => 0.0);
        byte[] Paint(DivuvoWorldLair lair) => DivuvoWorldSeabedLookPresentation.PaintLairs([lair], nodes, new(), out _);
        Assert.Equal(Paint(Lair(0f, 100f, length: 4f, height: 4f)), Paint(Lair(0f, 100f, length: 1f, height: 2f)));
        Assert.Equal(Paint(Lair(0f, 100f, facing: 1f)), Paint(Lair(0f, 100f, facing: 0f)));
        Assert.NotEqual(Paint(Lair(0f, 100f, facing: 1f)), Paint(Lair(0f, 100f, facing: -1f)));
    }

    [Fact]
    public void SunlightFadesWithDepthAndLeavesTheDeepAndTheStretchEndsDark()
    {
        var sun = new DivuvoWorldSunlight { Stretches = [new DivuvoWorldStretch(-100, 100)] };
        Assert.Equal(0.5f, DivuvoWorldSeabedLookPresentation.CausticStrength(sun, 10f));
        Assert.Equal(0.25f, DivuvoWorldSeabedLookPresentation.CausticStrength(sun, 90f));
        Assert.Equal(0f, DivuvoWorldSeabedLookPresentation.CausticStrength(sun, 181f));
        Assert.Equal(0f, DivuvoWorldSeabedLookPresentation.StretchFade(sun, sun.Stretches[0], -100f));
        Assert.Equal(0.5f, DivuvoWorldSeabedLookPresentation.StretchFade(sun, sun.Stretches[0], -70f));

        var shallow = new DivuvoWorldSeabedLookPresentation.MeshLists();
        int lit = DivuvoWorldSeabedLookPresentation.AppendSunlight(sun, Nodes(_ => 30.0), shallow);
        // The 42 node intervals that touch the stretch (each has one end inside its fade) and ten 20 m shafts.
        Assert.Equal(42 + 10, lit);
        Assert.Equal(4 * lit, shallow.Vertices.Count);
        var deep = new DivuvoWorldSeabedLookPresentation.MeshLists();
        // Beyond twice the half depth no strip is laid; the shafts still fall, down to their deepest.
        Assert.Equal(10, DivuvoWorldSeabedLookPresentation.AppendSunlight(sun, Nodes(_ => 400.0), deep));
        Assert.All(deep.Vertices, v => Assert.True(v.Position.Y >= -95f));
    }

    [Fact]
    public void TheTrenchIsDressedWithPlantsGlowInTheDeepAndBothLairs()
    {
        DivuvoWorldDefinition bermuda = DivuvoWorlds.Bermuda;
        var nodes = new double[DivuvoWorldSeabedLookPresentation.FloorNodes + 1];
        DivuvoWorldSeabedLookPresentation.SampleFloor(bermuda.Seabed!, nodes);
        var plants = new List<DivuvoWorldSeabedLookPresentation.Plant>();
        DivuvoWorldSeabedLookPresentation.SowPlants(bermuda.SeabedLook!.Plants!, nodes, plants);
        DivuvoWorldPlantKind[] kinds = bermuda.SeabedLook.Plants!.Kinds;
        Assert.Contains(plants, p => !kinds[p.Kind].Glows && p.RootDepth < 100f);
        // Every glowing plant lives in the abyss or stands by hand at a lair.
        Assert.All(plants.Where(p => kinds[p.Kind].Glows), p => Assert.True(p.RootDepth > 1000f || p.X is > 200f and < 220f, $"{p}"));
        Assert.NotNull(bermuda.Beasts!.DarazodozDen);
        Assert.NotNull(bermuda.Beasts.KrakenGrotto);
        Assert.Null(DivuvoWorlds.Sea.SeabedLook);
    }
}
