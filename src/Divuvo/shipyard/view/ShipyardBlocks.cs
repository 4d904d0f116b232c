using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// Blocks and details: the kit ship's blocks in the Parts step and the Expert's detail stamps each start a block
// ghost; the ghost is dragged about the board and put down or let go by the ghost bar's keys. The kit's bow and stern
// rails change its ends.
internal sealed class ShipyardBlocks
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardBlocks(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    public const float GhostBarW = 462, GhostBarH = 138;

    private static readonly Rgba32 GhostSnaps = new(88, 200, 255, 255);
    private static readonly Rgba32 GhostInside = new(255, 176, 32, 255);
    private static readonly Rgba32 GhostOutside = new(255, 255, 255, 217);

    internal List<ShipyardTile> TrayTiles { get; } = [];

    /// <summary>The kit ship's blocks of the Parts step.</summary>
    internal List<ShipyardTile> BlockTiles { get; } = [];
    private RectTransform? _ghostBar;
    private ShipyardChromeKey? _gOk, _gFlip, _gNo;

    /// <summary>The Expert's detail stamps, one tile each.</summary>
    internal IReadOnlyList<ShipyardTile> DetailTiles => TrayTiles;

    internal ShipyardChromeKey? GhostOkKey => _gOk;

    internal ShipyardChromeKey? GhostFlipKey => _gFlip;

    internal ShipyardChromeKey? GhostNoKey => _gNo;

    internal bool GhostBarShown => _ghostBar is { } bar && bar.GameObject.ActiveSelf;

    /// <summary>The Details group's tile of a stamp.</summary>
    internal void MakeTrayTile(ShipyardStamp stamp) =>
        TrayTiles.Add(_v.Chrome.MakeTile(_v.Chrome.TrayGroup!, stamp.Key, ShipyardChromeLayout.TileS, null, () => StartStamp(stamp), () => StampPicture(stamp)));

    /// <summary>The Blocks group's tile of a kit block; false when the kit has no stamp of that name.</summary>
    internal bool MakeBlockTile(string key)
    {
        if (ShipyardKitCatalog.Stamp(key) is not { } stamp)
        {
            return false;
        }

        BlockTiles.Add(_v.Chrome.MakeTile(_v.Chrome.BlocksGroup!, key, ShipyardChromeLayout.CardW, T(stamp.NameKey), () => PickBlock(stamp), () => StampPicture(stamp)));
        return true;
    }

    internal void BuildGhostBar(RectTransform safe)
    {
        _ghostBar = Node("Ghost Bar", safe);
        _gOk = _v.Chrome.MakeKey(_ghostBar, "ghostOk", "check", null, GhostOk, cue: null, radius: 69, iconSize: 78);
        _gOk.Plate.Color = ShipyardChrome.Accent;
        _gOk.Icon!.Color = ShipyardChrome.AccentInk;
        _gOk.Line!.GameObject.SetActive(false);
        _gFlip = _v.Chrome.MakeKey(_ghostBar, "ghostFlip", "mirror", null, GhostFlip, radius: 69, iconSize: 66);
        _gNo = _v.Chrome.MakeKey(_ghostBar, "ghostNo", "x", null, GhostNo, cue: DivuvoUiCue.Back, radius: 69, iconSize: 60);
        float x = 0;
        foreach (ShipyardChromeKey key in (ReadOnlySpan<ShipyardChromeKey>)[_gOk, _gFlip, _gNo])
        {
            Place(key.Rt, x, 0, GhostBarH, GhostBarH);
            ShipyardChrome.ArrangeKey(key, false);
            x += 162;
        }

        _ghostBar.GameObject.SetActive(false);
    }

    internal void RefreshBlockNames()
    {
        foreach (ShipyardTile tile in BlockTiles)
        {
            if (ShipyardKitCatalog.Stamp(tile.Key) is { } stamp)
            {
                tile.Name!.Text = T(stamp.NameKey);
            }
        }
    }

    /// <summary>A detail tile: the stamp's ghost stands over the middle of the view, its name above the tile.</summary>
    private void StartStamp(ShipyardStamp stamp)
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        _w.StartGhost(stamp, _v.Board.ViewCentreColumn());
        _v.Chrome.Toast(T(stamp.NameKey), 1.3f);
        _v.Chrome.SyncBars();
    }

    /// <summary>A kit block tile: a block ghost on a kit ship; without one the player is asked for a hull.</summary>
    private void PickBlock(ShipyardStamp stamp)
    {
        if (_w.KitLive)
        {
            StartStamp(stamp);
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        NeedHull();
    }

    /// <summary>Asks for a hull: the Hull step, with a word on why when the ship was edited cell by cell.</summary>
    internal void NeedHull()
    {
        _w.KitTray = ShipyardKitTray.Hulls;
        bool detached = _w.G.Kit is { Detached: true } || _w.G.Design is { Detached: true };
        _v.Chrome.Toast(T(detached ? "shipyard_toast_detached" : "shipyard_toast_pick_hull"), detached ? 3.4f : 2.2f);
        _v.Chrome.SyncBars();
    }

    private void GhostOk()
    {
        if (_w.PartGhost is not null)
        {
            // A part on the hand stands where it would land, or answers that it cannot.
            if (!_w.PlacePartGhost())
            {
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
                return;
            }

            _v.SelectPlaced();
            return;
        }

        if (_w.Ghost is null)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        _w.PlaceGhost();
        _v.Edited();
        _v.Board.FitIfOutside();
    }

    private void GhostFlip()
    {
        if (_w.PartGhost is not null)
        {
            _w.FlipPartGhost();
        }
        else
        {
            _w.FlipGhost();
        }

        _v.Chrome.SyncBars();
    }

    /// <summary>Lets the ghost go; a block lifted off the kit ship is gone then, and undo brings it back.</summary>
    private void GhostNo()
    {
        if (_w.Ghost is { Picked: true } || _w.PartGhost is { Picked: true })
        {
            _v.Chrome.Toast(T("shipyard_toast_part_removed"), 2.6f);
        }

        _w.Ghost = null;
        _w.PartGhost = null;
        _v.Chrome.SyncBars();
    }

    /// <summary>The kit's bow or stern rail: the next of the end's three shapes, one undo step; named above the
    /// board.</summary>
    internal void CycleKitEnd(bool bow)
    {
        if (!_w.KitLive)
        {
            NeedHull();
            return;
        }

        if (bow)
        {
            _w.CycleBow();
        }
        else
        {
            _w.CycleStern();
        }

        int shape = bow ? _w.G.Kit!.Bow : _w.G.Kit!.Stern;
        string end = bow ? "shipyard_bow" : "shipyard_stern";
        // The new shape is named in the label bubble over the rail that was pressed.
        string said = string.Format(System.Globalization.CultureInfo.InvariantCulture, T(end + "_n"),
            T(end + "_" + shape.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (_v.Chrome.Rails.TryGetValue(bow ? "bow" : "stern", out ShipyardChromeKey? rail))
        {
            _v.Chrome.ShowLabel(said, rail);
        }

        _v.Edited();
    }

    /// <summary>The board's press while a block ghost stands: the drag moves it. On a kit ship in the Parts step a
    /// press on a block lifts it back onto the ghost.</summary>
    internal bool StartGhostGesture(ShipyardGesture g, int cell)
    {
        if (_w.Ghost is null && _w.Stage == ShipyardStage.Blocks && _w.KitLive && _w.PickBlockAt(cell))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            _v.Edited();
        }

        if (_w.Ghost is not { } ghost || _w.Stage == ShipyardStage.Parts)
        {
            return false;
        }

        g.Kind = ShipyardGestureKind.Ghost;
        g.C0 = ghost.C;
        g.R0 = ghost.R;
        return true;
    }

    internal void MoveGhostGesture(ShipyardGesture g, System.Numerics.Vector2 p)
    {
        int dc = (int)MathF.Round((p.X - g.Start.X) / _v.Board.Cam.S, MidpointRounding.ToEven);
        int dr = (int)MathF.Round((p.Y - g.Start.Y) / _v.Board.Cam.S, MidpointRounding.ToEven);
        _w.MoveGhost(g.C0 + dc, g.R0 - dr);
    }

    /// <summary>The block ghost's cells in their colours, half seen, and its dashed frame: blue where it may stand,
    /// amber inside the grid where it may not, white partly outside.</summary>
    internal void DrawBlockGhost(ShipyardShapes over)
    {
        if (_w.Ghost is not { } ghost)
        {
            return;
        }

        ShipyardGrid g = _w.G;
        float s = _v.Board.Cam.S;
        foreach (ShipyardStampCell cell in ghost.Stamp.Cells(ghost.Flip))
        {
            int c = ghost.C + cell.C, r = ghost.R + cell.R;
            if (!g.InGrid(c, r))
            {
                continue;
            }

            uint rgb = ShipyardMaterials.Look(cell.Mat, GhostPaint(g, cell));
            over.Rect(_v.Board.Cam.SX(c), _v.Board.Cam.SY(r + 1), s, s, new Rgba32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 184));
        }

        Rgba32 frame = ghost.Snap ? GhostSnaps : ghost.Inside ? GhostInside : GhostOutside;
        over.Frame(_v.Board.Cam.SX(ghost.C) - 9, _v.Board.Cam.SY(ghost.R + ghost.Stamp.Height) - 9, s * ghost.Stamp.Width + 18, s * ghost.Stamp.Height + 18, 6, frame, 18, 12);
    }

    /// <summary>A ghost cell's paint: its part's own colour or trim, or the paint of that part already on the ship.</summary>
    internal static uint GhostPaint(ShipyardGrid g, ShipyardStampCell cell)
    {
        ShipyardPartDef def = ShipyardPartDefs.Get(cell.Part);
        if (cell.Tone < 1 && g.PartKey(cell.Part) is int k and > 0 && g.Parts[k] is { Painted: true } painted)
        {
            return painted.Paint;
        }

        return cell.Tone >= 1 && def.Trims.Length >= cell.Tone ? def.Trims[cell.Tone - 1] : def.Main;
    }

    /// <summary>The ghost bar over the ghost (under it when there is no room above), inside the board's view.</summary>
    internal void PlaceGhostBar()
    {
        bool shown = _w.Ghost is not null && _v.Built && !_v.Wheels.WheelsMode;
        if (_ghostBar is null)
        {
            return;
        }

        if (_ghostBar.GameObject.ActiveSelf != shown)
        {
            _ghostBar.GameObject.SetActive(shown);
        }

        if (!shown)
        {
            return;
        }

        ShipyardGhost ghost = _w.Ghost!;
        float s = _v.Board.Cam.S;
        float x = _v.Board.Cam.SX(ghost.C) + s * ghost.Stamp.Width * 0.5f - GhostBarW / 2;
        x = Math.Max(_v.Board.BoardView.X, Math.Min(x, _v.Board.BoardView.Right - GhostBarW));
        float top = _v.Board.Cam.SY(ghost.R);
        float y = top + 36 + GhostBarH > _v.Board.BoardView.Top ? top - s * ghost.Stamp.Height - 36 - GhostBarH : top + 36;
        y = Math.Max(_v.Board.BoardView.Y, Math.Min(y, _v.Board.BoardView.Top - GhostBarH));
        // The bar lives in the safe area: placed from its corner.
        Vector2 o = _v.SafeOrigin();
        Place(_ghostBar, x - o.X, y - o.Y, GhostBarW, GhostBarH);
    }

    internal void SyncGhostBar() => PlaceGhostBar();

    /// <summary>A stamp's picture: its cells on a grid of their own, as the board paints them.</summary>
    internal static UiTexture? StampPicture(ShipyardStamp stamp)
    {
        var grid = new ShipyardGrid(stamp.Width, stamp.Height);
        ShipyardKitCatalog.Write(grid, stamp, false, 0, 0, open: false);
        return GridPicture(grid, Math.Max(4, 96 / Math.Max(stamp.Width, stamp.Height)));
    }
}
