using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>The sway of all sea plants, 32 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct PlantState
{
    public uint StructSize, Reserved;
    public float WorldClock, RotationAngle, CurrentSpaceVelocity, CurrentTimeVelocity, WindHeading, ReservedFloat;
}
