using System.Buffers.Binary;
using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;

namespace PelwickNative.Tests.Simulation;

/// <summary>Recentring moves the world's coordinates under a ship that sailed far; the sea, its floor and what
/// grows on it must stay where they are, so the ship feels nothing of it.</summary>
public sealed class RecentreTests
{
    private const float Span = SimulationConstants.WorldSpanX;

    /// <summary>A shelf 12 m deep at the left end falling to 190 m, with a bank rising to 60 m in the middle:
    /// the waves' speed and phase depend on the depth all along.</summary>
    private static byte[] ShelvingFloor()
    {
        var bytes = new byte[4 * SimulationConstants.FloorSampleCount];
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            float u = i / (float)SimulationConstants.FloorSliceCount;
            float y = -12f - 178f * MathF.Min(1f, u * 4f) + 130f * MathF.Exp(-MathF.Pow((u - 0.62f) / 0.03f, 2));
            TestWorld.SetHeight(bytes, i, y);
        }
        return bytes;
    }

    private static SimulationCore StormySea(ShipDefinition ship)
    {
        var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson, ship, ShelvingFloor());
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 1.34f, SteadyWind = 12f });
        core.Step(32);
        return core;
    }

    [Theory]
    [InlineData(-410)] // the ship sailed 2 km to the right
    [InlineData(410)]
    [InlineData(-1400)] // more than half the span: much of the floor comes from beyond the loaded map
    public void SeaFloorAndPlantsStayUnderEveryPlace(int steps)
    {
        using var core = StormySea(TestWorld.Grid(4, 2, TestWorld.Wood));
        Assert.True(core.TriggerTsunami(steps < 0 ? 1 : -1));
        core.Step(64);
        float offset = steps * SimulationCore.RecentreStep;
        var places = new List<float>();
        for (float x = -Span / 2 + 3f; x < Span / 2 - 3f; x += 7.25f) // places that stay exact in single precision when moved
        {
            if (MathF.Abs(x + offset) < Span / 2 - 3f)
            {
                places.Add(x);
            }
        }

        float[] sea = places.Select(core.Ocean.Height).ToArray();
        float[] silt = places.Select(core.Floor.SiltHeight).ToArray();
        float deepestStep = Steepness(core.Floor);
        var slicesBefore = core.Floor.Slices.ToArray();

        Assert.True(core.RebaseAndPublish(steps));

        Assert.Equal(-(double)offset, core.WorldOriginX);
        float worstSea = 0f, worstSilt = 0f;
        for (int i = 0; i < places.Count; i++)
        {
            worstSea = MathF.Max(worstSea, MathF.Abs(core.Ocean.Height(places[i] + offset) - sea[i]));
            worstSilt = MathF.Max(worstSilt, MathF.Abs(core.Floor.SiltHeight(places[i] + offset) - silt[i]));
        }
        Assert.True(worstSea < 1e-3f, $"the sea moved by up to {worstSea} m at the same place");
        // Single precision leaves a tenth of a millimetre in the sampling; the samples themselves move whole.
        Assert.True(worstSilt < 1e-3f, $"the floor moved by up to {worstSilt} m at the same place");
        var slicesAfter = core.Floor.Slices;
        for (int i = 0; i < slicesAfter.Length; i++)
        {
            int was = i - steps;
            if (was < 0 || was >= slicesBefore.Length)
            {
                continue;
            }

            Assert.Equal((slicesBefore[was].SiltY1, slicesBefore[was].BedrockY1), (slicesAfter[i].SiltY1, slicesAfter[i].BedrockY1));
        }
        // What comes into the span joins the floor that was there without a step.
        Assert.True(Steepness(core.Floor) <= deepestStep + 1e-3f, $"the floor steps by {Steepness(core.Floor)} m between samples");

        var plants = core.World.Plants;
        for (int i = 0; i < plants.Length; i++)
        {
            Assert.True(i == 0 || plants[i].CenterX >= plants[i - 1].CenterX, $"plant {i} out of order");
            Assert.True(MathF.Abs(plants[i].CenterX) <= Span / 2);
            Assert.Equal(core.Floor.SiltHeight(plants[i].CenterX) - 0.12f, plants[i].BottomY, 3);
        }
    }

    private static float Steepness(OceanFloor floor)
    {
        float worst = 0f;
        var slices = floor.Slices;
        foreach (var s in slices)
        {
            worst = MathF.Max(worst, MathF.Abs(s.BedrockY2 - s.BedrockY1));
        }

        return worst;
    }

    [Fact]
    public void ShipRidesOnAsIfTheWorldHadNotMoved()
    {
        const int steps = -410;
        float offset = steps * SimulationCore.RecentreStep;
        using var still = StormySea(TestWorld.BargeWithDeckhouse());
        using var moved = StormySea(TestWorld.BargeWithDeckhouse());
        Assert.True(moved.RebaseAndPublish(steps));
        TestWorld.RunSeconds(still, 20);
        TestWorld.RunSeconds(moved, 20);

        Vector2[] a = still.Published.Primary.Positions, b = moved.Published.Primary.Positions;
        float worst = 0f;
        for (int p = 0; p < a.Length; p++)
        {
            worst = MathF.Max(worst, (b[p] - new Vector2(offset, 0f) - a[p]).Length());
        }

        Assert.True(worst < 0.01f, $"a point stands {worst:F4} m from where it would be had the world not moved");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the game asked for a view just before the move, in the old coordinates
    public void TheSeaPublishedWithTheMoveIsTheSeaAroundTheShip(bool pendingView)
    {
        const int steps = -410;
        float offset = steps * SimulationCore.RecentreStep;
        using var core = StormySea(TestWorld.Grid(4, 2, TestWorld.Wood));
        core.SetVisibleWorld(1, 2000f, 0f, 160f, 90f);
        core.Step(1);
        if (pendingView)
        {
            core.SetVisibleWorld(2, 2001f, 0f, 160f, 90f);
        }
        float centre = pendingView ? 2001f : 2000f;

        Assert.True(core.RebaseAndPublish(steps));

        SimulationSnapshot published = core.Published;
        Assert.Equal(centre + offset, published.VisibleCentreX, 3);
        ReadOnlySpan<DetailedSlice> slices = published.DetailedSlices;
        Assert.Equal(centre + offset - 80f, slices[0].X, 2);
        Assert.Equal(centre + offset + 80f, slices[^1].X, 2);
        float worst = 0f;
        foreach (DetailedSlice slice in slices)
        {
            worst = MathF.Max(worst, MathF.Abs(slice.MidLine - core.Ocean.Height(slice.X)));
        }
        Assert.True(worst < 0.05f, $"a published slice stands {worst} m off the sea under it");
    }
}
