using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>Each world shows its own colours in the window: the tiled wall of the bath, the polar twilight and its ice, the
/// storm-grey sky off the cape, the coral on the reef, the lava glow on the volcano's horizon, the moon's black sky and the trench's tropical water.
/// Each is counted against a world that lacks it (the open sea, or the moon for the pale ice the sea's bright horizon
/// also has). The screenshots are kept beside the tests.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldLooksWindowTests
{
    private delegate bool Pixel(Color c);

    private static bool LavaGlow(Color c) => c.R > 180 && c.G is > 90 and < 190 && c.B < 110 && c.R - c.G > 40;

    // Floes: pale, bluish white.
    private static bool Ice(Color c) => c.R > 140 && c.G > 165 && c.B > 185 && c.B >= c.G && c.G >= c.R && c.B - c.R < 90;

    // Coral clumps, seen through the water in front of them: their reds and purples under the sea's blue veil read
    // violet, with far more red than any water and far more blue than the sand (the open sea, its floor and the ship
    // have none).
    private static bool Coral(Color c) => c.B > c.G + 40 && c.R > 90;

    // The trench's clear tropical water, bright turquoise under the surface.
    private static bool Tropical(Color c) => c.G > 170 && c.B > 160 && c.R < 110;

    private static bool StormGrey(Color c) => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 14 && c.R is > 50 and < 200;

    private static bool BlackSky(Color c) => c.R < 24 && c.G < 24 && c.B < 30;

    private static bool Grout(Color c) => c.R > 200 && c.G > 215 && c.B > 225;

    private static bool TileBlue(Color c) => Math.Abs(c.R - 0x8E) < 40 && Math.Abs(c.G - 0xC6) < 40 && Math.Abs(c.B - 0xDE) < 40;

    // The polar twilight lays a band of rose and violet over the horizon.
    private static bool PolarTwilight(Color c) => c.R > 70 && c.B > 80 && c.R > c.G && c.B > c.G;

    private static int Count(Image image, Pixel test, float fromY, float toY)
    {
        int found = 0;
        for (int y = (int)(image.Height * fromY); y < (int)(image.Height * toY); y += 3)
        {
            for (int x = 0; x < image.Width; x += 3)
            {
                if (test(Raylib.GetImageColor(image, x, y)))
                {
                    found++;
                }
            }
        }
        return found;
    }

    [HostWindowFact]
    public void EachWorldShowsItsCharacteristicPixels()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        var checks = new (string World, string What, Pixel Test, float FromY, float ToY, int AtLeast, string Against)[]
        {
            ("bathtub", "tiled wall", TileBlue, 0f, 0.3f, 500, "sea"),
            ("antarctica", "polar twilight", PolarTwilight, 0.4f, 0.8f, 100, "sea"),
            ("antarctica", "ice", Ice, 0.5f, 0.85f, 400, "moon"),
            ("cape_horn", "storm-grey sky", StormGrey, 0.05f, 0.5f, 5000, "sea"),
            ("reef", "coral", Coral, 0.7f, 1f, 60, "sea"),
            ("volcano", "lava glow", LavaGlow, 0.2f, 0.8f, 300, "sea"),
            ("moon", "black sky", BlackSky, 0f, 0.3f, 2000, "sea"),
            ("bermuda", "tropical water", Tropical, 0.6f, 1f, 2000, "sea"),
        };
        // The open sea comes first: its sky, sea and ship show few of these pixels (wood and lamps are orange).
        var shots = new Dictionary<string, Image>();
        try
        {
            foreach (string world in new[] { "sea" }.Concat(checks.Select(c => c.World)).Append("moon").Distinct())
            {
                if (world != "sea")
                {
                    Assert.True(harness.Host.SwitchWorld(world));
                    harness.App.RunFrame();
                    Assert.True(harness.RunUntilRunning() > 0, world + " did not load");
                }
                harness.RunUntilSettled();
                string path = Path.Combine(AppContext.BaseDirectory, "world-" + world + ".png");
                harness.App.TakeScreenshot(path);
                harness.App.RunFrame();
                shots[world] = Raylib.LoadImage(path);
                if (world == "sea")
                {
                    // Every presentation draws with the host's one profile: the far clouds fade into its haze.
                    var presentation = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(harness.Host.WorldPresentation);
                    Assert.Same(harness.Host.WorldRenderProfile, presentation.RenderProfile);
                    Assert.Equal(0.7f, presentation.RenderProfile.seaClarity);
                    Assert.Equal(new System.Numerics.Vector4(200f / 255f, 230f / 255f, 246f / 255f, 0.35f), presentation.Scene.Clouds.Material.GetVector("_CloudHaze"));
                }
                // The moon's smoke is steam; nowhere else in this tour is it.
                var smoke = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(harness.Host.WorldPresentation).GpuSmoke;
                Assert.NotNull(smoke);
                Assert.Equal(world == "moon", smoke.Material.IsKeywordEnabled(Divuvo.World.DivuvoWorldSmokeSteam.Keyword));
                Assert.Equal(world == "moon" ? 0.5f : 0f, smoke.Material.GetFloat("_PelwickSmokeSteam"));
                if (world == "bathtub")
                {
                    // The wall is the bath's own tiled picture, and its foam rides the water.
                    var props = Assert.IsType<Divuvo.Presentation.World.DivuvoWorldProps>(harness.Host.WorldProps);
                    Assert.Equal(1, props.QuadsOf(-1));
                    Assert.True(props.QuadsOf(0) + props.QuadsOf(1) > 0, "no foam in sight");
                    // The enamel's tiles grow with the ship as the wall and the drain do.
                    float scale = harness.Host.WorldShipScale;
                    Assert.NotEqual(1f, scale);
                    var floor = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(harness.Host.WorldPresentation).FloorLook;
                    float repeats = 1f / (Divuvo.World.DivuvoWorlds.Bathtub.Floor!.RepeatMetres * scale);
                    Assert.Equal(repeats, floor.Silt.GetVector(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.PictureRepeats).X, 5);

                    // The world's pictures switched off take the wall away; back on, it returns.
                    harness.Host._worldPicturesHidden = true;
                    harness.RunUntil(() => props.Hidden, "the world's pictures taken away");
                    string bare = Path.Combine(AppContext.BaseDirectory, "world-bathtub-pictures-hidden.png");
                    harness.App.TakeScreenshot(bare);
                    harness.App.RunFrame();
                    Image hiddenShot = Raylib.LoadImage(bare);
                    // The wall's colour stays in the sky behind it: the tiles' white grout is what goes.
                    int groutShown = Count(shots[world], Grout, 0f, 0.3f);
                    int groutHidden = Count(hiddenShot, Grout, 0f, 0.3f);
                    Raylib.UnloadImage(hiddenShot);
                    Assert.True(props.Hidden);
                    Assert.True(groutShown > 500 && groutHidden * 4 < groutShown, groutHidden + " grout pixels hidden against " + groutShown + " shown");
                    harness.Host._worldPicturesHidden = false;
                    harness.RunUntil(() => !props.Hidden, "the world's pictures back");
                    Assert.False(props.Hidden);
                }
            }
            var failures = new List<string>();
            foreach (var check in checks)
            {
                int found = Count(shots[check.World], check.Test, check.FromY, check.ToY);
                int baseline = Count(shots[check.Against], check.Test, check.FromY, check.ToY);
                if (found < Math.Max(check.AtLeast, 3 * baseline + 1))
                {
                    failures.Add(check.World + " shows too little " + check.What + ": " + found + " against " + baseline + " in " + check.Against);
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            foreach (Image image in shots.Values)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    // What a world's look puts on the scene: its water on the sea's materials, its floor keyword, and the three things
    // made for it.
    private sealed record LookCase(string World, bool Water, string? FloorKeyword, bool Props, bool Polar, bool Seabed);

    private static readonly LookCase[] s_looks =
    [
        // Every world with a sky of its own gets the sky things (snow, rain, ash, rays, aurora, planet); the bath has a wall.
        new("bathtub", true, null, true, false, false),
        new("antarctica", true, Divuvo.Presentation.Floor.DivuvoSeaFloorLook.IceKeyword, false, true, false),
        new("cape_horn", true, null, false, true, false),
        new("reef", true, Divuvo.Presentation.Floor.DivuvoSeaFloorLook.ReefKeyword, false, true, false),
        new("volcano", true, null, false, true, false),
        new("moon", true, null, false, true, false),
        new("bermuda", true, null, true, true, true),
    ];

    [HostWindowFact]
    public void EachWorldsLookGoesOnAtItsFirstFrameAndLeavingItForTheOpenSeaTakesAllOfItOff()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        Divuvo.Host.DivuvoHost host = harness.Host;
        Divuvo.Presentation.DivuvoWorldRenderProfile profile = host.WorldRenderProfile;
        var failures = new List<string>();
        foreach (LookCase look in s_looks)
        {
            Assert.True(host.SwitchWorld(look.World));
            harness.App.RunFrame();
            Assert.True(harness.RunUntilRunning() > 0, look.World + " did not load");
            harness.RunUntilSettled();
            Divuvo.World.DivuvoWorldDefinition world = host.CurrentWorld;
            var presentation = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(host.WorldPresentation);
            void Expect(bool ok, string what)
            {
                if (!ok)
                {
                    failures.Add(look.World + ": " + what);
                }
            }
            Expect(host.WorldLookApplied, "the look is not on");
            foreach (Divuvo.Engine.Graphics.Material m in presentation.Ocean.SeaMaterials)
            {
                Expect(!look.Water || m.GetVector(Divuvo.Presentation.DivuvoSea.Deep) == Divuvo.Presentation.DivuvoSea.ToWorking(world.Water!.DeepColor),
                    m.Name + " lacks the world's water");
            }
            foreach (Divuvo.Engine.Graphics.Material m in new[] { presentation.FloorLook.Silt, presentation.FloorLook.Bedrock })
            {
                foreach (string keyword in new[] { Divuvo.Presentation.Floor.DivuvoSeaFloorLook.IceKeyword, Divuvo.Presentation.Floor.DivuvoSeaFloorLook.ReefKeyword })
                {
                    Expect(m.IsKeywordEnabled(keyword) == (keyword == look.FloorKeyword), m.Name + " has " + keyword + " " + m.IsKeywordEnabled(keyword));
                }
            }
            // A world without a floor picture (the moon) keeps the sea's.
            Expect(presentation.FloorLook.Picture?.Name == (world.Floor?.PictureResource ?? Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SiltPicturePath),
                "floor picture " + presentation.FloorLook.Picture?.Name);
            Expect(presentation.Scene.HiddenLayers == world.HiddenLayers, "hidden layers " + presentation.Scene.HiddenLayers);
            Expect(presentation.World == world, "the sky shows " + presentation.World.Id);
            Expect((host.WorldProps is not null) == look.Props, "props " + (host.WorldProps is not null));
            Expect((host.WorldPolarSky is not null) == look.Polar, "polar sky " + (host.WorldPolarSky is not null));
            Expect((host.WorldSeabedLook is not null) == look.Seabed, "seabed look " + (host.WorldSeabedLook is not null));

            if (look.World == "volcano")
            {
                // A quality that draws the sea otherwise and the sea's drawing make the sea's materials again: the world's
                // water stays on them.
                bool WaterOnEvery() => presentation.Ocean.SeaMaterials.All(m =>
                    m.GetVector(Divuvo.Presentation.DivuvoSea.Deep) == Divuvo.Presentation.DivuvoSea.ToWorking(world.Water!.DeepColor));
                int before = host.OceanMaterialRebuilds;
                Divuvo.Quality.DivuvoGraphicsSelection quality = host.GraphicsQualityState.Selection;
                host.ApplyGraphicsQuality(Divuvo.Quality.DivuvoGraphicsSelection.BatterySaver, false, "test");
                Expect(host.OceanMaterialRebuilds > before && WaterOnEvery(), "a new graphics quality lost the world's water");
                Expect(host.SeaDrawDetail == Divuvo.Presentation.DivuvoOceanRenderDetail.Basic, "the battery saver's sea is drawn " + host.SeaDrawDetail);
                host.ApplyGraphicsQuality(quality, false, "test");
                Expect(presentation.FloorLook.Picture?.Name == world.Floor!.PictureResource, "a new graphics quality lost the floor picture");
                host.SetOceanRendering(host.seaDrawMode, Divuvo.Presentation.DivuvoOceanRenderDetail.Basic, host.seaSkinIndex);
                Expect(host.WaterMaterial is not null && host.ForegroundOceanMaterial is not null && host.WaterLowerMaterial is null
                    && host.ForegroundOceanLowerMaterial is null && WaterOnEvery(), "the one-strip sea");
                host.SetOceanRendering(host.seaDrawMode, Divuvo.Presentation.DivuvoOceanRenderDetail.Detailed, host.seaSkinIndex);
                Expect(host.WaterLowerMaterial is not null && host.ForegroundOceanLowerMaterial is not null && WaterOnEvery(), "the two-strip sea");
                // Frames drawn with the materials made again, which must draw: the stimulus.
                harness.App.RunFrames(2);
            }

            if (look.World == "bathtub")
            {
                // A second session in the same world keeps what the look made for it.
                var props = host.WorldProps;
                host.RequestRestart("restart");
                harness.App.RunFrame();
                Assert.True(harness.RunUntilRunning() > 0, "the bath did not load again");
                Expect(ReferenceEquals(props, host.WorldProps), "the same world made its props again");
                // Another ship scales the bath otherwise: its props are made again at the new scale.
                float scale = host._worldScale;
                // The shortest ship clearly longer than the bath's smallest scale fits (its picture is about two cells
                // a metre): it loads quickly and scales the bath.
                Divuvo.World.DivuvoWorldDefinition bath = Divuvo.World.DivuvoWorlds.Bathtub;
                Divuvo.Catalogue.DivuvoShipCatalogEntry longer = host.RuntimeShips
                    .Where(e => 0.5f * e.ShipSizeWidth > 1.2f * bath.MinimumScale * bath.ReferenceShipLength).MinBy(e => e.ShipSizeWidth)!;
                host.SelectShip(longer.Id!);
                host.RequestRestart("ship_select");
                harness.App.RunFrame();
                Assert.True(harness.RunUntilRunning() > 0, "the bath did not load with " + longer.Id);
                Expect(host._worldScale != scale, longer.Id + " kept the scale " + scale);
                Expect(host.WorldProps is { } remade && !ReferenceEquals(props, remade) && remade.Scale == host._worldScale,
                    "the props were not made again for the scale " + host._worldScale);
            }

            int rebuilds = host.OceanMaterialRebuilds;
            Assert.True(host.SwitchWorld("sea"));
            harness.App.RunFrame();
            Assert.True(harness.RunUntilRunning() > 0, "the sea after " + look.World + " did not load");
            harness.RunUntilSettled();
            presentation = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(host.WorldPresentation);
            string back = "back at sea from " + look.World + ": ";
            Expect(!host.WorldLookApplied, back + "the look stayed on");
            Expect(host.OceanMaterialRebuilds > rebuilds, back + "the sea's materials were not made again");
            foreach (Divuvo.Engine.Graphics.Material m in presentation.Ocean.SeaMaterials)
            {
                Expect(m.GetVector(Divuvo.Presentation.DivuvoSea.Deep) == Divuvo.Presentation.DivuvoSea.ToWorking(profile.oceanDeepColor), back + m.Name + " kept the world's water");
            }
            foreach (Divuvo.Engine.Graphics.Material m in new[] { presentation.FloorLook.Silt, presentation.FloorLook.Bedrock })
            {
                Expect(!m.IsKeywordEnabled(Divuvo.Presentation.Floor.DivuvoSeaFloorLook.IceKeyword) && !m.IsKeywordEnabled(Divuvo.Presentation.Floor.DivuvoSeaFloorLook.ReefKeyword),
                    back + m.Name + " kept the ice or the coral");
                Expect(m.GetVector("_Color") == (m == presentation.FloorLook.Silt ? Divuvo.Presentation.DivuvoWorldLooks.SeaSilt : Divuvo.Presentation.DivuvoWorldLooks.SeaBedrock),
                    back + m.Name + " kept the world's colour");
            }
            Expect(presentation.FloorLook.Picture?.Name == Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SiltPicturePath, back + "floor picture " + presentation.FloorLook.Picture?.Name);
            Expect(presentation.Scene.HiddenLayers == Divuvo.World.DivuvoWorldLayers.None, back + "hidden layers " + presentation.Scene.HiddenLayers);
            Expect(presentation.World.IsSea, back + "the sky shows " + presentation.World.Id);
            Expect(host.WorldProps is null && host.WorldPolarSky is null && host.WorldSeabedLook is null, back + "something made for the world stayed");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [HostWindowFact]
    public void TheFloorLookLaunchOptionSetsTheReefsRepeatAndBlur()
    {
        using var harness = new HostHarness(headless: false);
        harness.Host.ApplyWorldLaunchOptions(key => key switch
        {
            Divuvo.Host.DivuvoHost.WorldExtra => "reef",
            Divuvo.Host.DivuvoHost.WorldFloorLookExtra => "2.5,0.125",
            _ => null,
        });
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        var floor = Assert.IsType<Divuvo.Presentation.DivuvoWorldPresentation>(harness.Host.WorldPresentation).FloorLook;
        float scale = harness.Host._worldScale;
        foreach (Divuvo.Engine.Graphics.Material m in new[] { floor.Silt, floor.Bedrock })
        {
            Assert.Equal(1f / (2.5f * scale), m.GetVector(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.PictureRepeats).X, 5);
            Assert.Equal(0.125f, m.GetVector(Divuvo.Presentation.Floor.DivuvoSeaFloorLook.ReefFit).Y);
        }
    }
}
