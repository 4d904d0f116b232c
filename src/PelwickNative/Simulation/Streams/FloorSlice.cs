using System.Runtime.InteropServices;

namespace PelwickNative.Simulation.Streams;

/// <summary>One sea-floor segment, 24 bytes, in the game's stream layout (metres).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct FloorSlice
{
    public float X1, SiltY1, BedrockY1, X2, SiltY2, BedrockY2;
}
