using System.Numerics;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// Vertices and triangle indices of one graphic, in its local space, grouped into sections
/// that each use one texture. Reused across rebuilds: clearing keeps the arrays.
/// </summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[16];
    private int[] _indices = new int[24];
    private readonly List<UiMeshSection> _sections = new(1);

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UiMeshSection> Sections => _sections;

    /// <summary>The highest vertex alpha (0 to 255): a mesh whose vertices are all clear draws no pixel, however big.</summary>
    public byte MaxAlpha { get; private set; }

    /// <summary>Some vertex is a distance-field glyph's: the mesh needs the shader that reads glyphs.</summary>
    public bool HasGlyphs { get; private set; }

    public void Clear()
    {
        MaxAlpha = 0;
        HasGlyphs = false;
        VertexCount = 0;
        IndexCount = 0;
        _sections.Clear();
    }

    /// <summary>Starts drawing with <paramref name="texture"/> (null: plain white) from the next triangle on.</summary>
    public void SetTexture(UiTexture? texture)
    {
        if (_sections.Count > 0)
        {
            var last = _sections[^1];
            if (ReferenceEquals(last.Texture, texture))
            {
                return;
            }
            if (last.IndexCount == 0)
            {
                _sections[^1] = new UiMeshSection(texture, last.IndexStart, 0);
                return;
            }
        }
        _sections.Add(new UiMeshSection(texture, IndexCount, 0));
    }

    public int AddVertex(in UiVertex vertex)
    {
        if (VertexCount == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }
        _vertices[VertexCount] = vertex;
        MaxAlpha = Math.Max(MaxAlpha, vertex.Color.A);
        HasGlyphs |= vertex.Sdf.X >= -0.5f;
        return VertexCount++;
    }

    public int AddVertex(Vector2 position, Vector2 uv, UiColor32 color) => AddVertex(new UiVertex(position, uv, color));

    public void AddTriangle(int a, int b, int c)
    {
        if (_sections.Count == 0)
        {
            _sections.Add(new UiMeshSection(null, 0, 0));
        }
        if (IndexCount + 3 > _indices.Length)
        {
            Array.Resize(ref _indices, _indices.Length * 2);
        }
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
        var last = _sections[^1];
        _sections[^1] = new UiMeshSection(last.Texture, last.IndexStart, last.IndexCount + 3);
    }

    /// <summary>Multiplies the colour of every vertex so far.</summary>
    public void MultiplyColors(UiColor color)
    {
        byte most = 0;
        for (var i = 0; i < VertexCount; i++)
        {
            _vertices[i].Color = _vertices[i].Color.Multiply(color);
            most = Math.Max(most, _vertices[i].Color.A);
        }
        MaxAlpha = most;
    }

    /// <summary>Multiplies every vertex so far by a colour that runs from <paramref name="bottom"/> at the foot of
    /// <paramref name="rect"/> to <paramref name="top"/> at its head (the bottom colour throughout a rectangle with no
    /// height).</summary>
    public void ShadeVertically(UiRect rect, UiColor bottom, UiColor top)
    {
        byte most = 0;
        for (var i = 0; i < VertexCount; i++)
        {
            float t = rect.Height > 0f ? Math.Clamp((_vertices[i].Position.Y - rect.YMin) / rect.Height, 0f, 1f) : 0f;
            var shade = new UiColor(bottom.R + ((top.R - bottom.R) * t), bottom.G + ((top.G - bottom.G) * t),
                bottom.B + ((top.B - bottom.B) * t), bottom.A + ((top.A - bottom.A) * t));
            _vertices[i].Color = _vertices[i].Color.Multiply(shade);
            most = Math.Max(most, _vertices[i].Color.A);
        }
        MaxAlpha = most;
    }

    /// <summary>A quad from bottom-left, top-left, top-right, bottom-right corners.</summary>
    public void AddQuad(in UiVertex bl, in UiVertex tl, in UiVertex tr, in UiVertex br)
    {
        var i0 = AddVertex(bl);
        var i1 = AddVertex(tl);
        var i2 = AddVertex(tr);
        var i3 = AddVertex(br);
        AddTriangle(i0, i1, i2);
        AddTriangle(i2, i3, i0);
    }

    /// <summary>An axis-aligned quad with UVs mapped from (uvMin, uvMax) corners.</summary>
    public void AddRect(UiRect rect, Vector2 uvBottomLeft, Vector2 uvTopRight, UiColor32 color)
    {
        AddQuad(
            new UiVertex(rect.Min, uvBottomLeft, color),
            new UiVertex(new Vector2(rect.XMin, rect.YMax), new Vector2(uvBottomLeft.X, uvTopRight.Y), color),
            new UiVertex(rect.Max, uvTopRight, color),
            new UiVertex(new Vector2(rect.XMax, rect.YMin), new Vector2(uvTopRight.X, uvBottomLeft.Y), color));
    }
}
