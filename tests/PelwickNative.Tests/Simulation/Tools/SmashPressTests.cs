using PelwickNative.Simulation;
using PelwickNative.Tests.Fleet;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>A short press of the smash strikes the structure under it, however large the cells the ship is drawn in.</summary>
public sealed class SmashPressTests
{
    /// <summary>Ships drawn in cells of 0.5, 0.8 and 1.2 m, started as the game starts them: a click halfway between two
    /// neighbouring points of their rigging (ropes and the cells of masts, spars and funnels high above the deck) destroys
    /// structure every time. The smallest charge's reach of 0.5 m lay short of both points of a 1.2 m ship's rig.</summary>
    [Theory]
    [InlineData("galleon-675ff062ff")]
    [InlineData("tramp-steamer-8b9e566489")]
    [InlineData("britannic-03f1fdc7b4")]
    public void A_click_between_two_points_of_the_rig_destroys_structure(string id)
    {
        using var started = FleetTrial.Start(id, calm: true);
        var link = started.Link;
        var ship = started.Core.PrimaryShip;
        link.StepTicks(64);
        int presses = 0;
        for (int p = ship.PointCount - 1; p > 0 && presses < 12; p -= 23)
        {
            int g = ship.SlotOf[p], q = ship.SlotOf[p - 1];
            bool whole = (ship.Flags[g] & PointFlags.Destroyed) == 0 && (ship.Flags[q] & PointFlags.Destroyed) == 0;
            float x = 0.5f * (ship.WorldX(g) + ship.WorldX(q)), y = 0.5f * (ship.Py[g] + ship.Py[q]);
            // Neighbours in the stream (a rope's next point, the next cell along a row) high above the deck.
            float dx = ship.WorldX(g) - ship.WorldX(q), dy = ship.Py[g] - ship.Py[q];
            if (!whole || y < 0.5f * ship.Telemetry.BoundsMaxY || dx * dx + dy * dy > 2f * ship.CellSize * ship.CellSize)
            {
                continue;
            }

            presses++;
            var press = new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.Smash, Phase = (uint)ToolPhase.Begin, GestureId = (ulong)presses, WorldX = x, WorldY = y,
                PreviousWorldX = x, PreviousWorldY = y, Radius = 2f, Strength = 1f,
            };
            Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
            press.Phase = (uint)ToolPhase.End;
            Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
            int before = ToolRig.DestroyedPointsOf(ship);
            link.StepTicks(1);
            Assert.True(ToolRig.DestroyedPointsOf(ship) > before,
                $"a click at ({x:F2}, {y:F2}) between two points of the {id}'s rig ({ship.CellSize} m cells) destroyed nothing");
        }

        Assert.True(presses >= 6, $"only {presses} places of the {id}'s rig were pressed");
    }

    /// <summary>A click at the middle of the hull of a ship whose springs hold at <paramref name="bondStrength"/> times
    /// their strength: how many springs parted and points went.</summary>
    private static (long Broken, int Destroyed) ClickAtTheMiddle(string id, float bondStrength)
    {
        using var started = FleetTrial.Start(id, calm: true);
        var link = started.Link;
        var core = started.Core;
        core.SetPhysics(core.Physics with { BondStrength = bondStrength });
        link.StepTicks(1);
        var ship = core.PrimaryShip;
        (float x, float y) = ToolRig.CentreOf(ship);
        long broken = ship.BrokenSpringCount;
        int destroyed = ToolRig.DestroyedPointsOf(ship);
        var press = new ToolCommand
        {
            StructSize = 96, ToolId = (uint)ToolId.Smash, Phase = (uint)ToolPhase.Begin, GestureId = 1, WorldX = x, WorldY = y,
            PreviousWorldX = x, PreviousWorldY = y, Radius = 2f, Strength = 1f,
        };
        Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
        press.Phase = (uint)ToolPhase.End;
        Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
        link.StepTicks(1);
        return (ship.BrokenSpringCount - broken, ToolRig.DestroyedPointsOf(ship) - destroyed);
    }

    /// <summary>A strike on a ship of weakened springs cracks it far round the hole: the same click destroys the same
    /// points at full strength and at a fifth of it, but at a fifth its shock runs on and parts the springs out to five
    /// times the strike's reach. The strike once only destroyed its reach, so weaker springs made no difference.</summary>
    [Theory]
    [InlineData("r-m-s-titanic-faf3c6250a")]
    [InlineData("galleon-675ff062ff")]
    public void A_strike_cracks_a_ship_of_weakened_springs_far_round_its_hole(string id)
    {
        var whole = ClickAtTheMiddle(id, 1f);
        var glass = ClickAtTheMiddle(id, 0.2f);
        Assert.True(whole.Destroyed > 0 && whole.Destroyed == glass.Destroyed,
            $"the click destroyed {whole.Destroyed} points of the whole {id}, {glass.Destroyed} of the weakened one");
        Assert.True(glass.Broken > 10 * Math.Max(1, whole.Broken),
            $"the click broke {glass.Broken} springs of the weakened {id}, {whole.Broken} of the whole one");
    }

    /// <summary>Clicks let go within one tick each strike once: three clicks a few metres apart on the galleon's hull,
    /// all pressed and released before the next tick, destroy structure at all three places. The smash keeps one held
    /// gesture, and each new click took the slot from the one before it before its strike, so only the last one struck.</summary>
    [Fact]
    public void Clicks_let_go_within_one_tick_each_strike_once()
    {
        using var started = FleetTrial.Start("galleon-675ff062ff", calm: true);
        var link = started.Link;
        var ship = started.Core.PrimaryShip;
        link.StepTicks(64);
        float mid = 0.5f * (ship.Telemetry.BoundsMinX + ship.Telemetry.BoundsMaxX);
        var places = new List<(float X, float Y)>();
        for (int k = -1; k <= 1; k++)
        {
            // A hull point near the waterline at each place, well inside the hull.
            float x = mid + 6f * k;
            int best = -1;
            for (int p = 0; p < ship.PointCount; p++)
            {
                int g = ship.SlotOf[p];
                if (MathF.Abs(ship.WorldX(g) - x) < 0.5f && (best < 0 || ship.Py[g] < ship.Py[ship.SlotOf[best]]))
                {
                    best = p;
                }
            }

            Assert.True(best >= 0);
            int b = ship.SlotOf[best];
            places.Add((ship.WorldX(b), ship.Py[b] + 1.5f));
        }

        int[] before = places.Select(p => Destroyed(ship, p.X)).ToArray();
        ulong gesture = 0;
        foreach ((float x, float y) in places)
        {
            var press = new ToolCommand
            {
                StructSize = 96, ToolId = (uint)ToolId.Smash, Phase = (uint)ToolPhase.Begin, GestureId = ++gesture, WorldX = x, WorldY = y,
                PreviousWorldX = x, PreviousWorldY = y, Radius = 2f, Strength = 1f,
            };
            Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
            press.Phase = (uint)ToolPhase.End;
            Assert.Equal(Result.Ok, link.SubmitTool(press, out _));
        }

        link.StepTicks(1);
        for (int i = 0; i < places.Count; i++)
        {
            Assert.True(Destroyed(ship, places[i].X) > before[i], $"the click at x={places[i].X:F1} struck nothing");
        }
    }

    private static int Destroyed(ShipBody ship, float x)
    {
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if ((ship.Flags[g] & PointFlags.Destroyed) != 0 && MathF.Abs(ship.WorldX(g) - x) < 2f)
            {
                n++;
            }
        }

        return n;
    }
}
