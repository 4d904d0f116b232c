using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Warmup;

namespace Divuvo.Tests.Warmup;

/// <summary>The window warm-up: the shared window art is made one item per step, at least two frames apart, only in calm
/// frames, once the ship runs; a faulting item is logged and skipped; with the warm-ups off it ends at once.</summary>
[Collection("ShipDataStatics")]
public sealed class WindowWarmupTests
{
    private static WarmupMoment Calm => new(Running: true, Camera: true, Paused: false, Menu: false, SinceMenuChanged: float.PositiveInfinity,
        Finger: false, KitBuiltNow: false, FrameMs: 16.7f, HostMs: 4f, TypicalMs: 16.7f, TypicalHostMs: 4f);

    public static TheoryData<string, Func<WarmupMoment, WarmupMoment>, string?> Moments => new()
    {
        { "calm", m => m, null },
        { "no session", m => m with { Running = false, Paused = true }, "state" },
        { "no camera", m => m with { Camera = false, Finger = true }, "camera" },
        { "paused", m => m with { Paused = true, Menu = true }, "paused" },
        { "menu open", m => m with { Menu = true }, "menu" },
        { "menu just closed", m => m with { SinceMenuChanged = 0.49f }, "menu_moving" },
        { "menu closed half a second ago", m => m with { SinceMenuChanged = 0.5f }, null },
        { "finger down", m => m with { Finger = true, FrameMs = 100f }, "finger" },
        { "kit built this frame", m => m with { KitBuiltNow = true }, "built_now" },
        { "25 ms is not long at 60 Hz", m => m with { FrameMs = 25f }, null },
        { "just over 25 ms", m => m with { FrameMs = 25.1f }, "long_frame" },
        { "a slow machine's typical frame", m => m with { TypicalMs = 40f, FrameMs = 55f }, null },
        { "1.4 typical frames", m => m with { TypicalMs = 40f, FrameMs = 56.5f }, "long_frame" },
        { "8 ms of host work", m => m with { HostMs = 8f }, null },
        { "over 8 ms of host work", m => m with { HostMs = 8.1f }, "busy_frame" },
        { "host work over 1.3 typical", m => m with { TypicalHostMs = 10f, HostMs = 13.5f }, "busy_frame" },
        { "host work under 0.45 of a slow frame", m => m with { TypicalMs = 40f, TypicalHostMs = 14f, HostMs = 17.9f, FrameMs = 40f }, null },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void TheCalmnessTestNamesTheFirstReasonThatHolds(string moment, Func<WarmupMoment, WarmupMoment> change, string? reason) =>
        Assert.True(reason == DivuvoWarmupCadence.Unrest(change(Calm)), moment + ": " + DivuvoWarmupCadence.Unrest(change(Calm)));

    [Theory]
    [InlineData(16.7f, 16.7f, 16.7f)]
    [InlineData(16.7f, 26.7f, 17.2f)]
    [InlineData(10f, 500f, 10.5f)]
    [InlineData(20f, 0f, 19f)]
    public void TheTypicalTimeMovesFivePercentTowardASampleOfAtMostTwiceIt(float typical, float sample, float expected) =>
        Assert.Equal(expected, DivuvoWarmupCadence.Typical(typical, sample), 3);

    [Fact]
    public void NoWindowStepRunsWhileAPlaneFliesAndTheArtFollowsBackAtSea()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), injectInput: true, toolWarmup: true);
        DivuvoHost host = harness.Host;
        var made = new List<int>();
        host.Features.WindowWarmup.Art = [() => { made.Add(harness.App.Time.FrameCount); return "glow"; }];

        // A held button keeps every frame unsettled until the plane flies.
        var input = (InjectedInputSource)harness.App.Input.Source;
        input.PressMouse();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(host.PlaneMode.Enter("icon"));
        harness.RunUntil(() => host.Features.PlaneFlight.Game && host.State == Divuvo.Features.AppState.Running, "the plane flying");
        input.ReleaseMouse();
        // Calm frames of the flight, in which no window piece may be made: the stimulus.
        harness.App.RunFrames(40);
        Assert.Empty(made);

        Assert.True(host.PlaneMode.HandleBack());
        harness.RunUntil(() => made.Count == 1, "the art made once back at sea");
    }

    [Fact]
    public void TheArtIsMadeOneItemPerCalmStepTwoFramesApartAndAFaultIsLoggedAndPassedOver()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), injectInput: true, toolWarmup: true);
        DivuvoHost host = harness.Host;
        var made = new List<(string Item, int Frame)>();
        Func<object?> item(string name) => () =>
        {
            made.Add((name, harness.App.Time.FrameCount));
            return name == "broken" ? throw new InvalidOperationException("no pixels") : name;
        };
        host.Features.WindowWarmup.Art = [item("glow"), item("broken"), item("disc"), item("pill")];
        using LogCapture log = Log.Capture();

        // A held button is a finger on the screen: nothing is made meanwhile.
        var input = (InjectedInputSource)harness.App.Input.Source;
        input.PressMouse();
        Assert.True(harness.RunUntilRunning() > 0);
        // Frames of the held button, in which nothing may be made: the stimulus.
        harness.App.RunFrames(10);
        Assert.Empty(made);
        Assert.False(host.WindowWarmupDone);
        input.ReleaseMouse();

        harness.RunUntil(() => host.WindowWarmupDone, "the window warm-up done");
        Assert.True(host.WindowWarmupDone);
        // The broken item counted as the art piece's fault: the rest of the art is given up, the warm-up goes on.
        Assert.Equal(["glow", "broken"], made.Select(m => m.Item));
        Assert.True(made[1].Frame - made[0].Frame >= DivuvoWindowWarmup.StepFrames);
        Assert.Single(log.Lines, l => l.Text == "DIVUVO_WINDOW_WARMUP_FAULT piece=Art InvalidOperationException: no pixels");
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_WINDOW_WARMUP done art=2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryDrawnArtItemIsMadeInOrderOnePerStepAndWithTheWarmupsOffNoneIs()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoHost host = harness.Host;
        var frames = new List<int>();
        host.Features.WindowWarmup.Art = DivuvoWindowWarmup.DrawnArt.Select(make => (Func<object?>)(() =>
        {
            frames.Add(harness.App.Time.FrameCount);
            return make() ?? throw new InvalidOperationException("nothing made");
        })).ToArray();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => host.WindowWarmupDone, "host.WindowWarmupDone");
        Assert.True(host.WindowWarmupDone);
        Assert.Equal(DivuvoWindowWarmup.DrawnArt.Length, frames.Count);
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.True(pair.Second - pair.First >= DivuvoWindowWarmup.StepFrames, $"{pair.First} → {pair.Second}"));

        using var off = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        var none = new List<int>();
        off.Host.Features.WindowWarmup.Art = [() => { none.Add(1); return null; }];
        off.Host.SetToolWarmupMode(false);
        Assert.True(off.RunUntilRunning() > 0);
        off.RunUntil(() => off.Host.WindowWarmupDone, "the warm-up done with the tools' warm-up off");
        Assert.True(off.Host.WindowWarmupDone);
        Assert.Empty(none);
    }

    /// <summary>After the art, the window warm-up warms the closed pickers in its own turns, one after the other: the
    /// ship dock, the world dock, the helicopter dock and the plane list, so none of them builds its cards at its first
    /// opening, and none is opened by it.</summary>
    [Fact]
    public void TheClosedPickersWarmInTheWindowWarmupsTurnsInOrder()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoHost host = harness.Host;
        host.Features.WindowWarmup.Art = [() => "glow"];
        Assert.True(harness.RunUntilRunning() > 0);
        var warmed = new List<string>();
        void Note(string picker, bool warm)
        {
            if (warm && !warmed.Contains(picker))
            {
                warmed.Add(picker);
            }
        }

        harness.RunUntil(() =>
        {
            Note("ships", host.Features.ShipDock.Warm);
            Note("worlds", host.TemplateHud?.WorldSelect is { Warm: true });
            Note("helis", host.Helicopter.Dock.SelectWarm);
            Note("planes", host.PlaneMode.SelectView?.CardIds.Any() == true);
            return host.WindowWarmupDone;
        }, () => "the window warm-up done (warm so far: " + string.Join(", ", warmed) + ")");
        Assert.Equal(["ships", "worlds", "helis", "planes"], warmed);
        Assert.False(host.ShipSelectView!.IsOpen || host.PlaneMode.SelectOpen, "a picker opened by its warm-up");
    }
}
