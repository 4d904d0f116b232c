using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>A firework charge set off on the ship: where it went off (world metres) and the clock (seconds) when it was collected.</summary>
public readonly record struct DivuvoShipFireworkCharge(Vector2 At, double Clock);
