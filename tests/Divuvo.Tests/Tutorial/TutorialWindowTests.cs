using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The first-run lesson in the running game, played with the mouse as a player plays it: the wheel for the
/// zoom, presses dragged along the lanes the overlay draws, the restart key the lesson points at.</summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests
{
    private const string Galleon = DivuvoTutorialDriver.TutorialShipId;

    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AllSixBeatsAreDoneWithTheMouse(bool ownedRuntime)
    {
        using var log = Log.Capture();
        using var play = new TutorialPlay(ownedRuntime);
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntil(() => tutorial.IsRunning, 15), Describe(log, "the lesson never began"));

        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 15), Describe(log, "no zoom card"));
        play.Shot("tutorial-zoom.png");
        play.Wheel();
        Assert.True(play.RunUntil(() => tutorial.Episode.CurrentBeat != DivuvoTutorialBeat.Zoom, 10), Describe(log, "the wheel did not pass the zoom"));

        foreach (DivuvoTutorialBeat beat in new[] { DivuvoTutorialBeat.Hammer, DivuvoTutorialBeat.Laser, DivuvoTutorialBeat.Wave })
        {
            Assert.True(play.RunUntil(() => tutorial.Episode.CurrentBeat == beat, 10), Describe(log, beat + " never came"));

            Assert.True(play.RunUntilLane(beat, 15), Describe(log, "no lane for " + beat));
            play.Shot("tutorial-" + beat.ToString().ToLowerInvariant() + ".png");
            if (beat == DivuvoTutorialBeat.Laser)
            {
                // The card points at the lower quick slot, which holds the laser for the lesson.
                Assert.Equal((int)Divuvo.Tools.DivuvoToolSelection.BeamCutter, play.Host.TemplateHud!.Shell!.LowerToolId);
            }

            if (beat == DivuvoTutorialBeat.Hammer)
            {
                // A player who takes a while over the hammer is shown the wave too (two quick beats would cut it).
                play.RunSeconds(DivuvoTutorialEpisode.WaveTrimBeatSeconds + 0.5);
            }

            for (int stroke = 0; stroke < 4 && tutorial.Episode.CurrentBeat == beat && tutorial.Episode.CurrentBeatAsking; stroke++)
            {
                DivuvoTutorialViewFrame frame = tutorial.LastFrame;
                play.Drag(frame.LaneStart0, frame.LaneEnd0);
                play.RunUntil(() => tutorial.Episode.CurrentBeat != beat || !tutorial.Episode.CurrentBeatAsking, 3);
            }


            Assert.True(play.RunUntil(() => tutorial.Episode.CurrentBeat != beat, 20), Describe(log, beat + " was not passed with the mouse: checks="
                + tutorial.BowCheck.Checks + " piece=" + tutorial.BowCheck.PieceSize + " stem=" + tutorial.StemPoint + " stern=" + tutorial.SternPoint
                + " bow_x=" + tutorial.BowLineX));
        }

        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Watch, 20) || tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Restart,
            Describe(log, "no watch"));
        play.Shot("tutorial-watch.png");
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Restart, 40), Describe(log, "no restart card"));
        play.RunSeconds(0.5);
        play.Shot("tutorial-restart.png");
        DivuvoTutorialViewFrame restart = tutorial.LastFrame;
        Assert.NotNull(restart.ButtonTarget);
        play.Pointer.Click(restart.ButtonTarget!);
        Assert.True(play.RunUntil(() => !tutorial.IsRunning, 10), Describe(log, "the restart key did not end the lesson"));
        Assert.True(play.RunUntil(() => tutorial.FinalPending && tutorial.View is DivuvoTutorialView { CardVisible: true }, 10), Describe(log, "no closing screen"));
        play.Shot("tutorial-done.png");
        Assert.True(tutorial.Preferences.Done, Describe(log, "not stored as done"));
        Assert.Equal(1, play.Harness.App.Preferences.GetInt(DivuvoTutorialPreferences.DoneKey));
        Assert.True(play.RunUntil(() => !tutorial.FinalPending, 10));
        Assert.False(play.Host.Tutorial.WorldHeld);
        Assert.Equal(DivuvoHost.AppState.Running, play.Host.State);
        foreach (string line in new[] { "end reason=completed", "slot_override tool=laser", "slot_restored tool=bomb", "wave_radius_raised", "wave_radius_restored",
            "bow_severed" })
        {
            Assert.Contains(log.Lines, l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + line, StringComparison.Ordinal));
        }

        Assert.Equal(-1, play.Host.QuickDock!.NearOverride);
    }

    private static string Describe(LogCapture log, string what) => what + "\n" + string.Join("\n",
        log.Lines.Where(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix, StringComparison.Ordinal)).TakeLast(40).Select(l => l.Text));

    /// <summary>The game in a window on fresh preferences with the lesson offered, and the player's mouse.</summary>
    private sealed class TutorialPlay : IDisposable
    {
        private readonly HudWindow _window;
        private readonly bool _ownedRuntime;

        public TutorialPlay(bool ownedRuntime)
        {
            _ownedRuntime = ownedRuntime;
            _window = new HudWindow(ship: Galleon, ownedRuntime: ownedRuntime, beforeRun: h => h.SetTutorialOffered(true));
            Pointer = new HudPointer(Harness.App);
        }

        public HostHarness Harness => _window.Harness;

        public DivuvoHost Host => Harness.Host;

        public HudPointer Pointer { get; }

        private InjectedInputSource Mouse => _window.Mouse;

        private float Height => Harness.App.Input.ScreenHeight;

        public void Frame()
        {
            if (_ownedRuntime)
            {
                Thread.Sleep(6);
            }

            Harness.App.RunFrame();
        }

        public void RunSeconds(double seconds)
        {
            for (int i = 0; i < seconds / Harness.Clock.AutoStep; i++)
            {
                Frame();
            }
        }

        public bool RunUntil(Func<bool> done, double seconds)
        {
            for (int i = 0; i < seconds / Harness.Clock.AutoStep; i++)
            {
                if (done())
                {
                    return true;
                }

                Frame();
            }

            return done();
        }

        public bool RunUntilAsking(DivuvoTutorialBeat beat, double seconds) => RunUntil(() =>
            Host.Tutorial.Episode.CurrentBeat == beat && Host.Tutorial.Episode.CurrentBeatAsking && !Host.Tutorial.Episode.CurrentBeatIntro, seconds);

        public bool RunUntilLane(DivuvoTutorialBeat beat, double seconds) => RunUntil(() =>
            Host.Tutorial.Episode.CurrentBeat == beat && Host.Tutorial.LastFrame is { Running: true, Asking: true, LaneCount: 1 } f && f.Beat == beat
            && Host.Tutorial.WorldHeld, seconds);

        /// <summary>Wheel notches over the middle of the screen, a frame apart.</summary>
        public void Wheel()
        {
            Mouse.MoveMouseTopLeft(Harness.App.Input.ScreenWidth * 0.5f, Height * 0.5f);
            Frame();
            for (int i = 0; i < 6; i++)
            {
                Mouse.Scroll(1f);
                Frame();
            }
        }

        /// <summary>A press at <paramref name="from"/> dragged to <paramref name="to"/> (window pixels, y up) over 30 frames.</summary>
        public void Drag(Vector2 from, Vector2 to)
        {
            Mouse.MoveMouseTopLeft(from.X, Height - from.Y);
            Frame();
            Mouse.PressMouse();
            Frame();
            for (int i = 1; i <= 30; i++)
            {
                Vector2 p = Vector2.Lerp(from, to, i / 30f);
                Mouse.MoveMouseTopLeft(p.X, Height - p.Y);
                Frame();
            }

            Mouse.ReleaseMouse();
            Frame();
        }

        public void Shot(string name) => _window.Shot(name);

        public void Dispose() => _window.Dispose();
    }
}
