using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Color = Raylib_cs.Color;

namespace Divuvo.Tests.Support;

/// <summary>The window a UI drawing test opens: a fixed size, unpaced, its input injected, its data and log kept
/// under the test's own folder.</summary>
public static class UiTestWindow
{
    public static EngineOptions Options(int width, int height, string folder, Color clear, InjectedInputSource input) => new()
    {
        WindowWidth = width,
        WindowHeight = height,
        Resizable = false,
        TargetFrameRate = 0,
        VSyncCount = 0,
        ClearColor = clear,
        InputSource = input,
        DataFolder = Path.Combine(folder, "data"),
        LogFilePath = Path.Combine(folder, "data", "oskavi.log"),
    };
}
