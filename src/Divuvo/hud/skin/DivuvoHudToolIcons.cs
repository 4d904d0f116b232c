/*
 * Maps a tool selection to the strings that describe its icon, and does nothing more with them:
 * they are neither parsed nor checked here, so a malformed entry only shows up where the icon is
 * drawn. The table is filled once, when the class is initialised, and no code in the class changes
 * it afterwards. PathsOf is the way in. It hands out the stored array itself behind a read-only
 * interface, so callers share one instance per tool, and it answers null for a selection without
 * an entry, which callers must handle.
 */
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Skin;

/// <summary>Each tool's own mark, in the shipyard's icon path language on its 24 × 24 grid (y down): what the tools
/// page, the tool card and the quick slots cut out of the tool's category disc, so two tools of one category never
/// look alike.</summary>
public static class DivuvoHudToolIcons
{
    /// <summary>
    /// An entry lists its shapes as strings whose prefix gives the kind; "p:" is followed by SVG
    /// path data, where capitals are absolute and small letters relative. Move's "M12 3v18M3 12h18"
    /// runs from (12, 3) down to (12, 21), then from (3, 12) across to (21, 12). Further number
    /// pairs after an M are absolute line ends, so Asteroid's "M11.5 11.5 3 3" is a line to (3, 3).
    /// Keep coordinates within 0 to 24. The initialiser assigns through the indexer, so a key
    /// written twice keeps its last value silently instead of throwing.
    /// </summary>
    private static readonly Dictionary<DivuvoToolSelection, string[]> s_paths = new()
    {
        [DivuvoToolSelection.Camera] = ["r:3 7.5 18 12 2", "c:12 13.5 3.4", "p:M8.5 7.5l1.5-2.5h4l1.5 2.5"],
        [DivuvoToolSelection.Move] = ["p:M12 3v18M3 12h18", "p:M9 6l3-3 3 3M9 18l3 3 3-3M6 9l-3 3 3 3M18 9l3 3-3 3"],
        [DivuvoToolSelection.DragAll] = ["p:M9 11.5V5a1.6 1.6 0 0 1 3.2 0v6", "p:M12.2 10.5V9a1.6 1.6 0 0 1 3.2 0v2", "p:M15.4 11V10a1.6 1.6 0 0 1 3.2 0v4.5c0 4-2.6 6.5-6.2 6.5h-1c-2.2 0-3.6-.8-4.8-2.2l-3-3.4a1.6 1.6 0 0 1 2.3-2.2L9 15.2"],
        [DivuvoToolSelection.DragHeld] = ["c:10 14 6|d 2 1.8", "p:M14 10l6-6M15.5 4H20v4.5"],
        [DivuvoToolSelection.Human] = ["c:12 5 2.4", "p:M12 8v7M7 11h10M12 15l-3.5 6M12 15l3.5 6"],
        [DivuvoToolSelection.Smash] = ["r:4 5 11 6 1", "p:M15 8h4", "p:M9.5 11v10"],
        [DivuvoToolSelection.Destroy] = ["p:M12 3v5M12 16v5M3 12h5M16 12h5", "p:M5.6 5.6l3.2 3.2M15.2 15.2l3.2 3.2M5.6 18.4l3.2-3.2M15.2 8.8l3.2-3.2"],
        [DivuvoToolSelection.Hauler] = ["p:M8 3h8M12 3v9", "p:M12 12a3.6 3.6 0 1 0 3.6 3.6v-1.2"],
        [DivuvoToolSelection.Saw] = ["p:M3 13h15v5H3z", "p:M3 13l1.5-2.5 1.5 2.5 1.5-2.5 1.5 2.5 1.5-2.5 1.5 2.5 1.5-2.5 1.5 2.5 1.5-2.5 1.5 2.5", "p:M18 14h3v3h-3"],
        [DivuvoToolSelection.WaterJet] = ["p:M3 9.5h8v5H3z", "p:M11 12h3", "p:M16.5 10h.01M19 12h.01M16.5 14h.01M21 9.5h.01M21 14.5h.01"],
        [DivuvoToolSelection.FuseBomb] = ["r:6 10 12 10 1.5", "p:M6 13.5h12M6 16.5h12", "p:M12 10V7.5c0-2 1.5-3.5 4-3.5", "p:M18.5 2.5l1 1.2M20 5.2h1.6"],
        [DivuvoToolSelection.ContactBomb] = ["r:6 3 12 18 4", "p:M6 9h12M6 15h12"],
        [DivuvoToolSelection.TriggerBomb] = ["r:3.5 9 17 10 1", "p:M8 9V6h8v3", "p:M8 14h.01M12 14h.01M16 14h.01"],
        [DivuvoToolSelection.VoidBomb] = ["c:12 12 2.6", "c:12 12 7.5|d 2.4 2"],
        [DivuvoToolSelection.FoamBomb] = ["p:M12 3.5s6 6.5 6 10.5a6 6 0 0 1-12 0C6 10 12 3.5 12 3.5z", "p:M9.5 14.5a2.5 2.5 0 0 0 2.5 2.5"],
        [DivuvoToolSelection.FishFood] = ["p:M3 12c3-4.5 9-5 13 0-4 5-10 4.5-13 0z", "p:M16 12l5-3.5v7z", "p:M7 11.2h.01"],
        [DivuvoToolSelection.WaveDriver] = ["p:M2.5 10c2.4 0 2.4-3 4.8-3s2.4 3 4.8 3 2.4-3 4.8-3 2.4 3 4.6 3", "p:M2.5 17c2.4 0 2.4-3 4.8-3s2.4 3 4.8 3 2.4-3 4.8-3 2.4 3 4.6 3"],
        [DivuvoToolSelection.Terrain] = ["p:M2.5 19l6-9.5 4 5.5 3-4 6 8z"],
        [DivuvoToolSelection.Scrub] = ["r:4 11 16 6 2", "p:M6 17v3M10 17v3M14 17v3M18 17v3", "p:M9 11V6h6v5"],
        [DivuvoToolSelection.Restorer] = ["p:M14.5 3.5a5 5 0 0 0-5.7 6.8L3.5 15.6a2.1 2.1 0 0 0 3 3l5.3-5.3a5 5 0 0 0 6.8-5.7l-3 3-2.8-.4-.4-2.8z"],
        [DivuvoToolSelection.Thunderbolt] = ["p:M13.5 2.5 6 13.5h5.5L10 21.5l8-11.5h-5.5z"],
        [DivuvoToolSelection.HeatRay] = ["c:12 12 3.5", "p:M12 2.5v3.5M12 18v3.5M2.5 12H6M18 12h3.5M5.3 5.3l2.4 2.4M16.3 16.3l2.4 2.4M5.3 18.7l2.4-2.4M16.3 7.7l2.4-2.4"],
        [DivuvoToolSelection.Douser] = ["r:7 8 10 13 2", "p:M10 8V5h4v3", "p:M14 5.5h4l2 2", "p:M9.5 13h5"],
        [DivuvoToolSelection.Grab] = ["p:M6 3v6a6 6 0 0 0 12 0V3", "p:M6 7h3M15 7h3", "p:M12 15v6"],
        [DivuvoToolSelection.Swirl] = ["p:M12 12a2 2 0 1 1 2-2 4 4 0 1 1-4-4 6 6 0 1 1-6 6 8 8 0 0 1 8-8"],
        [DivuvoToolSelection.Pin] = ["c:12 7 3.5", "p:M12 10.5V21"],
        [DivuvoToolSelection.AirPump] = ["c:12 13 7.5", "p:M12 13l4-4", "p:M7.5 17.5h9"],
        [DivuvoToolSelection.Zapper] = ["p:M4 12h3l2-5 3 10 2-7 2 4h4"],
        [DivuvoToolSelection.BeamCutter] = ["p:M3 21 14 10", "p:M14 10l2-2", "c:18 6 2.6", "p:M18 1.5v1.5M22.5 6H21"],
        [DivuvoToolSelection.LiftField] = ["p:M12 20V5M7 10l5-5 5 5", "p:M4 21h16"],
        [DivuvoToolSelection.Tornado] = ["p:M3 5h18", "p:M5 9h14", "p:M7.5 13h9", "p:M9.5 17h5", "p:M11 21h2"],
        [DivuvoToolSelection.DustWave] = ["c:12 12 2.5", "p:M6.5 6.5a7.8 7.8 0 0 0 0 11M17.5 6.5a7.8 7.8 0 0 1 0 11", "p:M3.5 3.5a12 12 0 0 0 0 17M20.5 3.5a12 12 0 0 1 0 17"],
        [DivuvoToolSelection.FishCall] = ["p:M3 13c2.5-3.5 7-4 10 0-3 4-7.5 3.5-10 0z", "p:M13 13l4-3v6z", "p:M18 5a5 5 0 0 1 3 4.5M16.5 7a2.5 2.5 0 0 1 1.5 2"],
        [DivuvoToolSelection.StressMeter] = ["p:M4 17a8 8 0 0 1 16 0", "p:M12 17l4-5", "p:M4 17h16"],
        [DivuvoToolSelection.Blast] = ["p:M12 2.5l2 5.5 5.5-2-2 5.5 4.5 2.5-4.5 2.5 2 5.5-5.5-2-2 5.5-2-5.5-5.5 2 2-5.5L2.5 14l4.5-2.5-2-5.5 5.5 2z"],
        [DivuvoToolSelection.Blower] = ["p:M3 8h11a3 3 0 1 0-3-3", "p:M3 12h16a3 3 0 1 1-3 3", "p:M3 16h7"],
        [DivuvoToolSelection.Lamp] = ["p:M9 17.5h6M10 20.5h4", "p:M9 17.5v-2.5a6.5 6.5 0 1 1 6 0v2.5"],
        [DivuvoToolSelection.Furniture] = ["p:M8.6 8.5a3.4 3.4 0 1 1 6.8 0", "p:M6.2 8.5h11.6l2.2 11H4z"],
        [DivuvoToolSelection.Asteroid] = ["c:15 15 5", "p:M11.5 11.5 3 3M9 13.5 4.5 9M13.5 9 9 4.5"],
        [DivuvoToolSelection.Helicopter] = ["p:M3 5h18M12 5v3", "p:M6 12a4 4 0 0 1 4-4h4a4 4 0 0 1 4 4v2H6z", "p:M18 12h4M8 18h8M9 14v4M15 14v4"],
        [DivuvoToolSelection.AcidCloud] = ["p:M7 16a4 4 0 0 1 .5-8 5 5 0 0 1 9.5 1.5 3.3 3.3 0 0 1 0 6.5z", "p:M8 19.5h.01M12 21h.01M16 19.5h.01"],
        [DivuvoToolSelection.Flamethrower] = ["r:2.5 13 9 4 1", "p:M11.5 15h2", "p:M14 15c2-1 3-3 2.5-5.5 2.5 1.5 5 3.5 5 6s-2 4-4.5 4c-1.5 0-2.6-1-3-2.5"],
        [DivuvoToolSelection.PixelTnt] = ["r:4.5 7 15 13 0.5", "p:M4.5 11.5h15M4.5 15.5h15M9.5 7v13M14.5 7v13", "p:M12 7V4"],
        [DivuvoToolSelection.SeaMines] = ["c:12 12 5", "p:M12 3v4M12 17v4M3 12h4M17 12h4M5.6 5.6l2.8 2.8M15.6 15.6l2.8 2.8M5.6 18.4l2.8-2.8M15.6 8.4l2.8-2.8"],
        [DivuvoToolSelection.BlackHole] = ["c:12 12 3", "p:M12 4a8 8 0 0 1 8 8M20 12a8 8 0 0 1-8 8M12 20a8 8 0 0 1-8-8M4 12a8 8 0 0 1 8-8|d 3 2"],
        [DivuvoToolSelection.Balloons] = ["c:9 8 4.5", "c:16 10 3.5", "p:M9 12.5 11 21M16 13.5 12 21"],
        [DivuvoToolSelection.Booster] = ["p:M12 2.5c3 2.5 4 6 4 10v4H8v-4c0-4 1-7.5 4-10z", "p:M8 14l-3 3v3l3-2M16 14l3 3v3l-3-2", "p:M10.5 19.5 12 22l1.5-2.5"],
        [DivuvoToolSelection.Flock] = ["p:M3 9c2-2 4-2 5 0 1-2 3-2 5 0", "p:M11 15c2-2 4-2 5 0 1-2 3-2 5 0", "p:M5 18c1.5-1.5 3-1.5 4 0 1-1.5 2.5-1.5 4 0"],
        [DivuvoToolSelection.SkyBombs] = ["c:12 15 5", "p:M12 10V5", "p:M9 3l3 2 3-2", "p:M5 5l2 2M19 5l-2 2"],
        [DivuvoToolSelection.Gold] = ["p:M3 19l3-6h6l3 6z", "p:M9 13l3-6h6l3 6h-6", "p:M15 13l3 6h3"],
        [DivuvoToolSelection.Anchor] = ["c:12 5 2", "p:M12 7v14M5 13a7 7 0 0 0 14 0M8.5 10h7"],
    };

    /// <summary>The tool's mark, or none for a tool that has only its category's glyph.</summary>
    public static IReadOnlyList<string>? PathsOf(DivuvoToolSelection selection) => s_paths.TryGetValue(selection, out string[]? paths) ? paths : null;
}
