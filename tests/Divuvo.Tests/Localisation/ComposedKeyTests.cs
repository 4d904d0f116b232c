/*
 * Guards the keys that are put together from a prefix, a value and sometimes a suffix. Families
 * builds the full list of such keys and xUnit feeds each pair to EveryComposedKeyHasARow, which
 * looks the key up in ReferenceUiText.Strings. The values are written out here by hand, so a new
 * value in a calling screen is covered once it is added to its list. The check is for the row's
 * presence, not for its wording in any language.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

/// <summary>Callers build many keys from a prefix and a value; every key they can build must have a row,
/// or the player sees the raw key.</summary>
public class ComposedKeyTests
{
    public static TheoryData<string, string> Families()
    {
        var data = new TheoryData<string, string>();
        // Joins prefix, value and suffix into one case per value: "tut_", "zoom" and "_card" give
        // "tut_zoom_card". The family takes no part in the key; it labels the case and the failure
        // message.
        void Add(string family, string prefix, IEnumerable<string> values, string suffix = "")
        {
            foreach (string v in values)
            {
                data.Add(family, prefix + v + suffix);
            }
        }

        // One list serves two prefixes, so each kind needs two rows, such as heli_kind_kran and
        // heli_does_kran.
        string[] heli = { "dostavka", "kran", "pila", "bur", "shar", "uragan", "buksir", "vihr", "ufo" };
        Add("helicopter", "heli_kind_", heli);
        Add("helicopter", "heli_does_", heli);
        Add("plane", "plane_name_", new[] { "airliner", "p51", "f4u", "p40", "f5", "a4", "f14" });
        Add("hint", "world_hint_", new[]
        {
            "antarctica_frost", "antarctica_iceberg", "antarctica_fireworks", "cape_horn_waves", "cape_horn_ninth",
            "reef_ebb", "reef_flood", "volcano_embers", "volcano_fire", "volcano_eruption", "moon_tnt", "moon_meteor",
            "bermuda_deep", "plane_ball", "kraken_rise", "kraken_hit", "kraken_last", "kraken_holds", "kraken_shallow",
            "kraken_end_repelled", "kraken_end_half", "kraken_end_taken", "kraken_end_ash", "kraken_pull", "kraken_storm",
            "darazodoz_below", "darazodoz_fish", "darazodoz_fin", "darazodoz_repair", "darazodoz_shallow", "darazodoz_low",
            "darazodoz_end_fled", "darazodoz_end_survived", "darazodoz_end_trophy",
        });
        Add("tutorial", "tut_", new[] { "zoom", "hammer", "laser", "wave", "watch", "restart" }, "_card");
        // Each of these needs three rows: for "jelly" they are god_jelly, god_jelly_line and
        // god_hint_jelly.
        string[] laws = { "dead_sea", "jelly", "glass", "sieve", "bermuda", "fire_sea" };
        Add("god", "god_", laws);
        Add("god", "god_", laws, "_line");
        Add("god", "god_hint_", laws);
        // With an empty prefix the values are whole keys, which is why "world_bermuda" is spelled
        // out in full here.
        Add("world", "", new[] { "antarctica", "reef", "cape_horn", "volcano", "moon", "world_bermuda", "sea" });
        // The second argument of Range is a count, not an end: this gives 1 to 9, so
        // shipyard_mat_1 to shipyard_mat_9.
        Add("board", "shipyard_mat_", Enumerable.Range(1, 9).Select(i => i.ToString()));
        Add("board", "shipyard_part_", new[] { "bow", "hull", "deck", "super", "funnel", "mast", "boats", "sail", "house", "crane", "cargo", "powder", "fuel", "custom" });
        Add("board", "shipyard_bow_", new[] { "0", "1", "2" });
        Add("board", "shipyard_stern_", new[] { "0", "1", "2" });
        // This family and the next join with dots instead of underscores, as in shipyard.hull.tug.
        Add("board", "shipyard.hull.", new[] { "boat", "tug", "barge", "liner", "sail", "raft" });
        Add("board", "shipyard.block.", new[] { "block", "tier", "bridge", "funnel", "mast", "house", "crane", "boat", "cargo", "powder", "fuel" });
        // The ending is part of the value here, so number 3 gives shipyard_tut3_title, and the
        // next call adds shipyard_tut3_text.
        Add("board", "shipyard_tut", Enumerable.Range(1, 5).Select(i => i + "_title"));
        Add("board", "shipyard_tut", Enumerable.Range(1, 5).Select(i => i + "_text"));
        Add("wheel", "shipyard_v2_bow_", new[] { "clipper", "bulb", "ice", "scow" });
        Add("wheel", "shipyard_v2_stern_", new[] { "cruiser", "scow" });
        Add("wheel", "shipyard_v2_motor_", new[] { "0", "1", "2" });
        // These numbers have gaps, so they are listed singly; a range would ask for rows such as
        // shipyard_v2_bulk_1.
        Add("wheel", "shipyard_v2_bulk_", new[] { "0", "3", "6", "10" });
        Add("wheel", "shipyard_v2_tab_", new[] { "shape", "motor", "mat", "bulk" });
        Add("wheel", "shipyard_v2_type_", new[] { "warship", "cargo", "yacht" });
        Add("wheel", "shipyard_v2_height_", new[] { "0", "1", "2" });
        Add("wheel", "shipyard_v2_paint_", Enumerable.Range(1, 9).Select(i => i.ToString()));
        Add("wheel", "shipyard_v2_style_", new[] { "classic", "deco", "bridge", "cruise", "yacht", "navy", "wood", "awning", "tug" });
        Add("wheel", "shipyard_v2_tip_floors_", new[] { "1", "2", "3", "4" });
        Add("wheel", "shipyard_v2_tip_steps_", new[] { "2", "3", "4" });
        Add("art", "shipyard_kind_", new[]
        {
            "container", "gun", "vent", "lamp", "bell", "flag", "anchor", "radar", "tower", "duck", "sail", "mast", "tank",
            "helipad", "palm", "tub", "balloons", "propeller", "lighthouse", "windmill",
        });
        Add("stand", "shipyard_stand_", new[] { "top", "left", "topleft" });
        Add("quality", "", new[] { "auto", "low", "balanced", "high", "battery_saver", "normal", "large", "extra_large" });
        return data;
    }

    [Theory]
    [MemberData(nameof(Families))]
    public void EveryComposedKeyHasARow(string family, string key)
    {
        // The message names both family and key, so a failure shows which list the missing row
        // belongs to.
        Assert.True(ReferenceUiText.Strings.ContainsKey(key), family + ": no row for " + key);
    }
}
