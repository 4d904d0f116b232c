using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

/// <summary>The room a big fish's body outline leaves it between the floor and the surface: the body's own half
/// height and the margins on either side, a ridge under any part of it, and none when the gap closes.</summary>
public sealed class OwnFishBodyRoomTests
{
    [Theory]
    // A straight fish 4 m long and 1 m high over a floor at −10 m: its middle may lie from the floor + 0.5 + 0.3 up to
    // the surface − 0.5 − 0.25.
    [InlineData(-10f, 0f, 0f, -9.2f, -0.75f, true)]
    // Rolled over (stunned), the body is 0.24 as high.
    [InlineData(-10f, 0f, 1f, -9.58f, -0.37f, true)]
    // A ridge at −2 m under the body's middle lifts the lowest place; one at −1 m leaves no room.
    [InlineData(-10f, -2f, 0f, -1.2f, -0.75f, true)]
    [InlineData(-10f, -1f, 0f, -0.2f, -0.75f, false)]
    public void TheBodyFitsBetweenFloorAndSurface(float floor, float ridge, float roll, float lowest, float highest, bool room)
    {
        OwnFishStimuli sea = FishFixtures.CalmSea(floor);
        if (ridge != 0f)
        {
            // The two floor samples under the fish's middle (x −1.6 and +1.6).
            sea.Floor[sea.SampleIndexAt(-1f)] = ridge;
            sea.Floor[sea.SampleIndexAt(-1f) + 1] = ridge;
        }

        var outline = new float[2 * OwnFishBody.OutlinePoints];
        OwnFishBody.Outline(4f, 1f, 0f, 0f, 0f, 0f, 0f, roll, 0.3f, 0.5f, 1f, 0f, outline);
        Assert.Equal(room, OwnFishBody.Room(sea, 0f, outline, 0.3f, 0.25f, out float low, out float high));
        Assert.Equal(lowest, low, 3);
        Assert.Equal(highest, high, 3);
    }

    [Fact]
    public void ABodyTiltedUpNeedsMoreRoomThanALevelOne()
    {
        // Pitched up by 0.4 rad, the 4 m body's head reaches about 0.78 m higher and its tail as much lower.
        OwnFishStimuli sea = FishFixtures.CalmSea(-10f);
        var level = new float[2 * OwnFishBody.OutlinePoints];
        var tilted = new float[2 * OwnFishBody.OutlinePoints];
        OwnFishBody.Outline(4f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0.3f, 0.5f, 1f, 0f, level);
        OwnFishBody.Outline(4f, 1f, 0.4f, 0f, 0f, 0f, 0f, 0f, 0.3f, 0.5f, 1f, 0f, tilted);
        OwnFishBody.Room(sea, 0f, level, 0.3f, 0.25f, out float levelLow, out float levelHigh);
        OwnFishBody.Room(sea, 0f, tilted, 0.3f, 0.25f, out float tiltedLow, out float tiltedHigh);
        Assert.InRange(tiltedLow - levelLow, 0.7f, 0.9f);
        Assert.InRange(levelHigh - tiltedHigh, 0.7f, 0.9f);
    }
}
