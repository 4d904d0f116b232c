namespace Divuvo.Tests.Localisation;

/// <summary>
/// What sets each language from Afrikaans to Galician apart in its table: the interface texts it
/// shares word for word with English, and the grammatical variant rows it carries.
/// </summary>
internal static class LanguageTablesAData
{
    /// <summary>The languages of this family whose tables are finished, so every check holds them in full.</summary>
    public static readonly string[] Finished = { "af", "sq", "az", "eu", "be", "bg", "ca", "hr", "cs", "da", "nl", "et", "fil", "fi", "fr", "gl" };

    /// <summary>Per language, the interface keys whose text is the English one (a shared word, unit, name or symbol).</summary>
    public static readonly Dictionary<string, string[]> EqualToEnglish = new(StringComparer.Ordinal)
    {
        ["af"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "stop",
            "rate_us_later", "heli_kind_ufo", "heli_ufo_laser", "time_days_short", "notice_metres", "notice_seconds",
            "storm", "radius", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_wind", "plane_kmh",
            "plane_metres", "plane_km", "shipyard_mat_4", "shipyard_mat_5", "shipyard_titanic",
            "shipyard_v2_part_vent", "shipyard_v2_part_funnel_titanic", "shipyard_v2_part_moai",
            "shipyard_v2_part_lantern", "shipyard_v2_unit_m", "shipyard_shelf_apart", "shipyard_kind_radar",
            "shipyard_kind_helipad",
        },
        ["sq"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "auto",
            "heli_kind_ufo", "time_days_short", "notice_metres", "notice_seconds", "quick_acid_cloud", "tool_normal",
            "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres", "plane_km",
            "shipyard_mat_5", "shipyard_v2_part_vent", "shipyard_v2_part_flamingo", "shipyard_v2_style_deco",
            "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_v2_unit_ft", "shipyard_kind_radar",
        },
        ["az"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "stop",
            "heli_kind_ufo", "notice_metres", "radius", "plane_name_p51", "plane_name_a4", "plane_name_f14",
            "plane_metres", "plane_km", "shipyard_material", "shipyard_fix_ballast", "shipyard_mat_5",
            "shipyard_mat_6", "shipyard_v2_part_moai", "shipyard_v2_part_banner", "shipyard_v2_unit_m",
            "shipyard_v2_unit_ft", "shipyard_kind_radar",
        },
        ["eu"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "auto",
            "time_hours_short", "notice_metres", "notice_seconds", "plane_name_p51", "plane_name_a4", "plane_name_f14",
            "plane_kmh", "plane_metres", "plane_km", "shipyard_mat_5", "shipyard_v2_part_monster_truck",
            "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_v2_unit_ft",
        },
        ["be"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
        },
        ["bg"] = new[]
        {
            "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
        },
        ["ca"] = new[]
        {
            "auto", "normal", "controls", "control", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh",
            "plane_metres", "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus",
            "plane_sky_celsius", "time_days_short", "time_hours_short", "notice_metres", "notice_seconds", "tsunami",
            "quick_bomb", "tool_normal", "tool_normal_feminine", "world_kraken_depth", "god_fire_sea",
            "god_fire_sea_line", "god_hint_fire_sea", "shipyard_color", "shipyard_material", "shipyard_mat_5",
            "shipyard_tutorial", "shipyard_v2_colour_of", "shipyard_v2_part_monster_truck", "shipyard_v2_part_moai",
            "shipyard_v2_unit_m", "shipyard_v2_no", "shipyard_master", "shipyard_kind_radar",
        },
        ["hr"] = new[]
        {
            "auto", "stop", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres",
            "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
            "heli_ufo_laser", "time_days_short", "time_hours_short", "notice_metres", "notice_seconds", "quick_bomb",
            "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea",
            "shipyard_v2_part_vent", "shipyard_v2_part_tiki_bar", "shipyard_v2_part_flamingo",
            "shipyard_v2_part_monster_truck", "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_v2_unit_ft",
            "shipyard_kind_radar",
        },
        ["cs"] = new[]
        {
            "auto", "stop", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres",
            "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
            "heli_kind_ufo", "heli_ufo_laser", "time_days_short", "time_hours_short", "notice_metres",
            "notice_seconds", "quick_bomb", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line",
            "god_hint_fire_sea", "shipyard_mat_5", "shipyard_v2_part_tiki_bar", "shipyard_v2_part_monster_truck",
            "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_v2_unit_ft", "shipyard_master",
            "shipyard_kind_radar",
        },
        ["da"] = new[]
        {
            "auto", "system", "normal", "support", "version", "stop", "plane_name_p51", "plane_name_f5",
            "plane_name_a4", "plane_name_f14", "plane_metres", "plane_km", "plane_sky_caption", "plane_sky_caption_t",
            "plane_sky_minus", "plane_sky_celsius", "heli_kind_ufo", "heli_ufo_laser", "time_days_short",
            "notice_metres", "notice_seconds", "ship_class_superyacht", "pause", "storm", "tsunami", "radius",
            "quick_bomb", "tool_normal", "tool_normal_feminine", "world_kraken_depth", "god_fire_sea",
            "god_fire_sea_line", "god_hint_fire_sea", "shipyard_fix_ballast", "shipyard_side_n", "shipyard_mat_5",
            "shipyard_mat_6", "shipyard_tut5_title", "shipyard_start", "shipyard_v2_side", "shipyard_v2_paint_7",
            "shipyard_v2_type_yacht", "shipyard_v2_part_vent", "shipyard_v2_part_yacht", "shipyard_v2_part_flamingo",
            "shipyard_v2_style_yacht", "shipyard_v2_part_moai", "shipyard_v2_part_banner",
            "shipyard_v2_part_container", "shipyard_v2_unit_m", "shipyard_kind_container", "shipyard_kind_flag",
            "shipyard_kind_radar", "shipyard_kind_mast", "shipyard_kind_tank", "shipyard_kind_helipad",
        },
        ["nl"] = new[]
        {
            "auto", "stop", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_wind", "plane_metres",
            "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
            "rate_us_later", "heli_kind_ufo", "heli_ufo_laser", "antarctica", "time_days_short", "notice_metres",
            "notice_seconds", "ship_class_hovercraft", "camera", "recent", "storm", "tsunami", "quick_bomb",
            "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea", "shipyard_details",
            "shipyard_fix_ballast", "shipyard_mat_4", "shipyard_mat_5", "shipyard_mat_6", "shipyard_part_cargo",
            "shipyard.block.cargo", "shipyard_tut5_title", "shipyard_v2_part_vent", "shipyard_v2_part_flamingo",
            "shipyard_v2_style_cruise", "shipyard_v2_part_moai", "shipyard_v2_part_container", "shipyard_v2_unit_m",
            "shipyard_v2_unit_ft", "shipyard_shelf_apart", "shipyard_master", "shipyard_kind_container",
            "shipyard_kind_radar", "shipyard_kind_mast", "shipyard_kind_tank", "shipyard_kind_helipad",
        },
        ["et"] = new[]
        {
            "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres", "plane_km",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "heli_kind_ufo",
            "heli_ufo_laser", "notice_metres", "notice_seconds", "tsunami", "quick_bomb", "world_kraken_depth",
            "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea", "shipyard_fix_ballast", "shipyard_mat_5",
            "shipyard_mat_6", "shipyard_v2_part_flamingo", "shipyard_v2_part_moai", "shipyard_v2_unit_m",
            "shipyard_v2_unit_ft", "shipyard_kind_radar", "shipyard_kind_mast", "shipyard_kind_palm",
        },
        ["fil"] = new[]
        {
            "auto", "normal", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_class_prop",
            "plane_class_jet", "plane_class_attack", "plane_kmh", "plane_metres", "plane_km", "plane_sky_caption",
            "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "heli_kind_ufo", "heli_ufo_laser",
            "cape_horn", "time_days_short", "time_hours_short", "notice_metres", "notice_seconds",
            "ship_class_submersible", "ship_class_hovercraft", "tsunami", "radius", "quick_bomb", "quick_flamethrower",
            "quick_black_hole", "tool_normal", "tool_normal_feminine", "god_mode", "world_kraken_depth",
            "world_bermuda", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea", "shipyard", "shipyard_mat_5",
            "shipyard.hull.barge", "shipyard_tutorial", "shipyard_titanic", "shipyard_v2_part_rocket",
            "shipyard_v2_part_tiki_bar", "shipyard_v2_part_flamingo", "shipyard_v2_part_fighter_jet",
            "shipyard_v2_part_funnel_titanic", "shipyard_v2_part_monster_truck", "shipyard_v2_style_deco",
            "shipyard_v2_style_cruise", "shipyard_v2_part_moai", "shipyard_v2_part_capybara",
            "shipyard_v2_part_banner", "shipyard_v2_part_sports_car", "shipyard_v2_part_speedboat",
            "shipyard_v2_part_container", "shipyard_v2_part_container_stack", "shipyard_v2_part_hot_tub",
            "shipyard_v2_part_dish", "shipyard_v2_unit_m", "shipyard_v2_unit_ft", "shipyard_kind_container",
            "shipyard_kind_radar", "shipyard_kind_helipad", "shipyard_kind_windmill",
        },
        ["fi"] = new[]
        {
            "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres", "plane_km",
            "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius", "heli_kind_ufo",
            "heli_ufo_laser", "notice_metres", "notice_seconds", "tsunami", "quick_bomb", "world_kraken_depth",
            "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea", "shipyard_mat_5", "shipyard_v2_part_flamingo",
            "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_v2_unit_ft",
        },
        ["fr"] = new[]
        {
            "auto", "version", "stop", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_dynamite",
            "plane_kmh", "plane_metres", "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus",
            "plane_sky_celsius", "heli_ufo_laser", "time_hours_short", "notice_metres", "notice_seconds",
            "ship_class_superyacht", "ship_class_submersible", "pause", "tsunami", "quick_bomb", "tool_normal",
            "world_kraken_depth", "god_fire_sea", "god_fire_sea_line", "god_hint_fire_sea", "shipyard_mat_5",
            "shipyard_part_super", "shipyard.hull.barge", "shipyard.block.block", "shipyard_place_n",
            "shipyard_v2_paint_7", "shipyard_v2_type_yacht", "shipyard_v2_bow_clipper", "shipyard_v2_part_yacht",
            "shipyard_v2_part_locomotive", "shipyard_v2_part_missiles", "shipyard_v2_part_propane",
            "shipyard_v2_part_monster_truck", "shipyard_v2_size_style", "shipyard_v2_style_yacht",
            "shipyard_v2_part_capybara", "shipyard_v2_unit_m", "shipyard_v2_unit_ft", "shipyard_master",
            "shipyard_kind_radar",
        },
        ["gl"] = new[]
        {
            "auto", "normal", "plane_name_p51", "plane_name_a4", "plane_name_f14", "plane_kmh", "plane_metres",
            "plane_km", "plane_sky_caption", "plane_sky_caption_t", "plane_sky_minus", "plane_sky_celsius",
            "time_days_short", "time_hours_short", "notice_metres", "notice_seconds", "tsunami", "quick_bomb",
            "tool_normal", "tool_normal_feminine", "world_kraken_depth", "god_fire_sea", "god_fire_sea_line",
            "god_hint_fire_sea", "shipyard_material", "shipyard_mat_5", "shipyard_v2_part_monster_truck",
            "shipyard_v2_part_moai", "shipyard_v2_unit_m", "shipyard_kind_radar",
        },
    };

