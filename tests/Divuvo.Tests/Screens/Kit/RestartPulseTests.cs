using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Meta.Analytics;
using Divuvo.Screens.Kit;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Tutorial;
using Divuvo.Features;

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

    /// <summary>The galleon sawn open along its waterline really sinks: nothing stands in for the sunk rule. The rings
    /// come 8 s after the rule first says so (3 s counting, 5 s quiet), and pressing Try again on them counts as
    /// following them, with the milliseconds since they showed; the new ship has none.</summary>
    [Fact]
    public void AGalleonSawnOpenSinksAndTheRingsComeEightSecondsAfterTheSunkSignAndPressingTryAgainFollowsThem()
    {
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => Engine.Core.EngineApp.Current?.Time.RealtimeSinceStartup ?? 0, () => DateTime.UtcNow);
        var rows = new HintRows();
        DivuvoAnalytics.Shared.AddSink(rows);
        try
        {
            using var harness = new HostHarness(frameSliced: false, injectInput: true);
            DivuvoHost host = harness.Host;
            host.SelectShip(DivuvoTutorialDriver.TutorialShipId);
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntil(() => host.RestartPulseView is { ButtonOnScreen: true }, "the Restart key on screen");
            Assert.Null(host.Features.RestartPulse.SunkOverride);
            Assert.True(host.RestartPulseView is { ButtonOnScreen: true }, "the Restart key is not on screen");

            SawAlongTheWaterline(harness);
            int sawnAt = harness.App.Time.FrameCount;
            bool Sign() => host.AtmosphereShipSunk || host.AtmosphereShipSubmerged;
            harness.RunUntilWithinGameSeconds(60, Sign,
                () => $"the sawn galleon sinking: deep share {host.SunkRuleReading.DeepShare:0.00}, top {host.SunkRuleReading.TopAboveSea:0.0} m");
            int signAt = harness.App.Time.FrameCount;
            Assert.False(host.RestartPulseOn);
            harness.RunUntilWithinGameSeconds(10, () =>
            {
                if (host.RestartPulseOn)
                {
                    return true;
                }

                Assert.True(Sign(), $"the sunk sign went away {(harness.App.Time.FrameCount - signAt) / 60.0:0.00} s after it came");
                return false;
            }, () => $"rings after the sign (sunk {host.Features.RestartPulse.SunkSeconds:0.00} s, quiet {host.Features.RestartPulse.QuietFor:0.00} s)");
            double after = (harness.App.Time.FrameCount - signAt) / 60.0;
            Assert.InRange(after, 8.0 - 1.5 / 60, 8.0 + 1.5 / 60);
            // A second of the rings before Try again is pressed, the time the followed row reports: the stimulus.
            harness.App.RunFrames(60);
            Assert.True(host.RestartPulseView!.Visible && host.RestartPulseView.Alpha == 1f, $"rings alpha {host.RestartPulseView.Alpha}");
            Assert.Equal(new[] { "shown" }, rows.Actions);

            ulong sunkSession = host.Session!.SessionId;
            var restart = host.TemplateHud!.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!;
            new HudPointer(harness.App).Click(restart);
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntilSettled();
            Assert.NotEqual(sunkSession, host.Session!.SessionId);
            Assert.False(host.RestartPulseOn);
            Assert.False(host.RestartPulseView.Visible);
            Assert.Equal(0, host.Features.RestartPulse.ShowsThisShip);
            Assert.Equal(new[] { "shown", "followed" }, rows.Actions);
            // Pressed a second and two frames after they showed (the press lands in the click's second frame).
            Assert.InRange(rows.FollowedMs, 1000, 1100);
            Assert.True(sawnAt < signAt);
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
        }
    }

    /// <summary>Three saw strokes across the whole hull, half a metre to two and a half below the sea, one after another.</summary>
    private static void SawAlongTheWaterline(HostHarness harness)
    {
        DivuvoHost host = harness.Host;
        host.SelectTool(DivuvoToolSelection.Saw);
        var tutorialHost = (IDivuvoTutorialHost)host;
        Assert.True(tutorialHost.TryGetShipBounds(out Vector2 min, out Vector2 max));
        Assert.True(host.WorldToolInput!.TryGetCamera(out Divuvo.Engine.Graphics.CameraView camera));
        float sea = host.SampleAtmosphereSurface((min.X + max.X) * 0.5f);
        float height = harness.App.Input.ScreenHeight, scale = harness.App.Input.ScreenWidth / (float)camera.PixelWidth;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        void MoveTo(Vector3 p)
        {
            mouse.MoveMouseTopLeft(p.X * scale, height - p.Y * scale);
            harness.App.RunFrame();
        }

        for (int k = 0; k < 3; k++)
        {
            float y = sea - 0.5f - k;
            Vector3 from = camera.WorldToScreenPoint(new Vector3(min.X - 2f, y, 0f)), to = camera.WorldToScreenPoint(new Vector3(max.X + 2f, y, 0f));
            MoveTo(from);
            mouse.PressMouse();
            harness.App.RunFrame();
            for (int i = 1; i <= 40; i++)
            {
                MoveTo(Vector3.Lerp(from, to, i / 40f));
            }

            mouse.ReleaseMouse();
            harness.App.RunFrame();
        }
    }

    private sealed class HintRows : IDivuvoAnalyticsSink
    {
        public readonly List<string> Actions = new();

        public long FollowedMs = -1;

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
            if (name == "hint" && p["element"].StringValue == "restart")
            {
                Actions.Add(p["action"].StringValue!);
                if (p.TryGetValue("ms", out DivuvoAnalyticsParameter ms))
                {
                    FollowedMs = ms.IntegerValue;
                }
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [HostWindowFact]
    public void ASunkShipLeftAloneGetsTheRingsAfterEightSecondsATouchTakesThemAndTheyComeOnceAShip()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.RestartPulseView is { ButtonOnScreen: true }, "the Restart key on screen");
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
        // A third of a second short of the rings' eight seconds on the fake clock: the stimulus.
        harness.App.RunFrames(60 * 8 - 20);
        Assert.False(host.RestartPulseOn, $"rings too early: sunk {host.Features.RestartPulse.SunkSeconds:0.00} s, quiet {host.Features.RestartPulse.QuietFor:0.00} s");
        // The fake clock's seconds are the stimulus of the rings' timing, here and below.
        harness.App.RunFrames(40);
        Assert.True(host.RestartPulseOn, $"no rings: sunk {host.Features.RestartPulse.SunkSeconds:0.00} s, quiet {host.Features.RestartPulse.QuietFor:0.00} s");
        harness.RunUntil(() => view.Visible && view.Alpha == 1f, () => "the rings faded in, alpha " + view.Alpha);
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
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        host.Features.RestartPulse.SunkOverride = () => true;

        // The world picker over a sunk ship: no rings however long it stays open (nine seconds: the stimulus).
        host.OpenWorldSelect();
        harness.RunUntil(() => host.TemplateHud!.WorldSelect is { IsOpen: true }, "the world picker open");
        harness.App.RunFrames(60 * 9);
        Assert.False(host.RestartPulseOn, "rings under the world picker");
        host.TemplateHud!.WorldSelect!.Close();

        // The rate-us window over a sunk ship: no rings however long it stays.
        host.RateUs.View!.Open();
        // Nine seconds of the fake clock under the window, and then a third of a second short of five quiet ones: the stimulus.
        harness.App.RunFrames(60 * 9);
        Assert.False(host.RestartPulseOn, "rings under the rate-us window");
        host.RateUs.View.Close();
        harness.App.RunFrames(60 * 5 - 20);
        Assert.False(host.RestartPulseOn, "rings before five quiet seconds after the window went");
        // The fake clock's seconds are the stimulus of the rings' timing.
        harness.App.RunFrames(40);
        Assert.True(host.RestartPulseOn, $"no rings: quiet {host.Features.RestartPulse.QuietFor:0.00} s");

        // Observing takes them away at once.
        host.ReferenceSetObservation(true);
        // Two frames, in which observing takes them away: the stimulus.
        harness.App.RunFrames(2);
        Assert.False(host.RestartPulseOn, "rings while observing");
    }
}
