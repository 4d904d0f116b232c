/*
 * Tags a particle in one byte; a default-initialised value reads as None.
 */
namespace Divuvo.World.Fish;

public enum OwnFishParticleKind : byte
{
    None = 0,
    Bubble = 1,
    Droplet = 2,
    Sand = 3,
}
