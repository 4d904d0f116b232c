/*
 * Turns tool selections, bomb and crew counts, telegraph steps and ship names into the wording and
 * accent colours of the legacy controls. The methods read no instance state, so callers pass in
 * what they know and must call again when a count, a selection or the alternate mode changes.
 * ToolHelp answers for the selected tool and hands the two placement tools on to NpcPlacementHelp,
 * which words its answer from the crew numbers. Numbers go through invariant-culture formatting,
 * so the texts do not vary with the system's locale. The remaining helpers classify a tool or an
 * electrical control for the code that lays out buttons.
 */
using System.Globalization;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Legacy;

// The legacy controls' own English texts and colour rules: pure functions of their arguments.
public sealed partial class DivuvoControls
{
    /// <summary>How many crew dolls the placement tools may put on the ships.</summary>
    public const int NpcPlacementCapacity = 16;

    /// <summary>
    /// ToolHelp falls back to this for a selection without an arm of its own, so a newly added tool
    /// still shows a sentence until it gets one.
    /// </summary>
    private const string GenericToolHelp = "Select a tool, then interact with the world.";

    /// <summary>The help sentence of a tool; the bomb tools count their installed bombs, the placement tools the
    /// crew dolls.</summary>
    public static string ToolHelp(DivuvoToolSelection selection, bool alternate, NativeApi.NpcStatus npcStatus, uint npcCount, uint selectedNpcId,
        uint fuseBombs, uint contactBombs, uint triggerBombs, uint foamBombs, uint voidBombs)
    {
        // Captures the alternate flag so that each arm only lists its two sentences. The normal
        // text comes first here, while the tuples in AlternateToolLabel put the alternate text
        // first; keep that in mind when copying wording between the two.
        string Pick(string off, string on) => alternate ? on : off;
        // Tools whose sentence does not depend on the alternate mode return a plain string and
        // ignore the flag. In the bomb arms only the fragment holding {0} passes through Format,
        // and the rest is joined on afterwards, so a brace added to that tail would be shown
        // literally. With fuseBombs at 3 the text starts "AUTO FUSE • 3 INSTALLED — click the ship
        // to attach". Each bomb arm must be given its own counter, as the five are plain uints
        // that the compiler cannot tell apart.
        return selection switch
        {
            DivuvoToolSelection.Camera => "Drag to pan; turn the mouse wheel to zoom.",
            DivuvoToolSelection.Move => Pick("Drag one connected part of a ship.", "Drag one connected part to rotate it."),
            DivuvoToolSelection.DragAll => Pick("Drag all ship parts together.", "Drag to rotate all connected ship parts."),
            DivuvoToolSelection.DragHeld => Pick("First drag defines a gripped circle; the next drag moves it.",
                "First drag defines a gripped circle; the next ALT drag rotates it."),
            DivuvoToolSelection.Human => NpcPlacementHelp("human", npcStatus, alternate, npcCount, selectedNpcId),
            DivuvoToolSelection.Smash => "Hold still on the ship to smash while charging a larger radius; release to stop.",
            DivuvoToolSelection.Destroy => "Click to remove nearby structure instantly.",
            DivuvoToolSelection.Hauler => "Drag a point to pull and tear the structure.",
            DivuvoToolSelection.Saw => Pick("Drag freely to saw through material.", "Drag a direction-locked cutting line."),
            DivuvoToolSelection.WaterJet => Pick("Hold to inject water into the ship.", "Hold to remove water and pressure."),
            DivuvoToolSelection.FuseBomb => Format("AUTO FUSE • {0} INSTALLED — ", fuseBombs)
                + "click the ship to attach; click the same bomb to remove. Heat speeds its fuse; water defuses it.",
            DivuvoToolSelection.ContactBomb => "AUTO: BREAK / SPARK / HEAT • NO REMOTE • " + Format("{0} INSTALLED — attach; break nearby ", contactBombs)
                + "structure, spark the bomb, or heat it above trigger.",
            DivuvoToolSelection.TriggerBomb => Format("REMOTE • {0} INSTALLED — attach, then use ", triggerBombs) + "the visible REMOTE DETONATION action.",
            DivuvoToolSelection.VoidBomb => Format("OWN DETONATOR • {0} INSTALLED — ", voidBombs) + "attach, then use the visible DETONATE AM action.",
            DivuvoToolSelection.FoamBomb => Format("REMOTE • {0} INSTALLED — ", foamBombs)
                + "attach to suppress fire, then use REMOTE DETONATION. It extinguishes flames and does not damage the hull.",
            DivuvoToolSelection.FishFood => "Hold over water: visible food falls at the marker and attracts nearby fish; release to stop.",
            DivuvoToolSelection.WaveDriver => "Hold or drag on water to push a local wave.",
            DivuvoToolSelection.Terrain => "Drag a line; near-horizontal strokes snap.",
            DivuvoToolSelection.Scrub => Pick("Drag strokes over metal to clean rust and decay.", "Drag strokes over metal to add rust."),
            DivuvoToolSelection.Restorer => "Hold over damaged structure to reconnect it.",
            DivuvoToolSelection.Thunderbolt => "Click to strike the selected world point.",
            DivuvoToolSelection.HeatRay => Pick("Hold to heat and ignite ship material.", "Hold to cool ship material and NPCs."),
            DivuvoToolSelection.Douser => Pick("Hold to extinguish fire around the pointer.", "Hold for a boosted extinguishing jet."),
            DivuvoToolSelection.Grab => Pick("Hold to attract nearby particles.", "Hold to repel nearby particles."),
            DivuvoToolSelection.Swirl => Pick("Hold for clockwise swirl.", "Hold for counter-clockwise swirl."),
            DivuvoToolSelection.Pin => Pick("Click ship material to toggle a pin.", "Click to remove all pins."),
            DivuvoToolSelection.AirPump => Pick(
                "Hold inside ship structure to ADD AIR and raise internal pressure. The effect is easiest to see in a sealed compartment. A miss underwater makes bubbles; a miss in air does nothing.",
                "Hold inside ship structure to REMOVE AIR and lower internal pressure. The effect is easiest to see in a sealed compartment. A miss underwater makes bubbles; a miss in air does nothing."),
            DivuvoToolSelection.Zapper => Pick("Hold to apply a zapper.", "Hold for a longer electric arc."),
            DivuvoToolSelection.BeamCutter => Pick("Hold to converge four visual rays on one cut.", "Hold for an amplified four-corner laser."),
            DivuvoToolSelection.LiftField => Pick("Drag between two points to place a field; click an endpoint to remove it.",
                "ALT while placing boosts all active fields x10; drag to place or click an endpoint to remove."),
            DivuvoToolSelection.Tornado => "Drag upward or downward to shape and heat a tornado.",
            DivuvoToolSelection.DustWave => Pick("Click for an expanding disintegration front.", "Click for a sparse expanding disintegration front."),
            DivuvoToolSelection.FishCall => Pick("Hold in water to scare nearby fish away.", "Hold in water to attract nearby fish."),
            DivuvoToolSelection.StressMeter => "Click ship material to toggle a stress meter.",
            DivuvoToolSelection.Blast => Pick("Hold ~1.5 s for the full slow blast; release early to cancel the remaining stages.",
                "Hold ~0.25 s for the full fast blast; release early to end it."),
            DivuvoToolSelection.Blower => Pick("Hold to create radial wind; release to fade.", "Hold for a stronger gust; release to fade."),
            DivuvoToolSelection.Lamp => Pick("Hold for a radial light area around the pointer; it affects fish.",
                "Hold for a wide radial light area around the pointer; it affects fish."),
            DivuvoToolSelection.Furniture => NpcPlacementHelp("furniture item", npcStatus, alternate, npcCount, selectedNpcId),
            _ => GenericToolHelp,
        };
    }

