using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;

namespace Divuvo;

public static class Program
{
    /// <summary>The smallest window the game lets the player make: the 1280 × 720 layout at three quarters, below
    /// which the HUD's texts would shrink past reading.</summary>
    public const int MinimumWindowWidth = 960;

    public const int MinimumWindowHeight = 540;

    public static int Main()
    {
        // The log policy goes in before anything can write a line, so periodic statistics never reach the player log
        // unless a measuring run asked for them.
        string? statisticsLog = Features.DivuvoLaunchOptions.ReadCommandLine(DivuvoPlayerLogPolicy.StatisticsLogOption);
        DivuvoPlayerLogPolicy.Apply(DivuvoPlayerLogPolicy.KeepsStatistics(statisticsLog));
        DivuvoLoadingHeapRelease.ConfigureNativeHeap();
        try
        {
            using var app = new EngineApp(new EngineOptions { Title = "Oskavi", MinimumWindowWidth = MinimumWindowWidth, MinimumWindowHeight = MinimumWindowHeight });
            // Ctrl+C or a polite kill ends the loop like the close button, so shutdown still saves.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
            void QuitOnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                app.Quit();
            }

            try
            {
                Features.DivuvoLaunchOptions.ReportUnless(statisticsLog is null or "1" or "true" or "0" or "false",
                    DivuvoPlayerLogPolicy.StatisticsLogOption, statisticsLog, "1 or 0", "0");
                Meta.Analytics.DivuvoAndroidBuildConfig.LogBuildProfile();
                Hud.Skin.DivuvoHudSkin.InstallLoadHook();
                new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
                app.Run();
                return 0;
            }
            catch (Exception ex)
            {
                // Still inside the app, so the log file is open for the stack.
                ReportFailure(ex);
                return 1;
            }
        }
        catch (Exception ex)
        {
            ReportFailure(ex);
            return 1;
        }
    }

    // The terminal gets what went wrong in one line; the stack goes to the log file only.
    private static void ReportFailure(Exception ex)
    {
        Log.Error("DIVUVO_STARTUP failed reason=" + ex.Message.ReplaceLineEndings(" ") + (Log.FilePath is { } file ? " log=" + file : string.Empty));
        Log.Error("DIVUVO_STARTUP failed " + ex, Log.FileOnly);
    }
}
