namespace Divuvo.Engine.Core;

/// <summary>Work the game hands off the main thread. With a window on the machine's clock it runs on the thread pool
/// and arrives when it is done; for an app made with <see cref="EngineOptions.JoinBackgroundWork"/> (a game under
/// test, on a clock of its own) it runs at once on the thread that asks, so the frame that starts it has it done and a
/// test's frames and world are the same however busy the machine is. Asked from any thread but the app's own it runs
/// on the pool as before.</summary>
public static class BackgroundWork
{
    /// <summary>Whether work asked for on this thread is done at once.</summary>
    public static bool Joined => EngineApp.Current is { Options.JoinBackgroundWork: true };

    /// <summary>Runs <paramref name="work"/> on the pool, or at once when joined; a fault lands in the task either way.</summary>
    public static Task<T> Run<T>(Func<T> work)
    {
        if (!Joined)
        {
            return Task.Run(work);
        }

        try
        {
            return Task.FromResult(work());
        }
        catch (Exception exception)
        {
            return Task.FromException<T>(exception);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the pool, or at once when joined; a fault lands in the task either way.</summary>
    public static Task Run(Action work)
    {
        if (!Joined)
        {
            return Task.Run(work);
        }

        try
        {
            work();
            return Task.CompletedTask;
        }
        catch (Exception exception)
        {
            return Task.FromException(exception);
        }
    }

    /// <summary>Queues <paramref name="work"/> with its state on the pool, or runs it at once when joined; false when
    /// the pool refused it (the caller's own fallback then runs it).</summary>
    public static bool Queue<TState>(Action<TState> work, TState state)
    {
        if (!Joined)
        {
            return ThreadPool.QueueUserWorkItem(work, state, preferLocal: false);
        }

        work(state);
        return true;
    }
}
