namespace Divuvo.Hud.Panels;

/// <summary>How a ship system's slot is worked: a switch, a push button held down, a dial, or a reading only.</summary>
public enum DivuvoHudShipSystemControlKind
{
    Toggle = 0,
    Momentary = 1,
    Continuous = 2,
    ReadOnly = 3,
}
