using System.Collections;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.Core;

/// <summary>
/// Handle of a running frame-stepped routine. <see cref="Stop"/> ends it before its next step;
/// yielding a handle from another routine waits for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private readonly RoutineRunner _runner;
    private object? _waitingOn;

    internal Routine(RoutineRunner runner, IEnumerator body, Behaviour? owner)
    {
        _runner = runner;
        _stack.Push(body);
        Owner = owner;
    }

    /// <summary>False once the routine ran to its end, failed, or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>True when it ended through <see cref="Stop"/> (or its owner going away).</summary>
    public bool WasStopped { get; private set; }

    /// <summary>The behaviour that started it, if any; the routine stops with it.</summary>
    public Behaviour? Owner { get; }

    internal int LastStepFrame { get; private set; } = int.MinValue;

    internal bool WaitsForEndOfFrame => _waitingOn is WaitForEndOfFrame;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        WasStopped = true;
        _stack.Clear();
        _waitingOn = null;
    }

    /// <summary>True when the current wait is over and the routine may step now.</summary>
    internal bool IsReady(bool endOfFramePass)
    {
        switch (_waitingOn)
        {
            case null:
                return !endOfFramePass;
            case WaitForEndOfFrame:
                return endOfFramePass;
            case RoutineWait wait:
                return !endOfFramePass && !wait.KeepWaiting(_runner);
            case Routine other:
                return !endOfFramePass && !other.IsRunning;
            default:
                return !endOfFramePass;
        }
    }

    /// <summary>Advances the routine until it yields a wait, finishes or fails.</summary>
    internal void Step()
    {
        LastStepFrame = _runner.Frame;
        _waitingOn = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"DIVUVO_ENGINE routine_failed owner={Owner?.GetType().Name ?? "none"}");
                IsRunning = false;
                _stack.Clear();
                return;
            }
            if (!IsRunning)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                // A nested routine runs its first step at once, inside this one.
                _stack.Push(nested);
                continue;
            }
            if (yielded is RoutineWait wait)
            {
                wait.Begin(_runner);
            }
            _waitingOn = yielded;
            return;
        }
        IsRunning = false;
    }
}
