using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor: the screen's mode for drawn designs, built on two thumb wheels. The right wheel chooses what (hull
// type, an end's option, the part to place, a part's size, a colour); the left wheel where and how big (length and
// height, position along the hull); its hub undoes, the right hub carries the step's action. Three steps: hull,
// details, paint. Every gesture that changes the ship leaves one undo step, pushed when the finger lets go.
//
// The editor is a part of the shipyard screen: it owns every field of the mode and takes from the screen what the
// two modes share (the work, the settings, the camera, the layers it hides, the helpers that make its nodes).
internal sealed partial class ShipyardWheelEditor
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardShelf _shelf;
    private readonly ShipyardWheelSheet _sheet = new();
    private readonly Dictionary<string, float> _wPos = new(StringComparer.Ordinal);
    private RectTransform? _wl, _wf, _wShipRoot, _wTextRoot, _wTopTextRoot;
    private ShipyardShapesGraphic? _ws, _wsTop;
    private bool _wheels;
    private bool _boardForDrawn;
    private int _wStep = 1;
    private string? _wEnd;
    private int _wOpt;
    private int _wSection;
    private int _wSel = -1;
    private int _wSizeK;
    private float _wWhere = 50;
    private bool _wRest;
    private int _wPaintSel = -1;
    private int _wPaintOpt;
    private double _wPlaceT = -10;
    private int _wPlaced;
    private string? _wToast;
    private double _wToastAt = -10;
    private bool _wWhole = true;
    private int _wRestFrames;
    private string? _wEaseKind;

    /// <summary>A wheel is turning to its entry.</summary>
    internal bool Easing => _wEaseKind is not null;
    private float _wEaseFrom, _wEaseTo;
    private double _wEaseAt;
    private string? _wTrimFix;
    private WheelsShown _wShown;

    internal ShipyardWheelEditor(DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardShelf shelf)
    {
        _v = view;
        _w = work;
        _store = store;
        _shelf = shelf;
    }

    /// <summary>The screen shows a drawn design on the wheels (else the board).</summary>
    internal bool WheelsMode => _wheels;

    /// <summary>Keeps drawn designs on the cell board (the board's own tests edit drawn liners cell by cell).</summary>
    internal bool BoardForDrawn
    {
        get => _boardForDrawn;
        set => _boardForDrawn = value;
    }

    internal int WheelStep => _wStep;

    internal string? WheelEnd => _wEnd;

    /// <summary>For tests: opens an end of the hull ("bow", "stern", "mid"; none closes it) as a tap on it does.</summary>
    internal void OpenWheelEnd(string? end)
    {
        _wEnd = end;
        _wOpt = 0;
        _wWhole = true;
    }

    /// <summary>For tests: picks an option chip of the open end.</summary>
    internal void PickWheelOption(int k)
    {
        _wOpt = k;
        _wWhole = true;
    }

    internal int WheelSections => ShipyardWheelTables.Sections.Length;

    /// <summary>For tests: a tap on a section of the bar.</summary>
    internal void PickWheelSection(int k)
    {
        WShelf(k);
        _wWhole = true;
    }

    internal int WheelSelected => _wSel;

    internal int WheelPaintTarget => _wPaintSel;

    internal int WheelSection => _wSection;

    internal float WheelWhere => _wWhere;

    internal string WheelToast => _wToast ?? "";

    internal ShipyardWheelSheet Sheet => _sheet;

    /// <summary>Window pixels of a frame point of the editor: where a pointer goes to touch it.</summary>
    internal Vector2 FrameToScreen(Vector2 frame) => _v.CanvasToScreen(frame * _sheet.K);

    private Vector2 CanvasToFrame(Vector2 canvas) => canvas / Math.Max(0.0001f, _sheet.K);

    internal void BuildWheels(RectTransform root)
    {
        _wNameParent = root;
        _wl = Node("Wheels", root);
        Stretch(_wl);
        _wf = Node("Frame", _wl);
        _wShipRoot = Node("Ship", _wf);
        _ws = Layer<ShipyardShapesGraphic>("Shapes", _wf, stretch: false);
        _wTextRoot = Node("Texts", _wf);
        _wsTop = Layer<ShipyardShapesGraphic>("Shapes Top", _wf, stretch: false);
        _wTopTextRoot = Node("Texts Top", _wf);
        _wl.GameObject.SetActive(false);
    }

    /// <summary>Into the wheels when the ship is a drawn design, back to the board when it is not; true when the mode
    /// changed (the screen then shows or hides its board layers).</summary>
    internal bool SyncMode()
    {
        bool a = _w.DrawnLive && !_boardForDrawn;
        if (a == _wheels || _wl is null)
        {
            return false;
        }

        _wheels = a;
        _wWhole = true;
        WDropPointer();
        _wPos.Clear();
        _wl.GameObject.SetActive(a);
        if (!a)
        {
            return true;
        }

        _wSel = -1;
        _wEnd = null;
        _wRest = _w.G.Design!.Parts.Count > 0;
        if (_wStep == 2 && !_wRest)
        {
            WWakeHand();
        }

        return true;
    }

    /// <summary>The ship's place on the sheet: its middle at the keel line sits at a fixed point, 12.4 units a metre.</summary>
    private void WCamera()
    {
        _v.HoldCamera();
        UiRect safe = _wl!.Rect;
        if (_sheet.Fit(safe.Width, safe.Height))
        {
            _wf!.LocalScale = new Vector3(_sheet.K, _sheet.K, 1);
            Place(_wf, 0, 0, _sheet.SafeW, _sheet.SafeH);
            Place(_ws!.RectTransform, 0, 0, _sheet.SafeW, _sheet.SafeH);
            Place(_wsTop!.RectTransform, 0, 0, _sheet.SafeW, _sheet.SafeH);
            _wWhole = true;
        }

        if (_w.Layout() is not { Hull: { } hull })
        {
            return;
        }

        float k = _sheet.K;
        _v.Cam = new ShipyardCam((hull.X + hull.W / 2) / 2, ShipyardDesigns.KeelRow(_w.G) + 1, k * 2 * ShipyardWheelSheet.PK,
            _sheet.MX(ShipyardWheelSheet.MidXP) * k, (ShipyardWheelSheet.PH - ShipyardWheelSheet.KeelYP) * k);
    }

    /// <summary>Frame point of an engine point (metres, y down from the grid's top).</summary>
    private Vector2 EToL(float ex, float ey) => new(_v.Cam.SX(ex / 2) / _sheet.K, _v.Cam.SY(ey / 2) / _sheet.K);

    /// <summary>For benchmarks: the frame point of an engine point.</summary>
    internal Vector2 FrameOfEngine(float ex, float ey) => EToL(ex, ey);

    private Vector2 LToE(Vector2 l) => new(2 * _v.Cam.Col(l.X * _sheet.K), 2 * _v.Cam.Row(l.Y * _sheet.K));

    /// <summary>Engine x of the stern end of the drawn hull.</summary>
    private float WSternX() => _w.Layout()?.Hull is { } hull ? hull.X + 1.5f : 0;

    private float MetresAtL(float lx) => LToE(new Vector2(lx, 0)).X - WSternX();

    /// <summary>The frame y of the keel line.</summary>
    private float KeelL => ShipyardWheelSheet.PH - ShipyardWheelSheet.KeelYP;

    /// <summary>One frame of the editor: the fades and eases, the coach of the toast, and a new picture when
    /// anything it shows changed (else only what moves).</summary>
    internal void WFrame(double now)
    {
        WCamera();
        WNameStep();
        WDrawerStep();
        WHelpStep();
        WStepEase(now);
        if (_wToast is not null && now - _wToastAt > ToastSeconds(_wToast))
        {
            _wToast = null;
        }

        _sheet.Lefty = _v.Lefty;
        WheelsShown shown = WShownNow(now);
        if (!_wWhole && shown.Equals(_wShown) && _wRestFrames < WheelsRestFramesMost)
        {
            _wRestFrames++;
            return;
        }

        _wShown = shown;
        _wWhole = false;
        _wRestFrames = 0;
        WDraw(now);
    }

    /// <summary>Frames at rest between two full redraws: what nothing told the editor of shows within half a second.</summary>
    internal const int WheelsRestFramesMost = 30;

    /// <summary>For benchmarks: frames at rest since the last redraw.</summary>
    internal int WheelsRestFrames => _wRestFrames;

    /// <summary>For benchmarks: the next frame draws the whole editor again.</summary>
    internal void RedrawWheelsNextFrame() => _wWhole = true;

    /// <summary>For benchmarks: the right wheel shown turned by part of an entry, as a thumb drags it.</summary>
    internal void TurnRightWheelBy(float entries)
    {
        if (WHullNow() is { } hull && WModelNow(hull) is { } m)
        {
            _wPos[m.Kind] = Math.Clamp(WPosOf(m.Kind, m.Cur) + entries, 0, Math.Max(0, m.N - 1));
        }
    }

    private static double ToastSeconds(string toast) => 1.6 + 0.045 * toast.Length;

    internal void WToastSay(string text)
    {
        _wToast = text;
        _wToastAt = Now;
        _wWhole = true;
    }

    private WheelsShown WShownNow(double now)
    {
        float pos = 0;
        foreach (float v in _wPos.Values)
        {
            pos = pos * 31 + v;
        }

        ShipyardPartGhost? g = _w.PartGhost;
        return new WheelsShown(_wStep, _wOpt, _wSection, _wSel, _wSizeK, _wPaintSel, _wPaintOpt, _w.Revision, _w.EstimatedRevision,
            _wEnd, _wToast, _sheet.SafeW, _sheet.SafeH, _sheet.Lefty, pos, g?.Id, g?.X ?? 0, g?.Dx ?? 0, _wPtr is not null,
            _wEaseKind is not null || _wDrawer.Held, _w.CanUndo, _w.G.Name + (_store.Settings.Feet ? "|ft" : ""), _wToast is null ? 0 : Math.Clamp((ToastSeconds(_wToast) - (now - _wToastAt)) / 0.3, 0, 1),
            WCoachOn(now) ? 1 : WCoach2On(now) ? 2 : 0, _wStep == 2 ? FloorGuideFade(_wFloorsUntil, now) : 0);
    }

    private void WStepEase(double now)
    {
        if (_wEaseKind is null)
        {
            return;
        }

        float t = (float)Math.Clamp((now - _wEaseAt) / 0.18, 0, 1);
        float e = 1 - (1 - t) * (1 - t) * (1 - t);
        _wPos[_wEaseKind] = _wEaseFrom + (_wEaseTo - _wEaseFrom) * e;
        if (t >= 1)
        {
            _wEaseKind = null;
        }
    }

    private void WEase(string kind, float from, float to)
    {
        _wEaseKind = kind;
        _wEaseFrom = from;
        _wEaseTo = to;
        _wEaseAt = Now;
    }

    private float WPosOf(string kind, float dflt) => _wPos.TryGetValue(kind, out float v) ? v : dflt;

    /// <summary>A new ship came onto the slipway (a sample): the drawer shuts, nothing stays selected or open, the
    /// wheels forget their turns and the next frame draws the whole editor.</summary>
    internal void NewShip()
    {
        WDrawerShut();
        _wSel = -1;
        _wEnd = null;
        _wPaintSel = -1;
        _wRest = false;
        WForgetTurns();
        _wWhole = true;
    }

    /// <summary>Shows or hides the name entry's node (the hidden warming pass draws it once).</summary>
    internal void ShowNameEntry(bool shown) => _wName?.GameObject.SetActive(shown);

    /// <summary>Forgets the remembered wheel turns, except where each part section was left.</summary>
    private void WForgetTurns()
    {
        foreach (string key in _wPos.Keys.Where(k => !k.StartsWith("part:", StringComparison.Ordinal)).ToList())
        {
            _wPos.Remove(key);
        }

        _wEaseKind = null;
    }

    /// <summary>Everything the last full picture showed; a frame that would show the same draws nothing new.</summary>
    private readonly record struct WheelsShown(int Step, int Opt, int Section, int Sel, int SizeK, int PaintSel, int PaintOpt, int Revision,
        int Estimated, string? End, string? Toast, float W, float H, bool Lefty, float Turns, string? Ghost, float GhostX, float GhostDx,
        bool Held, bool Easing, bool Undo, string Name, double ToastFade, int Coach, float FloorFade);
}
