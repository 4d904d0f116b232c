/*
 * Times hull drawing apart from id parsing: setup parses the liner id and works out its geometry
 * once, and the hull and outline benchmarks reuse both. Each benchmark returns its picture or
 * canvas, which keeps the drawing from being dropped as unused work.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Bench.Shipyard;

/// <summary>Drawing the largest hull picture (a 100 m liner, 1648 × 300) with and without its body mask,
/// and one fill and stroke of its outline on the canvas.</summary>
[MemoryDiagnoser]
public class ShipyardHullBench
{
    private const string LinerId = "d:hull?t=liner&len=100&h=1&bow=raked&stern=counter&mat=steel&motor=2&bulk=6";
    private ShipyardDrawn.Hull _hull = null!;
    private ShipyardDrawn.Geo _geo = null!;

    [GlobalSetup]
    public void Setup()
    {
        _hull = ShipyardDrawn.ParseHull(LinerId)!;
        _geo = ShipyardDrawn.GeoOf(_hull);
    }

    [Benchmark]
    public ShipyardSprite MakeHullPicture() => ShipyardDrawn.MakeHull(LinerId, _hull, false);

    [Benchmark]
    public ShipyardSprite MakeHullWithBodyMask() => ShipyardDrawn.MakeHull(LinerId, _hull, true);

    [Benchmark]
    public ShipyardCanvas FillAndStrokeOutline()
    {
        // A new canvas per call stops fills piling up on earlier ones, and its allocation counts
        // in the result.
        var c = new ShipyardCanvas(1648, 300);
        ShipyardDrawn.Path(c, ShipyardDrawn.HullOutline(_geo), new ShipyardDrawn.Mapping(1.5f, ShipyardDrawn.TopM(_geo)));
        c.Fill(ShipyardRgba.Black);
        c.Stroke(ShipyardRgba.White, 3.2f);
        return c;
    }

    /// <summary>
    /// Unlike the hull benchmarks, this one parses its id inside the timed call.
    /// </summary>
    [Benchmark]
    public ShipyardSprite MakeDefaultTier() => ShipyardDrawn.MakePart("d:tier?", ShipyardDrawn.ParsePart("d:tier?"), true, true)!;
}
