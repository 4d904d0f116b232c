namespace PelwickNative.Simulation;

/// <summary>What a queued command does. Commands take effect at the start of the next tick.</summary>
public enum SimulationCommandKind : byte
{
    None,
    /// <summary>Destroy the points within Radius of (X, Y).</summary>
    DestroyWithin,
    /// <summary>Change velocities within Radius of (X, Y) by up to (A, B) m/s.</summary>
    Impulse,
    /// <summary>Accelerate the points within Radius of (X, Y) by (A, B) m/s² for one tick.</summary>
    ForceField,
    /// <summary>Heat the points within Radius of (X, Y) by up to A degrees.</summary>
    Heat,
    /// <summary>Fill the permeable points within Radius of (X, Y) by a share A of their room.</summary>
    AddWater,
    /// <summary>Set the primary telegraph to step Value (−5..5).</summary>
    SetTelegraph,
    /// <summary>Close (A ≠ 0) or open switch element Value.</summary>
    SetSwitch,
    /// <summary>Raise (A &gt; 0) or lower the sea floor within Radius of X by A metres.</summary>
    ReshapeFloor,
    /// <summary>Set the order of throttle or elevator element Value to A (−1..1).</summary>
    SetControl,
}
