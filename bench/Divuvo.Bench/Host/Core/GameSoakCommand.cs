/*
 * Plays the game unattended in a single loop, with one seeded Random choosing the actions and
 * their lengths. Each pass runs a frame, looks for trouble (a refused live call, the error state,
 * error lines in the captured log), then either carries on a mouse stroke in progress or, once a
 * countdown has run out, picks the next action. Mouse, focus and window size go in through the
 * injected input source, the other actions through the host's methods. The first error ends the
 * loop, and the totals, the memory report and the last log lines are printed after it.
 */
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>
/// The game played at random in its window for the given minutes, on the road its launch options pick (the default
/// one unless <c>divuvo_runtime_actor=0</c> is given): tool strokes of every tool of the catalogue on and around the
/// ship, the worlds and their keys, the environment's presets and events, the player's pause, focus lost and back,
/// the window resized, restarts. Seeded, so a run can be played again:
/// <c>xvfb-run -a dotnet run -c Release --project bench/Divuvo.Bench -- game-soak [minutes] [seed] [divuvo_runtime_actor=0]</c>.
/// Fails (exit 1) on any error line, an error state, or a live call the runtime refused; prints what it played, what
/// the process holds each minute, and at the end what is alive.
/// </summary>
public static class GameSoakCommand
{
    private static readonly EnvironmentPreset[] s_presets = [EnvironmentPreset.Calm, EnvironmentPreset.Dynamic, EnvironmentPreset.Reference];

