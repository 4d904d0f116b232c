/*
 * Judges launch option values against one table of rules keyed by option name. Build fills the
 * table during static initialisation, pairing a test with the text of what the option expects and
 * of what is used instead. ReportOutOfRange walks the arguments and hands each refused value to
 * DivuvoLaunchOptions for its log line, while Accepts puts a single value through the same test.
 * Both normalise the value first, so a rule sees trimmed, lower-case text. The replacement is only
 * log text and changes no option, so it has to match what the feature really does.
 */
using System.Globalization;

namespace Divuvo.Features;

/// <summary>
/// The values each launch option takes, checked once at start for every option given: a value outside its set or
/// range gets one line naming the option, the value, what it takes and what the game uses instead
/// (<c>DIVUVO_LAUNCH_OPTION malformed option=… value=… expected=… using=…</c>). The features read their options as
/// before; a feature whose option names an id (a hint, a world) asks <see cref="Accepts"/> so that a value refused
/// here is not taken there.
/// </summary>
public static class DivuvoLaunchOptionValues
{
    /// <summary>
    /// Receives the value as Normal leaves it, so an implementation need not handle capitals or
    /// outer spaces, but one that splits the value has to deal with spaces around the parts itself.
    /// </summary>
    private delegate bool Check(string value);

    // What is used instead of a refused value: mostly one fallback, for a number past its range the value held to it.
    private sealed record Rule(Check Accepts, string Expected, Func<string, string> Instead);

    /// <summary>
    /// Serves both divuvo_world and divuvo_world_tour, so an id added here is taken by both. Ids
    /// must be lower case: the value is lowered before an ordinal comparison, and an entry with a
    /// capital could not match.
    /// </summary>
    private static readonly string[] s_worlds = ["sea", "bathtub", "antarctica", "cape_horn", "reef", "volcano", "moon", "bermuda"];

    /// <summary>
    /// Build drops the rules of these keys as its last step, so Accepts answers true for them
    /// whatever the value and ReportOutOfRange stays silent. Taking a key off this list puts its
    /// row in Build, if it has one, into force.
    /// </summary>
    private static readonly string[] s_reportedByTheirFeature =
    [
        "divuvo_analytics_files",
        "divuvo_async_simulation",
        "divuvo_camera_follow",
        "divuvo_connectivity_probe",
        "divuvo_final_frame",
        "divuvo_kraken_battle_scale",
        "divuvo_kraken_battle_share",
        "divuvo_ocean_gpu_qa",
        "divuvo_offline",
        "divuvo_shipyard_world",
        "divuvo_target_fps",
        "divuvo_vsync",
        "divuvo_camera_shake",
        "divuvo_statistics_log",
        "divuvo_event_lights",
        "divuvo_own_fish_render",
        "divuvo_own_fish_count",
        "divuvo_tutorial",
        "divuvo_plane_people",
        "divuvo_god_law",
        "divuvo_world_hints_reset",
        "divuvo_runtime_actor",
        "divuvo_camera_zoom",
        "divuvo_camera_center_y",
        "divuvo_gpu_smoke",
        "divuvo_gpu_flames",
        "divuvo_gpu_explosions",
        "divuvo_memory_report",
    ];

    /// <summary>
    /// Must stay below the two arrays above: static initialisers run in textual order, and Build
    /// reads both, so moved higher it would find them null.
    /// </summary>
    private static readonly Dictionary<string, Rule> s_rules = Build();

    /// <summary>Whether <paramref name="value"/> is one <paramref name="key"/> takes; an option without a rule here
    /// (a ship id, a URL, its own list) takes anything, and its feature judges it.</summary>
    public static bool Accepts(string key, string? value) =>
        value is null || !s_rules.TryGetValue(key, out var rule) || rule.Accepts(Normal(value));

    /// <summary>Logs each option on <paramref name="arguments"/> given a value it does not take; returns how many.</summary>
    public static int ReportOutOfRange(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        int logged = 0;
        foreach (string raw in arguments)
        {
            // Strips one leading "--", as the readers in DivuvoLaunchOptions do, so both spellings
            // reach the same rule.
            string argument = raw.StartsWith("--", StringComparison.Ordinal) ? raw[2..] : raw;
            int equals = argument.IndexOf('=');
            // A bare option has no value to judge and is passed over. With an equals sign but
            // nothing after it, as in "divuvo_world=", the value is the empty string and does go
            // to its rule, which refuses it.
            if (!argument.StartsWith(DivuvoLaunchOptions.Prefix, StringComparison.Ordinal) || equals < 0)
            {
                continue;
            }
            // Cuts at the first equals sign, so later ones stay in the value. The key keeps its
            // case and must match exactly; only the value is normalised, so "divuvo_world=Moon"
            // passes as "moon".
            string key = argument[..equals], value = argument[(equals + 1)..];
            if (s_rules.TryGetValue(key, out var rule) && !rule.Accepts(Normal(value)))
            {
                // The log shows the value as typed, while the replacement is worked out from the
                // normalised one. ReportMalformed logs a key only once per process and answers
                // false after that, so the count is of lines written, not of refused values.
                if (DivuvoLaunchOptions.ReportMalformed(key, value, rule.Expected, rule.Instead(Normal(value))))
                {
                    logged++;
                }
            }
        }
        return logged;
    }

