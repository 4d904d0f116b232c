using System.Globalization;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// What the wheels offer at each step: the right wheel's entries, the paint that applies, the words for a part and
// for the right hub's action.
internal sealed class ShipyardWheelOffers
{
    private readonly ShipyardWheelEditor _e;
    private readonly ShipyardWork _w;

    internal ShipyardWheelOffers(ShipyardWheelEditor editor, ShipyardWork work)
    {
        _e = editor;
        _w = work;
    }


    internal ShipyardDrawn.Hull? WHullNow() => _w.DrawnHull;

    internal static ShipyardWheelItem[] SectionItems(int section) => ShipyardWheelTables.Sections[Math.Clamp(section, 0, ShipyardWheelTables.Sections.Length - 1)].Items;

    /// <summary>The right wheel's entries at the present step (the size dial of a selected part is drawn apart).</summary>
    internal ShipyardWheelModel WModelNow(ShipyardDrawn.Hull hull)
    {
        if (_e.WheelStep == 1 && _e.WheelEnd is null)
        {
            return new ShipyardWheelModel
            {
                Kind = "hull", Title = W("shipyard_v2_which_hull"),
                N = ShipyardDrawn.Types.Length, Name = i => W("shipyard_v2_type_" + ShipyardDrawn.Types[i].Key), Apply = _e.WSetHullType, Cur = hull.T,
                Icon = i => _e.Picture.WHullIcon(i, null, null, null),
            };
        }

        if (_e.WheelStep == 1)
        {
            string end = _e.WheelEnd!;
            string[] tabs = ShipyardWheelTables.TabsOf(end);
            int opt = Math.Clamp(_e.WOpt, 0, tabs.Length - 1);
            (string field, string[] keys, string prefix) = ShipyardWheelTables.Tab(end, opt);
            return new ShipyardWheelModel
            {
                Kind = end + ":" + tabs[opt], Title = Cap(W("shipyard_v2_end_" + end)), N = keys.Length, Name = i => W(prefix + keys[i]),
                Icon = i => _e.Picture.WHullIcon(hull.T, end, field, keys[i], hull.Mat ?? hull.Type.Mat),
                Opts = tabs.Length >= 2 ? [.. tabs.Select(tab => Cap(W("shipyard_v2_tab_" + tab)))] : null, OptCur = opt, OptRole = "endopt",
                Apply = i => _e.WSetHull(ShipyardWheelTables.WithHull(hull, field, keys[i])),
                Cur = Math.Max(0, ShipyardWheelTables.CurOf(hull, field)),
            };
        }

        if (_e.WheelStep == 3)
        {
            int zone = _e.WheelPaintTarget < 0 ? Math.Clamp(_e.WPaintOpt, 0, 1) : 0;
            return new ShipyardWheelModel
            {
                Kind = "paint:" + _e.WheelPaintTarget + ":" + zone,
                Title = _e.WheelPaintTarget < 0 ? W("shipyard_v2_colour_hull") : WFormat("shipyard_v2_colour_of", WPartWord(_e.WheelPaintTarget)),
                N = ShipyardWheelTables.PaintCount,
                Name = i => i == 0 ? W("shipyard_v2_as_was") : W("shipyard_v2_paint_" + i.ToString(CultureInfo.InvariantCulture)),
                Swatch = i => i == 0 ? null : ShipyardWork.Paints[i - 1],
                Opts = _e.WheelPaintTarget < 0 ? [W("shipyard_v2_side"), W("shipyard_v2_bottom")] : null, OptCur = zone, OptRole = "paintopt",
                Apply = _e.WPaint, Cur = ShipyardWheelTables.PaintEntryOf(WPaintNow(hull)),
            };
        }

        ShipyardWheelItem[] items = SectionItems(_e.WheelSection);
        string kind = "part:" + _e.WheelSection;
        return new ShipyardWheelModel
        {
            Kind = kind, Title = W("shipyard_v2_what_put"), N = items.Length, Name = i => W("shipyard_v2_part_" + items[i].Key),
            Icon = i => _e.Picture.WPartIcon(_e.WheelSection, i),
            Apply = i => _e.WWakeHand(i), Cur = ShipyardWheelTurn.Nearest(_e.WPosOf(kind, 0), items.Length),
        };
    }

    /// <summary>The paint the target shows now: the hull's side or bottom, or the part's own.</summary>
    private uint WPaintNow(ShipyardDrawn.Hull hull)
    {
        if (_e.WheelPaintTarget < 0)
        {
            return _e.WPaintOpt == 1 ? hull.Bottom : hull.Top;
        }

        return _w.G.Design is { } d && _e.WheelPaintTarget < d.Parts.Count ? d.Parts[_e.WheelPaintTarget].Paint : 0;
    }

    /// <summary>The name of a placed part: a drawn part's kind; a picture part's item (offered or retired), else
    /// its own catalogue name; empty for none.</summary>
    internal string WPartWord(int index)
    {
        if (_w.G.Design is not { } d || index < 0 || index >= d.Parts.Count)
        {
            return "";
        }

        string? id = d.Parts[index].Id;
        if (ShipyardDrawn.ParsePart(id) is { } p)
        {
            return W(WKey("shipyard_v2_kind_", p.Kind));
        }

        if (ShipyardWheelItemKeys.ArtItemKeyOf(id) is { } item)
        {
            return W(WKey("shipyard_v2_part_", item));
        }

        return ShipyardArt.NameKey(id) is { } name ? T(name) : "";
    }

    /// <summary>The right hub's action at the present step.</summary>
    internal string WHubAct()
    {
        return _e.WheelStep switch
        {
            1 => _e.WheelEnd is null ? "next" : "done",
            2 when _e.WheelSelected >= 0 => "done",
            2 when _e.WRest && _w.G.Design is { Parts.Count: > 0 } => "paint",
            2 => "place",
            _ => "launch",
        };
    }
}
