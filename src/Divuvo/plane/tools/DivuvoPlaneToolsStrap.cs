namespace Divuvo.Plane.Tools;

/// <summary>Where on the plane a tool is fastened: under the belly, on the roof, at the tail or at the nose.</summary>
internal enum DivuvoPlaneToolsStrap
{
    Belly = 0,
    Roof = 1,
    Tail = 2,
    Nose = 3,
}
