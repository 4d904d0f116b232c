using System.Diagnostics;
using Divuvo.Engine.Core;

namespace Divuvo.Bench.Support;

/// <summary>A windowed benchmark's game on the wall clock: its window, and frames until a state holds or for a while.</summary>
internal static class BenchFrames
{
    /// <summary>The game's app in a 1280 × 720 window with the game's own resources and a data folder of its own under
    /// <paramref name="root"/> (the caller deletes it); <paramref name="capped"/> keeps the game's frame cap, else the
    /// frames run as fast as they can.</summary>
    public static EngineApp GameWindow(bool capped, out string root)
    {
        root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        return new EngineApp(new EngineOptions
        {
            WindowWidth = 1280,
            WindowHeight = 720,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            TargetFrameRate = capped ? -1 : 0, // -1: the platform's own pace
        });
    }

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
