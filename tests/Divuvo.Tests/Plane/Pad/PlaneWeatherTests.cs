using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Pad;

/// <summary>The storm's darkness and the lightning's flash behind the pad's storm and bolt presses, the shade layers
/// they lay over sky and sea, and the keys' shade.</summary>
public sealed class PlaneWeatherTests
{
    private const float Dt = 1f / 60f;

    private static void Run(DivuvoPlaneWeather weather, bool storm, float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            weather.StepWeather(storm, Dt);
        }
    }

    [Theory]
    [InlineData(0f, 0.26f)]
    [InlineData(0.04f, 0.35f)] // falling
    [InlineData(0.08f, 0.44f)] // at its worst
    [InlineData(1.39f, 0.44f)]
    [InlineData(2.9f, 0.35f)] // half way to settled
    [InlineData(4.4f, 0.26f)]
    [InlineData(60f, 0.26f)] // settled
    public void TheStormDarkensAtOnceHoldsThenLiftsToItsSteadyShare(float clock, float dark) =>
        Assert.Equal(dark, DivuvoPlaneWeather.StormDark(clock), 3);

    [Fact]
    public void AStormAnsweredFlickersAThirdOfASecondLaterAndClearsWithinAThirdOfASecondWhenOver()
    {
        var weather = new DivuvoPlaneWeather();
        weather.AnswerStorm();
        Run(weather, true, 0.1f);
        Assert.Equal(0.44f, weather.Dark, 3);
        Assert.Equal(0f, weather.Flash);
        Run(weather, true, 0.25f);
        Assert.InRange(weather.Flash, 0.15f, 0.22f);

        Run(weather, true, 10f);
        Assert.Equal(DivuvoPlaneWeather.DarkSteady, weather.Dark, 3);
        Assert.Equal(0f, weather.Flash);
        Run(weather, false, 0.18f);
        Assert.InRange(weather.Dark, 0.02f, 0.06f);
        Run(weather, false, 0.05f);
        Assert.Equal(0f, weather.Dark);
    }

    [Fact]
    public void ABoltFlashesAtOnceAndFlickersAgainATenthOfASecondLater()
    {
        var weather = new DivuvoPlaneWeather();
        weather.BoltAnswered();
        Assert.Equal(0.74f, weather.Flash);
        Run(weather, false, 0.08f);
        float dimmed = weather.Flash;
        Assert.InRange(dimmed, 0.3f, 0.5f);
        weather.StepWeather(false, Dt);
        weather.StepWeather(false, Dt);
        Assert.True(weather.Flash > dimmed, "the flicker lights it again");
        Run(weather, false, 2f);
        Assert.Equal(0f, weather.Flash);
    }

    [Theory]
    // A ball's burst: its flash, and a flicker of its own a little later.
    [InlineData(0.55f, 0.12f, 0.4f, false, 0.12f)]
    // A restrike only flashes: the flicker of the bolt just answered still comes when it was due.
    [InlineData(0.5f, -1f, 0f, true, 0.1f)]
    public void LightningAtThePlaneFlashesAtOnceAndFlickersWhenItsDelayRunsOut(float flash, float flickerIn, float power, bool boltBefore, float flickerAt)
    {
        var weather = new DivuvoPlaneWeather();
        if (boltBefore)
        {
            weather.BoltAnswered();
        }

        weather.Lightning(flash, flickerIn, power);
        Assert.True(weather.Flash >= flash, $"{weather.Flash}");
        // The first step at which the flash brightens again.
        float rose = float.NaN, last = weather.Flash;
        for (int k = 1; k <= 30 && float.IsNaN(rose); k++)
        {
            weather.StepWeather(false, Dt);
            rose = weather.Flash > last ? k * Dt : float.NaN;
            last = weather.Flash;
        }

        Assert.InRange(rose, flickerAt, flickerAt + (1.5f * Dt));
    }

    [Fact]
    public void AStormThatBlewUnansweredStartsAtItsSettledPartAndAResetClearsIt()
    {
        var weather = new DivuvoPlaneWeather();
        weather.StepWeather(true, Dt);
        Assert.Equal(0.44f, weather.Dark, 2);
        Run(weather, true, 3.5f);
        Assert.Equal(DivuvoPlaneWeather.DarkSteady, weather.Dark, 3);
        weather.Reset();
        Assert.Equal(0f, weather.Dark);
        Assert.False(weather.BuildShade(0f, 0f, 100f, 37.5f, (float _, out float y) => { y = 0f; return true; }));
    }

    [Fact]
    public void TheShadeSpansTheViewWithRoomAndRidesTheSeaOrItsFloorWhereNoSeaIsRead()
    {
        var weather = new DivuvoPlaneWeather();
        weather.AnswerStorm();
        Run(weather, true, 0.1f);
        // A 4:3 view 100 m wide around (50, 40): 2.2 widths and 6 m across, 4.4 half heights and 6 m up.
        Assert.True(weather.BuildShade(50f, 40f, 100f, 37.5f, (float x, out float y) => { y = 1f; return x < 50f; }));
        Vector4 b = weather.ShadeBounds;
        Assert.Equal(2.2f * 100f + 6f, b.Z - b.X, 3);
        Assert.Equal(4.4f * 37.5f + 6f, b.W - b.Y, 3);
        Assert.Equal(new Vector4(9f / 255f, 14f / 255f, 28f / 255f, 0.44f), weather.SkyTopColour);
        Assert.Equal(0.7f * 0.44f, weather.SeaColour.W, 4);

        // No sea at all still lays both layers, on the view's floor.
        Assert.True(weather.BuildShade(50f, 40f, 100f, 37.5f, (float _, out float y) => { y = float.NaN; return false; }));
    }

    [Theory]
    [InlineData(0f, 0f, 0.05f, 0.55f, 0.72f)] // its own colour
    [InlineData(0.44f, 0f, 0.0414f, 0.2669f, 0.3711f)] // a storm's worst
    [InlineData(0f, 1f, 0.525f, 0.775f, 0.86f)] // a full flash half way to white
    public void TheKeysFaceTakesTheStormAndTheFlash(float dark, float flash, float r, float g, float b)
    {
        UiColor c = DivuvoPlaneHudButton.ShadeColour(new UiColor(0.05f, 0.55f, 0.72f, 1f), dark, flash);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(1f, c.A);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.585f, 0.5f)] // half way across
    [InlineData(1.17f, 1f)] // past the face: it waits there
    [InlineData(2.59f, 1f)]
    [InlineData(2.6f, 0f)] // the next pass
    public void TheEntryKeysShineCrossesThenWaits(float now, float at) => Assert.Equal(at, DivuvoPlaneHudButton.ShinePlace(now), 3);
}
