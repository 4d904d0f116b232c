using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tutorial;
using static Divuvo.Native.NativeApi;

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
        DivuvoTutorialDriver tutorial = host.Tutorial;
        DivuvoTutorialEpisode episode = tutorial.Episode;
        // The watch waits on a mainmast that still stands: the laser sweeps only the sails aft of it.
        Lesson lesson = PlayToTheWatch(harness, log, SparingSweep);
        bool RunUntil(Func<bool> done, double seconds) => lesson.RunUntil(done, seconds);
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
            worldSeconds = (Tick() - tickAtCard) * DivuvoSimulationTick.FixedTickSeconds;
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

    /// <summary>The laser's lane crosses the mainmast 21 m above the sea. Swept from end to end it cuts the mast through
    /// there with its sails, and what is left of the mast hangs aft off the stump by its sails, its top 13 m above the sea
    /// and 25 m off where it stood: few springs went, and none of them while the watch counted. Swept only over the sails
    /// aft of the mast, it spares the mast, which is then cut through at its foot while the watch asks. Either way the
    /// watch must see the mast down and end with the line that it came down, with no ring left round where it stood,
    /// rather than wait its 26 s.</summary>
    [Theory]
    [InlineData("the lane's sweep leaves it hanging off its stump", 1f, false)]
    [InlineData("a sweep aft of it spares it, and it is cut at its foot during the watch", SparingSweep, true)]
    public void AMainmastLeftLeaningOrHangingEndsTheWatchWithTheFallenLine(string name, float laserSweep, bool cutDuringWatch)
    {
        using var log = Log.Capture();
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        DivuvoTutorialDriver tutorial = host.Tutorial;
        DivuvoTutorialEpisode episode = tutorial.Episode;
        PlayToTheWatch(harness, log, laserSweep);
        DivuvoTutorialMastStand stand = tutorial.MainmastStand;
        Assert.True(stand.Known, Describe(log, name + ": the mainmast's stand was never remembered"));
        ShipRenderVertex[] Points() => host.FrameSnapshot!.ShipRenderVertices;
        string fallen = Divuvo.Localisation.ReferenceUiText.T("tut_watch_payoff_fallen");
        bool ringAfterFall = false, toldFallen = false;
        void Look()
        {
            ringAfterFall |= episode is { CurrentBeat: DivuvoTutorialBeat.Watch, MastFell: true } && tutorial.LastFrame.HasFocus;
            toldFallen |= tutorial.LastFrame.Narrating && tutorial.LastFrame.TitleText == fallen;
        }

        if (cutDuringWatch)
        {
            harness.RunUntil(() => episode.CurrentBeat != DivuvoTutorialBeat.Watch || episode.CurrentBeatAsking, "the watch's card");
            Assert.Equal(DivuvoTutorialBeat.Watch, episode.CurrentBeat);
            Assert.False(episode.MastFell, Describe(log, name + ": the spared mast was taken for down"));
            Assert.True(tutorial.LastFrame.HasFocus, name + ": no ring on the standing mast");
            // Through the mast 3 m above its foot on the hull, a disc at a time across its width.
            var library = (IDivuvoCommandPort)host.Session!;
            ShipRenderVertex foot = Points()[stand.Foot];
            for (float dx = -1f; dx <= 1f; dx += 0.5f)
            {
                Assert.True(library.TryQueueDestroyAt(foot.X + dx, foot.Y + 3f, 0.45f));
            }
        }

        // Seen down before the watch, the watch itself tells that it came down; seen down as the watch asks, the
        // restart's quiet time tells it.
        harness.RunUntil(() =>
        {
            Look();
            bool done = episode.Records.Any(r => r.Beat == DivuvoTutorialBeat.Watch)
                && (toldFallen || episode.CurrentBeat != DivuvoTutorialBeat.Restart || episode.CurrentBeatAsking);
            if (!done)
            {
                harness.PacedFrame();
            }

            return done;
        }, () => Describe(log, name + ": the watch did not close"));

        DivuvoTutorialBeatRecord watch = episode.Records.Single(r => r.Beat == DivuvoTutorialBeat.Watch);
        string state = name + ": watch " + watch.Result + " after " + watch.Seconds + " s, lean " + stand.LastLean + " m of " + stand.Height + " m";
        Assert.True(episode.MastFell && toldFallen, Describe(log, state + ", told it came down: " + toldFallen));
        Assert.Contains(watch.Result, new[] { DivuvoTutorialBeatResult.Done, DivuvoTutorialBeatResult.AutoPassed });
        Assert.InRange(watch.Seconds, 0f, 5f);
        Assert.False(ringAfterFall, state + ": a ring round where the mast stood");
        if (!cutDuringWatch)
        {
            // Left hanging, not lying flat nor gone: its top is still there, well above the sea.
            ShipRenderVertex top = Points()[stand.Top];
            Assert.True(float.IsFinite(top.Y) && top.Y > host.SampleAtmosphereSurface(top.X) + 6f, state + ": top at " + top.Y);
        }
    }

    /// <summary>The share of the laser's lane, from its aft end, that sweeps the sails aft of the mainmast and not the mast.</summary>
    private const float SparingSweep = 0.4f;

    /// <summary>The lesson played as a player plays it on a machine that keeps up, until the watch begins: the wheel
    /// rolled over the ship, then each lane dragged from its start, the laser's only over the first
    /// <paramref name="laserSweep"/> of its lane.</summary>
    private static Lesson PlayToTheWatch(HostHarness harness, LogCapture log, float laserSweep)
    {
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
        var lesson = new Lesson(harness);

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

        Assert.True(lesson.RunUntil(() => episode is { CurrentBeat: DivuvoTutorialBeat.Zoom, CurrentBeatAsking: true }, 15), Describe(log, "no zoom card"));
        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, height * 0.5f);
        harness.App.RunFrame();
        for (int i = 0; i < 6; i++)
        {
            mouse.Scroll(1f);
            harness.App.RunFrame();
        }

        foreach (DivuvoTutorialBeat beat in new[] { DivuvoTutorialBeat.Hammer, DivuvoTutorialBeat.Laser, DivuvoTutorialBeat.Wave })
        {
            Assert.True(lesson.RunUntil(() => episode.WaveBeatTrimmed && beat == DivuvoTutorialBeat.Wave
                || episode.CurrentBeat == beat && tutorial.LastFrame is { Asking: true, LaneCount: 1 } && tutorial.WorldHeld, 15), Describe(log, "no lane for " + beat));
            if (episode.CurrentBeat != beat)
            {
                // Two quick beats cut the wave.
                break;
            }

            float sweep = beat == DivuvoTutorialBeat.Laser ? laserSweep : 1f;
            for (int stroke = 0; stroke < 4 && episode.CurrentBeat == beat && episode.CurrentBeatAsking; stroke++)
            {
                DivuvoTutorialViewFrame frame = tutorial.LastFrame;
                Drag(frame.LaneStart0, Vector2.Lerp(frame.LaneStart0, frame.LaneEnd0, sweep));
                lesson.RunUntil(() => episode.CurrentBeat != beat || !episode.CurrentBeatAsking, 3);
            }

            Assert.True(lesson.RunUntil(() => episode.CurrentBeat != beat, 20), Describe(log, beat + " was not passed"));
        }

        Assert.True(lesson.RunUntil(() => episode.CurrentBeat is DivuvoTutorialBeat.Watch or DivuvoTutorialBeat.Restart, 20), Describe(log, "no watch"));
        return lesson;
    }

    /// <summary>Runs frames of the fake clock's own length until a state holds, for at most so many seconds of it.</summary>
    private sealed class Lesson(HostHarness harness)
    {
        public bool RunUntil(Func<bool> done, double seconds)
        {
            for (int i = 0; i < seconds / harness.Clock.AutoStep && !done(); i++)
            {
                harness.App.RunFrame();
            }

            return done();
        }
    }

    private static string Describe(LogCapture log, string what) => what + "\n" + string.Join("\n",
        log.Lines.Where(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix, StringComparison.Ordinal)).TakeLast(40).Select(l => l.Text));
}
