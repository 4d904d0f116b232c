using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Bench.Shipyard;

/// <summary>The cover's blur of a captured screen (four halvings and two steps back up) at 1080p and 4K: the work done
/// on the frame after the player's tap, before the cover shows. The capture itself is read from the window in the
/// game and logged on its cover line ("capture_ms").</summary>
[MemoryDiagnoser]
public class ShipyardCoverBench
{
    private CpuImage _screen = null!;

    [Params(1080, 2160)]
    public int Height;

    [GlobalSetup]
    public void Setup()
    {
        int width = Height * 16 / 9;
        _screen = new CpuImage(width, Height);
        byte[] p = _screen.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            int x = i / 4 % width, y = i / 4 / width;
            p[i] = (byte)(x * 7);
            p[i + 1] = (byte)(y * 5);
            p[i + 2] = (byte)((x ^ y) * 3);
            p[i + 3] = 255;
        }
    }

    [Benchmark]
    public CpuImage Blur() => DivuvoShipyardCover.Blur(_screen);
}
