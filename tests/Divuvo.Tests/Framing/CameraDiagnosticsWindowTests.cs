using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;

namespace Divuvo.Tests.Framing;

/// <summary>The camera's self-check and its composition report in the running game, started with their launch
/// options: while the hammer breaks the galleon up under the mouse, every cached focus box is recomputed and found
/// equal to the bit (the game goes on), and the report windows say where the keel and the masts sat on screen.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class CameraDiagnosticsWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void FocusValidationAndCompositionReportRunWhileTheShipBreaksUp()
    {
        using IDisposable launch = DivuvoLaunchOptions.LaunchWith("divuvo_camera_focus_validation=1", "divuvo_view_sync_validation=fast");
        using LogCapture log = Log.Capture();
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, _, _) = window;
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_CAMERA_FOCUS_VALIDATION_CONFIG enabled=1 requires_cache=1 comparison=float32_bits fps_evidence=0"));
        host.SelectTool(DivuvoToolSelection.Smash);

        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        float left = hull.Min(p => p.X), right = hull.Max(p => p.X), bottom = hull.Min(p => p.Y);
        var wall = Stopwatch.StartNew();
        // Blows along the waterline, bow to stern, until both reports have closed a window with the pieces in view.
        for (int blow = 0; wall.Elapsed.TotalSeconds < 90 && !(Validated(log) > 0 && Composed(log) is not null); blow++)
        {
            float x = left + (right - left) * ((blow * 0.37f) % 1f);
            WorldToolWindowTests.Press(harness, new Vector2(x, bottom + 3f));
            // A blow held six frames, then ten frames of its aftermath: the stimulus.
            harness.App.RunFrames(6);
            WorldToolWindowTests.Release(harness);
            harness.App.RunFrames(10);
        }

        Assert.Equal(AppState.Running, host.State);
        Assert.True(Validated(log) > 0, "no focus validation window closed with checks in it");
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("DIVUVO_CAMERA_FOCUS_MISMATCH", StringComparison.Ordinal)
            || l.Text.Contains("DIVUVO_CAMERA_FOCUS_TABLE_MISMATCH", StringComparison.Ordinal));
        Match composed = Composed(log)!;
        float keel = float.Parse(composed.Groups["keel"].Value, CultureInfo.InvariantCulture);
        float mast = float.Parse(composed.Groups["mast"].Value, CultureInfo.InvariantCulture);
        Assert.True(keel is >= 0f and <= 1f && mast > keel, $"keel at {keel} and masthead at {mast} of the screen's height: {composed.Value}");
        window.ShotIfKept("camera diagnostics");
    }

    /// <summary>Checks in the last validation window (mismatches are never written: a mismatch stops the game).</summary>
    private static int Validated(LogCapture log) => log.Lines
        .Select(l => ValidationLine().Match(l.Text)).Where(m => m.Success)
        .Select(m => int.Parse(m.Groups["checks"].Value, CultureInfo.InvariantCulture)).LastOrDefault();

    /// <summary>The last composition line whose window composed frames.</summary>
    private static Match? Composed(LogCapture log) => log.Lines
        .Select(l => CompositionLine().Match(l.Text)).LastOrDefault(m => m.Success && m.Groups["n"].Value != "0");

    [GeneratedRegex(@"DIVUVO_CAMERA_FOCUS_VALIDATION session=\d+ tick=\d+ primary_checks=\d+ secondary_checks=\d+ window_checks=(?<checks>\d+) .*mismatches=0")]
    private static partial Regex ValidationLine();

    [GeneratedRegex(@"DIVUVO_CAMERA_COMPOSITION .*comp_n=(?<n>\d+) .*keel_vp_last=(?<keel>[-0-9.eE]+) .*mast_vp_last=(?<mast>[-0-9.eE]+) ")]
    private static partial Regex CompositionLine();
}
