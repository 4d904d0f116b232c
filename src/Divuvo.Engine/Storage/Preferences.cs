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
/// so a crash mid-write leaves the previous file intact. Values are kept one by one: a value of
/// the wrong kind or with unreadable text is logged and left out alone, and a file of a newer
/// version is read for the sections the two share. A file that cannot be read or parsed at all
/// is logged and moved aside to a uniquely named backup; the game starts with defaults. When
/// even moving it aside fails, saving is refused so the unreadable file is never replaced. A file
/// that lost values at load is copied whole to a backup of its own before the first save writes over
/// it, so the player's original text is never gone; a save is refused while that copy cannot be made.
/// While another game holds the data folder (<see cref="DataFolderLock"/>) nothing is written or moved.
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
    private bool _readOnlyTold;

    // The file as it was read, while some of its values were left out and no save has yet kept it aside.
    private byte[]? _originalOfDropped;
    private int _fileVersion = FormatVersion;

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

    /// <summary>What went wrong reading the file at load: nothing, some values left out, or the whole file kept
    /// aside. The game tells the player when it is not <see cref="PreferencesReadProblem.None"/>.</summary>
    public PreferencesReadProblem ReadProblem { get; private set; }

    /// <summary>Saves that failed or were refused since start; the game tells the player when this grows. Saves
    /// refused while the folder is in use are not counted: the player is told that once, not on every change.</summary>
    public int SaveFailures { get; private set; }

    /// <summary>Another game holds the data folder: values change in memory only and nothing is written.</summary>
    public bool IsReadOnly => !DataFolderLock.IsWritablePath(Folder);

    /// <summary>The data folder cannot be written to at all (read-only, or without permission): nothing is saved.</summary>
    public bool FolderNotWritable => DataFolderLock.IsNotWritableFolder(Folder);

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
        if (IsReadOnly)
        {
            if (!_readOnlyTold)
            {
                _readOnlyTold = true;
                Log.Warning($"DIVUVO_PREFS save_refused path={FilePath} reason=data_folder_in_use");
            }
            return false;
        }
        if (FolderNotWritable)
        {
            SaveFailures++;
            if (!_readOnlyTold)
            {
                _readOnlyTold = true;
                Log.Warning($"DIVUVO_PREFS save_refused path={FilePath} reason=folder_not_writable");
            }
            return false;
        }
        if (_saveBlocked)
        {
            SaveFailures++;
            Log.Error($"DIVUVO_PREFS save_refused path={FilePath} reason=unreadable_file_could_not_be_kept");
            return false;
        }
        if (_originalOfDropped is { } original && !KeepOriginal(original))
        {
            SaveFailures++;
            Log.Error($"DIVUVO_PREFS save_refused path={FilePath} reason=original_could_not_be_kept");
            return false;
        }
        // What is written must be what the next start reads: text as it is (never six bytes a character), and never
        // past the size a load takes. The layout gives way first; a file that would still be too large is not written.
        byte[] json = Serialize(indented: true);
        if (json.Length > MaximumFileBytes)
        {
            json = Serialize(indented: false);
        }
        if (json.Length > MaximumFileBytes)
        {
            SaveFailures++;
            Log.Error($"DIVUVO_PREFS save_refused path={FilePath} reason=file_too_large bytes={json.Length.ToString(CultureInfo.InvariantCulture)} limit={MaximumFileBytes.ToString(CultureInfo.InvariantCulture)}");
            return false;
        }
        var tempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(json);
                stream.Flush(true);
            }
            File.Move(tempPath, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures++;
            TryDelete(tempPath);
            Log.Error($"DIVUVO_PREFS save_failed path={FilePath} reason={ex.Message}");
            return false;
        }
    }

    private byte[] Serialize(bool indented)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, Encoder = JsonTextAsIs.Instance }))
        {
            WriteJson(writer);
        }
        return buffer.WrittenSpan.ToArray();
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
        // Only reading and parsing are judged here: a line of the log that fails (a full disk) is not damage of the
        // file, so every line is written after the judgement.
        byte[] bytes;
        try
        {
            // Only a regular file is read, and never more than the limit: a pipe would block the start, and a link to
            // a device reads without end.
            using var handle = RegularFile.OpenRegular(FilePath);
            if (handle is null)
            {
                return;
            }
            long length = RandomAccess.GetLength(handle);
            if (length > MaximumFileBytes)
            {
                handle.Dispose();
                Log.Error($"DIVUVO_PREFS load_failed path={FilePath} reason=file_too_large bytes={length.ToString(CultureInfo.InvariantCulture)}");
                KeepAside();
                return;
            }
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            bytes = RegularFile.ReadAtMost(stream, MaximumFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"DIVUVO_PREFS load_failed path={FilePath} reason={ex.Message}");
            KeepAside();
            return;
        }

        var dropped = new List<string>();
        string? damage = null;
        try
        {
            _fileVersion = ParseInto(bytes, _entries, _unknownSections, dropped);
        }
        // Text that is not UTF-8 outside any one value, or no JSON object at all, is damage of the whole file.
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            damage = ex.Message;
        }
        if (damage is not null)
        {
            _entries.Clear();
            _unknownSections.Clear();
            Log.Error($"DIVUVO_PREFS load_failed path={FilePath} reason={damage}");
            KeepAside();
            return;
        }
        foreach (var line in dropped)
        {
            Log.Warning($"DIVUVO_PREFS value_dropped path={FilePath} {line}");
        }
        if (dropped.Count > 0)
        {
            ReadProblem = PreferencesReadProblem.ValuesDropped;
            _originalOfDropped = bytes;
        }
        if (_fileVersion > FormatVersion)
        {
            Log.Warning($"DIVUVO_PREFS newer_version path={FilePath} version={_fileVersion.ToString(CultureInfo.InvariantCulture)} known={FormatVersion.ToString(CultureInfo.InvariantCulture)}");
        }
        Log.Info($"DIVUVO_PREFS loaded path={FilePath} keys={_entries.Count}");
    }

    private void KeepAside()
    {
        ReadProblem = PreferencesReadProblem.FileKeptAside;
        if (IsReadOnly)
        {
            // The game that holds the folder owns the file; this one leaves it where it is and saves nothing.
            Log.Warning($"DIVUVO_PREFS kept_in_place path={FilePath} reason=data_folder_in_use");
            _saveBlocked = true;
            return;
        }
        if (BackUp(".corrupt-", candidate => File.Move(FilePath, candidate, overwrite: false)) is { } backup)
        {
            BackupPath = backup;
            Log.Warning($"DIVUVO_PREFS kept_aside path={FilePath} backup={backup}");
            return;
        }
        _saveBlocked = true;
    }

    // The save is about to replace a file whose unreadable values the player may still want: its bytes as read go to
    // a backup first. The file may have changed since (a hand edit); what was read is what the game would lose.
    private bool KeepOriginal(byte[] original)
    {
        var backup = BackUp(".original-", candidate =>
        {
            using var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            try
            {
                stream.Write(original);
                stream.Flush(true);
            }
            catch (IOException)
            {
                // Half a copy is no backup: it goes, and the save stays refused.
                stream.Dispose();
                TryDelete(candidate);
                throw;
            }
        });
        if (backup is null)
        {
            return false;
        }
        BackupPath = backup;
        _originalOfDropped = null;
        Log.Warning($"DIVUVO_PREFS kept_original path={FilePath} backup={backup} reason=values_dropped");
        return true;
    }

    // Makes a backup at the first free name "preferences.json<infix><stamp>[-n]"; null (with a log line) when none
    // could be made.
    private string? BackUp(string infix, Action<string> make)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var candidate = FilePath + infix + stamp + (attempt == 0 ? string.Empty : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(candidate))
            {
                continue;
            }
            try
            {
                make(candidate);
                return candidate;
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
        return null;
    }

    // Returns the file's version. A value that cannot be read (a wrong kind, text that is not UTF-8, a lone
    // surrogate) is left out alone with a line in `dropped`; the rest of the file still counts.
    private static int ParseInto(byte[] bytes, Dictionary<string, Entry> entries, List<KeyValuePair<string, string>> unknownSections, List<string> dropped)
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
        var fileVersion = FormatVersion;
        foreach (var section in root.EnumerateObject())
        {
            string name;
            try
            {
                name = section.Name;
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
            {
                dropped.Add("section=? reason=name_not_readable");
                continue;
            }
            switch (name)
            {
                case "version":
                    if (section.Value.ValueKind == JsonValueKind.Number && section.Value.TryGetInt32(out var v) && v >= 1)
                    {
                        fileVersion = v;
                    }
                    else
                    {
                        dropped.Add("field=version reason=not_a_version value=" + Shorten(section.Value.GetRawText()));
                    }
                    break;
                case "strings":
                case "ints":
                case "floats":
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    {
                        dropped.Add("section=" + name + " reason=not_an_object");
                        break;
                    }
                    foreach (var p in section.Value.EnumerateObject())
                    {
                        ReadMember(name, p, entries, dropped);
                    }
                    break;
                default:
                    unknownSections.Add(new KeyValuePair<string, string>(name, section.Value.GetRawText()));
                    break;
            }
        }
        return fileVersion;
    }

    private static void ReadMember(string section, JsonProperty p, Dictionary<string, Entry> entries, List<string> dropped)
    {
        string key;
        try
        {
            key = p.Name;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            dropped.Add("section=" + section + " key=? reason=key_not_readable");
            return;
        }
        Entry? entry;
        try
        {
            entry = section switch
            {
                "strings" => p.Value.ValueKind == JsonValueKind.String ? new Entry(ValueKind.String, p.Value.GetString()!, 0, 0) : null,
                "ints" => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? new Entry(ValueKind.Int, null, i, 0) : null,
                _ => TryReadFloat(p.Value, out var f) ? new Entry(ValueKind.Float, null, 0, f) : null,
            };
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            dropped.Add("section=" + section + " key=" + key + " reason=text_not_readable");
            return;
        }
        if (entry is null)
        {
            dropped.Add("section=" + section + " key=" + key + " reason=wrong_kind value=" + Shorten(p.Value.GetRawText()));
            return;
        }
        entries[key] = entry.Value;
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";

    private static bool TryReadFloat(JsonElement value, out float f)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out f))
        {
            return true;
        }
        // Non-finite values cannot be JSON numbers; they are written as strings.
        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f))
        {
            return true;
        }
        f = 0;
        return false;
    }

    private void WriteJson(Utf8JsonWriter writer)
    {
        var keys = new List<string>(_entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        writer.WriteStartObject();
        // A newer game's file keeps its number: its own sections go back untouched, and what the two share means
        // the same to both.
        writer.WriteNumber("version", Math.Max(FormatVersion, _fileVersion));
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

    /// <summary>Escapes only what JSON itself needs (the quote, the backslash and control characters), so text of
    /// any script is written as the UTF-8 it was read as.</summary>
    private sealed class JsonTextAsIs : System.Text.Encodings.Web.JavaScriptEncoder
    {
        public static readonly JsonTextAsIs Instance = new();

        public override int MaxOutputCharactersPerInputCharacter => 12;

        public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
        {
            for (int i = 0; i < textLength; i++)
            {
                char c = text[i];
                if (c < 0x20 || c == '"' || c == '\\')
                {
                    return i;
                }
                if (char.IsHighSurrogate(c) && i + 1 < textLength && char.IsLowSurrogate(text[i + 1]))
                {
                    i++;
                }
                else if (char.IsSurrogate(c))
                {
                    return i;
                }
            }
            return -1;
        }

        public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        {
            string escaped = unicodeScalar switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < 0x20 => "\\u" + unicodeScalar.ToString("X4", CultureInfo.InvariantCulture),
                _ => char.ConvertFromUtf32(unicodeScalar),
            };
            if (escaped.Length > bufferLength)
            {
                numberOfCharactersWritten = 0;
                return false;
            }
            for (int i = 0; i < escaped.Length; i++)
            {
                buffer[i] = escaped[i];
            }
            numberOfCharactersWritten = escaped.Length;
            return true;
        }

        public override bool WillEncode(int unicodeScalar) => unicodeScalar < 0x20 || unicodeScalar == '"' || unicodeScalar == '\\';
    }
}
