/*
 * Checks that an array of native tool records is complete, in source tool order and consistent
 * within each record. Validate walks the array once and throws at the first broken rule. The
 * checks run in a fixed order because later ones lean on earlier ones: the envelope bounds the
 * command id before it serves as an index, and ties the source id to the array position. Only the
 * set of command ids already seen passes from one record to the next. PhasesOf and
 * ExpectedCapacity supply expected values, and CheckToolContract pins certain tools to exact
 * figures through Matches.
 */
using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The record-by-record contract of the tool catalogue; the first failing rule throws, naming the record.</summary>
public static class NativeToolCapabilityValidation
{
    /// <summary>
    /// These uint forms of the flags can be combined and tested against the raw ParameterFlags
    /// field without a cast at each use.
    /// </summary>
    private const uint R = (uint)ToolParameterFlags.Radius;
    private const uint S = (uint)ToolParameterFlags.Strength;
    private const uint C = (uint)ToolParameterFlags.Cadence;

    /// <summary>
    /// Returns normally only when the whole array passes. maximumWorldWidth is used for one thing,
    /// the exact upper radius that the DragHeld record must carry.
    /// </summary>
    public static void Validate(ToolCapability[] capabilities, float maximumWorldWidth)
    {
        // A null array and a wrong length get the same message. The text spells the count out as
        // 39, so a change to the constant needs a change here too.
        if (capabilities is null || capabilities.Length != NativeToolContract.ToolCapabilityCount)
        {
            throw new InvalidOperationException("Native tool capability catalog does not contain exactly 39 entries");
        }

        // One slot per command id, indexed directly by CommandToolId, so the slot count must stay
        // above the highest id that IsEnvelopeValid lets through.
        Span<bool> commandSeen = stackalloc bool[NativeToolContract.CommandToolSlotCount];
        for (int i = 0; i < capabilities.Length; i++)
        {
            ToolCapability t = capabilities[i];
            bool generic = t.Availability == (uint)ToolAvailability.GenericCommand;

            if (!IsEnvelopeValid(t, i))
            {
                throw Fail("Native tool capability envelope is invalid at source index {0}", i);
            }

            // Routing is all or nothing. A generic command needs all three fields set and any
            // other availability needs all three zero, so a record with a command id but no phases
            // fails in both cases.
            bool routed = t.CommandToolId != 0 && t.AdapterInteractionKind != 0 && t.SupportedPhases != 0;
            bool unrouted = t.CommandToolId == 0 && t.AdapterInteractionKind == 0 && t.SupportedPhases == 0;
            if (generic ? !routed : !unrouted)
            {
                throw Fail("Native tool capability routing is inconsistent at source index {0}", i);
            }

            if (generic)
            {
                // Only generic records reach this test. The others have command id 0 by the
                // routing rule, and would collide with each other if they were counted.
                if (commandSeen[(int)t.CommandToolId])
                {
                    throw Fail("Native command tool ID {0} is duplicated", (int)t.CommandToolId);
                }

                commandSeen[(int)t.CommandToolId] = true;
                // The phases are not free data: they follow from the adapter's interaction kind,
                // so a record may not offer fewer or more than PhasesOf gives.
                if (t.SupportedPhases != PhasesOf((ToolInteractionKind)t.AdapterInteractionKind))
                {
                    throw Fail("Native tool phase contract is invalid at source index {0}", i);
                }
            }

            (ToolCapacityKind kind, uint limit) = ExpectedCapacity((SourceToolId)i);
            // The envelope has already proved that SourceToolId equals i, so looking the capacity
            // up by index is the same as looking it up by tool.
            if (t.CapacityKind != (uint)kind || t.CapacityLimit != limit)
            {
                throw new InvalidOperationException("Native tool capacity contract is invalid at source index "
                    + string.Format(CultureInfo.InvariantCulture, "{0}: expected {1}/{2}, ", i, kind, limit)
                    + string.Format(CultureInfo.InvariantCulture, "got {0}/{1}", t.CapacityKind, t.CapacityLimit));
            }

            // Finiteness has to be tested first. Every ordered comparison with NaN is false, so
            // the greater-than tests alone would let a NaN bound pass.
            if (!AllFinite(t) || t.RadiusMin > t.RadiusDefault || t.RadiusDefault > t.RadiusMax
                || t.StrengthMin > t.StrengthDefault || t.StrengthDefault > t.StrengthMax)
            {
                throw Fail("Native tool parameter range is invalid at source index {0}", i);
            }

            // A tool that does not declare a radius must leave all three values at zero, so a
            // forgotten flag shows up as an error instead of a silently ignored range.
            if ((t.ParameterFlags & R) == 0 && (t.RadiusMin != 0 || t.RadiusDefault != 0 || t.RadiusMax != 0))
            {
                throw Fail("Native tool has undeclared radius values at source index {0}", i);
            }

            if ((t.ParameterFlags & S) == 0 && (t.StrengthMin != 0 || t.StrengthDefault != 0 || t.StrengthMax != 0))
            {
                throw Fail("Native tool has undeclared strength values at source index {0}", i);
            }

            if (!IsCadenceValid(t, generic))
            {
                throw Fail("Native tool cadence is invalid at source index {0}", i);
            }

            CheckToolContract(t, maximumWorldWidth);
        }
    }

