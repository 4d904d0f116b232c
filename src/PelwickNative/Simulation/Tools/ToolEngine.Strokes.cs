using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Stroke tools act once per segment of the stroke, from the previous sample to this one.
internal sealed partial class ToolEngine
{
    private void RunSaw(in ToolSample s)
    {
        if (s.Phase is not ((uint)ToolPhase.Update or (uint)ToolPhase.End))
        {
            return;
        }

        int cut = ShipReach.CutAlong(Ship, s.PreviousX, s.PreviousY, s.X, s.Y, MathF.Max(0.1f, s.Radius));
        ulong first = 0;
        if (cut > 0)
        {
            OutcomeEvent e = Events.Attributed(_tick, OutcomeEventKind.Cut, 0x10F, SourceToolId.Saw, ToolId.Saw, s.GestureId, s.X, s.Y);
            e.Count = (uint)cut;
            first = Events.Emit(e);
        }

        ToolCommandResult r = Events.Result(_tick, cut > 0 ? ToolCommandResultKind.EffectApplied : ToolCommandResultKind.NoEffect, 1,
            0x108087 | (s.Modifiers == 1 ? (uint)ToolCommandResultFlags.Alternate : 0), SourceToolId.Saw, ToolId.Saw,
            s.GestureId, s.Phase, s.Modifiers, s.X, s.Y);
        r.Scalar0 = cut;
        r.Detail = (uint)cut;
        Events.Emit(r, first, first != 0 ? 1u : 0u);
    }

    // The scrub cleans burn marks off the structure under the stroke; the alternate modifier spreads them back.
    private ulong _scrubGesture;
    private uint _scrubOrdinal;

    private void RunScrub(in ToolSample s)
    {
        if (s.Phase != (uint)ToolPhase.Update)
        {
            return;
        }

        float cleaned = 0;
        float r2 = s.Radius * s.Radius;
        ShipBody ship = Ship;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (!ShipReach.InReach(ship, g, s.X, s.Y, r2))
            {
                continue;
            }

            float before = ship.Burnt[g];
            ship.Burnt[g] = s.Modifiers == 1 ? MathF.Min(0.9f, before + 0.05f) : MathF.Max(0, before - 0.1f);
            cleaned += ship.Burnt[g] - before;
        }

        _scrubOrdinal = s.GestureId == _scrubGesture ? _scrubOrdinal + 1 : 1;
        _scrubGesture = s.GestureId;
        bool applied = cleaned != 0;
        ToolCommandResult r = Events.Result(_tick, applied ? ToolCommandResultKind.EffectApplied : ToolCommandResultKind.NoEffect, 1,
            0x18087 | (s.Modifiers == 1 ? (uint)ToolCommandResultFlags.Alternate : 0), SourceToolId.Scrub, ToolId.Scrub,
            s.GestureId, s.Phase, s.Modifiers, s.X, s.Y);
        // Without the modifier the amounts are what was taken off; with it, how much was spread back on (negative).
        r.Scalar1 = s.Modifiers == 1 ? -MathF.Abs(cleaned) : MathF.Abs(cleaned);
        r.Scalar3 = Math.Clamp(s.Radius, 1, 20);
        r.Detail = _scrubOrdinal;
        Events.Emit(r, 0, 0);
    }

    private void RunThunderbolt(in ToolSample s)
    {
        UseShip(ShipUnderBolt(s.X, _shipId));
        bool struck = _core.Strike(s.GestureId, s.X, s.Y, Ship);
        ulong first = 0;
        if (struck)
        {
            first = Events.Emit(Events.Attributed(_tick, OutcomeEventKind.LightningCreated, 0x147, SourceToolId.Thunderbolt, ToolId.Thunderbolt, s.GestureId, s.X, s.Y));
        }

        ToolCommandResult r = Events.Result(_tick, struck ? ToolCommandResultKind.Created : ToolCommandResultKind.NoEffect, 3, 0x8107,
            SourceToolId.Thunderbolt, ToolId.Thunderbolt, s.GestureId, s.Phase, 0, s.X, s.Y);
        Events.Emit(r, first, first != 0 ? 1u : 0u);
    }

    // A bolt falls from the sky, so the ship under it is the one whose span holds its x, however high the press was;
    // the nearest-point pick stands when it already names such a ship, or when neither ship lies under the bolt.
    private uint ShipUnderBolt(float x, uint picked)
    {
        uint other = picked == 1 ? 0u : 1u;
        if (_core.SecondaryShip is null || WorldState.IsUnderBolt(_core.ShipById(picked)!, x))
        {
            return picked;
        }

        return WorldState.IsUnderBolt(_core.ShipById(other)!, x) ? other : picked;
    }
}
