using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The same data and commands give the same world, bit for bit.</summary>
public sealed class DeterminismTests
{
    /// <param name="afterPreparation">Commands for the first tick after the preparation, where springs may break.</param>
    internal static ulong RunScript(SimulationCore core, Action<SimulationCore>? afterPreparation = null)
    {
        core.StepPreparation(32, finish: true);
        afterPreparation?.Invoke(core);
        core.Enqueue(SimulationCommand.SetTelegraph(4));
        core.Step(40);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX + 5f, t.BoundsMinY, 1.5f));
        core.Enqueue(SimulationCommand.Heat(t.CentreX, t.BoundsMaxY, 2f, 800f));
        core.TriggerBigWave(1);
        core.StartStorm(1);
        core.Step(100);
        var s = core.Published;
        ulong h = Fnv1a.Hash<System.Numerics.Vector2>(s.Primary.Positions);
        h = Fnv1a.Append<float>(h, s.Primary.Water);
        h = Fnv1a.Append<float>(h, s.Primary.Temperature);
        h = Fnv1a.AppendValue(h, s.Primary.TopologyHash);
        h = Fnv1a.AppendValue(h, s.DetailedSliceHash);
        h = Fnv1a.AppendValue(h, s.CloudShadowHash);
        return h;
    }

    [Fact]
    public void SameStartAndCommandsGiveTheSameHashes()
    {
        using var a = TestWorld.Create(TestWorld.Barge(), sessionId: 1, calmSea: false);
        using var b = TestWorld.Create(TestWorld.Barge(), sessionId: 2, calmSea: false);
        ulong ha = RunScript(a), hb = RunScript(b);
        Assert.Equal(ha, hb);
        Assert.Equal(a.Published.Primary.SpringHash, b.Published.Primary.SpringHash);
        Assert.Equal(a.Published.StarHash, b.Published.StarHash);
    }

    [Fact]
    public void PinnedHashesOfAScriptedRun()
    {
        // Pinned on x64 with IEEE single-precision arithmetic; a change here is a change of behaviour. The library runs
        // here as this process compiles it: with fused multiply-adds on a processor with FMA, as the wide builds do, and
        // with a product and a sum each rounded on one without, as the baseline build does. The two are worlds apart by
        // those roundings, so each has its pin.
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        ulong h = RunScript(core);
        Assert.True((LaneMath.Fuses ? PinnedFusedRun : PinnedPlainRun) == h,
            $"the run ends on {h} with {(LaneMath.Fuses ? "fused" : "plain")} multiply-adds");
        Assert.Equal(PinnedStars, core.Published.StarHash);
    }

    private const ulong PinnedFusedRun = 18438806274029029726UL;
    private const ulong PinnedPlainRun = 14876812190014543254UL;
    private const ulong PinnedStars = 9768395242742900260UL;

    private static readonly Dictionary<string, Func<ShipDefinition>> SpringPairShips = new()
    {
        // Rows of two vectors: the N and NE springs go in pairs, the NW springs (reaching one slot short of a
        // vector pair) one vector at a time.
        ["barge 14 wide"] = () => TestWorld.Barge(width: 14),
        // Rows of three vectors: a pair and one left over.
        ["barge 21 wide"] = () => TestWorld.Barge(width: 21),
        ["barge 60 wide"] = () => TestWorld.Barge(width: 60),
        // Rows holding only a piece of the deckhouse, and pairs of the hull's top row half without springs upwards.
        ["barge with a deckhouse"] = TestWorld.BargeWithDeckhouse,
    };

    public static TheoryData<string> SpringPairShipNames => new(SpringPairShips.Keys);

    [Theory]
    [MemberData(nameof(SpringPairShipNames))]
    public void SpringsInPairsGiveTheWorldOfOneVectorAtATime(string ship)
    {
        ulong Run(bool pairs) => RunScriptSwitched(SpringPairShips[ship], () => ShipBody.SpringPairsEnabled,
            on => ShipBody.SpringPairsEnabled = on, pairs);
        Assert.Equal(Run(pairs: false), Run(pairs: true));
    }

    /// <summary>The script's hashes and broken springs of a ship run with a solver switch set, the switch put back after.</summary>
    private static ulong RunScriptSwitched(Func<ShipDefinition> ship, Func<bool> get, Action<bool> set, bool on)
    {
        bool was = get();
        try
        {
            set(on);
            using var core = TestWorld.Create(ship(), calmSea: false);
            ulong h = RunScript(core);
            return Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount);
        }
        finally
        {
            set(was);
        }
    }

    private static readonly Dictionary<string, Func<ShipDefinition>> EastColourShips = new()
    {
        // 16 cells across with the border: every row takes the even springs first.
        ["barge 14 wide"] = () => TestWorld.Barge(width: 14),
        // An odd count across with the border: the rows take the evens and the odds first in turn, and end on a pair
        // with no second vector.
        ["barge 21 wide"] = () => TestWorld.Barge(width: 21),
        // Rows of one vector: a pair with no second vector only.
        ["barge 6 wide"] = () => TestWorld.Barge(width: 6, electrical: false),
        ["barge 61 wide"] = () => TestWorld.Barge(width: 61),
        // Rows cut into pieces by the deckhouse.
        ["barge with a deckhouse"] = TestWorld.BargeWithDeckhouse,
        // A wooden raft: its fire burns points out and breaks springs.
        ["joinery raft 90 wide"] = () => TestWorld.Grid(90, 24, TestWorld.Joinery),
    };

    public static TheoryData<string> EastColourShipNames => new(EastColourShips.Keys);

    [Theory]
    [MemberData(nameof(EastColourShipNames))]
    public void EastSpringsInOnePassGiveTheWorldOfAPassAColour(string ship)
    {
        ulong Run(bool onePass) => RunScriptSwitched(EastColourShips[ship], () => ShipBody.EastColoursInOnePassEnabled,
            on => ShipBody.EastColoursInOnePassEnabled = on, onePass);
        Assert.Equal(Run(onePass: false), Run(onePass: true));
    }

    private static readonly Dictionary<string, Func<ShipDefinition>> WideSpringShips = new()
    {
        // 64 slots across: the N, NE and NW springs two 512-bit pairs a row; the E springs two pairs, ending on the
        // piece's last slot.
        ["barge 60 wide"] = () => TestWorld.Barge(width: 60),
        // 47 across, odd: the rows take the evens and the odds first in turn, and one 512-bit pair is followed by a
        // pair of the build's vectors.
        ["barge 45 wide"] = () => TestWorld.Barge(width: 45),
        // Rows cut into pieces by the deckhouse.
        ["barge with a deckhouse"] = TestWorld.BargeWithDeckhouse,
        // A wooden raft: its fire burns points out and breaks springs.
        ["joinery raft 90 wide"] = () => TestWorld.Grid(90, 24, TestWorld.Joinery),
    };

    public static TheoryData<string> WideSpringShipNames => new(WideSpringShips.Keys);

    /// <summary>On a processor without AVX-512 both runs take the build's vectors.</summary>
    [Theory]
    [MemberData(nameof(WideSpringShipNames))]
    public void SpringPassesIn512BitVectorsGiveTheWorldOfTheBuildsVectors(string ship)
    {
        ulong Run(bool wide) => RunScriptSwitched(WideSpringShips[ship], () => ShipBody.WideSpringPassesEnabled,
            on => ShipBody.WideSpringPassesEnabled = on, wide);
        Assert.Equal(Run(wide: false), Run(wide: true));
    }

    [Fact]
    public void RelaxingOnlyTheVectorsAtTheFloorOrTheBoundsThroughTheirClampsGivesTheWorldOfClampingEveryVector()
    {
        float top = SimulationConstants.WorldSpanY * 0.5f - 1f;
        (ulong Hash, float Lowest, float Highest) Run(bool clearVectors)
        {
            bool was = ShipBody.RelaxClearVectorsEnabled;
            try
            {
                ShipBody.RelaxClearVectorsEnabled = clearVectors;
                using var core = TestWorld.Create(TestWorld.Barge(electrical: false), calmSea: false);
                core.StepPreparation(16, finish: true);
                var t = core.PrimaryShip.Telemetry;
                // The floor raised to just under the waterline beneath the hull: it grounds, slides and settles on it.
                core.Enqueue(SimulationCommand.ReshapeFloor(t.CentreX, 60f, 29f));
                core.Step(48);
                float highest = float.MinValue, lowest = float.MaxValue;
                foreach (var p in core.Published.Primary.Positions)
                {
                    lowest = MathF.Min(lowest, p.Y);
                }

                // Then lifted off it and thrown up against the world's top bound, where its points are held.
                for (int tick = 0; tick < 80; tick++)
                {
                    t = core.PrimaryShip.Telemetry;
                    core.Enqueue(SimulationCommand.ForceField(t.CentreX, t.CentreY, 40f, 0f, 5000f));
                    core.Step(1);
                    foreach (var p in core.Published.Primary.Positions)
                    {
                        highest = MathF.Max(highest, p.Y);
                    }
                }

                core.Step(16);

                ulong h = Fnv1a.Hash<System.Numerics.Vector2>(core.Published.Primary.Positions);
                return (Fnv1a.AppendValue(h, core.PrimaryShip.BrokenSpringCount), lowest, highest);
            }
            finally
            {
                ShipBody.RelaxClearVectorsEnabled = was;
            }
        }

        var every = Run(clearVectors: false);
        var clear = Run(clearVectors: true);
        Assert.True(every.Highest >= top - 0.01f, $"no point reached the world's top bound ({top} m): the highest stood at {every.Highest} m");
        Assert.True(every.Lowest < TestWorld.FloorDepth + 29f + 1f, $"no point lay on the raised floor: the lowest stood at {every.Lowest} m");
        Assert.Equal(every, clear);
    }

    [Fact]
    public void ContentHashesChangeWhenContentChanges()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        var s0 = core.Published;
        ulong detailed = s0.DetailedSliceHash, floor = s0.FloorHash, floorRevision = s0.FloorRevision;
        core.Step(1);
        Assert.NotEqual(detailed, core.Published.DetailedSliceHash);
        core.Enqueue(SimulationCommand.ReshapeFloor(0f, 200f, 5f));
        core.Step(1);
        Assert.NotEqual(floor, core.Published.FloorHash);
        Assert.True(core.Published.FloorRevision > floorRevision);
        SnapshotChecks.AssertSound(core.Published);
    }
}
