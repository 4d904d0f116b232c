using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Hud.Main;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's settings drawer: the gear key at the top left slides it in from the left edge; it holds the
// left-handed wheels and feet instead of metres, and leads on to the help page, the samples page (four ready ships
// to try), the coach hints again and starting the ship over (which asks first, and leaves the old ship one undo away). It follows a finger dragged sideways and
// can be flung shut; a tap outside it, its close key or the back key shuts it.
internal sealed class ShipyardWheelSettings
{
    private readonly ShipyardWheelEditor _e;
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardWheelSheet _sheet;

    internal ShipyardWheelSettings(ShipyardWheelEditor editor, DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardWheelSheet sheet)
    {
        _e = editor;
        _v = view;
        _w = work;
        _store = store;
        _sheet = sheet;
    }

    private bool _wSamples;

    /// <summary>The drawer shows its Samples page.</summary>
    internal bool SamplesShown => _wSamples;

    private static readonly (string Action, string Key)[] WSetRows =
    [
        ("set_lefty", "shipyard_v2_set_lefty"), ("set_feet", "shipyard_v2_set_feet"),
        ("set_help", "shipyard_v2_how_to_build"), ("set_samples", "shipyard_samples"), ("set_hints", "shipyard_v2_hints_again"),
        ("set_restart", "shipyard_v2_restart"),
    ];

    /// <summary>Rows before this one are switches under "Game"; the rest lead on, under "Help".</summary>
    private const int WSetSwitchRows = 2;

    private static readonly Rgba32 WRestartInk = new(255, 138, 138, 255);
    private static readonly Rgba32 WRowChevron = new(219, 222, 227, 255);
    internal ShipyardWheelDrawer Drawer { get; } = new();
    private bool _wAskRestart;

    internal bool AskingRestart => _wAskRestart;

    /// <summary>The middle of the last-drawn touch area of a role, in frame units; none when it is not drawn.</summary>
    internal Vector2? HitMiddle(string role)
    {
        for (int i = _e.WHits.Count - 1; i >= 0; i--)
        {
            if (_e.WHits[i].Role == role)
            {
                return new Vector2((_e.WHits[i].X0 + _e.WHits[i].X1) / 2, (_e.WHits[i].Y0 + _e.WHits[i].Y1) / 2);
            }
        }

        return null;
    }

    /// <summary>Where the gear key sits, in frame units.</summary>
    internal (float X, float Y, float Side) WGearKey()
    {
        float b = _sheet.SafeH * (WTablet ? 0.07225f : 0.1105f) * (ReferenceUiText.TextScale > 1.25f ? 1.12f : 1);
        return (_sheet.SafeW * 0.015f, _sheet.SafeH * 0.98f - b, b);
    }

    internal float WDrawerWidth => _sheet.SafeW * (WTablet ? 0.475f : 0.4f);

    private DivuvoReferenceLayout? _hudLayout;
    private double _hudLayoutLookedAt = double.NegativeInfinity;

    /// <summary>The HUD is in its tablet arrangement, so the gear key and the drawer match the HUD's own keys. The
    /// HUD is looked for at most once a second until it is found; none found reads as the phone arrangement.</summary>
    private bool WTablet
    {
        get
        {
            if (_hudLayout is null or { IsDestroyed: true })
            {
                _hudLayout = null;
                double now = DivuvoShipyardView.Now;
                if (now - _hudLayoutLookedAt >= 1)
                {
                    _hudLayoutLookedAt = now;
                    _hudLayout = SceneGraph.Active.FindComponent<DivuvoReferenceLayout>(includeInactive: true);
                }
            }

            return _hudLayout?.Tablet ?? false;
        }
    }

    internal float WHudUnit => 1.0414658f / Math.Max(_sheet.K, 0.0001f);

