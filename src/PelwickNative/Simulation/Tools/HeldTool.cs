namespace PelwickNative.Simulation.Tools;

/// <summary>The running state of a tool the player holds down: where it is, since when, and what it last reported.</summary>
internal struct HeldTool
{
    public bool Active;
    public bool Ending;
    public ulong GestureId;
    public float X, Y, PreviousX, PreviousY;
    public float Radius, Strength;
    public uint Modifiers;
    public uint LastPhase;
    public ulong StartTick;
    public uint Ordinal;
    public bool Engaged;
}
