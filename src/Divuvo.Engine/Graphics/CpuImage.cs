using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// RGBA8 pixels in main memory, rows from top to bottom (the order of PNG files and screens).
/// Used for screenshots and PNG decoding; never touches the GPU.
/// </summary>
public sealed unsafe class CpuImage
{
    public CpuImage(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Colour at (x, y) with y counted from the top.</summary>
    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel {x},{y} is outside {Width}x{Height}.");
        }
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void FlipVertical()
    {
        int row = Width * 4;
        Span<byte> tmp = row <= 16384 ? stackalloc byte[row] : new byte[row];
        for (int top = 0, bottom = Height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = Pixels.AsSpan(top * row, row);
            Span<byte> b = Pixels.AsSpan(bottom * row, row);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
    }

    /// <summary>Encodes as PNG bytes.</summary>
    public byte[] EncodePng()
    {
        fixed (byte* p = Pixels)
        {
            var img = new RlImage { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            }
            if (png == null || size <= 0)
            {
                throw new InvalidOperationException($"PNG encoding of a {Width}x{Height} image failed.");
            }
            try
            {
                return new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
    }

    /// <summary>Writes a PNG through a temporary file, so a failed save never leaves half a file.</summary>
    public void SavePng(string path)
    {
        byte[] png = EncodePng();
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, png);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Decodes PNG bytes; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on bad data.</summary>
    public static CpuImage DecodePng(ReadOnlySpan<byte> png, string name)
    {
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
        {
            throw new InvalidDataException($"Picture '{name}' is not a PNG file.");
        }
        RlImage img;
        fixed (byte* p = png)
        fixed (byte* ext = ".png\0"u8)
        {
            img = Raylib.LoadImageFromMemory((sbyte*)ext, p, png.Length);
        }
        if (img.Data == null || img.Width < 1 || img.Height < 1)
        {
            throw new InvalidDataException($"Picture '{name}' could not be decoded as PNG.");
        }
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            }
            var result = new CpuImage(img.Width, img.Height);
            new ReadOnlySpan<byte>(img.Data, result.Pixels.Length).CopyTo(result.Pixels);
            return result;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
