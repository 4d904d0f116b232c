using System.Buffers.Binary;

namespace Divuvo.Catalogue;

/// <summary>Resources read as plain files from a folder (by default "Resources" beside the
/// executable). A resource path maps to one file: ".json" for text, ".bytes" for binary data,
/// ".png" for pictures. Paths that would leave the folder count as missing.</summary>
public sealed class DivuvoResourceFolder : IDivuvoShipResources
{
    private readonly string _root;

    public DivuvoResourceFolder(string? root = null)
    {
        _root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
    }

    public string Root => _root;

    public string? LoadText(string path) =>
        Resolve(path, ".json") is string file && File.Exists(file) ? File.ReadAllText(file) : null;

    public byte[]? LoadBytes(string path) =>
        Resolve(path, ".bytes") is string file && File.Exists(file) ? File.ReadAllBytes(file) : null;

    public IDivuvoShipTexture? LoadTexture(string path)
    {
        if (Resolve(path, ".png") is not string file || !File.Exists(file))
        {
            return null;
        }
        byte[] png = File.ReadAllBytes(file);
        return TryReadPngSize(png, out int width, out int height) ? new DivuvoPngFileTexture(png, width, height) : null;
    }

    public IDivuvoShipTextureRequest BeginLoadTexture(string path) => new FinishedRequest(LoadTexture(path));

    /// <summary>The file of a resource path, or none when the path is empty, rooted or climbs out
    /// of the folder.</summary>
    public string? Resolve(string path, string extension)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\'))
        {
            return null;
        }
        string full = Path.GetFullPath(Path.Combine(_root, path + extension));
        string rootWithSeparator = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Reads the size from a PNG's header chunk.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (png.Length < 24 || !png[..8].SequenceEqual(signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        uint h = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (w is 0 or > 16384 || h is 0 or > 16384)
        {
            return false;
        }
        width = (int)w;
        height = (int)h;
        return true;
    }

    private sealed class FinishedRequest(object? asset) : IDivuvoShipTextureRequest
    {
        public bool IsDone => true;
        public object? Asset { get; } = asset;
    }
}
