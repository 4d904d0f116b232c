namespace PelwickNative.Simulation;

/// <summary>State bits of one ship point.</summary>
[Flags]
public enum PointFlags : byte
{
    None = 0,
    /// <summary>The slot holds a point (empty grid slots have none).</summary>
    Live = 1,
    /// <summary>At least one of its original springs has broken.</summary>
    Damaged = 2,
    /// <summary>Destroyed by a tool or burnt away; a loose piece of debris.</summary>
    Destroyed = 4,
    /// <summary>Water may pass through it (non-watertight material, or damaged).</summary>
    Permeable = 8,
    /// <summary>Open to the outside: a neighbour direction without an intact spring.</summary>
    Exposed = 16,
    Burning = 32,
    /// <summary>A rope point, outside the structural grid.</summary>
    Rope = 64,
}
