using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sound;

/// <summary>How the plane's sounds are shaped from the flight: the spool heard under a thin-air throttle cap, the
/// stall heard, the cloud decks and the outside air's loudness by height.</summary>
public sealed class PlaneSoundTests
{
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)] // no cap: as it is
    [InlineData(0.5f, 0.5f, 0.7244f)] // capped at half: spool over 0.69
    [InlineData(0.9f, 0.5f, 1f)] // never above full
    [InlineData(0f, 0.5f, 0f)] // a stopped engine stays silent
    [InlineData(0.3f, 0.045f, 0.3f)] // a cap with nothing useful left: as it is
    public void TheEngineIsHeardAtTheSpoolItWouldHaveWithoutTheThinAirCap(float spool, float top, float heard) =>
        Assert.Equal(heard, DivuvoPlaneSound.HeardSpool(spool, top), 3);

    [Theory]
    [InlineData(80f, 33f, 4f, 14.6f, 0f)] // fast and shallow: no buffet
    [InlineData(33f, 33f, 4f, 14.6f, 0.619f)] // at the stall speed: slow-flight buffet
    [InlineData(80f, 33f, 14.6f, 14.6f, 0.5f)] // at the stall angle: half way in
    [InlineData(80f, 33f, 20f, 14.6f, 1f)] // well past it
    public void TheStallIsHeardNearTheStallSpeedOrPastTheStallAngle(float air, float stallAir, float alpha, float stallAlpha, float level) =>
        Assert.Equal(level, DivuvoPlaneSound.StallLevel(air, stallAir, alpha, stallAlpha), 2);

    [Theory]
    [InlineData(60f, 0f, 0f)]
    [InlineData(120f, 1f, 0f)]
    [InlineData(170f, 0f, 0f)]
    [InlineData(230f, 0f, 1f)]
    [InlineData(400f, 0f, 0f)]
    public void TheCloudDecksAreHeardOnlyInsideThem(float y, float low, float icy)
    {
        Assert.Equal(low, DivuvoPlaneSound.LowDeck(y), 3);
        Assert.Equal(icy, DivuvoPlaneSound.IcyDeck(y), 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5000f, -4.42f)]
    [InlineData(11000f, -10.54f)]
    [InlineData(13600f, -14.10f)]
    public void TheOutsideAirSoundsQuieterAsItThins(float shown, float db) =>
        Assert.Equal(db, DivuvoPlaneAir.OutsideDb(shown), 1);
}
