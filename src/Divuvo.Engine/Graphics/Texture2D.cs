using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// A 2D texture written from the CPU (RGBA8, R8, and 32- or 16-bit float in one or four
/// channels) or decoded from PNG bytes. With a mip chain, every upload regenerates the mips.
/// Code-made textures default to point filtering and clamping; loaded ones to bilinear and repeat.
/// </summary>
public sealed unsafe class Texture2D : Texture
{
    private uint _id;
    private int _mipmapCount = 1;
    private Func<Texture2D>? _make;

    /// <summary>Creates an uninitialised texture on the GPU (needs the GL context).</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain = false, string name = "")
        : base(name, width, height, format)
    {
        HasMipChain = mipChain;
        GpuContext.Require($"Texture '{name}'");
        _id = Rlgl.LoadTexture(null, width, height, ToPixelFormat(format), 1);
        if (_id == 0)
        {
            throw new InvalidOperationException($"Texture '{name}' ({width}x{height} {format}) could not be created.");
        }
        InitSampling(TextureWrapMode.Clamp, FilterMode.Point);
        ApplySampling();
        EnterLedger(TextureLedger.StorageBytes(width, height, BytesPerPixel(format), mipChain));
    }

    // Storage made with its whole content at once (block-compressed pictures, which cannot be written in part).
    private Texture2D(int width, int height, TextureFormat format, byte* content, string name)
        : base(name, width, height, format)
    {
        GpuContext.Require($"Texture '{name}'");
        _id = Rlgl.LoadTexture(content, width, height, ToPixelFormat(format), 1);
        if (_id == 0)
        {
            throw new InvalidOperationException($"Texture '{name}' ({width}x{height} {format}) could not be created: the graphics card does not take that format.");
        }
        InitSampling(TextureWrapMode.Clamp, FilterMode.Point);
        ApplySampling();
        EnterLedger(TextureLedger.StorageBytes(width, height, BytesPerPixel(format), false));
    }

    // A texture that holds no storage until a draw first samples it.
    private Texture2D(string name, int width, int height, TextureFormat format, Func<Texture2D> make)
        : base(name, width, height, format)
    {
        _make = make;
    }

