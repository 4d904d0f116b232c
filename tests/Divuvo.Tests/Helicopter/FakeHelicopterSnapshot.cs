using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Helicopter;

/// <summary>A snapshot of one ship's points over a flat sea; the test moves the points.</summary>
internal sealed class FakeHelicopterSnapshot : IDivuvoSnapshotView
{
    private readonly OceanDetailedSlice[] _slices = new OceanDetailedSlice[64];

    public FakeHelicopterSnapshot(int points)
    {
        Points = new ShipRenderVertex[points];
        for (int i = 0; i < _slices.Length; i++)
        {
            _slices[i] = new OceanDetailedSlice { X = -200f + (6f * i), FrontLine = 0f };
        }
    }

    public ShipRenderVertex[] Points { get; }

    /// <summary>Spreads the ship's points evenly over a box, row by row.</summary>
    public void Fill(float minX, float maxX, float minY, float maxY)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Points.Length));
        for (int i = 0; i < Points.Length; i++)
        {
            float u = (i % columns) / (float)Math.Max(1, columns - 1), v = (i / columns) / (float)Math.Max(1, columns - 1);
            Points[i] = new ShipRenderVertex { X = minX + ((maxX - minX) * u), Y = minY + ((maxY - minY) * MathF.Min(1f, v)) };
        }
    }

    public ulong SessionId { get; set; } = 1;

    /// <summary>The ship in hand (id 0) is listed as active in the world.</summary>
    public bool ShipActive { get; set; } = true;

    public ShipInstanceInfo[] ShipInstanceInfos => ShipActive ? [new ShipInstanceInfo { ShipId = 0, Status = ShipInstanceStatus.Active }] : [];

    public uint ShipInstanceInfoCount => ShipActive ? 1u : 0u;

    /// <summary>A tick batch of the session's own is in flight.</summary>
    public bool HasAsyncWork { get; set; }

    /// <summary>A flat sea floor at this height over the whole world (none while NaN).</summary>
    public float Floor { get; set; } = float.NaN;

    public BuildInfo BuildInfo => new() { WorldSpanX = 400f };

    public OceanFloorSlice[] OceanFloorSlices => float.IsNaN(Floor) ? [] : FloorSlices();

    private OceanFloorSlice[] FloorSlices()
    {
        var slices = new OceanFloorSlice[16];
        for (int i = 0; i < slices.Length; i++)
        {
            slices[i] = new OceanFloorSlice { X1 = -200f + (25f * i), X2 = -175f + (25f * i), SiltY1 = Floor, SiltY2 = Floor, BedrockY1 = Floor - 5f, BedrockY2 = Floor - 5f };
        }

        return slices;
    }

    /// <summary>The world's completed tick; the frames advance it.</summary>
    public ulong Tick { get; set; }

    public SnapshotInfo SnapshotInfo => new()
    {
        PositionCount = (uint)Points.Length, OceanDetailedSliceCount = (uint)_slices.Length, Stamp = new StateStamp { CompletedTick = Tick },
    };

    public ShipRenderVertex[] ShipRenderVertices => Points;

    /// <summary>The ship's triangles (three point indices each); none by default.</summary>
    public uint[] Triangles { get; set; } = [];

    public uint[] TriangleIndices => Triangles;

    public uint TriangleIndexCount => (uint)Triangles.Length;

    public OceanDetailedSlice[] OceanDetailedSlices => _slices;

    /// <summary>The blasts the simulation draws this frame.</summary>
    public ExplosionRenderSpec[] Blasts { get; set; } = [];

    public ExplosionRenderSpec[] ExplosionRenderSpecs => Blasts;

    public VfxStreamInfo VfxStreamInfo => new() { ExplosionCount = (uint)Blasts.Length };
}
