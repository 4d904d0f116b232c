using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Plane.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>One lights frame of the airliner over its whole 58 × 20 picture grid (1,160 points, two triangles a
/// square) with two bolts drawn near it: with the power on, and through the wave of a dead engine and after it (the
/// power's states, the bolt watch, the sources and the outside lights). The mean and worst columns are a frame's
/// cost; the memory column reads 0 B.</summary>
[MemoryDiagnoser]
[MaxColumn]
public class PlaneLightsBench
{
    private readonly DivuvoPlaneLights _on = new(null, null, null, null, null, null);
    private readonly DivuvoPlaneLights _dead = new(null, null, null, null, null, null);
    private BenchSnapshot _snapshot = null!;
    private int _round = 1;

    [GlobalSetup]
    public void Setup()
    {
        int columns = DivuvoPlaneLightsTable.Columns, rows = DivuvoPlaneLightsTable.Rows;
        var points = new ShipRenderVertex[columns * rows];
        var triangles = new List<uint>();
        for (int row = 0; row < rows; row++)
        {
            for (int column = 0; column < columns; column++)
            {
                points[column + (columns * row)] = new ShipRenderVertex
                {
                    X = column * 0.7f, Y = 300f - (row * 0.7f), U = (column + 0.5f) / columns, V = (rows - 1 - row + 0.5f) / rows,
                };
                if (row + 1 < rows && column + 1 < columns)
                {
                    uint a = (uint)(column + (columns * row)), b = a + 1, c = a + (uint)columns, d = c + 1;
                    triangles.AddRange([a, b, d, a, d, c]);
                }
            }
        }

        _snapshot = new BenchSnapshot(points, [.. triangles])
        {
            Bolts =
            [
                new LightningRenderSpec { PositionX = 20f, PositionY = 280f, VariantSeed = 0.4f, RenderProgress = 0.3f },
                new LightningRenderSpec { PositionX = 500f, PositionY = 280f, VariantSeed = 0.8f, RenderProgress = 0.3f },
            ],
        };
        for (int i = 0; i < 10; i++)
        {
            OnFrame();
            DeadEngineFrame();
        }
    }

    [Benchmark]
    public int OnFrame()
    {
        _snapshot.Tick++;
        _on.Run(_snapshot, 1f / 60f, new DivuvoPlaneLights.PlaneLightsPlane("airliner", 1, new Vector2(80f, 0f), true, false));
        return _on.AliveCount;
    }

    /// <summary>A dead engine's fault run to its end (about 3 s of frames), then a new plane and again.</summary>
    [Benchmark]
    public int DeadEngineFrame()
    {
        _snapshot.Tick++;
        if (_dead.Power.State == PlaneLightsPowerState.Emergency && _dead.Power.StateAge > 1f)
        {
            _round++;
        }

        _dead.Run(_snapshot, 1f / 60f, new DivuvoPlaneLights.PlaneLightsPlane("airliner", _round, new Vector2(80f, 0f), true, true));
        return (int)_dead.Power.State;
    }

    private sealed class BenchSnapshot(ShipRenderVertex[] points, uint[] triangles) : IDivuvoSnapshotView
    {
        public ulong Tick = 64;

        public LightningRenderSpec[] Bolts { get; init; } = [];

        public ulong SessionId => 7;

        public ShipRenderVertex[] ShipRenderVertices { get; } = points;

        public uint[] TriangleIndices { get; } = triangles;

        public uint TriangleIndexCount => (uint)TriangleIndices.Length;

        public LightningRenderSpec[] LightningRenderSpecs => Bolts;

        public SnapshotInfo SnapshotInfo => new()
        {
            PositionCount = (uint)ShipRenderVertices.Length, LightningCount = (uint)Bolts.Length,
            Stamp = new StateStamp { CompletedTick = Tick, TopologyRevision = 1 },
        };
    }
}
