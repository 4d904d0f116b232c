using Divuvo.Helicopter;

namespace Divuvo.Host;

/// <summary>
/// Whether the player's pointer may move the camera this frame. Not while the host takes no input, is suspended or
/// a HUD page holds the pointer; not while the helicopter is flown in, flown or being lost (the mouse steers it then);
/// never in the plane game, whose camera follows the plane.
/// </summary>
public static class DivuvoCameraInputGate
{
    public static bool Allows(bool acceptInput, bool running, bool suspended, bool hudBlocksWorldInput, bool helicopterToolSelected,
        DivuvoHelicopterState helicopterState, bool planeMode)
    {
        if (!acceptInput || !running || suspended || hudBlocksWorldInput)
        {
            return false;
        }
        if (helicopterToolSelected && helicopterState is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Lost)
        {
            return false;
        }
        return !planeMode;
    }
}
