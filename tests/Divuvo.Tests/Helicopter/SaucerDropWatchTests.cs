using System.Numerics;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>A ship the saucer let fall splashes once, where its keel meets the sea, as big as it is wide and as hard as
/// its fall was long; a drop that never reaches the sea, whose ship is gone, or of a ship that never left the water, is
/// given up.</summary>
public sealed class SaucerDropWatchTests
{
    private static (DivuvoSaucerDropWatch Watch, List<(Vector2 At, float Size, float Strength)> Splashes, Func<int> Sounds) Watch()
    {
        var splashes = new List<(Vector2, float, float)>();
        int sounds = 0;
        var watch = new DivuvoSaucerDropWatch(_ => 0f, (at, size, strength) => splashes.Add((at, size, strength)), () => sounds++);
        return (watch, splashes, () => sounds);
    }

    public static TheoryData<float, double, float, float> Falls => new()
    {
        // ship width m, seconds of fall, the keel splash's size, its strength
        { 30f, 2, 1f, 0.5f },
        { 120f, 6, 4f, 1f },
        { 600f, 1, 8f, 0.25f },
        { 10f, 0.4, 1f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void TheKeelMeetingTheSeaThrowsUpTwoSplashesOnce(float width, double fall, float size, float strength)
    {
        (DivuvoSaucerDropWatch watch, var splashes, Func<int> sounds) = Watch();
        watch.Drop(100);
        // Falling: the keel (the hull's bottom, no hull points) still above the sea.
        watch.Step(100 + (fall / 2), new Vector4(0f, 5f, width, 15f), []);
        Assert.Empty(splashes);
        watch.Step(100 + fall, new Vector4(0f, 0.5f, width, 10.5f), []);
        watch.Step(100 + fall + 0.1, new Vector4(0f, -1f, width, 9f), []);
        Assert.Equal(2, splashes.Count);
        Assert.Equal((size, strength), (splashes[0].Size, splashes[0].Strength), new ToleranceComparer(1e-4f));
        Assert.Equal(0.7f * size, splashes[1].Size, 4);
        // The smaller splash lies 60 % of the way from the keel to the ship's middle.
        Assert.Equal(splashes[0].At.X + (0.6f * ((width / 2f) - splashes[0].At.X)), splashes[1].At.X, 3);
        Assert.Equal((1, 1, false), (watch.Splashes, sounds(), watch.Watching));
    }

    [Theory]
    [InlineData("ship gone")]
    [InlineData("never lands")]
    [InlineData("never lifted")]
    public void ADropThatCannotSplashIsGivenUp(string how)
    {
        (DivuvoSaucerDropWatch watch, var splashes, _) = Watch();
        watch.Drop(0);
        if (how == "ship gone")
        {
            watch.Step(1, null, []);
        }
        else if (how == "never lifted")
        {
            // Let go of while it floats: its keel never left the water.
            watch.Step(0.1, new Vector4(0f, -2f, 30f, 8f), []);
        }
        else
        {
            watch.Step(DivuvoSaucerDropWatch.WatchSeconds - 0.1, new Vector4(0f, 5f, 30f, 15f), []);
            Assert.True(watch.Watching);
            watch.Step(DivuvoSaucerDropWatch.WatchSeconds + 0.1, new Vector4(0f, 5f, 30f, 15f), []);
        }

        Assert.False(watch.Watching);
        watch.Step(30, new Vector4(0f, -1f, 30f, 9f), []);
        Assert.Empty(splashes);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;

        public int GetHashCode((float, float) value) => 0;
    }
}
