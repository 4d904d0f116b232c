using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>
/// One world layer of plane-look quads over the airframe: a picture, a dynamic mesh of up to the list's cap of quads
/// and a premultiplied material whose quads each say how much they cover (1 a picture, 0 light added). A frame is
/// begun by clearing the list and uploaded at its end; a frame without quads hides the layer.
/// </summary>
internal sealed class DivuvoPlaneQuadView : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickPlaneEffects";

    private static readonly int s_picture = ShaderProperty.PropertyToID("_WorldPicture");
    private static readonly int s_haze = ShaderProperty.PropertyToID("_Haze");

    [StructLayout(LayoutKind.Sequential)]
    private struct EffectVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
        public Vector2 Cover;
    }

    private readonly Texture2D _picture;
    private readonly bool _ownsPicture;
    private readonly Material _material;
    private readonly DivuvoPresenterObject _view;
    private readonly EffectVertex[] _vertices;
    private readonly bool _vapour;

    /// <summary>A layer on the plane effects' shader, or with <paramref name="vapourHaze"/> on the plane sky's vapour
    /// shader (<see cref="DivuvoPlaneTrail.ShaderName"/>): the picture is its main texture, the haze its "_Haze" and
    /// every quad fresh vapour (no cover there: each quad's alpha is its cover).</summary>
    public DivuvoPlaneQuadView(string name, Transform? parent, Shader shader, Texture2D picture, bool ownsPicture, int capacity, int sortingOrder,
        Color? vapourHaze = null)
    {
        _picture = picture;
        _ownsPicture = ownsPicture;
        Quads = new PlaneQuadList(capacity);
        _vertices = new EffectVertex[capacity * 4];
        _material = new Material(shader) { Name = name + " (Runtime)", Blend = BlendMode.Premultiplied };
        if (vapourHaze is { } haze)
        {
            _vapour = true;
            _material.MainTexture = picture;
            _material.SetColor(s_haze, haze);
        }
        else
        {
            _material.SetTexture(s_picture, picture);
        }

        Mesh mesh = DivuvoQuadMesh.Create(name, capacity,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _view = new DivuvoPresenterObject(name, mesh, _material, sortingOrder);
        if (parent is not null)
        {
            _view.Owner.Transform.SetParent(parent);
        }
    }

    /// <summary>The quads of the frame being drawn.</summary>
    public PlaneQuadList Quads { get; }

    /// <summary>The layer's material.</summary>
    public Material Material => _material;

    public bool Shown => !_view.IsDisposed && _view.Renderer.Enabled;

    /// <summary>Quads uploaded by the last frame while shown, else 0.</summary>
    public int QuadCount => Shown ? _shownQuads : 0;

    private int _shownQuads;

    public void Begin() => Quads.Begin();

    /// <summary>Uploads the frame's quads lit like <paramref name="lightSource"/> (when given); hides the layer when
    /// there are none.</summary>
    public void End(Material? lightSource) => End(lightSource, 1f);

    /// <summary>Uploads the frame's quads lit by a plain grey (every colour and its alpha times
    /// <paramref name="grey"/>) in place of the scene's light.</summary>
    public void EndGrey(float grey)
    {
        DivuvoSceneLight.Apply(_material, 1f, Vector4.One);
        End(null, Math.Clamp(grey, 0f, 1f));
    }

    private void End(Material? lightSource, float grey)
    {
        if (_view.IsDisposed)
        {
            return;
        }

        ReadOnlySpan<PlaneQuad> quads = Quads.Quads;
        if (quads.Length == 0)
        {
            Hide();
            return;
        }

        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        for (int q = 0; q < quads.Length; q++)
        {
            ref readonly PlaneQuad quad = ref quads[q];
            var colour = new Vector4(quad.Tint.R, quad.Tint.G, quad.Tint.B, quad.Tint.A) * (grey / 255f);
            Vector4 tip = quad.TipTint is { } t ? new Vector4(t.R, t.G, t.B, t.A) * (grey / 255f) : colour;
            var cover = _vapour ? Vector2.Zero : new Vector2(Math.Clamp(quad.Cover, 0f, 1f), 0f);
            int v = 4 * q;
            _vertices[v] = new EffectVertex { Position = new Vector3(quad.A, 0f), Uv = new Vector2(quad.Uv.X, quad.Uv.Y), Color = colour, Cover = cover };
            _vertices[v + 1] = new EffectVertex { Position = new Vector3(quad.B, 0f), Uv = new Vector2(quad.Uv.Z, quad.Uv.Y), Color = colour, Cover = cover };
            _vertices[v + 2] = new EffectVertex { Position = new Vector3(quad.C, 0f), Uv = new Vector2(quad.Uv.Z, quad.Uv.W), Color = tip, Cover = cover };
            _vertices[v + 3] = new EffectVertex { Position = new Vector3(quad.D, 0f), Uv = new Vector2(quad.Uv.X, quad.Uv.W), Color = tip, Cover = cover };
            low = Vector2.Min(low, Vector2.Min(Vector2.Min(quad.A, quad.B), Vector2.Min(quad.C, quad.D)));
            high = Vector2.Max(high, Vector2.Max(Vector2.Max(quad.A, quad.B), Vector2.Max(quad.C, quad.D)));
        }

        DivuvoSceneLight.Copy(lightSource, _material);
        Vector2 centre = (low + high) / 2f, half = (high - low) / 2f + Vector2.One;
        _view.Mesh.Bounds = new Bounds(new Vector3(centre, 0f), new Vector3(half, 5f));
        DivuvoQuadMesh.Show<EffectVertex>(_view.Mesh, _vertices, quads.Length);
        _shownQuads = quads.Length;
        _view.Renderer.Enabled = true;
    }

    public void Hide()
    {
        _shownQuads = 0;
        if (!_view.IsDisposed)
        {
            _view.Renderer.Enabled = false;
        }
    }

    public void Dispose()
    {
        _view.Dispose();
        if (_ownsPicture)
        {
            _picture.Dispose();
        }
    }
}
