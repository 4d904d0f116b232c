using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Localisation;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The board's edges under a mouse: Parts on a ship taken apart cell by cell says why the hulls come up, a
/// new ship is named on the card before it goes to sea, the top rail stands still while the verdict changes, and a
/// press on the board before Parts leaves the hand hint for the Parts step.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardBoardEdgesWindowTests
{
    internal static (DivuvoShipyardView View, ShipyardYardPointer Mouse) OpenOnBoard(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        harness.EnterShipyardByTile();
        harness.WaitForShipyardCover();
        DivuvoShipyardView view = harness.UntilYardShown();
        harness.UntilBoard(view);
        return (view, new ShipyardYardPointer(harness.App, view));
    }

    /// <summary>Runs frames until the chip reads something other than <paramref name="was"/>, then two more in which
    /// the rail is laid out around the new words (the stimulus of the check that nothing moved).</summary>
    private static void UntilChipLeaves(HostHarness harness, DivuvoShipyardView view, string was)
    {
        harness.RunUntil(() => view.Chrome.ChipText != was, () => "the chip to read something other than \u201c" + was + "\u201d");
        // Two frames laid out around the new words: the stimulus.
        harness.App.RunFrames(2);
    }

    [HostWindowFact]
    public void PartsOnAShipTakenApartCellByCellSaysSoAndShowsTheHulls()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnBoard(harness);
        // The gash sample is the liner with a hole cut cell by cell: no parts go on it.
        view.LoadSample(2);
        // Three frames for the yard to take the sample in: the stimulus of a check that no parts come live.
        harness.App.RunFrames(3);
        Assert.False(view.Work.BlocksLive);

        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        Assert.Equal(YardStep.Hull, view.Chrome.CurrentStep);
        Assert.Equal(ReferenceUiText.T("shipyard_toast_detached"), view.Chrome.ToastText);
    }

    [HostWindowFact]
    public void ANewShipOnTheBoardGoesToSeaWithGoAndItsDockCardCarriesItsName()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnBoard(harness);
        // The ready-made tug: a ship of painted pieces, whose card in the dock is not named after a drawn hull.
        view.StartFleetShip("tug", view.Chrome.ReadyTiles.First(t => t.Key == "tug"));
        harness.RunUntil(() => view.Work.G.Design is { Ready: true, Hull: "tug" }, "the ready-made tug on the slipway");
        Assert.False(view.Work.DrawnLive);
        Assert.Equal(0, view.Editing);
        string name = view.Work.G.Name;
        Assert.NotEqual(ReferenceUiText.T("shipyard_my_ship"), name);

        // The board asks no name (the wheels do): Go sends the ship as it is named on the slipway.
        mouse.Click(view.Chrome.GoKey!);
        Assert.False(view.Wheels.NameCard.WNameIsOpen, "the board's Go opened the name card");
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.False(view.Visible, "Go launches");
        Assert.Equal(1, view.Editing);
        Assert.Equal(name, view.Work.G.Name);
        Assert.Equal(name, harness.Host.Shipyard.Shelf.Find(1)!.Name);
    }

    [HostWindowFact]
    public void TheTopRailStandsStillWhileTheVerdictChanges()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, _) = OpenOnBoard(harness);
        Vector2[] Keys() => [.. view.Chrome.StepKeys.Select(k => HudPointer.Centre(k.Press)), HudPointer.Centre(view.Chrome.MasterKey!.Press)];

        // The liner floats level; the brick, the same liner with a hull of ballast, sinks, and neither needs a fix key.
        view.LoadSample(0);
        UntilChipLeaves(harness, view, "");
        string floats = view.Chrome.ChipText;
        Vector2[] before = Keys();
        view.LoadSample(3);
        UntilChipLeaves(harness, view, floats);
        Assert.NotEqual(floats, view.Chrome.ChipText);
        Assert.False(view.Chrome.FixLeaksKey!.Rt.GameObject.ActiveSelf || view.Chrome.FixBallastKey!.Rt.GameObject.ActiveSelf, "a fix key came up");
        Vector2[] after = Keys();
        for (int i = 0; i < before.Length; i++)
        {
            Assert.True(Vector2.Distance(before[i], after[i]) < 0.5f,
                $"key {i} moved from {before[i]} to {after[i]} when the chip went from “{floats}” to “{view.Chrome.ChipText}”");
        }
    }

    /// <summary>The hand hint a first board visit starts ends at the player's first press on the board, and nothing
    /// brings it back: not the Parts step, not the yard shown again.</summary>
    [HostWindowFact]
    public void APressOnTheBoardStopsTheHandHintForGood()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnBoard(harness);
        view.LoadSample(0);
        harness.EasesRest();
        view.HandHint.StartHandHint();
        Assert.True(view.Work.G.Bounds(out int c0, out int r0, out int c1, out _));
        mouse.ClickCell((c0 + c1) / 2, r0);
        Assert.True(view.HandHint.HandFrom < 0, "the press stopped the hand");
        Assert.False(view.HandHint.HandShown);

        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        Assert.Equal(YardStep.Parts, view.Chrome.CurrentStep);
        view.Hide();
        view.Show();
        harness.App.RunFrame();
        Assert.True(view.HandHint.HandFrom < 0 && !view.HandHint.HandShown, "the hand came back");
    }

    [HostWindowFact]
    public void AStrokeDrawnOutOutlivesTheYardClosingMidwayAndOneJustBegunDoesNot()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, ShipyardYardPointer mouse) = OpenOnBoard(harness);
        view.LoadSample(2);
        harness.EasesRest();
        ShipyardWork w = view.Work;
        mouse.Click(view.Chrome.MasterKey!);
        mouse.Click(view.Chrome.Rails["brush"]);
        harness.EasesRest();
        Assert.True(w.G.Bounds(out int c0, out _, out _, out _));
        int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;
        int undo = w.UndoCount;

        // Drawn out across ten cells, a frame a cell (the frames are the stroke), and held on: the yard closing under it
        // keeps the stroke, as one undo step.
        mouse.Press(view.Board.CellOnScreen(c0 + 4, sky));
        for (int c = c0 + 5; c <= c0 + 14; c++)
        {
            mouse.MoveTo(view.Board.CellOnScreen(c, sky));
            harness.App.RunFrame();
        }

        ShipyardGesture stroke = view.Tools.Gesture ?? throw new Xunit.Sdk.XunitException("the press began no stroke");
        harness.RunUntil(() => DivuvoShipyardView.Now - stroke.T0 >= ShipyardBoardTools.KeepAfterSeconds, "the stroke held on");
        view.Hide();
        mouse.Release();
        Assert.True(w.G.Filled(c0 + 9, sky), "the stroke drawn out was taken back when the yard closed");
        Assert.Equal(undo + 1, w.UndoCount);

        // Just begun: the same closing takes it back and leaves no undo step.
        view.Show();
        harness.EasesRest();
        mouse.Press(view.Board.CellOnScreen(c0 + 4, sky + 1));
        Assert.True(w.G.Filled(c0 + 4, sky + 1), "the press paints its cell");
        view.Hide();
        mouse.Release();
        Assert.False(w.G.Filled(c0 + 4, sky + 1), "a stroke just begun stayed when the yard closed");
        Assert.Equal(undo + 1, w.UndoCount);
    }
}
