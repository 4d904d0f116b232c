using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The hammer beat on the live galleon without a window: a stroke dragged down the bow line the overlay draws
/// must cut the bow off, on a quick machine and on a slow one whose frames each run four ticks of the world. A slow
/// frame sends the strikes of the quick frames it stands for: held to one quick frame's share, a stroke's strikes took
/// four times as long to reach the world, and the blows already landed set the bow swinging before the cut was through.</summary>
[Collection("ShipDataStatics")]
public sealed class TutorialHammerTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    public void OneStrokeDownTheBowLineCutsTheBowOffOnAQuickMachineAndOnASlowOne(int framesPerSecond)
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

        Assert.True(RunUntil(() => tutorial.Episode is { CurrentBeat: DivuvoTutorialBeat.Zoom, CurrentBeatAsking: true }, 15), Describe(log, "no zoom card"));
        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, height * 0.5f);
        harness.App.RunFrame();
        for (int i = 0; i < 6; i++)
        {
            mouse.Scroll(1f);
            harness.App.RunFrame();
        }

        Assert.True(RunUntil(() => tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Hammer && tutorial.LastFrame is { Asking: true, LaneCount: 1 }
            && tutorial.WorldHeld, 15), Describe(log, "no hammer lane"));

        // From here every frame is as long as the machine makes it. One stroke, half a second down the line as a
        // player drags it: a slow machine must cut as a quick one does, not leave the bow hanging by the keel.
        harness.Clock.AutoStep = 1.0 / framesPerSecond;
        DivuvoTutorialViewFrame frame = tutorial.LastFrame;
        int frames = Math.Max(4, framesPerSecond / 2);
        mouse.MoveMouseTopLeft(frame.LaneStart0.X, height - frame.LaneStart0.Y);
        harness.App.RunFrame();
        mouse.PressMouse();
        harness.App.RunFrame();
        for (int i = 1; i <= frames; i++)
        {
            Vector2 p = Vector2.Lerp(frame.LaneStart0, frame.LaneEnd0, i / (float)frames);
            mouse.MoveMouseTopLeft(p.X, height - p.Y);
            harness.App.RunFrame();
        }

        mouse.ReleaseMouse();
        Assert.True(RunUntil(() => tutorial.Episode.BowSevered, 3), Describe(log, "one stroke left the bow on at " + framesPerSecond + " fps: checks="
            + tutorial.BowCheck.Checks + " piece=" + tutorial.BowCheck.PieceSize + " sank=" + tutorial.Episode.Sank));
        Assert.True(RunUntil(() => tutorial.Episode.CurrentBeat != DivuvoTutorialBeat.Hammer, 1), Describe(log, "the cut bow did not pass the hammer"));
        Assert.True(tutorial.BowCheck.PieceSize >= 120, "piece " + tutorial.BowCheck.PieceSize);
    }

    [Fact]
    public void OneSweepAlongTheLaserLaneTheLessonDrawsSetsTheSailsBurningAndPassesTheBeat()
    {
        // The lesson's galleon is smaller than the rig the lanes are measured on, so the lane it draws is shorter in the
        // world than the stroke the beat asks for: that stroke is counted along the lane, not in the world's metres,
        // or a sweep from end to end of the arrow never passes and the player is asked again.
        using var log = Log.Capture();
        using var harness = new HostHarness(injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(DivuvoTutorialDriver.TutorialShipId);
        host.SetTutorialOffered(true);
        host.Tutorial.LaunchOptions = key => key == DivuvoTutorialDriver.TutorialLaunchKey ? "force" : null;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        DivuvoTutorialDriver tutorial = host.Tutorial;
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

        void Stroke(DivuvoTutorialViewFrame lane, int frames)
        {
            mouse.MoveMouseTopLeft(lane.LaneStart0.X, height - lane.LaneStart0.Y);
            harness.App.RunFrame();
            mouse.PressMouse();
            harness.App.RunFrame();
            for (int i = 1; i <= frames; i++)
            {
                Vector2 p = Vector2.Lerp(lane.LaneStart0, lane.LaneEnd0, i / (float)frames);
                mouse.MoveMouseTopLeft(p.X, height - p.Y);
                harness.App.RunFrame();
            }

            mouse.ReleaseMouse();
            harness.App.RunFrame();
        }

        Assert.True(RunUntil(() => tutorial.Episode is { CurrentBeat: DivuvoTutorialBeat.Zoom, CurrentBeatAsking: true }, 15), Describe(log, "no zoom card"));
        mouse.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, height * 0.5f);
        harness.App.RunFrame();
        for (int i = 0; i < 6; i++)
        {
            mouse.Scroll(1f);
            harness.App.RunFrame();
        }

        Assert.True(RunUntil(() => tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Hammer && tutorial.LastFrame is { Asking: true, LaneCount: 1 }
            && tutorial.WorldHeld, 15), Describe(log, "no hammer lane"));
        Stroke(tutorial.LastFrame, 30);
        Assert.True(RunUntil(() => tutorial.Episode.CurrentBeat == DivuvoTutorialBeat.Laser && tutorial.LastFrame is { Asking: true, LaneCount: 1 }
            && tutorial.WorldHeld, 15), Describe(log, "no laser lane"));

        Stroke(tutorial.LastFrame, 30);
        // Passed by the stroke and its first flames, not by the fire spreading over a hundred points on its own later.
        Assert.True(RunUntil(() => tutorial.Episode.CurrentBeat != DivuvoTutorialBeat.Laser, 2), Describe(log, "one sweep along the lane did not pass the laser beat"));
    }

    private static string Describe(LogCapture log, string what) => what + "\n" + string.Join("\n",
        log.Lines.Where(l => l.Text.StartsWith(DivuvoTutorialDriver.LogPrefix, StringComparison.Ordinal)).TakeLast(40).Select(l => l.Text));
}
