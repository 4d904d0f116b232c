using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The start-up options of the ship's glide: whether published pairs are blended, whether the marks ride the hull's
/// delayed timeline, and the glue trace. A value they do not know is reported and taken as absent, which means on.
/// </summary>
public class PublishedInterpolationOptionTests
{
    [Theory]
    [InlineData(null, null, null, true, true, false, false, false)]
    [InlineData("0", null, null, false, true, false, false, false)]
    [InlineData("1", "0", "1", true, false, true, false, false)]
    [InlineData("off", "yes", "on", true, true, false, true, true)]
    [InlineData("", "", "0", true, true, false, false, false)]
    public void EachOptionTakesItsValueAndAnUnknownOneCountsAsAbsent(string? interpolation, string? delayed, string? trace, bool enabled,
        bool delayedOn, bool traceOn, bool interpolationRejected, bool delayedRejected)
    {
        var option = new DivuvoPublishedInterpolationOption();
        using LogCapture log = Log.Capture();

        option.Configure(interpolation, delayed, trace);

        Assert.Equal((enabled, delayedOn, traceOn), (option.Enabled, option.DelayedHighlightsEnabled, option.HighlightTraceEnabled));
        string[] lines = [.. log.Lines.Select(l => l.Text)];
        Assert.Equal(interpolationRejected, lines.Contains("DIVUVO_PUBLISHED_INTERPOLATION_REJECTED reason=invalid_option"));
        Assert.Equal(delayedRejected, lines.Contains("DIVUVO_DELAYED_HIGHLIGHTS_REJECTED reason=invalid_option"));
        // The configuration lines come in order: the glide's, then the marks', then the trace's header when it is on.
        int glide = Array.FindIndex(lines, l => l.StartsWith("DIVUVO_PUBLISHED_INTERPOLATION_CONFIG enabled=" + (enabled ? "1 " : "0 "), StringComparison.Ordinal)
            && l.EndsWith(" default=on", StringComparison.Ordinal));
        int marks = Array.IndexOf(lines, "DIVUVO_DELAYED_HIGHLIGHTS_CONFIG enabled=" + (delayedOn ? "1" : "0")
            + " timeline=delayed_pose_bracket identity=ship_mode_rank_plane samples=18 root_offset=ship0 trace=" + (traceOn ? "1" : "0"));
        int header = Array.FindIndex(lines, l => l.StartsWith("DIVUVO_HIGHLIGHT_TRACE_FIELDS frame,tick,", StringComparison.Ordinal));
        Assert.True(glide >= 0 && marks > glide, string.Join("\n", lines));
        Assert.Equal(traceOn, header > marks);
    }

    // The game reads the options at start-up (neither is reported as unknown) and keeps what they said for the
    // presentations it makes.
    [Fact]
    public void TheGameTakesTheOptionsAtStartUp()
    {
        using LogCapture log = Log.Capture();
        using (DivuvoLaunchOptions.LaunchWith("divuvo_published_interpolation=0", "divuvo_delayed_highlights=0", "divuvo_highlight_trace=1"))
        {
            using var harness = new HostHarness(data => new Divuvo.Tests.Support.FakeHostSession(data));
            Assert.True(harness.RunUntilRunning() > 0);
            DivuvoPublishedInterpolationOption option = harness.Host.Features.PublishedInterpolation;
            Assert.Equal((false, false, true), (option.Enabled, option.DelayedHighlightsEnabled, option.HighlightTraceEnabled));
        }

        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_PUBLISHED_INTERPOLATION_CONFIG enabled=0 ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("divuvo_delayed_highlights", StringComparison.Ordinal)
            || l.Text.Contains("divuvo_highlight_trace", StringComparison.Ordinal));
    }
}
