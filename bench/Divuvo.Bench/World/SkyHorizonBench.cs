using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Bench.World;

/// <summary>
/// The sky's per-camera hook in the running game (a window, the host, the galleon on the open sea): before the game
/// camera draws, the sea line on its screen is worked out and the render profile's gradient laid on the sky only when
/// that line moved. A still camera costs a comparison; a camera that rises and falls every frame lays the gradient
/// (and the clouds' look) each time. Both should allocate 0 B. Run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class SkyHorizonBench
{
    private EngineApp _app = null!;
    private DivuvoHost _host = null!;
    private Camera _camera = null!;
    private float _sway = 0.01f;
    private string _root = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _root = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        _app = new EngineApp(new EngineOptions
        {
            WindowWidth = 640,
            WindowHeight = 360,
            Resizable = false,
            TargetFrameRate = 0,
            DataFolder = Path.Combine(_root, "data"),
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        _host.SelectShip("galleon-675ff062ff");
        _host.enableConsentDialog = false;
        var wall = Stopwatch.StartNew();
        while (_host.State != AppState.Running && wall.Elapsed.TotalSeconds < 90)
        {
            _app.RunFrame();
        }
        _app.RunFrames(60);
        _camera = _host.SceneCamera ?? throw new InvalidOperationException("The host did not start: " + _host.ErrorText);
        // Lay the gradient a few times first, so every property the materials take is already held.
        for (int i = 0; i < 8; i++)
        {
            MovingCamera();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant($"DIVUVO_BENCH_SKY_HORIZON applied={_host.SkyGradientApplyCount} horizon={_host.SkyHorizonNdcY:0.0000}"));
        _app.Dispose();
        Log.ConsoleEnabled = true;
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A frame whose camera held still: the sea line is where it was, nothing is written.</summary>
    [Benchmark(Baseline = true)]
    public float SteadyCamera()
    {
        _host.ApplySkyHorizonForCamera(_camera);
        return _host.SkyHorizonNdcY;
    }

    /// <summary>A frame whose camera moved a centimetre up or down: the gradient and the cloud look are laid again.</summary>
    [Benchmark]
    public float MovingCamera()
    {
        _sway = -_sway;
        _camera.Transform.LocalPosition += new System.Numerics.Vector3(0f, _sway, 0f);
        _host.ApplySkyHorizonForCamera(_camera);
        return _host.SkyHorizonNdcY;
    }
}