    /// <summary>The placement tools' help: the crew count, the selected doll and what a click does now.</summary>
    public static string NpcPlacementHelp(string placedWord, NativeApi.NpcStatus status, bool alternate, uint npcCount, uint selectedNpcId)
    {
        // Calls string.Format directly because the private Format helpers take a single value.
        // Five dolls give "NPC 5/16". The alternate branch and the add branch both build on this
        // prefix, but the departing, unavailable and full messages do without it.
        string head = string.Format(CultureInfo.InvariantCulture, "NPC {0}/{1}", npcCount, NpcPlacementCapacity);
        if (alternate)
        {
            // Ids count from zero and are shown from one: id 0 reads "selected #1" and id 15 reads
            // "selected #16". An id of 16 or more means that nothing is selected. The range test
            // also keeps the addition from wrapping, since uint.MaxValue takes the other branch.
            string selectionPart = selectedNpcId < NpcPlacementCapacity
                ? Format("selected #{0}", selectedNpcId + 1)
                : "nothing selected";
            // The NPC status matters only in this alternate, move-selected mode. Constrained and
            // Free share one sentence because either can be relocated, and this is the only arm
            // that uses selectionPart. A status value without an arm falls through to the
            // unavailable text instead of throwing.
            return status switch
            {
                NativeApi.NpcStatus.Constrained or NativeApi.NpcStatus.Free =>
                    head + " • " + selectionPart + ". ALT MOVE SELECTED: click a ship surface to relocate it.",
                NativeApi.NpcStatus.Departing => "Wait for the selected NPC removal to finish.",
                NativeApi.NpcStatus.Empty => head + " • no selected NPC to move. Turn ALT off and ADD a new " + placedWord + ".",
                _ => "NPC state is unavailable.",
            };
        }

        // Adding depends on the count alone, so the status and the selected id are not looked at
        // here. At 15 dolls the text still offers an ADD; at 16 or above it asks for a removal
        // first.
        return npcCount < NpcPlacementCapacity
            ? head + " • click a ship surface to ADD a new " + placedWord + ". Nearby valid deck structure is snapped automatically; use ALT to move the selected NPC."
            : string.Format(CultureInfo.InvariantCulture, "NPC {0}/{1} • placement capacity is full. REMOVE an NPC before adding another.",
                npcCount, NpcPlacementCapacity);
    }

