using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;

namespace Divuvo.World.Fish;

/// <summary>Draws every managed fish and its particles with one mesh, one material and one draw.
/// The mesh never changes after construction; each frame the fish's interpolated poses go into a
/// small float data texture (one of four used in turn) that the fish shader reads.</summary>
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
    private readonly Texture2D[] _dataTextures = new Texture2D[OwnFishRenderData.DataRing];
    private readonly GameObject _object;
    private readonly Mesh _mesh;
    private readonly Material _material;
    private readonly MeshRenderer _renderer;
    private int _submittedFish = -1;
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
        if (mode != OwnFishRenderMode.Texture)
        {
            // The data-texture path is the one this desktop build draws with; vertex streams add nothing here.
            Log.Warning("DIVUVO_MVP_OWN_FISH render_mode=stream fallback=texture");
        }

        Mode = OwnFishRenderMode.Texture;
        Texture2D? atlas = null;
        Mesh? mesh = null;
        GameObject? go = null;
        try
        {
            shaders.TryLoad(ShaderPath);
            Shader shader = shaders.Find(ShaderName) ?? throw new InvalidOperationException("Missing own fish shader: " + ShaderName);
            atlas = loadTexture(table.AtlasResourcePath) ?? throw new InvalidOperationException("Missing fish atlas: " + table.AtlasResourcePath);
            Atlas = atlas;
            _material = new Material(shader) { Name = "Own Fish (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture(s_atlas, atlas);
            for (int r = 0; r < _dataTextures.Length; r++)
            {
                _dataTextures[r] = new Texture2D(_data.DataWidth, OwnFishRenderData.DataRows, TextureFormat.RGBAFloat, name: "Own Fish Data " + r)
                {
                    FilterMode = FilterMode.Point,
                    WrapMode = TextureWrapMode.Clamp,
                };
            }

            _material.SetTexture(s_data, _dataTextures[0]);
            _material.SetVector(s_dataSize, new Vector4(_data.DataWidth, OwnFishRenderData.DataRows, 1f / _data.DataWidth, 0.2f));
            _material.EnableKeyword(DataTextureKeyword);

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
            _renderer.Enabled = false;
        }
        catch
        {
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
        _data.Write(world, context.PresentationScale);
        Texture2D texture = _dataTextures[_data.CurrentRingIndex];
        texture.SetPixelData<float>(_data.CurrentPixels);
        _material.SetTexture(s_data, texture);
        UploadBytesLastFrame = _data.DataWidth * OwnFishRenderData.DataRows * 16;

        if (_data.FishCount != _submittedFish)
        {
            _submittedFish = _data.FishCount;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, _data.DrawnIndexCount, 0, _data.VertexCount));
        }

        _mesh.Bounds = visible;
        _material.SetFloat(s_mipBias, context.MipBias);
        _material.SetVector(s_waterTint, context.WaterTint);
        _material.SetVector(s_depthLight, context.DepthLight);
        _material.SetVector(s_ambient, context.Ambient);
        _material.SetVector(s_lamp, context.Lamp);
        _renderer.Enabled = _data.FishCount > 0 || _data.AnyLiveParticle;
        _renderer.ForceRenderingOff = _hidden;
        Frames++;
    }

    public void SetHidden(bool hidden)
    {
        _hidden = hidden;
        if (!_disposed)
        {
            _renderer.ForceRenderingOff = hidden;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _mesh.Dispose();
        foreach (Texture2D t in _dataTextures)
        {
            t.Dispose();
        }

        EngineObject.DestroyImmediate(_object);
    }

    private Mesh BuildMesh()
    {
        int vertices = _data.VertexCount;
        var positions = new float[vertices * 3];
        var slots = new float[vertices * 2];
        var indices = new ushort[_data.IndexCount];
        _data.BuildStaticMesh(positions, slots, indices);
        var mesh = new Mesh("Own Fish Mesh");
        mesh.SetVertexBufferParams(vertices,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        mesh.SetVertexBufferData<float>(positions, 0, 0, positions.Length, 0);
        mesh.SetVertexBufferData<float>(slots, 0, 0, slots.Length, 1);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, OwnFishRenderData.ParticleIndices, 0, vertices));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(50000f, 50000f, 5f));
        return mesh;
    }
}
