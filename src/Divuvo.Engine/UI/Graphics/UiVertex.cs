using System.Numerics;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// One UI vertex in the graphic's local space. <see cref="Sdf"/> is (edge, softness) for
/// distance-field glyphs, or <see cref="Plain"/> for ordinary textured or coloured vertices.
/// </summary>
public struct UiVertex
{
    public static readonly Vector2 Plain = new(-1, 0);

    public Vector2 Position;
    public Vector2 Uv;
    public UiColor32 Color;
    public Vector2 Sdf;

    public UiVertex(Vector2 position, Vector2 uv, UiColor32 color)
    {
        Position = position;
        Uv = uv;
        Color = color;
        Sdf = Plain;
    }
}
