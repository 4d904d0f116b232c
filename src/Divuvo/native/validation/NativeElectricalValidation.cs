/*
 * Checks electrical records from the simulation library field by field and throws
 * InvalidOperationException at the first one that breaks its contract. The checks build on each
 * other: control descriptors come first, because states are then compared with the descriptor at
 * the same position and ship lights are joined to a descriptor by ship and control id. States and
 * lights must also carry the stamp of the snapshot being read, which ties them to one moment of
 * one session. The class keeps no state, so the caller supplies matching spans and the snapshot
 * each time.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The contracts of electrical descriptors and states, and of ship-light descriptors, per snapshot.</summary>
public static class NativeElectricalValidation
{
    public const int MaxElectricalControlCount = 4096;
    /// <summary>
    /// Marks a coordinate as absent. Zero and ordinary negative numbers therefore remain real panel
    /// positions.
    /// </summary>
    public const int NoPanelPosition = int.MinValue;
    /// <summary>
    /// Both ends belong to the range, so it spans 64000 - 63993 + 1 = 8 instance ids.
    /// </summary>
    public const uint FirstBulkheadBreakerId = 63993;
    public const uint LastBulkheadBreakerId = 64000;

    /// <summary>
    /// The flags that decide whether a control can back a ship light. Passive, Hidden and
    /// ContinuousValue are in the mask so that an equality test fails when one of them is set;
    /// flags outside it, such as HasPanelPosition, don't affect the result.
    /// </summary>
    private const ElectricalControlFlags VisibilityAndValue = ElectricalControlFlags.Interactive | ElectricalControlFlags.Passive
        | ElectricalControlFlags.Hidden | ElectricalControlFlags.BooleanValue | ElectricalControlFlags.ContinuousValue;

    /// <summary>Bulkhead breakers belong to the shipyard's compartments, not to the player's panel.</summary>
    public static bool IsBulkheadBreaker(uint instanceId) => instanceId is >= FirstBulkheadBreakerId and <= LastBulkheadBreakerId;

    /// <summary>
    /// The index is the descriptor's position in the published list, and the control id must be
    /// that position plus one: slot 0 holds id 1. A list that passes therefore has no gaps or
    /// duplicate ids.
    /// </summary>
    public static bool IsDescriptorValid(in ElectricalControlDescriptor d, int index, ulong sessionId)
    {
        ElectricalControlFlags flags = d.Flags;
        bool interactive = (flags & ElectricalControlFlags.Interactive) != 0;
        bool passive = (flags & ElectricalControlFlags.Passive) != 0;
        bool boolean = (flags & ElectricalControlFlags.BooleanValue) != 0;
        bool continuous = (flags & ElectricalControlFlags.ContinuousValue) != 0;
        bool panel = (flags & ElectricalControlFlags.HasPanelPosition) != 0;
        bool telegraph = (flags & ElectricalControlFlags.Telegraph) != 0;

        // The two inequalities on flags demand exactly one of each pair; neither and both are
        // refused. Finiteness needs its own test, because a range from minus to plus infinity
        // would satisfy the ordering tests. The panel flag and the coordinates must agree both
        // ways, so a single missing coordinate fails with or without the flag.
        bool ok = d.StructSize == 136
            && d.SchemaVersion == 2
            && (uint)d.Kind is >= 1 and <= 6
            && (uint)flags <= 255
            && interactive != passive
            && boolean != continuous
            && d.SessionId == sessionId
            && d.ControlId == (ulong)(index + 1)
            && d.ShipId <= 1
            && d.ReservedMultiShip == 0
            && float.IsFinite(d.MinimumValue) && float.IsFinite(d.MaximumValue)
            && float.IsFinite(d.StepValue) && float.IsFinite(d.DefaultValue)
            && d.MinimumValue <= d.MaximumValue
            && d.DefaultValue >= d.MinimumValue && d.DefaultValue <= d.MaximumValue
            && d.ReadLabel().Length != 0
            && (panel
                ? d.PanelX != NoPanelPosition && d.PanelY != NoPanelPosition
                : d.PanelX == NoPanelPosition && d.PanelY == NoPanelPosition);
        if (!ok)
        {
            return false;
        }

        // A telegraph has one permitted shape: -1 to 1 in steps of 0.2, which is 2 / 0.2 = 10
        // steps and 11 positions. The floats are compared exactly, so a step of 0.25 or a range of
        // 0 to 1 is refused.
        return !telegraph
            || (d.Kind == ElectricalControlKind.Controller && interactive && continuous
                && d.MinimumValue == -1f && d.MaximumValue == 1f && d.StepValue == 0.2f);
    }

    public static void ValidateDescriptor(in ElectricalControlDescriptor d, int index, ulong sessionId)
    {
        if (!IsDescriptorValid(d, index, sessionId))
        {
            throw Fail("Native API31 electrical descriptor drifted at index {0}", index);
        }
    }

    public static void ValidateStates(ReadOnlySpan<ElectricalControlState> states, ReadOnlySpan<ElectricalControlDescriptor> descriptors, in SnapshotInfo info)
    {
        for (int i = 0; i < descriptors.Length; i++)
        {
            // States pair with descriptors by position. The length test must come first: with
            // three descriptors and two states, index 2 is reported as drifted instead of being
            // read past the end of the span.
            if (i >= states.Length || !IsStateValid(states[i], descriptors[i], info.Stamp))
            {
                throw Fail("Native API31 electrical state drifted at index {0}", i);
            }
        }
    }

    public static bool IsStateValid(in ElectricalControlState s, in ElectricalControlDescriptor d, in StateStamp stamp)
    {
        // The stamp must equal the snapshot's, so a state left from an earlier tick fails even if
        // its values are plausible. AppliedTick may be older than the completed tick but not
        // later.
        bool ok = s.StructSize == 104
            && s.SchemaVersion == 2
            && s.ControlId == d.ControlId
            && s.ShipId == d.ShipId
            && s.ReservedMultiShip == 0
            && SameStamp(s.Stamp, stamp)
            && s.StateRevision != 0
            && s.AppliedTick <= stamp.CompletedTick
            && s.Enabled <= 1 && s.Powered <= 1 && s.BooleanState <= 1
            && s.Reserved0 == 0
            && s.ReservedFloat == 0
            && float.IsFinite(s.PrimaryValue) && float.IsFinite(s.SecondaryValue) && float.IsFinite(s.RequestedValue);
        if (!ok)
        {
            return false;
        }

        // For a boolean control the float must repeat the 0 or 1 of BooleanState. The requested
        // value may differ from the current one: primary 0 with requested 1 passes, requested 0.5
        // does not.
        if ((d.Flags & ElectricalControlFlags.BooleanValue) != 0
            && (s.PrimaryValue != s.BooleanState || s.RequestedValue is not (0f or 1f)))
        {
            return false;
        }

        // Only continuous controllers are held to the descriptor's range, for both the current and
        // the requested value. On a -1 to 1 controller, a request of 1.2 fails.
        return d.Kind != ElectricalControlKind.Controller || (d.Flags & ElectricalControlFlags.ContinuousValue) == 0
            || (s.PrimaryValue >= d.MinimumValue && s.PrimaryValue <= d.MaximumValue
                && s.RequestedValue >= d.MinimumValue && s.RequestedValue <= d.MaximumValue);
    }

    public static void ValidateShipLights(
        ReadOnlySpan<ShipLightControlDescriptor> lights, ReadOnlySpan<ElectricalControlDescriptor> descriptors, in SnapshotInfo info)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            ShipLightControlDescriptor l = lights[i];
            bool proven = (l.Flags & ShipLightControlFlags.SourceGraphProven) != 0;
            bool auto = (l.Flags & ShipLightControlFlags.AutoEligible) != 0;
            bool pure = l.Classification == ShipLightControlClassification.PureLamp;
            // A missing control gives -1, which the last condition below turns into a failure
            // before the index is used.
            int joined = Find(descriptors, l.ShipId, l.ControlId);
            // The comparisons with proven and pure work in both directions: a graph hash must be
            // present exactly when the proven flag is set, and a pure lamp is exactly one with no
            // other sinks affected. Auto eligibility requires both, so an auto light that also
            // feeds one non-lamp sink is refused.
            bool ok = l.StructSize == 80
                && l.SchemaVersion == 1
                && (uint)l.Classification is 1 or 2
                && (uint)l.Flags <= 3
                && SameStamp(l.Stamp, info.Stamp)
                && l.ControlId != 0
                && (l.SourceGraphHash != 0) == proven
                && l.ShipId <= 1
                && l.AffectedLampCount != 0
                && l.Reserved0 == 0
                && (l.AffectedNonLampSinkCount == 0) == pure
                && (!auto || (proven && pure))
                && joined >= 0;
            if (!ok)
            {
                throw Fail("Native API41 ship-light descriptor drifted at index {0}", i);
            }

            ElectricalControlDescriptor control = descriptors[joined];
            if ((control.Flags & VisibilityAndValue) != (ElectricalControlFlags.Interactive | ElectricalControlFlags.BooleanValue))
            {
                throw new InvalidOperationException(
                    "Native API41 ship-light semantic descriptor does not join an interactive visible boolean control");
            }

            // Automatic switching asks more of the control than being boolean: it must also be a
            // Switch of subtype 1.
            if (auto && (control.Kind != ElectricalControlKind.Switch || control.Subtype != 1))
            {
                throw new InvalidOperationException("Native API41 AUTO_ELIGIBLE light semantic is not an interactive toggle switch");
            }

            // Looking only at earlier lights compares each pair once. The key is ship and control
            // together.
            for (int j = 0; j < i; j++)
            {
                if (lights[j].ShipId == l.ShipId && lights[j].ControlId == l.ControlId)
                {
                    throw new InvalidOperationException("Native API41 published duplicate ship-light semantics");
                }
            }
        }
    }

    /// <summary>
    /// Returns the first position where both ids match, or -1. It scans linearly and does not rely
    /// on control ids following positions.
    /// </summary>
    public static int Find(ReadOnlySpan<ElectricalControlDescriptor> descriptors, uint shipId, ulong controlId)
    {
        for (int i = 0; i < descriptors.Length; i++)
        {
            if (descriptors[i].ShipId == shipId && descriptors[i].ControlId == controlId)
            {
                return i;
            }
        }

        return -1;
    }

    public static bool SameStamp(in StateStamp a, in StateStamp b) =>
        a.SessionId == b.SessionId && a.CompletedTick == b.CompletedTick
        && a.SnapshotId == b.SnapshotId && a.TopologyRevision == b.TopologyRevision;

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw stays visible at the call site
    /// and the compiler knows that the path ends there.
    /// </summary>
    private static InvalidOperationException Fail(string format, int index) =>
        new(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, index));
}
