using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Ball = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Ball;

namespace Divuvo.Tests.Plane;

/// <summary>Ball lightning down the flying airliner's cabin, in the running game: the passengers at the windows ahead
/// of it duck before it reaches them, one window after another from the nose, and sit up once it has gone by.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneBallDuckWindowTests
{
    /// <summary>Into plane mode by its key, until the airliner flies.</summary>
    private static DivuvoPlaneMode Fly(HostHarness harness, DivuvoHost host, HudPointer pointer)
    {
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        return plane;
    }

    [HostWindowFact]
    public void ThePassengersAheadOfTheBallDuckBeforeItReachesThemAndSitUpOnceItHasGone()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = Fly(harness, host, pointer);
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);
        DivuvoCrewDollWorld world = Assert.IsType<DivuvoCrewDollWorld>(host.CrewDollWorld);
        int seats = world.CabinSeated;
        Assert.True(seats >= 10, $"{seats} seated");

        // A slow machine's frames: the airliner flies metres from one to the next, so a passenger judged where the
        // last frame left them would be judged well behind where they sit now.
        harness.Clock.AutoStep = 1.0 / 24.0;
        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        int sooted = sky.Marks.SootCount;
        Assert.True(sky.BeginBall("test", DivuvoPlaneSkyEventMachine.Ending.Tail), "a ball may come");
        // The cockpit's panes light as the ball comes through the glass; the cabin's windows it has passed keep an
        // afterglow for a moment.
        float cockpitLit = 0f;
        bool afterglow = false;
        void Panes()
        {
            DivuvoPlaneBallPanes panes = sky.Panes;
            for (int w = 0; w < panes.Count; w++)
            {
                cockpitLit = w >= panes.Windows ? MathF.Max(cockpitLit, panes.LightOf(w)) : cockpitLit;
                afterglow |= w < panes.Windows && panes.GlowOf(w) == 0f && panes.LightOf(w) > 0.05f;
            }
        }

        harness.RunUntilWithinGameSeconds(3.33333, () =>
        {
            Panes();
            return sky.Machine.BallStage == Ball.Pass;
        }, () => $"the ball is in the cabin: {sky.Machine.BallStage}");
        float step = plane.Velocity.Length() * (float)harness.Clock.AutoStep;

        // Each frame, where the ball is from each passenger along the fuselage (+ still coming from the nose), both
        // as drawn in this frame; the first frame each is seen bent over, and the ball's place then.
        var firstBent = new float[seats];
        var aheadLast = new float[seats];
        var passed = new bool[seats];
        Array.Fill(firstBent, float.NaN);
        Array.Fill(aheadLast, float.NaN);
        var early = new List<string>();
        int frames = 0;
        while (sky.Machine.BallStage == Ball.Pass && frames++ < 400)
        {
            harness.App.RunFrame();
            Panes();
            Vector2 ball = sky.BallNow, axis = sky.Axis;
            bool gliding = sky.Machine.BallStage == Ball.Pass && sky.Machine.BallClock is < 3f or > 4f;
            for (int w = 0; w < seats; w++)
            {
                int i = world.CabinWindowDoll(w);
                if (i < 0)
                {
                    continue;
                }

                float ahead = Vector2.Dot(ball - world.DollAt(i).Feet, axis);
                if (float.IsNaN(firstBent[w]) && world.CabinBraceOf(i) > 0.5f)
                {
                    firstBent[w] = ahead;
                    if (ahead > 3f)
                    {
                        early.Add($"window {w} bent with the ball {ahead:0.0} m off");
                    }
                }

                // The ball went by this window while gliding down the cabin (not while hovering over it).
                passed[w] |= gliding && aheadLast[w] > 0f && ahead <= 0f;
                aheadLast[w] = ahead;
            }
        }

        Assert.Equal(Ball.Ending, sky.Machine.BallStage);
        Assert.True(sky.Panes.Count - sky.Panes.Windows is 1 or 2, $"{sky.Panes.Count - sky.Panes.Windows} cockpit panes in the row");
        Assert.True(cockpitLit > 0.3f, $"the cockpit's panes lit at most {cockpitLit:0.00}");
        Assert.True(afterglow, "a window the ball had passed kept an afterglow");
        Assert.Empty(early);
        int[] gone = Enumerable.Range(0, seats).Where(w => passed[w]).ToArray();
        Assert.True(gone.Length >= 6, $"the ball passed {gone.Length} windows; plane moves {step:0.00} m a frame");
        string Row() => $"plane moves {step:0.00} m a frame; first bent with the ball at (m ahead): "
            + string.Join(" ", gone.Select(w => $"{w}:{firstBent[w]:0.00}"));
        // Bent over while the ball was still coming, most of a metre off: by the time it is level they are down.
        Assert.True(gone.All(w => firstBent[w] >= 0.7f), Row());

        // Those it left behind down the cabin sit up again.
        foreach (int w in gone)
        {
            int i = world.CabinWindowDoll(w);
            if (i >= 0 && aheadLast[w] < -3f)
            {
                Assert.True(world.CabinBraceOf(i) < 0.5f, $"window {w}, the ball {-aheadLast[w]:0.0} m past, still bent: " + Row());
            }
        }

        // The ball's own account: the windows lit and ducked one after another from the nose.
        harness.RunUntilWithinGameSeconds(3.33333, () => sky.Machine.BallStage is Ball.After or Ball.None, () => sky.Machine.BallStage.ToString());
        harness.App.RunFrame();
        string report = sky.BallReport;
        Assert.True(capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_BALL windows " + report, StringComparison.Ordinal)), report);
        int[] counts = report.Split(' ').Select(p => p.Split('=')[1]).Where(v => !v.Contains('/')).Select(int.Parse).ToArray();
        Assert.True(counts[2] >= gone.Length, report);
        foreach (string pair in report.Split(' ').Where(p => p.StartsWith("order=", StringComparison.Ordinal) || p.StartsWith("duck_order=", StringComparison.Ordinal)))
        {
            string[] n = pair.Split('=')[1].Split('/');
            Assert.True(n[0] == n[1] && int.Parse(n[1]) >= 5, report);
        }

        // It left through the tail and sooted the skin where it went out: a patch and two smaller ones in it.
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_BALL tail at=", StringComparison.Ordinal));
        Assert.Equal(sooted + 3, sky.Marks.SootCount);
        // It left a star on the cockpit glass going in and threw off its crescents going out.
        Assert.Equal(1, sky.Stars);
        Assert.Equal(1, sky.CrescentsDrawn);
        Assert.True(sky.SpillQuads > 0, "the ball's light spilt along the cabin");
        // Holing the tail is off unless asked for: the skin there is sooted, not holed.
        Assert.False(sky.TailHoled);
        window.ShotIfKept("plane ball ducking");
    }

    [HostWindowFact]
    public void ABurstingBallFlashesTheSkyAndStartlesTheWholeCabinAndOneLeavingByTheTailHolesItWhenAskedTo()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = Fly(harness, host, pointer);
        DivuvoCrewDollWorld world = Assert.IsType<DivuvoCrewDollWorld>(host.CrewDollWorld);
        harness.RunUntilWithinGameSeconds(3, () => world.CabinSeated >= 10, () => $"{world.CabinSeated} seated");
        int seats = world.CabinSeated;

        // A burst: the sky flashes (and flickers again a little later), and every passenger along the ball's line,
        // nose to tail, is startled.
        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        DivuvoPlaneWeather weather = host.Features.PlanePad.Weather;
        Assert.True(sky.BeginBall("test", DivuvoPlaneSkyEventMachine.Ending.Burst), "a ball may come");
        harness.RunUntilWithinGameSeconds(13.33333, () => sky.Brownout > 0f, () => $"the ball bursts: {sky.Machine.BallStage}");
        double burstAt = harness.App.Time.RealtimeSinceStartup;
        // (0.55 at the burst, less a frame of its fading.)
        Assert.True(weather.Flash >= 0.3f, $"the sky flashed {weather.Flash:0.00} at the burst");
        float low = weather.Flash;
        harness.RunUntilWithinGameSeconds(0.5, () =>
        {
            low = MathF.Min(low, weather.Flash);
            return weather.Flash > low + 0.05f;
        }, () => $"the sky flickers again after the burst: {weather.Flash:0.00}");
        // The burst's own flash at the ball fades over 0.55 s of the game's clock, however many frames that takes.
        harness.RunUntilWithinGameSeconds(1, () => sky.BurstFlash <= 0f, () => $"the burst's flash fades: {sky.BurstFlash:0.00}");
        Assert.InRange(harness.App.Time.RealtimeSinceStartup - burstAt, 0.45, 0.65);
        string burst = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SKY_BALL burst ", StringComparison.Ordinal)).Text;
        Assert.Contains(" startled=" + seats.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ", burst, StringComparison.Ordinal);

        // Asked to, a ball leaving by the tail holes the skin where it goes out.
        sky.TailHoleOn = true;
        harness.RunUntilWithinGameSeconds(25, () => sky.BeginBall("test", DivuvoPlaneSkyEventMachine.Ending.Tail), "the next ball may come");
        uint triangles = host.FrameSnapshot!.TriangleIndexCount;
        harness.RunUntilWithinGameSeconds(13.33333, () => sky.TailHoled, () => $"the ball left by the tail and holed it: {sky.Machine.BallStage}");
        harness.RunUntilWithinGameSeconds(1, () => host.FrameSnapshot!.TriangleIndexCount < triangles, "the hole takes skin away");
        Assert.True(plane.Flying, "the airliner flies on");
    }
}
