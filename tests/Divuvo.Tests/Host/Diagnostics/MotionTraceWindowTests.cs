using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Diagnostics;

namespace Divuvo.Tests.Host.Diagnostics;

/// <summary>The motion trace of a running game: its cloud columns come from the clouds as the sky drew them (alpha,
/// clock, the first and the nearest cloud, the gust and the wind), the builds are those of each frame, and the sky's
/// time shows only while the clouds follow the delayed timeline.</summary>
[Collection("ShipDataStatics")]
public sealed class MotionTraceWindowTests
{
    private static readonly string[] Fields = DivuvoMotionTrace.Fields.Split(',');

    [HostWindowFact]
    public void TheCloudColumnsCarryTheCloudsAsTheSkyDrewThem()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        using LogCapture log = Log.Capture();
        harness.Host.Features.MotionTrace.Configure("1");
        var rows = new List<string[]>();
        int seen = 0;
        harness.RunUntil(() =>
        {
            IReadOnlyList<LogLine> lines = log.Lines;
            for (; seen < lines.Count; seen++)
            {
                if (lines[seen].Text.StartsWith("DIVUVO_MOTION_TRACE ", StringComparison.Ordinal))
                {
                    rows.AddRange(lines[seen].Text["DIVUVO_MOTION_TRACE ".Length..].Split(';').Select(r => r.Split(',')));
                }
            }

            return rows.Count >= 6 && rows.Any(r => Column(r, "cloud_builds") > 0);
        }, "trace rows with a cloud build");

        Assert.All(rows, r => Assert.Equal(Fields.Length, r.Length));
        string[] drawn = rows.First(r => Column(r, "cloud_builds") > 0);
        var clouds = harness.Host.WorldPresentation!.Scene.Clouds;
        // The sky is drawn: its clock runs, the first cloud has a place and the nearest cloud a depth and an id.
        Assert.True(Column(drawn, "cloud_clock") > 0, "cloud clock " + Column(drawn, "cloud_clock"));
        Assert.InRange(Column(drawn, "cloud_alpha"), 0.0, 1.0);
        Assert.True(Column(drawn, "near_cloud_z") > 0, "nearest cloud depth " + Column(drawn, "near_cloud_z"));
        Assert.NotEqual(0.0, Column(drawn, "cloud0_native_x") + Column(drawn, "cloud0_flight_x"));
        Assert.InRange(Column(drawn, "cloud0_screen_ndc_x"), -3.0, 3.0);
        // Builds are counted per frame: never more than one a frame, and none in a frame that reused the last build.
        Assert.All(rows, r => Assert.InRange(Column(r, "cloud_builds"), 0, 1));
        Assert.True(clouds.BuildCount > 0);
        foreach (string[] r in rows)
        {
            Assert.Equal(Column(r, "cloud_timeline") == 1, !double.IsNaN(Column(r, "cloud_sim_s")));
        }
    }

    private static double Column(string[] row, string field) =>
        double.Parse(row[Array.IndexOf(Fields, field)], NumberStyles.Float, CultureInfo.InvariantCulture);
}
