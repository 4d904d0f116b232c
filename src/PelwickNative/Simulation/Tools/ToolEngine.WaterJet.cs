/*
 * Acts each tick on the ship RunHeld chose, and compares the ship's total water before and after
 * to report what changed. Engaged, kept in the held tool between ticks, remembers whether the loop
 * sound is on; Hold also reads it, to queue a stop for a jet replaced by a new gesture.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// The water jet wets and pushes what it hits, or with the alternate modifier pumps water out. Its loop sound
// starts when it finds the ship and stops when it loses it or is let go.
internal sealed partial class ToolEngine
{
    private const float JetShare = 0.2f;
    private const float JetPush = 1.5f;

    private void RunWaterJet(ref HeldTool h)
    {
        bool alternate = h.Modifiers == 1;
        // Limits the reported loudness alone; the water and the push use the strength as held.
        float loudness = Math.Clamp(h.Strength, 0.1f, 10f);
        if (h.Ending)
        {
            // A jet that was not on the ship has no loop to stop.
            if (h.Engaged)
            {
                EmitFloodLoop(OutcomeEventKind.FloodLoopStopIntent, h, alternate, loudness, (uint)ToolPhase.End);
                h.Engaged = false;
            }

            return;
        }

        bool found = ShipReach.CountWithin(Ship, h.X, h.Y, h.Radius) > 0;
        float water = 0, pressure = 0;
        if (found)
        {
            float before = ShipReach.TotalWater(Ship);
            if (alternate)
            {
                ShipReach.Drain(Ship, h.X, h.Y, h.Radius, JetShare * h.Strength);
            }
            else
            {
                // The share is capped at 1: a strength of 8 would give 1.6 and is cut to 1.
                Ship.AddWater(h.X, h.Y, h.Radius, Math.Clamp(JetShare * h.Strength, 0f, 1f));
                ShipReach.Push(Ship, h.X, h.Y, h.Radius, 0, -JetPush * h.Strength);
            }

            water = ShipReach.TotalWater(Ship) - before;
            // Keeps the sign true to the mode: pumping a total of 10 down to 9 reports -1 and a
            // pressure of -0.5, while a rise during pumping reports 0.
            water = alternate ? MathF.Min(0, water) : MathF.Max(0, water);
            pressure = water * 0.5f;
        }

        h.Ordinal++;
        ulong first = 0;
        // Sends an event on a change alone; while the state holds, first stays 0 and the result
        // names no outcome.
        if (found != h.Engaged)
        {
            first = EmitFloodLoop(found ? OutcomeEventKind.FloodLoopStartIntent : OutcomeEventKind.FloodLoopStopIntent, h, alternate, loudness, h.LastPhase);
            h.Engaged = found;
        }

        ToolCommandResult r = Events.Result(_tick, found ? ToolCommandResultKind.TargetFound : ToolCommandResultKind.NoTarget, 1,
            0xC08047 | (alternate ? (uint)ToolCommandResultFlags.Alternate : 0), SourceToolId.WaterJet, ToolId.WaterJet,
            h.GestureId, h.LastPhase, h.Modifiers, h.X, h.Y);
        r.Scalar0 = alternate ? -1 : 1;
        r.Scalar1 = water;
        r.Scalar2 = pressure;
        r.Detail = h.Ordinal;
        Events.Emit(r, first, first != 0 ? 1u : 0u);
    }

    /// <summary>
    /// Returns the event's id so that the tick's result can refer to it; the ending path drops it,
    /// as no result follows there.
    /// </summary>
    private ulong EmitFloodLoop(OutcomeEventKind kind, in HeldTool h, bool alternate, float loudness, uint phase)
    {
        OutcomeEvent e = Events.Attributed(_tick, kind, 0x10F, SourceToolId.WaterJet, ToolId.WaterJet, h.GestureId, h.X, h.Y);
        e.Origin = (uint)OutcomeEventOrigin.SourceToolAudioIntent;
        e.Scalar0 = alternate ? -1 : 1;
        e.Scalar1 = loudness;
        e.Detail = phase;
        return Events.Emit(e);
    }
}
