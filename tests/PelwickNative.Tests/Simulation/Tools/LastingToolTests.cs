using PelwickNative.Materials;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>The lamp and the lift fields: what one gesture leaves standing in the world, acting tick after tick.</summary>
public sealed class LastingToolTests
{
    [Fact]
    public void A_lamp_press_lights_the_ship_near_it_until_a_press_in_its_light_puts_it_out()
    {
        using var rig = new ToolRig();
        rig.Ticks(4);
        (float x, float y) = rig.Centre;
        float[] unlit = [.. rig.Core.Published.Primary.Light];
        ElectricalElement cable = rig.Ship.Electrical.ToArray().First(e => e.Kind == ElectricalKind.Cable);
        (float cableX, float cableY) = (rig.Ship.PositionOf(cable.PointIndex).X, rig.Ship.PositionOf(cable.PointIndex).Y);

        rig.Press(ToolId.Lamp, cableX, cableY);
        rig.Ticks(120);

        // Long after the press the lamp still shines: full on the cable under it, which the electrical pass
        // darkens every tick, and on nothing beyond its reach.
        ShipSnapshot lit = rig.Core.Published.Primary;
        Assert.InRange(lit.Light[cable.PointIndex], 0.9f, 1f);
        int litPoints = 0;
        for (int p = 0; p < lit.PointCount; p++)
        {
            float dx = lit.Positions[p].X - cableX, dy = lit.Positions[p].Y - cableY;
            bool beyond = dx * dx + dy * dy > SimulationCore.LampReach * SimulationCore.LampReach * 1.1f;
            if (beyond)
            {
                Assert.Equal(unlit[p], lit.Light[p]);
            }
            else if (lit.Light[p] > unlit[p])
            {
                litPoints++;
            }
        }

        Assert.True(litPoints > 50, "the lamp lit only " + litPoints + " points");

        // A press far from the lamp moves it there; a press within its light puts it out.
        rig.Press(ToolId.Lamp, x + 14, y);
        rig.Ticks(1);
        Assert.Equal(unlit[cable.PointIndex], rig.Core.Published.Primary.Light[cable.PointIndex]);
        Assert.True(rig.Core.Lamp.On);
        rig.Press(ToolId.Lamp, x + 13, y);
        rig.Ticks(1);
        Assert.False(rig.Core.Lamp.On);
        Assert.Equal(unlit, rig.Core.Published.Primary.Light);
    }

    [Fact]
    public void The_lamp_stays_on_the_same_spot_of_the_world_across_a_recentring()
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        rig.Press(ToolId.Lamp, x, y);
        float offset = -2 * SimulationCore.RecentreStep;
        Assert.True(rig.Core.RebaseAndPublish(-2));
        rig.Engine.Rebase(offset);
        rig.Ticks(2);

