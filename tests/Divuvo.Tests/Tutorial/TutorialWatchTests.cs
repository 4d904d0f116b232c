using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The watch beat on the live galleon without a window, on a machine too slow to keep the world up to time:
/// each frame lasts an eighth of a second and the world steps at most four of its ticks in it, so it runs at half the
/// wall clock's speed. What the watch waits on is the world's doing, so it counts the world's seconds: counted on the
/// wall clock it gave a half-speed world 13 s to sink the galleon, and told a player watching her go down that she was
/// still holding.</summary>
[Collection("ShipDataStatics")]
public sealed class TutorialWatchTests
{
    [Fact]
    public void AWorldAtHalfSpeedGetsTheWatchsWholeTimeInItsOwnSecondsAndTheShipThatWentUnderIsToldSo()
    {
        using var log = Log.Capture();
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(DivuvoTutorialDriver.TutorialShipId);
        host.SetTutorialOffered(true);
        // A run without a window is a batch run, which the lesson stays out of unless a tester forces it.
        host.Tutorial.LaunchOptions = key => key == DivuvoTutorialDriver.TutorialLaunchKey ? "force" : null;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoTutorialDriver tutorial = host.Tutorial;
        DivuvoTutorialEpisode episode = tutorial.Episode;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        float height = harness.App.Input.ScreenHeight;

        bool RunUntil(Func<bool> done, double seconds)
        {
            for (int i = 0; i < seconds / harness.Clock.AutoStep && !done(); i++)
            {
                harness.App.RunFrame();
            }

            return done();
        }

        void Drag(Vector2 from, Vector2 to)
        {
            mouse.MoveMouseTopLeft(from.X, height - from.Y);
            harness.App.RunFrame();
            mouse.PressMouse();
            harness.App.RunFrame();
            for (int i = 1; i <= 30; i++)
            {
                Vector2 p = Vector2.Lerp(from, to, i / 30f);
                mouse.MoveMouseTopLeft(p.X, height - p.Y);
                harness.App.RunFrame();
            }

            mouse.ReleaseMouse();
            harness.App.RunFrame();
        }

        // The lesson played as a player plays it, up to the watch, on a machine that keeps up.
        Assert.True(RunUntil(() => episode is { CurrentBeat: DivuvoTutorialBeat.Zoom, CurrentBeatAsking: true }, 15), Describe(log, "no zoom card"));
        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, height * 0.5f);
        harness.App.RunFrame();
        for (int i = 0; i < 6; i++)
        {
            mouse.Scroll(1f);
            harness.App.RunFrame();
        }

        foreach (DivuvoTutorialBeat beat in new[] { DivuvoTutorialBeat.Hammer, DivuvoTutorialBeat.Laser, DivuvoTutorialBeat.Wave })
        {
            Assert.True(RunUntil(() => episode.WaveBeatTrimmed && beat == DivuvoTutorialBeat.Wave
                || episode.CurrentBeat == beat && tutorial.LastFrame is { Asking: true, LaneCount: 1 } && tutorial.WorldHeld, 15), Describe(log, "no lane for " + beat));
            if (episode.CurrentBeat != beat)
            {
                // Two quick beats cut the wave.
                break;
            }

            for (int stroke = 0; stroke < 4 && episode.CurrentBeat == beat && episode.CurrentBeatAsking; stroke++)
            {
                DivuvoTutorialViewFrame frame = tutorial.LastFrame;
                Drag(frame.LaneStart0, frame.LaneEnd0);
                RunUntil(() => episode.CurrentBeat != beat || !episode.CurrentBeatAsking, 3);
            }

            Assert.True(RunUntil(() => episode.CurrentBeat != beat, 20), Describe(log, beat + " was not passed"));
        }

        Assert.True(RunUntil(() => episode is { CurrentBeat: DivuvoTutorialBeat.Watch, CurrentBeatAsking: true }
            || episode.CurrentBeat == DivuvoTutorialBeat.Restart, 20), Describe(log, "no watch"));
        Assert.Equal(DivuvoTutorialBeat.Watch, episode.CurrentBeat);

        // From here the machine cannot keep up, and the galleon goes under 16 s into the watch by the world's clock (the
        // sea raised over her stands in for her sinking): 32 s by the wall clock, past the watch's 26 s if it counted those.
        harness.Clock.AutoStep = 1.0 / 8;
        const double sinksAtWorldSeconds = 16;
        ulong Tick() => host.FrameSnapshot!.SnapshotInfo.Stamp.CompletedTick;
        ulong tickAtCard = Tick();
        double wallAtCard = harness.App.Time.RealtimeSinceStartup;
        double worldSeconds = 0, wallSeconds = 0;
        while (episode.CurrentBeat == DivuvoTutorialBeat.Watch && wallSeconds < 150)
        {
            harness.App.RunFrame();
            worldSeconds = (Tick() - tickAtCard) * DivuvoHost.FixedTickSeconds;
            wallSeconds = harness.App.Time.RealtimeSinceStartup - wallAtCard;
            if (worldSeconds >= sinksAtWorldSeconds && host.SunkRuleSurface is null)
            {
                host.SunkRuleSurface = static _ => 500f;
            }

            if (episode.CurrentBeat == DivuvoTutorialBeat.Watch)
            {
                // Asked in the world's seconds, not the wall clock's.
                Assert.InRange(episode.CurrentAskingSeconds, worldSeconds - 0.2, worldSeconds + 0.2);
            }
        }

        string state = $"world={worldSeconds:0.00} wall={wallSeconds:0.00} sunk={host.AtmosphereShipSunk} submerged={host.AtmosphereShipSubmerged}\n";
        // Half speed, or slower still when the machine is busier than that.
        Assert.InRange(worldSeconds / wallSeconds, 0.2, 0.6);
        DivuvoTutorialBeatRecord watch = Assert.Single(episode.Records, r => r.Beat == DivuvoTutorialBeat.Watch);
        Assert.True(watch.Result == DivuvoTutorialBeatResult.Done && episode.Sank, state + Describe(log, "the watch closed as " + watch.Result));
        Assert.InRange(worldSeconds, sinksAtWorldSeconds, DivuvoTutorialBeatDefinition.Definition(DivuvoTutorialBeat.Watch).TimeoutSeconds);
        Assert.True(wallSeconds > 26, state);

        // The restart's quiet time tells of her going under, not that she is still holding.
        Assert.True(RunUntil(() => tutorial.LastFrame.Narrating, 2), Describe(log, "no watch payoff"));
        Assert.Equal(DivuvoTutorialBeat.Watch, episode.QuietPayoffBeat);
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("tut_watch_payoff_fallen"), tutorial.LastFrame.TitleText);
    }

    private static string Describe(LogCapture log, string what) => what + "\n" + string.Join("\n",
        log.Lines.Where(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix, StringComparison.Ordinal)).TakeLast(40).Select(l => l.Text));
}
