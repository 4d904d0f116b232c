using System.Text.RegularExpressions;
using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Host;

/// <summary>The view-synchronisation report of the frame report window: off unless asked for at launch, and when on,
/// the library's cost per visible-world request, the camera's view deltas and its subpixel holds, after the window's
/// own lines and before the fish's line.</summary>
[Collection("ShipDataStatics")]
public sealed class ViewSynchronizationReportTests
{
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("full", true, false)]
    [InlineData("fast", true, false)]
    [InlineData("Full", false, true)]
    [InlineData("on", false, true)]
    public void OnlyFullOrFastSwitchesTheReportOn(string? option, bool enabled, bool warned)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();

        harness.Host.TryApplyViewSynchronizationValidationOption(option);

        Assert.Equal(enabled, harness.Host.ViewSynchronizationDiagnosticsEnabled);
        Assert.Equal(warned, capture.Contains(LogLevel.Warning, "DIVUVO_MVP_VIEW_SYNC_MODE_REJECTED"));
    }

    [Theory]
    [InlineData(null, false, null)]
    [InlineData("full", true, "full")]
    [InlineData("fast", false, "fast")]
    public void TheLaunchValidationReachesEachNewSessionAndItsConfigLineSaysWhich(string? option, bool whole, string? said)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        harness.Host.TryApplyViewSynchronizationValidationOption(option);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);

        ulong session = harness.Host.Session!.SessionId;
        Assert.Equal(whole, harness.Host.Session.DiagnosticsPort!.ViewOnlyPayloadValidationEnabled);
        string[] config = capture.Lines.Select(l => l.Text).Where(l => l.StartsWith("DIVUVO_MVP_VIEW_SYNC_CONFIG ", StringComparison.Ordinal)).ToArray();
        if (said is null)
        {
            Assert.Empty(config);
        }
        else
        {
            Assert.Equal($"DIVUVO_MVP_VIEW_SYNC_CONFIG session={session} validation={said} scalar_invariants=on diagnostics=on native_unchanged=1",
                Assert.Single(config));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("full")]
    public void AClosingReportWindowWritesTheViewLinesOnlyWhenAskedForThenTheFishLine(string? option)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        harness.Host.TryApplyViewSynchronizationValidationOption(option);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // The player zooms now and then, and the view is sent exact (no coverage margin), so the simulation is told.
        harness.Host.Features.CameraLaunch.BufferedVisibleWorld = false;
        // Two report windows: the first holds the fish world's making, the second only steady frames.
        int window = 2 * (int)(DivuvoRuntimeFrameWindow.ReportWindowSeconds * 60) + 30;
        for (int frame = 0; frame < window; frame++)
        {
            if (frame % 30 == 0)
            {
                harness.Host.CameraController.ZoomAtScreenPoint(new System.Numerics.Vector2(640f, 360f), frame % 60 == 0 ? 0.95f : 1.05f);
            }

            harness.App.RunFrame();
        }

        string[] lines = capture.Lines.Select(l => l.Text).ToArray();
        int ocean = Array.FindIndex(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_OCEAN_FX_PRESENTATION ", StringComparison.Ordinal));
        Assert.True(ocean >= 0, "no report window closed");
        ulong session = harness.Host.Session!.SessionId;
        if (option is null)
        {
            Assert.DoesNotContain(lines, l => l.StartsWith("DIVUVO_MVP_VIEW_SYNC_STATS ", StringComparison.Ordinal)
                || l.StartsWith("DIVUVO_CAMERA_VIEW_DELTA ", StringComparison.Ordinal));
            AssertFishLine(lines[ocean + 1], session);
            AssertSteadyFishWindow(lines, ocean + 1, session);
            return;
        }

        string stats = lines[ocean + 1];
        Assert.StartsWith($"DIVUVO_MVP_VIEW_SYNC_STATS session={session} tick=", stats);
        Match m = Regex.Match(stats, @" validation=full frames=([0-9]+) requests=([0-9]+) .* total_ms_request=([0-9.]+) total_ms_frame=([0-9.]+) autofocus_calls=([0-9]+) ");
        Assert.True(m.Success, stats);
        int frames = int.Parse(m.Groups[1].Value);
        // The camera follows the ship every frame and the simulation is told the view as it moves.
        Assert.True(int.Parse(m.Groups[2].Value) > 0, stats);
        Assert.True(int.Parse(m.Groups[5].Value) >= frames / 2, stats);
        Assert.StartsWith($"DIVUVO_CAMERA_VIEW_DELTA session={session} tick=", lines[ocean + 2]);
        Assert.Contains($" frames={frames} diag_only=1 ", lines[ocean + 2]);
        Assert.Matches(@" follow_n=[1-9][0-9]* ", lines[ocean + 2]);
        // Where the ship sat in the picture: its keel above the bottom of the view and under its mast top, the sea
        // sampled under it every counted frame, never airborne.
        string composition = lines[ocean + 3];
        Assert.StartsWith($"DIVUVO_CAMERA_COMPOSITION session={session} tick=", composition);
        Dictionary<string, string> c = composition.Split(' ').Skip(1).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        float G(string key) => float.Parse(c[key], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(frames.ToString(System.Globalization.CultureInfo.InvariantCulture), c["frames"]);
        Assert.InRange(G("comp_n"), frames / 2, frames);
        Assert.Equal(G("comp_n"), G("water_n"));
        Assert.InRange(G("keel_vp_min"), 0f, G("keel_vp_max"));
        Assert.InRange(G("mast_vp_last"), G("keel_vp_last"), 1.01f);
        Assert.Equal(0f, G("airborne_n"));
        Assert.Equal("5", c["airborne_gap_m"]);
        Assert.Equal(harness.Host.CameraController.View.PixelHeight, (int)G("cam_px_h"));
        Assert.InRange(G("ortho_last"), G("ortho_min"), G("ortho_max"));
        Assert.StartsWith($"DIVUVO_CAMERA_SUBPIXEL session={session} tick=", lines[ocean + 4]);
        Assert.EndsWith(" threshold_px=0.125", lines[ocean + 4]);
        AssertFishLine(lines[ocean + 5], session);
        AssertSteadyFishWindow(lines, ocean + 5, session);
    }

    [Fact]
    public void AWindowWithoutAFramedShipReportsItsCompositionAsZerosAndTheDefaultHudLine()
    {
        string line = DivuvoViewSynchronizationReport.FormatCameraCompositionDiagnostics(7, 9, 0, default);
        Assert.Equal("DIVUVO_CAMERA_COMPOSITION session=7 tick=9 frames=0 diag_only=1 comp_n=0 follow_n=0 keel_vp_min=0 keel_vp_max=0 keel_vp_last=0 mast_vp_min=0 mast_vp_max=0 mast_vp_last=0 hud_vp=0.15 keel_lt_hud_n=0 water_n=0 airborne_gap_m=5 airborne_n=0 airborne_water_off_n=0 air_gap_max_m=0 dx_px_max=0 dy_px_max=0 dsize_px_max=0 cam_px_h=0 ortho_min=0 ortho_max=0 ortho_last=0 mast_n=0 mast_max_px=0 bottom_n=0 bottom_max_px=0", line);
    }

    private static void AssertFishLine(string line, ulong session)
    {
        Assert.StartsWith($"DIVUVO_MVP_OWN_FISH_STATS session={session} tick=", line);
        Match m = Regex.Match(line, @" fish=([0-9]+) .* frames=([0-9]+) steps_per_frame=([0-9.]+) ");
        Assert.True(m.Success, line);
        Assert.True(int.Parse(m.Groups[1].Value) > 0 && int.Parse(m.Groups[2].Value) > 0, line);
        // The first window holds the making of the fish world and its renderer, which the heap growth counts.
        Assert.Matches(@" draw_calls=1 heap_growth_kb_per_frame=[0-9]+\.[0-9]{3} mode=", line);
    }

    /// <summary>Once made, the fish allocate nothing: a window of steady frames reports no heap growth at all.</summary>
    private static void AssertSteadyFishWindow(string[] lines, int after, ulong session)
    {
        int next = Array.FindIndex(lines, after + 1, l => l.StartsWith("DIVUVO_MVP_OWN_FISH_STATS ", StringComparison.Ordinal));
        Assert.True(next > after, "no second report window closed");
        Assert.StartsWith($"DIVUVO_MVP_OWN_FISH_STATS session={session} tick=", lines[next]);
        Assert.Contains(" draw_calls=1 heap_growth_kb_per_frame=0.000 mode=", lines[next]);
    }
}
