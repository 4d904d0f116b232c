using System.Globalization;
using System.Text.Json;
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Storage;

/// <summary>
/// The player's stored key-value preferences: strings, ints and floats under string keys, kept
/// in memory and written to a JSON file on <see cref="Save"/> (and when the app shuts down).
/// </summary>
/// <remarks>
/// One key holds one value of one kind; reading it as another kind gives the default.
/// The file is written atomically (a temporary file, flushed, then renamed over the old one),
/// so a crash mid-write leaves the previous file intact. A file that cannot be read or parsed
/// is logged and moved aside to a uniquely named backup; the game starts with defaults. When
/// even moving it aside fails, saving is refused so the unreadable file is never replaced.
/// </remarks>
public sealed class Preferences
{
    /// <summary>File name inside the data folder.</summary>
    public const string FileName = "preferences.json";

    /// <summary>A preferences file larger than this is not the game's (its own stay far below it) and is kept aside
    /// unread.</summary>
    public const long MaximumFileBytes = 1 << 20;

    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Sections a newer game wrote: kept as they were and written back, never read.
    private readonly List<KeyValuePair<string, string>> _unknownSections = new();
    private bool _saveBlocked;

    /// <summary>Loads the preferences kept in <paramref name="folder"/> (made on first save when absent).</summary>
    public Preferences(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Changes not yet saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Path of the backup a bad file was moved to at load, or null.</summary>
    public string? BackupPath { get; private set; }

    public int Count => _entries.Count;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.String ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(ValueKind.String, value, 0, 0));
    }

    public void SetInt(string key, int value) => Set(key, new Entry(ValueKind.Int, null, value, 0));

    public void SetFloat(string key, float value) => Set(key, new Entry(ValueKind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_entries.Count > 0)
        {
            _entries.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes every preference to the file now. Returns false (and logs why) when the write
    /// failed or was refused; the values stay in memory and a later save tries again.
    /// </summary>
    public bool Save()
    {
        if (_saveBlocked)
        {
            Log.Error($"DIVUVO_PREFS save_refused path={FilePath} reason=unreadable_file_could_not_be_kept");
            return false;
        }
        var tempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteJson(writer);
                }
                stream.Flush(true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"DIVUVO_PREFS save_failed path={FilePath} reason={ex.Message}");
            TryDelete(tempPath);
            return false;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old.Equals(entry))
        {
            return;
        }
        _entries[key] = entry;
        IsDirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            long length = new FileInfo(FilePath).Length;
            if (length > MaximumFileBytes)
            {
                Log.Error($"DIVUVO_PREFS load_failed path={FilePath} reason=file_too_large bytes={length.ToString(CultureInfo.InvariantCulture)}");
                KeepAside();
                return;
            }

            var bytes = File.ReadAllBytes(FilePath);
            ParseInto(bytes, _entries, _unknownSections);
            Log.Info($"DIVUVO_PREFS loaded path={FilePath} keys={_entries.Count}");
        }
        // Text that is not UTF-8 (a Latin-1 accent from an old editor) or a lone surrogate escape surfaces as an
        // invalid-operation or argument error from the JSON reader; it is damage like any other.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException
            or InvalidOperationException or ArgumentException)
        {
            _entries.Clear();
            _unknownSections.Clear();
            Log.Error($"DIVUVO_PREFS load_failed path={FilePath} reason={ex.Message}");
            KeepAside();
        }
    }

    private void KeepAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var candidate = FilePath + ".corrupt-" + stamp + (attempt == 0 ? string.Empty : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(candidate))
            {
                continue;
            }
            try
            {
                File.Move(FilePath, candidate, overwrite: false);
                BackupPath = candidate;
                Log.Warning($"DIVUVO_PREFS kept_aside path={FilePath} backup={candidate}");
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(candidate))
                {
                    continue;
                }
                Log.Error($"DIVUVO_PREFS keep_aside_failed path={FilePath} reason={ex.Message}");
                break;
            }
        }
        _saveBlocked = true;
    }

    private static void ParseInto(byte[] bytes, Dictionary<string, Entry> entries, List<KeyValuePair<string, string>> unknownSections)
    {
        // A byte-order mark from a hand edit is not damage.
        var json = bytes.AsMemory();
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not a JSON object");
        }
        if (root.TryGetProperty("version", out var version) && (version.ValueKind != JsonValueKind.Number || version.GetInt32() > FormatVersion))
        {
            throw new FormatException("unknown format version " + version.GetRawText());
        }
        foreach (var section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    break;
                case "strings":
                    foreach (var p in Members(section))
                    {
                        entries[p.Name] = new Entry(ValueKind.String, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Bad(p), 0, 0);
                    }
                    break;
                case "ints":
                    foreach (var p in Members(section))
                    {
                        entries[p.Name] = new Entry(ValueKind.Int, null, p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? i : throw Bad(p), 0);
                    }
                    break;
                case "floats":
                    foreach (var p in Members(section))
                    {
                        entries[p.Name] = new Entry(ValueKind.Float, null, 0, ReadFloat(p));
                    }
                    break;
                default:
                    unknownSections.Add(new KeyValuePair<string, string>(section.Name, section.Value.GetRawText()));
                    break;
            }
        }
    }

    private static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("section '" + section.Name + "' is not an object");
        }
        return section.Value.EnumerateObject();
    }

    private static float ReadFloat(JsonProperty p)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f))
        {
            return f;
        }
        // Non-finite values cannot be JSON numbers; they are written as strings.
        if (p.Value.ValueKind == JsonValueKind.String
            && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            && !float.IsFinite(s))
        {
            return s;
        }
        throw Bad(p);
    }

    private static FormatException Bad(JsonProperty p) => new("bad value for key '" + p.Name + "': " + p.Value.GetRawText());

    private void WriteJson(Utf8JsonWriter writer)
    {
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("strings");
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.Kind == ValueKind.String)
            {
                writer.WriteString(key, e.Text);
            }
        }
        writer.WriteEndObject();
        writer.WriteStartObject("ints");
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.Kind == ValueKind.Int)
            {
                writer.WriteNumber(key, e.Int);
            }
        }
        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var key in keys)
        {
            var e = _entries[key];
            if (e.Kind != ValueKind.Float)
            {
                continue;
            }
            if (float.IsFinite(e.Float))
            {
                writer.WriteNumber(key, e.Float);
            }
            else
            {
                writer.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
            }
        }
        writer.WriteEndObject();
        foreach (var section in _unknownSections)
        {
            writer.WritePropertyName(section.Key);
            writer.WriteRawValue(section.Value, skipInputValidation: false);
        }
        writer.WriteEndObject();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is harmless: the next save replaces it.
        }
    }

    private enum ValueKind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(ValueKind Kind, string? Text, int Int, float Float);
}
