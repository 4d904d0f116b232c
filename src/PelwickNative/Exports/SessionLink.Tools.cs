using System.Numerics;
using PelwickNative.Simulation.Events;
using PelwickNative.Simulation.Tools;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

// The tools and the two event streams of the session. Bombs live among the attachments, so their placing and
// their own triggers (the fuse running out, a hard knock on a contact bomb, fire under a foam bomb) are handled here.
internal sealed partial class SessionLink
{
    private const float BombBlastRadius = 3f;
    private const float FuseSeconds = 3f;
    private const float ContactSpeed = 6f;
    /// <summary>°C under a foam bomb at which it bursts by itself.</summary>
    private const float FoamBurstCelsius = 150f;
    /// <summary>How near a foam-bomb tap must fall to a foam bomb to take it off again, m.</summary>
    private const float FoamTakeOffMetres = 1f;

    private readonly Dictionary<(uint Slot, uint Generation), ulong> _bombPlacedTicks = [];
    private ToolEngine? _tools;

    public ToolEngine Tools => _tools ??= new ToolEngine(Core, new ToolEventStreams(Owner.SessionId), Catalogues.BuildIdentity.WorldSpanX);

    public ToolEventStreams Events => Tools.Events;

    /// <summary>Takes one tool sample: the engine checks it against the catalogue; bombs and pins stick to the ship at once.</summary>
    public Result SubmitTool(in ToolCommand c, out string refusal)
    {
        Result result = Tools.Submit(c, out refusal);
        if (result != Result.Ok || c.Phase != (uint)ToolPhase.Begin)
        {
            return result;
        }

        var tool = (ToolId)c.ToolId;
        if (tool == ToolId.Pin)
        {
            return PlaceAttachment(AttachmentKind.Pin, NoGadget, c.WorldX, c.WorldY, 2f) ? Result.Ok : Refuse(out refusal, "no free point of the ship under the pin");
        }

        if (tool == ToolId.FoamBomb && TakeOffFoamBombAt(c.WorldX, c.WorldY))
        {
            return Result.Ok;
        }

        if (tool is ToolId.VoidBomb or ToolId.FoamBomb or ToolId.ContactBomb or ToolId.TriggerBomb or ToolId.FuseBomb or ToolId.StressMeter)
        {
            GadgetType gadget = GadgetOf(tool);
            if (!PlaceAttachment(AttachmentKind.Gadget, (AttachmentGadgetType)gadget, c.WorldX, c.WorldY, 2f))
            {
                return Refuse(out refusal, "no free point of the ship under the gadget");
            }

            Attachment placed = _pendingAttachments[^1];
            _bombPlacedTicks[(placed.Slot, placed.Generation)] = Core.CompletedTick;
            Tools.QueuePlaced(new GadgetNotice(gadget, c.GestureId, c.WorldX, c.WorldY, placed.PointIndex, placed.ShipId));
        }

        return Result.Ok;
    }

    /// <summary>Acts on the waiting tool work and lets fuse and contact bombs go off; runs before every call that ticks.</summary>
    public void RunTools()
    {
        if (Core.AsyncPending)
        {
            return;
        }

        for (int i = _attachments.Count - 1; i >= 0; i--)
        {
            Attachment a = _attachments[i];
            if (a.Kind != AttachmentKind.Gadget || Core.ShipById(a.ShipId) is not { } ship || a.PointIndex >= ship.PointCount)
            {
                continue;
            }

            int g = ship.SlotOf[a.PointIndex];

            _bombPlacedTicks.TryGetValue((a.Slot, a.Generation), out ulong placedTick);
            bool fuseOut = a.GadgetType == AttachmentGadgetType.FuseBomb
                && Core.CompletedTick >= placedTick + (ulong)(FuseSeconds * Simulation.SimulationConstants.TicksPerSecond);
            bool knocked = a.GadgetType == AttachmentGadgetType.ContactBomb
                && ship.Vx[g] * ship.Vx[g] + ship.Vy[g] * ship.Vy[g] > ContactSpeed * ContactSpeed;
            // A foam bomb is a water bomb: fire under it sets it off.
            bool scorched = a.GadgetType == AttachmentGadgetType.FoamBomb && ship.Scorching(g, FoamBurstCelsius);
            if (fuseOut || knocked || scorched)
            {
                QueueBlast(a, new Vector2(ship.WorldX(g), ship.Py[g]), BombBlastRadius);
                _attachments.RemoveAt(i);
            }
        }

        Tools.RunTick();
    }

    /// <summary>A foam-bomb tap on a foam bomb already on a ship takes that bomb off instead of placing another
    /// beside it; false when none sits within <see cref="FoamTakeOffMetres"/> of the tap.</summary>
    private bool TakeOffFoamBombAt(float x, float y)
    {
        for (int i = _attachments.Count - 1; i >= 0; i--)
        {
            Attachment a = _attachments[i];
            if (a.Kind != AttachmentKind.Gadget || a.GadgetType != AttachmentGadgetType.FoamBomb || Core.ShipById(a.ShipId) is not { } ship
                || a.PointIndex >= ship.PointCount)
            {
                continue;
            }

            int g = ship.SlotOf[a.PointIndex];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y;
            if (dx * dx + dy * dy < FoamTakeOffMetres * FoamTakeOffMetres)
            {
                ReportRemoved(a);
                _attachments.RemoveAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>A bomb of the attachment list goes off at the next boundary.</summary>
    private void QueueBlast(in Attachment a, Vector2 at, float radius)
    {
        _bombPlacedTicks.Remove((a.Slot, a.Generation));
        Tools.QueueBlast(new BlastRequest((GadgetType)a.GadgetType, at.X, at.Y, radius * a.BlastForceScale, a.PointIndex, a.ShipId));
    }

    /// <summary>The point under an attachment was destroyed: a bomb torn off with it goes off where it was; a stress
    /// meter is simply gone.</summary>
    private void LoseAttachment(in Attachment a)
    {
        if (a.Kind == AttachmentKind.Gadget && a.GadgetType != AttachmentGadgetType.StressMeter && PublishedShip(a.ShipId) is { } ship
            && a.PointIndex < ship.Positions.Length)
        {
            QueueBlast(a, ship.Positions[a.PointIndex], BombBlastRadius);
        }
        else
        {
            ReportRemoved(a);
        }
    }

    /// <summary>A gadget taken off by the game is reported as removed.</summary>
    private void ReportRemoved(in Attachment a)
    {
        _bombPlacedTicks.Remove((a.Slot, a.Generation));
        if (a.Kind == AttachmentKind.Gadget)
        {
            Tools.QueueRemoved(new GadgetNotice((GadgetType)a.GadgetType, 0, 0, 0, a.PointIndex, a.ShipId));
        }
    }

    private static GadgetType GadgetOf(ToolId tool) => tool switch
    {
        ToolId.VoidBomb => GadgetType.VoidBomb,
        ToolId.FoamBomb => GadgetType.FoamBomb,
        ToolId.ContactBomb => GadgetType.ContactBomb,
        ToolId.TriggerBomb => GadgetType.TriggerBomb,
        ToolId.StressMeter => GadgetType.StressMeter,
        _ => GadgetType.FuseBomb,
    };

    private static Result Refuse(out string refusal, string text)
    {
        refusal = text;
        return Result.InvalidState;
    }
}
