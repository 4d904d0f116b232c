using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One sea plant, 32 bytes: species, flip, root position (m), scale, seed, the surface above it.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct PlantSpec
{
    public uint SpeciesIndex, IsHorizontallyFlipped;
    public float CenterX, BottomY, Scale, VariantSeed, OceanSurfaceY;
    public uint Reserved;
}
