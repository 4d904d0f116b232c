/*
 * Turns managed copies of native records into 64-bit hashes that can be compared with the
 * library's own or with each other. Whole-record hashes take the raw memory of a struct or array,
 * while the ship-position, telemetry and storm hashes fold chosen fields one by one through
 * AppendHash. Both ways start from the FNV-1a offset basis, so empty input gives that basis. The
 * methods are static and keep no state; the ocean, cloud-shadow and star validators call them
 * after their field checks.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    /// <summary>
    /// Exact slice count, not a maximum: CalculateOceanFloorHash and ValidateOceanFloor both refuse
    /// an array of another length.
    /// </summary>
    public const int OceanFloorSliceCount = 2048;

    /// <summary>64-bit FNV-1a over the bytes in order; no bytes give the offset basis.</summary>
    public static ulong HashBytes(ReadOnlySpan<byte> bytes) => DivuvoFnv1a.Hash(bytes);

    /// <summary>
    /// A zero length returns the basis without looking at the pointer, so a null pointer is
    /// accepted there. For a longer input the caller must keep the memory pinned or unmanaged for
    /// the whole call.
    /// </summary>
    public static unsafe ulong HashBytes(byte* bytes, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        return length == 0 ? DivuvoFnv1a.OffsetBasis : HashBytes(new ReadOnlySpan<byte>(bytes, length));
    }

    /// <summary>Folds a value's little-endian bytes into a running hash.</summary>
    public static void AppendHash<T>(ref ulong state, T value)
        where T : unmanaged =>
        state = DivuvoFnv1a.Append(state, in value);

    /// <summary>
    /// Covers the full memory of the struct, padding and reserved fields included, so two records
    /// with equal fields but different padding bytes hash apart.
    /// </summary>
    public static ulong HashValue<T>(in T record)
        where T : unmanaged =>
        HashBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in record)));

    /// <summary>
    /// Hashes the first count elements only; what lies after them in a reused buffer has no effect.
    /// </summary>
    public static ulong HashArray<T>(T[] array, int count)
        where T : unmanaged
    {
        // A null array is reported under the name of count, like a count outside the array.
        if (array is null || count < 0 || count > array.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        // The product is taken in 64 bits because a byte span is indexed by int. With 64-byte
        // elements, 33,554,431 of them make 2,147,483,584 bytes and pass, while one more reaches
        // 2^31 and is refused.
        long bytes = checked((long)count * Unsafe.SizeOf<T>());
        if (bytes >= int.MaxValue)
        {
            throw new OverflowException("Array hash input exceeds 2^31 bytes");
        }

        return count == 0 ? DivuvoFnv1a.OffsetBasis : HashBytes(MemoryMarshal.AsBytes(array.AsSpan(0, count)));
    }

    /// <summary>Only positions enter: a colour or damage change leaves the hash alone.</summary>
    public static ulong CalculateShipPositionHash(ShipRenderVertex[] vertices, int count)
    {
        if (vertices is null || count < 0 || count > vertices.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        // X and Y go in vertex by vertex, so reordering the vertices changes the result even when
        // the set of positions is the same.
        ulong state = DivuvoFnv1a.OffsetBasis;
        for (int i = 0; i < count; i++)
        {
            AppendHash(ref state, vertices[i].X);
            AppendHash(ref state, vertices[i].Y);
        }

        return state;
    }

    public static ulong CalculateOceanFloorHash(OceanFloorSlice[] slices)
    {
        if (slices is null || slices.Length != OceanFloorSliceCount)
        {
            throw new InvalidOperationException("Native ocean floor must contain exactly "
                + string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} slices before hashing", OceanFloorSliceCount));
        }

        return HashBytes(MemoryMarshal.AsBytes(slices.AsSpan()));
    }

    /// <summary>
    /// Hashes the filled front of a buffer that may be longer than count. ValidateOceanDetailed
    /// compares the result with the hash stamped in the snapshot.
    /// </summary>
    public static ulong CalculateOceanDetailedHash(OceanDetailedSlice[] slices, int count)
    {
        if (slices is null || count < 0 || count > slices.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(count));
        }

        return count == 0 ? DivuvoFnv1a.OffsetBasis : HashBytes(MemoryMarshal.AsBytes(slices.AsSpan(0, count)));
    }

    /// <summary>Telemetry without the snapshot id and the ship identity: two reads of one state hash alike.</summary>
    public static ulong HashTelemetrySemantic(in Telemetry telemetry)
    {
        // The order and the width of the fields below are part of the hash: moving a line or
        // changing a field's type gives another value for the same state. Floats enter by their
        // bits, so 0 and -0 differ.
        ulong h = DivuvoFnv1a.OffsetBasis;
        AppendHash(ref h, telemetry.StructSize);
        AppendHash(ref h, telemetry.PrimaryTelegraphCount);
        AppendHash(ref h, telemetry.RequestedTelegraphStep);
        AppendHash(ref h, telemetry.ControllerEnabled);
        AppendHash(ref h, telemetry.ControllerPowered);
        AppendHash(ref h, telemetry.HeroWaveState);
        AppendHash(ref h, telemetry.Reserved);
        AppendHash(ref h, telemetry.Stamp.SessionId);
        AppendHash(ref h, telemetry.Stamp.CompletedTick);
        AppendHash(ref h, telemetry.Stamp.TopologyRevision);
        AppendHash(ref h, telemetry.FactualControllerValue);
        AppendHash(ref h, telemetry.SignedEngineThrust);
        AppendHash(ref h, telemetry.EngineAbsRpm);
        AppendHash(ref h, telemetry.ShipCenterX);
        AppendHash(ref h, telemetry.ShipCenterY);
        AppendHash(ref h, telemetry.ShipMeanVelocityX);
        AppendHash(ref h, telemetry.ShipMeanVelocityY);
        AppendHash(ref h, telemetry.OceanPeakAbs);
        AppendHash(ref h, telemetry.TotalPointWater);
        AppendHash(ref h, telemetry.MaxPointWater);
        AppendHash(ref h, telemetry.MinPointTemperature);
        AppendHash(ref h, telemetry.MaxPointTemperature);
        AppendHash(ref h, telemetry.MeanPointTemperature);
        AppendHash(ref h, telemetry.WetPointCount);
        AppendHash(ref h, telemetry.BurningPointCount);
        AppendHash(ref h, telemetry.StructuralLeakingPointCount);
        AppendHash(ref h, telemetry.CombustionSmotheredEventCount);
        return h;
    }

    /// <summary>The physical storm state without readiness and submission bookkeeping.</summary>
    public static ulong HashStormPhysicalSemantic(in StormRenderState storm)
    {
        // Request and gesture ids and the event counters enter too, so two storms that look alike
        // but had a different number of thunder events hash apart. The field order is fixed as in
        // the telemetry hash.
        ulong h = DivuvoFnv1a.OffsetBasis;
        AppendHash(ref h, storm.IsActive);
        AppendHash(ref h, storm.LastAppliedRequestId);
        AppendHash(ref h, storm.DeterministicClockSeconds);
        AppendHash(ref h, storm.Progress);
        AppendHash(ref h, storm.WindSpeed);
        AppendHash(ref h, storm.RequestedStormCloudCount);
        AppendHash(ref h, storm.CloudSize);
        AppendHash(ref h, storm.CloudDarkening);
        AppendHash(ref h, storm.AmbientDarkening);
        AppendHash(ref h, storm.Downpour);
        AppendHash(ref h, storm.RainQuantity);
        AppendHash(ref h, storm.AirTemperatureDelta);
        AppendHash(ref h, storm.BackgroundLightningCount);
        AppendHash(ref h, storm.ForegroundLightningCount);
        AppendHash(ref h, storm.StormBeginEventCount);
        AppendHash(ref h, storm.StormEndEventCount);
        AppendHash(ref h, storm.ThunderEventCount);
        AppendHash(ref h, storm.LightningEventCount);
        AppendHash(ref h, storm.LastInteractiveGestureId);
        AppendHash(ref h, storm.InteractiveAppliedTick);
        AppendHash(ref h, storm.LightningHitEventCount);
        return h;
    }

    /// <summary>
    /// Converts a native count to an array length: 2,147,483,647 passes and 2,147,483,648 throws,
    /// where a plain cast could turn it negative. The label opens the message.
    /// </summary>
    public static int CheckedManagedLength(uint required, string label)
    {
        if (required > int.MaxValue)
        {
            throw new InvalidOperationException(label + " exceeds managed array range");
        }

        return (int)required;
    }
}
