using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Drag-held works in two gestures: the first sets a circle on the ship, the next one, without a radius, takes hold
// of everything inside that circle and drags it, the circle travelling with the drag. A first gesture drawn with a
// radius puts the circle there; the player's own first gesture carries none and outlines it instead, centred where
// the finger went down and reaching to where it is now, as the circle drawn under the finger shows it.
internal sealed partial class ToolEngine
{
    private ulong _circleGesture;
    private ulong _gripGesture;
    private uint _dragHeldOrdinal;
    private float _circleX, _circleY, _circleRadius;
    private bool _circleOutlined;
    // The points the grip took hold of at its first tick, of each ship: the grip keeps them however far they lag
    // behind the hand, and holds them still while the hand rests.
    private readonly List<int> _heldFirst = [], _heldSecond = [];
    private ShipBody? _heldFirstShip, _heldSecondShip;

    /// <summary>A Cancel of the gesture that set the circle (or of the one gripping it) lets go of it.</summary>
    private void ForgetDragHeldCircle(ulong gesture)
    {
        if (gesture != 0 && (gesture == _circleGesture || gesture == _gripGesture))
        {
            _circleGesture = 0;
            _gripGesture = 0;
            _dragHeldOrdinal = 0;
            _circleOutlined = false;
        }
    }

    private void RunDragHeld(ref HeldTool h)
    {
        bool alternate = h.Modifiers == 1;
        uint alternateBit = alternate ? (uint)ToolCommandResultFlags.Alternate : 0;
        bool own = h.GestureId == _circleGesture;
        // Without a radius a gesture outlines a circle unless one waits for its grip (or it is that grip).
        bool outlines = h.Radius <= 0 && (own ? _circleOutlined : _circleGesture == 0 || (_gripGesture != 0 && _gripGesture != h.GestureId));
        if ((h.Radius > 0 && (own || _gripGesture != h.GestureId)) || outlines)
        {
            if (!own)
            {
                _circleGesture = h.GestureId;
                _gripGesture = 0;
                _dragHeldOrdinal = 0;
            }

            _circleOutlined = outlines;
            if (outlines)
            {
                _circleX = h.StartX;
                _circleY = h.StartY;
                float reach = MathF.Sqrt(((h.X - h.StartX) * (h.X - h.StartX)) + ((h.Y - h.StartY) * (h.Y - h.StartY)));
                _circleRadius = MathF.Min(reach, _byCommand[(int)ToolId.DragHeld].RadiusMax);
            }
            else
            {
                _circleX = h.X;
                _circleY = h.Y;
                _circleRadius = h.Radius;
            }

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

        if (_gripGesture != h.GestureId)
        {
            _gripGesture = h.GestureId;
            _heldFirstShip = _core.PrimaryShip;
            _heldSecondShip = _core.SecondaryShip;
            ShipReach.Capture(_core.PrimaryShip, _circleX, _circleY, _circleRadius, _heldFirst);
            _heldSecond.Clear();
            if (_core.SecondaryShip is { } other)
            {
                ShipReach.Capture(other, _circleX, _circleY, _circleRadius, _heldSecond);
            }
        }

        float dx = h.X - h.PreviousX, dy = h.Y - h.PreviousY;
        // The grip holds what it took: of either ship, as long as that ship is still the one it took it from.
        if (ReferenceEquals(_heldFirstShip, _core.PrimaryShip))
        {
            ShipReach.CarryHeld(_core.PrimaryShip, _heldFirst, dx, dy);
        }

        if (_core.SecondaryShip is { } second && ReferenceEquals(_heldSecondShip, second))
        {
            ShipReach.CarryHeld(second, _heldSecond, dx, dy);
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
