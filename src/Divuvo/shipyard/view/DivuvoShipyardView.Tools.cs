using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI.Events;
using Divuvo.Shipyard.Model;
using Raylib_cs;

namespace Divuvo.Shipyard.View;

// The board's pointer: the cell tools of the Expert step, picking and dragging parts, parts dragged from the tray,
// and the desktop's stand-ins for the touch gestures: the wheel zooms about the cursor, a right or middle drag pans.
// Every edit that changes the ship leaves one undo step; one that changes nothing leaves none.
public sealed partial class DivuvoShipyardView
{
    public const int MousePointer = -1;
    public const float DragSlop = 12;
    public const float WheelZoom = 1.12f;

    private ShipyardGesture? _gest;
    private ref Vector2 _panFrom => ref _outsideLayout.PanFrom;
    private bool _panning;
    private int _selItem = -1;

    internal ShipyardGesture? Gesture => _gest;

    internal Vector2 MouseCanvas()
    {
        EngineApp? app = EngineApp.Current;
        return app is null ? Vector2.Zero : ScreenToCanvas(app.Input.MousePosition);
    }

    private void DropGesture()
    {
        _gest = null;
        _panning = false;
    }

    private void PointerDown(int id, Vector2 p, PointerButton button)
    {
        if (_wheels.WheelsMode)
        {
            if (button == PointerButton.Left)
            {
                _wheels.WDown(id, p);
            }

            return;
        }

        if (button != PointerButton.Left || _gest is not null)
        {
            return;
        }

        _colour.HideColourBox();
        _hand.StopHandHint();
        int cell = ShipyardBoardCamera.CellIndex(_cam, _w.G, p.X, p.Y, out int c, out int r);
        var g = new ShipyardGesture { Id = id, T0 = Now, Start = p, Pos = p, C = c, R = r, C0 = c, R0 = r, C1 = c, R1 = r };
        YardStep step = CurrentStep;
        if (StartGhostGesture(g, cell))
        {
            SyncBars();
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
                    g.Kind = ShipyardGestureKind.Fill;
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
            g.Part = _w.DesignLive ? _w.PartAt(2 * _cam.Col(p.X), 2 * _cam.Row(p.Y)) : -1;
        }

        _gest = g;
    }

    private void PointerUp(int id)
    {
        if (_wheels.WheelsMode)
        {
            return;
        }

        if (_gest is { } g && g.Id == id)
        {
            EndTool(g.Pos);
        }
    }

    /// <summary>A part taken from the tray follows the pointer until it is let go.</summary>
    private void BeginTrayDrag(string id)
    {
        if (!_w.DesignLive || _gest is not null)
        {
            return;
        }

        _hand.StopHandHint();
        Vector2 p = MouseCanvas();
        _w.StartPartGhost(id, ViewCentreColumn());
        if (_w.PartGhost is null)
        {
            return;
        }

        // The part follows the pointer out of the row: the row must not scroll with it.
        _rowScroll!.Enabled = false;

        _gest = new ShipyardGesture { Kind = ShipyardGestureKind.PartDrag, Id = MousePointer, T0 = Now, Start = p, Pos = p, FromTray = true };
        SyncBars();
    }

