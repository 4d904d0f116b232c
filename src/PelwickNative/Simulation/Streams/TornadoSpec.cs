using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>The tornado as drawn, 52 bytes: its box standing on the sea, the funnel's widths at its bottom, waist and
/// top as shares of the box, its spin, how far up it burns, how visible it is and how far it has turned.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TornadoSpec
{
    public uint SourceOrdinal, Reserved;
    public float BottomCenterX, BottomCenterY, Width, Height;
    public float WidthFractionTop, WidthFractionMiddle, WidthFractionBottom;
    public float SpinPower, HeatReach, ShowAlpha, RotationPhase;
}
