/*
 * Owns the mesh, material, data textures and scene object that put the fish on screen. The
 * constructor builds them for one fixed mode and leaves the renderer disabled. Each Render lets
 * OwnFishRenderData.Write compute the frame, hands the result to the GPU as a texture or through
 * WriteStreams, adjusts the index range when the fish count changed, and then sets the material
 * values and visibility. SetHidden works beside this through a separate flag, and after Dispose a
 * call to Render throws.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;

namespace Divuvo.World.Fish;

/// <summary>Draws every managed fish and its particles with one mesh, one material and one draw.
/// The mesh's shape never changes after construction; each frame the fish's interpolated poses go either into a
/// small float data texture (one of four used in turn) that the fish shader reads, or, in the stream mode, into two
/// extra vertex streams of the mesh (the pose every frame, the look only when it changed).</summary>
public sealed class OwnFishRenderer : IDisposable
{
    public const string ShaderName = "DivuvoMvp/Own Fish";
    public const string ShaderPath = "Shaders/DivuvoMvp/OwnFish";
    public const string DataTextureKeyword = "OWN_FISH_DATA_TEXTURE";

    private static readonly int s_atlas = ShaderProperty.PropertyToID("_Atlas");
    private static readonly int s_data = ShaderProperty.PropertyToID("_OwnFishData");
    private static readonly int s_dataSize = ShaderProperty.PropertyToID("_OwnFishDataSize");
    private static readonly int s_mipBias = ShaderProperty.PropertyToID("_MipBias");
    private static readonly int s_waterTint = ShaderProperty.PropertyToID("_WaterTint");
    private static readonly int s_depthLight = ShaderProperty.PropertyToID("_DepthLight");
    private static readonly int s_ambient = ShaderProperty.PropertyToID("_Ambient");
    private static readonly int s_lamp = ShaderProperty.PropertyToID("_Lamp");

    private readonly OwnFishRenderData _data;
    /// <summary>
    /// Stays filled with nulls in the stream mode, which is why the clean-up loops test each entry.
    /// </summary>
    private readonly Texture2D?[] _dataTextures = new Texture2D[OwnFishRenderData.DataRing];
    private readonly GameObject _object;
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly MeshRenderer _renderer;
    // The stream mode's copies of its two vertex streams: the pose rows (three 4-vectors a vertex) and the look rows
    // (two 4-vectors a vertex), and which particle slots were shown last frame.
    private readonly float[]? _dynamic;
    private readonly float[]? _look;
    private readonly bool[] _particleShown = new bool[OwnFishRenderData.ParticleSlots];
    /// <summary>
    /// Starts below the first LookVersion, 0, so the first streamed frame copies and sends the
    /// looks.
    /// </summary>
    private int _streamLookVersion = -1;
    /// <summary>
    /// The fish count the submesh was last set for; -1 forces the first Render to set it.
    /// </summary>
    private int _submittedFish = -1;
    /// <summary>
    /// Kept apart from the renderer's Enabled, which Render recomputes each frame and which would
    /// otherwise undo a hide.
    /// </summary>
    private bool _hidden;
    private bool _disposed;

    /// <param name="parent">Transform the fish mesh hangs under (the host's).</param>
    /// <param name="loadTexture">Loads a texture by resource path, or null when it is missing.</param>
    public OwnFishRenderer(Transform? parent, OwnFishSpeciesTable table, int capacity, OwnFishRenderMode mode, int sortingOrder,
        ShaderRegistry shaders, Func<string, Texture2D?> loadTexture)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(loadTexture);
        _data = new OwnFishRenderData(table, capacity);
        // Any value other than Stream is treated as Texture. Mode must be set before BuildMesh,
        // which picks the vertex layout by it.
        Mode = mode == OwnFishRenderMode.Stream ? OwnFishRenderMode.Stream : OwnFishRenderMode.Texture;
        // These arrays must exist before BuildMesh, which uploads them as the initial content of
        // streams 2 and 3.
        if (Mode == OwnFishRenderMode.Stream)
        {
            _dynamic = new float[_data.VertexCount * DynamicFloats];
            _look = new float[_data.VertexCount * LookFloats];
        }
        // Locals mirror what has been created so far, so the catch block can release a half-built
        // renderer whichever step threw.
        Texture2D? atlas = null;
        Mesh? mesh = null;
        GameObject? go = null;
        try
        {
            // The result is ignored because Find decides: a shader that is still unknown after
            // this throws.
            shaders.TryLoad(ShaderPath);
            Shader shader = shaders.Find(ShaderName) ?? throw new InvalidOperationException("Missing own fish shader: " + ShaderName);
            atlas = loadTexture(table.AtlasResourcePath) ?? throw new InvalidOperationException("Missing fish atlas: " + table.AtlasResourcePath);
            Atlas = atlas;
            _material = new Material(shader) { Name = "Own Fish (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture(s_atlas, atlas);
            if (Mode == OwnFishRenderMode.Stream)
            {
                // The keyword must agree with the mesh: this mode carries the data in vertex
                // streams, the other in a texture.
                _material.DisableKeyword(DataTextureKeyword);
            }
            else
            {
                for (int r = 0; r < _dataTextures.Length; r++)
                {
                    // Point filtering matters because neighbouring pixels belong to different fish
                    // or hold different values; blending them would mix poses.
                    _dataTextures[r] = new Texture2D(_data.DataWidth, OwnFishRenderData.DataRows, TextureFormat.RGBAFloat, name: "Own Fish Data " + r)
                    {
                        FilterMode = FilterMode.Point,
                        WrapMode = TextureWrapMode.Clamp,
                    };
                }

                _material.SetTexture(s_data, _dataTextures[0]);
                // Width, height and their inverses. The 0.2 is 1 / DataRows for five rows and must
                // follow any change to DataRows.
                _material.SetVector(s_dataSize, new Vector4(_data.DataWidth, OwnFishRenderData.DataRows, 1f / _data.DataWidth, 0.2f));
                _material.EnableKeyword(DataTextureKeyword);
            }

            mesh = BuildMesh();
            _mesh = mesh;
            go = new GameObject("Own Fish Mesh");
            if (parent != null)
            {
                go.Transform.SetParent(parent, false);
            }

            _object = go;
            _renderer = go.AddComponent<MeshRenderer>();
            _renderer.Mesh = mesh;
            _renderer.SharedMaterial = _material;
            _renderer.SortingOrder = sortingOrder;
            // Nothing has been written yet; Render switches it on once there is a fish or a live
            // particle.
            _renderer.Enabled = false;
        }
        catch
        {
            // Releases the textures, mesh and object made before the failure, then passes the same
            // exception on.
            foreach (Texture2D? t in _dataTextures)
            {
                t?.Dispose();
            }

            mesh?.Dispose();
            if (go != null)
            {
                EngineObject.DestroyImmediate(go);
            }

            throw;
        }
    }

    public OwnFishRenderMode Mode { get; }
    public int UploadBytesLastFrame { get; private set; }
    public float LastPresentationScale => _data.LastPresentationScale;
    public ulong Frames { get; private set; }
    public Texture2D Atlas { get; }
    public MeshRenderer Renderer => _renderer;
    public OwnFishRenderData Data => _data;

    /// <summary>Draws the fish world as it stands after this frame's advance.</summary>
    public void Render(OwnFishWorld world, in OwnFishRenderContext context, Bounds visible)
    {
        ObjectDisposedException.ThrowIf(_disposed, nameof(OwnFishRenderer));
        ArgumentNullException.ThrowIfNull(world);
        // Must come first: the ring index, pixels, fish count and particle state used below are
        // those of this Write.
        _data.Write(world, context.PresentationScale);
        if (Mode == OwnFishRenderMode.Stream)
        {
            WriteStreams();
        }
        else
        {
            Texture2D texture = _dataTextures[_data.CurrentRingIndex]!;
            texture.SetPixelData<float>(_data.CurrentPixels);
            // The ring moved on, so the material has to be pointed at the texture just filled;
            // otherwise the shader would read an earlier frame.
            _material.SetTexture(s_data, texture);
            // One RGBA32F pixel is four 4-byte floats, hence 16 bytes.
            UploadBytesLastFrame = _data.DataWidth * OwnFishRenderData.DataRows * 16;
        }

        // The index range depends on the fish count alone, so it is sent again just when that
        // changes. With 10 fish it is ParticleIndices + 480 indices.
        if (_data.FishCount != _submittedFish)
        {
            _submittedFish = _data.FishCount;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, _data.DrawnIndexCount, 0, _data.VertexCount));
        }

        // The mesh holds unit shapes around the origin and the real positions are in the data, so
        // bounds taken from its vertices would not enclose the fish. The caller supplies them
        // instead.
        _mesh.Bounds = visible;
        _material.SetFloat(s_mipBias, context.MipBias);
        _material.SetVector(s_waterTint, context.WaterTint);
        _material.SetVector(s_depthLight, context.DepthLight);
        _material.SetVector(s_ambient, context.Ambient);
        _material.SetVector(s_lamp, context.Lamp);
        // Particles can outlive the last fish, so either one keeps the draw alive.
        _renderer.Enabled = _data.FishCount > 0 || _data.AnyLiveParticle;
        _renderer.ForceRenderingOff = _hidden;
        Frames++;
    }

    /// <summary>
    /// Takes effect at once and is applied again by each Render. A hidden renderer still does its
    /// full write and upload, and after Dispose the call just stores the flag.
    /// </summary>
    public void SetHidden(bool hidden)
    {
        _hidden = hidden;
        if (!_disposed)
        {
            _renderer.ForceRenderingOff = hidden;
        }
    }

    /// <summary>
    /// May be called repeatedly; later calls return at once. The atlas came from the loadTexture
    /// callback and is not released here.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _mesh.Dispose();
        foreach (Texture2D? t in _dataTextures)
        {
            t?.Dispose();
        }

        EngineObject.DestroyImmediate(_object);
    }

    /// <summary>
    /// Floats per vertex: three pose rows of 4 and two look rows of 4. They must match the
    /// attributes on streams 2 and 3 in BuildMesh.
    /// </summary>
    private const int DynamicFloats = 12, LookFloats = 8;

    /// <summary>The stream mode's frame: each fish's pose into all 18 of its vertices, each particle slot that is live
    /// now or was shown last frame into its 4, the looks into the look stream only when one changed; then the pose
    /// stream of the particles and drawn fish is sent, and the look stream with it when it changed.</summary>
    private void WriteStreams()
    {
        float[] dynamic = _dynamic!, look = _look!;
        int fish = _data.FishCount;
        for (int i = 0; i < fish; i++)
        {
            int first = OwnFishRenderData.ParticleVertices + OwnFishRenderData.VerticesPerFish * i;
            CopyRows(dynamic, DynamicFloats, first, OwnFishRenderData.VerticesPerFish, i, 0, 3);
        }

        // Compares versions rather than looks, so one changed fish causes the looks of all drawn
        // fish to be copied and sent.
        bool lookChanged = _streamLookVersion != _data.LookVersion;
        if (lookChanged)
        {
            _streamLookVersion = _data.LookVersion;
            for (int i = 0; i < fish; i++)
            {
                int first = OwnFishRenderData.ParticleVertices + OwnFishRenderData.VerticesPerFish * i;
                CopyRows(look, LookFloats, first, OwnFishRenderData.VerticesPerFish, i, 3, 2);
            }
        }

        for (int p = 0; p < OwnFishRenderData.ParticleSlots; p++)
        {
            bool live = _data.ParticleLive(p);
            // A slot that has just died is copied one last time, which overwrites its vertices
            // with the zeros from Write. Without _particleShown its last pose would stay in the
            // stream; after that copy it is skipped.
            if (!live && !_particleShown[p])
            {
                continue;
            }

            _particleShown[p] = live;
            CopyRows(dynamic, DynamicFloats, 4 * p, 4, _data.Capacity + p, 0, 3);
        }

        // Particles lie at the front of the mesh, so this prefix holds all of them plus the drawn
        // fish, and the vertices of unused fish slots are not sent.
        int vertices = OwnFishRenderData.ParticleVertices + OwnFishRenderData.VerticesPerFish * fish;
        _mesh.SetVertexBufferData<float>(dynamic, 0, 0, vertices * DynamicFloats, 2);
        if (lookChanged)
        {
            _mesh.SetVertexBufferData<float>(look, 0, 0, vertices * LookFloats, 3);
        }

        // Each 4-vector is 16 bytes: three per vertex for the pose, or 48 bytes, and five when the
        // looks go too, or 80.
        UploadBytesLastFrame = vertices * 16 * (lookChanged ? 5 : 3);
    }

    /// <summary>Copies data rows <paramref name="row"/>.. of one column into <paramref name="count"/> vertices.</summary>
    private void CopyRows(float[] target, int stride, int firstVertex, int count, int column, int row, int rows)
    {
        // Source rows are packed from offset 0 in the target, so look rows 3 and 4 land in floats
        // 0 to 3 and 4 to 7. The same values go to every vertex of the fish or particle.
        for (int r = 0; r < rows; r++)
        {
            (float x, float y, float z, float w) = _data.Pixel(column, row + r);
            for (int v = 0; v < count; v++)
            {
                // With stride 12, vertex 102 and r = 1, the offset is 102 × 12 + 4 = 1228.
                int o = (firstVertex + v) * stride + 4 * r;
                target[o] = x;
                target[o + 1] = y;
                target[o + 2] = z;
                target[o + 3] = w;
            }
        }
    }

    private Mesh BuildMesh()
    {
        int vertices = _data.VertexCount;
        var positions = new float[vertices * 3];
        var slots = new float[vertices * 2];
        var indices = new ushort[_data.IndexCount];
        _data.BuildStaticMesh(positions, slots, indices);
        var mesh = new Mesh("Own Fish Mesh");
        if (Mode == OwnFishRenderMode.Stream)
        {
            // Stream 0 is position, 1 the slot, 2 the pose and 3 the look. Pose and look are
            // separate streams so the pose can be sent each frame without the look.
            mesh.SetVertexBufferParams(vertices,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 2),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 4, 2),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord3, VertexAttributeFormat.Float32, 4, 2),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord4, VertexAttributeFormat.Float32, 4, 3),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord5, VertexAttributeFormat.Float32, 4, 3));
            // The persistent streams start zero-filled: nothing is drawn until a fish or particle is written.
            mesh.SetVertexBufferData<float>(_dynamic!, 0, 0, _dynamic!.Length, 2);
            mesh.SetVertexBufferData<float>(_look!, 0, 0, _look!.Length, 3);
        }
        else
        {
            mesh.SetVertexBufferParams(vertices,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        }

        mesh.SetVertexBufferData<float>(positions, 0, 0, positions.Length, 0);
        mesh.SetVertexBufferData<float>(slots, 0, 0, slots.Length, 1);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        // Covers the particles alone until the first Render sets the range for the actual fish
        // count.
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, OwnFishRenderData.ParticleIndices, 0, vertices));
        // Starting bounds, replaced by the visible area in each Render.
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(50000f, 50000f, 5f));
        return mesh;
    }
}
