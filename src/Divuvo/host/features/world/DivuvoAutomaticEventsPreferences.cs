using Divuvo.Engine.Storage;

namespace Divuvo.Host;

/// <summary>The world panel's automatic-events switch, stored (off by default).</summary>
public static class DivuvoAutomaticEventsPreferences
{
    public const string Key = "DivuvoMvp.World.AutomaticEvents.v1";

    public static bool ReadSaved(Preferences preferences) => preferences.GetInt(Key, 0) != 0;

    /// <summary>Stores 1 or 0 and saves at once.</summary>
    public static void SetEnabled(Preferences preferences, bool enabled)
    {
        preferences.SetInt(Key, enabled ? 1 : 0);
        preferences.Save();
    }
}
