using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Engine.UI;
using Divuvo.Screens.Pause;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.UI;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The chrome's layout: the top bar, the bottom strip, the rail column and the row of tiles laid out for the safe
// area's size, and the board's view between the bars.
internal sealed partial class ShipyardChrome
{
    /// <summary>Lays the chrome out for the safe area's size and works out the board's view between the bars.</summary>
    internal void Layout(bool first)
    {
        if (_v.SafeArea is null || !_v.Built)
        {
            return;
        }

        UiRect safe = _v.SafeArea.Rect;
        float w = safe.Width, h = safe.Height;
        _v.LastLayoutW = w;
        _v.LastLayoutH = h;
        LayoutTop(w, h);
        LayoutBottom(w);
        LayoutRail(w, h);
        LayoutRow(w);
        _v.Board.BoardView = ShipyardChromeLayout.View(0, 0, w, h, _v.Lefty);
        if (first || _v.Board.Auto)
        {
            _v.Board.FitYard(first);
        }

        RelayoutModal();
    }

    /// <summary>An open rent card is filled and laid out again for the new size, over the Go key where it now is.</summary>
    private void RelayoutModal()
    {
        if (_v.Rent.RentCardOpen)
        {
            _v.Rent.SyncRent();
        }
    }

    internal static float Measure(TextLabel? label, string text)
    {
        if (label is null || text.Length == 0)
        {
            return 0;
        }

        return label.MeasureWidth(text);
    }

