/*
 * Stores a state in one byte; a default-initialised value reads as Rest.
 */
namespace Divuvo.World.Fish;

public enum OwnFishNightMode : byte
{
    Rest = 0,
    Hover = 1,
    Roam = 2,
    Reef = 3,
    Slow = 4,
    Active = 5,
}
