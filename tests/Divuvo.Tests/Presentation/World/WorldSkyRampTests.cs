/*
 * Pins the sky ramp's colour arithmetic on small hand-made palettes, so no window is needed. The
 * stages lead from storm light to overcast, from daylight and overcast to one palette, and from a
 * palette to an array of texels; the tests call them directly with fixed numbers. Colour channels
 * are compared exactly, so a change of rounding shows up here.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The arithmetic of a world's own sky ramp: how the overcast is read from the storm's light, the 1/512 grid
/// that decides a repaint, the palettes blended by daylight and darkened or replaced by the storm, and the texels.</summary>
public sealed class WorldSkyRampTests
{
    /// <summary>
    /// The three channels differ, so a swap between them would show.
    /// </summary>
    private static readonly Color32 Grey = new(200, 100, 50, 255);

    private static DivuvoWorldSkyPalette Flat(Color32 c) => new(c, c, c, c with { A = 0 });

    /// <summary>
    /// The rows fit (1 - light) / 0.25 held between 0 and 1: a light of 0.9 gives 0.1 / 0.25 = 0.4,
    /// while 1.4 falls below 0 and -2 rises above 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.4f, 0f)]
    [InlineData(0.9f, 0.4f)]
    [InlineData(0.75f, 1f)]
    [InlineData(-2f, 1f)]
    public void OvercastIsFullFromAStormLightOfThreeQuartersDown(float stormLight, float overcast) =>
        Assert.Equal(overcast, DivuvoWorldSkyRamp.Overcast(stormLight), 5);

    /// <summary>
    /// Both 1.5 and 2.5 steps land on 2, where rounding halves up would take the second to 3. 0.3
    /// is 153.6 steps and goes to 154. Multiples of 1/512 are exact in a float, so no tolerance is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData(1.5f / 512f, 2f / 512f)]
    [InlineData(2.5f / 512f, 2f / 512f)]
    [InlineData(0.3f, 154f / 512f)]
    public void TheRepaintGridRoundsTiesToEven(float value, float quantized) =>
        Assert.Equal(quantized, DivuvoWorldSkyRamp.Quantize(value));

    [Fact]
    public void AStormlessSkyDarkensToFiftyFivePercentAndAStormySkyTakesItsStormPalette()
    {
        var plain = new DivuvoWorldSky { Night = Flat(Grey), Twilight = Flat(Grey), Day = Flat(Grey) };
        DivuvoWorldSkyPalette dark = DivuvoWorldSkyRamp.PaletteOf(plain, 1f, 1f);
        // 200 and 100 become 110 and 55; 50 becomes 27.5, which is rounded to 28, not cut to 27.
        // Alpha is not darkened.
        Assert.Equal(new Color32(110, 55, 28, 255), dark.Zenith);
        Assert.Equal(Grey, DivuvoWorldSkyRamp.PaletteOf(plain, 1f, 0f).Zenith);
        var storm = Flat(new Color32(10, 20, 30, 255));
        var stormy = new DivuvoWorldSky { Night = Flat(Grey), Twilight = Flat(Grey), Day = Flat(Grey), Storm = storm };
        // At full overcast the storm palette comes back as it is, without the darkening on top.
        Assert.Equal(storm, DivuvoWorldSkyRamp.PaletteOf(stormy, 1f, 1f));
    }

    /// <summary>
    /// Two straight blends meet at the twilight light, 0.5 here: 0.25 is half way from night to
    /// twilight (50) and 0.75 half way from twilight to day (150). Daylight above 1 is held at full
    /// day.
    /// </summary>
    [Fact]
    public void DaylightRunsFromNightThroughTwilightToDay()
    {
        var sky = new DivuvoWorldSky
        {
            Night = Flat(new Color32(0, 0, 0, 255)), Twilight = Flat(new Color32(100, 100, 100, 255)), Day = Flat(new Color32(200, 200, 200, 255)),
            TwilightTimeOfDay = 0.5f,
        };
        Assert.Equal(0.5f, DivuvoWorldSkyRamp.TwilightLight(sky));
        Assert.Equal(0, DivuvoWorldSkyRamp.Blend(sky, 0f).Zenith.R);
        Assert.Equal(50, DivuvoWorldSkyRamp.Blend(sky, 0.25f).Zenith.R);
        Assert.Equal(100, DivuvoWorldSkyRamp.Blend(sky, 0.5f).Zenith.R);
        Assert.Equal(150, DivuvoWorldSkyRamp.Blend(sky, 0.75f).Zenith.R);
        Assert.Equal(200, DivuvoWorldSkyRamp.Blend(sky, 2f).Zenith.R);
    }

    [Fact]
    public void PalettesWithStopListsOfDifferentLengthsBlendAsFourColoursAndLoseTheirStops()
    {
        var three = new DivuvoWorldSkyPalette([new(0f, Grey), new(0.5f, Grey), new(1f, Grey)]);
        var two = new DivuvoWorldSkyPalette([new(0f, Grey), new(1f, new Color32(0, 0, 0, 255))]);
        Assert.Null(DivuvoWorldSkyRamp.Lerp(three, two, 0.5f).Stops);
        // Equal stop counts let the stops survive the blend.
        DivuvoWorldSkyPalette same = DivuvoWorldSkyRamp.Lerp(two, two with { }, 0.5f);
        Assert.NotNull(same.Stops);
    }

    [Fact]
    public void TheRampReadsItsStopsWithTheEndColoursHeldBeyondThem()
    {
        var ramp = new DivuvoWorldSkyPalette([new(0.2f, new Color32(0, 0, 0, 255)), new(0.6f, new Color32(200, 100, 0, 255))]);
        var texels = new Color32[DivuvoWorldSkyRamp.Texels];
        DivuvoWorldSkyRamp.Paint(ramp, 1f, 0.35f, texels);
        Assert.Equal(new Color32(0, 0, 0, 255), texels[0]);
        // The last texel's centre, 255.5 / 256, lies far above the top stop at 0.6, so it takes
        // that stop's colour.
        Assert.Equal(new Color32(200, 100, 0, 255), texels[^1]);
        // Half way between the stops (height 0.4, texel 102 at (102 + 0.5) / 256 = 0.4004): half the colour, truncated.
        Assert.Equal(new Color32(100, 50, 0, 255), texels[102]);
    }
}
