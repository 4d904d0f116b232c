using Divuvo.Engine.Core;

namespace Divuvo.Engine.Tests.Support;

/// <summary>Waits on a window's state with a deadline: what the window server hands on (a resize, a pointer moved,
/// a texture gone up) comes in its own time, which a loaded machine stretches.</summary>
internal static class Frames
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> after
    /// <see cref="Deadline"/> of real time.</summary>
    public static void RunUntil(EngineApp app, Func<bool> done, string what)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(wall.Elapsed < Deadline, "waited " + Deadline.TotalSeconds + " s for " + what);
            app.RunFrame();
        }
    }
}
