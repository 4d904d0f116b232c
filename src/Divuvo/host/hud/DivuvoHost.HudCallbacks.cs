using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The dock may offer a tool: any tool before the player's tools are known, afterwards only theirs.</summary>
    internal bool ReferenceDockToolAvailable(DivuvoToolSelection selection)
    {
        if (_worldToolInput is not { } tools || tools.PlayerTools.IsEmpty)
        {
            return true;
        }

        return DivuvoToolCatalog.IndexOf(tools.PlayerTools, selection) >= 0;
    }

    /// <summary>The HUD's focus action: let go of any gesture and frame the current ship again.</summary>
    internal void HudFocusShipAction()
    {
        _worldToolInput?.CancelAllInputGestures();
        FitCameraToShip();
    }
}
