namespace Divuvo.Plane;

/// <summary>One entry of the plane select.</summary>
internal sealed class DivuvoPlaneSelectEntry
{
}
