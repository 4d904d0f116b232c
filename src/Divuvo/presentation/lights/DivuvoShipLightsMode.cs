namespace Divuvo.Presentation;

/// <summary>How a ship's lamps are switched: by the daylight, always on, or always off.</summary>
public enum DivuvoShipLightsMode
{
    Automatic = 0,
    On = 1,
    Off = 2,
}
