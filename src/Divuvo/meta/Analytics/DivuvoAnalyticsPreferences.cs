using Divuvo.Engine.Core;

namespace Divuvo.Meta.Analytics;

/// <summary>The player's analytics switch, stored as "DivuvoMvp.Analytics.Enabled.v1" (on unless set to 0).</summary>
public static class DivuvoAnalyticsPreferences
{
    public const string Key = "DivuvoMvp.Analytics.Enabled.v1";

    public static bool ReadSaved() => (EngineApp.Current?.Preferences.GetInt(Key, 1) ?? 1) != 0;
}
