using Divuvo.Host;
using Raylib_cs;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The frost shows on the ship in the polar world: its material takes the frost as the stages grow, icicles
/// hang under the ship once the rigging ices over, and the open sea takes both away. The screenshots are kept beside
/// the tests.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldFrostWindowTests
{
    // Pale, bluish ice on the ship (the night sky is dark and its snow is sparse); moonlit canvas is as pale but greyer,
    // so ice must be clearly bluer than it is red.
    private static bool Ice(Color c) => c.B > 150 && c.G > 130 && c.B >= c.G && c.G >= c.R - 10 && c.B - c.R is >= 45 and < 110;

    private static int IceAround(Image image)
    {
        // The ship stands in the middle of the view.
        int found = 0;
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y += 2)
        {
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                found += Ice(Raylib.GetImageColor(image, x, y)) ? 1 : 0;
            }
        }
        return found;
    }

    private static int Shot(HostHarness harness, string name)
    {
        string path = Path.Combine(AppContext.BaseDirectory, name + ".png");
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();
        Image image = Raylib.LoadImage(path);
        try
        {
            return IceAround(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [HostWindowFact]
    public void TheShipFreezesOverAndGrowsIciclesAndTheSeaTakesThemAway()
    {
        using var harness = new HostHarness(headless: false);
        harness.RunUntilRunningIn("antarctica");
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.WorldFrostLookOn, "the frost look on in the polar world");
        Assert.True(host.WorldFrostLookOn);
        var material = host.WorldPresentation!.ShipMaterial;
        Assert.True(material.IsKeywordEnabled(Divuvo.World.DivuvoFrostFeature.Keyword));
        int fresh = Shot(harness, "world-frost-fresh");
        // No icicle before 5 s of frost, nor before the rigging ices.
        Assert.True(host.WorldIcicles is { Drawn: 0 });

        // Three minutes of frost time later (as a storm would have brought), the ship is white and hung with icicles.
        host.WorldFrostFeature.StormSeconds = 180;
        harness.RunUntil(() => host.WorldFrostFeature.Stages == System.Numerics.Vector4.One && host.WorldIcicles is { Drawn: > 20 },
            () => "the frost at full stage with its icicles (stages " + host.WorldFrostFeature.Stages + ", icicles " + host.WorldIcicles?.Drawn + ")");
        Assert.Equal(System.Numerics.Vector4.One, host.WorldFrostFeature.Stages);
        Assert.True(host.WorldIcicles is { Drawn: > 20 }, "icicles drawn: " + host.WorldIcicles?.Drawn);
        Assert.True(host.WorldIcicles!.IsShown);
        // The icicles are lit as the hull they hang from (copied a frame behind it, as the day moves on), and the lamp's
        // variant follows the lamp.
        Divuvo.Engine.Graphics.Material ice = host.WorldIcicles.Material!;
        Assert.Equal(material.GetFloat(Divuvo.Presentation.DivuvoSceneLight.DaylightId), ice.GetFloat(Divuvo.Presentation.DivuvoSceneLight.DaylightId), 0.01f);
        Assert.Equal(material.GetVector(Divuvo.Presentation.DivuvoSceneLight.NightTintId), ice.GetVector(Divuvo.Presentation.DivuvoSceneLight.NightTintId));
        Assert.Equal(Divuvo.Presentation.DivuvoSceneLight.LampOn(host.WorldPresentation!.LampSpot),
            ice.IsKeywordEnabled(Divuvo.Presentation.DivuvoSceneLight.LampKeyword));
        int frozen = Shot(harness, "world-frost-white");
        Assert.True(frozen > fresh * 2 + 200, $"the frozen ship shows {frozen} ice pixels against {fresh} when fresh");

        // The icicles hide with the world's pictures and keep their anchors for when they are shown again.
        int anchors = host.WorldIcicles.Icicles.Length;
        host._worldPicturesHidden = true;
        harness.App.RunFrame();
        Assert.False(host.WorldIcicles.IsShown);
        host._worldPicturesHidden = false;
        harness.App.RunFrame();
        Assert.True(host.WorldIcicles.IsShown, "the icicles did not come back");
        Assert.Equal(anchors, host.WorldIcicles.Icicles.Length);

        Assert.True(host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        Assert.Null(host.WorldIcicles);
        Assert.False(host.WorldFrostLookOn);
        Assert.False(host.WorldPresentation!.ShipMaterial.IsKeywordEnabled(Divuvo.World.DivuvoFrostFeature.Keyword));
    }
}
