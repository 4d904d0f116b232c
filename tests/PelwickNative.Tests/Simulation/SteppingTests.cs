/*
 * Drives a simulation core through its ways of advancing and checks the snapshots it publishes.
 * The mode test calls Run, which takes one path through the core, asserts what is particular to
 * that path and returns the ticks completed; the caller then checks the snapshot id, the tick and
 * the general rules in SnapshotChecks. The other tests take up single promises: point order,
 * budgets, batches on the worker, clamped views, allocation, disposal, bad commands and the
 * previous pose. Commands are queued and need a later step to take effect, and a batch must be
 * polled before the core accepts an ordinary step again.
 */
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Every way of stepping keeps the world sound and publishes one new snapshot per call.</summary>
public sealed class SteppingTests
{
    public enum Mode { Sync, Budgeted, Preparation, Async, AsyncWithBoundary, ZeroTick }

    /// <summary>
    /// Storm, rogue wave, changing wind and a running engine order are all set before the loop, so
    /// the checks meet a busy world and not a calm one. Each of the 40 calls asks for 32 ticks; the
    /// budgeted mode gets only one of them per call.
    /// </summary>
    [Theory]
    [InlineData(Mode.Sync)]
    [InlineData(Mode.Budgeted)]
    [InlineData(Mode.Preparation)]
    [InlineData(Mode.Async)]
    [InlineData(Mode.AsyncWithBoundary)]
    [InlineData(Mode.ZeroTick)]
    public void ManyTicksInEachModeKeepEveryValueFiniteAndEveryCountInBounds(Mode mode)
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        core.SetEnvironment(EnvironmentParameters.Calm with { Flags = EnvironmentFlags.DaylightCycle | EnvironmentFlags.ModulateWind, CycleMinutes = 1, StormLength = 20 });
        Assert.True(core.StartStorm(3));
        Assert.True(core.TriggerRogueWave(1));
        core.Enqueue(SimulationCommand.SetTelegraph(3));
        // The rules must hold before the first tick too.
        SnapshotChecks.AssertSound(core.Published);

