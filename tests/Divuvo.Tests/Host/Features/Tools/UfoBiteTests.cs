using System.Diagnostics;
using System.Numerics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools.Ufo;

namespace Divuvo.Tests.Host;

/// <summary>The saucer's bites on both roads: taken at once by the session and counted there, or staged for the owned
/// runtime under their own key, one at a time, and counted from its answers; either way they take hull away.</summary>
[Collection("ShipDataStatics")]
public sealed class UfoBiteTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BitesOnTheDeckTakeHullAndAreCountedOnEitherRoad(bool runtime)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Tug);
        host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(!runtime || harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        harness.RunUntilWorldTicks(5);
        Assert.Equal(runtime, host.Session!.RuntimeTransportEnabled);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2 deck = points.Take(count).Where((_, i) => member[i]).OrderByDescending(p => p.Y).First();
        int liveBefore = member.Take(count).Count(a => a);

        Assert.True(host.Ufo.TryBite(deck, 2f));
        if (runtime)
        {
            // The first bite waits for the runtime: a second one is kept out until it is answered.
            Assert.False(host.Ufo.TryBite(deck, 2f));
            Assert.True(host.RuntimeWorldQueue!.ContainsKey(DivuvoUfoTool.BiteIntent));
        }

        harness.RunUntil(() => host.Ufo.Bites.Landed + host.Ufo.Bites.Refused != 0, "the bite's answer");
        // Time for a second answer, which must not come.
        harness.RunUntilWorldTicks(5);
        Assert.Equal((1, 0), (host.Ufo.Bites.Landed, host.Ufo.Bites.Refused));
        host.ToolHullPoints(0, out _, out bool[] now);
        int lost = liveBefore - now.Take(count).Count(a => a);
        Assert.True(lost > 0, $"the bite at {deck} took no hull on the {(runtime ? "runtime" : "direct")} road");
    }

    [Fact]
    public void ABiteIsRefusedWithoutARunningWorldOrWithAPointOrRadiusThatMeansNothing()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        Assert.False(host.Ufo.TryBite(Vector2.Zero, 1f));
        host.SelectShip(Tug);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.False(host.Ufo.TryBite(new Vector2(float.NaN, 0f), 1f));
        Assert.False(host.Ufo.TryBite(Vector2.Zero, 0f));
        Assert.Equal(0, host.Ufo.Bites.Tried);
    }
}
