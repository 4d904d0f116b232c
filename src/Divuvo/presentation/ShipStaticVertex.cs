using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>What a hull point keeps between topology changes: its picture coordinate and its material colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ShipStaticVertex
{
    public Vector2 Uv;

    public Color32 Colour;
}
