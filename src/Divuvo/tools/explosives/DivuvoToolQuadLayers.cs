using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The quad layers of one host-run tool over the shared code-painted atlas. It owns the layers, their material and,
/// when it painted one, the atlas texture. Without a window (no shader registry) the layers are built on the CPU only.
/// </summary>
public class DivuvoToolQuadLayers : IDisposable
{
    private readonly DivuvoToolQuadLayer[] _layers;
    private readonly Material? _material, _artMaterial;
    private readonly Texture2D? _texture, _artTexture;
    private readonly int _artLayer = -1;
    private bool _disposed;

    protected DivuvoToolQuadLayers(string name, ShaderRegistry? shaders, params ReadOnlySpan<(string Name, int Quads, int SortingOrder)> layers)
        : this(name, shaders, -1, null, layers)
    {
    }

    /// <summary>Layers over the shared atlas, one of which (<paramref name="artLayer"/>) draws from a picture sheet of
    /// its own painted by <paramref name="art"/>.</summary>
    private protected DivuvoToolQuadLayers(string name, ShaderRegistry? shaders, int artLayer, (int Width, int Height, DivuvoToolPixels.Fill Fill)? art,
        params ReadOnlySpan<(string Name, int Quads, int SortingOrder)> layers)
        : this(name, shaders, artLayer, art, null, layers)
    {
    }

    /// <summary>Layers over an atlas of their own painted by <paramref name="atlas"/> (the shared one when null).</summary>
    private protected DivuvoToolQuadLayers(string name, ShaderRegistry? shaders, int artLayer, (int Width, int Height, DivuvoToolPixels.Fill Fill)? art,
        Func<string, Texture2D>? atlas, params ReadOnlySpan<(string Name, int Quads, int SortingOrder)> layers)
    {
        (long timestamp, int collections) = DivuvoToolFirstUse.Start();
        if (art is not null)
        {
            _artLayer = artLayer;
        }

        if (shaders is not null)
        {
            Shader shader = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath)
                ?? throw new InvalidOperationException("The default sprite shader is unavailable for " + name);
            // Made at the layer's first draw: most sessions never use most tools.
            string textureName = name + " Code Texture";
            Func<string, Texture2D> makeAtlas = atlas ?? DivuvoToolAtlas.CreateTexture;
            _texture = Texture2D.OnFirstUse(textureName, DivuvoToolAtlas.TextureSize, DivuvoToolAtlas.TextureSize, () => makeAtlas(textureName));
            _material = new Material(shader) { Name = name + " Material", Blend = BlendMode.Alpha, MainTexture = _texture };
            if (art is { } sheet && _artLayer >= 0)
            {
                _artTexture = Texture2D.OnFirstUse(name + " Picture Atlas", sheet.Width, sheet.Height, () => DivuvoToolPixels.MakeHere(sheet.Width * sheet.Height, sheet.Fill, pixels =>
                {
                    var texture = new Texture2D(sheet.Width, sheet.Height, TextureFormat.RGBA32, mipChain: true, name + " Picture Atlas");
                    texture.SetPixelData<Color32>(pixels);
                    return texture;
                }));
                _artMaterial = new Material(shader) { Name = name + " Picture Material", Blend = BlendMode.Alpha, MainTexture = _artTexture };
            }
        }

        _layers = new DivuvoToolQuadLayer[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            Material? material = i == _artLayer && _artMaterial is not null ? _artMaterial : _material;
            _layers[i] = new DivuvoToolQuadLayer(layers[i].Name, layers[i].Quads, material, layers[i].SortingOrder);
        }

        DivuvoToolFirstUse.Piece("materials_layers", ref timestamp, ref collections);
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

    /// <summary>One layer draws pictures from a sheet of its own (the sky bombs' bomber and bombs); without one the
    /// pictures are dark discs.</summary>
    public virtual bool HasArt => _artLayer >= 0;

    public void Begin()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        OnBegin();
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

        OnDispose();

        _texture?.Dispose();
        _artTexture?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected DivuvoToolQuadLayer Layer(int index) => _layers[index];

    /// <summary>The material of the layers over the atlas (none without a window).</summary>
    protected Material? AtlasMaterial => _material;

    /// <summary>Called once as the layers are destroyed, after them.</summary>
    protected virtual void OnDispose()
    {
    }

    /// <summary>Called as every frame begins, before the layers are emptied.</summary>
    protected virtual void OnBegin()
    {
    }
}
