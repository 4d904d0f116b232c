/*
 * Feeds tool results to the validator owned by a real event drain and checks which pass and which
 * message the others fail with. Outcomes a result names must first go through DeliverOutcome,
 * which numbers them, adds them to the scripted stream and drains them so that they count as
 * consumed. The validator keeps state between calls, such as ordinals, the water jet's target and
 * the drag-held circle, so the order of calls within a test matters. The test framework creates a
 * new instance for each case, so every case starts with a fresh drain and with outcome id 1.
 */
using Divuvo.Engine.Logging;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

public sealed class ToolResultValidationTests
{
    private readonly FakeEventSession _session = new();
    private readonly ScriptedEventStreams _streams = new();
    private readonly NativeEventDrain _drain;
    /// <summary>
    /// Has to start at 1 and rise by one with each added record, because the scripted stream treats
    /// an id as list index plus one.
    /// </summary>
    private ulong _nextOutcome = 1;

    public ToolResultValidationTests() => _drain = new NativeEventDrain(_session, _streams);

    /// <summary>
    /// The drain's own validator, not a separate one, so it knows the outcomes this drain has
    /// consumed.
    /// </summary>
    private NativeToolResultValidator Validator => _drain.ToolResults;

    /// <summary>
    /// Each row holds a label, a factory for the result and the outcome kinds to deliver first.
    /// Those outcomes get the ids 1, 2 and so on, which is what WithRelated(first, count) refers
    /// to: the saw cut delivers two cuts and names 1 and 2. The hauler rows pin two points of its
    /// formula: a pull of (0, 0) goes with 0, and a pull of (6, 8), length 10, with 1 - e^-1, about
    /// 0.632.
    /// </summary>
    public static TheoryData<string, Func<ToolCommandResult>, OutcomeEventKind[]> PassingResults() => new()
    {
        { "smash at full charge", () => EventRecords.Smash().WithRelated(1, 1), [OutcomeEventKind.Destroy] },
        { "smash at no charge", () => EventRecords.Smash() with { Scalar2 = 0, Scalar1 = 0.1f, Scalar3 = 1, Scalar0 = 0.5f }, [] },
        { "saw cut", () => EventRecords.Saw(ToolCommandResultKind.EffectApplied).WithRelated(1, 2), [OutcomeEventKind.Cut, OutcomeEventKind.Cut] },
        { "saw in the air", () => EventRecords.Saw(ToolCommandResultKind.NoEffect), [] },
        { "saw locked to a direction", () => EventRecords.Saw(ToolCommandResultKind.NoEffect) with { Modifiers = 1, Flags = 0x108087 | 0x10 | 0x200000, Scalar2 = 0.6f, Scalar3 = 0.8f }, [] },
        { "hauler pull at rest", () => EventRecords.HaulerPull(0, 0, 0), [OutcomeEventKind.PickPullDisplacement] },
        { "hauler pull of length 10", () => EventRecords.HaulerPull(6, 8, 1 - MathF.Exp(-1)), [OutcomeEventKind.PickPullDisplacement] },
        { "wave driver clamped", () => EventRecords.WaveDriver(100, 5), [] },
        { "restorer", () => EventRecords.Restorer().WithRelated(1, 1), [OutcomeEventKind.ShipFullyRepaired] },
        { "thunderbolt", () => EventRecords.Thunderbolt(ToolCommandResultKind.Created).WithRelated(1, 1), [OutcomeEventKind.LightningCreated] },
        { "scrub", () => EventRecords.Scrub(1), [] },
        { "landform", () => EventRecords.Landform(1), [] },
    };

    [Theory]
    [MemberData(nameof(PassingResults))]
    public void Results_a_tool_may_report_pass(string name, Func<ToolCommandResult> make, OutcomeEventKind[] related)
    {
        // Reads the parameter, which otherwise serves only to label the case in the test output.
        Assert.NotNull(name);
        ToolCommandResult r = make();
        Deliver(related, r);
        // Passing means returning without an exception, so no assertion follows.
        Validator.ValidateToolCommandResult(r, 1);
    }

