using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Storage;

/// <summary>
/// The running game's hold on its data folder: an exclusive operating-system lock on <see cref="FileName"/> in the
/// folder, so a second game started on the same folder learns that it is in use and writes nothing there (its
/// preferences, shipyard and analytics saves are refused) instead of writing over the first game's work.
/// </summary>
/// <remarks>
/// The lock is the kernel's (an exclusive <see cref="FileShare.None"/> open, which .NET takes as <c>flock</c> on Unix
/// and a share lock on Windows), never the file's presence: a game that crashed or was killed leaves the file, but
/// the kernel let go of its lock with the process, so a stale file never blocks the next start. It is held once per
/// folder per process and counted: every app of one process on one folder (tests make many, some side by side) shares
/// the one hold and writes as one game; the last to let go releases it.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "oskavi.lock";

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, Hold> s_holds = new(StringComparer.Ordinal);

    // Folders this process found in use, with how many apps run on each without writing. Read on every save, so the
    // common case (none) is a single volatile read.
    private static readonly Dictionary<string, int> s_refused = new(StringComparer.Ordinal);
    private static volatile string[] s_refusedFolders = [];

    // Folders this process found it cannot write to at all (read-only or forbidden), for as long as it runs.
    private static readonly HashSet<string> s_notWritable = new(StringComparer.Ordinal);
    private static volatile string[] s_notWritableFolders = [];

    // Linux and macOS say "read-only file system" with this number; .NET passes it on as the error's code.
    private const int ErrorReadOnlyFileSystem = 30;

    // Whether this instance counts in a hold of s_holds (a folder the player may not write to gives none).
    private readonly bool _counted;
    private bool _disposed;

    private DataFolderLock(string folder, bool writable, bool counted = true)
    {
        Folder = folder;
        IsWritable = writable;
        _counted = counted;
    }

    /// <summary>The data folder, as a full path.</summary>
    public string Folder { get; }

    /// <summary>This process holds the folder: it may write there. False when another game holds it.</summary>
    public bool IsWritable { get; }

    /// <summary>Takes the hold on <paramref name="folder"/> (made when absent), or shares this process's hold on it.
    /// A folder another process holds gives a hold that is not writable, with one warning naming the folder.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = Normalise(folder);
        lock (s_gate)
        {
            if (s_holds.TryGetValue(full, out var shared))
            {
                shared.Count++;
                return new DataFolderLock(full, writable: true);
            }

            string? reason = null;
            FileStream? stream = null;
            try
            {
                Directory.CreateDirectory(full);
                stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (Exception ex) when (ex is UnauthorizedAccessException || (ex is IOException && IsReadOnlyFileSystem(ex)))
            {
                // A folder the player may not write to (no permission, a disk mounted read-only) is not "in use":
                // nothing can be saved there, which the game says as it does for a full disk.
                Log.Warning($"DIVUVO_DATA_FOLDER not_writable path={full} reason={ex.Message}");
                s_notWritable.Add(full);
                s_notWritableFolders = [.. s_notWritable];
                return new DataFolderLock(full, writable: true, counted: false);
            }
            catch (IOException ex)
            {
                reason = ex.Message;
            }

            if (stream is not null)
            {
                s_holds[full] = new Hold(stream);
                return new DataFolderLock(full, writable: true);
            }

            s_refused[full] = s_refused.GetValueOrDefault(full) + 1;
            s_refusedFolders = [.. s_refused.Keys];
            Log.Warning($"DIVUVO_DATA_FOLDER in_use path={full} mode=read_only reason={reason}");
            return new DataFolderLock(full, writable: false);
        }
    }

    /// <summary>False when <paramref name="path"/> (a file or folder) lies in a data folder that another game holds
    /// and this process runs on without writing; true everywhere else, also where no game of this process runs.</summary>
    public static bool IsWritablePath(string path)
    {
        string[] refused = s_refusedFolders;
        if (refused.Length == 0 || string.IsNullOrEmpty(path))
        {
            return true;
        }
        string full = Normalise(path);
        foreach (string folder in refused)
        {
            if (full.Length >= folder.Length && full.StartsWith(folder, StringComparison.Ordinal)
                && (full.Length == folder.Length || full[folder.Length] == Path.DirectorySeparatorChar))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when <paramref name="path"/> lies in a data folder this process found it cannot write to at all
    /// (a disk mounted read-only, a folder without permission): nothing can be saved there.</summary>
    public static bool IsNotWritableFolder(string path)
    {
        string[] folders = s_notWritableFolders;
        return folders.Length > 0 && !string.IsNullOrEmpty(path) && Within(Normalise(path), folders);
    }

    private static bool Within(string full, string[] folders)
    {
        foreach (string folder in folders)
        {
            if (full.Length >= folder.Length && full.StartsWith(folder, StringComparison.Ordinal)
                && (full.Length == folder.Length || full[folder.Length] == Path.DirectorySeparatorChar))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether an error of the file system says it is mounted read-only (on Unix an <see cref="IOException"/>,
    /// not the permission error Windows gives).</summary>
    internal static bool IsReadOnlyFileSystem(Exception ex) =>
        ex.HResult == ErrorReadOnlyFileSystem || ex.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase);

    public void Dispose()
    {
        lock (s_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            if (!IsWritable)
            {
                int left = s_refused.GetValueOrDefault(Folder) - 1;
                if (left > 0)
                {
                    s_refused[Folder] = left;
                }
                else
                {
                    s_refused.Remove(Folder);
                }
                s_refusedFolders = [.. s_refused.Keys];
                return;
            }
            if (_counted && s_holds.TryGetValue(Folder, out var hold) && --hold.Count == 0)
            {
                s_holds.Remove(Folder);
                // The file stays: deleting it could race a game that just opened it, and a file without a lock blocks
                // no one.
                hold.Stream.Dispose();
            }
        }
    }

    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private sealed class Hold(FileStream stream)
    {
        public FileStream Stream { get; } = stream;

        public int Count { get; set; } = 1;
    }
}
