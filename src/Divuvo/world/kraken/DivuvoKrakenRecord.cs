using System.Globalization;
using System.Text;
using Divuvo.Engine.Storage;

namespace Divuvo.World.Kraken;

/// <summary>
/// What the kraken remembers across launches, kept as one text under <see cref="Key"/>: the visits it made, whether the
/// player has seen the full rise once, its anger (raised by each repel), the moods of its latest visits and the ships it
/// took to its wreck pile. Each operation reads the stored text first, so two records on one store agree. A stored
/// text that cannot be read starts the record empty (and is written over by the next change); nothing here throws on
/// bad data. Without a store the record lives in memory only.
/// </summary>
public sealed class DivuvoKrakenRecord
{
    public const string Key = "Divuvo.Kraken.v1";
    public const int MaxTaken = 12;
    public const int MaxAnger = 2;
    public const int MoodsKept = 4;

    private readonly Preferences? _store;
    private readonly List<string> _taken = new();
    private readonly List<int> _moods = new();
    private int _entries;
    private bool _clipShown;
    private int _anger;
    private int _visits;
    private int _visitsSinceRare = int.MaxValue;
    private string _memory = string.Empty;
    private string? _readText;

    public DivuvoKrakenRecord(Preferences? store)
    {
        _store = store;
        Load();
    }

    /// <summary>Times the kraken woke (or was called) for a visit.</summary>
    public int Entries
    {
        get
        {
            Load();
            return _entries;
        }
    }

    public bool ClipShown
    {
        get
        {
            Load();
            return _clipShown;
        }
    }

    /// <summary>0..2; from 2 it grips with more arms.</summary>
    public int Anger
    {
        get
        {
            Load();
            return _anger;
        }
    }

    /// <summary>Visits whose mood was chosen.</summary>
    public int Visits
    {
        get
        {
            Load();
            return _visits;
        }
    }

    /// <summary>Visits since the last rare mood; <see cref="int.MaxValue"/> when there was none.</summary>
    public int VisitsSinceRare
    {
        get
        {
            Load();
            return _visitsSinceRare;
        }
    }

    /// <summary>The moods of the latest visits, the newest last.</summary>
    public IReadOnlyList<int> LastMoods
    {
        get
        {
            Load();
            return _moods;
        }
    }

    /// <summary>The ids of the ships taken, the newest last (at most <see cref="MaxTaken"/>).</summary>
    public IReadOnlyList<string> Taken
    {
        get
        {
            Load();
            return _taken;
        }
    }

    public int TakenCount => Taken.Count;

    /// <summary>The stored text could not be read when it was last loaded (the record started empty).</summary>
    public bool Unreadable { get; private set; }

    public void NoteEntry() => Change(() => _entries = _entries == int.MaxValue ? _entries : _entries + 1);

    public void NoteVisit(int mood) => Change(() =>
    {
        if (mood is < 1 or > 5)
        {
            return;
        }

        NoteMood(mood);
    });

    private void NoteMood(int mood)
    {
        _visits = _visits == int.MaxValue ? _visits : _visits + 1;
        _moods.Add(mood);
        if (_moods.Count > MoodsKept)
        {
            _moods.RemoveAt(0);
        }

        _visitsSinceRare = mood is 4 or 5 ? 0 : _visitsSinceRare == int.MaxValue ? int.MaxValue : _visitsSinceRare + 1;
    }

    public void NoteClipShown()
    {
        Load();
        if (!_clipShown)
        {
            Change(() => _clipShown = true);
        }
    }

    public void NoteRepelled() => Change(() => _anger = Math.Min(_anger + 1, MaxAnger));

