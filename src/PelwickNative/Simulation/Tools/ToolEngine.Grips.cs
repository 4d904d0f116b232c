/*
 * Runs once per tick boundary for a held tool, called from RunHeld, which copies X and Y into
 * PreviousX and PreviousY after each call. The first call of a gesture looks for a live point with
 * NearestLivePoint and reports a hit or a miss; later calls act on the point kept in _haulerPoint
 * or _movePoint. The hauler adds speed to its one point and leaves the motion to the simulation,
 * while the move shifts the ship's position directly. A miss leaves the field at -1, which makes
 * the rest of the gesture do nothing.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Tools that take hold of the ship first and then act through that hold: the hauler pulls one point towards the
// pointer; move and drag-all carry the whole ship along the drag.
internal sealed partial class ToolEngine
{
    private const float HaulerStiffness = 0.06f;
    private const float GripReach = 2f;

    /// <summary>
    /// A point number, or -1 when nothing is held. It is turned into a slot through SlotOf at each
    /// use, because the ship's arrays are indexed by slot.
    /// </summary>
    private int _haulerPoint = -1;
    private int _movePoint = -1;
    /// <summary>
    /// True once the grab or miss of _moveGesture has been reported, so that later ticks carry the
    /// ship instead of grabbing again.
    /// </summary>
    private bool _moveReported;

    private void RunHauler(ref HeldTool h)
    {
        ShipBody ship = Ship;
        // Tested before the grab, so a press let go before its first tick takes no hold and
        // reports nothing.
        if (h.Ending)
        {
            _haulerPoint = -1;
            return;
        }

        h.Ordinal++;
        if (h.Ordinal == 1)
        {
            // The reach is at least 0.5, so a tiny radius can still catch a point.
            _haulerPoint = NearestLivePoint(h.X, h.Y, MathF.Max(0.5f, h.Radius));
            if (_haulerPoint < 0)
            {
                ToolCommandResult miss = Events.Result(_tick, ToolCommandResultKind.NoTarget, 4, 0x4F, SourceToolId.Hauler, ToolId.Hauler,
                    h.GestureId, h.LastPhase, 0, h.X, h.Y);
                miss.Detail = h.Ordinal;
                Events.Emit(miss, 0, 0);
                return;
            }

            int g0 = ship.SlotOf[_haulerPoint];
            float px = ship.WorldX(g0), py = ship.Py[g0];
            uint wet = Underwater(px, py) ? 1u : 0u;
            OutcomeEvent pliers = Events.Attributed(_tick, OutcomeEventKind.PliersAudioIntent, 0x397, SourceToolId.Hauler, ToolId.Hauler, h.GestureId, px, py);
            pliers.Origin = (uint)OutcomeEventOrigin.SourceToolAudioIntent;
            pliers.Detail = wet;
            pliers.SubjectElementIndex = (uint)_haulerPoint;
            // The outcome goes out first because the result below has to carry its id.
            ulong id = Events.Emit(pliers);
            ToolCommandResult found = Events.Result(_tick, ToolCommandResultKind.TargetFound, 4, 0x4647, SourceToolId.Hauler, ToolId.Hauler,
                h.GestureId, h.LastPhase, 0, px, py);
            found.Detail = wet;
            found.SubjectElementIndex = (uint)_haulerPoint;
            Events.Emit(found, id, 1);
            return;
        }

        // The point can stop being live after it was grabbed, so it is checked on each tick; the
        // -1 test must come first, as -1 cannot index SlotOf.
        if (_haulerPoint < 0 || !ShipReach.IsLive(ship, ship.SlotOf[_haulerPoint]))
        {
            return;
        }

        int g = ship.SlotOf[_haulerPoint];
        float x = ship.WorldX(g), y = ship.Py[g];
        float dx = h.X - x, dy = h.Y - y;
        // Goes into the report alone and does not scale the pull below: 0 at the pointer, about
        // 0.63 at a distance of 10, nearing 1 far away.
        float pull = 1f - MathF.Exp(-MathF.Sqrt(dx * dx + dy * dy) / 10f);
        // The gain grows with the distance to the pointer and adds to the speed the point already
        // has. At strength 1 and dx 10 it is 0.06 times TicksPerSecond.
        ship.Vx[g] += dx * HaulerStiffness * h.Strength * SimulationConstants.TicksPerSecond * 0.1f;
        ship.Vy[g] += dy * HaulerStiffness * h.Strength * SimulationConstants.TicksPerSecond * 0.1f;

        OutcomeEvent moved = Events.Attributed(_tick, OutcomeEventKind.PickPullDisplacement, 0x287, SourceToolId.Hauler, ToolId.Hauler, h.GestureId, x, y);
        moved.Origin = (uint)OutcomeEventOrigin.SourceStateObservation;
        moved.Count = h.Ordinal;
        moved.Scalar0 = dx;
        moved.Scalar1 = dy;
        moved.SubjectElementIndex = (uint)_haulerPoint;
        ulong first = Events.Emit(moved);
        ToolCommandResult r = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, 0x3E47, SourceToolId.Hauler, ToolId.Hauler,
            h.GestureId, h.LastPhase, 0, x, y);
        r.Scalar0 = dx;
        r.Scalar1 = dy;
        r.Scalar2 = HaulerStiffness;
        r.Scalar3 = pull;
        r.Detail = h.Ordinal;
        r.SubjectElementIndex = (uint)_haulerPoint;
        Events.Emit(r, first, 1);
    }

    /// <summary>Move and drag-all: the first tick grabs (or misses), every later one carries the ship by the drag.</summary>
    private void RunMove(ToolId tool, ref HeldTool h)
    {
        var source = tool == ToolId.Move ? SourceToolId.Move : SourceToolId.DragAll;
        bool alternate = h.Modifiers == 1;
        // The gesture id is compared too, since a gesture that missed, or ended in its grab tick,
        // leaves the flag set.
        if (!_moveReported || h.GestureId != _moveGesture)
        {
            _moveGesture = h.GestureId;
            _moveReported = true;
            h.Ordinal = 0;
            _movePoint = NearestLivePoint(h.X, h.Y, GripReach);
            bool hit = _movePoint >= 0;
            uint flags = 0x8000004F | (alternate ? 0x10u : 0) | (hit ? 0x40000400u : 0);
            ToolCommandResult grab = Events.Result(_tick, hit ? ToolCommandResultKind.TargetFound : ToolCommandResultKind.NoTarget, 4, flags,
                source, tool, h.GestureId, (uint)ToolPhase.Begin, h.Modifiers, h.X, h.Y);
            grab.Scalar0 = GripReach;
            grab.SubjectElementIndex = hit && tool == ToolId.Move ? (uint)_movePoint : 0xFFFFFFFF;
            Events.Emit(grab, 0, 0);
            return;
        }

        // Travel since this tool last ran, so several samples between two ticks count as one step,
        // and a tick skipped for full streams loses no travel.
        float dx = h.X - h.PreviousX, dy = h.Y - h.PreviousY;
        // A pointer at rest reports nothing, but the ending tick passes even without travel so
        // that the end is reported.
        if (_movePoint < 0 || (dx == 0 && dy == 0 && !h.Ending))
        {
            return;
        }

        Ship.Translate(dx, dy);
        if (tool == ToolId.DragAll && Ship.HasAirSurfaces)
        {
            // An aircraft is thrown: one sample carries a third of a second's travel, it leaves with that speed, and
            // let go it flies on.
            if (!h.Ending)
            {
                // A dx of 5 gives a speed of 15. The ending tick is left out because its travel
                // may be zero, which would wipe out the throw.
                Ship.SetMotion(dx * FlingRate, dy * FlingRate);
            }
        }
        else
        {
            Ship.StopMotion();
        }

        h.Ordinal++;
        ToolCommandResult r = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, alternate ? 0xC0008457 : 0xC0000C4F,
            source, tool, h.GestureId, h.Ending ? (uint)ToolPhase.End : (uint)ToolPhase.Update, h.Modifiers, h.X, h.Y);
        r.Scalar0 = dx;
        r.Scalar1 = dy;
        r.Scalar3 = alternate ? 1 : 0;
        r.Detail = h.Ordinal;
        r.SubjectElementIndex = tool == ToolId.Move ? (uint)_movePoint : 0xFFFFFFFF;
        Events.Emit(r, 0, 0);
        if (h.Ending)
        {
            _moveReported = false;
        }
    }

    private ulong _moveGesture;

    /// <summary>Samples a second of an aircraft's fling: its drag's one sample is a third of a second's travel.</summary>
    public const float FlingRate = 3f;

    /// <summary>
    /// Returns the number of the nearest live point, or -1 if none is in reach. Distances stay
    /// squared: a reach of 2 starts the limit at 4, and a point exactly 2 away still counts. Of two
    /// equally near points the later one wins.
    /// </summary>
    private int NearestLivePoint(float x, float y, float reach)
    {
        ShipBody ship = Ship;
        int best = -1;
        float bestDistance = reach * reach;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y, d = dx * dx + dy * dy;
            if (ShipReach.IsLive(ship, g) && d <= bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }
}
