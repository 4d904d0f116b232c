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
        for (int i = 0; i < ticks; i++)
        {
            RunTick(settling: false, mayBeLast: i == ticks - 1);
        }

        Publish();
        _lastStep = new StepTiming(ticks, Nanoseconds(start), _completedTick);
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
        int done = 0;
        do
        {
            RunTick(settling: false);
            done++;
        } while (done < ticks && Nanoseconds(start) < budgetNanoseconds);
        Publish();
        _lastStep = new StepTiming(done, Nanoseconds(start), _completedTick);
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
        RunPreparation(ticks, finish);
        Publish();
        _lastStep = new StepTiming(ticks, Nanoseconds(start), _completedTick);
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
            return new SchedulerInfo(Math.Max(1, Environment.ProcessorCount), 1, 1, lamps, lit);
        }
    }

    private static long Nanoseconds(long start) =>
        (long)((Stopwatch.GetTimestamp() - start) * (1_000_000_000.0 / Stopwatch.Frequency));
}
