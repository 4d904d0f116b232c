using System.Numerics;
using PelwickNative.Simulation.Streams;

namespace PelwickNative.Simulation;

/// <summary>The published state of one ship: point columns in stream order and the topology streams.
/// Arrays are sized at creation; the counts say how much of each is valid.</summary>
public sealed class ShipSnapshot
{
    internal ShipSnapshot(ShipBody ship)
    {
        ShipId = ship.ShipId;
        DefinitionHash = ship.DefinitionHash;
        PointCount = ship.PointCount;
        Positions = new Vector2[ship.PointCount];
        Water = new float[ship.PointCount];
        Temperature = new float[ship.PointCount];
        Light = new float[ship.PointCount];
        Flags = new PointFlags[ship.PointCount];
        TriangleBuffer = new uint[ship.MaxTriangleIndices];
        SpringBuffer = new LineElement[ship.MaxSprings];
        RopeBuffer = new LineElement[Math.Max(1, ship.MaxRopes)];
        OrphanBuffer = new PointElement[ship.PointCount];
        Electrical = new ElectricalElement[ship.Electrical.Length];
        Uv = new Vector2[ship.PointCount];
        MaterialIndex = new int[ship.PointCount];
        for (int p = 0; p < ship.PointCount; p++)
        {
            Uv[p] = ship.RestUv(p);
        }

        FlameBuffer = new int[Math.Min(ShipBody.MaxFlames, ship.PointCount)];
        LeakBuffer = new int[Math.Min(ShipBody.MaxLeaks, ship.PointCount)];
    }

    internal int[] FlameBuffer { get; }
    internal int[] LeakBuffer { get; }
    public int FlameCount { get; internal set; }
    public int LeakCount { get; internal set; }
    /// <summary>Points on fire, for flames.</summary>
    public ReadOnlySpan<int> FlamePoints => FlameBuffer.AsSpan(0, FlameCount);
    /// <summary>Points taking in water under the surface, for air bubbles.</summary>
    public ReadOnlySpan<int> LeakPoints => LeakBuffer.AsSpan(0, LeakCount);

    public uint ShipId { get; }
    public ulong DefinitionHash { get; }
    public int PointCount { get; }
    public Vector2[] Positions { get; }
    /// <summary>Share of each point's room filled with water, 0..1.</summary>
    public float[] Water { get; }
    /// <summary>°C.</summary>
    public float[] Temperature { get; }
    /// <summary>Light given by a lamp at the point, 0..1.</summary>
    public float[] Light { get; }
    public PointFlags[] Flags { get; }
    /// <summary>Rest-pose picture coordinates of each point (0..1 across the design, v upwards); fixed.</summary>
    public Vector2[] Uv { get; }
    /// <summary>Structural material of each point (index into the structural table); changes only
    /// with the topology, when a point burns to ash.</summary>
    public int[] MaterialIndex { get; }
    public ElectricalElement[] Electrical { get; }

    internal uint[] TriangleBuffer { get; }
    internal LineElement[] SpringBuffer { get; }
    internal LineElement[] RopeBuffer { get; }
    internal PointElement[] OrphanBuffer { get; }

    public ulong TopologyRevision { get; internal set; }
    public ulong TopologyHash { get; internal set; }
    public int TriangleIndexCount { get; internal set; }
    public int SpringCount { get; internal set; }
    public int RopeCount { get; internal set; }
    public int OrphanCount { get; internal set; }
    public int DamagedPointCount { get; internal set; }
    public ulong SpringHash { get; internal set; }
    public ulong RopeHash { get; internal set; }
    public ulong OrphanHash { get; internal set; }
    public ShipTelemetry Telemetry { get; internal set; }
    /// <summary>Rises with any change of the ship's state; never 0.</summary>
    public ulong StateRevision { get; internal set; }
    public ulong AppliedTick { get; internal set; }

    public ReadOnlySpan<uint> Triangles => TriangleBuffer.AsSpan(0, TriangleIndexCount);
    public ReadOnlySpan<LineElement> Springs => SpringBuffer.AsSpan(0, SpringCount);
    public ReadOnlySpan<LineElement> Ropes => RopeBuffer.AsSpan(0, RopeCount);
    public ReadOnlySpan<PointElement> Orphans => OrphanBuffer.AsSpan(0, OrphanCount);

    internal void Fill(ShipBody ship, ulong tick)
    {
        ship.CopyPositions(Positions);
        ship.CopyPointState(Water, Temperature, Light, Flags);
        ship.Electrical.CopyTo(Electrical);
        if (TopologyRevision != ship.TopologyRevision)
        {
            // Topology streams are copied only when they changed since this buffer last held them.
            ship.Triangles.CopyTo(TriangleBuffer);
            for (int p = 0; p < PointCount; p++)
            {
                MaterialIndex[p] = ship.MaterialIndexOf(p);
            }

            ship.Springs.CopyTo(SpringBuffer);
            ship.Ropes.CopyTo(RopeBuffer);
            ship.Orphans.CopyTo(OrphanBuffer);
            TriangleIndexCount = ship.TriangleIndexCount;
            SpringCount = ship.SpringCount;
            RopeCount = ship.RopeCount;
            OrphanCount = ship.OrphanCount;
            SpringHash = ship.SpringHash;
            RopeHash = ship.RopeHash;
            OrphanHash = ship.OrphanHash;
            TopologyHash = ship.TopologyHash;
            TopologyRevision = ship.TopologyRevision;
        }
        ship.FlamePoints.CopyTo(FlameBuffer);
        FlameCount = ship.FlameCount;
        ship.LeakPoints.CopyTo(LeakBuffer);
        LeakCount = ship.LeakCount;
        DamagedPointCount = ship.DamagedPointCount;
        Telemetry = ship.Telemetry;
        AppliedTick = tick;
    }
}
