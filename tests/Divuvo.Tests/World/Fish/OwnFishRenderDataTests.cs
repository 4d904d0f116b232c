/*
 * Checks what OwnFishRenderData prepares for drawing: a static mesh, and a grid of pixels that
 * Write refills from the world. Composed supplies a world advanced once, so that its arrays hold a
 * first pose, and a data object with the same capacity of 256 fish. A test then overwrites single
 * entries in the world's arrays, calls Write and reads the result with Pixel(column, row). Columns
 * 0 to 255 belong to the fish and the particles follow from 256.
 */
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

public class OwnFishRenderDataTests
{
    private static (OwnFishWorld World, OwnFishRenderData Data) Composed(int budget = 8)
    {
        OwnFishSpeciesTable table = FishFixtures.GameTable();
        var world = new OwnFishWorld(table, 256);
        world.Reset(5, budget);
        world.Advance(0, FishFixtures.CalmSea());
        return (world, new OwnFishRenderData(table, 256));
    }

    [Fact]
    public void TheStaticMeshHoldsParticlesFirstThenOneStripPerFish()
    {
        var data = new OwnFishRenderData(FishFixtures.GameTable(), 256);
        // 96 particles of 4 vertices and 256 fish of 18 make 384 + 4608 = 4992; with 6 indices a
        // particle and 48 a fish, 576 + 12288 = 12864.
        Assert.Equal(4992, data.VertexCount);
        Assert.Equal(12864, data.IndexCount);
        var positions = new float[data.VertexCount * 3];
        var slots = new float[data.VertexCount * 2];
        var indices = new ushort[data.IndexCount];
        data.BuildStaticMesh(positions, slots, indices);
        // Vertex 383 is the last one of particle 95, whose column comes after the 256 fish.
        Assert.Equal((256f + 95f, 1f), (slots[2 * 383], slots[2 * 383 + 1]));
        int fish1 = 384 + 18;
        Assert.Equal((1f, 0f), (slots[2 * fish1], slots[2 * fish1 + 1]));
        Assert.Equal((0f, -0.5f), (positions[3 * fish1], positions[3 * fish1 + 1]));
        Assert.Equal((1f, 0.5f), (positions[3 * (fish1 + 17)], positions[3 * (fish1 + 17) + 1]));
        // The indices of fish 1 start after 576 for the particles and 48 for fish 0; its first two
        // triangles share the edge 403-404 and form one quad of the strip.
        Assert.Equal(new ushort[] { 402, 403, 404, 404, 403, 405 }, indices.AsSpan(576 + 48, 6).ToArray());
        Assert.All(indices, i => Assert.True(i < data.VertexCount));

        // 384 + 3700 * 18 = 66984 vertices, more than the 65536 a ushort index can tell apart.
        var error = Assert.Throws<InvalidOperationException>(() => new OwnFishRenderData(FishFixtures.GameTable(), 3700));
        Assert.Equal("Own fish mesh exceeds 16-bit indices", error.Message);
    }

    [Fact]
    public void ThePhaseInterpolatesAcrossItsWrapAndSleepingFishAreInvisible()
    {
        (OwnFishWorld world, OwnFishRenderData data) = Composed();
        // The phase wraps at 1024, so this is a step of 0.2 forward whose middle is 0; a plain
        // average of the two would give 512.
        world.PrevPhase[0] = 1023.9f;
        world.Phase[0] = 0.1f;
        SetAlpha(world, 0.5f);
        world.FishAwake[1] = 0;
        data.Write(world, 1f);
        Assert.Equal(0f, data.Pixel(0, 1).Z, 3);
        Assert.Equal(0f, data.Pixel(1, 2).Z);
        Assert.Equal(0f, data.Pixel(1, 1).X);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.PositiveInfinity)]
    public void AnUnusablePresentationScaleDrawsAtScaleOne(float scale)
    {
        (OwnFishWorld world, OwnFishRenderData data) = Composed();
        data.Write(world, scale);
        Assert.Equal(1f, data.LastPresentationScale);
        OwnFishSpeciesInfo s = world.Table.Species[world.SpeciesIndex[0]];
        Assert.Equal(world.SizeScale[0] * s.DrawHeight, data.Pixel(0, 1).Y, 5);
    }

    [Theory]
    [InlineData(1, 0.0005f, 0f)]
    [InlineData(1, 0.5f, -1f)]
    [InlineData(-1, 3.1416f, 0f)]
    [InlineData(-1, 1.0f, 1f)]
    public void TheTurnSignFollowsTheYawStillToGo(int facing, float yaw, float expected)
    {
        (OwnFishWorld world, OwnFishRenderData data) = Composed();
        world.Facing[0] = (sbyte)facing;
        // With both yaws equal, interpolation cannot shift the value. Facing 1 aims at yaw 0 and
        // facing -1 at pi: 0.5 still has to fall (-1), 1.0 still has to grow (+1), and a remainder
        // of 0.0005 counts as finished.
        world.Yaw[0] = world.PrevYaw[0] = yaw;
        data.Write(world, 1f);
        Assert.Equal(expected, data.Pixel(0, 4).W);
    }

    [Fact]
    public void ALookChangeReachesEachOfTheFourTexturesWhenItIsNextUsed()
    {
        (OwnFishWorld world, OwnFishRenderData data) = Composed();
        // Four writes give each texture in the rotation the old look first, so the change below
        // has to reach all four again.
        for (int k = 0; k < 4; k++)
        {
            data.Write(world, 1f);
        }

        int other = world.Table.Species[world.SpeciesIndex[0]].Frames.Length > 1
            ? world.Table.Species[world.SpeciesIndex[0]].Frames[1]
            : world.Frame[0];
        world.Frame[0] = (byte)other;
        float expected = world.Table.Frames[other].Uv.X;
        for (int k = 0; k < 4; k++)
        {
            data.Write(world, 1f);
            Assert.Equal(expected, data.Pixel(0, 3).X);
        }
    }

    [Fact]
    public void ParticlesFillTheirColumnsAndEmptySlotsAreZero()
    {
        (OwnFishWorld world, OwnFishRenderData data) = Composed(0);
        data.Write(world, 1f);
        Assert.False(data.AnyLiveParticle);
        Assert.Equal(0, data.FishCount);
        world.Spawn(OwnFishParticleKind.Bubble, 3f, -4f, 0f, 1f, 0.2f, 2f);
        data.Write(world, 1f);
        Assert.True(data.AnyLiveParticle);
        // Column 256 is particle slot 0, the one the first spawn fills.
        Assert.Equal((3f, -4f, 0.2f, 1f), data.Pixel(256, 0));
        Assert.Equal((0f, 0f, 0f, 0f), data.Pixel(257, 0));
    }

    private static void SetAlpha(OwnFishWorld world, float alpha) => world.FadeTo(alpha);
}
