using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;
using Part = Divuvo.Helicopter.DivuvoHelicopterAtlas.Part;

namespace Divuvo.Helicopter;

/// <summary>
/// The helicopter's code-built drawing: three quad layers refilled every frame over the kind's painted atlas, the
/// parcels (16 quads, order 36), the helicopter itself (1400, order 37) and its lights (700, order 38, drawn as light);
/// once the plane game gives it a bird atlas, two bird layers too, the near birds (640, order 35) and the far ones
/// behind the clouds (320, order 8), lit like the ship.
/// Without a window (no shader registry) the layers are built on the CPU only, so tests and benchmarks read the
/// quads they would draw.
/// </summary>
public sealed class DivuvoHelicopterView : IDisposable
{
    public const int SortingOrder = 37;
    public const int MaxQuads = 1400, MaxGlowQuads = 700, MaxCargoQuads = 16, BirdQuads = 640, BirdFarQuads = 320;
    public const int BirdSortingOrder = 35, BirdFarSortingOrder = 8;
    public const string ShaderResource = "Shaders/Pelwick/PelwickWorldPicture";
    public const string GlowShaderResource = "Shaders/Pelwick/PelwickHelicopterGlow";
    public const string PictureId = "_WorldPicture";

    private readonly DivuvoToolQuadLayer _cargo, _main, _glow;
    private readonly Material? _material, _glowMaterial;
    private readonly Texture2D? _texture;
    private readonly Part _dot;
    private readonly Shader? _shader;
    private DivuvoToolQuadLayer? _birds, _birdsFar;
    private Material? _birdMaterial, _birdFarMaterial;
    private Texture2D? _birdPicture;

