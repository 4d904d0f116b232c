namespace Divuvo.Hud.Settings;

/// <summary>The engine wake the player asks for: none, or the cheap one.</summary>
public enum DivuvoSafeWakeMode
{
    Off = 0,
    LowBudget = 1,
}
