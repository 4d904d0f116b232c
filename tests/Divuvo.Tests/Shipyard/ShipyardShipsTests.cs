using Divuvo.Host;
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
        Assert.Equal(built.Result.Width * ShipyardShips.ExteriorPixelsPerEngineCell, texture.Width);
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
        (int X, int Y) At(float ex, float ey) =>
            ((int)((ex - 2 * laid.C0) * ShipyardShips.ExteriorPixelsPerEngineCell), (int)((ey - 2 * laid.R0) * ShipyardShips.ExteriorPixelsPerEngineCell));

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
