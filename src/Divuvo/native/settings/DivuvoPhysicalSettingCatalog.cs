/*
 * Holds one fixed table of setting definitions and hands out its rows by position or by id.
 * CreateRows writes the table through three short factories, one per value type, and Build checks
 * its length and id order before the result lands in s_rows. That happens once, in the static
 * field initializer, so both lookups can go straight to a slot without searching. A table that
 * fails the check makes the type unusable: the caller sees a TypeInitializationException with the
 * InvalidOperationException inside. Nothing writes to the table afterwards, and lookups return
 * copies of readonly structs.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The 58 physical settings the simulation exposes, index = id - 1. The native bridge checks each native
/// descriptor against its row, so type, unit, policy and flags must match the library exactly.</summary>
public static class DivuvoPhysicalSettingCatalog
{
    /// <summary>
    /// Must change together with the rows in CreateRows: Build refuses a table of any other length,
    /// so adding a row without raising this number stops the first lookup.
    /// </summary>
    public const int Count = 58;

    /// <summary>
    /// Every row carries at least these two flags; F and B pass them unchanged, while U rows may
    /// add more.
    /// </summary>
    private const SettingCapabilityFlags RW = SettingCapabilityFlags.Read | SettingCapabilityFlags.Write;

    /// <summary>
    /// The short names from here to Log only keep the table rows narrow. They are constants, so
    /// they already have their values while the s_rows initializer runs; a static field declared
    /// below s_rows would still hold its default then.
    /// </summary>
    private const DivuvoPhysicalSettingsCategory Mechanics = DivuvoPhysicalSettingsCategory.Mechanics;
    private const DivuvoPhysicalSettingsCategory Water = DivuvoPhysicalSettingsCategory.Water;
    private const DivuvoPhysicalSettingsCategory WindAndWaves = DivuvoPhysicalSettingsCategory.WindAndWaves;
    private const DivuvoPhysicalSettingsCategory MarineLife = DivuvoPhysicalSettingsCategory.MarineLife;
    private const DivuvoPhysicalSettingsCategory Engines = DivuvoPhysicalSettingsCategory.EnginesAndElectrical;
    private const DivuvoPhysicalSettingsCategory EventsAndFx = DivuvoPhysicalSettingsCategory.EventsAndFx;

    private const SettingUnit Mult = SettingUnit.Multiplier;
    private const SettingPolicy Imm = SettingPolicy.Immediate;
    private const SettingPolicy Recalc = SettingPolicy.Recalculate;
    private const SettingPolicy Smooth = SettingPolicy.Smoothed;
    private const DivuvoPhysicalSettingScale Lin = DivuvoPhysicalSettingScale.Linear;
    private const DivuvoPhysicalSettingScale Log = DivuvoPhysicalSettingScale.LogPositive;

    /// <summary>
    /// Build returns the same array it was given, so this field is the only lasting reference to
    /// the rows.
    /// </summary>
    private static readonly DivuvoPhysicalSettingDefinition[] s_rows = Build(CreateRows());

    public static DivuvoPhysicalSettingDefinition GetByIndex(int index)
    {
        // The cast to uint folds both bounds into one test: -1 becomes 4294967295 and fails the
        // same comparison as 58, while 0 to 57 pass.
        if ((uint)index >= (uint)s_rows.Length)
        {
            throw new IndexOutOfRangeException("Physical-setting catalog index " + index + " is outside 0 to " + (s_rows.Length - 1));
        }

        return s_rows[index];
    }

    /// <summary>
    /// Finds the row by arithmetic rather than by search, which works only because Build has proven
    /// that ids run 1, 2, 3 and so on in table order. Id 58 reads slot 57; ids 0 and 59 throw.
    /// </summary>
    public static DivuvoPhysicalSettingDefinition GetById(SettingId id)
    {
        uint value = (uint)id;
        // Zero has to be tested first, since value - 1 would wrap to the largest uint. The upper
        // bound comes before the array read for the same reason: the read must stay inside the
        // table. The last comparison restates the rule that a slot holds its own id.
        if (value == 0 || value > (uint)s_rows.Length || s_rows[value - 1].Id != id)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "Physical setting id is not in the catalog");
        }

        return s_rows[value - 1];
    }

    /// <summary>Checks the table once, when it is first used.</summary>
    internal static DivuvoPhysicalSettingDefinition[] Build(DivuvoPhysicalSettingDefinition[] rows)
    {
        // The id loop alone can't catch missing rows at the end: 57 rows with ids 1 to 57 are
        // contiguous and would pass it.
        if (rows.Length != Count)
        {
            throw new InvalidOperationException("Physical-setting catalog count does not match native ABI");
        }

        // Comparing each id with its position rules out gaps, duplicates and swapped rows in one
        // pass. Ids 1, 3, 2 fail at i = 1, where 2 is expected and 3 is found.
        for (int i = 0; i < rows.Length; i++)
        {
            if ((uint)rows[i].Id != (uint)(i + 1))
            {
                throw new InvalidOperationException("Physical-setting catalog IDs are not contiguous");
            }
        }

        return rows;
    }

    /// <summary>
    /// Makes a float row. The scale is a parameter because three of these rows (wind speed,
    /// temperature and lightning damage) are linear while the others are logarithmic.
    /// </summary>
    private static DivuvoPhysicalSettingDefinition F(
        SettingId id, string label, DivuvoPhysicalSettingsCategory category, SettingUnit unit, SettingPolicy policy, DivuvoPhysicalSettingScale scale) =>
        new(id, label, category, SettingValueType.F32, unit, policy, RW, scale);

    /// <summary>
    /// Makes an on/off row. Unit, policy, flags and scale are the same for each switch, so a switch
    /// that needs another policy can't be written with this factory.
    /// </summary>
    private static DivuvoPhysicalSettingDefinition B(SettingId id, string label, DivuvoPhysicalSettingsCategory category) =>
        new(id, label, category, SettingValueType.Bool, SettingUnit.Boolean, Imm, RW, Lin);

    /// <summary>
    /// Makes a whole-number row, with the logarithmic scale fixed. The flags are a parameter
    /// because the two count rows also declare BoundedCapacity, and the particle capacity adds
    /// RestartRequired to go with its SessionRestart policy.
    /// </summary>
    private static DivuvoPhysicalSettingDefinition U(
        SettingId id, string label, DivuvoPhysicalSettingsCategory category, SettingUnit unit, SettingPolicy policy, SettingCapabilityFlags flags) =>
        new(id, label, category, SettingValueType.U32, unit, policy, flags, Log);

    /// <summary>
    /// Row order is part of the contract: the row at position n must carry id n + 1, so rows can't
    /// be sorted by category or label, and a new one goes where its id puts it. Labels are display
    /// text and often differ from the id's name (HullWaves reads WATER DISPLACEMENT), so look for a
    /// row by its id. The category is free of the order too, which is why groups are interleaved.
    /// </summary>
    private static DivuvoPhysicalSettingDefinition[] CreateRows() =>
    [
        F(SettingId.SteadyWind, "WIND SPEED", WindAndWaves, SettingUnit.WindKmh, Imm, Lin),
        F(SettingId.GroundswellHeight, "WAVE HEIGHT", WindAndWaves, Mult, Smooth, Log),
        F(SettingId.BedDepth, "SEABED DEPTH", Water, SettingUnit.Meters, Smooth, Log),
        F(SettingId.SeaweedScale, "PLANT SIZE", MarineLife, Mult, Recalc, Log),
        U(SettingId.FishPopulation, "FISH COUNT", MarineLife, SettingUnit.Count, Recalc, RW | SettingCapabilityFlags.BoundedCapacity),
        B(SettingId.ShedDebris, "DEBRIS", EventsAndFx),
        U(SettingId.ParticleBudget, "PARTICLE CAPACITY", EventsAndFx, SettingUnit.Count, SettingPolicy.SessionRestart,
            RW | SettingCapabilityFlags.BoundedCapacity | SettingCapabilityFlags.RestartRequired),
        F(SettingId.BondStrength, "SPRING STRENGTH", Mechanics, Mult, Imm, Log),
        F(SettingId.Bounciness, "ELASTICITY", Mechanics, Mult, Imm, Log),
        F(SettingId.SlideFriction, "KINETIC FRICTION", Mechanics, Mult, Imm, Log),
        F(SettingId.DepthPressure, "STATIC PRESSURE", Mechanics, Mult, Imm, Log),
        F(SettingId.BondStiffness, "SPRING STIFFNESS", Mechanics, Mult, Imm, Log),
        F(SettingId.BondDamping, "SPRING DAMPING", Mechanics, Mult, Imm, Log),
        F(SettingId.MotionDamping, "GLOBAL DAMPING", Mechanics, Mult, Imm, Log),
        F(SettingId.StickFriction, "STATIC FRICTION", Mechanics, Mult, Imm, Log),
        F(SettingId.SolverPasses, "MECHANICAL ITERATIONS", Mechanics, Mult, Imm, Log),
        F(SettingId.BuoyancyScale, "WATER DENSITY", Water, Mult, Imm, Log),
        F(SettingId.WettedDrag, "WATER DRAG", Water, Mult, Imm, Log),
        F(SettingId.SlamForce, "IMPACT FORCE", Water, Mult, Imm, Log),
        F(SettingId.SeaWarmth, "TEMPERATURE", Water, SettingUnit.Kelvin, Imm, Lin),
        F(SettingId.DecaySpeed, "DECAY SPEED", Water, Mult, Imm, Log),
        F(SettingId.LeakRate, "LEAK RATE", Water, Mult, Imm, Log),
        F(SettingId.WaterSlosh, "WATER SLOSH", Water, Mult, Imm, Log),
        F(SettingId.SeepSpeed, "DIFFUSION SPEED", Water, Mult, Imm, Log),
        F(SettingId.FormDrag, "PRESSURE DRAG", Water, Mult, Imm, Log),
        F(SettingId.PumpStrength, "PUMP POWER", Water, Mult, Imm, Log),
        F(SettingId.GustRatio, "WIND GUSTS", WindAndWaves, Mult, Recalc, Log),
        F(SettingId.GroundswellLength, "WAVE LENGTH", WindAndWaves, Mult, Smooth, Log),
        F(SettingId.GroundswellSpeed, "WAVE SPEED", WindAndWaves, Mult, Smooth, Log),
        F(SettingId.StirredWaveGrowth, "INTERACTIVE WAVES", WindAndWaves, Mult, Imm, Log),
        B(SettingId.GustyWind, "VARIABLE WIND", WindAndWaves),
        F(SettingId.SurfaceSmoothing, "WAVE SMOOTHNESS", WindAndWaves, Mult, Imm, Log),
        F(SettingId.HullWaveHeight, "DISPLACEMENT WAVE", WindAndWaves, Mult, Imm, Log),
        B(SettingId.HullWaves, "WATER DISPLACEMENT", Water),
        F(SettingId.FishScale, "FISH SIZE", MarineLife, Mult, Recalc, Log),
        F(SettingId.SwimSpeed, "FISH SPEED", MarineLife, Mult, Recalc, Log),
        B(SettingId.FishSchools, "FISH SHOALING", MarineLife),
        F(SettingId.SchoolRadius, "SCHOOL RADIUS", MarineLife, Mult, Recalc, Log),
        F(SettingId.EngineDrive, "ENGINE THRUST", Engines, Mult, Imm, Log),
        B(SettingId.WakeTrails, "WAKE TRAILS", Engines),
        B(SettingId.EnginesInAir, "ENGINES IN AIR", Engines),
        F(SettingId.GlowStrength, "GLOW", Engines, Mult, Recalc, Log),
        F(SettingId.LightReach, "LIGHT REACH", Engines, Mult, Recalc, Log),
        F(SettingId.DeviceHeat, "ELECTRICAL HEAT", Engines, Mult, Imm, Log),
        U(SettingId.RogueWaveInterval, "ROGUE WAVE EVERY", EventsAndFx, SettingUnit.Seconds, Imm, RW),
        U(SettingId.TsunamiInterval, "TSUNAMI EVERY", EventsAndFx, SettingUnit.Minutes, Imm, RW),
        U(SettingId.StormInterval, "STORM EVERY", EventsAndFx, SettingUnit.Minutes, Imm, RW),
        U(SettingId.StormLength, "STORM LENGTH", EventsAndFx, SettingUnit.Seconds, Imm, RW),
        F(SettingId.StormForce, "STORM STRENGTH", EventsAndFx, Mult, Recalc, Log),
        F(SettingId.LightningBreakChance, "LIGHTNING DAMAGE", EventsAndFx, SettingUnit.Probability, Recalc, Lin),
        B(SettingId.RainInStorms, "STORM RAIN", EventsAndFx),
        F(SettingId.RainInflow, "RAIN FLOOD", EventsAndFx, Mult, Imm, Log),
        F(SettingId.BubbleAmount, "BUBBLES", EventsAndFx, Mult, Imm, Log),
        F(SettingId.FoamResponse, "FOAM SENSITIVITY", EventsAndFx, Mult, Imm, Log),
        F(SettingId.SplashResponse, "SPLASH SENSITIVITY", EventsAndFx, Mult, Imm, Log),
        B(SettingId.FishChaseWrecks, "FISH FOLLOW DEBRIS", MarineLife),
        F(SettingId.WreckLureRadius, "DEBRIS INTEREST RADIUS", MarineLife, Mult, Recalc, Log),
        F(SettingId.FoamLifespan, "FOAM LIFETIME", EventsAndFx, Mult, Imm, Log),
    ];
}
