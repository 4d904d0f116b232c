namespace Divuvo.World.Kraken;

/// <summary>How the kraken's body is drawn.</summary>
public enum DivuvoKrakenPose : byte
{
    Swim = 0,
    Rest = 1,
    Attack = 2,
}
