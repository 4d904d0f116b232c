using Divuvo.Host;
using Divuvo.Screens.Kit;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Screens.Kit;

/// <summary>The restart pulse: the rings' geometry and fade by the numbers, and in the running game the rings come
/// 8 s after the ship went down when nobody touches anything, go at the first touch and come once a ship.</summary>
[Collection("ShipDataStatics")]
public sealed class RestartPulseTests
{
    public static TheoryData<int, float, float, float> Pulses => new()
    {
        // pulse, seconds, size, alpha, round a 160 × 120 key (ring 190.4) at full fade
        { 0, 0f, 190.4f, 0.48f },
        { 1, 0f, 190.4f * 1.375f, 0.24f },
        { 0, 0.55f, 190.4f * 1.375f, 0.24f },
        { 0, 1.0999f, 333.2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Pulses))]
    public void ThePulsesGrowFromTheRingToSevenFourthsOfItAndFadeHalfACycleApart(int k, float seconds, float size, float alpha)
    {
        float ring = DivuvoRestartPulseView.RingDiameter(160f, 120f);
        Assert.Equal(190.4f, ring, 3);
        (float s, float a) = DivuvoRestartPulseView.Pulse(k, 2, seconds, ring, 1f);
        Assert.Equal(size, s, 1);
        Assert.Equal(alpha, a, 2);
    }

    [HostWindowFact]
    public void ASunkShipLeftAloneGetsTheRingsAfterEightSecondsATouchTakesThemAndTheyComeOnceAShip()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        DivuvoHost host = harness.Host;
        DivuvoRestartPulseView view = host.RestartPulseView!;
        Assert.True(view.ButtonOnScreen, "the Restart key is not on screen");

        // From off, three frames of a tenth of a second fade the rings in by 0.4 each.
        view.Present(true, 0.1f);
        view.Present(true, 0.1f);
        Assert.Equal(0.8f, view.Alpha, 4);
        view.Present(true, 0.1f);
        Assert.Equal(1f, view.Alpha, 4);
        view.Present(true, -1f);
        Assert.Equal(1f, view.Alpha, 4);
        view.HideNow();

        host.Features.RestartPulse.SunkOverride = () => true;
        harness.App.RunFrames(60 * 8 - 20);
        Assert.False(host.RestartPulseOn, $"rings too early: sunk {host.Features.RestartPulse.SunkSeconds:0.00} s, quiet {host.Features.RestartPulse.QuietFor:0.00} s");
        harness.App.RunFrames(40);
        Assert.True(host.RestartPulseOn, $"no rings: sunk {host.Features.RestartPulse.SunkSeconds:0.00} s, quiet {host.Features.RestartPulse.QuietFor:0.00} s");
        harness.App.RunFrames(20);
        Assert.True(view.Visible && view.Alpha == 1f, $"rings alpha {view.Alpha}");

        // A touch takes them away, and this ship does not get them again.
        var pointer = new HudPointer(harness.App);
        pointer.Click(new System.Numerics.Vector2(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.6f));
        Assert.False(host.RestartPulseOn);
        harness.App.RunFrames(60 * 9);
        Assert.False(host.RestartPulseOn);
        Assert.False(view.Visible);
        Assert.Equal(1, host.Features.RestartPulse.ShowsThisShip);
    }

    [HostWindowFact]
    public void APromptsWindowOrObservationKeepsTheRingsAwayAndTheQuietCountsFromWhenItWent()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        DivuvoHost host = harness.Host;
        host.Features.RestartPulse.SunkOverride = () => true;

        // The rate-us window over a sunk ship: no rings however long it stays.
        host.RateUs.View!.Open();
        harness.App.RunFrames(60 * 9);
        Assert.False(host.RestartPulseOn, "rings under the rate-us window");
        host.RateUs.View.Close();
        harness.App.RunFrames(60 * 5 - 20);
        Assert.False(host.RestartPulseOn, "rings before five quiet seconds after the window went");
        harness.App.RunFrames(40);
        Assert.True(host.RestartPulseOn, $"no rings: quiet {host.Features.RestartPulse.QuietFor:0.00} s");

        // Observing takes them away at once.
        host.ReferenceSetObservation(true);
        harness.App.RunFrames(2);
        Assert.False(host.RestartPulseOn, "rings while observing");
    }
}
