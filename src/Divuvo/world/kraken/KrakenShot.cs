/*
 * Lists the kraken's shots, stored as a byte; a default-initialised value is None.
 */
namespace Divuvo.World.Kraken;

internal enum KrakenShot : byte
{
    None = 0,
    Grotto = 1,
    Wall = 2,
    Ship = 3,
}
