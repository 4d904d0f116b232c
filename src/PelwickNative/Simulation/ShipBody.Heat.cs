namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>°C a burning point heads for.</summary>
    private const float FlameTemperature = 900f;
    /// <summary>Water share at and above which a point does not burn.</summary>
    private const float QuenchWater = 0.3f;
    private const float ConductionRate = 6f;

    private readonly float[] _heatDelta;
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
        if (!_thermalActive) return;
        bool skipping = HeatSkipsColdBlocks && !_ignitesAtAir && _physics.SeaTemperature == SimulationConstants.AirTemperature;
        int runCount;
        if (skipping)
        {
            if (!_heatHotKnown) FindHeatHotBlocks();
            runCount = FindHeatRuns();
        }
        else
        {
            _heatRuns[0] = _firstSlot;
            _heatRuns[1] = _endSlot;
            runCount = 1;
        }
        var delta = _heatDelta;
        var runs = _heatRuns;
        int walked = 0;
        for (int r = 0; r < 2 * runCount; r += 2) walked += runs[r + 1] - runs[r];
        HeatSlotsWalked = walked;
        for (int r = 0; r < 2 * runCount; r += 2) Array.Clear(delta, runs[r], runs[r + 1] - runs[r]);
        for (int r = 0; r < 2 * runCount; r += 2) ConductHeat(runs[r], runs[r + 1], dt);

        bool active = false;
        int burning = 0;
        for (int r = 0; r < 2 * runCount; r += 2)
        {
            for (int block = runs[r]; block < runs[r + 1]; block += Lanes)
            {
                bool hot = false;
                for (int g = block; g < block + Lanes; g++)
                {
                    if ((Flags[g] & PointFlags.Live) == 0) continue;
                    bool isBurning = BurnAndCool(g, dt, out float t);
                    if (isBurning) burning++;
                    hot |= IsHeatHot(Flags[g], t);
                    active |= isBurning || MathF.Abs(t - SimulationConstants.AirTemperature) > 0.5f && MathF.Abs(t - _physics.SeaTemperature) > 0.5f;
                }
                _heatHot[HeatBlock(block)] = hot ? (byte)1 : (byte)0;
            }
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
            for (int g = block; g < block + Lanes; g++) hot |= IsHeatHot(Flags[g], Temperature[g]);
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
                for (int n = from; n <= to; n++) walk[n] = 1;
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

    /// <summary>The flow along every spring whose lower point lies in [from, to) into <see cref="_heatDelta"/>.</summary>
    private void ConductHeat(int from, int to, float dt)
    {
        var delta = _heatDelta;
        var mats = _materials.Structural;
        for (int g = from; g < to; g++)
        {
            if ((Flags[g] & PointFlags.Live) == 0) continue;
            float ti = Temperature[g];
            // PERF: the material is looked up only where heat flows: most of a ship stands at one temperature.
            float ci = float.NaN;
            for (int d = 0; d < 4; d++)
            {
                if (K[d][g] <= 0f) continue;
                int j = g + _offset[d];
                float diff = Temperature[j] - ti;
                if (diff == 0f) continue;
                if (float.IsNaN(ci)) ci = mats[MaterialOf[g]].Conductivity;
                // Eight neighbours share the flow, so the explicit step stays stable below 1/8.
                float q = diff * MathF.Min(0.12f, ConductionRate * MathF.Min(ci, mats[MaterialOf[j]].Conductivity) * dt);
                delta[g] += q;
                delta[j] -= q;
            }
        }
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
        MaterialOf[g] = ash;
        _materialRevision++;
        MarkInterior(g, a);
        Burnt[g] = 0f;
        // Ash fills its own share of the cell: what was thin cloth or rope leaves a cell that holds less water than it
        // did, and kept at the cloth's capacity a burnt sail weighed more than the sea it filled and sank.
        TakeMaterialMass(g, a);
        SetMass(g);
        if (!a.Watertight) Flags[g] |= PointFlags.Permeable;
        // The burnt springs are no stronger than the ash.
        for (int d = 0; d < 4; d++)
        {
            Strength[d][g] = MathF.Min(Strength[d][g], a.Strength * StrainScale);
            Strength[d][g - _offset[d]] = MathF.Min(Strength[d][g - _offset[d]], a.Strength * StrainScale);
            if (K[d][g] > 0f) K[d][g] = MathF.Max(0.02f, MathF.Min(K[d][g], a.Stiffness));
            if (K[d][g - _offset[d]] > 0f) K[d][g - _offset[d]] = MathF.Max(0.02f, MathF.Min(K[d][g - _offset[d]], a.Stiffness));
            Touch(g + _offset[d]);
            Touch(g - _offset[d]);
        }
        // Ash keeps every spring (only softer and weaker), so the streams stay as they are.
        Touch(g);
    }

    /// <summary>Raises the temperature of the points within a radius (m) by up to <paramref name="degrees"/>.</summary>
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
            if (dx * dx + dy * dy > r2) continue;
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

    internal void Heat(float x, float y, float radius, float degrees)
    {
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = WorldX(g) - x, dy = Py[g] - y;
            float d2 = dx * dx + dy * dy;
            if (d2 > r2) continue;
            Temperature[g] = MathF.Min(3000f, Temperature[g] + degrees * (1f - MathF.Sqrt(d2) / radius));
            MarkHeated(g);
            _thermalActive = true;
        }
    }
}
