using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

/// <summary>Runtime state of one element of a ship's electrical layer.</summary>
public struct ElectricalElement
{
    public int Slot;
    public int PointIndex;
    public int Material;
    public ElectricalKind Kind;
    public ShipElectricalFlags DefinitionFlags;
    public ushort Group;
    /// <summary>Index of its connected circuit (changes with the topology).</summary>
    public int Circuit;
    /// <summary>Switches: closed.</summary>
    public bool On;
    /// <summary>Telegraphs: requested step, −5..5.</summary>
    public int Step;
    /// <summary>Consumers: share of their rating they get, 0..1; generators: whether they run.</summary>
    public float Supply;
}
