/*
 * Puts broken files, a failing write and impossible edits before the yard screen and checks both
 * the view's state and the bytes on disk. Most tests build the nested Yard, prepare files and
 * settings in the harness's data folder, and only then call Make, because a new view loads the
 * ship named by Settings.Editing or falls back from it. Edits go straight into the shared Work,
 * followed by Changed, and SaveNow writes them without waiting. The refused launch runs through a
 * DivuvoShipyardFlow instead, since the flow holds the build callback.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>What the yard screen does with bad input: a corrupt saved ship is reported and loses no other ship; a
/// save that fails keeps the last good file and is tried again; edits that cannot be made change nothing and leave
/// no undo step; a ship the build refuses stays in the yard, and the toast says why.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardYardBadInputTests
{
    /// <summary>
    /// Store, shelf and work on one harness, without a view, so a test can lay out files before the
    /// screen reads them. Only the harness is disposed here: a test declares its view after the
    /// yard, so that its using ends first and the view goes before its host.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        public Yard()
        {
            Harness = new HostHarness();
            Store = new ShipyardStore(() => Harness.App.DataFolder);
            Shelf = new ShipyardShelf(Store);
        }

        public HostHarness Harness { get; }

        public ShipyardStore Store { get; }

        public ShipyardShelf Shelf { get; }

        public ShipyardWork Work { get; } = new();

        /// <summary>
        /// The view gets this yard's own Work, Store and Shelf, so what it loads or saves can be
        /// read through the yard. The caller disposes it.
        /// </summary>
        public DivuvoShipyardView Make() => new(Harness.Host.Transform, Work, Store, Shelf);

        public void Dispose() => Harness.Dispose();
    }

    /// <summary>
    /// Each call paints into a new work, so the ships share no grid and can be told apart by name.
    /// </summary>
    private static ShipyardGrid Liner(string name)
    {
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, name);
        return work.G;
    }

    [Fact]
    public void ACorruptSavedShipIsReportedAndTheOtherSavedShipsStayLoadable()
    {
        using var yard = new Yard();
        // Number 0 with fresh set asks for a new place; the returned number names the ship's file
        // and is what Settings.Editing refers to.
        int one = yard.Shelf.Save(Liner("One"), 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        int two = yard.Shelf.Save(Liner("Two"), 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        yard.Store.SaveShip(yard.Store.DraftPath, Liner("Draft"), new ShipyardSpot(1, 0));
        // JSON that breaks off inside the cells array, so it cannot be parsed. Editing is then set
        // to this ship, which makes the new view try the broken file first.
        File.WriteAllText(yard.Shelf.ShipPath(two), "{\"version\":1,\"cells\":[");
        yard.Store.Settings.Editing = two;
        yard.Store.SaveSettings();
        byte[] oneBytes = File.ReadAllBytes(yard.Shelf.ShipPath(one));

        // The capture has to start before the view is made, since the report is logged while the
        // view loads.
        using var capture = Log.Capture();
        using DivuvoShipyardView view = yard.Make();
        // Editing 0 stands for the draft, and numbers from 1 up for places on the shelf: the view
        // has fallen back to the draft.
        Assert.Equal(0, view.Editing);
        Assert.Equal("Draft", yard.Work.G.Name);
        Assert.Contains(capture.Lines, l => l.Text.Contains(Path.GetFileName(yard.Shelf.ShipPath(two)), StringComparison.Ordinal));

        // Edits and saves of the draft leave both shelf files as they were: the broken one is kept aside for the player.
        string kept = Path.Combine(yard.Store.Folder, ShipyardShelf.AsideStem(two) + "-unreadable-1.json");
        // A real edit, so that the save below has something to write and could hit the wrong file.
        yard.Work.G.SetCell(2, 2, ShipyardMat.Steel, yard.Work.G.PartKey("hull"), 0);
        yard.Work.Changed();
        view.Saving.SaveNow();
        Assert.Equal(oneBytes, File.ReadAllBytes(yard.Shelf.ShipPath(one)));
        Assert.Equal("{\"version\":1,\"cells\":[", File.ReadAllText(kept));
        Assert.True(view.Saving.EditShelfShip(one));
        Assert.Equal("One", yard.Work.G.Name);
        // A load that fails answers false and must leave the ship that was open, "One", in the
        // work.
        Assert.False(view.Saving.EditShelfShip(two));
        Assert.Equal("One", yard.Work.G.Name);
    }

    [Fact]
    public void AShelfShipWhosePlaceHasGoneIsSavedOnANewPlaceAndNeverOverTheDraft()
    {
        using var yard = new Yard();
        int n = yard.Shelf.Save(Liner("Shelved"), 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        yard.Store.SaveShip(yard.Store.DraftPath, Liner("Draft"), new ShipyardSpot(1, 0));
        byte[] draft = File.ReadAllBytes(yard.Store.DraftPath);
        yard.Store.Settings.Editing = n;
        yard.Store.SaveSettings();
        using DivuvoShipyardView view = yard.Make();
        Assert.Equal(n, view.Editing);
        // The place is deleted through the shelf while the view is still editing it, so the next
        // save finds its target gone.
        yard.Shelf.Delete(n);

        yard.Work.G.SetCell(2, 2, ShipyardMat.Steel, yard.Work.G.PartKey("hull"), 0);
        yard.Work.Changed();
        view.Saving.SaveNow();
        Assert.Equal(draft, File.ReadAllBytes(yard.Store.DraftPath));
        // A number of at least 1 means the ship went to a shelf place and did not turn into the
        // draft, whose bytes are compared above.
        Assert.True(view.Editing >= 1);
        Assert.NotNull(yard.Shelf.Find(view.Editing));
        // Loaded into a separate grid, so the comparison is between the file and the edited ship
        // in memory.
        var back = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        Assert.True(yard.Shelf.Load(view.Editing, back, out _));
        Assert.True(back.SameAs(yard.Work.G));
    }

    /// <summary>
    /// Two ways for a hull to be unusable: a type that reads but is not known, and a text that does
    /// not read as a hull. The second value is the part of the warning that tells them apart.
    /// </summary>
    [Theory]
    [InlineData("hull?t=ferry", "unknown type \"ferry\"")]
    [InlineData("hull?x=liner", "does not read")]
    public void AShipOfAnUnknownHullTypeIsKeptAsItIsAndTheYardOpensOnAShipItCanDraw(string hull, string why)
    {
        using var yard = new Yard();
        int n = yard.Shelf.Save(Liner("Shelved"), 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        // The hull text as the painted liner saves it. Were it no longer in the files, Replace
        // would change nothing, both ships would open and the test would fail.
        const string known = "hull?t=liner";
        string shipPath = yard.Shelf.ShipPath(n);
        File.WriteAllText(shipPath, File.ReadAllText(shipPath).Replace(known, hull, StringComparison.Ordinal));
        yard.Store.SaveShip(yard.Store.DraftPath, Liner("Draft"), new ShipyardSpot(1, 0));
        File.WriteAllText(yard.Store.DraftPath, File.ReadAllText(yard.Store.DraftPath).Replace(known, hull, StringComparison.Ordinal));
        // Both files are read after the hull was swapped and before the view is made; these bytes
        // are what must survive.
        byte[] draft = File.ReadAllBytes(yard.Store.DraftPath);
        byte[] ship = File.ReadAllBytes(shipPath);
        yard.Store.Settings.Editing = n;
        yard.Store.SaveSettings();

        using var capture = Log.Capture();
        using DivuvoShipyardView view = yard.Make();
        view.Show();
        // Neither file opens: the yard opens on the first ship, which its editor can draw.
        Assert.Equal(0, view.Editing);
        Assert.NotNull(Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.ParseHull(yard.Work.G.Design?.Hull));
        Assert.True(view.Wheels.WheelsMode);
        foreach (string file in new[] { "ship-" + n + ".json", "draft.json" })
        {
            Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file, StringComparison.Ordinal) && l.Text.Contains(why, StringComparison.Ordinal));
        }

        // Both are kept byte for byte for a game that knows the hull, and say so on their cards.
        Assert.Equal(ship, File.ReadAllBytes(shipPath));
        // The shelf ship keeps its place and is only marked Newer, while the draft is found among
        // the files set aside, with its bytes unchanged.
        Assert.Equal(ShipyardLoad.Newer, yard.Shelf.Find(n)!.State);
        var aside = Assert.Single(yard.Shelf.Asides());
        Assert.Equal(ShipyardLoad.Newer, aside.State);
        Assert.Equal(draft, File.ReadAllBytes(aside.Path));
        // Closing the screen is one more chance to save, and it must not write over the ship that
        // could not be opened.
        view.Hide();
        Assert.Equal(ship, File.ReadAllBytes(shipPath));
    }

    [Fact]
    public void ASaveThatFailsKeepsTheLastGoodFileSaysSoAndIsTriedAgain()
    {
        using var yard = new Yard();
        using DivuvoShipyardView view = yard.Make();
        // The first save makes the good file that the failed one must leave intact.
        view.Saving.SaveNow();
        byte[] good = File.ReadAllBytes(yard.Store.DraftPath);
        yard.Work.G.SetCell(2, 2, ShipyardMat.Steel, yard.Work.G.PartKey("hull"), 0);
        yard.Work.Changed();
        using (var capture = Log.Capture())
        {
            // The hook is called with the name of the step and the path; it throws only at the
            // rename of the draft, so other steps and files go through. It is static, hence the
            // reset in the finally block: left set, it would break later saves in other tests.
            ShipyardFiles.Fault = (at, path) =>
            {
                if (at == "rename" && path.EndsWith(ShipyardStore.DraftFile, StringComparison.Ordinal))
                {
                    throw new IOException("disk full");
                }
            };
            try
            {
                view.Saving.SaveNow();
            }
            finally
            {
                ShipyardFiles.Fault = null;
            }

            Assert.Contains(capture.Lines, l => l.Text.StartsWith("Shipyard: the ship could not be saved (IOException: disk full)", StringComparison.Ordinal));
        }

        // The failed save stays pending, which is why a plain second SaveNow, with no new edit,
        // writes the ship.
        Assert.True(view.Saving.SavePending);
        Assert.Equal(good, File.ReadAllBytes(yard.Store.DraftPath));
        view.Saving.SaveNow();
        Assert.False(view.Saving.SavePending);
        var back = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        Assert.True(yard.Store.LoadDraft(back, out _));
        Assert.True(back.SameAs(yard.Work.G));
    }

    [Fact]
    public void EditsThatCannotBeMadeChangeNothingAndLeaveNoUndoStep()
    {
        using var yard = new Yard();
        using DivuvoShipyardView view = yard.Make();
        ShipyardWork w = yard.Work;

        // A fill on an empty grid spills out of the board: nothing is filled.
        w.G.Clear();
        // The history is emptied after the set-up, so the undo count of 0 below speaks for the
        // refused edit alone.
        w.ClearHistory();
        ShipyardGrid empty = w.G.Clone();
        Assert.Equal(ShipyardFillResult.Open, w.Bucket(40, 20));
        Assert.True(w.G.SameAs(empty));
        Assert.Equal(0, w.UndoCount);

        // A part held over the grid's edge has nowhere to land and is not placed.
        ShipyardSamples.PaintedLiner(w.G, "Liner");
        w.ClearHistory();
        ShipyardGrid liner = w.G.Clone();
        w.StartPartGhost("d:tier?len=24&decks=2&front=round&back=slope&look=cruise", 0);
        // On the last column the long tier would reach past the grid, so the ghost has no landing,
        // and PlacePartGhost must answer false without touching the cells.
        w.MovePartGhost(w.G.Width - 1);
        Assert.Null(w.PartGhost!.Landing);
        Assert.False(w.PlacePartGhost());
        Assert.True(w.G.SameAs(liner));
        Assert.Equal(0, w.UndoCount);

        // Go with nothing on the slipway launches nothing.
        w.G.Clear();
        w.Changed();
        int launches = 0;
        view.LaunchRequested += (_, _) => launches++;
        view.Saving.Launch();
        Assert.Equal(0, launches);
        Assert.Equal(0, yard.Shelf.Count);
    }

    [Fact]
    public void AShipTheBuildRefusesStaysInTheYardUnchangedAndTheToastSaysWhy()
    {
        using var yard = new Yard();
        var shipyard = new DivuvoShipyard(() => yard.Harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        ShipyardSamples.PaintedLiner(shipyard.Work.G, "Liner");
        // The last callback stands for the build: the text it returns is the reason for refusal,
        // which must reach the player's toast.
        var flow = new DivuvoShipyardFlow(shipyard, () => yard.Harness.Host.Transform, _ => { }, (_, _) => "the hull is too long");
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            // A clone, because the launch works on the live grid and a plain reference would be
            // compared with itself.
            ShipyardGrid before = shipyard.Work.G.Clone();
            view.Saving.Launch();
            Assert.True(view.Visible, "the yard opens again on the refused ship");
            Assert.True(shipyard.Work.G.SameAs(before));
            // The yard opens on the wheel editor, whose own toast says it; on the board the board's toast does.
            string said = view.Wheels.WheelsMode ? view.Wheels.WheelToast : view.Chrome.ToastText;
            Assert.Contains("the hull is too long", said, StringComparison.Ordinal);
        }
        finally
        {
            flow.Dispose();
        }
    }
}