    private void LayoutTop(float w, float h)
    {
        float y = h - ShipyardChromeLayout.Edge - ShipyardChromeLayout.BarH;
        Span<float> captions = stackalloc float[_stepKeys.Count];
        for (int i = 0; i < _stepKeys.Count; i++)
        {
            captions[i] = Measure(_stepKeys[i].Caption, T(_stepKeys[i].CaptionKey!));
        }

        bool leaks = _fixLeaks!.Rt.GameObject.ActiveSelf, ballast = _fixBallast!.Rt.GameObject.ActiveSelf;
        Span<float> fixes = stackalloc float[2];
        int nf = 0;
        if (ballast)
        {
            fixes[nf++] = Measure(_fixBallast.Caption, T(_fixBallast.CaptionKey!));
        }

        if (leaks)
        {
            fixes[nf++] = Measure(_fixLeaks.Caption, T(_fixLeaks.CaptionKey!));
        }

        float master = Measure(_master!.Caption, T("shipyard_master"));
        float chip = ChipRoom();
        float fitWord = Measure(_fit!.Caption, T(_fit.CaptionKey!));
        _topFit = ShipyardChromeLayout.FitTop(w, captions, master, fitWord, chip, fixes[..nf]);

        Span<float> widths = stackalloc float[_stepKeys.Count];
        float stepsW = ShipyardChromeLayout.StepsWidth(_topFit.StepIcons, captions, widths, _topFit.StepWords, _topFit.CompactSteps);
        float stepGap = ShipyardChromeLayout.StepGap(_topFit.CompactSteps);
        Place(_help!.Rt, ShipyardChromeLayout.Side, y, ShipyardChromeLayout.BarH, ShipyardChromeLayout.BarH);
        ArrangeKey(_help, false);
        Place(_steps!, 186, y, stepsW, ShipyardChromeLayout.BarH);
        float x = 9;
        for (int i = 0; i < _stepKeys.Count; i++)
        {
            ShipyardChromeKey key = _stepKeys[i];
            float e = widths[i];
            Place(key.Rt, x, 9, e, 114);
            // Without words a key is its number alone, in its middle.
            Place(key.Disc!.RectTransform, _topFit.StepWords ? 54 - 30 : (e - 60) / 2, 27, 60, 60);
            key.Icon!.GameObject.SetActive(_topFit.StepIcons && _topFit.StepWords);
            Place(key.Icon.RectTransform, 123 - 25, 32, 50, 50);
            key.Caption!.GameObject.SetActive(_topFit.StepWords);
            float capX = _topFit.StepIcons ? 160 : 98;
            Place(key.Caption.RectTransform, capX, 27, Math.Max(0, e - capX - 22), 60);
            key.Caption.Text = T(key.CaptionKey!);
            x += e;
            if (i < _stepChevrons.Count)
            {
                Place(_stepChevrons[i].RectTransform, x + stepGap / 2 - 18, (ShipyardChromeLayout.BarH - 36) / 2, 36, 36);
                x += stepGap;
            }
        }

        x = 186 + stepsW;
        float mw = ShipyardChromeLayout.MasterWidth(_topFit.MasterWord, master);
        Place(_master.Rt, x + ShipyardChromeLayout.Gap, y, mw, ShipyardChromeLayout.BarH);
        WordKey(_master, _topFit.MasterWord, mw);

        float right = w - ShipyardChromeLayout.Side - ShipyardChromeLayout.BarH;
        Place(_close!.Rt, right, y, ShipyardChromeLayout.BarH, ShipyardChromeLayout.BarH);
        ArrangeKey(_close, false);
        float cw = ShipyardChromeLayout.ChipWidth(chip, _topFit.ChipWord);
        right -= ShipyardChromeLayout.Gap + cw;
        Place(_chip!, right, y, cw, ShipyardChromeLayout.BarH);
        _chipTitle!.GameObject.SetActive(_topFit.ChipWord);
        Place(_chipTitle.RectTransform, 120, 39, Math.Max(0, cw - 144), 54);
        Place(_chipDisc!.RectTransform, _topFit.ChipWord ? 24 : (cw - 78) / 2, 27, 78, 78);
        _fit.Rt.GameObject.SetActive(_topFit.FitKey);
        if (_topFit.FitKey)
        {
            float fw = ShipyardChromeLayout.FitWidth(_topFit.FitWord, fitWord);
            right -= ShipyardChromeLayout.Gap + fw;
            Place(_fit.Rt, right, y, fw, ShipyardChromeLayout.BarH);
            if (_topFit.FitWord)
            {
                _fit.Caption!.Text = T(_fit.CaptionKey!);
                ArrangeKey(_fit, true);
            }
            else
            {
                ArrangeKey(_fit, false, 66);
            }
        }
        // Fix keys the bar has no room for stand on a row of their own under its right end.
        float fixY = y;
        if (_topFit.FixesBelow)
        {
            right = w - ShipyardChromeLayout.Side + ShipyardChromeLayout.Gap;
            fixY = y - ShipyardChromeLayout.Gap - ShipyardChromeLayout.BarH;
        }

        foreach (ShipyardChromeKey fix in (ReadOnlySpan<ShipyardChromeKey>)[_fixBallast, _fixLeaks])
        {
            if (!fix.Rt.GameObject.ActiveSelf)
            {
                continue;
            }

            float fw = ShipyardChromeLayout.FixWidth(_topFit.FixWords, Measure(fix.Caption, T(fix.CaptionKey!)));
            right -= ShipyardChromeLayout.Gap + fw;
            Place(fix.Rt, right, fixY, fw, ShipyardChromeLayout.BarH);
            // A fix key's icon stands 60 in from its left edge and its words start at 111, in the room FixWidth made.
            WordKey(fix, _topFit.FixWords, fw, 60, 111, 135);
        }
    }

    /// <summary>A key with an icon and, when there is room, its word beside it: the icon's middle
    /// <paramref name="iconMid"/> in from the key's left edge, the word from <paramref name="wordX"/> on, as wide as
    /// the key less <paramref name="notWord"/>.</summary>
    private void WordKey(ShipyardChromeKey key, bool word, float width, float iconMid = 56, float wordX = 100, float notWord = 120)
    {
        key.Caption!.GameObject.SetActive(word);
        if (word)
        {
            Place(key.Icon!.RectTransform, iconMid - 30, 36, 60, 60);
            Place(key.Caption.RectTransform, wordX, 36, Math.Max(0, width - notWord), 60);
            key.Caption.Text = T(key.CaptionKey!);
        }
        else
        {
            Place(key.Icon!.RectTransform, (width - 60) / 2, 36, 60, 60);
        }
    }

