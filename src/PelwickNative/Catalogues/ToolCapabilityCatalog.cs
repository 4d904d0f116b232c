/*
 * Describes to the game what each source tool can do: its kind of interaction, phases, modifiers,
 * parameter ranges, dependencies and capacity. Create sends each tool through Generic when a
 * command serves it, or through Blocked when the content it depends on is absent, and then checks
 * that each record's position equals its source tool id. Callers can therefore index the result by
 * source tool id. No state is kept: each call builds a new array, which belongs to the caller.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Catalogues;

/// <summary>One capability record per source tool, in source-tool order. Only the drag-held radius depends on the
/// world width, so the catalogue is built for a given profile.</summary>
internal static class ToolCapabilityCatalog
{
    /// <summary>
    /// Kept by hand beside the list in Create; a new tool has to change both.
    /// </summary>
    public const int Count = 39;

    /// <summary>
    /// For tools that go on working between press and release, so Update is included; Generic picks
    /// between this set and the next one.
    /// </summary>
    private const ToolPhaseFlags AllPhases = ToolPhaseFlags.Begin | ToolPhaseFlags.Update | ToolPhaseFlags.End | ToolPhaseFlags.Cancel;
    /// <summary>
    /// Leaves out Update, as these tools act once, but keeps End and Cancel so that a gesture can
    /// still be closed or dropped.
    /// </summary>
    private const ToolPhaseFlags OneShotPhases = ToolPhaseFlags.Begin | ToolPhaseFlags.End | ToolPhaseFlags.Cancel;

    private const ToolModifiers Alt = ToolModifiers.Alternate;
    /// <summary>
    /// R, S and C only flag that a tool takes the parameter. The numbers come from the separate
    /// radius, strength and cadence arguments, so a row that gains a flag usually needs its
    /// argument as well, or the record reports zeros.
    /// </summary>
    private const ToolParameterFlags R = ToolParameterFlags.Radius;
    private const ToolParameterFlags S = ToolParameterFlags.Strength;
    private const ToolParameterFlags C = ToolParameterFlags.Cadence;
    private const ToolDependencyFlags Ship = ToolDependencyFlags.Ship;
    private const ToolDependencyFlags Ocean = ToolDependencyFlags.Ocean;

    /// <summary>
    /// The width goes unchecked into DragHeld as its largest radius, so a width of 10000 m gives
    /// that tool a range of 0 to 10000. Pass the width of the world the session really uses; the
    /// other records come out the same for any width.
    /// </summary>
    public static ToolCapability[] Create(float worldSpanX)
    {
        // Each range reads minimum, default, maximum: Hauler's radius runs from 0.5 to 20 and
        // starts at 3. Some capacities repeat a number kept elsewhere and should move with it:
        // Lightning's 64 equals MaxLightningCount and Npc's 16 equals MaxNpcCount in the build
        // information. The five bomb rows all name the Gadget kind with a limit of 64, so change
        // them together.
        ToolCapability[] all =
        [
            Generic(SourceToolId.Move, ToolId.Move, ToolInteractionKind.MultiStage, Alt, C, Ship, cadence: 1),
            Generic(SourceToolId.DragAll, ToolId.DragAll, ToolInteractionKind.MultiStage, Alt, C, Ship, cadence: 1),
            Generic(SourceToolId.DragHeld, ToolId.DragHeld, ToolInteractionKind.MultiStage, Alt, R | C, Ship, radius: (0, 0, worldSpanX), cadence: 1),
            Generic(SourceToolId.Hauler, ToolId.Hauler, ToolInteractionKind.Held, 0, R | S | C, Ship, radius: (0.5f, 3, 20), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.Smash, ToolId.Smash, ToolInteractionKind.PressOneShot, 0, R | S, Ship, radius: (0.5f, 2, 10), strength: (0.1f, 1, 10)),
            Generic(SourceToolId.Saw, ToolId.Saw, ToolInteractionKind.Stroke, Alt, R | C, Ship, radius: (0.1f, 0.5f, 2)),
            Generic(SourceToolId.HeatRay, ToolId.HeatRay, ToolInteractionKind.Held, 0, R | S | C, Ship, radius: (0.25f, 1.5f, 10), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.Douser, ToolId.Douser, ToolInteractionKind.Held, 0, R | C, Ship, radius: (0.25f, 2, 10), cadence: 1),
            Generic(SourceToolId.Grab, ToolId.Grab, ToolInteractionKind.Held, 0, R | S | C, Ship, radius: (0.5f, 2, 20), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.Swirl, ToolId.Swirl, ToolInteractionKind.Held, 0, R | S | C, Ship | Ocean, radius: (1, 5, 50), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.LiftField, ToolId.LiftField, ToolInteractionKind.Persistent, 0, R | S, Ship, radius: (1, 5, 30), strength: (0.1f, 1, 10), capacity: (ToolCapacityKind.LiftField, 4)),
            Generic(SourceToolId.Pin, ToolId.Pin, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Pin, 64)),
            Generic(SourceToolId.AirPump, ToolId.AirPump, ToolInteractionKind.Held, 0, S | C, Ship, strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.WaterJet, ToolId.WaterJet, ToolInteractionKind.Held, 0, R | S | C, Ship | Ocean, radius: (0.5f, 2, 10), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.VoidBomb, ToolId.VoidBomb, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Gadget, 64)),
            Generic(SourceToolId.FoamBomb, ToolId.FoamBomb, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Gadget, 64)),
            Generic(SourceToolId.ContactBomb, ToolId.ContactBomb, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Gadget, 64)),
            Generic(SourceToolId.TriggerBomb, ToolId.TriggerBomb, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Gadget, 64)),
            Generic(SourceToolId.FuseBomb, ToolId.FuseBomb, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.Gadget, 64)),
            Generic(SourceToolId.WaveDriver, ToolId.WaveDriver, ToolInteractionKind.Held, 0, R | S | C, Ocean, radius: (0, 0, 50), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.Tornado, ToolId.Tornado, ToolInteractionKind.MultiStage, 0, R | S | C, Ocean, radius: (0, 0, 1), strength: (1, 1, 2), capacity: (ToolCapacityKind.Tornado, 1), cadence: 1),
            Generic(SourceToolId.Landform, ToolId.Landform, ToolInteractionKind.Stroke, Alt, C, ToolDependencyFlags.OceanFloor, cadence: 1),
            Generic(SourceToolId.Scrub, ToolId.Scrub, ToolInteractionKind.Stroke, Alt, R | C, Ship, radius: (1, 5, 20)),
            Generic(SourceToolId.Restorer, ToolId.Restorer, ToolInteractionKind.Held, 0, R | C, Ship, radius: (0.5f, 4, 50), cadence: 1),
            Generic(SourceToolId.DustWave, ToolId.DustWave, ToolInteractionKind.ReleaseOneShot, 0, S, Ocean, strength: (0.1f, 1, 10), capacity: (ToolCapacityKind.DustWave, 8)),
            Blocked(SourceToolId.FishCall, ToolInteractionKind.Held, ToolDependencyFlags.FishContent),
            Generic(SourceToolId.StressMeter, ToolId.StressMeter, ToolInteractionKind.PressOneShot, 0, 0, Ship, capacity: (ToolCapacityKind.StressMeter, 1)),
            Generic(SourceToolId.Blast, ToolId.Blast, ToolInteractionKind.PressOneShot, 0, R | S, Ship, radius: (1, 5, 30), strength: (0.1f, 1, 10)),
            Generic(SourceToolId.Zapper, ToolId.Zapper, ToolInteractionKind.Held, 0, R | C, Ship | ToolDependencyFlags.Electrical, radius: (0.5f, 2, 10), cadence: 1),
            Generic(SourceToolId.Blower, ToolId.Blower, ToolInteractionKind.Held, 0, R | S | C, Ship, radius: (1, 5, 30), strength: (0.1f, 1, 10), cadence: 1),
            Generic(SourceToolId.BeamCutter, ToolId.BeamCutter, ToolInteractionKind.Stroke, 0, R | C, Ship, radius: (0.1f, 0.5f, 2), cadence: 1),
            Generic(SourceToolId.Lamp, ToolId.Lamp, ToolInteractionKind.Toggle, 0, 0, ToolDependencyFlags.Lighting),
            Generic(SourceToolId.Thunderbolt, ToolId.Thunderbolt, ToolInteractionKind.PressOneShot, 0, 0, Ship | Ocean, capacity: (ToolCapacityKind.Lightning, 64)),
            Blocked(SourceToolId.PlaceCrate, ToolInteractionKind.PressOneShot, ToolDependencyFlags.FurnitureContent, (ToolCapacityKind.Npc, 16)),
            Blocked(SourceToolId.AddPerson, ToolInteractionKind.PressOneShot, ToolDependencyFlags.NpcContent, (ToolCapacityKind.Npc, 16)),
            Blocked(SourceToolId.CarryPerson, ToolInteractionKind.Held, ToolDependencyFlags.NpcContent),
            Blocked(SourceToolId.DropPerson, ToolInteractionKind.PressOneShot, ToolDependencyFlags.NpcContent),
            Blocked(SourceToolId.TurnPerson, ToolInteractionKind.PressOneShot, ToolDependencyFlags.NpcContent),
            Blocked(SourceToolId.TrailPerson, ToolInteractionKind.Held, ToolDependencyFlags.NpcContent),
        ];

        // Source tool ids start at 0, unlike setting ids, so the index is compared as it is. Saw
        // has index 5 and HeatRay 6; with the two swapped, the loop would stop at 5. Without this
        // check a misplaced row would give one tool another tool's phases and ranges.
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].SourceToolId != (uint)i)
            {
                throw new InvalidOperationException("Tool capability catalogue is out of source-tool order at " + i);
            }
        }

        return all;
    }

    /// <summary>
    /// Builds the record of a tool that a generic command serves. The optional arguments default to
    /// zeros, so a row names only what its tool has: Pin passes a capacity and reports zero for its
    /// radius, strength and cadence. Nothing here compares a range with the parameter flags, so the
    /// row itself must keep them in agreement.
    /// </summary>
    private static ToolCapability Generic(
        SourceToolId source,
        ToolId command,
        ToolInteractionKind kind,
        ToolModifiers modifiers,
        ToolParameterFlags parameters,
        ToolDependencyFlags dependencies,
        (float Min, float Default, float Max) radius = default,
        (float Min, float Default, float Max) strength = default,
        (ToolCapacityKind Kind, uint Limit) capacity = default,
        uint cadence = 0)
    {
        // Derives the phases from the kind, so a row can't state a set that contradicts it. Saw is
        // a Stroke and gets all four phases; Lamp is a Toggle and gets Begin, End and Cancel. A
        // new interaction kind counts as one-shot until it is added to this list.
        bool continuous = kind is ToolInteractionKind.Held or ToolInteractionKind.Stroke
            or ToolInteractionKind.MultiStage or ToolInteractionKind.Persistent;
        // The source and adapter kinds get the same value, as do the source and supported
        // modifiers, so the game's gesture reaches the command unchanged. The size 88 and schema
        // version 1 are written out both here and in Blocked; a change to the record's layout has
        // to update both places. Blocked leaves the command, phases, modifiers and ranges at zero,
        // so a reader should look at Availability before using those fields.
        return new ToolCapability
        {
            StructSize = 88,
            SchemaVersion = 1,
            SourceToolId = (uint)source,
            CommandToolId = (uint)command,
            Availability = (uint)ToolAvailability.GenericCommand,
            SourceInteractionKind = (uint)kind,
            AdapterInteractionKind = (uint)kind,
            SupportedPhases = (uint)(continuous ? AllPhases : OneShotPhases),
            SourceModifiers = (uint)modifiers,
            SupportedModifiers = (uint)modifiers,
            ParameterFlags = (uint)parameters,
            DependencyFlags = (uint)dependencies,
            CapacityKind = (uint)capacity.Kind,
            CapacityLimit = capacity.Limit,
            RadiusMin = radius.Min,
            RadiusDefault = radius.Default,
            RadiusMax = radius.Max,
            StrengthMin = strength.Min,
            StrengthDefault = strength.Default,
            StrengthMax = strength.Max,
            CadenceTicks = cadence,
        };
    }

    // People and furniture need content this build does not carry, and fish need species; those tools are
    // described so the game can show why they are missing, but nothing routes them.
    private static ToolCapability Blocked(
        SourceToolId source,
        ToolInteractionKind kind,
        ToolDependencyFlags dependencies,
        (ToolCapacityKind Kind, uint Limit) capacity = default) =>
        new()
        {
            StructSize = 88,
            SchemaVersion = 1,
            SourceToolId = (uint)source,
            Availability = (uint)ToolAvailability.BlockedDependency,
            SourceInteractionKind = (uint)kind,
            DependencyFlags = (uint)dependencies,
            CapacityKind = (uint)capacity.Kind,
            CapacityLimit = capacity.Limit,
        };
}
