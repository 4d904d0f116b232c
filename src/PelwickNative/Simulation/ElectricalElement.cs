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
    /// <summary>Connected piece of the ship it sits on (changes with the topology).</summary>
    public int Piece;
    /// <summary>Its group's circuit on its piece, and the piece's whole-ship (group 0) circuit.</summary>
    public int Circuit, SharedCircuit;
    /// <summary>Switches: closed.</summary>
    public bool On;
    /// <summary>Telegraphs: requested step, −5..5.</summary>
    public int Step;
    /// <summary>Throttles and elevators: the order, −1..1.</summary>
    public float Order;
    /// <summary>Consumers: share of their rating they get, 0..1; generators: whether they run.</summary>
    public float Supply;
}
