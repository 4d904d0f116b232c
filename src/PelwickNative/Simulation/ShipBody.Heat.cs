using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>°C a burning point heads for.</summary>
    private const float FlameTemperature = 900f;
    /// <summary>Water share at and above which a point does not burn.</summary>
    private const float QuenchWater = 0.3f;
    private const float ConductionRate = 6f;

    private readonly float[] _heatDelta;
    /// <summary>Per slot, its material's conductivity (0 for an empty slot), kept with <see cref="MaterialOf"/>.</summary>
    private readonly float[] _conductivity;
    internal ReadOnlySpan<float> SlotConductivity => _conductivity;
    /// <summary>Per slot, its material's burn rate (share of the point a second), kept with <see cref="MaterialOf"/>.</summary>
    private readonly float[] _burnRate;
    internal ReadOnlySpan<float> SlotBurnRate => _burnRate;
    /// <summary>Per slot, the temperature at which its material catches fire, °C (+∞ for one that does not burn), kept
    /// with <see cref="MaterialOf"/>: a point cooler than this catches no fire.</summary>
    private readonly float[] _ignition;
    internal ReadOnlySpan<float> SlotIgnition => _ignition;

    /// <summary>Slot g is made of the material at <paramref name="material"/> from now on, with the columns the heat pass
    /// reads in its place.</summary>
    private void TakeMaterial(int g, int material)
    {
        var m = _materials.Structural[material];
        MaterialOf[g] = material;
        _conductivity[g] = m.Conductivity;
        _burnRate[g] = m.BurnRate;
        _ignition[g] = m.Combustible ? m.Ignition : float.PositiveInfinity;
    }
    private bool _thermalActive;

    // PERF: a fire warms a few blocks of a ship while the rest stands at the air's temperature, where the heat pass
    // leaves a point exactly as it was (no flow between equal temperatures, no cooling towards what it already is).
    // So the pass walks only the blocks that hold a point off the air's temperature or burning (_heatHot, one byte a
    // block of Lanes slots), with their eight neighbouring blocks, whose points may take or give heat across the
    // edge. That holds only while the sea is at the air's temperature too (else every wet point moves towards the
    // sea) and no combustible material ignites at the air's temperature; otherwise the whole ship is walked.
    private readonly byte[] _heatHot;
    private readonly byte[] _heatWalk;
    /// <summary>[start, end) slot pairs of the blocks the pass walks this tick, in slot order.</summary>
    private readonly int[] _heatRuns;
    /// <summary>Whether <see cref="_heatHot"/> holds every block a point of which is off the air's temperature or
    /// burning; cleared whenever temperatures change outside the pass in a way it does not follow.</summary>
    private bool _heatHotKnown;
    private readonly bool _ignitesAtAir;

    /// <summary>The heat pass walks only the blocks near heat; off, it walks the whole ship (the same world).</summary>
    internal static bool HeatSkipsColdBlocks { get; set; } = true;

    /// <summary>Burning points that neither go out nor burn out this pass go a vector at a time; off, point by point (the
    /// same world).</summary>
    internal static bool HeatBurnsByVectors { get; set; } = true;

    /// <summary>Slots the last heat pass walked.</summary>
    internal int HeatSlotsWalked { get; private set; }

    /// <summary>Combustion events put out by water so far.</summary>
    public ulong SmotheredEventCount { get; private set; }
    public int BurningCount { get; private set; }

    private int HeatBlock(int g) => (g - _firstSlot) / Lanes;

    /// <summary>A point's temperature was set outside the heat pass: its block is walked from the next pass on.</summary>
    internal void MarkHeated(int g) => _heatHot[HeatBlock(g)] = 1;

    private static bool IsHeatHot(PointFlags f, float t) =>
        (f & PointFlags.Live) != 0 && (t != SimulationConstants.AirTemperature || (f & PointFlags.Burning) != 0);

    /// <summary>Heat spreads along springs, leaks to the air and the sea; combustible points above their
    /// ignition temperature burn, heat their neighbours and are used up; water puts them out.</summary>
    private void UpdateHeat(float dt)
    {
        if (!_thermalActive)
        {
            return;
        }

        bool skipping = HeatSkipsColdBlocks && !_ignitesAtAir && _physics.SeaTemperature == SimulationConstants.AirTemperature;
        int runCount;
        if (skipping)
        {
            if (!_heatHotKnown)
            {
                FindHeatHotBlocks();
            }

            runCount = FindHeatRuns();
        }
        else
        {
            _heatRuns[0] = _firstSlot;
            _heatRuns[1] = _endSlot;
            runCount = 1;
        }
        var runs = _heatRuns;
        int walked = 0;
        for (int r = 0; r < 2 * runCount; r += 2)
        {
            walked += runs[r + 1] - runs[r];
        }

        HeatSlotsWalked = walked;
        for (int r = 0; r < 2 * runCount; r += 2)
        {
            ConductHeat(runs[r], runs[r + 1], dt);
        }

        bool active = false;
        int burning = 0;
        for (int r = 0; r < 2 * runCount; r += 2)
        {
            BurnAndCool(runs[r], runs[r + 1], dt, ref burning, ref active);
        }

        BurningCount = burning;
        _thermalActive = active;
        // The walk over the whole ship marks every block as well; a pass that stops follows nothing until it starts
        // again.
        _heatHotKnown = active;
    }

    private void FindHeatHotBlocks()
    {
        for (int block = _firstSlot; block < _endSlot; block += Lanes)
        {
            bool hot = false;
            for (int g = block; g < block + Lanes; g++)
            {
                hot |= IsHeatHot(Flags[g], Temperature[g]);
            }

            _heatHot[HeatBlock(block)] = hot ? (byte)1 : (byte)0;
        }
        _heatHotKnown = true;
    }

    /// <summary>The hot blocks and their eight neighbours, as runs of slots in slot order; returns the run count.</summary>
    private int FindHeatRuns()
    {
        var hot = _heatHot;
        var walk = _heatWalk;
        int blocks = hot.Length, perRow = _stride / Lanes;
        walk.AsSpan().Clear();
        int b = hot.AsSpan().IndexOf((byte)1);
        while (b >= 0)
        {
            // Every spring reaches one slot along the row and at most one row up or down, so one block either side
            // in this row and the rows beside it.
            for (int row = -perRow; row <= perRow; row += perRow)
            {
                int from = Math.Max(0, b + row - 1), to = Math.Min(blocks - 1, b + row + 1);
                for (int n = from; n <= to; n++)
                {
                    walk[n] = 1;
                }
            }
            int next = hot.AsSpan(b + 1).IndexOf((byte)1);
            b = next < 0 ? -1 : b + 1 + next;
        }
        int runs = 0;
        int start = walk.AsSpan().IndexOf((byte)1);
        while (start >= 0)
        {
            int length = walk.AsSpan(start).IndexOf((byte)0);
            int end = length < 0 ? blocks : start + length;
            _heatRuns[runs * 2] = _firstSlot + start * Lanes;
            _heatRuns[runs * 2 + 1] = _firstSlot + end * Lanes;
            runs++;
            int next = end < blocks ? walk.AsSpan(end).IndexOf((byte)1) : -1;
            start = next < 0 ? -1 : end + next;
        }
        return runs;
    }

    /// <summary>Each slot of the whole blocks [from, to) gathers its heat flow into <see cref="_heatDelta"/>.</summary>
    /// <remarks>PERF: a vector of slots at a time, each slot taking the flows along its eight springs itself, so no two
    /// lanes write one slot. The flows come in the order a walk spring by spring from the lowest slot up adds them
    /// (the springs from the row below, NE, N, NW, then the E one from the slot before, then the slot's own E, N, NE,
    /// NW), so each sum rounds as it did; a spring that carries nothing adds +0, which changes no sum (one begun at +0
    /// is never −0). A flow is taken from a spring whose lower point the walk did not reach only
    /// when its ends differ, which the blocks walked rule out: both ends then stand at the air's temperature.</remarks>
    private void ConductHeat(int from, int to, float dt)
    {
        int lanes = Vector<float>.Count;
        nuint s = (nuint)_stride;
        var flow = new HeatFlow(this, dt);
        ref float delta = ref _heatDelta[0];
        ref float kE = ref K[0][0], kN = ref K[1][0], kNE = ref K[2][0], kNW = ref K[3][0];
        for (int g = from; g < to; g += lanes)
        {
            nuint i = (nuint)g;
            var sum = Vector<float>.Zero;
            sum -= flow.Along(ref kNE, i - s - 1, s + 1);
            sum -= flow.Along(ref kN, i - s, s);
            sum -= flow.Along(ref kNW, i - s + 1, s - 1);
            sum -= flow.Along(ref kE, i - 1, 1);
            sum += flow.Along(ref kE, i, 1);
            sum += flow.Along(ref kN, i, s);
            sum += flow.Along(ref kNE, i, s + 1);
            sum += flow.Along(ref kNW, i, s - 1);
            sum.StoreUnsafe(ref delta, i);
        }
    }

    /// <summary>The heat flow along one direction's springs, a vector of lower points at a time.</summary>
    private readonly ref struct HeatFlow
    {
        private readonly ref float _temperature;
        private readonly ref float _conductivity;
        private readonly ref int _pointOf;
        private readonly Vector<float> _rate, _dt, _cap;

        public HeatFlow(ShipBody ship, float dt)
        {
            _temperature = ref ship.Temperature[0];
            _conductivity = ref ship._conductivity[0];
            _pointOf = ref ship.PointOf[0];
            _rate = new Vector<float>(ConductionRate);
            _dt = new Vector<float>(dt);
            // Eight neighbours share the flow, so the explicit step stays stable below 1/8.
            _cap = new Vector<float>(0.12f);
        }

        /// <summary>Per lane, the heat the spring of column <paramref name="k"/> from the lower point at
        /// <paramref name="lower"/> carries into it from the point <paramref name="reach"/> slots on, +0 where there is
        /// no spring, the lower slot holds no point or both ends stand at one temperature.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector<float> Along(ref float k, nuint lower, nuint reach)
        {
            var ti = Vector.LoadUnsafe(ref _temperature, lower);
            var diff = Vector.LoadUnsafe(ref _temperature, lower + reach) - ti;
            var rate = Vector.Min(_cap, _rate * Vector.Min(Vector.LoadUnsafe(ref _conductivity, lower), Vector.LoadUnsafe(ref _conductivity, lower + reach)) * _dt);
            var flows = Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref _pointOf, lower), Vector<int>.Zero)
                & ~Vector.LessThanOrEqual(Vector.LoadUnsafe(ref k, lower), Vector<float>.Zero)
                & ~Vector.Equals(diff, Vector<float>.Zero);
            return LaneMath.Select(flows, diff * rate, Vector<float>.Zero);
        }
    }

    /// <summary>The live points of the whole blocks [from, to) take their heat flow, cool, burn, go out or catch fire;
    /// each block is marked as near heat or not.</summary>
    /// <remarks>PERF: a vector of slots at a time where no point catches fire, goes out or burns out: there a point only
    /// takes its flow, cools and, burning, heads for the flame's temperature and burns on (the same steps as
    /// <see cref="BurnAndCool(int, float, out float)"/>); elsewhere point by point. A point cooler than its material's
    /// ignition (a column beside the material, +∞ for iron) catches no fire, so hot iron beside a fire goes by vectors
    /// too.</remarks>
    private void BurnAndCool(int from, int to, float dt, ref int burning, ref bool active)
    {
        int lanes = Vector<float>.Count;
        float sea = _physics.SeaTemperature;
        var vAir = new Vector<float>(SimulationConstants.AirTemperature);
        var vSea = new Vector<float>(sea);
        var vInvCell = new Vector<float>(1f / _cellSize);
        var vHalf = new Vector<float>(0.5f);
        var vOne = Vector<float>.One;
        var vFour = new Vector<float>(4f);
        var vDt = new Vector<float>(dt);
        var vAirShare = new Vector<float>(MathF.Min(1f, 0.02f * dt));
        var vNear = new Vector<float>(0.5f);
        var vQuench = new Vector<float>(QuenchWater);
        var vFlame = new Vector<float>(FlameTemperature);
        var vFlameShare = new Vector<float>(MathF.Min(1f, 1.5f * dt));
        bool byVectors = HeatBurnsByVectors;
        ref float temperature = ref Temperature[0], delta = ref _heatDelta[0], surface = ref SurfaceY[0], py = ref Py[0], water = ref Water[0];
        ref float burnt = ref Burnt[0], burnRate = ref _burnRate[0], ignition = ref _ignition[0];
        ref int pointOf = ref PointOf[0];
        for (int block = from; block < to; block += Lanes)
        {
            bool hot = false;
            for (int v = block; v < block + Lanes; v += lanes)
            {
                nuint i = (nuint)v;
                var live = Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref pointOf, i), Vector<int>.Zero);
                bool anyBurning = AnyBurning(v, lanes);
                if (!anyBurning || byVectors)
                {
                    var before = Vector.LoadUnsafe(ref temperature, i);
                    var t = before + Vector.LoadUnsafe(ref delta, i);
                    var level = (Vector.LoadUnsafe(ref surface, i) - Vector.LoadUnsafe(ref py, i)) * vInvCell + vHalf;
                    var share = LaneMath.Select(Vector.LessThan(level, Vector<float>.Zero), Vector<float>.Zero,
                        LaneMath.Select(Vector.GreaterThan(level, vOne), vOne, level));
                    var wet = Vector.Max(share, Vector.LoadUnsafe(ref water, i));
                    t += (vSea - t) * Vector.Min(vOne, wet * vFour * vDt);
                    t += (vAir - t) * vAirShare;
                    if (!anyBurning)
                    {
                        if (Vector.EqualsAll(live & Vector.GreaterThanOrEqual(t, Vector.LoadUnsafe(ref ignition, i)), Vector<int>.Zero))
                        {
                            LaneMath.Select(live, t, before).StoreUnsafe(ref temperature, i);
                            hot |= !Vector.EqualsAll(live & ~Vector.Equals(t, vAir), Vector<int>.Zero);
                            active |= !Vector.EqualsAll(live & Vector.GreaterThan(Vector.Abs(t - vAir), vNear) & Vector.GreaterThan(Vector.Abs(t - vSea), vNear), Vector<int>.Zero);
                            continue;
                        }
                    }
                    else
                    {
                        // The burning points head for the flame's temperature and burn on; one that the water puts out
                        // or that burns out, or a point beside them that catches fire, sends the vector point by point.
                        var flaming = BurningLanes(v, lanes) & live;
                        var burntBefore = Vector.LoadUnsafe(ref burnt, i);
                        var burntAfter = burntBefore + Vector.LoadUnsafe(ref burnRate, i) * vDt;
                        var changing = (flaming & (Vector.GreaterThanOrEqual(wet, vQuench) | Vector.GreaterThanOrEqual(burntAfter, vOne)))
                            | (live & ~flaming & Vector.GreaterThanOrEqual(t, Vector.LoadUnsafe(ref ignition, i)));
                        if (Vector.EqualsAll(changing, Vector<int>.Zero))
                        {
                            var after = LaneMath.Select(flaming, t + (vFlame - t) * vFlameShare, t);
                            LaneMath.Select(live, after, before).StoreUnsafe(ref temperature, i);
                            LaneMath.Select(flaming, burntAfter, burntBefore).StoreUnsafe(ref burnt, i);
                            int flames = -Vector.Sum(flaming);
                            burning += flames;
                            // A burning point is near heat and keeps the pass going.
                            hot |= flames > 0 || !Vector.EqualsAll(live & ~Vector.Equals(after, vAir), Vector<int>.Zero);
                            active |= flames > 0 || !Vector.EqualsAll(live & Vector.GreaterThan(Vector.Abs(after - vAir), vNear) & Vector.GreaterThan(Vector.Abs(after - vSea), vNear), Vector<int>.Zero);
                            continue;
                        }
                    }
                }
                for (int g = v; g < v + lanes; g++)
                {
                    if ((Flags[g] & PointFlags.Live) == 0)
                    {
                        continue;
                    }

                    bool isBurning = BurnAndCool(g, dt, out float t);
                    if (isBurning)
                    {
                        burning++;
                    }

                    hot |= IsHeatHot(Flags[g], t);
                    active |= isBurning || MathF.Abs(t - SimulationConstants.AirTemperature) > 0.5f && MathF.Abs(t - sea) > 0.5f;
                }
            }
            _heatHot[HeatBlock(block)] = hot ? (byte)1 : (byte)0;
        }
    }

    /// <summary>Whether a point of the <paramref name="count"/> slots from <paramref name="g"/> burns.</summary>
    private bool AnyBurning(int g, int count)
    {
        const ulong burning = 0x0101010101010101UL * (ulong)PointFlags.Burning;
        ref byte flags = ref Unsafe.As<PointFlags, byte>(ref Flags[g]);
        if (count == 8)
        {
            return (Unsafe.ReadUnaligned<ulong>(ref flags) & burning) != 0;
        }

        if (count == 4)
        {
            return (Unsafe.ReadUnaligned<uint>(ref flags) & unchecked((uint)burning)) != 0;
        }

        if (count == 16)
        {
            return ((Unsafe.ReadUnaligned<ulong>(ref flags) | Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref flags, 8))) & burning) != 0;
        }

        for (int n = 0; n < count; n++)
        {
            if ((Flags[g + n] & PointFlags.Burning) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Per lane, all ones where the slot of the <paramref name="count"/> from <paramref name="g"/> burns.</summary>
    private Vector<int> BurningLanes(int g, int count)
    {
        ref byte flags = ref Unsafe.As<PointFlags, byte>(ref Flags[g]);
        // Each flag byte widened into its own lane.
        Vector<uint> lanes;
        if (count == 16)
        {
            lanes = Vector.WidenLower(Vector.WidenLower(Vector512.Create(Vector256.Create(Vector128.LoadUnsafe(ref flags), Vector128<byte>.Zero), Vector256<byte>.Zero).AsVector()));
        }
        else
        {
            ulong bytes = count == 8 ? Unsafe.ReadUnaligned<ulong>(ref flags) : Unsafe.ReadUnaligned<uint>(ref flags);
            lanes = Vector.WidenLower(Vector.WidenLower(Vector.AsVectorByte(Vector.Create(bytes))));
        }

        return ~Vector.AsVectorInt32(Vector.Equals(lanes & new Vector<uint>((uint)PointFlags.Burning), Vector<uint>.Zero));
    }

    /// <summary>A live point takes its heat flow, cools towards the sea and the air, burns, goes out or catches fire;
    /// returns whether it burns, with its new temperature.</summary>
    private bool BurnAndCool(int g, float dt, out float t)
    {
        var m = _materials.Structural[MaterialOf[g]];
        t = Temperature[g] + _heatDelta[g];
        float sea = _physics.SeaTemperature;
        float share = Math.Clamp((SurfaceY[g] - Py[g]) * (1f / _cellSize) + 0.5f, 0f, 1f);
        float wet = MathF.Max(share, Water[g]);
        // Cooling towards the sea where wet, slowly towards the air otherwise.
        t += (sea - t) * MathF.Min(1f, wet * 4f * dt);
        t += (SimulationConstants.AirTemperature - t) * MathF.Min(1f, 0.02f * dt);
        bool isBurning = (Flags[g] & PointFlags.Burning) != 0;
        if (isBurning)
        {
            if (wet >= QuenchWater)
            {
                Flags[g] &= ~PointFlags.Burning;
                SmotheredEventCount++;
                isBurning = false;
            }
            else
            {
                t += (FlameTemperature - t) * MathF.Min(1f, 1.5f * dt);
                Burnt[g] += m.BurnRate * dt;
                if (Burnt[g] >= 1f) { BurnOut(g); isBurning = false; }
            }
        }
        else if (m.Combustible && t >= m.Ignition && wet < QuenchWater && (Flags[g] & PointFlags.Destroyed) == 0)
        {
            Flags[g] |= PointFlags.Burning;
            isBurning = true;
        }
        Temperature[g] = t;
        return isBurning;
    }

    /// <summary>A burnt-out point turns to its ash material, or falls away when it has none.</summary>
    internal void BurnOut(int g)
    {
        var m = _materials.Structural[MaterialOf[g]];
        Flags[g] &= ~PointFlags.Burning;
        int ash = m.HasAsh ? _materials.StructuralIndex(m.AshKey) : -1;
        if (ash < 0 || ash == MaterialOf[g])
        {
            DestroySlot(g);
            return;
        }
        var a = _materials.Structural[ash];
        TakeMaterial(g, ash);
        _materialRevision++;
        MarkInterior(g, a);
        Burnt[g] = 0f;
        // Ash fills its own share of the cell: what was thin cloth or rope leaves a cell that holds less water than it
        // did, and kept at the cloth's capacity a burnt sail weighed more than the sea it filled and sank.
        TakeMaterialMass(g, a);
        SetMass(g);
        if (!a.Watertight)
        {
            Flags[g] |= PointFlags.Permeable;
        }
        // The burnt springs are no stronger than the ash.
        for (int d = 0; d < 4; d++)
        {
            Strength[d][g] = MathF.Min(Strength[d][g], a.Strength * StrainScale);
            Strength[d][g - _offset[d]] = MathF.Min(Strength[d][g - _offset[d]], a.Strength * StrainScale);
            if (K[d][g] > 0f)
            {
                K[d][g] = MathF.Max(0.02f, MathF.Min(K[d][g], a.Stiffness));
            }

            if (K[d][g - _offset[d]] > 0f)
            {
                K[d][g - _offset[d]] = MathF.Max(0.02f, MathF.Min(K[d][g - _offset[d]], a.Stiffness));
            }

            Touch(g + _offset[d]);
            Touch(g - _offset[d]);
        }
        // Ash keeps every spring (only softer and weaker), so the streams stay as they are.
        Touch(g);
    }

    /// <summary>A water bomb's burst: burning points within reach go out and everything there cools to the air's
    /// temperature at once; returns the flames put out.</summary>
    internal int Smother(float x, float y, float radius)
    {
        float r2 = radius * radius;
        int smothered = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = WorldX(g) - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2)
            {
                continue;
            }

            if ((Flags[g] & PointFlags.Burning) != 0)
            {
                Flags[g] &= ~PointFlags.Burning;
                SmotheredEventCount++;
                smothered++;
            }
            Temperature[g] = MathF.Min(Temperature[g], SimulationConstants.AirTemperature);
            _thermalActive = true;
        }
        return smothered;
    }

    /// <summary>The point burns or is hot enough to set off a water bomb sitting on it.</summary>
    internal bool Scorching(int g, float celsius) => (Flags[g] & PointFlags.Burning) != 0 || Temperature[g] >= celsius;

    /// <summary>Raises the temperature of the points within a radius (m) by up to <paramref name="degrees"/>.</summary>
    internal void Heat(float x, float y, float radius, float degrees)
    {
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = WorldX(g) - x, dy = Py[g] - y;
            float d2 = dx * dx + dy * dy;
            if (d2 > r2)
            {
                continue;
            }

            // A cold spot ends at absolute zero at the coldest.
            Temperature[g] = Math.Clamp(Temperature[g] + degrees * (1f - MathF.Sqrt(d2) / radius), -PhysicalSettings.KelvinOffset, 3000f);
            MarkHeated(g);
            _thermalActive = true;
        }
    }

    /// <summary>°C of the water an extinguisher sprays: drawn from the sea, so a doused point heads for the same
    /// temperature the wet cooling takes it to.</summary>
    internal float DouseAgentTemperature => _physics.SeaTemperature;

    /// <summary>An extinguisher's spray: every point within a radius (m) gives up the share <paramref name="share"/> of
    /// its difference from the agent's temperature (all of it at the centre, falling to none at the edge), so a
    /// point heads for the agent's temperature and never passes it.</summary>
    /// <remarks>It was a fixed 40° a tick taken off, which the wet cooling only partly made good: a point at the
    /// edge of the spray settled several degrees below the water and air that cooled it, far below them nearer the
    /// middle.</remarks>
    internal void Douse(float x, float y, float radius, float share)
    {
        float agent = DouseAgentTemperature;
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = WorldX(g) - x, dy = Py[g] - y;
            float d2 = dx * dx + dy * dy;
            if (d2 > r2)
            {
                continue;
            }

            Temperature[g] = CoolToward(Temperature[g], agent, share * (1f - MathF.Sqrt(d2) / radius));
            MarkHeated(g);
            _thermalActive = true;
        }
    }

    /// <summary>Newton's cooling over one step that takes the share <paramref name="share"/> of the difference from
    /// <paramref name="ambient"/>: a share above one takes it all and none below zero, so however large the step or
    /// the strength the point ends between where it was and the ambient, never beyond it.</summary>
    /// <remarks>Written from the ambient's side: the ambient plus a difference of the point's own sign rounds to
    /// the ambient at worst, where the point plus the rounded remainder could land one step past it.</remarks>
    internal static float CoolToward(float t, float ambient, float share) =>
        share >= 1f ? ambient : share > 0f ? ambient + (t - ambient) * (1f - share) : t;
}
