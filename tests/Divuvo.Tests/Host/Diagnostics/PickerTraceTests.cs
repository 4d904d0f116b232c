/*
 * Checks the picker's layer options and its frame trace, which logs the frames around a change of
 * modal page to or from Tools. Most trace tests drive a Rig, which puts its own frame number and
 * clock into the trace and calls its hooks in order: update, before the canvases, after the
 * canvases. A frame's line is written only once the next frame runs, so each test runs at least
 * one frame beyond those it expects. One test goes through the running host instead, to show that
 * the launch option puts the trace on the bound HUD.
 */
using Divuvo.Features;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Hud;

namespace Divuvo.Tests.Host;

public class PickerTraceTests
{
    /// <summary>
    /// The first row gives the defaults: clean layers, drawing on, nothing logged. A refused value
    /// such as "bright" leaves them standing and logs a line with the key, the value and what was
    /// expected.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false, null)]
    [InlineData("today", null, false, false, "DIVUVO_PICKER_LAYERS_KEYS layers=today draw=on")]
    [InlineData("clean", "off", true, true, "DIVUVO_PICKER_LAYERS_KEYS layers=clean draw=off")]
    [InlineData("bright", "on", true, false, "DIVUVO_PICKER_LAYERS_KEY_REJECTED key=divuvo_picker_layers value=bright expected=today|clean")]
    [InlineData(null, "maybe", true, false, "DIVUVO_PICKER_LAYERS_KEY_REJECTED key=divuvo_picker_draw value=maybe expected=on|off")]
    public void PickerLayerOptionsAreReadOnceWithTheirDefaults(string? layers, string? draw, bool clean, bool drawOff, string? line)
    {
        using var capture = Log.Capture();
        DivuvoPickerLayers.ReadFrom(key => key == DivuvoPickerLayers.LayersKey ? layers : draw);

        Assert.Equal(clean, DivuvoPickerLayers.Clean);
        Assert.Equal(drawOff, DivuvoPickerLayers.DrawOff);
        if (line is null)
        {
            Assert.Empty(capture.Lines);
        }
        else
        {
            Assert.Contains(capture.Lines, l => l.Text == line);
        }
        // The settings are static and outlive the test, so reading them again with no options puts
        // the defaults back.
        DivuvoPickerLayers.ReadFrom(_ => null);
    }

    [Fact]
    public void WithoutTheLaunchOptionNoTraceIsInstalled()
    {
        var hud = new GameObject("hud");
        Assert.Null(DivuvoPickerFrameTrace.InstallIfAsked(hud, () => DivuvoHudModalPage.None));
        Assert.Null(hud.GetComponent<DivuvoPickerFrameTrace>());
    }