    /// <summary>The mouse each frame: moves and releases of the gesture, the wheel's zoom and the pan drag.</summary>
    private void PollPointers(double now)
    {
        EngineApp? app = EngineApp.Current;
        if (app is null)
        {
            return;
        }

        Vector2 p = MouseCanvas();
        if (_gest is { } g)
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
        if (!_panning && panHeld && _gest is null && _view.Contains(p.X, p.Y))
        {
            _panning = true;
            _panFrom = p;
            _auto = false;
        }
        else if (_panning && panHeld)
        {
            Vector2 d = p - _panFrom;
            _panFrom = p;
            _cam = _cam with { X = _cam.X - d.X / _cam.S, Y = _cam.Y + d.Y / _cam.S };
            ClampCam();
        }
        else if (_panning)
        {
            _panning = false;
        }

        float wheel = app.Input.MouseWheel;
        if (wheel != 0 && _view.Contains(p.X, p.Y))
        {
            _auto = false;
            _cam = ShipyardBoardCamera.ZoomAbout(_cam, MathF.Pow(WheelZoom, Math.Clamp(wheel, -5, 5)), p.X, p.Y);
            ClampCam();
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
            Undo();
        }
        else if (ctrl && app.Input.GetKeyDown(KeyboardKey.Y))
        {
            Redo();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.Delete) && _selItem >= 0)
        {
            RemoveChosen();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.F) && _selItem >= 0)
        {
            FlipChosen();
        }
        else if (app.Input.GetKeyDown(KeyboardKey.Home))
        {
            FitYard(false);
        }
    }

    private void MoveTool(ShipyardGesture g, Vector2 p)
    {
        g.Moved = Math.Max(g.Moved, Vector2.Distance(p, g.Start));
        g.Pos = p;
        ShipyardBoardCamera.CellIndex(_cam, _w.G, p.X, p.Y, out int c, out int r);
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
                g.C1 = c;
                g.R1 = r;
                break;
            case ShipyardGestureKind.Ghost:
                MoveGhostGesture(g, p);
                break;
            case ShipyardGestureKind.Select when g.Part >= 0 && g.Moved > DragSlop:
                g.Snap = _w.G.Clone();
                if (_w.TakePart(g.Part))
                {
                    g.Kind = ShipyardGestureKind.PartDrag;
                    _selItem = -1;
                    SyncBars();
                }

                break;
            case ShipyardGestureKind.PartDrag when _w.PartGhost is { } ghost && HalfPartCells(ghost.Id) is { } half:
                _w.MovePartGhost((int)MathF.Round(_cam.Col(p.X) - half, MidpointRounding.ToEven));
                break;
        }
    }

    private static float? HalfPartCells(string id) => ShipyardArt.Sprite(id) is { } s ? s.W / (s.Ppc > 0 ? s.Ppc : 16) / 4 : null;

    private void EndTool(Vector2 p)
    {
        if (_gest is not { } g)
        {
            return;
        }

        _gest = null;
        ShipyardBoardCamera.CellIndex(_cam, _w.G, p.X, p.Y, out int c, out int r);
        switch (g.Kind)
        {
            case ShipyardGestureKind.Paint:
                if (g.Created.Count > 0)
                {
                    _w.LayStroke(g.Created);
                }

                if (g.Any)
                {
                    _w.PushUndo(g.Snap);
                    Edited();
                }

                break;
            case ShipyardGestureKind.Fill:
                ShipyardFillResult fill = _w.Bucket(c, r);
                if (fill == ShipyardFillResult.Ok)
                {
                    Edited();
                }
                else if (fill == ShipyardFillResult.Open)
                {
                    Toast(T("shipyard_toast_fill_open"), 2.6f);
                }

                break;
            case ShipyardGestureKind.Rect:
                if (_w.ApplyRect(g.C0, g.R0, c, r))
                {
                    _w.PushUndo(g.Snap);
                    Edited();
                }

                break;
            case ShipyardGestureKind.PartDrag:
                EndPartDrag(g, p);
                break;
            case ShipyardGestureKind.Select:
                TapBoard(g, p);
                break;
        }

        SyncBars();
    }

    /// <summary>A part let go over the board stands where it lands; over the tray or where it cannot stand it goes
    /// back (a part lifted off the ship returns to its place, leaving no undo step).</summary>
    private void EndPartDrag(ShipyardGesture g, Vector2 p)
    {
        bool overBoard = _view.Contains(p.X, p.Y) || (!g.FromTray && !OverTray(p));
        if (g.FromTray && g.Moved <= DragSlop)
        {
            // A tap on a tile puts the part on the free spot nearest the middle of the view.
            _spots.PutAtSpot(_w.PartGhost?.Id ?? "");
            return;
        }

        if (overBoard && _w.PlacePartGhost())
        {
            _selItem = _w.LastPlaced;
            Edited();
            FitIfOutside();
            return;
        }

        _w.PartGhost = null;
        if (!g.FromTray && g.Snap is not null)
        {
            _w.PopUndo(g.Snap);
        }

        Toast(T("shipyard_pick_part"), 1.6f);
    }

    private bool OverTray(Vector2 p) => p.Y < ShipyardChromeLayout.Edge + ShipyardChromeLayout.StripH + ShipyardChromeLayout.Gap;

    /// <summary>A tap on the board chooses the part under it: a placed part of the design in the Parts step, the
    /// grid part (for its colour and material) in the Paint step.</summary>
    private void TapBoard(ShipyardGesture g, Vector2 p)
    {
        if (g.Moved > DragSlop)
        {
            return;
        }

        int cell = ShipyardBoardCamera.CellIndex(_cam, _w.G, p.X, p.Y, out _, out _);
        _selItem = g.Part;
        _w.PickPart(cell);
    }

    /// <summary>Lets go of the gesture without finishing it: what it changed is put back.</summary>
    private void AbortTool()
    {
        if (_gest is not { } g)
        {
            return;
        }

        _gest = null;
        if (g.Kind == ShipyardGestureKind.Paint && g.Any && g.Snap is not null)
        {
            _w.Restore(g.Snap);
        }
        else if (g.Kind == ShipyardGestureKind.PartDrag)
        {
            _w.PartGhost = null;
            if (!g.FromTray && g.Snap is not null)
            {
                _w.PopUndo(g.Snap);
            }
        }
    }
}
