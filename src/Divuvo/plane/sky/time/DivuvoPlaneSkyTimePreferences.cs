using Divuvo.Engine.Storage;

namespace Divuvo.Plane.Sky.Time;

/// <summary>The player's sky time for plane flights, kept in the stored preferences so the next flight, in this run
/// or after the game was started again, flies under the same sky: -1 none picked, 0 the daylight cycle, 1 day,
/// 2 night.</summary>
public static class DivuvoPlaneSkyTimePreferences
{
    public const string Key = "DivuvoMvp.Plane.TimeOfDay.v1";

    public const int None = -1, Auto = 0, Day = 1, Night = 2;

    /// <summary>The stored pick; none when nothing or something other than a pick is stored.</summary>
    public static int ReadSaved(Preferences preferences)
    {
        int pick = preferences.GetInt(Key, None);
        return pick is Auto or Day or Night ? pick : None;
    }

    /// <summary>Stores a pick and saves at once; anything but a pick is not stored.</summary>
    public static void Save(Preferences preferences, int pick)
    {
        if (pick is not (Auto or Day or Night))
        {
            return;
        }

        preferences.SetInt(Key, pick);
        preferences.Save();
    }

    public static string Name(int pick) => pick switch
    {
        Auto => "auto",
        Day => "day",
        Night => "night",
        _ => "none",
    };
}
