using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// One full picture of the wheel editor: the drawn ship with its water line and marks, the top bar with the steps,
// the launch panel (status and freeboard meter) and close, the trim strip, both wheels, the section bar and the toast.
internal sealed partial class ShipyardWheelPicture
{
    // The picture's looks: the hubs, the section bar and the meter each have one look, the wheels are drawn crisp,
    // paint shows no colour bands and the zones are not greyed. Nothing changes them.
    internal const int WHubLook = 0, WBarLook = 0, WMeterLook = 0;
    internal const bool WBandPaint = false, WZoneGrey = false;

    private readonly ShipyardWheelEditor _e;
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardWheelSheet _sheet;

    internal ShipyardWheelPicture(ShipyardWheelEditor editor, DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardWheelSheet sheet)
    {
        _e = editor;
        _v = view;
        _w = work;
        _store = store;
        _sheet = sheet;
    }

    internal static readonly (float X0, float X1, string Key)[] WSteps = [(200, 500, "shipyard_hull"), (530, 823, "shipyard_details"), (866, 1192, "shipyard_step_paint")];
    private readonly List<ShipyardWheelTick> _wTicks = [];
    private float _wTrimX0 = float.NaN;
    private Vector2? _wRemove;
    private ShipyardSprite? _wNameSprite;
    private Divuvo.Engine.UI.Graphics.UiTexture? _wNameTex;
    private string? _wHullShownId;
    private readonly Dictionary<(string What, float A, float B), string> _wLabels = new();
    private string? _wLabelsLanguage;
    private string[] _wHeightNames = [];
    private string[] _wFloorNames = [];
    private string? _wFloorLang;
    private readonly Vector2[] _wArrow = new Vector2[3];
    private ShipyardLayout? _wNameLayout;
    private string? _wNameOf;
    private ShipyardItem? _wNameItem;
    private ShipyardRgba _wNameInk;
    private ShipyardDrawn.Hull? _wHullShown;

    /// <summary>Where the name mark's touch area is, in frame units; none while no name is shown.</summary>
    internal Vector2? NameMarkAt => _e.Settings.HitMiddle("name");

    /// <summary>The middle of the selected part's remove key in frame units, none while it is not shown.</summary>
    internal Vector2? RemoveKeyAt => _wRemove;

    /// <summary>Where a handle of the selected deckhouse was drawn (frame units), none when it is not shown.</summary>
    internal Vector2? WheelHandleAt(int k)
    {
        foreach (var h in _e.WHits)
        {
            if (h.Role == "handle" && h.K == k)
            {
                return new Vector2((h.X0 + h.X1) / 2, (h.Y0 + h.Y1) / 2);
            }
        }

        return null;
    }

    /// <summary>For tests: where the last pass dashed the waterline (frame units), none when it drew none.</summary>
    internal (float From, float To, float Y)? WaterlineDrawn { get; private set; }

    internal void WDraw(double now)
    {
        PoolsBegin();
        if (WHullShown() is { } hull)
        {
            WFade(1);
            WShip();
            // The settings drawer fades what lies under it: the top bar's steps, the wheel on its side, and the
            // section bar for players who are not left-handed.
            float under = WUnderDrawer();
            WTopBar(now, under);
            WTrimStrip(hull);
            bool lefty = _sheet.Lefty;
            WFade(lefty ? 1 : under);
            if (_wAlpha > 0)
            {
                WLeftWheel(hull);
            }

            WFade(lefty ? under : 1);
            WRightWheel(hull);
            WFade(lefty ? 1 : under);
            WBar();
            // The gear key fades with the steps: under an open drawer it would show through the sheet beside the
            // drawer's own title and back chevron. Its touch area stays.
            WFade(under);
            _e.Settings.WGear();
            WFade(1);
            WTopLayersNext();
            _e.Help.WCoachDraw(now);
            if (!_e.Settings.Drawer.Open && !_e.Help.HelpOpen)
            {
                WToastDraw(now);
            }

            // The drawer waits under the help page undrawn: the top layer's words all lie over its shapes, so a drawer
            // drawn there would show its rows through the page.
            if (_e.Help.HelpShown <= 0)
            {
                _e.Settings.WDrawerDraw();
            }

            _e.Help.WHelpDraw();
            WFade(1);
        }

        PoolsEnd();
    }

    /// <summary>How much of what lies under the settings drawer still shows: 1 with the drawer shut, nothing once it is
    /// 0.6 of the way open.</summary>
    internal float WUnderDrawer()
    {
        float p = _e.Settings.Drawer.P;
        return p < 0 ? 1 : 1 - Math.Clamp(p / 0.6f, 0, 1);
    }