    /// <summary>
    /// Most rows start from a record that would pass and break one thing, through a changed field,
    /// a builder argument or an unsuitable related outcome. The last column is the part of the
    /// message that must appear, often the name and number of the rule that refused the result. For
    /// example, a hauler pull of (6, 8) reporting 0.5 instead of about 0.632 is refused by
    /// ValidateHaulerResult:1337, and a smash naming outcome 2 when only outcome 1 was delivered is
    /// refused for undelivered outcomes.
    /// </summary>
    public static TheoryData<string, Func<ToolCommandResult>, OutcomeEventKind[], string> FailingResults()
    {
        // The test tells the two exception types apart by the leading word "Native", so a text
        // expected from a typed payload rule must not begin with it.
        const string envelope = "Native tool result 1 has an invalid API23 envelope";
        return new()
        {
            { "related flag without a first id", () => EventRecords.Smash() with { Flags = 0xF8067, RelatedEventCount = 1 }, [], envelope },
            { "two application flags", () => EventRecords.Smash() with { Flags = 0xF80C7 }, [], envelope },
            { "modifier without its flag", () => EventRecords.Smash() with { Modifiers = 1 }, [], envelope },
            { "command 29", () => EventRecords.Smash() with { CommandToolId = 29 }, [], envelope },
            { "subject on a smash", () => EventRecords.Smash() with { Flags = 0xF8447 }, [], envelope },
            { "outcome not yet delivered", () => EventRecords.Smash().WithRelated(2, 1), [OutcomeEventKind.Destroy], "Native tool result 1 references undelivered outcomes" },
            { "smash on no ship", () => EventRecords.Smash() with { SubjectShipId = 1 }, [], "ValidateToolCommandResult:883" },
            { "smash at half a millisecond", () => EventRecords.Smash() with { Scalar2 = 1500.5f }, [], "ValidateSmashResult:1766" },
            { "smash with the wrong strength", () => EventRecords.Smash() with { Scalar1 = 0.9f }, [], "ValidateSmashResult:1766" },
            { "smash naming a cut", () => EventRecords.Smash().WithRelated(1, 1), [OutcomeEventKind.Cut], "smash related outcome 1 is a Cut (detail 0)" },
            { "saw with no cut", () => EventRecords.Saw(ToolCommandResultKind.EffectApplied), [], "ValidateSawResult:1403" },
            { "saw in the air with a cut", () => EventRecords.Saw(ToolCommandResultKind.NoEffect).WithRelated(1, 1), [OutcomeEventKind.Cut], "ValidateSawResult:1403" },
            { "saw naming a destroy", () => EventRecords.Saw(ToolCommandResultKind.EffectApplied).WithRelated(1, 1), [OutcomeEventKind.Destroy], "related outcome 1 is a Destroy, not a Cut" },
            { "hauler pull off the formula", () => EventRecords.HaulerPull(6, 8, 0.5f), [OutcomeEventKind.PickPullDisplacement], "ValidateHaulerResult:1337" },
            { "hauler created", () => EventRecords.HaulerPull(0, 0, 0) with { Kind = 6 }, [OutcomeEventKind.PickPullDisplacement], "ValidateHaulerResult:1347" },
            { "hauler beyond the ship", () => EventRecords.HaulerPull(0, 0, 0) with { SubjectElementIndex = 50 }, [], "ValidateToolCommandResult:868" },
            { "wave driver unclamped", () => EventRecords.WaveDriver(100, 5) with { Scalar3 = 500, WorldY = 500 }, [], "ValidateWaveDriverResult:1563" },
            { "restorer with two repairs", () => EventRecords.Restorer().WithRelated(1, 2), [OutcomeEventKind.ShipFullyRepaired, OutcomeEventKind.ShipFullyRepaired], "ValidateToolCommandResult:959" },
            { "thunderbolt without lightning", () => EventRecords.Thunderbolt(ToolCommandResultKind.NoEffect).WithRelated(1, 1), [OutcomeEventKind.LightningCreated], "ValidateToolCommandResult:981" },
            { "scrub of the second ordinal first", () => EventRecords.Scrub(2), [], "ValidateScrubResult:1697" },
            { "landform without a source", () => EventRecords.Landform(1) with { Flags = 0x10108087 }, [], "ValidateTerrainResult:1635" },
            { "grab that moved", () => EventRecords.MoveGrab() with { Scalar1 = 1 }, [], "ValidateMoveResult:1052" },
            { "grab at the first ordinal", () => EventRecords.MoveGrab() with { Detail = 1 }, [], "ValidateMoveResult:1052" },
            { "move holding no point", () => EventRecords.MoveGrab() with { SubjectElementIndex = EventRecords.None }, [], "ValidateToolCommandResult:857" },
            { "drag-all naming a point", () => EventRecords.MoveGrab() with { SourceToolId = 1, CommandToolId = 27, SubjectElementIndex = 4 }, [], "ValidateToolCommandResult:848" },
            { "drag-held naming the ship", () => EventRecords.DragHeldCircle(1, 3, 0, 0, 4) with { SubjectShipId = 0 }, [], "ValidateToolCommandResult:877" },
            { "hauler miss with an ordinal of 0", () => EventRecords.Result(SourceToolId.Hauler, ToolId.Hauler, ToolCommandResultKind.NoTarget, 4, 0x4F) with { Detail = 0 }, [], "ValidateHaulerResult:1286" },
            { "hauler grip with scalars", () => EventRecords.HaulerPull(0, 0, 0) with { Kind = 4, Origin = 4, Flags = 0x4667, Detail = 1 }, [OutcomeEventKind.PliersAudioIntent], "ValidateHaulerResult:1305" },
            { "blower", () => EventRecords.Result(SourceToolId.Blower, ToolId.Blower, ToolCommandResultKind.Dispatched, 2, 0x8047), [], "ValidateToolCommandResult:988" },
        };
    }

