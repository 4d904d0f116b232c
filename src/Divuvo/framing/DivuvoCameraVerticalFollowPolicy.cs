namespace Divuvo.Framing;

/// <summary>How the camera follows the ship up and down: pinned to it with a small dead zone, or compressed, moving
/// only once the ship is clearly off centre.</summary>
public enum DivuvoCameraVerticalFollowPolicy
{
    Pinned = 0,
    Compressed = 1,
}
