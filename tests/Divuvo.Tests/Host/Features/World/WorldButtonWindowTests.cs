using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The world buttons in the running game: the giant wave off Cape Horn raises the sea ahead of the ship and
/// lets it run, the reef's tide draws the water down under the ship and floods it back, the moon's button drops a
/// meteor after the first one.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldButtonWindowTests
{
    private static HostHarness In(string world)
    {
        var harness = new HostHarness(headless: false);
        harness.Host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.SwitchWorld(world));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the " + world + " session did not start");
        harness.Clock.AutoStep = 1.0 / 20.0;
        return harness;
    }

    private static void RunSeconds(HostHarness harness, double seconds, Func<bool>? until = null)
    {
        for (int i = 0; i < seconds / harness.Clock.AutoStep && !(until?.Invoke() ?? false); i++)
        {
            harness.App.RunFrame();
        }
    }

    private static float Sea(DivuvoHost host, float x) => host.TryGetToolSeaY(x, out float y) ? y : float.NaN;

    [HostWindowFact]
    public void TheGiantWaveRisesAheadOfTheShipHoldsAndRunsOn()
    {
        using HostHarness harness = In("cape_horn");
        DivuvoHost host = harness.Host;
        using var log = Log.Capture();
        RunSeconds(harness, 1);
        Assert.Equal("Ninth wave", host.WorldButtonLabel);
        Assert.True(host.PressWorldButton());
        harness.App.RunFrame();
        Assert.True(host.WorldGiantWaveBusy);
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_GIANT_WAVE world=cape_horn wave=1"));
        float x = host.WorldOcean.GiantWaveX;
        RunSeconds(harness, 2.2);
        // 15 m asked for, climbing at 6 m/s: most of it stands there now, over the swell of the cape.
        Assert.True(Sea(host, x) > 9f, "the sea at the wave stands at " + Sea(host, x));
        // A press while the wave is held raises no second one, but it is still heard, counted and reported.
        long confirms = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm);
        int presses = host.WorldButton.Presses;
        Assert.False(host.WorldButtonInteractable);
        Assert.True(host.WorldButtonLit);
        host.PressWorldButton();
        harness.App.RunFrame();
        Assert.Equal(1, host.WorldOcean.GiantWaves);
        Assert.Equal((confirms + 1, presses + 1), (DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm), host.WorldButton.Presses));
        RunSeconds(harness, 2.5);
        Assert.False(host.WorldOcean.GiantWaveHeld);
        // Let go, the hump runs on toward the ship (on its −x side): within a few seconds its crest stands at the
        // ship's end, well above the cape's swell and higher than where it was raised. When the hold ends is counted
        // in world ticks, so the wait follows the wave rather than a fixed count of frames.
        bool RanOn() => Sea(host, x - 40f) > MathF.Max(9f, Sea(host, x) + 2f);
        RunSeconds(harness, 3, RanOn);
        Assert.True(RanOn(), "the crest stayed: " + Sea(host, x - 40f) + " against " + Sea(host, x));
        Assert.True(host.WorldGiantWaveBusy, "the button cools down");
        RunSeconds(harness, 6, () => !host.WorldGiantWaveBusy);
        Assert.False(host.WorldGiantWaveBusy);
    }

    [HostWindowFact]
    public void TheReefsTideGoesOutUnderTheShipAndFloodsBack()
    {
        using HostHarness harness = In("reef");
        DivuvoHost host = harness.Host;
        RunSeconds(harness, 1);
        Assert.Equal("Low tide", host.WorldButtonLabel);
        Assert.True(host.PressWorldButton());
        harness.App.RunFrame();
        Assert.Equal(DivuvoWorldTide.State.GoingOut, host.WorldTide.Tide.Now);
        float x = host.WorldTide.Tide.X, metres = host.WorldTide.Tide.Metres;
        Assert.InRange(metres, 2f, 20f);
        RunSeconds(harness, host.WorldTide.Tide.Seconds + 2, () => host.WorldTide.Tide.Now == DivuvoWorldTide.State.Out);
        Assert.Equal(DivuvoWorldTide.State.Out, host.WorldTide.Tide.Now);
        RunSeconds(harness, 1);
        Assert.True(Sea(host, x) < -(metres - 1.5f), "the sea under the ship stands at " + Sea(host, x) + " of " + -metres);
        Assert.Equal("High tide", host.WorldButtonLabel);

        Assert.True(host.PressWorldButton());
        harness.App.RunFrame();
        Assert.Equal(DivuvoWorldTide.State.ComingIn, host.WorldTide.Tide.Now);
        RunSeconds(harness, host.WorldTide.Tide.Seconds + 2, () => host.WorldTide.Tide.Now != DivuvoWorldTide.State.ComingIn);
        Assert.True(host.WorldTide.Tide.Now is DivuvoWorldTide.State.In or DivuvoWorldTide.State.HighRising, "tide " + host.WorldTide.Tide.Now);
        RunSeconds(harness, 1);
        Assert.True(Sea(host, x) > -1.5f, "the sea came back to " + Sea(host, x));
    }

    [HostWindowFact]
    public void TheMoonDropsItsFirstMeteorAndOneAPressAfterTheCoolDown()
    {
        using HostHarness harness = In("moon");
        DivuvoHost host = harness.Host;
        using var log = Log.Capture();
        RunSeconds(harness, 6, () => host.WorldMoon.Sent > 0);
        Assert.Equal(1, host.WorldMoon.Sent);
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_METEOR world=moon ship=galleon-675ff062ff meteor=1 outcome=Far"));
        AssertFlightInSight(host);
        // The meteor the schedule dropped is not the player's: the key stays unlit until it is pressed.
        Assert.False(host.WorldButtonLit);
        Assert.True(host.PressWorldButton());
        RunSeconds(harness, 0.5);
        Assert.Equal(1, host.WorldMoon.Presses);
        Assert.Equal(2, host.WorldMoon.Sent);
        // The button cools down for six seconds: a press now starts nothing.
        Assert.True(host.WorldMeteorBusy);
        Assert.True(host.WorldButtonLit);
        Assert.False(host.StartWorldMeteor("button"));
        Assert.Equal(1, host.WorldMoon.Presses);
        RunSeconds(harness, 7, () => !host.WorldMeteorBusy);
        Assert.True(host.StartWorldMeteor("button"));
    }

    /// <summary>The flight runs no more than a fifth of its visible length behind the HUD's keys, which were measured.</summary>
    private static void AssertFlightInSight(DivuvoHost host)
    {
        DivuvoMoonFeature moon = host.WorldMoon;
        Assert.True(moon.LastBlocks.Count >= 4, moon.LastBlocks.Count + " HUD keys measured");
        DivuvoMeteorSight.Sight(moon.LastAim, moon.LastView, moon.LastBlocks, out int seen, out int hidden);
        Assert.True(seen > 0 && hidden <= DivuvoMeteorSight.HiddenAllowed * seen, $"{hidden} of {seen} points hidden at {moon.LastAim.Degrees}°");
    }
}
