using Divuvo.Engine.Scene;

namespace Divuvo.Hud.Ships;

/// <summary>Ships catalogue page of the template HUD.</summary>
public sealed class DivuvoHudShipsView : Behaviour
{
    public void ValidateReferencesOrThrow()
    {
    }
}
