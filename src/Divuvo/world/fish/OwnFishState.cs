/*
 * Names the behaviour a fish is in, one byte each, which picks its turning, pitch and tail-beat
 * rules.
 */
namespace Divuvo.World.Fish;

public enum OwnFishState : byte
{
    Cruise = 0,
    Flee = 1,
    Stunned = 2,
    Recover = 3,
    Feed = 4,
    Lamp = 5,
    Explore = 6,
    Hunt = 7,
    Circle = 8,
    Leap = 9,
    Airborne = 10,
    Dash = 11,
    Rest = 12,
    Curious = 13,
    Dive = 14,
    Pass = 15,
}
