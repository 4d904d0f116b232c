using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>The living ocean's automatic events on both roads: the host calling the library directly, and the owned
/// runtime taking staged commands whose receipts tell the director what happened.</summary>
[Collection("ShipDataStatics")]
public sealed class DirectorRoadTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    private static HostHarness Start(bool runtime)
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.Session!.RuntimeTransportEnabled == runtime, runtime ? "the runtime holding the world" : "the host's road");
        return harness;
    }

    private static NativeSession Native(HostHarness harness) => ((DivuvoPelwickHostSession)harness.Host.Session!).Native;

    public static TheoryData<DirectorAction, bool> Actions() => new()
    {
        { DirectorAction.Wave, false }, { DirectorAction.Wave, true },
        { DirectorAction.Storm, false }, { DirectorAction.Storm, true },
        { DirectorAction.Tsunami, false }, { DirectorAction.Tsunami, true },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachDirectorEventReachesTheSeaAndTheDirectorCountsItOnBothRoads(DirectorAction action, bool runtime)
    {
        using HostHarness harness = Start(runtime);
        DivuvoHost host = harness.Host;
        NativeSession native = Native(harness);
        host._automaticWorldEventsForcedForQa = true;
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean's configuration taken");
        host.StartAutomaticWorldEvents(native.SnapshotInfo.Stamp.CompletedTick);

        host.RunDirectorAction(native, action, native.SnapshotInfo.Stamp.CompletedTick);
        harness.RunUntil(() => host.WorldExperienceDirector.EventCount == 1, action + " counted by the director");

        EnvironmentState sea = host.Session!.EnvironmentState;
        bool reached = action switch
        {
            DirectorAction.Wave => host._playerBigWaveActiveUntilTick != 0 && host._worldWaveWatchUntilTick != 0,
            DirectorAction.Storm => native.StormRenderState.IsActive != 0 || sea.StormActive != 0,
            _ => sea.TsunamiActive != 0 && host._worldWaveWatchUntilTick != 0,
        };
        Assert.True(reached, action + " did not reach the sea on the " + (runtime ? "runtime" : "direct") + " road");
        Assert.Equal(action, host._worldVisibleEvent);
        if (action != DirectorAction.Storm)
        {
            // The line over the bar follows the wave in capitals, as the storm's line and the countdown do.
            string[] lines = [.. new[] { "world_event_waves_passing", action == DirectorAction.Tsunami ? "world_event_tsunami_approaching" : "world_event_big_wave_approaching" }
                .Select(key => Divuvo.Localisation.ReferenceUiText.Upper(Divuvo.Localisation.ReferenceUiText.T(key)))];
            Assert.Contains(host.GetWorldExperienceStatus(), lines);
        }
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>A tsunami whose start would lie outside the world is tried once from the other side; when that side
    /// does not fit either, the refusal reaches the caller after that one retry.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATsunamiRefusedAsStartingOutsideTheWorldIsRetriedOnceFromTheOtherSide(bool otherSideFits)
    {
        using HostHarness harness = Start(runtime: true);
        DivuvoHost host = harness.Host;
        NativeSession native = Native(harness);
        Assert.True(DivuvoHost.TryGetActiveShipInfo(native, 0, out ShipInstanceInfo ship));
        float reach = native.BuildInfo.WorldSpanX * 0.5f - 1f;
        // The side whose edge lies farther out refuses a start the nearer side still takes.
        int refusedSide = ship.BoundsMinX + ship.BoundsMaxX > 0 ? 1 : -1;
        float outer = refusedSide > 0 ? ship.BoundsMaxX : -ship.BoundsMinX;
        float inner = refusedSide > 0 ? -ship.BoundsMinX : ship.BoundsMaxX;
        float distance = otherSideFits ? reach - (outer + inner) * 0.5f : native.BuildInfo.WorldSpanX;
        var answers = new List<RuntimeCommandReceipt>();

        Assert.True(host.StageRuntimeAimedTsunami(RuntimeWorldIntent.ReferenceCard, 0, refusedSide, distance, ulong.MaxValue, answers.Add));
        harness.RunUntil(() => answers.Count > 0, "the tsunami's answer");
        // Time for a second answer to come, which must not, and for the sea to show the wave it started.
        harness.RunUntilWorldTicks(10);
        harness.RunUntil(() => !otherSideFits || host.Session!.EnvironmentState.TsunamiActive != 0, "the tsunami on the sea");

        RuntimeCommandReceipt answer = Assert.Single(answers);
        Assert.Equal(otherSideFits ? Result.Ok : Result.InvalidArgument, (Result)answer.NativeResult);
        Assert.Equal(otherSideFits, host.Session!.EnvironmentState.TsunamiActive != 0);
        Assert.Equal(AppState.Running, host.State);
    }
    /// <summary>The world panel's switch stores the player's choice at once; on starts the schedule there and then only
    /// while the sea is free, and a test's forcing gives way to the player's choice.</summary>
    [Fact]
    public void TheAutomaticEventsSwitchStartsTheScheduleAtOnceOnlyOnAFreeSea()
    {
        using HostHarness harness = Start(runtime: false);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean's configuration taken");
        host.SetAutomaticWorldEventsEnabled(false);
        Assert.False(host.WorldExperienceDirector.IsActive);

        host._automaticWorldEventsForcedForQa = true;
        host.SetAutomaticWorldEventsEnabled(true);
        Assert.False(host._automaticWorldEventsForcedForQa);
        Assert.True(host.ShouldRunAutomaticWorldEvents());
        Assert.True(host.WorldExperienceDirector.IsActive, "on a free sea the schedule starts with the switch");

        host.SetAutomaticWorldEventsEnabled(false);
        Assert.False(host.WorldExperienceDirector.IsActive);
        Assert.True(host.StartStorm());
        harness.RunUntil(host.IsEnvironmentEventBusy, "the storm under way");
        host.SetAutomaticWorldEventsEnabled(true);
        Assert.True(host.ShouldRunAutomaticWorldEvents(), "the choice is stored whatever the sea is doing");
        Assert.False(host.WorldExperienceDirector.IsActive, "nothing starts while the storm is under way");
    }

    /// <summary>An apply of the physical settings that moves the weather the library keeps (here the storm length) is
    /// the player taking the weather in hand: the automatic schedule stops. One that moves only the ship's mechanics
    /// leaves the schedule running.</summary>
    [Theory]
    [InlineData(48u, true)]
    [InlineData(8u, false)]
    public void APhysicalSettingsApplyStopsTheScheduleOnlyWhenItMovesTheWeather(uint setting, bool stops)
    {
        using HostHarness harness = Start(runtime: false);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean's configuration taken");
        host.SetAutomaticWorldEventsEnabled(false);
        host.SetAutomaticWorldEventsEnabled(true);
        Assert.True(host.WorldExperienceDirector.IsActive, "the schedule running on a free sea");

        host.SetPhysicalSettingDraft(setting, 0.9f);
        Assert.True(host.PhysicalSettings!.IsTouched(setting), "the draft moved");
        host.ApplyPhysicalSettingsDraft();
        Assert.False(host.PhysicalSettings.IsTouched(setting), "the draft applied: " + host.PhysicalSettings.Status);
        Assert.Equal(!stops, host.WorldExperienceDirector.IsActive);
    }
}
