/*
 * Drives one saved ship through a fixed sequence of changes and launches, checking after each
 * whether the build was reused. The steps share the shelf place, the grid and the last build, so
 * their order matters: a step marked as reused only holds because the step before it left a
 * matching build behind. The graphics tier is a static outside the harness, which is why the steps
 * that lower it are followed by one that puts it back.
 */
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard;

/// <summary>A saved ship launched again unchanged takes its first build; only a change of the ship itself or of its
/// name builds anew (the editor's step and section saved with it do not), and a ship never saved is always built.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardLaunchReuseTests
{
    [Fact]
    public void AnUnchangedSavedShipReusesItsBuildAndAChangedOneIsBuiltAgain()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var grid = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(grid, "Liner");
        int place = yard.Shelf.Save(grid, 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);

        (bool Reused, ShipyardBuilt Built) Launch(int at)
        {
            // Takes the answer both from the out flag and from the returned object, so the loop
            // can check that the two agree.
            ShipyardBuilt built = yard.BuildForLaunch(grid, at, out bool reused);
            return (reused, built);
        }

        ShipyardBuilt first = Launch(place).Built;
        var steps = new (string Change, Action Make, bool Reused)[]
        {
            ("nothing", static () => { }, true),
            ("the editor's step and section", () => yard.Shelf.Save(grid, place, fresh: false, new ShipyardSpot(3, 2), snapshotLater: false), true),
            ("the name", () => yard.Shelf.Rename(place, "Other"), false),
            ("nothing after the rebuild", static () => { }, true),
            ("a cell", () =>
            {
                // Cells are stored row by row, so index i is column i % Width and row i / Width.
                // Part and tone are passed back as they were, leaving the material as the only
                // difference.
                int i = Array.FindIndex(grid.Mat, m => m == (byte)ShipyardMat.Steel);
                grid.SetCell(i % grid.Width, i / grid.Width, ShipyardMat.Wood, grid.Part[i], grid.Tone[i]);
                yard.Shelf.Save(grid, place, fresh: false, new ShipyardSpot(3, 2), snapshotLater: false);
            }, false),
            ("the graphics tier to a low one", static () => ShipyardLife.FewerPuffs = true, false),
            ("nothing on the low tier", static () => { }, true),
            ("the graphics tier back", static () => ShipyardLife.FewerPuffs = false, false),
        };

        ShipyardLife.FewerPuffs = false;
        ShipyardBuilt last = first;
        foreach ((string change, Action make, bool reusedWanted) in steps)
        {
            make();
            (bool reused, ShipyardBuilt built) = Launch(place);
            Assert.True(reused == reusedWanted, "after changing " + change + ": reused " + reused);
            // Reuse must hand back the very same object as the previous launch, and a rebuild a
            // different one.
            Assert.Equal(reusedWanted, ReferenceEquals(built, last));
            last = built;
        }

        ShipyardLife.FewerPuffs = true;
        // Place 0 stands for a ship not on the shelf, so even two launches in a row on the same
        // tier must both build.
        Assert.False(Launch(0).Reused, "a ship never saved, on the low tier");
        ShipyardLife.FewerPuffs = false;
        Assert.False(Launch(0).Reused, "a ship never saved");
        Assert.False(Launch(0).Reused, "a ship never saved, launched twice");
    }
}
