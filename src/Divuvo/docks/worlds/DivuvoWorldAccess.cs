using Divuvo.World;

namespace Divuvo.Docks;

/// <summary>Which worlds the pickers show at all: the open sea, and every world offered in the places and not kept out
/// of the store. The bath is not offered there: it is reached by its launch option or the world keys.</summary>
public static class DivuvoWorldAccess
{
    public static DivuvoWorldAccessState For(DivuvoWorldDefinition? world)
    {
        if (world is null)
        {
            return DivuvoWorldAccessState.Hidden;
        }

        if (world.IsSea)
        {
            return DivuvoWorldAccessState.Open;
        }

        return !world.OfferedInPlaces || world.HiddenInStore ? DivuvoWorldAccessState.Hidden : DivuvoWorldAccessState.Open;
    }

    /// <summary>At least one world besides the sea is shown.</summary>
    public static bool PlacesShown
    {
        get
        {
            foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
            {
                if (!world.IsSea && For(world) != DivuvoWorldAccessState.Hidden)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
