namespace Divuvo.World.Fish;

/// <summary>A ship the fish avoid: world bounds in metres, mean velocity in m/s.</summary>
public readonly record struct OwnFishHull(float MinX, float MinY, float MaxX, float MaxY, float VelocityX, float VelocityY, bool Sinking);
