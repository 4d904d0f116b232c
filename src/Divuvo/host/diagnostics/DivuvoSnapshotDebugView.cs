using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI.Text;
using Divuvo.Framing;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>A plain view of the latest snapshot: the sea below its surface line, the ship's triangles in their vertex
/// colours as the camera frames them, a veil of water over what lies below the surface, and the loading or error text. It stands until the ship and ocean presentation draws the world.</summary>
/// <remarks>Update fills it (<see cref="Present"/>); drawing only reads it. Buffers grow to the ship and are kept, so a
/// steady frame allocates nothing.</remarks>
public sealed class DivuvoSnapshotDebugView : IFrameDrawer
{
    /// <summary>The sky behind everything (the scene camera's clear colour).</summary>
    public static readonly Color Sky = new(57, 168, 242, 255);

    public static readonly Color Sea = new(16, 82, 122, 255);

    private static readonly Color SeaVeil = new(16, 82, 122, 110);

    private float[] _ocean = [];
    private int _oceanCount;

    private float[] _positions = [];
    private byte[] _colours = [];
    private uint[] _triangles = [];
    private int _vertexCount;
    private int _triangleIndexCount;

    // After the world's render pipeline, so the loading and error text stay on top of the drawn world.
    public int DrawOrder => 10;

    /// <summary>Draws sky, sea and hull itself; off once the world presentation draws them. Off, the view keeps no
    /// copy of the snapshot: what it would copy is not drawn, and its buffers are given back.</summary>
    public bool DrawWorld
    {
        get => _drawWorld;
        set
        {
            _drawWorld = value;
            if (!value)
            {
                Clear();
                _ocean = [];
                _positions = [];
                _colours = [];
                _triangles = [];
            }
        }
    }

    private bool _drawWorld = true;

    /// <summary>Text drawn over the world (loading or error), none when empty.</summary>
    public string Overlay
    {
        get => _overlay;
        set
        {
            _overlay = value ?? string.Empty;
            // Raylib's built-in font has no ellipsis sign; spell it out so it does not show as "?".
            _overlayShown = _overlay.Replace("\u2026", "...", StringComparison.Ordinal);
            _overlayAscii = IsAscii(_overlayShown);
        }
    }

    private string _overlay = string.Empty;
    private string _overlayShown = string.Empty;
    private string _overlayWrapped = string.Empty;
    private string? _overlayWrappedFrom;
    private int _overlayWrappedWidth = -1;
    private bool _overlayAscii = true;

    // Raylib's built-in font holds ASCII only, so a loading line in another script (Cyrillic, or
    // Latin with accents) is drawn with the game's own face, loaded on first need and unloaded by
    // UnloadOverlayFont.
    private Font _overlayFont;
    private bool _overlayFontLoaded;

    /// <summary>The size of the overlay text, pixels.</summary>
    public const int OverlayFontSize = 28;

    public int VertexCount => _vertexCount;

    public int TriangleIndexCount => _triangleIndexCount;

    /// <summary>The camera the view draws through (the camera controller's); none draws the initial framing.</summary>
    public DivuvoOrthographicView? View { get; set; }

    /// <summary>The framing of this frame, read from the camera: the scene camera and world input read the same.</summary>
    public DivuvoCameraFraming Framing =>
        View is { } view && view.Aspect > 0f && view.OrthographicSize > 0f
            ? new DivuvoCameraFraming(view.X, view.Y, view.VisibleWidth, view.VisibleHeight)
            : DivuvoCameraFraming.Initial;

    public float ViewCentreX => Framing.CentreX;

    public float ViewCentreY => Framing.CentreY;

    public float ViewWidth => Framing.Width;

    public float ViewHeight => Framing.Height;

    public int OceanSampleCount => _oceanCount;

    public void Clear()
    {
        _oceanCount = 0;
        _vertexCount = 0;
        _triangleIndexCount = 0;
    }

    /// <summary>Copies the snapshot's render vertices and triangles while the view draws the world; indices past the
    /// vertex count are dropped.</summary>
    public void Present(ShipRenderVertex[] vertices, int vertexCount, uint[] triangles, long triangleIndexCount)
    {
        if (!_drawWorld)
        {
            return;
        }

        int indexCount = (int)Math.Min(triangleIndexCount, triangles.Length);
        indexCount -= indexCount % 3;
        if (_positions.Length < vertexCount * 2)
        {
            _positions = new float[vertexCount * 2];
            _colours = new byte[vertexCount * 4];
        }

        if (_triangles.Length < indexCount)
        {
            _triangles = new uint[indexCount];
        }

        for (int i = 0; i < vertexCount; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            _positions[i * 2] = v.X;
            _positions[i * 2 + 1] = v.Y;
            _colours[i * 4] = ToByte(v.ColorR);
            _colours[i * 4 + 1] = ToByte(v.ColorG);
            _colours[i * 4 + 2] = ToByte(v.ColorB);
            _colours[i * 4 + 3] = ToByte(v.ColorA);
        }

        int kept = 0;
        for (int i = 0; i < indexCount; i += 3)
        {
            uint a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if (a < (uint)vertexCount && b < (uint)vertexCount && c < (uint)vertexCount)
            {
                _triangles[kept++] = a;
                _triangles[kept++] = b;
                _triangles[kept++] = c;
            }
        }

        _vertexCount = vertexCount;
        _triangleIndexCount = kept;
    }

