/*
 * Carries the sky light as sixteen four-byte fields laid out in declaration order, so reordering
 * or resizing one shifts the offset of those after it.
 */
using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>The sky light, 64 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct SkyState
{
    public uint StructSize, CycleEnabled, QaOverrideActive, CyclePhase;
    public float DeterministicClockSeconds, TimeOfDay, BaseAmbientGlow, StormAmbientMultiplier, LiveAmbientGlow, SunRayTilt, StarFade;
    public float EffectiveMoonlightR, EffectiveMoonlightG, EffectiveMoonlightB;
    public uint CycleDurationSeconds, Reserved;
}