    /// <summary>Icon above caption, centred in the key; the icon alone when there is no caption.</summary>
    internal static void ArrangeKey(ShipyardChromeKey key, bool caption, float? iconSide = null)
    {
        float a = iconSide ?? key.IconSize;
        Vector2 size = key.Rt.SizeDelta;
        if (key.Caption is null || !caption)
        {
            key.Caption?.GameObject.SetActive(false);
            if (key.Icon is not null)
            {
                Place(key.Icon.RectTransform, (size.X - a) / 2, (size.Y - a) / 2, a, a);
            }

            return;
        }

        key.Caption.GameObject.SetActive(true);
        float b = (size.Y - (a + 9 + 34)) / 2;
        if (key.Icon is not null)
        {
            Place(key.Icon.RectTransform, (size.X - a) / 2, b + 43, a, a);
        }

        Place(key.Caption.RectTransform, 6, b, size.X - 12, 34);
    }

    private void LayoutBottom(float w)
    {
        float y = ShipyardChromeLayout.Edge;
        PlaceSide(_undo!.Rt, ShipyardChromeLayout.Side, y, ShipyardChromeLayout.UndoW, ShipyardChromeLayout.StripH, w);
        ArrangeKey(_undo, true);
        PlaceSide(_redo!.Rt, 222, y, ShipyardChromeLayout.RedoW, ShipyardChromeLayout.StripH, w);
        ArrangeKey(_redo, true);
        PlaceSide(_go!.Rt, w - ShipyardChromeLayout.Side - ShipyardChromeLayout.GoW, y, ShipyardChromeLayout.GoW, ShipyardChromeLayout.StripH, w);
        float t = Measure(_go.Caption, _go.Caption!.Text);
        float c = ShipyardChromeLayout.GoW / 2 - (t + 93) / 2;
        Place(_go.Icon!.RectTransform, c, (ShipyardChromeLayout.StripH - 72) / 2, 72, 72);
        _go.Caption.GameObject.SetActive(true);
        Place(_go.Caption.RectTransform, c + 93, (ShipyardChromeLayout.StripH - 60) / 2, Math.Min(t + 6, 222), 60);
    }

    /// <summary>The picture's size on a tile: as large as it fits, kept in shape, 11 in from the card's edges and
    /// above the name strip (50 high) of a named tile.</summary>
    public static Vector2 TilePictureSize(float w, float h, float tw, float th, bool named)
    {
        tw = tw > 0 ? tw : 1;
        th = th > 0 ? th : 1;
        float s = MathF.Min((w - 22) / tw, (h - 22 - (named ? 50 : 0)) / th);
        return new Vector2(tw * s, th * s);
    }

    /// <summary>A tile's picture centred on the card, 27 above its middle on a named tile.</summary>
    internal static void PlaceTilePicture(ShipyardTile tile)
    {
        bool named = tile.Name is not null;
        UiTexture? texture = tile.Pic.Texture;
        Vector2 size = TilePictureSize(tile.Width, 156, texture?.Width ?? 1, texture?.Height ?? 1, named);
        float cy = 156 / 2f + (named ? 27 : 0);
        Place(tile.Pic.RectTransform, (tile.Width - size.X) / 2, cy - size.Y / 2, size.X, size.Y);
    }

    private void PlaceSide(RectTransform rt, float x, float y, float w, float h, float width) =>
        Place(rt, ShipyardChromeLayout.Mirror(x, w, width, _v.Lefty), y, w, h);

    private string[] RailIds() => CurrentStep switch
    {
        YardStep.Hull => HullRail,
        YardStep.Parts when _w.KitLive => KitRail,
        YardStep.Parts => [.. ShipyardArt.Tabs.Select(t => TabRail + t.id).Where(_rail.ContainsKey)],
        YardStep.Paint => PaintRail,
        YardStep.Master => MasterRail,
        _ => [],
    };

