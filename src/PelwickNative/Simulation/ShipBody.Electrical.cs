using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    public const int MaxTelegraphStep = 5;

    private ElectricalElement[] _elements = [];
    private int[] _elementOfSlot = [];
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
        int breakers = 0;
        for (int i = 0; i < definition.Electrical.Length; i++)
        {
            var e = definition.Electrical[i];
            int material = _materials.ElectricalIndex(e.ColourKey);
            if (material < 0)
            {
                throw new StartupDataException($"Ship definition electrical element {i} uses the colour key {MaterialTableReader.FormatKey(e.ColourKey)}, which is not in the electrical material table");
            }

            if (!definition.IsFilled(e.X, e.Y))
            {
                throw new StartupDataException($"Ship definition electrical element {i} at ({e.X}, {e.Y}) is not on a structural cell");
            }

            int slot = GridSlot(e.X, e.Y);
            if (_elementOfSlot[slot] >= 0)
            {
                throw new StartupDataException($"Ship definition electrical element {i} shares the cell ({e.X}, {e.Y}) with another element");
            }

            var kind = _materials.Electrical[material].Kind;
            if ((e.Flags & ShipElectricalFlags.Breaker) != 0 && (kind != ElectricalKind.Switch || ++breakers > ShipDefinitionLimits.MaxBreakers))
            {
                throw new StartupDataException(kind != ElectricalKind.Switch
                    ? $"Ship definition electrical element {i} is marked a breaker but is not a switch"
                    : $"Ship definition electrical element {i} is breaker {breakers}, more than the {ShipDefinitionLimits.MaxBreakers} a ship may carry");
            }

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
            if (_elements[i].Kind is not (ElectricalKind.Telegraph or ElectricalKind.Throttle))
            {
                continue;
            }

            if ((_elements[i].DefinitionFlags & ShipElectricalFlags.Primary) != 0 || _primaryTelegraph < 0)
            {
                if (_primaryTelegraph < 0 || (_elements[_primaryTelegraph].DefinitionFlags & ShipElectricalFlags.Primary) == 0)
                {
                    _primaryTelegraph = i;
                }
            }
        }
        // Every element adds at most two circuits (its group's and its piece's whole-ship circuit), however the ship breaks.
        _circuitSupply = new float[Math.Max(1, 2 * _elements.Length)];
        _circuitDemand = new float[Math.Max(1, 2 * _elements.Length)];
        _circuitKeys.EnsureCapacity(2 * _elements.Length);
        if (_elements.Length > 0)
        {
            _pieceOf = new int[_slotCount];
            _pieceStack = new int[PointCount];
        }
    }

    /// <summary>Finds the circuits: the elements of one group on one connected piece of the ship share
    /// a circuit (the structure carries the current). Walked only when the topology changes.</summary>
    private void RefreshCircuits()
    {
        if (_elements.Length == 0)
        {
            return;
        }

        Array.Fill(_pieceOf, -1);
        int pieces = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int start = SlotOf[p];
            if (_pieceOf[start] >= 0)
            {
                continue;
            }

            int top = 0;
            _pieceStack[top++] = start;
            _pieceOf[start] = pieces;
            while (top > 0)
            {
                int g = _pieceStack[--top];
                for (int d = 0; d < 4; d++)
                {
                    int j = g + _offset[d];
                    if (K[d][g] > 0f && _pieceOf[j] < 0) { _pieceOf[j] = pieces; _pieceStack[top++] = j; }
                    j = g - _offset[d];
                    if (K[d][j] > 0f && _pieceOf[j] < 0) { _pieceOf[j] = pieces; _pieceStack[top++] = j; }
                }
            }
            pieces++;
        }
        _circuitKeys.Clear();
        int circuits = 0;
        for (int i = 0; i < _elements.Length; i++)
        {
            ref var e = ref _elements[i];
            e.Piece = _pieceOf[e.Slot];
            long key = ((long)e.Piece << 16) | e.Group;
            if (!_circuitKeys.TryGetValue(key, out int c)) { c = circuits++; _circuitKeys[key] = c; }
            e.Circuit = c;
            // Group 0 is the whole ship's circuit: every group on the piece also draws on it.
            long shared = (long)e.Piece << 16;
            if (!_circuitKeys.TryGetValue(shared, out int s0)) { s0 = circuits++; _circuitKeys[shared] = s0; }
            e.SharedCircuit = s0;
        }
        _circuitCount = circuits;
    }

    private int[] _pieceOf = [];
    private int[] _pieceStack = [];
    private readonly Dictionary<long, int> _circuitKeys = new();

    // Per-group state, rebuilt at the start of each electrical pass (groups are 16-bit).
    private readonly bool[] _groupOff = new bool[65536];
    private readonly float[] _groupTelegraph = new float[65536];
    private readonly bool[] _groupHasTelegraph = new bool[65536];
    private readonly int[] _groupDrives = new int[65536];

    /// <summary>Telegraph value of an engine's group: its group's telegraph, else the primary.</summary>
    private float TelegraphFor(ushort group)
    {
        if (group != 0 && _groupHasTelegraph[group])
        {
            return _groupTelegraph[group];
        }

        return _primaryTelegraph >= 0 ? OrderOf(in _elements[_primaryTelegraph]) : 0f;
    }

    /// <summary>The engine order an order element gives: a telegraph's step as a share of full, a throttle's own.</summary>
    private static float OrderOf(in ElectricalElement e) => e.Kind == ElectricalKind.Throttle ? e.Order : e.Step / (float)MaxTelegraphStep;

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
                case ElectricalKind.Telegraph or ElectricalKind.Throttle when !_groupHasTelegraph[e.Group]:
                    _groupHasTelegraph[e.Group] = true;
                    _groupTelegraph[e.Group] = OrderOf(in e);
                    break;
                case ElectricalKind.Screw or ElectricalKind.Paddle or ElectricalKind.AirScrew:
                    _groupDrives[e.Group]++;
                    break;
            }
        }
        if (_primaryTelegraph >= 0)
        {
            ref readonly var primary = ref _elements[_primaryTelegraph];
            _groupHasTelegraph[primary.Group] = true;
            _groupTelegraph[primary.Group] = OrderOf(in primary);
        }
    }

    /// <summary>Power from the running generators of each circuit to its lamps and engines; engines
    /// push their screws, paddles or their own cells under their telegraph.</summary>
    private void UpdateElectrical(float heel)
    {
        if (_elements.Length == 0) { EngineThrust = 0f; EngineRpm = 0f; DeliveredThrust = 0f; return; }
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
                    // A flooded or burning generator stops; one dry inside the hull runs below the water line.
                    bool open = (Flags[g] & PointFlags.Exposed) != 0 && share >= 0.5f;
                    bool runs = sound && !open && Water[g] < 0.5f;
                    e.Supply = runs ? 1f : 0f;
                    if (runs)
                    {
                        _circuitSupply[e.Circuit] += mats[e.Material].Power;
                    }

                    break;
                case ElectricalKind.Lamp:
                case ElectricalKind.Horn:
                case ElectricalKind.Smoke:
                    if (sound && GroupSwitchedOn(e.Group))
                    {
                        _circuitDemand[e.Circuit] += mats[e.Material].Power;
                    }

                    break;
                case ElectricalKind.Engine:
                    // An engine rated at 0 W drives itself (steam, sail, oars) and needs no supply.
                    if (sound)
                    {
                        _circuitDemand[e.Circuit] += mats[e.Material].Power * MathF.Abs(TelegraphFor(e.Group));
                    }

                    break;
                case ElectricalKind.Door:
                    SetDoor(g, open: !GroupSwitchedOn(e.Group));
                    break;
            }
        }

        float cos = MathF.Cos(heel), sin = MathF.Sin(heel);
        float totalThrust = 0f, rpm = 0f, delivered = 0f;
        for (int i = 0; i < _elements.Length; i++)
        {
            ref var e = ref _elements[i];
            int g = e.Slot;
            bool sound = (Flags[g] & (PointFlags.Destroyed | PointFlags.Burning)) == 0;
            Light[g] = 0f;
            if (e.Kind == ElectricalKind.Lamp)
            {
                e.Supply = sound && GroupSwitchedOn(e.Group) ? Powered(in e) : 0f;
                Light[g] = e.Supply;
            }
            else if (e.Kind == ElectricalKind.Engine)
            {
                float telegraph = TelegraphFor(e.Group);
                e.Supply = !sound ? 0f : mats[e.Material].Power <= 0f ? 1f : Powered(in e);
                float thrust = mats[e.Material].Thrust * telegraph * e.Supply * Drive;
                if ((e.DefinitionFlags & ShipElectricalFlags.Reversed) != 0)
                {
                    thrust = -thrust;
                }

                if (thrust == 0f)
                {
                    continue;
                }

                rpm = MathF.Max(rpm, MathF.Abs(telegraph) * e.Supply * 120f);
                totalThrust += thrust;
                // The push acts along the ship's own fore-and-aft axis at its screws or paddles.
                int drives = _groupDrives[e.Group];
                if (drives == 0)
                {
                    SpreadForce(g, thrust * cos, thrust * sin);
                    delivered += thrust;
                    continue;
                }
                float each = thrust / drives;
                for (int s = 0; s < _elements.Length; s++)
                {
                    if (!IsDrive(s, e.Group))
                    {
                        continue;
                    }

                    int d = _elements[s].Slot;
                    if ((Flags[d] & PointFlags.Destroyed) != 0)
                    {
                        continue;
                    }

                    float sub = Math.Clamp((SurfaceY[d] - Py[d]) * invCell + 0.5f, 0f, 1f);
                    float bite = Bite(_elements[s].Kind, sub);
                    delivered += each * bite;
                    SpreadForce(d, each * bite * cos, each * bite * sin);
                }
            }
        }
        EngineThrust = totalThrust;
        EngineRpm = rpm;
        DeliveredThrust = delivered;
        ControllerPowered = _primaryTelegraph < 0 || EnginesOf(_elements[_primaryTelegraph].Group);
    }

    /// <summary>A door lets water through its cell while it stands open; shut, the cell is as tight as its material
    /// and its damage leave it. A latch, not a load: it needs no power.</summary>
    private void SetDoor(int g, bool open)
    {
        PointFlags f = Flags[g];
        if ((f & (PointFlags.Live | PointFlags.Destroyed)) != PointFlags.Live)
        {
            return;
        }

        bool permeable = open || (f & PointFlags.Damaged) != 0 || !_materials.Structural[MaterialOf[g]].Watertight;
        if (permeable == ((f & PointFlags.Permeable) != 0))
        {
            return;
        }

        Flags[g] = f ^ PointFlags.Permeable;
        // Its openness to the sea and its neighbours' water are worked out again before the water moves.
        Touch(g);
        _streamsDirty = true;
    }

    /// <summary>Cells around a drive that share its push, so that no single point is torn out.</summary>
    private const int ThrustReach = 3;

    /// <summary>Applies a force (N) over the intact points within <see cref="ThrustReach"/> cells of a
    /// slot, in proportion to their mass, so the push accelerates the surrounding structure evenly.</summary>
    private void SpreadForce(int slot, float fx, float fy)
    {
        float total = 0f;
        for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
        {
            for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
            {
                int g = slot + dy * _stride + dx;
                if (g < _firstSlot || g >= _endSlot || (Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) != PointFlags.Live)
                {
                    continue;
                }

                total += 1f / InvMass[g];
            }
        }

        if (total <= 0f)
        {
            return;
        }

        for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
        {
            for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
            {
                int g = slot + dy * _stride + dx;
                if (g < _firstSlot || g >= _endSlot || (Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) != PointFlags.Live)
                {
                    continue;
                }

                float share = 1f / InvMass[g] / total;
                Fx[g] += fx * share;
                Fy[g] += fy * share;
            }
        }
    }

    /// <summary>The session's engine drive; a share that is not a positive number leaves the engines at their rating.</summary>
    private float Drive => _physics.EngineDrive > 0f && float.IsFinite(_physics.EngineDrive) ? _physics.EngineDrive : 1f;

    private bool IsDrive(int s, ushort group) =>
        _elements[s].Kind is ElectricalKind.Screw or ElectricalKind.Paddle or ElectricalKind.AirScrew && _elements[s].Group == group;

    /// <summary>The share of its engine's push a drive gives with the share <paramref name="sub"/> of it under water.
    /// A screw out of the water only churns air, unless the session lets engines run in air; a paddle bites with what
    /// is wetted; a propeller or a nozzle pushes in the air only, and only when the session lets engines run there.</summary>
    private float Bite(ElectricalKind kind, float sub)
    {
        bool inAir = _physics.EnginesInAir;
        return kind switch
        {
            ElectricalKind.Screw => sub > 0.2f || inAir ? 1f : 0f,
            ElectricalKind.AirScrew => inAir ? 1f - sub : 0f,
            _ => MathF.Min(1f, sub * 2f + 0.2f),
        };
    }

    /// <summary>Share of its rating a consumer gets from its group's circuit and the whole ship's.</summary>
    private float Powered(in ElectricalElement e)
    {
        float supply = _circuitSupply[e.Circuit], demand = _circuitDemand[e.Circuit];
        if (e.SharedCircuit != e.Circuit)
        {
            supply += _circuitSupply[e.SharedCircuit];
            demand += _circuitDemand[e.SharedCircuit];
        }
        if (supply <= 0f)
        {
            return 0f;
        }

        return demand <= supply ? 1f : supply / demand;
    }

    /// <summary>Whether some engine of the group (or, for group 0, of any group) can run.</summary>
    private bool EnginesOf(ushort group)
    {
        foreach (ref readonly var e in _elements.AsSpan())
        {
            if (e.Kind == ElectricalKind.Engine && (group == 0 || e.Group == group) && e.Supply > 0f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets the primary telegraph step (−5..5); false when the ship has no telegraph.</summary>
    public bool SetTelegraph(int step)
    {
        if (_primaryTelegraph < 0)
        {
            return false;
        }

        ref var primary = ref _elements[_primaryTelegraph];
        primary.Step = Math.Clamp(step, -MaxTelegraphStep, MaxTelegraphStep);
        primary.Order = primary.Step / (float)MaxTelegraphStep;
        return true;
    }

    public int TelegraphStep => _primaryTelegraph >= 0 ? _elements[_primaryTelegraph].Step : 0;

    /// <summary>Sets a throttle's or an elevator's order (clamped to −1..1) by element index; false for any other
    /// element or a value that is not a number.</summary>
    public bool SetControl(int element, float value)
    {
        if ((uint)element >= (uint)_elements.Length || _elements[element].Kind is not (ElectricalKind.Throttle or ElectricalKind.Elevator)
            || !float.IsFinite(value))
        {
            return false;
        }

        ref var e = ref _elements[element];
        e.Order = Math.Clamp(value, -1f, 1f);
        e.Step = (int)MathF.Round(e.Order * MaxTelegraphStep);
        return true;
    }

    /// <summary>Opens or closes a switch by element index; false when it is not a switch.</summary>
    public bool SetSwitch(int element, bool on)
    {
        if ((uint)element >= (uint)_elements.Length || _elements[element].Kind != ElectricalKind.Switch)
        {
            return false;
        }

        _elements[element].On = on;
        return true;
    }
}
