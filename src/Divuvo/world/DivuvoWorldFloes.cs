using Divuvo.Plane;

namespace Divuvo.World;

/// <summary>Records the host keeps for the feature of this name.</summary>
internal static class DivuvoWorldFloes
{
    /// <summary>One ice-floe hull.</summary>
    internal struct Hull
    {
    }

    /// <summary>One blast the floes remember.</summary>
    internal struct Blast
    {
    }
}
