using Divuvo.Host;

namespace Divuvo.Meta.LowMemory;

/// <summary>What the low-memory watch reads of the game and the one thing it asks of it.</summary>
internal interface IDivuvoLowMemoryScene
{
    /// <summary>Holds the visuals at the lighter level for a minute; true when that changed them.</summary>
    bool HoldVisualsLighter();
}
