using System.Buffers.Binary;
using Divuvo.Docks;

namespace Divuvo.Docks.Shelf;

/// <summary>
/// Reads a saved ship's picture file for its shelf card. The file comes from the player's folder, so it is read
/// within a byte limit and its size is taken from the PNG header before any pixel is decoded: a broken, oversized or
/// too-large picture gives a reason and no pixels, never an exception.
/// </summary>
public static class DivuvoShelfSnapshot
{
    /// <summary>The largest picture file read, in bytes (a full 84 x 44 ship at 8 px a cell is well under 1 MB).</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>The most pixels a picture may have (width times height).</summary>
    public const long MaxPixels = 2048L * 1024;

    /// <summary>The longest side a picture may have, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>The picture's pixels (RGBA, rows from the top), or none with the reason it was refused; none and no
    /// reason when the file does not exist.</summary>
    public static DivuvoShipPicturePixels? Read(string path, out string? refused)
    {
        refused = null;
        byte[] bytes;
        try
        {
            // Bounded and regular files only: a pipe named like a picture must not hang the dock.
            if (Divuvo.Shipyard.Store.ShipyardFiles.ReadBounded(path, MaxBytes) is not { } read)
            {
                return null;
            }

            bytes = read;
        }
        catch (InvalidDataException e)
        {
            refused = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refused = e.GetType().Name + ": " + e.Message;
            return null;
        }

        return Decode(bytes, out refused);
    }

    /// <summary>The pixels of PNG bytes within the limits, or none with the reason.</summary>
    public static DivuvoShipPicturePixels? Decode(byte[] png, out string? refused)
    {
        if (Header(png) is not { } size)
        {
            refused = "not a PNG picture";
            return null;
        }

        if (size.Width < 1 || size.Height < 1 || size.Width > MaxSide || size.Height > MaxSide || (long)size.Width * size.Height > MaxPixels)
        {
            refused = "too many pixels (" + size.Width + " x " + size.Height + ", at most " + MaxPixels + ")";
            return null;
        }

        DivuvoShipPicturePixels? pixels = DivuvoShipPicture.DecodePixels(png);
        if (pixels is null || pixels.Width != size.Width || pixels.Height != size.Height)
        {
            refused = "the picture does not decode";
            return null;
        }

        refused = null;
        return pixels;
    }

    /// <summary>The width and height a PNG's header gives, or none when the bytes do not start as a PNG.</summary>
    public static (int Width, int Height)? Header(ReadOnlySpan<byte> png)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        uint w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }
}