    /// <summary>The alternate-mode button's label while the mode is on or off.</summary>
    public static string AlternateToolLabel(DivuvoToolSelection selection, bool alternate)
    {
        (string on, string off) = selection switch
        {
            DivuvoToolSelection.Move or DivuvoToolSelection.DragAll or DivuvoToolSelection.DragHeld => ("ROTATE", "MOVE"),
            DivuvoToolSelection.Human or DivuvoToolSelection.Furniture => ("MOVE SELECTED", "ADD NEW"),
            DivuvoToolSelection.Saw => ("DIR LOCK", "DIR FREE"),
            DivuvoToolSelection.WaterJet => ("DRY", "FLOOD"),
            DivuvoToolSelection.Scrub => ("RUST", "SCRUB"),
            DivuvoToolSelection.HeatRay => ("COOL", "HEAT"),
            DivuvoToolSelection.Douser => ("BOOST", "NORMAL"),
            DivuvoToolSelection.Grab => ("REPEL", "ATTRACT"),
            DivuvoToolSelection.Swirl => ("COUNTER-CW", "CLOCKWISE"),
            DivuvoToolSelection.Pin => ("REMOVE ALL", "TOGGLE PIN"),
            DivuvoToolSelection.AirPump => ("REMOVE AIR", "ADD AIR"),
            DivuvoToolSelection.Zapper => ("LONG ARC", "SPARK"),
            DivuvoToolSelection.BeamCutter => ("AMPLIFIED", "NORMAL"),
            DivuvoToolSelection.LiftField => ("BOOST X10", "NORMAL"),
            DivuvoToolSelection.DustWave => ("SPARSE", "NORMAL"),
            DivuvoToolSelection.FishCall => ("ATTRACT", "SCARE"),
            DivuvoToolSelection.Blast => ("FAST", "SLOW"),
            DivuvoToolSelection.Blower => ("GUST", "WIND"),
            DivuvoToolSelection.Lamp => ("WIDE", "NARROW"),
            _ => ("ALT ON", "ALT OFF"),
        };
        // Both labels are chosen before the mode is looked at, and the tuple holds the alternate
        // label first. The Saw therefore reads "DIR LOCK" with the mode on and "DIR FREE" with it
        // off, while a tool without an arm, such as Camera, reads "ALT ON" or "ALT OFF".
        return alternate ? on : off;
    }

