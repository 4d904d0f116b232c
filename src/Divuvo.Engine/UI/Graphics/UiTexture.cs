using System.Numerics;
using Raylib_cs;
using GpuContext = Divuvo.Engine.Graphics.GpuContext;

namespace Divuvo.Engine.UI.Graphics;

/// <summary>
/// A texture the UI can draw: a Raylib texture, or pixels kept on the CPU until the first draw
/// (so headless code can make UI textures without a GL context). Owns what it uploads.
/// </summary>
/// <remarks>
/// The UI works with y up, and UV v = 0 at the bottom of a picture. Pictures whose first row
/// is the top (PNG files, the font atlas) say so with <see cref="RowsFromTop"/>; the flip
/// happens only in <see cref="MapUv"/>.
/// </remarks>
public sealed class UiTexture : IDisposable
{
    private byte[]? _pixels;
    // RGBA pixels deflated (see Pack) while they wait for the first draw.
    private byte[]? _packed;
    private PixelFormat _format;
    private Texture2D _texture;
    private bool _ownsTexture;
    private bool _disposed;
    private int _generation;
    private Engine.Graphics.TextureLedger.Entry? _ledger;

    // Textures that keep their pixels for a later window, on the card now without a CPU copy: read back before
    // their window closes.
    private static readonly List<WeakReference<UiTexture>> s_onCardWithoutCopy = [];

    private UiTexture(int width, int height, bool rowsFromTop)
    {
        Width = width;
        Height = height;
        RowsFromTop = rowsFromTop;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The first pixel row is the picture's top (Raylib images) rather than its bottom.</summary>
    public bool RowsFromTop { get; }

    public string Name { get; init; } = string.Empty;

    /// <summary>False after <see cref="Dispose"/>, and once the window it went to the graphics card in has closed
    /// (unless it keeps its pixels to go there again); drawing a dead texture draws nothing. Static caches that hand
    /// out a sprite for the whole run test this and make theirs again, so a second window never draws with a GL id
    /// that the first one's context gave out.</summary>
    public bool IsAlive => !_disposed && (_texture.Id == 0 || _generation == GpuContext.Generation || _pixels is not null || _packed is not null);

    /// <summary>Goes to the card again in a later window (a font atlas that a process-wide cache holds for every
    /// window): its pixels are read back from the card before its window closes, so no CPU copy is held meanwhile.</summary>
    public bool KeepPixels { get; init; }

    /// <summary>Goes to the card with its smaller levels and is sampled between them: a picture drawn at a fraction of
    /// its size (a ship painted at many pixels a cell, shown whole) keeps its thin strokes instead of the one texel in
    /// several that plain bilinear filtering reads.</summary>
    public bool Mipmapped { get; private init; }

    private bool _point;

    /// <summary>Sampled at the nearest texel instead of between texels: a picture shown many screen pixels a texel
    /// keeps its hard edges. Takes effect on the card at once when the texture is there, else at its upload.</summary>
    public bool Point
    {
        get => _point;
        set
        {
            if (_point == value)
            {
                return;
            }

            _point = value;
            if (!_disposed && _texture.Id != 0 && _ownsTexture && _generation == GpuContext.Generation)
            {
                Raylib.SetTextureFilter(_texture, Filter);
            }
        }
    }

    private TextureFilter Filter => _point ? TextureFilter.Point : _texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;

    /// <summary>GL texture id; 0 until uploaded.</summary>
    public uint GlId => _texture.Id;

    /// <summary>Wraps a Raylib texture that someone else owns (and unloads).</summary>
    public static UiTexture FromRaylib(Texture2D texture, bool rowsFromTop = true) =>
        new(texture.Width, texture.Height, rowsFromTop) { _texture = texture, _generation = GpuContext.Generation };

    /// <summary>RGBA pixels, 4 bytes each; uploaded on first draw with linear filtering and clamping, CPU copy released
    /// then unless <paramref name="keepPixels"/>.</summary>
    public static UiTexture FromRgba(int width, int height, byte[] rgba, bool rowsFromTop, string name = "", bool keepPixels = false, bool mipmapped = false)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"UI texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        }
        return new UiTexture(width, height, rowsFromTop) { _pixels = rgba, _format = PixelFormat.UncompressedR8G8B8A8, Name = name, KeepPixels = keepPixels, Mipmapped = mipmapped };
    }

    /// <summary>RGBA pixels packed by <see cref="Pack"/> (on a worker, say): a picture that may wait long for its first
    /// draw holds a fraction of its size meanwhile, and is unpacked as it goes to the card.</summary>
    public static UiTexture FromPackedRgba(int width, int height, byte[] packed, bool rowsFromTop, string name = "")
    {
        ArgumentNullException.ThrowIfNull(packed);
        return new UiTexture(width, height, rowsFromTop) { _packed = packed, _format = PixelFormat.UncompressedR8G8B8A8, Name = name };
    }

    /// <summary>Pixels deflated for <see cref="FromPackedRgba"/>; any thread.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> rgba) => Divuvo.Engine.Graphics.PackedPixels.Pack(rgba);

    /// <summary>Bytes the pixels wait in before the first draw: packed, as made, or none once on the card.</summary>
    public int WaitingBytes => _packed?.Length ?? _pixels?.Length ?? 0;

