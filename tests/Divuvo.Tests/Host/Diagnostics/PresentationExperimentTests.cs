/*
 * Calls the option parsers and record formatters directly, with no host running. A parser hands
 * back its verdict together with the parsed values, and the tests check both, so a refusal is told
 * apart from a value. The motion trace is the one instrument fed over several calls: it gathers
 * rows and gives back a line when enough are there. The expected records spell out key order,
 * units and decimals, so a change to a record's text must be made here too.
 */
using System.Diagnostics;
using Divuvo.Diagnostics;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Tests.Host;

/// <summary>
/// The tuning instruments read from launch options: what each option accepts, how bad values are refused without
/// touching the good ones, and the exact text of the records they log.
/// </summary>
public class PresentationExperimentTests
{
    /// <summary>
    /// Asking for the packed path switches diagnostics on when their own option is absent, but an
    /// explicit "0" wins and leaves the path packed with diagnostics off. A bad value in either
    /// option refuses the pair, and both results come back false.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false, false)]
    [InlineData(null, "packed", true, true, true)] // the packed path alone is there to be measured
    [InlineData("0", "packed", true, false, true)]
    [InlineData("true", null, true, true, false)]
    [InlineData("1", "legacy", true, true, false)]
    [InlineData("false", null, true, false, false)]
    [InlineData("yes", null, false, false, false)]
    [InlineData(null, "fast", false, false, false)]
    [InlineData("", null, false, false, false)]
    public void DiagnosticsAndOceanPathOptionsParse(string? diagnostics, string? path, bool ok, bool enabled, bool packed)
    {
        Assert.Equal(ok, DivuvoPresentationPerformanceReport.TryParsePresentationPerformanceOptions(diagnostics, path, out bool e, out bool p));
        Assert.Equal((enabled, packed), (e, p));
    }

    /// <summary>
    /// -1 stands for unlimited; 30 and 240 themselves are allowed, and a fraction such as 60.5 is
    /// refused, not rounded.
    /// </summary>
    [Theory]
    [InlineData("-1", true, -1)]
    [InlineData("30", true, 30)]
    [InlineData("240", true, 240)]
    [InlineData("29", false, 0)]
    [InlineData("241", false, 0)]
    [InlineData("60.5", false, 0)]
    [InlineData(null, false, 0)]
    public void OnlyUnlimitedOrThirtyTo240IsATargetFrameRate(string? text, bool accepted, int fps)
    {
        Assert.Equal(accepted, DivuvoLayerOffExperiment.TryParseTargetFpsExperiment(text, out int value));
        // After a refusal the parsed value is not looked at; the 0 in those rows is only a filler.
        if (accepted)
        {
            Assert.Equal(fps, value);
        }
    }

    [Fact]
    public void LayerSpansAreTakenAndBadEntriesRejectedOneByOne()
    {
        DivuvoLayerOffSpan[] spans = DivuvoLayerOffExperiment.ParseLayerOffSpans(" ship@2-5, hud ,, cheese, ship@5-2, sky@-1-4, ocean_fx@0.5-1.25x",
            out IReadOnlyList<string> rejected);
        // Of the seven pieces between commas, two are taken, four rejected and the blank one
        // skipped without a report. Spaces around an entry do not count.
        Assert.Equal(2, spans.Length);
        Assert.Equal(("ship", 2f, 5f, false), (spans[0].Layer, spans[0].From, spans[0].To, spans[0].Active));
        // A name without a range is off from the start and without end.
        Assert.Equal(("hud", 0f, float.PositiveInfinity), (spans[1].Layer, spans[1].From, spans[1].To));
        // A negative start splits the range into three parts and is refused like a reversed one.
        Assert.Equal(["cheese", "ship@5-2", "sky@-1-4", "ocean_fx@0.5-1.25x"], rejected);
    }

    [Fact]
    public void EveryLayerNameIsAcceptedAlone()
    {
        // The names come from the parser's own list, so a name added there that the parser does
        // not take fails here. The spans must also keep the list's order.
        DivuvoLayerOffSpan[] spans = DivuvoLayerOffExperiment.ParseLayerOffSpans(string.Join(',', DivuvoLayerOffExperiment.LayerOffNames), out var rejected);
        Assert.Empty(rejected);
        Assert.Equal(DivuvoLayerOffExperiment.LayerOffNames, spans.Select(s => s.Layer));
    }

