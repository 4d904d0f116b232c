using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The storm's floor under a low plane: it rises from the plane's height to 45 m while the storm raises the
/// sea, and sinks away only once the sea is calm again, going when the lever's height is above it.</summary>
public sealed class PlaneStormFloorTests
{
    private const float Dt = 1f / 60f;

    private static float Run(DivuvoPlaneStormFloor floor, float seconds, float crest, bool storm, float h, float lever, Func<float, bool>? each = null)
    {
        for (int f = 0; f < seconds * 60f; f++)
        {
            floor.Step(Dt, crest, storm, h, lever);
            Assert.InRange(floor.Floor, 0f, DivuvoPlaneStormFloor.Top);
            if (each is not null)
            {
                Assert.True(each(floor.Floor));
            }
        }

        return floor.Floor;
    }

    [Theory]
    [InlineData(12f, 15f, 4.13f)] // from the plane's 12 m to 45 m at 8 m/s
    [InlineData(60f, 15f, 0.02f)] // a plane above 45 m: the floor stands at 45 at once
    [InlineData(0f, 30f, 5.63f)] // on the waves: from the sea itself
    public void AStormRaisesTheFloorFromThePlaneTo45MetresAt8ASecond(float h, float lever, float secondsToTop)
    {
        var floor = new DivuvoPlaneStormFloor();
        Run(floor, 1f, 0.6f, false, h, lever);
        Assert.Equal(0f, floor.Floor);
        Assert.False(floor.SeaUp);
        floor.Step(Dt, 0.6f, true, h, lever);
        Assert.True(floor.SeaUp);
        Assert.InRange(floor.Floor, MathF.Min(h, 45f), MathF.Min(h, 45f) + 0.2f);
        Run(floor, secondsToTop - 0.05f, 2.5f, true, h, lever);
        Assert.True(floor.Floor < 45f || secondsToTop < 0.1f);
        Assert.Equal(45f, Run(floor, 0.2f, 2.5f, true, h, lever));
        Assert.Equal(0.6f, floor.CrestCalm);
        Assert.Equal(45f, floor.FloorTop);
    }

    [Fact]
    public void AfterTheStormTheFloorWaitsForACalmSeaThenSinksAndGoesUnderTheLever()
    {
        var floor = new DivuvoPlaneStormFloor();
        Run(floor, 0.5f, 0.6f, false, 40f, 15f);
        // The storm comes on a calm sea, then raises it.
        floor.Step(Dt, 0.6f, true, 40f, 15f);
        Run(floor, 3f, 3f, true, 40f, 15f);
        // The storm is over but the sea still runs high: the crest falls 0.5 m a second and the floor holds.
        Run(floor, 3f, 0.6f, false, 40f, 15f, f => f == 45f);
        Assert.InRange(floor.Crest, 1.4f, 1.6f);
        // Once it has lain within half a metre of the calm crest for 4 s (it gets there in 0.8 s more) the floor
        // sinks 1.2 m a second...
        Run(floor, 4.7f, 0.6f, false, 40f, 15f);
        Assert.True(floor.SeaUp);
        Run(floor, 0.2f, 0.6f, false, 40f, 15f);
        Assert.False(floor.SeaUp);
        float sinking = floor.Floor;
        Run(floor, 5f, 0.6f, false, 40f, 15f);
        Assert.InRange(sinking - floor.Floor, 5.8f, 6.2f);
        // ...and goes once the lever's height is above it.
        Run(floor, 25f, 0.6f, false, 40f, 15f);
        Assert.Equal(0f, floor.Floor);
        Assert.Equal(45f, floor.FloorTop);
    }

    [Fact]
    public void AMinuteWithoutTheStormsWindEndsTheFloorEvenOnAHighSeaAndANewRoundStartsClean()
    {
        var floor = new DivuvoPlaneStormFloor();
        Run(floor, 0.5f, 0.6f, false, 20f, 45f);
        floor.Step(Dt, 0.6f, true, 20f, 45f);
        Run(floor, 2f, 4f, true, 20f, 45f);
        Run(floor, 59.9f, 4f, false, 20f, 45f);
        Assert.True(floor.SeaUp);
        Run(floor, 0.2f, 4f, false, 20f, 45f);
        Assert.False(floor.SeaUp);
        // The lever at 45 m is above the sinking floor at once.
        Assert.Equal(0f, floor.Floor);
        floor.Reset();
        Assert.Equal((0f, 0f, -1f, false), (floor.Floor, floor.FloorTop, floor.Crest, floor.SeaUp));
    }
}
