using System.Numerics;
using System.Runtime.InteropServices;

namespace Divuvo.Presentation;

/// <summary>Per-point look of the hull for the ship shader: point state (light, water, temperature, rot) and
/// wear (rust, algae growth); 24 bytes, the layout of the packed attribute stream.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ShipAttributeData
{
    public Vector4 PointState;

    public Vector2 PointWear;
}

/// <summary>Paints over the look of the drawn points after the presentation filled them from the render vertices
/// (the plane's scorch and hot edges).</summary>
public delegate void ShipAttributePainter(ReadOnlySpan<Divuvo.Native.NativeApi.ShipRenderVertex> vertices, Span<ShipAttributeData> attributes);
