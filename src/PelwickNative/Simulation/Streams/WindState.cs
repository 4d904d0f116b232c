/*
 * Holds the wind as two uints followed by ten floats in declaration order, 8 + 40 = 48 bytes
 * without padding.
 */
using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>The wind, 48 bytes (m/s).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct WindState
{
    public uint StructSize, Reserved;
    public float CalmSpeed, SteadySpeed, GaleSpeed, NearPeakSpeed, PeakSpeed, CurrentX, CurrentY, WindNorm, UndertowSpaceSpeed, UndertowTimeSpeed;
}
