/*
 * Checks the queue between a ship's explosions and the rockets they set off.
 * GatherShipFireworkCharges takes new charges from a snapshot's list and stamps them with the
 * clock, and LaunchShipFireworks later launches, keeps or drops them. The tests drive both with
 * hand-picked clock times, a flat sea and a recording launcher, so that each rule can be seen in
 * the counters and the queue.
 */
using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Charges of a fireworks ship: which ships carry them, the ring of 32, and which charges launch, wait or are dropped.</summary>
public class ShipFireworksTests
{
    /// <summary>
    /// The view spans x from -50 to 50 and y from -20 to 40, which the limits in the launch test
    /// are measured against.
    /// </summary>
    private static readonly Vector4 View = new(-50f, -20f, 100f, 60f); // left, bottom, width, height

    [Theory]
    [InlineData("fireworks-barge-f38bbc74c5", true)]
    [InlineData("Night-FIREWORKS-show", true)]
    [InlineData("firework-raft", false)]
    [InlineData("harbour-tug-66adf13b9d", false)]
    [InlineData(null, false)]
    public void OnlyShipsNamedForFireworksCarryThem(string? id, bool carries) => Assert.Equal(carries, DivuvoShipFireworks.ShipHasFireworks(id));

    [Fact]
    public void FortyChargesInOneSnapshotKeepTheNewestThirtyTwoAndTheSameListAddsNothing()
    {
        var fireworks = new DivuvoShipFireworks();
        ExplosionRenderSpec[] list = Charges(40);
        fireworks.GatherShipFireworkCharges(list, 1.0);
        Assert.Equal(32, fireworks.QueueCount);
        Assert.Equal(8, fireworks.Dropped);
        // Charge i stands at x = i. Of 40 charges the oldest 8 (0 to 7) were pushed out, so the
        // head of the queue is charge 8.
        Assert.Equal(8f, fireworks.QueuedAt(0).At.X);

        fireworks.GatherShipFireworkCharges(list, 1.5);
        // Charges counts what was ever taken in, including dropped ones, so it stays at 40 when
        // the same list comes again.
        Assert.Equal(40, fireworks.Charges);

        // Two more charges behind the ones already seen; a blast of another style or ship is no charge.
        ExplosionRenderSpec[] longer = [.. list, Charge(40), Charge(41) with { BlastStyle = 2 }, Charge(42) with { ShipId = 1 }, Charge(43)];
        fireworks.GatherShipFireworkCharges(longer, 2.0);
        // Of the four added entries, 41 has another style and 42 another ship; 40 and 43 count,
        // giving 42.
        Assert.Equal(42, fireworks.Charges);

        fireworks.Rebase(100f);
        Assert.Equal(10f + 100f, fireworks.QueuedAt(0).At.X); // the two new charges pushed out 8 and 9
    }

    /// <summary>
    /// The rows sit on both sides of each limit: an age of 3 s, a height between 0.25 and 0.35 m
    /// over the sea, and a side margin of a tenth of the view's width. That margin is 10 m, so x =
    /// -60 is the left limit.
    /// </summary>
    [Theory]
    [InlineData(2.99, 0f, 5f, true)]
    [InlineData(3.01, 0f, 5f, false)] // stale
    [InlineData(1.0, 0f, 0.25f, false)] // too close to the sea
    [InlineData(1.0, 0f, 0.35f, true)]
    [InlineData(1.0, -59f, 5f, true)] // 9 % left of the view
    [InlineData(1.0, -61f, 5f, false)] // 11 % left of the view
    [InlineData(1.0, 0f, 41f, false)] // above the view's top
    public void AChargeLaunchesOnlyFreshInViewAndAboveTheWater(double age, float x, float y, bool launches)
    {
        var fireworks = new DivuvoShipFireworks();
        fireworks.GatherShipFireworkCharges([Charge(0) with { CenterX = x, CenterY = y }], 10.0);
        var launcher = new Launcher();
        fireworks.LaunchShipFireworks(10.0 + age, View, Sea, launcher);
        Assert.Equal(launches ? 1 : 0, launcher.Launches.Count);
        Assert.Equal(launches ? 0 : 1, fireworks.Dropped);
        Assert.Equal(0, fireworks.QueueCount);
    }

    [Fact]
    public void AtMostOneRocketAFrameAndAChargeWaitsForTheLauncher()
    {
        var fireworks = new DivuvoShipFireworks();
        fireworks.GatherShipFireworkCharges(Charges(3), 0.0);
        var launcher = new Launcher { Ready = false };
        fireworks.LaunchShipFireworks(0.1, View, Sea, launcher);
        // A launcher that is not ready costs no charge: all three stay queued and none is dropped.
        Assert.Equal(3, fireworks.QueueCount);
        launcher.Ready = true;
        fireworks.LaunchShipFireworks(0.2, View, Sea, launcher);
        fireworks.LaunchShipFireworks(0.6, View, Sea, launcher);
        Assert.Equal(2, launcher.Launches.Count);
        Assert.Equal(1, fireworks.QueueCount);
        // The launches came at 0.2 and 0.6, one for each call, which leaves a gap of 0.4 s.
        Assert.Equal(0.4, fireworks.ShortestGap, 6);
    }

    private static bool Sea(float x, out float y)
    {
        y = 0f;
        return true;
    }

    /// <summary>
    /// The index is stored in CenterX so that a test can read off which charge a queue slot holds,
    /// and the seed differs for each index.
    /// </summary>
    private static ExplosionRenderSpec Charge(int i) => new() { BlastStyle = 0, ShipId = 0, CenterX = i, CenterY = 5f, VariantSeed = 0.001f * (i + 1) };

    private static ExplosionRenderSpec[] Charges(int n) => Enumerable.Range(0, n).Select(Charge).ToArray();

    private sealed class Launcher : IDivuvoFireworksLauncher
    {
        public bool Ready { get; set; } = true;

        public List<Vector2> Launches { get; } = [];

        public bool CanLaunch(double clock) => Ready;

        public bool Launch(double clock, Vector2 from)
        {
            Launches.Add(from);
            return true;
        }
    }
}
