namespace Divuvo.Meta.RemoteConfig;

/// <summary>The QA override map of one typed config: texts for its own keys, laid over the stored record when it is
/// read, with the stored source followed by "+qa". The overridden record is made once per reading of remote values
/// and per map change (the caller names its reading), so reading a config every frame costs nothing.</summary>
public sealed class DivuvoQaOverrideMap<T>
{
    private readonly IReadOnlyList<string> _keys;
    private readonly Func<T, Func<string, string?>, string, T> _with;
    private readonly Func<T, string> _source;
    private readonly Dictionary<string, string> _map = new(StringComparer.Ordinal);
    private bool _made;
    private int _reading;
    private T? _applied;

    /// <param name="keys">The config's own keys; others are not taken.</param>
    /// <param name="with">The config's <c>With</c>: the stored record, the read function, the source word.</param>
    public DivuvoQaOverrideMap(IReadOnlyList<string> keys, Func<T, Func<string, string?>, string, T> with, Func<T, string> source)
    {
        _keys = keys;
        _with = with;
        _source = source;
    }

    public int Count => _map.Count;

    /// <summary>Sets (or, for no text, removes) the override of a key of this config; false for another config's key.</summary>
    public bool Set(string key, string? text)
    {
        if (!_keys.Contains(key))
        {
            return false;
        }

        if (text is null)
        {
            _map.Remove(key);
        }
        else
        {
            _map[key] = text;
        }

        _made = false;
        return true;
    }

    public void Clear()
    {
        _map.Clear();
        _made = false;
    }

    /// <summary>The stored record with the overrides laid over it; the record itself while the map is empty.
    /// <paramref name="reading"/> counts the readings that stored records.</summary>
    public T Apply(T stored, int reading)
    {
        if (_map.Count == 0)
        {
            return stored;
        }

        if (!_made || reading != _reading)
        {
            _made = true;
            _reading = reading;
            _applied = _with(stored, key => _map.TryGetValue(key, out string? text) ? text : null, _source(stored) + "+qa");
        }

        return _applied!;
    }
}
