using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The small window the presentation benchmarks draw in: a 320 × 240 engine app over the game's resources (its
/// data in a fresh temporary folder), the render pipeline and the shader registry, released together.
/// </summary>
internal sealed class PresentationBenchWindow : IDisposable
{
    public PresentationBenchWindow()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        App = new EngineApp(new EngineOptions
        {
            WindowWidth = 320,
            WindowHeight = 240,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Pipeline = new RenderPipeline(App);
        Shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(App.Resources));
    }

    public EngineApp App { get; }

    public RenderPipeline Pipeline { get; }

    public ShaderRegistry Shaders { get; }

    /// <summary>The main camera, ten metres in front of the world plane, <paramref name="orthographicSize"/> metres of half height.</summary>
    public static Camera CreateMainCamera(float orthographicSize)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    public void Dispose()
    {
        Shaders.Dispose();
        Pipeline.Dispose();
        App.Dispose();
    }
}
