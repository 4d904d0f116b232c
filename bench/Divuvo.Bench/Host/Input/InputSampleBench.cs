/*
 * Drives the world tool input adapter with made-up mouse frames against a port that only counts
 * commands and answers Ok. Setup builds one adapter for each of three tools, all on one shared
 * port, and presses the mouse in each, so the benchmarks measure samples of a gesture already
 * under way. The port's Async flag plays the part of a running simulation batch: while it is set,
 * held input has to wait. LatencyFrames uses that flag on a port and adapter of its own to print
 * the delay in frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>Cost and allocations of one input sample on its way to a native tool command, against a port that
/// accepts everything; and the input-to-submit latency in frames, printed at set-up.</summary>
[MemoryDiagnoser]
public class InputSampleBench
{
    private sealed class AcceptingPort : IDivuvoToolCommandPort, IDivuvoInputHost
    {
        public long Submitted;
        public bool Async;

        public ulong SessionId => 9;

        public bool HasAsyncWork => Async;

        public Vector2 WorldSpan => new(20000f, 4000f);

        public bool AcceptsWorldInput => true;

        public Result SubmitToolCommand(ref ToolCommand command)
        {
            Submitted++;
            return Result.Ok;
        }

        public void RequestAsyncTickBoundary() { }

        /// <summary>
        /// Clears the flag, so an adapter that asks for the work to be completed ends the pretended
        /// batch at once.
        /// </summary>
        public void CompleteAsyncWork() => Async = false;

        /// <summary>
        /// Throws, so an error the adapter reports stops the benchmark instead of being measured as
        /// a normal sample.
        /// </summary>
        public void EnterError(Exception error) => throw error;
    }

    private AcceptingPort _port = null!;
    private DivuvoWorldToolInput _saw = null!;
    private DivuvoWorldToolInput _hauler = null!;
    private DivuvoWorldToolInput _restorer = null!;
    private float _x;

    /// <summary>
    /// The tool catalogue is created from the session, so build info and capabilities are loaded
    /// into it first; no ship is created.
    /// </summary>
    private static DivuvoToolDefinition[] Tools()
    {
        var session = new NativeSession(0xBE7C);
        session.AdoptBuildInfo(NativeSession.LoadBuildInfo());
        session.LoadToolCapabilities();
        return DivuvoToolCatalog.CreateAvailablePlayerTools(session);
    }

    private static CameraView Camera => new(Matrix4x4.CreateTranslation(0, 0, -10), 10f, 2f, 0.3f, 1000f, 0, 0, 1920, 960);

    /// <summary>
    /// Leaves the adapter with an open gesture at (500, 500). The tools, the selection and the
    /// camera are set before the press, because the press is handled with them.
    /// </summary>
    private DivuvoWorldToolInput Make(DivuvoToolSelection tool, DivuvoToolDefinition[] tools)
    {
        var input = new DivuvoWorldToolInput(_port, _port, new DivuvoInputRouter());
        input.SetPlayerTools(tools);
        input.SelectTool(tool);
        input.SetCamera(Camera);
        input.ProcessWorldToolMouseInput(new WorldToolMouseInputFrame(new Vector2(500, 500), true, true, false, false, false));
        return input;
    }

    [GlobalSetup]
    public void Setup()
    {
        _port = new AcceptingPort();
        DivuvoToolDefinition[] tools = Tools();
        _saw = Make(DivuvoToolSelection.Saw, tools);
        _hauler = Make(DivuvoToolSelection.Hauler, tools);
        _restorer = Make(DivuvoToolSelection.Restorer, tools);
        Console.WriteLine("DIVUVO_BENCH input_latency_frames synchronous=" + LatencyFrames(tools, 0) + " async_batch_4_frames=" + LatencyFrames(tools, 4));
    }

    /// <summary>A drag sample arrives in frame 1 while a batch of the given length in frames runs; the latency is
    /// the frame of its submission minus the frame it arrived in.</summary>
    private static int LatencyFrames(DivuvoToolDefinition[] tools, int batchFrames)
    {
        var port = new AcceptingPort();
        var input = new DivuvoWorldToolInput(port, port, new DivuvoInputRouter());
        input.SetPlayerTools(tools);
        input.SelectTool(DivuvoToolSelection.Saw);
        input.SetCamera(Camera);
        // The press goes through while the port is idle. In the mouse frame the first flag is set
        // only here, and the second stays set while the button is held.
        input.ProcessFrameInput(AsyncKeyboardEdges.None, new WorldToolMouseInputFrame(new Vector2(500, 500), true, true, false, false, false), false);
        input.FrameCount = 1;
        port.Async = batchFrames > 0;
        // Read after the press, so a command sent by the press is not taken for the drag sample.
        long before = port.Submitted;
        // With a batch of 4, frames 1 to 4 run with the flag set and frame 5 clears it before its
        // input; a first submission in frame 5 returns 4. With 0 the only frame is idle and a
        // submission returns 0.
        for (int frame = 1; frame <= batchFrames + 1; frame++)
        {
            input.FrameCount = frame;
            if (frame == batchFrames + 1)
            {
                port.Async = false;
            }

            input.ProcessFrameInput(AsyncKeyboardEdges.None, new WorldToolMouseInputFrame(new Vector2(500 + frame, 500), false, true, false, false, false), false);
            if (port.Submitted > before)
            {
                return frame - 1;
            }
        }

        // No command was submitted, even in the frame after the batch.
        return -1;
    }

    [Benchmark(Description = "saw drag sample (adapter, event stroke)")]
    public void SawDragSample()
    {
        // Moves one pixel a call and jumps back to 10 once past 1800, which keeps the point inside
        // the 1920-pixel view and different from the last one.
        _x = _x > 1800f ? 10f : _x + 1f;
        _saw.OnPointerGestureUpdate(_saw.ActiveGesture.GestureId, new Vector2(_x, 500), default, false);
    }

    [Benchmark(Description = "hauler per-tick sample")]
    public bool HaulerPerTickSample() => _hauler.PrepareActiveAffineToolForNativeStep();

    [Benchmark(Description = "restorer held frame queued during a batch and replayed (8 frames)")]
    public void RestorerDeferredReplay()
    {
        _port.Async = true;
        for (int i = 0; i < 8; i++)
        {
            _x = _x > 1800f ? 10f : _x + 1f;
            _restorer.ProcessFrameInput(AsyncKeyboardEdges.None, new WorldToolMouseInputFrame(new Vector2(_x, 500), false, true, false, false, false), false);
        }

        // The ninth frame repeats the last position with the port idle, so what it adds is the
        // replay of the waiting input, not another move. It also leaves the flag clear for the
        // next call.
        _port.Async = false;
        _restorer.ProcessFrameInput(AsyncKeyboardEdges.None, new WorldToolMouseInputFrame(new Vector2(_x, 500), false, true, false, false, false), false);
    }
}
