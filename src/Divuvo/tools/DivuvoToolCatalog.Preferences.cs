using Divuvo.Localisation;

namespace Divuvo.Tools;

public static partial class DivuvoToolCatalog
{
    public const string DefaultFavoriteTools = "Smash,WaveDriver,FuseBomb";

    /// <summary>The tools page's stored favourites: the stored string, or the three starter favourites when nothing is
    /// stored. Never fails.</summary>
    public static string ReadFavoriteToolsPreference(IPreferenceStore preferences, string preferenceKey) =>
        ReadToolsPreference(preferences, preferenceKey, DefaultFavoriteTools);

    /// <summary>The tools page's stored recents, empty when nothing is stored. Never fails.</summary>
    public static string ReadRecentToolsPreference(IPreferenceStore preferences, string preferenceKey) =>
        ReadToolsPreference(preferences, preferenceKey, string.Empty);

    // Every stored id is a member name of the selection enumeration: this game has never shipped other tool names,
    // so there is nothing to migrate and the stored string comes back as it is.
    private static string ReadToolsPreference(IPreferenceStore preferences, string key, string fallback)
    {
        try
        {
            return preferences.GetString(key, fallback) ?? fallback;
        }
        catch (Exception)
        {
            return fallback;
        }
    }
}
