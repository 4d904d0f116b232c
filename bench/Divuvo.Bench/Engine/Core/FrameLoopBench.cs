/*
 * Times a frame in which each object moves and then has its world position read. Setup builds the
 * chains and runs five frames before measurement; RunFrame then advances the same scene, so
 * positions keep drifting from call to call.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Bench.Engine.Core;

/// <summary>Cost of one headless engine frame against the number of behaviours in the scene.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private BenchApp? _bench;

    [Params(100, 1000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(injectedInput: false);
        // Still null only at i = 0, where the modulo test picks no parent, so the null-forgiving
        // access below is not reached.
        GameObject? parent = null;
        for (var i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("b" + i);
            go.AddComponent<Mover>();
            // Chains of ten, so world matrices have parents to follow.
            go.Transform.SetParent(i % 10 == 0 ? null : parent!.Transform, false);
            parent = go;
        }
        _bench.App.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench?.Dispose();
    }

    [Benchmark]
    public void RunFrame() => _bench!.App.RunFrame();

    private sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Update()
        {
            _phase += App.Time.UnscaledDeltaTime;
            Transform.LocalPosition = new System.Numerics.Vector3(_phase, 0, 0);
        }

        /// <summary>
        /// The value is discarded; the read is the load, since each ancestor's Update also changes
        /// this object's world position.
        /// </summary>
        protected override void LateUpdate()
        {
            _ = Transform.Position;
        }
    }
}
