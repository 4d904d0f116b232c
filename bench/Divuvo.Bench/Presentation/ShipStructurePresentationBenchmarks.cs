using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The cost of the ships' structure layer on a grid hull of 5k, 20k and 60k points with its four springs a point
/// (across, up and both diagonals) and forty ropes: a frame that places the layer again on moved points, intact and
/// with the triangles of a fifth of its cells blasted away (their springs then drawn), and the rebuild a break costs
/// (a new structure revision: the cover of the triangles worked out again, elements and triangles uploaded). Without
/// the draw itself. Corners and bytes are written to the log after the run. Needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class ShipStructurePresentationBenchmarks
{
    private PresentationBenchWorld _bench = null!;
    private DivuvoShipStructurePresentation _structure = null!;
    private ShipRenderVertex[] _vertices = [];
    private uint[] _triangles = [];
    private StructuralLineElement[] _springs = [];
    private StructuralLineElement[] _ropes = [];
    private StructuralStreamInfo _info;
    private ulong _revision;

    [Params(5000, 20000, 60000)]
    public int PointCount { get; set; }

    /// <summary>Share of the hull's cells whose triangles are gone.</summary>
    [Params(0.0, 0.2)]
    public double Blasted { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PresentationBenchWorld();
        _structure = _bench.World.Structure;
        _vertices = new ShipRenderVertex[PointCount];
        BenchGridShip.FillPoints(PointCount, 0.5f, 0f, 0, _vertices, new Vec2[PointCount]);
        var all = new uint[BenchGridShip.TriangleIndexCount(PointCount)];
        BenchGridShip.FillTriangles(PointCount, all);
        // The blast takes whole cells out of the middle of the triangle list.
        int cells = all.Length / 6, gone = (int)(cells * Blasted), from = (cells - gone) / 2;
        _triangles = [.. all.AsSpan(0, from * 6), .. all.AsSpan((from + gone) * 6)];
        int width = BenchGridShip.Width(PointCount), rows = PointCount / width;
        var springs = new List<StructuralLineElement>(PointCount * 4);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < width; c++)
            {
                uint p = (uint)(r * width + c);
                if (c + 1 < width)
                {
                    springs.Add(new StructuralLineElement { PointIndexA = p, PointIndexB = p + 1 });
                }
                if (r + 1 < rows)
                {
                    springs.Add(new StructuralLineElement { PointIndexA = p, PointIndexB = p + (uint)width });
                }
                if (c + 1 < width && r + 1 < rows)
                {
                    springs.Add(new StructuralLineElement { PointIndexA = p, PointIndexB = p + (uint)width + 1 });
                    springs.Add(new StructuralLineElement { PointIndexA = p + 1, PointIndexB = p + (uint)width });
                }
            }
        }
        _springs = [.. springs];
        _ropes = new StructuralLineElement[40];
        for (int i = 0; i < _ropes.Length; i++)
        {
            _ropes[i] = new StructuralLineElement { PointIndexA = (uint)((rows - 1) * width + i), PointIndexB = (uint)(i * 7 % width) };
        }
        _info = new StructuralStreamInfo { StreamRevision = 1, SpringCount = (uint)_springs.Length, RopeCount = (uint)_ropes.Length };
        _info.Stamp.SessionId = 1;
        _structure.SetVisible(true);
        PlaceFrame();
    }

    [Benchmark]
    public void PlaceFrame()
    {
        for (int i = 0; i < _vertices.Length; i++)
        {
            _vertices[i].X += 0.001f;
        }
        _structure.ApplySnapshot(_info, [], _ropes, _springs, _vertices, [], _triangles, [], false, 2, -1, ++_revision);
    }

    [Benchmark]
    public void RebuildAfterBreak()
    {
        _info.StreamRevision++;
        _structure.ApplySnapshot(_info, [], _ropes, _springs, _vertices, [], _triangles, [], false, 2, -1, ++_revision);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SHIP_STRUCTURE points={PointCount} blasted={Blasted} springs={_structure.QaSpringElementCount} corners={_structure.QaExpandedVertexCount} bytes_per_frame={_structure.LastFrameUploadBytes} rebuild_bytes={_structure.TopologyUploadBytes / Math.Max(1UL, _structure.TopologyRebuildCount)}"));
        _bench.Dispose();
    }
}
