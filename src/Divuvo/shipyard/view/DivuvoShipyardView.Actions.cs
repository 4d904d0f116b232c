using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.View;

// What the chrome's keys and tiles do to the ship: steps, hulls, parts, materials, paints, the brush, undo and redo,
// the two fixes, and the pictures of the tiles.
public sealed partial class DivuvoShipyardView
{
    /// <summary>The hull styles of the art catalogue that come as ready-made ships: their stern, middle and bow
    /// pieces with the houses, funnels and boats they are known by.</summary>
    public static readonly string[] ReadyStyles = [.. ShipyardArt.HullStyles.Where(ShipyardDesigns.HasFleetDesign)];

    /// <summary>Which of the Hull step's two groups the row shows: "hulls" (the drawn hulls) or "ready".</summary>
    private string _hullGroup = "hulls";

    internal bool ReadyGroupShown => _hullGroup == "ready" && Chrome.ReadyTiles.Count > 0;

    /// <summary>A ready-made ship's name: its fleet ship's, else (a style the fleet does not list) the art's name for
    /// the style.</summary>
    internal static string ReadyName(string style) =>
        ShipyardRentCard.FleetName(style) is { Length: > 0 } fleet ? fleet : ShipyardArt.NameKey(style) is { } key ? T(key) : style;

    /// <summary>A hull style's display name: its ready-made ship's when it comes as one, else the art's name for the
    /// style; empty when there is neither.</summary>
    internal static string HullName(string style) =>
        ShipyardRentCard.FleetEntry(style) is not null ? ShipyardRentCard.FleetName(style) : ShipyardArt.NameKey(style) is { } key ? T(key) : "";

    /// <summary>The name key of each art part kind, for the tray's cards.</summary>
    private static readonly Dictionary<string, string> CardKindNames = new(StringComparer.Ordinal)
    {
        ["tank"] = "shipyard_kind_tank", ["house"] = "shipyard.block.house", ["crane"] = "shipyard.block.crane", ["gun"] = "shipyard_kind_gun",
        ["anchor"] = "shipyard_kind_anchor", ["tower"] = "shipyard_kind_tower", ["lamp"] = "shipyard_kind_lamp", ["balloons"] = "shipyard_kind_balloons",
        ["keg"] = "shipyard_mat_8", ["bell"] = "shipyard_kind_bell", ["cargo"] = "shipyard_kind_container", ["tub"] = "shipyard_kind_tub",
        ["funnel"] = "shipyard.block.funnel", ["radar"] = "shipyard_kind_radar", ["deck"] = "shipyard_kind_helipad", ["duck"] = "shipyard_kind_duck",
        ["plant"] = "shipyard_kind_palm", ["flag"] = "shipyard_kind_flag", ["drum"] = "shipyard_mat_9", ["sail"] = "shipyard_kind_sail",
        ["propeller"] = "shipyard_kind_propeller", ["boat"] = "shipyard.block.boat", ["mast"] = "shipyard_kind_mast", ["bridge"] = "shipyard.block.bridge",
        ["vent"] = "shipyard_kind_vent",
    };

    /// <summary>The card name of an art part: its fleet ship's for a part of a fleet style, else its own name, a
    /// lighthouse's or windmill's, else its kind's; a kind the
    /// table does not name takes the catalogue's name for it (the small deck things are filed under one kind).</summary>
    public static string PartCardName(string id)
    {
        if (ShipyardArt.Part(id) is not { } part)
        {
            return "";
        }

        // A part of a fleet ship's own style is named after that ship ("Titanic").
        if (ShipyardRentCard.FleetEntry(part.style) is not null)
        {
            return ShipyardRentCard.FleetName(part.style);
        }

        if (!string.IsNullOrEmpty(part.name))
        {
            return T(part.name);
        }

        string? key = id switch
        {
            "funny_lighthouse" => "shipyard_kind_lighthouse",
            "funny_windmill" => "shipyard_kind_windmill",
            _ => part.kind is not null && CardKindNames.TryGetValue(part.kind, out string? k) ? k : ShipyardArt.NameKey(id),
        };
        return key is null ? "" : T(key);
    }

