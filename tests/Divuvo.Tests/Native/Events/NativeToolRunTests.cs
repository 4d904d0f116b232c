using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;
using static Divuvo.Tests.Native.Events.NativeToolRun;

namespace Divuvo.Tests.Native.Events;

/// <summary>Scripted tool gestures through the published library: every frame steps, reads the snapshot and drains
/// both streams with full validation, as the host's frame does.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class NativeToolRunTests
{
    private ulong _gesture = 100;

    /// <summary>The catalogue ship in the middle of the fleet by size: long enough to take each tool in its own place.</summary>
    private static string MediumShipId
    {
        get
        {
            IReadOnlyList<string> ids = NativeTestData.CatalogueShipIds;
            return ids.OrderBy(id => NativeTestData.ShipDefinition(id).Length).ElementAt(ids.Count / 2);
        }
    }

    [Fact]
    public void A_scripted_run_of_the_tools_drains_clean_and_each_tool_acts_on_the_ship()
    {
        using NativeSession session = NativeSessionFactory.Create(MediumShipId);
        var consumer = new ContiguousConsumer(session.SessionId);
        Frames(session, consumer, 4);
        ShipInstanceInfo start = session.ShipInstanceInfos[0];
        float w = start.BoundsMaxX - start.BoundsMinX, h = start.BoundsMaxY - start.BoundsMinY;

        // A place on the ship by its share of the hull's length and height, wherever the hull is now.
        Vec2 At(float u, float v)
        {
            float left = session.Telemetry.ShipCenterX - w / 2, bottom = session.Telemetry.ShipCenterY - h / 2;
            return PointNear(session.Positions, left + u * w, bottom + v * h);
        }
        Vec2 centre = At(0.2f, 0.5f);

        // Smash held for two seconds.
        uint damagedBefore = session.SnapshotInfo.DamagedPointCount;
        ulong smash = Tool(session, ToolId.Smash, ToolPhase.Begin, centre, centre);
        Frames(session, consumer, 128);
        Tool(session, ToolId.Smash, ToolPhase.End, centre, centre, smash);
        Frames(session, consumer, 2);
        Assert.True(session.SnapshotInfo.DamagedPointCount > damagedBefore, "the smash broke no point");
        Assert.Contains(OutcomeEventKind.Destroy, consumer.OutcomeKinds);
        Assert.InRange(consumer.MaxSmashCharge, 1900f, 2100f);

        // A saw stroke across the hull, away from the smashed hole.
        SawStroke(session, consumer, At(0.7f, 0.15f), At(0.7f, 0.85f));

        Frames(session, consumer, 1);
        Assert.Contains(OutcomeEventKind.Cut, consumer.OutcomeKinds);

        // The water jet on, then off.
        Vec2 wet = At(0.5f, 0.3f);
        float waterBefore = session.Telemetry.TotalPointWater;
        ulong jet = Tool(session, ToolId.WaterJet, ToolPhase.Begin, wet, wet);
        for (int i = 0; i < 30; i++)
        {
            Tool(session, ToolId.WaterJet, ToolPhase.Update, wet, wet, jet);
            Frames(session, consumer, 1);
        }

        Assert.True(session.Telemetry.TotalPointWater > waterBefore, "the water jet added no water");
        Tool(session, ToolId.WaterJet, ToolPhase.End, wet, wet, jet);
        Frames(session, consumer, 2);
        Assert.Contains(OutcomeEventKind.FloodLoopStartIntent, consumer.OutcomeKinds);
        Assert.Contains(OutcomeEventKind.FloodLoopStopIntent, consumer.OutcomeKinds);

        // A remote bomb placed and set off.
        Vec2 bomb = At(0.9f, 0.5f);
        Tool(session, ToolId.TriggerBomb, ToolPhase.Begin, bomb, bomb);
        Tool(session, ToolId.StressMeter, ToolPhase.Begin, At(0.8f, 0.5f), At(0.8f, 0.5f));
        Frames(session, consumer, 2);
        session.DetonateRcBombs();
        Frames(session, consumer, 2);
        Assert.Equal(2, consumer.OutcomeKinds.Count(k => k == OutcomeEventKind.GadgetPlaced));
        Assert.Contains(OutcomeEventKind.BombWentOff, consumer.OutcomeKinds);
        Assert.Contains(OutcomeEventKind.GadgetRemoved, consumer.OutcomeKinds);

        // The ship dragged along ten metres, held across a recentring of the world.
        float startX = session.Telemetry.ShipCenterX;
        Vec2 grip = At(0.5f, 0.6f);
        ulong move = Tool(session, ToolId.Move, ToolPhase.Begin, grip, grip);
        Frames(session, consumer, 1);
        Vec2 previous = grip;
        float shift = 0;
        for (int i = 1; i <= 10; i++)
        {
            var at = new Vec2 { X = grip.X + shift + i, Y = grip.Y };
            Tool(session, ToolId.Move, ToolPhase.Update, at, previous, move);
            previous = at;
            Frames(session, consumer, 1);
            if (i == 5)
            {
                Assert.True(session.TryRecenterWorld(0, out float offset));
                Assert.NotEqual(0f, offset);
                shift = offset;
                previous.X += offset;
                Frames(session, consumer, 1);
            }
        }

        Tool(session, ToolId.Move, ToolPhase.End, previous, previous, move);
        Frames(session, consumer, 2);
        Assert.InRange(session.Telemetry.ShipCenterX - (startX + shift), 8f, 12f);
        Assert.Contains((uint)SourceToolId.Move, consumer.ResultTools);

        // Drag-held: a circle drawn on the ship, then a grip inside it dragging up, held across a recentring (the ship
        // is first moved three metres so that the recentring has something to take back).
        Vec2 handle = At(0.5f, 0.6f);
        ulong nudge = Tool(session, ToolId.Move, ToolPhase.Begin, handle, handle);
        Frames(session, consumer, 1);
        for (int i = 1; i <= 3; i++)
        {
            Tool(session, ToolId.Move, ToolPhase.Update, new Vec2 { X = handle.X + i, Y = handle.Y }, new Vec2 { X = handle.X + i - 1, Y = handle.Y }, nudge);
            Frames(session, consumer, 1);
        }

        Tool(session, ToolId.Move, ToolPhase.End, new Vec2 { X = handle.X + 3, Y = handle.Y }, new Vec2 { X = handle.X + 3, Y = handle.Y }, nudge);
        Frames(session, consumer, 1);
        Vec2 ring = At(0.35f, 0.5f);
        ulong circle = Tool(session, ToolId.DragHeld, ToolPhase.Begin, ring, ring, radius: 4);
        Frames(session, consumer, 3);
        Tool(session, ToolId.DragHeld, ToolPhase.End, ring, ring, circle, radius: 4);
        Frames(session, consumer, 1);
        ulong hold = Tool(session, ToolId.DragHeld, ToolPhase.Begin, ring, ring);
        Vec2 pulled = ring;
        for (int i = 1; i <= 10; i++)
        {
            var at = new Vec2 { X = pulled.X, Y = pulled.Y + 0.25f };
            Tool(session, ToolId.DragHeld, ToolPhase.Update, at, pulled, hold);
            pulled = at;
            Frames(session, consumer, 1);
            if (i == 5)
            {
                Assert.True(session.TryRecenterWorld(0, out float offset));
                Assert.NotEqual(0f, offset);
                pulled.X += offset;
                Frames(session, consumer, 1);
            }
        }

        Tool(session, ToolId.DragHeld, ToolPhase.End, pulled, pulled, hold);
        Frames(session, consumer, 2);
        Assert.Contains((uint)SourceToolId.DragHeld, consumer.ResultTools);
        Assert.Equal(0, session.RecoveredPayloadCount);

        // The hauler takes hold of a point and pulls it towards the pointer.
        Vec2 point = At(0.6f, 0.8f);
        ulong haul = Tool(session, ToolId.Hauler, ToolPhase.Begin, point, point);
        for (int i = 1; i <= 20; i++)
        {
            Tool(session, ToolId.Hauler, ToolPhase.Update, new Vec2 { X = point.X, Y = point.Y + 4 }, point, haul);
            Frames(session, consumer, 1);
        }

        Tool(session, ToolId.Hauler, ToolPhase.End, point, point, haul);
        Frames(session, consumer, 2);
        Assert.Contains(OutcomeEventKind.PliersAudioIntent, consumer.OutcomeKinds);
        Assert.Contains(OutcomeEventKind.PickPullDisplacement, consumer.OutcomeKinds);

        // The wave driver held over the sea beside the ship, and a thunderbolt.
        var sea = new Vec2 { X = session.Telemetry.ShipCenterX + 40, Y = 80 };
        ulong wave = Tool(session, ToolId.WaveDriver, ToolPhase.Begin, sea, sea);
        Frames(session, consumer, 10);
        Tool(session, ToolId.WaveDriver, ToolPhase.End, sea, sea, wave);
        Tool(session, ToolId.Thunderbolt, ToolPhase.Begin, At(0.5f, 0.9f), At(0.5f, 0.9f));
        Frames(session, consumer, 2);
        Assert.Contains((uint)SourceToolId.WaveDriver, consumer.ResultTools);

        // The landform shapes the floor under a free stroke and along a straight ramp; the restorer and the scrub
        // go over the damaged hull.
        float floorX = session.Telemetry.ShipCenterX + 60;
        foreach (uint modifiers in new uint[] { 0, 1 })
        {
            ulong shape = 0;
            for (int i = 0; i <= 4; i++)
            {
                var at = new Vec2 { X = floorX + i * 3, Y = -20 + i * (modifiers == 1 ? 3 : 0.5f) };
                var before = new Vec2 { X = at.X - 3, Y = at.Y };
                shape = Tool(session, ToolId.Landform, i == 0 ? ToolPhase.Begin : i == 4 ? ToolPhase.End : ToolPhase.Update, at, before, shape, modifiers: modifiers);
                Frames(session, consumer, 1);
            }
        }

        Vec2 mend = At(0.2f, 0.5f);
        ulong restore = Tool(session, ToolId.Restorer, ToolPhase.Begin, mend, mend);
        Frames(session, consumer, 5);
        Tool(session, ToolId.Restorer, ToolPhase.End, mend, mend, restore);
        ulong scrub = Tool(session, ToolId.Scrub, ToolPhase.Begin, mend, mend);
        for (int i = 1; i <= 4; i++)
        {
            Tool(session, ToolId.Scrub, i == 4 ? ToolPhase.End : ToolPhase.Update, new Vec2 { X = mend.X + i, Y = mend.Y }, new Vec2 { X = mend.X + i - 1, Y = mend.Y }, scrub);
            Frames(session, consumer, 1);
        }

        Assert.Contains((uint)SourceToolId.Landform, consumer.ResultTools);
        Assert.Contains((uint)SourceToolId.Restorer, consumer.ResultTools);
        Assert.Contains((uint)SourceToolId.Scrub, consumer.ResultTools);
        Assert.Contains(OutcomeEventKind.LightningCreated, consumer.OutcomeKinds);

        Assert.Equal(0, session.RecoveredPayloadCount);
        Assert.True(consumer.ResultCount > 150, "too few tool results: " + consumer.ResultCount);
    }

    [Fact]
    public void Ten_bombs_at_once_in_the_largest_ship_never_overfill_a_drain()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.LargestShipId);
        var consumer = new ContiguousConsumer(session.SessionId);
        Frames(session, consumer, 4);
        float cx = session.Telemetry.ShipCenterX, cy = session.Telemetry.ShipCenterY;
        for (int i = 0; i < 10; i++)
        {
            Vec2 at = PointNear(session.Positions, cx - 20 + i * 4, cy);
            Tool(session, ToolId.TriggerBomb, ToolPhase.Begin, at, at);
        }

        ulong smash = Tool(session, ToolId.Smash, ToolPhase.Begin, new Vec2 { X = cx, Y = cy }, new Vec2 { X = cx, Y = cy });
        Frames(session, consumer, 2);
        session.DetonateRcBombs();
        Frames(session, consumer, 200);
        Tool(session, ToolId.Smash, ToolPhase.End, new Vec2 { X = cx, Y = cy }, new Vec2 { X = cx, Y = cy }, smash);
        Frames(session, consumer, 2);

        Assert.Equal(10, consumer.OutcomeKinds.Count(k => k == OutcomeEventKind.BombWentOff));
        Assert.Equal(0, session.RecoveredPayloadCount);
    }

    /// <summary>A quick click of the smash on a ship drawn in 1.2 m cells strikes with the least charge, whose reach
    /// the library widens to half a cell's diagonal so the click still finds structure. The result it reports must
    /// still be the charge's own radius: the game checks it against the charge, and a click on such a ship was thrown
    /// away as a bad record (and logged) every time.</summary>
    [Fact]
    public void A_quick_smash_on_a_ship_of_large_cells_reports_a_result_the_game_accepts()
    {
        using NativeSession session = NativeSessionFactory.Create("britannic-03f1fdc7b4");
        var consumer = new ContiguousConsumer(session.SessionId);
        Frames(session, consumer, 4);
        Vec2 at = PointNear(session.Positions, session.Telemetry.ShipCenterX, session.Telemetry.ShipCenterY);
        ulong smash = Tool(session, ToolId.Smash, ToolPhase.Begin, at, at);
        Tool(session, ToolId.Smash, ToolPhase.End, at, at, smash);
        Frames(session, consumer, 3);

        Assert.Equal(0, session.RecoveredPayloadCount);
        Assert.Contains((uint)SourceToolId.Smash, consumer.ResultTools);
    }

    [Fact]
    public void A_ship_cut_after_a_long_quiet_reads_its_new_triangles_and_springs()
    {
        using NativeSession session = NativeSessionFactory.Create(MediumShipId);
        var consumer = new ContiguousConsumer(session.SessionId);
        // Frames are the stimulus here: several seconds of reads with the ship whole, so the cut lands on a shape
        // whose triangles and lines the reads have long skipped as unchanged.
        Frames(session, consumer, 400);
        ulong topology = session.SnapshotInfo.Stamp.TopologyRevision;
        ulong structure = session.StructuralStreamInfo.StreamRevision;
        uint triangles = session.TriangleIndexCount, springs = session.StructuralStreamInfo.SpringCount;
        ShipInstanceInfo ship = session.ShipInstanceInfos[0];

        float cx = session.Telemetry.ShipCenterX, cy = session.Telemetry.ShipCenterY, h = ship.BoundsMaxY - ship.BoundsMinY;
        SawStroke(session, consumer, PointNear(session.Positions, cx, cy - h / 2), PointNear(session.Positions, cx, cy + h / 2));

        var deadline = System.Diagnostics.Stopwatch.StartNew();
        while (session.SnapshotInfo.Stamp.TopologyRevision == topology || session.StructuralStreamInfo.StreamRevision == structure)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the saw never changed the ship's shape");
            Frames(session, consumer, 1);
        }

        Assert.Equal(session.SnapshotInfo.TriangleIndexCount, session.TriangleIndexCount);
        Assert.True(session.TriangleIndexCount < triangles, "the cut took no triangle");
        Assert.True(session.StructuralStreamInfo.SpringCount < springs, "the cut took no spring");
        uint positions = session.SnapshotInfo.PositionCount;
        Assert.All(session.TriangleIndices.AsSpan(0, (int)session.TriangleIndexCount).ToArray(), index => Assert.True(index < positions));
        Assert.All(session.SpringElements.AsSpan(0, (int)session.StructuralStreamInfo.SpringCount).ToArray(),
            spring => Assert.True(spring.PointIndexA < positions && spring.PointIndexB < positions && spring.PointIndexA != spring.PointIndexB));
    }

    /// <summary>A saw drawn from <paramref name="from"/> to <paramref name="to"/> in eight steps, a frame after each.</summary>
    private void SawStroke(NativeSession session, ContiguousConsumer consumer, Vec2 from, Vec2 to)
    {
        ulong saw = Tool(session, ToolId.Saw, ToolPhase.Begin, from, from);
        Vec2 last = from;
        for (int i = 1; i <= 8; i++)
        {
            var at = new Vec2 { X = from.X + (to.X - from.X) * i / 8, Y = from.Y + (to.Y - from.Y) * i / 8 };
            Tool(session, ToolId.Saw, i == 8 ? ToolPhase.End : ToolPhase.Update, at, last, saw);
            last = at;
            Frames(session, consumer, 1);
        }
    }

    private ulong Tool(NativeSession session, ToolId tool, ToolPhase phase, Vec2 at, Vec2 previous, ulong gesture = 0, float radius = 0, uint modifiers = 0)
    {
        gesture = gesture == 0 ? ++_gesture : gesture;
        Submit(session, tool, phase, at, previous, gesture, radius, modifiers);
        return gesture;
    }

    private sealed class ContiguousConsumer(ulong sessionId) : IDivuvoNativeEventConsumer
    {
        private ulong _lastOutcome;
        private ulong _lastResult;

        public List<OutcomeEventKind> OutcomeKinds { get; } = [];

        public int ResultCount { get; private set; }

        public HashSet<uint> ResultTools { get; } = [];

        public float MaxSmashCharge { get; private set; }

        public void ConsumeOutcome(in OutcomeEvent outcome)
        {
            Assert.Equal(sessionId, outcome.SessionId);
            Assert.Equal(_lastOutcome + 1, outcome.EventId);
            _lastOutcome = outcome.EventId;
            OutcomeKinds.Add((OutcomeEventKind)outcome.Kind);
        }

        public void ConsumeToolCommandResult(in ToolCommandResult result)
        {
            Assert.Equal(sessionId, result.SessionId);
            Assert.Equal(_lastResult + 1, result.ResultId);
            _lastResult = result.ResultId;
            ResultCount++;
            ResultTools.Add(result.SourceToolId);
            if (result.SourceToolId == (uint)SourceToolId.Smash)
            {
                MaxSmashCharge = Math.Max(MaxSmashCharge, result.Scalar2);
            }
        }
    }
}