    /// <summary>Per language, its variant rows (key, "@", variant name).</summary>
    public static readonly Dictionary<string, string[]> VariantRows = new(StringComparer.Ordinal)
    {
        ["af"] = new string[] {  },
        ["sq"] = new string[] { "tool_rent_available@Tornado", "tool_rent_available@AcidCloud", "tool_rent_available@Flock", "tool_rent_available@Anchor", "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@storm", "active@plane_storm", "active@big_wave", "active@plane_wind" },
        ["az"] = new string[] {  },
        ["eu"] = new string[] {  },
        ["be"] = new string[] { "tool_rent_available@AcidCloud", "tool_rent_available@Flock", "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@plane_wind" },
        ["bg"] = new string[] { "tool_rent_available@Tornado", "tool_rent_available@Flock", "tool_rent_available@Anchor", "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "tool_rent_available@PixelTnt", "tool_rent_available@Flamethrower", "active@plane_wind", "active@tsunami" },
        ["ca"] = new string[] { "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@storm", "active@plane_storm", "active@big_wave" },
        ["hr"] = new string[] { "active@plane_wind" },
        ["cs"] = new string[] {  },
        ["da"] = new string[] {  },
        ["nl"] = new string[] {  },
        ["et"] = new string[] {  },
        ["fil"] = new string[] {  },
        ["fi"] = new string[] {  },
        ["fr"] = new string[] { "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@storm", "active@big_wave" },
        ["gl"] = new string[] { "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@plane_storm", "active@big_wave" },
    };
}
