/*
 * Times a headless frame over chains of moving objects, with an app built here on a manual clock
 * and a private temporary folder. Setup creates the chains and runs five frames, RunFrame advances
 * that same scene, and Cleanup disposes the app before removing its folder.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Bench.Engine;

/// <summary>Cost of one headless engine frame against the number of behaviours in the scene.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private EngineApp? _app;
    private string? _folder;

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID for each setup keeps runs from sharing stored data; the data and resources
        // folders are both this one.
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        _app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            DataFolder = _folder,
            ResourcesFolder = _folder,
        });
        GameObject? parent = null;
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            go.AddComponent<Mover>();
            // Chains of ten, so world matrices have parents to follow.
            go.Transform.SetParent(i % 10 == 0 ? null : parent!.Transform, false);
            parent = go;
        }
        _app.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _app?.Dispose();
        // Setup only chooses the path and does not create the folder, and Directory.Delete throws
        // on a missing one, hence the check.
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Benchmark]
    public void RunFrame() => _app!.RunFrame();

    private sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Update()
        {
            _phase += App.Time.UnscaledDeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(_phase, 0, 0);
        }

        protected override void LateUpdate()
        {
            _ = Transform.Position;
        }
    }
}
