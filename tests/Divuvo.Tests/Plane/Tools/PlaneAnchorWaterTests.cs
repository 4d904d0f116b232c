/*
 * Checks how much water the anchor throws up, by driving the effect directly and reading back its
 * counters and live particle counts. The theory tests the shared emission arithmetic alone,
 * through a static method. The other tests build their own water through Make, so no counts carry
 * over between them, then call Step with a hand-picked frame time, crown position and speed, or
 * fire the one-off Bite and Snap bursts. A frame time of zero stands for a paused game.
 */
using System.Numerics;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.World.Beasts;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The anchor's water on a flat sea at height 0, with its splash layers kept on the CPU (no window).</summary>
public sealed class PlaneAnchorWaterTests
{
    private static readonly Func<float, float> Flat = _ => 0f;

    /// <summary>
    /// With layers false the factory hands back null for each layer name asked for, which leaves
    /// Column and Jets null.
    /// </summary>
    private static DivuvoPlaneAnchorWater Make(bool layers = true) =>
        new(name => layers ? DivuvoDarazodozSplash.TryCreate(null, null, null, null, DivuvoPlaneAnchorWater.SortingOrder, name) : null);

    [Theory]
    // debt before, added, cap → emitted, debt after
    [InlineData(0f, 0.4f, 2, 0, 0.4f)]
    [InlineData(0.7f, 0.4f, 2, 1, 0.1f)]
    [InlineData(0f, 3.5f, 2, 2, 1f)] // a long frame: the cap, and the debt held to 1
    [InlineData(0.5f, 30f, 24, 24, 1f)]
    public void ADebtEmitsOneItemPerWholeUnitUpToItsCap(float before, float added, int cap, int emitted, float after)
    {
        // Debt carries the fraction over between frames: 0.7 + 0.4 = 1.1 emits one and keeps 0.1.
        // With 0.5 + 30 and a cap of 24, 6.5 would be left, but it is held to 1 so a long frame
        // cannot cause a lasting burst afterwards.
        float debt = before;
        Assert.Equal(emitted, DivuvoPlaneAnchorWater.Take(ref debt, added, cap));
        // Compared to four decimals because 0.7 + 0.4 - 1 is not exactly 0.1 in floats.
        Assert.Equal(after, debt, 4);
    }

    [Fact]
    public void APloughingAnchorThrowsWaterAheadInThePlanesDirectionAndNothingWhilePaused()
    {
        foreach (float vx in (ReadOnlySpan<float>)[55f, -55f])
        {
            DivuvoPlaneAnchorWater water = Make();
            var crown = new Vector2(100f, -0.5f);
            for (int f = 0; f < 30; f++)
            {
                water.Step(1f / 60f, true, crown, vx, Flat, 1f, Vector4.One);
            }

            Assert.True(water.Counters.PloughJets > 0 && water.Counters.PloughSplashes > 0 && water.Spray > 0, "it ploughs: " + water.Counters);
            Assert.True(water.Jets!.Count > 0);
            // Multiplying the offset by vx makes one check serve both directions: spray left of
            // the crown with a negative speed also gives a positive product.
            Assert.True((water.SprayMiddleX() - crown.X) * vx > 0f, "the spray is thrown ahead: " + water.SprayMiddleX() + " for " + vx);

            // Paused: nothing more is emitted.
            (int, int, int, int) before = water.Counters;
            water.Step(0f, true, crown, vx, Flat, 1f, Vector4.One);
            Assert.Equal(before, water.Counters);
        }
    }

    [Fact]
    public void AFrameEmitsNoMoreThanItsCapsHoweverLongItIs()
    {
        DivuvoPlaneAnchorWater water = Make();
        water.Step(5f, true, new Vector2(0f, -0.5f), 80f, Flat, 1f, Vector4.One);
        Assert.Equal((DivuvoPlaneAnchorWater.JetCap, DivuvoPlaneAnchorWater.SplashCap), (water.Counters.PloughJets, water.Counters.PloughSplashes));
        // Spray to its cap, and one sheet of water for each bow splash.
        Assert.Equal((DivuvoPlaneAnchorWater.SprayCap, DivuvoPlaneAnchorWater.SplashCap), (water.Spray, water.Sheets));
    }

    [Fact]
    public void TheFurrowLaysAPatchEvery80CentimetresAtMost24AFrameAndRestartsAfterAPause()
    {
        DivuvoPlaneAnchorWater water = Make();
        water.Step(1f / 60f, true, new Vector2(0f, -0.5f), 60f, Flat, 1f, Vector4.One);
        Assert.Equal(0, water.Counters.Furrow);
        // A 30 m jump owes 37 patches, but one frame may lay only 24, covering 19.2 m.
        water.Step(1f / 60f, true, new Vector2(30f, -0.5f), 60f, Flat, 1f, Vector4.One);
        Assert.Equal(DivuvoPlaneAnchorWater.FurrowCap, water.Counters.Furrow);
        // The crown stays put, so these 13 patches are purely the backlog: 10.8 m remain, and 0.4
        // m is left over, too short for another.
        water.Step(1f / 60f, true, new Vector2(30f, -0.5f), 60f, Flat, 1f, Vector4.One);
        Assert.Equal(37, water.Counters.Furrow); // 30 m in 0.8 m steps

        // After a pause the furrow starts again at the crown, not back where it was left.
        water.Step(0f, true, new Vector2(30f, -0.5f), 60f, Flat, 1f, Vector4.One);
        // Were the old position kept, this 60 m jump would lay patches at once.
        water.Step(1f / 60f, true, new Vector2(90f, -0.5f), 60f, Flat, 1f, Vector4.One);
        Assert.Equal(37, water.Counters.Furrow);
    }

    [Fact]
    public void TheBiteAndTheSnapBurstIntoColumnsAndTheLowTierHalvesTheirSpray()
    {
        DivuvoPlaneAnchorWater water = Make();
        water.Bite(10f, 0f);
        Assert.Equal((1, 3, 18, 4), (water.Counters.Columns, water.Column!.Count, water.Spray, water.Sheets));
        water.Snap(10f, 0f, new Vector2(-0.8f, -0.6f));
        // Totals run on from the bite, so the snap alone adds one column, 14 spray and two sheets.
        Assert.Equal((2, 4, 32, 6), (water.Counters.Columns, water.Column.Count, water.Spray, water.Sheets));

        // The low tier halves the spray; the sheets of water stay.
        DivuvoPlaneAnchorWater low = Make();
        low.LowTier = true;
        low.Bite(10f, 0f);
        low.Snap(10f, 0f, new Vector2(-0.8f, -0.6f));
        Assert.Equal((9 + 7, 6), (low.Spray, low.Sheets));
    }

    [Fact]
    public void WithoutSplashLayersTheSprayFoamAndCountersStillRun()
    {
        DivuvoPlaneAnchorWater water = Make(layers: false);
        water.Bite(0f, 0f);
        for (int f = 0; f < 30; f++)
        {
            // The crown moves 1 m a frame, matching 60 m/s, because the furrow is laid by distance
            // covered and a still crown would leave none.
            water.Step(1f / 60f, true, new Vector2(f * 1f, -0.5f), 60f, Flat, 1f, Vector4.One);
        }

        Assert.Null(water.Column);
        Assert.Null(water.Jets);
        Assert.True(water.Spray > 0 && water.Foam > 0 && water.Counters.Furrow > 0, "spray " + water.Spray + " foam " + water.Foam);
    }
}
