using Divuvo.Engine.Scene;

namespace Divuvo.Hud.Panels;

/// <summary>Ship control panel of the template HUD.</summary>
public sealed class DivuvoHudShipControlView : Behaviour
{
    public void ValidateReferencesOrThrow()
    {
    }
}
