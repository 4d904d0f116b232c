using System.Numerics;
using Divuvo.Tools.Explosives;

namespace Divuvo.Tests.Tools.Explosives;

/// <summary>The hull point a blast picks: the lowest score among the ship's points, the first of equal scores,
/// never a point that is not the ship's or that its score leaves out, and the fallback when none is left.</summary>
public sealed class HullPointSearchTests
{
    // Scores of four points (NaN and +inf leave a point out), which are members, the index picked (-1: none).
    public static TheoryData<string, float[], bool[], int> Cases => new()
    {
        { "lowest wins", [3f, 1f, 2f, 5f], [true, true, true, true], 1 },
        { "first of equal scores", [2f, 1f, 1f, 5f], [true, true, true, true], 1 },
        { "a stranger's point is passed over", [3f, 0f, 2f, 5f], [true, false, true, true], 2 },
        { "left-out scores", [float.PositiveInfinity, float.NaN, 4f, float.PositiveInfinity], [true, true, true, true], 2 },
        { "nothing left", [float.NaN, 1f, float.PositiveInfinity, 0f], [true, false, true, false], -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLowestScoringMemberPointIsPicked(string name, float[] scores, bool[] member, int expected)
    {
        Vector2[] points = [new(10, 0), new(11, 0), new(12, 0), new(13, 0)];
        var fallback = new Vector2(-7, 3);
        bool ok = DivuvoHullPointSearch.TryBest(points, member, points.Length, fallback, scores,
            static (p, s) => s[(int)p.X - 10], out Vector2 at, out int found);
        Assert.True(expected == found, name);
        Assert.Equal(expected >= 0, ok);
        Assert.Equal(expected >= 0 ? points[expected] : fallback, at);
    }

    [Fact]
    public void OnlyTheFirstCountPointsAreSearched()
    {
        Vector2[] points = [new(0, 0), new(1, 0), new(2, 0)];
        bool ok = DivuvoHullPointSearch.TryBest(points, [true, true, true], 2, Vector2.Zero, 0, static (p, _) => -p.X, out Vector2 at, out int found);
        Assert.True(ok);
        Assert.Equal(1, found);
        Assert.Equal(points[1], at);
    }
}
