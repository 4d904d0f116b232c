using System.Numerics;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Runtime;

// A tool sample reaches the worker ticks after the player aimed it, on a frame the game had already drawn. The game
// captures what it aimed at: the world as that frame placed it (with the origin of that frame, so a recentring since
// is undone), or a triangle of the hull with barycentric weights, which is found again here in the pose the sample is
// applied to, so a cut follows the hull that moved under it meanwhile.
internal sealed unsafe partial class RuntimeTransport
{
    /// <summary>Moves the sample's points onto what its captured target names now. False when the target names a
    /// hull that is no longer there (another ship registry, another design, points it does not have); the sample is
    /// then left as it was. A target the game did not capture (registry revision 0) leaves the sample alone.</summary>
    private bool ResolveCapturedTarget(in RuntimeCapturedTarget target, ref ToolCommand tool)
    {
        if (target.RegistryRevision == 0)
        {
            return true;
        }

        SimulationCore core = Link.Core;
        var kind = (RuntimeTargetKind)target.Kind;
        if (kind is not (RuntimeTargetKind.World or RuntimeTargetKind.Triangle or RuntimeTargetKind.TriangleHeld))
        {
            return true;
        }

        if (target.OriginRevision != Link.RebaseCount)
        {
            if (target.OriginRevision > Link.RebaseCount || !double.IsFinite(target.CapturedWorldOriginX))
            {
                return false;
            }

            // Positions here are the world less its origin: a point taken at another origin moves by the difference.
            float shift = (float)(target.CapturedWorldOriginX - core.WorldOriginX);
            tool.WorldX += shift;
            tool.PreviousWorldX += shift;
        }

        if (kind == RuntimeTargetKind.World)
        {
            return true;
        }

        if (target.RegistryRevision != core.ShipRegistryRevision || core.ShipById(target.ShipId) is not { } ship
            || ship.DefinitionHash != target.DefinitionHash)
        {
            return false;
        }

        uint n = (uint)ship.PointCount;
        float wa = target.BarycentricA, wb = target.BarycentricB, wc = target.BarycentricC;
        if (target.PointA >= n || target.PointB >= n || target.PointC >= n || !Weight(wa) || !Weight(wb) || !Weight(wc)
            || MathF.Abs(wa + wb + wc - 1f) > 1e-3f)
        {
            return false;
        }

        Vector2 at = (wa * ship.PositionOf((int)target.PointA)) + (wb * ship.PositionOf((int)target.PointB))
            + (wc * ship.PositionOf((int)target.PointC));
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
        {
            return false;
        }

        // The segment keeps its shape: the previous point moves with the sample.
        float dx = at.X - tool.WorldX, dy = at.Y - tool.WorldY;
        tool.WorldX = at.X;
        tool.WorldY = at.Y;
        tool.PreviousWorldX += dx;
        tool.PreviousWorldY += dy;
        return true;
    }

    /// <summary>A gesture aimed at a held triangle (precision aim's target on the hull) follows that material point:
    /// before each tick its tool is aimed again where the triangle is now, as the game aims it again before each tick
    /// on its own road. Only a tool without the library's own per-tick anchor (no adapter fields) needs it. A
    /// triangle that is gone (the hull it named was replaced or taken away) ends the gesture here and now: the core's
    /// tool is cancelled, so it does not go on working at the last point, and the game is told by a closure that
    /// names the stale target, so it lets go of its aim instead of waiting for the player to lift.</summary>
    private void AimHeldGestures()
    {
        for (int i = 0; i < _gestures.Length; i++)
        {
            OpenGesture gesture;
            lock (_gate)
            {
                gesture = _gestures[i];
            }

            if (!gesture.InUse || gesture.ClosureId != 0 || !gesture.Held)
            {
                continue;
            }

            ToolCommand tool = gesture.HeldTool;
            float x = tool.WorldX, y = tool.WorldY;
            tool.Phase = (uint)ToolPhase.Update;
            bool found = ResolveCapturedTarget(gesture.HeldTarget, ref tool);
            if (found && tool.WorldX == x && tool.WorldY == y)
            {
                continue;
            }

            if (!found)
            {
                RetireStaleHeldGesture(i, gesture);
                continue;
            }

            tool.PreviousWorldX = x;
            tool.PreviousWorldY = y;
            bool aimed = Link.SubmitTool(tool, out _) == Result.Ok;
            lock (_gate)
            {
                if (_gestures[i].GestureId == gesture.GestureId && _gestures[i].BeginSequence == gesture.BeginSequence)
                {
                    _gestures[i].Held = aimed;
                    _gestures[i].HeldTool = tool;
                }
            }
        }
    }

    private void RetireStaleHeldGesture(int slot, in OpenGesture gesture)
    {
        ToolCommand cancel = gesture.HeldTool;
        cancel.Phase = (uint)ToolPhase.Cancel;
        Link.SubmitTool(cancel, out _);
        lock (_gate)
        {
            if (_gestures[slot].GestureId != gesture.GestureId || _gestures[slot].BeginSequence != gesture.BeginSequence
                || _gestures[slot].ClosureId != 0)
            {
                return;
            }

            _gestures[slot].Held = false;
        }

        Close(slot, RuntimeGestureClosureReason.StaleMaterialTarget);
    }

    /// <summary>Remembers, after an applied Begin or Update, whether the gesture is now held on a triangle.</summary>
    private void NoteHeldTarget(int slot, in RuntimeCapturedTarget target, in ToolCommand applied)
    {
        bool held = (RuntimeTargetKind)target.Kind == RuntimeTargetKind.TriangleHeld && applied.AdapterFlags == 0;
        lock (_gate)
        {
            _gestures[slot].Held = held;
            _gestures[slot].HeldTool = applied;
            _gestures[slot].HeldTarget = target;
        }
    }

    private static Result StaleOr(ref RuntimeCommandReceipt receipt, bool stale, Result otherwise)
    {
        if (!stale)
        {
            return otherwise;
        }

        receipt.Disposition = (uint)RuntimeReceiptDisposition.StaleTarget;
        return Result.InvalidState;
    }

    private static bool IsRetargetOnly(in RuntimeCapturedTarget target) =>
        (RuntimeTargetKind)target.Kind == RuntimeTargetKind.TriangleHeld && (target.HeldFlags & (uint)RuntimeHeldTargetFlags.RetargetOnly) != 0;

    private static bool Weight(float w) => float.IsFinite(w) && w >= 0f && w <= 1f;
}
