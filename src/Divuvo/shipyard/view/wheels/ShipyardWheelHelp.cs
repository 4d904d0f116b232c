using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor's help page ("How to build", from the drawer): one window over a dimmed screen with a row per
// step, the corners, launching and closing; it scales and fades in and out, and a tap anywhere or the back key
// shuts it. And the coach: two one-time hints that point from the right hub to the next step's tab, the hull
// coach on the first step and the parts coach once a part is on the deck; "Show hints again" brings both back.
internal sealed class ShipyardWheelHelp
{
    private readonly ShipyardWheelEditor _e;
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardWheelSheet _sheet;

    internal ShipyardWheelHelp(ShipyardWheelEditor editor, DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardWheelSheet sheet)
    {
        _e = editor;
        _v = view;
        _w = work;
        _store = store;
        _sheet = sheet;
    }

    private const float HelpInSeconds = 0.24f, HelpOutSeconds = 0.18f;

    /// <summary>The help window's width, its top below the frame's top, its step rows' pitch, and the sheet x of its
    /// middle.</summary>
    internal const float HelpW = 1440, HelpTop = 120, HelpRow = 96, HelpMid = 1156;
    private static readonly string[] WHelpBodies = ["shipyard_v2_help_hull", "shipyard_v2_help_parts", "shipyard_v2_help_paint", "shipyard_v2_help_corners", "shipyard_v2_help_launch"];
    private readonly string[] _wHelpSteps = ["", "", ""];
    private string? _wHelpStepsOf;
    internal bool HelpOpen { get; private set; }
    internal float HelpShown { get; private set; }

    /// <summary>For tests: when the hull coach is due.</summary>
    internal double CoachDueAt { get; set; } = -1;
    internal double WCoach2At { get; set; } = -1;

    /// <summary>Which coach shows now: 1 the hull coach, 2 the parts coach, 0 none.</summary>
    internal int CoachShown => WCoachOn(Now) ? 1 : WCoach2On(Now) ? 2 : 0;

    internal ShipyardSettings YardSettings => _store.Settings;

    /// <summary>The page was opened from the settings drawer, so shutting it goes back there.</summary>
    private bool _fromDrawer;

    /// <summary>Opens the page in the drawer's place: the drawer shuts as the page opens, and the tap or back key that
    /// shuts the page brings back the drawer it was opened from (the player goes back where they came from).</summary>
    internal void WHelpOpen()
    {
        _fromDrawer = _e.Settings.Drawer.Open;
        _e.Settings.WDrawerShut();
        HelpOpen = true;
        _e.WDropPointer();
        Cue(DivuvoUiCue.Tap);
        _e.RedrawWheelsNextFrame();
    }

    internal void WHelpShut()
    {
        if (!HelpOpen)
        {
            return;
        }

        HelpOpen = false;
        if (_fromDrawer)
        {
            _fromDrawer = false;
            _e.Settings.Drawer.SetOpen(true);
        }

        _e.RedrawWheelsNextFrame();
        Cue(DivuvoUiCue.Back);
    }

    /// <summary>Each frame: the page's fade in or out; any change redraws.</summary>
    internal void WHelpStep()
    {
        float dt = MathF.Min(Divuvo.Engine.Core.EngineApp.Current?.Time.UnscaledDeltaTime ?? 0, 0.05f);
        float target = HelpOpen ? 1 : 0;
        if (HelpShown == target)
        {
            return;
        }

        float step = dt / (HelpOpen ? HelpInSeconds : HelpOutSeconds);
        HelpShown = HelpOpen ? MathF.Min(1, HelpShown + step) : MathF.Max(0, HelpShown - step);
        _e.RedrawWheelsNextFrame();
    }

