using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Rendering;
using Raylib_cs;

namespace Divuvo.Bench.UI;

/// <summary>
/// Drawing the 500-graphic screen in a hidden window (needs a display: run under xvfb-run;
/// on Mesa's software GL the figure includes rasterising the frame).
/// </summary>
[MemoryDiagnoser]
public class CanvasDrawBench
{
    private EngineApp? _app;
    private string? _folder;
    private UiBenchScreen? _screen;
    private UiRenderer? _renderer;

    [GlobalSetup]
    public void Setup()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1920, 1080, "ui bench");
        Raylib.SetTargetFPS(0);
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        input.SetScreenSize(1920, 1080);
        _app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = _folder,
            ResourcesFolder = _folder,
        });
        _app.RunFrame();
        _screen = new UiBenchScreen(_app, 1920, 1080);
        _renderer = new UiRenderer(_screen.Context);
        DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer?.Dispose();
        _screen?.Texture.Dispose();
        _app?.Dispose();
        Raylib.CloseWindow();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>Building and submitting the batches, then flushing them to GL.</summary>
    [Benchmark]
    public void Draw500()
    {
        _renderer!.Draw();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>A whole presented frame: clear, draw, swap.</summary>
    [Benchmark]
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        _renderer!.Draw();
        Raylib.EndDrawing();
    }
}