    /// <summary>The display name of a tray part: a drawn part after its kind, an art part by its card name.</summary>
    public static string PartName(string id) => ShipyardDrawn.ParsePart(id) is null ? PartCardName(id) : T(ShipyardDrawn.ParsePart(id)?.Kind switch
    {
        "tier" or "steps" or "dome" => "shipyard.block.house",
        "funnel" => "shipyard.block.funnel",
        "mast" => "shipyard_v2_part_mast_flag",
        "boat" => "shipyard.block.boat",
        "vent" => "shipyard_v2_part_vent",
        "light" => "shipyard_v2_part_light",
        _ => "shipyard_part_custom",
    });

    /// <summary>The step the Expert key goes back to when pressed again.</summary>
    internal YardStep BeforeMaster { get; private set; } = YardStep.Parts;

    /// <summary>Goes to a step: the work's stage and tray follow, and the bars, rails and row with them.</summary>
    internal void GoStep(YardStep step)
    {
        HandHint.StopHandHint();
        YardStep was = Chrome.CurrentStep;
        if (step == YardStep.Master && was != YardStep.Master)
        {
            BeforeMaster = was;
        }

        switch (step)
        {
            case YardStep.Hull:
                SetStage(ShipyardStage.Blocks);
                _w.KitTray = ShipyardKitTray.Hulls;
                break;
            case YardStep.Parts:
                // Parts go on a kit or a ready-made hull only: without one the stage change has brought the Hull
                // step up with the reason (for a ship taken apart cell by cell that, not only "pick a hull").
                bool live = _w.BlocksLive;
                SetStage(ShipyardStage.Blocks);
                if (live)
                {
                    _w.KitTray = ShipyardKitTray.Blocks;
                }

                break;
            case YardStep.Paint:
                SetStage(ShipyardStage.Parts);
                break;
            case YardStep.Master:
                SetStage(ShipyardStage.Cells);
                break;
        }

        Chrome.SyncBars();
        Chrome.Layout(false);
    }

    /// <summary>Moves the work to a stage with nothing of the last one left over: no stroke under way, no ghost, no
    /// chosen part (the Paint step keeps its own), no colour box, and the section view only in Expert.</summary>
    internal void SetStage(ShipyardStage stage)
    {
        Tools.AbortTool();
        _w.Ghost = null;
        _w.PartGhost = null;
        _w.Stage = stage;
        Tools.SelItem = -1;
        bool bare = stage == ShipyardStage.Blocks && !_w.BlocksLive;
        if (stage != ShipyardStage.Parts)
        {
            _w.SelPart = 0;
        }

        if (bare)
        {
            _w.KitTray = ShipyardKitTray.Hulls;
        }

        ColourBox.HideColourBox();
        if (stage != ShipyardStage.Cells)
        {
            // Out of Expert the section view is off, so its "on" message goes with it.
            _w.XRay = false;
            Chrome.DropToast(T("shipyard_toast_xray_on"));
        }

        Chrome.SyncBars();
        if (Board.Auto)
        {
            Board.FitYard(false);
        }

        SaveAt = Now + SaveDelay;
        if (bare)
        {
            Blocks.NeedHull();
        }
    }

    internal void RailAction(string id)
    {
        HandHint.StopHandHint();
        switch (id)
        {
            case "ready" or "hulls":
                _hullGroup = id;
                Chrome.RowContent!.AnchoredPosition = default;
                Chrome.SyncBars();
                Chrome.Layout(false);
                return;
            case { } tab when tab.StartsWith(ShipyardChrome.TabRail, StringComparison.Ordinal):
                Chrome.ChooseTab(tab[ShipyardChrome.TabRail.Length..]);
                Chrome.RowContent!.AnchoredPosition = default;
                Chrome.SyncBars();
                Chrome.Layout(false);
                return;
            case "cols":
                _w.Tray = ShipyardPartsTray.Colors;
                break;
            case "mats":
                _w.Tray = ShipyardPartsTray.Materials;
                break;
            case "bow" or "stern":
                Blocks.CycleKitEnd(id == "bow");
                return;
            case "brush" or "erase" or "fill" or "rect" or "box":
                _w.Tool = ToolOf(id);
                _w.Ghost = null;
                ColourBox.HideColourBox();
                break;
            case "xray":
                _w.XRay = !_w.XRay;
                Chrome.Toast(T(_w.XRay ? "shipyard_toast_xray_on" : "shipyard_toast_xray_off"), 2.6f);
                break;
        }

        Chrome.SyncBars();
    }