        for (int call = 0; call < 40; call++)
        {
            // Read before stepping, as the checks below compare the new snapshot with these.
            ulong id = core.SnapshotId, tick = core.CompletedTick;
            if (call == 20)
            {
                // Halfway through, the middle of the ship is destroyed, so the remaining calls
                // check a broken structure. The command is only queued here and is carried out by
                // the step that follows.
                core.Enqueue(SimulationCommand.DestroyWithin(core.PrimaryShip.Telemetry.CentreX, core.PrimaryShip.Telemetry.CentreY, 2f));
            }

            int ticks = Run(core, mode, 32);
            // The zero-tick mode steps twice in Run, once with 0 ticks and once with the full
            // count, and each step publishes.
            Assert.Equal(id + (mode == Mode.ZeroTick ? 2UL : 1UL), core.Published.SnapshotId);
            Assert.Equal(tick + (ulong)ticks, core.Published.CompletedTick);
            SnapshotChecks.AssertSound(core.Published);
        }
    }

    [Theory]
    [InlineData("galleon-675ff062ff")]
    [InlineData("r-m-s-titanic-faf3c6250a")]
    public void EveryPublishedPointIsItsOwnInStreamOrder(string id)
    {
        // Catalogue ships have empty cells inside their outlines and ropes after the cells, so the stream's points
        // are not one run of slots; held water, heat and holes make every column differ from point to point.
        using var ship = PelwickNative.Tests.Fleet.FleetTrial.Start(id, calm: false);
        var core = ship.Core;
        var body = core.PrimaryShip;
        var t = body.Telemetry;
        // One command breaks the hull near its lowest point and the other heats it near the top;
        // 64 ticks then give water and heat time to spread unevenly.
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY + 1f, 2f));
        core.Enqueue(SimulationCommand.Heat(t.CentreX - 4f, t.BoundsMaxY - 2f, 4f, 900f));
        core.Step(64);
        var s = core.Published.Primary;
        for (int p = 0; p < body.PointCount; p++)
        {
            // A point's index in the stream and its storage slot differ. Light is read by slot,
            // while the PositionOf family takes the point index.
            int g = body.SlotOf[p];
            Assert.True(s.Positions[p] == body.PositionOf(p), $"point {p}: published at {s.Positions[p]}, lies at {body.PositionOf(p)}");
            // A point may hold more than 1 of water, but the stream caps it: 1.4 is published as
            // 1. This is what keeps the 0 to 1 range in SnapshotChecks true.
            Assert.True(s.Water[p] == MathF.Min(body.WaterOf(p), 1f), $"point {p}: published water {s.Water[p]}, holds {body.WaterOf(p)}");
            Assert.True(s.Temperature[p] == body.TemperatureOf(p) && s.Light[p] == body.Light[g] && s.Flags[p] == body.FlagsOf(p), $"point {p}: state");
        }
    }

    [Fact]
    public void TheFirstTickTakesNoSurfaceSpeedAndTheNextTakesTheSeas()
    {
        // The first tick has no earlier surface under any point to take the sea's vertical speed from, the last point
        // included (it once took the whole height of the sea under it as the change of one tick, tens of m/s).
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        var ship = core.PrimaryShip;
        core.Step(1);
        for (int p = 0; p < ship.PointCount; p++)
        {
            Assert.Equal(0f, ship.SurfaceVy[ship.SlotOf[p]]);
        }

        core.Step(1);
        float fastest = 0f;
        for (int p = 0; p < ship.PointCount; p++)
        {
            fastest = MathF.Max(fastest, MathF.Abs(ship.SurfaceVy[ship.SlotOf[p]]));
        }

        // The lower bound shows that the second tick really took a speed from the moving sea; the
        // upper one catches a height mistaken for a speed.
        Assert.InRange(fastest, 1e-4f, 3f);
    }

    /// <summary>
    /// Advances the core once in the given mode and returns the ticks really completed, which may
    /// be fewer than asked for when a budget or a boundary cuts the run short.
    /// </summary>
    private static int Run(SimulationCore core, Mode mode, int ticks)
    {
        switch (mode)
        {
            case Mode.Sync:
                Assert.True(core.Step(ticks));
                return ticks;
            case Mode.Budgeted:
                // A budget of 1 is used up by the first tick, yet that tick must still run, so the
                // answer is exactly 1.
                int done = core.StepBudgeted(ticks, 1);
                Assert.Equal(1, done);
                return done;
            case Mode.Preparation:
                Assert.True(core.StepPreparation(ticks, finish: false));
                return ticks;
            case Mode.Async:
            case Mode.AsyncWithBoundary:
                var before = core.Published;
                Assert.True(core.BeginAsync(ticks, preparation: false, finish: false));
                // While a batch is running an ordinary step is refused with false and changes
                // nothing.
                Assert.False(core.Step(1));
                if (mode == Mode.AsyncWithBoundary)
                {
                    core.RequestAsyncBoundary();
                }
                // Until the poll says done, the published snapshot stays the one we had.
                Assert.Same(before, core.Published);
                Assert.True(core.PollAsync(wait: true, out int completed, out long ns));
                // With a boundary request the batch may stop anywhere from 1 tick to the full
                // count, depending on timing. Only the plain mode can demand all of them.
                Assert.InRange(completed, 1, ticks);
                if (mode == Mode.Async)
                {
                    Assert.Equal(ticks, completed);
                }

                Assert.True(ns > 0);
                return completed;
            case Mode.ZeroTick:
                // The new view reaches the snapshot through a step of 0 ticks, which shows that
                // publishing it needs no simulated time.
                core.SetVisibleWorld(10, core.PrimaryShip.Telemetry.CentreX, 0, 120, 60);
                Assert.True(core.Step(0));
                Assert.Equal(10UL, core.Published.VisibleWorldRequestId);
                Assert.True(core.Step(ticks));
                return ticks;
        }
        // A mode added without a case ends up here, and the caller then fails on the snapshot id
        // because nothing was published.
        return 0;
    }

    /// <summary>
    /// The first row spends its budget at once and gets the guaranteed single tick; the second has
    /// far more than five ticks need, so the tick count is the limit.
    /// </summary>
    [Theory]
    [InlineData(5, 1L, 1)]
    [InlineData(5, 10_000_000_000L, 5)]
    public void BudgetedStepRunsAtLeastOneTickAndStopsOnceTheBudgetIsSpent(int ticks, long budget, int expected)
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        Assert.Equal(expected, core.StepBudgeted(ticks, budget));
        Assert.Equal((ulong)expected, core.Published.CompletedTick);
        Assert.Equal(expected, core.LastStep.CompletedTicks);
    }

    /// <summary>
    /// A preparation batch with finish set completes all 40 ticks despite the boundary request,
    /// unlike the ordinary batch in Run. The last poll returns false because the result has already
    /// been collected.
    /// </summary>
    [Fact]
    public void PreparationBatchOnTheWorkerCompletesEveryTickAndLeavesTheShipAtRest()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        Assert.True(core.BeginAsync(40, preparation: true, finish: true));
        core.RequestAsyncBoundary();
        Assert.True(core.PollAsync(wait: true, out int completed, out _));
        Assert.Equal(40, completed);
        Assert.Equal(0f, core.PrimaryShip.VelocityOf(0).Length());
        Assert.False(core.PollAsync(wait: false, out _, out _));
    }

    [Fact]
    public void ZeroTickStepPublishesTheSameWorldUnderANewSnapshotIdWithTheNewVisibleWorld()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.Step(10);
        var a = core.Published;
        // Everything needed from the first snapshot is copied out before the next publish, so the
        // comparison does not depend on that snapshot keeping its contents.
        ulong id = a.SnapshotId, tick = a.CompletedTick, topology = a.TopologyRevision;
        var wind = a.Wind; var plants = a.PlantState; var storm = a.Storm;
        var positions = a.Primary.Positions.ToArray();
        core.SetVisibleWorld(42, 30f, 5f, 300f, 100f);
        Assert.True(core.Step(0));
        var b = core.Published;
        Assert.Equal(id + 1, b.SnapshotId);
        Assert.Equal(tick, b.CompletedTick);
        Assert.Equal(topology, b.TopologyRevision);
        Assert.Equal(positions, b.Primary.Positions);
        Assert.Equal(wind, b.Wind);
        Assert.Equal(plants, b.PlantState);
        Assert.Equal(storm, b.Storm);
        Assert.Equal(42UL, b.VisibleWorldRequestId);
        // The view is 300 wide around 30, so its edges lie at 30 - 150 = -120 and 30 + 150 = 180.
        Assert.Equal(-120f, b.DetailedSlices[0].X, 3);
        Assert.Equal(180f, b.DetailedSlices[^1].X, 3);
        SnapshotChecks.AssertSound(b);
    }

    /// <summary>
    /// Each value is bad in its own way: a centre far outside the world, a NaN, a width of 50,000
    /// and a negative height. The view must still come out with a positive size and its right edge
    /// inside the world.
    /// </summary>
    [Fact]
    public void VisibleWorldOutsideTheWorldIsClampedIntoIt()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.SetVisibleWorld(1, 1e9f, float.NaN, 50_000f, -3f);
        core.Step(0);
        var s = core.Published;
        Assert.True(s.VisibleWidth > 0 && s.VisibleHeight > 0);
        Assert.True(s.VisibleCentreX + s.VisibleWidth / 2 <= SimulationConstants.WorldSpanX / 2 + 0.001f);
        SnapshotChecks.AssertSound(s);
    }

    [Fact]
    public void SteadyStateTicksAllocateNothing()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        core.Enqueue(SimulationCommand.SetTelegraph(2));
        // These 200 ticks let buffers and first-time work settle before counting starts. The
        // counter covers the calling thread only.
        core.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            core.Step(1);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The batch is far too long to finish in the time allowed, so Dispose can return promptly only
    /// if the batch stops early. The second Dispose checks that repeating it does no harm, which is
    /// why there is no using here.
    /// </summary>
    [Fact]
    public void DisposingDuringAnAsyncBatchAskedToStopAtABoundaryReturnsPromptly()
    {
        var core = TestWorld.Create(TestWorld.Barge());
        Assert.True(core.BeginAsync(100_000, preparation: false, finish: false));
        core.RequestAsyncBoundary();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        core.Dispose();
        core.Dispose();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Each row spoils one value and keeps the others good, so each check is tried alone. All three
    /// commands get the same values, and the ship must keep its springs and points.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 2f, 1f)]
    [InlineData(0f, float.PositiveInfinity, 2f, 1f)]
    [InlineData(0f, 0f, float.NaN, 1f)]
    [InlineData(0f, 0f, -5f, 1f)]
    [InlineData(0f, 0f, 2f, float.NaN)]
    public void CommandsWithNonFiniteOrNegativeValuesAreIgnored(float x, float y, float radius, float amount)
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        core.Step(1);
        var before = core.Published.Primary.Positions.ToArray();
        core.Enqueue(new SimulationCommand(SimulationCommandKind.Impulse, 0, x, y, radius, amount, amount, 0));
        core.Enqueue(new SimulationCommand(SimulationCommandKind.DestroyWithin, 0, x, y, radius, amount, 0, 0));
        core.Enqueue(new SimulationCommand(SimulationCommandKind.Heat, 0, x, y, radius, amount, 0, 0));
        core.Step(1);
        Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);
        SnapshotChecks.AssertSound(core.Published);
        Assert.Equal(before.Length, core.Published.Primary.PointCount);
    }

    /// <summary>
    /// The pose is off until asked for. After 3 ticks it must be the one from tick 2. Changing the
    /// setting is refused while a batch runs and accepted once the batch has been polled, so the
    /// order of these calls matters.
    /// </summary>
    [Fact]
    public void ThePreviousPoseTravelsWithItsSnapshotUntilTheWorldMovesUnderIt()
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: false);
        Assert.False(core.Published.HasPreviousPose);
        Assert.True(core.SetKeepPreviousPose(true));
        Assert.True(core.Step(3));
        SimulationSnapshot s = core.Published;
        Assert.True(s.HasPreviousPose);
        Assert.Equal((s.CompletedTick - 1, s.Primary.PointCount), (s.PreviousPoseTick, s.PreviousPoseCount));
        System.Numerics.Vector2[] kept = s.PreviousPose.ToArray();

        // A publish without a tick (a command, a new visible world) still blends the same last tick.
        Assert.True(core.Step(0));
        Assert.Equal(kept, core.Published.PreviousPose.ToArray());
        Assert.Equal(kept.Length, core.Published.PreviousPoseCount);

        // A recentre moves every point; the pose before it would sweep the hull across the move.
        Assert.True(core.RebaseAndPublish(1));
        Assert.False(core.Published.HasPreviousPose);
        Assert.True(core.Step(0));
        Assert.False(core.Published.HasPreviousPose);

        // A batch cut short at a boundary still carries the pose one tick before where it stopped.
        Assert.True(core.BeginAsync(64, preparation: false, finish: false));
        Assert.False(core.SetKeepPreviousPose(false));
        core.RequestAsyncBoundary();
        Assert.True(core.PollAsync(wait: true, out int completed, out _));
        Assert.InRange(completed, 1, 64);
        Assert.True(core.Published.HasPreviousPose);
        Assert.Equal(core.Published.CompletedTick - 1, core.Published.PreviousPoseTick);

        Assert.True(core.SetKeepPreviousPose(false));
        Assert.True(core.Step(2));
        Assert.False(core.Published.HasPreviousPose);
        Assert.True(core.Published.PreviousPose.IsEmpty);
    }
}