    /// <summary>The hull as the picture shows it, parsed once per hull id: a pass only reads it (an edit takes its own
    /// copy through <see cref="WHullNow"/>).</summary>
    private ShipyardDrawn.Hull? WHullShown()
    {
        if (!_w.DrawnLive)
        {
            return null;
        }

        string id = _w.G.Design!.Hull;
        if (!string.Equals(id, _wHullShownId, StringComparison.Ordinal))
        {
            _wHullShown = ShipyardDrawn.ParseHull(id);
            _wHullShownId = id;
        }

        return _wHullShown;
    }

    internal ShipyardShapes S => _e.ShapesLayer!.Shapes;

    internal ShipyardShapes SPulse => _e.ShapesPulseLayer!.Shapes;

    internal ShipyardShapes Top => _e.ShapesTopLayer!.Shapes;

    internal ShipyardShapes TopPulse => _e.ShapesTopPulseLayer!.Shapes;

    // ---- the ship -------------------------------------------------------------------------------------------------

    private void WShip()
    {
        if (_w.Layout() is not { } layout || _w.G.Design is not { } d)
        {
            return;
        }

        // The hull first, then the parts in the order they were placed.
        for (int k = -1; k < layout.Items.Count; k++)
        {
            ShipyardItem? item = k < 0 ? layout.Hull : layout.Items[k];
            if (item?.Sprite is null || (k >= 0 && ReferenceEquals(item, layout.Hull)))
            {
                continue;
            }

            string id = item.Part < 0 ? d.Hull : d.Parts[item.Part].Id;
            bool flip = item.Part >= 0 && d.Parts[item.Part].Flip;
            uint paint = item.Part >= 0 ? d.Parts[item.Part].Paint : 0;
            if (WPicture(id, flip, paint) is { } tex)
            {
                Vector2 bl = _e.EToL(item.X, item.Y + item.H);
                WPic(tex, bl.X, bl.Y, item.W * ShipyardWheelSheet.PK, item.H * ShipyardWheelSheet.PK, 1);
            }
        }

        WNameMark(layout);

        // The water line the estimate found, the same one the launch is judged by: dashes past both ends of the hull
        // and its word at the end away from the wheels' hand.
        WaterlineDrawn = null;
        if (double.IsFinite(_w.WaterRow) && !_w.HintStale && _e.Offers.WHullNow() is { } lined)
        {
            float wy = _v.Board.Cam.SY((float)_w.WaterRow) / _sheet.K;
            float stern = _e.WSternX(), sx0 = _e.EToL(stern, 0).X, sx1 = _e.EToL(stern + lined.Len, 0).X;
            bool lefty = _sheet.Lefty;
            float from = lefty ? sx0 - 70 : sx0 - 150, to = lefty ? sx1 + 150 : sx1 + 70;
            Rgba32 dash = WithAlpha(WDash, 0.9f);
            for (float x = from; x < to; x += 40)
            {
                S.Rect(x, wy - 2, Math.Min(26, to - x), 4, dash);
            }

            WTxt(W("shipyard_v2_waterline"), lefty ? to : from, wy + 22, 26, WithAlpha(WWhite, 0.9f), lefty ? TextAlignment.Right : TextAlignment.Left, 400);
            WaterlineDrawn = (from, to, wy);
        }

        // The hull end being edited, framed.
        if (_e.WheelStep == 1 && _e.WheelEnd is { } end && _e.Offers.WHullNow() is { } drawn)
        {
            (float x0, float x1, float top, float bottom) = _e.WEndBox(drawn, end);
            Top.Plate(x0, bottom, x1 - x0, top - bottom, 18, default, WMark, 5);
            EndBoxDrawn = (x0, x1, top, bottom);
        }
        else
        {
            EndBoxDrawn = null;
        }

        LandingArrowAt = null;
        if (_w.PartGhost is { } ghost && ShipyardArt.Sprite(ghost.Id) is { Px: not null } sprite && WPicture(ghost.Id, ghost.Flip, 0) is { } gtex)
        {
            float ppc = sprite.Ppc > 0 ? sprite.Ppc : 16;
            float w = sprite.W / ppc, h = sprite.H / ppc;
            float ex = ghost.Landing?.X ?? 2 * ghost.X + ghost.Dx, ey = ghost.Landing?.Y ?? 2 * (ShipyardDesigns.KeelRow(_w.G) + 1) - 16 - h;
            Vector2 bl = _e.EToL(ex, ey + h);
            float lw = w * ShipyardWheelSheet.PK, lh = h * ShipyardWheelSheet.PK;
            WPic(gtex, bl.X, bl.Y, lw, lh, ghost.Landing is null ? 0.45f : 0.75f);
            Top.Frame(bl.X - 4, bl.Y - 4, lw + 8, lh + 8, 3, ghost.Landing is null ? WRed : WGreen, 14, 8);
            if (_e.WheelStep == 2 && ghost.Landing is { } land && _w.Layout()?.Hull is { } hullAt)
            {
                // An arrow from above down onto the middle of the landing's top: where the part will stand.
                Vector2 lp = _e.EToL(land.X + land.W / 2, land.Y);
                float ax = _e.EToL(hullAt.X + 1.5f + _e.WheelWhere, 0).X;
                Top.Line(new Vector2(ax, lp.Y + 70), new Vector2(ax, lp.Y + 10), 4, WMark);
                _wArrow[0] = new Vector2(ax - 13, lp.Y + 22);
                _wArrow[1] = new Vector2(ax + 13, lp.Y + 22);
                _wArrow[2] = new Vector2(ax, lp.Y + 4);
                Top.Convex(_wArrow, WMark);
                LandingArrowAt = new Vector2(ax, lp.Y + 4);
            }
        }

        _wRemove = null;
        FloorGuidesDrawn = 0;
        if (_e.WheelStep == 2)
        {
            WFloorMarks(layout, Now);
        }

        int mark = _e.WheelStep == 2 ? _e.WheelSelected : _e.WheelStep == 3 ? _e.WheelPaintTarget : -1;
        if (mark >= 0 && MarkedItem(layout, mark) is { } sel)
        {
            Vector2 bl = _e.EToL(sel.X, sel.Y + sel.H);
            float lw = sel.W * ShipyardWheelSheet.PK, lh = sel.H * ShipyardWheelSheet.PK;
            if (_e.WheelStep == 2)
            {
                Top.Plate(bl.X - 6, bl.Y - 6, lw + 12, lh + 12, 10, default, WMark, 4);
            }
            else
            {
                Top.Frame(bl.X - 6, bl.Y - 6, lw + 12, lh + 12, 4, WMark, 18, 10);
            }

            if (_e.WheelStep == 2)
            {
                // The remove key over the part's top right; a house's stands up to its left, clear of the handle
                // over its top. Never so high that the top bar would cover it.
                bool house = ShipyardWheelPartSizes.WDeckhouse(d.Parts[mark].Id);
                float f = house ? MathF.Max(200, bl.X + 152) : MathF.Min(_sheet.SafeW - 40, bl.X + lw + 8);
                float kh = MathF.Min(_sheet.SafeH - 338, bl.Y + lh + (house ? 100 : 16));
                float l = f - 160;
                S.Plate(l, kh, 160, 58, 29, WRed, WRed, 2);
                Glyph("x", l + 32, kh + 29, 30, WWhite, 3.2f);
                WTxt(W("shipyard_v2_remove"), l + 98, kh + 29, 28, WWhite, TextAlignment.Center, 110, 16);
                _e.WHit(l - 10, kh - 10, f + 10, kh + 68, "remove");
                var c = new Vector2((l + f) / 2, kh + 29);
                _wRemove = c;
                if (house)
                {
                    WHandles(sel, bl.Y + lh);
                }
            }
        }
    }

