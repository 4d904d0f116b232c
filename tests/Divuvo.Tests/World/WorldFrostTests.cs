/*
 * Checks how elapsed frost seconds become a strength level, a hull strength share and four growth
 * stages. LevelAt counts whole steps and StrengthAt turns that level into a share, so strength
 * falls in jumps. StagesAt works from the seconds alone and grows smoothly.
 */
using System.Numerics;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The frost's stages, strength levels and strength share after given frost seconds.</summary>
public sealed class WorldFrostTests
{
    /// <summary>
    /// One level every 100 / 20 = 5 s, each taking (1 - 0.6) / 20 = 0.02 of the strength.
    /// </summary>
    private static readonly DivuvoWorldFrost s_twentySteps = new() { StrengthSteps = 20, IceSeconds = 100f, Strength = 0.6f };

    [Theory]
    [InlineData(0f, 0, 1.0)]
    [InlineData(4.99f, 0, 1.0)]
    [InlineData(5f, 1, 0.98)]
    [InlineData(50f, 10, 0.8)]
    [InlineData(100f, 20, 0.6)]
    [InlineData(400f, 20, 0.6)]
    [InlineData(-3f, 0, 1.0)]
    public void TwentyStepsOverAHundredSecondsFallFromFullStrengthToTheFrostsShare(float seconds, int level, double strength)
    {
        // Levels round down, so 4.99 s is still 0, and they stay within 0..20 for negative or late
        // times.
        Assert.Equal(level, DivuvoWorldFrost.LevelAt(s_twentySteps, seconds));
        Assert.Equal(strength, DivuvoWorldFrost.StrengthAt(s_twentySteps, level), 6);
    }

    [Fact]
    public void OneOrNoStepJumpsStraightToTheFrostsShareAtTheEnd()
    {
        // Zero steps count as one.
        var single = new DivuvoWorldFrost { StrengthSteps = 0, IceSeconds = 10f, Strength = 0.5f };
        Assert.Equal(0, DivuvoWorldFrost.LevelAt(single, 9.9f));
        Assert.Equal(1, DivuvoWorldFrost.LevelAt(single, 10f));
        Assert.Equal(0.5, DivuvoWorldFrost.StrengthAt(single, 1), 6);
    }

    /// <summary>
    /// Each stage grows linearly from the previous time to its own: at 40 s creep is (40 - 20) /
    /// (60 - 20) = 0.5.
    /// </summary>
    [Theory]
    // seconds: spray, creep, rig, white with the default times (20, 60, 120, 170 s)
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(10f, 0.5f, 0f, 0f, 0f)]
    [InlineData(40f, 1f, 0.5f, 0f, 0f)]
    [InlineData(90f, 1f, 1f, 0.5f, 0f)]
    [InlineData(145f, 1f, 1f, 1f, 0.5f)]
    [InlineData(999f, 1f, 1f, 1f, 1f)]
    public void TheStagesFollowEachOtherBetweenTheirTimes(float seconds, float spray, float creep, float rig, float white) =>
        Assert.Equal(new Vector4(spray, creep, rig, white), DivuvoWorldFrost.StagesAt(new DivuvoWorldFrost(), seconds));

    [Fact]
    public void AStageWhoseTimesAreEqualNeverGrows()
    {
        // Rig has no span to grow in and stays 0; white still starts at 80 s.
        var frost = new DivuvoWorldFrost { CreepSeconds = 80f, RigSeconds = 80f };
        Assert.Equal(0f, DivuvoWorldFrost.StagesAt(frost, 500f).Z);
        Assert.Equal(1f, DivuvoWorldFrost.StagesAt(frost, 500f).W);
    }
}