    /// <summary>The tool a tool rail chooses.</summary>
    public static ShipyardTool ToolOf(string id) => id switch
    {
        "erase" => ShipyardTool.Erase,
        "fill" => ShipyardTool.Fill,
        "rect" => ShipyardTool.Rect,
        "box" => ShipyardTool.Box,
        _ => ShipyardTool.Brush,
    };

    /// <summary>A hull tile starts a new design on that hull (one undo step back to the ship before). No tip about a
    /// round handle at the bow follows, here or for a ready-made ship: the board draws no handles on these hulls.</summary>
    internal void PickHull(string type, ShipyardTile tile)
    {
        Cue(DivuvoUiCue.Confirm);
        HandHint.StopHandHint();
        // The art's "tug" style and the kit's "tug" hull share a name: a kit hull tile always means the kit.
        if (ShipyardArt.Available && ShipyardArt.IsHullStyle(type) && !Chrome.KitHullTiles.Contains(tile))
        {
            Tools.SelItem = -1;
            _w.StartPaintedShip(type, T("shipyard_my_ship"));
            Board.FitYard(false);
            Chrome.ShowLabel(HullName(type), tile);
            Edited();
            _w.Estimate();
            Chrome.SyncVerdict();
            return;
        }

        if (ShipyardKitCatalog.Hull(type) is not { } kit)
        {
            return;
        }

        _w.StartKitShip(type, T("shipyard_my_ship"));
        _w.KitTray = ShipyardKitTray.Blocks;
        Board.FitYard(false);
        Chrome.ShowLabel(T(kit.NameKey), tile);
        Edited();
        Chrome.Toast(T("shipyard_toast_hull_tip"), 3.2f);
    }

    /// <summary>A ready-made tile whose ship is open starts that style's ready-made ship, named after its fleet ship:
    /// the art hull's pieces with its parts on deck (one undo step back to the ship before).</summary>
    internal void StartFleetShip(string style, ShipyardTile tile)
    {
        if (ShipyardDesigns.FleetDesign(style, _w.G.Width) is not { } ready)
        {
            return;
        }

        Cue(DivuvoUiCue.Confirm);
        Tools.SelItem = -1;
        string name = ReadyName(style);
        _w.StartDesign(ready, name);
        Board.FitYard(false);
        Chrome.ShowLabel(name, tile);
        Edited();
        _w.Estimate();
        Chrome.SyncVerdict();
    }

    internal void PickMaterial(ShipyardMat mat)
    {
        string name = T("shipyard_mat_" + ((int)mat).ToString(CultureInfo.InvariantCulture));
        ShipyardTile? tile = Chrome.MaterialTiles.FirstOrDefault(t => t.Key == mat.ToString());
        Cue(DivuvoUiCue.Tap);
        if (_w.Stage != ShipyardStage.Cells)
        {
            if (_w.SelPart <= 0)
            {
                Chrome.Toast(T("shipyard_toast_touch_part"), 2.6f);
            }
            else
            {
                if (tile is not null)
                {
                    Chrome.ShowLabel(name, tile);
                }

                if (_w.SetPartMaterial(mat))
                {
                    Edited();
                }
            }
        }
        else
        {
            _w.Mat = mat;
            if (tile is not null)
            {
                Chrome.ShowLabel(name, tile);
            }
        }

        Chrome.SyncBars();
    }

