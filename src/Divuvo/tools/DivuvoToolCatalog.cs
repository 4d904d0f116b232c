using Divuvo.Native;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools;

/// <summary>The game's tool catalogue: which player tool drives which native tool, the order the drawer shows, and
/// the player tools of a session with their native capabilities attached.</summary>
public static partial class DivuvoToolCatalog
{
    public const int SelectionCount = 51;

    private static readonly string[] s_names = BuildNames();

    // One row per selection, in selection order. Tools without a source tool are run by the game itself.
    private static readonly DivuvoToolDefinition[] s_rows =
    [
        Managed(DivuvoToolSelection.Camera),
        Native(DivuvoToolSelection.Move, ToolId.Move, SourceToolId.Move),
        Native(DivuvoToolSelection.DragAll, ToolId.DragAll, SourceToolId.DragAll),
        Native(DivuvoToolSelection.DragHeld, ToolId.DragHeld, SourceToolId.DragHeld),
        // The crew dolls are the game's own: the person tool drops one (and places the library's person in its second mode).
        Managed(DivuvoToolSelection.Human),
        Native(DivuvoToolSelection.Smash, ToolId.Smash, SourceToolId.Smash),
        Managed(DivuvoToolSelection.Destroy),
        Native(DivuvoToolSelection.Hauler, ToolId.Hauler, SourceToolId.Hauler),
        Native(DivuvoToolSelection.Saw, ToolId.Saw, SourceToolId.Saw),
        Native(DivuvoToolSelection.WaterJet, ToolId.WaterJet, SourceToolId.WaterJet),
        Native(DivuvoToolSelection.FuseBomb, ToolId.FuseBomb, SourceToolId.FuseBomb),
        Native(DivuvoToolSelection.ContactBomb, ToolId.ContactBomb, SourceToolId.ContactBomb),
        Native(DivuvoToolSelection.TriggerBomb, ToolId.TriggerBomb, SourceToolId.TriggerBomb),
        Native(DivuvoToolSelection.VoidBomb, ToolId.VoidBomb, SourceToolId.VoidBomb),
        Native(DivuvoToolSelection.FoamBomb, ToolId.FoamBomb, SourceToolId.FoamBomb),
        Managed(DivuvoToolSelection.FishFood),
        Native(DivuvoToolSelection.WaveDriver, ToolId.WaveDriver, SourceToolId.WaveDriver),
        Native(DivuvoToolSelection.Terrain, ToolId.Landform, SourceToolId.Landform),
        Native(DivuvoToolSelection.Scrub, ToolId.Scrub, SourceToolId.Scrub),
        Native(DivuvoToolSelection.Restorer, ToolId.Restorer, SourceToolId.Restorer),
        Native(DivuvoToolSelection.Thunderbolt, ToolId.Thunderbolt, SourceToolId.Thunderbolt),
        Native(DivuvoToolSelection.HeatRay, ToolId.HeatRay, SourceToolId.HeatRay),
        Native(DivuvoToolSelection.Douser, ToolId.Douser, SourceToolId.Douser),
        Native(DivuvoToolSelection.Grab, ToolId.Grab, SourceToolId.Grab),
        Native(DivuvoToolSelection.Swirl, ToolId.Swirl, SourceToolId.Swirl),
        Native(DivuvoToolSelection.Pin, ToolId.Pin, SourceToolId.Pin),
        Native(DivuvoToolSelection.AirPump, ToolId.AirPump, SourceToolId.AirPump),
        Native(DivuvoToolSelection.Zapper, ToolId.Zapper, SourceToolId.Zapper),
        Native(DivuvoToolSelection.BeamCutter, ToolId.BeamCutter, SourceToolId.BeamCutter),
        Native(DivuvoToolSelection.LiftField, ToolId.LiftField, SourceToolId.LiftField),
        Native(DivuvoToolSelection.Tornado, ToolId.Tornado, SourceToolId.Tornado),
        Native(DivuvoToolSelection.DustWave, ToolId.DustWave, SourceToolId.DustWave),
        Native(DivuvoToolSelection.FishCall, ToolId.FishCall, SourceToolId.FishCall),
        Native(DivuvoToolSelection.StressMeter, ToolId.StressMeter, SourceToolId.StressMeter),
        Native(DivuvoToolSelection.Blast, ToolId.Blast, SourceToolId.Blast),
        Native(DivuvoToolSelection.Blower, ToolId.Blower, SourceToolId.Blower),
        Native(DivuvoToolSelection.Lamp, ToolId.Lamp, SourceToolId.Lamp),
        // The library carries no furniture content, so the host drops the loads itself.
        Managed(DivuvoToolSelection.Furniture),
        Managed(DivuvoToolSelection.Asteroid),
        Managed(DivuvoToolSelection.Helicopter),
        Managed(DivuvoToolSelection.AcidCloud),
        Managed(DivuvoToolSelection.Flamethrower),
        Managed(DivuvoToolSelection.PixelTnt),
        Managed(DivuvoToolSelection.SeaMines),
        Managed(DivuvoToolSelection.BlackHole),
        Managed(DivuvoToolSelection.Balloons),
        Managed(DivuvoToolSelection.Booster),
        Managed(DivuvoToolSelection.Flock),
        Managed(DivuvoToolSelection.SkyBombs),
        Managed(DivuvoToolSelection.Gold),
        Managed(DivuvoToolSelection.Anchor),
    ];

