using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The layered sky's tables: the shown altitude of a world height and back, the layer of a height, the
/// readout and its key, the captions, and the lever's detents; and the layer captions of a climb.</summary>
public sealed class PlaneAirTests
{
    private static string English(string key) => key switch
    {
        "plane_sky_caption" => "{0} · {1}",
        "plane_sky_caption_t" => "{0} · {1} · {2}",
        "plane_metres" => "m",
        "plane_km" => "km",
        "plane_sky_minus" => "−",
        "plane_sky_celsius" => "°C",
        _ => key,
    };

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(47f, 47f)]
    [InlineData(52f, 82f)]        // the eased stretch: (2.4·5 + 1)² − 1 = 168 over 4.8 = 35 above 47
    [InlineData(57f, 177f)]
    [InlineData(401.2f, 8900f)]   // where contrails form
    [InlineData(563f, 13000f)]    // the top of the sky
    public void AWorldHeightIsShownAsItsAltitudeAndBack(float world, float shown)
    {
        Assert.Equal(shown, DivuvoPlaneAir.Shown(world), 0.5f);
        if (world > 0f)
        {
            Assert.Equal(world, DivuvoPlaneAir.World(shown), 0.02f);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(39.9f, 0)]
    [InlineData(40f, 1)]
    [InlineData(120f, 2)]
    [InlineData(145f, 3)]
    [InlineData(230f, 4)]
    [InlineData(263f, 5)]
    [InlineData(500f, 6)]
    [InlineData(585f, 7)]
    [InlineData(900f, 7)]
    public void AHeightLiesInTheHighestLayerWhoseFloorItHasReached(float y, int layer) => Assert.Equal(layer, DivuvoPlaneAir.LayerAt(y));

    [Theory]
    [InlineData(12850f, 128, "en", "12.8 km")]   // an exact half goes to the even neighbour
    [InlineData(13050f, 130, "en", "13.0 km")]   // the text rounds as its key does
    [InlineData(13050f, 130, "de", "13,0 km")]   // a decimal comma but where the language writes a point
    [InlineData(4630f, 46, "fr", "4,6 km")]
    [InlineData(995f, 10, "ru", "1,0 km")]       // kilometres from 995 m
    [InlineData(994.4f, 10, "en", "994 m")]      // whole metres below
    [InlineData(794.6f, 8, "en", "795 m")]
    [InlineData(-3f, 0, "en", "0 m")]
    public void TheReadoutSpeaksWholeMetresBelow995AndKilometresWithOneDecimalAbove(float shown, int key, string language, string text)
    {
        Assert.Equal(key, DivuvoPlaneAir.ReadoutKey(shown));
        Assert.Equal(text, DivuvoPlaneAir.Readout(shown, English, language));
    }

    [Fact]
    public void AnAltitudeShownBeforeGivesTheSameReadoutTextUntilTheUnitsWordsChange()
    {
        string metres = "m", km = "km", language = "en";
        var layers = new DivuvoPlaneAirLayers(() => null, key => key == "plane_metres" ? metres : key == "plane_km" ? km : English(key), () => language);
        void Hold(float y) => layers.Frame(true, 1, true, false, y, 0f, y, 1f / 60f);

        Hold(30f);
        string low = layers.Readout;
        Assert.Equal("30 m", low);
        Hold(401.2f);
        Assert.Equal("8.9 km", layers.Readout);
        Hold(30f);
        Assert.Same(low, layers.Readout);

        // Another language: the texts kept in the old words and the old separator are not shown again.
        (metres, km, language) = ("м", "км", "ru");
        Hold(401.2f);
        Assert.Equal("8,9 км", layers.Readout);
        Hold(30f);
        Assert.Equal("30 м", layers.Readout);
    }

    [Theory]
    [InlineData(3, 3000f, "plane_sky_above_clouds · 3.0 km")]
    [InlineData(4, 5000f, "plane_sky_icy_cloud · 5.0 km · −18 °C")]
    [InlineData(1, 500f, "plane_floor_clouds · 500 m")]
    [InlineData(8, 13000f, "plane_floor_top · 13.0 km · −56 °C")]   // no colder than −56.5, a half to even
    [InlineData(4, 1000f, "plane_sky_icy_cloud · 1.0 km · +8 °C")]   // a warm layer's degrees carry their plus
    [InlineData(4, 2307.7f, "plane_sky_icy_cloud · 2.3 km · 0 °C")]  // and none at nought
    public void ACaptionNamesItsLayerAndAltitudeAndTheColdOnesTheirTemperature(int layer, float shown, string caption) =>
        Assert.Equal(caption, DivuvoPlaneAir.Caption(layer, shown, English, "en"));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1.95f, 1f)]
    [InlineData(2.175f, 0.5f)]
    [InlineData(2.4f, 0f)]
    public void ACaptionFadesInOverAQuarterSecondAndOutFromOneNinetyFiveToTwoFortySeconds(float age, float fade) =>
        Assert.Equal(fade, DivuvoPlaneSkyCaption.Fade(age), 0.001f);

    [Fact]
    public void TheLeversDetentsClimbFromTheWavesToTheEdgeOfTheSkyAndStopAtTheEnds()
    {
        Assert.Equal(11, DivuvoPlaneAir.DetentY.Length);
        Assert.Equal(DivuvoPlaneAir.LayerFloorY[^1], DivuvoPlaneAir.DetentAsk(5));
        Assert.Equal(DivuvoPlaneAir.DetentAsk(5), DivuvoPlaneAir.DetentAsk(9));
        Assert.Equal(DivuvoPlaneAir.DetentAsk(-5), DivuvoPlaneAir.DetentAsk(-40));
        Assert.Equal(45f, DivuvoPlaneAir.DetentAsk(DivuvoPlaneAir.StartDetent - 5));
        Assert.Equal([0, 1, 2, 4, 5, 6, 7], DivuvoPlaneAir.DetentY.Select(DivuvoPlaneAir.LayerAt).Distinct());
        Assert.Equal(-2, DivuvoPlaneAir.DetentOrder(76f));
        Assert.Equal(-1.5f, DivuvoPlaneMode.ScalePlace(85f), 0.001f);   // halfway from 70 m to 100 m
        Assert.Equal(5f, DivuvoPlaneMode.ScalePlace(900f));
    }

    [Fact]
    public void AClimbNamesEachLayerOnceHoldingTheDecksCaptionsUntilThePlaneIsOutOfTheCloud()
    {
        var layers = new DivuvoPlaneAirLayers(() => null, English);
        var bursts = new List<float>();
        layers.Burst = bursts.Add;
        var shown = new List<(float Y, string Text)>();
        string last = string.Empty;
        void Fly(float from, float to, float vy, int round = 1)
        {
            for (float y = from; vy > 0f ? y <= to : y >= to; y += vy / 60f)
            {
                layers.Frame(true, round, true, false, y, vy, 585f, 1f / 60f);
                if (layers.LastCaption != last)
                {
                    last = layers.LastCaption;
                    shown.Add((y, last));
                }
            }
        }

        // The round begins at 45 m: no caption for where the plane already is.
        Fly(45f, 46f, 10f);
        Assert.Equal(0, layers.Captions);
        Fly(46f, 600f, 10f);
        Assert.Equal(["plane_sky_in_cloud", "plane_sky_above_clouds", "plane_sky_icy_cloud", "plane_sky_airliners", "plane_sky_cold", "plane_floor_top",
            "plane_sky_edge"], shown.Select(s => s.Text.Split(' ')[0]));
        // Above the low deck and in the airliners' band the caption waited for the plane to burst out of the deck's
        // cloud, once each deck; the top of the sky is named at 563 m, before its edge.
        Assert.InRange(shown[1].Y, 145f, 147.5f);
        Assert.InRange(shown[3].Y, 263f, 265.5f);
        Assert.Equal(7, layers.Captions);
        Assert.Equal([1f, 0.8f], bursts);

        // Down again and up again in the same round: nothing new is named.
        Fly(600f, 30f, -20f);
        Assert.Equal(8, layers.Captions);   // only the waves, under the round's first layer, had not been seen
        Assert.StartsWith("plane_floor_waves", layers.LastCaption);
        Fly(30f, 300f, 10f);
        Assert.Equal(8, layers.Captions);

        // A new round names its layers again; a caption held when the round changed is dropped (the round starts
        // high in the deck, where no door opens, so the caption still waits when the next round begins).
        Fly(136f, 150f, 10f, round: 2);
        Assert.NotNull(layers.Held);
        Fly(150f, 151f, 10f, round: 3);
        Assert.Null(layers.Held);
        Assert.Equal(8, layers.Captions);

        // A round that starts high in the deck opens no door: the caption shows 2.5 s after the plane is out of cloud.
        shown.Clear();
        Fly(136f, 200f, 10f, round: 4);
        Assert.InRange(shown[0].Y, 145f + 24f, 145f + 26f);
        Assert.Equal(4, layers.Bursts);   // both decks on each of the two climbs through them
    }

    /// <summary>Wallowing at the top of the sky with the lever at the top, the readout keeps to its peak and falls at
    /// most 3 m of world height below it; a lower lever, a wreck or a plane under 560 m reads its own height.</summary>
    [Theory]
    // The plane's heights in turn, the lever, impacted, and the heights read.
    [InlineData(new[] { 562f, 564f, 563f, 561.5f, 560f, 566f }, 585f, false, new[] { 562f, 564f, 564f, 564f, 563f, 566f })]
    [InlineData(new[] { 562f, 564f, 563f, 561.5f, 560f }, 480f, false, new[] { 562f, 564f, 563f, 561.5f, 560f })]
    [InlineData(new[] { 562f, 564f, 563f, 561.5f }, 585f, true, new[] { 562f, 564f, 563f, 561.5f })]
    [InlineData(new[] { 562f, 564f, 559f, 563f }, 585f, false, new[] { 562f, 564f, 559f, 563f })]
    public void NearTheTopTheReadoutHoldsItsPeakWhileTheLeverAsksForTheTop(float[] heights, float lever, bool impacted, float[] read)
    {
        var layers = new DivuvoPlaneAirLayers(() => null, English);
        Assert.Equal(read, heights.Select(y => layers.ReadoutY(y, lever, impacted)));
    }

    /// <summary>The passengers' daylight darkens toward 0.22 inside either cloud deck and is the day's outside them; a
    /// night darker than the cloud stays dark.</summary>
    [Theory]
    [InlineData(1f, 60f, 1f)]
    [InlineData(1f, 120f, 0.22f)]
    [InlineData(1f, 103f, 0.61f)]      // half way into the low deck's edge
    [InlineData(1f, 180f, 1f)]
    [InlineData(1f, 230f, 0.22f)]
    [InlineData(0.8f, 300f, 0.8f)]
    [InlineData(0.15f, 120f, 0.15f)]
    public void InACloudDeckTheCabinDarkens(float daylight, float y, float cabin) =>
        Assert.Equal(cabin, DivuvoPlaneAirLayers.CabinDaylight(daylight, y), 2);

    /// <summary>While a plane tool works where a caption would cover it, a layer's caption that would show at once is
    /// dropped for the round, not shown late; a deck's held caption still shows when the plane bursts out.</summary>
    [Fact]
    public void ACaptionDueWhileAToolIsAtWorkIsDroppedNotShownLater()
    {
        var layers = new DivuvoPlaneAirLayers(() => null, English);
        bool hushed = true;
        layers.Hushed = () => hushed;
        void Fly(float from, float to, float vy)
        {
            for (float y = from; vy > 0f ? y <= to : y >= to; y += vy / 60f)
            {
                layers.Frame(true, 1, true, false, y, vy, 585f, 1f / 60f);
            }
        }

        Fly(45f, 120f, 10f);
        Assert.Equal(0, layers.Captions);
        Assert.Equal(1, layers.Hushes);   // into the low deck, under the hush

        // The tool is done: the caption above the deck is held and shows at the burst; the low deck, dropped, is not
        // named again in this round.
        hushed = false;
        Fly(120f, 150f, 10f);
        Assert.Equal(1, layers.Captions);
        Assert.StartsWith("plane_sky_above_clouds", layers.LastCaption);
        Fly(150f, 30f, -10f);
        Assert.Equal(2, layers.Captions);   // only the waves, under the round's first layer
        Assert.StartsWith("plane_floor_waves", layers.LastCaption);
        Fly(30f, 120f, 10f);
        Assert.Equal(2, layers.Captions);
    }

    [Fact]
    public void HighInTheColdAirTheAirframeCreaksAndNearTheEdgeItTicks()
    {
        var layers = new DivuvoPlaneAirLayers(() => null, English);
        int creaks = 0, ticks = 0;
        layers.Creak = () => creaks++;
        layers.Tick = () => ticks++;
        int Hold(float y, float seconds, int round, bool suspended = false)
        {
            creaks = ticks = 0;
            for (int f = 0; f < seconds * 60f; f++)
            {
                layers.Frame(true, round, true, false, y, 0f, y, 1f / 60f, suspended);
            }

            return (creaks * 100) + ticks;
        }

        Assert.Equal(0, Hold(470f, 60f, 1));
        int cold = Hold(500f, 30f, 2);
        Assert.InRange(cold / 100, 2, 3);   // the first after 6 s, then every 7 to 13 s
        Assert.Equal(0, cold % 100);
        int edge = Hold(560f, 30f, 3);
        Assert.InRange(edge % 100, 5, 12);  // the first after 2.5 s, then every 2.5 to 6 s
        Assert.Equal(0, Hold(560f, 30f, 4, suspended: true));
    }

    /// <summary>The climb a plane has in reserve follows its thrust, thinned by the air, against its drag, grown by ice
    /// and wounds: a sound airliner at the sea climbs faster than its law lets it and opens its throttle fully; at its own
    /// ceiling it just holds its height; a damaged engine keeps under its 0.45 share; wounds bring the ceiling down, and
    /// above it the plane cannot hold its height.</summary>
    [Theory]
    [InlineData("airliner", 0f, 1f, 0f, 0f, 10f, 99f, 1f, 1f)]          // sound, at the sea
    [InlineData("airliner", 9000f, 1f, 0f, 0f, 0.5f, 9f, 0.3f, 0.8f)]   // thin air over the icy deck
    [InlineData("airliner", 17000f, 1f, 0f, 0f, -0.05f, 0.05f, 0.2f, 0.3f)] // at its own ceiling
    [InlineData("airliner", 0f, 0.45f, 0f, 0f, 0.5f, 6f, 0.45f, 0.45f)] // a damaged engine
    [InlineData("airliner", 9000f, 1f, 0f, 0.8f, -20f, -0.1f, 0.045f, 0.6f)] // badly wounded, high up
    [InlineData("f14", 15200f, 1f, 0f, 0f, -0.05f, 0.05f, 0.05f, 0.6f)]  // the jet's own ceiling
    public void TheClimbInReserveAndTheThrottlesTopFollowTheAirTheEngineTheIceAndTheWounds(string plane, float shown, float motor, float ice,
        float wound, float capLow, float capHigh, float topLow, float topHigh)
    {
        PlaneFlightLaw.Profile p = PlaneFlightLaw.ProfileOf(plane);
        float cap = DivuvoPlaneAir.ClimbCapSigned(p, DivuvoPlaneAir.Sigma(shown), ice, motor, wound);
        float top = DivuvoPlaneAir.ThrottleTopSigned(p, cap, ice, motor, wound);
        Assert.InRange(cap, capLow, capHigh);
        Assert.InRange(top, topLow, topHigh);
        Assert.True(top <= motor + 1e-4f, $"a {motor} share engine gives {top}");
    }

    /// <summary>The own ceiling is the height where the climb in reserve runs out: a sound, clean plane's lies at its
    /// profile's ceiling (over the sky's edge for a plane without one), ice and wounds lower it, and a plane that cannot
    /// hold its height at the sea has none above it.</summary>
    [Fact]
    public void ThePlanesOwnCeilingIsWhereItsClimbRunsOutAndIceAndWoundsBringItDown()
    {
        PlaneFlightLaw.Profile airliner = PlaneFlightLaw.ProfileOf("airliner");
        float clean = DivuvoPlaneAir.OwnCeilingY(airliner, 1f, 0f, 0f);
        Assert.Equal(DivuvoPlaneAir.World(DivuvoPlaneAir.DefaultCeilingShown), clean, 1f);
        Assert.True(clean > DivuvoPlaneAir.LayerFloorY[^1], $"a sound airliner reaches the sky's edge: ceiling {clean} m");
        Assert.Equal(DivuvoPlaneAir.World(15200f), DivuvoPlaneAir.OwnCeilingY(PlaneFlightLaw.ProfileOf("f14"), 1f, 0f, 0f), 1f);
        float iced = DivuvoPlaneAir.OwnCeilingY(airliner, 1f, 1f, 0f), hurt = DivuvoPlaneAir.OwnCeilingY(airliner, 0.45f, 0f, 0.5f);
        Assert.True(iced < clean && hurt < iced, $"ceilings clean {clean}, iced {iced}, hurt {hurt}");
        Assert.Equal(0f, DivuvoPlaneAir.OwnCeilingY(airliner, 0.45f, 1f, 1f));
        foreach (float shown in new[] { 0f, 5000f, 11000f, 14000f, 20000f })
        {
            Assert.Equal(shown, DivuvoPlaneAir.ShownOfSigma(DivuvoPlaneAir.Sigma(shown)), 2f);
        }
    }
}