    [Fact]
    public void AGroupsRecordListsTheSevenGroupsAndAWindowOfNoFramesDividesByOne()
    {
        // One slot for each timing. Slot 0 feeds ocean_fx, slot 2 the highlights and slot 7 the
        // ocean fill, which only the sub record shows.
        long[] ticks = new long[19];
        int[] calls = new int[19];
        ticks[0] = Stopwatch.Frequency / 100; // 10 ms
        ticks[2] = Stopwatch.Frequency / 200; // 5 ms
        calls[0] = 3;
        calls[2] = 1;
        // 1 ms, which the groups' total leaves out: 10 + 5 gives 15.000.
        ticks[7] = Stopwatch.Frequency / 1000;
        // Start and end frame are both 50. The divisor is then 1 instead of 0, so the 10 ms in
        // slot 0 stay 10.000 per frame.
        string groups = DivuvoPresentationPerformanceReport.FormatPresentationPerformanceRecord(false, 4, 100, 420, false, 50, 50, 1, 5.0004, ticks, calls, 12, 48, 1536);
        Assert.Equal("DIVUVO_PRESENTATION_PERF phase=groups session=4 start_tick=100 end_tick=420 start_frame=50 end_frame=50"
            + " ocean_path=array_streams_static_uv1 frames=1 world_calls=1 elapsed_s=5.000"
            + " ocean_fx_ms_frame=10.000 ocean_fx_calls=3 source_vfx_ms_frame=0.000 source_vfx_calls=0 highlights_ms_frame=5.000 highlights_calls=1"
            + " interactive_ms_frame=0.000 interactive_calls=0 npc_ms_frame=0.000 npc_calls=0 storm_ms_frame=0.000 storm_calls=0"
            + " outcome_ms_frame=0.000 outcome_calls=0 vfx_groups_ms_frame=15.000 ocean_quads_presented=12 ocean_vertex_uploads=48"
            + " ocean_vertex_bytes=1536", groups);
        // The same ticks over frames 40 to 50: the 1 ms in slot 7 becomes 0.100 per frame over ten
        // frames.
        string sub = DivuvoPresentationPerformanceReport.FormatPresentationPerformanceRecord(true, 4, 100, 420, true, 40, 50, 10, 5, ticks, calls, 0, 0, 0);
        Assert.StartsWith("DIVUVO_PRESENTATION_PERF phase=sub session=4 start_tick=100 end_tick=420 start_frame=40 end_frame=50 ocean_path=packed frames=10",
            sub, StringComparison.Ordinal);
        Assert.Contains(" ocean_fill_sub_ms_frame=0.100 ocean_upload_sub_ms_frame=0.000", sub, StringComparison.Ordinal);
        Assert.EndsWith(" source_p0b_sub_ms_frame=0.000 sub_timings_overlap_parents=1", sub, StringComparison.Ordinal);
        Assert.DoesNotContain("ocean_fx_calls", sub, StringComparison.Ordinal);
    }

    /// <summary>
    /// The leading dashes are optional, and the value is all that follows the "=", commas and "@"
    /// included. Null means that the key was not given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "game", "--divuvo_motion_trace=1" }, "divuvo_motion_trace", "1")]
    [InlineData(new[] { "divuvo_layer_off=ship@2-5,hud" }, "divuvo_layer_off", "ship@2-5,hud")]
    [InlineData(new[] { "divuvo_vsync=1", "divuvo_vsync=0" }, "divuvo_vsync", "0")] // the last mention wins
    [InlineData(new[] { "--divuvo_vsync" }, "divuvo_vsync", "")]
    [InlineData(new[] { "--divuvo_vsync_extra=1" }, "divuvo_vsync", null)] // another key that only starts alike
    [InlineData(new[] { "vsync=1" }, "vsync", null)] // not a launch option name
    public void LaunchOptionsComeFromTheCommandLine(string[] arguments, string key, string? expected) =>
        Assert.Equal(expected, DivuvoLaunchOptions.Find(arguments, key));

    /// <summary>
    /// Only exactly "0" or "1" overrides the serialized flag. Anything else, even " 1" with its
    /// space, keeps the flag and is reported as invalid, while the source text tells which side
    /// decided.
    /// </summary>
    [Theory]
    [InlineData(true, null, true, "serialized", false)]
    [InlineData(false, "", false, "serialized", false)]
    [InlineData(true, "0", false, "environment_0", false)]
    [InlineData(false, "1", true, "environment_1", false)]
    [InlineData(false, "yes", false, "serialized_invalid_environment", true)]
    [InlineData(true, " 1", true, "serialized_invalid_environment", true)]
    public void TheEnvironmentMayOverrideTheBufferReuseFlag(bool serialized, string? environment, bool effective, string source, bool invalid)
    {
        Assert.Equal(effective, DivuvoHost.ResolveNativeSessionBufferReuse(serialized, environment, out string s, out bool bad));
        Assert.Equal((source, invalid), (s, bad));
    }

    [Fact]
    public void TheMotionTraceLogsALineOnlyEveryThirdFrameHoldingThreeRows()
    {
        var trace = new DivuvoMotionTrace();
        Assert.Equal(32, DivuvoMotionTrace.FieldCount);
        // One array serves all the frames, so the trace must take the values before AppendRow
        // returns: the row of frame 4 must still read 4 after frames 5 and 6 have overwritten the
        // array.
        double[] row = new double[32];
        var lines = new List<string>();
        for (int frame = 1; frame <= 7; frame++)
        {
            row[0] = frame;
            row[1] = frame / 60.0;
            row[9] = double.NaN;
            if (trace.AppendRow(row) is { } line)
            {
                lines.Add(line);
            }
        }
        // Seven frames give lines at frames 3 and 6; the seventh row is still held.
        Assert.Equal(2, lines.Count);
        Assert.Equal(1, trace.RowCount);
        // The second line holds frames 4, 5 and 6, separated by semicolons.
        string[] rows = lines[1]["DIVUVO_MOTION_TRACE ".Length..].Split(';');
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => Assert.Equal(32, r.Split(',').Length));
        // Each column in its own format, with "." whatever the locale: frame, seconds to 1e-5, milliseconds to 1e-2.
        Assert.StartsWith("4,0.06667,0.00,0.0000,0.0000,0.000,0.000,0,0,", rows[0], StringComparison.Ordinal);
        // A value that is not a number is written as NaN and keeps its column, so the later
        // columns do not shift.
        Assert.Equal("NaN", rows[0].Split(',')[9]);
        // A row one value short is refused with an exception, so each logged row has its 32
        // columns.
        Assert.Throws<ArgumentException>(() => trace.AppendRow(new double[31]));
    }
}
