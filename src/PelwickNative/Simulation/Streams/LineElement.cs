using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>A spring or rope between two points of one ship, 12 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct LineElement
{
    public uint ShipId, PointIndexA, PointIndexB;
}
