using Raylib_cs;

namespace Divuvo.Engine.Graphics;

/// <summary>Guards GPU allocations: without the window's GL context they would crash the process, so they fail clearly instead.</summary>
internal static class GpuContext
{
    public static void Require(string what)
    {
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException($"{what} needs the game window's OpenGL context; none is open.");
        }
    }
}
