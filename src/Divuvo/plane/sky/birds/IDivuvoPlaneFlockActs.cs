using System.Numerics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>What a flock's strikes do outside the birds: the engine taking a bird, a strike's sound and the
/// passengers' start, a puff of down.</summary>
internal interface IDivuvoPlaneFlockActs
{
    /// <summary>A flock's first engine bird went into the engine at <paramref name="at"/>.</summary>
    void IntoMotor(Vector2 at, DivuvoPlaneFlockRules.Kind kind);

    /// <summary>A strike on the skin in a zone (1 glass, 2 nose, 3 fin, 0 skin); <paramref name="loud"/> plays the
    /// strike's thump; passengers between the two x start for a while. Returns how many started.</summary>
    int Struck(int zone, Vector2 at, bool loud, float fromX, float toX, float seconds);

    /// <summary>A puff of down at a place, size × share.</summary>
    void Puff(Vector2 at, Vector2 velocity, float size);
}
