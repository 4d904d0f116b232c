/*
 * Tells the colour tray, which is the zero default, from the material tray.
 */
namespace Divuvo.Shipyard.Model;

public enum ShipyardPartsTray
{
    Colors = 0,
    Materials = 1,
}
