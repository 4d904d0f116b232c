using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Tools.BlackHole;

/// <summary>
/// The black hole's picture: the disc, halo, rings, accretion ring, spiral arcs, the sea's swell, the countdown
/// strokes and the hull bits it swallows, all coloured, turned quads on two layers, a back layer behind the ship and a
/// front layer before it. The quads sample one 512 × 1024 atlas this class paints in code (thirteen shapes and eight
/// kinds of debris piece); each quad carries a cover value that the quad shader reads as how much it hides what is
/// behind it (0 adds light, 1 paints over). The annihilation field draws its light and paint through an instance of
/// its own. Without a window (no shader registry) the layers are built on the CPU only, for tests and benchmarks.
/// </summary>
public sealed partial class DivuvoBlackHoleVfx : IDisposable
{
    public const int BackSortingOrder = 45, FrontSortingOrder = 51;
    public const int BackQuads = 640, FrontQuads = 512;
    /// <summary>Local z of the root object, towards the camera.</summary>
    public const float DepthInFront = -2f;
    public const int TextureWidth = 512, TextureWide = 512, TextureHeight = 1024, TextureHigh = 1024, Cell = 128;
    public const int TexturePixelCount = TextureWidth * TextureHeight;
    public const int PieceKinds = 8;
    public const float DiscEdge = 0.95f, RingLine = 0.9f, HaloPeak = 0.6f, ArcLine = 0.86f, AccretionInner = 0.58f;
    public const float StrokeLine = 0.87f, StrokeHead = 0.67f, StrokeFrom = 0.16f, StrokeTo = 0.84f;
    public const string ShaderResource = "Shaders/BlackHole/PelwickBlackHoleQuads";

    public static readonly Vector4 SoftCell = CellRect(0, 0);
    public static readonly Vector4 DiscCell = CellRect(1, 0);
    public static readonly Vector4 RingCell = CellRect(2, 0);
    public static readonly Vector4 HaloCell = CellRect(3, 0);
    public static readonly Vector4 DropCell = CellRect(0, 1);
    public static readonly Vector4 SolidCell = PixelRect(166.4f, 166.4f, 51.2f, 51.2f);
    public static readonly Vector4 LineCell = CellRect(2, 1);
    public static readonly Vector4 HumpCell = CellRect(3, 1);
    public static readonly Vector4 ArcCell = PixelRect(1f, 257f, 254f, 254f);
    public static readonly Vector4 PuffCell = CellRect(2, 2);
    public static readonly Vector4 BarCell = PixelRect(408f, 257f, 80f, 126f);
    public static readonly Vector4 AccretionCell = PixelRect(1f, 769f, 254f, 254f);
    public static readonly Vector4 StrokeCell = PixelRect(257f, 769f, 254f, 254f);

    private static readonly float[] PieceAspects = [1.9f, 0.42f, 0.8f, 0.6f, 0.26f, 1.25f, 0.9f, 0.16f];

    private readonly GameObject? _root;
    private readonly Material? _material;
    private Texture2D? _texture;
    private readonly Layer _back, _front;
    private bool _disposed;

    /// <summary>Builds the layers; with a shader registry also the material, the root object under
    /// <paramref name="parent"/> and the GPU meshes, with the given atlas or one painted here.</summary>
    public DivuvoBlackHoleVfx(ShaderRegistry? shaders, Texture2D? atlas = null, Transform? parent = null, string name = "Black Hole")
    {
        (long timestamp, int collections) = DivuvoToolFirstUse.Start();
        if (shaders is not null)
        {
            Shader? quads = shaders.TryLoad(ShaderResource);
            Shader? shader = quads ?? shaders.TryLoad(BuiltinShaders.SpriteDefaultPath);
            if (shader is null)
            {
                atlas?.Dispose();
                throw new InvalidOperationException("The default sprite shader is unavailable for the black hole");
            }

            _texture = atlas ?? CreateTexture();
            (timestamp, collections) = DivuvoToolFirstUse.Start();
            // The quad shader writes premultiplied colour whose alpha is scaled by the cover, so one blend both adds
            // light (cover 0) and paints over (cover 1); the plain sprite shader blends as any sprite.
            _material = new Material(shader) { Name = name + " Material", Blend = quads is null ? BlendMode.Alpha : BlendMode.Premultiplied, MainTexture = _texture };
            _root = new GameObject(name + " VFX");
            if (parent is not null)
            {
                _root.Transform.SetParent(parent, false);
            }

            _root.Transform.LocalPosition = new Vector3(0f, 0f, DepthInFront);
        }
        else
        {
            atlas?.Dispose();
        }

        _back = new Layer(name + " Back", BackQuads, _material, BackSortingOrder, _root);
        _front = new Layer(name + " Front", FrontQuads, _material, FrontSortingOrder, _root);
        DivuvoToolFirstUse.Piece("materials_layers", ref timestamp, ref collections);
    }