    internal void WGear()
    {
        (float x, float y, float b) = WGearKey();
        _e.WHit(x, y, x + b, y + b, "settings");
        if (_e.Picture.WAlphaNow <= 0)
        {
            return;
        }

        ShipyardWheelPicture.WGlass(_e.Picture.S, x, y, b, b, ShipyardWheelSheet.KeyCornerHud * WHudUnit, _e.WHeld("settings") ? WKeyLitGlass : WBarFill, WBarEdge, ShipyardWheelSheet.KeyEdgeHud * WHudUnit);
        _e.Picture.HudGlyph("settings", "gear", x + b / 2, y + b / 2, 0.56f * b, WWhite, 2.2f);
    }

    /// <summary>The drawer at its present openness, over everything on the top layer.</summary>
    internal void WDrawerDraw()
    {
        float p = Drawer.P;
        if (p <= 0)
        {
            return;
        }

        float u = WHudUnit, g = WDrawerWidth, h = _sheet.SafeH;
        float x = -(1 - Math.Min(p, 1.04f)) * (24 * u + g);
        _e.Picture.Top.Rect(x - 400 * u, -200, 400 * u + g, h + 400, WSheet);
        _e.Picture.WGlowRight(x + g, -200, 0.75f * g, h + 400, 0.12f);
        _e.Picture.Top.Rect(x - 400 * u, h - 12 * u, 400 * u + g, 12 * u, WYellow);
        int hitsFrom = _e.WHits.Count;
        _e.WHit(x - 400 * u, 0, x + g, h, "set_panel");
        float cy = h - 72 * u;
        var xc = new Vector2(x + g - 66 * u, cy);
        _e.Picture.Top.Line(xc + new Vector2(-16, -16) * u, xc + new Vector2(16, 16) * u, 4 * u, WWhite);
        _e.Picture.Top.Line(xc + new Vector2(-16, 16) * u, xc + new Vector2(16, -16) * u, 4 * u, WWhite);
        _e.WHit(x + g - 110 * u, cy - 44 * u, x + g - 22 * u, cy + 44 * u, "set_close");
        float top = cy - 148 * u, text = ReferenceUiText.TextScale;
        if (_wSamples)
        {
            WDrawSubTitle(T("shipyard_samples"), x, cy, g, u, text, "set_samples_back");
            WDrawSetGroup("", WSampleRows, 0, WSampleRows.Length, x, top, g, u, text);
        }
        else if (_wAskRestart)
        {
            WDrawSubTitle(W("shipyard_v2_restart"), x, cy, g, u, text, "set_restart_no");
            WDrawRestartAsk(x, top, g, u, text);
        }
        else
        {
            WTopTxt(Cap(W("shipyard_v2_settings")), x + 34 * u, cy, MathF.Min(text, 1.15f) * 64 * u, WWhite, TextAlignment.Left, g - 160 * u, 32 * u);
            float below = WDrawSetGroup(T("settings_game"), WSetRows, 0, WSetSwitchRows, x, top, g, u, text);
            WDrawSetGroup(T("settings_help"), WSetRows, WSetSwitchRows, WSetRows.Length, x, below - 16 * u, g, u, text);
        }

        if (!Drawer.Open)
        {
            // A closing drawer cannot be tapped.
            _e.WHits.RemoveRange(hitsFrom, _e.WHits.Count - hitsFrom);
        }
    }

    /// <summary>A page's title with the chevron back to the drawer's first page.</summary>
    private void WDrawSubTitle(string title, float x, float cy, float g, float u, float text, string back)
    {
        var bc = new Vector2(x + 60 * u, cy);
        _e.Picture.Top.Line(bc + new Vector2(8, 18) * u, bc + new Vector2(-10, 0), 3 * u, WWhite);
        _e.Picture.Top.Line(bc + new Vector2(-10, 0), bc + new Vector2(8, -18) * u, 3 * u, WWhite);
        _e.WHit(x + 16 * u, cy - 44 * u, x + 104 * u, cy + 44 * u, back);
        WTopTxt(title, x + 110 * u, cy, MathF.Min(text, 1.15f) * 64 * u, WWhite, TextAlignment.Left, g - 236 * u, 32 * u);
    }