    private static readonly DivuvoToolSelection[] s_playerCatalogOrder =
    [
        DivuvoToolSelection.Smash, DivuvoToolSelection.Saw, DivuvoToolSelection.Hauler, DivuvoToolSelection.Move,
        DivuvoToolSelection.DragHeld, DivuvoToolSelection.FuseBomb, DivuvoToolSelection.ContactBomb,
        DivuvoToolSelection.TriggerBomb, DivuvoToolSelection.VoidBomb, DivuvoToolSelection.FoamBomb,
        DivuvoToolSelection.Blast, DivuvoToolSelection.Thunderbolt, DivuvoToolSelection.HeatRay,
        DivuvoToolSelection.Douser, DivuvoToolSelection.WaterJet, DivuvoToolSelection.WaveDriver,
        DivuvoToolSelection.Tornado, DivuvoToolSelection.DustWave, DivuvoToolSelection.Terrain,
        DivuvoToolSelection.Grab, DivuvoToolSelection.Swirl, DivuvoToolSelection.LiftField,
        DivuvoToolSelection.AirPump, DivuvoToolSelection.Zapper, DivuvoToolSelection.BeamCutter,
        DivuvoToolSelection.Blower, DivuvoToolSelection.Scrub, DivuvoToolSelection.Restorer,
        DivuvoToolSelection.Lamp, DivuvoToolSelection.PixelTnt, DivuvoToolSelection.SeaMines, DivuvoToolSelection.SkyBombs,
        DivuvoToolSelection.Flamethrower, DivuvoToolSelection.BlackHole, DivuvoToolSelection.Asteroid, DivuvoToolSelection.AcidCloud, DivuvoToolSelection.Furniture,
        DivuvoToolSelection.Helicopter, DivuvoToolSelection.Human,
    ];

    /// <summary>The player catalogue in display order: the plane's short order while it is in force.</summary>
    public static ReadOnlySpan<DivuvoToolSelection> PlayerCatalogOrder => PlaneOrderActive ? s_planeShown : s_playerCatalogOrder;

    /// <summary>The whole player catalogue order, for building the drawer's preferred order once.</summary>
    public static IReadOnlyList<DivuvoToolSelection> FullPlayerCatalogOrder => s_playerCatalogOrder;

    public static int PlayerCatalogCount => s_playerCatalogOrder.Length;

    /// <summary>Set by plane mode while its own short tool order is in force.</summary>
    public static bool PlaneOrderActive { get; set; }

    /// <summary>The catalogue row of a selection, with no capability attached.</summary>
    public static DivuvoToolDefinition Row(DivuvoToolSelection selection)
    {
        if ((uint)selection >= SelectionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(selection), selection, "Not a tool of the catalogue");
        }

