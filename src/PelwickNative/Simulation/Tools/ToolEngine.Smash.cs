using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The smash charges while held: three seconds take it from a tenth of its strength to all of it, and each tick
// breaks the structure within its growing reach. A quick click strikes once.
internal sealed partial class ToolEngine
{
    private const float FullChargeMs = 3000f;
    private const float HalfDiagonal = 0.7072f;

    private void RunSmash(ref HeldTool h)
    {
        // A click ends before the first tick sees it; it still strikes once at the smallest charge.
        if (h.Ending && h.Ordinal > 0)
        {
            return;
        }

        float elapsed = MathF.Min(FullChargeMs, MathF.Round((_tick - h.StartTick) * 1000f / SimulationConstants.TicksPerSecond));
        float strength = elapsed * 0.9f / FullChargeMs + 0.1f;
        float radius = 10f * strength;
        // A press anywhere on a cell of structure strikes it: at the least the reach takes in the point of the cell
        // pressed, half a cell's diagonal away at most. (At 0.5 m the smallest charge's reach missed every point of a
        // ship drawn in 1.2 m cells when pressed between two of them, a mast's or a rope's.)
        float reach = MathF.Max(radius * 0.5f, Ship.CellSize * HalfDiagonal);
        int destroyed = Ship.DestroyWithin(h.X, h.Y, reach);
        if (destroyed > 0)
        {
            Ship.CrackAround(h.X, h.Y, reach);
        }
        h.Ordinal++;

        ulong first = 0;
        if (destroyed > 0)
        {
            OutcomeEvent destroy = Events.Attributed(_tick, OutcomeEventKind.Destroy, 0x57, SourceToolId.Smash, ToolId.Smash, h.GestureId, h.X, h.Y);
            destroy.Count = (uint)destroyed;
            destroy.Detail = Underwater(h.X, h.Y) ? 1u : 0u;
            first = Events.Emit(destroy);
        }

        ToolCommandResult r = Events.Result(_tick, ToolCommandResultKind.Dispatched, 2, 0xF8047, SourceToolId.Smash, ToolId.Smash,
            h.GestureId, h.LastPhase, 0, h.X, h.Y);
        // The result carries the charge's own radius (half its multiplier), which the game checks against the
        // charge and draws as the ring; the widened reach above is how far this strike found structure.
        r.Scalar0 = radius * 0.5f;
        r.Scalar1 = strength;
        r.Scalar2 = elapsed;
        r.Scalar3 = radius;
        r.Detail = h.Ordinal;
        Events.Emit(r, first, first != 0 ? 1u : 0u);
    }
}
