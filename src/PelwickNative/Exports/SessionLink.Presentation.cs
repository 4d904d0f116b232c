using System.Runtime.CompilerServices;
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

    /// <summary>
    /// The primary ship as the packed path draws it: positions with a depth, and the per-point look. The header's two
    /// digests are taken from the render vertices and from what landed in the caller's arrays, the same way, so they
    /// match exactly when the fill carried every point over unchanged; the caller refuses the frame when they differ.
    /// </summary>
    /// <remarks>
    /// Each digest is FNV-1a over two FNV-1a digests: that of all positions (x, y, depth) and that of all looks
    /// (light, water, temperature, rot, rust, algae), each over the values' little-endian bytes in point order. Four
    /// independent chains in one pass let the processor overlap them; one chain over both arrays costs four times more.
    /// </remarks>
    public PackedShipPresentationHeader FillPacked(float depthMultiplier, float depthOffset, Span<PackedShipPosition> positions,
        Span<PackedShipAttributes> attributes)
    {
        ShipSnapshot ship = Core.Published.Primary;
        int count = VertexCount(0);
        positions = positions[..count];
        attributes = attributes[..count];
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        ulong sourcePositions = Fnv1a.OffsetBasis, sourceLooks = Fnv1a.OffsetBasis, packedPositions = Fnv1a.OffsetBasis, packedLooks = Fnv1a.OffsetBasis;
        for (int k = 0; k < count; k++)
        {
            ShipRenderVertex v = Vertex(ship, k, 0);
            float z = v.PlaneId * depthMultiplier + depthOffset;
            ref PackedShipPosition p = ref positions[k];
            ref PackedShipAttributes a = ref attributes[k];
            p = new PackedShipPosition { X = v.X, Y = v.Y, Z = z };
            a = new PackedShipAttributes
            {
                Light = v.Light,
                Water = v.Water,
                Temperature = v.Temperature,
                Rot = v.Rot,
                Rust = v.Rust,
                AlgaeGrowth = v.AlgaeGrowth,
            };

            sourcePositions = Fold(Fold(Fold(sourcePositions, v.X), v.Y), z);
            packedPositions = Fold(Fold(Fold(packedPositions, p.X), p.Y), p.Z);
            sourceLooks = Fold(Fold(Fold(sourceLooks, v.Light), v.Water), v.Temperature);
            packedLooks = Fold(Fold(Fold(packedLooks, a.Light), a.Water), a.Temperature);
            sourceLooks = Fold(Fold(Fold(sourceLooks, v.Rot), v.Rust), v.AlgaeGrowth);
            packedLooks = Fold(Fold(Fold(packedLooks, a.Rot), a.Rust), a.AlgaeGrowth);
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }

        uint positionBytes = (uint)(count * 12), attributeBytes = (uint)(count * 24);
        _packedCalls++;
        _lastPackedBytes = positionBytes + attributeBytes;
        _packedBytes += _lastPackedBytes;
        return new PackedShipPresentationHeader
        {
            StructSize = 104,
            SchemaVersion = 1,
            ShipId = 0,
            PointCount = (uint)count,
            Stamp = Stamp,
            PositionStride = 12,
            AttributeStride = 24,
            PositionBytes = positionBytes,
            AttributeBytes = attributeBytes,
            BoundsMinX = count > 0 ? minX : 0f,
            BoundsMinY = count > 0 ? minY : 0f,
            BoundsMaxX = count > 0 ? maxX : 0f,
            BoundsMaxY = count > 0 ? maxY : 0f,
            SourceDynamicHash = NonZero(Combine(sourcePositions, sourceLooks)),
            PackedDynamicHash = NonZero(Combine(packedPositions, packedLooks)),
        };
    }

    private static ulong Combine(ulong positions, ulong looks) =>
        Fnv1a.AppendValue(Fnv1a.AppendValue(Fnv1a.OffsetBasis, positions), looks);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Fold(ulong hash, float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        hash = (hash ^ (bits & 0xFF)) * Fnv1a.Prime;
        hash = (hash ^ ((bits >> 8) & 0xFF)) * Fnv1a.Prime;
        hash = (hash ^ ((bits >> 16) & 0xFF)) * Fnv1a.Prime;
        return (hash ^ (bits >> 24)) * Fnv1a.Prime;
    }
}
