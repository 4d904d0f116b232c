using System.Numerics;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>A world recentre on the owned runtime's road goes through the feature list once: every feature hears it
/// in list order, and what a feature keeps in world coordinates follows it even where the feature's own frame did
/// not run (the plane's smoke at sea, where plane mode's parts only put themselves away).</summary>
[Collection("ShipDataStatics")]
public sealed class HostRecentreRouteTests
{
    [Fact]
    public void ARecentreReachesEveryFeatureInListOrderAndThePlaneSmokeFollowsIt()
    {
        using var harness = new HostHarness(frameSliced: false, runtimeActor: HostHarness.DefaultRoad);
        DivuvoHost host = harness.Host;
        host.SelectShip("sar-lifeboat-b9214d423e");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: true);
        // A few seconds full ahead, so the ship's middle stands off the origin the recentre moves onto it.
        host.WorldToolInput!.SetTelegraph(5);
        harness.RunUntilWorldTicks(64 * 4);

        Divuvo.Plane.DivuvoPlaneDamage damage = host.PlaneDamage;
        var velocity = new Vector2(60f, 0f);
        for (int i = 0; i <= 10; i++)
        {
            damage.Smoke.PlaneSmokeTrail(new Vector2(400f + (3f * i), 100f), dark: true, 0f, velocity, impacted: false);
        }

        float[] before = [.. Enumerable.Range(0, damage.Smoke.Puffs.Count).Select(k => damage.Smoke.Puffs[k].At.X)];
        Assert.True(before.Length > 5, $"{before.Length} puffs laid");
        DivuvoFeatureList list = host.Features.Frame;
        var heard = new List<string>();
        list.HookProbe = (name, hook) =>
        {
            if (hook == "Rebase")
            {
                heard.Add(name);
            }
        };

        host.RuntimeRecenter.Begin(host.Session!.SessionId, 0);
        harness.RunUntil(() => host.WorldRecentreCount > 0, "the world recentred under the ship");
        float offset = host.RuntimeRecenter.LastOffset;

        Assert.True(offset != 0f, "the recentre moved the origin");
        string[] features = [.. list.Steps.Where(s => s.Feature is not null && !list.Off(s.Name)).GroupBy(s => s.Feature)
            .Select(g => g.First().Name)];
        Assert.Equal(features, heard);
        Assert.Equal(before.Select(x => x + offset), Enumerable.Range(0, damage.Smoke.Puffs.Count).Select(k => damage.Smoke.Puffs[k].At.X));
    }

    [Fact]
    public void TheFireworksShipsWaitingChargesFollowARecentre()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, runtimeActor: HostHarness.DefaultRoad);
        DivuvoHost host = harness.Host;
        host.SelectShip("sar-lifeboat-b9214d423e");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime: true);
        host.WorldToolInput!.SetTelegraph(5);
        harness.RunUntilWorldTicks(64 * 4);
        harness.RunUntil(() => host.WorldPresentation is not null, "the world is presented");
        Divuvo.Presentation.DivuvoShipFireworks fireworks = host.WorldPresentation!.ShipFireworks;
        // Two charges set off on deck, waiting for their rockets (a ship without fireworks never launches them).
        fireworks.GatherShipFireworkCharges(
        [
            new Divuvo.Native.NativeApi.ExplosionRenderSpec { BlastStyle = 0, ShipId = 0, CenterX = 12f, CenterY = 5f, VariantSeed = 0.25f },
            new Divuvo.Native.NativeApi.ExplosionRenderSpec { BlastStyle = 0, ShipId = 0, CenterX = -3f, CenterY = 5f, VariantSeed = 0.5f },
        ], 1.0);
        Assert.Equal(2, fireworks.QueueCount);

        host.RuntimeRecenter.Begin(host.Session!.SessionId, 0);
        harness.RunUntil(() => host.WorldRecentreCount > 0, "the world recentred under the ship");
        float offset = host.RuntimeRecenter.LastOffset;

        Assert.True(offset != 0f, "the recentre moved the origin");
        Assert.Equal([12f + offset, -3f + offset], [fireworks.QueuedAt(0).At.X, fireworks.QueuedAt(1).At.X]);
    }
}
