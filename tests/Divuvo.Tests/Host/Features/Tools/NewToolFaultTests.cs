using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>A host-run tool whose hook throws is switched off alone: the game keeps running, the other tools keep
/// their hooks, one error line names the tool and the hook, and the next session (a new or restarted ship) brings the
/// tool back.</summary>
[Collection("ShipDataStatics")]
public sealed class NewToolFaultTests
{
    private static readonly DivuvoToolSelection[] Stepped =
        [DivuvoToolSelection.PixelTnt, DivuvoToolSelection.SeaMines, DivuvoToolSelection.Flamethrower, DivuvoToolSelection.BlackHole, DivuvoToolSelection.AcidCloud];

    public static TheoryData<DivuvoToolSelection, string> Faults => new()
    {
        { DivuvoToolSelection.SeaMines, "PointerDown" },
        { DivuvoToolSelection.PixelTnt, "PointerUp" },
        { DivuvoToolSelection.SkyBombs, "PointerMove" },
        { DivuvoToolSelection.SeaMines, "PointerCancel" },
        { DivuvoToolSelection.PixelTnt, "Step" },
        { DivuvoToolSelection.SeaMines, "Rebase" },
        { DivuvoToolSelection.SkyBombs, "Picked" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AThrowingHookDisablesOnlyItsToolUntilTheNextSession(DivuvoToolSelection tool, string hook)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        var calls = new List<(DivuvoToolSelection Tool, string Hook)>();
        bool armed = true;
        host.Tools.HookProbe = (selection, name) =>
        {
            calls.Add((selection, name));
            if (armed && selection == tool && name == hook)
            {
                throw new InvalidOperationException("probe fault");
            }
        };
        int faultsBefore = host.Tools.Faults;

        using (LogCapture log = Log.Capture())
        {
            Fire(harness, tool, hook);
            Fire(harness, tool, hook);
            string[] lines = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_NEW_TOOL_FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
            Assert.Single(lines);
            Assert.StartsWith($"DIVUVO_NEW_TOOL_FAULT tool={tool} hook={hook} disabled=1 until=next_ship System.InvalidOperationException: probe fault", lines[0]);
            Assert.Equal(LogLevel.Error, log.Lines.First(l => l.Text == lines[0]).Level);
        }

        Assert.Equal(faultsBefore + 1, host.Tools.Faults);
        Assert.Equal(AppState.Running, host.State);
        for (int s = DivuvoNewTools.First; s <= DivuvoNewTools.Last; s++)
        {
            Assert.Equal((DivuvoToolSelection)s == tool, host.NewToolDisabled((DivuvoToolSelection)s));
        }

        // The disabled tool hears nothing more; every other tool is still stepped and still takes its presses.
        calls.Clear();
        Fire(harness, tool, "PointerDown");
        // Frames in which every other tool is stepped: the stimulus.
        harness.App.RunFrames(2);
        Fire(harness, tool == DivuvoToolSelection.PixelTnt ? DivuvoToolSelection.SeaMines : DivuvoToolSelection.PixelTnt, "PointerDown");
        Assert.DoesNotContain(calls, c => c.Tool == tool);
        Assert.All(Stepped.Where(t => t != tool), t => Assert.Contains((t, "Step"), calls));
        Assert.Contains(calls, c => c.Tool != tool && c.Hook == "PointerDown");

        // The ship started again (the R key) is a new session, and brings the tool back.
        armed = false;
        ulong session = host.Session!.SessionId;
        ((InjectedInputSource)harness.App.Input.Source).Tap(KeyboardKey.R);
        harness.RunUntil(() => host.State == AppState.Running && host.Session?.SessionId != session, "a new session running");

        Assert.True(host.State == AppState.Running && host.Session!.SessionId != session, "no new session: " + host.ErrorText);
        Assert.False(host.NewToolDisabled(tool));
        calls.Clear();
        Fire(harness, tool, hook);
        Assert.Contains((tool, hook), calls);
        Assert.Equal(faultsBefore + 1, host.Tools.Faults);
    }

    /// <summary>Runs one hook of a tool the way the host's callers do.</summary>
    private static void Fire(HostHarness harness, DivuvoToolSelection tool, string hook)
    {
        DivuvoHost host = harness.Host;
        DivuvoToolDefinition definition = DivuvoToolCatalog.Row(tool);
        var screen = new Vector2(200f, 200f);
        switch (hook)
        {
            case "PointerDown": host.NewToolPointerDown(definition, host.NextSkyGesture(), screen); break;
            case "PointerMove": host.NewToolPointerMove(definition, screen); break;
            case "PointerUp": host.NewToolPointerUp(definition, screen, screen); break;
            case "PointerCancel": host.NewToolPointerCancel(definition); break;
            case "Step": harness.App.RunFrame(); break;
            case "Rebase": host.RebaseNewTools(4f); break;
            case "Picked":
                // Picked and put down again, as the tools page does it.
                host.NewToolSelectionChanged(DivuvoToolSelection.Smash, tool);
                host.NewToolSelectionChanged(tool, DivuvoToolSelection.Smash);
                break;
        }
    }
}
