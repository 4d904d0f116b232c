using System.Numerics;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Share of a point's room filled per second through an opening fully under water.</summary>
    private const float IntakeRate = 3f;
    /// <summary>Share drained per second through an opening above the water.</summary>
    private const float DrainRate = 0.8f;
    /// <summary>Levelling between neighbours, 1/s.</summary>
    private const float SpreadRate = 6f;
    /// <summary>Downhill flow between neighbours, 1/s.</summary>
    private const float FallRate = 6f;
    /// <summary>Water share can exceed 1 under pressure; it weighs only what fills the room.</summary>
    private const float MaxPressure = 40f;

    private readonly float[] _waterDelta;
    private bool _anyWater;

    /// <summary>Water comes in through open, permeable points under the surface, drains from those
    /// above it, runs downhill and levels out between permeable neighbours, and weighs the ship down.</summary>
    private void UpdateWater(float dt)
    {
        bool changed = false;
        float invCell = 1f / _cellSize;
        float intake = IntakeRate * _physics.Leak, drain = DrainRate * _physics.Leak;
        float spread = SpreadRate * _physics.Seep, falling = FallRate * _physics.Seep;
        for (int n = 0; n < ExposedPermeableCount; n++)
        {
            int g = _exposedPermeable[n];
            float depth = (SurfaceY[g] - Py[g]) * invCell;
            float share = Math.Clamp(depth + 0.5f, 0f, 1f);
            float w = Water[g];
            // Under water an opening is pressed full and beyond, by the depth of water above it (in cells).
            float target = 1f + MathF.Max(0f, depth);
            float nw = share > 0f
                ? w + MathF.Min(1f, intake * share * dt) * (target - w)
                : w - MathF.Min(1f, drain * dt) * w;
            if (nw != w) { Water[g] = Math.Clamp(nw, 0f, MaxPressure); changed = true; }
        }
        if (!changed && !_anyWater)
        {
            return;
        }

        _waterRates = (invCell, spread, falling, dt);
        bool any = false;
        if (_pool is { } pool)
        {
            // PERF: each band's rows to an item, as the flows, the shares and the wetting need them (see
            // FlowBandWater); every slot comes out as on one thread.
            pool.Run(this, BandWaterFlows, _bandCount, default, LaneLimit);
            pool.Run(this, BandWaterSpread, _bandCount, default, LaneLimit);
            pool.Run(this, BandWaterWetting, _bandCount, default, LaneLimit);
            for (int band = 0; band < _bandCount; band++)
            {
                any |= _bandWet[band];
            }
        }
        else
        {
            Array.Clear(_waterDelta, _firstSlot, _endSlot - _firstSlot);
            // Only points hold water: the occupied runs, in slot order as the whole grid was.
            for (int r = 0; r < _runs.Length; r += 2)
            {
                FlowWater(_runs[r], _runs[r + 1], northOnly: false, int.MaxValue);
            }

            for (int r = 0; r < _runs.Length; r += 2)
            {
                any |= SpreadWaterDeltas(_runs[r], _runs[r + 1]);
            }

            SetMasses(waterRoomOnly: true);
            for (int r = 0; r < _runs.Length; r += 2)
            {
                any |= WetRooms(_runs[r], _runs[r + 1]);
            }
        }

        _anyWater = any;
    }

    /// <summary>What <see cref="UpdateWater"/> hands its slot ranges: 1 / cell (1/m), the levelling and downhill rates
    /// (1/s) and the tick (s).</summary>
    private (float InvCell, float Spread, float Falling, float Dt) _waterRates;

    /// <summary>Per band, whether its points held water after the flows and the wetting.</summary>
    private readonly bool[] _bandWet = new bool[RowBandPool.MaxItems];

    /// <summary>Clears the flows of a band's rows, then adds, in the single thread's order: the flows north out of the
    /// row below its first (that band's rows, only read), then its own rows' flows, those north out of its last row
    /// into the band above but taken out of its own points only (the band above adds them itself). A slot's flows come
    /// in from the south, from the west, then go out east and north, so each slot sums them in the order the whole
    /// ship's sweep did.</summary>
    private void FlowBandWater(int band)
    {
        int rowFrom = _bandRows[band], rowTo = _bandRows[band + 1];
        int pieceFrom = _rowPieces[rowFrom], pieceTo = _rowPieces[rowTo];
        for (int piece = pieceFrom; piece < pieceTo; piece++)
        {
            Array.Clear(_waterDelta, _pieces[2 * piece], _pieces[2 * piece + 1] - _pieces[2 * piece]);
        }

        if (rowFrom > 0)
        {
            for (int piece = _rowPieces[rowFrom - 1]; piece < pieceFrom; piece++)
            {
                FlowWater(_pieces[2 * piece], _pieces[2 * piece + 1], northOnly: true, int.MaxValue);
            }
        }

        int limit = band + 1 < _bandCount ? _firstSlot + rowTo * _stride : int.MaxValue;
        for (int piece = pieceFrom; piece < pieceTo; piece++)
        {
            FlowWater(_pieces[2 * piece], _pieces[2 * piece + 1], northOnly: false, limit);
        }
    }

    /// <summary>The flows between permeable neighbours out of the points of the whole vectors of slots [a, b), east
    /// and north, into the flows' column: with <paramref name="northOnly"/> only those north, added to the far ends
    /// alone; a far end at or past <paramref name="limit"/> is left for its own band to add.</summary>
    private void FlowWater(int a, int b, bool northOnly, int limit)
    {
        var (invCell, spread, falling, dt) = _waterRates;
        var delta = _waterDelta;
        const PointFlags open = PointFlags.Permeable | PointFlags.Live;
        int lanes = Vector<float>.Count;
        for (int block = a; block < b; block += lanes)
        {
            // PERF: a vector of slots dry, and dry beside them, has no flow to pass on.
            if (DryAround(block, below: false))
            {
                continue;
            }

            for (int g = block; g < block + lanes; g++)
            {
                if ((Flags[g] & open) != open)
                {
                    continue;
                }

                float wi = Water[g];
                // Edge neighbours only: water does not leak through the corner where two hull cells meet.
                for (int d = northOnly ? 1 : 0; d < 2; d++)
                {
                    if (K[d][g] <= 0f)
                    {
                        continue;
                    }

                    int j = g + _offset[d];
                    if ((Flags[j] & open) != open)
                    {
                        continue;
                    }

                    float wj = Water[j];
                    if (wi == 0f && wj == 0f)
                    {
                        continue;
                    }
                    // Capacities differ between materials, so flows are in kilograms and shares follow.
                    float ci = WaterCapacity[g], cj = WaterCapacity[j];
                    float dy = (Py[g] - Py[j]) * invCell;
                    float fall = dy > 0f
                        ? falling * MathF.Min(1f, dy) * MathF.Min(wi, 1f) * MathF.Max(0f, 1f - wj)
                        : falling * MathF.Max(-1f, dy) * MathF.Min(wj, 1f) * MathF.Max(0f, 1f - wi);
                    float flow = ((wi - wj) * spread + fall) * dt * MathF.Min(ci, cj);
                    // No pair may take more than an eighth of a point's water in one tick.
                    flow = Math.Clamp(flow, -wj * cj * 0.125f, wi * ci * 0.125f);
                    if (!northOnly)
                    {
                        delta[g] -= flow;
                    }

                    if (j < limit)
                    {
                        delta[j] += flow;
                    }
                }
            }
        }
    }

    /// <summary>A watertight cell is its plate and the room behind it. Beside a flooded space that room is flooded
    /// too: the hull no longer floats on the air it held, and a holed hull sinks when its plates are heavier than the
    /// water they displace. Over the whole vectors of slots [a, b); true when any of them took water. Only the
    /// watertight points are written and only the permeable ones read, so the slots may be taken in any order.</summary>
    private bool WetRooms(int a, int b)
    {
        bool any = false;
        const PointFlags wetting = PointFlags.Permeable | PointFlags.Live;
        int lanes = Vector<float>.Count;
        for (int block = a; block < b; block += lanes)
        {
            // A dry vector of slots among dry neighbours stays dry. On the bands' threads the look may see a watertight
            // neighbour another band is wetting meanwhile: that decides only whether the slots are looked at one by one.
            if (DryAround(block, below: true))
            {
                continue;
            }

            for (int g = block; g < block + lanes; g++)
            {
                if ((Flags[g] & wetting) != PointFlags.Live || WaterCapacity[g] <= 0f)
                {
                    continue;
                }

                float w = 0f;
                for (int d = 0; d < 2; d++)
                {
                    int j = g + _offset[d];
                    if ((Flags[j] & wetting) == wetting)
                    {
                        w = MathF.Max(w, Water[j]);
                    }

                    j = g - _offset[d];
                    if ((Flags[j] & wetting) == wetting)
                    {
                        w = MathF.Max(w, Water[j]);
                    }
                }
                w = MathF.Min(w, 1f);
                if (w == Water[g])
                {
                    continue;
                }

                Water[g] = w;
                any |= w > 0f;
                SetMass(g);
            }
        }

        return any;
    }

    /// <summary>A band's rows through <see cref="SpreadWaterDeltas"/> and <see cref="SetMasses(int, int, bool)"/>
    /// (<paramref name="wetting"/> false) or <see cref="WetRooms"/>, noting whether they hold water.</summary>
    private void SpreadBandWater(int band, bool wetting)
    {
        bool any = wetting && _bandWet[band];
        for (int piece = _rowPieces[_bandRows[band]]; piece < _rowPieces[_bandRows[band + 1]]; piece++)
        {
            int a = _pieces[2 * piece], b = _pieces[2 * piece + 1];
            if (wetting)
            {
                any |= WetRooms(a, b);
            }
            else
            {
                any |= SpreadWaterDeltas(a, b);
                SetMasses(a, b, waterRoomOnly: true);
            }
        }

        _bandWet[band] = any;
    }

    /// <summary>Whether the vector of slots from <paramref name="g"/> holds no water, nor do the slots east and north of
    /// each (and, with <paramref name="below"/>, west and south too).</summary>
    private bool DryAround(int g, bool below)
    {
        ref float water = ref Water[0];
        nuint i = (nuint)g, e = (nuint)_offset[0], n = (nuint)_offset[1];
        var zero = Vector<float>.Zero;
        var dry = Vector.Equals(Vector.LoadUnsafe(ref water, i), zero) & Vector.Equals(Vector.LoadUnsafe(ref water, i + e), zero)
                  & Vector.Equals(Vector.LoadUnsafe(ref water, i + n), zero);
        if (below)
        {
            dry &= Vector.Equals(Vector.LoadUnsafe(ref water, i - e), zero) & Vector.Equals(Vector.LoadUnsafe(ref water, i - n), zero);
        }

        return Vector.EqualsAll(dry, Vector<int>.AllBitsSet);
    }

    /// <summary>Each point of the whole vectors of slots [a, b) with room for water takes its share of the flows, a
    /// vector of slots at a time; true when any point holds water.</summary>
    private bool SpreadWaterDeltas(int a, int b)
    {
        ref float capacity = ref WaterCapacity[0], water = ref Water[0], delta = ref _waterDelta[0];
        var zero = Vector<float>.Zero;
        var most = Vector.Create(MaxPressure);
        var least = Vector.Create(1e-6f);
        var wet = Vector<int>.Zero;
        for (int g = a; g < b; g += Vector<float>.Count)
        {
            nuint i = (nuint)g;
            var c = Vector.LoadUnsafe(ref capacity, i);
            var room = Vector.GreaterThan(c, zero);
            if (Vector.EqualsAll(room, Vector<int>.Zero))
            {
                continue;
            }

            var w = Vector.LoadUnsafe(ref water, i);
            var d = Vector.LoadUnsafe(ref delta, i);
            // Math.Clamp's own steps: below the least the least, above the most the most, else the value.
            var sum = w + d / Vector.ConditionalSelect(room, c, Vector<float>.One);
            var clamped = Vector.ConditionalSelect(Vector.LessThan(sum, zero), zero, Vector.ConditionalSelect(Vector.GreaterThan(sum, most), most, sum));
            w = Vector.ConditionalSelect(Vector.Equals(d, zero), w, clamped);
            w = Vector.ConditionalSelect(Vector.LessThan(w, least), zero, w);
            wet |= room & Vector.GreaterThan(w, zero);
            Vector.ConditionalSelect(room, w, Vector.LoadUnsafe(ref water, i)).StoreUnsafe(ref water, i);
        }
        return !Vector.EqualsAll(wet, Vector<int>.Zero);
    }

    /// <summary>Pours water into the permeable points within a radius (m): a share 0..1 of their room.</summary>
    internal void AddWater(float x, float y, float radius, float share)
    {
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Permeable) == 0 || WaterCapacity[g] <= 0f)
            {
                continue;
            }

            float dx = WorldX(g) - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2)
            {
                continue;
            }

            Water[g] = Math.Clamp(Water[g] + share, 0f, MaxPressure);
            SetMass(g);
            _anyWater = true;
        }
    }
}
