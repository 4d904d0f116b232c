/*
 * Describes the physical settings with their type, unit, policy, range and initial value, in an
 * array built once when the type initialises. Build lists the rows, mostly through small helpers
 * that fill in what rows of one kind share, and spells out the two capacity-bounded rows in full.
 * It then checks the id order before the array becomes Rows, so a reader can index by id minus one
 * without searching. The array is shared, so readers should treat it as read-only.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Catalogues;

/// <summary>The 58 physical settings, index = id - 1. Type, unit, policy and flags match the game's settings
/// catalogue row for row; the ranges are the library's own. Multipliers live on a log slider, so they never reach 0.</summary>
internal static class PhysicalSettingTable
{
    /// <summary>
    /// Written by hand, apart from the array's length; adding a setting means changing both.
    /// </summary>
    public const int Count = 58;

    private const SettingCapabilityFlags RW = SettingCapabilityFlags.Read | SettingCapabilityFlags.Write;
    /// <summary>
    /// Goes with a non-zero CapacityLimit; rows made by the helpers use plain RW and a limit of 0.
    /// </summary>
    private const SettingCapabilityFlags Bounded = RW | SettingCapabilityFlags.BoundedCapacity;

    /// <summary>
    /// Build runs in the static initialiser, so an exception it throws reaches the first user of
    /// Rows as a TypeInitializationException.
    /// </summary>
    public static readonly PhysicalSettingRow[] Rows = Build();

    private static PhysicalSettingRow[] Build()
    {
        // Position decides the id: BedDepth stands third and must have id 3. The initial wind of
        // -8, groundswell of 0.35 and zero event intervals equal the Calm preset's values, so
        // change the two tables together.
        PhysicalSettingRow[] rows =
        [
            F(SettingId.SteadyWind, SettingUnit.WindKmh, SettingPolicy.Immediate, -100, 100, -8),
            F(SettingId.GroundswellHeight, SettingUnit.Multiplier, SettingPolicy.Smoothed, 0, 100, 0.35),
            F(SettingId.BedDepth, SettingUnit.Meters, SettingPolicy.Smoothed, -50, 10000, 1000),
            F(SettingId.SeaweedScale, SettingUnit.Multiplier, SettingPolicy.Recalculate, 1, 5, 1),
            new(SettingId.FishPopulation, SettingValueType.U32, SettingUnit.Count, SettingPolicy.Recalculate, Bounded, 0, 2560, 128, 128),
            B(SettingId.ShedDebris, 1),
            new(SettingId.ParticleBudget, SettingValueType.U32, SettingUnit.Count, SettingPolicy.SessionRestart,
                Bounded | SettingCapabilityFlags.RestartRequired, 4096, 65536, 16384, 16384),
            M(SettingId.BondStrength),
            M(SettingId.Bounciness),
            M(SettingId.SlideFriction),
            M(SettingId.DepthPressure),
            M(SettingId.BondStiffness),
            M(SettingId.BondDamping),
            M(SettingId.MotionDamping),
            M(SettingId.StickFriction),
            F(SettingId.SolverPasses, SettingUnit.Multiplier, SettingPolicy.Immediate, 0.1, 10, 1),
            M(SettingId.BuoyancyScale),
            M(SettingId.WettedDrag),
            M(SettingId.SlamForce),
            F(SettingId.SeaWarmth, SettingUnit.Kelvin, SettingPolicy.Immediate, 250, 2000, 288.15),
            M(SettingId.DecaySpeed),
            M(SettingId.LeakRate),
            M(SettingId.WaterSlosh),
            M(SettingId.SeepSpeed),
            M(SettingId.FormDrag),
            M(SettingId.PumpStrength),
            M(SettingId.GustRatio, SettingPolicy.Recalculate),
            M(SettingId.GroundswellLength, SettingPolicy.Smoothed),
            M(SettingId.GroundswellSpeed, SettingPolicy.Smoothed),
            M(SettingId.StirredWaveGrowth),
            B(SettingId.GustyWind, 0),
            M(SettingId.SurfaceSmoothing),
            M(SettingId.HullWaveHeight),
            B(SettingId.HullWaves, 1),
            M(SettingId.FishScale, SettingPolicy.Recalculate),
            M(SettingId.SwimSpeed, SettingPolicy.Recalculate),
            B(SettingId.FishSchools, 1),
            M(SettingId.SchoolRadius, SettingPolicy.Recalculate),
            M(SettingId.EngineDrive),
            B(SettingId.WakeTrails, 1),
            B(SettingId.EnginesInAir, 0),
            M(SettingId.GlowStrength, SettingPolicy.Recalculate),
            M(SettingId.LightReach, SettingPolicy.Recalculate),
            M(SettingId.DeviceHeat),
            U(SettingId.RogueWaveInterval, SettingUnit.Seconds, 0, 900, 0),
            U(SettingId.TsunamiInterval, SettingUnit.Minutes, 0, 240, 0),
            U(SettingId.StormInterval, SettingUnit.Minutes, 0, 120, 0),
            U(SettingId.StormLength, SettingUnit.Seconds, 10, 1200, EnvironmentPresetTable.CalmStormLength),
            M(SettingId.StormForce, SettingPolicy.Recalculate),
            F(SettingId.LightningBreakChance, SettingUnit.Probability, SettingPolicy.Recalculate, 0, 1, 0.1),
            B(SettingId.RainInStorms, 1),
            M(SettingId.RainInflow),
            M(SettingId.BubbleAmount),
            M(SettingId.FoamResponse),
            M(SettingId.SplashResponse),
            B(SettingId.FishChaseWrecks, 1),
            M(SettingId.WreckLureRadius, SettingPolicy.Recalculate),
            M(SettingId.FoamLifespan),
        ];

        // Ids start at 1, hence i + 1. If BedDepth and SeaweedScale were swapped, index 2 would
        // hold id 4 instead of 3 and the build would stop there, rather than let every lookup of
        // those two return the wrong row.
        for (int i = 0; i < rows.Length; i++)
        {
            if ((uint)rows[i].Id != (uint)(i + 1))
            {
                throw new InvalidOperationException("Physical setting table is out of id order at index " + i);
            }
        }

        return rows;
    }

    /// <summary>
    /// Rounds to the nearest 32-bit float and widens back, so the stored double is exactly a value
    /// an F32 setting can hold. For example 288.15 becomes about 288.149994, and a bound compared
    /// with a float read back then matches exactly.
    /// </summary>
    private static double Single(double value) => (float)value;

    /// <summary>
    /// Passes all three numbers through Single, so rows can be written with plain decimals.
    /// </summary>
    private static PhysicalSettingRow F(SettingId id, SettingUnit unit, SettingPolicy policy, double min, double max, double initial) =>
        new(id, SettingValueType.F32, unit, policy, RW, Single(min), Single(max), Single(initial), 0);

    /// <summary>
    /// The range 0.01 to 100 lies evenly around the initial 1 on a log scale, two decades each way,
    /// and its minimum above 0 keeps the logarithm finite.
    /// </summary>
    private static PhysicalSettingRow M(SettingId id, SettingPolicy policy = SettingPolicy.Immediate) =>
        F(id, SettingUnit.Multiplier, policy, 0.01, 100, 1);

    /// <summary>
    /// The initial value is 0 for off or 1 for on, matching the fixed range of 0 to 1.
    /// </summary>
    private static PhysicalSettingRow B(SettingId id, double initial) =>
        new(id, SettingValueType.Bool, SettingUnit.Boolean, SettingPolicy.Immediate, RW, 0, 1, initial, 0);

    /// <summary>
    /// Needs no rounding, since a double holds every 32-bit whole number exactly; pass whole,
    /// non-negative numbers.
    /// </summary>
    private static PhysicalSettingRow U(SettingId id, SettingUnit unit, double min, double max, double initial) =>
        new(id, SettingValueType.U32, unit, SettingPolicy.Immediate, RW, min, max, initial, 0);
}
