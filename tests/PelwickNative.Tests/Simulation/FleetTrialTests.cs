using System.Collections.Concurrent;
using PelwickNative.Definition;

namespace PelwickNative.Tests.Fleet;

/// <summary>Sea trials of every committed catalogue ship (see <see cref="FleetTrial"/>), each in a calm sea and
/// in the game's default sea, then at full telegraph. Here they are the short form of the soak (a minute in
/// each sea); <c>bench/PelwickNative.Bench -- --fleet-soak</c> runs the full ten minutes. The ships are tried
/// once, in parallel; each case reads its own result.</summary>
public sealed class FleetTrialTests
{
    private const float SoakSeconds = 60f, AheadSeconds = 10f;

    public static TheoryData<string> Ships()
    {
        var data = new TheoryData<string>();
        foreach (string id in FleetTrial.CatalogueShips())
        {
            data.Add(id);
        }

        return data;
    }

    public static TheoryData<string, bool> Trials()
    {
        var data = new TheoryData<string, bool>();
        foreach (string id in FleetTrial.CatalogueShips())
        {
            foreach (bool calm in new[] { true, false })
            {
                data.Add(id, calm);
            }
        }

        return data;
    }

    private static readonly Lazy<ConcurrentDictionary<(string, bool), FleetTrialResult>> Results = new(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);

    private static ConcurrentDictionary<(string, bool), FleetTrialResult> RunAll()
    {
        var results = new ConcurrentDictionary<(string, bool), FleetTrialResult>();
        // The biggest ships take longest: start them first.
        var runs = FleetTrial.CatalogueShips().OrderByDescending(id => new FileInfo(FleetTrial.DefinitionPath(id)).Length)
            .SelectMany(id => new[] { (id, false), (id, true) }).ToArray();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) },
            run => results[run] = FleetTrial.Run(run.Item1, run.Item2, SoakSeconds, AheadSeconds));
        return results;
    }

    /// <summary>Once it has settled, a ship in dead calm lies still: its centre moves less than 5 cm, and no point of
    /// it (a rope, a sail, a flag) moves a centimetre within any one second.</summary>
    [Theory]
    [MemberData(nameof(Ships))]
    public void ComesToRestInCalmWater(string id)
    {
        FleetTrialResult t = Results.Value[(id, true)];
        RestReading still = t.Stillness!;
        Assert.True(still.Seconds >= 10, $"{t}: watched at rest for only {still.Seconds} s");
        Assert.True(still.Drift < 0.05f, $"{t}: drifts in dead calm");
        Assert.True(still.Wander < 0.01f, $"{t}: part of it keeps moving in dead calm");
    }

    [Theory]
    [MemberData(nameof(Trials))]
    public void RidesTheSeaAfloatUprightAndWholeThenSteamsAheadAtFullTelegraph(string id, bool calm)
    {
        FleetTrialResult t = Results.Value[(id, calm)];
        ShipDefinition d = t.Definition;
        float draughtHint = d.Meta.DraughtHint ?? 0f;
        float height = d.Height * d.CellSize;
        int cells = d.Cells.Count(c => c != ShipDefinition.EmptyCell);
        Assert.True(t.BrokenAtRest == 0, $"{t}: springs broke riding the sea");
        Assert.True(t.Rest.TotalWater < 0.05f * cells * d.CellSize * d.CellSize, $"{t}: took in water riding the sea");
        Assert.InRange(t.Rest.SubmergedShare, 0.02f, 0.6f);
        if (calm)
        {
            float draught = -t.Rest.BoundsMinY + d.CellSize / 2f;
            Assert.True(draught > 0.5f * draughtHint && draught < 1.5f * draughtHint + 0.5f, $"{t}: floats at {draught:F2} m, designed for {draughtHint:F2} m");
            // In this side view the heel is the trim: a design whose weight sits aft of its buoyancy trims by some degrees.
            Assert.True(t.WorstRestHeel < 0.2f, $"{t}: lies over in a calm sea");
        }
        else
        {
            // Unanchored, a ship drifts with the wind, never into it, and slowly: its hull holds the water.
            float wind = MathF.Abs(FleetTrial.GameDefaultSea(0).SteadyWind);
            Assert.True(t.Leeway > -0.01f * wind, $"{t}: drifts into the wind");
            Assert.True(t.Leeway < 0.06f * wind, $"{t}: drifts downwind at more than 6 % of the wind's speed");
        }
        Assert.True(MathF.Abs(t.EndHeel) < 0.25f, $"{t}: lies over at the end of the soak");
        Assert.True(t.WorstRestHeel < 0.6f, $"{t}: pitched far over riding the sea");
        Assert.True(t.Deviation < 0.3f * height, $"{t}: a cell is out of the ship's shape (a fallen or folded rig)");

        Assert.True(t.Ahead.SignedEngineThrust > 0f, $"{t}: no thrust at full telegraph");
        // The default wind blows from ahead: a barge drifting back before it spends seconds of the run only stopping
        // its drift, so the way made counts from where the drift would have carried it. Sailing ships make only a
        // little headway into it.
        float ahead = t.Ahead.CentreX - t.Rest.CentreX + t.Leeway * AheadSeconds;
        Assert.True(ahead > 0.5f, $"{t}: no headway at full telegraph ({ahead:F2} m ahead of its drift)");
        // A small boat driven hard over the swell into the wind throws its bow up by a wave's slope and more: the
        // skiff's worst second reaches 0.9 rad with the swell's phases (seeded from the ship and the floor, so a floor
        // moved by a tenth of a millimetre gives another sea) and falls back the next. Laid over, or capsized, it
        // stays far beyond that, second after second.
        Assert.True(t.WorstHeldHeelAhead < 0.6f, $"{t}: lay over at full telegraph");
        Assert.True(t.BrokenAhead == t.BrokenAtRest, $"{t}: springs broke at full telegraph");
        Assert.True(t.Ahead.SubmergedShare < 0.6f, $"{t}: low in the water at full telegraph");
    }
}
