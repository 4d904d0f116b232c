using Divuvo.Plane;

namespace Divuvo.Helicopter;

/// <summary>Records the host keeps for the feature of this name.</summary>
internal static class DivuvoHelicopterShape
{
    /// <summary>One circle of a helicopter's outline.</summary>
    internal struct Circle
    {
    }
}
