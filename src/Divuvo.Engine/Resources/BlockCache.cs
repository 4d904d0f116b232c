using System.Buffers.Binary;
using System.Security.Cryptography;
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Resources;

/// <summary>
/// Pictures already turned into BC3 blocks, kept on disk by the picture file's contents: the largest effect pictures
/// take seconds of every core to decode and encode, and come out the same every time. A file is named by a hash of
/// the picture file and of the engine build that encoded it, so a changed picture or a changed encoder never finds
/// an old file. A file that is short, damaged or of another size is passed over and made again; a folder that cannot
/// be written only means the blocks are made again next time.
/// </summary>
internal sealed class BlockCache
{
    private const ulong Magic = 0x31_43_42_55_56_55_56_44; // "DVUVUBC1"
    private const int HeaderBytes = 32;

    private static readonly byte[] s_encoderBuild = typeof(Graphics.Bc3Blocks).Assembly.ManifestModule.ModuleVersionId.ToByteArray();

    private readonly string _folder;
    private int _writeFailuresLogged;

    public BlockCache(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = folder;
    }

    public string Folder => _folder;

    /// <summary>The file that holds the blocks of a picture file with these contents.</summary>
    public string FileFor(ReadOnlySpan<byte> pictureFile)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(s_encoderBuild);
        hash.AppendData(pictureFile);
        return Named(hash);
    }

    /// <summary><see cref="FileFor(ReadOnlySpan{byte})"/> of the picture file read from <paramref name="picture"/> a
    /// piece at a time through <paramref name="buffer"/>, so the whole file is never held.</summary>
    public string FileFor(Stream picture, byte[] buffer)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(s_encoderBuild);
        int read;
        while ((read = picture.Read(buffer, 0, buffer.Length)) > 0)
        {
            hash.AppendData(buffer, 0, read);
        }

        return Named(hash);
    }

    private string Named(IncrementalHash hash)
    {
        Span<byte> digest = stackalloc byte[32];
        hash.GetHashAndReset(digest);
        return Path.Combine(_folder, Convert.ToHexStringLower(digest[..16]) + ".bc3");
    }

    /// <summary>The blocks kept for this picture file, or null when there are none or they do not hold together.</summary>
    public byte[]? TryRead(ReadOnlySpan<byte> pictureFile, out int width, out int height)
    {
        width = 0;
        height = 0;
        string file = FileFor(pictureFile);
        byte[] bytes;
        try
        {
            if (!File.Exists(file))
            {
                return null;
            }

            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt64LittleEndian(bytes) != Magic)
        {
            Log.Warning("DIVUVO_BLOCK_CACHE damaged file=" + file + " reason=header");
            return null;
        }

        int w = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        int h = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12));
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16));
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(24));
        if (!Graphics.Bc3Blocks.Fits(w, h) || w > 16384 || h > 16384 || length != Graphics.Bc3Blocks.EncodedLength(w, h)
            || bytes.Length != HeaderBytes + length || Checksum(bytes.AsSpan(HeaderBytes)) != sum)
        {
            Log.Warning("DIVUVO_BLOCK_CACHE damaged file=" + file + " reason=body");
            return null;
        }

        width = w;
        height = h;
        return bytes;
    }

    /// <summary>Offset of the blocks in what <see cref="TryRead"/> returns.</summary>
    public static int BlocksOffset => HeaderBytes;

    /// <summary>Keeps the blocks of this picture file; written whole under another name first, so a reader never
    /// sees half a file.</summary>
    public void Write(ReadOnlySpan<byte> pictureFile, ReadOnlySpan<byte> blocks, int width, int height)
    {
        string file = FileFor(pictureFile);
        string temporary = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        try
        {
            Directory.CreateDirectory(_folder);
            var header = new byte[HeaderBytes];
            BinaryPrimitives.WriteUInt64LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), blocks.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(24), Checksum(blocks));
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(header);
                stream.Write(blocks);
            }

            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            if (Interlocked.Increment(ref _writeFailuresLogged) == 1)
            {
                Log.Warning("DIVUVO_BLOCK_CACHE not_written folder=" + _folder + " reason=" + ex.GetType().Name);
            }
        }
    }

    /// <summary>A 64-bit sum of the blocks (multiply and rotate over whole words, the tail byte by byte).</summary>
    public static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong sum = 0x9E3779B97F4A7C15UL;
        int words = data.Length / 8;
        for (int i = 0; i < words; i++)
        {
            sum = ulong.RotateLeft((sum ^ BinaryPrimitives.ReadUInt64LittleEndian(data.Slice(i * 8))) * 0xBF58476D1CE4E5B9UL, 27);
        }

        for (int i = words * 8; i < data.Length; i++)
        {
            sum = ulong.RotateLeft((sum ^ data[i]) * 0x94D049BB133111EBUL, 13);
        }

        return sum ^ (ulong)data.Length;
    }
}
