using System.Numerics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>Icicles under a frozen ship: where they are anchored, and how the frost's growth and the hull's warmth
/// size them.</summary>
public sealed class WorldIciclesTests
{
    private static readonly DivuvoWorldFrost Frost = new() { IcicleCount = 320, IcicleLength = 0.011f, IcicleWidth = 0.0017f };
    private static readonly Vector4 View = new(-20f, -20f, 60f, 40f);

    // A row of points along a deck; the sea lies at 0.
    private static Vector2[] Row(int count, float y) => Enumerable.Range(0, count).Select(i => new Vector2(i, y)).ToArray();

    private static DivuvoWorldIcicles Anchored(Vector2[] points, uint seed = 7)
    {
        var icicles = new DivuvoWorldIcicles(null, Frost.IcicleCount);
        icicles.Anchor(points, 100f, Frost, _ => 0f, seed);
        return icicles;
    }

    [Theory]
    [InlineData(15, 5f, 0)]
    // Sixteen points give one icicle per 1.5 m square under the row (x 0..15).
    [InlineData(16, 5f, 11)]
    // Less than a metre above the sea no icicle hangs.
    [InlineData(16, 0.9f, 0)]
    public void IciclesHangUnderARowWellAboveTheSea(int count, float y, int expected)
    {
        using DivuvoWorldIcicles icicles = Anchored(Row(count, y));
        Assert.Equal(expected, icicles.Icicles.Length);
        foreach (DivuvoWorldIcicles.Icicle icicle in icicles.Icicles)
        {
            // 1.1 m full grown at most (0.011 of a 100 m ship), at least 30 % of it; base 0.6..1 of 0.17 m; lean ±0.1.
            Assert.InRange(icicle.Length, 0.33f - 1e-4f, 1.1f + 1e-4f);
            Assert.InRange(icicle.Width, 0.102f - 1e-4f, 0.17f + 1e-4f);
            Assert.InRange(icicle.Lean, -0.1f, 0.1f);
        }
    }

    [Fact]
    public void OnlyUndersidesAreAnchoredAndSeedZeroIsTheDefaultSeed()
    {
        // A deck with a second row of points a metre below: only the lower row is an underside.
        Vector2[] points = [.. Row(16, 6f), .. Row(16, 5f)];
        using DivuvoWorldIcicles icicles = Anchored(points);
        Assert.NotEmpty(icicles.Icicles.ToArray());
        Assert.All(icicles.Icicles.ToArray(), i => Assert.Equal(5f, points[i.Point].Y));
        using DivuvoWorldIcicles zero = Anchored(points, 0);
        using DivuvoWorldIcicles named = Anchored(points, 625341585);
        Assert.Equal(named.Icicles.ToArray(), zero.Icicles.ToArray());
    }

    [Fact]
    public void GrowthAndMeltSizeEachIcicle()
    {
        Vector2[] points = Row(16, 5f);
        using DivuvoWorldIcicles icicles = Anchored(points);
        DivuvoWorldIcicle[] all = [.. icicles.Icicles.ToArray().Select(i => new DivuvoWorldIcicle(i.Length, i.Width))];

        icicles.Step(points, 0f, null, _ => 0f, null, Vector4.Zero, View);
        Assert.Equal(0, icicles.Drawn);

        icicles.Step(points, 0.5f, null, _ => 0f, null, Vector4.Zero, View);
        Assert.Equal(all.Length, icicles.Drawn);
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(5f - 0.5f * all[i].Length, icicles.TipOf(i).Y, 3);
            Assert.Equal(0.75f * all[i].Width, icicles.BaseWidthOf(i), 3);
        }

        // Melted through where the hull is warm; a negative melt counts as none.
        icicles.Step(points, 1f, p => p < 8 ? 1f : -3f, _ => 0f, null, Vector4.Zero, View);
        int cold = icicles.Icicles.ToArray().Count(i => i.Point >= 8);
        Assert.Equal(cold, icicles.Drawn);
        Assert.Equal(icicles.Icicles.ToArray().Where(i => i.Point >= 8).Max(i => i.Length), icicles.LongestDrawn, 4);

        // A point that came down to the sea drops its icicle for the frame.
        icicles.Step(points, 1f, null, _ => 4.95f, null, Vector4.Zero, View);
        Assert.Equal(0, icicles.Drawn);
    }

    private readonly record struct DivuvoWorldIcicle(float Length, float Width);
}
