using Divuvo.Meta.RemoteConfig;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.World.Beasts;

/// <summary>The megalodon's measures for a ship and the openings it picks: its size, its nudge's push, its bite, and
/// the opening of a visit from the recent ones.</summary>
public sealed class DarazodozRulesTests
{
    public static TheoryData<float, float, float, float> ShipMeasures => new()
    {
        // ship length; size factor, nudge seconds, bite radius
        { 0f, 1f, 0.5f, 0.9f },
        { 30f, 1f, 0.5f, 0.9f },
        { 42f, 1f, 0.5f, 1.5f },
        { 50f, 21f / 18f, 0.5f, 1.5f },
        { 100f, 42f / 18f, 1.5f, 1.5f },
        { 120f, 50.4f / 18f, 1.5f, 1.5f },
        { 121f, 0.42f * 121f / 18f, 1.5f, 2.2f },
        { 200f, 80f / 18f, 2f, 2.2f },
        { 300f, 80f / 18f, 2f, 2.2f },
        { float.NaN, 1f, 1.5f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(ShipMeasures))]
    public void SizeNudgeAndBiteFollowTheShipsLength(float length, float size, float nudge, float bite)
    {
        Assert.Equal(size, DivuvoDarazodoz.SizeFor(length), 4);
        if (float.IsFinite(length))
        {
            Assert.Equal(nudge, DivuvoDarazodozActs.NudgeSeconds(length));
            Assert.Equal(bite, DivuvoDarazodozActs.BiteRadius(length));
        }
    }

    public static TheoryData<string, int[], int, int[], int[]> Openings => new()
    {
        // name, allowed, entries before, recent; the openings it may pick
        { "the first visit is a teaser", [1, 3, 5, 7], 0, [], [1] },
        { "a first visit without the teaser picks any", [3, 5], 0, [], [3, 5] },
        { "later visits leave out the recent two", [1, 3, 5, 7], 4, [1, 5], [3, 7] },
        { "all recent: any but the latest", [3, 5], 4, [3, 5], [3] },
        { "only one allowed and it was the latest", [7], 4, [7], [7] },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void TheOpeningAvoidsTheRecentOnes(string _, int[] allowed, int before, int[] recent, int[] expected)
    {
        var config = new DivuvoDarazodozConfig(true, allowed, 30, 90, 2, 3, 5, "test");
        var random = new Random(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 64; i++)
        {
            seen.Add(config.ChooseOpening(before, recent, random));
        }

        Assert.Equal(expected.Order(), seen.Order());
    }

    [Fact]
    public void ARemoteReaderThatFailsLeavesTheCodeDefaults()
    {
        var problems = new List<string>();
        DivuvoDarazodozConfig config = DivuvoDarazodozConfig.Parse(_ => throw new FormatException("broken cache"), "cache", problems);

        Assert.True(config.SameRule(DivuvoDarazodozConfig.Code));
        Assert.Equal("cache", config.Source);
        Assert.Contains("darazodoz:unreadable", problems);
    }
    [Theory]
    // Alone the shark is framed with its own widening and no height cap; beside a helicopter asking for its own
    // rectangle in the same frame the camera keeps both in one picture: in a fight as the fight wants, else as the
    // helicopter wants (its widening and its height cap).
    [InlineData(false, false, 0f, 0f, 20f, 10f, 1.5f, float.PositiveInfinity)]
    [InlineData(true, false, 0f, 0f, 20f, 10f, 1.8f, float.PositiveInfinity)]
    [InlineData(false, true, -40f, 0f, 60f, 30f, 2.4f, 96f)]
    [InlineData(true, true, -40f, 0f, 60f, 30f, 1.8f, float.PositiveInfinity)]
    public void TheSharksCameraAskTakesInTheHelicoptersRectangleOfTheSameFrame(bool fight, bool helicopter,
        float x, float y, float width, float height, float maxScale, float maxHalfHeight)
    {
        var shark = new System.Numerics.Vector4(0f, 0f, 20f, 10f);
        DivuvoDarazodozHelicopter heli = helicopter
            ? new DivuvoDarazodozHelicopter { SceneInterest = new System.Numerics.Vector4(-40f, 5f, 30f, 25f), SceneInterestScale = 2.4f, SceneInterestHalfHeight = 96f }
            : default;

        (System.Numerics.Vector4 rectangle, float scale, float halfHeight) = DivuvoDarazodozLooks.CameraAsk(shark, fight, heli);

        Assert.Equal(new System.Numerics.Vector4(x, y, width, height), rectangle);
        Assert.Equal((maxScale, maxHalfHeight), (scale, halfHeight));
    }
}
