/*
 * Runs the shipyard flow against a real shelf and store in the harness's data folder, with a
 * recording dock in place of the dock screen. Each test gets its yard, flow and dock from Make,
 * saves ships through the shelf, drives the flow as the tile and cards would, then checks the
 * recorded calls, the view and the files on disk. The flow is disposed in a finally block, before
 * the harness it hangs from. The class shares an xUnit collection with other tests, so it does not
 * run in parallel with them.
 */
using Divuvo.Engine.Logging;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.Store;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The saved ships' actions from the ship dock, with a dock that writes down what it was asked: the tile opens
/// the dock once ships are saved, a card goes to sea or into the yard, a delete forgets the ship everywhere and logs
/// it, and a ship file that cannot be read is kept and said so.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardShelfFlowTests
{
    private sealed class Dock : IDivuvoShipyardDock
    {
        /// <summary>
        /// Every call lands here in order as one line of text, so a test can compare the whole
        /// exchange at once, including calls that should not have come.
        /// </summary>
        public readonly List<string> Calls = [];

        public bool ShelfDockUsable => true;

        public bool OpenShelfDock()
        {
            Calls.Add("open");
            return true;
        }

        public void CloseShelfDock() => Calls.Add("close");

        public void ShelfDockNotice(string text) => Calls.Add("notice " + text);

        /// <summary>
        /// Records the place and the grid's name, which tells the tests which ship's data was
        /// handed over. After the null returned here the flow closes the dock and sets SeaPlace.
        /// </summary>
        public string? LaunchFromDock(ShipyardGrid grid, int place)
        {
            Calls.Add("launch " + place + " " + grid.Name);
            return null;
        }
    }

    private static (DivuvoShipyard Yard, DivuvoShipyardFlow Flow, Dock Dock) Make(HostHarness harness)
    {
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        var dock = new Dock();
        // The dock must be set before the flow is driven, or the calls the tests compare would not
        // reach this list.
        flow.Dock = dock;
        return (yard, flow, dock);
    }

    /// <summary>
    /// Saves a painted liner as a new ship and returns the place the shelf gave it. In a fresh data
    /// folder the first ship gets place 1 and the second place 2, the numbers the expected call and
    /// log texts rely on.
    /// </summary>
    private static int Save(DivuvoShipyard yard, string name)
    {
        var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
        ShipyardSamples.PaintedLiner(grid, name);
        return yard.Shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
    }

    /// <summary>The new-ship card after a saved ship was worked on: the new ship has nothing of the one before, at
    /// the hull step on the first part section, nothing open, selected or in hand, no undo.</summary>
    [Fact]
    public void ANewShipStartsAtItsHullWithNothingOfTheShipBefore()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, _) = Make(harness);
        try
        {
            var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.StartShip(grid, "Tern");
            // Saved with a spot other than the hull start, so that the opening at (2, 4) can only
            // come from the file.
            int place = yard.Shelf.Save(grid, 0, fresh: true, new ShipyardSpot(2, 4), snapshotLater: false);
            flow.ShelfEdit(place);
            var wheels = flow.View!.Wheels;
            Assert.Equal((2, 4), (wheels.WheelStep, wheels.WheelSection));
            // Moves the wheels away from both the saved spot and the start values, so the later
            // check for (1, 0) fails if anything carries over. The same wheels object is read
            // again after ShelfNew.
            wheels.PickWheelSection(5);
            wheels.WGoStep(3);
            Assert.Equal(5, wheels.WheelSection);
            flow.CloseYard();

            // No draft waits: the card starts a ship of its own.
            File.Delete(yard.Store.DraftPath);
            flow.ShelfNew();
            Assert.True(flow.Open);
            // Place 0 stands for the new ship; saved ships have places from 1 up.
            Assert.Equal(0, flow.View.Editing);
            Assert.Equal((1, 0), (wheels.WheelStep, wheels.WheelSection));
            Assert.Equal((-1, -1, (string?)null), (wheels.WheelSelected, wheels.WheelPaintTarget, wheels.WheelEnd));
            Assert.Null(yard.Work.PartGhost);
            Assert.False(yard.Work.CanUndo);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Theory]
    [InlineData(3, 4, 3, 4)]
    [InlineData(2, 0, 2, 0)]
    // A step outside the three opens at the hull; a section past the last is the last.
    [InlineData(7, 99, 1, 6)]
    [InlineData(0, 5, 1, 5)]
    public void ADrawnShipOpensAtTheStepAndSectionItWasSavedAt(int step, int section, int openStep, int openSection)
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, _) = Make(harness);
        try
        {
            var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.StartShip(grid, "Tern");
            // The spot is tested on a drawn ship, one with a Design, so the sample must have made
            // one before it is saved.
            Assert.NotNull(grid.Design);
            int place = yard.Shelf.Save(grid, 0, fresh: true, new ShipyardSpot(step, section), snapshotLater: false);

            flow.ShelfEdit(place);
            Assert.True(flow.Open);
            Assert.Equal((openStep, openSection), (flow.View!.Wheels.WheelStep, flow.View.Wheels.WheelSection));

            // Where the player goes next is saved with the ship.
            flow.View.Wheels.WGoStep(openStep == 3 ? 2 : 3);
            flow.View.Saving.SaveNow();
            Assert.True(yard.Shelf.Load(place, new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height), out ShipyardSpot saved));
            // The step always differs from the one opened at, so an unchanged file cannot pass.
            // For the row (7, 99) the ship opens at (1, 6), goes to step 3 and is read back as (3,
            // 6).
            Assert.Equal((openStep == 3 ? 2 : 3, openSection), (saved.Step, saved.Section));
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>
    /// Either condition alone keeps the tile out of the yard: no ships but the lesson seen, or two
    /// ships and the lesson not seen, both open the dock.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, false, false)]
    public void TheTileGoesIntoTheYardOnlyBeforeAnythingIsSavedOrTheLessonSeen(int saved, bool tutorialSeen, bool intoYard)
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, Dock dock) = Make(harness);
        try
        {
            for (int i = 0; i < saved; i++)
            {
                Save(yard, "Ship " + i);
            }

            // Set before the tile is pressed: the static rule is handed the value, but PressTile
            // takes no argument and has to find it in the settings.
            yard.Store.Settings.TutorialSeen = tutorialSeen;
            Assert.Equal(intoYard, DivuvoShipyardFlow.TileGoesIntoYard(yard.Shelf.Count, tutorialSeen));
            flow.PressTile();
            Assert.Equal(intoYard, flow.Open);
            // Going into the yard from the tile leaves the dock untouched, without even a close,
            // since it was not open.
            Assert.Equal(intoYard ? [] : ["open"], dock.Calls);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void ALaunchedCardGoesToSeaAndItsDeleteForgetsItEverywhere()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, Dock dock) = Make(harness);
        try
        {
            int one = Save(yard, "Puffin");
            int two = Save(yard, "Tern");
            flow.ShelfLaunch(two);
            Assert.Equal(["launch 2 Tern", "close"], dock.Calls);
            Assert.Equal(two, flow.SeaPlace);
            // A launch also makes the ship the one being edited, though the yard was never opened
            // on it.
            Assert.Equal(two, flow.View!.Editing);

            // Moves the yard to the other ship, so that the first delete hits the ship at sea and
            // the second the ship being edited.
            flow.ShelfEdit(one);
            Assert.True(flow.Open);
            Assert.Equal(one, flow.View.Editing);
            flow.CloseYard();

            using LogCapture log = Log.Capture();
            flow.ShelfDelete(two);
            Assert.Equal(0, flow.SeaPlace);
            Assert.Null(yard.Shelf.Find(two));
            Assert.False(File.Exists(yard.Shelf.ShipPath(two)));
            Assert.Contains(log.Lines, l => l.Text == "SHIPYARD_DELETE place=2 left=1");

            flow.ShelfDelete(one);
            // Deleting the ship the yard holds drops it back to place 0, the new ship.
            Assert.Equal(0, flow.View.Editing);
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>A card whose unchanged ship was built for launch before goes to sea with that build's grid, not one
    /// read from its file again; once the file changes, the file is read.</summary>
    [Fact]
    public void ACardLaunchedAgainTakesTheBuildRememberedForItsUnchangedShip()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, Dock dock) = Make(harness);
        try
        {
            int place = Save(yard, "Puffin");
            var remembered = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.PaintedTug(remembered, "Remembered");
            // The grid is built under the card's place but bears another name than the file, where
            // the ship is called Puffin. The name in the launch call therefore shows whether the
            // remembered build or the file was used.
            yard.BuildForLaunch(remembered, place, out bool reused);
            Assert.False(reused);

            flow.ShelfLaunch(place);
            Assert.Equal(["launch 1 Remembered", "close"], dock.Calls);

            var changed = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.PaintedTug(changed, "Puffin");
            // Saves over the same place with fresh false, so the card stays the same and only its
            // ship changes.
            yard.Shelf.Save(changed, place, fresh: false, default, snapshotLater: false);
            dock.Calls.Clear();
            flow.ShelfLaunch(place);
            Assert.Equal(["launch 1 Puffin", "close"], dock.Calls);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void AShipFileThatCannotBeReadIsKeptAndTheDockSaysWhy()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, Dock dock) = Make(harness);
        try
        {
            int place = Save(yard, "Puffin");
            File.WriteAllText(yard.Shelf.ShipPath(place), "{ not a ship");
            using LogCapture log = Log.Capture();
            flow.ShelfLaunch(place);
            flow.ShelfEdit(place);
            // Launch and edit both end in a notice, with no launch and no close, so the player
            // stays in the dock.
            Assert.Equal(["notice Won't open", "notice Won't open"], dock.Calls);
            Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_SHIPYARD_SHELF_UNREADABLE place=1 state=Unreadable"));
            Assert.False(flow.Open);
            Assert.NotNull(yard.Shelf.Find(place));
            Assert.Equal(ShipyardLoad.Unreadable, yard.Shelf.Find(place)!.State);
            // The unreadable text is also set aside under its own name, unchanged to the letter.
            Assert.Equal("{ not a ship", File.ReadAllText(Path.Combine(yard.Store.Folder, ShipyardShelf.AsideStem(place) + "-unreadable-1.json")));
        }
        finally
        {
            flow.Dispose();
        }
    }
    [Fact]
    public void TheYardClosesBackToTheDockAndARenameOnEitherSideReachesTheOther()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, Dock dock) = Make(harness);
        try
        {
            var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.StartShip(grid, "Puffin");
            int place = yard.Shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);

            // With the yard not open there is nothing to close, so the dock must not be opened
            // either.
            flow.CloseToShelf();
            Assert.Empty(dock.Calls);

            flow.ShelfEdit(place);
            Assert.True(flow.Open);
            flow.CloseToShelf();
            Assert.False(flow.Open);
            Assert.Equal(["close", "open"], dock.Calls);

            // Renamed in the dock while the yard still holds the ship: the yard takes the name when it opens on it.
            yard.Shelf.Rename(place, "Tern");
            ShipyardNames.ToShipFile(yard.Shelf, place);
            flow.ShelfEdit(place);
            Assert.Equal("Tern", yard.Work.G.Name);

            // Named in the yard: the card follows once the ship is saved.
            yard.Work.G.Name = "Gull";
            // The name is set straight on the grid, so the work has to be told of the change
            // before SaveNow.
            yard.Work.Changed();
            flow.View!.Saving.SaveNow();
            Assert.Equal("Gull", yard.Shelf.Find(place)!.Name);
        }
        finally
        {
            flow.Dispose();
        }
    }
    [Fact]
    public void ASampleTakesThePlaceOfTheNewShipNeverOfASavedOneAndUndoBringsBackWhatItReplaced()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, _) = Make(harness);
        try
        {
            var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
            ShipyardSamples.StartShip(grid, "Puffin");
            int place = yard.Shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
            // The grid can be used again because the first ship is already on disk. Saved at the
            // draft path, this one becomes the waiting new ship that undo has to bring back.
            ShipyardSamples.StartShip(grid, "Draft");
            yard.Store.SaveShip(yard.Store.DraftPath, grid, default);
            // The file's text is kept to prove, after the samples and saves below, that the saved
            // ship was not written to.
            string saved = File.ReadAllText(yard.Shelf.ShipPath(place));

            flow.ShelfEdit(place);
            DivuvoShipyardView view = flow.View!;
            view.LoadSample(0);
            Assert.Equal(0, view.Editing);
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("shipyard_titanic"), yard.Work.G.Name);
            view.Saving.SaveNow();
            Assert.Equal(saved, File.ReadAllText(yard.Shelf.ShipPath(place)));
            // The save after the sample went to the draft, because editing had moved to place 0.
            Assert.True(yard.Store.LoadDraft(grid, out _));
            Assert.Equal(yard.Work.G.Name, grid.Name);

            // Undo brings back the new ship the sample replaced, not the saved ship.
            Assert.True(yard.Work.Undo());
            Assert.Equal("Draft", yard.Work.G.Name);
            // Only one step exists: the history does not reach back to the saved ship that was
            // open before the sample.
            Assert.False(yard.Work.Undo());

            // On the new ship each sample replaces the one before, one undo step each.
            for (int i = 1; i < DivuvoShipyardView.Samples.Length; i++)
            {
                string before = yard.Work.G.Name;
                int cells = yard.Work.G.CellCount;
                view.LoadSample(i);
                Assert.True(yard.Work.G.CellCount > 0);
                Assert.Equal(Divuvo.Localisation.ReferenceUiText.T(DivuvoShipyardView.Samples[i].NameKey), yard.Work.G.Name);
                Assert.True(yard.Work.Undo());
                Assert.Equal((before, cells), (yard.Work.G.Name, yard.Work.G.CellCount));
                // Puts the sample back so the next pass replaces it, and so the last sample is
                // still on the grid for the estimate after the loop.
                Assert.True(yard.Work.Redo());
            }

            yard.Work.Estimate();
            Assert.Equal(ShipyardVerdict.Sink, yard.Work.Est.Verdict);
            Assert.Equal(saved, File.ReadAllText(yard.Shelf.ShipPath(place)));
        }
        finally
        {
            flow.Dispose();
        }
    }
}
