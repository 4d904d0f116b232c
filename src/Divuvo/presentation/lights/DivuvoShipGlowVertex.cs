using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>One corner of a glow quad (40 bytes): position, colour with brightness in alpha, corner (±1),
/// shape (1 / size factor, kind's shape value) and porthole figure (offset, weight).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DivuvoShipGlowVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Corner;
    public Vector2 Shape;
    public Vector2 Figure;
}
