using System.Numerics;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The points of a vector of slots read the surface's table with two loads and two lane shuffles when their
/// entries lie close together, and with gathers otherwise; either way each lane must get the entries k and k + 1 it
/// asks for, bit for bit, at the table's ends too. A shuffle by the wrong lane would put a point under another point's
/// sea.</summary>
public sealed class SurfaceEntriesTests
{
    public enum Lanes
    {
        /// <summary>An upright row: each lane on the same entry or the next.</summary>
        Rising,
        /// <summary>A row the other way round (a ship heeled past its beam ends).</summary>
        Falling,
        /// <summary>Seven entries between the end lanes, as far apart as the loads reach.</summary>
        WidestLoaded,
        /// <summary>Eight entries between the end lanes: one too many for the loads.</summary>
        TooWide,
        /// <summary>A lane far off the others (an empty slot's position at a row's end).</summary>
        OneFarOff,
        /// <summary>The middle lanes beyond the end lanes' reach.</summary>
        MiddleBeyond,
    }

    private static int[] Offsets(Lanes lanes, int count) => lanes switch
    {
        Lanes.Rising => [.. Enumerable.Range(0, count).Select(lane => lane / 2)],
        Lanes.Falling => [.. Enumerable.Range(0, count).Select(lane => (count - 1 - lane) / 2)],
        Lanes.WidestLoaded => [.. Enumerable.Range(0, count).Select(lane => lane == count - 1 ? 6 : lane % 3)],
        Lanes.TooWide => [.. Enumerable.Range(0, count).Select(lane => lane == count - 1 ? 7 : 0)],
        Lanes.OneFarOff => [.. Enumerable.Range(0, count).Select(lane => lane == count - 1 ? 900 : lane / 3)],
        _ => [.. Enumerable.Range(0, count).Select(lane => lane == 0 || lane == count - 1 ? 3 : (lane % 2 == 0 ? 0 : 9))],
    };

    public static TheoryData<Lanes, int> Cases()
    {
        var cases = new TheoryData<Lanes, int>();
        // From the table's first entry, the middle and as near its end as each shape goes.
        foreach (var lanes in Enum.GetValues<Lanes>())
        {
            foreach (int at in new[] { 0, 1, 4000, -1 })
            {
                cases.Add(lanes, at);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public unsafe void EachLaneGetsItsOwnEntries(Lanes lanes, int at)
    {
        var random = new Random(17);
        var table = new float[Ocean.TableEntries];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = (float)(random.NextDouble() * 8 - 4);
        }

        int[] offsets = Offsets(lanes, Vector<int>.Count);
        // -1: the highest start that keeps every lane's k + 1 in the table.
        int start = at >= 0 ? at : Ocean.TableEntries - 2 - offsets.Max();
        var k = new Vector<int>([.. offsets.Select(o => start + o)]);
        (Vector<float> entry, Vector<float> next) got;
        fixed (float* p = table)
        {
            got = ShipBody.SurfaceEntries(p, k);
        }

        for (int lane = 0; lane < Vector<int>.Count; lane++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(table[k[lane]]) == BitConverter.SingleToInt32Bits(got.entry[lane]),
                $"{lanes} from {start}, lane {lane}: entry {k[lane]} read as {got.entry[lane]}, the table holds {table[k[lane]]}");
            Assert.True(BitConverter.SingleToInt32Bits(table[k[lane] + 1]) == BitConverter.SingleToInt32Bits(got.next[lane]),
                $"{lanes} from {start}, lane {lane}: entry {k[lane] + 1} read as {got.next[lane]}, the table holds {table[k[lane] + 1]}");
        }
    }
}
