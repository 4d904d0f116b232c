/*
 * Looks up the wheel editor's texts and keeps the small strings it needs at each redraw. W swaps a
 * key for the board's where WWords has one and hands it to T; WFormat fills one argument into that
 * result. WLangGen tells callers when texts they built from these words are out of date. The other
 * methods cache joined keys, capitalised words and numbers, none of which depend on the language,
 * so a language change need not clear them.
 */
using System.Globalization;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>The wheel editor's texts: its own keys, some of which read the board's.</summary>
internal static class ShipyardWheelWords
{
    /// <summary>
    /// W looks here once and does not follow the result further, so each value must be a key that T
    /// itself can resolve.
    /// </summary>
    internal static readonly Dictionary<string, string> WWords = new(StringComparer.Ordinal)
    {
        ["shipyard_v2_bow_plumb"] = "shipyard_bow_0", ["shipyard_v2_bow_raked"] = "shipyard_bow_1", ["shipyard_v2_done"] = "shipyard_done",
        ["shipyard_v2_end_bow"] = "shipyard_bow", ["shipyard_v2_end_mid"] = "shipyard_hull", ["shipyard_v2_end_stern"] = "shipyard_stern",
        ["shipyard_v2_face_bow"] = "shipyard_bow", ["shipyard_v2_face_stern"] = "shipyard_stern", ["shipyard_v2_floor_deck"] = "shipyard_part_deck",
        ["shipyard_v2_kind_boat"] = "shipyard.block.boat", ["shipyard_v2_kind_funnel"] = "shipyard.block.funnel", ["shipyard_v2_kind_mast"] = "shipyard_kind_mast",
        ["shipyard_v2_kind_radar"] = "shipyard_kind_radar", ["shipyard_v2_kind_tier"] = "shipyard.block.house", ["shipyard_v2_mat_balsa"] = "shipyard_mat_5",
        ["shipyard_v2_mat_glass"] = "shipyard_mat_3", ["shipyard_v2_mat_rubber"] = "shipyard_mat_4", ["shipyard_v2_mat_steel"] = "shipyard_mat_1",
        ["shipyard_v2_mat_wood"] = "shipyard_mat_2", ["shipyard_v2_no_room"] = "shipyard_toast_no_room", ["shipyard_v2_part_boat"] = "shipyard.block.boat",
        ["shipyard_v2_part_bridge"] = "shipyard.block.bridge", ["shipyard_v2_part_funnel"] = "shipyard.block.funnel", ["shipyard_v2_part_gun"] = "shipyard_kind_gun",
        ["shipyard_v2_part_mast"] = "shipyard_kind_mast", ["shipyard_v2_part_radar"] = "shipyard_kind_radar", ["shipyard_v2_part_tier"] = "shipyard.block.house",
        ["shipyard_v2_remove"] = "shipyard_remove", ["shipyard_v2_removed"] = "shipyard_toast_part_removed", ["shipyard_v2_section_boats"] = "shipyard_part_boats",
        ["shipyard_v2_section_funnels"] = "shipyard_part_funnel", ["shipyard_v2_section_guns"] = "shipyard_tab_guns", ["shipyard_v2_section_houses"] = "shipyard_part_house",
        ["shipyard_v2_section_masts"] = "shipyard_part_mast", ["shipyard_v2_settings"] = "settings", ["shipyard_v2_status_flips"] = "shipyard_capsizes",
        ["shipyard_v2_status_level"] = "shipyard_status_level", ["shipyard_v2_status_sinks"] = "shipyard_sinks", ["shipyard_v2_stern_counter"] = "shipyard_stern_1",
        ["shipyard_v2_stern_transom"] = "shipyard_stern_0", ["shipyard_v2_type_barge"] = "shipyard.hull.barge", ["shipyard_v2_type_liner"] = "shipyard.hull.liner",
        ["shipyard_v2_type_sail"] = "shipyard.hull.sail", ["shipyard_v2_type_tug"] = "shipyard.hull.tug", ["shipyard_v2_kind_dome"] = "shipyard_v2_part_dome",
        ["shipyard_v2_kind_light"] = "shipyard_v2_part_light", ["shipyard_v2_kind_steps"] = "shipyard_v2_part_steps", ["shipyard_v2_kind_vent"] = "shipyard_v2_part_vent",
        ["shipyard_v2_size_steps"] = "shipyard_v2_part_steps", ["shipyard_v2_section_cargo"] = "shipyard_tab_cargo",
    };

