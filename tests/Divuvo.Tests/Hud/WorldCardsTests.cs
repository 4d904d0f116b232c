using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Hud;

/// <summary>Which world panel card shows chosen or on its way: for a state of the environment panel, and for the
/// seas the running game's presets give.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldCardsTests
{
    private static DivuvoHudEnvironmentState State(float time = 0.8f, bool cycle = false, DivuvoHudSeaMode sea = DivuvoHudSeaMode.Calm,
        DivuvoHudEnvironmentEvent pending = DivuvoHudEnvironmentEvent.None, bool storm = false, bool waiting = false,
        DivuvoHudSeaMode? pendingSea = null, bool pendingCycle = false, float? pendingTime = null) =>
        new(true, DivuvoHudEnvironmentPreset.Custom, waiting, true, false, pending, storm, false, false, true, cycle, true, time, true, string.Empty, default!)
        {
            ActiveSeaMode = sea,
            PendingSeaMode = pendingSea ?? sea,
            DaylightCyclePending = pendingCycle,
            PendingTimeOfDay = pendingTime ?? time,
        };

    // (card, state, active, pending): noon's half of the clock is day, from 6:00 (0.5) on; a running daylight cycle
    // is neither day nor night; a sea of its own wind and swell chooses neither sea card; a waiting sea, cycle or
    // hour is on its way on its own card while the card in force stays chosen; an event on its way is pending and a
    // running one active.
    public static TheoryData<int, DivuvoHudEnvironmentState, bool, bool> Cases => new()
    {
        { DivuvoReferenceWorldView.DayCard, State(time: 0.5f), true, false },
        { DivuvoReferenceWorldView.NightCard, State(time: 0.4999f), true, false },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.4999f), false, false },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.9f, cycle: true), false, false },
        { DivuvoReferenceWorldView.AutomaticTimeCard, State(cycle: true), true, false },
        { DivuvoReferenceWorldView.DayCard, State(time: float.NaN), true, false },
        { DivuvoReferenceWorldView.CalmSeaCard, State(sea: DivuvoHudSeaMode.Custom), false, false },
        { DivuvoReferenceWorldView.RegularSeaCard, State(sea: DivuvoHudSeaMode.Custom), false, false },
        { DivuvoReferenceWorldView.RegularSeaCard, State(sea: DivuvoHudSeaMode.Regular), true, false },
        { DivuvoReferenceWorldView.CalmSeaCard, State(sea: DivuvoHudSeaMode.Regular, waiting: true, pendingSea: DivuvoHudSeaMode.Calm), false, true },
        { DivuvoReferenceWorldView.RegularSeaCard, State(sea: DivuvoHudSeaMode.Regular, waiting: true, pendingSea: DivuvoHudSeaMode.Calm), true, false },
        { DivuvoReferenceWorldView.CalmSeaCard, State(sea: DivuvoHudSeaMode.Regular, pendingSea: DivuvoHudSeaMode.Calm), false, false },
        { DivuvoReferenceWorldView.AutomaticTimeCard, State(waiting: true, pendingCycle: true), false, true },
        { DivuvoReferenceWorldView.NightCard, State(time: 0.8f, waiting: true, pendingTime: 0.2f), false, true },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.8f, waiting: true, pendingTime: 0.2f), true, false },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.8f, cycle: true, waiting: true, pendingTime: 0.8f), false, true },
        { DivuvoReferenceWorldView.StormCard, State(pending: DivuvoHudEnvironmentEvent.Storm), false, true },
        { DivuvoReferenceWorldView.BigWaveCard, State(pending: DivuvoHudEnvironmentEvent.Storm), false, false },
        { DivuvoReferenceWorldView.StormCard, State(storm: true), true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACardIsChosenOrOnItsWayAsTheStateSays(int card, DivuvoHudEnvironmentState state, bool active, bool pending) =>
        Assert.Equal((active, pending), DivuvoReferenceWorldView.StateOf(card, state));

    /// <summary>A fresh game's living ocean is the regular sea and chooses its card; in the open sea each preset's wind
    /// and swell choose the sea card (the reference preset's are the regular sea's; the lively and the idle presets'
    /// are neither), and the calm key's press is on its way on the calm card from the press until the calm sea is in
    /// force.</summary>
    [Fact]
    public void TheOpenSeasPresetsChooseTheCardOfTheirSeaAndACalmPressIsOnItsWayUntilItHolds()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean started");

        (bool, bool) Cards()
        {
            DivuvoHudEnvironmentState s = host.BuildTemplateEnvironmentState(false);
            return (DivuvoReferenceWorldView.StateOf(DivuvoReferenceWorldView.CalmSeaCard, s).Active,
                DivuvoReferenceWorldView.StateOf(DivuvoReferenceWorldView.RegularSeaCard, s).Active);
        }

        EnvironmentState start = host.Session!.EnvironmentState;
        Assert.False(host._worldExperienceInitializing, "the living ocean never started");
        Assert.Equal((-20f, 1f, (false, true)), (start.SteadyWind, start.GroundswellHeight, Cards()));

        foreach ((EnvironmentPreset preset, (bool Calm, bool Regular) chosen) in new[]
        {
            (EnvironmentPreset.Reference, (false, true)),
            (EnvironmentPreset.Dynamic, (false, false)),
            (EnvironmentPreset.MobileIdle, (false, false)),
        })
        {
            Assert.True(host.SelectEnvironmentPreset(preset), preset + " was refused");
            float wind = DivuvoHost.PresetNumbers(preset).SteadyWind;
            harness.RunUntil(() => host.Session!.EnvironmentState.SteadyWind == wind, preset + "'s wind in force");

            harness.RunUntil(() => Cards() == chosen, preset + "'s cards");
            Assert.Equal((preset, chosen), (preset, Cards()));
        }

        host.BuildEnvironmentActions(null!).SetSeaMode!(Divuvo.Hud.DivuvoHudSeaMode.Calm);
        DivuvoHudEnvironmentState asked = host.BuildTemplateEnvironmentState(false);
        Assert.Equal((false, true), DivuvoReferenceWorldView.StateOf(DivuvoReferenceWorldView.CalmSeaCard, asked));
        harness.RunUntil(() => Cards().Item1, "the calm card chosen once the calm sea holds");

        Assert.Equal((true, false), Cards());
        Assert.Equal((true, false), DivuvoReferenceWorldView.StateOf(DivuvoReferenceWorldView.CalmSeaCard, host.BuildTemplateEnvironmentState(false)));
    }
}
