using System.Numerics;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The exit channel's strip in clip space: rows 1/72 apart from its top down to its foot, cut at 147 rows,
/// and nothing for a foot above its top or a channel off the numbers.</summary>
public sealed class PlaneSkyChannelTests
{
    public static TheoryData<string, Vector2, Vector2, int, float> Cases => new()
    {
        // name, top, foot, rows, lowest row's y
        { "half a screen high", new Vector2(0.2f, 1f), new Vector2(0.4f, 0.5f), 37, 0.5f },
        { "taller than the strip's rows", new Vector2(0f, 1f), new Vector2(0f, -2f), DivuvoPlaneSkyEvents.ChannelRows, 1f - (146f / 72f) },
        { "foot above the top", new Vector2(0f, 0.2f), new Vector2(0f, 0.5f), 0, float.NaN },
        { "top off the numbers", new Vector2(float.NaN, 1f), new Vector2(0f, 0f), 0, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheExitChannelRunsRowByRowFromItsTopToItsFootAndIsCutAt147Rows(string name, Vector2 top, Vector2 foot, int rows, float lowest)
    {
        List<Vector3> positions = [new Vector3(9f, 9f, 0f), new Vector3(9f, 9f, 0f)];
        List<Vector4> data = [default, default];
        List<Vector2> seeds = [default, default];
        List<int> triangles = [];
        int laid = DivuvoPlaneSkyEvents.SevAppendChannel(positions, data, seeds, triangles, top, foot, 0.5f, 0.3f);
        Assert.True(rows == laid, $"{name}: {laid} rows laid, {rows} asked");
        // Two vertices a row after what the lists held; two triangles join each row to the next.
        Assert.Equal(2 + (2 * rows), positions.Count);
        Assert.Equal(positions.Count, data.Count);
        Assert.Equal(positions.Count, seeds.Count);
        Assert.Equal(rows == 0 ? 0 : 6 * (rows - 1), triangles.Count);
        if (rows == 0)
        {
            return;
        }

        Assert.All(triangles, t => Assert.InRange(t, 2, positions.Count - 1));
        Assert.Equal(top.Y, positions[2].Y, 5);
        Assert.Equal(lowest, positions[^1].Y, 4);
        // Each row straddles the straight line from top to foot, 0.2 wide, and tells the material where the foot is.
        for (int i = 2; i < positions.Count; i += 2)
        {
            float y = positions[i].Y, x = top.X + ((foot.X - top.X) * (top.Y - y) / (top.Y - foot.Y));
            Assert.Equal(x, (positions[i].X + positions[i + 1].X) / 2f, 4);
            Assert.Equal(0.2f, positions[i + 1].X - positions[i].X, 4);
            Assert.Equal(foot.Y, data[i].Y);
            Assert.Equal(2f, data[i + 1].X - data[i].X, 4);
        }
    }
}
