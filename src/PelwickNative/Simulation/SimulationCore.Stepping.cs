using System.Diagnostics;
using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    private StepTiming _lastStep;
    public StepTiming LastStep => _lastStep;

    /// <summary>Whether an asynchronous batch is running; synchronous steps are refused meanwhile.</summary>
    public bool AsyncPending => _asyncState != AsyncIdle;

    /// <summary>Runs <paramref name="ticks"/> ticks and publishes; zero ticks publish the same state under a
    /// new snapshot id (and any new visible world). False while an async batch runs.</summary>
    public bool Step(int ticks)
    {
        if (ticks < 0 || AsyncPending)
        {
            return false;
        }

        long start = Stopwatch.GetTimestamp();
        BeginStepTiming();
        for (int i = 0; i < ticks; i++)
        {
            RunTick(settling: false, mayBeLast: i == ticks - 1);
        }

        long published = Stopwatch.GetTimestamp();
        Publish();
        _lastStep = StepTimingSince(ticks, start, published);
        return true;
    }

    /// <summary>Runs ticks until the budget is spent (at least one, at most <paramref name="ticks"/>), then
    /// publishes; returns the ticks run, or −1 when refused.</summary>
    public int StepBudgeted(int ticks, long budgetNanoseconds)
    {
        if (ticks < 1 || AsyncPending)
        {
            return -1;
        }

        long start = Stopwatch.GetTimestamp();
        BeginStepTiming();
        int done = 0;
        do
        {
            RunTick(settling: false, tickFollows: done + 1 < ticks);
            done++;
        } while (done < ticks && Nanoseconds(start) < budgetNanoseconds);
        long published = Stopwatch.GetTimestamp();
        Publish();
        _lastStep = StepTimingSince(done, start, published);
        return done;
    }

    /// <summary>Settles a new ship: runs all ticks with motion damped hard and nothing breaking; with
    /// <paramref name="finish"/> the ship is left at rest.</summary>
    public bool StepPreparation(int ticks, bool finish)
    {
        if (ticks < 0 || AsyncPending)
        {
            return false;
        }

        long start = Stopwatch.GetTimestamp();
        BeginStepTiming();
        RunPreparation(ticks, finish);
        long published = Stopwatch.GetTimestamp();
        Publish();
        _lastStep = StepTimingSince(ticks, start, published);
        return true;
    }

    private void RunPreparation(int ticks, bool finish)
    {
        for (int i = 0; i < ticks; i++)
        {
            RunTick(settling: true, mayBeLast: i == ticks - 1);
        }

        if (finish)
        {
            _primary.StopMotion();
            _secondary?.StopMotion();
        }
    }

    /// <summary>Threads a ship's row bands may use, the ticking one included: 0 leaves it to the band pool, 1 keeps
    /// every band on the ticking thread (a fixed scheduler of the game's measuring runs sets it).</summary>
    public int FixedSimLanes { get; set; }

    public SchedulerInfo Scheduler
    {
        get
        {
            int lamps = 0, lit = 0;
            // From the published snapshot, so the figures hold still while a batch runs.
            foreach (ref readonly var e in _published.Primary.Electrical.AsSpan())
            {
                if (e.Kind != ElectricalKind.Lamp)
                {
                    continue;
                }

                lamps++;
                if (e.Supply > 0f)
                {
                    lit++;
                }
            }
            return new SchedulerInfo(Math.Max(1, Environment.ProcessorCount), _primary.LanesInUse, 1, lamps, lit);
        }
    }

    private static long Nanoseconds(long start) =>
        (long)((Stopwatch.GetTimestamp() - start) * (1_000_000_000.0 / Stopwatch.Frequency));

    private static long ToNanoseconds(long stopwatchTicks) => (long)(stopwatchTicks * (1_000_000_000.0 / Stopwatch.Frequency));

    // The parts of one step call, in stopwatch ticks, summed tick by tick (RunTick adds to them).
    private long _stepWorldTicks, _stepSpringTicks, _stepMaxTickTicks;

    private void BeginStepTiming() => _stepWorldTicks = _stepSpringTicks = _stepMaxTickTicks = 0;

    /// <summary>The tick's own time and the ships' substeps in it, for the step call's account.</summary>
    private void NoteTickTiming(long tickStarted)
    {
        long elapsed = Stopwatch.GetTimestamp() - tickStarted;
        _stepWorldTicks += elapsed;
        _stepMaxTickTicks = Math.Max(_stepMaxTickTicks, elapsed);
        _stepSpringTicks += _primary.LastSubstepTicks + (_secondary?.LastSubstepTicks ?? 0);
    }

    /// <summary>The account of a step call that began at <paramref name="start"/> and began copying its snapshot out at
    /// <paramref name="published"/>.</summary>
    private StepTiming StepTimingSince(int ticks, long start, long published)
    {
        long end = Stopwatch.GetTimestamp();
        return new StepTiming(ticks, ToNanoseconds(end - start), _completedTick, ToNanoseconds(_stepWorldTicks), ToNanoseconds(_stepSpringTicks),
            ToNanoseconds(end - published), ToNanoseconds(_stepMaxTickTicks));
    }
}
