namespace PelwickNative.Simulation;

/// <summary>The travelling waves the world can raise, with their sizes.</summary>
public static class WaveEvents
{
    /// <summary>Seconds the player's big wave runs.</summary>
    public const float BigWaveLife = 14f;

    /// <summary>The player's big wave: raised 120 m to one side of <paramref name="targetX"/>, running at it.</summary>
    public static bool BigWave(Ocean ocean, float targetX, int fromSide) =>
        ocean.Launch(TravellingWaveKind.BigWave, targetX + 120f * Math.Sign(fromSide == 0 ? -1 : fromSide),
            -Math.Sign(fromSide == 0 ? -1 : fromSide) * 18f, 5f, 14f, BigWaveLife);

    /// <summary>A rogue wave: steep and short-lived, from one side of the middle of the sea.</summary>
    public static bool Rogue(Ocean ocean, int fromSide, float nearX) =>
        ocean.Launch(TravellingWaveKind.Rogue, nearX + 300f * fromSide, -fromSide * 16f, 9f, 10f, 40f);

    /// <summary>A tsunami: long and fast, from far off to one side.</summary>
    public static bool Tsunami(Ocean ocean, int fromSide, float nearX) =>
        ocean.Launch(TravellingWaveKind.Tsunami, nearX + 1200f * fromSide, -fromSide * 30f, 14f, 60f, 90f);
}
