using Divuvo.Audio;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Warmup;
using Divuvo.Tests.ShipData;
using Raylib_cs;
using Divuvo.Tools.PixelTnt;
using Divuvo.Presentation.Effects;

namespace Divuvo.Tests.Host;

/// <summary>The tool kits and the two warm-ups that follow them late in every frame, on the live game without a window:
/// the kits' sounds load in the background and their effects are made in calm frames, one step at a time and taking
/// turns with the window art; the environment panel is pre-drawn once and hidden again; faults stay inside the
/// warm-up.</summary>
[Collection("ShipDataStatics")]
public sealed class ToolWarmupTests
{
    [Fact]
    public void OnlyTheSixKitNamesAreKitsAndEveryLoadListedIsAShippedSound()
    {
        using var harness = new HostHarness(toolWarmup: true);
        DivuvoHost host = harness.Host;
        foreach (string name in DivuvoHost.ToolKitNames)
        {
            Divuvo.Tools.Host.DivuvoToolKit kit = host.ToolKitNamed(name);
            Assert.Same(kit, host.ToolKitNamed(name));
            Assert.Equal([DivuvoHost.ToolKitLoadStep, DivuvoHost.ToolKitVfxStep], kit.Steps);
            Assert.NotEmpty(DivuvoHost.ToolKitLoads(name));
            foreach (string path in DivuvoHost.ToolKitLoads(name))
            {
                Assert.True(File.Exists(Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", path + ".wav")), name + " lists a sound that is not shipped: " + path);
            }
        }

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => host.ToolKitNamed("bombs"));
        Assert.StartsWith("No kit of a new tool is called so", error.Message);
        Assert.Empty(DivuvoHost.ToolKitLoads("bombs"));
        Assert.Throws<ArgumentOutOfRangeException>(() => host.FinishToolKit("bombs"));
    }

    [Fact]
    public void AfterTheFirstShipEveryKitIsMadeInCalmFramesTakingTurnsWithTheWindowArt()
    {
        var steps = new List<(int Frame, string What)>();
        using var harness = Started(out DivuvoHost host, h =>
        {
            h.Host.ToolKitStepProbe = (kit, step) => steps.Add((h.App.Time.FrameCount, kit + ":" + step));
            h.Host.Features.WindowWarmup.Art = Counted(() => steps.Add((h.App.Time.FrameCount, "window:art")));
        });

        host.BeginToolWarmup();
        bool warmedInPlaneLook = false;
        RunUntil(harness, () =>
        {
            warmedInPlaneLook |= host.Features.HudPanelWarmup.Frame >= 0 && host.TemplateHud?.EnvironmentView?.Cards is { PlaneLook: true, WarmPlaneLook: true };
            return KitsSettled(host) && host.WindowWarmupDone && host.Features.HudPanelWarmup.Frame < 0;
        });
        Assert.Equal(DivuvoHost.ToolKitNames.Length, host._toolKitsFinished);

        foreach (string name in DivuvoHost.ToolKitNames)
        {
            Assert.True(host.ToolKitWanted(name), name);
            Assert.True(host.ToolKitMade(name), name + " was not made");
            Assert.All(DivuvoHost.ToolKitLoads(name), path => Assert.True(DivuvoOwnAudio.Holds(path), path));
        }

        // The explosives' splash layers come with their kits, before any blast asks for them.
        Assert.All(new[] { host.ToolWorld.Splashes.Fireball, host.ToolWorld.Splashes.Sea, host.PixelTnt.Fireball }, layer => Assert.Equal(0, Assert.IsType<Divuvo.Presentation.Effects.DivuvoDarazodozSplash>(layer).Count));

        // One step a frame at most, two frames apart, and while both have work they alternate.
        for (int i = 1; i < steps.Count; i++)
        {
            Assert.True(steps[i].Frame - steps[i - 1].Frame >= 2, $"{steps[i - 1]} then {steps[i]}");
        }

        int firstTool = steps.FindIndex(s => !s.What.StartsWith("window", StringComparison.Ordinal));
        int lastTool = steps.FindLastIndex(s => !s.What.StartsWith("window", StringComparison.Ordinal));
        int lastWindow = steps.FindLastIndex(s => s.What.StartsWith("window", StringComparison.Ordinal));
        Assert.True(firstTool >= 0 && lastWindow >= 0);
        for (int i = Math.Max(1, firstTool); i <= Math.Min(lastTool, lastWindow); i++)
        {
            Assert.NotEqual(steps[i - 1].What.StartsWith("window", StringComparison.Ordinal), steps[i].What.StartsWith("window", StringComparison.Ordinal));
        }

        // The environment panel was drawn once, invisibly, and is hidden again with its group as it was.
        Assert.Equal(1, host.Features.HudPanelWarmup.Count);
        // Under the loading screen when it covers the first ship, else at the first calm moment after it.
        Assert.Contains(host.Features.HudPanelWarmup.Why, new[] { "covered", "calm" });
        var panel = host.TemplateHud!.EnvironmentView!;
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.GetComponent<Divuvo.Engine.UI.CanvasGroup>()?.Enabled ?? false);
        // The cards warmed in the plane look went back to the sea's, as no plane flies.
        Assert.False(panel.Cards!.WarmPlaneLook);
        Assert.False(panel.Cards.PlaneLook);
        Assert.True(warmedInPlaneLook, "the pre-draw did not lay out the plane look");
        Assert.True(host.ToolWarmupOn);
        Assert.Equal(AppState.Running, host.State);
    }