    /// <param name="dot">The picture the view's dots, lines and glows use: the kind's dot when none is given.</param>
    public DivuvoHelicopterView(DivuvoHelicopterKind kind, ShaderRegistry? shaders, Part? dot = null)
    {
        Kind = kind;
        _dot = dot ?? kind.Dot;
        if (shaders is not null)
        {
            Shader picture = shaders.TryLoad(ShaderResource) ?? throw new InvalidOperationException("Missing world picture shader: " + ShaderResource);
            _shader = picture;
            Shader glow = shaders.TryLoad(GlowShaderResource) ?? throw new InvalidOperationException("Missing helicopter glow shader: " + GlowShaderResource);
            _texture = Texture2D.FromRgba32(DivuvoHelicopterArt.Size, DivuvoHelicopterArt.Size, DivuvoHelicopterArt.Paint(kind), mipChain: true,
                kind.AtlasPath);
            // The painted atlas is drawn much larger than its cells (a glow spans a whole body): sampled point by point
            // its soft glows showed as stepped rectangles and the saucer's dome came out in coarse squares.
            _texture.FilterMode = FilterMode.Trilinear;
            _material = new Material(picture) { Name = "Helicopter (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture(PictureId, _texture);
            _glowMaterial = new Material(glow) { Name = "Helicopter Light (Runtime)", Blend = BlendMode.Premultiplied };
            _glowMaterial.SetTexture(PictureId, _texture);
        }

        _cargo = new DivuvoToolQuadLayer("Helicopter Cargo", MaxCargoQuads, _material, SortingOrder - 1);
        _main = new DivuvoToolQuadLayer("Helicopter", MaxQuads, _material, SortingOrder);
        _glow = new DivuvoToolQuadLayer("Helicopter Light", MaxGlowQuads, _glowMaterial, SortingOrder + 1);
    }

    public DivuvoHelicopterKind Kind { get; }

    public Material? Material => _material;

    /// <summary>The near birds' material; none before the bird layers exist.</summary>
    public Material? BirdMaterial => _birdMaterial;

    /// <summary>The far birds' material; none before the bird layers exist.</summary>
    public Material? BirdFarMaterial => _birdFarMaterial;

    /// <summary>The bird layers exist (a bird atlas was given).</summary>
    public bool HasBirdPicture => _birds is not null;

    /// <summary>The near and far bird layers, none before the bird atlas is given.</summary>
    public DivuvoToolQuadLayer? Birds => _birds;

    public DivuvoToolQuadLayer? BirdsFar => _birdsFar;

    public DivuvoToolQuadLayer Main => _main;

    public DivuvoToolQuadLayer Glow => _glow;

    public DivuvoToolQuadLayer Cargo => _cargo;

    /// <summary>Main, light and parcel quads of the last closed frame.</summary>
    public int QuadsLastFrame => _main.Drawn + _glow.Drawn + _cargo.Drawn;

    public int MainQuadsLastFrame => _main.Drawn;

    /// <summary>Any layer draws.</summary>
    public bool Drawing => _main.Visible || _glow.Visible || _cargo.Visible;

    public void Begin()
    {
        _cargo.Begin();
        _main.Begin();
        _glow.Begin();
        _birds?.Begin();
        _birdsFar?.Begin();
    }

    public void End()
    {
        _cargo.End();
        _main.End();
        _glow.End();
        _birds?.End();
        _birdsFar?.End();
    }

    /// <summary>Sets the bird atlas, making the near and far bird layers the first time; a missing atlas is ignored
    /// and the atlas already drawn changes nothing.</summary>
    public void SetBirdPicture(Texture2D? atlas)
    {
        if (atlas is null || ReferenceEquals(atlas, _birdPicture))
        {
            return;
        }

        _birdPicture = atlas;
        if (_birds is not null)
        {
            _birdMaterial?.SetTexture(PictureId, atlas);
            _birdFarMaterial?.SetTexture(PictureId, atlas);
            return;
        }

        if (_shader is not null)
        {
            _birdMaterial = BirdLayerMaterial("Plane Birds", atlas);
            _birdFarMaterial = BirdLayerMaterial("Plane Birds Far", atlas);
        }

        _birds = new DivuvoToolQuadLayer("Plane Birds", BirdQuads, _birdMaterial, BirdSortingOrder);
        _birdsFar = new DivuvoToolQuadLayer("Plane Birds Far", BirdFarQuads, _birdFarMaterial, BirdFarSortingOrder);
    }

    private Material BirdLayerMaterial(string name, Texture2D atlas)
    {
        var material = new Material(_shader!) { Name = name + " (Runtime)", Blend = BlendMode.Alpha };
        material.SetTexture(PictureId, atlas);
        DivuvoSceneLight.Apply(material, 1f, new Vector4(0f, 0f, 0f, 1f));
        return material;
    }

    /// <summary>One bird sprite turned by <paramref name="angle"/> about <paramref name="pivot"/> (from its centre),
    /// on the far layer when <paramref name="far"/> is set and it exists, else the near one; nothing before the bird
    /// layers exist.</summary>
    public void AddBird(Vector2 at, Vector2 size, Vector2 pivot, float angle, Vector2 uvMin, Vector2 uvMax, Color32 tint, bool far)
    {
        if ((far && _birdsFar is not null ? _birdsFar : _birds) is not { } layer)
        {
            return;
        }

        float w = size.X / 2f, h = size.Y / 2f;
        (float s, float c) = MathF.SinCos(angle);
        Vector2 Corner(float x, float y)
        {
            float px = x - pivot.X, py = y - pivot.Y;
            return at + new Vector2((px * c) - (py * s), (px * s) + (py * c));
        }

        layer.AddCorners(new Vector4(uvMin, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y), Corner(-w, -h), Corner(w, -h), Corner(w, h), Corner(-w, h),
            tint, tint, tint, tint);
    }

    public void Hide()
    {
        Begin();
        End();
    }

    /// <summary>One atlas part in a body frame: scaled, turned about its own origin, moved to its anchor, mirrored
    /// or squeezed by <paramref name="face"/>, then turned by the body angle and placed at <paramref name="origin"/>.</summary>
    public void AddPart(in Part part, Vector2 origin, float angle, float face, Vector2 anchor, Vector2 scale, float turn, Color32 tint)
    {
        if (part.IsEmpty)
        {
            return;
        }

        (float ts, float tc) = MathF.SinCos(turn);
        (float s, float c) = MathF.SinCos(angle);
        Vector2 Map(float x, float y)
        {
            float px = x * scale.X, py = y * scale.Y;
            float rx = (px * tc) - (py * ts), ry = (px * ts) + (py * tc);
            rx = (rx + anchor.X) * face;
            ry += anchor.Y;
            return origin + new Vector2((rx * c) - (ry * s), (rx * s) + (ry * c));
        }

        var rect = new Vector4(part.UvMin, part.UvMax.X - part.UvMin.X, part.UvMax.Y - part.UvMin.Y);
        _main.AddCorners(rect, Map(part.Min.X, part.Min.Y), Map(part.Max.X, part.Min.Y), Map(part.Max.X, part.Max.Y), Map(part.Min.X, part.Max.Y),
            tint, tint, tint, tint);
    }

    /// <summary>A quad of four world corners, each with its own atlas point (a triangle repeats its last corner).</summary>
    public void AddPictureQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Color32 tint) =>
        _main.AddPicture(a, b, c, d, ua, ub, uc, ud, tint);

    public void AddDot(Vector2 at, Vector2 size, Color32 tint) => _main.Add(Rect(_dot), at, size / 2f, 0f, tint);

    /// <summary>A flat box on the cargo layer (the centre of the dot picture), turned by <paramref name="angle"/>.</summary>
    public void AddCargo(Vector2 at, Vector2 half, float angle, Color32 tint)
    {
        Vector2 uv = (_dot.UvMin + _dot.UvMax) / 2f;
        _cargo.Add(new Vector4(uv, 0f, 0f), at, half, angle, tint);
    }

