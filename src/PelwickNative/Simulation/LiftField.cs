namespace PelwickNative.Simulation;

/// <summary>A placed anti-gravity beam from its start to its end: it bears up whatever it crosses until it is removed,
/// and draws a ship that lies wholly clear of it towards it: one deep under the keel drags the ship down (the kraken's
/// pull), one above lifts it (the player's pull against it).</summary>
public readonly record struct LiftField(float StartX, float StartY, float EndX, float EndY, float Strength)
{
    /// <summary>Squared distance from (x, y) to the beam's axis.</summary>
    public float DistanceSquared(float x, float y)
    {
        float vx = EndX - StartX, vy = EndY - StartY;
        float len2 = vx * vx + vy * vy;
        float t = len2 > 1e-9f ? Math.Clamp(((x - StartX) * vx + (y - StartY) * vy) / len2, 0f, 1f) : 0f;
        float dx = x - (StartX + t * vx), dy = y - (StartY + t * vy);
        return dx * dx + dy * dy;
    }

    public LiftField Moved(float offsetX) => this with { StartX = StartX + offsetX, EndX = EndX + offsetX };
}
