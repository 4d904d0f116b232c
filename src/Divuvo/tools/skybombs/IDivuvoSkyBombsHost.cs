using Divuvo.Host;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Tools.SkyBombs;

/// <summary>What the sky bombs need of the host beyond the world: the player's tool input, whether the plane game
/// runs (no bombs there), and the hint that teaches them.</summary>
internal interface IDivuvoSkyBombsHost
{
    /// <summary>The sky bombs were picked into the hand or put down.</summary>
    void HintPicked(bool inHand);

    /// <summary>A carpet was laid.</summary>
    void HintLineDrawn();
}