    /// <summary>For tests: the tip of the arrow over the hand's landing the last picture drew, none without one.</summary>
    internal Vector2? LandingArrowAt { get; private set; }

    /// <summary>For tests: the frame round the hull end the last picture drew, none without one.</summary>
    internal (float X0, float X1, float Top, float Bottom)? EndBoxDrawn { get; private set; }

    /// <summary>For tests: the other floors' guides the last picture drew.</summary>
    internal int FloorGuidesDrawn { get; private set; }

    /// <summary>The floor the selected part or the hand stands on, as a line across its foot, and for a while after
    /// the floor ring was touched the other floors it could stand on, dashed.</summary>
    private void WFloorMarks(ShipyardLayout layout, double now)
    {
        ShipyardItem? item = _e.WheelSelected >= 0 ? MarkedItem(layout, _e.WheelSelected) : _w.PartGhost?.Landing;
        if (item is null)
        {
            return;
        }

        _e.PartSizes.WFloorsNow();
        if (_e.PartSizes.WFloorCur < 0 || _e.PartSizes.WFloorCur >= _e.PartSizes.WFloorRows.Count)
        {
            return;
        }

        float ax = _e.EToL(item.Foot.Left, 0).X - 14, bx = _e.EToL(item.Foot.Right, 0).X + 14;
        float g = ShipyardWheelPartSizes.FloorGuideFade(_e.PartSizes.WFloorsUntil, now);
        if (g > 0 && _e.PartSizes.WFloorRows.Count > 1)
        {
            var guide = new Rgba32(WDash.R, WDash.G, WDash.B, (byte)(0.9f * g * 255));
            for (int k = 0; k < _e.PartSizes.WFloorRows.Count; k++)
            {
                if (k != _e.PartSizes.WFloorCur)
                {
                    float y = _e.EToL(0, _e.PartSizes.WFloorRows[k]).Y;
                    S.Dashed(new Vector2(ax, y), new Vector2(bx, y), 3, 14, 10, guide);
                    FloorGuidesDrawn++;
                }
            }
        }

        float cy = _e.EToL(0, _e.PartSizes.WFloorRows[_e.PartSizes.WFloorCur]).Y;
        S.Line(new Vector2(ax, cy), new Vector2(bx, cy), 9, new Rgba32(WMark.R, WMark.G, WMark.B, 89));
        S.Line(new Vector2(ax, cy), new Vector2(bx, cy), 5, WMark);
    }

