/*
 * Drives tools over several frames in a real native session and checks what the game would
 * receive. Tests submit samples through Tool, which numbers the gestures, and Frames then advances
 * the session and passes outcomes and command results to a Consumer that keeps them all. Checks on
 * the snapshot read the state after the latest frames, while checks on the Consumer cover the
 * whole run. Two tests add a second ship, as ship 1, to see that work and reports go to the right
 * one.
 */
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;
using static Divuvo.Tests.Native.Events.NativeToolRun;

namespace Divuvo.Tests.Native.Events;

/// <summary>The lamp, lift fields, the restorer's full repair and tools on the secondary ship through the published
/// library, every frame read and drained with full validation as the host's frame does.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeLastingToolRunTests
{
    /// <summary>
    /// The last number given out; Tool raises it first, so a test's first gesture is 501.
    /// </summary>
    private ulong _gesture = 500;

    [Fact]
    public void A_saw_cut_mended_by_the_restorer_reports_a_full_repair_the_game_accepts()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 4);
        Vec2 centre = PointNear(session.Positions, session.Telemetry.ShipCenterX, session.Telemetry.ShipCenterY);
        Cut(session, consumer, centre);
        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.Cut);

        // The returned number is passed to the End sample below, so that the ten frames between
        // them count as one held gesture.
        ulong restore = Tool(session, ToolId.Restorer, ToolPhase.Begin, centre, centre, radius: 20);
        Frames(session, consumer, 10);
        Tool(session, ToolId.Restorer, ToolPhase.End, centre, centre, restore, radius: 20);
        Frames(session, consumer, 2);

        // Exactly one full repair may be reported over the whole run. Its event id is then looked
        // up among the results, to prove that the restorer's own result links to it.
        OutcomeEvent repaired = Assert.Single(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.ShipFullyRepaired);
        Assert.Contains(consumer.Results, r => r.SourceToolId == (uint)SourceToolId.Restorer && r.FirstRelatedEventId == repaired.EventId);
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    [Fact]
    public void A_laid_lift_field_and_a_lit_lamp_reach_the_game_in_the_snapshot()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 4);
        float x = session.Telemetry.ShipCenterX, y = session.Telemetry.ShipCenterY;
        var from = new Vec2 { X = x - 30, Y = y + 40 };
        var to = new Vec2 { X = x + 30, Y = y + 40 };
        ulong field = Tool(session, ToolId.LiftField, ToolPhase.Begin, from, from);
        // The field runs from the Begin point to the End point, 60 wide at one height, and the
        // snapshot must return those coordinates exactly.
        Tool(session, ToolId.LiftField, ToolPhase.End, to, from, field);
        Vec2 spot = PointNear(session.Positions, x, y);
        ulong lamp = Tool(session, ToolId.Lamp, ToolPhase.Begin, spot, spot);
        Tool(session, ToolId.Lamp, ToolPhase.End, spot, spot, lamp);
        Frames(session, consumer, 30);

        Assert.Equal(1u, session.LiftFieldRenderCount);
        LiftFieldRenderSpec spec = session.LiftFieldRenderSpecs[0];
        Assert.Equal((from.X, from.Y, to.X, to.Y), (spec.StartX, spec.StartY, spec.EndX, spec.EndY));
        int lit = session.ShipRenderVertices.Count(v => v.Light > 0.5f);
        Assert.True(lit > 10, "the lamp lit " + lit + " render vertices");
        // Neither tool may produce a command result in any of the frames drained so far.
        Assert.Empty(consumer.Results);
    }

    [Fact]
    public void Tools_over_the_secondary_ship_work_on_it_and_name_it_in_reports_the_game_accepts()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 2);
        float length = session.ShipInstanceInfos[0].BoundsMaxX - session.ShipInstanceInfos[0].BoundsMinX;
        // Places the new ship two primary lengths plus 20 to the right of the primary's centre: a
        // length of 30 gives 80. That is past the primary's own bounds, so the samples below fall
        // on the secondary.
        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, session.Telemetry.ShipCenterX + 2 * length + 20, 0, out _));
        Frames(session, consumer, 8);
        // The topology hashes are taken once the ship is active and before any tool is used, as
        // the baseline for the comparisons at the end.
        Assert.True(session.HasActiveSecondaryShip);
        (ulong primaryTopology, ulong secondaryTopology) = (session.ShipInstanceInfos[0].TopologyHash, session.ShipInstanceInfos[1].TopologyHash);
        Vec2 centre = PointNear(session.SecondaryPositions, session.SecondaryTelemetry.ShipCenterX, session.SecondaryTelemetry.ShipCenterY);

        ulong smash = Tool(session, ToolId.Smash, ToolPhase.Begin, centre, centre);
        // Thirty frames pass between Begin and End, so the smash is released after a hold.
        Frames(session, consumer, 30);
        Tool(session, ToolId.Smash, ToolPhase.End, centre, centre, smash);
        Frames(session, consumer, 2);
        // Found anew from the current positions, a quarter length from the centre, because the
        // smash may have moved or removed points.
        Vec2 side = PointNear(session.SecondaryPositions, session.SecondaryTelemetry.ShipCenterX + length / 4, session.SecondaryTelemetry.ShipCenterY);
        Cut(session, consumer, side);
        ulong haul = Tool(session, ToolId.Hauler, ToolPhase.Begin, side, side);
        // Each update is followed by its own frame, so the hauler keeps pulling towards a point 3
        // higher in Y over ten frames.
        for (int i = 0; i < 10; i++)
        {
            Tool(session, ToolId.Hauler, ToolPhase.Update, new Vec2 { X = side.X, Y = side.Y + 3 }, side, haul);
            Frames(session, consumer, 1);
        }

        Tool(session, ToolId.Hauler, ToolPhase.End, side, side, haul);
        Frames(session, consumer, 2);

        // A remote bomb stuck to the secondary ship, listed on it, and set off there.
        Vec2 stern = PointNear(session.SecondaryPositions, session.SecondaryTelemetry.ShipCenterX - length / 4, session.SecondaryTelemetry.ShipCenterY);
        Tool(session, ToolId.TriggerBomb, ToolPhase.Begin, stern, stern);
        Frames(session, consumer, 2);
        // The list is refreshed before it is read, so that it includes the bomb just placed.
        session.RefreshAttachments();
        Assert.Equal(1, session.AttachmentCount);
        Assert.Equal(1u, session.GetAttachment(0).ShipId);
        session.DetonateRcBombs();
        Frames(session, consumer, 2);

        // The unchanged hash shows that nothing cut or broke the primary; the changed one shows
        // that the secondary really was worked on.
        Assert.Equal(primaryTopology, session.ShipInstanceInfos[0].TopologyHash);
        Assert.NotEqual(secondaryTopology, session.ShipInstanceInfos[1].TopologyHash);
        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.Destroy);
        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.PickPullDisplacement);
        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.BombWentOff);
        Assert.Contains(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.GadgetRemoved);

        // Every report about a ship names the secondary; the bomb's blast is the world's own and names none.
        const uint shipFlags = (uint)(OutcomeEventFlags.ToolValid | OutcomeEventFlags.SubjectValid);
        // Outcomes with neither flag are left out, since they name no ship to compare.
        Assert.All(consumer.Outcomes.Where(e => (e.Flags & shipFlags) != 0), e => Assert.Equal(1u, e.SubjectShipId));
        Assert.All(consumer.Results, r => Assert.Equal(1u, r.SubjectShipId));
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    [Fact]
    public void A_secondary_ship_taken_away_takes_its_bombs_without_a_report_naming_it()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        var consumer = new Consumer();
        Frames(session, consumer, 2);
        float length = session.ShipInstanceInfos[0].BoundsMaxX - session.ShipInstanceInfos[0].BoundsMinX;
        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, session.Telemetry.ShipCenterX + 2 * length + 20, 0, out _));
        Frames(session, consumer, 4);
        Vec2 centre = PointNear(session.SecondaryPositions, session.SecondaryTelemetry.ShipCenterX, session.SecondaryTelemetry.ShipCenterY);
        Vec2 primary = PointNear(session.Positions, session.Telemetry.ShipCenterX, session.Telemetry.ShipCenterY);
        // One bomb goes on each ship, so that the removal can be seen to take the secondary's and
        // spare the primary's.
        Tool(session, ToolId.FuseBomb, ToolPhase.Begin, centre, centre);
        Tool(session, ToolId.TriggerBomb, ToolPhase.Begin, primary, primary);
        Frames(session, consumer, 2);
        session.RefreshAttachments();
        Assert.Equal(2, session.AttachmentCount);

        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0, 0, out _));
        // The long run gives a bomb left behind by the removed ship time to show itself as an
        // outcome, which the check below would catch.
        Frames(session, consumer, 300);
        session.RefreshAttachments();

        Assert.Equal(1, session.AttachmentCount);
        // The count alone could hide the wrong bomb being removed; the ship id proves that the
        // primary's is the one left.
        Assert.Equal(0u, session.GetAttachment(0).ShipId);
        Assert.DoesNotContain(consumer.Outcomes, e => e.Kind == (uint)OutcomeEventKind.BombWentOff);
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    private void Cut(NativeSession session, Consumer consumer, Vec2 at)
    {
        var from = new Vec2 { X = at.X, Y = at.Y - 2 };
        var to = new Vec2 { X = at.X, Y = at.Y + 2 };
        ulong saw = Tool(session, ToolId.Saw, ToolPhase.Begin, from, from);
        Tool(session, ToolId.Saw, ToolPhase.Update, to, from, saw);
        Tool(session, ToolId.Saw, ToolPhase.End, to, to, saw);
        Frames(session, consumer, 1);
    }

    /// <summary>
    /// A gesture of 0 means a new one and takes the next number; any other value continues that
    /// gesture. Begin a gesture without a number, then pass the returned one to its Update and End,
    /// or each sample would count as a separate gesture.
    /// </summary>
    private ulong Tool(NativeSession session, ToolId tool, ToolPhase phase, Vec2 at, Vec2 previous, ulong gesture = 0, float radius = 0)
    {
        gesture = gesture == 0 ? ++_gesture : gesture;
        Submit(session, tool, phase, at, previous, gesture, radius);
        return gesture;
    }

    /// <summary>
    /// Keeps every outcome and result in the order delivered and is never cleared, so an absence
    /// check covers all frames since the test began.
    /// </summary>
    private sealed class Consumer : IDivuvoNativeEventConsumer
    {
        public List<OutcomeEvent> Outcomes { get; } = [];

        public List<ToolCommandResult> Results { get; } = [];

        public void ConsumeOutcome(in OutcomeEvent outcome) => Outcomes.Add(outcome);

        public void ConsumeToolCommandResult(in ToolCommandResult result) => Results.Add(result);
    }
}