    /// <summary>
    /// Kinds outside the two groups give a mask with all 32 bits set, so they match no ordinary
    /// phase mask and the record is refused instead of being given a default.
    /// </summary>
    public static uint PhasesOf(ToolInteractionKind kind) => kind switch
    {
        ToolInteractionKind.Held or ToolInteractionKind.Stroke or ToolInteractionKind.MultiStage or ToolInteractionKind.Persistent
            => NativeToolContract.AllToolPhaseFlags,
        ToolInteractionKind.ReleaseOneShot or ToolInteractionKind.Toggle or ToolInteractionKind.PressOneShot
            => NativeToolContract.OneShotToolPhaseFlags,
        _ => uint.MaxValue,
    };

    /// <summary>
    /// Tools not listed have no capacity, which is the pair None and 0. A new tool with a limit
    /// must be added here, or its record fails with an expected value of None/0.
    /// </summary>
    public static (ToolCapacityKind Kind, uint Limit) ExpectedCapacity(SourceToolId tool) => tool switch
    {
        SourceToolId.LiftField => (ToolCapacityKind.LiftField, 4),
        SourceToolId.Pin => (ToolCapacityKind.Pin, 64),
        SourceToolId.VoidBomb or SourceToolId.FoamBomb or SourceToolId.ContactBomb or SourceToolId.TriggerBomb
            or SourceToolId.FuseBomb => (ToolCapacityKind.Gadget, 64),
        SourceToolId.Tornado => (ToolCapacityKind.Tornado, 1),
        SourceToolId.DustWave => (ToolCapacityKind.DustWave, 8),
        SourceToolId.StressMeter => (ToolCapacityKind.StressMeter, 1),
        SourceToolId.Thunderbolt => (ToolCapacityKind.Lightning, 64),
        SourceToolId.PlaceCrate or SourceToolId.AddPerson => (ToolCapacityKind.Npc, 16),
        _ => (ToolCapacityKind.None, 0),
    };

    /// <summary>
    /// The modifier test demands a subset: with source modifiers 1 and supported modifiers 3, 3
    /// &amp; ~1 leaves 2 and the record fails. The capacity test demands that the limit is nonzero
    /// exactly when the kind is not None.
    /// </summary>
    private static bool IsEnvelopeValid(in ToolCapability t, int index) =>
        t.StructSize == 88
        && t.SchemaVersion == 1
        && t.SourceToolId == (uint)index
        && t.CommandToolId <= 33
        && t.Availability <= 3
        && t.SourceInteractionKind is >= 1 and <= 7
        && t.AdapterInteractionKind <= 7
        && t.SupportedPhases <= NativeToolContract.AllToolPhaseFlags
        && t.SourceModifiers <= NativeToolContract.AllToolModifierFlags
        && t.SupportedModifiers <= NativeToolContract.AllToolModifierFlags
        && (t.SupportedModifiers & ~t.SourceModifiers) == 0
        && t.ParameterFlags <= NativeToolContract.AllToolParameterFlags
        && t.DependencyFlags <= NativeToolContract.AllToolDependencyFlags
        && t.CapacityKind <= 8
        && (t.CapacityLimit != 0) == (t.CapacityKind != (uint)ToolCapacityKind.None)
        && t.Reserved1 == 0;

    private static bool AllFinite(in ToolCapability t) =>
        float.IsFinite(t.RadiusMin) && float.IsFinite(t.RadiusDefault) && float.IsFinite(t.RadiusMax)
        && float.IsFinite(t.StrengthMin) && float.IsFinite(t.StrengthDefault) && float.IsFinite(t.StrengthMax);

    // Scrub and Saw strokes alternate direction on every sample, so they run without a cadence of their own.
    private static bool IsAlternateStrokeTool(in ToolCapability t) =>
        ((t.SourceToolId == (uint)SourceToolId.Scrub && t.CommandToolId == (uint)ToolId.Scrub)
            || (t.SourceToolId == (uint)SourceToolId.Saw && t.CommandToolId == (uint)ToolId.Saw))
        && t.SourceInteractionKind == (uint)ToolInteractionKind.Stroke
        && t.AdapterInteractionKind == (uint)ToolInteractionKind.Stroke
        && t.SourceModifiers == (uint)ToolModifiers.Alternate
        && t.SupportedModifiers == (uint)ToolModifiers.Alternate;

    /// <summary>
    /// The cadence flag and the tick count are judged together. Alternate stroke tools must declare
    /// the flag and still have 0 ticks. Other generic tools that declare it need a nonzero count,
    /// while non-generic ones may have any count. Without the flag the count must be 0.
    /// </summary>
    private static bool IsCadenceValid(in ToolCapability t, bool generic)
    {
        bool alternate = IsAlternateStrokeTool(t);
        if ((t.ParameterFlags & C) != 0)
        {
            if (alternate)
            {
                return t.CadenceTicks == 0;
            }

            return !generic || t.CadenceTicks != 0;
        }

        return t.CadenceTicks == 0 && !alternate;
    }

