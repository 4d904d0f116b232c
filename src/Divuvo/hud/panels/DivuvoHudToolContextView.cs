using Divuvo.Engine.Scene;

namespace Divuvo.Hud.Panels;

/// <summary>Tool context panel of the template HUD.</summary>
public sealed class DivuvoHudToolContextView : Behaviour
{
    public void ValidateReferencesOrThrow()
    {
    }
}
