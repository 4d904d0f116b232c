namespace PelwickNative.Simulation;

/// <summary>The travelling waves that cross the sea on top of the swell.</summary>
public enum TravellingWaveKind : byte
{
    None,
    /// <summary>The player's big wave, raised at a ship.</summary>
    BigWave,
    Rogue,
    Tsunami,
}
