/*
 * Feeds hand-made events and tool results to the outcome consumer and checks the state it derives
 * from them, with a drawing that has no shaders, so no window is needed. Events and results run as
 * two separately numbered streams, each starting at 1 after Reset, which is why the ids in each
 * test rise without gaps unless a refusal is being tested. Some records change counts or the
 * newest results at once, while pulses and smash rings show up in the drawing only after their own
 * update call. Every test builds its own consumer through Fresh, so no state passes between them.
 */
using System.Numerics;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The outcome consumer's rules without a window: the stream position check, the gadget counts, the pulse
/// rules, the smash spark pairing, the sound-intent ring and the laser's spark rate.</summary>
public sealed class OutcomeStreamRulesTests
{
    /// <summary>
    /// Fresh resets the consumer to this session, and a record carrying another one is refused, so
    /// both builders below use it by default.
    /// </summary>
    private const ulong Session = 7;

    /// <summary>
    /// Builds an event that asks for nothing extra: no flags, no gesture and a count of 1. Each
    /// test sets only the fields its rule depends on. The default tick of 100 is the one the pulse
    /// tests pass to UpdatePulses.
    /// </summary>
    private static OutcomeEvent Event(ulong id, OutcomeEventKind kind, ulong session = Session, uint flags = 0, uint count = 1, uint detail = 0,
        uint ship = 0xFFFFFFFF, ulong gesture = 0, ulong tick = 100) => new()
        {
            StructSize = 96, SessionId = session, EventId = id, Kind = (uint)kind, Flags = flags, Count = count, Detail = detail, SubjectShipId = ship,
            GestureId = gesture, Tick = tick, SourceToolId = 0xFFFFFFFF, CommandToolId = 0, MaterialSound = 0xFFFFFFFF,
        };

    /// <summary>
    /// Leaves Flags at 0, so the position counts as not valid. A test that needs a valid position
    /// has to set the flags on the returned value.
    /// </summary>
    private static ToolCommandResult Result(ulong id, SourceToolId source, ToolCommandResultKind kind, ulong gesture = 0, uint related = 0,
        float x = 0, float y = 0, float scalar0 = 0, float scalar1 = 0, ulong tick = 100) => new()
        {
            SessionId = Session, ResultId = id, SourceToolId = (uint)source, Kind = (uint)kind, GestureId = gesture, RelatedEventCount = related,
            WorldX = x, WorldY = y, Scalar0 = scalar0, Scalar1 = scalar1, Tick = tick,
        };

    /// <summary>
    /// Reset must run before the first record, because it sets the session to accept and makes 1
    /// the next id of both streams.
    /// </summary>
    private static DivuvoOutcomePresentation Fresh()
    {
        var outcome = new DivuvoOutcomePresentation { Drawing = new DivuvoOutcomeDrawing(shaders: null) };
        outcome.Reset(Session);
        return outcome;
    }

    [Fact]
    public void EachStreamTakesOnlyItsNextIdAndARejectedRecordChangesNothing()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        for (ulong id = 1; id <= 3; id++)
        {
            outcome.ConsumeOutcome(Event(id, OutcomeEventKind.Impact));
        }

        // With 3 as the last id taken, these are a gap, a repeat, the right id from another
        // session, an id of zero, and the right id with a session of zero.
        foreach (OutcomeEvent bad in new[] { Event(5, OutcomeEventKind.Impact), Event(3, OutcomeEventKind.Impact), Event(4, OutcomeEventKind.Impact, session: 6),
                     Event(0, OutcomeEventKind.Impact), Event(4, OutcomeEventKind.Impact, session: 0) })
        {
            var error = Assert.Throws<InvalidOperationException>(() => outcome.ConsumeOutcome(bad));
            Assert.Equal(DivuvoOutcomePresentation.StaleRecordMessage, error.Message);
        }

        Assert.Equal(3ul, outcome.OutcomeCount);
        // Id 4 is still accepted after two refused records carried it, so a refusal does not use
        // up the id, and the count for the kind rises from 3 to 4.
        outcome.ConsumeOutcome(Event(4, OutcomeEventKind.Impact));
        Assert.Equal(4ul, outcome.OutcomesOfKind(OutcomeEventKind.Impact));

