using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

/// <summary>One ship as a network of points, springs and triangles.</summary>
/// <remarks>
/// The points live in a padded grid of slots, one per structural cell, in structure-of-arrays columns;
/// empty cells are slots without mass, and rope points follow the grid in their own rows. Because every
/// structural neighbour sits at a fixed slot offset, the spring pass reads its neighbours with
/// contiguous vector loads and every point gathers its own springs, so no two lanes write one point.
/// Each spring is stored once, on the lower point of its pair, in one of four direction columns
/// (E, N, NE, NW); the point on the other end reads it at the mirrored offset.
/// </remarks>
public sealed partial class ShipBody
{
    /// <summary>Slots the grid is padded and rounded to: a whole number of vectors of any width the
    /// kernels run at (4 lanes with SSE or NEON, 8 with AVX2).</summary>
    private static readonly int Lanes = Math.Max(8, Vector<float>.Count);

    private readonly MaterialTables _materials;
    private readonly int _stride;
    /// <summary>Slots of padding before and after the grid, so offset loads never leave the arrays.</summary>
    private readonly int _pad;
    private readonly int _slotCount;
    private readonly int _firstSlot, _endSlot;
    private readonly int[] _offset = new int[6];
    private readonly float[] _restLength = new float[6];
    private readonly float _cellSize;
    private readonly float _volume;

    // Point columns, indexed by slot.
    internal readonly float[] Px, Py, Qx, Qy, Vx, Vy;
    internal readonly float[] InvMass, RestInvMass, Weight, SolidMass, WaterCapacity, Water, Buoyancy, Live;
    internal readonly float[] SurfaceY, SurfaceVy, FloorY, Fx, Fy, Immersion;
    internal readonly float[] Temperature, Burnt, Light, RestX, RestY;
    internal readonly int[] MaterialOf, PointOf;
    internal readonly PointFlags[] Flags;
    // Spring columns: stiffness (0 = no spring or broken) and breaking strain, per direction.
    internal readonly float[][] K = new float[6][];
    internal readonly float[][] Strength = new float[4][];
    internal readonly bool[][] Original = new bool[4][];
    // The stiffness each spring was built with, so a mended spring gets its own back.
    private readonly float[][] _builtK = new float[6][];
    // Compact point index to slot, in stream order.
    internal readonly int[] SlotOf;
    // The spring pass's working columns: the mass shares of each spring's two ends (towards +offset and towards
    // −offset), once a tick.
    private readonly float[][] _shareOut = new float[4][];
    private readonly float[][] _shareIn = new float[4][];
    /// <summary>What the spring passes read: each spring's share of its error corrected per substep this tick (see
    /// <see cref="UpdateTickStiffness"/>) times the mass share of its lower point (near) and of its far end (far),
    /// both kept at the lower point's slot, once a tick.</summary>
    private readonly float[][] _kNear = new float[4][];
    private readonly float[][] _kFar = new float[4][];
    private readonly float[] _moveX, _moveY;
    /// <summary>Runs of slots, [start, end) pairs on whole blocks of <see cref="Lanes"/>, that hold every point: the
    /// vector loops walk these rather than the whole grid, so empty water and air around a hull cost nothing.
    /// Points never appear or vanish (a destroyed one drifts as debris), so the runs are fixed at creation.</summary>
    private int[] _runs = [];
    /// <summary>Rows of slots from the first slot (the grid's border rows, its rows, the rope rows); per row, its
    /// pieces of the occupied runs, [start, end) pairs in <see cref="_pieces"/> from index _rowPieces[row] to
    /// _rowPieces[row + 1].</summary>
    private readonly int _rowCount;
    private int[] _rowPieces = [], _pieces = [];

    private readonly RopeSpring[] _ropeSprings;

