namespace Divuvo.Localisation;

/// <summary>
/// The stored preferences the language machinery needs. The host plugs in the engine's store;
/// tests and tools use <see cref="MemoryPreferenceStore"/>.
/// </summary>
public interface IPreferenceStore
{
    string GetString(string key, string defaultValue);

    float GetFloat(string key, float defaultValue);

    void SetString(string key, string value);

    void SetFloat(string key, float value);

    /// <summary>Writes pending changes to lasting storage.</summary>
    void Save();
}
