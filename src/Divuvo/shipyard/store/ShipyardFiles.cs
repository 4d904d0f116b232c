namespace Divuvo.Shipyard.Store;

/// <summary>Writes the yard's files so that a crash or a full disk at any moment leaves the old file or the new
/// one, never half of either: the bytes go to a temporary file beside it, are flushed to the disk, and the
/// temporary file is renamed over the old.</summary>
public static class ShipyardFiles
{
    public const string TempSuffix = ".tmp";

    /// <summary>A test's hook called before each step ("write", "flush", "rename") with the file's path; what it
    /// throws fails the save at that step. Per thread, so a test's fault never reaches another's saves.</summary>
    [ThreadStatic]
    internal static Action<string, string>? Fault;

    public static string TempOf(string path) => path + TempSuffix;

    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        if (!Divuvo.Engine.Storage.DataFolderLock.IsWritablePath(path))
        {
            throw new IOException("the data folder is in use by another game");
        }
        string dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        string tmp = TempOf(path);
        try
        {
            Fault?.Invoke("write", path);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                Fault?.Invoke("flush", path);
                f.Flush(flushToDisk: true);
            }

            Fault?.Invoke("rename", path);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        if (!Divuvo.Engine.Storage.DataFolderLock.IsWritablePath(path))
        {
            return;
        }
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Reads a regular file of at most <paramref name="max"/> bytes; null when it is missing. Anything else
    /// (a pipe, a device, a folder, a larger file) is an <see cref="InvalidDataException"/> saying what it is.</summary>
    public static byte[]? ReadBounded(string path, long max) => Divuvo.Engine.Storage.RegularFile.ReadBounded(path, max);

    /// <summary>The bytes of a stream of at most <paramref name="max"/> bytes, reading at most max + 1 of them.</summary>
    public static byte[] ReadAtMost(Stream stream, long max) => Divuvo.Engine.Storage.RegularFile.ReadAtMost(stream, max);

    /// <summary>The first free path "stem-N.ext" with N from 1.</summary>
    public static string FreeNumbered(string folder, string stem, string extension)
    {
        for (int n = 1; ; n++)
        {
            string p = Path.Combine(folder, stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);
            if (!File.Exists(p) && !Directory.Exists(p) && !File.Exists(TempOf(p)))
            {
                return p;
            }
        }
    }
}
