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

        if (button != PointerButton.Left || Gesture is not null)
        {
            return;
        }

        _v.ColourBox.HideColourBox();
        _v.HandHint.StopHandHint();
        int cell = ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, p.X, p.Y, out int c, out int r);
        var g = new ShipyardGesture { Id = id, T0 = Now, Start = p, Pos = p, C = c, R = r, C0 = c, R0 = r, C1 = c, R1 = r };
        YardStep step = _v.Chrome.CurrentStep;
        if (_w.Stage == ShipyardStage.Blocks && _v.Board.HandleAt(p) is var handle and not ShipyardGestureKind.None)
        {
            g.Kind = handle;
            g.Snap = _w.G.Clone();
            g.Len0 = _w.DesignLive ? _w.G.Design!.Mids : _w.G.Kit?.Len ?? 0;
            g.H0 = _w.DesignLive ? 0 : _w.G.Kit?.H ?? 0;
        }
        else if (_v.Blocks.StartGhostGesture(g, cell))
        {
            _v.Chrome.SyncBars();
        }
        else if (step == YardStep.Master)
        {
            g.Snap = _w.G.Clone();
            switch (_w.Tool)
            {
                case ShipyardTool.Brush:
                case ShipyardTool.Erase:
                    g.Kind = ShipyardGestureKind.Paint;
                    g.Any = _w.PaintAt(c, r, g.Created);
                    break;
                case ShipyardTool.Fill:
                    // The bucket pours where it is pressed; the let-go only says what came of it.
                    g.Kind = ShipyardGestureKind.Fill;
                    g.Fill = _w.Bucket(c, r);
                    if (g.Fill == ShipyardFillResult.Ok)
                    {
                        _v.EstimateAt = Now + EstimateDelay;
                    }

                    break;
                case ShipyardTool.Rect:
                    g.Kind = ShipyardGestureKind.Rect;
                    break;
                default:
                    g.Kind = ShipyardGestureKind.Select;
                    break;
            }
        }
        else
        {
            g.Kind = ShipyardGestureKind.Select;
            g.Part = _w.DesignLive ? _w.PartAt(2 * _v.Board.Cam.Col(p.X), 2 * _v.Board.Cam.Row(p.Y)) : -1;
            g.PartX = g.Part >= 0 ? _w.G.Design!.Parts[g.Part].X : 0;
        }

        Gesture = g;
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
                    g.Any |= _w.PaintLine(g.C, g.R, c, r, g.Created);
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
            case ShipyardGestureKind.Select when g.Part >= 0 && g.Moved > PartLiftSlop:
                g.Snap = _w.G.Clone();
                if (_w.TakePart(g.Part))
                {
                    // Lifted off the ship the part is no longer on it: the ship saved from now on is without it.
                    g.Kind = ShipyardGestureKind.PartDrag;
                    SelItem = -1;
                    DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
                    _v.Edited();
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
    private float SafeBottom() => _v.SafeArea is { Parent: RectTransform root } safe ? root.Rect.Height * safe.AnchorMin.Y : 0;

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
                if (g.Created.Count > 0)
                {
                    _w.LayStroke(g.Created);
                }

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
                if (_w.ApplyRect(g.C0, g.R0, Math.Clamp(c, 0, _w.G.Width - 1), Math.Clamp(r, 0, _w.G.Height - 1)))
                {
                    _w.PushUndo(g.Snap);
                    _v.Edited();
                }

                break;
            case ShipyardGestureKind.PartDrag:
                EndPartDrag(g, p);
                break;
            case ShipyardGestureKind.Select:
                TapBoard(g, p);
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

    /// <summary>A tap on the board chooses the part under it: a placed part of the design in the Parts step, the
    /// grid part (for its colour and material) in the Paint step.</summary>
    private void TapBoard(ShipyardGesture g, Vector2 p)
    {
        if (g.Moved > (g.Part >= 0 ? PartLiftSlop : DragSlop))
        {
            return;
        }

        int cell = ShipyardBoardCamera.CellIndex(_v.Board.Cam, _w.G, p.X, p.Y, out _, out _);
        if (_w.Stage == ShipyardStage.Blocks && g.Part >= 0)
        {
            // A click on the chosen part lets go of it; on another part it chooses that one.
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
            SelItem = SelItem == g.Part ? -1 : g.Part;
        }
        else
        {
            SelItem = g.Part;
        }

        _w.PickPart(cell);
        if (_w.Stage == ShipyardStage.Parts && _w.G.Design is { } d && g.Part >= 0 && g.Part < d.Parts.Count
            && _w.G.PartKey(ShipyardDesigns.PlacedKey(d.Parts[g.Part].Id, g.Part)) is var record and > 0)
        {
            // The part's picture reaches past its cells: a click on any of it chooses that part.
            _w.SelPart = record;
        }
    }

    /// <summary>Lets go of the gesture without finishing it: what it changed is put back.</summary>
    internal void AbortTool()
    {
        if (Gesture is not { } g)
        {
            return;
        }

        double held = Now - g.T0;
        if (g.Kind is ShipyardGestureKind.Length or ShipyardGestureKind.Height && held >= KeepAfterSeconds
            || g.Kind is ShipyardGestureKind.Paint or ShipyardGestureKind.Fill && held >= KeepAfterSeconds && g.Moved >= KeepAfterTravel
                && (g.Kind == ShipyardGestureKind.Fill || g.Any))
        {
            // A stretch held on for a while, or a stroke or fill drawn out, is kept, as one undo step; only what was begun by
            // accident is taken back.
            EndTool(g.Pos);
            return;
        }

        Gesture = null;
        if (g.Kind is ShipyardGestureKind.Paint or ShipyardGestureKind.Length or ShipyardGestureKind.Height && g.Snap is not null
            && (g.Kind != ShipyardGestureKind.Paint || g.Any))
        {
            _w.Restore(g.Snap!);
            _v.EstimateAt = Now + EstimateDelay;
        }
        else if (g.Kind == ShipyardGestureKind.Fill && g.Fill == ShipyardFillResult.Ok && g.Snap is not null)
        {
            // A fill poured by accident is taken back with its undo step.
            _w.PopUndo(g.Snap);
            _v.EstimateAt = Now + EstimateDelay;
        }
        else if (g.Kind == ShipyardGestureKind.PartDrag)
        {
            _w.PartGhost = null;
            if (!g.FromTray && g.Snap is not null)
            {
                // The lifted part goes back where it was, and is saved there again.
                _w.PopUndo(g.Snap);
                _v.Edited();
            }
        }

        if (g.Kind == ShipyardGestureKind.RowScroll || g.Kind == ShipyardGestureKind.PartDrag && g.FromTray)
        {
            // The row laid out again: it scrolls once more, from where the swipe left it.
            _v.Chrome.SyncBars();
        }
    }
}