    internal void PickColour(uint? paint)
    {
        Cue(DivuvoUiCue.Tap);
        if (_w.SelPart <= 0)
        {
            Chrome.Toast(T("shipyard_toast_touch_part"), 2.6f);
            return;
        }

        if (_w.SetPartColor(paint))
        {
            Edited();
        }

        Chrome.SyncBars();
    }

    internal void PickSize(int size)
    {
        _w.Size = size;
        Chrome.SyncBars();
    }

    internal void Undo()
    {
        if (_w.Undo())
        {
            Cue(DivuvoUiCue.Tap);
            AfterHistory();
        }
    }

    internal void Redo()
    {
        if (_w.Redo())
        {
            Cue(DivuvoUiCue.Tap);
            AfterHistory();
        }
    }

    private void AfterHistory()
    {
        Tools.SelItem = -1;
        Edited();
        Board.FitIfOutside();
    }

    internal void FixLeaks()
    {
        Cue(DivuvoUiCue.Confirm);
        List<int> sealedCells = _w.FixLeaks();
        if (sealedCells.Count > 0)
        {
            Chrome.Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("shipyard_toast_sealed"), sealedCells.Count), 2.6f);
            Edited();
            _w.Estimate();
            Chrome.SyncVerdict();
        }
    }

    internal void FixBallast()
    {
        Cue(DivuvoUiCue.Confirm);
        List<int> laid = _w.FixBallast();
        if (laid.Count > 0)
        {
            Chrome.Toast(string.Format(System.Globalization.CultureInfo.InvariantCulture, T("shipyard_toast_ballast"), laid.Count), 2.6f);
            Edited();
        }
        else
        {
            Chrome.Toast(T("shipyard_toast_ballast_no"), 2.6f);
        }

        _w.Estimate();
        Chrome.SyncVerdict();
    }

    internal void FlipChosen()
    {
        if (Tools.SelItem < 0)
        {
            return;
        }

        Cue(DivuvoUiCue.Tap);
        if (_w.FlipPart(Tools.SelItem))
        {
            Edited();
            Board.FitIfOutside();
        }
    }

    /// <summary>The chosen part to the Paint step, chosen there for the swatches.</summary>
    internal void ColourChosen()
    {
        int item = Tools.SelItem;
        if (_w.G.Design is not { } d || item < 0 || item >= d.Parts.Count)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        string key = ShipyardDesigns.PlacedKey(d.Parts[item].Id, item);
        GoStep(YardStep.Paint);
        _w.Tray = ShipyardPartsTray.Colors;
        _w.SelPart = Math.Max(0, _w.G.PartKey(key));
        Chrome.RepaintMatTiles();
        Chrome.SyncBars();
    }

    internal void RemoveChosen()
    {
        if (Tools.SelItem < 0)
        {
            return;
        }

        if (!_w.RemovePart(Tools.SelItem))
        {
            Cue(DivuvoUiCue.Back);
            return;
        }

        DivuvoUiFeedbackOutput.EmitYardRemove(DivuvoUiCue.Back);
        Tools.SelItem = -1;
        Chrome.Toast(T("shipyard_toast_part_removed"), 2.6f);
        Edited();
        Board.FitIfOutside();
    }

    internal void Close()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
        CloseRequested?.Invoke();
    }

    // ---- Tile pictures ----

    /// <summary>A painted hull tile's picture: the art's card of the style's stern, middle and bow.</summary>
    internal static UiTexture? HullCardPicture(string style) => CardPicture(ShipyardArt.HullCard(style, 288, 96));

    /// <summary>An art card as a tile's picture (the art keeps the card; the tile gets its own copy).</summary>
    internal static UiTexture? CardPicture(ShipyardTexture? card) =>
        card is { Rgba: { } rgba } ? UiTexture.FromRgba(card.Width, card.Height, (byte[])rgba.Clone(), rowsFromTop: false, name: card.Name) : null;

    /// <summary>A kit hull tile's picture: the kit's start ship, cut to its cells.</summary>
    internal static UiTexture? KitHullPicture(string type)
    {
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight) { Kit = ShipyardKitCatalog.NewKit(type, 84) };
        ShipyardKitCatalog.Build(grid);
        return GridPicture(grid, 4);
    }

    /// <summary>Starts painting, on a worker, the hull being edited when it is not kept already: drawn on the spot, it
    /// would cost the board's first frame tens of milliseconds. The hull wheel's cards paint their own hulls when they
    /// are first shown (<see cref="ShipyardTileHulls"/>).</summary>
    internal static List<(string Id, Task<ShipyardSprite> Painting)> PaintHullsAhead(string? editing)
    {
        var paintings = new List<(string, Task<ShipyardSprite>)>();
        if (ShipyardDrawn.PaintHullAhead(editing) is { } painting)
        {
            paintings.Add((editing!, painting));
        }

        return paintings;
    }

    /// <summary>Starts drawing, on workers, the art hulls and parts of every ready-made tile's ship that are not kept
    /// already (a hull's id is its style with a leading '@').</summary>
    internal static List<(string Id, Task<ShipyardSprite> Drawing)> DrawReadyPartsAhead()
    {
        var drawings = new List<(string, Task<ShipyardSprite>)>();
        foreach (string style in ReadyStyles)
        {
            if (ShipyardArt.HullAhead(style, ReadyMids) is { } hull)
            {
                drawings.Add(("@" + style, hull));
            }
        }

        foreach (string id in ReadyStyles.SelectMany(s => ShipyardDesigns.FleetParts(s)).Select(p => p.Id).Distinct(StringComparer.Ordinal))
        {
            if (ShipyardArt.DrawAhead(id) is { } drawing)
            {
                drawings.Add((id, drawing));
            }
        }

        return drawings;
    }

    /// <summary>Middle pieces of a ready-made design's hull.</summary>
    private const int ReadyMids = 3;

    /// <summary>A ready-made tile's picture: the style's ready-made ship as the board paints it.</summary>
    internal static UiTexture? ReadyPicture(string style)
    {
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        grid.Design = ShipyardDesigns.FleetDesign(style, grid.Width);
        if (grid.Design is null)
        {
            return null;
        }

        ShipyardDesigns.Build(grid);
        return GridPicture(grid, 4);
    }

    /// <summary>The ship's picture over its filled cells, none when there are none.</summary>
    internal static UiTexture? GridPicture(ShipyardGrid grid, int px)
    {
        if (!grid.Bounds(out int c0, out int r0, out int c1, out int r1))
        {
            return null;
        }

        byte[] rgba = ShipyardPicture.Picture(grid, c0, r0, c1, r1, px, double.NaN, bleed: false);
        return UiTexture.FromRgba((c1 - c0 + 1) * px, (r1 - r0 + 1) * px, rgba, rowsFromTop: true, name: "shipyard_tile");
    }

    /// <summary>The bytes of <see cref="GridPicture"/>, none for an empty grid.</summary>
    internal static byte[]? GridPixels(ShipyardGrid grid, int px) =>
        grid.Bounds(out int c0, out int r0, out int c1, out int r1) ? ShipyardPicture.Picture(grid, c0, r0, c1, r1, px, double.NaN, bleed: false) : null;

    /// <summary>A painted part tile's or a tab rail's picture: the art's card of the part.</summary>
    internal static UiTexture? PartPicture(string id) => CardPicture(ShipyardArt.Card(id, 128));

    internal static UiTexture? MaterialPicture(ShipyardMat mat) => Solid(ShipyardMaterials.Natural[(int)mat]);

    /// <summary>A square of one colour (two, split on the diagonal).</summary>
    private static UiTexture Solid(uint rgb, uint? second = null)
    {
        const int n = 32;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                uint c = second is { } b && x > y ? b : rgb;
                int o = 4 * (x + y * n);
                rgba[o] = (byte)(c >> 16);
                rgba[o + 1] = (byte)(c >> 8);
                rgba[o + 2] = (byte)c;
                rgba[o + 3] = 255;
            }
        }

        return UiTexture.FromRgba(n, n, rgba, rowsFromTop: true, name: "shipyard_swatch");
    }
}