    /// <summary>Adds a taken ship; the separators of the stored text are taken out of its id, "?" when none is left.</summary>
    public void AddTaken(string? shipId) => Change(() =>
    {
        string id = (shipId ?? string.Empty).Replace(",", string.Empty, StringComparison.Ordinal).Replace(";", string.Empty, StringComparison.Ordinal)
            .Replace("=", string.Empty, StringComparison.Ordinal).Trim();
        _taken.Add(id.Length == 0 ? "?" : id);
        if (_taken.Count > MaxTaken)
        {
            _taken.RemoveAt(0);
        }
    });

    /// <summary>Deletes the stored record and starts again from nothing.</summary>
    public void Forget()
    {
        _store?.DeleteKey(Key);
        _memory = string.Empty;
        _readText = null;
        Load();
    }

    public string Describe()
    {
        Load();
        return "entries=" + _entries.ToString(CultureInfo.InvariantCulture) + " clip=" + (_clipShown ? "1" : "0")
            + " anger=" + _anger.ToString(CultureInfo.InvariantCulture) + " visits=" + _visits.ToString(CultureInfo.InvariantCulture)
            + " moods=" + (_moods.Count == 0 ? "-" : string.Join(",", _moods)) + " taken=" + _taken.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored form: "e=..;c=..;a=..;v=..;s=..;m=1,2;t=id,id".</summary>
    public string Stored()
    {
        Load();
        return Format();
    }

    private void Change(Action change)
    {
        Load();
        change();
        string text = Format();
        _memory = text;
        _readText = text;
        _store?.SetString(Key, text);
        Unreadable = false;
    }

    private void Load()
    {
        string text = _store is null ? _memory : _store.GetString(Key, string.Empty);
        if (string.Equals(text, _readText, StringComparison.Ordinal))
        {
            return;
        }

        _readText = text;
        Reset();
        Unreadable = text.Length != 0 && !TryParse(text);
        if (Unreadable)
        {
            Reset();
        }
    }

    private void Reset()
    {
        _entries = 0;
        _clipShown = false;
        _anger = 0;
        _visits = 0;
        _visitsSinceRare = int.MaxValue;
        _moods.Clear();
        _taken.Clear();
    }

    private bool TryParse(string text)
    {
        foreach (string part in text.Split(';'))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0)
            {
                return false;
            }

            string name = part[..eq], value = part[(eq + 1)..];
            switch (name)
            {
                case "e" when ReadCount(value, out int entries):
                    _entries = entries;
                    break;
                case "c" when value is "0" or "1":
                    _clipShown = value == "1";
                    break;
                case "a" when ReadCount(value, out int anger):
                    _anger = Math.Min(anger, MaxAnger);
                    break;
                case "v" when ReadCount(value, out int visits):
                    _visits = visits;
                    break;
                case "s" when ReadCount(value, out int since):
                    _visitsSinceRare = since;
                    break;
                case "m":
                    foreach (string mood in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (!ReadCount(mood, out int m) || m is < 1 or > 5)
                        {
                            return false;
                        }

                        _moods.Add(m);
                    }

                    if (_moods.Count > MoodsKept)
                    {
                        _moods.RemoveRange(0, _moods.Count - MoodsKept);
                    }

                    break;
                case "t":
                    foreach (string id in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        _taken.Add(id);
                    }

                    if (_taken.Count > MaxTaken)
                    {
                        _taken.RemoveRange(0, _taken.Count - MaxTaken);
                    }

                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    private static bool ReadCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private string Format()
    {
        var b = new StringBuilder(64);
        b.Append("e=").Append(_entries.ToString(CultureInfo.InvariantCulture))
            .Append(";c=").Append(_clipShown ? '1' : '0')
            .Append(";a=").Append(_anger.ToString(CultureInfo.InvariantCulture))
            .Append(";v=").Append(_visits.ToString(CultureInfo.InvariantCulture))
            .Append(";s=").Append(_visitsSinceRare.ToString(CultureInfo.InvariantCulture))
            .Append(";m=").Append(string.Join(",", _moods))
            .Append(";t=").Append(string.Join(",", _taken));
        return b.ToString();
    }
}
