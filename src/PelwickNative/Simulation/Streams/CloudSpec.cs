using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One cloud, 32 bytes; position in screen units, distance 0 (near) to 1 (far).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct CloudSpec
{
    public uint CloudId, AtlasFrameIndex;
    public float CloudX, CloudY, CloudDistance, Scale, Darkening, Growth;
}
