namespace Divuvo.Features;

/// <summary>What a helicopter's action button does.</summary>
public enum DivuvoHelicopterAbility
{
    Drop = 0,
    Claw = 1,
    Saw = 2,
    Ball = 3,
    Hollow = 4,
    Hook = 5,
    Twister = 6,
    Beam = 7,
    Laser = 8,
    Drill = 9,
}
