using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The sea's surface table holds each entry as that entry's own sum of the swells whatever stretch asked for it,
/// a set of places asked for together takes what each would take alone, and no height read between two places comes
/// out above the highest entry there.</summary>
public sealed class OceanTableTests
{
    /// <summary>Stretches of entries: short ones inside a block and across two, one that starts and ends mid-block, the
    /// table's two ends and the whole table.</summary>
    public static TheoryData<int, int> Stretches => new()
    {
        { 4100, 4102 }, { 4101, 4101 }, { 4094, 4097 }, { 3, 37 }, { 0, 5 }, { 8185, 8192 }, { 0, 8192 },
    };

    private static float XOf(int entry) => Ocean.TableLeft + entry * Ocean.SampleSpacing;

    [Theory]
    [MemberData(nameof(Stretches))]
    public void EveryEntryOfAStretchIsItsOwnSum(int first, int last)
    {
        var ocean = new Ocean(11);
        ocean.Configure(1.7f, 1.3f, 14f);
        ocean.Advance(3.25f);
        // Just inside the stretch's ends, so it asks for exactly these entries.
        ocean.Ensure(XOf(first) + 0.01f, XOf(last) - 0.01f);
        for (int i = Math.Max(0, first - 1); i <= Math.Min(Ocean.TableEntries - 1, last + 1); i++)
        {
            bool asked = i >= first && i <= last;
            if (asked)
            {
                Assert.True(ocean.Swell(i) == ocean.Entry(i), $"entry {i} of [{first}, {last}]: {ocean.Entry(i)}, its sum {ocean.Swell(i)}");
            }
            else
            {
                Assert.True(ocean.Entry(i) == 0f, $"entry {i} outside [{first}, {last}] was filled: {ocean.Entry(i)}");
            }
        }
    }

    [Fact]
    public void ThePlacesTakeTheSeaEachWouldTakeAlone()
    {
        // Places spread over the whole table, on entries and between them, at its two ends, and two within one block;
        // the sea changes shape between the publishes and a travelling wave crosses it.
        float[] places = [-5000f, -4998.7f, -1234.5f, XOf(2000), XOf(2000) + 0.3f, -3.1f, 0f, 0.6f, 777.7f, 4999.2f, 5000f];
        var together = new Ocean(9);
        var alone = new Ocean(9);
        for (int publish = 0; publish < 4; publish++)
        {
            foreach (var ocean in new[] { together, alone })
            {
                if (publish == 2)
                {
                    ocean.Configure(3f, 0.6f, -9f);
                }

                if (publish == 3)
                {
                    Assert.True(ocean.Launch(TravellingWaveKind.Rogue, -2f, 6f, 2f, 8f, 60f));
                }

                ocean.Advance(0.75f);
            }

            together.EnsureAround(places, Ocean.SampleSpacing, revision: 1);
            foreach (float x in places)
            {
                alone.Ensure(x - Ocean.SampleSpacing, x + Ocean.SampleSpacing);
            }

            for (int i = 0; i < Ocean.TableEntries; i++)
            {
                Assert.True(together.Entry(i) == alone.Entry(i), $"publish {publish}, entry {i}: {together.Entry(i)} together, {alone.Entry(i)} alone");
            }
        }
    }

    [Theory]
    [InlineData(-12.3f, 30.8f)]
    [InlineData(-4999.9f, -4980f)]
    [InlineData(4980f, 5000f)]
    [InlineData(17.2f, 17.3f)]
    public void NoSampleOverAStretchComesOutAboveItsHighestEntry(float left, float right)
    {
        var ocean = new Ocean(3);
        ocean.Configure(2.5f, 0.7f, -20f);
        ocean.Advance(41.5f);
        ocean.Ensure(left, right);
        float highest = ocean.HighestEntry(left, right);
        float worst = float.NegativeInfinity;
        for (int k = 0; k <= 4000; k++)
        {
            float x = left + (right - left) * k / 4000f;
            worst = MathF.Max(worst, ocean.Sample(x) - highest);
        }

        Assert.True(worst <= 1e-4f, $"a sample over [{left}, {right}] came out {worst} m above the highest entry {highest}");
    }
}
