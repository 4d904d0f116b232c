namespace ShipBaker;

/// <summary>Flags and circuit group of the electrical element at (X, Y); elements not listed have
/// neither.</summary>
public sealed class DesignCircuit
{
    public int X { get; set; }
    public int Y { get; set; }
    public int Flags { get; set; }
    public int Group { get; set; }
}
