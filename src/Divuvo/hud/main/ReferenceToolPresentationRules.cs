/*
 * Turns the host's per-frame facts about the selected tool into the one assist state to show for
 * it. Resolve picks the kind of assist from the tool id and, for some tools, from whether an area
 * is prepared or charges are placed. It then hands over to Hint, Toggle, Detonate or Radius, which
 * each copy the shared Empty state and fill in just their own fields. Nothing is remembered
 * between calls, so the same input gives the same result. IsPlayerTool is a separate catalogue
 * check that Resolve does not make.
 */
using Divuvo.Features;
using Divuvo.Tools;

namespace Divuvo.Hud.Main;

/// <summary>Which assist the selected tool gets in the strip above the bar: a line saying what to do, a two-way switch,
/// a radius stepper, a detonate key for placed charges, or nothing.</summary>
public static class ReferenceToolPresentationRules
{
    /// <summary>
    /// Base for the builders' with-expressions, which copy it and leave it unchanged. Its keys are
    /// empty strings, whereas a default state would hold null keys.
    /// </summary>
    private static readonly ReferenceToolContextState Empty = new(ReferenceToolAssistMode.None, string.Empty, string.Empty, string.Empty,
        false, false, 0f, 0f, 0f, 0f, false, 0u, false, false);

    /// <summary>The tool stands in the player's catalogue in force (the plane's in plane mode).</summary>
    public static bool IsPlayerTool(int toolId) =>
        toolId >= 0 && Enum.IsDefined((DivuvoToolSelection)toolId) && DivuvoToolCatalog.IsPlayerCatalogVisible((DivuvoToolSelection)toolId);

    /// <summary>
    /// The id is cast without a check, so an unknown or negative one reaches the last arm and gets
    /// Empty. Charge tools switch on their count alone: a trigger bomb with 3 remote charges and
    /// CanDetonate false still shows the detonate key, unavailable, while with 0 charges it falls
    /// back to the placement hint.
    /// </summary>
    public static ReferenceToolContextState Resolve(in ReferenceToolContextInput input) => (DivuvoToolSelection)input.SelectedToolId switch
    {
        DivuvoToolSelection.Move or DivuvoToolSelection.DragAll => Toggle(input, "tool_move", "tool_rotate"),
        DivuvoToolSelection.DragHeld => input.DragHeldPrepared ? Toggle(input, "tool_move", "tool_rotate") : Hint("select_area_first"),
        DivuvoToolSelection.Human or DivuvoToolSelection.Asteroid => Hint("asteroid_tap"),
        DivuvoToolSelection.Saw => Toggle(input, "tool_free", "tool_fixed_direction"),
        DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb => Hint("place_on_ship"),
        DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb => input.RemoteDetonationCount > 0
            ? Detonate(input.RemoteDetonationCount, input.CanDetonate, dangerous: false)
            : Hint("place_on_ship"),
        DivuvoToolSelection.VoidBomb => input.AntiMatterDetonationCount > 0
            ? Detonate(input.AntiMatterDetonationCount, input.CanDetonate, dangerous: true)
            : Hint("place_on_ship"),
        DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Restorer => Radius(input),
        DivuvoToolSelection.Terrain => Hint("draw_seabed_line"),
        DivuvoToolSelection.Thunderbolt or DivuvoToolSelection.Furniture or DivuvoToolSelection.SkyBombs => Hint("touch_strike_point"),
        DivuvoToolSelection.BeamCutter => Toggle(input, "tool_normal", "tool_boost_x2"),
        DivuvoToolSelection.LiftField => Toggle(input, "tool_normal_feminine", "tool_boost_x10"),
        _ => Empty,
    };

    /// <summary>
    /// The key is stored untranslated.
    /// </summary>
    public static ReferenceToolContextState Hint(string key) => Empty with { Mode = ReferenceToolAssistMode.Hint, HintKey = key };

    /// <summary>
    /// AlternateActive true means the secondary key's way is in force; ToggleAvailable only says
    /// whether it can be changed now.
    /// </summary>
    public static ReferenceToolContextState Toggle(in ReferenceToolContextInput input, string primaryKey, string secondaryKey) => Empty with
    {
        Mode = ReferenceToolAssistMode.Toggle,
        PrimaryKey = primaryKey,
        SecondaryKey = secondaryKey,
        AlternateActive = input.AlternateActive,
        ToggleAvailable = input.CanSetAlternate,
    };

    /// <summary>
    /// Count 0 keeps the key unavailable even when available is true, so a direct caller need not
    /// check the count first.
    /// </summary>
    public static ReferenceToolContextState Detonate(uint count, bool available, bool dangerous) => Empty with
    {
        Mode = ReferenceToolAssistMode.Detonate,
        DetonationCount = count,
        DetonateAvailable = available && count > 0,
        DangerousDetonation = dangerous,
    };

    /// <summary>The radius stepper; a radius outside its bounds shows at the bound it passed, the minimum first.</summary>
    public static ReferenceToolContextState Radius(in ReferenceToolContextInput input) => Empty with
    {
        Mode = ReferenceToolAssistMode.Radius,
        Radius = input.Radius < input.RadiusMinimum ? input.RadiusMinimum : input.Radius > input.RadiusMaximum ? input.RadiusMaximum : input.Radius,
        RadiusMinimum = input.RadiusMinimum,
        RadiusMaximum = input.RadiusMaximum,
        RadiusStep = input.RadiusStep,
        RadiusAvailable = input.CanAdjustRadius,
    };
}
