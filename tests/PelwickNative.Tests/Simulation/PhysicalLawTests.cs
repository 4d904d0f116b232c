using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;
using PelwickNative.Tests.Fleet;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation;

/// <summary>The laws a player can see, measured from outside the solver: Archimedes, free fall, rest,
/// flooding, the same motion anywhere in the world and whatever the camera looks at.</summary>
public sealed partial class PhysicalLawTests
{
    private const float Cell = 0.5f;

    /// <summary>Mass of a design from its table densities and fills, kg per metre of beam.</summary>
    private static double DesignMass(SimulationCore core, ShipDefinition d)
    {
        double mass = 0;
        foreach (ushort c in d.Cells)
        {
            if (c == ShipDefinition.EmptyCell)
            {
                continue;
            }

            var m = core.Materials.Structural[core.Materials.StructuralIndex(d.Palette[c])];
            mass += m.Density * m.Fill * d.CellSize * d.CellSize;
        }
        return mass;
    }

    /// <summary>A flat-bottomed steel barge with iron ballast and a wooden deckhouse: three
    /// stiffnesses and densities in one hull.</summary>
    private static ShipDefinition MixedBarge()
    {
        const int width = 48, hull = 10, house = 6, height = hull + house;
        var palette = new uint[] { TestWorld.Hull, TestWorld.Ballast, TestWorld.Cabin, TestWorld.Joinery };
        var cells = new ushort[width * height];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < hull; y++)
        {
            for (int x = 0; x < width; x++)
            {
                cells[y * width + x] = (ushort)(y == 0 || y == hull - 1 || x == 0 || x == width - 1 ? 0 : y == 1 ? 1 : 2);
            }
        }

        for (int y = hull; y < height; y++)
        {
            for (int x = 14; x < 34; x++)
            {
                cells[y * width + x] = 3;
            }
        }

