using System.Diagnostics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.Scenario;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Scenario;

/// <summary>The split-ship demonstration on both roads: the host calling the library directly, and the owned runtime,
/// where every step is a staged command or tool sample and the director learns how each went from its receipt.</summary>
[Collection("ShipDataStatics")]
public sealed class ScenarioRoadTests
{
    private const string Galleon = "galleon-675ff062ff";

    public enum Case
    {
        /// <summary>One press plays the whole run.</summary>
        Plays,

        /// <summary>A second press at once: on the direct road the run has begun and is cancelled; under the runtime
        /// the calm is not answered yet, so the request is withdrawn and its late answer starts nothing.</summary>
        PressedTwice,

        /// <summary>A storm the player raised already blows when the run's falls due: the run's is refused (under
        /// the runtime by its receipts) until the action's time runs out, and the run fails there instead of waiting.</summary>
        StormAlreadyBlowing,
    }

    public static TheoryData<bool, Case> Cases()
    {
        var data = new TheoryData<bool, Case>();
        foreach (Case c in Enum.GetValues<Case>())
        {
            data.Add(false, c);
            data.Add(true, c);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheScenarioCalmsCutsRaisesTheStormStrikesAndFramesTheWreckOnBothRoads(bool runtime, Case c)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(!runtime || harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        harness.RunUntilWorldTicks(5);
        Assert.Equal(runtime, host.Session!.RuntimeTransportEnabled);
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        DivuvoWorldToolInput input = host.WorldToolInput!;
        uint springs = native.SnapshotInfo.ActiveSpringCount;

        // Under the runtime the first press only asks for the calm sea; the run starts from its answer.
        Assert.Equal(!runtime, host.ToggleSplitShipStormLightningScenario());
        Assert.Equal(runtime, host.RuntimeScenarioStartWanted);
        if (c == Case.PressedTwice)
        {
            Assert.True(host.ToggleSplitShipStormLightningScenario());
            Assert.False(host.RuntimeScenarioStartWanted);
            RunFramesUntil(harness, () => !host.HasPendingRuntimeWorldCommands, "the withdrawn calm answered");
            // Time for a run to start, which must not.
            harness.RunUntilWorldTicks(30);
            Assert.Equal(runtime ? DivuvoScenarioState.Idle : DivuvoScenarioState.Cancelled, host.ScenarioDirector.State);
            Assert.Equal(runtime ? 0ul : 1ul, host.ScenarioDirector.RunId);
            Assert.Equal(AppState.Running, host.State);
            return;
        }

        RunFramesUntil(harness, () => host.ScenarioDirector.IsActive, "the run started");
        Assert.Equal((uint)EnvironmentPreset.Calm, native.EnvironmentState.ActivePreset);
        long samples = input.AcceptedSamples;
        if (c == Case.StormAlreadyBlowing)
        {
            host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
            RunFramesUntil(harness, () => native.EnvironmentState.StormActive != 0, "the player's storm");
            RunFramesUntil(harness, () => !host.ScenarioDirector.IsActive, "the run's end");
            Assert.Equal(DivuvoScenarioState.Failed, host.ScenarioDirector.State);
            Assert.Equal(DivuvoScenarioAction.ModerateStorm, host.ScenarioDirector.FailedAction);
            Assert.True(native.SnapshotInfo.ActiveSpringCount < springs, "the cut should have gone in before");
            Assert.Equal(AppState.Running, host.State);
            return;
        }

        RunFramesUntil(harness, () => native.SnapshotInfo.ActiveSpringCount < springs, "the cut amidships");
        RunFramesUntil(harness, () => host.ScenarioDirector.State != DivuvoScenarioState.Running, "the storm, the lightning and the view of the wreck");
        Assert.True(host.ScenarioDirector.State == DivuvoScenarioState.Observing,
            "state=" + host.ScenarioDirector.State + " failed=" + host.ScenarioDirector.FailedAction);
        Assert.True(native.StormRenderState.IsActive != 0 || native.EnvironmentState.StormActive != 0, "the storm should run");
        Assert.True(host.TryGetScenarioSplitComponentBounds(ShipInfo(native), out _, out _, out _), "the hull should be in two");
        // The thunderbolt's press and release.
        Assert.True(input.AcceptedSamples >= samples + 2, "the lightning was never sent: " + (input.AcceptedSamples - samples));
        if (runtime)
        {
            Assert.Equal(0, host.RuntimeInputRejected);
            Assert.False(host.HasPendingRuntimeToolInput, "a gesture of the run is still open");
        }

        Assert.True(host.ToggleSplitShipStormLightningScenario());
        Assert.Equal(DivuvoScenarioState.Cancelled, host.ScenarioDirector.State);
        harness.RunUntilWorldTicks(5);
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    private static ShipInstanceInfo ShipInfo(NativeSession native)
    {
        Assert.True(DivuvoHost.TryGetActiveShipInfo(native, 0, out ShipInstanceInfo ship));
        return ship;
    }

    private static void RunFramesUntil(HostHarness harness, Func<bool> condition, string what) =>
        harness.RunUntil(condition, () => what + " (scenario " + harness.Host.ScenarioDirector.State + ", failed " + harness.Host.ScenarioDirector.FailedAction + ")");
}
