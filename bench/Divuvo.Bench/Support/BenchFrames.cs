using System.Diagnostics;
using Divuvo.Engine.Core;

namespace Divuvo.Bench.Support;

/// <summary>Runs a windowed benchmark's game on the wall clock: until a state holds, or for a while.</summary>
internal static class BenchFrames
{
    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of wall time pass;
    /// whether it holds.</summary>
    public static bool RunUntil(EngineApp app, Func<bool> done, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (!done() && wall.Elapsed.TotalSeconds < seconds)
        {
            app.RunFrame();
        }

        return done();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public static void RunFor(EngineApp app, double seconds)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            app.RunFrame();
        }
    }
}
