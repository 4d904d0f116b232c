/*
 * Runs real native sessions and checks the electrical controls they publish and the commands that
 * change them. Descriptors and states are parallel lists: an index found by Telegraph or
 * FirstSwitch in the descriptors serves for the states and for SubmitElectricalControl too. The
 * tests submit a command, let StepTicks run the simulation, fetch the result with
 * ReadCoherentSnapshot and only then compare. StateRevision rises by one for an accepted command
 * and stays put for a refused one, which is how the tests tell the two apart.
 */
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>The electrical controls a catalogue ship publishes through the real library, read and checked the way the
/// game reads them (deep validation on), and the telegraph and switch commands that drive the ship.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class ElectricalControlsLiveTests
{
    private static readonly string Skiff = NativeTestData.SmallestShipId;

    public static TheoryData<string> CatalogueShips() => [.. NativeTestData.CatalogueShipIds];

    [Theory]
    [MemberData(nameof(CatalogueShips))]
    public void EveryCatalogueShipPublishesOneLiveTelegraphAndItsSwitchesOn(string shipId)
    {
        using NativeSession session = NativeSessionFactory.Create(shipId);
        session.StepTicks(4);
        session.ReadCoherentSnapshot();

        ReadOnlySpan<ElectricalControlDescriptor> descriptors = session.ElectricalControlDescriptors;
        ReadOnlySpan<ElectricalControlState> states = session.ElectricalControlStates;
        int telegraph = Telegraph(session);
        Assert.Equal(0, telegraph);
        Assert.Equal(1, Count(descriptors, ElectricalControlFlags.Telegraph));
        Assert.Equal("Engine telegraph", descriptors[telegraph].ReadLabel());
        Assert.Equal((1u, 1u, 0f), (states[telegraph].Enabled, states[telegraph].Powered, states[telegraph].PrimaryValue));

        int switches = 0;
        var labels = new HashSet<string>();
        for (int i = 0; i < descriptors.Length; i++)
        {
            // Add returns false for a label already seen, so a duplicate fails here with the label
            // as the message.
            Assert.True(labels.Add(descriptors[i].ReadLabel()), descriptors[i].ReadLabel());
            Assert.Equal(0u, descriptors[i].ShipId);
            if (descriptors[i].Kind == ElectricalControlKind.Switch)
            {
                switches++;
                // Compared whole, not masked, so a switch that carries any further flag, such as
                // Telegraph, fails.
                Assert.Equal(ElectricalControlFlags.Interactive | ElectricalControlFlags.BooleanValue, descriptors[i].Flags);
                Assert.Equal((1u, 1f, 1u), (states[i].BooleanState, states[i].RequestedValue, states[i].Powered));
            }
        }

        Assert.Equal(descriptors.Length - 1, switches);
        Assert.InRange(switches, 1, 8);

        // Every switch of the catalogue cuts lamps alone, except those that cut nothing, which are no lights.
        ReadOnlySpan<ShipLightControlDescriptor> lights = session.ShipLightControlDescriptors;
        Assert.InRange(lights.Length, 1, switches);
        foreach (ShipLightControlDescriptor light in lights)
        {
            Assert.True(light.IsSourceGraphProvenPureLamp);
            // A light names its control by ship id and control id, not by position, so the index
            // has to be looked up before the descriptor can be read.
            Assert.Equal(ElectricalControlKind.Switch, descriptors[session.FindElectricalControlIndex(light.ShipId, light.ControlId)].Kind);
        }
    }

    /// <summary>
    /// Two sessions of the same ship run for the same number of ticks and only one gets the
    /// command, so movement they share cancels out in the comparison.
    /// </summary>
    [Theory]
    [InlineData(5, 1.0)]
    [InlineData(-5, -1.0)]
    public void TheTelegraphDrivesTheShipTheWayItPoints(int step, double direction)
    {
        using NativeSession stopped = NativeSessionFactory.Create(Skiff);
        using NativeSession driven = NativeSessionFactory.Create(Skiff);
        float startStopped = stopped.Telemetry.ShipCenterX, startDriven = driven.Telemetry.ShipCenterX;

        Assert.Equal(Result.Ok, driven.SubmitElectricalControl(Telegraph(driven), step / 5f));
        // 16 rounds of 16 ticks make 256 ticks, the four seconds of the message at 64 ticks a
        // second.
        for (int i = 0; i < 16; i++)
        {
            stopped.StepTicks(16);
            stopped.ReadCoherentSnapshot();
            driven.StepTicks(16);
            driven.ReadCoherentSnapshot();
        }

        ElectricalControlState state = driven.ElectricalControlStates[Telegraph(driven)];
        // Revision 2 means that one command was accepted since the session began at 1.
        Assert.Equal((step / 5f, step / 5f, 2ul), (state.PrimaryValue, state.RequestedValue, state.StateRevision));
        Assert.Equal(step, driven.Telemetry.RequestedTelegraphStep);
        // The driven ship's displacement less the stopped one's. If they move -2.5 m and 0.5 m,
        // gained is -3, and times a direction of -1 it is 3, above the 1 m asked for.
        float gained = (driven.Telemetry.ShipCenterX - startDriven) - (stopped.Telemetry.ShipCenterX - startStopped);
        Assert.True(gained * direction > 1f, "four seconds at step " + step + " moved the ship " + gained + " m against the stopped one");
    }

    [Fact]
    public void ALampSwitchTurnedOffShowsInTheNextStatesAndTurnsBackOn()
    {
        using NativeSession session = NativeSessionFactory.Create(Skiff);
        int lamp = FirstSwitch(session);
        ElectricalControlState before = session.ElectricalControlStates[lamp];

        Assert.Equal(Result.Ok, session.SubmitElectricalControl(lamp, 0f));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        ElectricalControlState off = session.ElectricalControlStates[lamp];

        Assert.Equal((0u, 0f, 0f), (off.BooleanState, off.PrimaryValue, off.RequestedValue));
        // One accepted command raises the revision by exactly one, so a change counted twice would
        // fail.
        Assert.Equal(before.StateRevision + 1, off.StateRevision);
        Assert.InRange(off.AppliedTick, before.AppliedTick, session.SnapshotInfo.Stamp.CompletedTick);

        Assert.Equal(Result.Ok, session.SubmitElectricalControl(lamp, 1f));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        Assert.Equal(1u, session.ElectricalControlStates[lamp].BooleanState);
    }

    /// <summary>
    /// Each value spoils one field of an otherwise valid command, so the result code can be put
    /// down to that field.
    /// </summary>
    public enum Fault
    {
        StaleRevision,
        OtherSession,
        UnknownControl,
        OtherShip,
        BooleanOnTelegraph,
        ContinuousOnSwitch,
        TelegraphBeyondFullAhead,
        SwitchHalfOn,
        NotANumber,
        ReservedField,
    }

    [Theory]
    [InlineData(Fault.StaleRevision, Result.ElectricalRevisionMismatch)]
    [InlineData(Fault.OtherSession, Result.ElectricalStaleSession)]
    [InlineData(Fault.UnknownControl, Result.ElectricalControlNotFound)]
    [InlineData(Fault.OtherShip, Result.ElectricalControlNotFound)]
    [InlineData(Fault.BooleanOnTelegraph, Result.ElectricalControlTypeMismatch)]
    [InlineData(Fault.ContinuousOnSwitch, Result.ElectricalControlTypeMismatch)]
    [InlineData(Fault.TelegraphBeyondFullAhead, Result.InvalidArgument)]
    [InlineData(Fault.SwitchHalfOn, Result.InvalidArgument)]
    [InlineData(Fault.NotANumber, Result.InvalidArgument)]
    [InlineData(Fault.ReservedField, Result.InvalidArgument)]
    public unsafe void ARefusedCommandLeavesTheControlAsItWas(Fault fault, Result expected)
    {
        using NativeSession session = NativeSessionFactory.Create(Skiff);
        bool onSwitch = fault is Fault.ContinuousOnSwitch or Fault.SwitchHalfOn;
        int index = onSwitch ? FirstSwitch(session) : Telegraph(session);
        ElectricalControlDescriptor d = session.ElectricalControlDescriptors[index];
        ElectricalControlState before = session.ElectricalControlStates[index];
        // Valid as built, with a value that differs from the present one: 0 for a switch that
        // starts on, 1 for a telegraph that starts at 0. Had the library applied the command, the
        // state would therefore change.
        var command = new ElectricalCommand
        {
            StructSize = (uint)sizeof(ElectricalCommand),
            SchemaVersion = 2,
            CommandType = onSwitch ? ElectricalCommandType.SetBoolean : ElectricalCommandType.SetContinuous,
            SessionId = d.SessionId,
            ControlId = d.ControlId,
            ExpectedStateRevision = before.StateRevision,
            Value = onSwitch ? 0f : 1f,
            ShipId = d.ShipId,
        };
        switch (fault)
        {
            case Fault.StaleRevision: command.ExpectedStateRevision++; break;
            case Fault.OtherSession: command.SessionId++; break;
            // One above the number of controls: with five of them, id 6 is not found.
            case Fault.UnknownControl: command.ControlId = (ulong)session.ElectricalControlDescriptors.Length + 1; break;
            case Fault.OtherShip: command.ShipId = 1; break;
            case Fault.BooleanOnTelegraph: command.CommandType = ElectricalCommandType.SetBoolean; break;
            case Fault.ContinuousOnSwitch: command.CommandType = ElectricalCommandType.SetContinuous; break;
            case Fault.TelegraphBeyondFullAhead: command.Value = 1.2f; break;
            case Fault.SwitchHalfOn: command.Value = 0.5f; break;
            case Fault.NotANumber: command.Value = float.NaN; break;
            case Fault.ReservedField: command.Reserved1 = 1; break;
        }

        // Called directly because SubmitElectricalControl is given just an index and a value,
        // which leaves no way to spoil the other fields. The command is a local, so its address
        // can be taken without pinning.
        Assert.Equal(expected, qzx_submit_electrical_command(session.Handle, &command));
        // A tick has to pass before the comparison, or a command that was queued in spite of the
        // refusal would go unseen.
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        ElectricalControlState after = session.ElectricalControlStates[index];
        Assert.Equal((before.StateRevision, before.PrimaryValue, before.RequestedValue), (after.StateRevision, after.PrimaryValue, after.RequestedValue));
    }

    [Fact]
    public void ASecondShipBringsItsOwnControlsAfterTheFirstShipsAndTakesThemAway()
    {
        using NativeSession session = NativeSessionFactory.Create(Skiff);
        int own = session.ElectricalControlDescriptors.Length;
        // Moves the first ship's telegraph off zero, so that the later checks can tell its state
        // from the second ship's and see it survive both changes.
        Assert.Equal(Result.Ok, session.SubmitElectricalControl(Telegraph(session), 0.6f));

        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, 60f, 0, out _));
        session.StepTicks(2);
        session.ReadCoherentSnapshot();

        ReadOnlySpan<ElectricalControlDescriptor> both = session.ElectricalControlDescriptors;
        // The same number of controls comes again, after the first ship's. With own at 5, the
        // second ship's telegraph is at index 5 with control id 6.
        Assert.Equal(2 * own, both.Length);
        Assert.Equal(1u, session.ShipLightControlDescriptors[^1].ShipId);
        Assert.Equal((1u, (ulong)own + 1), (both[own].ShipId, both[own].ControlId));
        Assert.Equal(ElectricalControlFlags.Telegraph, both[own].Flags & ElectricalControlFlags.Telegraph);
        Assert.Equal(0.6f, session.ElectricalControlStates[0].PrimaryValue);
        Assert.Equal(0f, session.ElectricalControlStates[own].PrimaryValue);

        Assert.Equal(Result.Ok, session.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0, 0, out _));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        Assert.Equal(own, session.ElectricalControlDescriptors.Length);
        Assert.Equal(0u, session.ShipLightControlDescriptors[^1].ShipId);
        // Still revision 2, so neither the arrival nor the removal of the second ship counted as a
        // change to this control.
        Assert.Equal((0.6f, 2ul), (session.ElectricalControlStates[0].PrimaryValue, session.ElectricalControlStates[0].StateRevision));
    }

    /// <summary>
    /// Finds the telegraph by its flag and returns its index, not its control id. It throws when
    /// there is none, so no test goes on with an index that points nowhere.
    /// </summary>
    private static int Telegraph(NativeSession session)
    {
        ReadOnlySpan<ElectricalControlDescriptor> descriptors = session.ElectricalControlDescriptors;
        for (int i = 0; i < descriptors.Length; i++)
        {
            if ((descriptors[i].Flags & ElectricalControlFlags.Telegraph) != 0)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the ship published no telegraph");
    }

    /// <summary>
    /// Searches by kind, so the order of the descriptors decides which switch a test gets.
    /// </summary>
    private static int FirstSwitch(NativeSession session)
    {
        ReadOnlySpan<ElectricalControlDescriptor> descriptors = session.ElectricalControlDescriptors;
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (descriptors[i].Kind == ElectricalControlKind.Switch)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the ship published no switch");
    }

    /// <summary>
    /// Counts a descriptor when it shares at least one bit with flag, so a combined flag would
    /// count partial matches too.
    /// </summary>
    private static int Count(ReadOnlySpan<ElectricalControlDescriptor> descriptors, ElectricalControlFlags flag)
    {
        int n = 0;
        foreach (ElectricalControlDescriptor d in descriptors)
        {
            n += (d.Flags & flag) != 0 ? 1 : 0;
        }

        return n;
    }
}
