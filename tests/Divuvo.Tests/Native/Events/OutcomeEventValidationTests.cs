/*
 * Checks the rules NativeOutcomeValidator applies to single outcome events, with a fake session in
 * place of the native library. EventRecords builds a well-formed record for a kind, a row's
 * delegate changes a few fields, and the validator gets the result together with the event id it
 * should expect. Accepted records return quietly; rejected ones throw, and the message shows which
 * rule refused them. The validator also remembers whether a flood loop is running, so tests of
 * that pair feed several records to one validator, in order.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

public sealed class OutcomeEventValidationTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees a session that
    /// another has used.
    /// </summary>
    private readonly FakeEventSession _session = new();

    /// <summary>
    /// Supplies the kinds as numbers cast to the enum rather than by name, so the range has to be
    /// kept in step with the validator by hand.
    /// </summary>
    public static TheoryData<OutcomeEventKind> EveryKind()
    {
        var data = new TheoryData<OutcomeEventKind>();
        // The range ends at 30 because 31 is refused as an invalid envelope in FailingRows; a
        // newly accepted kind means moving both this bound and that row.
        for (uint k = 1; k <= 30; k++)
        {
            data.Add((OutcomeEventKind)k);
        }

        return data;
    }

    /// <summary>
    /// Passing means that no exception is thrown, so the test needs no assertion. It also guards
    /// the other tables: their rows start from these same records, and a base record that failed by
    /// itself would make a failing row prove nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryKind))]
    public void A_well_formed_record_of_every_kind_passes(OutcomeEventKind kind)
    {
        var validator = new NativeOutcomeValidator(_session);
        // A stop is valid only while a loop is running, so it cannot be the first record a
        // validator sees. The start takes id 1 and the stop id 2, both through the same validator.
        if (kind == OutcomeEventKind.FloodLoopStopIntent)
        {
            validator.ValidateOutcomeEvent(EventRecords.Outcome(OutcomeEventKind.FloodLoopStartIntent), 1);
            validator.ValidateOutcomeEvent(EventRecords.Outcome(kind, 2), 2);
            return;
        }

        validator.ValidateOutcomeEvent(EventRecords.Outcome(kind), 1);
    }

    /// <summary>
    /// Each row changes a well-formed record in a way that must still pass, often at the edge of a
    /// rule that FailingRows crosses. For water taken, Scalar1 follows the size of Scalar0 and not
    /// its sign: 6 and -6 both go with 41, and 0 goes with 0. For bubbles, the pulse of 31 is
    /// reached at a count of 40 and stays there at 400. A material sound needs its flag bit too,
    /// which is why impact goes from 0x10 to 0x30 when it gets material 5.
    /// </summary>
    public static TheoryData<string, OutcomeEventKind, Func<OutcomeEvent, OutcomeEvent>> PassingVariants() => new()
    {
        { "metal cut", OutcomeEventKind.Cut, e => e with { Detail = 1, Flags = 0x12F, MaterialSound = (uint)MaterialSoundKind.Metal } },
        { "impact with a material", OutcomeEventKind.Impact, e => e with { Flags = 0x30, MaterialSound = 5 } },
        { "full rush", OutcomeEventKind.WaterTaken, e => e with { Scalar0 = 6, Scalar1 = 41 } },
        { "no water, no rush", OutcomeEventKind.WaterTaken, e => e with { Scalar0 = 0, Scalar1 = 0 } },
        { "outflow measured by its size", OutcomeEventKind.WaterTaken, e => e with { Scalar0 = -6, Scalar1 = 41 } },
        { "forty bubbles pulse fully", OutcomeEventKind.AirBubbleSurfaced, e => e with { Count = 40, Scalar0 = 31 } },
        { "more than forty bubbles", OutcomeEventKind.AirBubbleSurfaced, e => e with { Count = 400, Scalar0 = 31 } },
        { "void bomb removed by the fuse-bomb tool", OutcomeEventKind.GadgetRemoved, e => Attribute(e with { Detail = 0 }, SourceToolId.FuseBomb, ToolId.FuseBomb, 0x47) },
        { "smash destroys with a sound", OutcomeEventKind.Destroy, e => Attribute(e with { Flags = 0x130, MaterialSound = 13 }, SourceToolId.Smash, ToolId.Smash, 0x47) },
        { "placed bomb on the surface", OutcomeEventKind.GadgetPlaced, e => e with { Scalar0 = 1 } },
        { "thunderbolt lightning", OutcomeEventKind.LightningCreated, e => Attribute(e, SourceToolId.Thunderbolt, ToolId.Thunderbolt, 0x47) },
        { "restorer repair", OutcomeEventKind.ShipFullyRepaired, e => Attribute(e, SourceToolId.Restorer, ToolId.Restorer, 0x47) },
    };

    [Theory]
    [MemberData(nameof(PassingVariants))]
    public void Variants_the_rules_allow_pass(string name, OutcomeEventKind kind, Func<OutcomeEvent, OutcomeEvent> change)
    {
        // The name only labels the row in the test output; this assertion is its sole use.
        Assert.NotNull(name);
        new NativeOutcomeValidator(_session).ValidateOutcomeEvent(change(EventRecords.Outcome(kind)), 1);
    }

    /// <summary>
    /// Each row breaks a well-formed record and gives a fragment of the message expected for it. A
    /// fragment in parentheses is the tag of a typed payload rule, and its number must match the
    /// validator's text exactly; several rows may share a tag when one check covers them. Some rows
    /// sit right beside a passing variant: the wooden cut differs from the metal cut only in its
    /// material, and the weak rush has 40.9 where 41 passes, so the tolerance there is below 0.1.
    /// </summary>
    public static TheoryData<string, OutcomeEventKind, Func<OutcomeEvent, OutcomeEvent>, string> FailingRows()
    {
        // The number in the message is the id the caller expected, not the one in the record: the
        // row with EventId 2 is checked against 1 and is still reported as event 1.
        const string envelope = "Native outcome event 1 has an invalid API24 envelope";
        return new()
        {
            { "kind 31", OutcomeEventKind.Thunder, e => e with { Kind = 31 }, envelope },
            { "flag beyond the set", OutcomeEventKind.Thunder, e => e with { Flags = 0x500 }, envelope },
            { "tick ahead of the snapshot", OutcomeEventKind.Thunder, e => e with { Tick = 101 }, envelope },
            { "tick 0", OutcomeEventKind.Thunder, e => e with { Tick = 0 }, envelope },
            { "id out of order", OutcomeEventKind.Thunder, e => e with { EventId = 2 }, envelope },
            { "another session", OutcomeEventKind.Thunder, e => e with { SessionId = 8 }, envelope },
            { "half an identity", OutcomeEventKind.Cut, e => e with { Flags = 0x10D }, envelope },
            { "two position meanings", OutcomeEventKind.Cut, e => e with { Flags = 0x14F }, envelope },
            { "subject flag on a thunder", OutcomeEventKind.Thunder, e => e with { Flags = 0x300 }, envelope },
            { "silent cut", OutcomeEventKind.Cut, e => e with { Flags = 0x0F }, envelope },
            { "infinite scalar", OutcomeEventKind.Impact, e => e with { Scalar0 = float.PositiveInfinity }, envelope },
            { "wrong origin", OutcomeEventKind.Thunder, e => e with { Origin = 2 }, "(ValidateOutcomeEvent:221)" },
            { "unknown source tool", OutcomeEventKind.Cut, e => e with { SourceToolId = 39 }, "Native outcome event 1 has invalid attribution" },
            { "no gesture", OutcomeEventKind.Cut, e => e with { GestureId = 0 }, "Native outcome event 1 has invalid attribution" },
            { "unattributed at a position", OutcomeEventKind.Thunder, e => e with { WorldX = 1 }, "Native outcome event 1 populated invalid fields" },
            { "pliers beyond the ship", OutcomeEventKind.PliersAudioIntent, e => e with { SubjectElementIndex = 50 }, "Native outcome event 1 has an invalid subject" },
            { "gadget on no ship", OutcomeEventKind.GadgetPlaced, e => e with { SubjectShipId = 1 }, "Native outcome event 1 has an invalid subject" },
            { "tool event on no ship", OutcomeEventKind.Cut, e => e with { SubjectShipId = 5 }, "Native outcome event 1 exposed unflagged subject data" },
            { "unattributed event naming a ship", OutcomeEventKind.Thunder, e => e with { SubjectShipId = 0 }, "Native outcome event 1 exposed unflagged subject data" },
            { "material 14", OutcomeEventKind.Break, e => e with { MaterialSound = 14 }, "Native outcome event 1 has an invalid material sound" },
            { "material without its flag", OutcomeEventKind.Thunder, e => e with { MaterialSound = 3 }, "Native outcome event 1 exposed unflagged material data" },
            { "wooden cut", OutcomeEventKind.Cut, e => e with { Detail = 1, Flags = 0x12F, MaterialSound = (uint)MaterialSoundKind.Wood }, "(ValidateOutcomeEvent:306)" },
            { "sound on a plain cut", OutcomeEventKind.Cut, e => e with { Flags = 0x12F, MaterialSound = (uint)MaterialSoundKind.Metal }, "(ValidateOutcomeEvent:306)" },
            { "cut by the smash", OutcomeEventKind.Cut, e => e with { SourceToolId = 4, CommandToolId = 2 }, "(ValidateOutcomeEvent:306)" },
            { "impact without force", OutcomeEventKind.Impact, e => e with { Scalar0 = 0 }, "(ValidateOutcomeEvent:318)" },
            { "scalar on a break", OutcomeEventKind.Break, e => e with { Scalar1 = 1 }, "(RequireOutcomeScalars:1907)" },
            { "double thunder", OutcomeEventKind.Thunder, e => e with { Count = 2 }, "(RequireUnitOutcome:1916)" },
            { "weak rush", OutcomeEventKind.WaterTaken, e => e with { Scalar0 = 6, Scalar1 = 40.9f }, "(ValidateOutcomeEvent:551)" },
            { "wrong pulse", OutcomeEventKind.AirBubbleSurfaced, e => e with { Scalar0 = 23.3f }, "(ValidateOutcomeEvent:572)" },
            { "contact bomb placed by the fuse-bomb tool", OutcomeEventKind.GadgetPlaced, e => Attribute(e, SourceToolId.FuseBomb, ToolId.FuseBomb, 0x47), "(ValidateOutcomeEvent:607)" },
            { "gadget placed in the air", OutcomeEventKind.GadgetPlaced, e => e with { Flags = 0x300 }, "(ValidateOutcomeEvent:607)" },
            { "stress meter going off", OutcomeEventKind.BombWentOff, e => e with { Detail = 3 }, "(ValidateOutcomeEvent:622)" },
            { "heat rising", OutcomeEventKind.LightningHeatDelta, e => e with { Scalar0 = 1, Scalar1 = 2 }, "(ValidateOutcomeEvent:394)" },
            { "repair of a missing ship", OutcomeEventKind.ShipFullyRepaired, e => e with { Detail = 1 }, "(ValidateOutcomeEvent:428)" },
            { "fuse of a void bomb", OutcomeEventKind.FuseBombFuseFast, e => e with { Detail = 0 }, "(ValidateOutcomeEvent:664)" },
            { "stress of detail 2", OutcomeEventKind.Stress, e => e with { Detail = 2 }, "(ValidateOutcomeEvent:331)" },
            { "repair without a count", OutcomeEventKind.SpringRepaired, e => e with { Count = 0 }, "(ValidateOutcomeEvent:343)" },
            { "lightning with a position flag set", OutcomeEventKind.LightningCreated, e => e with { Flags = 0x110 }, "(ValidateOutcomeEvent:362)" },
            { "bucket with an audio intent", OutcomeEventKind.LightningHitMaterialBucket, e => e with { Flags = 0x10 }, "(ValidateOutcomeEvent:402)" },
            { "thunder under water", OutcomeEventKind.Thunder, e => e with { Flags = 0x110 }, "(ValidateOutcomeEvent:371)" },
            { "pliers of the grab tool", OutcomeEventKind.PliersAudioIntent, e => e with { SourceToolId = 8, CommandToolId = 6 }, "(ValidateOutcomeEvent:449)" },
            { "pull with a detail", OutcomeEventKind.PickPullDisplacement, e => e with { Detail = 1 }, "(ValidateOutcomeEvent:467)" },
            { "destroy with a count of 0", OutcomeEventKind.Destroy, e => e with { Count = 0 }, "(ValidateOutcomeEvent:494)" },
            { "flood loop too loud", OutcomeEventKind.FloodLoopStartIntent, e => e with { Scalar1 = 11 }, "(ValidateOutcomeEvent:526)" },
            { "trigger ping of a fuse bomb", OutcomeEventKind.TriggerBombPing, e => e with { Detail = 5 }, "(ValidateOutcomeEvent:641)" },
            { "implosion counted twice", OutcomeEventKind.VoidBombImploding, e => e with { Count = 2 }, "(ValidateOutcomeEvent:677)" },
        };
    }

    /// <summary>
    /// Checks both the message and the exception type, so a record refused by a different rule from
    /// the one its row names fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingRows))]
    public void Records_breaking_a_rule_fail_with_its_message(string name, OutcomeEventKind kind, Func<OutcomeEvent, OutcomeEvent> change, string message)
    {
        Assert.NotNull(name);
        // ThrowsAny also accepts derived exceptions, which is needed because typed payload
        // failures throw a subclass of InvalidOperationException.
        var e = Assert.ThrowsAny<InvalidOperationException>(() => new NativeOutcomeValidator(_session).ValidateOutcomeEvent(change(EventRecords.Outcome(kind)), 1));
        Assert.Contains(message, e.Message);
        // The opening parenthesis decides the expected type: tagged rows must throw
        // InvalidNativePayloadException, and the plain sentences must not. A new row's message
        // therefore has to start with the tag itself, not with the words before it.
        bool typed = message.StartsWith('(');
        Assert.Equal(typed, e is InvalidNativePayloadException);
    }

    [Fact]
    public void The_typed_payload_message_lists_every_field()
    {
        // An impact needs a force, so a zero Scalar0 passes the envelope checks and fails in the
        // typed payload rule.
        OutcomeEvent impact = EventRecords.Outcome(OutcomeEventKind.Impact) with { Scalar0 = 0 };
        var e = Assert.Throws<InvalidNativePayloadException>(() => new NativeOutcomeValidator(_session).ValidateOutcomeEvent(impact, 1));
        // Compares the whole text, so a change to the order, spacing or number format of the
        // fields breaks this test, while the table above looks only for fragments. 4294967295 is
        // uint.MaxValue, which this unattributed record carries in its source, material and
        // subject fields.
        Assert.Equal(
            "Native outcome event 1 has an invalid typed payload (ValidateOutcomeEvent:318): kind=Impact origin=SourceCallback flags=0x10 "
            + "source=4294967295 command=0 material=4294967295 world=(0,0) scalars=(0,0) count=0 detail=0 subject=(4294967295,4294967295)",
            e.Message);
    }

    [Fact]
    public void Flood_loops_pair_start_and_stop_within_one_gesture()
    {
        // One validator serves the whole sequence because the running loop is its state. The
        // expected id is passed in on each call, so a refused record uses up no id and the next
        // attempt can take the same one.
        var validator = new NativeOutcomeValidator(_session);
        OutcomeEvent start = EventRecords.Outcome(OutcomeEventKind.FloodLoopStartIntent);
        OutcomeEvent stop = EventRecords.Outcome(OutcomeEventKind.FloodLoopStopIntent);

        // With no loop running the stop is refused, and the start can then still come in as event
        // 1.
        Assert.Contains("(ValidateOutcomeEvent:526)", Assert.Throws<InvalidNativePayloadException>(() => validator.ValidateOutcomeEvent(stop, 1)).Message);
        validator.ValidateOutcomeEvent(start, 1);
        // A second start is refused while the first loop runs. Its id matches the expected 2, so
        // the typed exception comes from the pairing and not from the id check.
        Assert.Throws<InvalidNativePayloadException>(() => validator.ValidateOutcomeEvent(start with { EventId = 2 }, 2));
        Assert.Throws<InvalidNativePayloadException>(() => validator.ValidateOutcomeEvent(stop with { EventId = 2, GestureId = 9 }, 2));
        // Neither the repeated start nor the stop from another gesture has ended the loop: a
        // refused record leaves it running.
        Assert.True(validator.FloodLoopEngaged);
        validator.ValidateOutcomeEvent(stop with { EventId = 2 }, 2);
        Assert.False(validator.FloodLoopEngaged);
        // The accepted stop has cleared the loop, so another one is refused just as the first was.
        Assert.Throws<InvalidNativePayloadException>(() => validator.ValidateOutcomeEvent(stop with { EventId = 3 }, 3));
    }

    /// <summary>
    /// Turns a record into one caused by a tool, filling in the fields that attribution requires
    /// together; setting only some of them would fail the attribution or envelope checks. Callers
    /// use the returned record.
    /// </summary>
    private static OutcomeEvent Attribute(OutcomeEvent e, SourceToolId source, ToolId command, uint toolFlags)
    {
        // Adds to the flags already there, so an earlier change survives: 0x130 with 0x47 gives
        // 0x177, keeping the sound and material bits.
        e.Flags |= toolFlags;
        e.SourceToolId = (uint)source;
        e.CommandToolId = (uint)command;
        e.GestureId = EventRecords.Gesture;
        e.WorldX = 1;
        e.WorldY = 1;
        // Without a valid subject, a tool event must hold ship id 0, while an unattributed event
        // holding 0 is refused, so the id has to change along with the attribution. Records
        // flagged with a subject, such as gadget events, keep their own ship.
        if ((e.Flags & (uint)OutcomeEventFlags.SubjectValid) == 0)
        {
            e.SubjectShipId = 0;
        }

        return e;
    }
}
