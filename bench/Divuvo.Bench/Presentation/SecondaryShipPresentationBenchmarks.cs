/*
 * Measures presenting a second ship beside the primary one, using one frame that BuildFrame fills
 * once and the benchmarks reuse. Setup builds the window world, fills the frame for the current
 * PointCount and presents it until the ring is warm. The benchmarks then either call the secondary
 * ship's update directly, with the ship in view or far from it, or go through the world's Present.
 * They share the world's state, so counters and the interest zone carry over from call to call
 * until Cleanup logs them.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The per-frame cost of the secondary ship (positions, depth, look channels and their upload, bounds) for a hull of
/// 5k and 20k points, alone and as part of a whole two-ship frame of the world presentation. The presentation needs
/// a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class SecondaryShipPresentationBenchmarks
{
    private readonly DivuvoPresentationFrame _frame = new();
    /// <summary>
    /// Owns the world and camera held below, which are only borrowed from it, so Cleanup disposes
    /// this object alone.
    /// </summary>
    private PresentationBenchWorld _bench = null!;
    private DivuvoWorldPresentation _world = null!;
    private Camera _camera = null!;
    private double _now;
    /// <summary>
    /// Starts at the frame's CompletedTick of 100 and is raised before use, so the first off-screen
    /// update runs at tick 101.
    /// </summary>
    private ulong _offScreenTick = 100;

    [Params(5000, 20000)]
    public int PointCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new PresentationBenchWorld();
        _world = _bench.World;
        _camera = _bench.Camera;
        BuildFrame(_frame, PointCount);
        // One pass more than the ring is long, so the slots are in use before measuring starts.
        for (int i = 0; i < DivuvoShipMeshPresentation.RingLength + 1; i++)
        {
            PresentTwoShipFrame();
        }
    }

    [Benchmark]
    public void UpdateSecondaryShip() =>
        _world.Secondary.UpdateSecondaryShipPresentation(_frame.Secondary, _frame.Info.Stamp.CompletedTick, interpolate: false, publishedMotion: false,
            1f, _world.DepthEnvelope, DivuvoWorldPresentation.ShipZStart, DivuvoWorldPresentation.ShipZSpan);

    // The view sits 1 km away from the ship: after its first refreshes the ship turns cold and only its zone is judged.
    [Benchmark]
    public void UpdateSecondaryShipOffScreen()
    {
        // The view covers x 1000 to 1100 while the ship's bounds end at x 60, a gap of 940 m. The
        // viewport and the update below must carry the same new tick.
        var viewport = DivuvoPresentationInterestViewport.FromVisibleBounds(1, ++_offScreenTick, new System.Drawing.RectangleF(1000f, 0f, 100f, 60f));
        _world.Secondary.UpdateSecondaryShipPresentation(_frame.Secondary, _offScreenTick, interpolate: false, publishedMotion: false,
            1f, _world.DepthEnvelope, DivuvoWorldPresentation.ShipZStart, DivuvoWorldPresentation.ShipZSpan, viewport);
    }

    [Benchmark]
    public void PresentTwoShipFrame()
    {
        // Only the clock moves, by 1/120 s a call; the accumulator stays at 1/128 s and the
        // frame's tick at 100.
        _now += 1.0 / 120.0;
        _world.Present(_frame, _camera, _now, accumulatorSeconds: 0.0078125);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The counters are read before the dispose below, since they belong to the world that
        // _bench owns.
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SECONDARY_SHIP points={PointCount} static_rebuilds={_world.Secondary.StaticRebuildCount} zone={_world.Secondary.LastInterest.Zone} index_growths={_world.Secondary.SecondaryShipTriangleBufferAllocationCount}"));
        _bench.Dispose();
    }

    private static void BuildFrame(DivuvoPresentationFrame frame, int points)
    {
        // Counts indices, not triangles: three for each triangle.
        int tris = BenchGridShip.TriangleIndexCount(points);
        BenchGridShip.FillPoints(points, 0.25f, -40f, 0, frame.PrepareVertices(points), frame.PreparePreviousPositions(points, valid: true));
        BenchGridShip.FillTriangles(points, frame.PrepareTriangles(tris));
        DivuvoSecondaryShipFrame s = frame.Secondary;
        // The previous positions go to a throwaway array, because the direct updates run with
        // interpolate false.
        BenchGridShip.FillPoints(points, 0.25f, 40f, 1, s.PrepareVertices(points), new Vec2[points]);
        BenchGridShip.FillTriangles(points, s.PrepareTriangles(tris));
        s.HasActiveSecondaryShip = true;
        s.RegistryEntryCount = 2;
        s.ShipCount = 2;
        s.ShipRegistryRevision = 2;
        s.Info = new ShipInstanceInfo
        {
            ShipId = 1, Status = ShipInstanceStatus.Active, DefinitionHash = 0xBE9C, PositionCount = (uint)points,
            TriangleIndexCount = (uint)tris, BoundsMinX = 20f, BoundsMaxX = 60f, BoundsMinY = -5f, BoundsMaxY = 20f,
        };
        // Must follow the assignment above, which replaces the whole Info and would clear the
        // stamp.
        s.Info.Stamp.TopologyRevision = 1;
        frame.Info.ShipCount = 2;
        frame.Info.ShipRegistryRevision = 2;
        frame.Info.Stamp.SessionId = 1;
        frame.Info.Stamp.SnapshotId = 1;
        frame.Info.Stamp.TopologyRevision = 1;
        frame.Info.Stamp.CompletedTick = 100;
        frame.Info.VisibleWorldWidth = 200f;
        frame.Info.VisibleWorldHeight = 120f;
        frame.PrimaryShip.DefinitionHash = 0xBE9C;
        // These bounds are constants around the hull's centre at x -40, as 20 to 60 is around the
        // other's at 40. They don't follow PointCount or the spacing, so change them by hand with
        // either.
        frame.PrimaryShip.BoundsMinX = -60f;
        frame.PrimaryShip.BoundsMaxX = -20f;
        frame.PrimaryShip.BoundsMinY = -5f;
        frame.PrimaryShip.BoundsMaxY = 20f;
        frame.SetOceanSliceCount(200);
        // Slices stand 1 m apart from x -100 to 99; at 0.2 rad a slice, one wave spans about 31 of
        // them.
        for (int i = 0; i < 200; i++)
        {
            frame.OceanSlices[i] = new OceanDetailedSlice { X = -100f + i, FrontLine = 0.3f * MathF.Sin(i * 0.2f) };
        }
        frame.Sky.LiveAmbientGlow = 1f;
    }
}
