using Divuvo.Host;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The polar world in a window: its floes ride the sea around the ship and a tap of its fireworks button sends
/// a volley of rockets up that burst.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldPolarWindowTests
{
    [HostWindowFact]
    public void FloesRideTheSeaAndTheFireworksButtonSendsUpRocketsThatBurst()
    {
        using var harness = new HostHarness(headless: false);
        harness.Host.SelectShip("harbour-tug-66adf13b9d");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the polar session did not start");
        harness.Clock.AutoStep = 1.0 / 20.0;
        harness.RunUntil(() => harness.Host.WorldFloes is { LastQuadCount: > 0 }, "the floes drawn");
        DivuvoHost host = harness.Host;
        Assert.NotNull(host.WorldFloes);
        Assert.Equal(14, host.WorldFloes!.WholeCount);
        Assert.Equal(9, host.WorldFloes.ChunkCount);
        Assert.True(host.WorldFloes.LastQuadCount > 0, "no floe was drawn");
        // The ice has no world button of its own: its fireworks have their own button.
        Assert.Equal(string.Empty, host.WorldButtonLabel);
        Assert.False(host.PressWorldButton());

        host.HandleFireworksTap();
        harness.RunUntil(() => host.WorldFireworksPresenter is { Bursts: >= 1 } && host.WorldSound is { FireworkCount: >= 4 },
            () => $"a rocket bursting and the show heard (bursts {host.WorldFireworksPresenter?.Bursts}, heard {host.WorldSound?.FireworkCount})");
        Assert.NotNull(host.WorldFireworksPresenter);
        // A tap is one volley of the show's three rockets.
        Assert.Equal(1, host.WorldFireworksPresenter!.Volleys);
        Assert.True(host.WorldFireworksPresenter.Bursts >= 1, "no rocket burst");
        // Each rocket is heard going up and bursting.
        Assert.True(host.WorldSound is { FireworkCount: >= 4 }, $"fireworks heard: {host.WorldSound?.FireworkCount}");
        // The world layer switch hides the show with the world's pictures; it keeps burning and shows again.
        host._worldPicturesHidden = true;
        harness.RunUntil(() => host.WorldFireworksPresenter is { Hidden: true }, "the show hidden with the world's pictures");
        host._worldPicturesHidden = false;
        harness.RunUntil(() => host.WorldFireworksPresenter is { Hidden: false }, "the show drawn again");
        // Leaving for the sea takes the floes and the fireworks away.
        Assert.True(host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        Assert.Null(host.WorldFloes);
        Assert.Null(host.WorldFireworksPresenter);
        Assert.False(host.PressWorldButton());
    }

    [HostWindowFact]
    public void AShipUnderWayCracksTheFloesOnItsBowAndTheirPiecesShow()
    {
        using var harness = new HostHarness(headless: false);
        harness.Host.SelectShip("harbour-tug-66adf13b9d");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the polar session did not start");
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => harness.Settled && host.WorldFloes is not null, "the polar session settled with its floes");
        Assert.NotNull(host.WorldFloes);
        int pieces = host.WorldFloes!.PieceCount;
        host.WorldToolInput!.SetTelegraph(5);
        harness.Clock.AutoStep = 1.0 / 20.0;
        string before = Path.Combine(AppContext.BaseDirectory, "world-floes-under-way.png");
        harness.App.TakeScreenshot(before);
        // Full ahead, the tug is soon past the floes' crack speed; the first floe across its bow breaks in two.
        harness.RunUntilWithinGameSeconds(90, () => host.WorldFloes.BowCracks > 0, "a floe cracked on the bow");
        Assert.True(host.WorldFloes.BowCracks > 0, $"no floe cracked on the bow: {host.WorldFloes.BowPushes} pushed, {host.WorldFloes.WholeCount} whole");
        Assert.True(host.WorldFloes.PieceCount >= pieces + 2, $"a cracked floe left {host.WorldFloes.PieceCount - pieces} pieces");
        // Frames for the pieces to draw, in the kept picture too: the stimulus.
        harness.App.RunFrames(4);
        Assert.True(host.WorldFloes.LastQuadCount > 0);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "world-floes-cracked.png"));
        harness.App.RunFrame();
    }
}
