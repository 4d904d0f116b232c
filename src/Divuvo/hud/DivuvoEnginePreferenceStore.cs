using Divuvo.Engine.Storage;
using Divuvo.Localisation;

namespace Divuvo.Hud;

/// <summary>The engine's stored preferences as the HUD and the text machinery ask for them.</summary>
public sealed class DivuvoEnginePreferenceStore(Preferences preferences) : IPreferenceStore
{
    public string GetString(string key, string defaultValue) => preferences.GetString(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => preferences.GetFloat(key, defaultValue);

    public void SetString(string key, string value) => preferences.SetString(key, value);

    public void SetFloat(string key, float value) => preferences.SetFloat(key, value);

    public void Save() => preferences.Save();
}