    private static string Normal(string value) => value.Trim().ToLowerInvariant();

    /// <summary>
    /// Rows are stored through the indexer, so a second row for the same key replaces the first
    /// without an error. Every fallback text must be non-empty, because ReportMalformed throws on
    /// an empty one.
    /// </summary>
    private static Dictionary<string, Rule> Build()
    {
        var rules = new Dictionary<string, Rule>(StringComparer.Ordinal);
        void OneOf(string instead, string[] values, params string[] keys)
        {
            var set = new HashSet<string>(values, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                // The expected text comes from the same array as the test, so the two cannot drift
                // apart: "divuvo_camera_coverage=2" is reported with expected "one of 0|1" and
                // using "the default (1)".
                rules[key] = new Rule(set.Contains, "one of " + string.Join("|", values), _ => instead);
            }
        }
        void Range(string expected, string instead, Check check, params string[] keys) => Held(expected, _ => instead, check, keys);
        // Takes the fallback as a function of the refused value, so that the report can name the
        // nearest allowed number; Range wraps a fixed text in the same form.
        void Held(string expected, Func<string, string> instead, Check check, params string[] keys)
        {
            foreach (string key in keys)
            {
                rules[key] = new Rule(check, expected, instead);
            }
        }
        // A number past the range is held to it by its feature; anything else leaves the fallback.
        Func<string, string> HeldTo(double min, double max, string fallback) =>
            v => TryNumber(v, out double n) ? DivuvoLaunchOptions.Shown(Math.Clamp(n, min, max)) : fallback;

        OneOf("the default (1)", ["0", "1"], "divuvo_analytics_files", "divuvo_async_simulation", "divuvo_camera_coverage",
            "divuvo_camera_shake", "divuvo_camera_subpixel_follow", "divuvo_camera_focus_cache", "divuvo_connectivity_probe",
            "divuvo_event_lights", "divuvo_gpu_smoke", "divuvo_gpu_flames", "divuvo_gpu_explosions", "divuvo_camera_direct_published_x");
        OneOf("the default (1, the simulation's own runtime)", ["0", "1"], "divuvo_runtime_actor");
        OneOf("the default (0)", ["0", "1"], "divuvo_camera_focus_validation", "divuvo_offline");
        OneOf("the default (0)", ["0", "1", "true"], "divuvo_perf_quiet", "divuvo_presentation_diagnostics");
        OneOf("the default (off)", ["0", "1", "true"], "divuvo_statistics_log");
        OneOf("the display's default", ["0", "1", "true"], "divuvo_vsync");
        OneOf("nothing (the option is not given)", ["1"], "divuvo_darazodoz", "divuvo_darazodoz_reset", "divuvo_darazodoz_shallow",
            "divuvo_kraken_reset", "divuvo_world_hints_reset", "divuvo_motion_trace");
        OneOf("the default (the final grade)", ["0"], "divuvo_final_frame");
        OneOf("the default (pinned)", ["pinned", "compressed"], "divuvo_camera_y_follow");
        OneOf("the default (the camera follows)", ["off"], "divuvo_camera_follow");
        OneOf("the default (medium)", ["little", "medium", "strong", "off"], "divuvo_world_toy");
        OneOf("the default (blue)", ["blue", "white"], "divuvo_world_tone");
        OneOf("the eruption's own choice", ["0", "1"], "divuvo_world_eruption_fate");
        OneOf("the default (soft)", ["1", "2", "3"], "divuvo_plane_flock_look");
        OneOf("the default (on)", ["0", "off", "1", "on"], "divuvo_plane_people");
        OneOf("the law of the sea the game would start with", ["dead_sea", "jelly", "glass", "sieve", "bermuda", "fire_sea", "none"], "divuvo_god_law");
        OneOf("the ship (no plane)", ["airliner", "p51", "f4u", "p40", "f5", "a4", "f14", "1", "true"], "divuvo_plane");
        OneOf("the stored kind", ["dostavka", "kran", "crane", "pila", "shar", "uragan", "buksir", "vihr", "ufo", "bur"], "divuvo_heli_kind");
        OneOf("the lesson as its record says", ["force", "reset", "off"], "divuvo_tutorial");
        OneOf("no visit", ["wake", "grip", "take"], "divuvo_kraken");
        OneOf("what the kraken's memory says", ["full", "short"], "divuvo_kraken_clip");
        OneOf("the pull counting the slide off the shelf", ["free"], "divuvo_kraken_slide");
        OneOf("both (the default)", ["lite", "lite2", "both", "plain"], "divuvo_kraken_battle_water");
        OneOf("the full framing", ["tight"], "divuvo_kraken_battle_frame");
        // Each part between commas must be a known word, so "noarms, noink" passes, while
        // "noarms," fails on its empty last part.
        Held("a comma list of none, noarms, nobody, noink, nofx", _ => "every part drawn",
            v => v.Split(',', StringSplitOptions.TrimEntries).All(p => p is "none" or "noarms" or "nobody" or "noink" or "nofx"), "divuvo_kraken_draw");
        OneOf("the megalodon's own opening", ["1", "3", "5", "7"], "divuvo_darazodoz_opening");
        OneOf("the default (template)", ["legacy", "shadow", "template"], "divuvo_hud_runtime_mode");
        OneOf("the default (read ahead)", ["off"], "divuvo_hud_preload");
        OneOf("the window's shape", ["phone", "tablet"], "divuvo_device_profile");
        OneOf("the default (texture)", ["texture", "stream"], "divuvo_own_fish_render");
        OneOf("the ship the game would load", ["titanic"], "divuvo_perf_ship");
        OneOf("the default (calm)", ["storm", "calm"], "divuvo_perf_weather");
        OneOf("no report", ["full", "fast"], "divuvo_view_sync_validation");
        OneOf("no measuring round", ["sky"], "divuvo_ocean_gpu_qa");
        OneOf("the default (4)", ["2", "4"], "divuvo_async_ordinary_batch");
        OneOf("the default (8)", ["4", "8"], "divuvo_async_recovery_batch");
        OneOf("the default (legacy)", ["legacy", "packed"], "divuvo_ocean_fx_path");
        OneOf("the default (look a)", ["now", "a", "b", "c"], "divuvo_heat_look");
        OneOf("the sea", s_worlds, "divuvo_world");
        OneOf("no tour", s_worlds, "divuvo_world_tour");
        // The ids come from the hints themselves, so a new hint is accepted without an edit here.
        // Distinct keeps an id shared by several hints from being repeated in the expected text.
        OneOf("no hint shown out of turn", [.. Divuvo.World.Hints.DivuvoWorldHints.All.Select(h => h.Id).Distinct()], "divuvo_world_hint");

        // For example 700 is refused and reported as using 600, and -5 as using 0, while "abc" or
        // "nan" gives the fallback text because TryNumber finds no finite number to clamp.
        Held("seconds from 0 to 600", HeldTo(0, 600, "the default (3 s in)"), v => Number(v, 0, 600), "divuvo_kraken_at");
        Held("seconds from 0 to 60", HeldTo(0, 60, "no skip"), v => Number(v, 0, 60), "divuvo_kraken_skip_at");
        Held("seconds from 0 to 600", HeldTo(0, 600, "no repel"), v => Number(v, 0, 600), "divuvo_kraken_repel_at");
        Held("seconds from 0 to 600", HeldTo(0, 600, "no test field"), v => Number(v, 0, 600), "divuvo_kraken_tug_at");
        // The first Whole call, over the full range of long, only proves that the text parses, so
        // long.Parse cannot throw. Then 7 is shown as 2 and -1 as 0, while "1.5" is not whole and
        // gives the fallback text.
        Held("a whole number from 0 to 2", v => Whole(v, long.MinValue, long.MaxValue) ? DivuvoLaunchOptions.Shown(Math.Clamp(long.Parse(v, CultureInfo.InvariantCulture), 0, 2)) : "its own anger",
            v => Whole(v, 0, 2), "divuvo_kraken_anger");
        Held("a whole number from 32 to 4096", v => Whole(v, long.MinValue, long.MaxValue) ? DivuvoLaunchOptions.Shown(Math.Clamp(long.Parse(v, CultureInfo.InvariantCulture), 32, 4096)) : "no cap of its own",
            v => Whole(v, 32, 4096), "divuvo_kraken_battle_spray");
        // Both ends are themselves refused here: 0.2 and 5 fail, 0.21 and 4.9 pass.
        Range("a factor between 0.2 and 5", "the usual size", v => Between(v, 0.2, 5), "divuvo_darazodoz_size");
        Range("a factor between 0.2 and 8", "the usual bite", v => Between(v, 0.2, 8), "divuvo_darazodoz_bite");
        Range("session seconds, 0 or more", "its own time", v => Number(v, 0, double.MaxValue), "divuvo_darazodoz_teaser", "divuvo_darazodoz_attack", "divuvo_darazodoz_scare_at");
        Range("a whole number, 0 or more", "its own count", v => Whole(v, 0, int.MaxValue), "divuvo_darazodoz_passes");
        Range("a factor above 0.05", "no zoom", v => Between(v, 0.05, double.MaxValue), "divuvo_camera_zoom");
        Range("metres", "the camera's own height", v => Number(v, double.MinValue, double.MaxValue), "divuvo_camera_center_y");
        Range("a factor from 0 to 10", "the default (0, no cap)", v => Number(v, 0, 10), "divuvo_camera_airborne_cap");
        Range("-1 or 30 to 240", "the default frame rate", v => v == "-1" || Whole(v, 30, 240), "divuvo_target_fps");
        Range("a repeat count from 1", "no script", v => Whole(v, 1, int.MaxValue), "divuvo_shipyard_cycle", "divuvo_shipyard_round");
        Range("seconds, separated by commas", "none of them", SecondsList, "divuvo_memory_report", "divuvo_world_eruption", "divuvo_world_ebb", "divuvo_world_wave", "divuvo_world_meteor");
        Range("<metres above 0>,<blur 0 or more>", "the world's own look", FloorLook, "divuvo_world_floor_look");
        Range("<open s>:<close s> with 0 <= open < close", "no drain", Drain, "divuvo_world_drain");
        Range("adaptive or fixed:<lanes 1 to 3>:<light 1 to 3>", "no measuring run", PerfExperiment, "divuvo_perf_experiment");
        // These options name a bad value themselves where their feature reads them, in their own words.
        foreach (string key in s_reportedByTheirFeature)
        {
            // Has to run after all the rows, or a later row would put the key back. Some listed
            // keys have no row, and removing those does nothing.
            rules.Remove(key);
        }
        return rules;
    }


