using System.Text;
using Divuvo.Native;

namespace PelwickNative.Catalogues;

/// <summary>The identity and fixed capacities this build of the library reports in its build information.</summary>
internal static class BuildIdentity
{
    public const uint ApiVersion = 51;
    public const string CoreContractId = "qzx-core1-abi51";
    public const string NativeBuildId = "qzx-android-arm64-phone-abi51";

    /// <summary>World width in metres. The narrow profile is the phone profile the build identity names.</summary>
    public const float WorldSpanX = 10000f;

    /// <summary>World height in metres, sea floor to sky.</summary>
    public const float WorldSpanY = Simulation.SimulationConstants.WorldSpanY;

    /// <summary>Ocean surface points across the world; one sample spans 2.5 m.</summary>
    public const uint SurfacePointCount = 4000;

    public static unsafe void Fill(NativeApi.BuildInfo* info)
    {
        *info = default;
        info->StructSize = (uint)sizeof(NativeApi.BuildInfo);
        info->ApiVersion = ApiVersion;
        info->SurfacePointCount = SurfacePointCount;
        info->MaxOceanFxParticles = 32768;
        info->OceanFloorSampleCount = 2049;
        info->FishSpeciesCount = 0;
        info->WorldSpanX = WorldSpanX;
        info->WorldSpanY = WorldSpanY;
        WriteText(info->CoreContractId, NativeApi.BuildInfo.CoreContractIdCapacity, CoreContractId);
        WriteText(info->NativeBuildId, NativeApi.BuildInfo.NativeBuildIdCapacity, NativeBuildId);
        info->UnderwaterPlantSpeciesCount = 7;
        info->MaxUnderwaterPlantCount = 512;
        info->CloudAtlasFrameCount = 13;
        info->MaxCloudCount = 52;
        info->MaxNpcCount = 16;
        info->NpcAtlasFrameCount = 424;
        info->MaxLightningCount = 64;
        info->StormDurationTicks = 640;
        info->MaxOceanDetailedSliceCount = 769;
        info->CloudShadowSampleCount = 192;
        info->LockedStarCount = 1536;
        info->VfxStreamSchemaVersion = 1;
        info->MaxDebrisRenderCount = 32768;
        info->MaxGenericTextureRenderCount = 33024;
        info->MaxShipFlameCount = 2000;
        info->MaxJetFlameCount = 1024;
        info->MaxZapperSegmentCount = 8192;
        info->MaxExplosionCount = 512;
        info->ElectricalControlSchemaVersion = 2;
        info->MaxElectricalControlCount = 4096;
        info->ShipInstanceSchemaVersion = 1;
        info->ShipCommandSchemaVersion = 1;
        info->MaxShipCount = 2;
        info->WorldVfxStreamSchemaVersion = 1;
        info->StructuralStreamSchemaVersion = 1;
    }

    /// <summary>Writes UTF-8 text NUL-terminated into a fixed buffer, cutting it short so the NUL always fits.</summary>
    public static unsafe void WriteText(byte* buffer, int capacity, string text)
    {
        var target = new Span<byte>(buffer, capacity);
        target.Clear();
        int written = Encoding.UTF8.GetBytes(text.AsSpan(), target[..(capacity - 1)]);
        target[written] = 0;
    }
}