        Assert.Equal(x + offset, rig.Core.Lamp.X, 3);
        int centre = NearestPoint(rig.Core.Published.Primary, x + offset, y);
        Assert.InRange(rig.Core.Published.Primary.Light[centre], 0.9f, 1f);
    }

    [Fact]
    public void A_lift_field_laid_through_the_ship_keeps_bearing_it_up_after_the_gesture_ends()
    {
        using var lifted = new ToolRig();
        using var control = new ToolRig();
        lifted.Ticks(30);
        control.Ticks(30);
        (float x, float y) = lifted.Centre;

        lifted.Drag(ToolId.LiftField, x - 20, y, x + 20, y, strength: 10);
        Assert.Equal(1, lifted.Core.Published.LiftFieldCount);
        PelwickNative.Simulation.Streams.LiftFieldSpec spec = lifted.Core.Published.LiftFields[0];
        Assert.Equal((0u, x - 20, y, x + 20, y), (spec.SourceOrdinal, spec.StartX, spec.StartY, spec.EndX, spec.EndY));

        lifted.Ticks(128);
        control.Ticks(129);
        Assert.True(lifted.Centre.Y > control.Centre.Y + 1f, $"lifted {lifted.Centre.Y}, control {control.Centre.Y}");
        Assert.Equal(1, lifted.Core.Published.LiftFieldCount);
    }

    // A field laid well clear of the hull draws the whole ship towards its beam: one deep under the keel drags it under
    // (the kraken's pull), one high above draws it up (the player's pull against it); neither tears it apart, and a
    // field beyond the reach does nothing.
    [Theory]
    [InlineData(-150f, -1)]
    [InlineData(120f, 1)]
    [InlineData(-600f, 0)]
    public void A_field_clear_of_the_ship_draws_the_whole_ship_towards_its_beam(float below, int way)
    {
        using var drawn = new ToolRig();
        using var control = new ToolRig();
        drawn.Ticks(30);
        control.Ticks(30);
        (float x, float y) = drawn.Centre;
        int points = drawn.Core.Published.Primary.PointCount;

        drawn.Drag(ToolId.LiftField, x - 80, y + below, x + 80, y + below);
        drawn.Ticks(191);
        control.Ticks(192);
        float moved = drawn.Centre.Y - control.Centre.Y;
        if (way == 0)
        {
            Assert.InRange(moved, -1f, 1f);
        }
        else
        {
            Assert.True(way * moved > 10f, $"moved {moved} towards a field {below} m off");
        }

        Assert.Equal(points, drawn.Core.Published.Primary.PointCount);
    }

    [Fact]
    public void Four_fields_stand_at_most_the_oldest_making_way_and_a_tap_on_a_field_takes_it_away()
    {
        using var rig = new ToolRig();
        for (int i = 0; i < 5; i++)
        {
            rig.Drag(ToolId.LiftField, -100, 200 + 20 * i, -60, 200 + 20 * i);
        }

        Assert.Equal([220f, 240f, 260f, 280f], rig.Core.Published.LiftFields.ToArray().Select(f => f.StartY));
        Assert.Equal([0u, 1u, 2u, 3u], rig.Core.Published.LiftFields.ToArray().Select(f => f.SourceOrdinal));

        // A tap on the second field's beam (off its axis, within its width) removes it alone; a tap on open sky
        // removes nothing, and a cancelled gesture lays nothing.
        rig.Press(ToolId.LiftField, -80, 244);
        Assert.Equal([220f, 260f, 280f], rig.Core.Published.LiftFields.ToArray().Select(f => f.StartY));
        rig.Press(ToolId.LiftField, -80, 400);
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.LiftField, ToolPhase.Begin, g, -100, 350, -100, 350);
        rig.Submit(ToolId.LiftField, ToolPhase.Update, g, -60, 350, -100, 350);
        rig.Submit(ToolId.LiftField, ToolPhase.Cancel, g, -60, 350, -60, 350);
        rig.Ticks(1);
        Assert.Equal(3, rig.Core.Published.LiftFieldCount);
        Assert.Equal(0UL, rig.Events.Results.LatestId);
    }

    [Fact]
    public void Field_gestures_begun_and_let_go_within_one_tick_each_take_effect_in_order()
    {
        using var rig = new ToolRig();
        rig.Drag(ToolId.LiftField, -100, 200, -60, 200);
        // Within one tick: a tap on the standing field, then a new field elsewhere, then a second new one.
        ulong tap = rig.NewGesture(), first = rig.NewGesture(), second = rig.NewGesture();
        rig.Submit(ToolId.LiftField, ToolPhase.Begin, tap, -80, 200, -80, 200);
        rig.Submit(ToolId.LiftField, ToolPhase.End, tap, -80, 200, -80, 200);
        rig.Submit(ToolId.LiftField, ToolPhase.Begin, first, -100, 300, -100, 300);
        rig.Submit(ToolId.LiftField, ToolPhase.End, first, -60, 300, -100, 300);
        rig.Submit(ToolId.LiftField, ToolPhase.Begin, second, -100, 340, -100, 340);
        rig.Submit(ToolId.LiftField, ToolPhase.End, second, -60, 340, -100, 340);
        rig.Ticks(1);
        Assert.Equal([300f, 340f], rig.Core.Published.LiftFields.ToArray().Select(f => f.StartY));
    }

    private static int NearestPoint(ShipSnapshot ship, float x, float y)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int p = 0; p < ship.PointCount; p++)
        {
            float dx = ship.Positions[p].X - x, dy = ship.Positions[p].Y - y;
            if (dx * dx + dy * dy < bestDistance)
            {
                bestDistance = dx * dx + dy * dy;
                best = p;
            }
        }

        return best;
    }
}
