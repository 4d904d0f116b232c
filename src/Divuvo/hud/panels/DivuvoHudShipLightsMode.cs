namespace Divuvo.Hud.Panels;

/// <summary>The ship control panel's lights modes.</summary>
public enum DivuvoHudShipLightsMode
{
    Automatic = 0,
    On = 1,
    Off = 2,
}
