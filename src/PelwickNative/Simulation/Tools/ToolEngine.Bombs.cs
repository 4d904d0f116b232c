using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

// Bombs stick to a point of the ship when placed and, when they go off, break the structure around them and throw
// it outwards. Each one reports its placing, its blast, what it destroyed and its removal.
internal sealed partial class ToolEngine
{
    private const float BlastThrow = 12f;

    public static SourceToolId SourceOf(GadgetType gadget) => gadget switch
    {
        GadgetType.VoidBomb => SourceToolId.VoidBomb,
        GadgetType.FoamBomb => SourceToolId.FoamBomb,
        GadgetType.ContactBomb => SourceToolId.ContactBomb,
        GadgetType.TriggerBomb => SourceToolId.TriggerBomb,
        GadgetType.StressMeter => SourceToolId.StressMeter,
        _ => SourceToolId.FuseBomb,
    };

    public static ToolId CommandOf(GadgetType gadget) => gadget switch
    {
        GadgetType.VoidBomb => ToolId.VoidBomb,
        GadgetType.FoamBomb => ToolId.FoamBomb,
        GadgetType.ContactBomb => ToolId.ContactBomb,
        GadgetType.TriggerBomb => ToolId.TriggerBomb,
        GadgetType.StressMeter => ToolId.StressMeter,
        _ => ToolId.FuseBomb,
    };

    private void RunPlaced()
    {
        int done = 0;
        while (done < _placed.Count && Events.HasRoom(1, 0))
        {
            GadgetNotice n = _placed[done++];
            bool underwater = Underwater(n.X, n.Y);
            bool bomb = n.Gadget != GadgetType.StressMeter;
            uint flags = 0x200 | 0x10 | 0x47 | (bomb ? 0x100u : 0);
            OutcomeEvent e = Events.Attributed(_tick, OutcomeEventKind.GadgetPlaced, flags, SourceOf(n.Gadget), CommandOf(n.Gadget), n.GestureId, n.X, n.Y);
            e.Detail = (uint)n.Gadget;
            e.Scalar0 = underwater ? 1 : 0;
            e.SubjectElementIndex = n.PointIndex;
            Events.Emit(e);
        }

        _placed.RemoveRange(0, done);
    }

    private void RunBlasts()
    {
        int done = 0;
        while (done < _blasts.Count && Events.HasRoom(3, 0))
        {
            BlastRequest b = _blasts[done++];
            ShipBody ship = Ship;
            int destroyed = ship.DestroyWithin(b.X, b.Y, b.Radius);
            ShipReach.Radial(ship, b.X, b.Y, b.Radius * 3f, BlastThrow, 0);
            bool underwater = Underwater(b.X, b.Y);

            OutcomeEvent off = Events.Unattributed(_tick, OutcomeEventKind.BombWentOff, 0x110);
            off.Count = (uint)Math.Max(1, destroyed);
            off.Detail = (uint)b.Gadget;
            off.Scalar0 = underwater ? 1 : 0;
            Events.Emit(off);

            if (destroyed > 0)
            {
                OutcomeEvent destroy = Events.Unattributed(_tick, OutcomeEventKind.Destroy, 0x10);
                destroy.Count = (uint)destroyed;
                destroy.Detail = underwater ? 1u : 0u;
                Events.Emit(destroy);
            }

            OutcomeEvent removed = Events.Unattributed(_tick, OutcomeEventKind.GadgetRemoved, 0x200);
            removed.Detail = (uint)b.Gadget;
            removed.SubjectShipId = 0;
            removed.SubjectElementIndex = b.PointIndex;
            Events.Emit(removed);
        }

        _blasts.RemoveRange(0, done);
    }
}
