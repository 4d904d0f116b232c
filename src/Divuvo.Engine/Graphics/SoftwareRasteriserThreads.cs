using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;

namespace Divuvo.Engine.Graphics;

/// <summary>
/// How many threads the software rasteriser (Mesa's llvmpipe, the renderer of a machine without a graphics driver)
/// draws with. It starts one a core; at the game's window size six keep the largest ship at the frame rate's target
/// (with four the Titanic falls to about 52 frames a second on an idle 15-core machine, with six it holds 60), and
/// every thread past them only adds the hand-over of each frame between them and the other cores' caches, which costs
/// the processor more than it saves. Mesa reads <c>LP_NUM_THREADS</c> from the process's own
/// environment when the window's context is made, so it is set natively before the window opens; a value the player
/// set is kept, and a driver with a graphics card never reads it.
/// </summary>
public static partial class SoftwareRasteriserThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>Threads the rasteriser gets when the player gave none and the machine has more cores.</summary>
    public const int Threads = 6;

    /// <summary>The value to set for a machine of <paramref name="cores"/> whose environment holds
    /// <paramref name="given"/> (null when unset), or null to leave the rasteriser its own count.</summary>
    public static string? Choose(int cores, string? given) => given is not null || cores <= Threads ? null : Threads.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sets the rasteriser's threads for this process (Linux; before the window opens).</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        string? value = Choose(Environment.ProcessorCount, Marshal.PtrToStringUTF8(GetEnv(Variable)));
        if (value is null)
        {
            return;
        }
        if (SetEnv(Variable, value, 0) != 0)
        {
            Log.Warning("DIVUVO_ENGINE rasteriser_threads unset reason=setenv failed");
            return;
        }
        Environment.SetEnvironmentVariable(Variable, value);
        Log.Info("DIVUVO_ENGINE rasteriser_threads=" + value + " cores=" + Environment.ProcessorCount);
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
