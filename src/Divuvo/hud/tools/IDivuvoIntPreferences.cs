namespace Divuvo.Hud.Tools;

/// <summary>The stored whole numbers the quick dock keeps; the game passes its stored preferences, tests a dictionary.</summary>
public interface IDivuvoIntPreferences
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    void Save();
}
