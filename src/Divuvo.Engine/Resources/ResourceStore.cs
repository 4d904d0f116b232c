using System.Text;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Raylib_cs;

namespace Divuvo.Engine.Resources;

/// <summary>
/// Loads the game's resources by path without extension ("NativeData/ship_catalog" is
/// <c>Resources/NativeData/ship_catalog.json</c>) from the resources folder beside the
/// executable. Synchronous loads throw <see cref="ResourceNotFoundException"/> naming the path;
/// asynchronous ones deliver their result on the main thread.
/// </summary>
/// <remarks>
/// Images come back as Raylib <see cref="Image"/>s in CPU memory; the caller owns them and
/// unloads them with <c>Raylib.UnloadImage</c> (or hands them to the GPU texture code).
/// </remarks>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = [".json", ".txt", ".csv", ".xml", ".glsl", ".vs", ".fs", ".md"];
    private static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga", ".qoi", ".gif"];
    private static readonly string[] s_bytesExtensions = [".bytes", ".bin"];
    private static readonly string[] s_audioExtensions = [".wav"];

    private readonly MainThreadQueue _mainThread;

    private readonly BlockCache? _blockCache;

    /// <param name="blockCacheFolder">Where pictures kept in blocks are kept once encoded, so a later start reads
    /// them instead of encoding them again; null encodes every time.</param>
    public ResourceStore(string rootFolder, MainThreadQueue mainThread, string? blockCacheFolder = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        RootFolder = Path.GetFullPath(rootFolder);
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _blockCache = string.IsNullOrEmpty(blockCacheFolder) ? null : new BlockCache(blockCacheFolder);
    }

    /// <summary>The <c>Resources/</c> folder beside the executable.</summary>
    public static string DefaultRootFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string RootFolder { get; }

    public bool Exists(string path) => TryResolve(path, null, out _);

    /// <summary>
    /// The file a resource path names. With several files of that name, the first of
    /// <paramref name="preferredExtensions"/> wins; without a preference several files are an error.
    /// </summary>
    public string ResolveFile(string path, IReadOnlyList<string>? preferredExtensions = null)
    {
        if (TryResolve(path, preferredExtensions, out var file))
        {
            return file;
        }
        throw new ResourceNotFoundException(path, RootFolder);
    }

    public byte[] LoadBytes(string path) => File.ReadAllBytes(ResolveFile(path, s_bytesExtensions));

    /// <summary>UTF-8 text (a byte-order mark is dropped).</summary>
    public string LoadText(string path) => DecodeText(File.ReadAllBytes(ResolveFile(path, s_textExtensions)));

    /// <summary>The bytes, or null when no file has that path (for callers whose contract is "none when missing").</summary>
    public byte[]? TryLoadBytes(string path) =>
        TryResolve(path, s_bytesExtensions, out var file) ? File.ReadAllBytes(file) : null;

    /// <summary>The text, or null when no file has that path.</summary>
    public string? TryLoadText(string path) =>
        TryResolve(path, s_textExtensions, out var file) ? DecodeText(File.ReadAllBytes(file)) : null;

    /// <summary>A sound file's (WAVE) clip named by its path, read from its header; its samples are decoded from the
    /// file when it is first played. A file that is not a sound the game plays fails naming the path.</summary>
    public AudioClip LoadAudioClip(string path)
    {
        var file = ResolveFile(path, s_audioExtensions);
        return OpenAudioClip(path, file);
    }

    /// <summary>The clip, or null when no sound file has that path (a file that is there but broken still fails).</summary>
    public AudioClip? TryLoadAudioClip(string path) =>
        TryResolve(path, s_audioExtensions, out _) ? LoadAudioClip(path) : null;

    /// <summary>Decodes a picture into CPU memory; the caller unloads it. A picture decoded ahead (see
    /// <see cref="PrefetchImages"/>) is taken as it is, waited for when still decoding.</summary>
    public Image LoadImage(string path)
    {
        if (TryTakePrefetchedImage(path, out Image image))
        {
            return image;
        }

        var file = ResolveFile(path, s_imageExtensions);
        return LoadPrepared(path, file);
    }

    /// <summary>Decodes a picture as its file stores it, also one kept in blocks (the fallback of a graphics card
    /// that does not sample them); the caller unloads it.</summary>
    public Image LoadImageAsStored(string path)
    {
        var file = ResolveFile(path, s_imageExtensions);
        return DecodeImage(path, file, File.ReadAllBytes(file));
    }

    /// <summary>The size a PNG picture's header gives, without decoding it; false when the path names no PNG or its
    /// header is not one.</summary>
    public bool TryReadPictureSize(string path, out int width, out int height)
    {
        width = height = 0;
        if (!TryResolve(path, s_imageExtensions, out string? file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        Span<byte> head = stackalloc byte[24];
        using (FileStream stream = File.OpenRead(file))
        {
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                return false;
            }
        }

        // The signature, then the IHDR chunk: its length (13), its type, width and height big-endian.
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head[12..16].SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    // Pictures whose loads come back as BC3 blocks.
    private readonly HashSet<string> _keptInBlocks = new(StringComparer.Ordinal);

    /// <summary>
    /// From now on <see cref="LoadImage"/> of <paramref name="path"/> (decoded ahead or not) returns the picture in
    /// BC3 blocks (<see cref="PixelFormat.CompressedDxt5Rgba"/>), rows of blocks bottom to top as textures keep
    /// them: a quarter of the memory on the card, and the encoding is done where the decoding is (off the main
    /// thread when decoded ahead). A picture whose sides are not multiples of 4 stays as it is stored.
    /// </summary>
    public void KeepInBlocks(string path)
    {
        lock (_keptInBlocks)
        {
            _keptInBlocks.Add(path);
        }
    }

    private bool IsKeptInBlocks(string path)
    {
        lock (_keptInBlocks)
        {
            return _keptInBlocks.Contains(path);
        }
    }

    /// <summary>The picture of <paramref name="file"/> as its loads return it: a picture kept in blocks from the
    /// block cache when it holds this file's blocks, else decoded, encoded and then kept there.</summary>
    private unsafe Image LoadPrepared(string path, string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        if (!IsKeptInBlocks(path))
        {
            return DecodeImage(path, file, bytes);
        }

        if (_blockCache?.TryRead(bytes, out int width, out int height) is { } cached)
        {
            int length = cached.Length - BlockCache.BlocksOffset;
            byte* data = (byte*)Raylib.MemAlloc((uint)length);
            cached.AsSpan(BlockCache.BlocksOffset).CopyTo(new Span<byte>(data, length));
            return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.CompressedDxt5Rgba };
        }

        Image image = ToBlocks(DecodeImage(path, file, bytes));
        if (_blockCache is not null && image.Format == PixelFormat.CompressedDxt5Rgba)
        {
            _blockCache.Write(bytes, new ReadOnlySpan<byte>(image.Data, Graphics.Bc3Blocks.EncodedLength(image.Width, image.Height)), image.Width, image.Height);
        }

        return image;
    }

    private static unsafe Image ToBlocks(Image image)
    {
        if (!Graphics.Bc3Blocks.Fits(image.Width, image.Height))
        {
            return image;
        }

        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        // Files store the top row first; textures keep the bottom row first.
        Raylib.ImageFlipVertical(ref image);
        int length = Graphics.Bc3Blocks.EncodedLength(image.Width, image.Height);
        byte* blocks = (byte*)Raylib.MemAlloc((uint)length);
        try
        {
            Graphics.Bc3Blocks.EncodeInto((byte*)image.Data, image.Width, image.Height, blocks);
        }
        catch
        {
            Raylib.MemFree(blocks);
            throw;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return new Image { Data = blocks, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.CompressedDxt5Rgba };
    }

    // Pictures being decoded ahead on pool threads, by path; each is taken by the first LoadImage of its path.
    private readonly Dictionary<string, Task<Image>> _prefetchedImages = new(StringComparer.Ordinal);

    /// <summary>Pictures decoded ahead, not yet taken.</summary>
    public int PrefetchedImageCount
    {
        get
        {
            lock (_prefetchedImages)
            {
                return _prefetchedImages.Count;
            }
        }
    }

    /// <summary>
    /// Starts decoding pictures on pool threads, so that a later <see cref="LoadImage"/> of one of them on the main
    /// thread only takes the decoded picture instead of decoding it there. For a time the main thread is waiting on
    /// other work anyway (a ship settling on the simulation's threads). A path that names no picture, or one already
    /// under way, is passed over; a picture that fails to decode is decoded again by its load, which reports it.
    /// Whatever is not taken by <see cref="ReleasePrefetchedImages"/> is unloaded then.
    /// </summary>
    public void PrefetchImages(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (!TryResolve(path, s_imageExtensions, out var file))
            {
                continue;
            }

            lock (_prefetchedImages)
            {
                if (_prefetchedImages.ContainsKey(path))
                {
                    continue;
                }

                _prefetchedImages[path] = BackgroundWork.Run(() => LoadPrepared(path, file));
            }
        }
    }

    /// <summary>
    /// Gets pictures ready for a quick first load without holding them in this process's memory, on a pool thread: a
    /// picture kept in blocks whose blocks the block cache lacks is decoded and encoded there and its blocks kept in the
    /// cache (the picture then let go); any other file (the picture's, or its blocks in the cache) is read through once,
    /// so its first load finds it in the system's cache. A path that names no picture is passed over; a file that
    /// cannot be read or decoded is left to its load, which reports it.
    /// </summary>
    public void PrepareAhead(IEnumerable<string> paths)
    {
        var pictures = new List<(string Path, string File)>();
        foreach (string path in paths)
        {
            if (TryResolve(path, s_imageExtensions, out var file))
            {
                pictures.Add((path, file));
            }
        }

        if (pictures.Count == 0)
        {
            return;
        }

        BackgroundWork.Run(() =>
        {
            // Under the large-object heap's size, so the reads leave nothing for a later full collection.
            byte[] buffer = new byte[64 * 1024];
            foreach ((string path, string file) in pictures)
            {
                try
                {
                    if (IsKeptInBlocks(path) && _blockCache is { } cache)
                    {
                        string blocks;
                        using (FileStream stream = File.OpenRead(file))
                        {
                            blocks = cache.FileFor(stream, buffer);
                        }

                        if (!File.Exists(blocks))
                        {
                            Raylib.UnloadImage(LoadPrepared(path, file));
                            continue;
                        }

                        ReadThrough(blocks, buffer);
                        continue;
                    }

                    ReadThrough(file, buffer);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
                {
                }
            }
        });
    }

    private static void ReadThrough(string file, byte[] buffer)
    {
        using FileStream stream = File.OpenRead(file);
        while (stream.Read(buffer, 0, buffer.Length) > 0)
        {
        }
    }

    /// <summary>Unloads every picture decoded ahead that no load took (waiting for those still decoding); returns how
    /// many there were.</summary>
    public int ReleasePrefetchedImages()
    {
        Task<Image>[] left;
        lock (_prefetchedImages)
        {
            left = [.. _prefetchedImages.Values];
            _prefetchedImages.Clear();
        }

        foreach (Task<Image> decoding in left)
        {
            try
            {
                Raylib.UnloadImage(decoding.GetAwaiter().GetResult());
            }
            catch (InvalidDataException)
            {
                // It never decoded: nothing to unload.
            }
            catch (IOException)
            {
            }
        }

        return left.Length;
    }

    private bool TryTakePrefetchedImage(string path, out Image image)
    {
        Task<Image>? decoding;
        lock (_prefetchedImages)
        {
            if (!_prefetchedImages.Remove(path, out decoding))
            {
                image = default;
                return false;
            }
        }

        try
        {
            image = decoding.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            // Decoded again by the caller, which reports the failure with the path.
            image = default;
            return false;
        }
    }

    public ResourceRequest<byte[]> LoadBytesAsync(string path) =>
        StartAsync(path, s_bytesExtensions, static (_, _, bytes) => bytes);

    public ResourceRequest<string> LoadTextAsync(string path) =>
        StartAsync(path, s_textExtensions, static (_, _, bytes) => DecodeText(bytes));

    /// <summary>Decodes on a worker; the caller unloads the image it receives.</summary>
    public ResourceRequest<Image> LoadImageAsync(string path) =>
        StartAsync(path, s_imageExtensions, static (p, file, bytes) => DecodeImage(p, file, bytes));

    /// <summary>Reads a sound's header on a worker (its samples are decoded when it is first played); a file that
    /// cannot be read fails the request naming the path.</summary>
    public ResourceRequest<AudioClip> LoadAudioClipAsync(string path) =>
        StartAsync(path, s_audioExtensions, static (p, file) => OpenAudioClip(p, file));

    private static AudioClip OpenAudioClip(string path, string file)
    {
        try
        {
            return AudioClip.FromWavFile(path, file);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"The sound \"{path}\" ({file}) cannot be read: {ex.Message}", ex);
        }
    }

    private ResourceRequest<T> StartAsync<T>(string path, string[] extensions, Func<string, string, byte[], T> decode) =>
        StartAsync(path, extensions, (p, file) => decode(p, file, File.ReadAllBytes(file)));

    // The load runs on a worker, which reads the file itself.
    private ResourceRequest<T> StartAsync<T>(string path, string[] extensions, Func<string, string, T> load)
    {
        var request = new ResourceRequest<T>(path);
        string file;
        try
        {
            file = ResolveFile(path, extensions);
        }
        catch (Exception ex) when (ex is ResourceNotFoundException or ArgumentException)
        {
            Log.Error($"DIVUVO_RESOURCES load_failed path={path} reason={ex.Message}");
            _mainThread.Post(() => request.Finish(default, ex));
            return request;
        }
        BackgroundWork.Run(() =>
        {
            try
            {
                var asset = load(path, file);
                _mainThread.Post(() => request.Finish(asset, null));
            }
            catch (Exception ex)
            {
                _mainThread.Post(() =>
                {
                    Log.Error($"DIVUVO_RESOURCES load_failed path={path} reason={ex.Message}");
                    request.Finish(default, ex);
                });
            }
        });
        return request;
    }

    private bool TryResolve(string path, IReadOnlyList<string>? preferred, out string file)
    {
        file = string.Empty;
        ValidatePath(path);
        var relative = path.Replace('\\', '/');
        var slash = relative.LastIndexOf('/');
        var folder = slash < 0 ? RootFolder : Path.Combine(RootFolder, relative[..slash]);
        var stem = slash < 0 ? relative : relative[(slash + 1)..];
        if (!Directory.Exists(folder))
        {
            return false;
        }
        var exact = Path.Combine(folder, stem);
        if (File.Exists(exact))
        {
            file = exact;
            return true;
        }
        string? only = null;
        var count = 0;
        foreach (var candidate in Directory.EnumerateFiles(folder, stem + ".*"))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(candidate), stem, StringComparison.Ordinal))
            {
                continue;
            }
            count++;
            only ??= candidate;
            if (preferred is not null)
            {
                var ext = Path.GetExtension(candidate);
                for (var i = 0; i < preferred.Count; i++)
                {
                    if (string.Equals(ext, preferred[i], StringComparison.OrdinalIgnoreCase))
                    {
                        file = candidate;
                        return true;
                    }
                }
            }
        }
        if (count == 1)
        {
            file = only!;
            return true;
        }
        if (count > 1)
        {
            throw new ArgumentException($"Resource \"{path}\" is ambiguous: several files named '{stem}' under {folder}.", nameof(path));
        }
        return false;
    }

    private static void ValidatePath(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (Path.IsPathRooted(path) || path.StartsWith('/') || path.StartsWith('\\'))
        {
            throw new ArgumentException($"Resource path \"{path}\" must be relative to the resources folder.", nameof(path));
        }
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                throw new ArgumentException($"Resource path \"{path}\" has an empty, '.' or '..' segment.", nameof(path));
            }
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    private static Image DecodeImage(string path, string file, byte[] bytes)
    {
        var image = Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidDataException($"Resource \"{path}\" is not a readable image ({file}).");
        }
        return image;
    }
}
