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


    /// <summary>The current ship's drawn hull, parsed again only when the design's hull id changed; none without a
    /// live drawn design. The drawing asks for it many times a frame: treat it as read-only and edit
    /// <see cref="WHullCopy"/>.</summary>
    internal ShipyardDrawn.Hull? WHullNow()
    {
        if (!_w.DrawnLive)
        {
            return null;
        }

        string id = _w.G.Design!.Hull;
        if (_wHull is null || !ReferenceEquals(id, _wHullId))
        {
            _wHullId = id;
            _wHull = ShipyardDrawn.ParseHull(id);
        }

        return _wHull;
    }

    /// <summary>A fresh copy of the current drawn hull to change and write back.</summary>
    internal ShipyardDrawn.Hull? WHullCopy() => _w.DrawnHull;

    private string? _wHullId;
    private ShipyardDrawn.Hull? _wHull;

    /// <summary>The parsed drawn part of placed part <paramref name="index"/> (none for a picture part or an index
    /// outside the design), its sizes and their chip captions; made again only when the part's id or the language
    /// changed. Read-only: a size is changed through a fresh parse.</summary>
    internal ShipyardDrawn.Part? WSelPart(int index, out List<ShipyardWheelSize> sizes, out List<string> chips)
    {
        string? id = _w.G.Design is { } d && index >= 0 && index < d.Parts.Count ? d.Parts[index].Id : null;
        int gen = WLangGen;
        if (!_wSelKnown || !ReferenceEquals(id, _wSelId) || gen != _wSelLang)
        {
            _wSelKnown = true;
            _wSelId = id;
            _wSelLang = gen;
            _wSelPart = id is null ? null : ShipyardDrawn.ParsePart(id);
            _wSelSizes = ShipyardWheelTables.SizesOf(_wSelPart);
            _wSelChips = [.. _wSelSizes.Select(size => Cap(W(size.Word)))];
        }

        sizes = _wSelSizes;
        chips = _wSelChips;
        return _wSelPart;
    }

    private bool _wSelKnown;
    private string? _wSelId;
    private int _wSelLang = -1;
    private ShipyardDrawn.Part? _wSelPart;
    private List<ShipyardWheelSize> _wSelSizes = [];
    private List<string> _wSelChips = [];

    internal static ShipyardWheelItem[] SectionItems(int section) => ShipyardWheelTables.Sections[Math.Clamp(section, 0, ShipyardWheelTables.Sections.Length - 1)].Items;

    /// <summary>The right wheel's entries at the present step (the size dial of a selected part is drawn apart).</summary>
    internal ShipyardWheelModel WModelNow(ShipyardDrawn.Hull hull)
    {
        // Its entries read the hull of this ask, not the one the model was made for: a cached model's pictures and
        // choices follow every edit made since.
        _modelHull = hull;
        int gen = WLangGen;
        if (gen != _modelsGen)
        {
            _models.Clear();
            _modelsGen = gen;
        }

        if (_e.WheelStep == 1 && _e.WheelEnd is null)
        {
            ShipyardWheelModel m = Cached((1, "", 0, 0, 0, 0, 0), static o => new ShipyardWheelModel
            {
                Kind = "hull", Title = W("shipyard_v2_which_hull"),
                N = ShipyardDrawn.Types.Length, Name = i => W(WKey("shipyard_v2_type_", ShipyardDrawn.Types[i].Key)), Apply = o._e.WSetHullType,
                Icon = i => o._e.Picture.WHullIcon(i, null, null, null),
            });
            m.Cur = hull.T;
            return m;
        }

        if (_e.WheelStep == 1)
        {
            string end = _e.WheelEnd!;
            string[] tabs = ShipyardWheelTables.TabsOf(end);
            int opt = Math.Clamp(_e.WOpt, 0, tabs.Length - 1);
            (string field, string[] keys, string prefix) = ShipyardWheelTables.Tab(end, opt);
            ShipyardWheelModel m = Cached((1, end, opt, 0, 0, 0, hull.T), o => new ShipyardWheelModel
            {
                Kind = end + ":" + tabs[opt], Title = Cap(W("shipyard_v2_end_" + end)), N = keys.Length, Name = i => W(WKey(prefix, keys[i])),
                Icon = i => o._e.Picture.WHullIcon(o.ModelHull.T, end, field, keys[i], o.ModelHull.Mat ?? o.ModelHull.Type.Mat),
                Opts = tabs.Length >= 2 ? [.. tabs.Select(tab => Cap(W("shipyard_v2_tab_" + tab)))] : null, OptRole = "endopt",
                Apply = i => o._e.WSetHull(ShipyardWheelTables.WithHull(o.ModelHull, field, keys[i])),
            });
            m.OptCur = opt;
            m.Cur = Math.Max(0, ShipyardWheelTables.CurOf(hull, field));
            return m;
        }

        if (_e.WheelStep == 3)
        {
            int target = _e.WheelPaintTarget;
            int zone = target < 0 ? Math.Clamp(_e.WPaintOpt, 0, 1) : 0;
            ShipyardWheelModel m = Cached((3, "", 0, 0, target, zone, 0), o => new ShipyardWheelModel
            {
                Kind = "paint:" + target + ":" + zone,
                N = ShipyardWheelTables.PaintCount,
                Name = i => i == 0 ? W("shipyard_v2_as_was") : W(WKey("shipyard_v2_paint_", WNum(i))),
                Swatch = i => i == 0 ? null : ShipyardWork.Paints[i - 1],
                Opts = target < 0 ? [W("shipyard_v2_side"), W("shipyard_v2_bottom")] : null, OptRole = "paintopt",
                Apply = o._e.WPaint,
            });
            m.OptCur = zone;
            m.Title = target < 0 ? W("shipyard_v2_colour_hull") : WFormat("shipyard_v2_colour_of", WPartWordOf(target));
            m.Cur = ShipyardWheelTables.PaintEntryOf(WPaintNow(hull));
            return m;
        }

        int section = _e.WheelSection;
        ShipyardWheelModel parts = Cached((2, "", 0, section, 0, 0, 0), o =>
        {
            ShipyardWheelItem[] items = SectionItems(section);
            return new ShipyardWheelModel
            {
                Kind = "part:" + section, Title = W("shipyard_v2_what_put"), N = items.Length, Name = i => W(WKey("shipyard_v2_part_", items[i].Key)),
                Icon = i => o._e.Picture.WPartIcon(section, i),
                Apply = i => o._e.WWakeHand(i),
            };
        });
        parts.Cur = ShipyardWheelTurn.Nearest(_e.WPosOf(parts.Kind, 0), parts.N);
        return parts;
    }

    /// <summary>The right wheel's models made so far in this language, by step, end, option, section, paint target,
    /// paint zone and hull type.</summary>
    private readonly Dictionary<(int, string, int, int, int, int, int), ShipyardWheelModel> _models = [];
    private int _modelsGen = -1;
    private ShipyardDrawn.Hull? _modelHull;

    private ShipyardDrawn.Hull ModelHull => _modelHull!;

    private ShipyardWheelModel Cached((int, string, int, int, int, int, int) key, Func<ShipyardWheelOffers, ShipyardWheelModel> make)
    {
        if (!_models.TryGetValue(key, out ShipyardWheelModel? m))
        {
            m = make(this);
            _models[key] = m;
        }

        return m;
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
        return ShipyardDrawn.ParsePart(id) is { } p ? W(WKey("shipyard_v2_kind_", p.Kind))
            : ShipyardWheelItemKeys.ArtItemKeyOf(id) is { } item ? W(WKey("shipyard_v2_part_", item))
            : ShipyardArt.NameKey(id) is { } name ? T(name) : "";
    }

    /// <summary><see cref="WPartWord"/> of the last part asked for, kept until its id or the language changes: the
    /// pill over the size dial and the paint wheel's title ask in every drawing.</summary>
    internal string WPartWordOf(int index)
    {
        string? id = _w.G.Design is { } d && index >= 0 && index < d.Parts.Count ? d.Parts[index].Id : null;
        int gen = WLangGen;
        if (_wWordKnown && ReferenceEquals(id, _wWordId) && gen == _wWordGen)
        {
            return _wWord;
        }

        _wWordKnown = true;
        _wWordId = id;
        _wWordGen = gen;
        _wWord = WPartWord(index);
        return _wWord;
    }

    private bool _wWordKnown;
    private string? _wWordId;
    private int _wWordGen = -1;
    private string _wWord = "";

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
