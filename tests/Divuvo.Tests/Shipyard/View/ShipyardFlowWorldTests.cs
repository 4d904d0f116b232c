using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The sea under the yard: held and hidden while the yard shows (unless the launch option keeps it
/// presented), hidden again when a refused launch reopens the yard, and released and shown when the yard closes or
/// the ship goes to sea; and in the game the scene camera rests while the yard's board covers the sea.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardFlowWorldTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheYardHoldsAndHidesTheSeaWhileItShows(bool shownUnder)
    {
        using var harness = new HostHarness();
        var shipyard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        bool held = false;
        string? refusal = "the hull is too long";
        var flow = new DivuvoShipyardFlow(shipyard, () => harness.Host.Transform, h => held = h, (_, _) => refusal, () => shownUnder);
        try
        {
            Assert.False(flow.WorldHidden);
            flow.OpenYard("test");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.View!.Saving.Launch();
            Assert.True(flow.Open, "a refused ship reopens the yard");
            Assert.True(held);
            Assert.Equal(!shownUnder, flow.WorldHidden);

            flow.CloseYard();
            Assert.False(held);
            Assert.False(flow.WorldHidden);

            refusal = null;
            flow.OpenYard("test");
            flow.View!.Saving.Launch();
            Assert.False(flow.Open);
            Assert.False(held);
            Assert.False(flow.WorldHidden, "the launched ship's sea is shown");
        }
        finally
        {
            flow.Dispose();
        }
    }

    [HostWindowFact]
    public void TheSceneCameraRestsWhileTheYardCoversTheSeaAndDrawsAgainWhenItCloses()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var camera = harness.Host.SceneCamera!;
        Assert.True(camera.Enabled);

        harness.Host.PressShipyardTile();
        Assert.True(harness.Host.ShipyardFlow is { Open: true, WorldHidden: true });
        Assert.False(camera.Enabled, "the yard's board covers the screen: the sea under it is not drawn");
        // The premise: the board's slipway background is opaque and stretched over the whole screen.
        var images = new List<Divuvo.Engine.UI.Graphics.Image>();
        harness.Host.GameObject.GetComponentsInChildren(true, images);
        var backdrop = images.Single(i => i.GameObject.Name == "Slipway" && i.GameObject.Transform.Parent?.GameObject.Name == "Shipyard");
        Assert.Equal(1f, backdrop.Color.A);
        float Across() => backdrop.RectTransform.Rect.Width * MathF.Abs(backdrop.RectTransform.LocalToWorldMatrix.M11);
        float Up() => backdrop.RectTransform.Rect.Height * MathF.Abs(backdrop.RectTransform.LocalToWorldMatrix.M22);
        harness.RunUntil(() => Across() >= harness.App.Input.ScreenWidth && Up() >= harness.App.Input.ScreenHeight,
            "the yard's backdrop laid over the whole screen");
        Assert.False(camera.Enabled);

        harness.Host.ShipyardFlow.CloseYard();
        Assert.False(harness.Host.ShipyardFlow.WorldHidden);
        Assert.True(camera.Enabled, "the sea is drawn again once the yard closes");
    }

    /// <summary>The open line splits the way in at the screen's show: from the tap to the open, then the show; a
    /// second open finds the screen made, and an open no tap led to has no way in of its own.</summary>
    [Fact]
    public void TheOpenLineTimesTheWayInFromTheTapAndTheOpenEventNamesThePlace()
    {
        using var harness = new HostHarness();
        var shipyard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        var events = new List<string>();
        var cancelled = 0;
        var flow = new DivuvoShipyardFlow(shipyard, () => harness.Host.Transform, _ => { }, (_, _) => null)
        {
            RuntimeEvent = (type, detail) => events.Add(type + " " + detail),
            CancelGestures = () => cancelled++,
        };
        using LogCapture log = Log.Capture();
        try
        {
            flow.MarkOpenStart();
            flow.MarkOpenStart();
            flow.OpenYard("tile_first");
            flow.CloseYard();
            flow.OpenYard("dock_edit");

            Dictionary<string, string>[] lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_SHIPYARD_OPEN_TIME ", StringComparison.Ordinal))
                .Select(l => l.Text.Split(' ').Skip(1).Select(w => w.Split('=')).ToDictionary(kv => kv[0], kv => kv[1])).ToArray();
            Assert.Equal(2, lines.Length);
            double Ms(Dictionary<string, string> line, string key) => double.Parse(line[key], CultureInfo.InvariantCulture);
            foreach (Dictionary<string, string> line in lines)
            {
                Assert.InRange(Ms(line, "total_ms") - Ms(line, "prep_ms") - Ms(line, "show_ms"), -1, 1);
            }

            Assert.Equal(["tile_first", "1", "hidden"], [lines[0]["from"], lines[0]["first"], lines[0]["world"]]);
            Assert.Equal(["dock_edit", "0", "0"], [lines[1]["from"], lines[1]["first"], lines[1]["prep_ms"]]);
            Assert.Equal(2, cancelled);
            Assert.Equal(["SHIPYARD_OPEN from=tile_first place=0 shelf=0", "SHIPYARD_CLOSE edits=0 seconds=0", "SHIPYARD_OPEN from=dock_edit place=0 shelf=0"], events);
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>A launch the game cannot take (no sea runs) still says what was asked, with nothing loaded.</summary>
    [Fact]
    public void ALaunchWithoutASeaIsRefusedAndItsLineSaysNothingWasLoaded()
    {
        using var harness = new HostHarness();
        var grid = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(grid, "Liner");
        using LogCapture log = Log.Capture();
        Assert.NotNull(harness.Host.LaunchShipyardShip(grid, 0));
        string line = Assert.Single(log.Lines, l => l.Text.Contains(" event=SHIPYARD_LAUNCH ", StringComparison.Ordinal)).Text;
        string detail = line.Split(' ').Single(w => w.StartsWith("detail=", StringComparison.Ordinal));
        Assert.StartsWith("detail=from=yard_place=0_cells=", detail, StringComparison.Ordinal);
        Assert.EndsWith("_edits=0_launch=0_loaded=0", detail, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_LAUNCH ", StringComparison.Ordinal));
    }

    /// <summary>A saved ship launched from the dock while the player has the sea paused is not built or sent: only
    /// the yard switches to it, so the way back lands on it; with the sea going again the same card sends it.</summary>
    [Fact]
    public void ADockLaunchOnAPausedSeaOnlySwitchesTheYardToTheShip()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var grid = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(grid, "Tug");
        int place = harness.Host.Shipyard.Shelf.Save(grid, 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        harness.Host.ToggleUserPause();
        harness.RunUntil(() => harness.Host.Suspended, "the player's pause holding the sea");
        using LogCapture log = Log.Capture();

        harness.Host.ShipyardShelfLaunch(place);
        Assert.Equal(place, harness.Host.ShipyardFlow.View!.Editing);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SHIPYARD_LAUNCH", StringComparison.Ordinal));
        Assert.Equal(0, harness.Host.ShipyardFlow.SeaPlace);

        harness.Host.ToggleUserPause();
        harness.RunUntil(() => !harness.Host.Suspended, "the sea going on");
        harness.Host.ShipyardShelfLaunch(place);
        Assert.Contains(log.Lines, l => l.Text.Contains(" event=SHIPYARD_LAUNCH detail=from=dock_place=" + place + "_", StringComparison.Ordinal));
        Assert.Equal(place, harness.Host.ShipyardFlow.SeaPlace);
    }
}
