using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The landform raises the sea floor under a free stroke, segment by segment; with the alternate modifier it draws
// one straight ramp from the stroke's start to its end when the stroke ends, levelled flat when it is within 20
// degrees of horizontal. The restorer mends what it is held over and says when the whole ship is as built again.
internal sealed partial class ToolEngine
{
    private const float SnapDegrees = 20f;
    private const float LandformRadius = 8f;

    private ulong _landformGesture;
    private uint _landformOrdinal;
    private float _landformStartX, _landformStartY;

    private void RunLandform(in ToolSample s)
    {
        bool alternate = s.Modifiers == 1;
        if (s.GestureId != _landformGesture)
        {
            _landformGesture = s.GestureId;
            _landformOrdinal = 0;
            _landformStartX = s.X;
            _landformStartY = s.Y;
        }

        if (alternate ? s.Phase != (uint)ToolPhase.End : s.Phase > (uint)ToolPhase.Update)
        {
            return;
        }

        float halfX = SimulationConstants.WorldSpanX / 2, halfY = SimulationConstants.WorldSpanY / 2;
        float x = Math.Clamp(s.X, -halfX, halfX), y = Math.Clamp(s.Y, -halfY, halfY);
        float fromX = alternate ? _landformStartX : s.PreviousX, fromY = alternate ? _landformStartY : s.PreviousY;
        bool hasSource = alternate || s.Phase == (uint)ToolPhase.Update;
        fromX = hasSource ? Math.Clamp(fromX, -halfX, halfX) : 0;
        fromY = hasSource ? Math.Clamp(fromY, -halfY, halfY) : 0;
        float degrees = 0;
        bool snap = false;
        if (alternate)
        {
            degrees = MathF.Atan2(y - fromY, x - fromX) * 180f / MathF.PI;
            degrees = degrees > 90 ? degrees - 180 : degrees < -90 ? degrees + 180 : degrees;
            snap = MathF.Abs(degrees) < SnapDegrees;
        }

        if (hasSource)
        {
            // Each step of the stroke lifts the floor along the segment; a snapped ramp lifts it evenly.
            int steps = Math.Clamp((int)(MathF.Abs(x - fromX) / LandformRadius) + 1, 1, 64);
            for (int i = 0; i <= steps; i++)
            {
                float t = (float)i / steps;
                float lift = snap ? 1f : 1f + (alternate ? t * (y - fromY) * 0.05f : 0f);
                _core.Enqueue(SimulationCommand.ReshapeFloor(fromX + (x - fromX) * t, LandformRadius, lift));
            }
        }

        _landformOrdinal++;
        uint flags = 0x10108087 | (alternate ? (uint)ToolCommandResultFlags.Alternate : 0)
            | (snap ? (uint)ToolCommandResultFlags.HorizontalSnap : 0) | (hasSource ? (uint)ToolCommandResultFlags.SourceOptionalPresent : 0);
        ToolCommandResult r = Events.Result(_tick, hasSource ? ToolCommandResultKind.EffectApplied : ToolCommandResultKind.NoEffect, 4, flags,
            SourceToolId.Landform, ToolId.Landform, s.GestureId, s.Phase, s.Modifiers, x, y);
        r.Scalar0 = fromX;
        r.Scalar1 = fromY;
        r.Scalar3 = degrees;
        r.Detail = _landformOrdinal;
        Events.Emit(r, 0, 0);
    }

    // The ship each slot was last seen damaged by the restorer; a repair is reported once the ship is seen whole at a
    // later tick, so a mended spring that tears again at once does not count as repaired.
    private readonly ShipBody?[] _damageSeenOn = new ShipBody?[2];

    private void RunRestorer(ref HeldTool h)
    {
        ShipBody ship = Ship;
        ulong first = 0;
        if (!ship.IsAsBuilt())
        {
            _damageSeenOn[_shipId] = ship;
        }
        else if (ReferenceEquals(_damageSeenOn[_shipId], ship))
        {
            _damageSeenOn[_shipId] = null;
            OutcomeEvent repaired = Events.Attributed(_tick, OutcomeEventKind.ShipFullyRepaired, 0x47, SourceToolId.Restorer, ToolId.Restorer,
                h.GestureId, h.X, h.Y);
            repaired.Detail = Events.SubjectShip;
            first = Events.Emit(repaired);
        }

        if (h.Ending)
        {
            return;
        }

        float radius = Math.Clamp(h.Radius, 0.5f, 50f);
        ShipReach.Mend(ship, h.X, h.Y, radius, SimulationConstants.AirTemperature);
        h.Ordinal++;
        ToolCommandResult r = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, 0x18047, SourceToolId.Restorer, ToolId.Restorer,
            h.GestureId, h.LastPhase, 0, h.X, h.Y);
        r.Scalar0 = radius;
        r.Detail = h.Ordinal;
        Events.Emit(r, first, first != 0 ? 1u : 0u);
    }
}
