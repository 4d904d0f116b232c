using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Shipyard.View;

// The wheel editor's settings drawer: the gear key at the top left slides it in from the left edge; it holds the
// left-handed wheels and feet instead of metres. It follows a finger dragged sideways and can be flung shut; a tap
// outside it, its close key or the back key shuts it.
public sealed partial class DivuvoShipyardView
{
    private static readonly (string Action, string Key)[] WSetRows = [("set_lefty", "shipyard_v2_set_lefty"), ("set_feet", "shipyard_v2_set_feet")];
    private readonly ShipyardWheelDrawer _wDrawer = new();

    internal ShipyardWheelDrawer Drawer => _wDrawer;

    /// <summary>Where the gear key sits, in frame units.</summary>
    internal (float X, float Y, float Side) WGearKey()
    {
        float b = _sheet.SafeH * (WTablet ? 0.07225f : 0.1105f) * (ReferenceUiText.TextScale > 1.25f ? 1.12f : 1);
        return (_sheet.SafeW * 0.015f, _sheet.SafeH * 0.98f - b, b);
    }

    private float WDrawerWidth => _sheet.SafeW * (WTablet ? 0.475f : 0.4f);

    /// <summary>On the desktop the tablet layout follows the window's shape: a window nearer square than 16:10.</summary>
    private bool WTablet => _sheet.SafeW < 1.6f * _sheet.SafeH;

    private float WHudUnit => 1.0414658f / Math.Max(_sheet.K, 0.0001f);

    private void WGear()
    {
        (float x, float y, float b) = WGearKey();
        S.Plate(x, y, b, b, 14.545454f * WHudUnit, WBarFill, WBarEdge, 3.6363635f * WHudUnit);
        var c = new Vector2(x + b / 2, y + b / 2);
        float r = b * 0.2f;
        S.Circle(c, r, 6, WWhite);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            S.Line(c + u * (r + 2), c + u * (r + b * 0.1f), 8, WWhite);
        }

        WHit(x, y, x + b, y + b, "settings");
    }

    /// <summary>The drawer at its present openness, over everything on the top layer.</summary>
    private void WDrawerDraw()
    {
        float p = _wDrawer.P;
        if (p <= 0)
        {
            return;
        }

        float u = WHudUnit, g = WDrawerWidth, h = _sheet.SafeH;
        float x = -(1 - Math.Min(p, 1.04f)) * (24 * u + g);
        Top.Rect(x - 400 * u, -200, 400 * u + g, h + 400, new Rgba32(30, 32, 37, 250));
        Top.Rect(x - 400 * u, h - 12 * u, 400 * u + g, 12 * u, WYellow);
        int hitsFrom = _wHits.Count;
        WHit(x - 400 * u, 0, x + g, h, "set_panel");
        float cy = h - 72 * u;
        WTopTxt(Cap(W("shipyard_v2_settings")), x + 34 * u, cy, 64 * u, WWhite, TextAlignment.Left, g - 160 * u, 32 * u);
        var xc = new Vector2(x + g - 66 * u, cy);
        Top.Line(xc + new Vector2(-16, -16) * u, xc + new Vector2(16, 16) * u, 4 * u, WWhite);
        Top.Line(xc + new Vector2(-16, 16) * u, xc + new Vector2(16, -16) * u, 4 * u, WWhite);
        WHit(x + g - 110 * u, cy - 44 * u, x + g - 22 * u, cy + 44 * u, "set_close");
        float rowH = 82 * u, top = cy - 148 * u;
        Top.Plate(x + 34 * u, top - WSetRows.Length * rowH, g - 68 * u, WSetRows.Length * rowH, 14.545454f * u, new Rgba32(255, 255, 255, 17), WEdge, 3.6363635f * u);
        for (int i = 0; i < WSetRows.Length; i++)
        {
            float ry = top - (i + 1) * rowH;
            (string action, string key) = WSetRows[i];
            if (i > 0)
            {
                Top.Rect(x + 34 * u, ry + rowH - u, g - 68 * u, 2 * u, WLine);
            }

            WTopTxt(W(key), x + 64 * u, ry + rowH / 2, 34 * u, WWhite, TextAlignment.Left, g - 260 * u, 18.7f * u);
            bool on = action == "set_lefty" ? _lefty : _store.Settings.Feet;
            float sx = x + g - 34 * u - 30 * u - 90 * u, sy = ry + rowH / 2 - 24 * u;
            Top.Plate(sx, sy, 90 * u, 48 * u, 24 * u, on ? WYellow : new Rgba32(255, 255, 255, 40), WEdge, 0);
            Top.Dot(new Vector2(sx + 45 * u + (on ? 21 : -21) * u, sy + 24 * u), 19 * u, WWhite);
            WHit(x + 34 * u, ry, x + g - 34 * u, ry + rowH, action);
        }

        if (!_wDrawer.Open)
        {
            // A closing drawer cannot be tapped.
            _wHits.RemoveRange(hitsFrom, _wHits.Count - hitsFrom);
        }
    }

    /// <summary>A text above the top shape layer (the drawer's own words).</summary>
    private void WTopTxt(string text, float x, float y, float size, Rgba32 colour, TextAlignment align, float room, float min)
    {
        _wOnTop = true;
        WTxt(text, x, y, size, colour, align, room, min);
        _wOnTop = false;
    }

    private void WSettingsTap(Vector2 p)
    {
        _wWhole = true;
        switch (WHitAt(p)?.Role)
        {
            case "set_panel":
                break;
            case "set_lefty":
                SetLefty(!_lefty);
                _sheet.Lefty = _lefty;
                Cue(DivuvoUiCue.Tap);
                _saveAt = Now + 0.2;
                break;
            case "set_feet":
                _store.Settings.Feet = !_store.Settings.Feet;
                Cue(DivuvoUiCue.Tap);
                _saveAt = Now + 0.2;
                break;
            default:
                _wDrawer.SetOpen(false);
                Cue(DivuvoUiCue.Back);
                break;
        }
    }

    /// <summary>Each frame: the drawer's motion; a change of openness redraws.</summary>
    private void WDrawerStep()
    {
        if (_wDrawer.Step(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0))
        {
            _wWhole = true;
        }
    }
}
