namespace PelwickNative.Simulation.Tools;

/// <summary>The running state of a tool the player holds down: where it is, since when, on which ship, and what it
/// last reported.</summary>
internal struct HeldTool
{
    public bool Active;
    public bool Ending;
    public bool Cancelled;
    public ulong GestureId;
    public float X, Y, PreviousX, PreviousY;
    /// <summary>Where the gesture began.</summary>
    public float StartX, StartY;
    public float Radius, Strength;
    public uint Modifiers;
    public uint LastPhase;
    public ulong StartTick;
    public uint Ordinal;
    public bool Engaged;
    /// <summary>The ship the sample names; the ship actually worked on is chosen at the gesture's first tick.</summary>
    public uint TargetShipId;
    public bool ShipChosen;
    public uint ShipId;
}
