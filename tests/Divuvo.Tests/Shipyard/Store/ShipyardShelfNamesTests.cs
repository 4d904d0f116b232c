using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.Store;

/// <summary>A card's name carried into the saved ship's own file (so the hull is lettered with it), over a real shelf
/// in a scratch folder: only drawn ships that open are rewritten, and only when the name differs.</summary>
public sealed class ShipyardShelfNamesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-shelf-names-" + Guid.NewGuid().ToString("N"));
    private readonly ShipyardShelf _shelf;
    private int _pictures;
    private int _changes;

    public ShipyardShelfNamesTests()
    {
        _shelf = new ShipyardShelf(new ShipyardStore(() => _folder), _ =>
        {
            _pictures++;
            return ([255, 255, 255, 255], 1, 1);
        });
        _shelf.Changed += () => _changes++;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private string FileName(int n)
    {
        var grid = new ShipyardGrid(84, 44);
        Assert.True(_shelf.Load(n, grid, out _));
        return grid.Name;
    }

    public static TheoryData<string, bool, string?, string, bool> Cases => new()
    {
        // kind, file breaks, card name, name the file holds after, file rewritten
        { "drawn", false, "Tern", "Tern", true },
        { "drawn", false, null, "<auto>", true },
        { "drawn", false, "Puffin", "Puffin", false },
        { "cells", false, "Tern", "Puffin", false },
        { "drawn", true, "Tern", "", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheCardNameReachesTheFileOfADrawnShipThatOpens(string kind, bool broken, string? card, string after, bool rewritten)
    {
        var grid = new ShipyardGrid(84, 44);
        if (kind == "drawn")
        {
            ShipyardSamples.StartShip(grid, "Puffin");
        }
        else
        {
            // The liner's cells without its design: a ship of cells only.
            ShipyardSamples.PaintedLiner(grid, "Puffin");
            grid.Design = null;
        }

        int n = _shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
        _shelf.Find(n)!.Custom = card;
        string path = _shelf.ShipPath(n);
        if (broken)
        {
            File.WriteAllText(path, "{ not a ship");
        }

        string before = File.ReadAllText(path);
        (_pictures, _changes) = (0, 0);
        ShipyardNames.ToShipFile(_shelf, n);

        if (broken)
        {
            // The broken file is not rewritten: it is kept aside as it was.
            Assert.Equal(0, _pictures);
            Assert.False(File.Exists(path));
            Assert.Equal(before, File.ReadAllText(Path.Combine(Path.GetDirectoryName(path)!, ShipyardShelf.AsideStem(n) + "-unreadable-1.json")));
            return;
        }

        Assert.Equal(rewritten, File.ReadAllText(path) != before);
        Assert.Equal(rewritten ? 1 : 0, _pictures);

        string expected = after == "<auto>" ? ShipyardNames.Auto(Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Types[0].Key, n) : after;
        Assert.Equal(expected, FileName(n));
        if (kind == "drawn")
        {
            Assert.Equal(expected, _shelf.Find(n)!.Name);
        }

        Assert.Equal(rewritten, _changes > 0);
    }

    [Fact]
    public void AShipThatIsNotOnTheShelfIsLeftAlone()
    {
        ShipyardNames.ToShipFile(_shelf, 3);
        Assert.False(File.Exists(_shelf.ShipPath(3)));
        Assert.Equal(0, _changes);
    }
}
