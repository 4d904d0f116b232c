namespace PelwickNative.Simulation.Npcs;

/// <summary>One NPC slot of the roster: where its feet are, how it moves and what holds it up.</summary>
public struct Npc
{
    public bool Used;
    public bool Departing;
    public NpcKind Kind;
    public NpcMotion Motion;
    /// <summary>The ship it was placed on (0 primary, 1 secondary).</summary>
    public uint ShipId;
    /// <summary>Feet (the middle of its base), world metres.</summary>
    public float X, Y;
    public float Vx, Vy;
    /// <summary>The ship slot under its feet while standing, and its feet's offset from that point along x.</summary>
    public int SupportSlot;
    public float SupportDx;
    /// <summary>+1 facing right, −1 facing left.</summary>
    public sbyte Facing;
    /// <summary>Seconds left of its removal.</summary>
    public float DepartLeft;
    /// <summary>Changes whenever the slot takes a new NPC.</summary>
    public ulong Incarnation;
}
