namespace Divuvo.Hud.Settings;

/// <summary>Where the presentation settings' draft is stored between runs.</summary>
public interface IDivuvoSafeSettingsPreferences
{
    bool HasKey(string key);

    /// <summary>The stored text, or the empty text for a missing key.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}