    public ShipBody(uint shipId, ShipDefinition definition, MaterialTables materials, float originX, float? originY = null, float gravityShare = 1f)
    {
        _gravity = SimulationConstants.Gravity * gravityShare;
        ShipId = shipId;
        OriginX = originX;
        _materials = materials;
        Width = definition.Width;
        Height = definition.Height;
        _cellSize = definition.CellSize;
        _volume = _cellSize * _cellSize;
        // Rows start on whole vectors, so a vector never holds two rows and the row sweep can work row by row.
        _stride = RoundUp(Width + 2, Lanes);
        _pad = RoundUp(2 * _stride + 2, Lanes) + Lanes;
        DefinitionHash = HashDefinition(definition);

        int[] paletteMaterial = new int[definition.Palette.Length];
        for (int i = 0; i < paletteMaterial.Length; i++)
        {
            paletteMaterial[i] = materials.StructuralIndex(definition.Palette[i]);
            if (paletteMaterial[i] < 0)
            {
                throw new StartupDataException($"Ship definition palette entry {i} uses the structural colour key {MaterialTableReader.FormatKey(definition.Palette[i])}, which is not in the structural material table");
            }
        }

        var ropePlans = PlanRopes(definition, materials);
        int ropePoints = 0;
        foreach (var plan in ropePlans)
        {
            ropePoints += plan.Intermediate;
        }

        int gridSlots = _stride * (Height + 2);
        // Rope points start a full empty row after the grid so no grid offset reaches them.
        int ropeStart = gridSlots + _stride;
        int used = ropeStart + ropePoints + _stride;
        _firstSlot = _pad;
        _endSlot = _pad + RoundUp(used, _stride);
        _rowCount = (_endSlot - _firstSlot) / _stride;
        _slotCount = _endSlot + _pad;

        _offset[0] = 1; _offset[1] = _stride; _offset[2] = _stride + 1; _offset[3] = _stride - 1;
        _offset[Bend] = 2; _offset[Bend + 1] = 2 * _stride;
        _restLength[0] = _cellSize; _restLength[1] = _cellSize;
        _restLength[2] = _restLength[3] = _cellSize * MathF.Sqrt(2f);
        _restLength[Bend] = _restLength[Bend + 1] = 2f * _cellSize;

        Px = Column(); Py = Column(); Qx = Column(); Qy = Column(); Vx = Column(); Vy = Column();
        InvMass = Column(); RestInvMass = Column(); Weight = Column(); SolidMass = Column(); WaterCapacity = Column(); Water = Column(); Buoyancy = Column(); Live = Column();
        SurfaceY = Column(); SurfaceVy = Column(); FloorY = Column(); Fx = Column(); Fy = Column(); Immersion = Column();
        Temperature = Column(); Burnt = Column(); Light = Column(); RestX = Column(); RestY = Column();
        MaterialOf = new int[_slotCount]; PointOf = new int[_slotCount]; Flags = new PointFlags[_slotCount];
        Array.Fill(MaterialOf, -1); Array.Fill(PointOf, -1);
        Array.Fill(FloorY, -SimulationConstants.WorldSpanY);
        for (int d = 0; d < 4; d++) { K[d] = Column(); Strength[d] = Column(); Original[d] = new bool[_slotCount]; }
        for (int d = 0; d < 4; d++) { _shareOut[d] = Column(); _shareIn[d] = Column(); _kNear[d] = Column(); _kFar[d] = Column(); }
        _massesMoved = new byte[_slotCount / Lanes + 1];
        _allMassesMoved = true;
        _moveX = Column(); _moveY = Column();
        // Sized here, not when the first fire or the first piece of debris needs them: a tick allocates nothing.
        _interiorMask = Column();
        _heatDelta = Column(); _conductivity = Column(); _burnRate = Column(); _ignition = Column(); _waterDelta = Column(); _dampX = Column(); _dampY = Column(); _debrisMarked = new bool[_slotCount];
        int heatBlocks = (_endSlot - _firstSlot) / Lanes;
        _heatHot = new byte[heatBlocks]; _heatWalk = new byte[heatBlocks]; _heatRuns = new int[heatBlocks + 2];
        foreach (var material in materials.Structural)
        {
            _ignitesAtAir |= material.Combustible && material.Ignition <= SimulationConstants.AirTemperature;
        }

        K[Bend] = Column(); K[Bend + 1] = Column();

        int pointCount = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (definition.CellAt(x, y) != ShipDefinition.EmptyCell)
                {
                    pointCount++;
                }
            }
        }

        if (pointCount == 0)
        {
            throw new StartupDataException("Ship definition has no structural cell");
        }

        PointCount = pointCount + ropePoints;
        SlotOf = new int[PointCount];

        // Rest pose: the design centred on originX, resting on the water line its weight asks for.
        float restOriginY = originY ?? -EstimateDraught(definition, paletteMaterial);
        float left = -Width * _cellSize * 0.5f;
        int k = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                ushort cell = definition.CellAt(x, y);
                if (cell == ShipDefinition.EmptyCell)
                {
                    continue;
                }

                int g = GridSlot(x, y);
                InitialisePoint(g, k++, paletteMaterial[cell], left + (x + 0.5f) * _cellSize, restOriginY + (y + 0.5f) * _cellSize,
                    (x + 0.5f) / Width, (y + 0.5f) / Height);
            }
        }

        // Springs between 8-neighbours, from the weaker of the two materials.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int g = GridSlot(x, y);
                if (MaterialOf[g] < 0)
                {
                    continue;
                }

                for (int d = 0; d < 4; d++)
                {
                    int j = g + _offset[d];
                    if (MaterialOf[j] < 0)
                    {
                        continue;
                    }

                    var m = SpringMaterial(materials.Structural[MaterialOf[g]], materials.Structural[MaterialOf[j]]);
                    K[d][g] = m.Role == MaterialRole.Interior ? MathF.Max(InteriorStiffness, m.Stiffness) : MathF.Max(0.02f, m.Stiffness);
                    Strength[d][g] = SpringStrength(materials.Structural[MaterialOf[g]], materials.Structural[MaterialOf[j]]) * StrainScale;
                    Original[d][g] = true;
                }
            }
        }

        // Bending runs of three cells along the edges of members (a mast, a spar, a deck beside a hold: a middle
        // with no cell of its member on one side or both); a run goes when a spring of it breaks.
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int g = GridSlot(x, y);
                if (MaterialOf[g] < 0)
                {
                    continue;
                }

                int m = g + 1;
                if (K[0][g] > 0 && K[0][m] > 0 && Solid(g) && Solid(m) && Solid(m + 1) && Thin(m, _stride))
                {
                    K[Bend][g] = BendShare * MathF.Min(K[0][g], K[0][m]);
                }

                m = g + _stride;
                if (K[1][g] > 0 && K[1][m] > 0 && Solid(g) && Solid(m) && Solid(m + _stride) && Thin(m, 1))
                {
                    K[Bend + 1][g] = BendShare * MathF.Min(K[1][g], K[1][m]);
                }
            }
        }

        for (int d = 0; d < K.Length; d++)
        {
            _builtK[d] = (float[])K[d].Clone();
        }

        BuildBeams();
        MarkOutside();
        _ropeSprings = BuildRopes(definition, ropePlans, ropeStart, ref k, left, restOriginY);
        FindOccupiedRuns();
        PlanBands();
        PlanTickBands();
        SetUpElectrical(definition);
        SetUpAir();
        InitialiseTopology();
        TopologyRevision = 1;
        for (int g = _firstSlot; g < _endSlot; g++) { Qx[g] = Px[g]; Qy[g] = Py[g]; }
        InitialiseStatistics();
        _builtMaterial = (int[])MaterialOf.Clone();
    }

    /// <summary>Structure, not an empty cell or an interior space (air carries no load).</summary>
    /// <summary>The grid slot one cell above <paramref name="g"/>.</summary>
    internal int SlotAbove(int g) => g + _stride;

    /// <summary>Whether the slot holds structure (not an interior space, which is air).</summary>
    internal bool IsSolidSlot(int g) => Solid(g);

    private bool Solid(int g) => MaterialOf[g] >= 0 && _materials.Structural[MaterialOf[g]].Role != MaterialRole.Interior;

    /// <summary>Whether the middle m of a run lies on the edge of its structure across the run (offset o): a line
    /// one cell thick, or the outer fibre of a thicker member, which carries its bending.</summary>
    private bool Thin(int m, int o) => !(InMember(m + o, m) && InMember(m - o, m));

    /// <summary>The modulus a cell bends with, times its fill; infinite for a material the table gives none.</summary>
    private float BendingModulus(int g)
    {
        var m = _materials.Structural[MaterialOf[g]];
        return m.Modulus > 0f ? m.Modulus * m.Fill : float.PositiveInfinity;
    }

    /// <summary>Whether cell g belongs to the same member as cell <paramref name="of"/>: structure bending with at least
    /// an eighth of its modulus. A sail beside a mast is no part of the mast (spruce is 175 times stiffer than canvas),
    /// so the mast's edge is where the canvas begins.</summary>
    private bool InMember(int g, int of)
    {
        if (!Solid(g))
        {
            return false;
        }

        float e = BendingModulus(g), eOf = BendingModulus(of);
        return float.IsPositiveInfinity(e) || float.IsPositiveInfinity(eOf) || e >= eOf / 8f;
    }

    /// <summary>Cells of the member across cell m (across: offset o), m included.</summary>
    private int MemberWidth(int m, int o)
    {
        int n = 1;
        for (int g = m + o; InMember(g, m); g += o)
        {
            n++;
        }

        for (int g = m - o; InMember(g, m); g -= o)
        {
            n++;
        }

        return n;
    }

    public uint ShipId { get; }

    private PhysicalSettings _physics = PhysicalSettings.Default;

    /// <summary>The session's physical settings, from the next tick on.</summary>
    internal PhysicalSettings Physics
    {
        get => _physics;
        set
        {
            // A sea of another temperature warms or cools whatever is in it.
            if (value.SeaTemperature != _physics.SeaTemperature)
            {
                _thermalActive = true;
            }

            _physics = value;
            _allMassesMoved = true;
        }
    }

    /// <summary>World x (m) of the ship's own origin. Point x positions are kept relative to it, so their
    /// precision and the physics do not depend on where in the world the ship is; y is the world's.</summary>
    public double OriginX { get; private set; }
    /// <summary>A world x as the ship's own (relative to its origin).</summary>
    internal float LocalX(float worldX) => (float)(worldX - OriginX);
    /// <summary>World x of a slot.</summary>
    internal float WorldX(int g) => (float)(OriginX + Px[g]);

    public int Width { get; }
    public int Height { get; }
    public float CellSize => _cellSize;
    public int PointCount { get; }
    /// <summary>Digest of the definition the ship was built from; never 0.</summary>
    public ulong DefinitionHash { get; }

    /// <summary>Scale from a material's rated breaking strain to the strain our solver breaks at. The
    /// position solver leaves a small residual stretch under load that a stiffer, slower solver would
    /// not; the scale keeps a sound hull whole in a seaway while overloaded springs still part.</summary>
    public const float StrainScale = 6f;

    /// <summary>Empty grid cells joined edge to edge to the grid's border: the open sea and air
    /// around the ship. Empty pockets enclosed by structure are not outside.</summary>
    private bool[] _outside = [];

    private void MarkOutside()
    {
        _outside = new bool[_slotCount];
        var stack = new Stack<int>();
        for (int x = -1; x <= Width; x++) { stack.Push(Slot(x, -1)); stack.Push(Slot(x, Height)); }
        for (int y = 0; y < Height; y++) { stack.Push(Slot(-1, y)); stack.Push(Slot(Width, y)); }
        int first = Slot(-1, -1), last = Slot(Width, Height);
        while (stack.Count > 0)
        {
            int g = stack.Pop();
            if (g < first || g > last || _outside[g] || MaterialOf[g] >= 0)
            {
                continue;
            }

            int col = (g - _pad) % _stride;
            _outside[g] = true;
            if (col > 0)
            {
                stack.Push(g - 1);
            }

            if (col < _stride - 1)
            {
                stack.Push(g + 1);
            }

            stack.Push(g + _stride);
            stack.Push(g - _stride);
        }
        int Slot(int x, int y) => _pad + (y + 1) * _stride + (x + 1);
    }

    private void FindOccupiedRuns()
    {
        var runs = new List<int>();
        int start = -1;
        for (int block = _firstSlot; block < _endSlot; block += Lanes)
        {
            bool occupied = Array.IndexOf(Live, 1f, block, Lanes) >= 0;
            if (occupied && start < 0)
            {
                start = block;
            }

            if (!occupied && start >= 0) { runs.Add(start); runs.Add(block); start = -1; }
        }
        if (start >= 0) { runs.Add(start); runs.Add(_endSlot); }
        _runs = [.. runs];
        // The same runs cut at the rows: a row's occupied blocks, in one or more pieces (a mast, a funnel, a hull).
        var pieces = new List<int>();
        _rowPieces = new int[_rowCount + 1];
        for (int row = 0; row < _rowCount; row++)
        {
            _rowPieces[row] = pieces.Count / 2;
            int a = _firstSlot + row * _stride, b = a + _stride;
            for (int r = 0; r < _runs.Length; r += 2)
            {
                int from = Math.Max(a, _runs[r]), to = Math.Min(b, _runs[r + 1]);
                if (from < to) { pieces.Add(from); pieces.Add(to); }
            }
        }
        _rowPieces[_rowCount] = pieces.Count / 2;
        _pieces = [.. pieces];
        OccupiedSlotCount = 0;
        for (int r = 0; r < _runs.Length; r += 2)
        {
            OccupiedSlotCount += _runs[r + 1] - _runs[r];
        }
    }

    /// <summary>Slots the vector loops walk: the occupied blocks of the grid and the rope rows.</summary>
    public int OccupiedSlotCount { get; private set; }
    /// <summary>Slots of the padded grid and rope rows, empty ones included.</summary>
    public int SlotCount => _endSlot - _firstSlot;

    /// <summary>Direction index of the first bending column (runs along E; the next along N), stored on
    /// the run's first slot.</summary>
    internal const int Bend = 4;
    /// <summary>Bending stiffness of a run against the straight springs in it.</summary>
    private const float BendShare = 1f;

    /// <summary>Least stiffness between two interior (air) points. The air in a hull carries the hull's
    /// buoyancy; were it as soft as its table value, it would slide about inside the hull like a
    /// liquid when the ship heels and rob the ship of its stability.</summary>
    public const float InteriorStiffness = 0.6f;

    /// <summary>The material a spring between two points is made of: the weaker one (by breaking
    /// strain), stiffness and strength together. An interior space is air, not structure: against a
    /// structural material the structure decides, so a hull holds its air spaces as stiffly as itself.</summary>
    /// <summary>Breaking strain of a spring between two points: the weaker material's, but air tears nothing. Between
    /// structure and an interior space the spring holds the space's air in place; its stretch is the air's give, not
    /// the structure's, so it parts only as air would (a window breaks by its strain against its frame, not because
    /// the cabin behind it is squeezed).</summary>
    internal static float SpringStrength(StructuralMaterial a, StructuralMaterial b) =>
        a.Role == MaterialRole.Interior || b.Role == MaterialRole.Interior ? MathF.Max(a.Strength, b.Strength) : SpringMaterial(a, b).Strength;

    internal static StructuralMaterial SpringMaterial(StructuralMaterial a, StructuralMaterial b)
    {
        bool airA = a.Role == MaterialRole.Interior, airB = b.Role == MaterialRole.Interior;
        if (airA != airB)
        {
            return airA ? b : a;
        }

        return a.Strength <= b.Strength ? a : b;
    }

    private float[] Column() => new float[_slotCount];
    private static int RoundUp(int n, int m) => (n + m - 1) / m * m;
    internal int GridSlot(int x, int y) => _pad + (y + 1) * _stride + (x + 1);

    private void InitialisePoint(int g, int pointIndex, int material, float x, float y, float u, float v)
    {
        var m = _materials.Structural[material];
        TakeMaterial(g, material);
        PointOf[g] = pointIndex;
        SlotOf[pointIndex] = g;
        Px[g] = x; Py[g] = y;
        RestX[g] = u; RestY[g] = v;
        Live[g] = 1f;
        TakeMaterialMass(g, m);
        Buoyancy[g] = SimulationConstants.WaterDensity * _gravity * _volume;
        Immersion[g] = m.Role == MaterialRole.Interior ? 1f : Math.Clamp(-y / _cellSize + 0.5f, 0f, 1f);
        MarkInterior(g, m);
        SetMass(g);
        Temperature[g] = SimulationConstants.AirTemperature;
        Flags[g] = PointFlags.Live | (m.Watertight ? PointFlags.None : PointFlags.Permeable);
    }

    /// <summary>A slot's solid mass and the water its cell can take in, from its material: the material fills its share
    /// of the cell and water may take the rest (all of an interior space).</summary>
    private void TakeMaterialMass(int g, StructuralMaterial m)
    {
        SolidMass[g] = MathF.Max(0.05f, m.Density * _volume * m.Fill);
        float capacityShare = m.Role == MaterialRole.Interior ? 1f : 1f - m.Fill;
        WaterCapacity[g] = SimulationConstants.WaterDensity * _volume * capacityShare;
    }

    /// <summary>Gravity in this body's world, m/s² (the sea's, scaled by the world's gravity share).</summary>
    private readonly float _gravity;

    /// <summary>The mass a point would move with carrying the water about it, over the mass it moves with: 1 under
    /// water, more in the air. An interior space carries what its hold carries now: 1 in the air too, so a field's
    /// pull on a hold's air is no more than on the hold's share of the water it carries.</summary>
    internal float CarriedMassShare(int g) =>
        (SolidMass[g] + MathF.Min(Water[g], 1f) * WaterCapacity[g] + AddedMass * (_interiorMask[g] != 0f ? Immersion[g] : 1f)) * InvMass[g];

    /// <summary><see cref="SetMass"/> for every point, a vector of slots at a time (the same arithmetic, lane by lane);
    /// with <paramref name="waterRoomOnly"/>, only for the points with room for water.</summary>
    /// <remarks>PERF: the rest inverse mass is left as it is: it follows the solid mass and the slot's life alone, which
    /// change only where <see cref="SetMass"/> follows (a point made, a point burnt to ash), so working it out again
    /// gave what it held, bit for bit, for a division a vector of slots.</remarks>
    private void SetMasses(bool waterRoomOnly)
    {
        for (int r = 0; r < _runs.Length; r += 2)
        {
            SetMasses(_runs[r], _runs[r + 1], waterRoomOnly);
        }
    }

    private void SetMasses(int a, int b, bool waterRoomOnly)
    {
        ref float solid = ref SolidMass[0], capacity = ref WaterCapacity[0], water = ref Water[0], live = ref Live[0];
        ref float immersion = ref Immersion[0], inv = ref InvMass[0], weight = ref Weight[0];
        ref int pointOf = ref PointOf[0];
        var added = Vector.Create(AddedMass);
        var gravity = Vector.Create(_gravity);
        var one = Vector<float>.One;
        {
            for (int g = a; g < b; g += Vector<float>.Count)
            {
                nuint i = (nuint)g;
                var cap = Vector.LoadUnsafe(ref capacity, i);
                var point = Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref pointOf, i), Vector<int>.Zero);
                if (waterRoomOnly)
                {
                    point &= Vector.AsVectorInt32(Vector.GreaterThan(cap, Vector<float>.Zero));
                }

                if (Vector.EqualsAll(point, Vector<int>.Zero))
                {
                    continue;
                }

                var s = Vector.LoadUnsafe(ref solid, i);
                var l = Vector.LoadUnsafe(ref live, i);
                var m = s + Vector.Min(Vector.LoadUnsafe(ref water, i), one) * cap;
                var p = Vector.AsVectorSingle(point);
                var oldInv = Vector.LoadUnsafe(ref inv, i);
                var newInv = Vector.ConditionalSelect(p, l / (m + added * Vector.LoadUnsafe(ref immersion, i)), oldInv);
                // Bit for bit: the mass shares of a block whose masses stand as they were are not worked out again.
                if (!Vector.EqualsAll(Vector.AsVectorInt32(newInv), Vector.AsVectorInt32(oldInv)))
                {
                    _massesMoved[g / Lanes] = 1;
                }

                newInv.StoreUnsafe(ref inv, i);
                Vector.ConditionalSelect(p, l * m * gravity, Vector.LoadUnsafe(ref weight, i)).StoreUnsafe(ref weight, i);
            }
        }
    }

    internal void SetMass(int g)
    {
        MarkMassesMoved(g);
        float m = SolidMass[g] + MathF.Min(Water[g], 1f) * WaterCapacity[g];
        InvMass[g] = Live[g] / (m + AddedMass * Immersion[g]);
        RestInvMass[g] = Live[g] / (SolidMass[g] + AddedMass);
        Weight[g] = Live[g] * m * _gravity;
    }

    /// <summary>Water carried along with a point as it moves under the surface: inertia that is not weight, times
    /// the point's share under water (<see cref="Immersion"/>), so a body falls at g in the air. Interior spaces
    /// keep all of it while any of the ship touches the water: nearly massless, they would be flung about by the
    /// loads of the structure around them, and the decks and mast steps over the holds lean on it. Clear of the
    /// water the holds let it go (<see cref="_holdCarry"/>): inertia without weight would brake the fall.</summary>
    internal float AddedMass => 0.2f * SimulationConstants.WaterDensity * _volume;

    private float EstimateDraught(ShipDefinition definition, int[] paletteMaterial)
    {
        // The row at which the displaced cells carry the ship's weight.
        double mass = 0;
        var rowCells = new int[definition.Height];
        for (int y = 0; y < definition.Height; y++)
        {
            for (int x = 0; x < definition.Width; x++)
            {
                ushort c = definition.CellAt(x, y);
                if (c == ShipDefinition.EmptyCell)
                {
                    continue;
                }

                var m = _materials.Structural[paletteMaterial[c]];
                mass += Math.Max(0.05, m.Density * _volume * m.Fill);
                rowCells[y]++;
            }
        }

        double displaced = 0;
        for (int y = 0; y < definition.Height; y++)
        {
            double row = rowCells[y] * _volume * SimulationConstants.WaterDensity;
            if (displaced + row >= mass)
            {
                return (float)((y + (mass - displaced) / Math.Max(row, 1e-9)) * _cellSize);
            }

            displaced += row;
        }
        return definition.Height * _cellSize;
    }

    private static ulong HashDefinition(ShipDefinition d)
    {
        ulong h = Fnv1a.OffsetBasis;
        h = Fnv1a.AppendValue(h, d.Width);
        h = Fnv1a.AppendValue(h, d.Height);
        h = Fnv1a.AppendValue(h, d.CellSize);
        h = Fnv1a.Append<uint>(h, d.Palette);
        h = Fnv1a.Append<ushort>(h, d.Cells);
        h = Fnv1a.Append<ShipElectricalElement>(h, d.Electrical);
        h = Fnv1a.Append<ShipRope>(h, d.Ropes);
        return h == 0 ? 1 : h;
    }
}

