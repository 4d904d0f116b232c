/*
 * Tells the hull tray from the block tray; a default value means Hulls.
 */
namespace Divuvo.Shipyard.Model;

public enum ShipyardKitTray
{
    Hulls = 0,
    Blocks = 1,
}
