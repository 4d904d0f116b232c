using System.IO.Compression;

namespace Divuvo.Engine.Graphics;

/// <summary>Pixels kept deflated while they wait to become a texture: a picture that may wait long for its first use
/// (most of it clear or smooth) holds a fraction of its size meanwhile. Any thread.</summary>
public static class PackedPixels
{
    public static byte[] Pack(ReadOnlySpan<byte> pixels)
    {
        var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(pixels);
        }

        return packed.ToArray();
    }

    /// <summary>Fills <paramref name="into"/> with what <see cref="Pack"/> packed; its length is the pixels' size.</summary>
    public static void Unpack(byte[] packed, Span<byte> into)
    {
        using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        inflate.ReadExactly(into);
    }
}
