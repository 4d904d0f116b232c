using System.Collections;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Core;

/// <summary>
/// Runs frame-stepped routines: iterators that yield what they wait for.
/// </summary>
/// <remarks>
/// A routine's first step runs when it is started. Then, once per frame in the routine phase,
/// each routine whose wait is over runs up to its next yield:
/// <list type="bullet">
/// <item><c>null</c> (or any other plain value): the next frame;</item>
/// <item><see cref="WaitFrames"/>, <see cref="WaitSeconds"/>, <see cref="WaitUntil"/> or any <see cref="RoutineWait"/>;</item>
/// <item>another <see cref="IEnumerator"/>: runs it as a nested routine (its first step at once) and resumes after it ends;</item>
/// <item>a <see cref="Routine"/> handle: resumes after that routine ends;</item>
/// <item><see cref="WaitForEndOfFrame.Instance"/>: resumes after drawing in the same frame.</item>
/// </list>
/// A routine never steps twice in one routine phase, and one started during a frame first
/// resumes in the next frame. An exception ends the routine and is logged.
/// </remarks>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    private bool _hasFinished;

    /// <summary>The frame number the routines see (set by the loop).</summary>
    public int Frame { get; private set; }

    /// <summary>Real time in seconds the routines see (set by the loop).</summary>
    public double Now { get; private set; }

    /// <summary>Routines still running.</summary>
    public int RunningCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _routines.Count; i++)
            {
                if (_routines[i].IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Starts a routine with no owner; its first step runs now.</summary>
    public Routine Start(IEnumerator routine) => Start(routine, null);

    internal Routine Start(IEnumerator routine, Behaviour? owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(this, routine, owner);
        _routines.Add(handle);
        handle.Step();
        if (!handle.IsRunning)
        {
            _hasFinished = true;
        }
        return handle;
    }

    /// <summary>Moves the routines' clock; called by the loop at the start of each frame.</summary>
    public void SetClock(int frame, double now)
    {
        Frame = frame;
        Now = now;
    }

    /// <summary>The routine phase: steps every routine whose wait is over.</summary>
    public void Tick() => Pass(false);

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    public void TickEndOfFrame() => Pass(true);

    internal void StopOwnedBy(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].Stop();
                _hasFinished = true;
            }
        }
    }

    internal void StopAll()
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            _routines[i].Stop();
        }
        _routines.Clear();
        _hasFinished = false;
    }

    private void Pass(bool endOfFrame)
    {
        // Routines started during this pass are not stepped again in it: count fixed up front.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning)
            {
                _hasFinished = true;
                continue;
            }
            if (routine.LastStepFrame == Frame && !(endOfFrame && routine.WaitsForEndOfFrame))
            {
                continue;
            }
            if (routine.IsReady(endOfFrame))
            {
                routine.Step();
                if (!routine.IsRunning)
                {
                    _hasFinished = true;
                }
            }
        }
        if (_hasFinished)
        {
            _routines.RemoveAll(static r => !r.IsRunning);
            _hasFinished = false;
        }
    }
}
