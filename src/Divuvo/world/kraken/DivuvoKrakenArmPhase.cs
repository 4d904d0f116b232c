namespace Divuvo.World.Kraken;

/// <summary>Where one arm is in its strike.</summary>
public enum DivuvoKrakenArmPhase : byte
{
    Hidden = 0,
    Rising = 1,
    Apex = 2,
    Slam = 3,
    Grip = 4,
    Release = 5,
}
