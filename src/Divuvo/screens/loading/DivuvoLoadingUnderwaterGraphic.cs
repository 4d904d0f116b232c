using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Screens.Loading;

/// <summary>The tinted copy of a picture as seen through the sea: the picture's rotated quad cut to the part below the
/// wave, one slice per water column, so the copy ends exactly where the moving surface is.</summary>
/// <remarks>The canvas clips only to rectangles, so the wave-shaped cut is made here in the mesh. Stage units, x from
/// the left and y downward, like the sea graphics; the graphic fills the stage.</remarks>
public sealed class DivuvoLoadingUnderwaterGraphic : Graphic
{
    // PERF: scratch polygons of one slice (a quad cut by three lines has at most seven corners); no allocation per frame.
    private readonly Vector2[] _a = new Vector2[12];
    private readonly Vector2[] _b = new Vector2[12];
    private UiTexture? _texture;
    private Vector2 _centre;
    private Vector2 _size;
    private float _degrees;
    private float _clock;
    private float _surfaceY;

    public UiTexture? Texture => _texture;

    public Vector2 Centre => _centre;

    /// <summary>Sets the picture, its centre and size in stage units, its rotation (degrees, counter-clockwise on
    /// screen) and the wave it is cut by; the mesh is rebuilt before the next draw.</summary>
    public void Place(UiTexture? texture, Vector2 centre, Vector2 size, float degrees, float clock, float surfaceY)
    {
        _texture = texture;
        _centre = centre;
        _size = size;
        _degrees = degrees;
        _clock = clock;
        _surfaceY = surfaceY;
        SetVerticesDirty();
    }

    /// <summary>Builds the mesh into <paramref name="mesh"/> as the canvas would (for tests).</summary>
    internal void QaBuild(UiMesh mesh) => OnPopulateMesh(mesh);

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        UiRect rect = RectTransform.Rect;
        if (_texture is null || rect.Width <= 1 || rect.Height <= 1 || _size.X <= 0 || _size.Y <= 0)
        {
            return;
        }

        mesh.SetTexture(_texture);
        UiColor32 color = Color.To32();
        float radians = _degrees * (MathF.PI / 180f);
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        float hw = _size.X / 2f, hh = _size.Y / 2f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = Forward(-hw, -hh, c, s);
        corners[1] = Forward(hw, -hh, c, s);
        corners[2] = Forward(hw, hh, c, s);
        corners[3] = Forward(-hw, hh, c, s);
        float minX = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in corners)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        if (maxY < _surfaceY - 4.5f)
        {
            return;
        }

        int columns = DivuvoLoadingSeaGraphic.Columns;
        int first = Math.Max(0, (int)MathF.Floor(minX / rect.Width * columns));
        int last = Math.Min(columns - 1, (int)MathF.Floor(maxX / rect.Width * columns));
        for (int i = first; i <= last; i++)
        {
            float x0 = rect.Width * i / columns, x1 = rect.Width * (i + 1) / columns;
            float w0 = DivuvoLoadingSeaGraphic.Wave(x0, _clock, _surfaceY);
            float w1 = DivuvoLoadingSeaGraphic.Wave(x1, _clock, _surfaceY);
            corners.CopyTo(_a);
            int n = Clip(_a, 4, _b, 1f, 0f, -x0);
            n = Clip(_b, n, _a, -1f, 0f, x1);
            // Below the surface segment: y − line(x) ≥ 0.
            float slope = (w1 - w0) / (x1 - x0);
            n = Clip(_a, n, _b, -slope, 1f, slope * x0 - w0);
            if (n < 3)
            {
                continue;
            }

            int start = mesh.VertexCount;
            for (int k = 0; k < n; k++)
            {
                Vector2 p = _b[k];
                float dx = p.X - _centre.X, dy = p.Y - _centre.Y;
                float u = c * dx - s * dy, v = s * dx + c * dy;
                Vector2 uv = _texture.MapUv(u / _size.X + 0.5f, 0.5f - v / _size.Y);
                mesh.AddVertex(new Vector2(rect.XMin + p.X, rect.YMax - p.Y), uv, color);
            }

            for (int k = 1; k < n - 1; k++)
            {
                mesh.AddTriangle(start, start + k, start + k + 1);
            }
        }
    }

    /// <summary>A picture-local point (x right, y down from its centre) in stage units.</summary>
    private Vector2 Forward(float u, float v, float c, float s) => new(_centre.X + c * u + s * v, _centre.Y - s * u + c * v);

    /// <summary>Keeps the part of the polygon where a·x + b·y + d ≥ 0.</summary>
    private static int Clip(Vector2[] from, int count, Vector2[] to, float a, float b, float d)
    {
        int n = 0;
        for (int k = 0; k < count; k++)
        {
            Vector2 p = from[k], q = from[(k + 1) % count];
            float fp = a * p.X + b * p.Y + d, fq = a * q.X + b * q.Y + d;
            if (fp >= 0)
            {
                to[n++] = p;
            }

            if ((fp >= 0) != (fq >= 0))
            {
                to[n++] = p + (q - p) * (fp / (fp - fq));
            }
        }

        return n;
    }
}
