using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Tutorial;

/// <summary>
/// The stored state that decides whether the lesson is offered: done, skipped, the scheme version and the number of
/// starts. A value someone broke by hand (text where a number belongs, a negative count, a flag of 7) is logged once
/// and read as its default, so a damaged file can neither throw nor lock the lesson away. Without a store (a batch
/// run, tests) nothing is read or written.
/// </summary>
public sealed class DivuvoTutorialPreferences
{
    public const string DoneKey = "Divuvo.Tutorial.Done";
    public const string SkippedKey = "Divuvo.Tutorial.Skipped";
    public const string VersionKey = "Divuvo.Tutorial.Version";
    public const string StartsKey = "Divuvo.Tutorial.Starts";
    public const int CurrentVersion = 2;
    public const int OfferedStarts = 3;

    public static readonly string[] Keys = { DoneKey, SkippedKey, VersionKey, StartsKey };

    private readonly Preferences? _store;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public DivuvoTutorialPreferences(Preferences? store) => _store = store;

    public bool Persisted => _store is not null;

    public bool Done => ReadFlag(DoneKey);

    public bool Skipped => ReadFlag(SkippedKey);

    public int Version => ReadCount(VersionKey);

    public int Starts => ReadCount(StartsKey);

    /// <summary>A store of another scheme (or none) forgets done, skipped and starts, and takes the current one.</summary>
    public void SynchronizeVersion()
    {
        if (_store is null || Version == CurrentVersion)
        {
            return;
        }

        _store.SetInt(VersionKey, CurrentVersion);
        _store.DeleteKey(DoneKey);
        _store.DeleteKey(SkippedKey);
        _store.DeleteKey(StartsKey);
        _store.Save();
    }

    public bool ShouldOffer()
    {
        SynchronizeVersion();
        return !Done && !Skipped && Starts < OfferedStarts;
    }

    public int RecordStart()
    {
        SynchronizeVersion();
        int starts = Starts == int.MaxValue ? int.MaxValue : Starts + 1;
        if (_store is not null)
        {
            _store.SetInt(StartsKey, starts);
            _store.Save();
        }

        return starts;
    }

    public void MarkFinished() => Mark(DoneKey);

    public void MarkSkipped() => Mark(SkippedKey);

    public void ResetForReplay()
    {
        if (_store is null)
        {
            return;
        }

        _store.SetInt(VersionKey, CurrentVersion);
        _store.DeleteKey(DoneKey);
        _store.DeleteKey(SkippedKey);
        _store.DeleteKey(StartsKey);
        _store.Save();
    }

    private void Mark(string key)
    {
        if (_store is null)
        {
            return;
        }

        _store.SetInt(VersionKey, CurrentVersion);
        _store.SetInt(key, 1);
        _store.Save();
    }

    private bool ReadFlag(string key)
    {
        if (!TryReadInt(key, out int value))
        {
            return false;
        }

        if (value is 0 or 1)
        {
            return value == 1;
        }

        Report(key, value.ToString(CultureInfo.InvariantCulture));
        return false;
    }

    private int ReadCount(string key)
    {
        if (!TryReadInt(key, out int value))
        {
            return 0;
        }

        if (value >= 0)
        {
            return value;
        }

        Report(key, value.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>False for a missing key and for a key that holds no whole number (reported once).</summary>
    private bool TryReadInt(string key, out int value)
    {
        value = 0;
        if (_store is null || !_store.HasKey(key))
        {
            return false;
        }

        int a = _store.GetInt(key, int.MinValue);
        if (a == int.MinValue && _store.GetInt(key, int.MaxValue) == int.MaxValue)
        {
            Report(key, "not_a_number");
            return false;
        }

        value = a;
        return true;
    }

    private void Report(string key, string what)
    {
        if (_reported.Add(key + "=" + what))
        {
            Log.Warning("DIVUVO_MVP_TUTORIAL stored_value_broken key=" + key + " value=" + what + " read_as=default");
        }
    }
}
