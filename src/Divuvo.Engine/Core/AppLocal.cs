using System.Runtime.CompilerServices;

namespace Divuvo.Engine.Core;

/// <summary>
/// State a static service keeps for each running app rather than for the process: the app running on this thread
/// (<see cref="EngineApp.Current"/>) has its own <typeparamref name="T"/>, made on first use and dropped with the app,
/// so two games on two threads (the tests run them side by side) never see each other's; code running with no app
/// shares one per thread.
/// </summary>
public sealed class AppLocal<T> where T : class, new()
{
    private readonly ConditionalWeakTable<EngineApp, T> _values = new();

    [ThreadStatic]
    private static T? t_noApp;

    // The last app asked about on this thread and its value: the lookup is a compare while one app runs.
    [ThreadStatic]
    private static EngineApp? t_lastApp;

    [ThreadStatic]
    private static T? t_lastValue;

    [ThreadStatic]
    private static AppLocal<T>? t_lastOwner;

    /// <summary>The value of the app running on this thread, or this thread's own when no app runs.</summary>
    public T Value
    {
        get
        {
            EngineApp? app = EngineApp.Current;
            if (app is null)
            {
                return t_noApp ??= new T();
            }

            if (!ReferenceEquals(app, t_lastApp) || !ReferenceEquals(this, t_lastOwner))
            {
                t_lastValue = _values.GetValue(app, static _ => new T());
                t_lastApp = app;
                t_lastOwner = this;
            }

            return t_lastValue!;
        }
    }
}
