using System.Runtime.InteropServices;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The packed presentation path of big hulls: the native library writes every point's position, depth and look
/// straight into native memory, so a frame that is not blended costs only two buffer uploads. The header it
/// writes back is checked against the snapshot; any drift is an invalid-operation error the caller answers by
/// falling back to the processor path for the rest of the session. Owns its native memory.
/// </summary>
public sealed unsafe class DivuvoPackedShipPresentation : IDisposable
{
    /// <summary>Fewer points than this always take the processor path.</summary>
    public const int MinimumPointCount = 4096;

    private PackedShipPosition* _positions;
    private PackedShipAttributes* _attributes;
    private int _capacity;

    public int PointCount { get; private set; }

    public ReadOnlySpan<PackedShipPosition> Positions => new(_positions, PointCount);

    public ReadOnlySpan<PackedShipAttributes> Attributes => new(_attributes, PointCount);

    public PackedShipPresentationHeader LastHeader { get; private set; }

    /// <summary>Whether a snapshot of <paramref name="pointCount"/> points with <paramref name="shipCount"/> ships may take the packed path.
    /// The library fills it from the simulation its session holds itself, so a session on the runtime's road, whose
    /// simulation the runtime owns and publishes, never takes it.</summary>
    public static bool Applies(bool enabled, bool sessionDisabled, int pointCount, uint shipCount, bool runtimeRoad = false) =>
        enabled && !sessionDisabled && !runtimeRoad && shipCount <= 1 && pointCount >= MinimumPointCount;

    /// <summary>Fills the packed arrays for the session's current snapshot and brings the frame's render vertices in line.</summary>
    internal void Fill(IDivuvoSnapshotView session, DivuvoPresentationFrame frame, float depthMultiplier, float depthOffset)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(frame);
        int count = frame.VertexCount;
        Ensure(count);
        SnapshotInfo info = session.SnapshotInfo;
        PackedShipPresentationHeader header = default;
        header.StructSize = 104;
        Result result = qzx_fill_packed_ship_presentation(session.PackedPresentationHandle, info.Stamp.SnapshotId, 0, depthMultiplier, depthOffset,
            _positions, (uint)count, _attributes, (uint)count, &header);
        if (result != Result.Ok)
        {
            throw new InvalidOperationException("Native packed ship fill failed: " + result);
        }
        ValidateHeader(header, session.SessionId, info.Stamp, count);
        LastHeader = header;
        PointCount = count;
        Span<ShipRenderVertex> vertices = frame.Vertices.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            ref ShipRenderVertex v = ref vertices[i];
            PackedShipPosition p = _positions[i];
            PackedShipAttributes a = _attributes[i];
            v.X = p.X;
            v.Y = p.Y;
            v.Light = a.Light;
            v.Water = a.Water;
            v.Temperature = a.Temperature;
            v.Rot = a.Rot;
            v.Rust = a.Rust;
            v.AlgaeGrowth = a.AlgaeGrowth;
        }
    }

    /// <summary>The checks of a header the native fill wrote for a snapshot of <paramref name="pointCount"/> points.</summary>
    public static void ValidateHeader(in PackedShipPresentationHeader header, ulong sessionId, in StateStamp stamp, int pointCount)
    {
        bool valid = header.StructSize == 104 && header.SchemaVersion == 1 && header.ShipId == 0 && header.PointCount == (uint)pointCount
            && header.Stamp.SessionId == sessionId && header.Stamp.SnapshotId == stamp.SnapshotId
            && header.Stamp.CompletedTick == stamp.CompletedTick && header.Stamp.TopologyRevision == stamp.TopologyRevision
            && header.PositionStride == 12 && header.AttributeStride == 24
            && header.PositionBytes == checked(12u * (uint)pointCount) && header.AttributeBytes == checked(24u * (uint)pointCount)
            && header.SourceDynamicHash == header.PackedDynamicHash && header.Reserved0 == 0;
        if (!valid)
        {
            throw new InvalidOperationException("Native API44 packed ship header/stamp/hash drifted");
        }
    }

    private void Ensure(int count)
    {
        if (count <= _capacity)
        {
            return;
        }
        Free();
        _positions = (PackedShipPosition*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(PackedShipPosition));
        _attributes = (PackedShipAttributes*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(PackedShipAttributes));
        _capacity = count;
    }

    private void Free()
    {
        NativeMemory.Free(_positions);
        NativeMemory.Free(_attributes);
        _positions = null;
        _attributes = null;
        _capacity = 0;
        PointCount = 0;
    }

    public void Dispose() => Free();
}