    [Fact]
    public void AFaultyKitStepOrWindowPieceIsLoggedOnceAndTheRestGoesOn()
    {
        using LogCapture log = Log.Capture();
        using var harness = Started(out DivuvoHost host, h =>
        {
            h.Host.ToolKitStepProbe = (kit, step) =>
            {
                if (kit == "acid" && step == DivuvoHost.ToolKitVfxStep)
                {
                    throw new InvalidOperationException("kit probe");
                }
            };
            h.Host.Features.WindowWarmup.Art = [() => throw new InvalidOperationException("window probe")];
        });
        host.BeginToolWarmup();
        RunUntil(harness, () => KitsSettled(host) && host.WindowWarmupDone);

        string[] faults = log.Lines.Where(l => l.Text.Contains("FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.Equal(
            ["DIVUVO_TOOL_WARMUP_FAULT kit=acid step=vfx InvalidOperationException: kit probe", "DIVUVO_WINDOW_WARMUP_FAULT piece=Art InvalidOperationException: window probe"],
            faults.Order(StringComparer.Ordinal));
        Assert.False(host.ToolKitMade("acid"));
        Assert.True(host.ToolKitNamed("acid").Faulted);
        Assert.All(DivuvoHost.ToolKitNames.Where(n => n != "acid"), name => Assert.True(host.ToolKitMade(name), name));
        Assert.Equal(AppState.Running, host.State);

        // A pick of the acid cloud still makes its effects at once.
        host.FinishToolKit("acid");
        Assert.True(host.ToolKitMade("acid"));
    }

    [Fact]
    public void AHeldButtonHoldsEveryStepAndWithTheWarmUpOffNothingRuns()
    {
        using (var harness = Started(out DivuvoHost host))
        {
            var input = (InjectedInputSource)harness.App.Input.Source;
            int stepsSeen = 0;
            host.ToolKitStepProbe = (_, _) => stepsSeen++;
            host.Features.WindowWarmup.Art = Counted(() => stepsSeen++);
            host.BeginToolWarmup();
            Assert.False(KitsSettled(host) && host.WindowWarmupDone);
            // The finger goes down on the kits' turn, so it is they who find it there and wait.
            RunUntil(harness, () => !host.Features.WindowWarmup.Turn);
            input.PressMouse(MouseButton.Left);
            harness.RunUntil(() => host._toolWarmupWaits.GetValueOrDefault("finger") > 0, "the kits finding the finger down and waiting");
            int held = stepsSeen;
            // Two seconds of the finger held, in which the kits must take no step: the stimulus.
            harness.App.RunFrames(120);
            Assert.Equal(held, stepsSeen);
            Assert.True(host._toolWarmupWaits.GetValueOrDefault("finger") > 0);
            input.ReleaseMouse(MouseButton.Left);
            RunUntil(harness, () => stepsSeen > held);
        }

        using (var harness = Started(out DivuvoHost host, h => h.Host.SetToolWarmupMode(false)))
        {
            host.BeginToolWarmup();
            harness.RunUntil(() => host.WindowWarmupDone, "the warm-up done with no kits to warm");
            Assert.True(host.WindowWarmupDone);
            Assert.False(host.Features.ToolWarmupMarks.Begun);
            Assert.Empty(host._toolWarmupQueue);
            Assert.Equal(0, host.Features.HudPanelWarmup.Count);
            Assert.Empty(host.Features.WindowWarmup.Held);
        }
    }

    /// <summary>The shipped window art, each item noted as it is made.</summary>
    private static Func<object?>[] Counted(Action made) =>
        DivuvoWindowWarmup.DrawnArt.Select(make => (Func<object?>)(() =>
        {
            made();
            return make();
        })).ToArray();

    /// <summary>Every kit is made or has failed.</summary>
    private static bool KitsSettled(DivuvoHost host) =>
        !host.ToolWarmupHasPieces && DivuvoHost.ToolKitNames.All(n => host.ToolKitMade(n) || host.ToolKitNamed(n).Faulted);

    /// <summary>A harness running the smallest default game; <paramref name="before"/> runs before its first frame.</summary>
    private static HostHarness Started(out DivuvoHost host, Action<HostHarness>? before = null)
    {
        var harness = new HostHarness(toolWarmup: true);
        host = harness.Host;
        before?.Invoke(harness);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, "the HUD up");
        Assert.NotNull(host.TemplateHud);
        return harness;
    }

    private static void RunUntil(HostHarness harness, Func<bool> done) => harness.RunUntil(done, "the warm-up's step");
}