        // The results are numbered apart from the events, each from 1.
        outcome.ConsumeToolCommandResult(Result(1, SourceToolId.Move, ToolCommandResultKind.Dispatched));
        Assert.Throws<InvalidOperationException>(() => outcome.ConsumeToolCommandResult(Result(1, SourceToolId.Move, ToolCommandResultKind.Dispatched)));
        Assert.True(outcome.TryGetLatestMoveResult(out ToolCommandResult move) && move.ResultId == 1);

        outcome.Reset(8);
        // Id 5 would have followed on from the old session. Reset starts the numbering again, so
        // only 1 is accepted, and the newest move result is forgotten as well.
        Assert.Throws<InvalidOperationException>(() => outcome.ConsumeOutcome(Event(5, OutcomeEventKind.Impact, session: 8)));
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.Impact, session: 8));
        Assert.False(outcome.TryGetLatestMoveResult(out _));
    }

    /// <summary>
    /// Each row starts from one contact bomb on ship 0 and applies one more event. The last two
    /// numbers are the contact bombs then on ship 0 and in total, so removing 3 from 1 must give 0
    /// and not wrap round to a huge unsigned number.
    /// </summary>
    [Theory]
    [InlineData("removing more than is placed leaves none", OutcomeEventKind.GadgetRemoved, 3u, 0u, 2u, 0u, 0u)]
    [InlineData("a count of 0 places one", OutcomeEventKind.GadgetPlaced, 0u, 0u, 2u, 2u, 2u)]
    [InlineData("a gadget type of 6 is not counted", OutcomeEventKind.GadgetPlaced, 1u, 0u, 6u, 1u, 1u)]
    [InlineData("a gadget on ship 2 counts only in the total", OutcomeEventKind.GadgetPlaced, 1u, 2u, 2u, 1u, 2u)]
    [InlineData("removal from a ship outside the slots lowers the total", OutcomeEventKind.GadgetRemoved, 1u, 5u, 2u, 1u, 0u)]
    public void GadgetCountsNeverGoBelowZeroAndKeepToTheirShips(string _, OutcomeEventKind kind, uint count, uint ship, uint type, uint shipAfter,
        uint totalAfter)
    {
        DivuvoOutcomePresentation outcome = Fresh();
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.GadgetPlaced, detail: (uint)GadgetType.ContactBomb, ship: 0));
        outcome.ConsumeOutcome(Event(2, kind, count: count, detail: type, ship: ship));
        Assert.Equal(shipAfter, outcome.ActiveGadgetsOnShip(0, GadgetType.ContactBomb));
        // The total is kept apart from the ship slots: a bomb placed on ship 2 makes it 2 while
        // ship 0 stays at 1, and a removal from ship 5 makes it 0 while ship 0 still holds 1.
        Assert.Equal(totalAfter, outcome.ActiveContactBombCount);
    }

    [Fact]
    public void AWorldLeftWithoutShipsDropsTheirBombsAndEffectsButKeepsTheStreamsPlace()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        DivuvoOutcomeDrawing drawing = outcome.Drawing!;
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.GadgetPlaced, count: 2, detail: (uint)GadgetType.FuseBomb, ship: 1));
        outcome.ConsumeOutcome(Event(2, OutcomeEventKind.GadgetPlaced, count: 1, detail: (uint)GadgetType.FuseBomb, ship: 2));
        Assert.Equal(3u, outcome.ActiveFuseBombCount);
        outcome.RemoveShipState(1);
        // Of the three fuse bombs, the two on ship 1 leave the total with it. The one on ship 2
        // has no slot and stays counted.
        Assert.Equal(1u, outcome.ActiveFuseBombCount);
        Assert.Equal(0u, outcome.ActiveGadgetsOnShip(1, GadgetType.FuseBomb));
        // Only ships with a slot can be removed, so an id of 2 throws where the same id in a
        // gadget event is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => outcome.RemoveShipState(2));

        outcome.ConsumeOutcome(Event(3, OutcomeEventKind.GadgetPlaced, detail: (uint)GadgetType.ContactBomb, ship: 0));
        // A cut gives a pulse when both its position and its locus flag are set. The event only
        // queues it, and UpdatePulses makes it active.
        outcome.ConsumeOutcome(Event(4, OutcomeEventKind.Cut, flags: (uint)(OutcomeEventFlags.PositionValid | OutcomeEventFlags.RequestLocus), gesture: 10));
        outcome.ConsumeToolCommandResult(Result(1, SourceToolId.Move, ToolCommandResultKind.Dispatched));
        drawing.UpdatePulses(100);
        Assert.Equal(1, drawing.ActivePulseCount);

        outcome.ClearShipBoundStatePreservingStream();
        Assert.Equal(0u, outcome.ActiveContactBombCount);
        Assert.Equal(0, drawing.ActivePulseCount);
        // A second update shows that no queued pulse survived the clearing to come back a tick
        // later.
        drawing.UpdatePulses(101);
        Assert.Equal(0, drawing.ActivePulseCount);
        // The streams go on from where they were, and the newest results stay.
        Assert.Throws<InvalidOperationException>(() => outcome.ConsumeOutcome(Event(1, OutcomeEventKind.Impact)));
        outcome.ConsumeOutcome(Event(5, OutcomeEventKind.Impact));
        outcome.ConsumeToolCommandResult(Result(2, SourceToolId.Move, ToolCommandResultKind.Dispatched));
        Assert.True(outcome.TryGetLatestMoveResult(out ToolCommandResult move) && move.ResultId == 2);
    }

    [Fact]
    public void TheSecondShipLeavingTheWorldTakesItsBombsWithItButAShipThatStaysKeepsThem()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.GadgetPlaced, count: 2, detail: (uint)GadgetType.FuseBomb, ship: 1));
        // Reporting the second ship as present must change nothing. Only the report of its absence
        // takes away its two bombs, leaving a total of 1 from ship 0.
        outcome.ReconcileSecondaryShipPresence(true);
        Assert.Equal(2u, outcome.ActiveGadgetsOnShip(1, GadgetType.FuseBomb));

        outcome.ConsumeOutcome(Event(2, OutcomeEventKind.GadgetPlaced, detail: (uint)GadgetType.FuseBomb, ship: 0));
        outcome.ReconcileSecondaryShipPresence(false);
        Assert.Equal((0u, 1u), (outcome.ActiveGadgetsOnShip(1, GadgetType.FuseBomb), outcome.ActiveFuseBombCount));
    }

    [Fact]
    public void ARecentredWorldMovesTheNewestResultsAndTheRingsByItsOffset()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        DivuvoOutcomeDrawing drawing = outcome.Drawing!;
        var move = Result(1, SourceToolId.Move, ToolCommandResultKind.Dispatched, x: 10f, scalar0: 4f);
        // The segment start flag makes Scalar0 an x coordinate, so it has to move with the world:
        // 10 and 4 become 110 and 104. Without a valid position, as in the drag below, both
        // numbers stay as they are.
        move.Flags = (uint)(ToolCommandResultFlags.PositionValid | ToolCommandResultFlags.SegmentStart);
        outcome.ConsumeToolCommandResult(move);
        var drag = Result(2, SourceToolId.DragAll, ToolCommandResultKind.Dispatched, x: 3f, scalar0: 2f);
        outcome.ConsumeToolCommandResult(drag);
        drawing.UpsertSmashRing(new ToolCommandResult { ResultId = 3, GestureId = 4, Tick = 10, WorldX = 5f, Scalar0 = 3f, Scalar1 = 0.5f });
        drawing.UpdateSmashRings(10);

        // An offset of zero or one that is not a number must be ignored. Adding NaN would spoil
        // each stored x for good, so the ring is checked before the real move.
        foreach (float nothing in new[] { 0f, float.NaN })
        {
            outcome.RebaseHorizontally(nothing);
        }

        Assert.Equal(5f, drawing.SmashRings[0].Position.X);
        outcome.RebaseHorizontally(100f);
        Assert.True(outcome.TryGetLatestMoveResult(out ToolCommandResult moved));
        Assert.Equal((110f, 104f), (moved.WorldX, moved.Scalar0));
        // A result without a valid position keeps its numbers.
        Assert.True(outcome.TryGetLatestDragAllResult(out ToolCommandResult dragged));
        Assert.Equal((3f, 2f), (dragged.WorldX, dragged.Scalar0));
        Assert.Equal(105f, drawing.SmashRings[0].Position.X);
    }

    /// <summary>
    /// Three events must give no pulse, each for its own reason: a destroy never pulses, the second
    /// belongs to the quiet gesture, and the third does not ask for a locus. Only the second counts
    /// as quieted.
    /// </summary>
    [Fact]
    public void PulsesFollowTheLocusAndTheQuietGestureButNeverADestroy()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        DivuvoOutcomeDrawing drawing = outcome.Drawing!;
        const uint locus = (uint)(OutcomeEventFlags.PositionValid | OutcomeEventFlags.RequestLocus);
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.Destroy, flags: locus));
        outcome.QuietPulseGestureId = 9;
        outcome.ConsumeOutcome(Event(2, OutcomeEventKind.Cut, flags: locus, gesture: 9));
        outcome.ConsumeOutcome(Event(3, OutcomeEventKind.Cut, flags: (uint)OutcomeEventFlags.PositionValid));
        Assert.Equal(1, outcome.QuietedPulses);
        drawing.UpdatePulses(100);
        Assert.Equal(0, drawing.ActivePulseCount);

        // A gesture other than the quiet one pulses again, and an event with a count of 2 still
        // makes a single pulse.
        outcome.ConsumeOutcome(Event(4, OutcomeEventKind.Cut, flags: locus, gesture: 10, count: 2));
        drawing.UpdatePulses(100);
        Assert.Equal(1, drawing.ActivePulseCount);
        Assert.Equal(DivuvoOutcomePresentation.PulseColor(OutcomeEventKind.Cut), drawing.Pulses[0].Color);
    }

    /// <summary>
    /// The result knows where the smash landed and the destroy event knows that metal broke, so
    /// sparks need both, matched by gesture 9. Whichever comes first must wait without sparking.
    /// </summary>
    [Fact]
    public void ASmashSparksOnceWhereItLandsWhicheverOfItsResultAndItsMetalBreakComesFirst()
    {
        const uint metal = (uint)(OutcomeEventFlags.MaterialSoundValid | OutcomeEventFlags.AudioIntent);
        foreach (bool breakFirst in new[] { true, false })
        {
            DivuvoOutcomePresentation outcome = Fresh();
            OutcomeEvent destroy = Event(1, OutcomeEventKind.Destroy, flags: metal, gesture: 9) with
            {
                MaterialSound = (uint)MaterialSoundKind.Metal, SourceToolId = (uint)SourceToolId.Smash,
            };
            ToolCommandResult landed = Result(1, SourceToolId.Smash, ToolCommandResultKind.Dispatched, gesture: 9, related: 1, x: 3f, y: 4f, scalar0: 2f);
            if (breakFirst)
            {
                outcome.ConsumeOutcome(destroy);
                Assert.Equal(0, outcome.Drawing!.ToolSparks.Count);
                outcome.ConsumeToolCommandResult(landed);
            }
            else
            {
                outcome.ConsumeToolCommandResult(landed);
                Assert.Equal(0, outcome.Drawing!.ToolSparks.Count);
                outcome.ConsumeOutcome(destroy);
            }

            DivuvoToolSparks sparks = outcome.Drawing.ToolSparks;
            Assert.Equal(16, sparks.Count);
            Assert.All(sparks.Sparks.ToArray(), s => Assert.Equal(new Vector2(3f, 4f), s.Origin));
            // A further result for the same gesture finds its break already used, so the count
            // stays at 16 instead of doubling.
            outcome.ConsumeToolCommandResult(landed with { ResultId = 2 });
            Assert.Equal(16, sparks.Count);
        }
    }

    [Fact]
    public void TheLaserSparksEveryFourthTickByTheMaterialItCuts()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        int material = 1;
        // The lambda reads the local variable on each call, so changing it later in the test
        // changes the material under the laser.
        outcome.MaterialNear = _ => material;
        DivuvoToolSparks sparks = outcome.Drawing!.ToolSparks;
        int[] after = new int[3];
        ulong[] ticks = [10, 12, 14];
        for (int i = 0; i < ticks.Length; i++)
        {
            outcome.OfferLaserFocus(new Vector2(0f, 5f), ticks[i]);
            after[i] = sparks.Count;
        }

        // Tick 12 comes only two ticks after the burst at 10 and adds nothing, while 14 is four
        // ticks on and adds three more.
        Assert.Equal(new[] { 3, 3, 6 }, after);
        material = 2;
        outcome.OfferLaserFocus(new Vector2(0f, 5f), 18);
        // The second material gives two sparks a burst instead of three, hence 6 + 2 = 8, and the
        // newest of them is an ember.
        Assert.Equal(8, sparks.Count);
        Assert.Equal(DivuvoToolSparks.EmberKind, sparks.Sparks[^1].Kind);

        // Under water nothing sparks, but the rate still holds.
        outcome.SeaLevelAt = _ => 10f;
        // Tick 22 is four after 18, so the rate would allow a burst. Only the sea level of 10,
        // above the focus at a height of 5, holds it back.
        outcome.OfferLaserFocus(new Vector2(0f, 5f), 22);
        Assert.Equal(8, sparks.Count);
    }

    /// <summary>
    /// Only material 1 sparks, and a harder hit throws more: 6 at a strength of 0.125 and 8 at
    /// 0.375. The other materials give none, even at full strength.
    /// </summary>
    [Theory]
    [InlineData(1, 0.125f, 6)]
    [InlineData(1, 0.375f, 8)]
    [InlineData(2, 0.375f, 0)]
    [InlineData(0, 1f, 0)]
    public void AMetalHullOnADryBedThrowsSparksByHowHardItHits(int material, float strength, int sparks)
    {
        DivuvoOutcomePresentation outcome = Fresh();

        outcome.SeabedDryImpact(new Vector2(4f, -2f), strength, material);

        DivuvoToolSparks thrown = outcome.Drawing!.ToolSparks;
        Assert.Equal(sparks, thrown.Count);
        // The sparks start 0.15 above the point of impact, here at -1.85. For the rows without
        // sparks this check passes on an empty list.
        Assert.All(thrown.Sparks.ToArray(), s => Assert.Equal(new Vector2(4f, -2f + 0.15f), s.Origin));
    }

    [Fact]
    public void TheSoundIntentRingKeepsTheLast512AndCountsWhatItReplaced()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        for (ulong id = 1; id <= 600; id++)
        {
            outcome.ConsumeOutcome(Event(id, OutcomeEventKind.Impact));
        }

        // Thunder enters the ring only when it carries the audio intent flag, so this one is left
        // out, whereas the impacts above needed no flag.
        outcome.ConsumeOutcome(Event(601, OutcomeEventKind.Thunder));
        outcome.ConsumeOutcome(Event(602, OutcomeEventKind.Thunder, flags: (uint)OutcomeEventFlags.AudioIntent));
        Assert.Equal(DivuvoOutcomePresentation.AudioIntentCapacity, outcome.AudioIntentCount);
        Assert.Equal(601ul, outcome.AudioIntentTotalCount);
        // 600 impacts and one thunder make 601 intents. The ring holds 512, so 89 were replaced,
        // the oldest left is number 90, and index 511 is the newest.
        Assert.Equal(89ul, outcome.AudioIntentOverwriteCount);
        Assert.Equal(90ul, outcome.AudioIntentAt(0).NativeId);
        Assert.Equal(DivuvoOutcomePresentation.AudioIntentKind.Thunder, outcome.AudioIntentAt(511).Kind);
    }

    [Fact]
    public void SurfacedBubblesAreNotedUpTo64ForTheRipples()
    {
        DivuvoOutcomePresentation outcome = Fresh();
        outcome.ConsumeOutcome(Event(1, OutcomeEventKind.AirBubbleSurfaced, count: 50));
        outcome.ConsumeOutcome(Event(2, OutcomeEventKind.AirBubbleSurfaced, count: 100));
        // 50 and 100 bubbles stop at 64 for the ripples, while the running total keeps all 150.
        // Taking the number also sets it back to zero, so the same bubbles are not handed out
        // twice.
        Assert.Equal(64, outcome.BubblesSurfaced);
        Assert.Equal(150, outcome.QaBubblesSurfacedTotal);
        Assert.Equal(64, outcome.TakeBubblesSurfaced());
        Assert.Equal(0, outcome.BubblesSurfaced);
    }
}
