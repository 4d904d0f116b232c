/*
 * Drives the host end to end through HostHarness over the real session: normal stepping, recovery
 * from a forced fault, and the picture drawn in a window. Each test waits with RunUntilRunning
 * before it reads the session or steps frames, because Host.Session is only used once loading is
 * over. Log capture opens before the harness, so lines written during startup are counted too.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The host over the published simulation library and the committed catalogue.</summary>
[Collection("ShipDataStatics")]
public sealed class HostLiveSessionTests
{
    [Fact]
    public void TheDefaultShipLoadsAndStepsAtSixtyFourTicksASecond()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Select(l => l.Text)));
        IDivuvoHostSession session = harness.Host.Session!;
        // The session's tick is not assumed to be zero here, so progress is measured as a
        // difference from this value.
        ulong startTick = session.SnapshotInfo.Stamp.CompletedTick;

        harness.App.RunFrames(121);

        ulong stepped = session.SnapshotInfo.Stamp.CompletedTick - startTick;
        // At 64 ticks a second, 128 ticks are two seconds of simulation; the range leaves room for
        // one tick not yet completed when the last frame ends.
        Assert.InRange(stepped, 127UL, 128UL);
        Assert.Equal(stepped, harness.Host.SessionCompletedTicks);
        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
        Assert.True(harness.Host.DebugView.TriangleIndexCount > 0);
        Assert.Equal(3, capture.Lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("DIVUVO_MVP_ANDROID_", StringComparison.Ordinal)
            && l.Text.Contains(" status=success", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFaultForcedIntoTheLiveSimulationRestartsItOnceWithAFreshSession()
    {
        var made = new List<FaultingHostSession>();
        using var capture = Log.Capture();
        using var harness = new HostHarness(data =>
        {
            // made.Count is read before Add, so the first session sees 0 and gets 30, while its
            // replacement sees 1 and gets uint.MaxValue.
            var session = new FaultingHostSession(DivuvoPelwickHostSession.Create(data), made.Count == 0 ? 30u : uint.MaxValue);
            made.Add(session);
            return session;
        });
        harness.RunUntilRunning();

        harness.App.RunFrames(60);
        // The restart may still be loading when the 60 frames end, so wait again before judging
        // the new session.
        harness.RunUntilRunning();

        Assert.Equal(2, made.Count);
        Assert.Same(made[1], harness.Host.Session);
        Assert.NotEqual(made[0].SessionId, made[1].SessionId);
        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
        Assert.Equal(1, harness.Host.AutoRestartCount);
        Assert.True(capture.Contains(LogLevel.Error, "DIVUVO_MVP_ANDROID_RUNTIME_FAIL InvalidOperationException"));
        harness.App.RunFrames(10);
        Assert.True(harness.Host.SessionCompletedTicks > 0);
        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
    }

    [HostWindowFact]
    public void TheWindowShowsTheShipInItsOwnColoursOnTheSeaUnderTheSky()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(5);
        string path = Path.Combine(harness.Root, "ship.png");
        harness.App.TakeScreenshot(path);
        // One more frame passes between asking for the screenshot and reading its file.
        harness.App.RunFrame();

        Image image = Raylib.LoadImage(path);
        try
        {
            int sky = 0, sea = 0, ship = 0, total = 0;
            // Every fourth pixel in both directions is sampled, about one in sixteen. Whatever is
            // near neither the sky nor the sea colour counts as ship, so the three counts add up
            // to total.
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    total++;
                    if (Near(c, DivuvoSnapshotDebugView.Sky))
                    {
                        sky++;
                    }
                    else if (Near(c, DivuvoSnapshotDebugView.Sea))
                    {
                        sea++;
                    }
                    else
                    {
                        ship++;
                    }
                }
            }

            Assert.True(Near(Raylib.GetImageColor(image, 2, 2), DivuvoSnapshotDebugView.Sky));
            // Height - 3 is the third row from the bottom, matching the inset of 2 used at the
            // top.
            Assert.True(Near(Raylib.GetImageColor(image, 2, image.Height - 3), DivuvoSnapshotDebugView.Sea));
            Assert.InRange(sky / (double)total, 0.1, 0.9);
            Assert.InRange(sea / (double)total, 0.05, 0.9);
            Assert.InRange(ship / (double)total, 0.03, 0.8);
        }
        finally
        {
            // The image is native memory that the garbage collector does not free, so it is
            // released even when an assertion throws.
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Sums the differences of the three channels and ignores alpha: (100,150,200) against
    /// (104,146,204) gives 4+4+4 = 12 and is still near, while one step more is not.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) <= 12;
}
