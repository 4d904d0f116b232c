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
            if (!Afloat(n.ShipId))
            {
                continue;
            }

            UseShip(n.ShipId);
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
        while (done < _blasts.Count && Events.HasRoom(5, 0))
        {
            BlastRequest b = _blasts[done++];
            if (!Afloat(b.ShipId))
            {
                continue;
            }

            UseShip(b.ShipId);
            ShipBody ship = Ship;
            bool underwater = Underwater(b.X, b.Y);
            int destroyed = 0;
            switch (b.Gadget)
            {
                case GadgetType.VoidBomb:
                    // A void bomb implodes: what is near is swallowed and the rest is drawn in towards it.
                    Events.Emit(Events.Unattributed(_tick, OutcomeEventKind.VoidBombPreImploding, 0x100));
                    destroyed = ship.DestroyWithin(b.X, b.Y, b.Radius);
                    ShipReach.Radial(ship, b.X, b.Y, b.Radius * 4f, -BlastThrow, 0);
                    _core.Effects.AddImplosion(b.ShipId, b.X, b.Y);
                    Events.Emit(Events.Unattributed(_tick, OutcomeEventKind.VoidBombImploding, 0x100));
                    break;
                case GadgetType.FoamBomb:
                    // Foam fills the compartments around it: the water is driven out, the hull lifts and the fires
                    // in its reach are smothered.
                    ShipReach.Drain(ship, b.X, b.Y, b.Radius * 3f, 1f);
                    ship.Smother(b.X, b.Y, b.Radius * 3f);
                    ShipReach.Push(ship, b.X, b.Y, b.Radius * 3f, 0, 2f);
                    break;
                default:
                    destroyed = ship.Blast(b.X, b.Y, b.Radius, out _);
                    break;
            }

            if (b.Gadget != GadgetType.VoidBomb)
            {
                _core.Effects.AddExplosion(b.ShipId, b.X, b.Y, b.Radius, ExplosionStyleOf(b.Gadget));
            }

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

            EmitRemoved(b.Gadget, b.PointIndex, b.ShipId);
        }

        _blasts.RemoveRange(0, done);
    }

    private void RunRemoved()
    {
        int done = 0;
        while (done < _removed.Count && Events.HasRoom(1, 0))
        {
            GadgetNotice n = _removed[done++];
            if (Afloat(n.ShipId))
            {
                EmitRemoved(n.Gadget, n.PointIndex, n.ShipId);
            }
        }

        _removed.RemoveRange(0, done);
    }

    /// <summary>The fireball a gadget's going off shows: a bomb's blast, or the mist of foam; an implosion shows none (it has its own flash and in-rush).</summary>
    private static uint ExplosionStyleOf(GadgetType gadget) => gadget switch
    {
        GadgetType.FoamBomb => 2,
        _ => 1,
    };

    // A gadget of a ship that has since been taken away goes with it, unreported: no report may name a ship that is gone.
    private bool Afloat(uint shipId) => _core.ShipById(shipId) is not null;

    private void EmitRemoved(GadgetType gadget, uint pointIndex, uint shipId)
    {
        OutcomeEvent removed = Events.Unattributed(_tick, OutcomeEventKind.GadgetRemoved, 0x200);
        removed.Detail = (uint)gadget;
        removed.SubjectShipId = shipId;
        removed.SubjectElementIndex = pointIndex;
        Events.Emit(removed);
    }
}
