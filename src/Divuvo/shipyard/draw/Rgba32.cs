using System.Runtime.InteropServices;

namespace Divuvo.Shipyard.Draw;

/// <summary>A 32-bit colour: bytes red, green, blue, alpha in memory order.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Transparent = default;
}