    public Layer Back => _back;

    public Layer Front => _front;

    /// <summary>Quads on both layers since the last <see cref="Begin"/>.</summary>
    public int QuadsDrawn => _back.Used + _front.Used;

    /// <summary>True only between a <see cref="WarmDraw"/> and the next <see cref="Begin"/>.</summary>
    public bool WarmDrawn { get; private set; }

    public Texture2D? Texture => _texture;

    /// <summary>One invisible quad on each layer, so the first real frame finds its meshes and shader ready.</summary>
    public void WarmDraw(Vector2 at)
    {
        Begin();
        _back.Put(SolidCell, at, new Vector2(0.05f), 0f, default, 1f);
        _front.Put(SolidCell, at, new Vector2(0.05f), 0f, default, 1f);
        End();
        WarmDrawn = true;
    }

    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WarmDrawn = false;
        _back.Begin();
        _front.Begin();
    }

    public void AddBack(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour, float cover) =>
        _back.Add(rect, centre, half, angle, colour, cover);

    public void AddFront(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour, float cover) =>
        _front.Add(rect, centre, half, angle, colour, cover);

    /// <summary>A quarter-turn stroke on the back layer that curves about <paramref name="centre"/> at a radius falling
    /// from 0.87 to 0.67 of <paramref name="half"/>: the stroke is painted about its cell's lower-right corner.</summary>
    public void AddStroke(Vector2 centre, float half, float angle, Color32 colour, float cover)
    {
        float h = half / 2f;
        (float s, float c) = MathF.SinCos(angle);
        var moved = new Vector2(-h * c - h * s, -h * s + h * c);
        _back.Add(StrokeCell, centre + moved, new Vector2(h), angle, colour, cover);
    }

    public void End()
    {
        _back.Upload();
        _front.Upload();
    }

    public void Clear()
    {
        Begin();
        End();
    }

    /// <summary>Takes a freshly painted atlas; the old one is destroyed.</summary>
    public void ReplaceTexture(Texture2D? fresh)
    {
        if (fresh is null)
        {
            return;
        }

        if (_disposed || _material is null)
        {
            fresh.Dispose();
            return;
        }

        Texture2D? old = _texture;
        _material.MainTexture = fresh;
        _texture = fresh;
        old?.Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _back.Dispose();
        _front.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }

        _texture?.Dispose();
        _texture = null;
    }

    /// <summary>A rectangle of the atlas in pixels, as (x, y, width, height) in 0..1 with y up.</summary>
    public static Vector4 PixelRect(float x, float y, float w, float h) =>
        new(x / TextureWidth, y / TextureHeight, w / TextureWidth, h / TextureHeight);

    /// <summary>A 128-pixel cell inset by one texel.</summary>
    public static Vector4 CellRect(int column, int row) => PixelRect(Cell * column + 1, Cell * row + 1, 126f, 126f);

    /// <summary>The cell of a debris piece kind: kinds 0 to 3 in row 4, 4 to 7 in row 5.</summary>
    public static Vector4 PieceCell(int kind) => CellRect(kind & 3, 4 + ((kind / 4) & 1));

    /// <summary>The aspect factor the drawing sizes a piece with.</summary>
    public static float PieceAspect(int kind) => PieceAspects[kind & 7];
}
