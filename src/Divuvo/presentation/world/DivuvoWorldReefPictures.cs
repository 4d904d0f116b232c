using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation.World;

/// <summary>
/// The reef world's coral clumps along the reef and the surf foam where the sea breaks over the reef heads: two layers
/// of picture quads rebuilt every frame. It decides nothing about where they go; the reef feature walks the reef and
/// asks for one quad per visible clump or foam patch, then hands over the view, the scene light and the lamp spot.
/// Main thread only.
/// </summary>
public sealed class DivuvoWorldReefPictures : IDisposable
{
    public const int ClumpsSortingOrder = 7;
    public const int FoamSortingOrder = 45;

    /// <summary>Most quads a layer draws in one frame (four vertices each).</summary>
    public const int MaximumQuads = 256;

    public static readonly int PictureId = ShaderProperty.PropertyToID("_WorldPicture");

    private readonly GameObject _root;
    private readonly int _clumpCells;
    private bool _disposed;

    /// <summary>Makes the layers the reef has pictures for, under <paramref name="parent"/>; a picture the resources
    /// lack is painted by the game when it knows it.</summary>
    public DivuvoWorldReefPictures(Transform? parent, string? clumpsResource, int clumpCells, string? foamResource, ShaderRegistry shaders,
        ResourceStore? resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        _clumpCells = Math.Max(1, clumpCells);
        Shader? shader = shaders.TryLoad(DivuvoWorldProps.ShaderResourcePath);
        if (shader is null || !shader.IsSupported)
        {
            throw new InvalidOperationException("Missing or unsupported world picture shader: " + DivuvoWorldProps.ShaderResourcePath);
        }

        _root = new GameObject("World Reef Pictures");
        if (parent is not null)
        {
            _root.Transform.SetParent(parent, worldPositionStays: false);
        }

        try
        {
            if (!string.IsNullOrEmpty(clumpsResource))
            {
                Clumps = new Layer(_root, shader, resources, "Coral", clumpsResource, ClumpsSortingOrder);
            }

            if (!string.IsNullOrEmpty(foamResource))
            {
                Foam = new Layer(_root, shader, resources, "Foam", foamResource, FoamSortingOrder);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public bool HasClumps => Clumps is not null;

    public bool HasFoam => Foam is not null;

    /// <summary>The coral layer, or null for a reef without a clump picture.</summary>
    public Layer? Clumps { get; }

    /// <summary>The foam layer, or null for a reef without a foam picture.</summary>
    public Layer? Foam { get; }

    /// <summary>The object both layers hang under.</summary>
    public GameObject Root => _root;

    /// <summary>Quads drawn in the last frame, per layer.</summary>
    public int LastClumpCount { get; private set; }

    public int LastFoamCount { get; private set; }

    public bool IsDisposed => _disposed;

    public void Begin()
    {
        Clumps?.Clear();
        Foam?.Clear();
    }

    /// <summary>One coral quad of strip cell <paramref name="cell"/> standing at (x, y): its foot sits a little below
    /// the floor point.</summary>
    public void AddClump(float x, float y, float width, float height, int cell, bool mirrored)
    {
        if (Clumps is not { IsFull: false } layer)
        {
            return;
        }

        int n = _clumpCells;
        int c = Math.Clamp(cell, 0, n - 1);
        float u0 = c / (float)n, u1 = u0 + 1f / n;
        if (mirrored)
        {
            (u0, u1) = (u1, u0);
        }

        layer.Quad(x - 0.5f * width, y - 0.15f * height, width, height, u0, u1, 255);
    }

    /// <summary>One foam patch <paramref name="width"/> wide on the surface at (x, y), a third of it under the
    /// water.</summary>
    public void AddFoam(float x, float y, float width, float alpha)
    {
        if (Foam is not { IsFull: false } layer)
        {
            return;
        }

        byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f, MidpointRounding.ToEven);
        float height = 0.42f * width;
        layer.Quad(x - 0.5f * width, y - 0.33f * height, width, height, 0f, 1f, a);
    }

    /// <summary>Uploads both layers; <paramref name="view"/> is the visible world rectangle (left, bottom, width,
    /// height); with a light source the layers take its scene light and the lamp's spot.</summary>
    public void End(Vector4 view, Material? lightSource, Vector4 lampSpot)
    {
        if (_disposed)
        {
            return;
        }

        Clumps?.Finish(view, lightSource, lampSpot);
        Foam?.Finish(view, lightSource, lampSpot);
        LastClumpCount = Clumps?.Quads ?? 0;
        LastFoamCount = Foam?.Quads ?? 0;
    }

    public void SetHidden(bool hidden)
    {
        if (!_disposed && _root.ActiveSelf == hidden)
        {
            _root.SetActive(!hidden);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Clumps?.Dispose();
        Foam?.Dispose();
        EngineObject.Destroy(_root);
    }

    /// <summary>One picture layer: its material, its dynamic mesh of separate quads and the renderer on a child object
    /// named like it; the frame's quads gather in a list reused from frame to frame.</summary>
    public sealed class Layer : IDisposable
    {
        private readonly List<Vertex> _vertices = new(128);
        private readonly GameObject _owner;
        private readonly Texture2D _picture;

        internal Layer(GameObject root, Shader shader, ResourceStore? resources, string name, string path, int sortingOrder)
        {
            _picture = LoadPicture(resources, path);
            _picture.WrapMode = TextureWrapMode.Clamp;
            _picture.FilterMode = FilterMode.Trilinear;
            Material = new Material(shader) { Name = "World Reef " + name + " (Runtime)", Blend = BlendMode.Alpha };
            Material.SetTexture(PictureId, _picture);
            Mesh = DivuvoQuadMesh.Create("World Reef " + name + " Mesh", MaximumQuads,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0));
            _owner = new GameObject(name);
            _owner.Transform.SetParent(root.Transform, worldPositionStays: false);
            Renderer = _owner.AddComponent<MeshRenderer>();
            Renderer.Mesh = Mesh;
            Renderer.SharedMaterial = Material;
            Renderer.SortingOrder = sortingOrder;
            Renderer.Enabled = false;
        }

        public Material Material { get; }

        public Mesh Mesh { get; }

        public MeshRenderer Renderer { get; }

        public string Name => _owner.Name;

        /// <summary>Quads gathered this frame.</summary>
        public int Quads => _vertices.Count / 4;

        internal bool IsFull => _vertices.Count >= 4 * MaximumQuads;

        /// <summary>The frame's vertices, four a quad (left bottom, right bottom, right top, left top).</summary>
        public ReadOnlySpan<Vertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

        internal void Clear() => _vertices.Clear();

        internal void Quad(float left, float bottom, float width, float height, float uLeft, float uRight, byte alpha)
        {
            var colour = new Color32(255, 255, 255, alpha);
            _vertices.Add(new Vertex(new Vector3(left, bottom, 0f), new Vector2(uLeft, 0f), colour));
            _vertices.Add(new Vertex(new Vector3(left + width, bottom, 0f), new Vector2(uRight, 0f), colour));
            _vertices.Add(new Vertex(new Vector3(left + width, bottom + height, 0f), new Vector2(uRight, 1f), colour));
            _vertices.Add(new Vertex(new Vector3(left, bottom + height, 0f), new Vector2(uLeft, 1f), colour));
        }

        internal void Finish(Vector4 view, Material? lightSource, Vector4 lampSpot)
        {
            int quads = Quads;
            DivuvoQuadMesh.Show<Vertex>(Mesh, Vertices, quads);
            if (quads > 0)
            {
                Mesh.Bounds = Bounds.FromCenterSize(new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f),
                    new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f));
                if (lightSource is not null)
                {
                    DivuvoSceneLight.Copy(lightSource, Material);
                }

                DivuvoSceneLight.ApplyLamp(Material, lampSpot);
            }

            if (Renderer.Enabled != quads > 0)
            {
                Renderer.Enabled = quads > 0;
            }
        }

        public void Dispose()
        {
            // Our pictures are not held by a resource cache: the layer's own picture goes with it.
            Mesh.Dispose();
            _picture.Dispose();
            EngineObject.Destroy(_owner);
        }

        /// <summary>A world picture from the resources, else the one the game paints; neither fails with the path.</summary>
        private static Texture2D LoadPicture(ResourceStore? resources, string path)
        {
            if (resources is not null && resources.Exists(path))
            {
                return Texture2D.Load(resources, path, mipChain: true);
            }

            byte[] painted = DivuvoWorldPictureArt.Paint(path, out int width, out int height)
                ?? throw new InvalidOperationException("A world picture is missing: Resources/" + path);
            return Texture2D.FromRgba32(width, height, painted, mipChain: true, name: path);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Vertex(Vector3 Position, Vector2 Uv, Color32 Colour);
}
