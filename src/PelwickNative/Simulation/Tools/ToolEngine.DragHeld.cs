using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Drag-held works in two gestures: one drawn with a radius sets a circle on the ship, the next one, without a
// radius, takes hold of everything inside that circle and drags it, the circle travelling with the drag.
internal sealed partial class ToolEngine
{
    private ulong _circleGesture;
    private ulong _gripGesture;
    private uint _dragHeldOrdinal;
    private float _circleX, _circleY, _circleRadius;

    /// <summary>A Cancel of the gesture that set the circle (or of the one gripping it) lets go of it.</summary>
    private void ForgetDragHeldCircle(ulong gesture)
    {
        if (gesture != 0 && (gesture == _circleGesture || gesture == _gripGesture))
        {
            _circleGesture = 0;
            _gripGesture = 0;
            _dragHeldOrdinal = 0;
        }
    }

    private void RunDragHeld(ref HeldTool h)
    {
        bool alternate = h.Modifiers == 1;
        uint alternateBit = alternate ? (uint)ToolCommandResultFlags.Alternate : 0;
        if (h.Radius > 0 && (h.GestureId == _circleGesture || _gripGesture != h.GestureId))
        {
            if (h.GestureId != _circleGesture)
            {
                _circleGesture = h.GestureId;
                _gripGesture = 0;
                _dragHeldOrdinal = 0;
            }

            _circleX = h.X;
            _circleY = h.Y;
            _circleRadius = h.Radius;
            _dragHeldOrdinal++;
            ToolCommandResult circle = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, 0x8001004F | alternateBit, SourceToolId.DragHeld,
                ToolId.DragHeld, h.GestureId, h.LastPhase, h.Modifiers, _circleX, _circleY);
            circle.Scalar0 = _circleRadius;
            circle.Detail = _dragHeldOrdinal;
            circle.SubjectShipId = 0xFFFFFFFF;
            Events.Emit(circle, 0, 0);
            return;
        }

        if (_circleGesture == 0 || h.GestureId == _circleGesture || (_gripGesture != 0 && _gripGesture != h.GestureId))
        {
            return;
        }

        _gripGesture = h.GestureId;
        float dx = h.X - h.PreviousX, dy = h.Y - h.PreviousY;
        // The circle is a place in the world: it holds whatever lies inside it, of either ship.
        ShipReach.Carry(_core.PrimaryShip, _circleX, _circleY, _circleRadius, dx, dy);
        if (_core.SecondaryShip is { } second)
        {
            ShipReach.Carry(second, _circleX, _circleY, _circleRadius, dx, dy);
        }

        // With the alternate modifier the hold lifts only: the circle keeps its place across and the drag is vertical.
        if (alternate)
        {
            dx = 0;
        }

        bool displaced = dy != 0 || (!alternate && dx != 0);
        _dragHeldOrdinal++;
        ToolCommandResult grip = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2,
            0x80018047 | alternateBit | (displaced ? (uint)ToolCommandResultFlags.CommandDisplacement : 0), SourceToolId.DragHeld,
            ToolId.DragHeld, h.GestureId, h.LastPhase, h.Modifiers, _circleX, _circleY);
        grip.Scalar0 = _circleRadius;
        grip.Scalar1 = dx;
        grip.Scalar2 = dy;
        grip.Detail = _dragHeldOrdinal;
        grip.SubjectShipId = 0xFFFFFFFF;
        Events.Emit(grip, 0, 0);
        if (!alternate)
        {
            _circleX += dx;
            _circleY += dy;
        }
    }
}