    private void LayoutRail(float w, float h)
    {
        foreach (ShipyardChromeKey rail in _rail.Values)
        {
            rail.Rt.GameObject.SetActive(false);
        }

        string[] ids = RailIds();
        float b = ShipyardChromeLayout.RailHeight(h, ids.Length);
        float top = ShipyardChromeLayout.RailTop(h);
        for (int i = 0; i < ids.Length; i++)
        {
            ShipyardChromeKey rail = _rail[ids[i]];
            rail.Rt.GameObject.SetActive(true);
            PlaceSide(rail.Rt, ShipyardChromeLayout.Side, top - b * (i + 1) - ShipyardChromeLayout.RailGap * i, ShipyardChromeLayout.RailW, b, w);
            if (rail.Pictured)
            {
                TakeRailPicture(rail);
            }

            ArrangeRail(rail, b);

            StyleRail(rail, RailOn(ids[i]));
        }
    }

    /// <summary>A rail's content: its icon (g by g, g at most 54) or its picture (fitted into 140 by g, g at most 72,
    /// its aspect kept) over the caption, the block centred in the rail's height.</summary>
    private static void ArrangeRail(ShipyardChromeKey rail, float b)
    {
        float g = Math.Max(0, Math.Min(rail.Pictured ? 72 : 54, b - 52)), h = (b - (g + 38)) / 2, w = rail.Rt.SizeDelta.X;
        if (rail.Icon is { } icon)
        {
            (float tw, float th) = !rail.Pictured ? (1f, 1f) : icon.Texture is { } t ? (Math.Max(1, t.Width), Math.Max(1, t.Height)) : (1f, 1f);
            float k = rail.Pictured ? Math.Min(140 / tw, g / th) : g, pw = tw * k, ph = th * k;
            Place(icon.RectTransform, (w - pw) / 2, h + 38 + g / 2 - ph / 2, pw, ph);
        }

        if (rail.Caption is { } caption)
        {
            caption.GameObject.SetActive(true);
            Place(caption.RectTransform, (w - 156) / 2, h, 156, 32);
            if (rail.CaptionKey is { } key)
            {
                caption.Text = T(key);
            }
        }
    }

    private bool RailOn(string id) => id switch
    {
        _ when id.StartsWith(TabRail, StringComparison.Ordinal) => id.AsSpan(TabRail.Length).SequenceEqual(_partTab),
        "ready" => _v.ReadyGroupShown,
        "hulls" => !_v.ReadyGroupShown,
        "cols" => _w.Tray == ShipyardPartsTray.Colors,
        "mats" => _w.Tray == ShipyardPartsTray.Materials,
        "brush" => _w.Tool == ShipyardTool.Brush,
        "erase" => _w.Tool == ShipyardTool.Erase,
        "fill" => _w.Tool == ShipyardTool.Fill,
        "rect" => _w.Tool == ShipyardTool.Rect,
        "box" => _w.Tool == ShipyardTool.Box,
        "xray" => _w.XRay,
        _ => false,
    };

