using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Raylib_cs;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;

namespace Divuvo.Shipyard.View;

// The board's pointer: the cell tools of the Expert step, picking and dragging parts, parts dragged from the tray,
// and the desktop's stand-ins for the touch gestures: the wheel zooms about the cursor, a right or middle drag pans.
// Every edit that changes the ship leaves one undo step; one that changes nothing leaves none.
internal sealed partial class ShipyardBoardTools
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardBoardTools(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    public const int MousePointer = -1;
    public const float DragSlop = 12;

    /// <summary>A placed part pressed and moved further than this is lifted off the ship; within it, it was clicked.</summary>
    public const float PartLiftSlop = 18;

    /// <summary>A part tile let go within this many units of where it was pressed was tapped, not dragged.</summary>
    public const float TrayTapSlop = 24;
    public const float WheelZoom = 1.12f;

    /// <summary>A gesture cut off sooner than this, or a stroke that travelled less, was begun by accident.</summary>
    public const double KeepAfterSeconds = 0.32;
    public const float KeepAfterTravel = 42;

    internal ShipyardGesture? Gesture { get; private set; }
    private Vector2 _panFrom;
    private bool _panning;
    internal int SelItem { get; set; } = -1;

    internal Vector2 MouseCanvas()
    {
        EngineApp? app = EngineApp.Current;
        return app is null ? Vector2.Zero : _v.Board.ScreenToCanvas(app.Input.MousePosition);
    }

    internal void DropGesture()
    {
        Gesture = null;
        _panning = false;
    }

    internal void PointerDown(int id, Vector2 p, PointerButton button)
    {
        if (_v.Wheels.WheelsMode)
        {
            if (button == PointerButton.Left)
            {
                _v.Wheels.WDown(id, p);
            }

            return;
        }

        if (button != PointerButton.Left || Gesture is not null || !_v.Visible || _v.Cards.TutorialOpen || _v.Rent.RentCardOpen)
        {
            return;
        }

        _v.HandHint.StopHandHint();
        if (_v.Cards.BoardHelpOpen)
        {
            // A press while the help is open only closes the help.
            _v.Cards.CloseHelp();
            return;
        }

        _v.ColourBox.HideColourBox();
        int cell = ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, p.X, p.Y, out int c, out int r);
        var g = new ShipyardGesture { Id = id, T0 = Now, Start = p, Pos = p, C = c, R = r, C0 = c, R0 = r, C1 = c, R1 = r };
        Gesture = g;
        switch (_w.Stage)
        {
            case ShipyardStage.Blocks:
                StartBlocks(g, p, cell);
                break;
            case ShipyardStage.Parts:
                StartSelect(g, p, cell);
                break;
            default:
                StartCells(g, c, r);
                break;
        }

        if (g.Kind == ShipyardGestureKind.None)
        {
            Gesture = null;
        }
    }

    /// <summary>A press in the Hull and Parts steps: a size handle, the part or block on the hand, a placed part of
    /// a design (pressed to be chosen or lifted), or a block of a kit ship lifted back onto the hand.</summary>
    private void StartBlocks(ShipyardGesture g, Vector2 p, int cell)
    {
        if (_v.Board.HandleAt(p) is var handle and not ShipyardGestureKind.None)
        {
            g.Kind = handle;
            g.Snap = _w.G.Clone();
            g.Len0 = _w.DesignLive ? _w.G.Design!.Mids : _w.G.Kit?.Len ?? 0;
            g.H0 = _w.DesignLive ? 0 : _w.G.Kit?.H ?? 0;
        }
        else if (_w.PartGhost is not null)
        {
            // The part on the hand is dragged on from where it stands.
            g.Kind = ShipyardGestureKind.PartDrag;
            _v.Chrome.SyncBars();
        }
        else if (_w.Ghost is not null)
        {
            _v.Blocks.StartGhostGesture(g, cell);
            _v.Chrome.SyncBars();
        }
        else if (_w.DesignLive)
        {
            g.Part = PlacedPartAt(p);
            if (g.Part >= 0)
            {
                g.Kind = ShipyardGestureKind.PartPress;
                g.PartX = _w.G.Design!.Parts[g.Part].X;
            }
            else if (SelItem >= 0)
            {
                SelItem = -1;
                _v.Chrome.SyncBars();
            }
        }
        else if (!_w.KitLive)
        {
            _v.Blocks.NeedHull();
        }
        else if (_v.Blocks.StartGhostGesture(g, cell))
        {
            _v.Chrome.SyncBars();
        }
    }

    /// <summary>A press in the Paint step chooses the part under it at once: the grid part of the cell, or the
    /// placed part whose picture is under the pointer.</summary>
    private void StartSelect(ShipyardGesture g, Vector2 p, int cell)
    {
        g.Kind = ShipyardGestureKind.Select;
        g.PrevPart = _w.SelPart;
        _w.PickPart(cell);
        if (_w.G.Design is { } d && PlacedPartAt(p) is var k and >= 0
            && _w.G.PartKey(ShipyardDesigns.PlacedKey(d.Parts[k].Id, k)) is var record and > 0)
        {
            // The part's picture reaches past its cells: a press on any of it chooses that part.
            _w.SelPart = record;
        }

        PartPicked(false);
    }

    /// <summary>A press in the Expert step: the block on the hand, or the cell tool.</summary>
    private void StartCells(ShipyardGesture g, int c, int r)
    {
        if (_w.Ghost is not null)
        {
            _v.Blocks.StartGhostGesture(g, -1);
            _v.Chrome.SyncBars();
            return;
        }

        switch (_w.Tool)
        {
            case ShipyardTool.Brush:
            case ShipyardTool.Erase:
                g.Kind = ShipyardGestureKind.Paint;
                g.Snap = _w.G.Clone();
                g.Any = _w.PaintAt(c, r, g.Created);
                _w.LayStroke(g.Created);
                if (g.Any)
                {
                    _w.Changed();
                    _v.EstimateAt = Now + EstimateDelay;
                }

                break;
            case ShipyardTool.Fill:
                // The bucket pours where it is pressed; the let-go only says what came of it.
                g.Kind = ShipyardGestureKind.Fill;
                g.Snap = _w.G.Clone();
                g.Fill = _w.Bucket(c, r);
                if (g.Fill == ShipyardFillResult.Ok)
                {
                    _v.EstimateAt = Now + EstimateDelay;
                }

                break;
            case ShipyardTool.Rect:
                g.Kind = ShipyardGestureKind.Rect;
                break;
        }
    }

    /// <summary>The placed part of the live design under a canvas point, or -1.</summary>
    private int PlacedPartAt(Vector2 p) =>
        _w.DesignLive ? _w.PartAt(2 * _v.Board.Cam.Col(p.X), 2 * _v.Board.Cam.Row(p.Y)) : -1;

    /// <summary>After the chosen grid part changed: the pick is heard (unless taken back or nothing is chosen), the
    /// material tiles take its paint and the bars follow.</summary>
    internal void PartPicked(bool revert)
    {
        if (!revert && _w.SelPart != 0)
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
        }

        _v.Chrome.RepaintMatTiles();
        _v.Chrome.SyncBars();
    }

    internal void PointerUp(int id)
    {
        if (_v.Wheels.WheelsMode)
        {
            return;
        }

        if (Gesture is { } g && g.Id == id)
        {
            EndTool(g.Pos);
        }
    }

    /// <summary>A part taken from the tray follows the pointer until it is let go.</summary>
    internal void BeginTrayDrag(string id)
    {
        if (!_w.DesignLive)
        {
            return;
        }

        // A part taken from the tray ends whatever the board was doing.
        if (Gesture is not null)
        {
            AbortTool();
        }

        _v.HandHint.StopHandHint();
        Vector2 p = MouseCanvas();
        _w.StartPartGhost(id, _v.Board.ViewCentreColumn());
        if (_w.PartGhost is null)
        {
            return;
        }

        // The part follows the pointer out of the row: the row must not scroll with it.
        _v.Chrome.RowScroll!.Enabled = false;

        Gesture = new ShipyardGesture { Kind = ShipyardGestureKind.PartDrag, Id = MousePointer, T0 = Now, Start = p, Pos = p, FromTray = true };
        _v.Chrome.SyncBars();
    }

    /// <summary>The mouse each frame: moves and releases of the gesture, the wheel's zoom and the pan drag.</summary>
    internal void PollPointers(double now)
    {
        EngineApp? app = EngineApp.Current;
        if (app is null)
        {
            return;
        }

        Vector2 p = MouseCanvas();
        if (Gesture is { } g)
        {
            if (app.Input.GetMouseButton(MouseButton.Left))
            {
                MoveTool(g, p);
            }
            else
            {
                EndTool(p);
            }
        }

        bool panHeld = app.Input.GetMouseButton(MouseButton.Right) || app.Input.GetMouseButton(MouseButton.Middle);
        if (!_panning && panHeld && Gesture is null && _v.Board.BoardView.Contains(p.X, p.Y))
        {
            _panning = true;
            _panFrom = p;
            _v.Board.Auto = false;
        }
        else if (_panning && panHeld)
        {
            Vector2 d = p - _panFrom;
            _panFrom = p;
            _v.Board.Cam = _v.Board.Cam with { X = _v.Board.Cam.X - d.X / _v.Board.Cam.S, Y = _v.Board.Cam.Y + d.Y / _v.Board.Cam.S };
            _v.Board.ClampCam();
        }
        else if (_panning)
        {
            _panning = false;
        }

        float wheel = app.Input.MouseWheel;
        if (wheel != 0 && _v.Board.BoardView.Contains(p.X, p.Y))
        {
            _v.Board.Auto = false;
            _v.Board.Cam = ShipyardBoardCamera.ZoomAbout(_v.Board.Cam, MathF.Pow(WheelZoom, Math.Clamp(wheel, -5, 5)), p.X, p.Y);
            _v.Board.ClampCam();
        }

        PollKeys(app);
    }

    /// <summary>Keys for what a touch screen does with a second finger or a long press: Ctrl+Z and Ctrl+Y undo and
    /// redo, Delete removes and F flips the chosen part, Home fits the ship again.</summary>
    private void PollKeys(EngineApp app)
    {
        bool ctrl = app.Input.GetKey(KeyboardKey.LeftControl) || app.Input.GetKey(KeyboardKey.RightControl);
        if (ctrl && app.Input.GetKeyDown(KeyboardKey.Z))
        {
            _v.Undo();
        }
        else if (ctrl && app.Input.GetKeyDown(KeyboardKey.Y))
        {
            _v.Redo();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.Delete) && SelItem >= 0)
        {
            _v.RemoveChosen();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.F) && SelItem >= 0)
        {
            _v.FlipChosen();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.Home))
        {
            _v.Board.FitYard(false);
        }
    }

    private void MoveTool(ShipyardGesture g, Vector2 p)
    {
        g.Moved = Math.Max(g.Moved, Vector2.Distance(p, g.Start));
        g.Pos = p;
        ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, p.X, p.Y, out int c, out int r);
        switch (g.Kind)
        {
            case ShipyardGestureKind.Paint:
                if (c != g.C || r != g.R)
                {
                    if (_w.PaintLine(g.C, g.R, c, r, g.Created))
                    {
                        g.Any = true;
                        _w.Changed();
                        _v.EstimateAt = Now + EstimateDelay;
                    }

                    // The stroke's cells take their shapes as it goes: the board shows plating and fill at once.
                    _w.LayStroke(g.Created);
                    g.C = c;
                    g.R = r;
                }

                break;
            case ShipyardGestureKind.Rect:
                g.C1 = Math.Clamp(c, 0, _w.G.Width - 1);
                g.R1 = Math.Clamp(r, 0, _w.G.Height - 1);
                break;
            case ShipyardGestureKind.Ghost:
                _v.Blocks.MoveGhostGesture(g, p);
                break;
            case ShipyardGestureKind.PartPress when g.Moved > PartLiftSlop && _w.TakePart(g.Part):
                // Lifted off the ship the part is no longer on it: the ship saved from now on is without it.
                g.Kind = ShipyardGestureKind.PartDrag;
                SelItem = -1;
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
                _v.Edited();
                if (_w.PartGhost is { } lifted && HalfPartCells(lifted.Id) is { } halfLifted)
                {
                    CarryPart(g, lifted, halfLifted, p);
                }

                break;
            case ShipyardGestureKind.PartDrag when _w.PartGhost is { } ghost && HalfPartCells(ghost.Id) is { } half:
                CarryPart(g, ghost, half, p);
                break;
            case ShipyardGestureKind.RowScroll when _v.Chrome is { RowContent: { } content, RowViewport: { } row }:
                float overflow = Math.Max(0, content.SizeDelta.X - row.SizeDelta.X);
                float x = g.RowX0 + (p.X - g.Start.X);
                x = _v.Lefty ? Math.Clamp(x, 0, overflow) : Math.Clamp(x, -overflow, 0);
                content.AnchoredPosition = new Vector2(x, 0);
                break;
            case ShipyardGestureKind.Length or ShipyardGestureKind.Height:
                if (StretchTo(g, p))
                {
                    _v.EstimateAt = Now + EstimateDelay;
                }

                break;
        }
    }

    /// <summary>A size handle pulled to a canvas point: a ready-made hull grows by whole middle pieces, a kit by
    /// cells; true when the ship changed.</summary>
    private bool StretchTo(ShipyardGesture g, Vector2 p)
    {
        float s = Math.Max(1e-3f, _v.Board.Cam.S);
        if (g.Kind == ShipyardGestureKind.Length && _w.DesignLive)
        {
            string hull = _w.G.Design!.Hull;
            float step = MathF.Max(ShipyardDesigns.HullLength(hull, 2) - ShipyardDesigns.HullLength(hull, 1), 1);
            int k = (int)MathF.Round((p.X - g.Start.X) / s * 2 / step, MidpointRounding.ToEven);
            return _w.SetMids(g.Len0 + k);
        }

        if (_w.G.Kit is not { } kit)
        {
            return false;
        }

        // Up the screen is up the ship: a drag upwards makes the hull taller.
        return g.Kind == ShipyardGestureKind.Length
            ? _w.SetHull(g.Len0 + (int)MathF.Round((p.X - g.Start.X) / s, MidpointRounding.ToEven), kit.H)
            : _w.SetHull(kit.Len, g.H0 + (int)MathF.Round((p.Y - g.Start.Y) / s, MidpointRounding.ToEven));
    }

    /// <summary>A part carried by the pointer. Pressed on a tray tile and swiped sideways within the strip, it was the
    /// row being scrolled: the part is let go and the swipe scrolls the row. Over the strip it has no landing; above
    /// it, it lands under the pointer.</summary>
    private void CarryPart(ShipyardGesture g, ShipyardPartGhost ghost, float half, Vector2 p)
    {
        float stripTop = SafeBottom() + ShipyardChromeLayout.Edge + ShipyardChromeLayout.StripH + ShipyardChromeLayout.Gap / 2;
        if (g.FromTray && !g.Any && p.Y < stripTop && MathF.Abs(p.Y - g.Start.Y) < 20 && MathF.Abs(p.X - g.Start.X) > 30
            && _v.Chrome.RowContent is { } content)
        {
            _w.PartGhost = null;
            g.Kind = ShipyardGestureKind.RowScroll;
            g.RowX0 = content.AnchoredPosition.X - (p.X - g.Start.X);
            _v.Chrome.SyncBars();
            return;
        }

        if (p.Y >= stripTop)
        {
            g.Any = true;
        }

        int x = (int)MathF.Round(_v.Board.Cam.Col(p.X) - half, MidpointRounding.ToEven);
        if (p.Y < stripTop)
        {
            ghost.Landing = null;
            return;
        }

        if (x != ghost.X || ghost.Landing is null)
        {
            _w.MovePartGhost(x);
        }
    }

    /// <summary>The safe area's bottom edge on the canvas.</summary>
    private float SafeBottom() => _v.SafeOrigin().Y;

    private static float? HalfPartCells(string id) => ShipyardArt.Sprite(id) is { } s ? s.W / (s.Ppc > 0 ? s.Ppc : 16) / 4 : null;

    private void EndTool(Vector2 p)
    {
        if (Gesture is not { } g)
        {
            return;
        }

        Gesture = null;
        ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, p.X, p.Y, out int c, out int r);
        switch (g.Kind)
        {
            case ShipyardGestureKind.Length when _w.DesignLive:
                if (_w.G.Design!.Mids != g.Len0)
                {
                    _w.EndMids(g.Snap!);
                    _v.Board.FitYard(false);
                    _v.Edited();
                }

                break;
            case ShipyardGestureKind.Length or ShipyardGestureKind.Height:
                if (_w.G.Kit is { } kit && (kit.Len != g.Len0 || kit.H != g.H0))
                {
                    _w.EndHull(g.Snap!);
                    _v.Board.FitYard(false);
                    _v.Edited();
                }

                break;
            case ShipyardGestureKind.Paint:
                if (g.Any)
                {
                    _w.PushUndo(g.Snap);
                    _v.Edited();
                }

                break;
            case ShipyardGestureKind.Fill:
                if (g.Fill == ShipyardFillResult.Ok)
                {
                    _v.Edited();
                }
                else if (g.Fill == ShipyardFillResult.Open)
                {
                    _v.Chrome.Toast(T("shipyard_toast_fill_open"), 2.6f);
                }

                break;
            case ShipyardGestureKind.Rect:
                ShipyardGrid before = _w.G.Clone();
                if (_w.ApplyRect(g.C0, g.R0, Math.Clamp(c, 0, _w.G.Width - 1), Math.Clamp(r, 0, _w.G.Height - 1)))
                {
                    _w.PushUndo(before);
                    _v.Edited();
                }

                break;
            case ShipyardGestureKind.PartDrag:
                EndPartDrag(g, p);
                break;
            case ShipyardGestureKind.PartPress:
                // A click on a placed part chooses it; on the chosen one it lets go of it.
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
                SelItem = SelItem == g.Part ? -1 : g.Part;
                break;
        }

        _v.Chrome.SyncBars();
    }

    /// <summary>A part let go over the board stands where it lands; let go over the strip it is put away (a part
    /// lifted off the ship is removed, and undo brings it back). A tap on a tray tile puts the part on the free spot
    /// nearest the middle of the view.</summary>
    private void EndPartDrag(ShipyardGesture g, Vector2 p)
    {
        if (_w.PartGhost is not { } ghost)
        {
            return;
        }

        if (g.FromTray && g.Moved <= TrayTapSlop)
        {
            _v.PartSpots.PutAtSpot(ghost.Id);
            return;
        }

        if (OverTray(p))
        {
            _w.PartGhost = null;
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
            if (ghost.Picked)
            {
                _v.Chrome.Toast(T("shipyard_toast_part_removed"), 2.6f);
            }

            _v.Board.FitIfOutside();
            return;
        }

        if (ghost.Picked && ghost.Landing is null)
        {
            // Nowhere to stand where it was let go: it goes back to where it was lifted from.
            _w.MovePartGhost(g.PartX);
        }

        if (!_w.PlacePartGhost())
        {
            _w.PartGhost = null;
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
            _v.Chrome.Toast(T("shipyard_toast_no_room"), 2.6f);
            return;
        }

        _v.SelectPlaced();
    }

    /// <summary>Over the bottom strip: below its top edge plus 9, counted from the safe area's bottom.</summary>
    private bool OverTray(Vector2 p)
    {
        return p.Y < SafeBottom() + ShipyardChromeLayout.Edge + ShipyardChromeLayout.StripH + 9;
    }

    /// <summary>Lets go of the gesture without finishing it (another finger or another action took over): what was
    /// begun by accident is put back, a stroke or stretch held on for a while is kept as one undo step.</summary>
    internal void AbortTool()
    {
        if (Gesture is not { } g)
        {
            return;
        }

        double held = Now - g.T0;
        bool early = held < KeepAfterSeconds;
        switch (g.Kind)
        {
            case ShipyardGestureKind.Paint or ShipyardGestureKind.Fill when !early && g.Moved >= KeepAfterTravel:
            case ShipyardGestureKind.Length or ShipyardGestureKind.Height when !early:
                EndTool(g.Pos);
                return;
        }

        Gesture = null;
        switch (g.Kind)
        {
            case ShipyardGestureKind.Paint or ShipyardGestureKind.Length or ShipyardGestureKind.Height when g.Snap is not null:
                _w.Restore(g.Snap);
                _v.EstimateAt = Now + EstimateDelay;
                break;
            case ShipyardGestureKind.Fill when g.Fill == ShipyardFillResult.Ok && g.Snap is not null:
                // A fill poured by accident is taken back with its undo step.
                _w.PopUndo(g.Snap);
                _v.EstimateAt = Now + EstimateDelay;
                break;
            case ShipyardGestureKind.Select when early:
                _w.SelPart = g.PrevPart;
                PartPicked(true);
                break;
            case ShipyardGestureKind.PartDrag when g.FromTray:
            case ShipyardGestureKind.RowScroll:
                // The row laid out again: it scrolls once more, from where the swipe left it. A part carried
                // stays on the hand, for the ghost bar's keys.
                _v.Chrome.SyncBars();
                break;
        }
    }
}
