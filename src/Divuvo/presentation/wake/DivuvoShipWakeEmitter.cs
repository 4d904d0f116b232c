namespace Divuvo.Presentation;

/// <summary>One emitter of a ship's wake table entry: kind name, point (picture cells from the left and top),
/// radius in metres, share of the feel's rate, paddle count and, for a keel, a line of x, y pairs.</summary>
public sealed record DivuvoShipWakeEmitter(string Kind, float X, float Y, float Radius, float Share, int Paddles, float[] Line);