    [Theory]
    [MemberData(nameof(FailingResults))]
    public void Results_breaking_their_tool_rules_fail_with_its_message(string name, Func<ToolCommandResult> make, OutcomeEventKind[] related, string message)
    {
        Assert.NotNull(name);
        ToolCommandResult r = make();
        // Comes before the validation, because a related id counts only once the drain has
        // consumed that outcome.
        Deliver(related, r);
        var e = Assert.ThrowsAny<InvalidOperationException>(() => Validator.ValidateToolCommandResult(r, 1));
        Assert.Contains(message, e.Message);
        // Envelope faults and undelivered outcomes must throw something other than
        // InvalidNativePayloadException, while every broken tool rule must throw exactly that
        // kind. ThrowsAny above accepts both, since the payload exception derives from
        // InvalidOperationException.
        Assert.Equal(!message.StartsWith("Native", StringComparison.Ordinal), e is InvalidNativePayloadException);
    }

    [Fact]
    public void The_typed_payload_message_names_the_result()
    {
        ToolCommandResult blower = EventRecords.Result(SourceToolId.Blower, ToolId.Blower, ToolCommandResultKind.Dispatched, 2, 0x8047);
        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(blower, 1));
        // The whole text is compared here, where the other tests look for a part. Origin 2 and
        // flags 0x8047 come from the arguments above, while phase, gesture, detail and tick are
        // the builder's defaults, so changing those defaults breaks this test. A result without
        // related outcomes prints as 0+0.
        Assert.Equal("Native tool result 1 has an invalid typed payload: ValidateToolCommandResult:988 | source=29 command=23 "
            + "kind=1 origin=2 flags=0x8047 phase=1 gesture=3 detail=1 related=0+0 tick=10", e.Message);
    }

    [Fact]
    public void A_smash_destroy_elsewhere_in_the_gesture_is_named_exactly()
    {
        ToolCommandResult smash = EventRecords.Smash().WithRelated(1, 1) with { LastSamplePhase = (uint)ToolPhase.Begin };
        // Tick, gesture and Y still match the smash, so the X of 4 against 1.5 is the only
        // difference left to report. The phase set above is the one the message prints as 0.
        DeliverOutcome(Outcome(OutcomeEventKind.Destroy, smash) with { WorldX = 4 });
        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(smash, 1));
        Assert.Contains(": smash related outcome 1 is at (4,-2), the result of phase 0 at (1.5,-2) | ", e.Message);
    }

    [Fact]
    public void Water_jet_results_carry_a_loop_sound_only_when_the_target_state_changes()
    {
        ToolCommandResult first = EventRecords.WaterJet(ToolCommandResultKind.TargetFound, 1, 1);
        // The outcome is built from the result before the result names it. DeliverOutcome returns
        // the new id, here 1, and WithRelated then puts it into the result. Scalar1 is set by hand
        // because the helper leaves it alone.
        first = first.WithRelated(DeliverOutcome(Outcome(OutcomeEventKind.FloodLoopStartIntent, first) with { Scalar1 = 1 }), 1);
        Validator.ValidateToolCommandResult(first, 1);

        // The target is still found, so the state has not changed and the result must come without
        // a related sound.
        Validator.ValidateToolCommandResult(EventRecords.WaterJet(ToolCommandResultKind.TargetFound, 2, 2), 2);

        // Names the start sound again although the target was already found, which is refused.
        ToolCommandResult again = EventRecords.WaterJet(ToolCommandResultKind.TargetFound, 3, 3).WithRelated(1, 1);
        Assert.Contains("ValidateFloodResult:1490", Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(again, 3)).Message);

        // Uses the same numbers, 3 and 3, as the refused result. That it passes shows that a
        // refused result does not move the validator's state forward.
        ToolCommandResult stop = EventRecords.WaterJet(ToolCommandResultKind.NoTarget, 3, 3);
        stop = stop.WithRelated(DeliverOutcome(Outcome(OutcomeEventKind.FloodLoopStopIntent, stop) with { Scalar1 = 1 }), 1);
        Validator.ValidateToolCommandResult(stop, 3);
    }

    [Fact]
    public void A_wave_driver_held_again_under_its_gesture_counts_from_one_and_a_skipped_tick_still_fails()
    {
        // Detail carries the ordinal within the hold. The gesture stays the builder's default in
        // every call, so a new hold can be told only from the ordinal and the phase.
        ToolCommandResult Hold(ulong id, uint detail, ToolPhase phase) =>
            EventRecords.WaveDriver(20, 2, id) with { Detail = detail, LastSamplePhase = (uint)phase };

        Validator.ValidateToolCommandResult(Hold(1, 1, ToolPhase.Begin), 1);
        Validator.ValidateToolCommandResult(Hold(2, 2, ToolPhase.Update), 2);
        Validator.ValidateToolCommandResult(Hold(3, 3, ToolPhase.Begin), 3); // no new sample yet: still the first hold
        Validator.ValidateToolCommandResult(Hold(4, 1, ToolPhase.Begin), 4); // released and held again
        Validator.ValidateToolCommandResult(Hold(5, 2, ToolPhase.Update), 5);
        // The last accepted ordinal is 2, so 4 skips 3 and is neither the next count nor a restart
        // at 1.
        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(Hold(6, 4, ToolPhase.Update), 6));
        Assert.Contains("ValidateWaveDriverResult:1563", e.Message);
    }

    [Fact]
    public void Move_grab_restarts_the_ordinal_and_each_drag_counts_up()
    {
        Validator.ValidateToolCommandResult(EventRecords.MoveGrab(1), 1);
        Validator.ValidateToolCommandResult(EventRecords.MoveDrag(1, 2), 2);
        Validator.ValidateToolCommandResult(EventRecords.MoveDrag(2, 3), 3);
        // Repeats ordinal 2 under a new result id: the drags have to count 1, 2, 3 after a grab,
        // whatever their ids are.
        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(EventRecords.MoveDrag(2, 4), 4));
        Assert.Contains("ValidateMoveResult:1090", e.Message);
    }

    [Fact]
    public void The_drag_held_centre_follows_a_recentring_of_the_world()
    {
        Validator.ValidateToolCommandResult(EventRecords.DragHeldCircle(1, 3, 100, 5, 20, 1), 1);
        Validator.ValidateToolCommandResult(EventRecords.DragHeldCircle(2, 3, 100, 5, 20, 2), 2);

        // Moving the origin by 8 moves the remembered centre the other way: 100 - 8 = 92. The next
        // grip still reports 100 and is refused.
        _session.WorldOriginX = 8;
        ToolCommandResult stale = EventRecords.DragHeldGrip(3, 4, 100, 5, 20, 0, 0, 3);
        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(stale, 3));
        Assert.Contains(": drag-held grip has centre (100,5), expected (92,5) | ", e.Message);

        // The same id and gesture pass with the corrected centre, so the refusal above left the
        // circle as it was. The displacement of 1.5 then moves the centre to 92 + 1.5 = 93.5,
        // which the next grip must report.
        Validator.ValidateToolCommandResult(EventRecords.DragHeldGrip(3, 4, 92, 5, 20, 1.5f, 0, 3), 3);
        Validator.ValidateToolCommandResult(EventRecords.DragHeldGrip(4, 4, 93.5f, 5, 20, 0, 0, 4), 4);
        Assert.Equal((93.5f, 5f, 20f), Validator.DragHeldCircle);
    }

    [Theory]
    [InlineData("grip first", "drag-held grip without a circle")]
    [InlineData("grip in the circle's gesture", "drag-held grip in the circle's own gesture")]
    [InlineData("displacement unflagged", "drag-held grip has displacement flag False, expected True")]
    [InlineData("circle with a displacement", "drag-held circle has a displacement")]
    [InlineData("circle with a highlight", "drag-held flags 0x8001204F, expected 0x8001004F")]
    public void Drag_held_faults_are_named(string name, string text)
    {
        // Every case but the first needs an accepted circle in gesture 3, either to grip or to be
        // followed by a faulty second circle.
        if (name != "grip first")
        {
            Validator.ValidateToolCommandResult(EventRecords.DragHeldCircle(1, 3, 0, 0, 20, 1), 1);
        }

        // The grips use gesture 4 except where sharing the circle's gesture 3 is the fault. The
        // faulty circles differ from the expected flags 0x8001004F by one bit each: 0x800 for the
        // displacement and 0x2000 for the highlight. The last arm takes any name not listed above
        // it, so a new case needs its own arm.
        ToolCommandResult r = name switch
        {
            "grip first" => EventRecords.DragHeldGrip(1, 4, 0, 0, 20, 0, 0, 1),
            "grip in the circle's gesture" => EventRecords.DragHeldGrip(2, 3, 0, 0, 20, 0, 0, 2),
            "displacement unflagged" => EventRecords.DragHeldGrip(2, 4, 0, 0, 20, 0, 0, 2) with { Scalar1 = 1 },
            "circle with a displacement" => EventRecords.DragHeldCircle(2, 3, 0, 0, 20, 2) with { Flags = 0x8001084F },
            _ => EventRecords.DragHeldCircle(2, 3, 0, 0, 20, 2) with { Flags = 0x8001204F },
        };

        var e = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(r, r.ResultId));
        // The colon before and the bar after make the text match the complete fault, not just a
        // piece of a longer one.
        Assert.Contains(": " + text + " | ", e.Message);
    }

    [Fact]
    public void An_outcome_that_left_the_window_is_tolerated_and_counted_only_under_the_runtime_transport()
    {
        DeliverOutcome(Outcome(OutcomeEventKind.LightningCreated, EventRecords.Thunderbolt(ToolCommandResultKind.Created)));
        // Afterwards the lightning is 5000 ids behind the newest outcome, well outside the window
        // of 4096 that the log line reports. A loop count below the window would leave it
        // remembered and the test would prove nothing.
        for (int i = 0; i < 5000; i++)
        {
            DeliverOutcome(EventRecords.Outcome(OutcomeEventKind.Thunder));
        }

        ToolCommandResult late = EventRecords.Thunderbolt(ToolCommandResultKind.Created).WithRelated(1, 1);
        var direct = Assert.Throws<InvalidNativePayloadException>(() => Validator.ValidateToolCommandResult(late, 1));
        Assert.Contains("related outcome 1 is not among the consumed outcomes", direct.Message);

        // Set after the drain was built and after the first refusal, so the same result with the
        // same id is judged again under the other transport.
        _session.RuntimeTransportRunning = true;
        using LogCapture log = Log.Capture();
        Validator.ValidateToolCommandResult(late, 1);
        Validator.ValidateToolCommandResult(late with { ResultId = 2 }, 2);

        // Both results are counted, yet only the first one, result=1, is logged and reported.
        Assert.Equal(2UL, Validator.RelatedOutcomesBeyondPageCount);
        LogLine line = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_RUNTIME_RELATED_OUTCOMES_BEYOND_PAGE", StringComparison.Ordinal));
        Assert.Equal("DIVUVO_RUNTIME_RELATED_OUTCOMES_BEYOND_PAGE session=7 result=1 tool=Thunderbolt related=1 window=4096", line.Text);
        Assert.Equal("related_outcome_beyond_window", Assert.Single(_session.Reports).Kind);
    }

    /// <summary>The outcome a tool result's own sample would carry, with the result's tick, gesture and place.</summary>
    private static OutcomeEvent Outcome(OutcomeEventKind kind, in ToolCommandResult r)
    {
        OutcomeEvent e = EventRecords.Outcome(kind);
        if (kind is OutcomeEventKind.LightningCreated or OutcomeEventKind.ShipFullyRepaired)
        {
            e.Flags |= 0x47;
            e.SourceToolId = r.SourceToolId;
            e.CommandToolId = r.CommandToolId;
            e.SubjectShipId = 0;
        }
        else if (kind == OutcomeEventKind.Destroy)
        {
            // A Destroy always carries the smash tool, whatever tool made the result, while
            // lightning and repairs take the tool from the result itself.
            e.Flags |= 0x47;
            e.SourceToolId = (uint)SourceToolId.Smash;
            e.CommandToolId = (uint)ToolId.Smash;
            e.SubjectShipId = 0;
        }

        // These four are copied for every kind, so a test that wants a mismatch changes the
        // returned outcome, as the smash at X 4 does.
        e.Tick = r.Tick;
        e.GestureId = r.GestureId;
        e.WorldX = r.WorldX;
        e.WorldY = r.WorldY;
        if (kind is OutcomeEventKind.PickPullDisplacement)
        {
            // The displacement has to repeat the pull's ordinal and the element it acts on.
            e.Count = r.Detail;
            e.SubjectElementIndex = r.SubjectElementIndex;
        }
        else if (kind is OutcomeEventKind.FloodLoopStartIntent or OutcomeEventKind.FloodLoopStopIntent)
        {
            e.Scalar0 = r.Scalar0;
            // For the loop sounds, Detail holds the phase of the result's last sample, not its
            // ordinal.
            e.Detail = r.LastSamplePhase;
        }

        return e;
    }

    private void Deliver(OutcomeEventKind[] kinds, in ToolCommandResult r)
    {
        // Delivered in array order, so in a fresh test two kinds become outcomes 1 and 2.
        foreach (OutcomeEventKind kind in kinds)
        {
            DeliverOutcome(Outcome(kind, r));
        }
    }

    /// <summary>Passes an outcome through the drain, so it is consumed and remembered; returns its id.</summary>
    private ulong DeliverOutcome(OutcomeEvent e)
    {
        e.EventId = _nextOutcome++;
        _streams.Add(e);
        // The consumer is thrown away; what matters is that the drain remembers the outcome for
        // later validation.
        _drain.DrainOutcomeEvents(new RecordingConsumer(), acknowledge: true);

        return e.EventId;
    }
}
