using Divuvo.Plane;

namespace Divuvo.Tools;

/// <summary>Records the host keeps for the feature of this name.</summary>
internal static class DivuvoAsteroidAim
{
    /// <summary>The outcome of one aimed asteroid or meteor.</summary>
    internal struct Outcome
    {
    }
}
