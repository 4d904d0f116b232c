/*
 * Counts how many paced frames pass between an injected mouse move and the rise of the world
 * tool's accepted-sample counter. Setup starts a headless engine and host, then presses the mouse
 * with the Saw selected and leaves it pressed, so each MoveToSubmit call continues the same drag.
 * The calls add to running totals, which Cleanup prints before it releases the mouse, disposes the
 * engine and deletes the temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;

namespace Divuvo.Bench.Host;

/// <summary>The running host in its default asynchronous mode with the live library, frames paced at 60 a second:
/// one step of a held Saw drag in the sky, from the frame the mouse moved until the library accepted the sample.
/// The latency in frames (0 = submitted in the frame that read it) is printed at clean-up.</summary>
[MemoryDiagnoser]
public class AsyncInputLatencyBench
{
    /// <summary>
    /// Whole stopwatch ticks in a frame, rounded down: a frequency of 10,000,000 gives 166,666.
    /// </summary>
    private static readonly long FrameTicks = Stopwatch.Frequency / 60;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
    private EngineApp? _app;
    private DivuvoHost? _host;
    private InjectedInputSource? _input;
    private long _frameStart;
    private float _x;
    private int _samples;
    private int _deferred;
    private long _latencyFrames;
    private int _maxLatency;

    [Params("galleon-675ff062ff", "r-m-s-titanic-faf3c6250a")]
    public string Ship { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _input = new InjectedInputSource();
        _app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = _input,
            DataFolder = _folder,
            ResourcesFolder = _folder,
        });
        _host = new GameObject("DivuvoHost").AddComponent<DivuvoHost>();
        _host.SelectShip(Ship);
        var wall = Stopwatch.StartNew();
        while (_host.State != AppState.Running && wall.Elapsed.TotalSeconds < 60)
        {
            _app.RunFrame();
        }

        // Frame latency is only of interest in asynchronous mode, so another mode stops the run
        // here instead of yielding figures.
        if (!_host.UseAsynchronousForegroundSimulation)
        {
            throw new InvalidOperationException("The host did not run the asynchronous mode: " + _host.ErrorText);
        }

        _host.SelectTool(DivuvoToolSelection.Saw);
        _x = _app.Input.ScreenWidth * 0.5f;
        _input.MoveMouseTopLeft(_x, 4f);
        _input.PressMouse();
        _frameStart = Stopwatch.GetTimestamp();
        // Half a second of frames lets the press and the start of the stroke pass before the first
        // measured move.
        for (int i = 0; i < 30; i++)
        {
            PacedFrame();
        }
    }

    [Benchmark]
    public int MoveToSubmit()
    {
        DivuvoWorldToolInput tools = _host!.WorldToolInput!;
        // Both counters are read before the mouse moves, so only changes caused from this move
        // onwards are seen.
        long accepted = tools.AcceptedSamples;
        long deferred = _host.AsyncDeferredInputFrames;
        // Steps between the screen centre and 3 pixels right of it, for example 960, 963, 960, so
        // each call really moves the mouse and the drag never drifts away.
        _x = _x > _app!.Input.ScreenWidth * 0.5f ? _x - 3f : _x + 3f;
        _input!.MoveMouseTopLeft(_x, 4f);
        int frames = 0;
        do
        {
            PacedFrame();
            frames++;
        }
        while (tools.AcceptedSamples == accepted && frames < 120);

        // The accepting frame is itself counted, so acceptance in the third frame gives 2. When
        // nothing is accepted the cap of 120 frames gives 119, which still enters the mean.
        int latency = frames - 1;
        _samples++;
        _latencyFrames += latency;
        _maxLatency = Math.Max(_maxLatency, latency);
        // Adds one per sample however many frames were deferred, so the printed share lies between
        // 0 and 1.
        _deferred += _host.AsyncDeferredInputFrames != deferred ? 1 : 0;
        return latency;
    }

    /// <summary>
    /// Spins rather than sleeps, to hit the frame time closely. The stamp is taken after the wait,
    /// so a late frame delays the following ones and is not caught up.
    /// </summary>
    private void PacedFrame()
    {
        while (Stopwatch.GetTimestamp() - _frameStart < FrameTicks)
        {
            Thread.SpinWait(64);
        }

        _frameStart = Stopwatch.GetTimestamp();
        _app!.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_samples > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// {Ship} async input-to-submit: samples={_samples} mean_frames={(double)_latencyFrames / _samples:0.000} max_frames={_maxLatency} deferred_share={(double)_deferred / _samples:0.000} state={_host!.State}"));
        }

        _input?.ReleaseMouse();
        _app?.Dispose();
        Log.ConsoleEnabled = true;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }
}
