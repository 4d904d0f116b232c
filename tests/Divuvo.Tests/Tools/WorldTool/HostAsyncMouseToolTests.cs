using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The running host in its default asynchronous mode with the live library: input that arrives while a
/// batch runs waits, then reaches the ship in the order and under the view it arrived with.</summary>
[Collection("ShipDataStatics")]
public sealed class HostAsyncMouseToolTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HostHarness Harness;
        public readonly List<(ToolPhase Phase, Vector2 World)> Samples = new();

        public Rig(bool window = false)
        {
            Harness = new HostHarness(headless: !window, asyncForeground: true, injectInput: true);
            Assert.True(Harness.RunUntilRunning() > 0);
            if (window)
            {
                Harness.RunUntil(() => Host.LastRenderedFrameContext is not null && Host.WorldToolInput is { HasCamera: true }, "a rendered frame of the world");
            }
            else
            {
                Harness.RunUntilShipInStillView();
            }

            Harness.RunUntil(() => Host.UseAsynchronousForegroundSimulation, "the host to step on the library's threads");
            Host.AcceptedToolSampleObserved = (_, phase, world) => Samples.Add((phase, world));
        }

        public DivuvoHost Host => Harness.Host;

        public DivuvoWorldToolInput Tools => Host.WorldToolInput!;

        public InjectedInputSource Input => (InjectedInputSource)Harness.App.Input.Source;

        public float Width => Harness.App.Input.ScreenWidth;

        public float Height => Harness.App.Input.ScreenHeight;

        /// <summary>Frames until the input that waited is taken and the gesture is closed; before each, the batch in
        /// flight is waited for, so the frame's poll finds it done however busy the machine.</summary>
        public void Settle() =>
            Harness.RunUntil(() =>
            {
                FinishBatch();
                return !Tools.HasDeferredAsyncInput && Harness.InputGesturesClosed;
            }, "the input that waited for a batch to be taken");

        /// <summary>Waits on the library's threads for the batch in flight to end; the next poll finds it done (a hold
        /// keeps only a batch nobody waited for in flight).</summary>
        public void FinishBatch() => ((DivuvoPelwickHostSession)Host.Session!).CompleteAsyncWork(requestTickBoundary: false);

        /// <summary>A frame of a quarter of a second: the batch it begins runs many ticks, so the input of the next
        /// frame meets it in flight however fast the machine (a batch of one frame's ticks may end first).</summary>
        public void FrameBeginningALongBatch()
        {
            Harness.Clock.AutoStep = 0.25;
            Harness.App.RunFrame();
            Harness.Clock.AutoStep = HostHarness.FrameSeconds;
        }

        /// <summary>Keeps the running batch in flight however fast the machine: polls find it unfinished until
        /// the hold is let go (a caller that waits for it still gets it).</summary>
        public void HoldBatches(bool hold) => ((DivuvoPelwickHostSession)Host.Session!).HoldAsyncCompletion = hold;

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void ASmashClickDuringABatchBreaksTheShip() => SmashClickBreaksTheShip(window: false);

    /// <summary>In a window the press is also read against the frame the player saw.</summary>
    [HostWindowFact]
    public void ASmashClickDuringABatchBreaksTheShipInAWindow() => SmashClickBreaksTheShip(window: true);

    private static void SmashClickBreaksTheShip(bool window)
    {
        using var rig = new Rig(window);
        IDivuvoHostSession session = rig.Host.Session!;
        long triangles = session.TriangleIndexCount;
        int batches = rig.Host.AsyncBatchesBegun;

        // Headless, the live camera maps the press and the middle of the screen shows the hull; in a window the
        // press aims at solid hull in the frame the player saw (the middle of the view may fall between the sails).
        Vector2 press = new(rig.Width * 0.5f, rig.Height * 0.5f);
        if (window)
        {
            (Vector2 drawn, _, _) = RenderedFrameInputTests.PickDrawnPoint(rig.Host.LastRenderedFrameContext!);
            press = new Vector2(drawn.X, rig.Height - drawn.Y);
        }

        rig.Input.MoveMouseTopLeft(press.X, press.Y);
        rig.FrameBeginningALongBatch();
        rig.Input.PressMouse();
        rig.Harness.App.RunFrame();
        rig.Input.ReleaseMouse();
        rig.Harness.App.RunFrame();
        // Headless frames come far faster than a batch; a window's frames are paced, so there the batch has often
        // completed by the next frame and the click goes straight through.
        Assert.True(window || rig.Host.AsyncDeferredInputFrames >= 1, "the click should have arrived while a batch ran");
        rig.Settle();
        rig.Harness.RunUntil(() => session.TriangleIndexCount < triangles, "the smash to break the hull");

        Assert.Equal(AppState.Running, rig.Host.State);
        Assert.Equal(2, rig.Tools.AcceptedSamples);
        Assert.Equal([ToolPhase.Begin, ToolPhase.End], rig.Samples.Select(s => s.Phase));
        Assert.True(session.TriangleIndexCount < triangles);
        Assert.True(!window || rig.Host.LastRenderedBeginHadAnchor, "the press should map through the rendered hull");
        Assert.True(rig.Host.AsyncBatchesBegun > batches, "the world kept stepping in batches");
    }

    [Fact]
    public void ASawDragReplaysEveryFrameInOrderUnderTheViewItArrivedWith()
    {
        using var rig = new Rig();
        IDivuvoHostSession session = rig.Host.Session!;
        long triangles = session.TriangleIndexCount;
        rig.Host.SelectTool(DivuvoToolSelection.Saw);
        const int steps = 12;
        var expected = new Vector2[steps + 1];
        float y = rig.Height * 0.5f;
        float width = rig.Width;
        float X(int i) => width * (0.2f + (0.05f * i));

        rig.Input.MoveMouseTopLeft(X(0), y);
        rig.Input.PressMouse();
        bool resizedWhileQueued = false;
        for (int i = 0; i <= steps; i++)
        {
            if (i == 5)
            {
                // The window changes while earlier samples wait: they must still land where they were aimed.
                resizedWhileQueued = rig.Tools.DeferredFrameCount > 0;
                rig.Input.SetScreenSize(1100, 720);
            }

            // Two frames of every three meet a batch in flight; the third finds it done and replays what waited.
            bool batchEnds = i % 3 == 2;
            if (batchEnds)
            {
                rig.FinishBatch();
            }

            rig.HoldBatches(!batchEnds);
            rig.Input.MoveMouseTopLeft(X(i), y);
            rig.Harness.App.RunFrame();
            Assert.True(rig.Tools.TryScreenToWorld(new Vector2(X(i), rig.Harness.App.Input.ScreenHeight - y), out expected[i]));
        }

        rig.HoldBatches(false);
        rig.Input.ReleaseMouse();
        rig.Settle();
        rig.Harness.RunUntil(() => session.TriangleIndexCount < triangles, "the saw to cut the hull");

        Assert.True(resizedWhileQueued, "the resize should have come while samples waited");
        Assert.True(rig.Host.AsyncDeferredInputFrames >= steps / 2, $"{rig.Host.AsyncDeferredInputFrames} frames waited for a batch");
        Assert.Equal(AppState.Running, rig.Host.State);
        Assert.Equal(steps + 2, rig.Tools.AcceptedSamples);
        Assert.Equal(ToolPhase.Begin, rig.Samples[0].Phase);
        Assert.Equal(ToolPhase.End, rig.Samples[^1].Phase);
        for (int i = 0; i <= steps; i++)
        {
            Assert.Equal(i == 0 ? ToolPhase.Begin : ToolPhase.Update, rig.Samples[i].Phase);
            Assert.True(Vector2.Distance(expected[i], rig.Samples[i].World) < 1e-3f,
                $"sample {i} landed at {rig.Samples[i].World}, aimed at {expected[i]}");
        }

        Assert.True(session.TriangleIndexCount < triangles, "the saw should have cut the hull");
    }

    // A wheel zoom while the release of a move still waits for the world's answer would change the view under the
    // release: the camera keeps the zoom until the move has landed, then applies it.
    [Fact]
    public void AWheelZoomWaitsUntilAMoveHasLanded()
    {
        using var rig = new Rig();
        rig.Harness.RunUntilShipInStillView();
        // Without the follow only the wheel changes the view's size.
        rig.Host.CameraController.SetShipFollowEnabled(false, true);
        rig.Settle();
        float size = rig.Host.CameraController.View.OrthographicSize;
        rig.Tools.SetTerminalPending(ToolId.Move, true);
        Assert.True(rig.Tools.ShouldDeferManualCameraZoom);

        // The wheel's zoom as the camera takes it within a frame: held while the release waits.
        rig.Host.CameraController.ZoomAtScreenPoint(new Vector2(rig.Width * 0.5f, rig.Height * 0.5f), 0.5f);
        Assert.Equal(size, rig.Host.CameraController.View.OrthographicSize);

        rig.Tools.SetTerminalPending(ToolId.Move, false);
        rig.Harness.RunUntil(() => Math.Abs(rig.Host.CameraController.View.OrthographicSize - size * 0.5f) < size * 0.01f,
            "the zoom to apply once the move landed");
    }

    [Fact]
    public void TheFuseBombShortcutWorksWhileBatchesRun()
    {
        using var rig = new Rig();
        rig.Input.Press(KeyboardKey.B);
        rig.Harness.App.RunFrame();
        rig.Input.Release(KeyboardKey.B);
        rig.Settle();
        Assert.Equal(DivuvoToolSelection.FuseBomb, rig.Tools.SelectedTool);
    }

    [Fact]
    public void TheHudTakingThePointerDropsTheInputThatWaited()
    {
        using var rig = new Rig();
        IDivuvoHostSession session = rig.Host.Session!;
        long triangles = session.TriangleIndexCount;
        rig.Host.SelectTool(DivuvoToolSelection.Saw);
        rig.Input.MoveMouseTopLeft(rig.Width * 0.3f, rig.Height * 0.5f);
        // A batch held in flight before the press, so the press waits for it however the frames fell before.
        rig.HoldBatches(true);
        rig.FrameBeginningALongBatch();
        rig.Input.PressMouse();
        rig.Harness.App.RunFrame();
        rig.Input.MoveMouseTopLeft(rig.Width * 0.6f, rig.Height * 0.5f);
        rig.Harness.App.RunFrame();
        Assert.True(rig.Tools.DeferredFrameCount > 0, "the drag should wait for the batch");

        // The batch completes while the HUD holds the pointer: nothing queued before may reach the world.
        rig.FinishBatch();
        rig.HoldBatches(false);
        rig.Host.IsHudBlockingWorldInput = true;
        rig.Harness.App.RunFrame();
        Assert.False(rig.Tools.HasDeferredAsyncInput);
        rig.Input.ReleaseMouse();
        rig.Settle();
        // Ticks of the world in which nothing that waited may reach the hull: the stimulus.
        rig.Harness.RunUntilWorldTicks(8);

        Assert.Equal(0, rig.Tools.AcceptedSamples);
        Assert.False(rig.Tools.ActiveGesture.IsActive);
        Assert.Equal(triangles, session.TriangleIndexCount);

        // Once the HUD lets go the mouse works again.
        rig.Host.IsHudBlockingWorldInput = false;
        rig.Host.SelectTool(DivuvoToolSelection.Smash);
        rig.Input.MoveMouseTopLeft(rig.Width * 0.5f, rig.Height * 0.5f);
        rig.Input.PressMouse();
        rig.Harness.App.RunFrame();
        rig.Input.ReleaseMouse();
        rig.Settle();
        Assert.Equal(2, rig.Tools.AcceptedSamples);
    }
}