    /// <summary>The handles of a selected deckhouse: one over its top for its floors, one beside each end of its foot
    /// for its length.</summary>
    private void WHandles(ShipyardItem item, float top)
    {
        float ppc = item.Sprite is { Ppc: > 0 } s ? s.Ppc : 16;
        float footEngine = item.Y + (item.Sprite?.Def is { foot: > 0 } def ? def.foot : item.H * ppc) / ppc;
        float footY = _e.EToL(0, footEngine).Y, l = _e.EToL(item.Foot.Left, 0).X, r = _e.EToL(item.Foot.Right, 0).X;
        float midY = (top + footY) / 2;
        WHandle(0, new Vector2((l + r) / 2, top + 50), vertical: true);
        WHandle(1, new Vector2(l - 42, midY), vertical: false);
        WHandle(2, new Vector2(r + 42, midY), vertical: false);
    }

    /// <summary>A size handle's dot radius, and the half side of the square a press on it hits.</summary>
    internal const float HandleR = 36, HandleHit = 54;

    private void WHandle(int k, Vector2 at, bool vertical)
    {
        bool pulled = _e.PartSizes.WHandleK == k;
        S.Dot(at, 46, new Rgba32(WMark.R, WMark.G, WMark.B, 46));
        S.Dot(at, HandleR, pulled ? WMark : WSelf);
        S.Circle(at, HandleR, 4, WMark);
        Rgba32 ink = pulled ? WInk : WWhite;
        var axis = vertical ? new Vector2(0, 1) : new Vector2(1, 0);
        var across = new Vector2(axis.Y, axis.X);
        S.Line(at - axis * 14, at + axis * 14, 4, ink);
        for (int sign = -1; sign <= 1; sign += 2)
        {
            Vector2 tip = at + axis * (22 * sign);
            _wArrow[0] = tip;
            _wArrow[1] = tip - axis * (8 * sign) + across * 7;
            _wArrow[2] = tip - axis * (8 * sign) - across * 7;
            S.Convex(_wArrow, ink);
        }

        _e.WHit(at.X - HandleHit, at.Y - HandleHit, at.X + HandleHit, at.Y + HandleHit, "handle", k);
        if (pulled && _e.PartSizes.WHandleText is { Length: > 0 } text)
        {
            float w = text.Length * 17 + 36;
            Vector2 c = vertical ? new Vector2(at.X + 48 + w / 2, at.Y) : new Vector2(at.X, at.Y + 78);
            if (_wRemove is { } rm && MathF.Abs(c.X - rm.X) < (w + 180) / 2 && MathF.Abs(c.Y - rm.Y) < (52 + 78) / 2f)
            {
                c = vertical ? new Vector2(at.X - 48 - w / 2, at.Y) : new Vector2(at.X, at.Y - 78);
            }

            Top.Plate(c.X - w / 2, c.Y - 26, w, 52, 24, WNavy, WMark, 2);
            WTxt(text, c.X, c.Y, 32, WMark, TextAlignment.Center, w - 12, 16);
        }
    }

    /// <summary>The ship's name on its hull, with the pencil beside it: a tap there renames the ship.</summary>
    /// <summary>The first laid item of a placed part; a loop rather than a query, as it runs in every redraw.</summary>
    private static ShipyardItem? MarkedItem(ShipyardLayout layout, int part)
    {
        foreach (ShipyardItem item in layout.Items)
        {
            if (item.Part == part)
            {
                return item;
            }
        }

        return null;
    }

