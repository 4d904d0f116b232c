/*
 * Maps each tool selection to the one category that the tools page compares with its active
 * filter.
 */
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Hud.Tools;

/// <summary>Which filter of the tools page a tool belongs to.</summary>
public static class DivuvoHudToolClassification
{
    /// <summary>
    /// Any selection without an arm of its own lands in Energy, so a new tool of another kind needs
    /// an arm here or it appears under the wrong filter. Camera is Uncategorized, which matches no
    /// category filter: the page lists it only under All, Favorites or Recent.
    /// </summary>
    public static DivuvoHudToolCategory Classify(DivuvoToolSelection selection) => selection switch
    {
        DivuvoToolSelection.Camera => DivuvoHudToolCategory.Uncategorized,
        DivuvoToolSelection.Move or DivuvoToolSelection.DragAll or DivuvoToolSelection.DragHeld or DivuvoToolSelection.Smash
            or DivuvoToolSelection.Destroy or DivuvoToolSelection.Hauler or DivuvoToolSelection.Saw or DivuvoToolSelection.Scrub
            or DivuvoToolSelection.Restorer or DivuvoToolSelection.Pin or DivuvoToolSelection.StressMeter => DivuvoHudToolCategory.Structure,
        DivuvoToolSelection.WaterJet or DivuvoToolSelection.WaveDriver or DivuvoToolSelection.Terrain or DivuvoToolSelection.Douser
            or DivuvoToolSelection.AirPump => DivuvoHudToolCategory.Water,
        DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb or DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb
            or DivuvoToolSelection.FoamBomb or DivuvoToolSelection.SkyBombs or DivuvoToolSelection.PixelTnt
            or DivuvoToolSelection.SeaMines => DivuvoHudToolCategory.Bombs,
        DivuvoToolSelection.FishFood or DivuvoToolSelection.FishCall => DivuvoHudToolCategory.Npc,
        _ => DivuvoHudToolCategory.Energy,
    };
}