    /// <summary>
    /// A picture that is made only when a draw first samples it, for the large ones a session may never draw (the
    /// explosion atlas until the first blast). <paramref name="make"/> runs then, on the main thread, inside the
    /// draw; the texture takes over its storage, format, mips and size (<paramref name="width"/>×<paramref
    /// name="height"/> and <paramref name="format"/> are what it says until then), and its sampling unless sampling
    /// was set on this one first. A picture that fails to be made is logged once and samples as the default texture.
    /// </summary>
    public static Texture2D OnFirstUse(string name, int width, int height, Func<Texture2D> make, TextureFormat format = TextureFormat.RGBA32)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new Texture2D(name, width, height, format, make);
    }

    /// <summary>True while the picture waits for its first draw.</summary>
    public bool WaitsForFirstUse => _make is not null;

    private protected override void BeforeFirstSample()
    {
        if (_make is not { } make || IsDisposed)
        {
            return;
        }

        _make = null;
        Texture2D made;
        try
        {
            made = make();
        }
        catch (Exception failure) when (failure is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"DIVUVO_ENGINE texture_first_use_failed name={Name} why={failure.Message}");
            return;
        }

        // Take over the made texture's storage; this one keeps its own sampling if it was given some.
        _id = made._id;
        _mipmapCount = made._mipmapCount;
        HasMipChain = made.HasMipChain;
        Format = made.Format;
        Width = made.Width;
        Height = made.Height;
        if (!SamplingSet)
        {
            CopySampling(made);
        }

        long bytes = made.LedgerEntry?.Bytes ?? TextureLedger.StorageBytes(Width, Height, BytesPerPixel(Format), HasMipChain);
        made.LeaveLedger();
        made._id = 0;
        made.Dispose();
        EnterLedger(bytes);
        ApplySampling();
    }

    public bool HasMipChain { get; private set; }

    public override int MipmapCount => _mipmapCount;

    internal override uint NativeId
    {
        get
        {
            BeforeFirstSample();
            return _id;
        }
    }

    protected override uint CurrentIdOrZero => _id;

    /// <summary>Bytes one full upload of this texture takes.</summary>
    public int ByteSize => Width * Height * BytesPerPixel(Format);

    /// <summary>Uploads the whole texture. <typeparamref name="T"/> may be byte, float, Half or a pixel struct.</summary>
    public void SetPixelData<T>(ReadOnlySpan<T> data) where T : unmanaged
    {
        SetPixelData(data, 0, 0, Width, Height);
    }

    /// <summary>Uploads a rectangle of pixels (rows bottom to top, as GL stores them).</summary>
    public void SetPixelData<T>(ReadOnlySpan<T> data, int x, int y, int width, int height) where T : unmanaged
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        BeforeFirstSample();
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > Width || y + height > Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texture '{Name}': rectangle {x},{y} {width}x{height} is outside {Width}x{Height}.");
        }
        long need = (long)width * height * BytesPerPixel(Format);
        long have = (long)data.Length * sizeof(T);
        if (have < need)
        {
            throw new ArgumentException($"Texture '{Name}': {have} bytes given, {need} needed for {width}x{height} {Format}.", nameof(data));
        }
        fixed (T* p = data)
        {
            Rlgl.UpdateTexture(_id, x, y, width, height, ToPixelFormat(Format), p);
            RenderTraffic.TextureUpload(need);
        }
        if (HasMipChain)
        {
            // The card builds the smaller levels from the first one sampled: from the full picture just written.
            SampleFullPicture();
            int mips = 1;
            Rlgl.GenTextureMipmaps(_id, Width, Height, ToPixelFormat(Format), &mips);
            if (mips != _mipmapCount)
            {
                _mipmapCount = mips;
                ApplySampling();
            }
            else
            {
                ApplyMipmapLimit();
            }
        }
    }

    /// <summary>Makes an RGBA8 texture from bytes (rows bottom to top).</summary>
    public static Texture2D FromRgba32(int width, int height, ReadOnlySpan<byte> rgba, bool mipChain = false, string name = "")
    {
        var t = new Texture2D(width, height, TextureFormat.RGBA32, mipChain, name);
        try
        {
            t.SetPixelData(rgba);
            return t;
        }
        catch
        {
            t.Dispose();
            throw;
        }
    }

    /// <summary>A texture of BC3 blocks (<see cref="Bc3Blocks"/>, rows of blocks bottom to top); throws
    /// <see cref="InvalidOperationException"/> when the graphics card does not take them.</summary>
    public static Texture2D FromBc3(int width, int height, ReadOnlySpan<byte> blocks, string name = "")
    {
        if (!Bc3Blocks.Fits(width, height) || blocks.Length < Bc3Blocks.EncodedLength(width, height))
        {
            throw new ArgumentException($"Texture '{name}': {blocks.Length} block bytes for {width}x{height}.", nameof(blocks));
        }

        fixed (byte* p = blocks)
        {
            return new Texture2D(width, height, TextureFormat.BC3, p, name);
        }
    }

    /// <summary>
    /// Decodes a PNG into an RGBA8 texture (first row of the file at the top of the texture).
    /// Throws <see cref="InvalidDataException"/> naming <paramref name="name"/> when the bytes do not decode.
    /// </summary>
    public static Texture2D LoadPng(ReadOnlySpan<byte> png, string name, bool mipChain = false) => LoadPng(png, name, mipChain, out _);

    /// <summary>Loads a PNG as <see cref="LoadPng(ReadOnlySpan{byte}, string, bool)"/> does and hands back its decoded
    /// pixels, bottom row first as the texture holds them, for a caller that reads the picture too.</summary>
    public static Texture2D LoadPng(ReadOnlySpan<byte> png, string name, bool mipChain, out CpuImage image)
    {
        image = CpuImage.DecodePng(png, name);
        image.FlipVertical();
        var t = FromRgba32(image.Width, image.Height, image.Pixels, mipChain, name);
        t.InitSamplingDefaultsForLoaded();
        return t;
    }

    /// <summary>
    /// Loads a picture resource (PNG or another format the resource store decodes) as an RGBA8
    /// texture. Throws naming the path when it is missing or does not decode.
    /// </summary>
    public static Texture2D Load(Divuvo.Engine.Resources.ResourceStore resources, string path, bool mipChain = false)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Raylib_cs.Image img = resources.LoadImage(path);
        if (img.Format == PixelFormat.CompressedDxt5Rgba)
        {
            Raylib_cs.Image blocks = img;
            try
            {
                if (!mipChain)
                {
                    var t = FromBc3(blocks.Width, blocks.Height, new ReadOnlySpan<byte>(blocks.Data, Bc3Blocks.EncodedLength(blocks.Width, blocks.Height)), path);
                    t.InitSamplingDefaultsForLoaded();
                    return t;
                }
            }
            catch (InvalidOperationException)
            {
                // This card does not sample BC3 blocks: the picture as it is stored, below.
            }
            finally
            {
                Raylib.UnloadImage(blocks);
            }

            img = resources.LoadImageAsStored(path);
        }

        try
        {
            if (img.Data == null || img.Width < 1 || img.Height < 1)
            {
                throw new InvalidDataException($"Picture '{path}' could not be decoded.");
            }
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            }
            // Files store the top row first; textures keep the bottom row first.
            Raylib.ImageFlipVertical(ref img);
            var t = FromRgba32(img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4), mipChain, path);
            t.InitSamplingDefaultsForLoaded();
            return t;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private void InitSamplingDefaultsForLoaded()
    {
        InitSampling(TextureWrapMode.Repeat, HasMipChain ? FilterMode.Trilinear : FilterMode.Bilinear);
        ApplySampling();
    }

    protected override void ReleaseGpu()
    {
        if (_id != 0)
        {
            Rlgl.UnloadTexture(_id);
            _id = 0;
            LeaveLedger();
        }
    }
}
