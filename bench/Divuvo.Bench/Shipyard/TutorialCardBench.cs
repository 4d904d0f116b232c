using BenchmarkDotNet.Attributes;
using Divuvo.Shipyard.View;

namespace Divuvo.Bench.Shipyard;

/// <summary>The tutorial card's first opening: painting its six ship pictures (the liner at sea and in the yard, the
/// glass bow, the two barges and the deck block), the whole of that opening's cost but for the upload.</summary>
[MemoryDiagnoser]
public class TutorialCardBench
{
    [Benchmark]
    public int FirstOpenPictures()
    {
        ShipyardCards.TutorialPixels p = ShipyardCards.PaintTutorialPixels();
        return p.LinerSea.Width + p.BargeLong.Width + p.Block.Width;
    }
}
