namespace Divuvo.Hud;

/// <summary>The template HUD the player sees, as the features that stand windows and keys on it find it: none in the
/// legacy mode or before it is installed. The host's HUD installer answers it.</summary>
internal interface IDivuvoHudSource
{
    DivuvoHudView? TemplateHud { get; }
}