    /// <summary>Copies the ocean surface points (x, height).</summary>
    public void PresentOcean(Vec2[] samples, int count)
    {
        if (!_drawWorld)
        {
            return;
        }

        count = Math.Min(count, samples.Length);
        if (_ocean.Length < count * 2)
        {
            _ocean = new float[count * 2];
        }

        for (int i = 0; i < count; i++)
        {
            _ocean[i * 2] = samples[i].X;
            _ocean[i * 2 + 1] = samples[i].Y;
        }

        _oceanCount = count;
    }

    public void Draw()
    {
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        DivuvoCameraFraming framing = Framing;
        float scale = framing.ScaleFor(screenWidth, screenHeight);
        float originX = screenWidth * 0.5f - framing.CentreX * scale;
        float originY = screenHeight * 0.5f + framing.CentreY * scale;
        if (DrawWorld && (_oceanCount > 1 || _triangleIndexCount > 0) && screenWidth > 0)
        {
            Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Sky);
            DrawSea(Sea, scale, originX, originY, screenHeight);
        }

        if (DrawWorld && _triangleIndexCount > 0 && screenWidth > 0)
        {
            // The hull's winding is the library's; draw both faces rather than depend on it.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            for (int i = 0; i < _triangleIndexCount; i += 3)
            {
                Rlgl.CheckRenderBatchLimit(3);
                EmitVertex(_triangles[i], scale, originX, originY);
                EmitVertex(_triangles[i + 1], scale, originX, originY);
                EmitVertex(_triangles[i + 2], scale, originX, originY);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            DrawSea(SeaVeil, scale, originX, originY, screenHeight);
        }

        if (Overlay.Length > 0)
        {
            // Wrapped again only when the text or the window's width changes.
            if (_overlayWrappedWidth != screenWidth || !ReferenceEquals(_overlayWrappedFrom, _overlayShown))
            {
                _overlayWrappedWidth = screenWidth;
                _overlayWrappedFrom = _overlayShown;
                _overlayWrapped = _overlayAscii
                    ? DivuvoOverlayText.Wrap(_overlayShown, screenWidth - 48, static s => Raylib.MeasureText(s, OverlayFontSize))
                    : DivuvoOverlayText.Wrap(_overlay, screenWidth - 48, s => (int)Raylib.MeasureTextEx(OverlayFont(), s, OverlayFontSize, 1).X);
            }

            if (_overlayAscii)
            {
                Raylib.DrawText(_overlayWrapped, 24, 24, OverlayFontSize, Color.White);
            }
            else
            {
                Raylib.DrawTextEx(OverlayFont(), _overlayWrapped, new Vector2(24, 24), OverlayFontSize, 1, Color.White);
            }
        }
    }

    /// <summary>Frees the overlay's own face, if it was loaded; the next non-ASCII overlay loads it again.</summary>
    public void UnloadOverlayFont()
    {
        if (_overlayFontLoaded)
        {
            Raylib.UnloadFont(_overlayFont);
            _overlayFontLoaded = false;
        }
    }

    private Font OverlayFont()
    {
        if (!_overlayFontLoaded)
        {
            int[] codepoints = FontAsset.DefaultCodepoints.ToArray();
            _overlayFont = Raylib.LoadFontEx(FontAsset.FindFace("Fonts/DejaVuSans.ttf"), OverlayFontSize, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_overlayFont.Texture, TextureFilter.Bilinear);
            _overlayFontLoaded = true;
        }

        return _overlayFont;
    }

    private static bool IsAscii(string text)
    {
        foreach (char c in text)
        {
            if (c > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Fills from the surface line down to the bottom of the window.</summary>
    private void DrawSea(Color colour, float scale, float originX, float originY, int screenHeight)
    {
        if (_oceanCount < 2)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 0; i + 1 < _oceanCount; i++)
        {
            float x0 = originX + _ocean[i * 2] * scale, x1 = originX + _ocean[i * 2 + 2] * scale;
            if (x1 < 0 || x0 > Raylib.GetScreenWidth())
            {
                continue;
            }

            float y0 = originY - _ocean[i * 2 + 1] * scale, y1 = originY - _ocean[i * 2 + 3] * scale;
            Rlgl.CheckRenderBatchLimit(6);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(x0, screenHeight);
            Rlgl.Vertex2f(x1, screenHeight);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.Vertex2f(x1, screenHeight);
            Rlgl.Vertex2f(x1, y1);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void EmitVertex(uint index, float scale, float originX, float originY)
    {
        int i = (int)index;
        Rlgl.Color4ub(_colours[i * 4], _colours[i * 4 + 1], _colours[i * 4 + 2], _colours[i * 4 + 3]);
        Rlgl.Vertex2f(originX + _positions[i * 2] * scale, originY - _positions[i * 2 + 1] * scale);
    }

    private static byte ToByte(float value) => float.IsFinite(value) ? (byte)Math.Clamp(MathF.Round(value * 255), 0, 255) : (byte)0;
}
