using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The quads of one frame of a plane look, in drawing order, up to a fixed cap: a quad beyond it is dropped. Allocated
/// once; a frame begins by clearing it.
/// </summary>
public sealed class PlaneQuadList
{
    private readonly PlaneQuad[] _quads;

    public PlaneQuadList(int capacity) => _quads = new PlaneQuad[capacity];

    public int Capacity => _quads.Length;

    public int Count { get; private set; }

    /// <summary>Quads refused this frame because the list was full.</summary>
    public int Dropped { get; private set; }

    public ReadOnlySpan<PlaneQuad> Quads => _quads.AsSpan(0, Count);

    public void Begin()
    {
        Count = 0;
        Dropped = 0;
    }

    public void Add(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 uv, Color32 tint, float cover = 1f)
    {
        if (Count >= _quads.Length)
        {
            Dropped++;
            return;
        }

        _quads[Count++] = new PlaneQuad(a, b, c, d, uv, tint, cover);
    }

    /// <summary>A quad shading from <paramref name="tint"/> along its base a-b to <paramref name="tipTint"/> along
    /// its tip c-d.</summary>
    public void Shaded(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector4 uv, Color32 tint, Color32 tipTint, float cover = 1f)
    {
        if (Count >= _quads.Length)
        {
            Dropped++;
            return;
        }

        _quads[Count++] = new PlaneQuad(a, b, c, d, uv, tint, cover, tipTint);
    }

    /// <summary>A quad centred on <paramref name="at"/>, <paramref name="along"/> each way along f and
    /// <paramref name="across"/> each way along up.</summary>
    public void Quad(Vector2 at, Vector2 f, Vector2 up, float along, float across, Vector4 uv, Color32 tint, float cover = 1f) =>
        Add(at - f * along - up * across, at + f * along - up * across, at + f * along + up * across, at - f * along + up * across, uv, tint, cover);

    /// <summary>A strip from root to tip, <paramref name="width"/> wide across f.</summary>
    public void Blade(Vector2 root, Vector2 tip, Vector2 f, float width, Vector4 uv, Color32 tint, float cover = 1f)
    {
        float w = width / 2f;
        Add(root - f * w, root + f * w, tip + f * w, tip - f * w, uv, tint, cover);
    }
}
