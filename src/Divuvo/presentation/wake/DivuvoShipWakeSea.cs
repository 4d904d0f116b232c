namespace Divuvo.Presentation;

/// <summary>The sea surface under a world x; false when there is no sea to ask.</summary>
public delegate bool DivuvoShipWakeSea(float x, out float y);
