using System.Runtime.InteropServices;
using System.Text;
using PelwickNative.Definition;
using PelwickNative.Materials;
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

/// <summary>The electrical controls of one session's ships: the primary engine telegraph and every switch of each
/// ship afloat, ship 0 first, with ids 1..n in that order. The registry follows the published ship registry, so a
/// second ship's controls come and go with it while the first ship's keep their ids and requested values.</summary>
internal sealed class SessionElectrical
{
    public const int MaxControlCount = 4096;

    // Each of the two ships may fill half of the registry, so a launch never finds it full.
    public const int MaxControlsPerShip = MaxControlCount / 2;

    public const int NoPanelPosition = int.MinValue;
    public const uint ToggleSwitchSubtype = 1;
    public const uint EngineTelegraphSubtype = 1;
    public const uint ElevatorSubtype = 2;
    /// <summary>The step a continuous order (a throttle, an elevator) reports: fine enough to fly by.</summary>
    public const float ContinuousStepValue = 0.001f;
    public const float TelegraphStepValue = 1f / ShipBody.MaxTelegraphStep;

    private const int LabelCapacity = 64;

    private readonly List<ElectricalControlDescriptor> _descriptors = [];
    private readonly List<SessionElectricalControl> _controls = [];
    private ElectricalControlState[] _states = [];
    private ulong _statesSnapshotId;
    private ulong _registryRevision;
    private bool[] _liveCircuits = [];
    private readonly List<ShipLightControlDescriptor> _lights = [];
    private ShipLightControlDescriptor[] _lightRecords = [];

    public SessionElectrical(ulong sessionId)
    {
        SessionId = sessionId;
    }

    public ulong SessionId { get; }

    public int Count => _descriptors.Count;

    public ElectricalControlDescriptor Get(int index) => _descriptors[index];

    public int CountOf(uint shipId)
    {
        int n = 0;
        foreach (SessionElectricalControl control in _controls)
        {
            n += control.ShipId == shipId ? 1 : 0;
        }

        return n;
    }

    /// <summary>Index of a control, or −1.</summary>
    public int Find(ulong controlId, uint shipId)
    {
        int index = (int)Math.Min(controlId - 1, int.MaxValue);
        return controlId != 0 && index < _descriptors.Count && _descriptors[index].ShipId == shipId ? index : -1;
    }

    public ref readonly SessionElectricalControl Control(int index) => ref CollectionsMarshal.AsSpan(_controls)[index];

    /// <summary>Brings the registry up to the ships of the published snapshot.</summary>
    public void Sync(SimulationCore core)
    {
        SimulationSnapshot published = core.Published;
        ulong revision = Math.Max(1, published.ShipRegistryRevision);
        if (revision == _registryRevision)
        {
            return;
        }

        // Ship 0 sails for the whole session, so its controls are built once; a second ship's are rebuilt.
        if (_registryRevision == 0)
        {
            AddShip(published.Primary, core.Materials, published.CompletedTick);
        }

        int kept = CountOf(0);
        _controls.RemoveRange(kept, _controls.Count - kept);
        _descriptors.RemoveRange(kept, _descriptors.Count - kept);
        _lights.RemoveAll(light => light.ShipId != 0);
        for (int s = 1; s < published.Ships.Length; s++)
        {
            AddShip(published.Ships[s], core.Materials, published.CompletedTick);
        }

        _registryRevision = revision;
        _statesSnapshotId = 0;
    }

    /// <summary>The light semantics of the switches that drive lamps, stamped with the published snapshot.</summary>
    public ReadOnlySpan<ShipLightControlDescriptor> ShipLights(StateStamp stamp)
    {
        if (_lightRecords.Length != _lights.Count)
        {
            _lightRecords = new ShipLightControlDescriptor[_lights.Count];
        }

        for (int i = 0; i < _lights.Count; i++)
        {
            _lightRecords[i] = _lights[i] with { Stamp = stamp };
        }

        return _lightRecords;
    }

    /// <summary>Records an accepted request; the state revision rises only when the requested value changes.</summary>
    public void Request(int index, float value, ulong tick)
    {
        ref SessionElectricalControl control = ref CollectionsMarshal.AsSpan(_controls)[index];
        if (control.Requested == value)
        {
            return;
        }

        control.Requested = value;
        control.Revision++;
        control.AppliedTick = tick;
    }

    /// <summary>The pause stops the engines without a command from the game; the telegraphs show it.</summary>
    public void RequestTelegraphsStop(ulong tick)
    {
        for (int i = 0; i < _controls.Count; i++)
        {
            if (_controls[i].Telegraph)
            {
                Request(i, 0f, tick);
            }
        }
    }

    /// <summary>The states of the published snapshot, built once per snapshot id.</summary>
    public ReadOnlySpan<ElectricalControlState> States(SimulationSnapshot published, StateStamp stamp)
    {
        if (_states.Length != _controls.Count)
        {
            _states = new ElectricalControlState[_controls.Count];
            _statesSnapshotId = 0;
        }

        if (_statesSnapshotId == published.SnapshotId && _states.Length != 0)
        {
            return _states;
        }

        int i = 0;
        foreach (ShipSnapshot ship in published.Ships)
        {
            MarkLiveCircuits(ship.Electrical);
            for (; i < _controls.Count && _controls[i].ShipId == ship.ShipId; i++)
            {
                _states[i] = BuildState(i, _controls[i], ship, stamp);
            }
        }

        _statesSnapshotId = published.SnapshotId;
        return _states;
    }

