using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>Guards GPU allocations: without the window's GL context they would crash the process, so they fail clearly
/// instead. Also numbers the contexts: every window opened or closed starts a new generation, so a GL id kept from an
/// earlier window (in a static cache that outlived it) is known to name nothing, or someone else's object, in this one.</summary>
public static class GpuContext
{
    private static int s_generation;

    /// <summary>Grows by one when a window opens and when it closes; a GL id is good only in the generation it was made in.</summary>
    public static int Generation => Volatile.Read(ref s_generation);

    internal static void WindowOpened() => Interlocked.Increment(ref s_generation);

    internal static void WindowClosed() => Interlocked.Increment(ref s_generation);

    internal static void Require(string what)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException($"{what} needs the game window's OpenGL context; none is open.");
        }
    }
}
