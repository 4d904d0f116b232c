using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    public const int MaxTelegraphStep = 5;

    private ElectricalElement[] _elements = [];
    private int[] _elementOfSlot = [];
    private int[] _circuitStack = [];
    private float[] _circuitSupply = [];
    private float[] _circuitDemand = [];
    private int _primaryTelegraph = -1;
    private int _circuitCount;

    public ReadOnlySpan<ElectricalElement> Electrical => _elements;
    /// <summary>Element index of the primary engine telegraph, or −1 when the ship has no telegraph.</summary>
    public int PrimaryTelegraph => _primaryTelegraph;
    public float EngineThrust { get; private set; }
    public float EngineRpm { get; private set; }
    public bool ControllerPowered { get; private set; }

    private void SetUpElectrical(ShipDefinition definition)
    {
        _elementOfSlot = new int[_slotCount];
        Array.Fill(_elementOfSlot, -1);
        var list = new List<ElectricalElement>(definition.Electrical.Length);
        for (int i = 0; i < definition.Electrical.Length; i++)
        {
            var e = definition.Electrical[i];
            int material = _materials.ElectricalIndex(e.ColourKey);
            if (material < 0)
                throw new StartupDataException($"Ship definition electrical element {i} uses the colour key {MaterialTableReader.FormatKey(e.ColourKey)}, which is not in the electrical material table");
            if (!definition.IsFilled(e.X, e.Y))
                throw new StartupDataException($"Ship definition electrical element {i} at ({e.X}, {e.Y}) is not on a structural cell");
            int slot = GridSlot(e.X, e.Y);
            if (_elementOfSlot[slot] >= 0)
                throw new StartupDataException($"Ship definition electrical element {i} shares the cell ({e.X}, {e.Y}) with another element");
            var kind = _materials.Electrical[material].Kind;
            _elementOfSlot[slot] = list.Count;
            list.Add(new ElectricalElement
            {
                Slot = slot, PointIndex = PointOf[slot], Material = material, Kind = kind, DefinitionFlags = e.Flags, Group = e.Group,
                On = kind != ElectricalKind.Switch || (e.Flags & ShipElectricalFlags.StartsOn) != 0,
            });
        }
        _elements = list.ToArray();
        for (int i = 0; i < _elements.Length; i++)
        {
            if (_elements[i].Kind != ElectricalKind.Telegraph) continue;
            if ((_elements[i].DefinitionFlags & ShipElectricalFlags.Primary) != 0 || _primaryTelegraph < 0)
            {
                if (_primaryTelegraph < 0 || (_elements[_primaryTelegraph].DefinitionFlags & ShipElectricalFlags.Primary) == 0)
                    _primaryTelegraph = i;
            }
        }
        _circuitStack = new int[Math.Max(1, _elements.Length)];
        _circuitSupply = new float[Math.Max(1, _elements.Length)];
        _circuitDemand = new float[Math.Max(1, _elements.Length)];
    }

    /// <summary>Finds the connected circuits: elements joined through intact springs between
    /// neighbouring electrical cells. Walked only when the topology changes.</summary>
    private void RefreshCircuits()
    {
        for (int i = 0; i < _elements.Length; i++) _elements[i].Circuit = -1;
        int circuits = 0;
        for (int start = 0; start < _elements.Length; start++)
        {
            if (_elements[start].Circuit >= 0) continue;
            int top = 0;
            _circuitStack[top++] = start;
            _elements[start].Circuit = circuits;
            while (top > 0)
            {
                int e = _circuitStack[--top];
                int g = _elements[e].Slot;
                if ((Flags[g] & PointFlags.Destroyed) != 0) continue;
                for (int d = 0; d < 4; d++)
                {
                    TryJoin(g + _offset[d], K[d][g], circuits, ref top);
                    TryJoin(g - _offset[d], K[d][g - _offset[d]], circuits, ref top);
                }
            }
            circuits++;
        }
        _circuitCount = circuits;
    }

    private void TryJoin(int slot, float spring, int circuit, ref int top)
    {
        if (spring <= 0f) return;
        int n = _elementOfSlot[slot];
        if (n < 0 || _elements[n].Circuit >= 0) return;
        _elements[n].Circuit = circuit;
        _circuitStack[top++] = n;
    }

    // Per-group state, rebuilt at the start of each electrical pass (groups are 16-bit).
    private readonly bool[] _groupOff = new bool[65536];
    private readonly sbyte[] _groupTelegraph = new sbyte[65536];
    private readonly bool[] _groupHasTelegraph = new bool[65536];
    private readonly int[] _groupDrives = new int[65536];

    /// <summary>Telegraph value of an engine's group: its group's telegraph, else the primary.</summary>
    private float TelegraphFor(ushort group)
    {
        if (group != 0 && _groupHasTelegraph[group]) return _groupTelegraph[group] / (float)MaxTelegraphStep;
        return _primaryTelegraph >= 0 ? _elements[_primaryTelegraph].Step / (float)MaxTelegraphStep : 0f;
    }

    private bool GroupSwitchedOn(ushort group) => !_groupOff[group];

    private void GatherGroups()
    {
        foreach (ref readonly var e in _elements.AsSpan())
        {
            _groupOff[e.Group] = false;
            _groupHasTelegraph[e.Group] = false;
            _groupDrives[e.Group] = 0;
        }
        foreach (ref readonly var e in _elements.AsSpan())
        {
            switch (e.Kind)
            {
                case ElectricalKind.Switch when !e.On:
                    _groupOff[e.Group] = true;
                    break;
                case ElectricalKind.Telegraph when !_groupHasTelegraph[e.Group]:
                    _groupHasTelegraph[e.Group] = true;
                    _groupTelegraph[e.Group] = (sbyte)e.Step;
                    break;
                case ElectricalKind.Screw or ElectricalKind.Paddle:
                    _groupDrives[e.Group]++;
                    break;
            }
        }
        if (_primaryTelegraph >= 0)
        {
            ref readonly var primary = ref _elements[_primaryTelegraph];
            _groupHasTelegraph[primary.Group] = true;
            _groupTelegraph[primary.Group] = (sbyte)primary.Step;
        }
    }

    /// <summary>Power from the running generators of each circuit to its lamps and engines; engines
    /// push their screws, paddles or their own cells under their telegraph.</summary>
    private void UpdateElectrical(float heel)
    {
        if (_elements.Length == 0) { EngineThrust = 0f; EngineRpm = 0f; return; }
        GatherGroups();
        var mats = _materials.Electrical;
        Array.Clear(_circuitSupply, 0, _circuitCount);
        Array.Clear(_circuitDemand, 0, _circuitCount);
        float invCell = 1f / _cellSize;
        for (int i = 0; i < _elements.Length; i++)
        {
            ref var e = ref _elements[i];
            int g = e.Slot;
            bool sound = (Flags[g] & (PointFlags.Destroyed | PointFlags.Burning)) == 0;
            float share = Math.Clamp((SurfaceY[g] - Py[g]) * invCell + 0.5f, 0f, 1f);
            switch (e.Kind)
            {
                case ElectricalKind.Generator:
                    // A drowned or burning generator stops.
                    bool runs = sound && share < 0.5f && Water[g] < 0.5f;
                    e.Supply = runs ? 1f : 0f;
                    if (runs) _circuitSupply[e.Circuit] += mats[e.Material].Power;
                    break;
                case ElectricalKind.Lamp:
                case ElectricalKind.Horn:
                case ElectricalKind.Smoke:
                    if (sound && GroupSwitchedOn(e.Group)) _circuitDemand[e.Circuit] += mats[e.Material].Power;
                    break;
                case ElectricalKind.Engine:
                    if (sound) _circuitDemand[e.Circuit] += mats[e.Material].Power * MathF.Abs(TelegraphFor(e.Group));
                    break;
            }
        }

        float cos = MathF.Cos(heel), sin = MathF.Sin(heel);
        float totalThrust = 0f, rpm = 0f;
        bool controllerPowered = _primaryTelegraph < 0 || Powered(_elements[_primaryTelegraph].Circuit) > 0f;
        for (int i = 0; i < _elements.Length; i++)
        {
            ref var e = ref _elements[i];
            int g = e.Slot;
            bool sound = (Flags[g] & (PointFlags.Destroyed | PointFlags.Burning)) == 0;
            Light[g] = 0f;
            if (e.Kind == ElectricalKind.Lamp)
            {
                e.Supply = sound && GroupSwitchedOn(e.Group) ? Powered(e.Circuit) : 0f;
                Light[g] = e.Supply;
            }
            else if (e.Kind == ElectricalKind.Engine)
            {
                float telegraph = TelegraphFor(e.Group);
                e.Supply = sound ? Powered(e.Circuit) : 0f;
                float thrust = mats[e.Material].Thrust * telegraph * e.Supply;
                if ((e.DefinitionFlags & ShipElectricalFlags.Reversed) != 0) thrust = -thrust;
                if (thrust == 0f) continue;
                rpm = MathF.Max(rpm, MathF.Abs(telegraph) * e.Supply * 120f);
                totalThrust += thrust;
                // The push acts along the ship's own fore-and-aft axis at its screws or paddles.
                int drives = _groupDrives[e.Group];
                if (drives == 0)
                {
                    SpreadForce(g, thrust * cos, thrust * sin);
                    continue;
                }
                float each = thrust / drives;
                for (int s = 0; s < _elements.Length; s++)
                {
                    if (!IsDrive(s, e.Group)) continue;
                    int d = _elements[s].Slot;
                    if ((Flags[d] & PointFlags.Destroyed) != 0) continue;
                    float sub = Math.Clamp((SurfaceY[d] - Py[d]) * invCell + 0.5f, 0f, 1f);
                    // A screw out of the water only churns air; a paddle bites with what is wetted.
                    float bite = _elements[s].Kind == ElectricalKind.Screw ? (sub > 0.2f ? 1f : 0f) : MathF.Min(1f, sub * 2f + 0.2f);
                    SpreadForce(d, each * bite * cos, each * bite * sin);
                }
            }
        }
        EngineThrust = totalThrust;
        EngineRpm = rpm;
        ControllerPowered = controllerPowered;
    }

    /// <summary>Cells around a drive that share its push, so that no single point is torn out.</summary>
    private const int ThrustReach = 3;

    /// <summary>Applies a force (N) over the intact points within <see cref="ThrustReach"/> cells of a
    /// slot, in proportion to their mass, so the push accelerates the surrounding structure evenly.</summary>
    private void SpreadForce(int slot, float fx, float fy)
    {
        float total = 0f;
        for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
            for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
            {
                int g = slot + dy * _stride + dx;
                if (g < _firstSlot || g >= _endSlot || (Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) != PointFlags.Live) continue;
                total += 1f / InvMass[g];
            }
        if (total <= 0f) return;
        for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
            for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
            {
                int g = slot + dy * _stride + dx;
                if (g < _firstSlot || g >= _endSlot || (Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) != PointFlags.Live) continue;
                float share = 1f / InvMass[g] / total;
                Fx[g] += fx * share;
                Fy[g] += fy * share;
            }
    }

    private bool IsDrive(int s, ushort group) =>
        _elements[s].Kind is ElectricalKind.Screw or ElectricalKind.Paddle && _elements[s].Group == group;

    private float Powered(int circuit)
    {
        float supply = _circuitSupply[circuit];
        if (supply <= 0f) return 0f;
        float demand = _circuitDemand[circuit];
        return demand <= supply ? 1f : supply / demand;
    }

    /// <summary>Sets the primary telegraph step (−5..5); false when the ship has no telegraph.</summary>
    public bool SetTelegraph(int step)
    {
        if (_primaryTelegraph < 0) return false;
        _elements[_primaryTelegraph].Step = Math.Clamp(step, -MaxTelegraphStep, MaxTelegraphStep);
        return true;
    }

    public int TelegraphStep => _primaryTelegraph >= 0 ? _elements[_primaryTelegraph].Step : 0;

    /// <summary>Opens or closes a switch by element index; false when it is not a switch.</summary>
    public bool SetSwitch(int element, bool on)
    {
        if ((uint)element >= (uint)_elements.Length || _elements[element].Kind != ElectricalKind.Switch) return false;
        _elements[element].On = on;
        return true;
    }
}
