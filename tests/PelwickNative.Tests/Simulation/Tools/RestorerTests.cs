using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>The restorer says when it has brought a ship back to the state it was built in, and only then.</summary>
public sealed class RestorerTests
{
    public static TheoryData<string, bool> Damages() => new()
    {
        { "saw cut", true },
        { "none", false },
        { "smashed", true },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Full_repair_is_reported_once_when_the_last_damage_is_mended(string damage, bool repaired)
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        if (damage == "saw cut")
        {
            ulong saw = rig.NewGesture();
            rig.Submit(ToolId.Saw, ToolPhase.Begin, saw, x, y - 3, x, y - 3);
            rig.Submit(ToolId.Saw, ToolPhase.Update, saw, x, y + 3, x, y - 3);
            rig.Submit(ToolId.Saw, ToolPhase.End, saw, x, y + 3, x, y + 3);
            rig.Ticks(1);
            Assert.True(rig.Ship.DamagedPointCount > 0);
        }
        else if (damage == "smashed")
        {
            rig.Hold(ToolId.Smash, x, y, 2);
            Assert.True(rig.DestroyedPoints > 0);
        }

        ulong firstResult = rig.Events.Results.LatestId + 1;
        rig.Hold(ToolId.Restorer, x, y, 8, radius: 8f);

        ulong[] full = [.. Enumerable.Range(1, (int)rig.Events.Outcomes.LatestId).Select(i => (ulong)i)
            .Where(id => rig.Events.Outcomes[id].Kind == (uint)OutcomeEventKind.ShipFullyRepaired)];
        Assert.Equal(repaired ? 1 : 0, full.Length);
        var restorerResults = Enumerable.Range((int)firstResult, (int)(rig.Events.Results.LatestId - firstResult + 1))
            .Select(i => rig.Events.Results[(ulong)i]).ToArray();
        Assert.Equal(8, restorerResults.Length);
        Assert.All(restorerResults, r => Assert.Equal((uint)SourceToolId.Restorer, r.SourceToolId));
        if (!repaired)
        {
            Assert.All(restorerResults, r => Assert.Equal(0u, r.RelatedEventCount));
            return;
        }

        OutcomeEvent e = rig.Events.Outcomes[full[0]];
        Assert.Equal((0x47u, 1u, 0u, 0u, 0xFFFFFFFFu), (e.Flags, e.Count, e.Detail, e.SubjectShipId, e.SubjectElementIndex));
        Assert.Equal(((uint)SourceToolId.Restorer, (uint)ToolId.Restorer, 0f, 0f), (e.SourceToolId, e.CommandToolId, e.Scalar0, e.Scalar1));
        ToolCommandResult carrier = Assert.Single(restorerResults, r => r.RelatedEventCount != 0);
        Assert.Equal((full[0], 1u, 0x18067u, e.Tick), (carrier.FirstRelatedEventId, carrier.RelatedEventCount, carrier.Flags, carrier.Tick));

        // The mended ship is whole again in the streams as well: no damaged point left.
        Assert.Equal(0, rig.Ship.DamagedPointCount);
    }

    /// <summary>Springs of the design broken now whose lower point lies within the radius, and the points destroyed
    /// there.</summary>
    private static (int Springs, int Points) DamageWithin(ShipBody ship, float[][] built, float x, float y, float radius)
    {
        int springs = 0, points = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y;
            if (dx * dx + dy * dy > radius * radius)
            {
                continue;
            }

            points += (ship.Flags[g] & PointFlags.Destroyed) != 0 ? 1 : 0;
            for (int d = 0; d < 4; d++)
            {
                springs += built[d][g] > 0f && ship.K[d][g] <= 0f ? 1 : 0;
            }
        }

        return (springs, points);
    }

    /// <summary>Held over a saw cut the sea has had seconds to open, or over a blast's crater whose points flew off as
    /// debris, the restorer mends the broken springs within its radius and brings the destroyed points back: within
    /// three seconds no more than a tenth of the damage within its reach is left (it used to mend only springs whose
    /// ends still lay where they were, so neither changed at all).</summary>
    [Theory]
    [InlineData("saw cut")]
    [InlineData("blast")]
    public void Held_over_a_cut_or_a_crater_the_restorer_mends_what_lies_within_its_radius(string damage)
    {
        using var rig = new ToolRig();
        rig.Core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        rig.Ticks(64);
        var ship = rig.Ship;
        float[][] built = [.. ship.K.Take(4).Select(k => (float[])k.Clone())];
        var t = ship.Telemetry;
        float x = t.CentreX, y = t.CentreY;
        if (damage == "saw cut")
        {
            // Through the whole hull, keel to deck: the barge in two.
            ulong saw = rig.NewGesture();
            float bottom = t.BoundsMinY - 1f, top = t.BoundsMaxY + 1f;
            Assert.Equal(Result.Ok, rig.Submit(ToolId.Saw, ToolPhase.Begin, saw, x, bottom, x, bottom, radius: 0.3f));
            Assert.Equal(Result.Ok, rig.Submit(ToolId.Saw, ToolPhase.Update, saw, x, top, x, bottom, radius: 0.3f));
            Assert.Equal(Result.Ok, rig.Submit(ToolId.Saw, ToolPhase.End, saw, x, top, x, top, radius: 0.3f));
            rig.Ticks(1);
            // The sea pushes the two halves apart.
            rig.Core.Enqueue(SimulationCommand.Impulse(x + 8f, y, 9f, 2f, 0f));
        }
        else
        {
            y = t.BoundsMaxY;
            ship.Blast(x, y + 0.5f, 1.5f, out _);
        }

        rig.Ticks(3 * 64);
        var done = DamageWithin(ship, built, x, y, 6f);
        Assert.True(done.Springs > 10, $"the {damage} broke only {done.Springs} springs");
        Assert.True(damage == "saw cut" || done.Points > 0, "the blast destroyed nothing");

        rig.Hold(ToolId.Restorer, x, y, 3 * 64, radius: 8f);
        var left = DamageWithin(ship, built, x, y, 6f);
        Assert.True(left.Springs <= done.Springs / 10 && left.Points <= done.Points / 10,
            $"after three seconds of the restorer over the {damage}, {left} of {done} broken springs and destroyed points are left");
    }
}
