namespace PelwickNative.Simulation.Npcs;

/// <summary>How an NPC moves this tick.</summary>
public enum NpcMotion : byte
{
    /// <summary>Falling or drifting under its own weight (in the air or in the sea).</summary>
    Loose = 0,
    /// <summary>Standing on a ship's structure and carried by the point under its feet.</summary>
    Standing = 1,
}
