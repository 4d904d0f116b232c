namespace Divuvo.Hud;

/// <summary>The context panel the HUD router has open. Ship control and environment are popups dismissed by a tap
/// beside them; the tool action strip leaves world input free.</summary>
public enum DivuvoHudContextPanel
{
    None = 0,
    ShipControl = 1,
    ToolAction = 2,
    Environment = 3,
}
