/*
 * Steps a native session past the tick at which the host logs the world's view and checks each
 * frame that the line is absent before it and present exactly once after it. The same walk is made
 * in the bathtub and then in the reef, under a single log capture.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>How the world sits in the view is logged once a session, on the first world frame seven seconds in, and
/// again for the next world's session.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldViewLogTests
{
    /// <summary>
    /// The world's name is part of the prefix, so the bathtub's line is not counted for the reef.
    /// </summary>
    private static int ViewLines(LogCapture log, string world) =>
        log.Lines.Count(l => l.Level == LogLevel.Info && l.Text.StartsWith("DIVUVO_MVP_WORLD_VIEW world=" + world + " ship_length=", StringComparison.Ordinal));

    /// <summary>
    /// Each frame adds at least 24 ticks, so 40 frames cover 960 and leave many frames after tick
    /// 448 in which a second line would be caught.
    /// </summary>
    private static void LogsOnceFromTick448(HostHarness harness, LogCapture log, string world)
    {
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        for (int frame = 0; frame < 40; frame++)
        {
            // Read before the frame runs, because both checks below judge the frame by the tick it
            // started from.
            ulong tick = native.SnapshotInfo.Stamp.CompletedTick;
            harness.App.RunFrame();
            int lines = ViewLines(log, world);
            Assert.True(tick >= DivuvoHost.WorldViewLogTick || lines == 0, $"{world}: logged at tick {tick}");
            Assert.True(tick < DivuvoHost.WorldViewLogTick || lines == 1, $"{world}: {lines} lines by tick {tick}");
            native.StepTicks(24);
            // Brings the snapshot up to the ticks just stepped, which the next round reads.
            native.ReadCoherentSnapshot();
        }
    }

    [Fact]
    public void TheViewIsLoggedOnceASessionFromTick448()
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();
        harness.RunUntilRunningIn("bathtub");
        LogsOnceFromTick448(harness, log, "bathtub");
        Assert.True(harness.Host.SwitchWorld("reef"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        LogsOnceFromTick448(harness, log, "reef");
        Assert.Equal(0, ViewLines(log, "sea"));
    }
}