    /// <summary>The page at its present openness, over everything else on the top layer; it takes no taps of its own
    /// (a tap anywhere shuts it).</summary>
    internal void WHelpDraw()
    {
        if (HelpShown <= 0)
        {
            return;
        }

        float t = Math.Clamp(HelpShown, 0, 1), fade = t * t * (3 - 2 * t), u = _e.Settings.WHudUnit, h = _sheet.SafeH;
        float e = t - 1, s = HelpOpen ? 0.9f + 0.1f * (1 + 2.6f * e * e * e + 1.6f * e * e) : 0.94f + 0.06f * t;
        float mx = _sheet.MX(HelpMid), my = h - 530;
        float X(float x) => mx + (x - mx) * s;
        float Y(float y) => my + (y - my) * s;

        _e.Picture.WFade(fade);
        _e.Picture.Top.Rect(-400, -400, _sheet.SafeW + 800, h + 800, new Rgba32(0, 0, 0, 115));
        float wx0 = X(_sheet.MX(HelpMid - (HelpW / 2))), wx1 = X(_sheet.MX(HelpMid + (HelpW / 2))), wy0 = Y(h - 940), wy1 = Y(h - HelpTop);
        _e.Picture.WWindow(wx0, wy0, wx1 - wx0, wy1 - wy0, s, u);
        var xc = new Vector2(wx1 - 66 * u * s, wy1 - 66 * u * s);
        float k = 16 * u * s;
        _e.Picture.Top.Line(xc + new Vector2(-k, -k), xc + new Vector2(k, k), 2.6f * u * s, WWhite);
        _e.Picture.Top.Line(xc + new Vector2(-k, k), xc + new Vector2(k, -k), 2.6f * u * s, WWhite);

        TextLabel title = _e.Settings.WTopTxt(W("shipyard_v2_help_title"), mx, Y(h - 190), 52 * s, WWhite, TextAlignment.Center, 1200 * s, 30 * s);
        title.Bold = true;
        string format = W("shipyard_v2_help_step_n");
        if (!ReferenceEquals(format, _wHelpStepsOf))
        {
            _wHelpStepsOf = format;
            for (int i = 0; i < 3; i++)
            {
                _wHelpSteps[i] = string.Format(CultureInfo.InvariantCulture, format, (i + 1).ToString(CultureInfo.InvariantCulture), W(ShipyardWheelPicture.WSteps[i].Key));
            }
        }

        for (int i = 0; i < 6; i++)
        {
            float y = Y(h - (290 + (HelpRow * i)));
            if (i < 5)
            {
                string label = i < 3 ? _wHelpSteps[i] : i == 3 ? W("shipyard_v2_help_corners_t") : W("shipyard_launch");
                TextLabel l = _e.Settings.WTopTxt(label.ToUpper(CultureInfo.CurrentCulture), X(_sheet.MX(476)), y, 34 * s, WYellow, TextAlignment.Left, 330 * s, 18 * s);
                l.Bold = true;
            }
            else
            {
                var c = new Vector2(X(_sheet.MX(498)), y);
                float r = 14 * s;
                _e.Picture.Top.Line(c + new Vector2(-r, -r), c + new Vector2(r, r), 3 * s, WYellow);
                _e.Picture.Top.Line(c + new Vector2(-r, r), c + new Vector2(r, -r), 3 * s, WYellow);
            }

            string body = i < 5 ? W(WHelpBodies[i]) : WFormat("shipyard_v2_help_close", T("shipyard_my_ships"));
            _e.Picture.TxtWrap(body, X(_sheet.MX(816)), y, 29 * s, WHelpBody, 1020 * s, 2, upper: false);
        }

        _e.Picture.Top.Plate(X(mx - 150), Y(h - 900), 300 * s, 70 * s, ShipyardWheelSheet.KeyCornerHud * u * s, WYellow, WYellow, 0);
        TextLabel got = _e.Settings.WTopTxt(T("shipyard_got_it"), mx, Y(h - 865), 36 * s, WInk, TextAlignment.Center, 280 * s, 20 * s);
        got.Bold = true;
        _e.Picture.WFade(1);
    }

    // ---- the coach -----------------------------------------------------------------------------------------------

    internal bool WCoachOn(double now) =>
        _e.WheelsMode && _e.WheelStep == 1 && !_e.Settings.Drawer.Open && !HelpOpen && !_store.Settings.CoachHull && _e.WheelEnd is null && CoachDueAt > 0 && CoachDueAt < now;

    internal bool WCoach2On(double now) =>
        _e.WheelsMode && _e.WheelStep == 2 && !_e.Settings.Drawer.Open && !HelpOpen && !_store.Settings.CoachParts && _e.WheelSelected < 0 && _e.WRest
        && _w.G.Design is { Parts.Count: > 0 } && (_e.WToast is null || now - _e.WToastAt >= 3) && WCoach2At > 0 && WCoach2At < now;

    private const float CoachBubbleW = 450, CoachBubbleH = 124;

    /// <summary>The coach bubble's bottom-left corner, in frame units: beside the screen's edge on the wheel's side,
    /// above the topmost pill over the right wheel.</summary>
    private (float X0, float Y0) WCoachBubbleAt() => (_e.Picture.SideX(true, 20, 20 + CoachBubbleW), 724);

    /// <summary>The coach bubble's box (x0, y0, x1, y1 in frame units), or none while no coach shows.</summary>
    internal (float X0, float Y0, float X1, float Y1)? CoachBubbleBox()
    {
        if (CoachShown == 0)
        {
            return null;
        }

        (float x0, float y0) = WCoachBubbleAt();
        return (x0, y0, x0 + CoachBubbleW, y0 + CoachBubbleH);
    }

