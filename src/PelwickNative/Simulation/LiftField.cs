namespace PelwickNative.Simulation;

/// <summary>A placed anti-gravity beam from its start to its end: it bears up whatever it crosses until it is removed.
/// A drawing field (<paramref name="Draws"/>, laid by a gesture with <see cref="DrawsFlag"/>) also draws a ship that
/// lies wholly clear of its beam towards it: the game's beasts pull a hull down with one laid deep under the keel.</summary>
public readonly record struct LiftField(float StartX, float StartY, float EndX, float EndY, float Strength, bool Draws = false)
{
    /// <summary>The adapter flag of a lift-field gesture that lays a drawing field.</summary>
    public const uint DrawsFlag = 2u;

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
