/*
 * Exercises the checks in NativeElectricalValidation on control descriptors, control states and
 * ship-light descriptors. Most tests build a sound descriptor with Switch or Telegraph, spoil one
 * property according to the row's name and compare the verdict. Descriptor and breaker checks
 * answer with a bool, while the state and ship-light checks throw, so those tests look at the
 * exception text. Session id, tick and stamp values must agree between the records of one test, or
 * a row would fail for a reason other than the one it names.
 */
using System.Text;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public unsafe class NativeElectricalValidationTests
{
    /// <summary>
    /// Shared by the descriptors and the snapshot stamps; the "another session" row uses 78 to
    /// break the match.
    /// </summary>
    private const ulong Session = 77;

    public static TheoryData<string, bool> Descriptors() => new()
    {
        { "switch", true },
        { "telegraph", true },
        { "interactive and passive", false },
        { "neither interactive nor passive", false },
        { "telegraph with step 0.25", false },
        { "telegraph on a switch", false },
        { "no panel position but PanelX 0", false },
        { "empty label", false },
        { "another session", false },
        { "control id not index + 1", false },
    };

    [Theory]
    [MemberData(nameof(Descriptors))]
    public void DescriptorTable(string name, bool valid)
    {
        // The row's name also picks the base: names starting with "telegraph" begin from
        // Telegraph(), the rest from Switch(). Renaming a row can therefore change what it tests.
        // The rows "switch" and "telegraph" match no case below and go through unspoiled.
        ElectricalControlDescriptor d = name.StartsWith("telegraph", StringComparison.Ordinal) ? Telegraph() : Switch();
        switch (name)
        {
            case "interactive and passive": d.Flags |= ElectricalControlFlags.Passive; break;
            case "neither interactive nor passive": d.Flags &= ~ElectricalControlFlags.Interactive; break;
            // 0.25 would divide the range -1 to 1 evenly into 8 steps, yet it is refused, so even
            // division is not enough for a telegraph.
            case "telegraph with step 0.25": d.StepValue = 0.25f; break;
            case "telegraph on a switch": d.Kind = ElectricalControlKind.Switch; break;
            // A control without a panel position has int.MinValue in both coordinates. Setting
            // PanelX alone leaves half a position.
            case "no panel position but PanelX 0": d.PanelX = 0; break;
            case "empty label": d.Label[0] = 0; break;
            case "another session": d.SessionId = Session + 1; break;
            // The descriptor is checked as index 0, so the id it must carry is 1.
            case "control id not index + 1": d.ControlId = 2; break;
        }

        Assert.Equal(valid, NativeElectricalValidation.IsDescriptorValid(d, 0, Session));
    }

    /// <summary>
    /// 63993 to 64000, both ends included, makes eight ids; 64001 is the first one past the range.
    /// </summary>
    [Theory]
    [InlineData(63993u, true)]
    [InlineData(64000u, true)]
    [InlineData(64001u, false)]
    public void BulkheadBreakersAreTheEightShipyardIds(uint instanceId, bool breaker)
    {
        Assert.Equal(breaker, NativeElectricalValidation.IsBulkheadBreaker(instanceId));
    }

    [Fact]
    public void StateAppliedAfterTheSnapshotTickDrifts()
    {
        var info = new SnapshotInfo { Stamp = new StateStamp { SessionId = Session, CompletedTick = 10, SnapshotId = 3, TopologyRevision = 1 } };
        ElectricalControlDescriptor d = Switch();
        var s = new ElectricalControlState
        {
            StructSize = 104, SchemaVersion = 2, ControlId = 1, Stamp = info.Stamp, StateRevision = 1, AppliedTick = 10,
            BooleanState = 1, PrimaryValue = 1, RequestedValue = 1,
        };
        // This call passes by not throwing. AppliedTick equals CompletedTick, 10 and 10, so a
        // state applied on the snapshot's own tick is accepted and only the later change to 11 can
        // cause the failure.
        NativeElectricalValidation.ValidateStates([s], [d], info);

        s.AppliedTick = 11;
        var error = Assert.Throws<InvalidOperationException>(() => NativeElectricalValidation.ValidateStates([s], [d], info));
        Assert.Equal("Native API31 electrical state drifted at index 0", error.Message);
    }

    public static TheoryData<string, string?> Lights() => new()
    {
        { "proven pure lamp", null },
        { "hidden switch", "Native API41 ship-light semantic descriptor does not join an interactive visible boolean control" },
        { "auto eligible on a push button", "Native API41 AUTO_ELIGIBLE light semantic is not an interactive toggle switch" },
        { "duplicate", "Native API41 published duplicate ship-light semantics" },
        { "proven without a graph hash", "Native API41 ship-light descriptor drifted at index 0" },
        { "unknown control", "Native API41 ship-light descriptor drifted at index 0" },
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void ShipLightTable(string name, string? message)
    {
        var info = new SnapshotInfo { Stamp = new StateStamp { SessionId = Session, CompletedTick = 4, SnapshotId = 2, TopologyRevision = 1 } };
        ElectricalControlDescriptor control = Switch();
        var light = new ShipLightControlDescriptor
        {
            StructSize = 80, SchemaVersion = 1, Classification = ShipLightControlClassification.PureLamp,
            Flags = ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible,
            Stamp = info.Stamp, ControlId = 1, SourceGraphHash = 0xABC, AffectedLampCount = 2,
        };
        // The cases below spoil lights[0] or control, since these are what the validator is given;
        // the stamp was already taken from info, so it matches the snapshot.
        ShipLightControlDescriptor[] lights = [light];
        switch (name)
        {
            case "hidden switch": control.Flags |= ElectricalControlFlags.Hidden; break;
            // Switch() sets Subtype 1, which passes as a toggle switch. With 2 the control is
            // still interactive and boolean, so the refusal comes from the light's AutoEligible
            // flag.
            case "auto eligible on a push button": control.Subtype = 2; break;
            case "duplicate": lights = [light, light]; break;
            case "proven without a graph hash": lights[0].SourceGraphHash = 0; break;
            // The one control has id 1, so the light refers to a control that is not in the list.
            case "unknown control": lights[0].ControlId = 5; break;
        }

        Exception? error = Record.Exception(() => NativeElectricalValidation.ValidateShipLights(lights, [control], info));

        Assert.Equal(message, error?.Message);
    }

    /// <summary>
    /// Each refused row departs from the accepted first row in one respect: the second lacks
    /// AutoEligible, the third has one affected sink that is not a lamp.
    /// </summary>
    [Theory]
    [InlineData(ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible, 0u, true)]
    [InlineData(ShipLightControlFlags.SourceGraphProven, 0u, false)]
    [InlineData(ShipLightControlFlags.SourceGraphProven | ShipLightControlFlags.AutoEligible, 1u, false)]
    public void ProvenPureLampNeedsBothFlagsAndNoOtherSink(ShipLightControlFlags flags, uint otherSinks, bool proven)
    {
        var light = new ShipLightControlDescriptor
        {
            Classification = ShipLightControlClassification.PureLamp, Flags = flags, AffectedLampCount = 1, AffectedNonLampSinkCount = otherSinks,
        };

        Assert.Equal(proven, light.IsSourceGraphProvenPureLamp);
    }

    private static ElectricalControlDescriptor Switch()
    {
        // MinimumValue stays 0, so the boolean range is 0 to 1 in a single step. ControlId 1 fits
        // a descriptor placed at index 0.
        var d = new ElectricalControlDescriptor
        {
            StructSize = 136, SchemaVersion = 2, Kind = ElectricalControlKind.Switch, Subtype = 1,
            Flags = ElectricalControlFlags.Interactive | ElectricalControlFlags.BooleanValue,
            PanelX = int.MinValue, PanelY = int.MinValue, SessionId = Session, ControlId = 1, MaximumValue = 1, StepValue = 1,
        };
        WriteLabel(ref d, "DECK LIGHTS");
        return d;
    }

    private static ElectricalControlDescriptor Telegraph()
    {
        ElectricalControlDescriptor d = Switch();
        d.Kind = ElectricalControlKind.Controller;
        // Assigned rather than combined, so the BooleanValue flag set by Switch() is dropped. The
        // range -1 to 1 in steps of 0.2 gives 10 steps; the label and the other fields are kept.
        d.Flags = ElectricalControlFlags.Interactive | ElectricalControlFlags.ContinuousValue | ElectricalControlFlags.Telegraph;
        d.MinimumValue = -1;
        d.MaximumValue = 1;
        d.StepValue = 0.2f;
        return d;
    }

    private static void WriteLabel(ref ElectricalControlDescriptor d, string text)
    {
        // The descriptor arrives by reference and might lie in movable memory, so its buffer is
        // pinned while it is written. GetBytes adds no terminator: the NUL after the text comes
        // from the zeroed new descriptor, and text over 64 bytes would throw.
        fixed (byte* label = d.Label)
        {
            Encoding.UTF8.GetBytes(text, new Span<byte>(label, 64));
        }
    }
}
