using Divuvo.Meta.Analytics;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Docks;

/// <summary>
/// Which tools are rented and what they are called in the rentals' store and rows: the eight tools that carry an
/// availability line of their own in the text tables are offered for rent; every other tool is always at hand.
/// </summary>
public static class DivuvoToolRent
{
    public const string Placement = "tool_rent";

    /// <summary>The rent tools, in the tools page's order.</summary>
    public static readonly DivuvoToolSelection[] Tools =
    [
        DivuvoToolSelection.Tornado, DivuvoToolSelection.AcidCloud, DivuvoToolSelection.Flamethrower, DivuvoToolSelection.PixelTnt,
        DivuvoToolSelection.SeaMines, DivuvoToolSelection.Flock, DivuvoToolSelection.SkyBombs, DivuvoToolSelection.Anchor,
    ];

    public static bool IsRentTool(DivuvoToolSelection selection) => Array.IndexOf(Tools, selection) >= 0;

    /// <summary>The rent key of a tool: its analytics tool name.</summary>
    public static string Id(DivuvoToolSelection selection) => DivuvoAnalyticsEvents.ToolName(selection);

    /// <summary>A tool-select source that is the player's own pick: the tools page or a quick slot.</summary>
    public static bool PlayerPick(string? source) => source is "catalog" or "quick_slot" or "quick_upper" or "quick_lower";

    /// <summary>The length of a tool rental under the rule, seconds.</summary>
    public static int RentSeconds(int hours) => Math.Clamp(hours, 1, 72) * 3600;
}
