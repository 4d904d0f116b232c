using Divuvo.Engine.UI.Rendering;
using Raylib_cs;

namespace Divuvo.Bench.Support;

/// <summary>Draws and presents one UI frame of the benchmarks' hidden window.</summary>
internal static class BenchUiDraw
{
    public static void Present(UiRenderer renderer)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        renderer.Prepare();
        renderer.Draw();
        Raylib.EndDrawing();
    }
}
