using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One star of the locked star field, 12 bytes, in normalised device coordinates.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct StarSpec
{
    public float NdcX, NdcY, Brightness;
}
