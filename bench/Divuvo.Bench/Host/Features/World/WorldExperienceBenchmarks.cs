using BenchmarkDotNet.Attributes;
using Divuvo.Native;
using Divuvo.World.Events;

namespace Divuvo.Bench.Host;

/// <summary>The living ocean's share of a frame. <see cref="HostFrame"/>: the host's per-frame world experience on a
/// running session with the director on and nothing under way (the automatic-event ownership check, the director's
/// poll, the tsunami watch and storm countdown with the notice of the frame). <see cref="DirectorAndNotices"/>: the
/// pure part alone while a tsunami is being watched over 256 ocean slices. <see cref="HostFrameUnderRuntime"/>: the
/// host's world experience and god mode on a session handed to the owned runtime, with automatic events on and a
/// ramped law (Sinking Water) staging one setting step after another; its set-up runs ten seconds of frames at the
/// game's pace and prints how many world operations were staged a second and how full the runtime world queue was
/// ("DIVUVO_BENCH_WORLD_QUEUE"). All should allocate nothing.</summary>
[MemoryDiagnoser]
public class WorldExperienceBenchmarks
{
    private HostBenchApp? _app;
    private readonly DivuvoWorldExperienceDirector _director = new();
    private readonly DivuvoTsunamiWatch _watch = new();
    private readonly DivuvoStormCountdown _countdown = new();
    private readonly NativeApi.OceanDetailedSlice[] _slices = new NativeApi.OceanDetailedSlice[256];
    private ulong _tick;

    [GlobalSetup(Targets = new[] { nameof(HostFrame), nameof(DirectorAndNotices) })]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(120);
        _app.Host._automaticWorldEventsForcedForQa = true;
        _app.App.RunFrames(10);
        for (int i = 0; i < _slices.Length; i++)
        {
            float x = -100f + i * 2f;
            _slices[i] = new NativeApi.OceanDetailedSlice { X = x, FrontLine = x > 300f ? 18f : 0.5f };
        }

        _director.Start(1, 0, 0, 20_000);
        _watch.Update(1, 0, 0, false, -20f, 20f, _slices, 0);
        _watch.Plan(1, 0, 420, 1);
        _watch.Update(1, 1, 0, true, -20f, 20f, _slices, _slices.Length);
    }

    [GlobalSetup(Target = nameof(HostFrameUnderRuntime))]
    public void SetupRuntimeHost()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.Host.RequestOwnedRuntime(true);
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(60);
        _app.Host._automaticWorldEventsForcedForQa = true;
        _app.Host.GodModeSelect("bermuda", "player");
        // Ten seconds of frames at the game's pace: the runtime keeps its own clock, so the frames wait their turn.
        ulong stagedBefore = _app.Host.RuntimeWorldQueue?.LastOperation ?? 0;
        int frames = 600, occupied = 0, most = 0;
        long occupancy = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            while (wall.Elapsed.TotalSeconds < i / 60.0)
            {
                Thread.Sleep(1);
            }

            _app.App.RunFrame();
            int count = _app.Host.RuntimeWorldQueue?.Count ?? 0;
            occupancy += count;
            occupied += count > 0 ? 1 : 0;
            most = Math.Max(most, count);
        }

        double seconds = wall.Elapsed.TotalSeconds;
        ulong staged = (_app.Host.RuntimeWorldQueue?.LastOperation ?? 0) - stagedBefore;
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_WORLD_QUEUE seconds={seconds:0.0} staged={staged} ops_per_second={staged / seconds:0.00} occupancy_mean={occupancy / (double)frames:0.000} occupancy_max={most} frames_occupied={occupied}/{frames} state={_app.Host.State}"));
    }

    [Benchmark]
    public void HostFrameUnderRuntime()
    {
        _app!.Host.UpdateWorldExperience();
        _app.Host.UpdateGodMode();
    }

    [GlobalCleanup]
    public void Cleanup() => _app?.Dispose();

    [Benchmark]
    public void HostFrame()
    {
        _app!.Host.UpdateWorldExperience();
        _app.Host.UpdateEventNotices();
    }

    [Benchmark]
    public int DirectorAndNotices()
    {
        _tick++;
        DivuvoWorldExperienceDirector.Action action = _director.Poll(_tick % 2000, 20_000, eventBusy: true);
        _watch.Update(1, 2 + _tick % 600, 0, true, -20f, 20f, _slices, _slices.Length);
        _countdown.Update(1, _tick, true, 1, 0.05f, 100, true);
        return (int)action + _watch.ShownMetres + _countdown.ShownSeconds;
    }
}
