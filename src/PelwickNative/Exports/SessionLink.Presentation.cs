using System.Runtime.InteropServices;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    private ulong _legacyCalls, _legacyBytes, _packedCalls, _packedBytes, _packedFailures, _lastPackedBytes;

    public void CountLegacyCopy(int vertices)
    {
        _legacyCalls++;
        _legacyBytes += (ulong)vertices * 68;
    }

    public void CountPackedFailure() => _packedFailures++;

    public PresentationBridgeInfo BridgeCounters() => new()
    {
        StructSize = 120,
        SchemaVersion = 1,
        Stamp = Stamp,
        LegacyShipCopyCallCount = _legacyCalls,
        LegacyShipCopiedBytes = _legacyBytes,
        PackedFillCallCount = _packedCalls,
        PackedFilledBytes = _packedBytes,
        PackedFillFailureCount = _packedFailures,
        LastPackedBytes = _lastPackedBytes,
        LegacyShipStride = 68,
        PackedShipStride = 36,
        NativeRenderThreadUploadAvailable = 0,
    };

    /// <summary>The primary ship as the packed path draws it: positions with a depth, and the per-point look.</summary>
    public PackedShipPresentationHeader FillPacked(float depthMultiplier, float depthOffset, Span<PackedShipPosition> positions,
        Span<PackedShipAttributes> attributes)
    {
        ReadOnlySpan<ShipRenderVertex> vertices = Vertices;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int k = 0; k < vertices.Length; k++)
        {
            ref readonly ShipRenderVertex v = ref vertices[k];
            positions[k] = new PackedShipPosition { X = v.X, Y = v.Y, Z = v.PlaneId * depthMultiplier + depthOffset };
            attributes[k] = new PackedShipAttributes
            {
                Light = v.Light,
                Water = v.Water,
                Temperature = v.Temperature,
                Rot = v.Rot,
                Rust = v.Rust,
                AlgaeGrowth = v.AlgaeGrowth,
            };
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }

        uint positionBytes = (uint)(vertices.Length * 12), attributeBytes = (uint)(vertices.Length * 24);
        _packedCalls++;
        _lastPackedBytes = positionBytes + attributeBytes;
        _packedBytes += _lastPackedBytes;
        return new PackedShipPresentationHeader
        {
            StructSize = 104,
            SchemaVersion = 1,
            ShipId = 0,
            PointCount = (uint)vertices.Length,
            Stamp = Stamp,
            PositionStride = 12,
            AttributeStride = 24,
            PositionBytes = positionBytes,
            AttributeBytes = attributeBytes,
            BoundsMinX = vertices.Length > 0 ? minX : 0f,
            BoundsMinY = vertices.Length > 0 ? minY : 0f,
            BoundsMaxX = vertices.Length > 0 ? maxX : 0f,
            BoundsMaxY = vertices.Length > 0 ? maxY : 0f,
            SourceDynamicHash = NonZero(SourceDynamicDigest(vertices, depthMultiplier, depthOffset)),
            PackedDynamicHash = NonZero(Fnv1a.Append(Fnv1a.Hash<PackedShipPosition>(positions[..vertices.Length]),
                MemoryMarshal.AsBytes(attributes[..vertices.Length]))),
        };
    }

    /// <summary>
    /// The digest the packed arrays must have when they hold the source points faithfully: the same bytes, in the
    /// same order (all positions with their depth, then all looks), taken from the render vertices. The caller
    /// compares the two digests, so a fill that lost or garbled a point shows up as a mismatch.
    /// </summary>
    private static ulong SourceDynamicDigest(ReadOnlySpan<ShipRenderVertex> vertices, float depthMultiplier, float depthOffset)
    {
        ulong hash = Fnv1a.OffsetBasis;
        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            hash = Fnv1a.AppendValue(hash, new PackedShipPosition { X = v.X, Y = v.Y, Z = v.PlaneId * depthMultiplier + depthOffset });
        }

        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            hash = Fnv1a.AppendValue(hash, new PackedShipAttributes
            {
                Light = v.Light,
                Water = v.Water,
                Temperature = v.Temperature,
                Rot = v.Rot,
                Rust = v.Rust,
                AlgaeGrowth = v.AlgaeGrowth,
            });
        }

        return hash;
    }
}
