using System.Globalization;
using System.Text;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.World.Beasts;

/// <summary>
/// What the megalodon remembers between runs: how many visits it made, the openings of the last two, whether a fight
/// has made it angry, and the trophies in its den (one per ship id, each with one of five pictures). Stored as one
/// text under <see cref="Key"/>: "e=" entries ";r=" last openings ";a=" anger ";t=" ship:picture pairs joined by ",".
/// Ship ids are escaped, so an id holding ":", ";", "," or "%" reads back whole; an entry that cannot be read is
/// dropped and logged, and the rest of the record stands. Without a store (a headless run) it lives in memory only.
/// </summary>
public sealed class DivuvoDarazodozRecord
{
    public const string Key = "Divuvo.Darazodoz.v1";
    public const int TrophyPictureKinds = 5;

    private readonly Preferences? _store;
    private readonly List<int> _lastOpenings = new(2);
    private readonly List<(string Ship, int Picture)> _trophies = [];
    private string _memory = string.Empty;

    public DivuvoDarazodozRecord(Preferences? store)
    {
        _store = store;
        Read();
    }

    /// <summary>Visits ever made.</summary>
    public int Entries { get; private set; }

    /// <summary>The openings of the last two visits, oldest first.</summary>
    public IReadOnlyList<int> LastOpenings => _lastOpenings;

    /// <summary>1 calm, 2 angry (after any fight).</summary>
    public int Anger { get; private set; } = 1;

    public int TrophyCount => _trophies.Count;

    /// <summary>Entries of the stored text that could not be read when it was last read.</summary>
    public int DroppedEntries { get; private set; }

    /// <summary>The trophy pictures in the order they were taken.</summary>
    public void TrophyPictures(List<int> into)
    {
        into.Clear();
        foreach ((string _, int picture) in _trophies)
        {
            into.Add(picture);
        }
    }

    public bool HasTrophy(string? shipId) => shipId is not null && _trophies.Exists(t => string.Equals(t.Ship, shipId, StringComparison.Ordinal));

    /// <summary>A visit began with this opening.</summary>
    public void NoteEntry(int opening)
    {
        Read();
        Entries = Entries == int.MaxValue ? Entries : Entries + 1;
        _lastOpenings.Add(opening);
        while (_lastOpenings.Count > 2)
        {
            _lastOpenings.RemoveAt(0);
        }

        Write();
    }

    /// <summary>A fight ended: later visits bite angrily.</summary>
    public void NoteFightOver()
    {
        Read();
        Anger = 2;
        Write();
    }

    /// <summary>Stores a trophy of a ship; false for no id or an id already stored.</summary>
    public bool AddTrophy(string? shipId, int picture)
    {
        Read();
        if (string.IsNullOrEmpty(shipId) || HasTrophy(shipId))
        {
            return false;
        }

        _trophies.Add((shipId, Math.Clamp(picture, 0, TrophyPictureKinds - 1)));
        Write();
        return true;
    }

    /// <summary>The picture a ship's trophy takes: a 32-bit string hash (17, then × 31 + each character) taken
    /// unsigned modulo 5; 0 for no id.</summary>
    public static int TrophyPictureOf(string? shipId)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return 0;
        }

        int h = 17;
        foreach (char c in shipId)
        {
            h = unchecked(h * 31 + c);
        }

        return (int)(unchecked((uint)h) % TrophyPictureKinds);
    }

    /// <summary>Forgets everything: the stored text is deleted.</summary>
    public void Forget()
    {
        _store?.DeleteKey(Key);
        _memory = string.Empty;
        Read();
    }

    /// <summary>The stored form.</summary>
    public string Describe() => Format();

    private string Stored => _store is { } store ? store.GetString(Key, string.Empty) : _memory;

    private void Read()
    {
        Entries = 0;
        Anger = 1;
        _lastOpenings.Clear();
        _trophies.Clear();
        DroppedEntries = 0;
        string text = Stored;
        if (text.Length == 0)
        {
            return;
        }

        foreach (string part in text.Split(';'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq];
            string value = eq < 0 ? string.Empty : part[(eq + 1)..];
            bool read = name switch
            {
                "e" => TryCount(value, out int entries) && Assign(() => Entries = entries),
                "r" => ReadOpenings(value),
                "a" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int anger) && anger is 1 or 2 && Assign(() => Anger = anger),
                "t" => ReadTrophies(value),
                _ => false,
            };
            if (!read)
            {
                Drop(part);
            }
        }
    }

    private static bool Assign(Action set)
    {
        set();
        return true;
    }

    private static bool TryCount(string value, out int count) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out count) && count >= 0;

    private bool ReadOpenings(string value)
    {
        foreach (string item in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out int opening) && opening is 1 or 3 or 5 or 7)
            {
                _lastOpenings.Add(opening);
            }
            else
            {
                Drop("r:" + item);
            }
        }

        while (_lastOpenings.Count > 2)
        {
            _lastOpenings.RemoveAt(0);
        }

        return true;
    }

    private bool ReadTrophies(string value)
    {
        foreach (string item in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = item.LastIndexOf(':');
            string? ship = colon > 0 ? Unescape(item[..colon]) : null;
            if (ship is null || !int.TryParse(item[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int picture)
                || picture >= TrophyPictureKinds || HasTrophy(ship))
            {
                Drop("t:" + item);
                continue;
            }

            _trophies.Add((ship, picture));
        }

        return true;
    }

    private void Drop(string entry)
    {
        DroppedEntries++;
        Log.Warning("DIVUVO_DARAZODOZ record_entry_dropped entry=" + entry);
    }

    private void Write()
    {
        string text = Format();
        if (_store is { } store)
        {
            store.SetString(Key, text);
        }
        else
        {
            _memory = text;
        }
    }

    private string Format()
    {
        var text = new StringBuilder();
        text.Append("e=").Append(Entries.ToString(CultureInfo.InvariantCulture)).Append(";r=");
        for (int i = 0; i < _lastOpenings.Count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(_lastOpenings[i].ToString(CultureInfo.InvariantCulture));
        }

        text.Append(";a=").Append(Anger.ToString(CultureInfo.InvariantCulture)).Append(";t=");
        for (int i = 0; i < _trophies.Count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(Escape(_trophies[i].Ship)).Append(':')
                .Append(_trophies[i].Picture.ToString(CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    /// <summary>A ship id with the record's separators (and the escape mark itself) written as %XX.</summary>
    internal static string Escape(string id)
    {
        var text = new StringBuilder(id.Length);
        foreach (char c in id)
        {
            if (c is '%' or ':' or ';' or ',' or '=')
            {
                text.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }

    /// <summary>The id an escaped one stands for, or null when a %XX is broken.</summary>
    internal static string? Unescape(string text)
    {
        if (!text.Contains('%'))
        {
            return text.Length == 0 ? null : text;
        }

        var id = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '%')
            {
                id.Append(text[i]);
                continue;
            }

            if (i + 2 >= text.Length || !int.TryParse(text.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
            {
                return null;
            }

            id.Append((char)code);
            i += 2;
        }

        return id.Length == 0 ? null : id.ToString();
    }
}
