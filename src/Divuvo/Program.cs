using Raylib_cs;

namespace Divuvo;

public static class Program
{
    public static void Main()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Oskavi");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 64, 112, 255));
            Raylib.DrawText("Oskavi", 40, 40, 40, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
