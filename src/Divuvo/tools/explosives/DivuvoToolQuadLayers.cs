using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The quad layers of one host-run tool over the shared code-painted atlas. It owns the layers, their material and,
/// when it painted one, the atlas texture. Without a window (no shader registry) the layers are built on the CPU only.
/// </summary>
public class DivuvoToolQuadLayers : IDisposable
{
    private readonly DivuvoToolQuadLayer[] _layers;
    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private bool _disposed;

    protected DivuvoToolQuadLayers(string name, ShaderRegistry? shaders, params ReadOnlySpan<(string Name, int Quads, int SortingOrder)> layers)
    {
        if (shaders is not null)
        {
            Shader shader = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath)
                ?? throw new InvalidOperationException("The default sprite shader is unavailable for " + name);
            _texture = DivuvoToolAtlas.CreateTexture(name + " Code Texture");
            _material = new Material(shader) { Name = name + " Material", Blend = BlendMode.Alpha, MainTexture = _texture };
        }

        _layers = new DivuvoToolQuadLayer[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            _layers[i] = new DivuvoToolQuadLayer(layers[i].Name, layers[i].Quads, _material, layers[i].SortingOrder);
        }
    }

    public ReadOnlySpan<DivuvoToolQuadLayer> Layers => _layers;

    /// <summary>Quads added this frame over every layer.</summary>
    public int QuadsDrawn
    {
        get
        {
            int n = 0;
            foreach (DivuvoToolQuadLayer layer in _layers)
            {
                n += layer.Used;
            }

            return n;
        }
    }

    /// <summary>Quads dropped this frame because a layer was full.</summary>
    public int QuadsDropped
    {
        get
        {
            int n = 0;
            foreach (DivuvoToolQuadLayer layer in _layers)
            {
                n += layer.Dropped;
            }

            return n;
        }
    }

    /// <summary>The picture atlas of the bomber and bombs is not painted in code; the bombs draw as dark discs.</summary>
    public bool HasArt => false;

    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        foreach (DivuvoToolQuadLayer layer in _layers)
        {
            layer.Begin();
        }
    }

    public void End()
    {
        foreach (DivuvoToolQuadLayer layer in _layers)
        {
            layer.End();
        }
    }

    public void Clear()
    {
        Begin();
        End();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (DivuvoToolQuadLayer layer in _layers)
        {
            layer.Dispose();
        }

        _texture?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected DivuvoToolQuadLayer Layer(int index) => _layers[index];
}