        return s_rows[(int)selection];
    }

    public static string Name(DivuvoToolSelection selection) =>
        (uint)selection < SelectionCount ? s_names[(int)selection] : ((uint)selection).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The player tools of a session: every catalogue tool, with its capability attached when it has a
    /// source tool; tools whose source tool the library cannot route are dropped.</summary>
    public static DivuvoToolDefinition[] CreateAvailablePlayerTools(INativeToolCapabilities session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var capabilities = new ToolCapability[NativeToolContract.ToolCapabilityCount];
        for (uint i = 0; i < capabilities.Length; i++)
        {
            if (session.TryGetToolCapability(i, out ToolCapability capability))
            {
                capabilities[i] = capability;
            }
        }

        return CreateAvailablePlayerTools(capabilities);
    }

    /// <summary>The player tools from a capability catalogue indexed by source tool id.</summary>
    public static DivuvoToolDefinition[] CreateAvailablePlayerTools(ReadOnlySpan<ToolCapability> capabilities)
    {
        var tools = new List<DivuvoToolDefinition>(SelectionCount);
        foreach (DivuvoToolDefinition row in s_rows)
        {
            if (row.SourceTool is not { } source)
            {
                tools.Add(row);
                continue;
            }

            uint index = (uint)source;
            if (index >= (uint)capabilities.Length)
            {
                continue;
            }

            ToolCapability capability = capabilities[(int)index];
            if (capability.SourceToolId != index || capability.Availability != (uint)ToolAvailability.GenericCommand)
            {
                continue;
            }

            // A capability routed to another command id than the catalogue expects would send the player's samples
            // to the wrong native tool.
            if (row.ExpectedToolId != ToolId.None && capability.CommandToolId != (uint)row.ExpectedToolId)
            {
                throw new InvalidOperationException("Tool " + row.Label + " expects native tool " + row.ExpectedToolId
                    + " but its capability routes command tool " + capability.CommandToolId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            tools.Add(row.WithCapability(capability));
        }

        return tools.ToArray();
    }

    /// <summary>The definition of a selection among the player tools; the bare catalogue row when the session
    /// dropped it, so callers always get a definition (one that does not use the native lifecycle).</summary>
    public static DivuvoToolDefinition Get(ReadOnlySpan<DivuvoToolDefinition> tools, DivuvoToolSelection selection)
    {
        int index = IndexOf(tools, selection);
        return index >= 0 ? tools[index] : Row(selection);
    }

    public static int IndexOf(ReadOnlySpan<DivuvoToolDefinition> tools, DivuvoToolSelection selection)
    {
        for (int i = 0; i < tools.Length; i++)
        {
            if (tools[i].Selection == selection)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The first player tool that drives a native tool, or -1.</summary>
    public static int IndexOfNative(ReadOnlySpan<DivuvoToolDefinition> tools, ToolId toolId)
    {
        for (int i = 0; i < tools.Length; i++)
        {
            if (tools[i].HasCapability && tools[i].NativeToolId == toolId)
            {
                return i;
            }
        }

        return -1;
    }

    public static int CountAvailablePlayerCatalogTools(ReadOnlySpan<DivuvoToolDefinition> tools)
    {
        int count = 0;
        foreach (DivuvoToolSelection selection in s_playerCatalogOrder)
        {
            if (IndexOf(tools, selection) >= 0)
            {
                count++;
            }
        }

        return count;
    }

    public static bool IsPlayerCatalogVisible(DivuvoToolSelection selection) =>
        Array.IndexOf(PlaneOrderActive ? s_planeShown : s_playerCatalogOrder, selection) >= 0;

    /// <summary>The plane's own tools that work today, shown after the plane order so the player can reach them.</summary>
    private static readonly DivuvoToolSelection[] s_planeTools =
        [DivuvoToolSelection.Balloons, DivuvoToolSelection.Booster, DivuvoToolSelection.Gold, DivuvoToolSelection.Anchor, DivuvoToolSelection.Flock];

    private static readonly DivuvoToolSelection[] s_planeOrder =
    [
        DivuvoToolSelection.Smash, DivuvoToolSelection.Saw, DivuvoToolSelection.FuseBomb, DivuvoToolSelection.Blast,
        DivuvoToolSelection.Thunderbolt, DivuvoToolSelection.HeatRay, DivuvoToolSelection.WaterJet,
    ];

    private static readonly DivuvoToolSelection[] s_planeShown = [.. s_planeOrder, .. s_planeTools];

    /// <summary>The tools page's order while a plane flies: the plane order, then the plane's own tools.</summary>
    internal static ReadOnlySpan<DivuvoToolSelection> PlaneShownOrder => s_planeShown;

    /// <summary>Same length and pairwise equivalent definitions: a session with the same tools needs no rebuild
    /// of the tool controls.</summary>
    public static bool AreEquivalent(ReadOnlySpan<DivuvoToolDefinition> a, ReadOnlySpan<DivuvoToolDefinition> b)
    {
        if (a.Length != b.Length)
        {
            return false;
        }

        for (int i = 0; i < a.Length; i++)
        {
            if (!a[i].IsEquivalentTo(b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static DivuvoToolDefinition Managed(DivuvoToolSelection selection) => new(selection, ToolId.None, null);

    private static DivuvoToolDefinition Native(DivuvoToolSelection selection, ToolId tool, SourceToolId source) =>
        new(selection, tool, source);

    private static string[] BuildNames()
    {
        var names = new string[SelectionCount];
        for (int i = 0; i < SelectionCount; i++)
        {
            names[i] = Enum.GetName((DivuvoToolSelection)i) ?? throw new InvalidOperationException("Tool selection " + i + " has no name");
        }

        return names;
    }
}
