using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// One fixed-capacity layer of coloured, rotated, textured quads that a host-run tool rebuilds every frame. The
/// quads are written into arrays made once at full size; the GPU mesh is made only where a window's context exists,
/// so the tools build their frames headless too (tests and benchmarks read <see cref="Used"/> and the vertices).
/// </summary>
public sealed class DivuvoToolQuadLayer : DivuvoQuadLayer<DivuvoToolQuadLayer.Vertex>
{
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color32 Colour;
    }

    public DivuvoToolQuadLayer(string name, int capacity, Material? material, int sortingOrder)
        : base(name, capacity, uvWidth: 2, material, sortingOrder, root: null)
    {
    }

    /// <summary>Quads added since the last <see cref="Begin"/>.</summary>
    public int Used { get; private set; }

    /// <summary>Quads uploaded by the last <see cref="End"/>.</summary>
    public int Drawn { get; private set; }

    /// <summary>Quads refused this frame because the layer was full.</summary>
    public int Dropped { get; private set; }

    public ReadOnlySpan<Vertex> Vertices => Store.AsSpan(0, Used * 4);

    public bool Visible => Drawing ?? Used > 0;

    public void Begin()
    {
        Used = 0;
        Dropped = 0;
    }

    /// <summary>One quad: a rectangle of the atlas (x, y, width, height in 0..1), its centre, half size and angle
    /// (radians); the quad is dropped silently when the layer is full.</summary>
    public void Add(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour)
    {
        if (Used >= Capacity)
        {
            Dropped++;
            return;
        }

        (float s, float c) = angle == 0f ? (0f, 1f) : MathF.SinCos(angle);
        float ax = half.X * c, ay = half.X * s, bx = -half.Y * s, by = half.Y * c;
        int v = Used * 4;
        float u0 = rect.X, v0 = rect.Y, u1 = rect.X + rect.Z, v1 = rect.Y + rect.W;
        Store[v] = new Vertex { Position = new Vector3(centre.X - ax - bx, centre.Y - ay - by, 0f), Uv = new Vector2(u0, v0), Colour = colour };
        Store[v + 1] = new Vertex { Position = new Vector3(centre.X + ax - bx, centre.Y + ay - by, 0f), Uv = new Vector2(u1, v0), Colour = colour };
        Store[v + 2] = new Vertex { Position = new Vector3(centre.X + ax + bx, centre.Y + ay + by, 0f), Uv = new Vector2(u1, v1), Colour = colour };
        Store[v + 3] = new Vertex { Position = new Vector3(centre.X - ax + bx, centre.Y - ay + by, 0f), Uv = new Vector2(u0, v1), Colour = colour };
        Used++;
    }

    /// <summary>One quad of four free corners, counter-clockwise from the rectangle's lower left, each with its own
    /// colour; dropped silently when the layer is full.</summary>
    public void AddCorners(in Vector4 rect, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 ca, Color32 cb, Color32 cc, Color32 cd)
    {
        if (Used >= Capacity)
        {
            Dropped++;
            return;
        }

        int v = Used * 4;
        float u0 = rect.X, v0 = rect.Y, u1 = rect.X + rect.Z, v1 = rect.Y + rect.W;
        Store[v] = new Vertex { Position = new Vector3(a, 0f), Uv = new Vector2(u0, v0), Colour = ca };
        Store[v + 1] = new Vertex { Position = new Vector3(b, 0f), Uv = new Vector2(u1, v0), Colour = cb };
        Store[v + 2] = new Vertex { Position = new Vector3(c, 0f), Uv = new Vector2(u1, v1), Colour = cc };
        Store[v + 3] = new Vertex { Position = new Vector3(d, 0f), Uv = new Vector2(u0, v1), Colour = cd };
        Used++;
    }

    /// <summary>One quad of four free corners with a texture point each, one colour; dropped silently when the layer is
    /// full.</summary>
    public void AddPicture(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color32 colour) =>
        AddPicture(a, b, c, d, ua, ub, uc, ud, colour, colour, colour, colour);

    /// <summary>One quad of four free corners, each with its own texture point and colour; dropped silently when the
    /// layer is full.</summary>
    public void AddPicture(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color32 ca, Color32 cb, Color32 cc,
        Color32 cd)
    {
        if (Used >= Capacity)
        {
            Dropped++;
            return;
        }

        int v = Used * 4;
        Store[v] = new Vertex { Position = new Vector3(a, 0f), Uv = ua, Colour = ca };
        Store[v + 1] = new Vertex { Position = new Vector3(b, 0f), Uv = ub, Colour = cb };
        Store[v + 2] = new Vertex { Position = new Vector3(c, 0f), Uv = uc, Colour = cc };
        Store[v + 3] = new Vertex { Position = new Vector3(d, 0f), Uv = ud, Colour = cd };
        Used++;
    }

    /// <summary>Uploads this frame's quads; quads left from the last upload collapse, and an empty layer that was
    /// already empty costs nothing.</summary>
    public void End()
    {
        if (Used == 0 && Drawn == 0)
        {
            SetDrawing(false);
            return;
        }

        UploadQuads(Used);
        SetDrawing(Used > 0);

        Drawn = Used;
    }

    public void Clear()
    {
        Begin();
        End();
    }
}
