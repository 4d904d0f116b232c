using Divuvo.Engine.Storage;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The two counts that decide whether the sky-bombs hint is still owed: how many times it was shown and whether the
/// player ever drew a bombing-run line. Both live in the stored preferences and are mirrored in memory; without a
/// store (a batch run without graphics, tests, benchmarks) they live in memory only.
/// </summary>
public static class DivuvoSkyBombsHintRecord
{
    public const string ShowsKey = "Divuvo.ToolHints.SkyBombs.Shows";
    public const string LineDrawnKey = "Divuvo.ToolHints.SkyBombs.LineDrawn";

    /// <summary>After this many shows the hint is no longer owed.</summary>
    public const int ShowsMost = 3;

    private static int s_shows = -1, s_line = -1;

    /// <summary>The stored preferences, or null to keep the counts in memory.</summary>
    public static Preferences? Store { get; private set; }

    public static bool Persisted => Store is not null;

    public static int Shows => s_shows >= 0 ? s_shows : s_shows = Math.Max(0, Store?.GetInt(ShowsKey, 0) ?? 0);

    public static bool LineDrawn => (s_line >= 0 ? s_line : s_line = Store?.GetInt(LineDrawnKey, 0) ?? 0) != 0;

    /// <summary>Not yet shown three times and no line drawn.</summary>
    public static bool Owed => !LineDrawn && Shows < ShowsMost;

    public static void AddShow() => Write(ShowsKey, ref s_shows, Shows + 1);

    public static void SetLineDrawn() => Write(LineDrawnKey, ref s_line, 1);

    /// <summary>Both counts back to nothing, in memory and in the store.</summary>
    public static void Forget()
    {
        s_shows = 0;
        s_line = 0;
        if (Store is { } store)
        {
            store.DeleteKey(ShowsKey);
            store.DeleteKey(LineDrawnKey);
            store.Save();
        }
    }

    /// <summary>Reads and writes through this store from now on (null: memory only); a new store is read afresh.</summary>
    public static void Use(Preferences? store)
    {
        if (!ReferenceEquals(store, Store))
        {
            Store = store;
            s_shows = -1;
            s_line = -1;
        }
    }

    private static void Write(string key, ref int cache, int value)
    {
        cache = value;
        if (Store is { } store)
        {
            store.SetInt(key, value);
            store.Save();
        }
    }
}