    [Fact]
    public void AskedAtLaunchTheBoundHudCarriesTheTrace()
    {
        using IDisposable launch = DivuvoLaunchOptions.LaunchWith("divuvo_picker_trace=on");
        // Opened before the host starts, so that the line logged at installation is caught.
        using var capture = Log.Capture();
        using var harness = new HostHarness(frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Until a HUD is bound the null-conditional chain gives null, which only means another
        // frame.
        harness.RunUntil(() => harness.Host.TemplateHud?.GameObject.GetComponent<DivuvoPickerFrameTrace>() is not null, "the trace on the bound HUD");
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_PICKER_TRACE on before=4 after=3");
    }

    private sealed class Rig
    {
        public int Frame;
        public long Now = 1000;
        public DivuvoHudModalPage Page;
        public readonly DivuvoPickerFrameTrace Trace;

        public Rig()
        {
            // The delegates read the rig's fields when called, so a later change of Page, Frame or
            // Now reaches the trace.
            Trace = DivuvoPickerFrameTrace.Install(new GameObject("hud"), () => Page);
            Trace.FrameSource = () => Frame;
            Trace.Clock = () => Now;
        }

        /// <summary>
        /// A full frame moves the clock by 130 ticks: 100 before the update, 10 to the canvases, 20
        /// while they render. The page changes between the two canvas hooks, so the trace sees it
        /// at the end of that same frame. Without canvases only the 100 ticks pass and the page
        /// argument is not used.
        /// </summary>
        public void Run(int frame, DivuvoHudModalPage page, bool canvases = true)
        {
            Frame = frame;
            Now += 100;
            Trace.FrameUpdate();
            if (canvases)
            {
                Now += 10;
                Trace.BeforeCanvasRendering();
                Now += 20;
                Page = page;
                Trace.AfterCanvasRendering();
            }
        }
    }

    /// <summary>
    /// The space before "frame=" matters: it keeps "trigger_frame=" from matching, so
    /// "trigger_frame=100 frame=96 rel=" gives 96.
    /// </summary>
    private static List<int> LoggedFrames(LogCapture capture) =>
        capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_PICKER_FRAME", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Text.Split(" frame=")[1].Split(' ')[0])).ToList();

    [Fact]
    public void OpeningTheToolsPageLogsFourFramesBeforeToThreeAfterEachOnce()
    {
        var rig = new Rig();
        using var capture = Log.Capture();
        for (int f = 90; f <= 103; f++)
        {
            rig.Run(f, f >= 100 ? DivuvoHudModalPage.Tools : DivuvoHudModalPage.None);
        }
        // The page opens at 100, so the window is 96 to 103; frame 103 is still waiting for its
        // successor.
        Assert.Equal(new[] { 96, 97, 98, 99, 100, 101, 102 }, LoggedFrames(capture));

        rig.Run(104, DivuvoHudModalPage.Tools);
        rig.Run(105, DivuvoHudModalPage.Tools);
        // Frame 104 brought out 103, and 105 adds nothing, as the window is over.
        Assert.Equal(new[] { 96, 97, 98, 99, 100, 101, 102, 103 }, LoggedFrames(capture));
        string open = capture.Lines.Single(l => l.Text.Contains(" frame=100 ")).Text;
        Assert.StartsWith("DIVUVO_PICKER_FRAME trigger=open trigger_frame=100 frame=100 rel=0 interval_ms=0.00 ", open);
        Assert.EndsWith(" gc0=0 modal=Tools frame_timing=unavailable", open);
    }

    [Fact]
    public void AFrameWithoutCanvasesShowsNoSpans()
    {
        var rig = new Rig();
        using var capture = Log.Capture();
        rig.Run(10, DivuvoHudModalPage.Tools);
        rig.Run(11, DivuvoHudModalPage.Tools, canvases: false);
        rig.Run(12, DivuvoHudModalPage.Tools);

        string line = capture.Lines.Single(l => l.Text.Contains(" frame=11 ")).Text;
        Assert.Contains(" update_ms=n/a canvas_ms=n/a tail_ms=n/a ", line);
        // From the update of frame 11 to that of frame 12 the clock goes from 1230 to 1330: 100
        // ticks, with no canvas time in them.
        Assert.Contains(" span_ms=" + (100 * DivuvoPickerFrameTrace.TicksToMilliseconds).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ", line);
    }

    [Theory]
    [InlineData(DivuvoHudModalPage.Ships, DivuvoHudModalPage.Electrical, null)]
    [InlineData(DivuvoHudModalPage.Tools, DivuvoHudModalPage.Ships, "close")]
    [InlineData(DivuvoHudModalPage.Electrical, DivuvoHudModalPage.Tools, "open")]
    public void OnlyPageChangesToOrFromToolsTrigger(DivuvoHudModalPage from, DivuvoHudModalPage to, string? trigger)
    {
        var rig = new Rig { Page = from };
        // The initializer sets Page after the constructor has installed the trace, when the page
        // was still None. Installing again with the starting page in place gives back the same
        // trace, and the starting page itself triggers nothing.
        var fresh = DivuvoPickerFrameTrace.Install(rig.Trace.GameObject, () => rig.Page);
        Assert.Same(rig.Trace, fresh);
        using var capture = Log.Capture();
        for (int f = 1; f <= 8; f++)
        {
            rig.Run(f, f >= 3 ? to : from);
        }

        var lines = capture.Lines.Where(l => l.Text.StartsWith("DIVUVO_PICKER_FRAME", StringComparison.Ordinal)).ToList();
        if (trigger is null)
        {
            Assert.Empty(lines);
        }
        else
        {
            Assert.All(lines, l => Assert.Contains($"trigger={trigger} trigger_frame=3 ", l.Text));
            // The change at frame 3 asks for frames -1 to 6, but the run starts at 1.
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, LoggedFrames(capture));
        }
    }
}
