using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Docks.Shelf;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Bench.Docks;

/// <summary>The saved-ship cards of the ship dock over a shelf of 10 or 30 drawn ships with their real saved pictures:
/// a refresh with nothing changed (what every dock open does), a refresh after a rename (the cards re-dressed, the
/// pictures kept), a whole warm-up pass of a new set of cards (made, laid out, dressed and their pictures read, a
/// piece a step), and the decode of one saved picture. Set-up prints the picture's size, file bytes and texture
/// memory per card, and the slowest single warm-up step.</summary>
[MemoryDiagnoser]
public class ShelfCardsBench
{
    private string _folder = "";
    private ShipyardShelf _shelf = null!;
    private DivuvoShipyardShelfCards _cards = null!;
    private byte[] _png = [];
    private int _renames;

    [Params(10, 30)]
    public int Ships { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "oskavi-shelf-cards-bench-" + Guid.NewGuid().ToString("N"));
        var store = new ShipyardStore(() => _folder);
        _shelf = new ShipyardShelf(store);
        var grid = new ShipyardGrid(84, 44);
        for (int i = 0; i < Ships; i++)
        {
            ShipyardSamples.StartShip(grid, "Bench " + i);
            _shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
        }

        _png = File.ReadAllBytes(_shelf.SnapshotPath(1));
        (int w, int h) = DivuvoShelfSnapshot.Header(_png) ?? (0, 0);
        _cards = Make();
        _cards.Refresh(show: true);

        using DivuvoShipyardShelfCards fresh = Make();
        double slowest = 0;
        int steps = 0;
        for (bool done = false; !done; steps++)
        {
            long t0 = Stopwatch.GetTimestamp();
            done = fresh.WarmStep(show: true);
            slowest = Math.Max(slowest, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        Console.WriteLine($"// {Ships} ships: saved picture {w} x {h} px, {_png.Length} bytes of PNG, {w * h * 4 / 1024.0 / 1024.0:0.00} MB of texture a card"
            + $" ({Ships * w * h * 4 / 1024.0 / 1024.0:0.0} MB for the shelf); warm-up {steps} steps, slowest {slowest:0.000} ms");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _cards.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private DivuvoShipyardShelfCards Make() =>
        new(RectTransform.Create("Row"), RectTransform.Create("Windows"), _shelf, new DivuvoShipyardShelfCards.Actions { AtSea = static () => 0 });

    [Benchmark]
    public int RefreshUnchanged() => _cards.Refresh(show: true);

    [Benchmark]
    public int RefreshAfterRename()
    {
        // The name as a rename leaves it, without the index write the rename also makes.
        _shelf.Find(1)!.Custom = (++_renames & 1) == 0 ? "Puffin" : "Tern";
        return _cards.Refresh(show: true);
    }

    [Benchmark]
    public int WarmPass()
    {
        using DivuvoShipyardShelfCards cards = Make();
        int steps = 0;
        while (!cards.WarmStep(show: true))
        {
            steps++;
        }

        return steps;
    }

    [Benchmark]
    public int DecodeOnePicture() => DivuvoShelfSnapshot.Decode(_png, out _)?.Width ?? 0;
}