    /// <summary>The row between redo and Go: the step's groups left to right, 24 apart, each laying out its own
    /// tiles; wider than its room it scrolls. Left-handed, the row sits mirrored and its content keeps to its right
    /// end.</summary>
    private void LayoutRow(float w)
    {
        foreach (ShipyardTile tile in AllRowTiles())
        {
            tile.Rt.GameObject.SetActive(false);
        }

        float left = 222 + ShipyardChromeLayout.RedoW + ShipyardChromeLayout.Gap;
        float right = w - ShipyardChromeLayout.Side - ShipyardChromeLayout.GoW - ShipyardChromeLayout.Gap;
        if (_v.Lefty)
        {
            (left, right) = (w - right, w - left);
        }

        float room = Math.Max(10, right - left);
        Place(_row!, left, RowY, room, RowH);
        _rowShown.Clear();
        RowTiles(CurrentStep, _rowShown);
        foreach (ShipyardTile tile in _rowShown)
        {
            tile.Rt.GameObject.SetActive(true);
        }

        float x = 0;
        foreach (RectTransform? group in RowGroups())
        {
            if (group is null)
            {
                continue;
            }

            bool shown = GroupShown(group);
            group.GameObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            float gw = LayoutGroup(group);
            Place(group, x, 6, gw, ShipyardChromeLayout.StripH);
            x += gw + GroupGap;
        }

        float content = Math.Max(0, x - GroupGap);
        float shift = RowContent!.AnchoredPosition.X;
        if (content <= room || _rowStep != CurrentStep)
        {
            shift = 0;
        }

        _rowStep = CurrentStep;
        // Left-handed the content hangs from the row's right end: it scrolls the other way.
        shift = _v.Lefty ? Math.Clamp(shift, 0, Math.Max(0, content - room)) : Math.Clamp(shift, Math.Min(0, room - content), 0);
        Place(RowContent, shift, 0, content, RowH);
        if (_v.Lefty)
        {
            RowContent.AnchorMin = RowContent.AnchorMax = RowContent.Pivot = new Vector2(1, 0);
        }

        RowScroll!.StopMovement();
        // While a part tile is pressed the tools move the row themselves.
        RowScroll.Enabled = content > room && _v.Tools.Gesture is not ({ Kind: ShipyardGestureKind.PartDrag, FromTray: true } or { Kind: ShipyardGestureKind.RowScroll });
    }

    /// <summary>The row's viewport: 18 above the safe area's bottom, 186 high; its groups stand 6 up in it.</summary>
    private const float RowY = 18, RowH = 186, GroupGap = 24, SizeKeyW = 114;

    /// <summary>The row's groups in their fixed left-to-right order.</summary>
    private RectTransform?[] RowGroups() => [_gPart, _gSize, _gMats, _gCols, ColourButtonGroup, TrayGroup, _gHulls, BlocksGroup, _gReady, _gPaintHulls, _gParts];

    /// <summary>Whether the current step shows a group of the row.</summary>
    private bool GroupShown(RectTransform group)
    {
        YardStep step = CurrentStep;
        bool paintsCells = step == YardStep.Master && _w.Tool is ShipyardTool.Brush or ShipyardTool.Fill or ShipyardTool.Rect;
        return group == _gPart ? step == YardStep.Paint
            : group == _gCols ? step == YardStep.Paint && _w.Tray == ShipyardPartsTray.Colors
            : group == _gMats ? (step == YardStep.Paint && _w.Tray == ShipyardPartsTray.Materials) || paintsCells
            : group == _gSize ? step == YardStep.Master && _w.Tool is ShipyardTool.Brush or ShipyardTool.Erase
            : group == ColourButtonGroup ? paintsCells
            : group == TrayGroup ? step == YardStep.Master && _w.Tool == ShipyardTool.Box
            : group == _gReady ? step == YardStep.Hull && _v.ReadyGroupShown
            : group == _gPaintHulls ? step == YardStep.Hull && !_v.ReadyGroupShown
            : group == BlocksGroup ? step == YardStep.Parts && _w.KitLive
            : group == _gParts && step == YardStep.Parts && _w.DesignLive;
    }

    /// <summary>Places a group's items and gives its width: the part's name 30 in, as wide as its words and 30 more
    /// on either side; else the group's shown tiles from 9 in, 12 apart, with 9 after the last (6 when none).</summary>
    private float LayoutGroup(RectTransform group)
    {
        if (group == _gPart)
        {
            if (_partName is null)
            {
                return 6;
            }

            float tw = Measure(_partName, _partName.Text);
            Place(_partName.RectTransform, 30, 9, tw + 6, 156);
            return tw + 66;
        }

        if (group == _gSize)
        {
            // The size keys side by side, 114 wide and 12 apart, each square centred on its key.
            for (int i = 0; i < _sizeKeys.Count; i++)
            {
                (int size, ShipyardChromeKey key, Image square) = _sizeKeys[i];
                Place(key.Rt, 9 + 126 * i, 9, SizeKeyW, 156);
                ArrangeKey(key, false);
                float side = SizeSquare(size);
                Place(square.RectTransform, (SizeKeyW - side) / 2, (156 - side) / 2, side, side);
            }

            return _sizeKeys.Count == 0 ? 6 : _sizeKeys.Count * SizeKeyW + 18 + (_sizeKeys.Count - 1) * 12;
        }

        float x = 9;
        bool any = false;
        foreach (ShipyardTile tile in _rowShown)
        {
            if (tile.Rt.Parent != group)
            {
                continue;
            }

            any = true;
            Place(tile.Rt, x, 9, tile.Width, 156);
            if (!tile.Swatch)
            {
                // A swatch's disc and ring sit centred on it already.
                PlaceTilePicture(tile);
            }

            if (tile.Name is not null)
            {
                Place(tile.Name.RectTransform, 7, 7, tile.Width - 14, 50);
            }

            x += tile.Width + 12;
        }

        return any ? x - 12 + 9 : 6;
    }

