/*
 * Names the cause an OwnFishEvent carries, stored in a single byte.
 */
namespace Divuvo.World.Fish;

public enum OwnFishEventKind : byte
{
    Blast = 0,
    Strike = 1,
    Lightning = 2,
    Thanos = 3,
    AntimatterPull = 4,
    AntimatterFlash = 5,
    Horn = 6,
    Scare = 7,
    Wave = 8,
    Laser = 9,
    Darazodoz = 10,
    Kraken = 11,
}
