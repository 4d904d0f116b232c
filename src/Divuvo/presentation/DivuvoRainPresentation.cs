using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The storm's rain: one screen-covering quad whose shader draws falling streaks, as dense as the storm's
/// downpour and slanted by its wind, in front of everything. Off while no rain falls.
/// </summary>
public sealed class DivuvoRainPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickRain";
    public const int SortingOrder = 90;

    /// <summary>Downpour below this draws nothing.</summary>
    public const float MinimumDownpour = 0.01f;

    private static readonly int s_rain = ShaderProperty.PropertyToID("_Rain");
    private readonly GameObject _owner;
    private readonly Mesh _mesh;
    private bool _disposed;

    public DivuvoRainPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Rain", Blend = BlendMode.Alpha };
        _mesh = new Mesh("Rain");
        _mesh.SetVertexBufferParams(4, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        _mesh.SetVertexBufferData<Vector3>([new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)], 0, 0, 4);
        _mesh.SetIndexBufferParams(6, IndexFormat.UInt16);
        _mesh.SetIndexBufferData<ushort>([0, 1, 2, 0, 2, 3], 0, 0, 6);
        _mesh.SubMeshCount = 1;
        _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6, 0, 4));
        _mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        _owner = new GameObject("Rain");
        Renderer = _owner.AddComponent<MeshRenderer>();
        Renderer.Mesh = _mesh;
        Renderer.SharedMaterial = Material;
        Renderer.SortingOrder = SortingOrder;
        Renderer.Space = RenderSpace.Clip;
        Renderer.Enabled = false;
    }

    public Material Material { get; }

    public MeshRenderer Renderer { get; }

    /// <summary>Downpour of the last update, 0 … 1.</summary>
    public float Downpour { get; private set; }

    /// <summary>Shows the rain of <paramref name="storm"/> at <paramref name="clockSeconds"/>.</summary>
    public void Update(in StormRenderState storm, float clockSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float downpour = float.IsFinite(storm.Downpour) ? Math.Clamp(storm.Downpour, 0f, 1f) : 0f;
        Downpour = downpour;
        bool raining = downpour >= MinimumDownpour;
        Renderer.Enabled = raining;
        if (raining)
        {
            float wind = float.IsFinite(storm.WindSpeed) ? Math.Clamp(storm.WindSpeed / 30f, 0f, 1f) : 0f;
            float clock = float.IsFinite(clockSeconds) ? clockSeconds % 3600f : 0f;
            Material.SetVector(s_rain, new Vector4(downpour, wind, clock, 0f));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        EngineObject.Destroy(_owner);
        _mesh.Dispose();
    }
}
