using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One point of one ship, 8 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct PointElement
{
    public uint ShipId, PointIndex;
}
