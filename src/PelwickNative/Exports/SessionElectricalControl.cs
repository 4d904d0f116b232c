using PelwickNative.Materials;

namespace PelwickNative.Exports;

/// <summary>What the registry keeps of one published control besides its descriptor: the ship element it drives and
/// the value last requested, with the revision and tick of that request.</summary>
internal struct SessionElectricalControl
{
    public uint ShipId;

    /// <summary>Index of the element in the ship's electrical layer.</summary>
    public int Element;

    public bool Telegraph;

    /// <summary>The kind of the element it drives: a telegraph's steps, a throttle's or an elevator's continuous order,
    /// or a switch.</summary>
    public ElectricalKind ElementKind;

    /// <summary>Rises with each accepted change; commands must name the revision they saw, so it is never 0.</summary>
    public ulong Revision;

    public ulong AppliedTick;

    public float Requested;
}