    /// <summary>
    /// Tools with a case here must match every listed value, so changing one of their figures in
    /// the native catalogue means changing it here as well. All other tools return early and are
    /// held only to the general rules.
    /// </summary>
    private static void CheckToolContract(in ToolCapability t, float maxWidth)
    {
        const uint Alt = (uint)ToolModifiers.Alternate;
        const uint Ship = (uint)ToolDependencyFlags.Ship;
        const uint Ocean = (uint)ToolDependencyFlags.Ocean;
        bool ok;
        string message;
        switch ((SourceToolId)t.SourceToolId)
        {
            case SourceToolId.Move:
                ok = Matches(t, ToolId.Move, ToolInteractionKind.MultiStage, Alt, C, (0, 0, 0), (0, 0, 0), Ship, 1);
                message = "Native Move-family capability does not match the API34 source-tool contract";
                break;
            case SourceToolId.DragAll:
                ok = Matches(t, ToolId.DragAll, ToolInteractionKind.MultiStage, Alt, C, (0, 0, 0), (0, 0, 0), Ship, 1);
                message = "Native Move-family capability does not match the API34 source-tool contract";
                break;
            case SourceToolId.DragHeld:
                // The upper radius is compared for exact equality with the caller's width, so a
                // catalogue built for another world width fails here.
                ok = Matches(t, ToolId.DragHeld, ToolInteractionKind.MultiStage, Alt, R | C, (0, 0, maxWidth), (0, 0, 0), Ship, 1);
                message = "Native DragHeld capability does not match the API34 source-tool contract";
                break;
            case SourceToolId.WaveDriver:
                ok = Matches(t, ToolId.WaveDriver, ToolInteractionKind.Held, 0, R | S | C, (0, 0, 50), (0.1f, 1, 10), Ocean, 1);
                message = "Native WaveDriver capability does not match the API21 source-tool contract";
                break;
            // The capacity pair repeats what ExpectedCapacity gives for Tornado, so the two places
            // must change together.
            case SourceToolId.Tornado:
                ok = Matches(t, ToolId.Tornado, ToolInteractionKind.MultiStage, 0, R | S | C, (0, 0, 1), (1, 1, 2), Ocean, 1)
                    && t.CapacityKind == (uint)ToolCapacityKind.Tornado && t.CapacityLimit == 1;
                message = "Native Tornado capability does not match the API39 screen-control contract";
                break;
            case SourceToolId.Landform:
                ok = Matches(t, ToolId.Landform, ToolInteractionKind.Stroke, Alt, C, (0, 0, 0), (0, 0, 0),
                    (uint)ToolDependencyFlags.OceanFloor, 1);
                message = "Native Terrain capability does not match the API21 source-tool contract";
                break;
            // The cadence of 0 beside the cadence flag is deliberate: IsCadenceValid demands that
            // pair from alternate stroke tools.
            case SourceToolId.Scrub:
                ok = Matches(t, ToolId.Scrub, ToolInteractionKind.Stroke, Alt, R | C, (1, 5, 20), (0, 0, 0), Ship, 0);
                message = "Native Scrub/Rust capability does not match the API22 source-tool contract";
                break;
            case SourceToolId.Restorer:
                ok = Matches(t, ToolId.Restorer, ToolInteractionKind.Held, 0, R | C, (0.5f, 4, 50), (0, 0, 0), Ship, 1);
                message = "Native Repair capability does not match the API23 source-tool contract";
                break;
            default:
                return;
        }

        if (!ok)
        {
            throw new InvalidOperationException(message);
        }
    }

    /// <summary>
    /// Floats are compared exactly, without a tolerance, because the values are constants and not
    /// results of arithmetic. One kind argument covers both source and adapter, and one modifiers
    /// argument covers both source and supported, so a tool whose pairs differ cannot be described
    /// by this method.
    /// </summary>
    private static bool Matches(
        in ToolCapability t,
        ToolId command,
        ToolInteractionKind kind,
        uint modifiers,
        uint parameters,
        (float Min, float Default, float Max) radius,
        (float Min, float Default, float Max) strength,
        uint dependencies,
        uint cadence) =>
        t.Availability == (uint)ToolAvailability.GenericCommand
        && t.SupportedPhases == NativeToolContract.AllToolPhaseFlags
        && t.CommandToolId == (uint)command
        && t.SourceInteractionKind == (uint)kind && t.AdapterInteractionKind == (uint)kind
        && t.SourceModifiers == modifiers && t.SupportedModifiers == modifiers
        && t.ParameterFlags == parameters
        && t.RadiusMin == radius.Min && t.RadiusDefault == radius.Default && t.RadiusMax == radius.Max
        && t.StrengthMin == strength.Min && t.StrengthDefault == strength.Default && t.StrengthMax == strength.Max
        && t.DependencyFlags == dependencies
        && t.CadenceTicks == cadence;

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stays at the call and the
    /// compiler sees that the path ends there.
    /// </summary>
    private static InvalidOperationException Fail(string format, int value) =>
        new(string.Format(CultureInfo.InvariantCulture, format, value));
}
