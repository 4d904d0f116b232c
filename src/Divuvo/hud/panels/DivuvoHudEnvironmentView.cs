using Divuvo.Engine.Scene;

namespace Divuvo.Hud.Panels;

/// <summary>Environment panel of the template HUD.</summary>
public sealed class DivuvoHudEnvironmentView : Behaviour
{
    public void ValidateReferencesOrThrow()
    {
    }

    /// <summary>Closes the physical settings sub-panel; true when it was open.</summary>
    public bool ClosePhysicalSettings() => false;
}