    private void WNameMark(ShipyardLayout layout)
    {
        // Found again only for another layout or name: a pass at rest looks for nothing.
        if (!ReferenceEquals(layout, _wNameLayout) || !string.Equals(_w.G.Name, _wNameOf, StringComparison.Ordinal))
        {
            _wNameItem = ShipyardDesigns.NameOn(_w.G, layout);
            _wNameInk = ShipyardDesigns.NameColour(layout);
            _wNameLayout = layout;
            _wNameOf = _w.G.Name;
        }

        if (_wNameItem is not { Sprite: { } sprite } item)
        {
            return;
        }

        if (!ReferenceEquals(sprite, _wNameSprite))
        {
            _wNameTex?.Dispose();
            _wNameTex = Divuvo.Engine.UI.Graphics.UiTexture.FromRgba(sprite.W, sprite.H, NameTextureBytes(sprite), rowsFromTop: true, name: "shipyard_wheel_name", mipmapped: true);
            _wNameSprite = sprite;
        }

        Vector2 bl = _e.EToL(item.X, item.Y + item.H), tr = _e.EToL(item.X + item.W, item.Y);
        WPic(_wNameTex!, bl.X, bl.Y, tr.X - bl.X, tr.Y - bl.Y, 1);
        ShipyardRgba ink = _wNameInk;
        var colour = new Rgba32((byte)Math.Clamp(ink.R * 255, 0, 255), (byte)Math.Clamp(ink.G * 255, 0, 255), (byte)Math.Clamp(ink.B * 255, 0, 255), 230);
        WPencil(new Vector2(tr.X + 26, (bl.Y + tr.Y) / 2), colour);
        _e.WHit(bl.X - 18, bl.Y - 14, tr.X + 58, tr.Y + 14, "name");
    }

    /// <summary>The name mark's pixels as its texture takes them. The name is shown at a fraction of its pixels through
    /// its smaller levels, which average colour and alpha apart: its clear pixels take the letters' colour first, or
    /// the levels mix their black into the letters and a thin "i" goes dark against the hull.</summary>
    internal static byte[] NameTextureBytes(ShipyardSprite sprite)
    {
        byte[] bytes = ShipyardSpritePixels.Bytes(sprite, false);
        ShipyardPainter.Bleed(bytes, sprite.W, sprite.H, 8);
        return bytes;
    }

    /// <summary>A pencil lying from bottom-left to top-right, its tip up.</summary>
    private void WPencil(Vector2 c, Rgba32 ink)
    {
        var u = new Vector2(1, 1) / MathF.Sqrt(2);
        var v = new Vector2(-1, 1) / MathF.Sqrt(2);
        S.Convex([c - 14 * u - 4.5f * v, c + 8 * u - 4.5f * v, c + 8 * u + 4.5f * v, c - 14 * u + 4.5f * v], ink);
        S.Convex([c + 8 * u - 4.5f * v, c + 16 * u, c + 8 * u + 4.5f * v], ink);
    }

    // ---- the top bar ---------------------------------------------------------------------------------------------

    /// <summary>The icon of each step's tab.</summary>
    private static readonly string[] WStepIcons = ["ship", "blocks", "paint"];