    /// <summary>
    /// Minutes and seed are read by position after the command's name, so launch options have to
    /// come after both numbers; a number that does not parse throws before the game starts.
    /// </summary>
    public static int Run(string[] args)
    {
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 12;
        int seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 17;
        var random = new Random(seed);
        Log.ConsoleEnabled = false;
        // Switched on before the engine is created, so that textures made while it starts are
        // covered too.
        TextureLedger.RecordOwners = true;
        // A new folder for each run keeps saved data of an earlier soak from changing this one; it
        // is deleted at the end.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-soak", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = 1280,
            WindowHeight = 720,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            InputSource = input,
        });
        using LogCapture log = Log.Capture();
        DivuvoHost host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        host.enableConsentDialog = false;
        host.ConnectivityMayReachOut = static () => false;
        var played = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var errors = new List<string>();
        var wall = Stopwatch.StartNew();
        // Both count only the loop's own frames; those run inside the pause, focus and minimise
        // actions are left out.
        long frames = 0, runtimeFrames = 0;
        int refused = 0, sessions = 0, seenLines = 0;
        ulong lastSession = 0;
        IReadOnlyList<DivuvoToolSelection> tools = DivuvoToolCatalog.FullPlayerCatalogOrder;
        // Counted in frames: strokeFrames is how long the button stays down (0 when no stroke is
        // on), nextAction the wait before another action, 60 at the start. memoryMinute is the
        // last whole minute reported.
        int strokeFrames = 0, nextAction = 60, memoryMinute = 0;
        while (wall.Elapsed.TotalMinutes < minutes && errors.Count == 0)
        {
            app.RunFrame();
            frames++;
            if (wall.Elapsed.TotalMinutes >= memoryMinute + 1)
            {
                // What the process holds each minute, as it stands, to tell what a long session keeps.
                memoryMinute++;
                Console.WriteLine(DivuvoMemoryReport.FiguresLine(wall.Elapsed.TotalSeconds));
                Console.WriteLine(DivuvoMemoryReport.NativeHeapLine(wall.Elapsed.TotalSeconds));
            }

            if (host.Session is { } session)
            {
                if (session.SessionId != lastSession)
                {
                    lastSession = session.SessionId;
                    sessions++;
                }

                runtimeFrames += session.RuntimeTransportEnabled ? 1 : 0;
                // Reports only a rise above the count already seen; the added error then ends the
                // loop.
                if ((session as DivuvoPelwickHostSession)?.Native is { RefusedLiveCalls: > 0 } native && native.RefusedLiveCalls > refused)
                {
                    refused = native.RefusedLiveCalls;
                    errors.Add("live call refused under the runtime from " + native.LastRefusedLiveCall);
                }
            }

            if (host.State == AppState.Error)
            {
                errors.Add("error state: " + host.ErrorText);
                break;
            }

            IReadOnlyList<LogLine> lines = log.Count > seenLines ? log.Lines : [];
            for (; seenLines < lines.Count; seenLines++)
            {
                if (lines[seenLines].Level == LogLevel.Error)
                {
                    errors.Add(lines[seenLines].Text);
                }
            }

            // The decrement sits in this test and serves the branch below as well. A stroke of 2
            // frames moves the mouse after the first and releases it after the second.
            if (strokeFrames > 0 && --strokeFrames == 0)
            {
                input.ReleaseMouse();
            }
            else if (strokeFrames > 0)
            {
                // A step of up to 12 pixels sideways and 8 up or down from the present position,
                // kept inside the window at its current size, which a resize may have changed.
                input.MoveMouseTopLeft(Math.Clamp(app.Input.MousePositionTopLeft.X + random.Next(-12, 13), 0, app.Input.ScreenWidth - 1),
                    Math.Clamp(app.Input.MousePositionTopLeft.Y + random.Next(-8, 9), 0, app.Input.ScreenHeight - 1));
            }

            // The countdown comes first in the test so that it runs on during a stroke or while
            // the game is not Running. An action that falls due then waits below zero and is
            // picked once both conditions clear.
            if (--nextAction > 0 || strokeFrames > 0 || host.State != AppState.Running)
            {
                continue;
            }

            nextAction = random.Next(20, 90);
            // The roll is 0 to 99 and the bounds below are cumulative, so each action's share in
            // percent is its bound less the one before: tools 55, world key 7, presets 8, storm 4.
            // Moving one bound changes two shares.
            int roll = random.Next(100);
            string what;
            if (roll < 55)
            {
                DivuvoToolSelection tool = tools[random.Next(tools.Count)];
                host.SelectTool(tool);
                float w = app.Input.ScreenWidth, h = app.Input.ScreenHeight;
                // Strokes start in the middle of the picture: in a 1280 × 720 window, x from 448
                // to 832 and y from 216 to 468. The move precedes the press so that the stroke
                // begins there.
                input.MoveMouseTopLeft(w * (0.35f + (0.3f * (float)random.NextDouble())), h * (0.3f + (0.35f * (float)random.NextDouble())));
                input.PressMouse();
                strokeFrames = random.Next(2, 60);
                what = "tool " + tool;
            }
            else if (roll < 62)
            {
                host.PressWorldButton();
                what = "world key";
            }
            else if (roll < 70)
            {
                EnvironmentPreset preset = s_presets[random.Next(s_presets.Length)];
                host.SelectEnvironmentPreset(preset);
                what = "preset " + preset;
            }
            else if (roll < 74)
            {
                host.StartStorm();
                what = "storm";
            }
            else if (roll < 80)
            {
                DivuvoWorldDefinition world = DivuvoWorlds.All[random.Next(DivuvoWorlds.All.Length)];
                host.SwitchWorld(world.Id);
                what = "world " + world.Id;
            }
            else if (roll < 85)
            {
                // The second toggle undoes the first before the loop goes on. Errors logged in the
                // 1 to 29 frames between are picked up by the next pass, since the capture keeps
                // them.
                host.ToggleUserPause();
                app.RunFrames(random.Next(1, 30));
                host.ToggleUserPause();
                what = "pause";
            }
            else if (roll < 90)
            {
                input.SetFocus(false);
                app.RunFrames(random.Next(1, 30));
                input.SetFocus(true);
                what = "focus";
            }
            else if (roll < 93)
            {
                input.SetMinimised(true);
                app.RunFrames(random.Next(1, 30));
                input.SetMinimised(false);
                what = "minimised";
            }
            else if (roll < 97)
            {
                input.SetScreenSize(random.Next(800, 1600), random.Next(500, 900));
                what = "resize";
            }
            else
            {
                host.RequestRestart("soak");
                what = "restart";
            }

            // Only the first word is tallied, so all tools share one count, and "world key" is
            // counted under "world" together with the world switches.
            int space = what.IndexOf(' ');
            string kind = space < 0 ? what : what[..space];
            played[kind] = played.GetValueOrDefault(kind) + 1;
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_BENCH_GAME_SOAK minutes={0:0.0} seed={1} frames={2} runtime_frames={3} sessions={4} errors={5} state={6}",
            wall.Elapsed.TotalMinutes, seed, frames, runtimeFrames, sessions, errors.Count, host.State));
        Console.WriteLine("  played: " + string.Join(' ', played.Select(p => p.Key.Replace(' ', '_') + "=" + p.Value.ToString(CultureInfo.InvariantCulture))));
        // What is alive at the end, with every texture and who made it.
        Log.ConsoleEnabled = true;
        DivuvoMemoryReport.Write(wall.Elapsed.TotalSeconds);
        Log.ConsoleEnabled = false;
        foreach (string error in errors.Take(20))
        {
            Console.WriteLine("  ERROR " + error);
        }

        if (errors.Count > 0)
        {
            // What led up to it: the last lines the game wrote.
            foreach (LogLine line in log.Lines.TakeLast(30))
            {
                Console.WriteLine("  LOG " + line.Text);
            }
        }

        try
        {
            // A folder that cannot be removed for an IOException is left behind without changing
            // the exit code.
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }

        // The state is asked again because the last action may have run frames after the loop's
        // own check.
        return errors.Count == 0 && host.State != AppState.Error ? 0 : 1;
    }
}