    /// <summary>Where a row tile stands in the safe area (its bottom-left corner): the row's place, the content's
    /// scroll, the group's place and the tile's in it.</summary>
    internal Vector2 RowTileAt(ShipyardTile tile) => RowItemAt(tile.Rt);

    /// <summary>Where a tile or key of the row stands in the safe area (its bottom-left corner).</summary>
    internal Vector2 RowItemAt(RectTransform rt)
    {
        if (_row is null || RowContent is null)
        {
            return rt.AnchoredPosition;
        }

        float contentLeft = _v.Lefty ? _row.SizeDelta.X - RowContent.SizeDelta.X + RowContent.AnchoredPosition.X : RowContent.AnchoredPosition.X;
        Vector2 group = rt.Parent is RectTransform g && g != RowContent ? g.AnchoredPosition : Vector2.Zero;
        return new Vector2(_row.AnchoredPosition.X + contentLeft, _row.AnchoredPosition.Y + RowContent.AnchoredPosition.Y) + group + rt.AnchoredPosition;
    }

    /// <summary>The tiles a step shows in the row, in the row's order.</summary>
    private void RowTiles(YardStep step, List<ShipyardTile> shown)
    {
        switch (step)
        {
            case YardStep.Hull:
                shown.AddRange(_v.ReadyGroupShown ? ReadyTiles : _hullTiles);
                break;
            case YardStep.Parts:
                SortPartTiles();
                if (_w.KitLive)
                {
                    shown.AddRange(_v.Blocks.BlockTiles);
                }
                else if (_w.DesignLive)
                {
                    // With more than one tab the tray shows the chosen tab's parts.
                    bool all = ShipyardArt.Tabs.Count <= 1;
                    shown.AddRange(_partTiles.Where(t => all || TabOfPart(t.Key) == _partTab));
                }

                break;
            case YardStep.Paint:
                if (_w.Tray == ShipyardPartsTray.Colors)
                {
                    shown.AddRange(_colTiles);
                }
                else
                {
                    // A part is made of one of the part materials: ballast is for the Expert's brush only.
                    shown.AddRange(_matTiles.Where(t => t.Key != nameof(ShipyardMat.Ballast)));
                }

                break;
            case YardStep.Master:
                if (_w.Tool is ShipyardTool.Brush or ShipyardTool.Fill or ShipyardTool.Rect)
                {
                    shown.AddRange(_matTiles);
                    shown.Add(_v.ColourBox.ColourButton!);
                }

                if (_w.Tool == ShipyardTool.Box)
                {
                    shown.AddRange(_v.Blocks.TrayTiles);
                }

                break;
        }
    }

    private IEnumerable<ShipyardTile> AllRowTiles()
    {
        foreach (List<ShipyardTile> list in (List<ShipyardTile>[])[_hullTiles, _kitHullTiles, ReadyTiles, _partTiles, _matTiles, _colTiles, _v.Blocks.TrayTiles, _v.Blocks.BlockTiles])
        {
            foreach (ShipyardTile tile in list)
            {
                yield return tile;
            }
        }

        if (_v.ColourBox.ColourButton is not null)
        {
            yield return _v.ColourBox.ColourButton;
        }
    }
}
