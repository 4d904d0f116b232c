/*
 * Numbers the yard's stages from 1, so a zeroed value names none.
 */
namespace Divuvo.Shipyard.Model;

public enum ShipyardStage
{
    Parts = 1,
    Cells = 2,
    Blocks = 3,
}
