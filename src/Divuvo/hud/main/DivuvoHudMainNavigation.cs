namespace Divuvo.Hud.Main;

/// <summary>Which part of the main HUD the player is in.</summary>
public enum DivuvoHudMainNavigation
{
    None = 0,
    Camera = 1,
    Control = 2,
    ContextTool = 3,
    Ships = 4,
    Tools = 5,
}
