namespace PelwickNative.Simulation;

/// <summary>The player's lamp: a light standing at one place in the world that lights every ship point within
/// its reach, brightest at its centre.</summary>
public readonly record struct LampSpot(bool On, float X, float Y, float Reach)
{
    /// <summary>Light the lamp gives a point at (x, y), 0..1.</summary>
    public float LightAt(float x, float y)
    {
        if (!On)
        {
            return 0f;
        }

        float dx = x - X, dy = y - Y;
        float d2 = (dx * dx + dy * dy) / (Reach * Reach);
        if (d2 >= 1f)
        {
            return 0f;
        }

        // A soft edge: full light near the centre, fading smoothly to nothing at the rim.
        float f = 1f - d2;
        return f * f;
    }
}