    private ElectricalControlState BuildState(int index, in SessionElectricalControl control, ShipSnapshot ship, in StateStamp stamp)
    {
        ElectricalElement e = ship.Electrical[control.Element];
        bool intact = (uint)e.PointIndex < (uint)ship.Flags.Length && (ship.Flags[e.PointIndex] & PointFlags.Destroyed) == 0;
        var state = new ElectricalControlState
        {
            StructSize = 104,
            SchemaVersion = 2,
            ControlId = (ulong)index + 1,
            Stamp = stamp,
            StateRevision = control.Revision,
            AppliedTick = Math.Min(control.AppliedTick, stamp.CompletedTick),
            Enabled = intact ? 1u : 0u,
            RequestedValue = control.Requested,
            ShipId = control.ShipId,
        };
        if (control.ElementKind is ElectricalKind.Throttle or ElectricalKind.Elevator)
        {
            state.Powered = control.ElementKind == ElectricalKind.Elevator || ship.Telemetry.ControllerPowered ? 1u : 0u;
            state.PrimaryValue = e.Order;
        }
        else if (control.Telegraph)
        {
            state.Powered = ship.Telemetry.ControllerPowered ? 1u : 0u;
            state.PrimaryValue = Math.Clamp(e.Step, -ShipBody.MaxTelegraphStep, ShipBody.MaxTelegraphStep) / (float)ShipBody.MaxTelegraphStep;
        }
        else
        {
            state.Powered = IsLive(e.Circuit) || IsLive(e.SharedCircuit) ? 1u : 0u;
            state.BooleanState = e.On ? 1u : 0u;
            state.PrimaryValue = state.BooleanState;
        }

        return state;
    }

    // A switch is powered when a running generator feeds its group's circuit or the whole ship's circuit of its piece.
    private void MarkLiveCircuits(ReadOnlySpan<ElectricalElement> elements)
    {
        int size = 2 * elements.Length + 1;
        if (_liveCircuits.Length < size)
        {
            _liveCircuits = new bool[size];
        }

        Array.Clear(_liveCircuits);
        foreach (ref readonly ElectricalElement e in elements)
        {
            if (e.Kind == ElectricalKind.Generator && e.Supply > 0f && (uint)e.Circuit < (uint)_liveCircuits.Length)
            {
                _liveCircuits[e.Circuit] = true;
            }
        }
    }

    private bool IsLive(int circuit) => (uint)circuit < (uint)_liveCircuits.Length && _liveCircuits[circuit];

    private void AddShip(ShipSnapshot ship, MaterialTables materials, ulong tick)
    {
        ReadOnlySpan<ElectricalElement> elements = ship.Electrical;
        int added = 0;
        int telegraph = PrimaryTelegraph(elements);
        if (telegraph >= 0)
        {
            Add(ship.ShipId, telegraph, elements[telegraph].Kind, Label(materials, elements[telegraph].Material, 0), 0f, tick);
            added++;
        }

        for (int i = 0; i < elements.Length && added < MaxControlsPerShip; i++)
        {
            if (elements[i].Kind == ElectricalKind.Elevator)
            {
                Add(ship.ShipId, i, ElectricalKind.Elevator, Label(materials, elements[i].Material, 0), 0f, tick);
                added++;
            }
        }

        int switches = 0;
        for (int i = 0; i < elements.Length; i++)
        {
            switches += elements[i].Kind == ElectricalKind.Switch ? 1 : 0;
        }

        int ordinal = 0, breakers = 0;
        for (int i = 0; i < elements.Length && added < MaxControlsPerShip; i++)
        {
            if (elements[i].Kind != ElectricalKind.Switch)
            {
                continue;
            }

            ordinal++;
            bool on = (elements[i].DefinitionFlags & ShipElectricalFlags.StartsOn) != 0;
            // A bulkhead breaker is known by its instance id (the ship allows no more than there are ids); it holds
            // doors, not lamps, so it is no light.
            bool breaker = (elements[i].DefinitionFlags & ShipElectricalFlags.Breaker) != 0;
            uint? instance = breaker ? ShipDefinitionLimits.FirstBreakerInstanceId + (uint)breakers++ : null;
            Add(ship.ShipId, i, ElectricalKind.Switch, Label(materials, elements[i].Material, switches > 1 ? ordinal : 0), on ? 1f : 0f, tick, instance);
            if (!breaker)
            {
                AddLight(ship.ShipId, elements, i);
            }

            added++;
        }
    }

