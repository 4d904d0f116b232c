using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One lift field as drawn, 24 bytes: its ordinal in the stream and the two ends of its beam (m).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct LiftFieldSpec
{
    public uint SourceOrdinal, Reserved;
    public float StartX, StartY, EndX, EndY;
}
