namespace Divuvo.Shipyard.View.Wheels;

/// <summary>One tick of a continuous dial: its value and angle, how long it is, and whether it carries its number.</summary>
public readonly record struct ShipyardWheelTick(float Value, float Angle, ShipyardWheelTickKind Kind, bool Labelled);
