/*
 * Runs the host on real simulation sessions and checks tick rate, recovery from a fault, buffer
 * reuse across a restart, and the picture in a real window. Each test opens a log capture before
 * its harness, brings the host to Running, and then judges by session stamps, host counters and
 * captured log lines. The fault test wraps the session in one that fails on demand, and the window
 * test classifies screenshot pixels with the two hue helpers at the end.
 */
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The host over the published simulation library and the committed catalogue.</summary>
[Collection("ShipDataStatics")]
public sealed class HostLiveSessionTests
{
    [Fact]
    public void TheDefaultShipLoadsAndStepsAtSixtyFourTicksASecond()
    {
        // Opened before the harness so that it hears the start-up lines, and disposed after it,
        // since using declarations unwind in reverse order.
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Select(l => l.Text)));
        IDivuvoHostSession session = harness.Host.Session!;
        ulong startTick = session.SnapshotInfo.Stamp.CompletedTick;

        // Two seconds on the fake clock: the stimulus the ticks are counted over.
        harness.App.RunFrames(121);

        // Two seconds at 64 ticks a second make 128 ticks, and the range lets one of them be still
        // pending. The host's own counter must equal this difference, so the baseline has to be
        // read before any further frame runs.
        ulong stepped = session.SnapshotInfo.Stamp.CompletedTick - startTick;
        Assert.InRange(stepped, 127UL, 128UL);
        Assert.Equal(stepped, harness.Host.SessionCompletedTicks);
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.True(harness.Host.DebugView.TriangleIndexCount > 0);
        Assert.Equal(3, capture.Lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("DIVUVO_MVP_ANDROID_", StringComparison.Ordinal)
            && l.Text.Contains(" status=success", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFaultForcedIntoTheLiveSimulationRestartsItOnceWithAFreshSession()
    {
        // The factory records the sessions in creation order, so index 0 is the one that fails and
        // index 1 its replacement.
        var made = new List<WrappedHostSession>();
        using var capture = Log.Capture();
        using var harness = new HostHarness(data =>
        {
            // The count is read before this session is added: the first gets a limit of 30 ticks,
            // later ones uint.MaxValue, which the test never reaches. A limit on both would fault
            // the replacement too.
            var session = new WrappedHostSession(DivuvoPelwickHostSession.Create(data)) { FailAfterFrameTicks = made.Count == 0 ? 30u : uint.MaxValue };
            made.Add(session);
            return session;
        });
        harness.RunUntilRunning();

        // This wait ends once the factory has added the second session, which may be before the
        // host is running again, so a second wait follows.
        harness.RunUntilThroughErrors(() => made.Count == 2, "the restart after the fault");
        harness.RunUntilRunning();

        // Checked again after the host has settled, so a third session made in the meantime would
        // show here.
        Assert.Equal(2, made.Count);
        Assert.Same(made[1], harness.Host.Session);
        Assert.NotEqual(made[0].SessionId, made[1].SessionId);
        Assert.Equal(AppState.Running, harness.Host.State);
        Assert.Equal(1, harness.Host.AutoRestartCount);
        Assert.True(capture.Contains(LogLevel.Error, "DIVUVO_MVP_ANDROID_RUNTIME_FAIL InvalidOperationException"));
        // Reaching Running does not prove that the new session advances, so the test also waits
        // for a completed tick.
        harness.RunUntil(() => harness.Host.SessionCompletedTicks > 0, "the new session to tick");
        Assert.True(harness.Host.SessionCompletedTicks > 0);
        Assert.Equal(AppState.Running, harness.Host.State);
    }

    [Fact]
    public void ANewSessionBorrowsTheEffectBuffersOfTheOneBefore()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        harness.RunUntilRunning();
        var first = (DivuvoPelwickHostSession)harness.Host.Session!;
        // Noted while the first session is current, to compare with the set its successor gets.
        ulong set = first.Native.VfxBufferSetId;
        Assert.True(first.Native.UsesReusableVfxBuffers);

        harness.Host.RequestRestart("test");
        // The old session was already Running, so the wait is given its id to tell the successor
        // from it.
        harness.RunUntilNextSessionShip(first.SessionId);
        harness.RunUntilRunning();

        var second = (DivuvoPelwickHostSession)harness.Host.Session!;
        Assert.NotEqual(first.SessionId, second.SessionId);
        Assert.Equal(set, second.Native.VfxBufferSetId);
        string telemetry = harness.Host.FormatNativeSessionBufferReuseTelemetry();
        // Two acquires and one release mean that the first session gave the set back and the
        // second still holds it; a single bundle allocation shows that nothing new was made for
        // the second.
        Assert.Equal(" vfx_buffer_reuse=1 vfx_buffer_set=" + set + " vfx_buffer_payload_bytes=" + Divuvo.Native.NativeSessionReusableBuffers.PayloadByteCount + " vfx_buffer_bundle_allocations=1"
            + " vfx_buffer_acquires=2 vfx_buffer_releases=1 vfx_buffer_active_session=" + second.SessionId + " vfx_buffer_config_source=serialized",
            telemetry);
        // The second load's report says what it borrowed, and names the HUD it ended with.
        Assert.EndsWith(telemetry, capture.Lines.Last(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal)).Text);
        // The capture spans both loads, so Last picks the line of the second one.
        string hud = capture.Lines.Last(l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_HUD_BOOTSTRAP ", StringComparison.Ordinal)).Text;
        // The expected text is built from the host's present state. The closing space ends the
        // number, so a count of 1 cannot match 10.
        Assert.Contains(" mode=" + (harness.Host.HudInstaller?.Mode.ToString() ?? "unavailable") + " legacy_controls_built="
            + (harness.Host.LegacyControls is null ? 0 : 1) + " legacy_build_count=" + harness.Host.LegacyControlsBuildCount + " ", hud);
        // Two sessions were loaded, yet this line must appear exactly once.
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_MVP_NATIVE_SESSION_BUFFER_REUSE_CONFIG enabled=1 source=serialized payload_bytes=" + Divuvo.Native.NativeSessionReusableBuffers.PayloadByteCount + " status=CANDIDATE_DEVICE_NOT_RUN");
    }

    [HostWindowFact]
    public void TheWindowShowsTheShipInItsOwnColoursOnTheSeaUnderTheSky()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        harness.RunUntilReadyForInput(false);
        harness.RunUntil(() => harness.Host.PresentedSnapshotCount > 1, "the world drawn from its snapshots");
        string path = Path.Combine(AppContext.BaseDirectory, "host-window.png");
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();

        // Raylib keeps the pixels in unmanaged memory, so the finally block frees them even when
        // an assertion throws.
        Image image = Raylib.LoadImage(path);
        try
        {
            // The world presentation paints a sky gradient and a sea of its own: judge by hue, not exact colours.
            int sky = 0, sea = 0, ship = 0, total = 0;
            // Every fourth pixel in both directions is enough for shares: 1280 by 720 gives 320 *
            // 180 = 57600 samples.
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    total++;
                    if (IsSky(c))
                    {
                        sky++;
                    }
                    else if (IsSea(c))
                    {
                        sea++;
                    }
                    else
                    {
                        // Whatever is neither sky nor sea counts as ship, including anything else
                        // drawn over the view, so the bounds on its share are loose.
                        ship++;
                    }
                }
            }

            Assert.True(IsSky(Raylib.GetImageColor(image, image.Width - 3, 2)), "no sky at the top");
            // The camera keeps the keel in the lowest seventh of the view, so the sea is a band along the bottom.
            Assert.True(IsSea(Raylib.GetImageColor(image, image.Width - 3, image.Height * 9 / 10)), "no sea below");
            // The upper limits reject a screen filled with one colour, the lower ones a missing
            // part.
            Assert.InRange(sky / (double)total, 0.1, 0.9);
            Assert.InRange(sea / (double)total, 0.05, 0.9);
            Assert.InRange(ship / (double)total, 0.03, 0.8);
            Assert.NotNull(harness.Host.WorldPresentation);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Water takes the red out of the light: the sea, bright where no cloud shades it, keeps almost none, the sky some.
    private static bool IsSky(Color c) => c.B > 170 && c.B > c.R + 40 && c.R >= 30;

    /// <summary>
    /// The first condition is the exact opposite of the sky's, so no colour is both. (20, 120, 200)
    /// is sea because its red is under 30, (60, 140, 220) is sky, and a grey such as (150, 150,
    /// 150) is neither.
    /// </summary>
    private static bool IsSea(Color c) => (c.B <= 170 || c.R < 30) && c.B > c.R + 15 && c.G > c.R;
}
