using Divuvo.Catalogue;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

[Collection(DrawnCacheCollection.Name)]
public class ShipyardShipsTests
{
    private static ShipyardGrid Tug()
    {
        var g = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedTug(g, "Tug");
        return g;
    }

    [Fact]
    public void ABuildRegistersADefinitionAndPictureTheCatalogueTakesAsAnyShip()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt built = ships.Build(Tug(), "shipyard-test-1", "Tug", pictureLater: false);
        Assert.True(built.Entry.IsRuntimeSelectable);
        Assert.True(registry.IsRuntime(built.Entry));
        Assert.False(registry.IsRuntime(new DivuvoShipCatalogEntry { Id = "galleon" }));
        Assert.True(registry.TryGetDefinition(built.Entry, out byte[] bytes));
        Assert.Equal(built.Definition, bytes);
        bytes[0] ^= 0xFF;
        Assert.True(registry.TryGetDefinition(built.Entry, out byte[] again));
        Assert.Equal(built.Definition, again);
        Assert.True(registry.TryGetExterior(built.Entry, out IDivuvoShipTexture? texture));
        Assert.Same(built.Exterior, texture);
        Assert.Equal((built.Entry.RuntimeExteriorWidth, built.Entry.RuntimeExteriorHeight), (texture!.Width, texture.Height));
        // The picture holds the cells at 16 pixels a cell, and as much more as the tug's parts reach past them.
        DivuvoShipPictureReach reach = built.Entry.RuntimeExteriorReach!;
        Assert.Equal((reach.Width * ShipyardShips.ExteriorPixelsPerEngineCell, reach.Height * ShipyardShips.ExteriorPixelsPerEngineCell), (texture.Width, texture.Height));
        Assert.Equal((built.Result.Width, built.Result.Height), (reach.GridWidth, reach.GridHeight));
        Assert.True(built.Result.Elements >= 5);
        Assert.Equal(1f, registry.Thrust(new DivuvoShipCatalogEntry { Id = "galleon" }));

