/*
 * Lists the kraken's modes, stored as a byte; a default-initialised value is Off.
 */
namespace Divuvo.World.Kraken;

internal enum KrakenMode : byte
{
    Off = 0,
    Asleep = 1,
    Alert = 2,
    Rise = 3,
    Grip = 4,
    Retreat = 5,
    Half = 6,
    Take = 7,
}
