/*
 * Runs each catalogue ship once through the simulation core and judges the recorded numbers in two
 * theories. The first read of the shared lazy Trials launches all the ships in parallel; later
 * cases only look up their ship by its id. A run prepares the core, rides the calm stretch,
 * records the resting state and shape, then orders the telegraph and watches the heel. The resting
 * figures are also the baseline for headway and for springs broken under power, so they must be
 * taken before the order is given.
 */
using System.Collections.Concurrent;
using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Fleet;

/// <summary>Sea trials of every committed catalogue ship in the real simulation, from the committed
/// tables, definition and floor, launched as the game launches them: 30 s riding the default sea,
/// then 10 s at full telegraph. The ships are tried once, in parallel; each case reads its own log.</summary>
public sealed class FleetTrialTests
{
    private const int LaunchTicks = 128;
    private const float CalmSeconds = 30f, FullAheadSeconds = 10f;

    private static string Resources
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "assets", "Resources");
        }
    }

    /// <summary>
    /// Folder names serve as ship ids. Ordinal sorting keeps the order of the cases the same
    /// whatever the machine's culture.
    /// </summary>
    private static string[] CatalogueShips() =>
        Directory.GetDirectories(Path.Combine(Resources, "Ships")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Hands out ids only, so listing the cases reads folder names and starts no simulation.
    /// </summary>
    public static TheoryData<string> Ships()
    {
        var data = new TheoryData<string>();
        foreach (string id in CatalogueShips()) data.Add(id);
        return data;
    }

    /// <summary>What the trial saw of one ship: its state after the calm run and after the run at
    /// full telegraph.</summary>
    private sealed record Trial(ShipDefinition Definition, int Springs, ShipTelemetry Rest, long BrokenAtRest, float Deviation,
        (int X, int Y) DeviationCell, ShipTelemetry Ahead, long BrokenAhead, float WorstHeelAhead);

    /// <summary>
    /// The first case to ask runs every trial while the others wait. The lazy value also keeps an
    /// exception, so one ship that cannot be created fails all cases of both theories with the same
    /// error.
    /// </summary>
    private static readonly Lazy<ConcurrentDictionary<string, Trial>> Trials = new(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);

    private static ConcurrentDictionary<string, Trial> RunAll()
    {
        var trials = new ConcurrentDictionary<string, Trial>();
        // The biggest ships take longest: start them first.
        string[] ids = CatalogueShips().OrderByDescending(id => new FileInfo(DefinitionPath(id)).Length).ToArray();
        // At least two workers run even on a single processor. They store results at the same
        // time, hence the concurrent dictionary.
        Parallel.ForEach(ids, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            id => trials[id] = Run(id));
        return trials;
    }

    /// <summary>
    /// Reads the tables and the floor anew for each ship, so parallel runs share no arrays.
    /// </summary>
    private static Trial Run(string id) => Run(File.ReadAllBytes(DefinitionPath(id)),
        File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_structural.json")),
        File.ReadAllBytes(Path.Combine(Resources, "NativeData", "materials_electrical.json")),
        File.ReadAllBytes(Path.Combine(Resources, "NativeData", "default_ocean_floor_height_map.bytes")));

    private static string DefinitionPath(string id) => Path.Combine(Resources, "Ships", id, "definition.bytes");

    private static Trial Run(byte[] bytes, byte[] structural, byte[] electrical, byte[] floor)
    {
        // The same bytes are read twice: here for the design that the shape and the limits are
        // measured against, and by the core for the ship it simulates.
        ShipDefinition definition = ShipDefinitionReader.Read(bytes);
        if (!SimulationCore.TryCreate(11, structural, electrical, bytes, floor, out var core, out string error))
            throw new InvalidOperationException(error);
        using (core)
        {
            core!.StepPreparation(LaunchTicks, finish: true);
            RunSeconds(core, CalmSeconds);
            // Everything recorded from here to the telegraph order belongs to the calm run.
            ShipTelemetry rest = core.PrimaryShip.Telemetry;
            long brokenAtRest = core.PrimaryShip.BrokenSpringCount;
            int springs = core.PrimaryShip.SpringCount;
            (float deviation, (int, int) cell) = ShapeDeviation(definition, core.Published.Primary.Positions);
            core.Enqueue(SimulationCommand.SetTelegraph(5));
            float worstHeel = 0f;
            // 10 s in quarters makes 40 samples. Keeping the worst of them catches a ship that
            // lies over and rights itself before the end, which the final telemetry would not
            // show.
            for (int quarter = 0; quarter < FullAheadSeconds * 4; quarter++)
            {
                core.Step(SimulationConstants.TicksPerSecond / 4);
                worstHeel = MathF.Max(worstHeel, MathF.Abs(core.PrimaryShip.Telemetry.Heel));
            }
            return new Trial(definition, springs, rest, brokenAtRest, deviation, cell, core.PrimaryShip.Telemetry,
                core.PrimaryShip.BrokenSpringCount, worstHeel);
        }
    }

    /// <summary>
    /// The cast drops any fraction of a tick. A refused step throws, so a halted simulation is not
    /// mistaken for a ship at rest.
    /// </summary>
    private static void RunSeconds(SimulationCore core, float seconds)
    {
        if (!core.Step((int)(seconds * SimulationConstants.TicksPerSecond)))
            throw new InvalidOperationException("the simulation refused to step");
    }

    /// <summary>Largest distance of a cell's point from where the design, moved and turned as one
    /// rigid body to fit the points best, would put it: a folded mast or a rig lying in the sea
    /// shows here even when no spring broke.</summary>
    private static (float Metres, (int X, int Y) Cell) ShapeDeviation(ShipDefinition d, Vector2[] positions)
    {
        // Cells are listed row by row from y = 0, filled ones only. The positions must run in the
        // same order, because index i pairs a cell with its point below. A cell stands for its
        // centre: x = 3 at a cell size of 0.5 lies at 1.75.
        var design = new List<(double X, double Y, int Cx, int Cy)>();
        for (int y = 0; y < d.Height; y++)
            for (int x = 0; x < d.Width; x++)
                if (d.IsFilled(x, y)) design.Add(((x + 0.5) * d.CellSize, (y + 0.5) * d.CellSize, x, y));
        // Both centroids; measuring each set from its own centroid takes the ship's travel out of
        // the comparison.
        double ax = 0, ay = 0, bx = 0, by = 0;
        for (int i = 0; i < design.Count; i++) { ax += design[i].X; ay += design[i].Y; bx += positions[i].X; by += positions[i].Y; }
        ax /= design.Count; ay /= design.Count; bx /= design.Count; by /= design.Count;
        double dot = 0, cross = 0;
        for (int i = 0; i < design.Count; i++)
        {
            double px = design[i].X - ax, py = design[i].Y - ay, qx = positions[i].X - bx, qy = positions[i].Y - by;
            dot += px * qx + py * qy;
            cross += px * qy - py * qx;
        }
        // This angle is the least-squares best rotation in the plane. A design offset of (1, 0)
        // found at (0, 1) gives dot 0 and cross 1, hence a quarter turn anticlockwise.
        double angle = Math.Atan2(cross, dot), c = Math.Cos(angle), s = Math.Sin(angle);
        double worst = 0;
        (int, int) at = default;
        for (int i = 0; i < design.Count; i++)
        {
            double px = design[i].X - ax, py = design[i].Y - ay;
            // Turns the design offset, moves it to the points' centroid and subtracts the real
            // point; what remains is bending or breakage, not heel or drift.
            double ex = bx + c * px - s * py - positions[i].X, ey = by + s * px + c * py - positions[i].Y;
            double deviation = Math.Sqrt(ex * ex + ey * ey);
            if (deviation > worst) { worst = deviation; at = (design[i].Cx, design[i].Cy); }
        }
        return ((float)worst, at);
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void RidesTheDefaultSeaAfloatUprightAndWhole(string id)
    {
        Trial t = Trials.Value[id];
        // A design without a hint counts as 0, which leaves a permitted draught between 0 and 0.5
        // m.
        float draughtHint = t.Definition.Meta.DraughtHint ?? 0f;
        // Takes the water level as y = 0 and adds half a cell, since points stand for cell
        // centres: a lowest point at -1.75 with 0.5 m cells gives 2.0 m.
        float draught = -t.Rest.BoundsMinY + t.Definition.CellSize / 2f;
        float height = t.Definition.Height * t.Definition.CellSize;
        // The limit is 5 % of the filled area: 400 filled cells of 0.5 m cover 100 m², which
        // allows less than 5.
        Assert.True(t.Rest.TotalWater < 0.05f * t.Definition.Cells.Count(c => c != ShipDefinition.EmptyCell) * t.Definition.CellSize * t.Definition.CellSize,
            $"{id} took in {t.Rest.TotalWater:F1} m³ of water riding a calm sea");
        Assert.InRange(t.Rest.SubmergedShare, 0.02f, 0.6f);
        // The solver's residual stretch floats ships somewhat deeper than their design draught.
        Assert.True(draught > 0.5f * draughtHint && draught < 1.5f * draughtHint + 0.5f,
            $"{id} floats at {draught:F2} m, designed for {draughtHint:F2} m");
        Assert.True(MathF.Abs(t.Rest.Heel) < 0.2f, $"{id} lies over {t.Rest.Heel:F3} rad at rest");
        // Integer division: 1,050 springs allow 5 broken ones, and a ship with fewer than 200 may
        // lose none.
        Assert.True(t.BrokenAtRest <= t.Springs / 200, $"{id} lost {t.BrokenAtRest} of {t.Springs} springs riding a calm sea");
        // The limit grows with the height of the design's whole grid, empty rows included.
        Assert.True(t.Deviation < 0.3f * height,
            $"{id}: the cell {t.DeviationCell} is {t.Deviation:F1} m out of the ship's shape (a fallen or folded rig)");
    }

    [Theory]
    [MemberData(nameof(Ships))]
    public void MakesHeadwayAtFullTelegraphWithoutCapsizing(string id)
    {
        Trial t = Trials.Value[id];
        Assert.True(t.Ahead.SignedEngineThrust > 0f, $"{id} has no thrust at full telegraph");
        // Sailing ships make only a little headway into the default wind, blowing from ahead.
        Assert.True(t.Ahead.CentreX - t.Rest.CentreX > 0.5f, $"{id} made {t.Ahead.CentreX - t.Rest.CentreX:F1} m in {FullAheadSeconds} s");
        // A wider limit than the 0.2 rad at rest, and held against the worst sample rather than
        // the last.
        Assert.True(t.WorstHeelAhead < 0.35f, $"{id} lay over {t.WorstHeelAhead:F3} rad at full telegraph");
        // Subtracting the calm run's losses charges this stage only with what broke under power.
        Assert.True(t.BrokenAhead - t.BrokenAtRest <= t.Springs / 200, $"{id} broke {t.BrokenAhead - t.BrokenAtRest} springs at full telegraph");
        Assert.True(t.Ahead.SubmergedShare < 0.6f, $"{id} is {t.Ahead.SubmergedShare:P0} under water at full telegraph");
    }
}