    /// <summary>A press on a wheel at the first step brings the hull coach nearer, never later.</summary>
    internal void WCoachSoon(double now)
    {
        if (_e.WheelStep == 1 && !(CoachDueAt > 0 && CoachDueAt < now + 1.5))
        {
            CoachDueAt = now + 1.5;
        }
    }

    /// <summary>The first placing schedules the parts coach.</summary>
    internal void WCoachAfterPlacing(double now)
    {
        if (!_store.Settings.CoachParts && WCoach2At < 0)
        {
            WCoach2At = now + 0.9;
        }
    }

    /// <summary>The coach that is on, if any: rings about the right hub, a bubble above it and a marching path to
    /// the next step's tab. The rings and the path move: they are drawn on the top pulse layer, which frames between
    /// two full redraws draw again on their own.</summary>
    internal void WCoachDraw(double now)
    {
        (string line1, string line2, int toStep) = WCoachOn(now) ? ("shipyard_v2_coach_hull1", "shipyard_v2_coach_hull2", 1)
            : WCoach2On(now) ? ("shipyard_v2_coach_parts1", "shipyard_v2_coach_parts2", 2) : (null!, null!, 0);
        if (toStep == 0)
        {
            return;
        }

        WCoachPulse(now);

        // The bubble stands above the wheel's title pills, clear of the ring: over the ring it hid the name of the
        // entry the next turn brings in. Its tail points down the wheel's side toward the hub the rings mark.
        (float x0, float y0) = WCoachBubbleAt();
        float y1 = y0 + CoachBubbleH, tail = _v.Lefty ? x0 + 60 : x0 + CoachBubbleW - 60;
        _e.Picture.Top.Plate(x0, y0, CoachBubbleW, CoachBubbleH, 30, WCoachFill, WYellow, 3);
        _e.Picture.Top.Convex([new Vector2(tail - 22, y0 + 2), new Vector2(tail, y0 - 28), new Vector2(tail + 22, y0 + 2)], WCoachFill);
        _e.Settings.WTopTxt(W(line1), x0 + 30, y1 - 40, 31, WWhite, TextAlignment.Left, 400, 20);
        _e.Settings.WTopTxt(W(line2), x0 + 30, y1 - 84, 31, WYellow, TextAlignment.Left, 400, 20);

        (float tx0, float tx1, _) = ShipyardWheelPicture.WSteps[toStep];
        float a = (tx0 + tx1) / 2 + 10, c = _sheet.SafeH - 174;
        _e.Picture.Top.Convex([new Vector2(a - 16, c + 14), new Vector2(a + 20, c + 2), new Vector2(a - 4, c - 20)], WYellow);
    }

    /// <summary>The moving half of the coach, on the top pulse layer: two rings spreading from the right hub and the
    /// dashes marching from the bubble to the next step's tab.</summary>
    internal void WCoachPulse(double now)
    {
        int toStep = WCoachOn(now) ? 1 : WCoach2On(now) ? 2 : 0;
        if (toStep == 0)
        {
            return;
        }

        ShipyardShapes pulse = _e.Picture.TopPulse;
        Vector2 centre = _sheet.Centre(ShipyardWheel.RW);
        for (int k = 0; k < 2; k++)
        {
            float p = (float)((now / 1.4 + 0.5 * k) % 1.0);
            float a0 = _sheet.Screen(90), a1 = _sheet.Screen(180);
            pulse.Circle(centre, ShipyardWheel.HubRadius + 8 + p * 70, 6, WithAlpha(WYellow, (1 - p) * 0.85f), MathF.Min(a0, a1), MathF.Max(a0, a1));
        }

        // The path: a quadratic curve whose dashes march toward the tab.
        (float x0, float y0) = WCoachBubbleAt();
        float y1 = y0 + CoachBubbleH;
        (float tx0, float tx1, _) = ShipyardWheelPicture.WSteps[toStep];
        float a = (tx0 + tx1) / 2 + 10, c = _sheet.SafeH - 174;
        var from = new Vector2(x0 + 60, y1);
        var to = new Vector2(a, c);
        var ctrl = new Vector2(a + 520, y1 + 330);
        bool odd = (now * 25 % 26) >= 13;
        Vector2 prev = from;
        for (int i = 1; i <= 40; i++)
        {
            float q = i / 40f;
            Vector2 pt = (1 - q) * (1 - q) * from + 2 * (1 - q) * q * ctrl + q * q * to;
            if ((i % 2 == 0) == odd)
            {
                pulse.Line(prev, pt, 5, WithAlpha(WYellow, 0.9f));
            }

            prev = pt;
        }
    }
}