    /// <summary>The top bar; its row of steps fades with <paramref name="under"/> as the settings drawer opens over it.</summary>
    private void WTopBar(double now, float under)
    {
        float h = _sheet.SafeH, w = _sheet.SafeW;
        WFade(under);
        WGlass(S, 190, h - 153, 1014, 126, 62, WBarFill, WBarEdge, 2);
        float cy = h - 90;
        int lead = WLead();
        for (int k = 1; k <= 3; k++)
        {
            (float x0, float x1, string key) = WSteps[k - 1];
            bool cur = k == _e.WheelStep;
            if (lead == k - 1 && _wAlpha > 0)
            {
                WLeadPulse(now, lead);
            }

            if (k < 3)
            {
                float ex = (x1 + WSteps[k].X0) / 2;
                S.Line(new Vector2(ex - 6, cy + 12), new Vector2(ex + 6, cy), 4, WChevron);
                S.Line(new Vector2(ex + 6, cy), new Vector2(ex - 6, cy - 12), 4, WChevron);
            }

            S.Dot(new Vector2(x0 + 50, cy), 28, cur ? WPick : WStepVeil);
            if (cur)
            {
                S.Circle(new Vector2(x0 + 50, cy), 26.5f, 3, WPickEdge);
            }

            WTxt(WNum(k), x0 + 50, cy, 30, WWhite, TextAlignment.Center, 60);
            Rgba32 ink = cur ? WWhite : WStepDim;
            Glyph(WStepIcons[k - 1], x0 + 112, cy, 46, ink, 2.4f);
            float room = x1 - x0 - 160;
            TextLabel word = WTxt(W(key), x0 + 146, cy, 36, ink, TextAlignment.Left, room, 22);
            if (cur)
            {
                // Underlined from the number's edge to the end of the word.
                float end = x0 + 146 + Math.Min(room, ShipyardChrome.Measure(word, word.Text));
                S.Plate(x0 + 89, cy - 39, end - (x0 + 89), 6, 3, WYellow, WYellow, 0);
            }

            _e.WHit(x0, h - 150, x1, h - 30, "step", k);
        }

        WFade(1);

        // The launch panel: Go, the float verdict and the freeboard meter.
        float lx0 = w - 600, lx1 = w - 187, ly0 = h - 150, mid = h - 90;
        WGlass(S, lx0, ly0, lx1 - lx0, 120, 30, WBarFill, WBarEdge, 2);
        S.Dot(new Vector2(lx0 + 62, mid), 40, WAction);
        S.Circle(new Vector2(lx0 + 62, mid), 38, 4, WYellow);
        S.Convex([new Vector2(lx0 + 50, mid + 20), new Vector2(lx0 + 50, mid - 20), new Vector2(lx0 + 82, mid)], WWhite);
        WTxt(W("shipyard_launch"), lx0 + 122, mid + 22, 42, WWhite, TextAlignment.Left, 273, 26);
        (string status, Rgba32 colour, string? icon) = WStatus();
        if (icon is null)
        {
            // Not judged yet: a quiet dot, no verdict's picture.
            S.Dot(new Vector2(lx0 + 134, mid - 19), 9, colour);
        }
        else
        {
            Glyph(icon, lx0 + 134, mid - 19, 26, colour, 3.2f);
        }
        WTxt(status, lx0 + 154, mid - 19, 25, colour, TextAlignment.Left, 241, 16);
        WMeter(lx0, ly0, lx1);
        _e.WHit(lx0, ly0, lx1, h - 30, "launch");

        // Close.
        WGlass(S, w - 162, h - 150, 125, 125, 28, WBarFill, WBarEdge, 2);
        HudGlyph("close", "x", w - 100, h - 88, 50, WWhite, 2.6f);
        _e.WHit(w - 162, h - 150, w - 37, h - 25, "close");
    }

    /// <summary>The launch panel's verdict. A ship the estimate has not yet judged reads as being judged, not as
    /// sinking, so the meter and the word never disagree with the ship the player sees.</summary>
    private (string Text, Rgba32 Colour, string? Icon) WStatus()
    {
        ShipyardEstimate est = _w.Est;
        if (_w.HintStale || est.Verdict == ShipyardVerdict.None && est.Cells == 0)
        {
            return ("…", WOff, null);
        }

        double tilt = est.Theta * 180 / Math.PI;
        switch (est.Verdict)
        {
            case ShipyardVerdict.None:
            case ShipyardVerdict.Sink:
                return (W("shipyard_v2_status_sinks"), WRed, "sink");
            case ShipyardVerdict.Flip:
                return (W("shipyard_v2_status_flips"), WRed, "tilt");
        }

        if (WFreeboard() is var f && !float.IsNaN(f) && f < FreeLow)
        {
            return (W("shipyard_v2_status_low"), WAmber, "weight");
        }

        if (Math.Abs(tilt) < 1.5)
        {
            return (W("shipyard_v2_status_level"), WGreen, "tick");
        }

        return (WTiltWords(tilt, "shipyard_v2_status_tilt_stern", "shipyard_v2_status_tilt_bow"), WAmber, "tilt");
    }

    /// <summary>How the ship lists: the launch panel's short verdict ("List 3° to the stern") or the trim strip's
    /// sentence ("Lists 3° to the stern"), with the same whole degrees.</summary>
    private string WTiltWords(double tiltDegrees, string sternKey, string bowKey) =>
        WFormat("status", W(tiltDegrees > 0 ? sternKey : bowKey), WNum((int)Math.Round(Math.Abs(tiltDegrees), MidpointRounding.ToEven)));

    /// <summary>The launch panel's verdict as it reads now.</summary>
    internal string LaunchStatusText => WStatus().Text;

