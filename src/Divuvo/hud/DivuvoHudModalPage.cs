namespace Divuvo.Hud;

/// <summary>The full-screen page the HUD router has open.</summary>
public enum DivuvoHudModalPage
{
    None = 0,
    Tools = 1,
    Ships = 2,
    Electrical = 3,
}
