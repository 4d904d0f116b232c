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

    /// <summary>A copy at another size. Shrinking averages every source pixel a target pixel covers (whole pixels,
    /// at least one), so a picture scaled down far stays smooth rather than speckled; growing repeats pixels.</summary>
    public CpuImage Resized(int width, int height)
    {
        var result = new CpuImage(width, height);
        byte[] src = Pixels;
        byte[] dst = result.Pixels;
        for (int y = 0; y < height; y++)
        {
            int y0 = (int)((long)y * Height / height);
            int y1 = Math.Max(y0 + 1, (int)((long)(y + 1) * Height / height));
            for (int x = 0; x < width; x++)
            {
                int x0 = (int)((long)x * Width / width);
                int x1 = Math.Max(x0 + 1, (int)((long)(x + 1) * Width / width));
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int i = ((sy * Width) + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, i += 4)
                    {
                        r += src[i];
                        g += src[i + 1];
                        b += src[i + 2];
                        a += src[i + 3];
                    }
                }

                int n = (y1 - y0) * (x1 - x0);
                int o = ((y * width) + x) * 4;
                dst[o] = (byte)((r + (n / 2)) / n);
                dst[o + 1] = (byte)((g + (n / 2)) / n);
                dst[o + 2] = (byte)((b + (n / 2)) / n);
                dst[o + 3] = (byte)((a + (n / 2)) / n);
            }
        }

        return result;
    }

    /// <summary>Encodes as PNG bytes.</summary>
    /// <summary>The picture as a baseline JPEG of <paramref name="quality"/> (1 to 100); its alpha is dropped.</summary>
    public byte[] EncodeJpeg(int quality) => JpegEncoder.Encode(Pixels, Width, Height, quality);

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
        return Decode(png, ".png\0"u8, name, "PNG");
    }

    /// <summary>Decodes JPEG bytes; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on bad data.</summary>
    public static CpuImage DecodeJpeg(ReadOnlySpan<byte> jpeg, string name)
    {
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
        {
            throw new InvalidDataException($"Picture '{name}' is not a JPEG file.");
        }
        return Decode(jpeg, ".jpg\0"u8, name, "JPEG");
    }

    private static CpuImage Decode(ReadOnlySpan<byte> data, ReadOnlySpan<byte> extension, string name, string kind)
    {
        RlImage img;
        fixed (byte* p = data)
        fixed (byte* ext = extension)
        {
            img = Raylib.LoadImageFromMemory((sbyte*)ext, p, data.Length);
        }
        if (img.Data == null || img.Width < 1 || img.Height < 1)
        {
            throw new InvalidDataException($"Picture '{name}' could not be decoded as {kind}.");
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
