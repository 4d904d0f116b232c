using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The board's loupe under the mouse: it waits a moment into a brush stroke, then follows the pointer above
/// and left of it within the canvas, frames the brush, and goes when the stroke ends; a plain click never shows it.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardLoupeWindowTests
{
    [HostWindowFact]
    public void ABrushStrokeHeldShowsTheLoupeOverTheCellsUntilItIsLetGo()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        harness.EasesRest();
        mouse.Click(view.Chrome.MasterKey!);
        Assert.Equal(YardStep.Master, view.Chrome.CurrentStep);
        mouse.Click(view.Chrome.Rails["brush"]);
        Assert.True(view.Work.G.Bounds(out int c0, out int r0, out int c1, out _));

        // A quick click paints a cell without a loupe.
        mouse.ClickCell((c0 + c1) / 2, r0 - 4);
        Assert.False(view.Loupe.Shown.On);

        int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;
        mouse.Press(view.Board.CellOnScreen(c0 + 4, sky));
        Assert.False(view.Loupe.Shown.On, "the loupe waits a moment into the stroke");
        // The moment it waits, held still on the game's clock: the stimulus.
        harness.App.RunFrames(8);
        foreach (int c in new[] { c0 + 6, c0 + 10, c0 + 14 })
        {
            mouse.MoveTo(view.Board.CellOnScreen(c, sky));
            (bool on, Vector2 centre, float radius) = view.Loupe.Shown;
            Assert.True(on, $"a held stroke shows the loupe ({view.Tools.Gesture?.Kind})");
            UiRectCheck(view, centre, radius);
        }

        // A disc that clips the board's own pictures, magnified: the grid under the ship, the ship, the cell hints;
        // its edge and ring round it; the chrome and the cards over it.
        RectTransform disc = view.Loupe.Disc!;
        Assert.NotNull(disc.GameObject.GetComponent<Mask>());
        Assert.Equal(["Grid", "Ship", "Hints"], Enumerable.Range(0, disc.ChildCount).Select(i => disc.GetChild(i).GameObject.Name));
        var ship = (RawImage)view.Loupe.Layers[1]!;
        Assert.Same(view.Board.ShipTex, ship.Texture);
        Assert.Same(view.Board.CellTex, ((RawImage)view.Loupe.Layers[2]!).Texture);
        Assert.True(ship.RectTransform.SizeDelta.X > view.Board.Cam.S * view.Work.G.Width * 2, "the loupe magnifies the ship");
        Assert.True(view.Loupe.EdgeImage!.GameObject.ActiveSelf && view.Loupe.RingImage!.GameObject.ActiveSelf, "the edge and ring with the disc");
        Transform root = disc.Parent!;
        int At(Transform t) => Enumerable.Range(0, root.ChildCount).First(i => root.GetChild(i) == t);
        Assert.True(At(disc) < At(view.Loupe.RingImage.RectTransform) && At(view.Loupe.RingImage.RectTransform) < At(view.SafeArea!),
            "the ring over the disc, the chrome over the loupe");
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-loupe.png"));
        harness.App.RunFrame();
        mouse.Release();
        Assert.False(view.Loupe.Shown.On, "the loupe goes with the stroke");
        Assert.True(view.Work.G.Filled(c0 + 10, sky));
    }

    private static void UiRectCheck(DivuvoShipyardView view, Vector2 centre, float radius)
    {
        var canvas = view.Root!.Rect;
        Assert.InRange(centre.X, radius + ShipyardLoupe.LoupeMargin - 0.01f, canvas.Width - radius - ShipyardLoupe.LoupeMargin + 0.01f);
        Assert.InRange(centre.Y, radius + ShipyardLoupe.LoupeMargin - 0.01f, canvas.Height - radius - ShipyardLoupe.LoupeMargin + 0.01f);
    }

    /// <summary>Above and left of the pointer where there is room; beside it, away from the middle, near the top;
    /// never closer than the margin to an edge.</summary>
    [Theory]
    [InlineData(900, 200, 1920, 1080, 900 - 0.55f * 172.8f, 200 + 172.8f + 156)]
    [InlineData(1500, 900, 1920, 1080, 1500 - 172.8f - 168, 1080 - 172.8f - 18)]
    [InlineData(300, 900, 1920, 1080, 300 + 172.8f + 168, 1080 - 172.8f - 18)]
    [InlineData(20, 100, 1920, 1080, 172.8f + 18, 100 + 172.8f + 156)]
    [InlineData(1900, 1070, 1920, 1080, 1900 - 172.8f - 168, 1080 - 172.8f - 18)]
    [InlineData(500, 100, 1280, 600, 500 - 0.55f * 132, 100 + 132 + 156)]
    public void TheLoupeStandsBesideThePointerWithinTheCanvas(float x, float y, float width, float height, float cx, float cy)
    {
        (Vector2 centre, float r) = ShipyardLoupe.LoupePlace(new Vector2(x, y), width, height);
        Assert.Equal(Math.Clamp(height * 0.16f, 132, 192), r, 3);
        Assert.Equal(cx, centre.X, 2);
        Assert.Equal(cy, centre.Y, 2);
    }
}
