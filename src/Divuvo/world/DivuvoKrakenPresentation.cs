using Divuvo.Plane;

namespace Divuvo.World;

/// <summary>Records the host keeps for the feature of this name.</summary>
internal static class DivuvoKrakenPresentation
{
    /// <summary>The look of one kraken arm.</summary>
    internal struct Arm
    {
    }
}
