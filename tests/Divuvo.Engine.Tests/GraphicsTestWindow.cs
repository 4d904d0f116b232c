using Divuvo.Engine.Core;

namespace Divuvo.Engine.Tests.Support;

/// <summary>The window the drawing tests open: one fixed size, unthrottled, its data and resources in a scratch folder
/// of its own.</summary>
public static class GraphicsTestWindow
{
    public static EngineOptions Options(string root, int width, int height) => new()
    {
        WindowWidth = width,
        WindowHeight = height,
        Resizable = false,
        TargetFrameRate = 0,
        DataFolder = Path.Combine(root, "data"),
        ResourcesFolder = Path.Combine(root, "Resources"),
    };
}
