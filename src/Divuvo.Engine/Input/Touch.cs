using System.Numerics;

namespace Divuvo.Engine.Input;

/// <summary>
/// One pointer this frame. Positions are screen pixels with the origin at the bottom-left, y upwards.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