    // A switch cuts the lamps, horns and smoke of its own group. One that cuts only lamps is a pure light switch, proven on
    // the ship's own layer, which is fixed for the ship's life; one that cuts no lamp is no light at all.
    private void AddLight(uint shipId, ReadOnlySpan<ElectricalElement> elements, int element)
    {
        ushort group = elements[element].Group;
        uint lamps = 0, others = 0;
        ulong hash = Fnv1a.AppendValue(Fnv1a.AppendValue(Fnv1a.OffsetBasis, shipId), element);
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i].Group != group || elements[i].Kind is not (ElectricalKind.Lamp or ElectricalKind.Horn or ElectricalKind.Smoke))
            {
                continue;
            }

            lamps += elements[i].Kind == ElectricalKind.Lamp ? 1u : 0u;
            others += elements[i].Kind == ElectricalKind.Lamp ? 0u : 1u;
            hash = Fnv1a.AppendValue(Fnv1a.AppendValue(hash, i), (byte)elements[i].Kind);
        }

        if (lamps == 0)
        {
            return;
        }

        bool pure = others == 0;
        _lights.Add(new ShipLightControlDescriptor
        {
            StructSize = 80,
            SchemaVersion = 1,
            Classification = pure ? ShipLightControlClassification.PureLamp : ShipLightControlClassification.Composite,
            Flags = ShipLightControlFlags.SourceGraphProven | (pure ? ShipLightControlFlags.AutoEligible : ShipLightControlFlags.None),
            ControlId = (ulong)_descriptors.Count,
            SourceGraphHash = hash == 0 ? 1 : hash,
            ShipId = shipId,
            AffectedLampCount = lamps,
            AffectedNonLampSinkCount = others,
        });
    }

    // The same choice the ship makes: the first telegraph marked primary, else the first telegraph.
    private static int PrimaryTelegraph(ReadOnlySpan<ElectricalElement> elements)
    {
        int first = -1;
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i].Kind is not (ElectricalKind.Telegraph or ElectricalKind.Throttle))
            {
                continue;
            }

            if ((elements[i].DefinitionFlags & ShipElectricalFlags.Primary) != 0)
            {
                return i;
            }

            first = first < 0 ? i : first;
        }

        return first;
    }

    private void Add(uint shipId, int element, ElectricalKind kind, string label, float value, ulong tick, uint? instanceId = null)
    {
        int ordinalOnShip = CountOf(shipId) + 1;
        bool isTelegraph = kind is ElectricalKind.Telegraph or ElectricalKind.Throttle;
        bool controller = isTelegraph || kind == ElectricalKind.Elevator;
        bool continuous = kind is ElectricalKind.Throttle or ElectricalKind.Elevator;
        var descriptor = new ElectricalControlDescriptor
        {
            StructSize = 136,
            SchemaVersion = 2,
            Kind = controller ? ElectricalControlKind.Controller : ElectricalControlKind.Switch,
            Subtype = isTelegraph ? EngineTelegraphSubtype : controller ? ElevatorSubtype : ToggleSwitchSubtype,
            Flags = ElectricalControlFlags.Interactive | (isTelegraph
                ? ElectricalControlFlags.ContinuousValue | ElectricalControlFlags.Telegraph
                : controller ? ElectricalControlFlags.ContinuousValue : ElectricalControlFlags.BooleanValue),
            InstanceId = instanceId ?? (uint)ordinalOnShip,
            PanelX = NoPanelPosition,
            PanelY = NoPanelPosition,
            SessionId = SessionId,
            ControlId = (ulong)_descriptors.Count + 1,
            MinimumValue = controller ? -1f : 0f,
            MaximumValue = 1f,
            // The game reads any engine order in fifths; a throttle takes finer values all the same.
            StepValue = isTelegraph ? TelegraphStepValue : continuous ? ContinuousStepValue : 1f,
            DefaultValue = value,
            ShipId = shipId,
        };
        WriteLabel(ref descriptor, label);
        _descriptors.Add(descriptor);
        _controls.Add(new SessionElectricalControl
        {
            ShipId = shipId,
            Element = element,
            Telegraph = isTelegraph,
            ElementKind = kind,
            Revision = 1,
            AppliedTick = tick,
            Requested = value,
        });
    }

    private static string Label(MaterialTables materials, int material, int ordinal)
    {
        string name = (uint)material < (uint)materials.Electrical.Length ? materials.Electrical[material].Name : string.Empty;
        if (name.Length == 0)
        {
            name = "Control";
        }

        return ordinal > 0 ? name + " " + ordinal.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
    }

    // At most 63 bytes, cut at a character boundary, so the text always ends with its NUL.
    private static unsafe void WriteLabel(ref ElectricalControlDescriptor descriptor, string label)
    {
        Span<byte> bytes = stackalloc byte[Encoding.UTF8.GetMaxByteCount(Math.Min(label.Length, LabelCapacity))];
        label = label.Length > LabelCapacity ? label[..LabelCapacity] : label;
        int written = Encoding.UTF8.GetBytes(label, bytes);
        int length = Math.Min(written, LabelCapacity - 1);
        while (length < written && length > 0 && (bytes[length] & 0xC0) == 0x80)
        {
            length--;
        }

        fixed (byte* target = descriptor.Label)
        {
            var span = new Span<byte>(target, LabelCapacity);
            span.Clear();
            bytes[..length].CopyTo(span);
        }
    }
}
