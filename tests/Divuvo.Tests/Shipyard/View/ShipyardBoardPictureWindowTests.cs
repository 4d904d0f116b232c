using Divuvo.Engine.Graphics;
using Divuvo.Engine.Core;
using Divuvo.Hud;
using Divuvo.Shipyard.Model;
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

        DivuvoShipyardView view = harness.OpenYardByMouse();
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
                    // Window pixels count their rows from the bottom, the shot's from the top.
                    System.Numerics.Vector2 p = view.Board.CellOnScreen(c, r);
                    hull.Add(((int)p.X, open.Height - 1 - (int)p.Y));
                }
            }
        }

        System.Numerics.Vector2 air = view.Board.CellOnScreen(c0 + 2, sky);
        Assert.True(hull.Count >= 6, "too few hull cells on the board: " + hull.Count);
        Assert.Contains(hull, h => Distance(open.GetPixel(h.X, h.Y), open.GetPixel((int)air.X, open.Height - 1 - (int)air.Y)) > 24);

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

    /// <summary>A ship that follows its design is shown by the design's own picture, twice as fine as the cells',
    /// over the part of the grid it covers: what the window shows at points of its hull is that picture's colour
    /// there; the loupe of a rectangle held over it magnifies that picture; once the rectangle lays cells, the
    /// cells are the ship and the board shows the picture painted from them.</summary>
    [HostWindowFact]
    public void AFollowedDesignIsShownByItsOwnPictureUntilItsCellsAreEdited()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        harness.RunUntil(() => view.Board.PaintedShown, "the design's picture on the board");
        harness.EasesRest();
        Assert.False(view.Board.CellsPictureShown, "the cells' picture shown under the design's");

        // Points of the picture inside solid patches of it, across the hull: the window (its rows from the top)
        // shows their colour there, above the water line (below it the water's tint lies over the hull), the filter's
        // blur within the tolerance.
        ShipyardBoard board = view.Board;
        (int ex, int ey, int ew, int eh) = board.PaintRect;
        const int d = ShipyardBoard.PaintedPixelsPerEngineCell;
        int pw = ew * d, ph = eh * d;
        byte[] picture = board.PaintRgba;
        ShipyardItem hullItem = view.Work.Layout()!.Hull!;
        CpuImage shot = WindowShot.Capture(harness.App);
        int seen = 0, alike = 0;
        for (float fx = 0.1f; fx < 0.95f; fx += 0.08f)
        {
            for (float fy = 0.3f; fy < 0.95f; fy += 0.05f)
            {
                int px = (int)((hullItem.X + hullItem.W * fx - ex) * d), py = (int)((hullItem.Y + hullItem.H * fy - ey) * d);
                if (!Solid(picture, pw, ph, px, py) || (ey + (py + 0.5f) / d) * 0.5f > view.Work.WaterRow - 0.5)
                {
                    continue;
                }

                System.Numerics.Vector2 at = board.CanvasToScreen(new System.Numerics.Vector2(board.Cam.SX((ex + (px + 0.5f) / d) * 0.5f),
                    board.Cam.SY((ey + (py + 0.5f) / d) * 0.5f)));
                int o = 4 * (px + py * pw);
                Color32 want = new(picture[o], picture[o + 1], picture[o + 2], 255), got = shot.GetPixel((int)at.X, shot.Height - 1 - (int)at.Y);
                seen++;
                alike += Distance(want, got) <= 60 ? 1 : 0;
            }
        }

        Assert.True(seen >= 10, "too few solid points of the hull's picture: " + seen);
        Assert.True(alike >= seen * 0.8f, $"the window shows the design's picture at {alike} of {seen} points of its hull");

        // The loupe over the design, from a rectangle held on its hull.
        mouse.Click(view.Chrome.MasterKey!);
        mouse.Click(view.Chrome.Rails["rect"]);
        Assert.True(board.PaintedShown, "the Expert step alone is no edit of the cells");
        float hc = (hullItem.X + hullItem.W * 0.5f) * 0.5f, hr = (hullItem.Y + hullItem.H * 0.7f) * 0.5f;
        mouse.Press(board.CellOnScreen(hc - 0.5f, hr - 0.5f));
        harness.RunUntil(() => view.Loupe.Shown.On, "the loupe over a held rectangle");
        mouse.MoveTo(board.CellOnScreen(hc + 1.5f, hr + 0.5f));
        harness.App.RunFrame();
        (_, System.Numerics.Vector2 centre, _) = view.Loupe.Shown;
        System.Numerics.Vector2 mid = board.CanvasToScreen(centre);
        CpuImage loupe = WindowShot.Capture(harness.App);
        Color32 inLoupe = loupe.GetPixel((int)mid.X, loupe.Height - 1 - (int)mid.Y);
        Assert.True(Distance(inLoupe, new Color32(18, 54, 80, 255)) > 40, "the loupe shows no ship over the hull: " + inLoupe);
        mouse.Release();
        harness.RunUntil(() => view.Work.G.Design is { Detached: true } && board.CellsPictureShown && !board.PaintedShown,
            "the cells' picture once the rectangle laid cells");
    }

    /// <summary>A picture pixel whose 5 × 5 patch is opaque and of one colour, within the picture.</summary>
    private static bool Solid(byte[] rgba, int w, int h, int x, int y)
    {
        if (x < 2 || y < 2 || x >= w - 2 || y >= h - 2)
        {
            return false;
        }

        int o = 4 * (x + y * w);
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                int q = 4 * (x + dx + (y + dy) * w);
                if (rgba[q + 3] != 255 || Math.Abs(rgba[q] - rgba[o]) + Math.Abs(rgba[q + 1] - rgba[o + 1]) + Math.Abs(rgba[q + 2] - rgba[o + 2]) > 12)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
