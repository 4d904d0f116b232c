using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheel editor: the screen's mode for drawn designs, built on two thumb wheels. The right wheel chooses what (hull
// type, an end's option, the part to place, a part's size, a colour); the left wheel where and how big (length and
// height, position along the hull); its hub undoes, the right hub carries the step's action. Three steps: hull,
// details, paint. Every gesture that changes the ship leaves one undo step, pushed when the finger lets go.
//
// The editor is a part of the shipyard screen: it owns the mode's state (the step, what is open, selected and turned,
// the pointer, the toast) and runs its frame and edits, and takes from the screen what the two modes share (the work,
// the settings, the camera, the layers it hides, the helpers that make its nodes). Its parts own their own fields and
// are called from here in the same order as before: the offers of the wheels, the selected part's sizes, the
// picture, the settings drawer, the help page and coach, and the name card.
internal sealed partial class ShipyardWheelEditor
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    private readonly ShipyardStore _store;
    private readonly ShipyardShelf _shelf;
    private readonly ShipyardWheelSheet _sheet = new();
    private readonly Dictionary<string, float> _wPos = new(StringComparer.Ordinal);
    private RectTransform? _wl;
    private RectTransform? _wf;
    internal RectTransform? WShipRoot { get; private set; }
    internal RectTransform? WFrameRoot => _wf;
    internal ShipyardShapesGraphic? ShapesLayer { get; private set; }
    internal ShipyardShapesGraphic? ShapesPulseLayer { get; private set; }
    internal ShipyardShapesGraphic? ShapesTopLayer { get; private set; }
    internal ShipyardShapesGraphic? ShapesTopPulseLayer { get; private set; }
    private bool _wheels;
    private bool _boardForDrawn;
    internal int WheelStep { get; private set; } = 1;
    internal string? WheelEnd { get; private set; }
    internal int WOpt { get; private set; }
    internal int WheelSection { get; private set; }
    internal int WheelSelected { get; private set; } = -1;
    internal int WSizeK { get; set; }
    internal float WheelWhere { get; private set; } = 50;
    internal bool WRest { get; private set; }
    internal int WheelPaintTarget { get; private set; } = -1;
    internal int WPaintOpt { get; private set; }
    private double _wPlaceT = -10;
    private int _wPlaced;
    internal string? WToast { get; private set; }
    internal double WToastAt { get; private set; } = -10;
    private bool _wWhole = true;
    private int _wRestFrames;

    // The stern's engine x, kept for the hull text and grid offset it was found for.
    private string? _wSternId;
    private int _wSternX0;
    private float _wStern;
    internal string? WEaseKind { get; private set; }

    /// <summary>A wheel is turning to its entry.</summary>
    internal bool Easing => WEaseKind is not null;
    private float _wEaseFrom;
    internal float WEaseTo { get; private set; }
    private double _wEaseAt;
    internal WheelsShown WShown { get; private set; }

    internal ShipyardWheelEditor(DivuvoShipyardView view, ShipyardWork work, ShipyardStore store, ShipyardShelf shelf)
    {
        _v = view;
        _w = work;
        _store = store;
        _shelf = shelf;
        Offers = new ShipyardWheelOffers(this, work);
        PartSizes = new ShipyardWheelPartSizes(this, view, work);
        Picture = new ShipyardWheelPicture(this, view, work, store, _sheet);
        Settings = new ShipyardWheelSettings(this, view, work, store, _sheet);
        Help = new ShipyardWheelHelp(this, view, work, store, _sheet);
        NameCard = new ShipyardWheelNameCard(this, view, work);
    }

    /// <summary>What the wheels offer at each step.</summary>
    internal ShipyardWheelOffers Offers { get; }

    /// <summary>The selected part's floor, handles and sizes.</summary>
    internal ShipyardWheelPartSizes PartSizes { get; }

    /// <summary>The editor's full picture: the ship, the bars, both wheels and the pooled texts and pictures.</summary>
    internal ShipyardWheelPicture Picture { get; }

    /// <summary>The settings drawer.</summary>
    internal ShipyardWheelSettings Settings { get; }

    /// <summary>The help page and the coach.</summary>
    internal ShipyardWheelHelp Help { get; }

    /// <summary>The vessel name card.</summary>
    internal ShipyardWheelNameCard NameCard { get; }

    /// <summary>The screen shows a drawn design on the wheels (else the board).</summary>
    internal bool WheelsMode => _wheels;

    /// <summary>Keeps drawn designs on the cell board (the board's own tests edit drawn liners cell by cell).</summary>
    internal bool BoardForDrawn
    {
        get => _boardForDrawn;
        set => _boardForDrawn = value;
    }

    /// <summary>For tests: opens an end of the hull ("bow", "stern", "mid"; none closes it) as a tap on it does.</summary>
    internal void OpenWheelEnd(string? end)
    {
        WheelEnd = end;
        WOpt = 0;
        _wWhole = true;
    }

    /// <summary>For tests: picks an option chip of the open end.</summary>
    internal void PickWheelOption(int k)
    {
        WOpt = k;
        _wWhole = true;
    }

    internal int WheelSections => ShipyardWheelTables.Sections.Length;

    /// <summary>For tests: a tap on a section of the bar.</summary>
    internal void PickWheelSection(int k)
    {
        WShelf(k);
        _wWhole = true;
    }

    internal string WheelToast => WToast ?? "";

    internal ShipyardWheelSheet Sheet => _sheet;

    /// <summary>Window pixels of a frame point of the editor: where a pointer goes to touch it.</summary>
    internal Vector2 FrameToScreen(Vector2 frame) => _v.Board.CanvasToScreen(frame * _sheet.K);

    /// <summary>For tests: the frame point under a screen point.</summary>
    internal Vector2 ScreenToFrame(Vector2 screen) => _v.Board.ScreenToCanvas(screen) / _sheet.K;

    private Vector2 CanvasToFrame(Vector2 canvas) => canvas / Math.Max(0.0001f, _sheet.K);

    internal void BuildWheels(RectTransform root)
    {
        NameCard.WNameParent = root;
        _wl = Node("Wheels", root);
        Stretch(_wl);
        _wf = Node("Frame", _wl);
        WShipRoot = Node("Ship", _wf);
        // The ship under everything; the four shape layers, and the pass's texts, glyphs and pictures, stack after it
        // in the order each pass uses them.
        ShapesLayer = Layer<ShipyardShapesGraphic>("Shapes", _wf, stretch: false);
        ShapesPulseLayer = Layer<ShipyardShapesGraphic>("Shapes Pulse", _wf, stretch: false);
        ShapesTopLayer = Layer<ShipyardShapesGraphic>("Shapes Top", _wf, stretch: false);
        ShapesTopPulseLayer = Layer<ShipyardShapesGraphic>("Shapes Top Pulse", _wf, stretch: false);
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

        WheelSelected = -1;
        WheelEnd = null;
        WRest = _w.G.Design!.Parts.Count > 0;
        if (WheelStep == 2 && !WRest)
        {
            WWakeHand();
        }

        return true;
    }

    /// <summary>The ship's place on the sheet: its middle at the keel line sits at a fixed point, 12.4 units a metre.</summary>
    private void WCamera()
    {
        _v.Board.HoldCamera();
        UiRect safe = _wl!.Rect;
        if (_sheet.Fit(safe.Width, safe.Height))
        {
            _wf!.LocalScale = new Vector3(_sheet.K, _sheet.K, 1);
            Place(_wf, 0, 0, _sheet.SafeW, _sheet.SafeH);
            foreach (ShipyardShapesGraphic layer in (ReadOnlySpan<ShipyardShapesGraphic>)[ShapesLayer!, ShapesPulseLayer!, ShapesTopLayer!, ShapesTopPulseLayer!])
            {
                Place(layer.RectTransform, 0, 0, _sheet.SafeW, _sheet.SafeH);
            }
            _wWhole = true;
        }

        if (_w.Layout() is not { Hull: { } hull })
        {
            return;
        }

        float k = _sheet.K;
        _v.Board.Cam = new ShipyardCam((hull.X + hull.W / 2) / 2, ShipyardDesigns.KeelRow(_w.G) + 1, k * 2 * ShipyardWheelSheet.PK,
            _sheet.MX(ShipyardWheelSheet.MidXP) * k, (ShipyardWheelSheet.PH - ShipyardWheelSheet.KeelYP) * k);
    }

    /// <summary>Frame point of an engine point (metres, y down from the grid's top).</summary>
    internal Vector2 EToL(float ex, float ey) => new(_v.Board.Cam.SX(ex / 2) / _sheet.K, _v.Board.Cam.SY(ey / 2) / _sheet.K);

    /// <summary>For benchmarks: the frame point of an engine point.</summary>
    internal Vector2 FrameOfEngine(float ex, float ey) => EToL(ex, ey);

    private Vector2 LToE(Vector2 l) => new(2 * _v.Board.Cam.Col(l.X * _sheet.K), 2 * _v.Board.Cam.Row(l.Y * _sheet.K));

    /// <summary>Engine x of the stern end of the drawn hull, found again only when the hull or its place changes.</summary>
    internal float WSternX()
    {
        if (_w.G.Design is not { } d)
        {
            return 0;
        }

        // A hull whose picture is not made yet has no stern to find: asked again next time.
        if ((!ReferenceEquals(d.Hull, _wSternId) || d.X0 != _wSternX0) && _w.Layout()?.Hull?.Sprite?.Deck is not null)
        {
            _wSternId = d.Hull;
            _wSternX0 = d.X0;
            _wStern = _w.SternX();
        }

        return _wStern;
    }

    private float MetresAtL(float lx) => LToE(new Vector2(lx, 0)).X - WSternX();

    /// <summary>The frame y of the keel line.</summary>
    internal float KeelL => ShipyardWheelSheet.PH - ShipyardWheelSheet.KeelYP;

    /// <summary>One frame of the editor: the fades and eases, the coach of the toast, and a new picture when
    /// anything it shows changed (else only what moves).</summary>
    internal void WFrame(double now)
    {
        WCamera();
        NameCard.WNameStep();
        Settings.WDrawerStep();
        Help.WHelpStep();
        WStepEase(now);
        if (WToast is not null && now - WToastAt > ToastSeconds(WToast))
        {
            WToast = null;
        }

        _sheet.Lefty = _v.Lefty;
        // A held pointer, the open name card or a wheel easing to its entry redraws every frame.
        bool moving = _wPtr is not null || NameCard.WNameIsOpen || WEaseKind is not null;
        if (!_wWhole && !moving && WShownNow(now).Equals(WShown) && ++_wRestFrames < WWholeEvery)
        {
            Picture.WPulses(now);
            return;
        }

        _wWhole = false;
        _wRestFrames = 0;
        // The pass draws the state of this frame (its cached wheel model is keyed by it); the drawing may change what
        // shows (a picture made, a toast gone), so the state is taken again after it.
        WShown = WShownNow(now);
        Picture.WDraw(now);
        WShown = WShownNow(now);
    }

    /// <summary>Every this many frames at rest the editor is drawn whole: what nothing told it of shows within half
    /// a second.</summary>
    internal const int WWholeEvery = 30;

    /// <summary>For benchmarks: frames at rest since the last redraw.</summary>
    internal int WheelsRestFrames => _wRestFrames;

    /// <summary>The next frame draws the whole editor again (its parts ask when what they show changed).</summary>
    internal void RedrawWheelsNextFrame() => _wWhole = true;

    /// <summary>For benchmarks: the right wheel shown turned by part of an entry, as a thumb drags it.</summary>
    internal void TurnRightWheelBy(float entries)
    {
        if (Offers.WHullNow() is { } hull && Offers.WModelNow(hull) is { } m)
        {
            _wPos[m.Kind] = Math.Clamp(WPosOf(m.Kind, m.Cur) + entries, 0, Math.Max(0, m.N - 1));
        }
    }

    internal static double ToastSeconds(string toast) => 1.6 + 0.045 * toast.Length;

    internal void WToastSay(string text)
    {
        WToast = text;
        WToastAt = Now;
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
        return new WheelsShown(WheelStep, WOpt, WheelSection, WheelSelected, WSizeK, WheelPaintTarget, WPaintOpt, _w.Revision, _w.EstimatedRevision,
            WheelEnd, WToast, _sheet.SafeW, _sheet.SafeH, _sheet.Lefty, pos, g?.Id, g?.X ?? 0, g?.Dx ?? 0, _wPtr is not null,
            WEaseKind is not null || Settings.Drawer.Held, _w.CanUndo, _w.G.Name + (_store.Settings.Feet ? "|ft" : ""), WToast is null ? 0 : Math.Clamp((ToastSeconds(WToast) - (now - WToastAt)) / 0.3, 0, 1),
            Help.WCoachOn(now) ? 1 : Help.WCoach2On(now) ? 2 : 0, WheelStep == 2 ? ShipyardWheelPartSizes.FloorGuideFade(PartSizes.WFloorsUntil, now) : 0);
    }

    private void WStepEase(double now)
    {
        if (WEaseKind is null)
        {
            return;
        }

        float t = (float)Math.Clamp((now - _wEaseAt) / Math.Max(WEaseSeconds(_wEaseFrom, WEaseTo), 0.01), 0, 1);
        float e = 1 - (1 - t) * (1 - t) * (1 - t);
        _wPos[WEaseKind] = _wEaseFrom + (WEaseTo - _wEaseFrom) * e;
        if (t >= 1)
        {
            WEaseEnd();
        }
    }

    /// <summary>How long the right wheel takes to settle from one place to another: longer for a longer way, a
    /// quick 0.16 s for a step.</summary>
    internal static double WEaseSeconds(float from, float to) => Math.Sqrt(Math.Abs(to - from)) * 0.05 + 0.16;

    private void WEase(string kind, float from, float to)
    {
        WEaseKind = kind;
        _wEaseFrom = from;
        WEaseTo = to;
        _wEaseAt = Now;
        _wPos[kind] = from;
        _wWhole = true;
        if (Math.Abs(to - from) < 0.002f)
        {
            WEaseEnd();
        }
    }

    /// <summary>The wheel stands on its entry; a wheel other than a part section's shows its model's choice again.</summary>
    private void WEaseEnd()
    {
        if (WEaseKind is not { } kind)
        {
            return;
        }

        _wPos[kind] = WEaseTo;
        if (!kind.StartsWith("part:", StringComparison.Ordinal))
        {
            _wPos.Remove(kind);
        }

        WEaseKind = null;
        _wWhole = true;
    }

    internal float WPosOf(string kind, float dflt) => _wPos.TryGetValue(kind, out float v) ? v : dflt;

    /// <summary>A new ship came onto the slipway (a sample): the drawer shuts, nothing stays selected or open, the
    /// wheels forget their turns and the next frame draws the whole editor.</summary>
    internal void NewShip()
    {
        Settings.WDrawerShut();
        WheelSelected = -1;
        WheelEnd = null;
        WheelPaintTarget = -1;
        WRest = false;
        WForgetTurns();
        _wWhole = true;
    }

    /// <summary>Where the editor stands, saved with the ship: its step and its part section.</summary>
    internal ShipyardSpot WSpot => new(WheelStep, WheelSection);

    /// <summary>A saved ship opens where it was left: its step (the hull step for one outside the three) and its part
    /// section, at rest when it has parts.</summary>
    internal void WTakeSpot(ShipyardSpot spot)
    {
        WheelStep = spot.Step is >= 1 and <= 3 ? spot.Step : 1;
        WheelSection = Math.Clamp(spot.Section, 0, ShipyardWheelTables.Sections.Length - 1);
        WRest = _w.G.Design is { Parts.Count: > 0 };
        _wWhole = true;
    }

    /// <summary>The ship was started over: back at the hull step with nothing selected or open, no hand, the wheels'
    /// turns forgotten.</summary>
    internal void StartedOver()
    {
        WheelStep = 1;
        WheelSelected = -1;
        WheelEnd = null;
        WheelPaintTarget = -1;
        _w.PartGhost = null;
        WRest = false;
        WForgetTurns();
    }

    /// <summary>Shows or hides the name entry's node (the hidden warming pass draws it once).</summary>
    internal void ShowNameEntry(bool shown) => NameCard.WName?.GameObject.SetActive(shown);

    /// <summary>Forgets the remembered wheel turns, except where each part section was left.</summary>
    private void WForgetTurns()
    {
        foreach (string key in _wPos.Keys.Where(k => !k.StartsWith("part:", StringComparison.Ordinal)).ToList())
        {
            _wPos.Remove(key);
        }

        WEaseKind = null;
    }

    /// <summary>Everything the last full picture showed; a frame that would show the same draws nothing new.</summary>
    internal readonly record struct WheelsShown(int Step, int Opt, int Section, int Sel, int SizeK, int PaintSel, int PaintOpt, int Revision,
        int Estimated, string? End, string? Toast, float W, float H, bool Lefty, float Turns, string? Ghost, float GhostX, float GhostDx,
        bool Held, bool Easing, bool Undo, string Name, double ToastFade, int Coach, float FloorFade);
}
