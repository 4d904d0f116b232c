/*
 * Ranks the ticks of a continuous dial, Minor being the default.
 */
namespace Divuvo.Shipyard.View.Wheels;

public enum ShipyardWheelTickKind
{
    Minor,
    Half,
    Major,
}
