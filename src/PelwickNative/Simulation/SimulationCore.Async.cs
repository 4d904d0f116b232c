using System.Diagnostics;

namespace PelwickNative.Simulation;

public sealed partial class SimulationCore
{
    private const int AsyncIdle = 0, AsyncRunning = 1, AsyncDone = 2;

    private Thread? _worker;
    private readonly SemaphoreSlim _start = new(0);
    private readonly ManualResetEventSlim _finished = new(false);
    private volatile int _asyncState;
    private volatile bool _boundaryRequested;
    private volatile bool _stopping;
    private int _batchTicks, _batchCompleted;
    private bool _batchPreparation, _batchFinish;
    private long _batchNanoseconds;
    private StepTiming _batchTiming;

    /// <summary>Starts a batch of ticks on the worker thread and returns at once. The published snapshot
    /// stays as it is until <see cref="PollAsync"/> reports the batch complete. False while one runs.</summary>
    public bool BeginAsync(int ticks, bool preparation, bool finish)
    {
        if (ticks < 1 || AsyncPending)
        {
            return false;
        }

        EnsureWorker();
        _batchTicks = ticks;
        _batchPreparation = preparation;
        _batchFinish = finish;
        _batchCompleted = 0;
        _boundaryRequested = false;
        _finished.Reset();
        _asyncState = AsyncRunning;
        _start.Release();
        return true;
    }

    /// <summary>Asks a running play batch to stop after its current tick (it completes at least one).</summary>
    public void RequestAsyncBoundary() => _boundaryRequested = true;

    /// <summary>Checks on the batch, waiting for it when asked. When it is complete its snapshot is published.</summary>
    public bool PollAsync(bool wait, out int completedTicks, out long nanoseconds)
    {
        completedTicks = 0;
        nanoseconds = 0;
        if (_asyncState == AsyncIdle)
        {
            return false;
        }

        if (wait)
        {
            _finished.Wait();
        }

        if (_asyncState != AsyncDone)
        {
            return false;
        }
        // The worker filled the back snapshot; swapping it in on the owner thread publishes it.
        (_published, _back) = (_back, _published);
        completedTicks = _batchCompleted;
        nanoseconds = _batchNanoseconds;
        _lastStep = _batchTiming;
        _asyncState = AsyncIdle;
        return true;
    }

    private void EnsureWorker()
    {
        if (_worker is not null)
        {
            return;
        }

        _worker = new Thread(WorkerLoop) { IsBackground = true, Name = "PelwickNative simulation" };
        _worker.Start();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _start.Wait();
            if (_stopping)
            {
                return;
            }

            long start = Stopwatch.GetTimestamp();
            BeginStepTiming();
            int done = 0;
            if (_batchPreparation)
            {
                RunPreparation(_batchTicks, _batchFinish);
                done = _batchTicks;
            }
            else
            {
                do
                {
                    RunTick(settling: false, tickFollows: done + 1 < _batchTicks);
                    done++;
                } while (done < _batchTicks && !_boundaryRequested && !_stopping);
            }
            long published = Stopwatch.GetTimestamp();
            FillBack();
            _batchCompleted = done;
            _batchTiming = StepTimingSince(done, start, published);
            _batchNanoseconds = _batchTiming.ElapsedNanoseconds;
            _asyncState = AsyncDone;
            _finished.Set();
        }
    }

    private void StopWorker()
    {
        if (_worker is null)
        {
            _start.Dispose();
            _finished.Dispose();
            return;
        }
        _boundaryRequested = true;
        if (_asyncState == AsyncRunning)
        {
            _finished.Wait();
        }

        _stopping = true;
        _start.Release();
        _worker.Join();
        _worker = null;
        _start.Dispose();
        _finished.Dispose();
    }
}
