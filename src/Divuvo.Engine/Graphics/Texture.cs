using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A GPU texture that materials can bind: a code-made or loaded <see cref="Texture2D"/> or the
/// colour of a <see cref="RenderTexture"/>. Sampling state applies at once. Whoever creates a
/// texture disposes it.
/// </summary>
public abstract class Texture : IDisposable
{
    private TextureWrapMode _wrapU = TextureWrapMode.Repeat;
    private TextureWrapMode _wrapV = TextureWrapMode.Repeat;
    private FilterMode _filter = FilterMode.Point;
    private int _anisoLevel;
    private float _mipMapBias;
    private static int s_globalMipmapLimit;

    protected Texture(string name, int width, int height, TextureFormat format)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        Format = format;
    }

    public string Name { get; set; }
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureFormat Format { get; private protected set; }
    public virtual int MipmapCount => 1;
    public bool IsDisposed { get; private set; }

    /// <summary>GL name of the texture (creates a released render texture again).</summary>
    internal abstract uint NativeId { get; }

    /// <summary>
    /// GL name to sample in a draw, or 0 when there is nothing to sample. Never creates storage:
    /// making a framebuffer in the middle of a pass would unbind that pass's target.
    /// </summary>
    internal uint SampleId
    {
        get
        {
            BeforeFirstSample();
            if (LedgerEntry is { } entry)
            {
                entry.Draws++;
            }

            return CurrentIdOrZero;
        }
    }

    /// <summary>True once a holder set this texture's sampling (wrap, filter, anisotropy or bias) itself.</summary>
    private protected bool SamplingSet { get; private set; }

    /// <summary>Takes <paramref name="other"/>'s sampling as this texture's own (not applied yet).</summary>
    private protected void CopySampling(Texture other)
    {
        _wrapU = other._wrapU;
        _wrapV = other._wrapV;
        _filter = other._filter;
        _anisoLevel = other._anisoLevel;
        _mipMapBias = other._mipMapBias;
    }

    /// <summary>Makes the storage of a texture that waits for its first draw (<see cref="Texture2D.OnFirstUse"/>).</summary>
    private protected virtual void BeforeFirstSample()
    {
    }

    /// <summary>This texture's line in <see cref="TextureLedger"/> while it holds storage on the card.</summary>
    private protected TextureLedger.Entry? LedgerEntry { get; set; }

    private protected void EnterLedger(long bytes) => LedgerEntry = TextureLedger.Add(this, Name, Width, Height, bytes, this is RenderTexture ? "render" : "texture");

    private protected void LeaveLedger()
    {
        if (LedgerEntry is not null)
        {
            TextureLedger.Remove(this);
            LedgerEntry = null;
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapU;
        set
        {
            SamplingSet = true;
            _wrapU = value;
            _wrapV = value;
            ApplySampling();
        }
    }

    public TextureWrapMode WrapModeU
    {
        get => _wrapU;
        set
        {
            SamplingSet = true;
            _wrapU = value;
            ApplySampling();
        }
    }

    public TextureWrapMode WrapModeV
    {
        get => _wrapV;
        set
        {
            SamplingSet = true;
            _wrapV = value;
            ApplySampling();
        }
    }

    public FilterMode FilterMode
    {
        get => _filter;
        set
        {
            SamplingSet = true;
            _filter = value;
            ApplySampling();
        }
    }

    /// <summary>Anisotropic filtering level; 0 or 1 means off.</summary>
    public int AnisoLevel
    {
        get => _anisoLevel;
        set
        {
            SamplingSet = true;
            _anisoLevel = Math.Max(0, value);
            ApplySampling();
        }
    }

    /// <summary>Added to the mip level chosen by the GPU (negative is sharper).</summary>
    public float MipMapBias
    {
        get => _mipMapBias;
        set
        {
            SamplingSet = true;
            _mipMapBias = value;
            ApplySampling();
        }
    }

    /// <summary>
    /// Top mip levels every texture with a mip chain skips (0 samples the full picture). Textures without mips (UI,
    /// fonts, render targets) always sample their one level. A change applies to the textures alive now and to every
    /// one made later.
    /// </summary>
    public static int GlobalMipmapLimit
    {
        get => s_globalMipmapLimit;
        set
        {
            int limit = Math.Max(0, value);
            if (limit == s_globalMipmapLimit)
            {
                return;
            }

            s_globalMipmapLimit = limit;
            foreach (Texture texture in TextureLedger.LiveTextures())
            {
                texture.ApplyMipmapLimit();
            }
        }
    }

    /// <summary>The first mip level this texture samples: the global limit, never past its smallest level.</summary>
    public int BaseMipLevel => MipmapCount > 1 ? Math.Min(s_globalMipmapLimit, MipmapCount - 1) : 0;

    /// <summary>Pushes the first sampled mip level to the GPU texture (textures without mips are left alone).</summary>
    private protected void ApplyMipmapLimit()
    {
        uint id = CurrentIdOrZero;
        if (id != 0 && MipmapCount > 1)
        {
            GlNative.SetTextureBaseLevel(id, BaseMipLevel);
        }
    }

    /// <summary>Samples from the full picture again, so mips generated next are made from it.</summary>
    private protected void SampleFullPicture()
    {
        uint id = CurrentIdOrZero;
        if (id != 0 && MipmapCount > 1 && BaseMipLevel > 0)
        {
            GlNative.SetTextureBaseLevel(id, 0);
        }
    }

    public static int BytesPerPixel(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => 4,
        TextureFormat.R8 => 1,
        TextureFormat.RFloat => 4,
        TextureFormat.RGBAFloat => 16,
        TextureFormat.RHalf => 2,
        TextureFormat.RGBAHalf => 8,
        TextureFormat.BC3 => 1,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    internal static PixelFormat ToPixelFormat(TextureFormat format) => format switch
    {
        TextureFormat.RGBA32 => PixelFormat.UncompressedR8G8B8A8,
        TextureFormat.R8 => PixelFormat.UncompressedGrayscale,
        TextureFormat.RFloat => PixelFormat.UncompressedR32,
        TextureFormat.RGBAFloat => PixelFormat.UncompressedR32G32B32A32,
        TextureFormat.RHalf => PixelFormat.UncompressedR16,
        TextureFormat.RGBAHalf => PixelFormat.UncompressedR16G16B16A16,
        TextureFormat.BC3 => PixelFormat.CompressedDxt5Rgba,
        _ => throw new ArgumentOutOfRangeException(nameof(format)),
    };

    /// <summary>Pushes wrap, filter, anisotropy and bias to the GPU texture, if it exists.</summary>
    protected void ApplySampling()
    {
        uint id = CurrentIdOrZero;
        if (id == 0)
        {
            return;
        }
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, GlWrap(_wrapU));
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, GlWrap(_wrapV));
        bool mips = MipmapCount > 1;
        int mag = _filter == FilterMode.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = (_filter, mips) switch
        {
            (FilterMode.Point, false) => Rlgl.TEXTURE_FILTER_NEAREST,
            (FilterMode.Point, true) => Rlgl.TEXTURE_FILTER_MIP_NEAREST,
            (FilterMode.Bilinear, true) => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
            (FilterMode.Trilinear, true) => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
            _ => Rlgl.TEXTURE_FILTER_LINEAR,
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        if (_anisoLevel > 1)
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_FILTER_ANISOTROPIC, _anisoLevel);
        }
        if (mips)
        {
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, (int)MathF.Round(_mipMapBias * 100f));
            ApplyMipmapLimit();
        }
    }

    /// <summary>The GL name if the texture exists on the GPU now, else 0 (never creates).</summary>
    protected abstract uint CurrentIdOrZero { get; }

    protected void InitSampling(TextureWrapMode wrap, FilterMode filter)
    {
        _wrapU = wrap;
        _wrapV = wrap;
        _filter = filter;
    }

    protected abstract void ReleaseGpu();

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        ReleaseGpu();
        GC.SuppressFinalize(this);
    }

    private static int GlWrap(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.Clamp => Rlgl.TEXTURE_WRAP_CLAMP,
        TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
        _ => Rlgl.TEXTURE_WRAP_REPEAT,
    };
}
