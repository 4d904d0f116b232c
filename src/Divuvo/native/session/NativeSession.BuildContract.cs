/*
 * Checks that the native library and the height map meant for it have the exact shape the managed
 * side expects. LoadBuildInfo asks the library for its build record and returns it only after
 * ValidateBuildInfo has accepted it, so a caller never receives an unproven one.
 * ValidateOceanFloorHeightMap is a separate check on bytes from the caller, with the sample count
 * passed in. A build mismatch throws InvalidOperationException through Drift, while a bad height
 * map throws an ArgumentException. The checks keep no state and can run in either order.
 */
using System.Buffers.Binary;
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    /// <summary>Reads the build information (no session needed) and proves the contract this game was built against.</summary>
    public static unsafe BuildInfo LoadBuildInfo()
    {
        BuildInfo info = default;
        // The struct carries its own size, which is filled in before the library is handed the
        // pointer.
        info.StructSize = (uint)sizeof(BuildInfo);
        CheckWithoutSession("get build info", qzx_get_build_info(&info));
        ValidateBuildInfo(info);
        return info;
    }

    /// <summary>The build contract, checked field group by field group; the first drift throws.</summary>
    public static void ValidateBuildInfo(in BuildInfo info)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        // Tested first, so a library of another API version is reported as that and not as
        // whichever capacity happens to differ.
        if (info.ApiVersion != 51)
        {
            throw Drift(string.Format(c, "Native build info API mismatch: {0}", info.ApiVersion));
        }

        // Equality, not a minimum: 32767 and 65536 both throw. The other capacities and counts
        // below are compared the same way.
        if (info.MaxOceanFxParticles != 32768)
        {
            throw Drift("Native ocean FX capacity mismatch: expected " + string.Format(c, "{0}, got {1}", 32768, info.MaxOceanFxParticles));
        }

        if (info.MaxOceanDetailedSliceCount != 769)
        {
            throw Drift("Native detailed-ocean capacity mismatch: expected " + string.Format(c, "{0}, got ", 769)
                + info.MaxOceanDetailedSliceCount.ToString(c));
        }

        if (info.CloudShadowSampleCount != 192)
        {
            throw Drift("Native cloud-shadow capacity mismatch: expected " + string.Format(c, "{0}, got ", 192)
                + info.CloudShadowSampleCount.ToString(c));
        }

        if (info.LockedStarCount != 1536)
        {
            throw Drift("Native locked star count mismatch: expected " + string.Format(c, "{0}, got {1}", 1536, info.LockedStarCount));
        }

        if (info.VfxStreamSchemaVersion != 1 || info.MaxDebrisRenderCount != 32768 || info.MaxGenericTextureRenderCount != 33024
            || info.MaxShipFlameCount != 2000 || info.MaxJetFlameCount != 1024 || info.MaxZapperSegmentCount != 8192
            || info.MaxExplosionCount != 512)
        {
            // The test does not say which of the seven values differs, so the message lists them
            // all as received. The label spark stands for MaxZapperSegmentCount.
            throw Drift("Native VFX stream build contract mismatch: "
                + string.Format(c, "schema={0}, ", info.VfxStreamSchemaVersion)
                + string.Format(c, "debris={0}, ", info.MaxDebrisRenderCount)
                + string.Format(c, "generic={0}, ", info.MaxGenericTextureRenderCount)
                + string.Format(c, "shipFlame={0}, ", info.MaxShipFlameCount)
                + string.Format(c, "jetFlame={0}, ", info.MaxJetFlameCount)
                + string.Format(c, "spark={0}, ", info.MaxZapperSegmentCount)
                + string.Format(c, "explosion={0}", info.MaxExplosionCount));
        }

        if (info.ElectricalControlSchemaVersion != 2 || info.MaxElectricalControlCount != 4096 || info.ShipInstanceSchemaVersion != 1
            || info.ShipCommandSchemaVersion != 1 || info.MaxShipCount != 2 || info.WorldVfxStreamSchemaVersion != 1
            || info.StructuralStreamSchemaVersion != 1)
        {
            // Here schema and capacity are the electrical-control values. The API41 in the text is
            // fixed wording; the version required is the 51 tested at the top.
            throw Drift("Native API41 environment/electrical/multi-ship/structural/world-VFX/player-wave build contract mismatch: "
                + string.Format(c, "schema={0}, ", info.ElectricalControlSchemaVersion)
                + string.Format(c, "capacity={0}, ", info.MaxElectricalControlCount)
                + string.Format(c, "shipInfo={0}, ", info.ShipInstanceSchemaVersion)
                + string.Format(c, "shipCommand={0}, ", info.ShipCommandSchemaVersion)
                + string.Format(c, "ships={0}, ", info.MaxShipCount)
                + string.Format(c, "worldVfx={0}, ", info.WorldVfxStreamSchemaVersion)
                + string.Format(c, "structural={0}", info.StructuralStreamSchemaVersion));
        }

        if (info.FishSpeciesCount != 0)
        {
            throw Drift(string.Format(c, "Native core reported {0} fish species; it has none", info.FishSpeciesCount));
        }

        if (info.UnderwaterPlantSpeciesCount != 7 || info.MaxUnderwaterPlantCount != 512)
        {
            throw Drift("Native underwater-plant build contract mismatch: "
                + string.Format(c, "species={0}, ", info.UnderwaterPlantSpeciesCount)
                + string.Format(c, "capacity={0}", info.MaxUnderwaterPlantCount));
        }

        if (info.CloudAtlasFrameCount != 13 || info.MaxCloudCount != 52)
        {
            throw Drift("Native cloud build contract mismatch: "
                + string.Format(c, "frames={0}, capacity={1}", info.CloudAtlasFrameCount, info.MaxCloudCount));
        }

        if (info.MaxNpcCount != 16 || info.NpcAtlasFrameCount != 424)
        {
            throw Drift("Native NPC build contract mismatch: "
                + string.Format(c, "capacity={0}, frames={1}", info.MaxNpcCount, info.NpcAtlasFrameCount));
        }

        if (info.MaxLightningCount != 64 || info.StormDurationTicks != 640)
        {
            throw Drift("Native storm build contract mismatch: "
                + string.Format(c, "lightnings={0}, ", info.MaxLightningCount)
                + string.Format(c, "duration={0}", info.StormDurationTicks));
        }

        if (info.OceanFloorSampleCount != 2049)
        {
            throw Drift("Native ocean-floor sample count mismatch: expected "
                + string.Format(c, "{0}, got {1}", 2049, info.OceanFloorSampleCount));
        }

        // The spans are not pinned to a value, only to being finite and positive. IsFinite is
        // needed because NaN <= 0 is false, so NaN would pass the comparisons alone.
        if (!float.IsFinite(info.WorldSpanX) || !float.IsFinite(info.WorldSpanY) || info.WorldSpanX <= 0 || info.WorldSpanY <= 0)
        {
            throw Drift(string.Format(c, "Native world bounds are invalid: {0} x {1}", info.WorldSpanX, info.WorldSpanY));
        }

        string core = info.ReadCoreContractId();
        string build = info.ReadNativeBuildId();
        if (!string.Equals(core, ExpectedCoreContractId, StringComparison.Ordinal)
            || !string.Equals(build, ExpectedNativeBuildId, StringComparison.Ordinal))
        {
            // The expected ids are written out in this text, so a change to ExpectedCoreContractId
            // or ExpectedNativeBuildId has to be made here too.
            throw Drift("Native artifact identity mismatch: expected core=qzx-core1-abi51 build=qzx-android-arm64-phone-abi51, got core="
                + core + " build=" + build);
        }
    }

    /// <summary>True for a tail behind the floor samples that the library reads as floor records: 0, 8 or 16 bytes
    /// (none, one or two whole records).</summary>
    public static bool IsFloorRecordTail(long bytes) => bytes >= 0 && bytes % 8 == 0 && bytes < 24;

    /// <summary>The height map the library receives: N finite single-precision samples plus a floor-record tail of
    /// 0, 8 or 16 bytes, N being the build's ocean-floor sample count.</summary>
    public static void ValidateOceanFloorHeightMap(byte[] oceanFloorHeightMap, uint sampleCount)
    {
        ArgumentNullException.ThrowIfNull(oceanFloorHeightMap);
        CultureInfo c = CultureInfo.InvariantCulture;
        // The 4L makes the product 64-bit, and the subtraction below may go negative for a short
        // array, which IsFloorRecordTail rejects.
        long sampleBytes = 4L * sampleCount;
        long tail = oceanFloorHeightMap.LongLength - sampleBytes;
        // For 2049 samples the sample part is 8196 bytes, so lengths 8196, 8204 and 8212 pass;
        // 8200 leaves a tail of 4 and 8220 one of 24, and both throw.
        if (!IsFloorRecordTail(tail))
        {
            throw new ArgumentException(
                "Ocean-floor height map must contain exactly "
                + string.Format(c, "{0} float32 samples ({1} bytes); ", sampleCount, sampleBytes)
                + string.Format(c, "got {0} bytes", oceanFloorHeightMap.LongLength),
                nameof(oceanFloorHeightMap));
        }

        // Looks at the samples only; the tail is checked for length but its content is not read.
        // The length test above keeps each slice inside the array.
        for (int i = 0; i < sampleCount; i++)
        {
            // Fixed to little-endian, so the reading does not depend on the byte order of the
            // machine.
            float sample = BinaryPrimitives.ReadSingleLittleEndian(oceanFloorHeightMap.AsSpan(i * 4, 4));
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException(
                    "Ocean-floor height map contains a non-finite sample at index " + i.ToString(c),
                    nameof(oceanFloorHeightMap));
            }
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so the stack trace starts at the check that
    /// failed.
    /// </summary>
    private static InvalidOperationException Drift(string message) => new(message);
}
