using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The electrical controls of one session's ships. The control registry is built from the ship's electrical
/// layer by the simulation core; until it registers controls the registry is empty and every command names no control.</summary>
internal sealed class SessionElectrical
{
    private readonly List<ElectricalControlDescriptor> _descriptors = [];

    public SessionElectrical(ulong sessionId)
    {
        SessionId = sessionId;
    }

    public ulong SessionId { get; }

    public int Count => _descriptors.Count;

    public ElectricalControlDescriptor Get(int index) => _descriptors[index];

    public void Register(in ElectricalControlDescriptor descriptor) => _descriptors.Add(descriptor);

    public bool Contains(ulong controlId, uint shipId)
    {
        foreach (ElectricalControlDescriptor descriptor in _descriptors)
        {
            if (descriptor.ControlId == controlId && descriptor.ShipId == shipId)
            {
                return true;
            }
        }

        return false;
    }
}
