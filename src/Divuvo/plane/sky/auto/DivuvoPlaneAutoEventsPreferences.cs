using Divuvo.Engine.Storage;

namespace Divuvo.Plane.Sky.Auto;

/// <summary>The plane's automatic sky events switch, stored apart from the sea's (on by default): the environment
/// panel's automatic-events key sets this one while a plane flies.</summary>
public static class DivuvoPlaneAutoEventsPreferences
{
    public const string Key = DivuvoPlaneSkyAutoWorld.PreferenceKey;

    public static bool ReadSaved(Preferences preferences) => preferences.GetInt(Key, 1) != 0;

    /// <summary>Stores 1 or 0 and saves at once.</summary>
    public static void SetEnabled(Preferences preferences, bool enabled)
    {
        preferences.SetInt(Key, enabled ? 1 : 0);
        preferences.Save();
    }
}
