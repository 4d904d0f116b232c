/*
 * Drives the booster's water and spark simulation directly, with no game running, and checks its
 * counters and the quads it draws. A test emits particles through calls such as Jet, Sparks or
 * Splash, then, where motion or lifetime matters, advances them with Step in sixtieths of a second
 * over a flat sea. Drop speeds and heights are not read from the simulation but recovered from the
 * vertices that Draw puts into a quad layer. Each test builds its own simulation, so no particles
 * carry over between cases.
 */
using System.Numerics;
using Divuvo.Plane.Tools.Booster;
using Divuvo.Presentation;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The booster's sparks and jet water: water only under a downward jet close over the sea, thrown up faster
/// the closer the jet, falling back into the sea; both rings bounded however long the boosters burn.</summary>
public sealed class PlaneBoosterWaterTests
{
    private const float Sea = 2f;

    [Theory]
    // nozzle height over the sea, the jet's way → water thrown (of 200 steps), its least and greatest upward speed
    [InlineData(3f, 0f, -1f, true, 8f, 16f)]
    [InlineData(9f, 0.5f, -0.8f, true, 5.2f, 11.2f)]
    [InlineData(11.5f, 0f, -1f, false, 0f, 0f)]
    [InlineData(3f, 1f, -0.2f, false, 0f, 0f)]
    public void OnlyAJetPointingAtTheSeaCloseUnderItThrowsWater(float over, float wx, float wy, bool thrown, float least, float most)
    {
        var water = new DivuvoPlaneBoosterWater();
        Vector2 way = Vector2.Normalize(new Vector2(wx, wy));
        for (int i = 0; i < 200; i++)
        {
            water.Jet(new Vector2(0f, Sea + over), way, Sea, 60f);
        }

        int made = water.Made.Drops;
        Assert.Equal(thrown, made > 0);
        // The dry cases stop here, so their zero speed bounds are never compared.
        if (thrown)
        {
            // Six steps in ten throw a drop.
            Assert.InRange(made, 95, 145);
            water.Step(1f / 60f, _ => Sea);
            float up = UpwardSpeeds(water, out float low);
            // The slack leans inward because a random sample rarely reaches both ends of its
            // range: for 8 to 16, the slowest drop must measure 7.5 to 9.5 and the fastest 14.5 to
            // 16.5.
            Assert.InRange(low, least - 0.5f, least + 1.5f);
            Assert.InRange(up, most - 1.5f, most + 0.5f);
        }
    }

    private static float UpwardSpeeds(DivuvoPlaneBoosterWater water, out float low)
    {
        // Rise over one more frame, as the drops' speed is not exposed: their height gain tells it.
        var layer = new Divuvo.Presentation.DivuvoToolQuadLayer("water test", 600, null, 0);
        layer.Begin();
        water.Draw(layer, Vector4.One, Vector4.One, 0f);
        // The copy is needed because the same layer is refilled below, which could overwrite the
        // vertices this span would otherwise view.
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> before = layer.Vertices.ToArray();
        const float dt = 1f / 60f;
        water.Step(dt, _ => Sea);
        layer.Begin();
        water.Draw(layer, Vector4.One, Vector4.One, 0f);
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> after = layer.Vertices;
        low = float.MaxValue;
        float high = float.MinValue;
        // Four vertices make one drop, and quads are paired by index, so the drops must keep their
        // drawing order across the step.
        for (int q = 0; q + 3 < Math.Min(before.Length, after.Length); q += 4)
        {
            // The midpoint of two opposite corners is the quad's centre, so a change in its size
            // or rotation does not count as rise.
            float y0 = (before[q].Position.Y + before[q + 2].Position.Y) / 2f, y1 = (after[q].Position.Y + after[q + 2].Position.Y) / 2f;
            // Adds back one frame of downward pull, 22 / 60 or about 0.37, to the measured rise
            // per second.
            float v = ((y1 - y0) / dt) + (22f * dt);
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        return high;
    }

    [Fact]
    public void TheDropsFallBackIntoTheSeaAndTheSparksDieOutWithBothRingsBounded()
    {
        var water = new DivuvoPlaneBoosterWater();
        // No Step runs in this loop, so nothing ages and both rings must fill to exactly their
        // limits.
        for (int i = 0; i < 1000; i++)
        {
            water.Jet(new Vector2(0f, Sea + 2f), new Vector2(0f, -1f), Sea, 60f);
            water.Sparks(new Vector2(0f, 50f), new Vector2(-1f, 0f), new Vector2(6f, 0f), 1f);
        }

        Assert.Equal((DivuvoPlaneBoosterWater.BoosterWaterLimit, DivuvoPlaneBoosterWater.BoosterEmberLimit), water.Alive);
        for (int i = 0; i < 60; i++)
        {
            water.Step(1f / 60f, _ => Sea);
        }

        Assert.Equal((0, 0), water.Alive);
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 30)] // the low tier
    public void ASpentBoosterMeetingTheSeaThrowsUpAColumnAndTheLowTierAboutHalfTheWater(bool low, int drops)
    {
        var water = new DivuvoPlaneBoosterWater { Low = low };
        water.Splash(10f, Sea, -20f);
        Assert.Equal(drops, water.Alive.Drops);

        var layer = new Divuvo.Presentation.DivuvoToolQuadLayer("splash test", 600, null, 0);
        float highest = float.MinValue;
        // 150 frames are 2.5 seconds, long enough for the column to rise, be sampled at its peak
        // and fall back entirely.
        for (int f = 0; f < 150; f++)
        {
            water.Step(1f / 60f, _ => Sea);
            layer.Begin();
            water.Draw(layer, Vector4.One, Vector4.One, 0f);
            foreach (Divuvo.Presentation.DivuvoToolQuadLayer.Vertex v in layer.Vertices)
            {
                highest = MathF.Max(highest, v.Position.Y);
            }
        }

        Assert.True(highest > Sea + 6f, "the column stands " + (highest - Sea) + " m over the sea");
        Assert.Equal(0, water.Alive.Drops);
    }

    [Theory]
    [InlineData(false, 11, 22)]
    [InlineData(true, 7, 10)] // the low tier
    public void ABoosterLightingThrowsARingOfSmokeAndABurstOfSparks(bool low, int puffs, int sparks)
    {
        var water = new DivuvoPlaneBoosterWater { Low = low };
        var view = new DivuvoPlaneBoosterView(null) { Low = low };
        view.IgnitionRing(new Vector2(0f, 50f), new Vector2(-1f, 0f), new Vector2(9f, 0f));
        water.IgnitionSparks(new Vector2(0f, 50f), new Vector2(-1f, 0f), new Vector2(9f, 0f));
        // The smoke is counted by the view and the sparks by the water, so both objects need the
        // same tier setting.
        Assert.Equal((puffs, sparks), (view.Puffs, water.Alive.Embers));
        view.Dispose();
    }
}
