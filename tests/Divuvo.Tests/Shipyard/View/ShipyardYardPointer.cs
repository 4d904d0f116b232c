using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The player's mouse on the yard's screen: clicks on keys and tiles, strokes and drags on the board's
/// cells, the wheel and the right-button pan, each a frame at a time through the engine's input and event system.</summary>
internal sealed class ShipyardYardPointer(EngineApp app, DivuvoShipyardView view)
{
    private readonly HudPointer _pointer = new(app);

    private InjectedInputSource Mouse => (InjectedInputSource)app.Input.Source;

    public void Click(Component control) => _pointer.Click(control);

    public void Click(ShipyardChromeKey key) => _pointer.Click(key.Press);

    public void Click(ShipyardTile tile) => _pointer.Click(tile.Press);

    public void ClickCell(int c, int r) => _pointer.Click(view.Board.CellOnScreen(c, r));

    /// <summary>Presses on the first point, moves through the others and lets go on the last.</summary>
    public void Drag(params Vector2[] points)
    {
        _pointer.MoveTo(points[0]);
        Mouse.PressMouse();
        app.RunFrame();
        for (int i = 1; i < points.Length; i++)
        {
            Vector2 from = points[i - 1], to = points[i];
            for (int k = 1; k <= 4; k++)
            {
                _pointer.MoveTo(Vector2.Lerp(from, to, k / 4f));
            }
        }

        Mouse.ReleaseMouse();
        // The frame that reads the let-go and the one in which the yard acts on it: the stimulus.
        app.RunFrames(2);
    }

    /// <summary>Presses where the pointer is moved to and holds it.</summary>
    public void Press(Vector2 at)
    {
        _pointer.MoveTo(at);
        Mouse.PressMouse();
        app.RunFrame();
    }

    /// <summary>Moves the pointer, held or not, a frame.</summary>
    public void MoveTo(Vector2 at) => _pointer.MoveTo(at);

    public void Release()
    {
        Mouse.ReleaseMouse();
        // The frame that reads the let-go and the one in which the yard acts on it: the stimulus.
        app.RunFrames(2);
    }

    public void DragCells(int c0, int r0, int c1, int r1) => Drag(view.Board.CellOnScreen(c0, r0), view.Board.CellOnScreen(c1, r1));

    /// <summary>From a tile of the row onto a cell of the board.</summary>
    public void DragTileTo(ShipyardTile tile, float c, float r) => Drag(HudPointer.Centre(tile.Press), view.Board.CellOnScreen(c, r));

    public void Wheel(Vector2 at, float notches)
    {
        _pointer.MoveTo(at);
        Mouse.Scroll(notches);
        // The frame that reads the notches and the one in which the yard acts on them: the stimulus.
        app.RunFrames(2);
    }

    public void RightDrag(Vector2 from, Vector2 to)
    {
        _pointer.MoveTo(from);
        Mouse.PressMouse(Raylib_cs.MouseButton.Right);
        app.RunFrame();
        for (int k = 1; k <= 4; k++)
        {
            _pointer.MoveTo(Vector2.Lerp(from, to, k / 4f));
        }

        Mouse.ReleaseMouse(Raylib_cs.MouseButton.Right);
        // The frame that reads the let-go and the one in which the yard acts on it: the stimulus.
        app.RunFrames(2);
    }

    public void Key(Raylib_cs.KeyboardKey key) => _pointer.PressKey(key);
}