    /// <summary>One group of rows under its heading, from <paramref name="top"/> down; the y where it ends.</summary>
    private float WDrawSetGroup(string heading, (string Action, string Key)[] rows, int from, int to, float x, float top, float g, float u, float text)
    {
        if (heading.Length > 0)
        {
            _e.Picture.WHeading(heading.ToUpper(CultureInfo.CurrentCulture), x + 40 * u, x + g - 34 * u, top - 24 * u, 28 * u, 16 * u);
        }

        float rowH = text * 82 * u, plateTop = top - 52 * u, n = to - from;
        _e.Picture.Top.Plate(x + 34 * u, plateTop - n * rowH, g - 68 * u, n * rowH, ShipyardWheelSheet.KeyCornerHud * u, WSector, WEdge, ShipyardWheelSheet.KeyEdgeHud * u);
        for (int i = from; i < to; i++)
        {
            float ry = plateTop - (i - from + 1) * rowH;
            (string action, string key) = rows[i];
            if (_e.WHeldIn(x + 34 * u, ry, x + g - 34 * u, ry + rowH))
            {
                _e.Picture.Top.Rect(x + 34 * u, ry, g - 68 * u, rowH, WRowPress);
            }

            if (i > from)
            {
                _e.Picture.Top.Rect(x + 34 * u, ry + rowH - u, g - 68 * u, 2 * u, WLine);
            }

            WTopTxt(rows == WSetRows ? W(key) : T(key), x + 64 * u, ry + rowH / 2, text * 34 * u, action == "set_restart" ? WRestartInk : WWhite, TextAlignment.Left, g - 260 * u, 18.7f * u);
            if (rows == WSetRows && i < WSetSwitchRows)
            {
                bool on = action == "set_lefty" ? _v.Lefty : _store.Settings.Feet;
                float sx = x + g - 34 * u - 30 * u - 90 * u, sy = ry + rowH / 2 - 24 * u;
                _e.Picture.Top.Plate(sx, sy, 90 * u, 48 * u, 24 * u, on ? WYellow : new Rgba32(255, 255, 255, 40), WEdge, 0);
                _e.Picture.Top.Dot(new Vector2(sx + 45 * u + (on ? 21 : -21) * u, sy + 24 * u), 19 * u, WWhite);
            }
            else
            {
                var cc = new Vector2(x + g - 34 * u - 44 * u, ry + rowH / 2);
                _e.Picture.Top.Line(cc + new Vector2(-7, 15) * u, cc + new Vector2(8, 0), 3 * u, WRowChevron);
                _e.Picture.Top.Line(cc + new Vector2(8, 0), cc + new Vector2(-7, -15) * u, 3 * u, WRowChevron);
            }

            _e.WHit(x + 34 * u, ry, x + g - 34 * u, ry + rowH, action);
        }

        return plateTop - n * rowH;
    }

    /// <summary>"Start this ship over?" with its yes and no.</summary>
    private void WDrawRestartAsk(float x, float top, float g, float u, float text)
    {
        TextLabel ask = WTopTxt(WFormat("shipyard_v2_restart_ask", W("shipyard_undo")), x + 34 * u, top - 40 * u, text * 34 * u, WWhite, TextAlignment.Left, g - 68 * u, text * 34 * u);
        ask.EnableWordWrapping = true;
        ask.MaxVisibleLines = 3;
        ask.Overflow = TextOverflow.Ellipsis;
        Place(ask.RectTransform, x + 34 * u, top - 40 * u - text * 34 * u * 3.3f, g - 68 * u, text * 34 * u * 4);
        float by = top - 190 * u - 110 * u, bw = g - 68 * u;
        Rgba32 yes = _e.WHeldIn(x + 34 * u, by, x + 34 * u + bw, by + 110 * u) ? WithAlpha(WRed, 0.8f) : WRed;
        _e.Picture.Top.Plate(x + 34 * u, by, bw, 110 * u, ShipyardWheelSheet.KeyCornerHud * u, yes, WRed, 0);
        WTopTxt(W("shipyard_v2_restart_yes"), x + 34 * u + bw / 2, by + 55 * u, text * 38 * u, WWhite, TextAlignment.Center, bw - 40 * u, 20 * u);
        _e.WHit(x + 34 * u, by, x + 34 * u + bw, by + 110 * u, "set_restart_yes");
        by -= 16 * u + 110 * u;
        Rgba32 no = _e.WHeldIn(x + 34 * u, by, x + 34 * u + bw, by + 110 * u) ? WRowPress : WSector;
        _e.Picture.Top.Plate(x + 34 * u, by, bw, 110 * u, ShipyardWheelSheet.KeyCornerHud * u, no, WEdge, ShipyardWheelSheet.KeyEdgeHud * u);
        WTopTxt(W("shipyard_v2_no"), x + 34 * u + bw / 2, by + 55 * u, text * 38 * u, WWhite, TextAlignment.Center, bw - 40 * u, 20 * u);
        _e.WHit(x + 34 * u, by, x + 34 * u + bw, by + 110 * u, "set_restart_no");
    }

