/*
 * Answers two questions from the editor's current state: what the right wheel offers, and what its
 * hub does. WModelNow reads the step, the open end, the section and the paint target, and returns
 * one model whose delegates name, picture and apply an entry. Building a model changes nothing; an
 * edit happens only when its Apply is called. Titles and entry names go through W, which swaps a
 * key for a shared one before the text lookup. The model's Kind also keys the remembered wheel
 * turns, so it has to differ wherever two wheels should not share a position.
 */
using System.Globalization;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View.Wheels;

// What the wheels offer at each step, and the editor's texts (its own keys, some of which reuse the board's).
internal sealed partial class ShipyardWheelEditor
{
    /// <summary>
    /// Lookup goes one step only: shipyard_v2_kind_dome becomes shipyard_v2_part_dome, and that
    /// result is not looked up here again. A value must therefore be a key that T can resolve
    /// itself. A key not listed goes to T unchanged, and a key entered twice silently keeps its
    /// later value.
    /// </summary>
    private static readonly Dictionary<string, string> WWords = new(StringComparer.Ordinal)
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

    private static string W(string key) => T(WWords.TryGetValue(key, out string? old) ? old : key);

    private static string WFormat(string key, string arg)
    {
        string template = W(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, arg);
        }
        catch (FormatException)
        {
            // A malformed template, such as one with a stray brace or a {1}, is shown raw and
            // without the argument, so a bad text cannot stop the drawing.
            return template;
        }
    }

    /// <summary>
    /// The empty check comes first because s[0] would throw; only the first character changes.
    /// </summary>
    private static string Cap(string s) => s.Length == 0 ? s : char.ToUpper(s[0], CultureInfo.CurrentCulture) + s[1..];

    private ShipyardDrawn.Hull? WHullNow() => _w.DrawnHull;

    /// <summary>
    /// An out-of-range section falls to the nearest one, so -1 gives the first. The table needs at
    /// least one section, or the clamp itself throws.
    /// </summary>
    private static ShipyardWheelItem[] SectionItems(int section) => ShipyardWheelTables.Sections[Math.Clamp(section, 0, ShipyardWheelTables.Sections.Length - 1)].Items;

    /// <summary>The right wheel's entries at the present step (the size dial of a selected part is drawn apart).</summary>
    private ShipyardWheelModel WModelNow(ShipyardDrawn.Hull hull)
    {
        // This test has to precede the next one, which relies on an end being open.
        if (_wStep == 1 && _wEnd is null)
        {
            return new ShipyardWheelModel
            {
                Kind = "hull", Title = W("shipyard_v2_which_hull"),
                N = ShipyardDrawn.Types.Length, Name = i => W("shipyard_v2_type_" + ShipyardDrawn.Types[i].Key), Apply = WSetHullType, Cur = hull.T,
                Icon = i => WHullIcon(i, null, null, null),
            };
        }

        if (_wStep == 1)
        {
            string end = _wEnd!;
            string[] tabs = ShipyardWheelTables.TabsOf(end);
            // The option index can exceed what this end has: 2 with two tabs becomes 1, and the
            // clamped value is also what OptCur marks.
            int opt = Math.Clamp(_wOpt, 0, tabs.Length - 1);
            (string field, string[] keys, string prefix) = ShipyardWheelTables.Tab(end, opt);
            // Apply builds the new hull from the hull passed in, so a model kept after an edit
            // would undo that edit's other changes. The option chips are left out for a single
            // tab, and a field value with no matching entry shows as entry 0.
            return new ShipyardWheelModel
            {
                Kind = end + ":" + tabs[opt], Title = Cap(W("shipyard_v2_end_" + end)), N = keys.Length, Name = i => W(prefix + keys[i]),
                Icon = i => WHullIcon(hull.T, end, field, keys[i]),
                Opts = tabs.Length >= 2 ? [.. tabs.Select(tab => Cap(W("shipyard_v2_tab_" + tab)))] : null, OptCur = opt, OptRole = "endopt",
                Apply = i => WSetHull(ShipyardWheelTables.WithHull(hull, field, keys[i])),
                Cur = Math.Max(0, ShipyardWheelTables.CurOf(hull, field)),
            };
        }

        if (_wStep == 3)
        {
            // Only the hull has two zones. A part always gets zone 0, so part 3 has the one Kind
            // paint:3:0 whatever chip was last chosen for the hull.
            int zone = _wPaintSel < 0 ? Math.Clamp(_wPaintOpt, 0, 1) : 0;
            // Entry 0 means unpainted and has no swatch, which shifts the palette by one: entry 3
            // shows Paints[2].
            return new ShipyardWheelModel
            {
                Kind = "paint:" + _wPaintSel + ":" + zone,
                Title = _wPaintSel < 0 ? W("shipyard_v2_colour_hull") : WFormat("shipyard_v2_colour_of", WPartWord(_wPaintSel)),
                N = ShipyardWheelTables.PaintCount,
                Name = i => i == 0 ? W("shipyard_v2_as_was") : W("shipyard_v2_paint_" + i.ToString(CultureInfo.InvariantCulture)),
                Swatch = i => i == 0 ? null : ShipyardWork.Paints[i - 1],
                Opts = _wPaintSel < 0 ? [W("shipyard_v2_side"), W("shipyard_v2_bottom")] : null, OptCur = zone, OptRole = "paintopt",
                Apply = WPaint, Cur = ShipyardWheelTables.PaintEntryOf(WPaintNow(hull)),
            };
        }

        ShipyardWheelItem[] items = SectionItems(_wSection);
        // The part: prefix matters: WEaseEnd and WForgetTurns test for it and keep these turns
        // while dropping others, so each section reopens where it was left.
        string kind = "part:" + _wSection;
        // The ship stores no choice for this wheel, so Cur comes from the remembered turn, or from
        // 0 when the section was never turned.
        return new ShipyardWheelModel
        {
            Kind = kind, Title = W("shipyard_v2_what_put"), N = items.Length, Name = i => W("shipyard_v2_part_" + items[i].Key),
            Icon = WItemPicture,
            Apply = i => WWakeHand(i), Cur = ShipyardWheelTurn.Nearest(WPosOf(kind, 0), items.Length),
        };
    }

    /// <summary>The paint the target shows now: the hull's side or bottom, or the part's own.</summary>
    private uint WPaintNow(ShipyardDrawn.Hull hull)
    {
        if (_wPaintSel < 0)
        {
            return _wPaintOpt == 1 ? hull.Bottom : hull.Top;
        }

        // Gives 0 when there is no design or the index is past the last part.
        return _w.G.Design is { } d && _wPaintSel < d.Parts.Count ? d.Parts[_wPaintSel].Paint : 0;
    }

    /// <summary>The name of a placed part: its kind's word, or empty for none.</summary>
    private string WPartWord(int index)
    {
        if (_w.G.Design is not { } d || index < 0 || index >= d.Parts.Count)
        {
            return "";
        }

        // An id that does not parse also gives the empty word.
        return ShipyardDrawn.ParsePart(d.Parts[index].Id) is { } p ? W("shipyard_v2_kind_" + p.Kind) : "";
    }

    /// <summary>The right hub's action at the present step.</summary>
    private string WHubAct()
    {
        // Arm order decides step 2: a selected part wins over resting, and resting leads on to
        // paint only with at least one part. At rest with no parts, the hub still says place.
        return _wStep switch
        {
            1 => _wEnd is null ? "next" : "done",
            2 when _wSel >= 0 => "done",
            2 when _wRest && _w.G.Design is { Parts.Count: > 0 } => "paint",
            2 => "place",
            _ => "launch",
        };
    }
}
