using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tools.Explosives;

namespace Divuvo.Tools.Flamethrower;

/// <summary>
/// The flamethrower's picture: one dynamic mesh of at most 640 quads (stream segments of the jet, flame tongues,
/// glows, smoke and fire puffs) on the flamethrower shader, whose kind rides in the look vector, and one quad of
/// nozzle art. It owns both meshes and their materials. Without a window (no shader registry) the quads are written
/// on the CPU only, so the tool builds its frames headless too.
/// </summary>
public sealed class DivuvoFlamethrowerVfx : IDisposable
{
    public const int MaxQuads = 640;
    public const int EffectSortingOrder = 51, NozzleSortingOrder = 52;
    public const string ShaderResource = "Shaders/Flamethrower/PelwickFlamethrower";
    public const string NozzleResource = "Flamethrower/flamethrower_nozzle";
    public const float NozzleAspect = 1f / 3f, NozzleMouth = 0.965f;
    public const int KindFire = 0, KindGlow = 1, KindSmoke = 2, KindStream = 3;

    private static readonly int s_clock = ShaderProperty.PropertyToID("_FlamethrowerClock");

    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Color32 Colour;
        /// <summary>(seed or 0, heat, kind, the kind's own value).</summary>
        public Vector4 Look;
    }

    private readonly Vertex[] _vertices = new Vertex[MaxQuads * 4];
    private readonly DivuvoToolQuadLayer.Vertex[] _nozzle = new DivuvoToolQuadLayer.Vertex[4];
    private readonly Material? _material;
    private readonly Material? _nozzleMaterial;
    private readonly DivuvoPresenterObject? _view;
    private readonly DivuvoPresenterObject? _nozzleView;
    private readonly Divuvo.Engine.Scene.GameObject? _root;
    private int _used;
    private int _drawn;
    private bool _nozzleShown;
    private bool _disposed;

    /// <param name="shaders">The registry the shaders come from; none builds the quads on the CPU only.</param>
    /// <param name="fireBook">The fire flipbook (4 × 8 frames).</param>
    /// <param name="smokeBook">The smoke flipbook.</param>
    /// <param name="nozzleArt">The nozzle picture; none draws no nozzle.</param>
    public DivuvoFlamethrowerVfx(ShaderRegistry? shaders, Texture2D? fireBook, Texture2D? smokeBook, Texture2D? nozzleArt)
    {
        HasNozzleArt = nozzleArt is not null;
        if (shaders is null)
        {
            return;
        }

        Shader shader = shaders.TryLoad(ShaderResource)
            ?? throw new InvalidOperationException("The flamethrower's shader is unavailable: " + ShaderResource);
        if (fireBook is null || smokeBook is null)
        {
            throw new InvalidOperationException("The fire or smoke flipbook is missing for the flamethrower");
        }

        Shader sprite = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath)
            ?? throw new InvalidOperationException("The default sprite shader is unavailable for the flamethrower");
        _material = new Material(shader) { Name = "Flamethrower Material", Blend = BlendMode.Alpha };
        _material.SetTexture("_FireBook", fireBook);
        _material.SetTexture("_SmokeBook", smokeBook);
        Mesh mesh = DivuvoQuadMesh.Create("Flamethrower Effects Mesh", MaxQuads,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0));
        // PERF: bounds so large the mesh is never culled, so none are ever computed.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f, 500000f, 5f));
        _root = new Divuvo.Engine.Scene.GameObject("Flamethrower VFX");
        _view = new DivuvoPresenterObject("Flamethrower Effects", mesh, _material, EffectSortingOrder);
        _view.Owner.Transform.SetParent(_root.Transform, false);
        _view.Renderer.Enabled = false;
        if (nozzleArt is not null)
        {
            _nozzleMaterial = new Material(sprite) { Name = "Flamethrower Nozzle Material", Blend = BlendMode.Alpha, MainTexture = nozzleArt };
            Mesh nozzle = DivuvoQuadMesh.Create("Flamethrower Nozzle Mesh", 1,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
            nozzle.Bounds = new Bounds(Vector3.Zero, new Vector3(500000f, 500000f, 5f));
            _nozzleView = new DivuvoPresenterObject("Flamethrower Nozzle", nozzle, _nozzleMaterial, NozzleSortingOrder);
            _nozzleView.Owner.Transform.SetParent(_root.Transform, false);
            _nozzleView.Renderer.Enabled = false;
        }
    }

    /// <summary>Quads turned away because the mesh was full, over the object's life.</summary>
    public int QuadsRefused { get; private set; }

    public bool HasNozzleArt { get; }

    public bool WarmDrawn { get; private set; }

    /// <summary>Quads of this frame, the nozzle counted when it is shown.</summary>
    public int QuadsDrawn => _used + (_nozzleShown ? 1 : 0);

    /// <summary>Quads uploaded by the last <see cref="End"/>.</summary>
    public int Drawn => _drawn;

    public bool NozzleShown => _nozzleShown;

    public ReadOnlySpan<Vertex> Vertices => _vertices.AsSpan(0, _used * 4);

    /// <summary>The whole vertex store, quads left from earlier frames included.</summary>
    public ReadOnlySpan<Vertex> AllVertices => _vertices;

    public ReadOnlySpan<DivuvoToolQuadLayer.Vertex> NozzleVertices => _nozzle;

    /// <summary>An opacity share as a byte: clamped to 0..1, times 255, halves to the even neighbour.</summary>
    public static byte Alpha(float left) =>
        float.IsFinite(left) ? (byte)MathF.Round(Math.Clamp(left, 0f, 1f) * 255f, MidpointRounding.ToEven) : (byte)0;

    public void Begin(float clock)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        WarmDrawn = false;
        _used = 0;
        _nozzleShown = false;
        _material?.SetFloat(s_clock, clock);
    }

    /// <summary>One segment of the burning stream between two cross-sections of the jet.</summary>
    public void AddStream(Vector2 fromLeft, Vector2 fromRight, float fromAlong, Vector2 toLeft, Vector2 toRight, float toAlong,
        float tail, float head, float heat, float left, float seed, float widths)
    {
        if (_used >= MaxQuads)
        {
            QuadsRefused++;
            return;
        }

        var colour = new Color32(Alpha(tail), Alpha(head / 1.5f), 0, Alpha(left));
        int v = _used * 4;
        Put(fromLeft, fromRight, toRight, toLeft, colour, new Vector4(seed, heat, KindStream, widths));
        _vertices[v].Uv = new Vector2(0f, fromAlong);
        _vertices[v + 1].Uv = new Vector2(1f, fromAlong);
        _vertices[v + 2].Uv = new Vector2(1f, toAlong);
        _vertices[v + 3].Uv = new Vector2(0f, toAlong);
    }

    /// <summary>A flame tongue standing on <paramref name="foot"/> and reaching <paramref name="length"/> along a unit direction.</summary>
    public void AddTongue(Vector2 foot, Vector2 along, float length, float width, float heat, float left, float seed, float bookSpeed)
    {
        var n = new Vector2(along.Y, -along.X) * (0.5f * width);
        Vector2 a = foot + n, b = foot - n;
        Put(a, b, b + along * length, a + along * length, new Color32(255, 255, 255, Alpha(left)), new Vector4(seed, heat, KindFire, bookSpeed));
    }

    public void AddGlow(Vector2 centre, float radius, Vector4 colour, float left)
    {
        Put(centre + new Vector2(-radius, -radius), centre + new Vector2(radius, -radius), centre + new Vector2(radius, radius),
            centre + new Vector2(-radius, radius), Colour(colour, left), new Vector4(0f, 1f, KindGlow, 0f));
    }

    public void AddPuff(Vector2 centre, float radius, float radians, Vector4 colour, float thick, float left, float seed)
    {
        (float s, float c) = MathF.SinCos(radians);
        var u = new Vector2(c, s) * radius;
        var w = new Vector2(-s, c) * radius;
        Put(centre - u - w, centre + u - w, centre + u + w, centre - u + w, Colour(colour, left), new Vector4(seed, thick, KindSmoke, 0.35f));
    }

    /// <summary>The nozzle picture, its mouth at <paramref name="mouth"/>; mirrored for leftward aims so it never
    /// stands upside down.</summary>
    public void SetNozzle(Vector2 mouth, Vector2 along, float length, float left)
    {
        if (!(left > 0f) || !HasNozzleArt)
        {
            return;
        }

        Vector2 back = mouth - along * (NozzleMouth * length);
        float h = length / 6f;
        Vector2 p = along.X >= 0f ? new Vector2(-along.Y, along.X) : new Vector2(along.Y, -along.X);
        var colour = new Color32(255, 255, 255, Alpha(left));
        Vector2 front = back + along * length;
        _nozzle[0] = new DivuvoToolQuadLayer.Vertex { Position = new Vector3(back - p * h, 0f), Uv = new Vector2(0f, 0f), Colour = colour };
        _nozzle[1] = new DivuvoToolQuadLayer.Vertex { Position = new Vector3(front - p * h, 0f), Uv = new Vector2(1f, 0f), Colour = colour };
        _nozzle[2] = new DivuvoToolQuadLayer.Vertex { Position = new Vector3(front + p * h, 0f), Uv = new Vector2(1f, 1f), Colour = colour };
        _nozzle[3] = new DivuvoToolQuadLayer.Vertex { Position = new Vector3(back + p * h, 0f), Uv = new Vector2(0f, 1f), Colour = colour };
        _nozzleShown = true;
    }

    /// <summary>Uploads the frame; quads drawn last time but not now collapse to the origin.</summary>
    public void End()
    {
        if (_used > 0 || _drawn > 0)
        {
            if (_drawn > _used)
            {
                _vertices.AsSpan(_used * 4, (_drawn - _used) * 4).Clear();
            }

            if (_view is not null)
            {
                DivuvoQuadMesh.Show<Vertex>(_view.Mesh, _vertices, Math.Max(_used, _drawn));
                _view.Renderer.Enabled = _used > 0;
            }

            _drawn = _used;
        }
        else if (_view is not null)
        {
            _view.Renderer.Enabled = false;
        }

        if (_nozzleView is not null)
        {
            if (_nozzleShown)
            {
                DivuvoQuadMesh.Show<DivuvoToolQuadLayer.Vertex>(_nozzleView.Mesh, _nozzle, 1);
            }

            _nozzleView.Renderer.Enabled = _nozzleShown;
        }
    }

    public void Clear()
    {
        WarmDrawn = false;
        _used = 0;
        _nozzleShown = false;
        End();
    }

    /// <summary>One invisible frame, so the shaders are compiled and used once before the flame is first seen.</summary>
    public void WarmDraw(Vector2 at)
    {
        _used = 0;
        _nozzleShown = false;
        AddGlow(at, 0.05f, Vector4.Zero, 0f);
        if (HasNozzleArt)
        {
            // The nozzle on the same square, as invisible.
            ReadOnlySpan<Vector2> corners = [new(-0.05f, -0.05f), new(0.05f, -0.05f), new(0.05f, 0.05f), new(-0.05f, 0.05f)];
            for (int i = 0; i < 4; i++)
            {
                _nozzle[i] = new DivuvoToolQuadLayer.Vertex { Position = new Vector3(at + corners[i], 0f), Uv = new Vector2(i is 1 or 2 ? 1f : 0f, i >= 2 ? 1f : 0f) };
            }

            _nozzleShown = true;
        }

        End();
        WarmDrawn = true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _view?.Dispose();
        _nozzleView?.Dispose();
        if (_root is not null)
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(_root);
        }
    }

    private void Put(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 colour, Vector4 look)
    {
        if (_used >= MaxQuads)
        {
            QuadsRefused++;
            return;
        }

        int v = _used * 4;
        _vertices[v] = new Vertex { Position = new Vector3(a, 0f), Uv = new Vector2(0f, 0f), Colour = colour, Look = look };
        _vertices[v + 1] = new Vertex { Position = new Vector3(b, 0f), Uv = new Vector2(1f, 0f), Colour = colour, Look = look };
        _vertices[v + 2] = new Vertex { Position = new Vector3(c, 0f), Uv = new Vector2(1f, 1f), Colour = colour, Look = look };
        _vertices[v + 3] = new Vertex { Position = new Vector3(d, 0f), Uv = new Vector2(0f, 1f), Colour = colour, Look = look };
        _used++;
    }

    private static Color32 Colour(Vector4 colour, float left) =>
        new(DivuvoToolAtlas.Byte(colour.X), DivuvoToolAtlas.Byte(colour.Y), DivuvoToolAtlas.Byte(colour.Z), Alpha(left));
}
