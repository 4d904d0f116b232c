using System.Globalization;
using System.Numerics;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Plane;

/// <summary>The world recentred under the plane: the plane-side positions move by the old origin less the new, once
/// per recentring of the same session; a new session, an unchanged count, a zero or broken shift move nothing.</summary>
public sealed class PlaneRebaseTests
{
    /// <summary>Readings "session,count,origin" one a frame, and the shift each gives ("-" for none).</summary>
    [Theory]
    [InlineData("1,0,0 1,0,0 1,1,-128 1,1,-256", "- - 128 -")]                 // a shift, then the same count again
    [InlineData("1,0,0 2,3,900 2,4,1028", "- - -128")]                          // a new session only adopts its origin
    [InlineData("1,0,50 1,1,50 1,2,-14", "- - 64")]                             // a count with no shift moves nothing
    [InlineData("1,0,0 1,1,NaN 1,2,-128 1,3,-256", "- - 128 128")]              // a broken origin is not taken on
    [InlineData("1,5,0 1,7,-384", "- 384")]                                     // two recentrings between frames
    public void ThePlaneSideFollowsEachRecentringOfItsSession(string readings, string shifts)
    {
        var rebase = new DivuvoPlaneRebase();
        string[] want = shifts.Split(' ');
        string[] got = [.. readings.Split(' ').Select(r => r.Split(',')).Select(r =>
            rebase.Moved(ulong.Parse(r[0], CultureInfo.InvariantCulture), ulong.Parse(r[1], CultureInfo.InvariantCulture),
                double.Parse(r[2], CultureInfo.InvariantCulture), out float offset)
                ? offset.ToString("0", CultureInfo.InvariantCulture)
                : "-")];
        Assert.Equal(want, got);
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
        var rebase = new DivuvoPlaneRebase();
        rebase.Shifted += offset => trail.Rebase(offset);
        rebase.Frame(new Origin(1, 0, 0));
        rebase.Frame(new Origin(1, 1, 512));
        rebase.Frame(new Origin(1, 1, 512));
        Assert.Equal(1, rebase.Shifts);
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
            damage.PlaneSmokeTrail(new Vector2(400f + (3f * i), 100f), dark: true, 0f, velocity, impacted: false);
        }

        float[] before = [.. Enumerable.Range(0, damage.Puffs.Count).Select(k => damage.Puffs[k].At.X)];
        Assert.True(before.Length > 5, $"{before.Length} puffs laid");
        DivuvoPlaneRebase rebase = harness.Host.Features.PlaneRebase;
        rebase.Frame(new Origin(1, 0, 0));
        rebase.Frame(new Origin(1, 1, 512));
        Assert.Equal(before.Select(x => x - 512f), Enumerable.Range(0, damage.Puffs.Count).Select(k => damage.Puffs[k].At.X));

        // The engine, now 512 m lower in x, flies on 3 m: the trail joins it rather than taking the shift for a jump.
        Assert.Equal(1, damage.PlaneSmokeTrail(new Vector2(433f - 512f, 100f), dark: true, 0f, velocity, impacted: false));
    }

    private sealed class Origin(ulong session, ulong count, double origin) : IDivuvoSnapshotView
    {
        public ulong SessionId => session;

        public double WorldOriginX => origin;

        public ulong WorldRebaseCount => count;

        public Divuvo.Native.NativeApi.SnapshotInfo SnapshotInfo => default;
    }
}
