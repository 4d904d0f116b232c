using PelwickNative.Simulation;
using PelwickNative.Simulation.Effects;

namespace PelwickNative.Tests.Simulation.Effects;

/// <summary>The smoke pool drops the puffs that go and closes the gaps: those that stay keep their order and every
/// field of their own.</summary>
public sealed class SmokePuffsTests
{
    private static void AddPuff(SmokePuffs pool, int i) => pool.Add(
        ship: i % 7 == 3 ? 1u : 0u,
        x: i,
        y: i % 5 == 1 ? -6f : 4f + i,
        vx: 0.1f * i,
        vy: 1f + 0.01f * i,
        life: i % 3 == 2 ? 0.001f : 5f + 0.1f * i,
        scale: 1f + i,
        seed: 0.01f * i,
        turn: 0.1f * i,
        spin: -0.02f * i,
        group: 14u + (uint)(i % 2));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePuffsThatStayKeepTheirOrderAndTheirOwnFields(bool keepSecondary)
    {
        // Every third puff outlives its life within the tick, every fifth is under the sea, every seventh is the
        // secondary ship's: gaps of one and two, runs of several, and a last vector only partly filled.
        const int Puffs = 29;
        var ocean = new Ocean(7);
        var pool = new SmokePuffs(64);
        for (int i = 0; i < Puffs; i++)
        {
            AddPuff(pool, i);
        }

        pool.Step(ocean, 4f, keepSecondary);

        var staying = Enumerable.Range(0, Puffs)
            .Where(i => i % 3 != 2 && i % 5 != 1 && (keepSecondary || i % 7 != 3)).ToArray();
        Assert.Equal(staying.Length, pool.Count);
        for (int k = 0; k < staying.Length; k++)
        {
            // The same puff stepped alone.
            var alone = new SmokePuffs(1);
            AddPuff(alone, staying[k]);
            alone.Step(ocean, 4f, keepSecondary);
            Assert.Equal(1, alone.Count);
            float[] expected = [alone.X[0], alone.Y[0], alone.Vx[0], alone.Vy[0], alone.Age[0], alone.Life[0], alone.Scale[0], alone.Seed[0], alone.Turn[0], alone.Spin[0], alone.Ship[0], alone.Group[0]];
            float[] actual = [pool.X[k], pool.Y[k], pool.Vx[k], pool.Vy[k], pool.Age[k], pool.Life[k], pool.Scale[k], pool.Seed[k], pool.Turn[k], pool.Spin[k], pool.Ship[k], pool.Group[k]];
            Assert.True(expected.AsSpan().SequenceEqual(actual), $"puff {staying[k]}, kept as {k}: {string.Join(", ", actual)}, alone {string.Join(", ", expected)}");
        }
    }

    [Fact]
    public void APuffGoesExactlyWhenTheSeaUnderItReachesIt()
    {
        // Puffs just under and just over a rough sea, and up to a little over a metre above its crests, where those
        // high above are passed over a vector at a time. Without wind a still puff keeps its x and rises well under a
        // millimetre in a tick.
        var ocean = new Ocean(5);
        ocean.Configure(2f, 1f, 0f);
        ocean.Advance(12.5f);
        float[] offsets = [-0.5f, -0.05f, -0.01f, 0.01f, 0.05f, 0.3f, 0.9f, 1.02f, 1.3f, 2.5f, 4f];
        const int Places = 9;
        var pool = new SmokePuffs(offsets.Length * Places);
        var expected = new List<float>();
        for (int p = 0; p < Places; p++)
        {
            float x = -30f + 7.3f * p;
            ocean.Ensure(x - 1f, x + 1f);
            float sea = ocean.Sample(x);
            foreach (float d in offsets)
            {
                float seed = pool.Count;
                pool.Add(0u, x, sea + d, 0f, 0f, 100f, 1f, seed, 0f, 0f, 14u);
                if (d > 0f)
                {
                    expected.Add(seed);
                }
            }
        }

        pool.Step(ocean, 0f, keepSecondary: true);
        Assert.Equal(expected, pool.Seed.AsSpan(0, pool.Count).ToArray());
    }
}
