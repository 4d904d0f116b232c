/*
 * Measures estimating, ballasting, building, saving and loading on ships prepared once in setup.
 * Three are used: a grid full of steel, a hull loaded at one end, and a painted liner; a fourth,
 * of mixed materials, is kept only as file bytes and as the saved draft. The benchmarks share
 * these objects, so one that alters its ship must restore it first, as the ballast search does
 * from a clone. Files go to a temporary folder that cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;

namespace Divuvo.Bench.Shipyard;

/// <summary>The yard's model at its largest: the estimate on a full 84 × 44 grid (it runs after every edit), the
/// longest ballast search, a build, and a ship file's save and load.</summary>
[MemoryDiagnoser]
public class ShipyardModelBench
{
    private ShipyardWork _full = null!;
    private ShipyardWork _listing = null!;
    private ShipyardGrid _listingStart = null!;
    private ShipyardGrid _liner = null!;
    private ShipyardStore _store = null!;
    private ShipyardShips _ships = null!;
    private byte[] _file = [];
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _full = new ShipyardWork();
        Fill(_full.G, 0, _full.G.Height - 1, ShipyardMat.Steel);
        _full.Changed();

        _listing = new ShipyardWork();
        ListingHull(_listing.G);
        _listing.Changed();
        // Cloned before any ballast is laid, so each search can start from the same listing hull.
        _listingStart = _listing.G.Clone();

        _liner = new ShipyardGrid(84, 44);
        ShipyardSamples.PaintedLiner(_liner, "Bench liner");
        _folder = Path.Combine(Path.GetTempPath(), "oskavi-yard-bench-" + Guid.NewGuid().ToString("N"));
        _store = new ShipyardStore(() => _folder);
        _ships = new ShipyardShips(new DivuvoRuntimeShipRegistry());
        _file = ShipyardShipFile.Write(FullMixed(), new ShipyardSpot(2, 3));
        // Puts a draft on disk so that LoadShip has a file to read even if SaveShipAtomically has
        // not run.
        _store.SaveShip(_store.DraftPath, FullMixed(), default);

        var probe = _listingStart.Clone();
        // The trial search works on its own copy, leaving _listing untouched. The printed rounds
        // are cells over four, rounded up: 5 cells give 2.
        var w = new ShipyardWork();
        w.G.CopyFrom(probe);
        w.Changed();
        int laid = w.FixBallast().Count;
        Console.WriteLine($"// ship file of a full 84 x 44 grid: {_file.Length} bytes; worst ballast search laid {laid} cells ({(laid + 3) / 4} rounds)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Every cell steel, laid out: plating round the edge, air within.</summary>
    private static void Fill(ShipyardGrid g, int r0, int r1, ShipyardMat mat)
    {
        // Both r0 and r1 are filled, so a whole grid needs Height - 1 as its last row.
        int part = ShipyardPartDefs.On(g, "hull");
        for (int r = r0; r <= r1; r++)
        {
            for (int c = 0; c < g.Width; c++)
            {
                g.SetCell(c, r, mat, part, 0);
            }
        }

        g.LayAll();
    }

    /// <summary>A wide hull with a heavy load over its bow end: the ballast search runs all its rounds.</summary>
    private static void ListingHull(ShipyardGrid g)
    {
        Fill(g, 30, 40, ShipyardMat.Steel);
        int part = ShipyardPartDefs.On(g, "load");
        // The load covers rows 20 to 29 and the last 14 of 84 columns, 140 cells resting directly
        // on the hull's top row, 30.
        for (int r = 20; r < 30; r++)
        {
            for (int c = 70; c < 84; c++)
            {
                g.SetCell(c, r, ShipyardMat.Ballast, part, 0);
            }
        }

        g.LayAll();
    }

    /// <summary>Every cell filled with every material in turn, painted and with parts: the largest file.</summary>
    private static ShipyardGrid FullMixed()
    {
        var g = ShipyardPainterBench.FullGrid();
        for (int i = 0; i < g.Count; i += 3)
        {
            // The product is computed as a long, so it does not wrap; its low 24 bits are kept and
            // bit 24 is set, so the value is never zero. Index 0 gives 0x1000000 and index 3 gives
            // 0x1A66D13.
            g.Col[i] = 0x1000000 | (uint)(i * 2654435761u & 0xFFFFFF);
            g.Hand[i] = true;
        }

        g.LayAll();
        g.Name = "A full grid of every material";
        return g;
    }

    [Benchmark]
    public ShipyardEstimate EstimateFullGrid()
    {
        // Reports a change although the cells are the same, so each call follows the path of an
        // estimate after an edit.
        _full.Changed();
        _full.Estimate();
        return _full.Est;
    }

    [Benchmark]
    public ShipyardEstimate EstimateLiner()
    {
        ShipyardLaid laid = ShipyardWriter.Lay(_liner);
        return ShipyardEstimate.Run(_liner, laid);
    }

    [Benchmark]
    public int WorstBallastSearch()
    {
        // FixBallast lays cells in the grid, so without this copy later calls would search a hull
        // that already has its ballast.
        _listing.G.CopyFrom(_listingStart);
        _listing.Changed();
        _listing.ClearHistory();
        return _listing.FixBallast().Count;
    }

    [Benchmark]
    public ShipyardBuilt BuildLiner() => _ships.Build(_liner, "shipyard-bench", "Bench", pictureLater: false);

    [Benchmark]
    public ShipyardBuilt BuildLinerPictureLater() => _ships.Build(_liner, "shipyard-bench-later", "Bench", pictureLater: true);

    [Benchmark]
    public byte[] WriteShipFile() => ShipyardShipFile.Write(_liner, default);

    /// <summary>
    /// Reads the full mixed grid, while WriteShipFile writes the liner, so the two timings are not
    /// for the same ship.
    /// </summary>
    [Benchmark]
    public bool ReadShipFile() => ShipyardShipFile.TryRead(_file, out _, out _, out _, out _);

    [Benchmark]
    public void SaveShipAtomically() => _store.SaveShip(_store.DraftPath, _liner, default);

    [Benchmark]
    public ShipyardLoad LoadShip()
    {
        // The receiving grid is made anew for each load, so its allocation is part of the
        // measurement.
        var g = new ShipyardGrid(84, 44);
        return _store.ReadShip(_store.DraftPath, g, out _, asideStem: null);
    }
}
