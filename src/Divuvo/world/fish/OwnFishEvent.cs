namespace Divuvo.World.Fish;

/// <summary>A queued happening the fish react to. <see cref="Time"/> is on the fish clock, seconds.</summary>
public readonly record struct OwnFishEvent(OwnFishEventKind Kind, float X, float Y, float Radius, float Strength, double Time);
