using System.Collections.Concurrent;
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Core;

/// <summary>
/// Actions posted from any thread and run on the main thread when the loop pumps the queue
/// (once per frame, before the update phase).
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    public int PendingCount => _actions.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    /// <summary>Runs the actions queued before the call; ones they post wait for the next pump.</summary>
    public void Pump()
    {
        var count = _actions.Count;
        for (var i = 0; i < count && _actions.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "DIVUVO_ENGINE main_thread_action_failed");
            }
        }
    }
}