    /// <summary>The icon beside the launch panel's verdict; none while the ship is being judged.</summary>
    internal string? LaunchStatusIcon => WStatus().Icon;

    /// <summary>The trim strip's sentence as last drawn; null while no strip shows.</summary>
    internal string? TrimStripText { get; private set; }

    /// <summary>The fix the trim strip offers ("higher" or "level"), none while it offers none.</summary>
    internal string? TrimFix { get; private set; }

    /// <summary>The share of the hull's depth at its lowest deck point that stays above the water; NaN while the
    /// ship is not judged afloat.</summary>
    private float WFreeboard()
    {
        if (_w.HintStale)
        {
            return float.NaN;
        }

        // Worked out once per estimate: the launch panel's verdict and its meter both ask in every drawing.
        if (ReferenceEquals(_wFreeOf, _w.Est) && _wFreeRev == _w.EstimatedRevision)
        {
            return _wFree;
        }

        _wFreeOf = _w.Est;
        _wFreeRev = _w.EstimatedRevision;
        _wFree = FreeboardNow();
        return _wFree;
    }

    private ShipyardEstimate? _wFreeOf;
    private int _wFreeRev = int.MinValue;
    private float _wFree = float.NaN;

    private float FreeboardNow()
    {
        if (_w.Est.Verdict is not (ShipyardVerdict.Float or ShipyardVerdict.Flip) || double.IsNaN(_w.WaterRow)
            || _w.Layout() is not { Hull: { } hull } layout)
        {
            return float.NaN;
        }

        float c = float.NaN;
        for (float x = hull.X + 0.5f; x < hull.X + hull.W; x += 1)
        {
            float row = layout.DeckAt(x);
            if (!float.IsNaN(row) && (float.IsNaN(c) || row > c))
            {
                c = row;
            }
        }

        float keel = 2 * (ShipyardDesigns.KeelRow(_w.G) + 1);
        if (float.IsNaN(c) || keel - c <= 0.5f)
        {
            return float.NaN;
        }

        return (float)((2 * _w.WaterRow - c) / (keel - c));
    }

    /// <summary>The freeboard fraction that fills the meter, and the one below which the ship sits low (the meter's
    /// mark, a third of the way along).</summary>
    internal const float FreeFull = 0.6f, FreeLow = 0.2f;

    private void WMeter(float x0, float y0, float x1)
    {
        float free = WFreeboard();
        float f = float.IsNaN(free) ? 0 : Math.Clamp(free / FreeFull, 0, 1);
        float bx = x0 + 122, w = x1 - 30 - bx;
        S.Plate(bx, y0 + 11, w, 12, 6, new Rgba32(255, 255, 255, 36), WEdge, 0);
        if (f > 0.005f)
        {
            S.Plate(bx, y0 + 11, Math.Max(12, w * f), 12, 6, WMeterColour(free), WEdge, 0);
        }

        S.Rect(bx + w / 3 - 1.5f, y0 + 8, 3, 18, new Rgba32(255, 255, 255, 150));
    }

    internal static Rgba32 WMeterColour(float f)
    {
        if (float.IsNaN(f) || f <= 0.05f)
        {
            return WRed;
        }

        return f < FreeLow ? Blend(WRed, WAmber, Math.Clamp((f - 0.05f) / 0.15f, 0, 1)) : Blend(WAmber, WGreen, Math.Clamp((f - FreeLow) / 0.12f, 0, 1));
    }


    /// <summary>The trim strip's top below the frame's top, and its height.</summary>
    internal const float TrimTop = 164, TrimH = 64;

    private string? _wTrimSayMeasured, _wTrimFixMeasured;
    private float _wTrimSayW, _wTrimFixW;

    /// <summary>The trim strip's sentence: "sinks" or "capsizes", or the list to the stern or the bow in whole
    /// degrees; kept for the verdict, degrees and wording of the moment, so the strip shows the same text object
    /// while nothing changes.</summary>
    internal string WTrimSay(ShipyardVerdict verdict, double degrees)
    {
        string template = W(verdict switch
        {
            ShipyardVerdict.Sink => "shipyard_v2_say_sinks",
            ShipyardVerdict.Flip => "shipyard_v2_status_flips",
            _ => degrees > 0 ? "shipyard_v2_say_tilt_stern" : "shipyard_v2_say_tilt_bow",
        });
        int whole = (int)Math.Round(Math.Abs(degrees), MidpointRounding.ToEven);
        if (_wTrimSay is not null && verdict == _wTrimVerdict && whole == _wTrimDeg && ReferenceEquals(template, _wTrimTemplate))
        {
            return _wTrimSay;
        }

        _wTrimVerdict = verdict;
        _wTrimDeg = whole;
        _wTrimTemplate = template;
        if (verdict is ShipyardVerdict.Sink or ShipyardVerdict.Flip)
        {
            _wTrimSay = template;
        }
        else
        {
            try
            {
                _wTrimSay = string.Format(CultureInfo.InvariantCulture, template, WNum(whole));
            }
            catch (FormatException)
            {
                _wTrimSay = template;
            }
        }

        return _wTrimSay;
    }

