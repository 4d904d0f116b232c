using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One lightning bolt, 32 bytes: type 1 background (screen units) or 2 foreground (world metres).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct LightningSpec
{
    public uint Type, Reserved;
    public float PositionX, PositionY, Progress, RenderProgress, VariantSeed, ReservedFloat;
}