    /// <summary>A text of the overlays, drawn after the top layers and so over them (the drawer's own words).</summary>
    internal TextLabel WTopTxt(string text, float x, float y, float size, Rgba32 colour, TextAlignment align, float room, float min)
    {
        return _e.Picture.WTxt(text, x, y, size, colour, align, room, min);
    }

    internal void WSettingsTap(Vector2 p)
    {
        _e.RedrawWheelsNextFrame();
        switch (_e.WHitAt(p)?.Role)
        {
            case "set_panel":
                break;
            case "set_lefty":
                _v.Chrome.SetLefty(!_v.Lefty);
                _sheet.Lefty = _v.Lefty;
                Cue(DivuvoUiCue.Tap);
                _v.SaveIn(0.2);
                break;
            case "set_feet":
                _store.Settings.Feet = !_store.Settings.Feet;
                Cue(DivuvoUiCue.Tap);
                _v.SaveIn(0.2);
                break;
            case "set_help":
                _e.Help.WHelpOpen();
                break;
            case "set_samples":
                _wSamples = true;
                Cue(DivuvoUiCue.Tap);
                break;
            case "set_samples_back":
                _wSamples = false;
                Cue(DivuvoUiCue.Tap);
                break;
            case { } role when role.StartsWith("set_sample_", StringComparison.Ordinal):
                _v.LoadSample(int.Parse(role["set_sample_".Length..], CultureInfo.InvariantCulture));
                break;
            case "set_hints":
                _store.Settings.CoachHull = false;
                _store.Settings.CoachParts = false;
                _e.Help.WCoach2At = -1;
                WDrawerShut();
                _e.Help.CoachDueAt = Now + 1;
                _e.WToastSay(W("shipyard_v2_hints_back"));
                _v.SaveIn(0.2);
                break;
            case "set_restart":
                _wAskRestart = true;
                Cue(DivuvoUiCue.Tap);
                break;
            case "set_restart_no":
                _wAskRestart = false;
                Cue(DivuvoUiCue.Tap);
                break;
            case "set_restart_yes":
                WStartOver();
                break;
            default:
                WDrawerShut();
                Cue(DivuvoUiCue.Back);
                break;
        }
    }

    /// <summary>The gear opens the drawer on its rows: a start-over question left when the drawer was swiped shut
    /// is not asked again.</summary>
    internal void WDrawerOpen()
    {
        Drawer.SetOpen(true);
        _wAskRestart = false;
    }

    internal void WDrawerShut()
    {
        Drawer.SetOpen(false);
        _wAskRestart = false;
        _wSamples = false;
    }

    /// <summary>A new liner of the first hull type in this place; the old ship stays one undo step away.</summary>
    private void WStartOver()
    {
        _w.StartDrawnShip(ShipyardDrawn.Types[0].Key, _e.WAutoName(0));
        WDrawerShut();
        _e.StartedOver();
        _e.WToastSay(WFormat("shipyard_v2_restarted", W("shipyard_undo")));
        _v.Edited();
    }

    /// <summary>Each frame: the drawer's motion; a change of openness redraws.</summary>
    internal void WDrawerStep()
    {
        if (Drawer.Step(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0))
        {
            _e.RedrawWheelsNextFrame();
        }
    }
}
