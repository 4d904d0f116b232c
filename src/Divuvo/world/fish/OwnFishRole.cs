/*
 * Lists the six roles that ParseRole reads from table text.
 */
namespace Divuvo.World.Fish;

public enum OwnFishRole : byte
{
    School = 0,
    Ambusher = 1,
    Predator = 2,
    Cruiser = 3,
    Bottom = 4,
    Reef = 5,
}
