namespace Divuvo.Hud.Runtime;

/// <summary>Which HUD the player sees: the legacy controls, the template built but hidden, or the template.</summary>
public enum DivuvoHudRuntimeMode
{
    Legacy = 0,
    TemplateShadow = 1,
    Template = 2,
}
