using Divuvo.Host;
using Divuvo.Hud.Panels;

namespace Divuvo.Tests.Hud;

/// <summary>Which world panel card shows chosen or on its way for a state of the environment panel.</summary>
public sealed class WorldCardsTests
{
    private static DivuvoHudEnvironmentState State(float time = 0.8f, bool cycle = false, DivuvoHudEnvironmentPreset preset = DivuvoHudEnvironmentPreset.Calm,
        DivuvoHudEnvironmentEvent pending = DivuvoHudEnvironmentEvent.None, bool storm = false) =>
        new(true, preset, false, true, false, pending, storm, false, false, true, cycle, true, time, true, string.Empty, default);

    // (card, state, active, pending): noon's half of the clock is day, from 6:00 (0.5) on; a running daylight cycle
    // is neither day nor night; the third sea preset lights neither sea card; an event on its way is pending and
    // a running one active.
    public static TheoryData<int, DivuvoHudEnvironmentState, bool, bool> Cases => new()
    {
        { DivuvoReferenceWorldView.DayCard, State(time: 0.5f), true, false },
        { DivuvoReferenceWorldView.NightCard, State(time: 0.4999f), true, false },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.4999f), false, false },
        { DivuvoReferenceWorldView.DayCard, State(time: 0.9f, cycle: true), false, false },
        { DivuvoReferenceWorldView.AutomaticTimeCard, State(cycle: true), true, false },
        { DivuvoReferenceWorldView.DayCard, State(time: float.NaN), true, false },
        { DivuvoReferenceWorldView.CalmSeaCard, State(preset: DivuvoHudEnvironmentPreset.Reference), false, false },
        { DivuvoReferenceWorldView.RegularSeaCard, State(preset: DivuvoHudEnvironmentPreset.Dynamic), true, false },
        { DivuvoReferenceWorldView.StormCard, State(pending: DivuvoHudEnvironmentEvent.Storm), false, true },
        { DivuvoReferenceWorldView.BigWaveCard, State(pending: DivuvoHudEnvironmentEvent.Storm), false, false },
        { DivuvoReferenceWorldView.StormCard, State(storm: true), true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACardIsChosenOrOnItsWayAsTheStateSays(int card, DivuvoHudEnvironmentState state, bool active, bool pending) =>
        Assert.Equal((active, pending), DivuvoReferenceWorldView.StateOf(card, state));
}
