/*
 * Sends tool samples straight through the adapter's native submit call, with a port that answers
 * Ok and passes each observed sample on to a fish frame. Setup creates the tools, the fish world
 * and the adapter; the two benchmarks then submit a Saw update or a Smash begin at a moving point.
 * No pointer gesture is opened, since the phase and gesture number are given directly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World.Fish;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>One accepted tool sample with the fish told of it, against a port that accepts everything: the observer
/// must add no allocation to a drag.</summary>
[MemoryDiagnoser]
public class AcceptedToolSampleBench
{
    private sealed class FishPort(OwnFishHostFrame fish) : IDivuvoToolCommandPort, IDivuvoInputHost
    {
        public ulong SessionId => 9;

        public bool HasAsyncWork => false;

        public Vector2 WorldSpan => new(20000f, 4000f);

        public bool AcceptsWorldInput => true;

        public Result SubmitToolCommand(ref ToolCommand command) => Result.Ok;

        public void RequestAsyncTickBoundary() { }

        public void CompleteAsyncWork() { }

        public void EnterError(Exception error) => throw error;

        /// <summary>
        /// The adapter calls this for a sample the port accepted, which is how the fish's own cost
        /// gets into the measured time.
        /// </summary>
        public void ObserveAcceptedToolSample(ToolId tool, ToolPhase phase, ToolModifiers modifiers, Vector2 world, float radius) =>
            fish.ObserveTool(tool, phase, modifiers, world, radius);
    }

    private readonly OwnFishHostFrame _fish = new();
    private DivuvoWorldToolInput _input = null!;
    private DivuvoToolDefinition _saw;
    private DivuvoToolDefinition _smash;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        var session = new NativeSession(0xBE7D);
        session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        session.LoadToolCapabilities();
        DivuvoToolDefinition[] tools = DivuvoToolCatalog.CreateAvailablePlayerTools(session);
        // Done in set-up so that creating the fish world is not charged to the first sample.
        _fish.EnsureWorld();
        // The two port objects hold no state besides the same fish frame, so they act as one.
        _input = new DivuvoWorldToolInput(new FishPort(_fish), new FishPort(_fish), new DivuvoInputRouter());
        _input.SetPlayerTools(tools);
        _input.SetCamera(new CameraView(Matrix4x4.CreateTranslation(0, 0, -10), 10f, 2f, 0.3f, 1000f, 0, 0, 1920, 960));
        _saw = DivuvoToolCatalog.Get(tools, DivuvoToolSelection.Saw);
        _smash = DivuvoToolCatalog.Get(tools, DivuvoToolSelection.Smash);
    }

    /// <summary>
    /// As the baseline, this is what the Smash result is shown as a ratio of.
    /// </summary>
    [Benchmark(Baseline = true)]
    public bool SawUpdateSample()
    {
        // Cycles through 0 to 899, so the screen point runs from 500 to 1399 and stays inside the
        // 1920-pixel camera.
        _x = (_x + 1f) % 900f;
        var s = new Vector2(500f + _x, 480f);
        return _input.SubmitNativeToolCommand(_saw, ToolPhase.Update, 3, ToolModifiers.None, s, s);
    }

    [Benchmark]
    public bool SmashBeginSampleStirringTheFish()
    {
        _x = (_x + 1f) % 900f;
        var s = new Vector2(500f + _x, 480f);
        return _input.SubmitNativeToolCommand(_smash, ToolPhase.Begin, 4, ToolModifiers.None, s, s);
    }
}
