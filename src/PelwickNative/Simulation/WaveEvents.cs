namespace PelwickNative.Simulation;

/// <summary>The travelling waves the world can raise, with their sizes.</summary>
public static class WaveEvents
{
    /// <summary>Seconds the living ocean's big wave runs.</summary>
    public const float BigWaveLife = 14f;

    /// <summary>The player's big wave is a group of waves 100 m long (its crests run at 12.5 m/s in deep water, its
    /// envelope at half that), 5 m high where it comes together, its envelope 40 m wide there (about two crests at full
    /// height). A hump narrower than its own length is no solitary wave in deep water: it spreads into such a group.</summary>
    public const float BigWaveCrestSpeed = 12.5f, BigWaveHeight = 5f, BigWaveWidth = 40f;

    /// <summary>How far beside the ship the player's big wave is raised (m): two of its envelope's widths, so it builds
    /// up as it comes rather than standing up beside the ship.</summary>
    public const float BigWaveDistance = 80f;

    /// <summary>Height of a tsunami's crest (m): tall enough that its face stands above 15 m, where the game's watch
    /// counts a front as the face.</summary>
    public const float TsunamiHeight = 17f;

    /// <summary>Speed a tsunami aimed at a ship runs at in deep water (m/s); the game's watch models its face at the
    /// same speed.</summary>
    public const float AimedTsunamiSpeed = 21.8f;

    /// <summary>The player's big wave: a group raised <see cref="BigWaveDistance"/> to one side of
    /// <paramref name="targetX"/>, running at it and coming together there, at its full height, as its envelope reaches
    /// it; it lives until the envelope has passed as far beyond.</summary>
    public static bool BigWave(Ocean ocean, float targetX, int fromSide)
    {
        int side = Math.Sign(fromSide == 0 ? -1 : fromSide);
        float start = targetX + BigWaveDistance * side;
        float arrival = BigWaveDistance / MathF.Abs(Ocean.GroupSpeedOf(BigWaveCrestSpeed, 0.5f * (ocean.Depth(start) + ocean.Depth(targetX))));
        return ocean.LaunchGroup(TravellingWaveKind.BigWave, start, -side * BigWaveCrestSpeed, BigWaveHeight, BigWaveWidth, arrival, 2f * arrival + 4f);
    }

    /// <summary>A rogue wave: steep and short-lived, from one side of the middle of the sea.</summary>
    public static bool Rogue(Ocean ocean, int fromSide, float nearX) =>
        ocean.Launch(TravellingWaveKind.Rogue, nearX + 300f * fromSide, -fromSide * 16f, 9f, 10f, 40f);

    /// <summary>A tsunami: long and fast, from far off to one side.</summary>
    public static bool Tsunami(Ocean ocean, int fromSide, float nearX) =>
        ocean.Launch(TravellingWaveKind.Tsunami, nearX + 1200f * fromSide, -fromSide * 30f, TsunamiHeight, 60f, 90f);

    /// <summary>A tsunami whose face (where its front rises through the middle of its height) starts at
    /// <paramref name="faceX"/> and runs towards smaller x when <paramref name="fromSide"/> is +1, larger when −1. It
    /// lives long enough to cross 400 m and the ship.</summary>
    public static bool AimedTsunami(Ocean ocean, float faceX, int fromSide)
    {
        const float halfWidth = 60f;
        // sech² falls to half its crest 0.8814 half-widths from the middle: the middle starts that far behind the face.
        float centre = faceX + fromSide * 0.8814f * halfWidth;
        return ocean.Launch(TravellingWaveKind.Tsunami, centre, -fromSide * AimedTsunamiSpeed, TsunamiHeight, halfWidth, 60f);
    }

    /// <summary>The living ocean's big wave of the given height, raised at <paramref name="startX"/> and running at the
    /// ship.</summary>
    public static bool AimedBigWave(Ocean ocean, float startX, int fromSide, float height) =>
        ocean.Launch(TravellingWaveKind.BigWave, startX, -fromSide * 18f, height, 14f, BigWaveLife);
}