    /// <summary>The engine order of a telegraph step, −5 (full astern) to 5 (full ahead).</summary>
    public static string DescribeTelegraph(int step) => step switch
    {
        < -4 => "FULL ASTERN",
        <= -2 => Format("ASTERN {0}", -step),
        -1 => "IDLE ASTERN",
        0 => "STOP",
        1 => "IDLE AHEAD",
        <= 4 => Format("AHEAD {0}", step),
        _ => "FULL AHEAD",
    };

    /// <summary>
    /// Only the sign of the step counts, so −1 and −5 share the astern colour and zero alone is
    /// neutral. Unlike DescribeTelegraph, this does not grade the order by strength.
    /// </summary>
    public static UiColor TelegraphColor(int step) => step < 0 ? AsternColor : step == 0 ? NeutralColor : AheadColor;

    /// <summary>The accent a tool's controls take while it is the current tool.</summary>
    public static UiColor SelectedToolColor(DivuvoToolSelection selection) => selection switch
    {
        DivuvoToolSelection.Camera => CameraColor,
        DivuvoToolSelection.Human => NpcColor,
        DivuvoToolSelection.Destroy => DestroyColor,
        DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb or DivuvoToolSelection.TriggerBomb
            or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb => BombColor,
        DivuvoToolSelection.Restorer => RepairColor,
        DivuvoToolSelection.Thunderbolt => StormColor,
        _ => ToolColor,
    };

    /// <summary>A ship's name short enough for a dock button: upper case, at most 12 characters with an ellipsis.</summary>
    public static string CompactShipLabel(string? displayName)
    {
        // Null, empty and blank names end here, which lets the code below use displayName without
        // a further null check.
        if (string.IsNullOrWhiteSpace(displayName))
        {
            return "UNAVAILABLE";
        }

        // Upper-casing comes before the prefix test so that the ordinal comparison matches
        // whatever the case of the name. The invariant form keeps the result the same under
        // cultures with their own casing rules, such as the Turkish dotted i.
        string upper = displayName.ToUpperInvariant();
        // Cutting this name to length would leave mostly the prefix, "R.M.S. TITA…", so it gets a
        // fixed short form. Text after the prefix is dropped too. The name is not trimmed, so one
        // with a leading space misses this case and is shortened like the others.
        if (upper.StartsWith("R.M.S. TITANIC", StringComparison.Ordinal))
        {
            return "TITANIC";
        }

        // Eleven characters plus the ellipsis make twelve, the same limit as for a name left
        // whole. "QUEEN MARY 2" has exactly twelve and stays as it is, while "NORTHERN STAR" has
        // thirteen and becomes "NORTHERN ST…". The span avoids creating a temporary substring.
        return upper.Length <= 12 ? upper : string.Concat(upper.AsSpan(0, 11), "…");
    }

    /// <summary>A switch that acts only while held (a horn or a bell): press sends 1, release 0.</summary>
    public static bool IsMomentarySwitch(in NativeApi.ElectricalControlDescriptor descriptor) =>
        descriptor.Kind == NativeApi.ElectricalControlKind.Switch && descriptor.Subtype is 2 or 5
        && (descriptor.Flags & NativeApi.ElectricalControlFlags.BooleanValue) != 0;

    /// <summary>The tools whose context button steps a radius.</summary>
    public static bool SupportsContextRadius(DivuvoToolSelection selection) =>
        selection is DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer;

    /// <summary>
    /// Takes the bomb counts and NPC ids, which are uint and would not convert implicitly to the
    /// int overload.
    /// </summary>
    private static string Format(string format, uint value) => string.Format(CultureInfo.InvariantCulture, format, value);

    /// <summary>
    /// Takes the telegraph steps. DescribeTelegraph tests for steps below −4 first, so the negated
    /// value it passes here lies between 2 and 4: step −3 gives "ASTERN 3". That order of arms also
    /// means int.MinValue is never negated.
    /// </summary>
    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
