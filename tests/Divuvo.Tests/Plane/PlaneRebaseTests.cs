using System.Globalization;
using System.Numerics;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Plane;

/// <summary>The world recentred under the plane: what plane mode keeps in world coordinates moves by the recentre's
/// offset, in its order, once per recentre; an offset of nothing or not a number moves nothing.</summary>
public sealed class PlaneRebaseTests
{
    /// <summary>Offsets of recentres one after another, the contrail's whole shift after them and the recentres
    /// followed.</summary>
    [Theory]
    [InlineData("128", 128f, 1)]
    [InlineData("128 -256", -128f, 2)]
    [InlineData("0 64", 64f, 1)]              // a recentre with no shift moves nothing
    [InlineData("NaN 128 Infinity", 128f, 1)] // a broken offset is not taken on
    public void ThePlaneSideFollowsEachRecentreInItsOrder(string offsets, float shift, int shifts)
    {
        var order = new List<string>();
        float moved = 0f;
        IDivuvoFeature plane = new DivuvoPlaneFeature(static () => true, [], [],
        [
            ("contrail", offset =>
            {
                order.Add("contrail");
                moved += offset;
            }),
            ("smoke", _ => order.Add("smoke")),
        ]);

        foreach (string offset in offsets.Split(' '))
        {
            plane.Rebase(float.Parse(offset, CultureInfo.InvariantCulture));
        }

        Assert.Equal(shift, moved);
        Assert.Equal(shifts, ((DivuvoPlaneFeature)plane).Shifts);
        Assert.Equal(Enumerable.Repeat(new[] { "contrail", "smoke" }, shifts).SelectMany(x => x), order);
    }

    [Fact]
    public void TheTrailMovesWithTheWorldSoItStaysBehindThePlane()
    {
        var trail = new DivuvoPlaneTrail();
        for (int i = 0; i < 60; i++)
        {
            trail.Step(1f / 30f, new Vector2(400f + (i * 2f), 420f), 1f);
        }

        Vector2 first = trail.NodeAt(0).At, head = trail.NodeAt(trail.Nodes - 1).At;
        float odometer = trail.Odometer;
        IDivuvoFeature plane = new DivuvoPlaneFeature(static () => true, [], [], [("contrail", trail.Rebase)]);
        plane.Rebase(-512f);
        Assert.Equal(first.X - 512f, trail.NodeAt(0).At.X, 0.01f);
        Assert.Equal(head.X - 512f, trail.NodeAt(trail.Nodes - 1).At.X, 0.01f);

        // The next step runs on from the moved head: the odometer (the ribbon's texture) gains the plane's 2 m.
        trail.Step(1f / 30f, new Vector2(head.X + 2f - 512f, 420f), 1f);
        Assert.Equal(odometer + 2f, trail.Odometer, 0.01f);
    }

    [Fact]
    public void TheSmokeInTheAirMovesWithTheWorldAndTheEngineTrailsOnWithoutAGap()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Divuvo.Plane.DivuvoPlaneDamage damage = harness.Host.PlaneDamage;
        var velocity = new Vector2(60f, 0f);
        for (int i = 0; i <= 10; i++)
        {
            damage.Smoke.PlaneSmokeTrail(new Vector2(400f + (3f * i), 100f), dark: true, 0f, velocity, impacted: false);
        }

        float[] before = [.. Enumerable.Range(0, damage.Smoke.Puffs.Count).Select(k => damage.Smoke.Puffs[k].At.X)];
        Assert.True(before.Length > 5, $"{before.Length} puffs laid");

        // The recentre as the host hands it to the feature list.
        harness.Host.Features.Frame.Rebase(-512f);
        Assert.Equal(before.Select(x => x - 512f), Enumerable.Range(0, damage.Smoke.Puffs.Count).Select(k => damage.Smoke.Puffs[k].At.X));

        // The engine, now 512 m lower in x, flies on 3 m: the trail joins it rather than taking the shift for a jump.
        Assert.Equal(1, damage.Smoke.PlaneSmokeTrail(new Vector2(433f - 512f, 100f), dark: true, 0f, velocity, impacted: false));
    }
}