        return TestWorld.Build(width, height, Cell, palette, cells, [], []);
    }

    [Fact]
    public void MixedMaterialBargeSettlesAtItsArchimedesDraught()
    {
        var design = MixedBarge();
        using var core = TestWorld.Create(design);
        core.StepPreparation(128, finish: true);
        TestWorld.RunSeconds(core, 20);
        var t = core.PrimaryShip.Telemetry;
        // A box of the barge's beam (its cells) displaces beam × draught × 1 m of sea water.
        double expected = DesignMass(core, design) / SimulationConstants.WaterDensity / (design.Width * Cell);
        double draught = -(t.BoundsMinY - Cell / 2);
        Assert.True(Math.Abs(draught / expected - 1) < 0.02, $"the barge floats {draught:F3} m deep, Archimedes says {expected:F3} m");
        Assert.InRange(t.Heel, -0.01f, 0.01f);
    }

    /// <summary>A floating block of hull plate with a spar <paramref name="thickness"/> cells thick standing out level from
    /// each top corner, clear of the water (the block floats with a quarter of its depth above it).</summary>
    private static ShipDefinition BlockWithSpars(uint spar, int sparCells, int thickness)
    {
        const int block = 40, depth = 16;
        int width = block + 2 * sparCells;
        var cells = new ushort[width * depth];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < depth; y++)
        {
            for (int x = sparCells; x < sparCells + block; x++)
            {
                cells[y * width + x] = 0;
            }
        }

        for (int y = depth - thickness; y < depth; y++)
        {
            for (int x = 0; x < sparCells; x++)
            {
                cells[y * width + x] = 1;
                cells[y * width + width - 1 - x] = 1;
            }
        }

        return TestWorld.Build(width, depth, Cell, [TestWorld.Hull, spar], cells, [], []);
    }

    /// <summary>A cantilever under its own weight sags at its tip by δ = q L⁴ / 8EI; for a member n cells (h) thick and
    /// 1 m deep, of density ρ and modulus E both times its fill, that is 1.5 ρ g L⁴ / (E n² h²). A steel spar one cell
    /// thick and 10 m long sags about 23 mm, a wooden one about 35 mm, and one twice as thick a quarter of that; a wooden
    /// one three cells thick and 20 m long, as long as a mainmast's lower half, about 63 mm; a solver
    /// too soft in bending sags it by metres, one that gives a thick member only the stiffness of its outer fibres
    /// sags it n² times too far, a rigid one not at all.</summary>
    [Theory]
    [InlineData(TestWorld.Hull, 20, 1)]
    [InlineData(TestWorld.Wood, 20, 1)]
    [InlineData(TestWorld.Hull, 12, 1)]
    [InlineData(TestWorld.Hull, 20, 2)]
    [InlineData(TestWorld.Wood, 20, 3)]
    [InlineData(TestWorld.Wood, 40, 3)]
    public void SparSagsAsBeamTheorySays(uint material, int sparCells, int thickness)
    {
        var design = BlockWithSpars(material, sparCells, thickness);
        using var core = TestWorld.Create(design);
        var m = core.Materials.Structural[core.Materials.StructuralIndex(material)];
        double length = sparCells * Cell;
        double theory = 1.5 * m.Density * SimulationConstants.Gravity * Math.Pow(length, 4) / (m.Modulus * Math.Pow(thickness * Cell, 2));
        core.StepPreparation(128, finish: true);
        TestWorld.RunSeconds(core, 10);
        // Points run row by row from the keel up; the top row holds the spars' top fibres and the block's top.
        int top = design.Cells.Take((design.Height - 1) * design.Width).Count(c => c != ShipDefinition.EmptyCell);
        int leftTip = top, leftRoot = top + sparCells - 1, blockLeft = top + sparCells, blockRight = blockLeft + 39;
        int rightRoot = blockRight + 1, rightTip = top + 2 * sparCells + 39;
        var p = new Vector2[core.PrimaryShip.PointCount];
        double sag = 0;
        const int samples = 64;
        for (int i = 0; i < samples; i++)
        {
            core.Step(1);
            core.PrimaryShip.CopyPositions(p);
            // The tip's drop below the line of the block's top carried on past the root, for each spar.
            foreach (var (tip, root, inner) in new[] { (leftTip, leftRoot, blockLeft + 4), (rightTip, rightRoot, blockRight - 4) })
            {
                var along = Vector2.Normalize(p[root] - p[inner]);
                var normal = new Vector2(-along.Y, along.X);
                if (normal.Y < 0)
                {
                    normal = -normal;
                }

                sag -= Vector2.Dot(p[tip] - p[root], normal) / (2 * samples);
            }
        }
        Assert.True(sag > theory / 3 && sag < theory * 3,
            $"a {m.Name} spar {length} m long and {thickness} cells thick sags {sag * 1000:F1} mm at its tip; beam theory says {theory * 1000:F1} mm");
    }

    [Fact]
    public void BodyInTheAirFallsAtG()
    {
        using var core = TestWorld.Create(TestWorld.Grid(10, 4, TestWorld.Wood));
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        // Throw it straight up out of the water, then time its fall through the top of its flight.
        core.Enqueue(SimulationCommand.Impulse(t.CentreX, t.CentreY, 20f, 0f, 25f));
        float v0 = float.NaN, vEnd = float.NaN;
        int ticks = 0;
        for (int i = 0; i < 6 * SimulationConstants.TicksPerSecond; i++)
        {
            core.Step(1);
            t = core.PrimaryShip.Telemetry;
            if (t.BoundsMinY < 3f)
            {
                continue;
            }

            if (float.IsNaN(v0) && t.MeanVelocityY < 6f) { v0 = t.MeanVelocityY; ticks = 0; }
            else if (!float.IsNaN(v0))
            {
                ticks++;
            }

            if (!float.IsNaN(v0) && t.MeanVelocityY < -6f) { vEnd = t.MeanVelocityY; break; }
        }
        Assert.False(float.IsNaN(vEnd), "the body never flew clear of the water");
        float g = (v0 - vEnd) / (ticks * SimulationConstants.TickSeconds);
        Assert.True(MathF.Abs(g / SimulationConstants.Gravity - 1) < 0.01f, $"it fell at {g:F3} m/s² in the air");
    }

    /// <summary>A box <paramref name="width"/> × <paramref name="height"/> cells with walls one cell thick of
    /// <paramref name="wall"/> round a space of <paramref name="inside"/> (the wall's material again for a solid block).</summary>
    private static ShipDefinition Box(int width, int height, uint wall, uint inside)
    {
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                cells[y * width + x] = (ushort)(y == 0 || y == height - 1 || x == 0 || x == width - 1 ? 0 : 1);
            }
        }

        return TestWorld.Build(width, height, Cell, [wall, inside], cells, [], []);
    }

    public static TheoryData<string> FallingBodies => new() { "steel barge", "ballasted barge", "planked hull", "steel block", "pine block", "joinery block", "barge with deckhouse" };

    private static ShipDefinition FallingBody(string name) => name switch
    {
        "steel barge" => Box(40, 10, TestWorld.Hull, TestWorld.Cabin),
        "ballasted barge" => TestWorld.Barge(40, 10, electrical: false),
        "planked hull" => Box(30, 8, TestWorld.Wood, TestWorld.Cabin),
        "steel block" => Box(12, 6, TestWorld.Hull, TestWorld.Hull),
        "pine block" => Box(10, 4, TestWorld.Wood, TestWorld.Wood),
        "joinery block" => Box(10, 4, TestWorld.Joinery, TestWorld.Joinery),
        _ => MixedBarge(),
    };

    /// <summary>Held 31 m above the water and let go, every body falls at g over its first 1.5 s, hollow or solid,
    /// heavy or light: nothing in the air holds a falling hull back, neither the air in its hold (which weighs
    /// next to nothing, so it must not weigh on the fall as inertia either) nor the air it falls through (a few
    /// newtons on a face at 15 m/s against tonnes of weight).</summary>
    [Theory]
    [MemberData(nameof(FallingBodies))]
    public void HollowAndSolidBodiesFallAtGInTheAir(string body)
    {
        using var core = TestWorld.Create(FallingBody(body));
        core.StepPreparation(64, finish: true);
        var ship = core.PrimaryShip;
        ship.Translate(0f, 31f - ship.Telemetry.BoundsMinY);
        core.Step(1);
        float v0 = ship.Telemetry.MeanVelocityY;
        const int ticks = 3 * SimulationConstants.TicksPerSecond / 2;
        core.Step(ticks);
        var t = ship.Telemetry;
        float a = (v0 - t.MeanVelocityY) / (ticks * SimulationConstants.TickSeconds);
        Assert.True(t.BoundsMinY > 1f, $"the {body} reached the water in 1.5 s");
        Assert.True(MathF.Abs(a / SimulationConstants.Gravity - 1f) < 0.03f, $"the {body} fell at {a:F3} m/s² ({a / SimulationConstants.Gravity:F3} g)");
    }

    /// <summary>The game's own ships, started as the game starts them, held 31 m above the water and let go, fall at g
    /// too: their holds and cabins do not hold them back.</summary>
    [Theory]
    [InlineData("galleon-675ff062ff")]
    [InlineData("tramp-steamer-8b9e566489")]
    public void CatalogueShipHeldAboveTheWaterFallsAtG(string id)
    {
        using var started = FleetTrial.Start(id, calm: true);
        var ship = started.Core.PrimaryShip;
        ship.Translate(0f, 31f - ship.Telemetry.BoundsMinY);
        started.Link.StepTicks(1);
        float v0 = ship.Telemetry.MeanVelocityY;
        const int ticks = 3 * SimulationConstants.TicksPerSecond / 2;
        started.Link.StepTicks(ticks);
        float a = (v0 - ship.Telemetry.MeanVelocityY) / (ticks * SimulationConstants.TickSeconds);
        Assert.True(MathF.Abs(a / SimulationConstants.Gravity - 1f) < 0.03f, $"the {id} fell at {a:F3} m/s² ({a / SimulationConstants.Gravity:F3} g)");
    }

    /// <summary>The lightest of the game's ships, borne up by a lift field laid along its keel, hangs just clear of the
    /// water, its keel leaving and touching the surface tick by tick, while the beam bears up its lower points and not its
    /// mast: the holds' carried inertia, on which the decks and the mast step lean, must neither come and go with each
    /// touch of the water nor be let go under the field's uneven pull (let go in a single tick whenever the hull came
    /// clear, it shook a dozen springs apart in twelve seconds).</summary>
    [Fact]
    public void LightHullHeldJustClearOfTheWaterKeepsEverySpring()
    {
        using var started = FleetTrial.Start("viking-longship-5b3ec4cea2", calm: true);
        var ship = started.Core.PrimaryShip;
        long before = ship.BrokenSpringCount;
        var t = ship.Telemetry;
        float y = t.BoundsMinY + 2f;
        Assert.True(started.Core.PlaceLiftField(new LiftField(t.BoundsMinX, y, t.BoundsMaxX, y, 2f)));
        float highest = float.MinValue;
        for (int second = 0; second < 12; second++)
        {
            started.Link.StepTicks(SimulationConstants.TicksPerSecond);
            highest = MathF.Max(highest, ship.Telemetry.BoundsMinY);
        }

        Assert.True(highest > 0f, $"the field never bore the longship's keel out of the water (highest {highest:F2} m)");
        Assert.Equal(0, ship.BrokenSpringCount - before);
    }

    /// <summary>A field deep under a raft draws it down by its centre of mass: a small piece of it thrown far up does not
    /// take the pull away (drawn from its bounds' middle, the raft was not drawn at all with the piece 500 m up).</summary>
    [Fact]
    public void AFieldDeepUnderARaftDrawsItDownWhileAPieceOfItIsThrownFarAway()
    {
        // A 15 m wooden raft and, a metre and a half beyond its end, a block of the same wood on its own.
        const int width = 36, height = 4;
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool raft = x < 30, block = x >= 33 && y >= 2;
                cells[y * width + x] = raft || block ? (ushort)0 : ShipDefinition.EmptyCell;
            }
        }

        using var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson,
            TestWorld.Build(width, height, Cell, [TestWorld.Wood], cells, [], []), TestWorld.FlatFloor(-1500f));
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.StepPreparation(128, finish: true);
        var ship = core.PrimaryShip;
        var t = ship.Telemetry;
        float keel = t.BoundsMinY;
        // The block flung straight up at 400 m/s; 4 s on, a field 300 m under the keel, 100 m beyond either end.
        core.Enqueue(SimulationCommand.Impulse(t.BoundsMaxX - 1f, t.BoundsMaxY - 0.5f, 1.2f, 0f, 400f));
        TestWorld.RunSeconds(core, 4);
        Assert.True(ship.Telemetry.BoundsMaxY > 400f, $"the block was thrown only to {ship.Telemetry.BoundsMaxY:F0} m");
        float deep = keel - 300f;
        Assert.True(core.PlaceLiftField(new LiftField(t.BoundsMinX - 100f, deep, t.BoundsMaxX + 100f, deep, 1f)));
        float top = float.MinValue;
        for (int second = 0; second < 8; second++)
        {
            TestWorld.RunSeconds(core, 1);
            top = MathF.Max(top, ship.Telemetry.BoundsMaxY);
        }

        Assert.True(ship.Telemetry.BoundsMinY < keel - 20f,
            $"the raft's keel went from {keel:F1} m to {ship.Telemetry.BoundsMinY:F1} m with its piece thrown to {top:F0} m");
    }

    /// <summary>A steel barge without ballast, its hold split by a watertight bulkhead.</summary>
    private static ShipDefinition TwoHoldBarge(bool ballast)
    {
        const int width = 40, height = 10;
        var palette = new uint[] { TestWorld.Hull, TestWorld.Ballast, TestWorld.Cabin };
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool wall = y == 0 || y == height - 1 || x == 0 || x == width - 1 || x == width / 2;
                cells[y * width + x] = (ushort)(wall ? 0 : ballast && y == 1 ? 1 : 2);
            }
        }

        return TestWorld.Build(width, height, Cell, palette, cells, [], []);
    }

    [Fact]
    public void HoledHoldLosesItsAirWhileTheOtherStaysDry()
    {
        var design = TwoHoldBarge(ballast: false);
        using var core = TestWorld.Create(design);
        core.StepPreparation(128, finish: true);
        var ship = core.PrimaryShip;
        var t = ship.Telemetry;
        // Hole the keel under the left hold.
        core.Enqueue(SimulationCommand.DestroyWithin(t.BoundsMinX + 5f, t.BoundsMinY, 0.8f));
        TestWorld.RunSeconds(core, 40);
        float left = 0, right = 0;
        int nl = 0, nr = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            var uv = ship.RestUv(p);
            if (ship.MaterialIndexOf(p) != core.Materials.StructuralIndex(TestWorld.Cabin))
            {
                continue;
            }

            if (uv.X < 0.45f) { left += MathF.Min(1f, ship.WaterOf(p)); nl++; }
            else if (uv.X > 0.55f) { right += MathF.Min(1f, ship.WaterOf(p)); nr++; }
        }
        Assert.True(left / nl > 0.9f, $"the holed hold is only {left / nl:P0} full");
        Assert.True(right / nr < 0.01f, $"the intact hold holds {right / nr:P0} water");
        Assert.True(ship.Telemetry.SubmergedShare < 0.99f, "the intact hold should keep the barge afloat");
    }

    [Fact]
    public void UnballastedSteelBargeHoledAtTheKeelSinks()
    {
        // One hold: a steel box without ballast floats high while dry, but steel is heavier than water.
        const int width = 40, height = 10;
        var palette = new uint[] { TestWorld.Hull, TestWorld.Cabin };
        var cells = new ushort[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                cells[y * width + x] = (ushort)(y == 0 || y == height - 1 || x == 0 || x == width - 1 ? 0 : 1);
            }
        }

        using var core = TestWorld.Create(TestWorld.Build(width, height, Cell, palette, cells, [], []));
        core.StepPreparation(128, finish: true);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 1.2f));
        float floor = TestWorld.FloorDepth + OceanFloor.DefaultSiltThickness;
        int seconds = 0;
        while (seconds < 240 && core.PrimaryShip.Telemetry.BoundsMinY > floor + 1f)
        {
            TestWorld.RunSeconds(core, 1);
            seconds++;
        }
        t = core.PrimaryShip.Telemetry;
        Assert.True(t.BoundsMinY <= floor + 1f, $"after {seconds} s the holed barge's keel is at {t.BoundsMinY:F2} m, the floor at {floor} m");
    }

    [Fact]
    public void ShipAtRestInCalmWaterStaysPut()
    {
        using var core = TestWorld.Create(MixedBarge());
        core.StepPreparation(128, finish: true);
        TestWorld.RunSeconds(core, 20);
        var ship = core.PrimaryShip;
        var before = new Vector2[ship.PointCount];
        ship.CopyPositions(before);
        var start = ship.Telemetry;
        var after = new Vector2[ship.PointCount];
        var last = (Vector2[])before.Clone();
        float wander = 0f;
        for (int second = 0; second < 60; second++)
        {
            TestWorld.RunSeconds(core, 1);
            ship.CopyPositions(after);
            for (int p = 0; p < after.Length; p++)
            {
                wander = MathF.Max(wander, (after[p] - last[p]).Length());
            }

            after.CopyTo(last, 0);
        }
        var end = ship.Telemetry;
        float drift = new Vector2(end.CentreX - start.CentreX, end.CentreY - start.CentreY).Length();
        float worst = 0f;
        for (int p = 0; p < before.Length; p++)
        {
            worst = MathF.Max(worst, (after[p] - before[p]).Length());
        }

        Assert.True(drift < 0.05f, $"the barge drifted {drift:F3} m in 60 s of dead calm");
        Assert.True(worst < 0.05f, $"a point moved {worst:F3} m in 60 s of dead calm");
        Assert.True(wander < 0.01f, $"a point moved {wander:F3} m within one second of dead calm");
    }

    /// <summary>A rigged ship started as the game starts it, in dead calm, given time to settle off its launch: over the next
    /// minute its centre moves less than 5 cm and no point of its rigging moves a centimetre in any second. Its speeds
    /// must be able to die away: they used to come in steps of position rounding, and the galleon crept on at 4 mm/s
    /// while its shrouds swung through a metre a second.</summary>
    [Theory]
    [InlineData("galleon-675ff062ff")]
    [InlineData("pirate-frigate-8841b92eac")]
    public void RiggedShipInDeadCalmComesToRest(string id)
    {
        using var ship = FleetTrial.Start(id, calm: true);
        ship.Link.StepTicks((int)FleetTrial.RestWarmUpSeconds * SimulationConstants.TicksPerSecond);
        var watch = new RestWatch(ship.Core);
        for (int second = 0; second < 60; second++)
        {
            ship.Link.StepTicks(SimulationConstants.TicksPerSecond);
            watch.Second();
        }
        RestReading still = watch.Reading;
        Assert.True(still.Drift < 0.05f, $"the {id} drifts in dead calm: {still}");
        Assert.True(still.Wander < 0.01f, $"the {id} keeps moving in dead calm: {still}");
    }

    [Fact]
    public void ShipCoastsAndSlowsAlikeAtTheOriginAndFourKilometresOut()
    {
        (float Distance, float Speed) Coast(int recentreSteps)
        {
            using var core = TestWorld.Create(TestWorld.Barge(electrical: false));
            core.StepPreparation(128, finish: true);
            if (recentreSteps != 0)
            {
                Assert.True(core.RebaseAndPublish(recentreSteps));
            }

            TestWorld.RunSeconds(core, 2);
            var t = core.PrimaryShip.Telemetry;
            float x0 = t.CentreX;
            // A push of 2 m/s, the same on every point for one tick: a push fading with distance would reach the
            // points a little differently when its centre, a single-precision world x, rounds differently 4 km out,
            // and a coasting hull is sensitive enough to show that in its last centimetres a second.
            core.Enqueue(SimulationCommand.ForceField(t.CentreX, t.CentreY, 40f, 2f * SimulationConstants.TicksPerSecond, 0f));
            TestWorld.RunSeconds(core, 30);
            t = core.PrimaryShip.Telemetry;
            return (t.CentreX - x0, t.MeanVelocityX);
        }
        var home = Coast(0);
        var far = Coast((int)MathF.Round(4000f / SimulationCore.RecentreStep));
        Assert.True(home.Distance > 1f, $"the push moved the barge only {home.Distance:F2} m");
        Assert.True(MathF.Abs(far.Distance / home.Distance - 1) < 0.01f, $"coasted {home.Distance:F3} m at x = 0 but {far.Distance:F3} m at x = 4 km");
        Assert.True(MathF.Abs(far.Speed - home.Speed) < 0.01f * MathF.Abs(home.Speed) + 1e-3f,
            $"still moving at {home.Speed:F4} m/s at x = 0 but {far.Speed:F4} m/s at x = 4 km");
    }

    [Fact]
    public void RunDoesNotDependOnWhereTheCameraLooks()
    {
        ulong Run(float viewX, float viewWidth)
        {
            using var core = TestWorld.Create(TestWorld.BargeWithDeckhouse(), calmSea: false);
            core.SetVisibleWorld(1, viewX, 0f, viewWidth, viewWidth * 0.5625f);
            core.StepPreparation(64, finish: true);
            Assert.True(core.StartStorm(1));
            for (int i = 0; i < 40; i++)
            {
                core.Step(16);
            }

            var s = core.Published;
            ulong h = Fnv1a.Hash<Vector2>(s.Primary.Positions.AsSpan());
            h = Fnv1a.AppendValue(h, s.Primary.Temperature.AsSpan().ToArray().Max());
            h = Fnv1a.AppendValue(h, s.Primary.TopologyHash);
            return Fnv1a.Append<LightningSpec>(h, s.Lightning);
        }
        Assert.Equal(Run(0f, 60f), Run(300f, 400f));
    }

    /// <summary>Ash is lighter than water: a burnt sail, rope or spar of the catalogue's materials, burnt out where it
    /// floats, stays afloat, its cells full of sea water around the ash. (Cloth and rope fill only a few per cent of
    /// their cells; the ash of them used to be given the cloth's room for water, and a burnt sail sank.)</summary>
    [Theory]
    [InlineData("Sail canvas")]
    [InlineData("Hemp rope")]
    [InlineData("Spruce spar")]
    public void BurntRiggingFloatsAsItsAshDoes(string material)
    {
        byte[] structural = File.ReadAllBytes(Path.Combine(FleetTrial.Resources, "NativeData", "materials_structural.json"));
        using var rows = System.Text.Json.JsonDocument.Parse(structural);
        string key = rows.RootElement.GetProperty("rows").EnumerateArray().Single(r => r.GetProperty("name").GetString() == material).GetProperty("key").GetString()!;
        using var core = SimulationCore.Create(7, structural, TestWorld.ElectricalJson,
            TestWorld.Grid(16, 2, Convert.ToUInt32(key.TrimStart('#'), 16)), TestWorld.FlatFloor());
        var table = core.Materials.Structural;
        var ash = table[core.Materials.StructuralIndex(table.Single(m => m.Name == material).AshKey)];
        Assert.True(ash.Density < SimulationConstants.WaterDensity, $"the catalogue's ash is {ash.Density} kg/m³");
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.StepPreparation(64, finish: true);
        TestWorld.RunSeconds(core, 5);
        var ship = core.PrimaryShip;
        for (int p = 0; p < ship.PointCount; p++)
        {
            ship.BurnOut(ship.SlotOf[p]);
        }

        Assert.All(Enumerable.Range(0, ship.PointCount), p => Assert.Equal(ash.Name, table[ship.MaterialIndexOf(p)].Name));
        TestWorld.RunSeconds(core, 60);
        var t = ship.Telemetry;
        Assert.True(t.BoundsMaxY > -Cell && t.BoundsMinY > -3 * Cell,
            $"a minute after it burnt out, the {material} lies between {t.BoundsMinY:F2} m and {t.BoundsMaxY:F2} m, sinking at {t.MeanVelocityY:F2} m/s");
    }

    /// <summary>Momentum the blast gave the ship's points (by the mass each moves with), and the fastest it threw one.</summary>
    private static (double Momentum, float Fastest, int Damage) Blow(int width, float radius, Func<ShipTelemetry, Vector2> at)
    {
        using var core = TestWorld.Create(TestWorld.Grid(width, 24, TestWorld.Wood));
        core.StepPreparation(64, finish: true);
        var ship = core.PrimaryShip;
        var before = new Vector2[ship.PointCount];
        for (int p = 0; p < ship.PointCount; p++)
        {
            before[p] = ship.VelocityOf(p);
        }

        Vector2 c = at(ship.Telemetry);
        int destroyed = ship.Blast(c.X, c.Y, radius, out int broken);
        double momentum = 0;
        float fastest = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            if ((ship.FlagsOf(p) & PointFlags.Destroyed) != 0)
            {
                continue;
            }

            var dv = ship.VelocityOf(p) - before[p];
            momentum += dv.Length() / ship.InvMass[ship.SlotOf[p]];
            fastest = MathF.Max(fastest, dv.Length());
        }
        return (momentum, fastest, destroyed + broken);
    }

    /// <summary>A barge <paramref name="width"/> cells long and <paramref name="height"/> deep whose deck, bottom and
    /// ends are one cell of <paramref name="plate"/> round its hold.</summary>
    private static ShipDefinition PlatedBarge(int width, int height, uint plate) => Box(width, height, plate, TestWorld.Cabin);

    /// <summary>The damage a charge of radius 1.5 m does to the deck plate 0.5 m below it: what it destroyed, and the
    /// springs broken by the blast and over the two seconds after it.</summary>
    private static (int Destroyed, long Broken) BlowDeck(int width, int height, uint plate)
    {
        using var core = TestWorld.Create(PlatedBarge(width, height, plate));
        core.StepPreparation(128, finish: true);
        var ship = core.PrimaryShip;
        var t = ship.Telemetry;
        long before = ship.BrokenSpringCount;
        int destroyed = ship.Blast(t.CentreX, t.BoundsMaxY + 0.5f, 1.5f, out _);
        core.Step(2 * SimulationConstants.TicksPerSecond);
        return (destroyed, ship.BrokenSpringCount - before);
    }

    /// <summary>A blast's damage follows the charge and the material it meets, not the ship it meets it in: the same
    /// charge over the same deck plate destroys and breaks the same in a barge 20 m long and one as long and deep as
    /// the largest liner (270 m, 20 m deep); a plate of a stronger material breaks less.</summary>
    [Theory]
    [InlineData(TestWorld.Hull)]
    [InlineData(TestWorld.Ballast)]
    [InlineData(TestWorld.Wood)]
    public void TheSameChargeBreaksTheSamePlateAlikeInASmallAndTheLargestShip(uint plate)
    {
        var small = BlowDeck(40, 12, plate);
        var large = BlowDeck(540, 40, plate);
        Assert.True(small.Destroyed > 0 && small.Broken > 0, $"the charge did nothing to the small barge's deck: {small}");
        Assert.True(Math.Abs(large.Destroyed - small.Destroyed) <= 0.1 * small.Destroyed && Math.Abs(large.Broken - small.Broken) <= 0.1 * small.Broken,
            $"the same charge destroyed and broke {small} in the small barge's deck, {large} in the large one's");
        if (plate == TestWorld.Ballast)
        {
            // Ballast iron (breaking strain 0.02) is stronger than hull plate (0.012) of the same stiffness.
            var weaker = BlowDeck(40, 12, TestWorld.Hull);
            Assert.True(small.Broken < weaker.Broken, $"the stronger plate broke {small.Broken} springs, the weaker {weaker.Broken}");
        }
    }

    /// <summary>Two charges of the blast tool set off against the bottom plating of the galleon and of the largest liner,
    /// started as the game starts them, hole each: in twenty seconds the sea pours in.</summary>
    [Theory]
    [InlineData("galleon-675ff062ff")]
    [InlineData("r-m-s-titanic-faf3c6250a")]
    public void TwoChargesAtTheBottomPlatingHoleTheSmallestAndTheLargestShip(string id)
    {
        using var started = FleetTrial.Start(id, calm: true);
        var link = started.Link;
        var ship = started.Core.PrimaryShip;
        var t = ship.Telemetry;
        long before = ship.BrokenSpringCount;
        for (int charge = 0; charge < 2; charge++)
        {
            float x = t.CentreX + (charge - 0.5f) * 8f, y = t.BoundsMinY - 1f;
            foreach (var phase in new[] { ToolPhase.Begin, ToolPhase.End })
            {
                Assert.Equal(Result.Ok, link.SubmitTool(new ToolCommand
                {
                    StructSize = 96, ToolId = (uint)ToolId.Blast, Phase = (uint)phase, GestureId = (ulong)(charge + 1), WorldX = x, WorldY = y,
                    PreviousWorldX = x, PreviousWorldY = y, Radius = 10f, Strength = 1f,
                }, out _));
            }

            link.StepTicks(1);
            // Each charge shows its fireball where it went off.
            var effects = started.Core.Published.Effects;
            Assert.Contains(effects.Explosions.AsSpan(0, effects.ExplosionCount).ToArray(),
                e => MathF.Abs(e.CenterX - x) < 0.5f && MathF.Abs(e.CenterY - y) < 0.5f);
        }

        link.StepTicks(20 * SimulationConstants.TicksPerSecond);
        Assert.True(ship.BrokenSpringCount - before > 50, $"two charges broke {ship.BrokenSpringCount - before} springs of the {id}");
        Assert.True(ship.Telemetry.TotalWater > 20f, $"the holed {id} took in {ship.Telemetry.TotalWater:F1} m³ in 20 s");
    }

    /// <summary>One bomb (a blast of 3 m, as a dropped bomb's) at the middle of a ship whose springs hold at
    /// <paramref name="bondStrength"/> times their strength: the share of the ship's mass left in its largest piece
    /// a second later, and the springs that parted.</summary>
    private static (double Largest, long Broken) OneBomb(string id, float bondStrength)
    {
        using var started = FleetTrial.Start(id, calm: true);
        var core = started.Core;
        core.SetPhysics(core.Physics with { BondStrength = bondStrength });
        started.Link.StepTicks(1);
        var ship = core.PrimaryShip;
        var t = ship.Telemetry;
        long before = ship.BrokenSpringCount;
        ship.Blast(t.CentreX, t.CentreY, 3f, out _);
        started.Link.StepTicks(SimulationConstants.TicksPerSecond);
        double[] mass = ship.GatherPieceSumsAfresh()[0];
        return (mass.Max() / mass.Sum(), ship.BrokenSpringCount - before);
    }

    /// <summary>Weakened springs are brittle: one bomb that only holes a ship of full strength breaks one at a fifth
    /// of it apart, the crack running far beyond the push of the blast (which once held the shattered ring to the
    /// same few metres whatever the strength, so weaker springs made almost no difference).</summary>
    [Theory]
    [InlineData("r-m-s-titanic-faf3c6250a")]
    [InlineData("britannic-03f1fdc7b4")]
    [InlineData("galleon-675ff062ff")]
    public void OneBombShattersAShipOfWeakenedSpringsAndOnlyHolesAWholeOne(string id)
    {
        var whole = OneBomb(id, 1f);
        var glass = OneBomb(id, 0.2f);
        Assert.True(whole.Largest > 0.85, $"one bomb left only {whole.Largest:P0} of the {id} of full strength in one piece");
        Assert.True(glass.Largest < 0.7, $"one bomb left {glass.Largest:P0} of the {id} at a fifth of its strength in one piece");
        Assert.True(glass.Broken > 5 * whole.Broken, $"one bomb broke {glass.Broken} springs of the weakened {id}, {whole.Broken} of the whole one");
    }

    [Fact]
    public void BlastImpulseAndDamageGrowWithItsSizeAndShrinkWithDistance()
    {
        static Vector2 Inside(ShipTelemetry t) => new(t.CentreX, t.CentreY);
        var small = Blow(80, 1.5f, Inside);
        var large = Blow(80, 3f, Inside);
        Assert.True(large.Momentum > 1.5 * small.Momentum, $"a blast of 3 m gave {large.Momentum:F0} N·s, one of 1.5 m {small.Momentum:F0} N·s");
        Assert.True(large.Damage > 2 * small.Damage, $"a blast of 3 m destroyed or broke {large.Damage}, one of 1.5 m {small.Damage}");
        // Beside the hull: the face nearest the charge is thrown the harder the closer it goes off.
        var near = Blow(80, 3f, t => new Vector2(t.BoundsMinX - 4f, t.CentreY));
        var far = Blow(80, 3f, t => new Vector2(t.BoundsMinX - 8f, t.CentreY));
        Assert.True(near.Fastest > 2f * far.Fastest, $"4 m from the blast the hull was thrown at {near.Fastest:F2} m/s, 8 m from it at {far.Fastest:F2} m/s");
        Assert.True(far.Fastest > 0f, "the push reached nothing 8 m out");
    }

    [Fact]
    public void ABlastPushesTheFaceItReachesNotTheStructureBehindIt()
    {
        // The same face, 3 m from the charge, on a block 4 m and one 16 m deep: the blast wave meets the face, and what
        // lies behind it is moved only by the structure, so the deep block takes no more momentum than the shallow one.
        static Vector2 Beside(ShipTelemetry t) => new(t.BoundsMinX - 3f, t.CentreY);
        var shallow = Blow(8, 2f, Beside);
        var deep = Blow(32, 2f, Beside);
        Assert.True(shallow.Momentum > 0, "the blast pushed nothing");
        Assert.True(Math.Abs(deep.Momentum / shallow.Momentum - 1) < 0.05,
            $"a block 16 m deep took {deep.Momentum:F0} N·s, one 4 m deep {shallow.Momentum:F0} N·s, from the same blast on the same face");
    }

    [Fact]
    public void FuseBombsAlongItsKeelSinkABarge()
    {
        using var core = TestWorld.Create(TestWorld.Barge(electrical: false));
        core.StepPreparation(128, finish: true);
        var ship = core.PrimaryShip;
        var t = ship.Telemetry;
        for (float x = t.BoundsMinX + 5f; x < t.BoundsMaxX - 4f; x += 8f)
        {
            ship.Blast(x, t.BoundsMinY + 0.5f, 3f, out _);
        }

        float floor = TestWorld.FloorDepth + OceanFloor.DefaultSiltThickness;
        TestWorld.RunSeconds(core, 120);
        Assert.True(ship.Telemetry.BoundsMinY < floor + 2f, $"two minutes after the blasts the barge's keel is at {ship.Telemetry.BoundsMinY:F1} m, the floor at {floor} m");
    }

    /// <summary>A planing hull: at full throttle the skiff's bottom meets the water at an angle and the water it pushes
    /// aside lifts it, so it runs higher than it floats and bow up; the bow stands highest while it climbs over its bow
    /// wave onto the plane, and comes down some as it planes faster. At slow ahead the same hull runs at its floating
    /// draught. The skiff heads towards larger x, so its bow rising turns it anticlockwise: a larger heel.</summary>
    [Fact]
    public void AFastHullRisesOntoItsBottomAndASlowOneDoesNot()
    {
        (float Rise, float Trim, float Hump, float Speed) Run(int telegraph)
        {
            using var ship = FleetTrial.Start("outboard-skiff-d70053a080", calm: true);
            ship.Link.StepTicks(10 * SimulationConstants.TicksPerSecond);
            float floating = ship.Core.PrimaryShip.Telemetry.CentreY, level = ship.Core.PrimaryShip.Telemetry.Heel;
            ship.Core.Enqueue(SimulationCommand.SetTelegraph(telegraph));
            float hump = float.MinValue;
            for (int i = 0; i < 40; i++)
            {
                ship.Link.StepTicks(SimulationConstants.TicksPerSecond / 4);
                hump = MathF.Max(hump, ship.Core.PrimaryShip.Telemetry.Heel - level);
            }
            float y = 0f, trim = 0f, speed = 0f;
            const int Samples = 16;
            for (int i = 0; i < Samples; i++)
            {
                ship.Link.StepTicks(SimulationConstants.TicksPerSecond / 4);
                y += ship.Core.PrimaryShip.Telemetry.CentreY / Samples;
                trim += (ship.Core.PrimaryShip.Telemetry.Heel - level) / Samples;
                speed += ship.Core.PrimaryShip.Telemetry.MeanVelocityX / Samples;
            }
            return (y - floating, trim, hump, speed);
        }
        var fast = Run(ShipBody.MaxTelegraphStep);
        var slow = Run(1);
        Assert.True(fast.Speed > 3f * slow.Speed && slow.Speed > 0.3f, $"full ahead {fast.Speed:F2} m/s, slow ahead {slow.Speed:F2} m/s");
        Assert.True(fast.Rise > 0.03f, $"at {fast.Speed:F1} m/s the skiff runs {fast.Rise * 100:F1} cm above its floating height");
        Assert.True(MathF.Abs(slow.Rise) < 0.3f * fast.Rise, $"at {slow.Speed:F1} m/s the skiff runs {slow.Rise * 100:F1} cm above its floating height, at {fast.Speed:F1} m/s {fast.Rise * 100:F1} cm");
        Assert.True(fast.Trim > 0.01f, $"at {fast.Speed:F1} m/s the skiff trims {fast.Trim:F3} rad from its floating trim (bow up is positive)");
        Assert.True(fast.Hump > fast.Trim + 0.01f, $"getting onto the plane the skiff trimmed at most {fast.Hump:F3} rad, planing at {fast.Speed:F1} m/s {fast.Trim:F3} rad");
    }

    /// <summary>Internal friction takes the speed of each connected piece's points relative to the piece's rigid motion
    /// and leaves every piece's momentum and spin as they were: a spinning, ringing block and a loose one beside it.</summary>
    [Fact]
    public void InternalFrictionCalmsEachPieceAndKeepsItsMomentumAndSpin()
    {
        const int width = 21, height = 8;
        const float Gap = 12.5f / width;
        var palette = new uint[] { TestWorld.Hull, TestWorld.Ballast };
        var cells = new ushort[width * height];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (x != 12)
                {
                    cells[y * width + x] = (ushort)(x < 12 ? 0 : 1);
                }
            }
        }

        using var core = TestWorld.Create(TestWorld.Build(width, height, Cell, palette, cells, [], []));
        var ship = core.PrimaryShip;
        var random = new Random(5);
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            // Each piece moves, spins and rings: a rigid motion plus noise.
            float spin = ship.RestX[g] < Gap ? 0.7f : -1.3f;
            ship.Vx[g] = 1.5f - spin * ship.Py[g] + (float)(random.NextDouble() - 0.5);
            ship.Vy[g] = -0.4f + spin * ship.Px[g] + (float)(random.NextDouble() - 0.5);
        }
        var before = Sums(ship);
        ship.DampPieces();
        var after = Sums(ship);
        for (int piece = 0; piece < 2; piece++)
        {
            var (b, a) = (before[piece], after[piece]);
            Assert.True(Math.Abs(a.Px - b.Px) < 1e-5 * b.Scale && Math.Abs(a.Py - b.Py) < 1e-5 * b.Scale, $"piece {piece}: momentum {b.Px:F2}, {b.Py:F2} became {a.Px:F2}, {a.Py:F2}");
            Assert.True(Math.Abs(a.L - b.L) < 1e-5 * b.LScale, $"piece {piece}: angular momentum {b.L:F3} became {a.L:F3}");
            // 0.2/s over one tick of the relative motion's energy: (1 − 0.2/64)² of it is left.
            double kept = a.Relative / b.Relative;
            Assert.InRange(kept, 0.99, 0.995);
        }

        static (double Px, double Py, double L, double Relative, double Scale, double LScale)[] Sums(ShipBody ship)
        {
            var result = new (double, double, double, double, double, double)[2];
            for (int piece = 0; piece < 2; piece++)
            {
                double m = 0, x = 0, y = 0, px = 0, py = 0;
                var points = Enumerable.Range(0, ship.PointCount).Select(p => ship.SlotOf[p]).Where(g => (ship.RestX[g] < Gap) == (piece == 0)).ToArray();
                foreach (int g in points) { double mi = 1.0 / ship.InvMass[g]; m += mi; x += mi * ship.Px[g]; y += mi * ship.Py[g]; px += mi * ship.Vx[g]; py += mi * ship.Vy[g]; }
                x /= m; y /= m;
                double l = 0, inertia = 0;
                foreach (int g in points)
                {
                    double mi = 1.0 / ship.InvMass[g], rx = ship.Px[g] - x, ry = ship.Py[g] - y;
                    l += mi * (rx * ship.Vy[g] - ry * ship.Vx[g]);
                    inertia += mi * (rx * rx + ry * ry);
                }
                double w = l / inertia, relative = 0, scale = 0;
                foreach (int g in points)
                {
                    double mi = 1.0 / ship.InvMass[g], rx = ship.Px[g] - x, ry = ship.Py[g] - y;
                    double ux = ship.Vx[g] - (px / m - w * ry), uy = ship.Vy[g] - (py / m + w * rx);
                    relative += mi * (ux * ux + uy * uy);
                    scale += mi * Math.Sqrt(ship.Vx[g] * ship.Vx[g] + ship.Vy[g] * ship.Vy[g]);
                }
                result[piece] = (px, py, l, relative, scale, scale * Math.Sqrt(inertia / m));
            }
            return result;
        }
    }
}
