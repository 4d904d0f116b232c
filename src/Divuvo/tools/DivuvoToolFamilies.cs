using Divuvo.Features;

using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools;

/// <summary>How the gesture pipeline treats each native tool. Kept as one table so the rules that decide arming,
/// per-tick refresh and terminal handling cannot drift apart between the places that ask.</summary>
public static class DivuvoToolFamilies
{
    [Flags]
    private enum Family : ushort
    {
        None = 0,
        LogicalAdapter = 1,
        ArmedAtPress = 2,
        MustArmAtPress = 4,
        PerTick = 8,
        EventStroke = 16,
        AffineEndSample = 32,
        MoveFamily = 64,
        GenericTerminalGate = 128,
        ZeroWorldTerminal = 256,
        PerTickAffineRefresh = 512,
    }

    private const Family Adapter = Family.LogicalAdapter | Family.ArmedAtPress;

    private static readonly Family[] s_families = Build();

    private static Family[] Build()
    {
        var f = new Family[34];
        f[(int)ToolId.Hauler] = Adapter | Family.PerTick | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.Smash] = Adapter | Family.PerTick | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.Saw] = Adapter | Family.MustArmAtPress | Family.EventStroke | Family.AffineEndSample;
        f[(int)ToolId.Grab] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.GenericTerminalGate | Family.PerTickAffineRefresh;
        f[(int)ToolId.Swirl] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.GenericTerminalGate | Family.PerTickAffineRefresh;
        f[(int)ToolId.WaterJet] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.WaveDriver] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.Landform] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.AffineEndSample | Family.PerTickAffineRefresh;
        f[(int)ToolId.Scrub] = Adapter | Family.MustArmAtPress | Family.EventStroke | Family.ZeroWorldTerminal;
        f[(int)ToolId.Restorer] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.Move] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.MoveFamily | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.DragAll] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.MoveFamily | Family.ZeroWorldTerminal | Family.PerTickAffineRefresh;
        f[(int)ToolId.DragHeld] = Adapter | Family.MustArmAtPress | Family.PerTick | Family.AffineEndSample | Family.PerTickAffineRefresh;
        f[(int)ToolId.Tornado] = Family.ArmedAtPress | Family.MustArmAtPress | Family.GenericTerminalGate;
        foreach (ToolId gated in (ReadOnlySpan<ToolId>)[ToolId.HeatRay, ToolId.Douser, ToolId.AirPump, ToolId.Blast, ToolId.Zapper,
                     ToolId.Blower, ToolId.BeamCutter, ToolId.LiftField, ToolId.FishCall, ToolId.Lamp])
        {
            f[(int)gated] |= Family.GenericTerminalGate;
        }

        return f;
    }

    private static bool Has(ToolId tool, Family family) => (uint)tool < (uint)s_families.Length && (s_families[(int)tool] & family) != 0;

    /// <summary>Samples snapped to the integral pixel grid and sent with the logical-to-world affine.</summary>
    public static bool IsLogicalAdapterTool(ToolId tool) => Has(tool, Family.LogicalAdapter);

    /// <summary>Begin is sent at the press.</summary>
    public static bool IsArmedAtPress(ToolId tool) => Has(tool, Family.ArmedAtPress);

    /// <summary>A refused Begin at the press is an error; the others may arm later.</summary>
    public static bool MustArmAtPress(ToolId tool) => Has(tool, Family.MustArmAtPress);

    /// <summary>The Update sample is re-sent from the current pointer before every native step.</summary>
    public static bool IsPerTickTool(ToolId tool) => Has(tool, Family.PerTick);

    /// <summary>One Update per pointer movement, never per tick.</summary>
    public static bool UsesEventDrivenAffineStroke(ToolId tool) => Has(tool, Family.EventStroke);

    /// <summary>The End carries a logical-adapter sample and must not be lost.</summary>
    public static bool RequiresAffineEndSample(ToolId tool) => Has(tool, Family.AffineEndSample);

    public static bool IsMoveFamilyTool(ToolId tool) => Has(tool, Family.MoveFamily);

    /// <summary>The End of a gesture blocks a new Begin of the same tool until it settles.</summary>
    public static bool UsesGenericTerminalGate(ToolId tool) => Has(tool, Family.GenericTerminalGate);

    /// <summary>End and Cancel of these carry world (0, 0) and no adapter fields.</summary>
    public static bool HasCoordinateFreeTerminal(ToolId tool) => tool is ToolId.Move or ToolId.DragAll or ToolId.WaterJet
        or ToolId.WaveDriver or ToolId.Scrub or ToolId.Restorer;

    /// <summary>Whether a runtime sample of this phase carries coordinates at its End.</summary>
    public static bool RuntimeTerminalHasCoordinatePayload(ToolId tool, ToolPhase phase) =>
        phase == ToolPhase.End && !Has(tool, Family.ZeroWorldTerminal);

    /// <summary>Tools whose per-tick Update re-reads the affine view before each native step.</summary>
    public static bool UsesPerTickAffineRefresh(ToolId tool) => Has(tool, Family.PerTickAffineRefresh);

    /// <summary>Tools whose brush circle shows under the finger and under the precision-aim target.</summary>
    public static bool HasPrecisionBrush(DivuvoToolSelection selection) => selection is DivuvoToolSelection.HeatRay
        or DivuvoToolSelection.Douser or DivuvoToolSelection.WaterJet or DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer;

    /// <summary>Whether a press of the tool is mapped through the hull the player sees.</summary>
    public static bool UsesDisplayedShipTarget(in DivuvoToolDefinition definition)
    {
        if (definition.IsLegacyDestroy || definition.IsHuman || definition.IsLoadTool)
        {
            return true;
        }

        if (definition.IsFishFood)
        {
            return false;
        }

        return definition.NativeToolId is not (ToolId.None or ToolId.WaveDriver or ToolId.Landform or ToolId.DustWave
            or ToolId.Blower or ToolId.LiftField or ToolId.Tornado or ToolId.FishCall or ToolId.Lamp);
    }
}
