using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed unsafe partial class DivuvoPelwickHostSession : IDivuvoHostAsyncSession
{
    private bool _asyncPending;
    private bool _asyncUnobserved;
    private uint _asyncUnobservedTicks;
    private double _asyncUnobservedMilliseconds;
    private uint _asyncRequestedTicks;

    public void BeginAsyncTicks(uint tickCount) => BeginAsync("begin async ticks", tickCount, preparation: false, finish: false);

    public void BeginAsyncPreparation(uint tickCount, bool finish) => BeginAsync("begin async preparation", tickCount, preparation: true, finish);

    public bool TryCompleteAsyncWork(out uint completedTicks, out double elapsedMilliseconds)
    {
        if (_asyncUnobserved)
        {
            _asyncUnobserved = false;
            completedTicks = _asyncUnobservedTicks;
            elapsedMilliseconds = _asyncUnobservedMilliseconds;
            return true;
        }

        if (!_asyncPending)
        {
            throw new InvalidOperationException("No asynchronous native work is pending");
        }

        return PollAsync(wait: false, out completedTicks, out elapsedMilliseconds);
    }

    public void SetPaused(bool paused)
    {
        FinishAsyncWorkBeforeLiveCall();
        _native.Check("set paused", qzx_set_paused(_native.Handle, paused ? 1u : 0u));
    }

    public void NeutralizeControlsForPause()
    {
        FinishAsyncWorkBeforeLiveCall();
        _native.Check("neutralize controls for pause", qzx_neutralize_controls_for_pause(_native.Handle));
    }

    private void BeginAsync(string operation, uint tickCount, bool preparation, bool finish)
    {
        if (_asyncPending)
        {
            throw new InvalidOperationException("Native asynchronous work is already pending");
        }

        EnsureUsableForLiveCall();
        _asyncUnobserved = false;
        _native.Check(operation, qzx_begin_async_ticks(_native.Handle, tickCount, preparation ? 1u : 0u, finish ? 1u : 0u));
        _asyncRequestedTicks = tickCount;
        _asyncPending = true;
    }

    /// <summary>Waits for the batch in flight, keeping its completion for the next poll to report.</summary>
    private void CompletePendingAsyncWork(bool requestTickBoundary)
    {
        if (!_asyncPending)
        {
            return;
        }

        if (requestTickBoundary)
        {
            _native.Check("request async tick boundary", qzx_request_async_tick_boundary(_native.Handle));
        }

        PollAsync(wait: true, out _asyncUnobservedTicks, out _asyncUnobservedMilliseconds);
        _asyncUnobserved = true;
    }

    private void FinishAsyncWorkBeforeLiveCall() => CompletePendingAsyncWork(requestTickBoundary: false);

    /// <summary>Every live call first finishes the batch in flight, so the library is never called mid-batch.</summary>
    private void EnsureUsableForLiveCall()
    {
        _native.EnsureUsable(allowPendingWork: false);
        FinishAsyncWorkBeforeLiveCall();
    }

    private bool PollAsync(bool wait, out uint completedTicks, out double elapsedMilliseconds)
    {
        uint ready = 0;
        uint completed = 0;
        ulong nanoseconds = 0;
        _native.Check("poll async ticks", qzx_poll_async_ticks(_native.Handle, wait ? 1u : 0u, &ready, &completed, &nanoseconds));
        if (ready == 0)
        {
            if (wait)
            {
                throw new InvalidOperationException("Native asynchronous work did not complete while waited for");
            }

            completedTicks = 0;
            elapsedMilliseconds = 0;
            return false;
        }

        _asyncPending = false;
        if (completed > _asyncRequestedTicks)
        {
            throw new InvalidOperationException("Native asynchronous work completed " + completed + " of " + _asyncRequestedTicks + " ticks");
        }

        completedTicks = completed;
        elapsedMilliseconds = nanoseconds / 1e6;
        return true;
    }
}
