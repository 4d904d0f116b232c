using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Shipyard;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The board's top-bar and strip keys, pressed: each plays one cue, the one its action calls for (a tap
/// before an action with a cue of its own doubled it); undo with nothing to undo is silent; the Expert key pressed
/// again goes back to the step it was pressed from.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardChromeKeysTests
{
    private static void Press(RectTransform? rt) => rt!.GameObject.GetComponent<ShipyardPress>()!.Pressed!();

    private static long[] Counts() => [.. Enum.GetValues<DivuvoUiCue>().Select(DivuvoUiFeedbackOutput.PlaybackCount)];

    /// <summary>The cues played since <paramref name="before"/>, as "Cue=n" in cue order.</summary>
    private static string Since(long[] before)
    {
        long[] now = Counts();
        DivuvoUiCue[] cues = Enum.GetValues<DivuvoUiCue>();
        return string.Join(",", cues.Select((c, i) => (c, n: now[i] - before[i])).Where(x => x.n != 0).Select(x => x.c + "=" + x.n));
    }

    [Fact]
    public void EachKeyPlaysTheOneCueItsActionCallsForAndExpertGoesBackWhereItCameFrom()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            // The gash sample: a ship of cells with leaks below the water.
            view.LoadSample(2);
            view.Work.ClearHistory();
            ShipyardChrome chrome = view.Chrome;
            // A cue again within its short spacing is dropped: each press comes a fifth of a second after the last.
            void Later()
            {
                harness.Clock.Advance(0.2);
                harness.App.RunFrame();
            }

            Later();
            long[] before = Counts();
            Press(chrome.UndoKey!.Rt);
            Assert.Equal("", Since(before));

            Later();
            before = Counts();
            Press(chrome.FixLeaksKey!.Rt);
            Assert.Equal(DivuvoUiCue.Confirm + "=1", Since(before));
            Assert.True(view.Work.UndoCount > 0, "closing the leaks left an undo step");

            Later();
            before = Counts();
            Press(chrome.UndoKey.Rt);
            Assert.Equal(DivuvoUiCue.Tap + "=1", Since(before));

            view.GoStep(YardStep.Paint);
            Press(chrome.MasterKey!.Rt);
            Assert.Equal(YardStep.Master, chrome.CurrentStep);
            Press(chrome.MasterKey.Rt);
            Assert.Equal(YardStep.Paint, chrome.CurrentStep);

            Later();
            before = Counts();
            Press(chrome.CloseKey!.Rt);
            Assert.Equal(DivuvoUiCue.Back + "=1", Since(before));
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>A hull tile, painted hull or kit hull, starts a new ship named "My ship" whatever the ship before was
    /// called, with the one confirming cue; a painted hull is the art's style, named over its tile and lit, and while
    /// the sample ship on that very hull is on the slipway it only names the hull; a kit hull goes on to its blocks,
    /// says how to stretch it and is lit, its group shown by no step.</summary>
    [Fact]
    public void AHullTileStartsANewShipCalledMyShipAndAKitHullGoesOnToItsBlocks()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            ShipyardChrome chrome = view.Chrome;
            string myShip = Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship");
            Assert.Equal(Divuvo.Shipyard.Model.ShipyardArt.HullStyles, chrome.HullTiles.Select(t => t.Key));
            var tiles = chrome.HullTiles.Select(t => (t, kit: false)).Concat(chrome.KitHullTiles.Select(t => (t, kit: true))).ToArray();
            Assert.Equal(Divuvo.Shipyard.Model.ShipyardKitCatalog.Hulls.Length, chrome.KitHullTiles.Count);
            foreach ((ShipyardTile tile, bool kit) in tiles)
            {
                // From a ship of cells on the board (a drawn hull is edited on the wheels, which say things their own way).
                view.LoadSample(2);
                view.Work.G.Name = "Old Tub";
                // A fifth of a second of the yard on the sample: the stimulus that lays it out before the press.
                harness.Clock.Advance(0.2);
                harness.App.RunFrame();
                long[] before = Counts();
                tile.Press.Pressed!();
                Assert.Equal(DivuvoUiCue.Confirm + "=1", Since(before));
                Assert.Equal((tile.Key, myShip), (tile.Key, view.Work.G.Name));
                Assert.Equal((tile.Key, -1), (tile.Key, view.Tools.SelItem));
                if (kit)
                {
                    Assert.Equal((tile.Key, Divuvo.Shipyard.Model.ShipyardKitTray.Blocks), (view.Work.G.Kit?.Type, view.Work.KitTray));
                    Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("shipyard_toast_hull_tip"), chrome.ToastText);
                    harness.RunUntil(() => tile.Lit, tile.Key + " lit while its kit is on the slipway");
                    Assert.False(tile.Rt.GameObject.ActiveInHierarchy, tile.Key + ": no step shows the kit hulls");
                }
                else
                {
                    Assert.Equal((tile.Key, false), (view.Work.G.Design?.Hull, view.Work.G.Design?.Gift));
                    string hullName = DivuvoShipyardView.HullName(tile.Key);
                    Assert.NotEqual("", hullName);
                    Assert.Equal(hullName, chrome.LabelText);
                    harness.RunUntil(() => tile.Lit && tile.Name!.Text == hullName, tile.Key + " lit and named while its hull is on the slipway");

                    // The sample on this hull stands on the slipway: the tile names the hull and leaves the sample be.
                    view.Work.G.Design!.Gift = true;
                    view.Work.G.Name = "Sample";
                    int revision = view.Work.Revision;
                    before = Counts();
                    tile.Press.Pressed!();
                    Assert.Equal(DivuvoUiCue.Tap + "=1", Since(before));
                    Assert.Equal((tile.Key, "Sample", revision, true), (tile.Key, view.Work.G.Name, view.Work.Revision, view.Work.G.Design?.Gift));
                    Assert.Equal(hullName, chrome.LabelText);
                }
            }
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>The icon's middle and the word's left edge and width inside a worded key of the top bar.</summary>
    private static (float IconMid, float WordX, float WordRoom) Inside(ShipyardChromeKey key)
    {
        RectTransform icon = key.Icon!.RectTransform, word = key.Caption!.RectTransform;
        return (icon.AnchoredPosition.X + icon.SizeDelta.X / 2, word.AnchoredPosition.X, key.Rt.SizeDelta.X - word.SizeDelta.X);
    }

    [Fact]
    public void TheFixKeyAndTheExpertKeyLayTheirIconAndWordsWhereTheirWidthsMadeRoomAndExpertIsLitLikeAStep()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            // The gash sample leaks, so the top bar offers the leaks fix; a window this wide has room for every word.
            ((Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source).SetScreenSize(3000, 1000);
            view.LoadSample(2);
            // The yard here is not in the host's frame: each frame runs its update by hand.
            harness.RunUntil(() =>
            {
                view.Update();
                return view.LastLayoutW > 3000 && view.Chrome.FixLeaksKey!.Rt.GameObject.ActiveSelf;
            }, "the leaks fix offered on a wide bar");
            view.Chrome.Layout(false);
            ShipyardChromeKey fix = view.Chrome.FixLeaksKey!, master = view.Chrome.MasterKey!;
            Assert.True(fix.Rt.GameObject.ActiveSelf && fix.Caption!.GameObject.ActiveSelf, "the leaks fix shows with its words");
            Assert.True(master.Caption!.GameObject.ActiveSelf, "Expert shows its word");
            Assert.Equal((60f, 111f, 135f), Inside(fix));
            Assert.Equal((56f, 100f, 120f), Inside(master));

            // Unlit, Expert is a faint white plate and ring; lit, the step of now's light plate in a select ring.
            Assert.Equal((0.13f, 0.22f), (master.Plate.Color.A, master.Line!.Color.A));
            view.GoStep(YardStep.Master);
            Assert.Equal((ShipyardChrome.On, ShipyardChrome.Select, ShipyardChrome.OnFg), (master.Plate.Color, master.Line.Color, master.Icon!.Color));
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void AStepKeyLeavesNothingOfTheStepBeforeAndTheHullStepWithoutAHullSaysWhy()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            // The gash sample is a ship of cells: the board, with no kit or hull to put parts on.
            view.LoadSample(2);
            ShipyardChrome chrome = view.Chrome;

            // Expert with the section view and the colour box open, then Paint: neither is left over.
            Press(chrome.MasterKey!.Rt);
            chrome.Rails["xray"].Press.Pressed!();
            string sectionOn = Divuvo.Localisation.ReferenceUiText.T("shipyard_toast_xray_on");
            Assert.Equal(sectionOn, chrome.ToastText);
            Press(view.ColourBox.ColourButton!.Rt);
            Assert.True(view.Work.XRay && view.ColourBox.ColourBoxShown, "Expert shows the section and the colour box");
            view.GoStep(YardStep.Paint);
            Assert.False(view.Work.XRay, "the section view is Expert's only");
            Assert.NotEqual(sectionOn, chrome.ToastText);
            Assert.False(view.ColourBox.ColourBoxShown, "the colour box closes with its step");

            // A part chosen in the Paint step is not chosen any more once the step is left.
            view.Work.SelPart = view.Work.G.PartKey("hull");
            Assert.True(view.Work.SelPart > 0);
            view.GoStep(YardStep.Hull);
            Assert.Equal(0, view.Work.SelPart);
            // The gash is a ship taken apart cell by cell: the Hull step says so, not only "pick a hull".
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("shipyard_toast_detached"), chrome.ToastText);
            Assert.Equal(YardStep.Hull, chrome.CurrentStep);
        }
        finally
        {
            flow.Dispose();
        }
    }
}
