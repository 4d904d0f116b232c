/*
 * Holds the scene side of the fireworks. The constructor checks the shader and pictures, then
 * builds materials, mesh and renderer, and leaves the renderer disabled over two empty sub-meshes.
 * Upload refills that same mesh with new vertices and indices, and SetEnabled switches the
 * renderer. SetHidden works on the root object instead, so the two switches don't overwrite each
 * other. The outer class reaches all this through _graphics, which is null for a show without
 * graphics, hence the nullable properties at the end.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

public sealed partial class DivuvoWorldFireworks
{
    /// <summary>
    /// What the show puts in the scene: the root object "World Fireworks" with one renderer, the one dynamic mesh (4608
    /// vertices, the burst indices followed by the spark indices, two sub-meshes), the two materials of the fireworks
    /// shader and the two pictures. Made at construction, all let go of in one dispose.
    /// </summary>
    private sealed class Graphics : IDisposable
    {
        private static readonly int s_mainTex = ShaderProperty.PropertyToID("_MainTex");

        private readonly GameObject _root;
        private readonly Mesh _mesh;
        private readonly Texture2D _bursts;
        private readonly Texture2D _sparks;
        private bool _disposed;

        public Graphics(Transform? parent, DivuvoWorldFireworkShow show, ShaderRegistry shaders, ResourceStore resources)
        {
            // Shader and pictures are checked before the first texture, material or mesh is made,
            // so a throw from these two checks leaves nothing of this class to dispose.
            Shader? shader = shaders.TryLoad(ShaderResourcePath);
            if (shader is not { IsSupported: true })
            {
                throw new InvalidOperationException("Missing or unsupported fireworks shader: " + ShaderResourcePath);
            }
            if (!resources.Exists(show.BurstsResource) || !resources.Exists(show.SparksResource))
            {
                throw new InvalidOperationException("Missing fireworks pictures: Resources/" + show.BurstsResource + ", Resources/" + show.SparksResource);
            }
            _bursts = Texture2D.Load(resources, show.BurstsResource, mipChain: true);
            _sparks = Texture2D.Load(resources, show.SparksResource, mipChain: true);
            foreach (Texture2D picture in (ReadOnlySpan<Texture2D>)[_bursts, _sparks])
            {
                // Clamping keeps filtering at a picture's edge from picking up the opposite edge,
                // and trilinear filtering blends between the mip levels loaded above.
                picture.WrapMode = TextureWrapMode.Clamp;
                picture.FilterMode = FilterMode.Trilinear;
            }
            // Both materials use the one shader and differ in their picture. Under premultiplied
            // blending a pixel with colour but little alpha adds light, while one with full alpha
            // covers what is behind it.
            BurstMaterial = new Material(shader) { Name = "World Fireworks Bursts (Runtime)", Blend = BlendMode.Premultiplied };
            BurstMaterial.SetTexture(s_mainTex, _bursts);
            SparkMaterial = new Material(shader) { Name = "World Fireworks Sparks (Runtime)", Blend = BlendMode.Premultiplied };
            SparkMaterial.SetTexture(s_mainTex, _sparks);

            _mesh = new Mesh("World Fireworks Mesh");
            // The attributes take 12 + 4 + 16 + 16 = 48 bytes a vertex in a single stream. Upload
            // hands over Vertex values as they are, so that struct's fields must keep this order
            // and these formats.
            _mesh.SetVertexBufferParams(VertexCapacity,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 0));
            // Sixteen-bit indices reach 65,536 vertices; a VertexCapacity beyond that would need a
            // wider format here and in Upload's index arrays.
            _mesh.SetIndexBufferParams(BurstIndexCapacity + SparkIndexCapacity, IndexFormat.UInt16);
            _mesh.SubMeshCount = 2;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0));
            _mesh.SetSubMesh(1, new SubMeshDescriptor(0, 0));
            _mesh.Bounds = Bounds.FromCenterSize(Vector3.Zero, Vector3.One);

            _root = new GameObject("World Fireworks");
            if (parent is not null)
            {
                _root.Transform.SetParent(parent, worldPositionStays: false);
            }
            Renderer = _root.AddComponent<MeshRenderer>();
            Renderer.Mesh = _mesh;
            // The order matters: material 0 draws sub-mesh 0 (bursts) and material 1 draws
            // sub-mesh 1 (sparks).
            Renderer.SharedMaterials = [BurstMaterial, SparkMaterial];
            Renderer.SortingOrder = SortingOrder;
            Renderer.Enabled = false;
        }

        public MeshRenderer Renderer { get; }

        public Material BurstMaterial { get; }

        public Material SparkMaterial { get; }

        public GameObject Root => _root;

        /// <summary>Uploads the used ranges: vertices, burst indices at 0, spark indices right after them, and the two
        /// sub-meshes (the one that grows set first), with bounds four times the view round its centre.</summary>
        public void Upload(Vertex[] vertices, int vertexCount, ushort[] burst, int burstCount, ushort[] spark, int sparkCount, ref int split, Vector4 view)
        {
            _mesh.SetVertexBufferData<Vertex>(vertices, 0, 0, vertexCount);
            _mesh.SetIndexBufferData<ushort>(burst, 0, 0, burstCount);
            _mesh.SetIndexBufferData<ushort>(spark, 0, burstCount, sparkCount);
            var centre = new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f);
            // The extra metre keeps the box from being flat when the view has no size. A view of
            // (0, -5, 40, 20) gives centre (20, 5) and size 161 by 81.
            var bounds = Bounds.FromCenterSize(centre, new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f));
            var first = new SubMeshDescriptor(0, burstCount, 0, vertexCount);
            var second = new SubMeshDescriptor(burstCount, sparkCount, 0, vertexCount);
            // The order keeps the two index ranges from overlapping between the calls. Going from
            // 60 burst indices to 90, sub-mesh 1 first moves up to 90 and then sub-mesh 0 extends
            // to it; going back to 60, sub-mesh 0 shrinks first.
            if (burstCount > split)
            {
                _mesh.SetSubMesh(1, second);
                _mesh.SetSubMesh(0, first);
            }
            else
            {
                _mesh.SetSubMesh(0, first);
                _mesh.SetSubMesh(1, second);
            }
            // The caller keeps this count and passes it back, so the next upload can tell growth
            // from shrinkage.
            split = burstCount;
            _mesh.Bounds = bounds;
        }

        public void SetEnabled(bool enabled)
        {
            if (Renderer.Enabled != enabled)
            {
                Renderer.Enabled = enabled;
            }
        }

        public void SetHidden(bool hidden)
        {
            // ActiveSelf equal to hidden means the object is in the wrong state, so SetActive runs
            // on a real change and not on every call.
            if (_root.ActiveSelf == hidden)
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
            // The flag is set before anything is released, so a second call returns at once; the
            // root with its renderer goes before the mesh and pictures it draws with.
            _disposed = true;
            EngineObject.Destroy(_root);
            _mesh.Dispose();
            _bursts.Dispose();
            _sparks.Dispose();
        }
    }

    /// <summary>The show's scene object, or null for a show without graphics.</summary>
    internal GameObject? Root => _graphics?.Root;

    internal Material? BurstMaterial => _graphics?.BurstMaterial;
}
