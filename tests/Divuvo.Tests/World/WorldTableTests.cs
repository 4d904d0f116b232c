/*
 * Pins the table of worlds: how an id leads to a record, what each record holds, and how its
 * queries treat blank, unknown and extreme input. Most expected values are literals, so a
 * deliberate change to a world's data has to be made here as well. Lookups share one pattern, in
 * which a blank key may have a default but an unknown one gives null. Identity matters beside
 * equality: some members hand out one shared instance, others a new one at each read. Only the
 * automatic events test touches the disk, in a temporary folder of its own.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The world table: finding worlds, the sky ramps, the record queries and the values the worlds are built from.</summary>
public sealed class WorldTableTests
{
    [Theory]
    [InlineData("reef", "reef")]
    [InlineData("  REEF ", "reef")]
    [InlineData("Cape_Horn", "cape_horn")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("atlantis", null)]
    public void FindTrimsAndIgnoresCaseAndGivesNoneForBlankOrUnknownIds(string? id, string? expected) =>
        Assert.Equal(expected, DivuvoWorlds.Find(id)?.Id);

    [Fact]
    public void AllListsTheEightWorldsInMenuOrderAndIsBuiltOnce()
    {
        Assert.Equal(["sea", "bathtub", "antarctica", "cape_horn", "reef", "volcano", "moon", "bermuda"], DivuvoWorlds.All.Select(w => w.Id));
        // One shared list keeps the records' identity stable, which IsSea depends on.
        Assert.Same(DivuvoWorlds.All, DivuvoWorlds.All);
        Assert.Single(DivuvoWorlds.All, w => w.IsSea);
        Assert.True(DivuvoWorlds.Sea.IsSea);
        // Another record with the sea's id is not the sea: the sea is known by identity.
        Assert.False(new DivuvoWorldDefinition { Id = "sea" }.IsSea);
    }

    [Fact]
    public void TheSeaHasOnlyItsNameAndPlacePicture()
    {
        DivuvoWorldDefinition sea = DivuvoWorlds.Sea;
        Assert.Equal(("sea", "World.Sea", "Worlds/Antarctica/place_sea"), (sea.Id, sea.NameKey, sea.PlacePicture));
        Assert.False(sea.OfferedInPlaces);
        Assert.Null(sea.Sky);
        Assert.Null(sea.Water);
        Assert.Null(sea.Seabed);
        Assert.Equal(1f, sea.Gravity);
        // NaN marks a depth or layer the world does not set; it is tested with IsNaN because NaN
        // == NaN is false.
        Assert.True(float.IsNaN(sea.WaterDepth) && float.IsNaN(sea.FloorSoftLayer));
        Assert.Empty(sea.Settings);
    }

    /// <summary>
    /// Worked: 220 × 0.3 = 66 and 246 × 0.3 = 73.8, which gives 74. The halves go to the even
    /// neighbour, 2.5 to 2 and 3.5 to 4, and 200 × 2 = 400 is capped at 255.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0xDC, 66)]
    [InlineData(0.3f, 0xF6, 74)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(2f, 200, 255)]
    public void DimRampScalesEachChannelAndRoundsHalvesToEven(float light, int channel, int expected) =>
        Assert.Equal(expected, DivuvoWorlds.Dim(channel, light));

    [Fact]
    public void DimRampDimsEveryStopOfTheRamp()
    {
        DivuvoWorldSkyPalette dim = DivuvoWorlds.DimRamp(0.3f, DivuvoWorlds.ReefSky);
        // The alpha stays at 255: only the three colour channels are dimmed.
        Assert.Equal(new Color32(66, 72, 74, 255), dim.Horizon);
        Assert.Equal(10, dim.Stops!.Length);
    }

    [Fact]
    public void PalettesFromStopsTakeHorizonFirstHighFromTheMiddleAndZenithLast()
    {
        DivuvoWorldSkyPalette ten = DivuvoWorlds.Ramp(DivuvoWorlds.VolcanoSky);
        Assert.Equal((Color(0xF4A24A), Color(0xF4A24A), Color(0x643829), Color(0x221B17)), (ten.Horizon, ten.Glow, ten.High, ten.Zenith));
        Assert.Equal(1.45f, ten.Stops![9].Height);

        // With only two stops the middle one is already the last, so High and Zenith are the same
        // colour.
        var two = new DivuvoWorldSkyPalette([new(0f, Color(0x111111)), new(1f, Color(0x222222))]);
        Assert.Equal((Color(0x222222), Color(0x222222)), (two.High, two.Zenith));

        DivuvoWorldSkyPalette moon = DivuvoWorlds.MoonSky;
        Assert.Equal(7, moon.Stops!.Length);
        Assert.Equal((Color(0x0B0D11), Color(0x030304), Color(0x000000)), (moon.Horizon, moon.High, moon.Zenith));
    }

    [Fact]
    public void RampsOfTheWrongSizeAreRefused()
    {
        // ArgumentException appends the parameter's name in brackets to its message; splitting at
        // " (" leaves the text itself.
        Assert.Equal("A sky ramp needs two colours at least",
            Assert.Throws<ArgumentException>(() => new DivuvoWorldSkyPalette([new(0f, Color(0))])).Message.Split(" (")[0]);
        Assert.Equal("A world's sky ramp has ten colours",
            Assert.Throws<ArgumentException>(() => DivuvoWorlds.Ramp(new int[9])).Message.Split(" (")[0]);
    }

    /// <summary>
    /// The scale is the ship's length over 270, held between 0.33 and 1.25: 100 / 270 = 0.37037, 27
    /// / 270 = 0.1 is raised to 0.33, and 1000 / 270 = 3.7 is lowered to 1.25. A length that is
    /// zero, negative or infinite gives the neutral scale 1 instead of a bound.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(100f, 0.37037f)]
    [InlineData(27f, 0.33f)]
    [InlineData(270f, 1f)]
    [InlineData(1000f, 1.25f)]
    public void TheBathtubIsScaledByItsShipWithinItsBounds(float shipLength, float expected) =>
        Assert.Equal(expected, DivuvoWorlds.Bathtub.ScaleFor(shipLength), 4);

    [Fact]
    public void WhenTheScaleBoundsCrossTheMinimumWins() =>
        Assert.Equal(2f, new DivuvoWorldDefinition { ReferenceShipLength = 100f, MinimumScale = 2f, MaximumScale = 1f }.ScaleFor(50f));

    /// <summary>
    /// A blank id means the default preset, but an unknown one gives null and not the default, so a
    /// misspelt id does not pass for a choice.
    /// </summary>
    [Theory]
    [InlineData(" Strong ", "strong")]
    [InlineData("LITTLE", "little")]
    [InlineData("", "medium")]
    [InlineData(null, "medium")]
    [InlineData("gentle", null)]
    public void ToyPresetsAreFoundByIdWithTheDefaultForABlankOne(string? id, string? expected) =>
        Assert.Equal(expected, DivuvoWorlds.Bathtub.FindToyPreset(id)?.Id);

    /// <summary>
    /// A missing tone gives the same picture as blue; an unknown tone gives none.
    /// </summary>
    [Theory]
    [InlineData("WHITE", "Worlds/Bathtub/wall_tiles_white")]
    [InlineData("blue", "Worlds/Bathtub/wall_tiles")]
    [InlineData(null, "Worlds/Bathtub/wall_tiles")]
    [InlineData("green", null)]
    public void BackdropPicturesAreFoundByTone(string? tone, string? expected) =>
        Assert.Equal(expected, DivuvoWorlds.Bathtub.FindBackdropPicture(tone));

    [Fact]
    public void WorldsWithoutABackdropHaveNoBackdropPicture() => Assert.Null(DivuvoWorlds.Reef.FindBackdropPicture("blue"));

    /// <summary>
    /// The hidden layers are written as the number behind the DivuvoWorldLayers flags, so
    /// renumbering that enum breaks these rows even if no world changes.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string> WorldNumbers => new()
    {
        // id, water depth, soft layer, gravity, hidden layers, first setting ids
        { "bathtub", 110f, 0f, 1f, 31, "28,29,50" },
        { "antarctica", 500f, 0f, 1f, 43, "" },
        { "cape_horn", float.NaN, 0f, 1f, 35, "28,29" },
        { "reef", 100f, 0f, 1f, 9, "" },
        { "volcano", float.NaN, 0f, 1f, 15, "" },
        { "moon", float.NaN, float.NaN, 1f / 6f, 47, "28,29,51,22" },
        { "bermuda", 600f, 0f, 1f, 9, "" },
    };

    [Theory]
    [MemberData(nameof(WorldNumbers))]
    public void EachWorldCarriesItsDepthFloorGravityLayersAndSettings(string id, float depth, float soft, float gravity, int hidden, string settings)
    {
        DivuvoWorldDefinition world = DivuvoWorlds.Find(id)!;
        // Assert.Equal compares through Equals, which takes NaN as equal to NaN, so the rows
        // without a depth or a soft layer pass here.
        Assert.Equal(depth, world.WaterDepth);
        Assert.Equal(soft, world.FloorSoftLayer);
        Assert.Equal(gravity, world.Gravity);
        Assert.Equal((DivuvoWorldLayers)hidden, world.HiddenLayers);
        // The whole list is compared, in order, so a setting added at the end of a world's list
        // fails as well.
        Assert.Equal(settings, string.Join(",", world.Settings.Select(s => s.SettingId)));
        Assert.NotNull(world.Water);
        Assert.True(world.Sky is not null || world.Backdrop is not null, id + " has neither sky nor wall");
        Assert.Equal(id != "bathtub", world.OfferedInPlaces);
    }

    [Fact]
    public void TheTrenchHasItsWrecksInOrderAndItsReadsMakeNewInstances()
    {
        DivuvoWorldProp[] wrecks = DivuvoWorlds.Bermuda.Props;
        Assert.Equal(11, wrecks.Length);
        Assert.Equal(("wreck_galleon_stern", "Worlds/Bermuda/wreck_galleon_stern", -985f, -4.5f, -7f),
            (wrecks[0].Id, wrecks[0].PictureResource, wrecks[0].X, wrecks[0].Y, wrecks[0].TiltDegrees));
        // This wreck has an id of its own but shares the picture of the plane, turned by 177
        // degrees.
        Assert.Equal(("wreck_plane_upside", "Worlds/Bermuda/wreck_plane", 177f, 0.78f), (wrecks[6].Id, wrecks[6].PictureResource, wrecks[6].TiltDegrees, wrecks[6].Pivot.Y));
        Assert.Equal("wreck_pile", wrecks[10].Id);
        // These two build a new array at each read, so a change to one result does not reach the
        // next reader, and two reads must be compared by content. The beasts below are one
        // instance shared with the world's record.
        Assert.NotSame(DivuvoWorlds.BermudaWrecks, DivuvoWorlds.BermudaWrecks);
        Assert.NotSame(DivuvoWorlds.BermudaSkyRamp, DivuvoWorlds.BermudaSkyRamp);
        // Arrays are compared element by element here: the trench has the reef's colours in an
        // array of its own.
        Assert.Equal(DivuvoWorlds.ReefSky, DivuvoWorlds.BermudaSkyRamp);
        Assert.Same(DivuvoWorlds.BermudaBeasts, DivuvoWorlds.Bermuda.Beasts);
        Assert.Equal(93, DivuvoWorlds.BermudaSeabed.Points.Length);
        Assert.Equal(82, DivuvoWorldSeabeds.Antarctica.Points.Length);
        Assert.Equal(22, DivuvoWorlds.ReefKeels.Length);
        Assert.Equal(["hammer", "barracuda", "mahi"], DivuvoWorlds.DeepWaterFish);
    }

    [Fact]
    public void TheAutomaticEventsSwitchIsOffOnAFreshInstallAndStaysOnAfterARestart()
    {
        string folder = Directory.CreateTempSubdirectory("divuvo-auto-events").FullName;
        try
        {
            // Each step opens a new Preferences on the same folder, as a restarted program would,
            // so the value must come from what was stored and not from an instance's memory. The
            // first read has to come before any write, since it checks the empty folder.
            Assert.False(DivuvoAutomaticEventsPreferences.ReadSaved(new Preferences(folder)));
            DivuvoAutomaticEventsPreferences.SetEnabled(new Preferences(folder), true);
            Assert.True(DivuvoAutomaticEventsPreferences.ReadSaved(new Preferences(folder)));
            DivuvoAutomaticEventsPreferences.SetEnabled(new Preferences(folder), false);
            Assert.False(DivuvoAutomaticEventsPreferences.ReadSaved(new Preferences(folder)));
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AStretchReadsAsItsWholeEnds() => Assert.Equal("-2060..-365", new DivuvoWorldStretch(-2060, -365).ToString());

    /// <summary>
    /// Splits 0xRRGGBB into its bytes; the casts keep the low eight bits, so 0xF4A24A becomes 244,
    /// 162, 74, and the alpha is opaque.
    /// </summary>
    private static Color32 Color(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>
    /// The value is held between 0 and 1: 1.4 becomes 1, -0.3 becomes 0, and what lies between
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-0.3f, 0f)]
    public void TheSmokeTurnsToSteamUpToWhollyAndANegativeValueTurnsItOff(float skySteam, float steam) =>
        Assert.Equal(steam, DivuvoWorldSmokeSteam.Of(new DivuvoWorldDefinition { Id = "test", Sky = new DivuvoWorldSky { SmokeSteam = skySteam } }));
}
