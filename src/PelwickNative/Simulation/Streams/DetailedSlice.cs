using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One vertical slice of the detailed ocean surface, 20 bytes (metres).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DetailedSlice
{
    public float X, BackLine, MidLine, FrontLine, FrontBend;
}
