using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard's chip, blocks, details and brush colour under the mouse: in Expert the chip reads a list (which
/// the ballast key levels), a capsize and a sinking as the player frames and fills ballast; a detail stamp's ghost is dragged,
/// flipped and put down (one undo step) or let go (none); the colour box gives the brush a paint the stroke lays and
/// the material tiles show; the row scrolls to the tiles past its end; on a kit ship the bow rail changes the bow,
/// a kit block stands on the deck, and a press on it lifts it off again; each tool of Expert shows its own groups of
/// the row, left to right and kept apart.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBlocksWindowTests
{
    private static void Settle(HostHarness harness) => harness.EasesRest();

    [HostWindowFact]
    public void EachExpertToolShowsItsOwnGroupsOfTheRowInOrderAndApart()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        mouse.Click(view.Chrome.MasterKey!);
        ShipyardChrome chrome = view.Chrome;
        ShipyardTile button = view.ColourBox.ColourButton!;

        // The tool rail, then which families of tiles the row shows: sizes, materials, the brush colour, the stamps.
        (string Rail, bool Sizes, bool Mats, bool Colour, bool Stamps)[] tools =
        [
            ("brush", true, true, true, false),
            ("erase", true, false, false, false),
            ("fill", false, true, true, false),
            ("box", false, false, false, true),
            ("rect", false, true, true, false),
        ];
        foreach ((string rail, bool sizes, bool mats, bool colour, bool stamps) in tools)
        {
            mouse.Click(chrome.Rails[rail]);
            harness.RunUntil(() => chrome.Rails[rail].Lit, () => "the " + rail + " rail lit");
            bool Shows(IEnumerable<ShipyardTile> tiles) => tiles.All(t => t.Rt.GameObject.ActiveInHierarchy);
            bool Hides(IEnumerable<ShipyardTile> tiles) => tiles.All(t => !t.Rt.GameObject.ActiveInHierarchy);
            bool sizesShown = chrome.SizeKeys.All(k => k.Key.Rt.GameObject.ActiveInHierarchy), sizesHidden = chrome.SizeKeys.All(k => !k.Key.Rt.GameObject.ActiveInHierarchy);
            Assert.True(sizes ? sizesShown : sizesHidden, rail + ": the brush sizes " + (sizes ? "shown" : "hidden"));
            Assert.True(mats ? Shows(chrome.MaterialTiles) : Hides(chrome.MaterialTiles), rail + ": the materials " + (mats ? "shown" : "hidden"));
            Assert.True(colour ? Shows([button]) : Hides([button]), rail + ": the brush colour " + (colour ? "shown" : "hidden"));
            Assert.True(stamps ? Shows(view.Blocks.DetailTiles) : Hides(view.Blocks.DetailTiles), rail + ": the stamps " + (stamps ? "shown" : "hidden"));

            // Inside a group its tiles stand 12 apart; from the last tile of one group to the first of the next
            // there are the two groups' 9-unit margins and the 24 between them.
            List<(Engine.UI.RectTransform Rt, string Key)> row = [];
            row.AddRange(sizes ? chrome.SizeKeys.Select(k => (k.Key.Rt, k.Key.Action)) : []);
            row.AddRange(mats ? chrome.MaterialTiles.Select(t => (t.Rt, t.Key)) : []);
            row.AddRange(colour ? [(button.Rt, button.Key)] : []);
            for (int i = 1; i < row.Count; i++)
            {
                float gap = chrome.RowItemAt(row[i].Rt).X - (chrome.RowItemAt(row[i - 1].Rt).X + row[i - 1].Rt.SizeDelta.X);
                bool sameGroup = row[i].Rt.Parent == row[i - 1].Rt.Parent;
                Assert.True(MathF.Abs(gap - (sameGroup ? 12 : 9 + 24 + 9)) < 0.01f, $"{rail}: {row[i - 1].Key} to {row[i].Key} is {gap} apart");
            }
        }
    }

    [HostWindowFact]
    public void TheChipDetailsBlocksAndTheBrushColourWorkByMouse()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        ShipyardWork w = view.Work;
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
        Assert.Equal(view.Chrome.HullTiles.First(t => t.Key == "liner").Name!.Text, view.Chrome.LabelText);
        harness.EasesRest();

        // The chip by the mouse: ballast framed on the bow end of the deck lists the ship and the ballast key levels
        // it (one undo step); a wider frame of it capsizes the ship; the hull filled with it sinks. Undo takes each back.
        mouse.Click(view.Chrome.MasterKey!);
        mouse.Click(view.Chrome.Rails["rect"]);
        mouse.Click(view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Ballast)));
        Assert.True(w.G.Bounds(out int b0, out int top, out int b1, out int bottom));
        // The expert tools refit the board: its top row is read once it stands.
        Settle(harness);
        int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;
        ShipyardGrid liner = w.G.Clone();
        mouse.DragCells(b1 - 4, top - 2, b1 - 1, top - 1);
        Settle(harness);
        Assert.Matches("^Lists [0-9]+°$", view.Chrome.ChipText);
        Assert.True(view.Chrome.FixBallastKey!.Rt.GameObject.ActiveSelf, "a list offers ballast");
        int steps = w.UndoCount;
        mouse.Click(view.Chrome.FixBallastKey!);
        Settle(harness);
        Assert.Equal(("Floats level", steps + 1), (view.Chrome.ChipText, w.UndoCount));
        Assert.StartsWith("Ballast: ", view.Chrome.ToastText, StringComparison.Ordinal);
        mouse.Click(view.Chrome.UndoKey!);
        mouse.Click(view.Chrome.UndoKey!);
        // The undos refit the board: the frame is aimed at it once it stands, from the sky row it shows then.
        // Sixteen columns by five rows over the bow end of the deck, aimed at the board once it stands after the undos.
        Settle(harness);
        Assert.True(view.Board.Cam.Row(view.Board.BoardView.Top) < top - 4, "the wide frame's top row shows on the board");
        mouse.DragCells(b1 - 16, top - 5, b1 - 1, top - 1);
        Settle(harness);
        Assert.Equal("Capsizes", view.Chrome.ChipText);
        mouse.Click(view.Chrome.UndoKey!);
        mouse.Click(view.Chrome.Rails["fill"]);
        mouse.ClickCell((b0 + b1) / 2, bottom - 1);
        Settle(harness);
        Assert.Equal("Sinks", view.Chrome.ChipText);
        mouse.Click(view.Chrome.UndoKey!);
        Settle(harness);
        Assert.True(w.G.SameAs(liner));
        Assert.Equal("Floats level", view.Chrome.ChipText);

        // A detail: its ghost stands over the middle of the view with its bar; dragged two columns right and a row
        // up, flipped, and put down as one undo step.
        mouse.Click(view.Chrome.Rails["box"]);
        Assert.Equal(ShipyardTool.Box, w.Tool);
        Assert.All(view.Blocks.DetailTiles, t => Assert.True(t.Rt.GameObject.ActiveInHierarchy, t.Key + " is offered"));
        mouse.Click(view.Blocks.DetailTiles.First(t => t.Key == "cabin"));
        ShipyardGhost ghost = w.Ghost ?? throw new Xunit.Sdk.XunitException("the detail tile started no ghost");
        harness.RunUntil(() => view.Blocks.GhostBarShown, "the ghost's bar shown");
        Assert.Equal("Cabin", view.Chrome.ToastText);
        (int gc, int gr) = (ghost.C, ghost.R);
        mouse.DragCells(gc + 1, gr + 1, gc + 3, gr);
        Assert.Equal((gc + 2, gr - 1), (ghost.C, ghost.R));
        mouse.Click(view.Blocks.GhostFlipKey!);
        Assert.True(ghost.Flip);
        ShipyardGrid before = w.G.Clone();
        int undo = w.UndoCount;
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-detail-ghost.png"));
        mouse.Click(view.Blocks.GhostOkKey!);
        Assert.Null(w.Ghost);
        Assert.Equal(undo + 1, w.UndoCount);
        // The flipped cabin has its windows mirrored: glass in its columns 1 and 4 either way, steel beside them.
        Assert.Equal(ShipyardMat.Glass, (ShipyardMat)w.G.Mat[w.G.At(ghost.C + 4, ghost.R + 1)]);
        Assert.Equal(ShipyardMat.Steel, (ShipyardMat)w.G.Mat[w.G.At(ghost.C, ghost.R + 2)]);
        harness.RunUntil(() => !view.Blocks.GhostBarShown, "the ghost's bar gone with the ghost set down");

        // Another let go with the bar's cross changes nothing and leaves no step.
        before = w.G.Clone();
        mouse.Click(view.Blocks.DetailTiles.First(t => t.Key == "funnel"));
        Assert.NotNull(w.Ghost);
        mouse.Click(view.Blocks.GhostNoKey!);
        Assert.Null(w.Ghost);
        Assert.True(w.G.SameAs(before));
        Assert.Equal(undo + 1, w.UndoCount);

        // The brush's row (sizes, materials, colour button) is wider than its room: the wheel turned down over it
        // brings the ballast tile and the colour button into sight, and a click takes ballast.
        mouse.Click(view.Chrome.Rails["brush"]);
        ShipyardTile button = view.ColourBox.ColourButton!;
        ShipyardTile ballast = view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Ballast));
        Assert.True(button.Rt.GameObject.ActiveInHierarchy && ballast.Rt.GameObject.ActiveInHierarchy);
        float rowRight = Corners(view.Chrome.RowViewport!).Max.X;
        Assert.True(Corners(button.Rt).Max.X > rowRight, "the colour button starts past the row's end");
        for (int i = 0; i < 8 && Corners(button.Rt).Max.X > rowRight + 0.5f; i++)
        {
            mouse.Wheel(HudPointer.Centre(view.Chrome.MaterialTiles[0].Press), -2);
        }

        Assert.True(Corners(button.Rt).Max.X <= rowRight + 0.5f, "the wheel scrolls the row");
        mouse.Click(ballast);
        Assert.Equal(ShipyardMat.Ballast, w.Mat);
        mouse.Click(view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Steel)));
        Assert.Equal(ShipyardMat.Steel, w.Mat);

        // The brush colour: the box opens over its button; red is taken, the box closes, the material tiles show red
        // and a stroke lays it; the split disc gives the materials their own colours back.
        mouse.Click(button);
        Assert.True(view.ColourBox.ColourBoxShown);
        // Two frames drawn with the box up, for the picture: the stimulus.
        harness.App.RunFrames(2);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-colour-box.png"));
        uint red = ShipyardWork.Paints[2] | 0x1000000;
        mouse.Click(view.ColourBox.ColourBoxSwatches.First(s => s.Colour == red).Tile);
        Assert.False(view.ColourBox.ColourBoxShown);
        Assert.Equal(red, w.Color);
        Assert.All(view.Chrome.MaterialTiles, t => Assert.Equal(ShipyardWork.Paints[2], t.Shade));
        Assert.True(w.G.Bounds(out int c0, out _, out _, out _));
        mouse.DragCells(c0 + 4, sky, c0 + 10, sky);
        Assert.Equal(red, w.G.Col[w.G.At(c0 + 7, sky)]);
        mouse.Click(button);
        mouse.Click(view.ColourBox.ColourBoxSwatches[0].Tile);
        Assert.Equal(0u, w.Color);
        Assert.Equal(ShipyardMaterials.Natural[(int)ShipyardMat.Steel], view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Steel)).Shade);

        // A kit ship (the Hull step offers none: it comes from an older draft): the bow rail changes the bow, a
        // cabin block stands on the deck, a press lifts it off and the cross takes it away; undo brings it back.
        w.StartKitShip("tug", "Tug");
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        harness.RunUntil(() => view.Chrome.CurrentStep == YardStep.Parts && view.Blocks.BlockTiles.All(t => t.Rt.GameObject.ActiveInHierarchy), "the Parts step offering every block");
        Assert.Equal(YardStep.Parts, view.Chrome.CurrentStep);
        Assert.All(view.Blocks.BlockTiles, t => Assert.True(t.Rt.GameObject.ActiveInHierarchy, t.Key + " is offered"));
        Assert.True(view.Chrome.Rails["bow"].Rt.GameObject.ActiveSelf && view.Chrome.Rails["stern"].Rt.GameObject.ActiveSelf);
        mouse.Click(view.Chrome.Rails["bow"]);
        // The new shape is named in the label bubble over the rail.
        Assert.Equal((1, "Bow: raked"), (w.G.Kit!.Bow, view.Chrome.LabelText));
        mouse.Click(view.Blocks.BlockTiles.First(t => t.Key == "cabin"));
        Assert.True(w.Ghost is { Snap: true }, "the block starts where it stands on the deck");
        (int bc, int br) = (w.Ghost!.C, w.Ghost.R);
        mouse.Click(view.Blocks.GhostOkKey!);
        Assert.Single(w.G.Kit!.Blocks);
        Assert.Equal(ShipyardMat.Glass, (ShipyardMat)w.G.Mat[w.G.At(bc + 1, br + 1)]);
        // Two frames drawn with the block set down, for the picture: the stimulus.
        harness.App.RunFrames(2);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-kit-block.png"));
        mouse.ClickCell(bc + 2, br + 1);
        Assert.True(w.Ghost is { Picked: true }, "a press on the block lifts it");
        Assert.Empty(w.G.Kit!.Blocks);
        mouse.Click(view.Blocks.GhostNoKey!);
        Assert.Equal("Part removed — undo brings it back", view.Chrome.ToastText);
        mouse.Click(view.Chrome.UndoKey!);
        Assert.Single(w.G.Kit!.Blocks);
    }

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }
}
