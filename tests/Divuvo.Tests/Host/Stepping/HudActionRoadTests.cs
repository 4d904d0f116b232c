using System.Diagnostics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>Every world action of the HUD, carried out through the actions the panels are bound to, on both roads:
/// the host calling the library directly, and the owned runtime taking staged commands answered by receipts. On
/// each road the action must change the world and leave the game running.</summary>
[Collection("ShipDataStatics")]
public sealed class HudActionRoadTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    private sealed record Case(Action<Rig> Act, Func<Rig, bool> Done);

    /// <summary>A running host with the HUD's action records, as the panels hold them.</summary>
    private sealed class Rig(HostHarness harness)
    {
        public DivuvoHost Host => harness.Host;

        public NativeSession Native => ((DivuvoPelwickHostSession)Host.Session!).Native;

        public EnvironmentState Environment => Host.Session!.EnvironmentState;

        public DivuvoHudEnvironmentActions EnvironmentPanel { get; } = harness.Host.BuildEnvironmentActions(null!);

        public DivuvoHudShipControlActions ShipControl { get; } = harness.Host.BuildShipControlActions(null!);

        public DivuvoHudToolContextActions ToolStrip { get; } = harness.Host.BuildToolContextActions(null!);

        public long Marker { get; set; }

        /// <summary>A key pressed and let go between two frames, as the player's finger on the keyboard.</summary>
        public void TapKey(Raylib_cs.KeyboardKey key) => ((Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source).Tap(key);

        public double Value { get; set; }

        /// <summary>The environment panel opened with the world key, as the player opens it before asking for an
        /// event; then its action.</summary>
        public DivuvoHudEnvironmentActions OpenPanel()
        {
            harness.OpenEnvironmentPanel();
            return EnvironmentPanel;
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 0.002f;

    private static readonly Dictionary<string, Case> s_actions = new()
    {
        // The world panel's sea cards.
        ["calm sea"] = new(r => r.EnvironmentPanel.SetSeaMode!(Divuvo.Hud.DivuvoHudSeaMode.Calm),
            r => Near(r.Environment.SteadyWind, -8f) && Near(r.Environment.GroundswellHeight, 0.35f)),
        ["waves"] = new(r => r.EnvironmentPanel.SetSeaMode!(Divuvo.Hud.DivuvoHudSeaMode.Regular),
            r => Near(r.Environment.SteadyWind, -20f) && Near(r.Environment.GroundswellHeight, 1f)),
        // The environment panel's presets, each with its own numbers.
        ["dynamic preset"] = new(r => r.EnvironmentPanel.SelectPreset!(DivuvoHudEnvironmentPreset.Dynamic),
            r => Near(r.Environment.SteadyWind, -15f) && (r.Environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0),
        ["living preset"] = new(r => r.EnvironmentPanel.SelectPreset!(DivuvoHudEnvironmentPreset.Living),
            r => Near(r.Environment.SteadyWind, -12f) && Near(r.Environment.GroundswellHeight, 1.34f)),
        // The custom key keeps the sea in force, numbers and all, and the living ocean takes it as its own.
        ["custom preset"] = new(r =>
            {
                r.Marker = (long)r.Environment.Revision;
                r.Value = r.Environment.SteadyWind;
                r.EnvironmentPanel.SelectPreset!(DivuvoHudEnvironmentPreset.Custom);
            },
            r => (long)r.Environment.Revision > r.Marker && Near(r.Environment.SteadyWind, (float)r.Value)
                && Near(r.Host._worldExperienceConfig.SteadyWind, (float)r.Value)
                && Near(r.Host._worldExperienceConfig.GroundswellHeight, r.Environment.GroundswellHeight)
                && r.Host.BuildTemplateEnvironmentState(false).ActivePreset == DivuvoHudEnvironmentPreset.Custom),
        ["day cycle switched"] = new(r =>
            {
                r.Marker = r.Environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle;
                r.EnvironmentPanel.SetDaylightCycle!(r.Marker == 0);
            },
            r => (r.Environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != r.Marker),
        ["night"] = new(r => r.EnvironmentPanel.SetDayOrNight!(false),
            r => r.Environment.TimeOfDay < 0.01f && (r.Environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) == 0),
        ["time of day"] = new(r => r.EnvironmentPanel.SetTimeOfDay!(0.3f), r => Near(r.Environment.TimeOfDay, 0.3f)),
        ["storm card"] = new(r => r.OpenPanel().TriggerEvent!(DivuvoHudEnvironmentEvent.Storm), r => r.Host.IsEnvironmentEventBusy()
            && r.Native.StormRenderState.IsActive != 0),
        ["big wave"] = new(r => r.OpenPanel().TriggerEvent!(DivuvoHudEnvironmentEvent.RogueWave), r => r.Environment.RogueWaveActive != 0),
        ["tsunami card"] = new(r => r.OpenPanel().TriggerEvent!(DivuvoHudEnvironmentEvent.Tsunami), r => r.Environment.TsunamiActive != 0),
        // The storm key (G) and the legacy control deck's keys start the host's own storm, rogue wave and tsunami.
        ["storm key"] = new(r => r.TapKey(Raylib_cs.KeyboardKey.G), r => r.Host.IsEnvironmentEventBusy() && r.Native.StormRenderState.IsActive != 0),
        ["deck rogue wave"] = new(r => r.Host.TriggerRogueWave(), r => r.Environment.RogueWaveActive != 0),
        ["deck tsunami"] = new(r => r.Host.TriggerTsunami(), r => r.Environment.TsunamiActive != 0),
        // The player's big wave at the ship, the host's own entry (the panel's big-wave card sends a rogue wave).
        ["hero wave"] = new(r => r.Host.TriggerHeroWave(), r => r.Host._playerBigWaveActiveUntilTick != 0),
        ["physical settings applied"] = new(r =>
            {
                // One ordinary row and one the environment keeps: they go in that order, each answered before the next.
                r.Value = r.Native.GetSettingDescriptor(SettingId.SteadyWind).RequestedValue;
                r.Host.SetPhysicalSettingDraft((uint)SettingId.BondStrength, 0.9f);
                r.Host.SetPhysicalSettingDraft((uint)SettingId.SteadyWind, 0.1f);
                Assert.Equal(2, r.Host.PhysicalSettings!.CountTouched());
                r.EnvironmentPanel.PhysicalSettings.Apply!();
            },
            r => r.Host.PhysicalSettings!.CountTouched() == 0 && !r.Host.RuntimePhysicalApplyInProgress
                && r.Native.GetSettingDescriptor(SettingId.SteadyWind).RequestedValue != r.Value
                && r.Host.PhysicalSettings.Status.StartsWith("2 SETTINGS QUEUED", StringComparison.Ordinal)),
        ["god mode law"] = new(r => Assert.True(r.Host.GodModeSelect("dead_sea", "player")),
            r => r.Host._godModeWritten.Count > 0 && !r.Host._godModeCommandPending),
        ["lights on"] = new(r =>
            {
                r.Marker = r.Host.ShipLights.SubmittedCommandCount;
                r.ShipControl.SetLightsMode!(DivuvoHudShipLightsMode.On);
            },
            // The direct road answers a switch at once (counted as submitted); the runtime answers it by receipt, and
            // the controller sees it land in the next observed state instead, so there only the lamp itself tells.
            r => (r.Native.RuntimeTransportEnabled || r.Host.ShipLights.SubmittedCommandCount > r.Marker)
                && HostShipLightsTests.LampSwitchesOn(r.Native) > 0),
        ["telegraph ahead"] = new(r => r.ShipControl.SetTelegraphStep!(3), r => r.Host.BuildTemplateShipControlState().TelegraphStep == 3),
        ["detonate"] = new(r =>
            {
                r.Marker = r.Host.AttachedBombs.RemoteDetonations;
                r.ToolStrip.DetonateRemote!();
            },
            r => r.Host.AttachedBombs.RemoteDetonations > r.Marker),
        ["host tool tap"] = new(r =>
            {
                Telemetry ship = r.Native.Telemetry;
                r.Marker = r.Host.ToolSeaBlast(new System.Numerics.Vector2(ship.ShipCenterX, ship.ShipCenterY), 3f, 1f) ? 1 : 0;
            },
            r => r.Marker == 1 && r.Host.ToolWorld.Refused == 0 && r.Host.RuntimeToolQueue is not { HasPending: true }),
        ["host tool dent"] = new(r =>
            {
                Telemetry ship = r.Native.Telemetry;
                r.Marker = r.Host.ToolDent(new System.Numerics.Vector2(ship.ShipCenterX, ship.ShipCenterY), 1.5f) ? 1 : 0;
            },
            r => r.Marker == 1 && r.Host.ToolWorld.Dents.Taken == 1 && !r.Host.HasPendingRuntimeWorldCommands),
    };

    public static TheoryData<string, bool> Actions()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in s_actions.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }

        return data;
    }

    /// <summary>Under the runtime the fish count is the game's own (its fish are not the library's): the row is set by
    /// the host at once, nothing is staged, and the apply completes.</summary>
    [Fact]
    public void TheFishCountAppliedUnderTheRuntimeChangesTheGamesOwnFish()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilReadyForInput(true);
        harness.RunUntil(() => !harness.Host._worldExperienceInitializing && !harness.Host.HasPendingRuntimeWorldCommands, "the living ocean's first writes answered");
        var rig = new Rig(harness);
        DivuvoHost host = rig.Host;
        double before = host.PhysicalSettingsSession!.GetSettingDescriptor(SettingId.FishPopulation).RequestedValue;
        int staged = host.RuntimePhysicalSettingCommandCount;

        host.SetPhysicalSettingDraft((uint)SettingId.FishPopulation, before > 20 ? 0.02f : 0.9f);
        Assert.Equal(1, host.PhysicalSettings!.CountTouched());
        rig.EnvironmentPanel.PhysicalSettings.Apply!();
        harness.RunUntil(() => host.PhysicalSettings.CountTouched() == 0 && !host.RuntimePhysicalApplyInProgress,
            () => "the fish count's apply finished: " + host.PhysicalSettings.Status);

        Assert.NotEqual(before, host.PhysicalSettingsSession.GetSettingDescriptor(SettingId.FishPopulation).RequestedValue);
        Assert.StartsWith("1 SETTINGS QUEUED", host.PhysicalSettings.Status, StringComparison.Ordinal);
        Assert.Equal(staged, host.RuntimePhysicalSettingCommandCount);
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachHudActionChangesTheWorldOnBothRoadsAndTheGameKeepsRunning(string action, bool runtime)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilReadyForInput(runtime);
        // The living ocean's start configuration lands first; an action before it would be written over.
        harness.RunUntil(() => !harness.Host._worldExperienceInitializing && !harness.Host.HasPendingRuntimeWorldCommands, "the living ocean's first writes answered");
        Assert.Equal(runtime, harness.Host.Session!.RuntimeTransportEnabled);
        var rig = new Rig(harness);

        Case c = s_actions[action];
        c.Act(rig);
        harness.RunUntil(() => c.Done(rig), action + " taking effect on the " + (runtime ? "runtime" : "direct") + " road");
        // The game must keep running on for a while after it.
        harness.RunUntilWorldTicks(5);
        Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
        Assert.True(rig.Native.RefusedLiveCalls == 0, action + " called the live session under the runtime from\n" + rig.Native.LastRefusedLiveCall);
    }

    /// <summary>Under the runtime a change made against the environment revision the player saw is refused when
    /// another write lands first (here a day-cycle switch to what it already is, as the living ocean's start or
    /// the scenario's calm would): the change goes again against the newer revision and still takes effect.</summary>
    [Theory]
    [InlineData("calm sea")]
    [InlineData("dynamic preset")]
    [InlineData("time of day")]
    [InlineData("night")]
    public void AnEnvironmentChangeOvertakenByAnotherWriteStillTakesEffectUnderTheRuntime(string action)
    {
        using var harness = new HostHarness(frameSliced: false);
        Rig rig = SettledOnTheRuntime(harness);
        ulong revision = rig.Environment.Revision;

        uint daylight = (rig.Environment.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle) != 0 ? 1u : 0u;
        Assert.True(harness.Host.TryStageRuntimeWorld(RuntimeWorldIntent.Daylight, RuntimeCommandKind.DaylightCycle, daylight, 0));
        Case c = s_actions[action];
        c.Act(rig);
        harness.RunUntil(() => c.Done(rig), action + " taking effect behind the other write");

        Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
        Assert.True(c.Done(rig), action + " was lost behind the other write");
        Assert.True(rig.Environment.Revision >= revision + 2, "both writes should have landed");
    }

    /// <summary>Two times of day asked for under the runtime before the first is answered: the first goes, the
    /// second waits for its answer and goes after it, and the sky ends at the second.</summary>
    [Fact]
    public void ASecondTimeOfDayAskedBeforeTheFirstIsAnsweredStillGoesAndStands()
    {
        using var harness = new HostHarness(frameSliced: false);
        Rig rig = SettledOnTheRuntime(harness);
        DivuvoHost host = harness.Host;
        host.StopWorldExperienceForManualControl();

        host.SetManualSkyTimeOfDay(0.2f);
        Assert.True(host.HasPendingRuntimeWorldCommands, "the first time was not staged");
        host.SetManualSkyTimeOfDay(0.7f);
        harness.RunUntil(() => !host.ManualEnvironmentTimeQueued && !host.HasPendingRuntimeWorldCommands && Near(rig.Environment.TimeOfDay, 0.7f),
            () => "the second time in force (time " + rig.Environment.TimeOfDay + ", queued " + host.ManualEnvironmentTimeQueued + ")");
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    /// <summary>Under the runtime the receipt for a big wave comes back between two ticks, while the snapshot in hand
    /// may still be from before the wave: the line over the bar keeps saying it is starting through that gap and
    /// never blanks before it says active. Frames here run back to back, as on a loaded machine.</summary>
    [Fact]
    public void TheBigWaveLineNeverBlanksBetweenTheReceiptAndTheWaveUnderTheRuntime()
    {
        using var harness = new HostHarness(frameSliced: false);
        Rig rig = SettledOnTheRuntime(harness);
        harness.Host.StopWorldExperienceForManualControl();
        string active = harness.Host.FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.RogueWave, "active");

        rig.OpenPanel().TriggerEvent!(DivuvoHudEnvironmentEvent.RogueWave);
        var watch = Stopwatch.StartNew();
        string line = harness.Host.GetReferenceWorldEventHudStatus();
        while (line != active && watch.Elapsed < HostHarness.StateDeadline)
        {
            Assert.False(string.IsNullOrEmpty(line), "the line blanked before the wave ran");
            harness.App.RunFrame();
            line = harness.Host.GetReferenceWorldEventHudStatus();
        }

        Assert.Equal(active, line);
        // The line reads the snapshot the frame drew; the request it answered is let go by the first update that
        // holds a snapshot from a tick after the receipt's (an answered request is never sent twice). The wave can
        // show in the snapshot of the receipt's own tick, and frames run back to back here, so a later tick may take
        // several frames to come: wait for it by the runtime's clock, not by a count of frames.
        watch.Restart();
        while (harness.Host._deferredReferenceWorldEvent != DivuvoHudEnvironmentEvent.None && watch.Elapsed < HostHarness.StateDeadline)
        {
            harness.App.RunFrame();
            Assert.False(string.IsNullOrEmpty(harness.Host.GetReferenceWorldEventHudStatus()), "the line blanked while the wave ran");
        }

        Assert.Equal(DivuvoHudEnvironmentEvent.None, harness.Host._deferredReferenceWorldEvent);
    }

    /// <summary>The tug under the runtime, with the living ocean's first writes answered.</summary>
    private static Rig SettledOnTheRuntime(HostHarness harness)
    {
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.Session is { RuntimeTransportEnabled: true }, "the runtime holding the world");
        var rig = new Rig(harness);
        harness.RunUntil(() => !harness.Host.HasPendingRuntimeWorldCommands && !harness.Host._worldExperienceInitializing,
            "the living ocean's first writes answered");
        return rig;
    }
}
