namespace Divuvo.Plane;

/// <summary>The kinds of the plane effect atlas, each a strip of frames.</summary>
public enum PlaneVfxKind : byte
{
    Afterburner = 0,
    Exhaust = 1,
    Pop = 2,
    Heat = 3,
    Vapour = 4,
    Spray = 5,
    Rocket = 6,
}
