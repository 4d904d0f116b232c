/*
 * Builds outcome events and tool command results filled in as valid records, which a test then
 * alters. Events start from Unattributed, which names no tool or ship; Attributed lays a tool,
 * gesture, position and ship over it, and Outcome picks one of the two by kind and sets the fields
 * that kind needs. Results start from Result, and each tool's builder overwrites the scalars,
 * detail and subject that differ. The records share session 7, tick 10 and, unless a builder
 * replaces it, gesture 3, so they agree with FakeEventSession, whose completed tick is 100 and
 * whose single active ship is 0.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>Valid hand-made records of every outcome kind and of each tool that reports results; tests change
/// one field at a time.</summary>
internal static class EventRecords
{
    /// <summary>
    /// Marks an absent tool, sound, ship or element. Zero can't serve for that, because ship 0 is
    /// the active ship of FakeEventSession.
    /// </summary>
    public const uint None = 0xFFFFFFFF;
    /// <summary>
    /// Lies below the fake session's completed tick of 100, so a record is from a tick already
    /// finished.
    /// </summary>
    public const ulong Tick = 10;
    public const ulong Gesture = 3;

    /// <summary>
    /// The base for events with no tool behind them: source tool, ship, element and sound are all
    /// None, while the command tool, gesture, position and scalars keep their zero defaults. Count
    /// starts at 1, so a kind that needs another count has to overwrite it.
    /// </summary>
    public static OutcomeEvent Unattributed(OutcomeEventKind kind, uint flags, ulong id = 1) => new()
    {
        StructSize = 96,
        SchemaVersion = 7,
        SessionId = FakeEventSession.Id,
        Tick = Tick,
        EventId = id,
        Kind = (uint)kind,
        Origin = (uint)OutcomeEventOrigin.SourceCallback,
        Flags = flags,
        SourceToolId = None,
        MaterialSound = None,
        SubjectShipId = None,
        SubjectElementIndex = None,
        Count = 1,
    };

    /// <summary>
    /// Takes the Unattributed record and fills in who caused it and where. The subject becomes ship
    /// 0, but the element stays None until the caller sets one. Flags are stored as passed and not
    /// worked out from the fields, so a caller that changes which fields are filled must change the
    /// flags with them.
    /// </summary>
    public static OutcomeEvent Attributed(OutcomeEventKind kind, uint flags, SourceToolId source, ToolId command, ulong id = 1)
    {
        OutcomeEvent e = Unattributed(kind, flags, id);
        e.SourceToolId = (uint)source;
        e.CommandToolId = (uint)command;
        e.GestureId = Gesture;
        e.WorldX = 1.5f;
        e.WorldY = -2f;
        e.SubjectShipId = 0;
        return e;
    }

    /// <summary>
    /// Chooses field values that fit each kind together with its flags, so a kind moved to another
    /// case takes on that case's flags, origin and count as well. A kind with no case of its own
    /// falls through to the default.
    /// </summary>
    public static OutcomeEvent Outcome(OutcomeEventKind kind, ulong id = 1)
    {
        OutcomeEvent e;
        switch (kind)
        {
            case OutcomeEventKind.Cut:
                return Attributed(kind, 0x10F, SourceToolId.Saw, ToolId.Saw, id);
            case OutcomeEventKind.Impact:
                e = Unattributed(kind, 0x10, id);
                e.Scalar0 = 2.5f;
                // Replaces the base count of 1; this kind carries its amount in Scalar0 instead.
                e.Count = 0;
                return e;
            case OutcomeEventKind.SpringRepaired or OutcomeEventKind.TriangleRepaired:
                e = Unattributed(kind, 0x10, id);
                e.Count = 3;
                return e;
            case OutcomeEventKind.LightningCreated or OutcomeEventKind.Thunder or OutcomeEventKind.WaterTaken
                or OutcomeEventKind.VoidBombPreImploding or OutcomeEventKind.VoidBombImploding:
                return Unattributed(kind, 0x100, id);
            case OutcomeEventKind.LightningHitMaterialBucket or OutcomeEventKind.ShipFullyRepaired:
                return Unattributed(kind, 0, id);
            case OutcomeEventKind.PliersAudioIntent:
                e = Attributed(kind, 0x397, SourceToolId.Hauler, ToolId.Hauler, id);
                // Replaces the SourceCallback origin set by the base. The flood loop intents do
                // the same, while the displacement and heat kinds use SourceStateObservation.
                e.Origin = (uint)OutcomeEventOrigin.SourceToolAudioIntent;
                // Element 4 is within the 50 points that FakeEventSession reports for ship 0, as
                // is the 7 used for gadgets below.
                e.SubjectElementIndex = 4;
                e.Detail = 1;
                return e;
            case OutcomeEventKind.PickPullDisplacement:
                // With the default id of 1 this event is the one HaulerPull links to; both name
                // element 4 of ship 0 and gesture 3.
                e = Attributed(kind, 0x287, SourceToolId.Hauler, ToolId.Hauler, id);
                e.Origin = (uint)OutcomeEventOrigin.SourceStateObservation;
                e.SubjectElementIndex = 4;
                e.Count = 2;
                e.Scalar0 = 0.3f;
                e.Scalar1 = -0.2f;
                return e;
            case OutcomeEventKind.Destroy:
                e = Unattributed(kind, 0x10, id);
                e.Count = 5;
                return e;
            case OutcomeEventKind.FloodLoopStartIntent or OutcomeEventKind.FloodLoopStopIntent:
                e = Attributed(kind, 0x10F, SourceToolId.WaterJet, ToolId.WaterJet, id);
                e.Origin = (uint)OutcomeEventOrigin.SourceToolAudioIntent;
                e.Scalar0 = 1;
                e.Scalar1 = 1;
                return e;
            case OutcomeEventKind.AirBubbleSurfaced:
                e = Unattributed(kind, 0x100, id);
                e.Count = 10;
                e.Scalar0 = 23.25f;
                return e;
            case OutcomeEventKind.LightningHeatDelta:
                e = Unattributed(kind, 0, id);
                e.Origin = (uint)OutcomeEventOrigin.SourceStateObservation;
                e.Scalar0 = 2;
                e.Scalar1 = 1;
                return e;
            case OutcomeEventKind.GadgetPlaced:
                e = Unattributed(kind, 0x310, id);
                // Detail carries the gadget's type for this kind, whereas for the audio intent
                // above it is a plain 1. Its meaning depends on the kind.
                e.Detail = (uint)GadgetType.ContactBomb;
                e.SubjectShipId = 0;
                e.SubjectElementIndex = 7;
                return e;
            case OutcomeEventKind.GadgetRemoved:
                e = Unattributed(kind, 0x200, id);
                e.Detail = (uint)GadgetType.StressMeter;
                e.SubjectShipId = 0;
                e.SubjectElementIndex = 7;
                return e;
            case OutcomeEventKind.BombWentOff:
                e = Unattributed(kind, 0x110, id);
                e.Detail = (uint)GadgetType.ContactBomb;
                return e;
            case OutcomeEventKind.TriggerBombPing or OutcomeEventKind.FuseBombDefused:
                e = Unattributed(kind, 0x110, id);
                // One case serves two kinds that differ only in Detail: a ping gets 4 and a
                // defused fuse bomb gets 5.
                e.Detail = kind == OutcomeEventKind.TriggerBombPing ? 4u : 5u;
                return e;
            case OutcomeEventKind.FuseBombFuseSlow or OutcomeEventKind.FuseBombFuseFast or OutcomeEventKind.FuseBombFuseStop
                or OutcomeEventKind.VoidBombContainedStart or OutcomeEventKind.VoidBombContainedStop:
                e = Unattributed(kind, 0x300, id);
                // The two void bomb kinds get 0 and the three fuse kinds 5; the flags, ship 0 and
                // element 7 are common to all five.
                e.Detail = kind is OutcomeEventKind.VoidBombContainedStart or OutcomeEventKind.VoidBombContainedStop ? 0u : 5u;
                e.SubjectShipId = 0;
                e.SubjectElementIndex = 7;
                return e;
            // Also catches a kind added to the enum later, which would silently get a wood sound
            // and these flags until it is given its own case.
            default: // Break, Stress
                e = Unattributed(kind, 0x130, id);
                e.MaterialSound = (uint)MaterialSoundKind.Wood;
                return e;
        }
    }

    /// <summary>
    /// The base for each tool's result. It names ship 0 without an element, at (1.5, -2) in the
    /// Update phase with Detail 1; builders overwrite what their tool reports differently. Origin
    /// and flags are raw numbers stored unchecked, so the caller must keep them consistent with the
    /// kind and fields.
    /// </summary>
    public static ToolCommandResult Result(SourceToolId source, ToolId command, ToolCommandResultKind kind, uint origin, uint flags, ulong id = 1) => new()
    {
        StructSize = 120,
        SchemaVersion = 12,
        SessionId = FakeEventSession.Id,
        Tick = Tick,
        ResultId = id,
        GestureId = Gesture,
        Kind = (uint)kind,
        Origin = origin,
        Flags = flags,
        SourceToolId = (uint)source,
        CommandToolId = (uint)command,
        LastSamplePhase = (uint)ToolPhase.Update,
        WorldX = 1.5f,
        WorldY = -2f,
        Detail = 1,
        SubjectShipId = 0,
        SubjectElementIndex = None,
    };

    /// <summary>
    /// Links a result to a run of events by first id and count: (1, 1) points at event 1 alone. The
    /// flag is OR-ed in, so the bits from the builder survive. Use the returned record.
    /// </summary>
    public static ToolCommandResult WithRelated(this ToolCommandResult r, ulong first, uint count)
    {
        r.FirstRelatedEventId = first;
        r.RelatedEventCount = count;
        r.Flags |= (uint)ToolCommandResultFlags.RelatedEvents;
        return r;
    }

    /// <summary>A smash at full charge: 3000 ms gives strength 1, radius 10 and an effective radius of 5.</summary>
    public static ToolCommandResult Smash(ulong id = 1)
    {
        ToolCommandResult r = Result(SourceToolId.Smash, ToolId.Smash, ToolCommandResultKind.Dispatched, 2, 0xF8047, id);
        // The scalars are not in the order of the summary: charge time is in Scalar2, strength in
        // Scalar1, radius in Scalar3 and effective radius in Scalar0.
        r.Scalar2 = 3000;
        r.Scalar1 = 1;
        r.Scalar3 = 10;
        r.Scalar0 = 5;
        return r;
    }

    public static ToolCommandResult Saw(ToolCommandResultKind kind, ulong id = 1) =>
        Result(SourceToolId.Saw, ToolId.Saw, kind, 1, 0x108087, id);

    public static ToolCommandResult WaterJet(ToolCommandResultKind kind, uint ordinal, ulong id = 1)
    {
        ToolCommandResult r = Result(SourceToolId.WaterJet, ToolId.WaterJet, kind, 1, 0xC08047, id);
        r.Scalar0 = 1;
        // Only a found target carries 0.5 here; any other kind reports 0.
        r.Scalar1 = kind == ToolCommandResultKind.TargetFound ? 0.5f : 0;
        r.Detail = ordinal;
        return r;
    }

    public static ToolCommandResult WaveDriver(float requestY, float strength, ulong id = 1)
    {
        ToolCommandResult r = Result(SourceToolId.WaveDriver, ToolId.WaveDriver, ToolCommandResultKind.Dispatched, 2, 0xF008047, id);
        r.Scalar0 = 10;
        r.Scalar1 = strength;
        r.Scalar2 = requestY;
        // The applied value is the request times the strength, held within 300 either way: 1000 at
        // strength 0.5 gives 500 and is cut to 300, while -200 at 0.5 stays -100. Scalar2 keeps
        // the request before the limit.
        r.Scalar3 = Math.Clamp(requestY * strength, -300, 300);
        // The position must follow the limited value, so this replaces the base's -2.
        r.WorldY = r.Scalar3;
        return r;
    }

    public static ToolCommandResult HaulerPull(float dx, float dy, float pull)
    {
        ToolCommandResult r = Result(SourceToolId.Hauler, ToolId.Hauler, ToolCommandResultKind.Dispatched, 2, 0x3E47);
        r.SubjectElementIndex = 4;
        r.Scalar0 = dx;
        r.Scalar1 = dy;
        r.Scalar2 = 0.05f;
        r.Scalar3 = pull;
        r.Detail = 2;
        // Points at event 1, the default id of the displacement event from Outcome, so a test can
        // supply the two as a matching pair.
        return r.WithRelated(1, 1);
    }

    /// <summary>
    /// Takes the gesture from the caller, so a test can build samples of several gestures, and puts
    /// the sample's ordinal in Detail. The base's ship 0 is replaced with None, because this record
    /// has no ship as subject.
    /// </summary>
    public static ToolCommandResult DragHeldCircle(uint ordinal, ulong gesture, float x, float y, float radius, ulong id = 1)
    {
        ToolCommandResult r = Result(SourceToolId.DragHeld, ToolId.DragHeld, ToolCommandResultKind.Dispatched, 2, 0x8001004F, id);
        r.GestureId = gesture;
        r.WorldX = x;
        r.WorldY = y;
        r.Scalar0 = radius;
        r.Detail = ordinal;
        r.SubjectShipId = None;
        return r;
    }

    public static ToolCommandResult DragHeldGrip(uint ordinal, ulong gesture, float x, float y, float radius, float dx, float dy, ulong id = 1)
    {
        ToolCommandResult r = DragHeldCircle(ordinal, gesture, x, y, radius, id);
        // Assigns the flags afresh, dropping those of the circle. The displacement bit is set when
        // either component is non-zero: (0, 1.5) sets it and (0, 0) leaves 0x80018047.
        r.Flags = 0x80018047 | (dx != 0 || dy != 0 ? (uint)ToolCommandResultFlags.CommandDisplacement : 0);
        r.Scalar1 = dx;
        r.Scalar2 = dy;
        return r;
    }

    public static ToolCommandResult MoveGrab(ulong id = 1)
    {
        // The two flag numbers share no bits, so the sum equals an OR and gives 0xC000044F.
        ToolCommandResult r = Result(SourceToolId.Move, ToolId.Move, ToolCommandResultKind.TargetFound, 4, 0x8000004F + 0x40000400, id);
        r.LastSamplePhase = (uint)ToolPhase.Begin;
        r.Scalar0 = 2;
        r.Detail = 0;
        r.SubjectElementIndex = 4;
        return r;
    }

    /// <summary>
    /// Continues a MoveGrab: same gesture, ship and element 4. The id has no default, since the
    /// grab already takes 1 unless told otherwise.
    /// </summary>
    public static ToolCommandResult MoveDrag(uint ordinal, ulong id)
    {
        ToolCommandResult r = Result(SourceToolId.Move, ToolId.Move, ToolCommandResultKind.Dispatched, 2, 0xC0000C4F, id);
        r.Detail = ordinal;
        r.SubjectElementIndex = 4;
        return r;
    }

    public static ToolCommandResult Scrub(uint ordinal, ulong id = 1)
    {
        ToolCommandResult r = Result(SourceToolId.Scrub, ToolId.Scrub, ToolCommandResultKind.EffectApplied, 1, 0x18087, id);
        r.Scalar0 = 0.2f;
        r.Scalar3 = 5;
        r.Detail = ordinal;
        return r;
    }

    public static ToolCommandResult Landform(uint ordinal, ulong id = 1)
    {
        // Combines to 0x50108087.
        ToolCommandResult r = Result(SourceToolId.Landform, ToolId.Landform, ToolCommandResultKind.EffectApplied, 4, 0x10108087 | 0x40000000, id);
        r.Scalar0 = 10;
        r.Scalar1 = -50;
        r.Detail = ordinal;
        return r;
    }

    public static ToolCommandResult Restorer()
    {
        // Takes no id, so the result is always number 1.
        ToolCommandResult r = Result(SourceToolId.Restorer, ToolId.Restorer, ToolCommandResultKind.Dispatched, 2, 0x18047);
        r.Scalar0 = 4;
        return r;
    }

    public static ToolCommandResult Thunderbolt(ToolCommandResultKind kind)
    {
        ToolCommandResult r = Result(SourceToolId.Thunderbolt, ToolId.Thunderbolt, kind, 3, 0x10F);
        r.Detail = 0;
        // Replaces the base's Update phase: this result belongs to the end of the gesture.
        r.LastSamplePhase = (uint)ToolPhase.End;
        return r;
    }
}
