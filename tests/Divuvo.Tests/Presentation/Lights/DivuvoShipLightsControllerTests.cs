/*
 * Plays the host for the ship lights controller: it shows snapshots, takes the commands the
 * controller wants, reports results and lets accepted commands appear in a later snapshot. Observe
 * passes the current lamp, control and state arrays, DrainAccepted takes and accepts commands
 * until none is left, and Apply writes them into the states. A test that leaves out Apply keeps
 * the switches as they were. The arrays and the controller are instance fields, and xUnit creates
 * a new instance per test case, so changes do not leak between tests.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Lamp switches follow the daylight with hysteresis, respect the player's mode and a hand on the switch, and learn from results and snapshots.</summary>
public class DivuvoShipLightsControllerTests
{
    private const ulong Session = 5;
    /// <summary>
    /// Starts at 1 because snapshot 0 is refused, and rises with each Observe so that no snapshot
    /// repeats.
    /// </summary>
    private ulong _snapshot = 1;
    private readonly DivuvoShipLightsController _lights = new();
    /// <summary>
    /// Ship 0 has two lamp switches and ship 1 has one. The array is replaced, not edited, where a
    /// test needs other lamps.
    /// </summary>
    private ShipLightControlDescriptor[] _semantic = [Lamp(0, 11), Lamp(0, 12), Lamp(1, 21)];
    /// <summary>
    /// Runs parallel to _states: the same index means the same control. Control 99 is no lamp and
    /// must not show up in any command; it also puts control 21 at index 3 here but at 2 among the
    /// lamps, so mixing up the two indices would show.
    /// </summary>
    private readonly ElectricalControlDescriptor[] _descriptors = [Control(0, 11), Control(0, 12), Control(0, 99), Control(1, 21)];
    private readonly ElectricalControlState[] _states = [State(0, 11), State(0, 12), State(0, 99), State(1, 21)];

    [Fact]
    public void DaylightSwitchesLampsWithHysteresis()
    {
        _states[1].RequestedValue = 1f; // already on: not scheduled
        // 0.35 lies between the two thresholds, and with no earlier band to hold on to the
        // controller decides nothing.
        Observe(0.35f);
        Assert.Equal(DivuvoShipLightsController.AmbientBand.Unknown, _lights.Band);
        Assert.False(_lights.TryGetNextCommand(out _));

        Observe(0.28f);
        Assert.Equal([(0u, 11ul, true), (1u, 21ul, true)], DrainAccepted());
        Apply();

        // Once dark, the band holds up to the upper threshold: 0.28 switches the lamps on, 0.41
        // still changes nothing and 0.42 switches them off.
        Observe(0.41f);
        Assert.Empty(DrainAccepted());
        Observe(0.42f);
        Assert.Equal([(0u, 11ul, false), (0u, 12ul, false), (1u, 21ul, false)], DrainAccepted());
        // Two commands to switch on and three to switch off, each counted when it was accepted.
        Assert.Equal(5, _lights.SubmittedCommandCount);
    }

    [Fact]
    public void AHandOnTheSwitchStopsAutomationUntilAModeIsChosen()
    {
        Observe(0.2f);
        Assert.Equal(3, DrainAccepted().Count);
        Apply();
        Observe(0.2f);
        Assert.False(_lights.HasManualOverride(0)); // the switches moved as asked
        // Value and revision change with no command behind them, which is how the controller tells
        // the player's hand from its own work.
        _states[0].RequestedValue = 0f; // the player turns lamp 11 off
        _states[0].StateRevision++;
        Observe(0.2f);
        Assert.True(_lights.HasManualOverride(0));
        Observe(0.9f);
        // Lamp 12 on ship 0 is still on in full daylight, yet only ship 1 gets a command, because
        // the override covers the whole ship.
        Assert.Equal([(1u, 21ul, false)], DrainAccepted());

        Assert.True(_lights.SetMode(0, DivuvoShipLightsMode.On));
        Assert.False(_lights.HasManualOverride(0));
        // Choosing a mode clears the override and acts without a new snapshot. Lamp 12 is already
        // on, so only 11 needs a command.
        Assert.Equal([(0u, 11ul, true)], DrainAccepted());
    }

    [Fact]
    public void APendingNativeAnswerHandsTheSameCommandOutAgainAndOtherRefusalsDropIt()
    {
        Observe(0.1f);
        Assert.True(_lights.TryGetNextCommand(out DivuvoShipLightCommand first));
        _lights.ReportCommandResult(first, Result.ElectricalCommandPending);
        Assert.True(_lights.TryGetNextCommand(out DivuvoShipLightCommand again));
        Assert.Equal(first, again);
        _lights.ReportCommandResult(again, Result.InvalidArgument);
        Assert.True(_lights.TryGetNextCommand(out DivuvoShipLightCommand next));
        Assert.NotEqual(first.ControlId, next.ControlId);
        // Neither the pending answer nor the refusal counts as submitted; only accepted commands
        // do.
        Assert.Equal(0, _lights.SubmittedCommandCount);
    }

    [Fact]
    public void RebindingKeepsTheModeOnlyForTheSameLampSwitches()
    {
        Observe(0.9f);
        Assert.True(_lights.SetMode(0, DivuvoShipLightsMode.On));
        Observe(0.9f, registry: 2);
        Assert.Equal(DivuvoShipLightsMode.On, _lights.GetMode(0));

        // Lamp 11 is described exactly as before, so the missing switch 12 alone makes ship 0 fall
        // back to automatic. Ship 2 has no lamps at all: it reads as off and refuses a mode.
        _semantic = [Lamp(0, 11), Lamp(1, 21)];
        Observe(0.9f, registry: 3);
        Assert.Equal(DivuvoShipLightsMode.Automatic, _lights.GetMode(0));
        Assert.Equal(DivuvoShipLightsMode.Off, _lights.GetMode(2));
        Assert.False(_lights.SetMode(2, DivuvoShipLightsMode.On));
    }

    [Fact]
    public void ShipsWithoutProvenLampSwitchesHaveNoLights()
    {
        // Only the classification differs from a usable lamp; the flags stay set. The ambient of
        // 0.1 is dark enough that a usable lamp would be switched on.
        _semantic = [Lamp(0, 11) with { Classification = ShipLightControlClassification.Composite }];
        Observe(0.1f);
        Assert.False(_lights.IsAvailable(0));
        Assert.False(_lights.CycleMode(0));
        Assert.False(_lights.TryGetNextCommand(out _));
    }

    /// <summary>
    /// Each row spoils a single argument and leaves the others valid, so the parameter name in the
    /// exception shows which check refused it.
    /// </summary>
    [Theory]
    [InlineData(0ul, 1ul, 1ul, 0.5f, "sessionId")]
    [InlineData(1ul, 0ul, 1ul, 0.5f, "snapshotId")]
    [InlineData(1ul, 1ul, 0ul, 0.5f, "registryRevision")]
    [InlineData(1ul, 1ul, 1ul, 1.5f, "baseAmbient")]
    [InlineData(1ul, 1ul, 1ul, float.NaN, "baseAmbient")]
    public void ObservationsOutsideTheContractAreRefused(ulong session, ulong snapshot, ulong registry, float ambient, string name)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            _lights.ObserveSnapshot(session, snapshot, registry, ambient, _semantic, _descriptors, _states, false));
        Assert.Equal(name, error.ParamName);
    }

    private void Observe(float ambient, ulong registry = 1, bool suspended = false) =>
        _lights.ObserveSnapshot(Session, _snapshot++, registry, ambient, _semantic, _descriptors, _states, suspended);

    /// <summary>Hands out and accepts every wanted command, as the host's flush does.</summary>
    private List<(uint, ulong, bool)> DrainAccepted()
    {
        var taken = new List<(uint, ulong, bool)>();
        while (_lights.TryGetNextCommand(out DivuvoShipLightCommand c))
        {
            taken.Add((c.ShipId, c.ControlId, c.Enabled));
            _lights.ReportCommandResult(c, Result.Ok);
            // Kept by descriptor index, which also fits _states. The states themselves wait for
            // Apply, since an accepted command is not yet visible in a snapshot.
            _pendingApply.Add((c.ElectricalDescriptorIndex, c.Enabled));
        }
        return taken;
    }

    private readonly List<(int Index, bool On)> _pendingApply = [];

    /// <summary>The library applies what was accepted; the next snapshot shows it.</summary>
    private void Apply()
    {
        foreach ((int index, bool on) in _pendingApply)
        {
            // The value moves together with the revision, and to what was asked for, so the
            // controller takes the change as its own and not as an override.
            _states[index].RequestedValue = on ? 1f : 0f;
            _states[index].StateRevision++;
        }
        _pendingApply.Clear();
    }

    /// <summary>
    /// A lamp the controller may automate. The hash depends only on the control, so building the
    /// same lamp again gives an equal descriptor.
    /// </summary>
    private static ShipLightControlDescriptor Lamp(uint ship, ulong control) => new()
    {
        Classification = ShipLightControlClassification.PureLamp,
        Flags = ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible,
        ControlId = control, ShipId = ship, AffectedLampCount = 2, SourceGraphHash = control * 7919,
    };

    private static ElectricalControlDescriptor Control(uint ship, ulong control) => new() { ShipId = ship, ControlId = control };

    /// <summary>
    /// The requested value is left at 0, so every switch starts off.
    /// </summary>
    private static ElectricalControlState State(uint ship, ulong control) => new() { ShipId = ship, ControlId = control, Enabled = 1, StateRevision = 1 };
}