    /// <summary>One byte per pixel (a font atlas); sampled as the red channel.</summary>
    public static UiTexture FromGray(int width, int height, byte[] gray, bool rowsFromTop, string name = "", bool keepPixels = false)
    {
        if (gray.Length != width * height)
        {
            throw new ArgumentException($"UI texture '{name}' needs {width * height} bytes, got {gray.Length}.", nameof(gray));
        }
        return new UiTexture(width, height, rowsFromTop) { _pixels = gray, _format = PixelFormat.UncompressedGrayscale, Name = name, KeepPixels = keepPixels };
    }

    /// <summary>Texture coordinates of a point given with v = 0 at the picture's bottom.</summary>
    public Vector2 MapUv(float u, float vFromBottom) => new(u, RowsFromTop ? 1 - vFromBottom : vFromBottom);

    /// <summary>The pixels not yet uploaded (rows as made), empty once they are on the graphics card unless kept.</summary>
    internal ReadOnlySpan<byte> CpuPixels => _pixels;

    /// <summary>Uploads the CPU pixels if that has not happened; needs a GL context.</summary>
    internal unsafe bool EnsureUploaded()
    {
        if (!IsAlive)
        {
            return false;
        }
        if (_texture.Id != 0)
        {
            if (_generation == GpuContext.Generation)
            {
                return true;
            }

            // Uploaded in a window that has closed: that id is not ours in this context; go up again from the copy.
            _texture = default;
        }
        if (_pixels is null && _packed is not null)
        {
            var rgba = new byte[Width * Height * 4];
            Divuvo.Engine.Graphics.PackedPixels.Unpack(_packed, rgba);

            _pixels = rgba;
            _packed = null;
        }
        if (_pixels is null)
        {
            return false;
        }
        fixed (byte* data = _pixels)
        {
            var id = Rlgl.LoadTexture(data, Width, Height, _format, 1);
            if (id == 0)
            {
                throw new InvalidOperationException($"UI texture '{Name}' ({Width}x{Height}) could not be uploaded.");
            }
            int levels = 1;
            if (Mipmapped)
            {
                Rlgl.GenTextureMipmaps(id, Width, Height, _format, &levels);
            }
            _texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = levels, Format = _format };
        }
        Raylib.SetTextureFilter(_texture, Filter);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _ownsTexture = true;
        _generation = GpuContext.Generation;
        _ledger = Engine.Graphics.TextureLedger.Add(this, Name, Width, Height,
            Engine.Graphics.TextureLedger.StorageBytes(Width, Height, _format == PixelFormat.UncompressedGrayscale ? 1 : 4, false), "ui");
        _pixels = null;
        if (KeepPixels)
        {
            lock (s_onCardWithoutCopy)
            {
                s_onCardWithoutCopy.Add(new WeakReference<UiTexture>(this));
            }
        }
        return true;
    }

    /// <summary>Before the window closes: every texture that keeps its pixels for a later window and holds them only
    /// on the card reads them back. One that cannot is dead in the next window, as a texture that keeps nothing is.</summary>
    internal static unsafe void ReadBackBeforeWindowCloses()
    {
        lock (s_onCardWithoutCopy)
        {
            foreach (WeakReference<UiTexture> held in s_onCardWithoutCopy)
            {
                if (held.TryGetTarget(out UiTexture? t) && !t._disposed && t._pixels is null && t._texture.Id != 0 && t._generation == GpuContext.Generation)
                {
                    int bytes = t.Width * t.Height * (t._format == PixelFormat.UncompressedGrayscale ? 1 : 4);
                    void* data = Rlgl.ReadTexturePixels(t._texture.Id, t.Width, t.Height, t._format);
                    if (data == null)
                    {
                        Logging.Log.Warning($"DIVUVO_ENGINE ui_texture_read_back_failed name={t.Name}");
                        continue;
                    }

                    t._pixels = new ReadOnlySpan<byte>(data, bytes).ToArray();
                    Raylib.MemFree(data);
                }
            }

            s_onCardWithoutCopy.Clear();
        }
    }

    /// <summary>New RGBA pixels of the same size: written into the texture on the card when it is there (no new
    /// texture), else kept until the first draw. The array is the caller's; it may fill it again for the next call.</summary>
    public unsafe void SetPixels(byte[] rgba)
    {
        if (_format != PixelFormat.UncompressedR8G8B8A8 || rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException($"UI texture '{Name}' takes {Width * Height * 4} RGBA bytes, got {rgba.Length}.", nameof(rgba));
        }
        if (_disposed)
        {
            return;
        }
        if (_ownsTexture && _texture.Id != 0 && _generation == GpuContext.Generation)
        {
            fixed (byte* data = rgba)
            {
                Rlgl.UpdateTexture(_texture.Id, 0, 0, Width, Height, _format, data);
                Engine.Graphics.RenderTraffic.TextureUpload(rgba.Length);
                if (_texture.Mipmaps > 1)
                {
                    int levels = 1;
                    Rlgl.GenTextureMipmaps(_texture.Id, Width, Height, _format, &levels);
                }
            }
            return;
        }
        _pixels = rgba;
        _packed = null;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // An id from a closed window's context is not ours to unload: in this one it may name another texture.
        if (_ownsTexture && _texture.Id != 0 && _generation == GpuContext.Generation)
        {
            Rlgl.UnloadTexture(_texture.Id);
        }
        _texture = default;
        _pixels = null;
        _packed = null;
        if (_ledger is not null)
        {
            Engine.Graphics.TextureLedger.Remove(this);
            _ledger = null;
        }
    }

    /// <summary>Counts a draw that sampled it (for the texture ledger).</summary>
    internal void NoteDrawn()
    {
        if (_ledger is not null)
        {
            _ledger.Draws++;
        }
    }
}
