using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Rendering;
using Raylib_cs;

namespace Divuvo.Bench.Engine.UI;

/// <summary>
/// Drawing the 500-graphic screen in a hidden window (needs a display: run under xvfb-run;
/// on Mesa's software GL the figure includes rasterising the frame).
/// </summary>
[MemoryDiagnoser]
public class CanvasDrawBench
{
    private BenchApp? _bench;
    private UiBenchScreen? _screen;
    private UiRenderer? _renderer;

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(window: "ui bench");
        _bench.App.RunFrame();
        _screen = new UiBenchScreen(_bench.App, BenchApp.Width, BenchApp.Height);
        _renderer = new UiRenderer(_screen.Context);
        DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer?.Dispose();
        _screen?.Texture.Dispose();
        _bench?.Dispose();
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
