using Divuvo.Engine.Graphics;
using Divuvo.Engine.Core;
using Divuvo.Hud;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The board's picture of the ship while the yard is away: the yard made ahead and put away holds no picture
/// buffers, the board paints them when it shows a ship, lets them go when the player leaves, and shows the same ship
/// when the player comes back; a stroke paints into them again.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBoardPictureWindowTests
{
    [HostWindowFact]
    public void TheBoardLetsGoOfItsPictureWhenTheYardIsLeftAndShowsTheSameShipOnTheWayBack()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        if ((harness.Host.ShipyardFlow.View ?? harness.Host.ShipyardFlow.MakingView) is { } ahead)
        {
            Assert.False(ahead.Board.HoldsShipPixels, "the yard made ahead, never shown, holds the board's picture");
        }

        DivuvoHudView hud = harness.Host.TemplateHud ?? throw new Xunit.Sdk.XunitException("no template HUD: " + harness.Host.HudFallbackReason);
        new HudPointer(harness.App).Click(hud.Shell!.ShipyardTile!);
        harness.WaitForShipyardCover();
        DivuvoShipyardView view = harness.UntilYardShown();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        harness.EasesRest();
        Assert.True(view.Board.HoldsShipPixels, "the board shows a ship it never painted");
        Assert.True(view.Work.G.Bounds(out int c0, out int r0, out int c1, out int r1));
        int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;
        CpuImage open = WindowShot.Capture(harness.App);
        var hull = new List<(int X, int Y)>();
        for (int c = c0 + 2; c < c1 - 1; c += Math.Max(1, (c1 - c0) / 6))
        {
            for (int r = r0 + 1; r < r1; r += Math.Max(1, (r1 - r0) / 3))
            {
                if (view.Work.G.Filled(c, r))
                {
                    System.Numerics.Vector2 p = view.Board.CellOnScreen(c, r);
                    hull.Add(((int)p.X, (int)p.Y));
                }
            }
        }

        System.Numerics.Vector2 air = view.Board.CellOnScreen(c0 + 2, sky);
        Assert.True(hull.Count >= 6, "too few hull cells on the board: " + hull.Count);
        Assert.Contains(hull, h => Distance(open.GetPixel(h.X, h.Y), open.GetPixel((int)air.X, (int)air.Y)) > 24);

        // Out and in again as every way out and in ends (the close key would open the ship dock on the way).
        harness.Host.ShipyardFlow.CloseYard();
        harness.App.RunFrame();
        Assert.False(view.Visible);
        Assert.False(view.Board.HoldsShipPixels, "the yard put away keeps the board's picture");

        harness.Host.ShipyardFlow.OpenYard("test");
        Assert.Same(view, harness.UntilYardShown());
        harness.EasesRest();
        CpuImage back = WindowShot.Capture(harness.App);
        foreach ((int x, int y) in hull)
        {
            Assert.True(Distance(open.GetPixel(x, y), back.GetPixel(x, y)) <= 12,
                $"the board shows the ship otherwise at ({x}, {y}): {open.GetPixel(x, y)} then {back.GetPixel(x, y)}");
        }

        // A stroke held long enough for the loupe reads the picture: it is painted again first.
        mouse.Click(view.Chrome.MasterKey!);
        mouse.Click(view.Chrome.Rails["brush"]);
        mouse.Press(view.Board.CellOnScreen(c0 + 4, sky));
        // The loupe's wait, held still on the game's clock: the stimulus.
        harness.App.RunFrames(8);
        mouse.MoveTo(view.Board.CellOnScreen(c0 + 8, sky));
        Assert.True(view.Loupe.Shown.On, "a held stroke shows the loupe");
        Assert.True(view.Board.HoldsShipPixels, "the loupe looked into a picture the board let go of");
        mouse.Release();
        Assert.True(view.Work.G.Filled(c0 + 8, sky));
    }

    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
