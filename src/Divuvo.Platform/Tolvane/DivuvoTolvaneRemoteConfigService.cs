using System.Globalization;
using System.Text.Json;
using Divuvo.Engine.Logging;

namespace Divuvo.Platform.Tolvane;

/// <summary>The publisher SDK's remote-configuration service on a desktop. Values come from an optional
/// <c>remote_config.json</c> (one object of key to text, number or flag) in the user's data folder; without the file
/// the service answers "defaults only". <see cref="CheckForUpdates"/> reads the file again, so editing it and coming
/// back to the game refetches. Callbacks run on the caller's thread, or on a worker thread when a test asks for it.</summary>
public sealed class DivuvoTolvaneRemoteConfigService
{
    public const string FileName = "remote_config.json";

    /// <summary>A remote configuration larger than this is no configuration of the game's (a few dozen keys) and is
    /// not read.</summary>
    public const long MaximumFileBytes = 1 << 20;

    private readonly string? _path;
    private readonly DivuvoTolvaneRemoteMode _mode;
    private readonly bool _callbacksOnWorker;
    private Dictionary<string, string>? _values;
    private DivuvoTolvaneRemoteStatus _status = DivuvoTolvaneRemoteStatus.NotInitialized;
    private Action<DivuvoTolvaneRemoteStatus>? _whenInitialized;

    public DivuvoTolvaneRemoteConfigService(string? path, DivuvoTolvaneRemoteMode mode = DivuvoTolvaneRemoteMode.LocalFile,
        bool callbacksOnWorker = false)
    {
        _path = path;
        _mode = mode;
        _callbacksOnWorker = callbacksOnWorker;
    }

    /// <summary>Raised with the new status after each read of the file.</summary>
    public event Action<DivuvoTolvaneRemoteStatus>? StatusChanged;

    public DivuvoTolvaneRemoteStatus Status => _status;

    /// <summary>How many times the values were read (start and each check for updates).</summary>
    public int Reads { get; private set; }

    /// <summary>Calls <paramref name="callback"/> once the first read is done, at once when it is.</summary>
    public void CallWhenFullyInitialized(Action<DivuvoTolvaneRemoteStatus> callback)
    {
        if (_mode == DivuvoTolvaneRemoteMode.Silent)
        {
            return;
        }

        if (_status != DivuvoTolvaneRemoteStatus.NotInitialized)
        {
            Raise(callback, _status);
            return;
        }

        _whenInitialized += callback;
        Fetch();
    }

    /// <summary>Every key the service holds with its text; none before the first read.</summary>
    public IReadOnlyDictionary<string, string>? GetAllValues()
    {
        if (_mode == DivuvoTolvaneRemoteMode.Throws)
        {
            throw new InvalidOperationException("remote values unavailable");
        }

        return _values;
    }

    public void CheckForUpdates()
    {
        if (_mode != DivuvoTolvaneRemoteMode.Silent)
        {
            Fetch();
        }
    }

    private void Fetch()
    {
        Reads++;
        _values = ReadFile(_path, out bool found);
        _status = found ? DivuvoTolvaneRemoteStatus.Fetched : DivuvoTolvaneRemoteStatus.DefaultsOnly;
        Action<DivuvoTolvaneRemoteStatus>? once = _whenInitialized;
        _whenInitialized = null;
        if (once is not null)
        {
            Raise(once, _status);
        }

        if (StatusChanged is { } changed)
        {
            Raise(changed, _status);
        }
    }

    private void Raise(Action<DivuvoTolvaneRemoteStatus> callback, DivuvoTolvaneRemoteStatus status)
    {
        if (_callbacksOnWorker)
        {
            var worker = new Thread(() => callback(status)) { IsBackground = true, Name = "DivuvoTolvaneRemoteCallback" };
            worker.Start();
            worker.Join();
            return;
        }

        callback(status);
    }

    /// <summary>The file's values as texts; an absent or unreadable file gives none, so the game keeps its defaults.
    /// A file that cannot be read, is larger than <see cref="MaximumFileBytes"/> or is no JSON object is logged and
    /// read no further; one value that cannot be read (text that is not UTF-8, a lone surrogate, a list) is logged
    /// and left out alone.</summary>
    public static Dictionary<string, string>? ReadFile(string? path, out bool found)
    {
        found = false;
        // A folder where the file goes is a file that cannot be read, not an absent one.
        if (string.IsNullOrEmpty(path) || (!File.Exists(path) && !Directory.Exists(path)))
        {
            return null;
        }

        byte[] bytes;
        try
        {
            // Only a regular file is read, and never past the limit: a pipe would hang the start (deaf to the polite
            // kill), a link to a device would read without end. The length is checked as read, not only asked
            // first: a file still being written may grow in between.
            using var handle = Divuvo.Engine.Storage.RegularFile.OpenRegular(path);
            if (handle is null)
            {
                return null;
            }
            long length = RandomAccess.GetLength(handle);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (length > MaximumFileBytes || !TryReadBounded(stream, out bytes))
            {
                Log.Error("DIVUVO_REMOTE_CONFIG load_failed path=" + path + " reason=file_too_large bytes="
                    + Math.Max(length, MaximumFileBytes + 1).ToString(CultureInfo.InvariantCulture) + " limit=" + MaximumFileBytes.ToString(CultureInfo.InvariantCulture));
                return null;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("DIVUVO_REMOTE_CONFIG load_failed path=" + path + " reason=" + exception.Message.ReplaceLineEndings(" "));
            return null;
        }

        var values = ReadValues(bytes, out string? damage, out List<string> dropped);
        if (damage is not null)
        {
            Log.Error("DIVUVO_REMOTE_CONFIG load_failed path=" + path + " reason=" + damage);
            return null;
        }
        foreach (string line in dropped)
        {
            Log.Warning("DIVUVO_REMOTE_CONFIG value_dropped path=" + path + " " + line);
        }

        found = true;
        return values;
    }

    /// <summary>The values of a file's bytes: null with <paramref name="damage"/> set when they are no JSON object;
    /// each value that cannot be read gives a line in <paramref name="dropped"/> and is left out. Never throws.</summary>
    public static Dictionary<string, string>? ReadValues(ReadOnlyMemory<byte> bytes, out string? damage, out List<string> dropped)
    {
        damage = null;
        dropped = new List<string>();
        // A byte-order mark from a hand edit is not damage.
        if (bytes.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                damage = "not_an_object";
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                string key;
                string? text;
                try
                {
                    key = property.Name;
                    text = property.Value.ValueKind switch
                    {
                        JsonValueKind.String => property.Value.GetString(),
                        JsonValueKind.Number => property.Value.GetRawText(),
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => null,
                    };
                }
                catch (InvalidOperationException)
                {
                    dropped.Add("key=? reason=text_not_readable");
                    continue;
                }
                if (text is null)
                {
                    dropped.Add("key=" + key + " reason=wrong_kind kind=" + property.Value.ValueKind);
                    continue;
                }
                values[key] = text;
            }

            return values;
        }
        catch (JsonException exception)
        {
            damage = exception.Message.ReplaceLineEndings(" ");
            return null;
        }
    }

    private static bool TryReadBounded(Stream stream, out byte[] bytes)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaximumFileBytes)
            {
                bytes = [];
                return false;
            }
            buffer.Write(chunk, 0, read);
        }
        bytes = buffer.ToArray();
        return true;
    }

    internal static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}
