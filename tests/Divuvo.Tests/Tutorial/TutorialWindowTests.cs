using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Framing.Leash;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Localisation;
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
        play.ShotOfCard("tutorial-zoom.png");
        play.Wheel();
        Assert.True(play.RunUntil(() => tutorial.Episode.CurrentBeat != DivuvoTutorialBeat.Zoom, 10), Describe(log, "the wheel did not pass the zoom"));

        foreach (DivuvoTutorialBeat beat in new[] { DivuvoTutorialBeat.Hammer, DivuvoTutorialBeat.Laser, DivuvoTutorialBeat.Wave })
        {
            Assert.True(play.RunUntil(() => tutorial.Episode.CurrentBeat == beat, 10), Describe(log, beat + " never came"));

            Assert.True(play.RunUntilLane(beat, 15), Describe(log, "no lane for " + beat));
            play.ShotOfCard("tutorial-" + beat.ToString().ToLowerInvariant() + ".png");
            if (beat == DivuvoTutorialBeat.Laser)
            {
                // The card points at the lower quick slot, which holds the laser for the lesson.
                Assert.Equal((int)DivuvoToolSelection.BeamCutter, play.Host.TemplateHud!.Shell!.LowerToolId);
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

            // The hammer's and the laser's payoff line narrates before the next card comes. A ship that went under
            // after the hammer skips the laser and the wave, and the hammer's line is the one still told.
            string? payoff = beat switch
            {
                DivuvoTutorialBeat.Hammer => tutorial.Episode.BowSevered ? "tut_hammer_payoff" : "tut_hammer_payoff_breach",
                DivuvoTutorialBeat.Laser => "tut_laser_payoff",
                _ => null,
            };
            if (payoff is not null && !tutorial.Episode.Sank)
            {
                Assert.True(play.RunUntil(() => tutorial.LastFrame.Narrating, 3), Describe(log, "no payoff after " + beat));
                play.Frame();
                Assert.Equal(beat, tutorial.Episode.QuietPayoffBeat);
                Assert.Equal(ReferenceUiText.T(payoff), tutorial.LastFrame.TitleText);
                play.ShotOfCard("tutorial-" + beat.ToString().ToLowerInvariant() + "-payoff.png");
            }
        }

        // The watch is skipped when the mast already came down: the restart beat comes in its place.
        play.RunUntil(() => play.Asking(DivuvoTutorialBeat.Watch) || tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Restart, 20);
        bool watchAsked = play.Asking(DivuvoTutorialBeat.Watch);
        Assert.True(watchAsked || tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Restart, Describe(log, "no watch"));
        play.ShotOfCard("tutorial-watch.png");
        if (watchAsked)
        {
            // Whether the mainmast came down (or went under with the ship) or held for the watch's whole time, the
            // restart's quiet time says which.
            string fallen = ReferenceUiText.T("tut_watch_payoff_fallen"), holding = ReferenceUiText.T("tut_watch_payoff_holding");
            Assert.True(play.RunUntil(() => tutorial.LastFrame is { Narrating: true, TitleText: var t } && (t == fallen || t == holding), 40),
                Describe(log, "no watch payoff"));
            Assert.Equal(tutorial.Episode.MastFell || tutorial.Episode.Sank ? fallen : holding, tutorial.LastFrame.TitleText);
            play.ShotOfCard("tutorial-watch-payoff.png");
        }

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
        Assert.Equal(AppState.Running, play.Host.State);
        foreach (string line in new[] { "end reason=completed", "slot_override tool=laser", "slot_restored tool=bomb", "wave_radius_raised", "wave_radius_restored",
            "bow_severed" })
        {
            Assert.Contains(log.Lines, l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + line, StringComparison.Ordinal));
        }

        Assert.Equal(-1, play.Host.QuickDock!.NearOverride);
    }

    /// <summary>A player who does not want the lesson presses Skip on its first card: it ends with its closing card, is
    /// stored as skipped so it is not offered again, and the world, the tool and the quick slot are the player's again.</summary>
    [HostWindowFact]
    public void SkipOnTheFirstCardEndsTheLessonForGoodAndGivesTheGameBack()
    {
        using var log = Log.Capture();
        // The player's own slots from an earlier run: the saw below and the bomb above.
        const int saw = (int)DivuvoToolSelection.Saw, bomb = (int)DivuvoToolSelection.FuseBomb;
        using var play = new TutorialPlay(ownedRuntime: false, beforeRun: h =>
        {
            Divuvo.Engine.Core.EngineApp.Current!.Preferences.SetInt(Divuvo.Hud.Tools.DivuvoQuickDock.ShipNearKey, saw);
            Divuvo.Engine.Core.EngineApp.Current!.Preferences.SetInt(Divuvo.Hud.Tools.DivuvoQuickDock.ShipFarKey, bomb);
        });
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "no zoom card"));
        var view = Assert.IsType<DivuvoTutorialView>(tutorial.View);
        Assert.True(play.RunUntil(() => view.SkipVisible, 5), "no skip key");
        // The lesson's cards name the default tools, so its slots hold them whatever the player chose (the lower one
        // the tool a beat lends it, while it lends one).
        Divuvo.Hud.Main.DivuvoReferenceHudView shell = play.Hud.Shell!;
        int lent = play.Host.QuickDock!.NearOverride;
        Assert.Equal((lent >= 0 ? lent : Divuvo.Hud.Tools.DivuvoQuickDock.ShipNearDefault, Divuvo.Hud.Tools.DivuvoQuickDock.ShipFarDefault),
            (shell.LowerToolId, shell.UpperToolId));
        play.Shot("tutorial-skip.png");

        play.Pointer.Click(view.SkipButton!);
        Assert.True(play.RunUntil(() => !tutorial.IsRunning, 5), Describe(log, "Skip did not end the lesson"));
        // Its closing card says goodbye and goes. The plane's key and the helicopter's call key wait for it and come
        // together; the call key then holds its place in the row right of the Ships key.
        var keys = (Plane: play.Host.PlaneMode, Call: play.Host.Helicopter.Dock);
        bool PlaneShown() => keys.Plane.EntryKey is { Shown: true };
        bool CallShown() => keys.Call.CallButton is { Key.GameObject.ActiveInHierarchy: true };
        Assert.True(play.RunUntil(() => CallShown() || PlaneShown() || !tutorial.FinalPending, 10), Describe(log, "the closing card stays"));
        Assert.False(tutorial.FinalPending, "a side key came while the closing card stood");
        Assert.True(play.RunUntil(() => CallShown() && PlaneShown(), 5), Describe(log, "the side keys did not come back"));
        Engine.UI.UiRect first = keys.Call.CallButton!.Placed;
        play.RunSeconds(0.5);
        Assert.Equal(first, keys.Call.CallButton!.Placed);
        Assert.True(Divuvo.Hud.Shot.DivuvoShotView.TryMeasure(play.Hud.Shell!.MainRoot,
            play.Hud.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Ships)!.Transform as Engine.UI.RectTransform, out Engine.UI.UiRect ships));
        Assert.True(first.X > ships.X + ships.Width && MathF.Abs(first.Y - ships.Y) < 1e-4f, $"the helicopter key {first} is not in the row right of the Ships key {ships}");
        Assert.True(tutorial.Preferences.Skipped);
        Assert.Equal(1, play.Harness.App.Preferences.GetInt(DivuvoTutorialPreferences.SkippedKey));
        Assert.False(tutorial.Preferences.ShouldOffer(), "a skipped lesson is offered again");
        Assert.False(tutorial.WorldHeld, "the world stays held after Skip");
        Assert.False(view.CardVisible, "a card stays after Skip");
        Assert.Equal(AppState.Running, play.Host.State);
        foreach (string line in new[] { "end reason=skipped", "slot_restored tool=bomb" })
        {
            Assert.Contains(log.Lines, l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + line, StringComparison.Ordinal));
        }

        Assert.Equal(-1, play.Host.QuickDock!.NearOverride);
        // Once the lesson is over the slots are the player's again.
        Assert.True(play.RunUntil(() => shell.LowerToolId == saw && shell.UpperToolId == bomb, 5),
            "the player's slots after the lesson: " + shell.LowerToolId + "/" + shell.UpperToolId);
    }

    /// <summary>A player clicks Skip twice in quick succession. The lesson's HUD comes back at once under the mouse,
    /// with the world panel's key where Skip stood: the second click belongs to the closing card (it closes it) and
    /// opens nothing. Once the card is gone the key is the player's: a click there opens the panel.</summary>
    [HostWindowFact]
    public void ASecondClickCloseBehindSkipClosesTheCardAndOpensNothing()
    {
        using var log = Log.Capture();
        using var play = new TutorialPlay(ownedRuntime: false);
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "no zoom card"));
        var view = Assert.IsType<DivuvoTutorialView>(tutorial.View);
        Assert.True(play.RunUntil(() => view.SkipVisible, 5), "no skip key");
        Vector2 skip = HudPointer.Centre(view.SkipButton!);

        play.Pointer.Click(skip);
        Assert.False(tutorial.IsRunning, Describe(log, "Skip did not end the lesson"));
        Assert.True(view.CatchingPresses, "the HUD under Skip takes presses before the closing card is up");
        play.Pointer.Click(skip);
        Assert.True(play.RunUntil(() => !tutorial.FinalPending, 5), Describe(log, "the second click did not close the closing card"));
        play.RunSeconds(0.5);
        Assert.Equal(Divuvo.Hud.DivuvoHudContextPanel.None, play.Hud.ContextPanel);
        Assert.False(play.Host.GodModePage is { PageOpen: true }, "the second click opened god mode");
        Assert.False(view.CatchingPresses, "the overlay still takes presses after its closing card went");

        play.Pointer.Click(skip);
        Assert.True(play.RunUntil(() => play.Hud.ContextPanel != Divuvo.Hud.DivuvoHudContextPanel.None, 5),
            "the key under Skip does not answer once the lesson is over");
    }

    /// <summary>A click meant for Skip that lands before the lesson is up opens the world panel from the corner key
    /// under it. The lesson begins on a clear HUD all the same: the panel slides away, so no GOD MODE key or close
    /// cross waits under Skip and no highlight box stands over the panel, and Skip then ends the lesson without
    /// opening god mode.</summary>
    [HostWindowFact]
    public void AWorldPanelOpenedWhileTheLessonWaitsClosesAsItBegins()
    {
        using var log = Log.Capture();
        using var play = new TutorialPlay(ownedRuntime: false);
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntil(() => tutorial.Armed || tutorial.IsRunning, 15), Describe(log, "the lesson was never armed"));
        Assert.False(tutorial.IsRunning, "the lesson began on the frame it was armed: nothing could be opened before it");
        play.Hud.ShowContext(Divuvo.Hud.DivuvoHudContextPanel.Environment);
        play.Frame();
        Assert.Equal(Divuvo.Hud.DivuvoHudContextPanel.Environment, play.Hud.ContextPanel);

        Assert.True(play.RunUntil(() => tutorial.IsRunning, 15), Describe(log, "the lesson never began"));
        Assert.Equal(Divuvo.Hud.DivuvoHudContextPanel.None, play.Hud.ContextPanel);
        var page = play.Host.GodModePage;
        Assert.True(play.RunUntil(() => page is not { PillShown: true }, 2), "the world panel's GOD MODE key stays up under the lesson");
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "no zoom card"));
        var view = Assert.IsType<DivuvoTutorialView>(tutorial.View);
        Assert.True(play.RunUntil(() => view.SkipVisible, 5), "no skip key");
        play.Pointer.Click(view.SkipButton!);
        Assert.True(play.RunUntil(() => !tutorial.IsRunning, 5), Describe(log, "Skip did not end the lesson"));
        play.RunSeconds(0.5);
        Assert.False(page is { PageOpen: true }, "the Skip click opened god mode");
        Assert.Equal(Divuvo.Hud.DivuvoHudContextPanel.None, play.Hud.ContextPanel);
    }

    /// <summary>A tester replays the lesson with divuvo_tutorial=force on a game that has already finished it: the
    /// galleon arms and begins it, the stored finish is wiped for the replay, and once it ends (here by Skip) the force
    /// is spent, so Try again on the galleon does not offer it again.</summary>
    [HostWindowFact]
    public void TheForceOptionReplaysAFinishedLessonOnce()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-tutorial-force", Guid.NewGuid().ToString("N"));
        var stored = new Divuvo.Engine.Storage.Preferences(Path.Combine(root, "data"));
        stored.SetInt(DivuvoTutorialPreferences.VersionKey, DivuvoTutorialPreferences.CurrentVersion);
        stored.SetInt(DivuvoTutorialPreferences.DoneKey, 1);
        stored.Save();
        try
        {
            using var log = Log.Capture();
            using var play = new TutorialPlay(ownedRuntime: false, root, h =>
                h.Tutorial.LaunchOptions = key => key == DivuvoTutorialDriver.TutorialLaunchKey ? "force" : null);
            DivuvoTutorialDriver tutorial = play.Host.Tutorial;
            Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "the forced lesson did not begin"));
            Assert.False(tutorial.Preferences.Done, "the stored finish was kept for the replay");
            play.Shot("tutorial-force.png");
            var view = Assert.IsType<DivuvoTutorialView>(tutorial.View);
            Assert.True(play.RunUntil(() => view.SkipVisible, 5), "no skip key");
            play.Pointer.Click(view.SkipButton!);
            Assert.True(play.RunUntil(() => !tutorial.IsRunning && !tutorial.FinalPending, 15), Describe(log, "the forced lesson did not end"));

            play.Pointer.Click(play.Hud.MainView!.ButtonOf(Divuvo.Hud.Main.DivuvoHudMainControl.Restart)!);
            Assert.True(play.RunUntil(() => log.Lines.Any(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + "not_offered reason=flags", StringComparison.Ordinal)), 30),
                Describe(log, "the galleon loaded again was not turned down"));
            play.RunSeconds(1);
            Assert.False(tutorial.Armed || tutorial.IsRunning, "the spent force offered the lesson again");
            Assert.Equal(AppState.Running, play.Host.State);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>A newcomer told to zoom wheels the wrong way, over the sky, far past the cap, then drags the view off
    /// into the sea: zooming out never loses what was in view, and the view springs back to hold two thirds of the ship.</summary>
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLeashHoldsTheShipInViewAgainstTheWheelAndADrag(bool ownedRuntime)
    {
        using var log = Log.Capture();
        using var play = new TutorialPlay(ownedRuntime);
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "no zoom card"));
        play.RunSeconds(0.5);
        Assert.Equal(Vector2.One, play.ShipCoverage());

        play.Wheel(-1f, 25, heightShare: 0.8f);
        play.RunSeconds(1.5);
        play.Shot("tutorial-leash-wheel.png");
        Assert.True(tutorial.LeashCorrections > 0, Describe(log, "the leash never held the zoom"));
        Assert.Equal(DivuvoTutorialBeat.Zoom, tutorial.Episode.CurrentBeat);
        Assert.True(play.ShipCoverage() is { X: > 0.99f, Y: > 0.99f }, Describe(log, "wheeling out lost the ship: coverage " + play.ShipCoverage()));
        float cap = play.Host.CameraController.TutorialLeash.ZoomCap;
        Assert.True(play.OrthographicSize <= 1.01f * cap, "zoomed out to " + play.OrthographicSize + " over a cap of " + cap);

        // The sea is down: a right drag of two screen heights upwards.
        play.RightDrag(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 2.2f), frames: 40);
        play.RunSeconds(1.5);
        play.Shot("tutorial-leash-drag.png");
        // The ship heaves in the swell and the band eases tight over 0.18 s, so the hold trails its box by a few
        // tenths of a metre on the 40 m of hull and masts.
        Vector2 coverage = play.ShipCoverage();
        Assert.True(coverage.X > 0.99f && coverage.Y >= DivuvoTutorialCameraLeash.AxisCoverage - 0.02f, Describe(log, "the drag took the ship away: coverage " + coverage));
        play.RunSeconds(2);
        Assert.True(play.ShipCoverage().Y >= DivuvoTutorialCameraLeash.AxisCoverage - 0.02f, "the follow walked the view off the ship after the drag: " + play.ShipCoverage());
    }

    /// <summary>A player presses Escape in the middle of the lesson, on the game's own road: the pause card comes up
    /// and the lesson is given up as paused; after CONTINUE no closing card hands over (that is for a finished or
    /// skipped lesson), the HUD is back and the world the lesson bent is given back.</summary>
    [HostWindowFact]
    public void EscapeInTheLessonGivesItUpQuietlyAndGivesItsWorldBack()
    {
        using var log = Log.Capture();
        using var play = new TutorialPlay(ownedRuntime: true);
        DivuvoTutorialDriver tutorial = play.Host.Tutorial;
        Assert.True(play.RunUntilAsking(DivuvoTutorialBeat.Zoom, 30), Describe(log, "no zoom card"));
        Assert.True(play.RunUntil(() => tutorial.LastFrame.LaneCount > 0, 5), Describe(log, "no wheel hint"));

        play.Escape();
        Assert.True(play.RunUntil(() => play.Host.PauseScreen is { OnScreen: true, Motion.At: 1f }, 5), Describe(log, "Escape did not pause"));
        Assert.True(play.RunUntil(() => !tutorial.IsRunning, 5), Describe(log, "the pause left the lesson running"));
        play.Shot("tutorial-paused.png");
        Assert.Contains(log.Lines, l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + "end reason=abandoned cause=pause", StringComparison.Ordinal));
        play.Pointer.Click(play.Host.PauseScreen!.StatePrimary!);
        Assert.True(play.RunUntil(() => !play.Host.UserPaused && log.Lines.Any(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + "world_restored", StringComparison.Ordinal)), 15),
            Describe(log, "the lesson's calm day was not given back after CONTINUE"));
        Assert.False(tutorial.FinalPending, Describe(log, "a lesson given up handed over with the closing card"));
        Assert.False(tutorial.LastFrame.Final, "the closing card showed for a lesson given up");
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix + "final_shown", StringComparison.Ordinal));
    }

    private static string Describe(LogCapture log, string what) => what + "\n" + string.Join("\n",
        log.Lines.Where(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix, StringComparison.Ordinal)).TakeLast(40).Select(l => l.Text));

    /// <summary>The game in a window on fresh preferences with the lesson offered, and the player's mouse.</summary>
    private sealed class TutorialPlay : IDisposable
    {
        private readonly HudWindow _window;
        private readonly bool _ownedRuntime;

        public TutorialPlay(bool ownedRuntime, string? root = null, Action<DivuvoHost>? beforeRun = null)
        {
            _ownedRuntime = ownedRuntime;
            _window = new HudWindow(root: root, ship: Galleon, ownedRuntime: ownedRuntime, beforeRun: h =>
            {
                h.SetTutorialOffered(true);
                beforeRun?.Invoke(h);
            });
            Pointer = new HudPointer(Harness.App);
        }

        public Divuvo.Hud.DivuvoHudView Hud => _window.Hud;

        public HostHarness Harness => _window.Harness;

        public DivuvoHost Host => Harness.Host;

        public HudPointer Pointer { get; }

        private InjectedInputSource Mouse => _window.Mouse;

        private float Height => Harness.App.Input.ScreenHeight;

        public void Frame()
        {
            Harness.PacedFrame();
        }

        public void RunSeconds(double seconds)
        {
            for (int i = 0; i < seconds / Harness.Clock.AutoStep; i++)
            {
                Frame();
            }
        }

        /// <summary>Runs frames until <paramref name="done"/> holds, for <paramref name="seconds"/> of the fake clock on the
        /// host's road; on the runtime's road, where the world keeps real time however fast the frames run, until the
        /// harness's deadline of real time instead.</summary>
        public bool RunUntil(Func<bool> done, double seconds)
        {
            var wall = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; _ownedRuntime ? wall.Elapsed < HostHarness.StateDeadline : i < seconds / Harness.Clock.AutoStep; i++)
            {
                if (done())
                {
                    return true;
                }

                Frame();
            }

            return done();
        }

        public bool RunUntilAsking(DivuvoTutorialBeat beat, double seconds) => RunUntil(() => Asking(beat), seconds);

        /// <summary>The lesson is on <paramref name="beat"/> and asks the player for its deed.</summary>
        public bool Asking(DivuvoTutorialBeat beat) =>
            Host.Tutorial.Episode.CurrentBeat == beat && Host.Tutorial.Episode.CurrentBeatAsking && !Host.Tutorial.Episode.CurrentBeatIntro;

        public bool RunUntilLane(DivuvoTutorialBeat beat, double seconds) => RunUntil(() =>
            Host.Tutorial.Episode.CurrentBeat == beat && Host.Tutorial.LastFrame is { Running: true, Asking: true, LaneCount: 1 } f && f.Beat == beat
            && Host.Tutorial.WorldHeld, seconds);

        /// <summary>Wheel notches (up zooms in) at a height share of the screen from the bottom, a frame apart.</summary>
        public void Wheel(float notch = 1f, int notches = 6, float heightShare = 0.5f)
        {
            Mouse.MoveMouseTopLeft(Harness.App.Input.ScreenWidth * 0.5f, Height * (1f - heightShare));
            Frame();
            for (int i = 0; i < notches; i++)
            {
                Mouse.Scroll(notch);
                Frame();
            }
        }

        /// <summary>A right-button drag between two points in screen shares (y up from the bottom), which pans.</summary>
        public void RightDrag(Vector2 from, Vector2 to, int frames)
        {
            float width = Harness.App.Input.ScreenWidth;
            Mouse.MoveMouseTopLeft(from.X * width, Height * (1f - from.Y));
            Frame();
            Mouse.PressMouse(Raylib_cs.MouseButton.Right);
            Frame();
            for (int i = 1; i <= frames; i++)
            {
                Vector2 p = Vector2.Lerp(from, to, i / (float)frames);
                Mouse.MoveMouseTopLeft(p.X * width, Height * (1f - p.Y));
                Frame();
            }

            Mouse.ReleaseMouse(Raylib_cs.MouseButton.Right);
            Frame();
        }

        /// <summary>Escape pressed and let go, a frame each.</summary>
        public void Escape()
        {
            Mouse.Press(Raylib_cs.KeyboardKey.Escape);
            Frame();
            Mouse.Release(Raylib_cs.KeyboardKey.Escape);
            Frame();
        }

        public float OrthographicSize => Host.CameraController.View.OrthographicSize;

        /// <summary>The share of the ship's box the camera shows on each axis.</summary>
        public Vector2 ShipCoverage()
        {
            Assert.True(((IDivuvoTutorialHost)Host).TryGetShipBounds(out Vector2 min, out Vector2 max));
            var view = Host.CameraController.View;
            float half = view.OrthographicSize, aspect = view.PixelWidth / (float)view.PixelHeight;
            return new Vector2(DivuvoTutorialCameraLeash.ResolveCoverage(min.X, max.X, view.Position.X, half * aspect),
                DivuvoTutorialCameraLeash.ResolveCoverage(min.Y, max.Y, view.Position.Y, half));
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

        /// <summary>A shot once the card has faded in, so that its words can be read in the picture.</summary>
        public void ShotOfCard(string name)
        {
            RunSeconds(0.4);
            Shot(name);
        }

        public void Dispose() => _window.Dispose();
    }
}
