using System.Numerics;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Tests.Hud;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The board's marks under a mouse, on the ready-made tug: its length handle stretches the hull by whole
/// middle pieces in one undo step, saying the length while it is pulled; a part put on the deck glows for a moment
/// and the chosen part glows for as long as it is chosen.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBoardMarksWindowTests
{
    private static (DivuvoShipyardView View, ShipyardYardPointer Mouse) OpenOnTug(HostHarness harness)
    {
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = ShipyardBoardEdgesWindowTests.OpenOnBoard(harness);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.Rails["ready"]);
        mouse.Click(view.Chrome.ReadyTiles.First(t => t.Key == "tug"));
        harness.RunUntil(() => view.Work.G.Design is { Ready: true, Hull: "tug" }, "the tug on the slipway");
        Assert.Equal(view.Chrome.ReadyTiles.First(t => t.Key == "tug").Name!.Text, view.Chrome.LabelText);
        return (view, mouse);
    }

    [HostWindowFact]
    public void TheLengthHandleStretchesTheHullByWholePiecesAndSaysItsLengthWhilePulled()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnTug(harness);
        ShipyardWork w = view.Work;
        Assert.True(view.Board.HandlePos(out Vector2 len, out Vector2 hei), "a ready-made hull has a length handle");
        Assert.True(float.IsNaN(hei.X), "a ready-made hull's height is its style's: no height handle");
        Assert.Equal(ShipyardGestureKind.Length, view.Board.HandleAt(len + new Vector2(0, ShipyardBoard.HandleReach - 1)));
        Assert.Equal(ShipyardGestureKind.None, view.Board.HandleAt(len + new Vector2(0, ShipyardBoard.HandleReach + 1)));

        int mids = w.G.Design!.Mids, undo = w.UndoCount;
        int dir = mids < ShipyardDesigns.MaxMids("tug", w.G.Width) ? 1 : -1;
        float piece = ShipyardDesigns.HullLength("tug", 2) - ShipyardDesigns.HullLength("tug", 1);
        // One middle piece is half its metres in grid cells: a pull of that much on the canvas adds one.
        var pull = new Vector2(dir * piece * 0.5f * view.Board.Cam.S, 0);
        mouse.Press(view.Board.CanvasToScreen(len));
        mouse.MoveTo(view.Board.CanvasToScreen(len + pull));
        harness.RunUntil(() => w.G.Design!.Mids == mids + dir, () => "the hull stretched to " + (mids + dir) + " pieces, at " + w.G.Design!.Mids);
        harness.RunUntil(() => view.Board.HandleLabelShown is not null, "the length said while the handle is pulled");
        int metres = (int)MathF.Round(w.Layout()!.Hull!.W * 0.5f, MidpointRounding.ToEven);
        Assert.Contains(metres.ToString(System.Globalization.CultureInfo.InvariantCulture), view.Board.HandleLabelShown);
        mouse.Release();
        harness.RunUntil(() => view.Board.HandleLabelShown is null, "the bubble gone with the let-go");
        Assert.Equal(mids + dir, w.G.Design!.Mids);
        Assert.Equal(undo + 1, w.UndoCount);
        Assert.True(w.Undo());
        Assert.Equal(mids, w.G.Design!.Mids);
    }

    [HostWindowFact]
    public void TheEstimatesWaterLineAndCentreOfGravityAreMarkedOnTheShip()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, _) = OpenOnTug(harness);
        ShipyardWork w = view.Work;
        harness.RunUntil(() => !w.HintStale && view.Board.WaterLineDrawn is not null && view.Board.GravityDrawn is not null,
            () => $"a fresh estimate ({w.Est.Verdict}) marked: line {view.Board.WaterLineDrawn}, gravity {view.Board.GravityDrawn}");
        Assert.True(w.G.Bounds(out int c0, out int r0, out int c1, out int r1));
        ShipyardCam cam = view.Board.Cam;
        // The centre of gravity of a floating tug lies inside its hull's rows and columns, not mirrored above row 0.
        Vector2 cg = view.Board.GravityDrawn!.Value;
        Assert.InRange(cg.X, cam.SX(c0), cam.SX(c1 + 1));
        Assert.InRange(cg.Y, cam.SY(r1 + 1), cam.SY(r0));
        // The water line runs across the hull at the estimate's water row.
        (Vector2 a, Vector2 b) = view.Board.WaterLineDrawn!.Value;
        float wy = cam.SY((float)w.WaterRow);
        Assert.True(MathF.Abs((a.Y + b.Y) / 2 - wy) <= cam.S, $"the line at {a.Y:F0}..{b.Y:F0}, the water row at {wy:F0}");
        Assert.True(a.X <= cam.SX(c0 + 1) && b.X >= cam.SX(c1), $"the line {a.X:F0}..{b.X:F0} spans the hull {cam.SX(c0):F0}..{cam.SX(c1 + 1):F0}");
    }

    [HostWindowFact]
    public void APartPutOnTheDeckGlowsAMomentAndTheChosenOneWhileChosen()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnTug(harness);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        Assert.Equal((0f, 0f), view.Board.GlowsDrawn);
        int parts = view.Work.G.Design!.Parts.Count;
        Assert.True(view.Work.G.Bounds(out int c0, out int r0, out int c1, out _));
        mouse.DragTileTo(view.Chrome.PartTiles[0], (c0 + c1) / 2, r0 - 3);
        harness.RunUntil(() => view.Work.G.Design!.Parts.Count == parts + 1, "a tile's part dragged onto the deck");
        harness.RunUntil(() => view.Board.GlowsDrawn is { Chosen: > 0, Placed: > 0 }, () => "the put part glowing as just put and as chosen: " + view.Board.GlowsDrawn);
        harness.RunUntilWithinGameSeconds(ShipyardBoard.PlacedGlowSeconds + 0.2, () => view.Board.GlowsDrawn.Placed == 0, () => "the glow of the put part faded: " + view.Board.GlowsDrawn);
        Assert.True(view.Board.GlowsDrawn.Chosen > 0, "the chosen part still glows");
    }

    /// <summary>A grid cell of a placed part where its own picture is under the pointer, once the view eased to
    /// the ship and stands still.</summary>
    /// <summary>The tug on the slipway in the Parts step, and its first placed part.</summary>
    private static (DivuvoShipyardView View, ShipyardYardPointer Mouse, ShipyardItem Item) OnTugsFirstPart(HostHarness harness)
    {
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnTug(harness);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        return (view, mouse, view.Work.Layout()!.Items.First(i => i.Part >= 0));
    }

    private static (int C, int R) CellOfPartAtRest(HostHarness harness, DivuvoShipyardView view, ShipyardItem item)
    {
        ShipyardWork w = view.Work;
        int record = w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[item.Part].Id, item.Part));
        int cell = Enumerable.Range(0, w.G.Count).First(i => w.G.Mat[i] != 0 && w.G.Part[i] == record
            && w.PartAt(2 * (i % w.G.Width) + 1, 2 * (i / w.G.Width) + 1) == item.Part);
        UntilAtRest(harness, view, cell % w.G.Width, cell / w.G.Width);
        return (cell % w.G.Width, cell / w.G.Width);
    }

    /// <summary>Waits until a cell stands still on the screen: the view eases to the ship after a change.</summary>
    private static void UntilAtRest(HostHarness harness, DivuvoShipyardView view, int c, int r)
    {
        Vector2 last = new(float.NaN);
        harness.RunUntil(() =>
        {
            Vector2 now = view.Board.CellOnScreen(c, r);
            bool still = Vector2.Distance(now, last) < 0.25f;
            last = now;
            return still;
        }, "the view at rest on the ship");
    }

    /// <summary>In the Parts step a click on a placed part chooses it, a second click on it lets go of it, and a click
    /// beside the ship lets go too.</summary>
    [HostWindowFact]
    public void ASecondClickOnTheChosenPartLetsGoOfIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => view.Tools.SelItem == item.Part, () => "the clicked part chosen, at " + view.Tools.SelItem);
        (c, r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => view.Tools.SelItem == -1, () => "the second click let go of the part, at " + view.Tools.SelItem);
        (c, r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => view.Tools.SelItem == item.Part, () => "a third click chose it again, at " + view.Tools.SelItem);
        ShipyardViewRect sky = view.Board.BoardView;
        mouse.Drag(view.Board.CanvasToScreen(new Vector2(sky.X + 30, sky.Top - 30)));
        harness.RunUntil(() => view.Tools.SelItem == -1, () => "a click in the sky let go of it, at " + view.Tools.SelItem);
    }

    /// <summary>A press on a placed part: in the Parts step it is held as a press, the part chosen only when it is
    /// let go (a press moved on lifts it instead); in the Paint step the press chooses the part at once, while held,
    /// and a second press on the sky lets go of it.</summary>
    [HostWindowFact]
    public void APlacedPartIsChosenOnTheLetGoInThePartsStepAndAtThePressInThePaintStep()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        int record = w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[item.Part].Id, item.Part));
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        mouse.Press(view.Board.CellOnScreen(c, r));
        harness.RunUntil(() => view.Tools.Gesture is { Kind: ShipyardGestureKind.PartPress }, () => "the press held on the part, as " + view.Tools.Gesture?.Kind);
        Assert.Equal((-1, item.Part), (view.Tools.SelItem, view.Tools.Gesture!.Part));
        mouse.Release();
        harness.RunUntil(() => view.Tools.SelItem == item.Part && view.Tools.Gesture is null, () => "the part chosen on the let-go, at " + view.Tools.SelItem);

        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Paint]);
        harness.RunUntil(() => view.Chrome.CurrentStep == YardStep.Paint, "the Paint step");
        w.SelPart = 0;
        (c, r) = CellOfPartAtRest(harness, view, item);
        mouse.Press(view.Board.CellOnScreen(c, r));
        harness.RunUntil(() => view.Tools.Gesture is { Kind: ShipyardGestureKind.Select } && w.SelPart == record,
            () => $"the part's record {record} chosen while the press is held ({w.SelPart}, {view.Tools.Gesture?.Kind})");
        mouse.Release();
        harness.RunUntil(() => view.Tools.Gesture is null, "the press let go");
        Assert.Equal(record, w.SelPart);
        Assert.Contains(w.G.Design!.Parts, p => p.Id == w.G.Design.Parts[item.Part].Id);
        ShipyardViewRect sky = view.Board.BoardView;
        mouse.Press(view.Board.CanvasToScreen(new Vector2(sky.X + 30, sky.Top - 30)));
        harness.RunUntil(() => w.SelPart == 0, () => "a press in the sky let go of the part, at " + w.SelPart);
        mouse.Release();
    }

    /// <summary>A placed part dragged off the ship onto the strip is removed, and the ship without it is saved.</summary>
    [HostWindowFact]
    public void APartDraggedOntoTheStripIsRemovedAndTheShipSavedWithoutIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        harness.RunUntil(() => view.SaveAt < 0, "the yard's own saves done");
        int parts = w.G.Design!.Parts.Count, edits = view.Edits;
        Vector2 from = view.Board.CellOnScreen(c, r);
        Vector2 strip = HudPointer.Centre(view.Chrome.UndoKey!.Press) with { X = from.X };
        mouse.Drag(from, Vector2.Lerp(from, strip, 0.5f), strip);
        harness.RunUntil(() => w.G.Design!.Parts.Count == parts - 1 && w.PartGhost is null, () => "the part removed: " + w.G.Design!.Parts.Count + " parts");
        Assert.True(view.Edits > edits, "the removal is an edit of the ship");
        harness.RunUntil(() => view.SaveAt < 0, "the ship saved after the removal");
    }

    /// <summary>A part tile pressed and swiped sideways along the strip scrolls the row and puts nothing on the ship.</summary>
    [HostWindowFact]
    public void ASidewaysSwipeOnAPartTileScrollsTheRow()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnTug(harness);
        ShipyardWork w = view.Work;
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        harness.RunUntil(() => view.Chrome.PartTiles.Count(t => t.Rt.GameObject.ActiveInHierarchy) > 0, "the tray of the chosen tab");
        Assert.True(view.Chrome.RowContent!.SizeDelta.X > view.Chrome.RowViewport!.SizeDelta.X, "the tab's parts overflow the row");
        int parts = w.G.Design!.Parts.Count;
        ShipyardTile tile = view.Chrome.PartTiles.Where(t => t.Rt.GameObject.ActiveInHierarchy).Skip(2).First();
        Vector2 at = HudPointer.Centre(tile.Press);
        mouse.Press(at);
        for (int i = 1; i <= 6; i++)
        {
            mouse.MoveTo(at - new Vector2(30 * i, 0));
        }

        harness.RunUntil(() => view.Tools.Gesture is { Kind: ShipyardGestureKind.RowScroll }, () => "the swipe scrolls the row, as " + view.Tools.Gesture?.Kind);
        Assert.Null(w.PartGhost);
        mouse.Release();
        harness.RunUntil(() => view.Tools.Gesture is null, "the swipe let go");
        Assert.True(view.Chrome.RowContent.AnchoredPosition.X < 0, "the row moved with the swipe: " + view.Chrome.RowContent.AnchoredPosition.X);
        Assert.Equal(parts, w.G.Design!.Parts.Count);
        Assert.Null(w.PartGhost);
    }

    /// <summary>The part bar over a part chosen in the Parts step says what its three buttons do, and its Color
    /// button takes that part to the Paint step, chosen there and glowing.</summary>
    [HostWindowFact]
    public void ThePartBarsColorButtonTakesTheChosenPartToThePaintStep()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => view.Chrome.PartBarButtons[1].Press.GameObject.ActiveInHierarchy, "the part bar over the chosen part");
        Assert.Equal(["Mirror", "Color", "Remove"], view.Chrome.PartBarButtons.Select(b => b.Caption.Text));

        mouse.Click(view.Chrome.PartBarButtons[1].Press);
        int record = w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[item.Part].Id, item.Part));
        harness.RunUntil(() => view.Chrome.CurrentStep == YardStep.Paint && w.SelPart == record,
            () => $"the Paint step ({view.Chrome.CurrentStep}) with the part's record {record} chosen ({w.SelPart})");
        Assert.Equal(ShipyardPartsTray.Colors, w.Tray);
        harness.RunUntil(() => view.Board.GlowsDrawn.Chosen > 0, () => "the part glows in the Paint step: " + view.Board.GlowsDrawn);
    }

    [HostWindowFact]
    public void ThePartBarsRemoveButtonTakesThePartOffAndSaysUndoBringsItBack()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        int parts = w.G.Design!.Parts.Count, undo = w.UndoCount;
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => view.Chrome.PartBarButtons[2].Press.GameObject.ActiveInHierarchy, "the part bar over the chosen part");

        // The tray's tiles are named after their parts, not after a grid part's text key.
        ShipyardTile[] named = view.Chrome.PartTiles.Where(t => t.Rt.GameObject.ActiveInHierarchy).ToArray();
        Assert.NotEmpty(named);
        Assert.All(named, t => Assert.Equal(DivuvoShipyardView.PartName(t.Key), t.Name!.Text));
        Assert.All(named, t => Assert.DoesNotContain("shipyard_", t.Name!.Text, StringComparison.Ordinal));

        mouse.Click(view.Chrome.PartBarButtons[2].Press);
        Assert.Equal((parts - 1, undo + 1), (w.G.Design!.Parts.Count, w.UndoCount));
        Assert.Equal(ReferenceUiText.T("shipyard_toast_part_removed"), view.Chrome.ToastText);
        Assert.False(view.Chrome.PartBarButtons[2].Press.GameObject.ActiveInHierarchy, "the bar goes with its part");
    }

    /// <summary>A part lifted off the deck: let go over the strip it is removed, saying undo brings it back, and undo
    /// does; let go where it cannot stand it goes back to where it stood.</summary>
    [HostWindowFact]
    public void APartLiftedOffTheDeckIsRemovedOverTheStripAndGoesBackWhereItCannotStand()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        int parts = w.G.Design!.Parts.Count, undo = w.UndoCount, x = w.G.Design.Parts[item.Part].X;
        string id = w.G.Design.Parts[item.Part].Id;

        (int c, int r) = CellOfPartAtRest(harness, view, item);
        Vector2 on = view.Board.CellOnScreen(c, r);
        mouse.Drag(on, view.Board.CellOnScreen(1, 2));
        Assert.Null(w.PartGhost);
        Assert.Equal((parts, undo + 1), (w.G.Design!.Parts.Count, w.UndoCount));
        Assert.Contains(w.G.Design.Parts, p => p.Id == id && p.X == x);

        item = w.Layout()!.Items.First(i => i.Part >= 0 && w.G.Design.Parts[i.Part].Id == id && w.G.Design.Parts[i.Part].X == x);
        (c, r) = CellOfPartAtRest(harness, view, item);
        undo = w.UndoCount;
        ShipyardTile inRow = view.Chrome.PartTiles.First(t => t.Rt.GameObject.ActiveInHierarchy);
        mouse.Drag(view.Board.CellOnScreen(c, r), view.Board.CellOnScreen(c, r - 4), HudPointer.Centre(inRow.Press));
        Assert.Null(w.PartGhost);
        Assert.Equal((parts - 1, undo + 1), (w.G.Design!.Parts.Count, w.UndoCount));
        Assert.Equal(ReferenceUiText.T("shipyard_toast_part_removed"), view.Chrome.ToastText);
        Assert.True(w.Undo());
        Assert.Equal(parts, w.G.Design!.Parts.Count);
    }

    /// <summary>A part carried by the pointer floats above it, centred on it and nearly opaque, while the place it
    /// would land is marked on the deck; once it stands, its picture goes.</summary>
    [HostWindowFact]
    public void ACarriedPartFloatsAboveThePointer()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse, ShipyardItem item) = OnTugsFirstPart(harness);
        ShipyardWork w = view.Work;
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        Assert.Null(view.Board.GhostPicture);

        mouse.Press(view.Board.CellOnScreen(c, r));
        Vector2 to = view.Board.CellOnScreen(c + 0.3f, r - 3);
        mouse.MoveTo(view.Board.CellOnScreen(c, r - 1.5f));
        mouse.MoveTo(to);
        Vector2 canvas = view.Board.ScreenToCanvas(to);
        bool Floats() => view.Board.PartLifted() && view.Board.GhostPicture is { } g
            && MathF.Abs(g.At.X + g.Size.X * 0.5f - canvas.X) < 0.5f && MathF.Abs(g.At.Y - (canvas.Y + view.Board.Cam.S * 0.4f)) < 0.5f;
        harness.RunUntil(Floats, () => $"the carried part over the pointer at {canvas}: {view.Board.GhostPicture}, lifted {view.Board.PartLifted()}");
        Assert.Equal(0.95f, view.Board.GhostPicture!.Value.Alpha, 3);

        mouse.Release();
        harness.RunUntil(() => w.PartGhost is null && view.Board.GhostPicture is null, "the part stands and its carried picture goes");
    }

    /// <summary>On a ship of cells, painting one part in the Paint step leaves the hull in its two colours about the
    /// water line: the picture painted while the estimate was stale is painted again once it is back.</summary>
    [HostWindowFact]
    public void PaintingAPartKeepsTheHullsBottomColourUnderTheWater()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = ShipyardBoardEdgesWindowTests.OpenOnBoard(harness);
        ShipyardWork w = view.Work;
        // The gash sample: the liner as hand-laid cells, its hull painted in two colours about the water.
        view.LoadSample(2);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Paint]);
        harness.RunUntil(() => view.Chrome.CurrentStep == YardStep.Paint && !w.HintStale && !double.IsNaN(w.WaterRow), "the Paint step on a fresh estimate");
        int hull = w.G.PartKey("hull"), super = w.G.Parts.FindIndex(p => p is not null && p.Key.StartsWith("art:", StringComparison.Ordinal));
        int wet = Enumerable.Range(0, w.G.Count).LastOrDefault(i => w.G.Mat[i] != 0 && w.G.Part[i] == hull && w.G.Col[i] == 0 && i / w.G.Width > w.WaterRow + 1, -1);
        int dry = Enumerable.Range(0, w.G.Count).FirstOrDefault(i => w.G.Mat[i] != 0 && w.G.Part[i] == super, -1);
        Assert.True(wet >= 0 && dry >= 0, $"a hull cell under the water ({wet}) and a cell of a part on deck ({dry})");
        const int ppc = ShipyardBoard.BoardPixelsPerCell;
        int at = ((wet / w.G.Width * ppc + ppc / 2) * w.G.Width * ppc + wet % w.G.Width * ppc + ppc / 2) * 4;
        uint Pixel() => view.Board.ShipRgba.Length == 0 ? 0 : BitConverter.ToUInt32(view.Board.ShipRgba, at);
        harness.RunUntil(() => Pixel() != 0, "the board's picture of the ship");
        uint before = Pixel();

        UntilAtRest(harness, view, dry % w.G.Width, dry / w.G.Width);
        mouse.ClickCell(dry % w.G.Width, dry / w.G.Width);
        harness.RunUntil(() => w.SelPart == super, () => "a part on deck chosen: " + w.SelPart);
        mouse.Click(view.Chrome.ColourTiles[3]);
        harness.RunUntil(() => w.G.Parts[super].Painted && !w.HintStale, "the part painted and the estimate back");
        harness.RunUntil(() => Pixel() == before, () => $"the hull under the water in its bottom colour again: {Pixel():X8}, was {before:X8}");
    }

    /// <summary>In the Paint step a click on one of the tug's parts chooses that part alone: it glows while chosen,
    /// and a swatch paints its cells without painting the tug's other parts.</summary>
    [HostWindowFact]
    public void APartClickedInThePaintStepGlowsAndTakesTheSwatchAlone()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnTug(harness);
        ShipyardWork w = view.Work;
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Paint]);
        harness.RunUntil(() => view.Chrome.CurrentStep == YardStep.Paint, "the Paint step");
        ShipyardLayout layout = w.Layout()!;
        ShipyardItem[] parts = layout.Items.Where(i => i.Part >= 0).ToArray();
        Assert.True(parts.Length >= 2, "the tug carries parts of its own: " + parts.Length);
        ShipyardItem item = parts[0];
        int record = w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[item.Part].Id, item.Part));
        Assert.True(record > 0, "each placed part is filed under a grid record of its own");
        Assert.True(view.Board.GlowsDrawn.Chosen == 0, "nothing glows before a part is chosen");
        // The row opens with the name of the part the swatches go to; before one is chosen it asks for one.
        TextLabel name = view.Chrome.PartNameLabel!;
        Assert.True(name.GameObject.ActiveInHierarchy, "the Paint step shows the part's name in the row");
        Assert.Equal(ReferenceUiText.T("shipyard_pick_part"), name.Text);
        Assert.True(HudPointer.Centre(name.RectTransform).X < HudPointer.Centre(view.Chrome.ColourTiles[0].Press).X, "the name stands before the swatches");
        (int c, int r) = CellOfPartAtRest(harness, view, item);
        mouse.ClickCell(c, r);
        harness.RunUntil(() => w.SelPart == record, () => $"the clicked part chosen: record {w.SelPart}, wanted {record}");
        string partName = ReferenceUiText.T(ShipyardArt.NameKey(w.G.Design!.Parts[item.Part].Id)!);
        Assert.False(string.IsNullOrEmpty(partName));
        Assert.Equal(partName, name.Text);
        harness.RunUntil(() => view.Board.GlowsDrawn.Chosen > 0, () => $"the chosen part glows: {view.Board.GlowsDrawn}, record {w.SelPart} chosen, item {view.Board.ChosenPainted()}");
        Assert.Equal(item.Part, view.Board.ChosenPainted());

        var others = parts.Skip(1).Select(i => w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[i.Part].Id, i.Part))).ToArray();
        mouse.Click(view.Chrome.ColourTiles[1]);
        harness.RunUntil(() => w.G.Parts[record].Painted, "the swatch painted the chosen part");
        Assert.All(others, o => Assert.False(w.G.Parts[o].Painted, $"record {o} ({w.G.Parts[o].Key}) was not chosen and stays unpainted"));
    }
}
