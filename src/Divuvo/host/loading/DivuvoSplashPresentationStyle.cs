namespace Divuvo.Host;

/// <summary>How splashes stand on the sea: upright or along the surface, their size scale, the largest tilt
/// (radians) and how far their base sinks in.</summary>
public readonly record struct DivuvoSplashPresentationStyle(bool Upright, float SizeScale, float MaxTiltRadians, float BaseInset);
