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

    /// <summary>Combustion events put out by water so far.</summary>
    public ulong SmotheredEventCount { get; private set; }
    public int BurningCount { get; private set; }

    /// <summary>Heat spreads along springs, leaks to the air and the sea; combustible points above their
    /// ignition temperature burn, heat their neighbours and are used up; water puts them out.</summary>
    private void UpdateHeat(float dt)
    {
        if (!_thermalActive) return;
        var delta = _heatDelta;
        Array.Clear(delta, _firstSlot, _endSlot - _firstSlot);
        var mats = _materials.Structural;
        float invCell = 1f / _cellSize;
        float sea = _physics.SeaTemperature;

        for (int g = _firstSlot; g < _endSlot; g++)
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

        bool active = false;
        int burning = 0;
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if ((Flags[g] & PointFlags.Live) == 0) continue;
            var m = mats[MaterialOf[g]];
            float t = Temperature[g] + delta[g];
            float share = Math.Clamp((SurfaceY[g] - Py[g]) * invCell + 0.5f, 0f, 1f);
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
            if (isBurning) burning++;
            active |= isBurning || MathF.Abs(t - SimulationConstants.AirTemperature) > 0.5f && MathF.Abs(t - sea) > 0.5f;
        }
        BurningCount = burning;
        _thermalActive = active;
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
            _thermalActive = true;
        }
    }
}
