namespace Divuvo.Localisation;

/// <summary>Preferences kept in memory only; what the machinery uses until the host attaches its store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> ran.</summary>
    public int SaveCount { get; private set; }

    public string GetString(string key, string defaultValue) =>
        _strings.TryGetValue(key, out string? value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        _floats.TryGetValue(key, out float value) ? value : defaultValue;

    public void SetString(string key, string value) => _strings[key] = value;

    public void SetFloat(string key, float value) => _floats[key] = value;

    public void Save() => SaveCount++;
}
