using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    /// <summary>The electrical control states of the published snapshot.</summary>
    public ReadOnlySpan<ElectricalControlState> ElectricalStates
    {
        get
        {
            SyncElectrical();
            return Owner.Electrical.States(Core.Published, Stamp);
        }
    }

    /// <summary>The light semantics of the published snapshot's switches.</summary>
    public ReadOnlySpan<ShipLightControlDescriptor> ShipLights
    {
        get
        {
            SyncElectrical();
            return Owner.Electrical.ShipLights(Stamp);
        }
    }

    public void SyncElectrical() => Owner.Electrical.Sync(Core);

    /// <summary>Hands an accepted control value to the ship: the telegraph takes the nearest of its steps, a throttle
    /// or an elevator the value itself, a switch opens or closes. The core applies it at the start of the next tick.</summary>
    public void ApplyElectrical(int index, float value)
    {
        SessionElectrical registry = Owner.Electrical;
        SessionElectricalControl control = registry.Control(index);
        ulong tick = Core.Published.CompletedTick;
        if (control.ElementKind is Materials.ElectricalKind.Throttle or Materials.ElectricalKind.Elevator)
        {
            float order = Math.Clamp(value, -1f, 1f);
            Core.Enqueue(SimulationCommand.SetControl(control.Element, order, control.ShipId));
            registry.Request(index, order, tick);
            return;
        }

        if (control.Telegraph)
        {
            int step = (int)MathF.Round(value * ShipBody.MaxTelegraphStep);
            Core.Enqueue(SimulationCommand.SetTelegraph(step, control.ShipId));
            registry.Request(index, step / (float)ShipBody.MaxTelegraphStep, tick);
            return;
        }

        Core.Enqueue(SimulationCommand.SetSwitch(control.Element, value != 0f, control.ShipId));
        registry.Request(index, value != 0f ? 1f : 0f, tick);
    }
}
