using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sound;

/// <summary>How the plane's sounds are shaped from the flight: the spool heard under a thin-air throttle cap, the
/// stall heard, the iced engine's labour, the cloud decks and the outside air's loudness by height.</summary>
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

    /// <summary>In flight the stall heard is the feel layer's warning, all of it for 0.4 s after a stall break, and no
    /// less than the ice's buffet; on the water or without the feel layer, the slow-flight level asked.</summary>
    [Theory]
    [InlineData(0.5f, true, true, 0.3f, -1f, 0f, 0.3f)] // the warning replaces the slow-flight level
    [InlineData(0f, true, true, 0f, 0.2f, 0f, 1f)] // just after a break, the whole stall
    [InlineData(0f, true, true, 0.1f, 0.45f, 0f, 0.1f)] // the break's moment has passed
    [InlineData(0f, true, true, 0f, -1f, 0.8f, 0.8f)] // an iced wing buffets
    [InlineData(1.4f, true, true, 2f, -1f, 0f, 1f)] // the warning at most whole
    [InlineData(0.5f, false, true, 1f, 0.1f, 0.8f, 0.5f)] // not flying: as asked
    [InlineData(0.5f, true, false, 1f, 0.1f, 0.8f, 0.5f)] // no feel layer: as asked
    public void TheStallIsHeardFromTheFeelLayersWarningItsBreaksAndTheIce(float asked, bool flying, bool feelOn, float warn, float sinceBreak,
        float iceBuffet, float level) =>
        Assert.Equal(level, DivuvoPlaneSound.FeelStallLevel(asked, flying, feelOn, warn, sinceBreak, iceBuffet), 3);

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
