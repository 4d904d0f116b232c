using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;

namespace Divuvo;

public static class Program
{
    public static int Main()
    {
        // The log policy goes in before anything can write a line, so periodic statistics never reach the player log.
        DivuvoPlayerLogPolicy.Apply();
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

            new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
            app.Run();
            return 0;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "DIVUVO_STARTUP failed");
            return 1;
        }
    }
}