    /// <summary>
    /// Takes a sign, a decimal point and an exponent whatever the system's language, but no
    /// thousands separators, so "1,5" fails. The finite test matters because "nan" and "infinity"
    /// parse as numbers.
    /// </summary>
    private static bool TryNumber(string v, out double n) =>
        double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out n) && double.IsFinite(n);

    /// <summary>
    /// Both ends are allowed, unlike in Between.
    /// </summary>
    private static bool Number(string v, double min, double max) => TryNumber(v, out double n) && n >= min && n <= max;

    private static bool Between(string v, double min, double max) => TryNumber(v, out double n) && n > min && n < max;

    /// <summary>
    /// Only digits with an optional leading sign parse: "+3" passes, but "3.0", "1e3" and a number
    /// too large for long fail.
    /// </summary>
    private static bool Whole(string v, long min, long max) =>
        long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max;

    /// <summary>
    /// The times may come in any order and may repeat, but an empty entry fails the whole list: "3,
    /// 7.5" passes and "3,,7" does not.
    /// </summary>
    private static bool SecondsList(string v) => v.Split(',').All(s => Number(s.Trim(), 0, double.MaxValue));

    /// <summary>
    /// Needs exactly two parts; "12,0" passes, while "0,1" fails because the first must be above
    /// zero.
    /// </summary>
    private static bool FloorLook(string v) => v.Split(',') is [var m, var b] && Between(m.Trim(), 0, double.MaxValue) && Number(b.Trim(), 0, double.MaxValue);

    /// <summary>
    /// "10:25" passes; "10:10" and "25:10" fail because closing must come strictly after opening.
    /// </summary>
    private static bool Drain(string v) =>
        v.Split(':') is [var a, var b] && TryNumber(a.Trim(), out double open) && TryNumber(b.Trim(), out double close) && open >= 0 && open < close;

    /// <summary>
    /// "fixed:2:3" passes and "fixed:4:1" fails. The parts are not trimmed, and Whole takes no
    /// spaces, so "fixed: 2:3" fails too.
    /// </summary>
    private static bool PerfExperiment(string v) =>
        v == "adaptive" || (v.Split(':') is ["fixed", var lanes, var light] && Whole(lanes, 1, 3) && Whole(light, 1, 3));
}
