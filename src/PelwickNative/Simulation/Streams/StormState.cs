/*
 * Holds the storm as one flat record mixing four- and eight-byte fields, whose offsets follow
 * declaration order.
 */
using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>The storm, 136 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct StormState
{
    public uint StructSize, IsActive, IsReady, Reserved;
    public ulong LastSubmittedRequestId, LastAppliedRequestId;
    public float DeterministicClockSeconds, Progress, WindSpeed;
    public uint RequestedStormCloudCount;
    public float CloudSize, CloudDarkening, AmbientDarkening, Downpour, RainQuantity, AirTemperatureDelta;
    public uint BackgroundLightningCount, ForegroundLightningCount;
    /// <summary>
    /// These start at byte 80 (16 + 16 + 12 + 4 + 24 + 8), a multiple of eight, so the seven 64-bit
    /// fields to the end add 56 and reach 136 without padding.
    /// </summary>
    public ulong StormBeginEventCount, StormEndEventCount, ThunderEventCount, LightningEventCount;
    public ulong LastInteractiveGestureId, InteractiveAppliedTick, LightningHitEventCount;
}
