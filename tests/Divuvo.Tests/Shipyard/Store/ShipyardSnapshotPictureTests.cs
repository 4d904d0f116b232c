using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

/// <summary>The picture on a saved ship's card wears the hull's paint as the yard shows it, whether the shelf
/// paints it at once or on its worker, and is made as wide as the card shows it.</summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardSnapshotPictureTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADrawnHullKeepsItsCreamSheerLineAndRedBottomOnTheCard(bool later)
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        var grid = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(grid, "Card");
        int n = shelf.Save(grid, 0, true, default, snapshotLater: later);
        // The frame's collection of finished pictures, until the worker's has come in.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            shelf.FinishSnapshots();
            return shelf.PendingSnapshots == 0;
        }, Divuvo.Tests.Host.HostHarness.StateDeadline), "the worker's picture never came in");

        var (rgba, w, h) = Png.Decode(File.ReadAllBytes(shelf.SnapshotPath(n)));

        // A column well aft of the deckhouse: its highest hull pixels are the sheer line, its lowest the bottom.
        int x = w * 15 / 100;
        var solid = Enumerable.Range(0, h).Where(y => rgba[4 * (y * w + x) + 3] == 255).ToList();
        Assert.True(solid.Count > 20, $"{solid.Count} solid pixels in column {x}");
        (int R, int G, int B) At(int y) => (rgba[4 * (y * w + x)], rgba[4 * (y * w + x) + 1], rgba[4 * (y * w + x) + 2]);
        var top = solid.Take(6).Select(At).ToList();
        // The hull's picture ends in its dark keel line, which the card's ink-keeping reduction keeps as the column's
        // last row (a one-in-several sample used to step over it): the bottom paint is the rows above it.
        // Its whole keel outline is there, not only the row the hull's cells ended on: a few dark rows.
        var bottom = solid.SkipLast(3).TakeLast(6).Select(At).ToList();
        Assert.Contains(top, c => c.R > 220 && c.G > 210 && c.B > 180);
        Assert.All(bottom, c => Assert.True(c.R > 130 && c.G < 90 && c.B < 90, $"bottom pixel {c} is not red"));
    }

    /// <summary>Pixels a card shows its picture across on a large screen.</summary>
    private const int CardPictureWidth = 600;

    [Theory]
    [InlineData(20)]
    [InlineData(47)]
    [InlineData(100)]
    public void ADrawnHullsCardPictureIsAsWideAsTheCardShowsItAndTheCardTakesIt(float metres)
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        var grid = new ShipyardGrid(84, 44);
        grid.Name = "Liner #2";
        string hull = Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.HullId(Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.NewHull("liner", metres));
        grid.Design = ShipyardDesigns.NewDesign(hull, 3, grid.Width);
        ShipyardDesigns.Build(grid);
        int n = shelf.Save(grid, 0, true, default, snapshotLater: false);

        string path = shelf.SnapshotPath(n);
        var (_, w, h) = Png.Decode(File.ReadAllBytes(path));
        Assert.True(grid.Bounds(out int c0, out _, out int c1, out _));
        int cells = c1 - c0 + 1;
        // At 8 pixels a cell a 47 m hull came out 184 pixels wide: the card blew it up and its name was a smudge.
        // A short hull at the most pixels a cell is wider than its cells: its drawn ends reach past them.
        Assert.True(w >= CardPictureWidth || w >= cells * Divuvo.Shipyard.ShipyardPicture.SnapshotMostPixelsPerCell,
            $"a {metres} m hull's card picture is {w} x {h} for {cells} cells");
        Assert.NotNull(Divuvo.Docks.Shelf.DivuvoShelfSnapshot.Read(path, out string? refused));
        Assert.Null(refused);
    }

    /// <summary>The card shows the whole drawn hull: its raked bow and its stern reach past the hull's cells, and the
    /// picture was cut to the cells, so both ends were lost at the card's edges.</summary>
    [Theory]
    [InlineData("liner", 20)]
    [InlineData("liner", 60)]
    [InlineData("yacht", 0)]
    public void ADrawnHullsCardPictureHoldsBothEndsOfTheHull(string type, float metres)
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        var grid = new ShipyardGrid(84, 44);
        string hull = Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.HullId(Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.NewHull(type, metres));
        grid.Design = ShipyardDesigns.NewDesign(hull, 3, grid.Width);
        ShipyardDesigns.Build(grid);
        int n = shelf.Save(grid, 0, true, default, snapshotLater: false);
        var (rgba, w, h) = Png.Decode(File.ReadAllBytes(shelf.SnapshotPath(n)));

        ShipyardSprite s = ShipyardArt.Sprite(hull)!;
        var drawn = Enumerable.Range(0, s.W).Where(x => Enumerable.Range(0, s.H).Any(y => s.Px![y * s.W + x].A != 0)).ToList();
        Assert.True(grid.Bounds(out int c0, out _, out int c1, out _));
        float px = Divuvo.Shipyard.ShipyardPicture.SnapshotDensity(c1 - c0 + 1) / 2f / s.Ppc;
        float hullPixels = (drawn[^1] - drawn[0] + 1) * px;
        Assert.True(w >= hullPixels - 2, $"the {type}'s card picture is {w} pixels wide, its hull {hullPixels:F0}");
        // Cut to what is drawn: no clear column at either end.
        bool Clear(int x) => Enumerable.Range(0, h).All(y => rgba[4 * (y * w + x) + 3] == 0);
        Assert.False(Clear(0) || Clear(w - 1), "a clear column at an end of the picture");
    }
}