    private ShipyardVerdict _wTrimVerdict;
    private int _wTrimDeg;
    private string? _wTrimTemplate, _wTrimSay;

    /// <summary>Moves a text of the pass to (x, its middle y) with a new width, keeping its height.</summary>
    private static void WPlaceText(TextLabel label, float x, float y, float width)
    {
        float h = label.RectTransform.SizeDelta.Y;
        Place(label.RectTransform, x, y - h / 2, width, h);
    }

    private void WTrimStrip(ShipyardDrawn.Hull hull)
    {
        TrimFix = null;
        _wTrimX0 = float.NaN;
        TrimStripText = null;
        if (_w.HintStale)
        {
            return;
        }

        double tilt = _w.Est.Theta * 180 / Math.PI;
        Rgba32 colour;
        switch (_w.Est.Verdict)
        {
            case ShipyardVerdict.Sink when _w.Est.Cells > 0:
                colour = WRed;
                TrimFix = hull.H < ShipyardDrawn.Heights.Length - 1 ? "higher" : null;
                break;
            case ShipyardVerdict.Flip:
                colour = WRed;
                TrimFix = "level";
                break;
            case ShipyardVerdict.Float when Math.Abs(tilt) >= 1.5:
                colour = WAmber;
                TrimFix = "level";
                break;
            default:
                return;
        }

        string sentence = WTrimSay(_w.Est.Verdict, tilt);
        TrimStripText = sentence;

        float b = _sheet.SafeH - (TrimTop + TrimH), c = b + (TrimH / 2), e = _sheet.SafeW - 187;
        TextLabel say = WTxt(sentence, 0, c, 28, WWhite, TextAlignment.Left, 1200);
        // The strip is drawn again in every pass while the ship lists: a text is measured only when it is another one.
        // A pooled label measures at the size it was last drawn at: a width taken at another size is used for this
        // pass only, and the strip is drawn again once the label has been drawn at its own size.
        if (!ReferenceEquals(sentence, _wTrimSayMeasured))
        {
            _wTrimSayW = ShipyardChrome.Measure(say, sentence);
            _wTrimSayMeasured = MeasuredAtOwnSize(say) ? sentence : null;
        }

        float sayW = _wTrimSayW;
        string? fixWord = TrimFix is null ? null : W(TrimFix == "higher" ? "shipyard_v2_fix_higher" : "shipyard_v2_fix_level");
        float d = 0;
        TextLabel? fix = null;
        if (fixWord is not null)
        {
            fix = WTxt(fixWord, 0, c, 27, colour.Equals(WAmber) ? WInk : WWhite, TextAlignment.Center, 600);
            if (!ReferenceEquals(fixWord, _wTrimFixMeasured))
            {
                _wTrimFixW = ShipyardChrome.Measure(fix, fixWord);
                _wTrimFixMeasured = MeasuredAtOwnSize(fix) ? fixWord : null;
            }

            d = Math.Max(190, _wTrimFixW + 44);
        }

        float f = e - sayW - d - 60;
        WGlass(S, f, b, e - f, TrimH, 32, WCoachFill, colour, 3);
        WPlaceText(say, f + 28, c, sayW + 8);
        if (fix is not null)
        {
            S.Plate(e - d - 8, b + 8, d, 48, 24, colour, colour, 0);
            WPlaceText(fix, e - d / 2 - 8 - (d - 8) / 2, c, d - 8);
            // Made centred on the frame's left edge to be measured, the word was hidden as cut off; it is whole here.
            fix.GameObject.SetActive(true);
            _e.WHit(e - d - 16, b - 4, e, b + TrimH + 4, "trim");
        }

        _wTrimX0 = f;
        if (_wTrimSayMeasured is null || (fixWord is not null && _wTrimFixMeasured is null))
        {
            _e.RedrawWheelsNextFrame();
        }
    }

    private static bool MeasuredAtOwnSize(TextLabel label) => label.RenderedFontSize <= 0 || label.RenderedFontSize == label.FontSize;
}
