/*
 * Supplies fixed word lists that the analytics hub consults by event name, plus a table that gives
 * the value kind of a parameter name. The hub asks IsLimitExempt first, then
 * IsDuplicateSuppressed, and looks at IsGuardTransparent only for an event the duplicate guard
 * does not handle. The sets may overlap: plane_mode_enter and plane_mode_exit are both exempt and
 * transparent. Comparisons are ordinal, so a name must match in case too.
 */
namespace Divuvo.Meta.Analytics;

/// <summary>The game's analytics vocabulary: which events skip the limits, which are dropped as quick duplicates,
/// which leave the duplicate guard alone, and the kind of every parameter name.</summary>
public static class DivuvoAnalyticsSchema
{
    /// <summary>
    /// These skip the hourly cap, the per-name budget and the duplicate check, yet they are still
    /// counted towards the hour. One that is not in GuardTransparent clears the guard's memory:
    /// ui_tap, restart and the same ui_tap send both taps.
    /// </summary>
    public static readonly IReadOnlySet<string> LimitExempt = new HashSet<string>(StringComparer.Ordinal)
    {
        "app_start", "app_background", "app_foreground", "ship_load_start", "ship_load_end", "ship_session_end", "restart",
        "native_error", "tutorial_begin", "tutorial_end", "ship_sunk", "consent_form", "rent_offer", "ads_init", "offline_block",
        "world_visit", "dudazud", "plane_mode_enter", "plane_mode_exit",
    };

    /// <summary>
    /// An entry works only while it is absent from LimitExempt, because the hub tests exemption
    /// first.
    /// </summary>
    public static readonly IReadOnlySet<string> DuplicateSuppressed = new HashSet<string>(StringComparer.Ordinal)
    {
        "ui_tap", "tool_select", "setting_change", "world_event",
    };

    /// <summary>
    /// These can fall between two equal taps without separating them: ui_tap, plane_icon_tap and
    /// the same ui_tap within 0.25 s still drop the second ui_tap.
    /// </summary>
    public static readonly IReadOnlySet<string> GuardTransparent = new HashSet<string>(StringComparer.Ordinal)
    {
        "plane_icon_tap", "plane_video_window_show", "plane_video_window_close", "plane_mode_enter", "plane_flight_start",
        "plane_flight_end", "plane_sea_hit", "plane_pilot_jump", "plane_sky_event", "plane_mode_exit", "plane_list_open",
        "plane_list_pick", "tool_rent_window_show", "tool_rent_window_close", "tool_rent_start", "heli_new_tap",
    };

    private static readonly string[] s_strings =
    [
        "ship_id", "gfx_tier", "policy", "gfx_sel", "app_state", "ship_name", "reason", "source", "prev_ship_id", "result",
        "error_kind", "end_reason", "deny_reason", "ship_state", "ad_deny_reason", "tool", "prev_tool", "kind", "gadget", "action",
        "element", "to", "screen", "event", "key", "from", "stage", "placement", "format", "error_code", "ad_source",
        "ad_platform", "ad_format", "ad_unit_name", "currency", "precision", "step", "cause", "pace", "law", "access", "world",
        "dead_cause", "net", "content_type", "content_id", "variant", "hull", "verdict", "arm", "part_keys", "part_keys2",
        "plane", "state",
    ];

    /// <summary>
    /// Booleans belong here, as they are stored as 1 or 0: accepted, set from a bool by UiTap, is
    /// one.
    /// </summary>
    private static readonly string[] s_integers =
    [
        "play_s", "run_id", "seq", "adaptive_max", "dropped", "dropped_dup", "dropped_held", "cold", "launch_n", "native_init_ms",
        "first_ship_ms", "install_age_d", "since_load_s", "since_ad_s", "loading_elapsed_ms", "ships_loaded", "restarts",
        "ads_shown", "tools_used", "pauses", "find_ship_n", "errors", "background_s", "first_in_session", "after_ad",
        "load_n_session", "load_ms", "settle_ms", "frame_sliced", "chunk_p95_ms", "points", "springs", "triangles",
        "has_electrical", "wait_total_ms", "segment", "duration_s", "tool_uses", "helm_cmds", "world_events", "explosions",
        "observe_s", "stalls_100", "stalls_500", "accepted", "n_session", "n_lifetime", "since_prev_restart_s", "tools_used_n",
        "explosions_n", "paused_before", "ad_eligible", "count", "hold_ms", "episode_s", "alt", "aim", "remote", "pause_s",
        "wait_ms", "eligible", "n_since_last_ad", "since_last_ad_s", "since_first_open_d", "view_ms", "clicked", "ms",
        "escalations", "misses", "steps_done", "total_ms", "fast_lane", "sank", "first_damage_ms", "open_ms", "cards_seen",
        "page_turns", "pages_seen", "picked", "stars", "level_from", "level_to", "mem_mb", "n_same_ship", "since_sunk_s",
        "n_asks", "hits", "kills", "dead", "jumped", "people", "purpose1", "online", "attempt", "slot", "slots_used", "parts",
        "length_m", "hp", "edits", "sinks", "kraken_n", "kraken_won", "kraken_lost", "darazodoz_n", "sea_events", "abducted",
        "bucket", "flight_n", "max_alt_m", "max_kmh", "kmh", "broke", "pieces", "air_s", "sky_events", "flights", "planes",
        "sea_hits", "owned", "alt_m",
    ];

    private static readonly string[] s_doubles =
    [
        "damage_pct", "springs_lost_pct", "fps_mean", "frames_lt30_pct", "radius_norm", "strength_norm", "value", "frost", "mass_t",
    ];

    /// <summary>
    /// Must stay below the three arrays: static field initializers run in textual order, so above
    /// them BuildKinds would loop over null and the type would fail to initialize.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, DivuvoAnalyticsValueKind> ParameterKinds = BuildKinds();

    private static Dictionary<string, DivuvoAnalyticsValueKind> BuildKinds()
    {
        var kinds = new Dictionary<string, DivuvoAnalyticsValueKind>(StringComparer.Ordinal);
        foreach (string name in s_strings)
        {
            // Add, unlike the indexer, throws on a name already present, so a name listed twice or
            // under two kinds stops the type from initializing instead of silently taking the last
            // kind.
            kinds.Add(name, DivuvoAnalyticsValueKind.String);
        }

        foreach (string name in s_integers)
        {
            kinds.Add(name, DivuvoAnalyticsValueKind.Integer);
        }

        foreach (string name in s_doubles)
        {
            kinds.Add(name, DivuvoAnalyticsValueKind.Double);
        }

        return kinds;
    }

    /// <summary>
    /// Null gives false, so an event without a name gets the ordinary limits.
    /// </summary>
    public static bool IsLimitExempt(string? eventName) => eventName is not null && LimitExempt.Contains(eventName);

    public static bool IsDuplicateSuppressed(string? eventName) => eventName is not null && DuplicateSuppressed.Contains(eventName);

    public static bool IsGuardTransparent(string? eventName) => eventName is not null && GuardTransparent.Contains(eventName);
}