    /// <summary>A flat line of a width (the centre of the dot picture); nothing for a line shorter than 0.0001.</summary>
    public void AddLine(Vector2 from, Vector2 to, float width, Color32 tint)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        Vector2 uv = (_dot.UvMin + _dot.UvMax) / 2f;
        _main.AddCorners(new Vector4(uv, 0f, 0f), from - n, to - n, to + n, from + n, tint, tint, tint, tint);
    }

    /// <summary>The alpha byte a cover gives: 0 adds pure light, 1 covers.</summary>
    public static byte Cover(float cover) => (byte)MathF.Round(Math.Clamp(cover, 0f, 1f) * 255f, MidpointRounding.ToEven);

    public void AddGlow(Vector2 at, Vector2 size, Color32 colour, float cover) => AddGlowSprite(_dot, at, size, colour, cover);

    public void AddGlowSprite(in Part part, Vector2 at, Vector2 size, Color32 colour, float cover) =>
        _glow.Add(Rect(part), at, size / 2f, 0f, new Color32(colour.R, colour.G, colour.B, Cover(cover)));

    /// <summary>A band of light from a top edge to a foot edge (each given by its middle and half width), brightest
    /// along its middle line and fading to nothing at its two sides.</summary>
    public void AddGlowBand(Vector2 top, float topHalf, Vector2 foot, float footHalf, Color32 topLight, Color32 footLight)
    {
        Vector2 d = foot - top;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 across = Vector2.Normalize(new Vector2(-d.Y, d.X));
        Vector2 uv = (_dot.UvMin + _dot.UvMax) / 2f;
        var rect = new Vector4(uv, 0f, 0f);
        var none = new Color32(0, 0, 0, 0);
        _glow.AddCorners(rect, top - (across * topHalf), top, foot, foot - (across * footHalf), none, topLight, footLight, none);
        _glow.AddCorners(rect, top, top + (across * topHalf), foot + (across * footHalf), foot, topLight, none, none, footLight);
    }

    /// <summary>A light of four corners with one colour and cover at both edges.</summary>
    public void AddGlowQuad(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color32 colour, float cover) =>
        AddGlowQuad(bottomLeft, bottomRight, topRight, topLeft, colour, cover, colour, cover);

    /// <summary>A light of four corners, bright along the middle of its width and fading to both sides, blending
    /// from its bottom colour to its top colour; a tapered quad is cut into more strips so the fade stays even.</summary>
    public void AddGlowQuad(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Color32 bottom, float bottomCover, Color32 top,
        float topCover)
    {
        var foot = new Color32(bottom.R, bottom.G, bottom.B, Cover(bottomCover));
        var head = new Color32(top.R, top.G, top.B, Cover(topCover));
        int n = GlowStrips(Vector2.Distance(bottomLeft, bottomRight), Vector2.Distance(topLeft, topRight));
        if (n < 1)
        {
            return;
        }

        float v = (_dot.UvMin.Y + _dot.UvMax.Y) / 2f, u0 = _dot.UvMin.X, du = _dot.UvMax.X - _dot.UvMin.X;
        for (int i = 0; i < n; i++)
        {
            float h0 = Math.Clamp((float)i / n, 0f, 1f), h1 = Math.Clamp((float)(i + 1) / n, 0f, 1f);
            Vector2 a = bottomLeft + ((bottomRight - bottomLeft) * h0), b = bottomLeft + ((bottomRight - bottomLeft) * h1);
            Vector2 c = topLeft + ((topRight - topLeft) * h1), d = topLeft + ((topRight - topLeft) * h0);
            var left = new Vector2(u0 + (du * h0), v);
            var right = new Vector2(u0 + (du * h1), v);
            _glow.AddPicture(a, b, c, d, left, right, right, left, foot, foot, head, head);
        }
    }

    /// <summary>A glow quad along a line of a width; nothing for a line shorter than 0.0001.</summary>
    public void AddGlowLine(Vector2 from, Vector2 to, float width, Color32 colour, float cover)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        Vector2 o = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2f);
        AddGlowQuad(from - o, from + o, to + o, to - o, colour, cover);
    }

    /// <summary>How many strips a glow quad is cut into so its fade stays even across a tapered width.</summary>
    public static int GlowStrips(float foot, float top)
    {
        float m = MathF.Max(foot, top);
        if (m <= 0.0001f)
        {
            return 1;
        }

        float d = MathF.Abs(foot - top) / m;
        return d < 0.05f ? 1 : Math.Clamp(2 * (int)MathF.Ceiling(5f * d), 2, 10);
    }

    private static Vector4 Rect(in Part part) => new(part.UvMin, part.UvMax.X - part.UvMin.X, part.UvMax.Y - part.UvMin.Y);

    public void Dispose()
    {
        _cargo.Dispose();
        _main.Dispose();
        _glow.Dispose();
        _birds?.Dispose();
        _birdsFar?.Dispose();
        _texture?.Dispose();
    }
}