    /// <summary>
    /// Written with Interlocked and read with Volatile, so a change raised on one thread is seen on
    /// another. Compare generations for being different, not greater, since the counter wraps on
    /// overflow.
    /// </summary>
    private static int s_langGen;

    /// <summary>
    /// Runs once, before the first use of a member of this class, so each event is subscribed to a
    /// single time. The handlers stay attached.
    /// </summary>
    static ShipyardWheelWords()
    {
        Divuvo.Localisation.ReferenceUiText.Changed += ForgetWords;
        Divuvo.Localisation.ApplicationFocus.FocusChanged += focused =>
        {
            // Losing focus is ignored; only its return makes the texts count as old.
            if (focused)
            {
                ForgetWords();
            }
        };
    }

    /// <summary>Grows by one at every change of language and every return of focus: whatever was made from the
    /// texts of an older generation is made again.</summary>
    internal static int WLangGen => Volatile.Read(ref s_langGen);

    private static void ForgetWords() => Interlocked.Increment(ref s_langGen);

    /// <summary>
    /// A key that is not in WWords is passed on as it stands.
    /// </summary>
    internal static string W(string key) => T(WWords.TryGetValue(key, out string? old) ? old : key);

    internal static string WFormat(string key, string arg)
    {
        string template = W(key);
        // A template with broken braces, or one that asks for {1} when there is only {0}, makes
        // Format throw; the raw template is then shown, so a bad translation does not stop the
        // redraw.
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, arg);
        }
        catch (FormatException)
        {
            return template;
        }
    }

    /// <summary>
    /// Keyed by the pair, so a hit needs no joining of strings.
    /// </summary>
    private static readonly Dictionary<(string, string), string> s_keys = [];

    /// <summary>A text key joined from a prefix and a value, made once per pair: the wheels ask for their keys again
    /// in every redraw.</summary>
    internal static string WKey(string prefix, string value)
    {
        // Lookup, clearing and storing happen under one lock, so WKey may be called from several
        // threads.
        lock (s_keys)
        {
            if (!s_keys.TryGetValue((prefix, value), out string? key))
            {
                // Tested only on a miss, before storing, so the cache holds at most 2001 keys.
                if (s_keys.Count > 2000)
                {
                    s_keys.Clear();
                }

                key = prefix + value;
                s_keys[(prefix, value)] = key;
            }

            return key;
        }
    }

    /// <summary>
    /// Keyed by the text, not by its text key, so words of a new language get entries of their own.
    /// Like s_nums and s_degs it has no lock, so calls that use it must not overlap.
    /// </summary>
    private static readonly Dictionary<string, string> s_caps = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, string> s_nums = [];

    /// <summary>The text with a capital first letter; the text itself when it has one already (or is empty).</summary>
    internal static string Cap(string s) =>
        s.Length == 0 || char.IsUpper(s[0]) ? s : char.ToUpperInvariant(s[0]) + s[1..];

    /// <summary><see cref="Cap"/>, made once per text: the wheels' words are drawn again in every redraw.</summary>
    internal static string WCap(string s)
    {
        // Returns before the cache is touched, so only texts that do not start with a capital take
        // up entries. A text starting with a digit is stored too, unchanged.
        if (s.Length == 0 || char.IsUpper(s[0]))
        {
            return s;
        }

        if (!s_caps.TryGetValue(s, out string? capped))
        {
            if (s_caps.Count > 1024)
            {
                s_caps.Clear();
            }

            capped = Cap(s);
            s_caps[s] = capped;
        }

        return capped;
    }

    private static readonly Dictionary<int, string> s_degs = [];

    /// <summary>A whole number of degrees ("12°"), made once per number.</summary>
    internal static string WDeg(int n)
    {
        // The number must already be rounded by the caller; a negative one keeps its sign, so -5
        // gives "-5°".
        if (!s_degs.TryGetValue(n, out string? text))
        {
            if (s_degs.Count > 2000)
            {
                s_degs.Clear();
            }

            text = n.ToString(CultureInfo.InvariantCulture) + "°";
            s_degs[n] = text;
        }

        return text;
    }

    /// <summary>A whole number as the editor writes it, made once per number.</summary>
    internal static string WNum(int n)
    {
        if (!s_nums.TryGetValue(n, out string? text))
        {
            if (s_nums.Count > 2000)
            {
                s_nums.Clear();
            }

            // The invariant culture writes no group separators, so 1200 gives "1200" in each
            // language.
            text = n.ToString(CultureInfo.InvariantCulture);
            s_nums[n] = text;
        }

        return text;
    }
}