        // The registry keeps its own pictures for the next launch.
        registry.ReleaseExterior(texture);
        Assert.False(((DivuvoPngFileTexture)texture).Released);
        var other = new DivuvoPngFileTexture([1], 1, 1);
        registry.ReleaseExterior(other);
        Assert.True(other.Released);
    }

    /// <summary>The ship at sea wears the wheel editor's paint: the hull's side and bottom colours and each part's
    /// own colour (black too) reach its exterior picture.</summary>
    [Fact]
    public void ADrawnShipsPaintReachesItsPictureAtSea()
    {
        var ships = new ShipyardShips(new DivuvoRuntimeShipRegistry());
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, "Liner");
        work.Changed();
        (byte[] plain, int w, int h, ShipyardBuilt first) = Picture(ships, work.G, "shipyard-test-paint");
        ShipyardItem hullItem = work.Layout()!.Hull!;
        ShipyardItem part = work.Layout()!.Items.First(i => i.Part >= 0 && i.W > 3 && i.H > 2);
        ShipyardLaid laid = ShipyardWriter.Lay(work.G);
        // The picture's top left, in engine cells of the grid: the cells' own, moved out by what the parts reach past them.
        DivuvoShipPictureReach reach = first.Entry.RuntimeExteriorReach!;
        float x0 = 2 * laid.C0 + reach.Left, y0 = 2 * laid.R0 - (reach.Bottom + reach.Height - reach.GridHeight);
        (int X, int Y) At(float ex, float ey) =>
            ((int)((ex - x0) * ShipyardShips.ExteriorPixelsPerEngineCell), (int)((ey - y0) * ShipyardShips.ExteriorPixelsPerEngineCell));

        var hull = work.DrawnHull!;
        hull.Top = ShipyardWork.Paints[2] | ShipyardSpritePixels.PaintedBit;
        hull.Bottom = ShipyardWork.Paints[3] | ShipyardSpritePixels.PaintedBit;
        Assert.True(work.SetDrawnHull(hull));
        Assert.True(work.SetPartLook(part.Part, ShipyardWork.Paints[0] | ShipyardSpritePixels.PaintedBit, work.G.Design!.Parts[part.Part].Mat));
        (byte[] painted, int w2, int h2, _) = Picture(ships, work.G, "shipyard-test-paint");
        Assert.Equal((w, h), (w2, h2));

        // Side just under the deck amidships, bottom just over the keel, the middle of the part.
        float mid = hullItem.X + hullItem.W / 2;
        float deck = work.Layout()!.DeckAt(mid);
        var side = At(mid, deck + 4);
        var bottom = At(mid, 2 * (laid.R1 + 1) - 0.6f);
        var house = At(part.X + part.W / 2, part.Y + part.H / 2);
        Assert.True(Redder(painted, w, side) > Redder(plain, w, side) + 60, "the hull's side is painted red at sea");
        Assert.True(Bluer(painted, w, bottom) > Bluer(plain, w, bottom) + 30, "the hull's bottom is painted blue at sea");
        Assert.True(Bright(painted, w, house) < Bright(plain, w, house) - 60, "the part painted black is dark at sea");

        // The name on the side goes to sea with the ship.
        ShipyardItem name = ShipyardDesigns.NameOn(work.G, work.Layout())!;
        var letters = At(name.X + name.W / 2, name.Y + name.H / 2);
        work.G.Name = " ";
        (byte[] nameless, _, _, _) = Picture(ships, work.G, "shipyard-test-paint");
        int differ = 0;
        for (int y = letters.Y - 8; y <= letters.Y + 8; y++)
        {
            for (int x = letters.X - 40; x <= letters.X + 40; x++)
            {
                differ += Bright(painted, w, (x, y)) != Bright(nameless, w, (x, y)) ? 1 : 0;
            }
        }

        Assert.True(differ > 100, $"the name shows on the hull at sea ({differ} pixels differ)");
        Assert.NotNull(first.Exterior);
    }

    public static TheoryData<string, bool> Reaching => new()
    {
        // A flag flies above the mast's highest cell.
        { "flag mast", true },
        // A ship of cells alone has nothing outside its cells.
        { "kit barge", false },
    };

    /// <summary>The ship's picture at sea holds its parts' pictures where they reach past the cells (the flag above
    /// its mast head was cut at the highest cell), and holds the cells exactly where the picture of the cells alone
    /// had them, so the picture never slides against the hull.</summary>
    [Theory]
    [MemberData(nameof(Reaching))]
    public void TheSeaPictureHoldsThePartsWhereTheyReachPastTheCells(string ship, bool reachesAbove)
    {
        ShipyardGrid grid = Divuvo.Tests.Host.Features.Shipyard.ShipyardLaunchSeaTests.Make(ship);
        ShipyardLaid laid = ShipyardWriter.Lay(grid);
        List<ShipyardShips.Layer> layers = ShipyardShips.DrawnLayers(grid);
        (byte[] rgba, int w, int h, ShipyardBuilt built) = Picture(new ShipyardShips(new DivuvoRuntimeShipRegistry()), grid, "shipyard-test-reach");
        DivuvoShipPictureReach reach = built.Entry.RuntimeExteriorReach!;
        const int px = ShipyardShips.ExteriorPixelsPerEngineCell;
        Assert.Equal((reach.Width * px, reach.Height * px), (w, h));
        int above = (reach.Bottom + reach.Height - reach.GridHeight) * px;

        // Opaque pixels in the rows over the highest cells, and cells up there the sea must draw on their own.
        int over = 0;
        for (int i = 0; i < above * w; i++)
        {
            over += rgba[4 * i + 3] > 127 ? 1 : 0;
        }
        Assert.Equal(reachesAbove, over > 100);
        Assert.Equal(reachesAbove, reach.Cells.Any(c => c.Y >= reach.GridHeight));
        if (!reachesAbove)
        {
            Assert.Equal((0, 0, laid.Width, laid.Height), (reach.Left, reach.Bottom, reach.Width, reach.Height));
            Assert.Empty(reach.Cells);
        }

        // The cells' box of the picture, pixel for pixel, as the picture of that box alone paints it.
        double draft = ShipyardEstimate.UprightDraft(laid);
        double waterRow = double.IsNaN(draft) ? double.NaN : laid.BottomRow + 1 - draft;
        byte[] alone = ShipyardPicture.Picture(grid, laid.C0, laid.R0, laid.C1, laid.R1, 2 * px, waterRow, bleed: true);
        int aw = laid.Width * px, ah = laid.Height * px, ox = -reach.Left * px, differ = 0, solid = 0;
        ShipyardShips.LayOver(alone, aw, ah, layers, 2 * laid.C0, 2 * laid.R0, px);
        for (int y = 0; y < ah; y++)
        {
            for (int x = 0; x < aw; x++)
            {
                int a = 4 * (x + y * aw), b = 4 * (x + ox + (y + above) * w);
                if (alone[a + 3] <= 127)
                {
                    continue;
                }
                solid++;
                int most = 0;
                for (int k = 0; k < 4; k++)
                {
                    most = Math.Max(most, Math.Abs(alone[a + k] - rgba[b + k]));
                }
                // The colour bled into the clear border reaches further in the larger box and tints a soft part edge
                // laid over it by a level or two; a picture slid against its cells differs by far more.
                differ += most > 8 ? 1 : 0;
            }
        }
        Assert.True(solid > 1000 && differ == 0, $"{ship}: {differ} of {solid} pixels of the cells' box differ from the picture of the box alone");
    }

    private static (byte[] Rgba, int W, int H, ShipyardBuilt Built) Picture(ShipyardShips ships, ShipyardGrid grid, string id)
    {
        ShipyardBuilt built = ships.Build(grid, id, "Liner", pictureLater: false);
        (byte[] rgba, int w, int h) = Png.Decode(((DivuvoPngFileTexture)built.Exterior!).Png);
        return (rgba, w, h, built);
    }

    private static int Redder(byte[] rgba, int w, (int X, int Y) p) => rgba[4 * (p.X + p.Y * w)] - rgba[4 * (p.X + p.Y * w) + 2];

    private static int Bluer(byte[] rgba, int w, (int X, int Y) p) => rgba[4 * (p.X + p.Y * w) + 2] - rgba[4 * (p.X + p.Y * w)];

    private static int Bright(byte[] rgba, int w, (int X, int Y) p) =>
        (rgba[4 * (p.X + p.Y * w)] + rgba[4 * (p.X + p.Y * w) + 1] + rgba[4 * (p.X + p.Y * w) + 2]) / 3;

    [Fact]
    public void AnEmptyGridIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => new ShipyardShips(new DivuvoRuntimeShipRegistry()).Build(new ShipyardGrid(84, 44), "x", "x", false));

    [Fact]
    public void ALateWorkerPictureNeverReplacesANewerBuildsPicture()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt first = ships.Build(Tug(), "shipyard-test-2", "Old", pictureLater: true);
        var liner = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(liner, "New");
        ShipyardBuilt second = ships.Build(liner, "shipyard-test-2", "New", pictureLater: false);
        // The frame's collection of finished pictures, until the late one has come in.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            ships.FinishPictures();
            return ships.PendingPictures == 0;
        }, Divuvo.Tests.Host.HostHarness.StateDeadline), "the late picture never came in");
        Assert.Null(first.Exterior);
        Assert.True(registry.TryGetExterior(second.Entry, out IDivuvoShipTexture? texture));
        Assert.Same(second.Exterior, texture);
    }

    [Fact]
    public void AShipLoadedBeforeItsWorkerPictureIsDoneGetsItFinished()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        ShipyardBuilt built = ships.Build(Tug(), "shipyard-test-3", "Tug", pictureLater: true);
        Assert.True(registry.TryGetExterior(built.Entry, out IDivuvoShipTexture? texture));
        Assert.IsType<DivuvoPngFileTexture>(texture);
        Assert.True(DivuvoRuntimeShipRegistry.ExteriorReady(texture));
        Assert.True(DivuvoRuntimeShipRegistry.ExteriorReady(null));
    }

    [Fact]
    public void TheRememberedBuildIsGivenAgainForItsKeyOnly()
    {
        var registry = new DivuvoRuntimeShipRegistry();
        var ships = new ShipyardShips(registry);
        var grid = Tug();
        ShipyardBuilt built = ships.Build(grid, "shipyard-test-4", "Tug", pictureLater: false);
        ships.Remember("key", built, grid);
        Assert.Same(built, ships.Again("key", out ShipyardGrid? copy));
        Assert.True(copy!.SameAs(grid));
        Assert.Null(ships.Again("other", out _));
        Assert.Null(ships.Again(null, out _));
        ships.Build(grid, "shipyard-test-4", "Tug", pictureLater: false);
        Assert.Null(ships.Again("key", out _));
    }
}
