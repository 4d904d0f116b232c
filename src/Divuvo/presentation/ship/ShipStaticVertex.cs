using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>What a hull point keeps between topology changes: its picture coordinate, its material colour and its index.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ShipStaticVertex
{
    public Vector2 Uv;

    public Color32 Colour;

    /// <summary>The point's index, exact in a float below 2^23, for the published pose texture.</summary>
    public float PointIndex;
}
