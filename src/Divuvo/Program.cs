using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Raylib_cs;

namespace Divuvo;

public static class Program
{
    public static int Main()
    {
        try
        {
            using var app = new EngineApp(new EngineOptions { Title = "Oskavi" });
            // Ctrl+C or a polite kill ends the loop like the close button, so shutdown still saves.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
            void QuitOnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                app.Quit();
            }
            // Stands in for the game's host until it exists: one scene object that draws the title.
            new GameObject("Bootstrap").AddComponent<BootstrapTitle>();
            app.Run();
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "DIVUVO_STARTUP failed");
            return 1;
        }
    }

    /// <summary>Draws the game's name so a fresh start shows a living window.</summary>
    private sealed class BootstrapTitle : Behaviour, IFrameDrawer
    {
        public int DrawOrder => 0;

        protected override void OnEnable() => App.RegisterDrawer(this);

        protected override void OnDisable() => App.UnregisterDrawer(this);

        public void Draw() => Raylib.DrawText("Oskavi", 40, 40, 40, Color.White);
    }
}
