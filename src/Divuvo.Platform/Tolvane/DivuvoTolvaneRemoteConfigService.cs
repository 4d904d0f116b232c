using System.Globalization;
using System.Text.Json;

namespace Divuvo.Platform.Tolvane;

/// <summary>The publisher SDK's remote-configuration service on a desktop. Values come from an optional
/// <c>remote_config.json</c> (one object of key to text, number or flag) in the user's data folder; without the file
/// the service answers "defaults only". <see cref="CheckForUpdates"/> reads the file again, so editing it and coming
/// back to the game refetches. Callbacks run on the caller's thread, or on a worker thread when a test asks for it.</summary>
public sealed class DivuvoTolvaneRemoteConfigService
{
    public const string FileName = "remote_config.json";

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

    /// <summary>The file's values as texts; an absent or unreadable file gives none, so the game keeps its defaults.</summary>
    public static Dictionary<string, string>? ReadFile(string? path, out bool found)
    {
        found = false;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                string? text = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text is not null)
                {
                    values[property.Name] = text;
                }
            }

            found = true;
            return values;
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);
}
