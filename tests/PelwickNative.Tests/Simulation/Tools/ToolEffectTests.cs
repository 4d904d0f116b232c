/*
 * Checks what individual tools and bombs do to a ship and what they report about it. A test builds
 * a ToolRig, submits samples as a gesture or queues a blast on the engine, advances time, then
 * reads the ship's arrays, the published effects or the event streams. Ticks is the usual way to
 * advance; where a test must see a tool's work before physics alters it, it calls Engine.RunTick
 * alone and steps the core afterwards if needed. Event ids start at 1, so the first result or
 * outcome is read at index 1.
 */
using PelwickNative.Simulation.Effects;
using PelwickNative.Simulation.Streams;
using PelwickNative.Simulation.Tools;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

public sealed class ToolEffectTests
{
    [Fact]
    public void Smash_held_breaks_points_and_reports_its_rising_charge()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Hold(ToolId.Smash, x, y, 64);

        Assert.True(rig.DestroyedPoints > 0);
        var charges = new List<float>();
        for (ulong id = 1; id <= rig.Events.Results.LatestId; id++)
        {
            ToolCommandResult r = rig.Events.Results[id];
            Assert.Equal((uint)SourceToolId.Smash, r.SourceToolId);
            charges.Add(r.Scalar2);
        }

        Assert.Equal(64, charges.Count);
        // Comparing the list with its sorted copy proves the charge never falls from one result to
        // the next; equal neighbours are allowed.
        Assert.Equal(charges.OrderBy(c => c), charges);
        Assert.InRange(charges[^1], 950f, 1000f);
        Assert.Equal((uint)OutcomeEventKind.Destroy, rig.Events.Outcomes[1].Kind);
    }

    /// <summary>
    /// Follows arcs through their life: they start at the tool, end within its radius of 2, form
    /// unbroken chains of segments, and are gone eight ticks after the End sample.
    /// </summary>
    [Fact]
    public void A_held_zapper_arcs_to_the_hull_in_its_reach_and_its_arcs_die_when_let_go()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        ulong g = rig.NewGesture();
        Assert.Equal(Result.Ok, rig.Submit(ToolId.Zapper, ToolPhase.Begin, g, x, y, x, y, radius: 2f));
        rig.Ticks(3);
        EffectFrame fx = rig.Core.Published.Effects;
        Assert.True(fx.ZapperCount > 0 && fx.ZapperCount % WorldEffects.SegmentsPerArc == 0, $"{fx.ZapperCount} arc segments");
        // Arcs lie one after another in a flat array, SegmentsPerArc entries apiece, so this loop
        // steps from the first segment of one arc to the first of the next.
        for (int arc = 0; arc < fx.ZapperCount; arc += WorldEffects.SegmentsPerArc)
        {
            ZapperRenderSpec first = fx.Zappers[arc], last = fx.Zappers[arc + WorldEffects.SegmentsPerArc - 1];
            Assert.Equal((x, y), (first.StartX, first.StartY));
            // Measures the straight distance from the tool to the arc's far end, not the length
            // along its bends, which may be greater.
            float reach = MathF.Sqrt((last.EndX - x) * (last.EndX - x) + (last.EndY - y) * (last.EndY - y));
            Assert.InRange(reach, 0f, 2f);
            Assert.True(first.StartSize > last.EndSize, "the arc is not thickest at the tool");
            // Starts at the arc's second segment so that k - 1 stays inside the same arc; the end
            // of one arc has no need to meet the start of the next.
            for (int k = arc + 1; k < arc + WorldEffects.SegmentsPerArc; k++)
            {
                ZapperRenderSpec a = fx.Zappers[k - 1], b = fx.Zappers[k];
                Assert.Equal((a.EndX, a.EndY, a.EndSize), (b.StartX, b.StartY, b.StartSize));
                Assert.Equal((a.DirectionX, a.DirectionY), (b.PreviousDirectionX, b.PreviousDirectionY));
                Assert.Equal((b.DirectionX, b.DirectionY), (a.NextDirectionX, a.NextDirectionY));
            }
        }

        Assert.Equal(Result.Ok, rig.Submit(ToolId.Zapper, ToolPhase.End, g, x, y, x, y, radius: 2f));
        rig.Ticks(8);
        Assert.Equal(0, rig.Core.Published.Effects.ZapperCount);
    }

    /// <summary>
    /// Samples the funnel at 8 and 48 ticks while held, then at 20 and 70 ticks after release.
    /// ShowAlpha must be partial, full, partial again, and finally the funnel must leave the list.
    /// </summary>
    [Fact]
    public void A_held_tornado_stands_on_the_sea_as_a_funnel_that_forms_turns_and_dies_away_after_it()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        ulong g = rig.NewGesture();
        Assert.Equal(Result.Ok, rig.Submit(ToolId.Tornado, ToolPhase.Begin, g, x + 20f, y, x + 20f, y, radius: 4f, strength: 1f));
        rig.Ticks(8);
        TornadoSpec forming = Assert.Single(rig.Core.Published.Tornadoes.ToArray());
        rig.Ticks(40);
        TornadoSpec formed = Assert.Single(rig.Core.Published.Tornadoes.ToArray());
        Assert.InRange(forming.ShowAlpha, 0.05f, 0.5f);
        Assert.Equal(1f, formed.ShowAlpha);
        Assert.True(formed.RotationPhase > forming.RotationPhase, "the funnel turns");
        Assert.Equal(x + 20f, formed.BottomCenterX);
        // The press is at the height of the ship's centre, but the foot is checked against a band
        // around the sea's surface, while its x must match the press exactly.
        Assert.InRange(formed.BottomCenterY, -6f, 2f);
        Assert.True(formed.WidthFractionBottom < formed.WidthFractionMiddle && formed.WidthFractionMiddle < formed.WidthFractionTop);

        Assert.Equal(Result.Ok, rig.Submit(ToolId.Tornado, ToolPhase.End, g, x + 20f, y, x + 20f, y, radius: 4f, strength: 1f));
        rig.Ticks(20);
        Assert.InRange(Assert.Single(rig.Core.Published.Tornadoes.ToArray()).ShowAlpha, 0.1f, 0.9f);
        rig.Ticks(50);
        Assert.Empty(rig.Core.Published.Tornadoes.ToArray());
    }

    [Fact]
    public void A_saw_stroke_cuts_springs_along_its_line_only()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        long before = rig.Ship.BrokenSpringCount;
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.Saw, ToolPhase.Begin, g, x, y - 3, x, y - 3);
        // The stroke is the line from the sample's previous position to its current one, here 6
        // long from y - 3 to y + 3. The Begin sample has both at the same place and so spans no
        // length.
        rig.Submit(ToolId.Saw, ToolPhase.Update, g, x, y + 3, x, y - 3);
        rig.Submit(ToolId.Saw, ToolPhase.End, g, x, y + 3, x, y + 3);
        rig.Ticks(1);

        Assert.True(rig.Ship.BrokenSpringCount > before);
        // A saw parts springs without destroying points, which sets it apart from the smash.
        Assert.Equal(0, rig.DestroyedPoints);
        OutcomeEvent cut = rig.Events.Outcomes[1];
        Assert.Equal((uint)OutcomeEventKind.Cut, cut.Kind);
        // The outcome's count must equal the growth in broken springs, so a spring reported twice
        // or left out would fail here.
        Assert.Equal((uint)(rig.Ship.BrokenSpringCount - before), cut.Count);
        Assert.Equal(2UL, rig.Events.Results.LatestId);
        Assert.Equal((uint)ToolCommandResultKind.EffectApplied, rig.Events.Results[1].Kind);
        Assert.Equal(cut.EventId, rig.Events.Results[1].FirstRelatedEventId);
    }

    [Fact]
    public void The_restorer_mends_a_saw_cut_whose_edges_still_meet()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        int springsBefore = rig.Ship.SpringCount;
        ulong topologyBefore = rig.Ship.TopologyRevision;
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.Saw, ToolPhase.Begin, g, x, y - 3, x, y - 3);
        rig.Submit(ToolId.Saw, ToolPhase.Update, g, x, y + 3, x, y - 3);
        rig.Submit(ToolId.Saw, ToolPhase.End, g, x, y + 3, x, y + 3);
        rig.Ticks(1);
        int cut = rig.Ship.SpringCount;
        Assert.True(cut < springsBefore);

        // A radius of 8 around the centre takes in the whole cut, which reaches only 3 above and
        // below it.
        rig.Hold(ToolId.Restorer, x, y, 4, radius: 8f);

        Assert.True(rig.Ship.SpringCount > cut, "the restorer mended no spring");
        // Mending must raise the topology revision too, so that readers which watch it learn that
        // the springs have changed.
        Assert.True(rig.Ship.TopologyRevision > topologyBefore);
        Assert.Equal(0, rig.DestroyedPoints);
    }

    [Fact]
    public void The_water_jet_adds_water_and_its_loop_sound_starts_and_stops()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        float before = ShipReach.TotalWater(rig.Ship);
        rig.Hold(ToolId.WaterJet, x, y, 20);

        Assert.True(ShipReach.TotalWater(rig.Ship) > before);
        Assert.Equal((uint)OutcomeEventKind.FloodLoopStartIntent, rig.Events.Outcomes[1].Kind);
        Assert.Equal((uint)OutcomeEventKind.FloodLoopStopIntent, rig.Events.Outcomes[rig.Events.Outcomes.LatestId].Kind);
        // Only the first result points at the loop's start event. The second has 0 as its related
        // id, meaning none, since ids begin at 1: holding the jet must not start the loop again.
        Assert.Equal(1UL, rig.Events.Results[1].FirstRelatedEventId);
        Assert.Equal(0UL, rig.Events.Results[2].FirstRelatedEventId);
    }

    /// <summary>
    /// Covers a gesture whose End sample never arrives. The second Begin must close the first loop
    /// before opening its own, or two loops would run with only one left to be stopped.
    /// </summary>
    [Fact]
    public void A_jet_gesture_that_never_ended_still_stops_its_loop_before_the_next_starts()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Submit(ToolId.WaterJet, ToolPhase.Begin, rig.NewGesture(), x, y, x, y);
        rig.Ticks(2);
        rig.Submit(ToolId.WaterJet, ToolPhase.Begin, rig.NewGesture(), x, y, x, y);
        rig.Ticks(1);

        OutcomeEventKind[] kinds = [.. Enumerable.Range(1, (int)rig.Events.Outcomes.LatestId).Select(i => (OutcomeEventKind)rig.Events.Outcomes[(ulong)i].Kind)];
        Assert.Equal([OutcomeEventKind.FloodLoopStartIntent, OutcomeEventKind.FloodLoopStopIntent, OutcomeEventKind.FloodLoopStartIntent], kinds);
        // The stop carries the abandoned gesture's id and the start after it the new one's, so a
        // listener can tell which loop each belongs to.
        Assert.NotEqual(rig.Events.Outcomes[2].GestureId, rig.Events.Outcomes[3].GestureId);
    }

    /// <summary>
    /// The second value picks the measure: "warmer" compares mean temperature with its value before
    /// the hold, and anything else compares mean point speed with an untouched rig.
    /// </summary>
    public static TheoryData<ToolId, string> HeldTools() => new()
    {
        { ToolId.HeatRay, "warmer" },
        { ToolId.Grab, "moving" },
        { ToolId.Swirl, "moving" },
        { ToolId.Blower, "moving" },
        { ToolId.Tornado, "moving" },
        { ToolId.Zapper, "warmer" },
    };

    [Theory]
    [MemberData(nameof(HeldTools))]
    public void Held_tools_act_on_the_ship_as_their_names_promise(ToolId tool, string effect)
    {
        using var rig = new ToolRig();
        // The same barge in the same sea without the tool: the swell moves the barge too, so the tool's speed is what
        // the barge has beyond the untouched one's.
        using var control = new ToolRig();
        // Both rigs run the same 30 ticks first, so they meet the same sea when the hold begins
        // and their speeds can be compared.
        rig.Ticks(30);
        control.Ticks(30);
        (float x, float y) = rig.Centre;
        float warmth = rig.MeanTemperature;
        // The grab pulls towards the finger: held within a stiff hull it pulls the hull's points against one another, and
        // the hull goes nowhere; held just beside it, it draws the hull's end towards it.
        float at = tool == ToolId.Grab ? rig.Ship.Telemetry.BoundsMaxX + 0.5f : x + 3;
        rig.Hold(tool, at, y, 10);
        control.Ticks(11);

        if (effect == "warmer")
        {
            Assert.True(rig.MeanTemperature > warmth + 0.01f, tool + " heated nothing");
        }
        else
        {
            Assert.True(Speed(rig) > Speed(control) + 0.01f, tool + $" moved nothing: {Speed(control):F4} untouched, {Speed(rig):F4} under it");
        }

        // These tools act without writing command results, unlike the smash or the saw, so the
        // result stream must still be empty.
        Assert.Equal(0UL, rig.Events.Results.LatestId);
    }

    [Fact]
    public void The_douser_cools_what_the_heat_ray_heated()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Hold(ToolId.HeatRay, x, y, 20);
        float hot = rig.MeanTemperature;
        rig.Hold(ToolId.Douser, x, y, 20);
        Assert.True(rig.MeanTemperature < hot);
    }

    /// <summary>
    /// Five updates of 1 each ask for a shift of 5. The range of 4 to 6 leaves room for what sea
    /// and structure add.
    /// </summary>
    [Fact]
    public void Move_carries_the_whole_ship_along_the_drag()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.Move, ToolPhase.Begin, g, x, y, x, y);
        rig.Ticks(1);
        // Each sample's previous position is the one before it, so the steps join into one path: 0
        // to 1, 1 to 2, up to 5.
        for (int i = 1; i <= 5; i++)
        {
            rig.Submit(ToolId.Move, ToolPhase.Update, g, x + i, y, x + i - 1, y);
            rig.Ticks(1);
        }

        Assert.InRange(rig.Centre.X - x, 4f, 6f);
    }

    [Fact]
    public void Drag_all_stops_a_ship_where_it_is_dragged_but_throws_an_aircraft_with_the_drags_speed()
    {
        foreach (bool winged in new[] { false, true })
        {
            using var rig = winged ? new ToolRig(() => Air.AirRig.Definition(), Air.AirRig.ElectricalJson) : new ToolRig();
            (float x, float y) = rig.Centre;
            ulong g = rig.NewGesture();
            rig.Submit(ToolId.DragAll, ToolPhase.Begin, g, x, y, x, y);
            rig.Ticks(1);
            // A third of a second's travel at 30 m/s forward and 6 m/s up in one sample.
            rig.Submit(ToolId.DragAll, ToolPhase.Update, g, x + 10f, y + 2f, x, y);
            // The engine pass alone applies the drag, so the next check sees the displacement
            // before the physics step moves the hull further.
            rig.Engine.RunTick();
            Assert.InRange(rig.Centre.X - x, 9.5f, 11f);
            Assert.True(rig.Core.Step(1));
            // 10 m in a third of a second is 30 m/s, so the aircraft must show 27 to 31 after the
            // step, while the ship must be within 1 of rest.
            Assert.InRange(rig.Ship.Telemetry.MeanVelocityX, winged ? 27f : -1f, winged ? 31f : 1f);
            // Let go where the drag stands: a ship stays stopped, an aircraft flies on.
            rig.Submit(ToolId.DragAll, ToolPhase.End, g, x + 10f, y + 2f, x + 10f, y + 2f);
            rig.Engine.RunTick();
            Assert.True(rig.Core.Step(1));
            Assert.InRange(rig.Ship.Telemetry.MeanVelocityX, winged ? 25f : -1f, winged ? 31f : 1f);
        }
    }

    /// <summary>
    /// Draws a circle either by outlining or with a given radius, then grips and lifts it by 1. The
    /// outlined path submits one more sample before the grip, the Update that widens the circle,
    /// which is why its last result has Detail 4 and not 3.
    /// </summary>
    [Theory]
    [InlineData(false, 3u)]
    [InlineData(true, 4u)]
    public void Drag_held_carries_the_points_inside_its_circle_and_the_circle_with_them(bool outlined, uint lastOrdinal)
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        ulong circle = rig.NewGesture();
        if (outlined)
        {
            // The player's gesture gives no radius: it outlines the circle from where it went down to where it is.
            rig.Submit(ToolId.DragHeld, ToolPhase.Begin, circle, x, y, x, y);
            rig.Ticks(1);
            rig.Submit(ToolId.DragHeld, ToolPhase.Update, circle, x + 2, y, x, y);
            rig.Ticks(1);
            ToolCommandResult outline = rig.Events.Results[rig.Events.Results.LatestId];
            Assert.Equal((x, y, 0x8001004Fu), (outline.WorldX, outline.WorldY, outline.Flags));
            // The radius is the distance from where the gesture went down to where it is now: from
            // x to x + 2 gives 2.
            Assert.Equal(2f, outline.Scalar0, 1e-4f);
            rig.Submit(ToolId.DragHeld, ToolPhase.End, circle, x + 2, y, x + 2, y);
        }
        else
        {
            rig.Submit(ToolId.DragHeld, ToolPhase.Begin, circle, x, y, x, y, radius: 2);
            rig.Ticks(1);
            rig.Submit(ToolId.DragHeld, ToolPhase.End, circle, x, y, x, y, radius: 2);
        }

        rig.Ticks(1);
        // The held points are worked out here from distance alone, before the grip starts, so the
        // test doesn't rely on the engine's own choice of points.
        var held = Enumerable.Range(0, rig.Ship.PointCount).Where(p => (rig.Ship.PositionOf(p) - new System.Numerics.Vector2(x, y)).Length() <= 2f).ToArray();
        float before = held.Average(p => rig.Ship.PositionOf(p).Y);
        ulong grip = rig.NewGesture();
        rig.Submit(ToolId.DragHeld, ToolPhase.Begin, grip, x, y, x, y);
        rig.Ticks(1);
        rig.Submit(ToolId.DragHeld, ToolPhase.Update, grip, x, y + 1, x, y);
        // The drag moves the held points before the tick; the structure then pulls them back as it will.
        rig.Engine.RunTick();
        float after = held.Average(p => rig.Ship.PositionOf(p).Y);
        // The hand holds what it took still: it does not fling it, and it stays about where the hand is.
        Assert.All(held, p => Assert.Equal(System.Numerics.Vector2.Zero, rig.Ship.VelocityOf(p)));
        rig.Core.Step(1);

        // The mean height must rise by the full 1 of the drag. Reading it before the core step
        // keeps the structure's pull out of the figure.
        Assert.True(MathF.Abs(after - before - 1f) < 1e-3f, $"the points inside the circle went from {before} to {after}");
        ToolCommandResult last = rig.Events.Results[rig.Events.Results.LatestId];
        // The rise is written as y + 1 - y because y + 1 may be rounded in single precision, and a
        // literal 1 could then miss an exact comparison.
        Assert.Equal((x, y, y + 1 - y), (last.WorldX, last.WorldY, last.Scalar2));
        Assert.Equal(lastOrdinal, last.Detail);
        Assert.Equal(0x80018847u, last.Flags);

        // Once the grip is let go, the next gesture without a radius outlines a new circle rather than grip again.
        rig.Submit(ToolId.DragHeld, ToolPhase.End, grip, x, y + 1, x, y + 1);
        rig.Ticks(1);
        ulong again = rig.NewGesture();
        rig.Submit(ToolId.DragHeld, ToolPhase.Begin, again, x + 1, y, x + 1, y);
        rig.Ticks(1);
        ToolCommandResult fresh = rig.Events.Results[rig.Events.Results.LatestId];
        // The new gesture reports its own position as centre, radius 0 and Detail 1, so nothing of
        // the old circle or its count has carried over.
        Assert.Equal((x + 1, y, 0f, 1u, 0x8001004Fu), (fresh.WorldX, fresh.WorldY, fresh.Scalar0, fresh.Detail, fresh.Flags));
    }

    /// <summary>
    /// Queues a placement and its blast for the same tick. The exact list of kinds fixes both the
    /// order, from placed to removed, and that no other outcome is written.
    /// </summary>
    [Fact]
    public void Bombs_blow_with_blast_and_damage_and_are_reported_throughout()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Engine.QueuePlaced(new GadgetNotice(GadgetType.FuseBomb, rig.NewGesture(), x, y, 5));
        rig.Engine.QueueBlast(new BlastRequest(GadgetType.FuseBomb, x, y, 3f, 5));
        rig.Ticks(1);

        Assert.True(rig.DestroyedPoints > 0);
        OutcomeEventKind[] kinds = [.. Enumerable.Range(1, (int)rig.Events.Outcomes.LatestId).Select(i => (OutcomeEventKind)rig.Events.Outcomes[(ulong)i].Kind)];
        Assert.Equal([OutcomeEventKind.GadgetPlaced, OutcomeEventKind.BombWentOff, OutcomeEventKind.Destroy, OutcomeEventKind.GadgetRemoved], kinds);
    }

    /// <summary>
    /// Direction is the sign of the summed motion: -1 for the void bomb pulling inwards, 1 for the
    /// contact bomb pushing outwards, and 1 for the foam bomb lifting upwards.
    /// </summary>
    [Theory]
    [InlineData(GadgetType.VoidBomb, true, -1)]
    [InlineData(GadgetType.FoamBomb, false, 1)]
    [InlineData(GadgetType.ContactBomb, true, 1)]
    public void Each_bomb_goes_off_its_own_way(GadgetType gadget, bool destroys, int direction)
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        // Water has to be aboard first, or the foam bomb would have none to drive out and the
        // water check could not tell it from the others.
        rig.Ship.AddWater(x, y, 10, 0.5f);
        float water = ShipReach.TotalWater(rig.Ship);
        rig.Engine.QueueBlast(new BlastRequest(gadget, x, y, 3f, 5));
        rig.Engine.RunTick();

        Assert.Equal(destroys, rig.DestroyedPoints > 0);
        // An equality of two truths, so it works both ways: foam must lower the total water, and
        // the other bombs must not.
        Assert.Equal(gadget == GadgetType.FoamBomb, ShipReach.TotalWater(rig.Ship) < water);
        float outward = 0;
        for (int p = 0; p < rig.Ship.PointCount; p++)
        {
            int g = rig.Ship.SlotOf[p];
            float dx = rig.Ship.WorldX(g) - x, dy = rig.Ship.Py[g] - y;
            // Offset times velocity is positive for a point moving away from the blast and
            // negative for one moving towards it: 2 to the right with Vx of -3 adds -6. For foam
            // only the vertical velocity is summed.
            outward += gadget == GadgetType.FoamBomb ? rig.Ship.Vy[g] : dx * rig.Ship.Vx[g] + dy * rig.Ship.Vy[g];
        }

        Assert.Equal(direction, Math.Sign(outward));
    }

    /// <summary>
    /// A contact bomb goes off beside the void bomb in the same tick. Counts of one, centred on the
    /// void bomb, show that the contact bomb adds neither effect.
    /// </summary>
    [Fact]
    public void A_void_bomb_flashes_where_it_implodes_and_its_in_rush_grows_there_then_both_are_gone()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Engine.QueueBlast(new BlastRequest(GadgetType.VoidBomb, x, y, 3f, 5));
        rig.Engine.QueueBlast(new BlastRequest(GadgetType.ContactBomb, x + 2f, y, 3f, 6));
        rig.Ticks(1);
        EffectFrame fx = rig.Core.Published.Effects;
        Assert.Equal((1, 1), (fx.InrushCount, fx.VoidFlashCount));
        Assert.Equal((x, y, 0u, 0u), (fx.Inrushes[0].CenterX, fx.Inrushes[0].CenterY, fx.Inrushes[0].ShipId, fx.Inrushes[0].SourceOrdinal));
        Assert.Equal((x, y, 0u), (fx.VoidFlashes[0].CenterX, fx.VoidFlashes[0].CenterY, fx.VoidFlashes[0].Reserved));

        // The game refuses an in-rush whose half side is off the 7 m + 100 m × progress curve.
        float progress = 0f, flash = 0f;
        int ticks = 0;
        // The limit of 200 ticks ends the loop if the in-rush never dies; the check on ticks below
        // then fails instead of the test hanging.
        while (rig.Core.Published.Effects.InrushCount == 1 && ticks < 200)
        {
            VoidBombInrushRenderSpec r = rig.Core.Published.Effects.Inrushes[0];
            Assert.True(r.Progress >= progress, $"the in-rush went back from {progress} to {r.Progress}");
            // At half progress, for example, the radius must be 0.5 × 100 + 7 = 57, to within
            // 0.0001.
            Assert.InRange(MathF.Abs(r.Radius - (r.Progress * 100f + 7f)), 0f, 0.0001f);
            progress = r.Progress;
            // The flash may end before the in-rush does, so it is read only while present, and its
            // last progress is kept for the check after the loop.
            if (rig.Core.Published.Effects.VoidFlashCount == 1)
            {
                Assert.True(rig.Core.Published.Effects.VoidFlashes[0].Progress >= flash);
                flash = rig.Core.Published.Effects.VoidFlashes[0].Progress;
            }

            rig.Ticks(1);
            ticks++;
        }

        Assert.InRange(ticks, (int)(WorldEffects.InrushSeconds * 64) - 2, (int)(WorldEffects.InrushSeconds * 64) + 1);
        Assert.InRange(progress, 0.95f, 1f);
        Assert.InRange(flash, 0.9f, 1f);
        Assert.Equal((0, 0), (rig.Core.Published.Effects.InrushCount, rig.Core.Published.Effects.VoidFlashCount));
        // FNV-1a over no input leaves its offset basis, so the hash must return to that value once
        // no in-rush remains.
        Assert.Equal(global::PelwickNative.Simulation.Fnv1a.OffsetBasis, rig.Core.Published.Effects.InrushHash);
    }

    /// <summary>
    /// Covers the three kinds of refusal: tool, phase and modifier. The last two rows give the same
    /// modifier to smash and saw, and only the saw takes it, so modifiers are judged per tool.
    /// </summary>
    public static TheoryData<ToolId, ToolPhase, uint, Result> Refusals() => new()
    {
        { (ToolId)0, ToolPhase.Begin, 0, Result.ToolNotAvailable },
        { (ToolId)34, ToolPhase.Begin, 0, Result.ToolNotAvailable },
        { ToolId.FishCall, ToolPhase.Begin, 0, Result.ToolNotAvailable },
        { ToolId.Smash, ToolPhase.Update, 0, Result.ToolPhaseNotSupported },
        { ToolId.Smash, ToolPhase.Begin, 1, Result.ToolModifierNotSupported },
        { ToolId.Saw, ToolPhase.Begin, 1, Result.Ok },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Samples_the_catalogue_does_not_allow_are_refused(ToolId tool, ToolPhase phase, uint modifiers, Result expected)
    {
        using var rig = new ToolRig();
        // The answer comes back from Submit itself, so no tick is needed.
        Assert.Equal(expected, rig.Submit(tool, phase, rig.NewGesture(), 0, 0, 0, 0, modifiers));
    }

    /// <summary>
    /// Averages the points' speeds, not their velocities, so turning or inner motion counts even
    /// when the ship as a whole stays put: two points at +1 and -1 give 1, not 0. The ship must
    /// have at least one point, or the division yields NaN.
    /// </summary>
    private static float Speed(ToolRig rig)
    {
        float sum = 0;
        for (int p = 0; p < rig.Ship.PointCount; p++)
        {
            int g = rig.Ship.SlotOf[p];
            sum += MathF.Sqrt(rig.Ship.Vx[g] * rig.Ship.Vx[g] + rig.Ship.Vy[g] * rig.Ship.Vy[g]);
        }

        return sum / rig.Ship.PointCount;
    }
}
