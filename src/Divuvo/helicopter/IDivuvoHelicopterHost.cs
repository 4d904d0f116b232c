using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Helicopter;

/// <summary>What the helicopter needs of the host itself beyond the frame it is handed: the way back to another tool
/// and whether one may be picked now, the camera's follow of the ship, the hint plaque, the world's clock and the sea. What the other features answer
/// (the tool in hand, the world-tool input its own gestures go through) comes through
/// <see cref="IDivuvoHelicopterWorld"/> and <see cref="IDivuvoHelicopterRentRoads"/>.</summary>
internal interface IDivuvoHelicopterHost
{
    /// <summary>Selects a tool as the player would (the helicopter's leave sends the player back).</summary>
    void SelectTool(DivuvoToolSelection tool);

    /// <summary>Tools may be picked now: input is taken and the world runs, with no pause or focus loss.</summary>
    bool CanSelectTool { get; }

    /// <summary>The helicopter clock's source, s: the simulation's ticks plus the unspent step.</summary>
    double SimulationSeconds { get; }

    /// <summary>The camera follows the ship (the auto-focus is on the ship, not off or on a person).</summary>
    bool CameraFollowsShip { get; }

    /// <summary>The sea surface height at x in the last snapshot.</summary>
    bool SeaY(float x, out float y);

    /// <summary>Metres per pixel of the game camera (x and y); false without a camera or with a degenerate view.</summary>
    bool ClawPixel(out System.Numerics.Vector2 metres)
    {
        metres = default;
        return false;
    }

    /// <summary>The game camera's screen point of a world point in the running session; false without one or when the
    /// point falls behind the camera.</summary>
    bool ClawToScreen(System.Numerics.Vector2 world, out System.Numerics.Vector2 screen)
    {
        screen = default;
        return false;
    }

    /// <summary>The game camera's pixel rectangle as text, "-" without a camera.</summary>
    string ClawCameraRect => "-";

    /// <summary>How the last rendered frame stands against the camera, the session and the ship now: "none" without
    /// one, else its capture, render, session, camera, projection, rectangle, registry and ship in key=value form.</summary>
    string DescribeClawContext => "none";
}
