/*
 * Runs the game in a real window with injected mouse input and checks that a press acts on the
 * hull as it was last drawn, not as the simulation has it by then. The tests run the harness to
 * the running state, pick a pixel on the hull from LastRenderedFrameContext, move the mouse there
 * and step frames; what the host made of the press is read from LastRenderedBeginAnchor, the
 * active gesture or the native ship infos. PickDrawnPoint and PickRigPoint choose the pixel, while
 * HullSamples and Shot serve the comparison of pictures.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Scenario;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The running game in a window: a press is read against the frame the player saw, and the world may be
/// drawn reduced and presented over the screen.</summary>
[Collection("ShipDataStatics")]
public sealed class RenderedFrameInputTests
{
    [HostWindowFact]
    public void APressOnTheDrawnHullBetweenTicksHitsTheTriangleThePlayerSees()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        // The hull glides from the previous tick to the current one, so the drawn hull is not the authoritative one.
        ((DivuvoPelwickHostSession)host.Session!).Native.SetMotionHistoryEnabled(true);
        // An alpha of 1 would draw the latest tick itself, and the test could not tell the drawn
        // hull from the stepped one.
        harness.RunUntil(() => host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true, Primary.Visible: true } && host.WorldPresentation is { LastAlpha: < 1f },
            "a frame of the hull drawn between two ticks");
        DivuvoRenderedFrameContext context = host.LastRenderedFrameContext!;
        Assert.True(context is { IsCaptured: true, CompletedRender: true });
        Assert.True(context.Primary.Visible);
        Assert.True(host.WorldPresentation!.LastAlpha < 1f, "the frame should be drawn between two ticks");

        (Vector2 screen, Vector2 world, Anchor seen) = PickDrawnPoint(context);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        // Screen points count y from the bottom and the injected mouse from the top, so y is
        // flipped.
        mouse.MoveMouseTopLeft(screen.X, harness.App.Input.ScreenHeight - screen.Y);
        // The press is read at the start of the next frame, before that frame steps: against this state.
        Divuvo.Native.NativeApi.ShipRenderVertex[] now = (Divuvo.Native.NativeApi.ShipRenderVertex[])host.Session!.RenderVertices.Clone();
        mouse.PressMouse();
        harness.App.RunFrame();

        Assert.Equal(AppState.Running, host.State);
        Assert.True(host.LastRenderedBeginHadAnchor, "the press should map through the rendered hull");
        Anchor hit = host.LastRenderedBeginAnchor;
        // The same triangle and the same identity show that the press was read from the recorded
        // frame; the point agrees with the picked one to three decimals.
        Assert.Equal((seen.A, seen.B, seen.C), (hit.A, hit.B, hit.C));
        Assert.Equal(seen.Identity, hit.Identity);
        Assert.Equal(world.X, hit.DisplayedPoint.X, 3);
        Assert.Equal(world.Y, hit.DisplayedPoint.Y, 3);

        // Every sample of the gesture carries the step from the drawn point to the same material point now.
        double mx = (hit.WeightA * now[hit.A].X) + (hit.WeightB * now[hit.B].X) + (hit.WeightC * now[hit.C].X);
        double my = (hit.WeightA * now[hit.A].Y) + (hit.WeightB * now[hit.B].Y) + (hit.WeightC * now[hit.C].Y);
        WorldToolGestureState gesture = host.WorldToolInput!.ActiveGesture;
        Assert.True(gesture.IsActive);
        // The weights are those of the press and the points those copied before it, so this is how
        // far the pressed spot had already moved when the press was read.
        Assert.Equal(mx - hit.DisplayedPoint.X, gesture.WorldTargetOffset.X, 3);
        Assert.Equal(my - hit.DisplayedPoint.Y, gesture.WorldTargetOffset.Y, 3);
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed, "the release taken");
    }

    [HostWindowFact]
    public void ASmashPressOnTheDrawnSecondaryHullBreaksTheSecondaryShip()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        // Launched just clear of the primary, so the view that follows the primary shows part of it.
        ShipInstanceInfo first = native.ShipInstanceInfos[0];
        float width = first.BoundsMaxX - first.BoundsMinX;
        // The centre is put 1.1 ship widths along x from the primary's, so hulls of that width
        // leave a gap of a tenth of a width.
        Assert.Equal(Result.Ok, native.SubmitShipCommand(ShipCommandType.AddSecondary, 1, native.Telemetry.ShipCenterX + 1.1f * width,
            native.Telemetry.ShipCenterY, out _));
        harness.RunUntil(() => native.HasActiveSecondaryShip, "the secondary ship launched");
        Assert.True(native.HasActiveSecondaryShip);
        host.SelectNextNativeShip();
        Assert.Equal(1u, host.SelectedNativeShipId);
        host.WorldToolInput!.SelectTool(DivuvoToolSelection.Smash);
        // A frame drawn before the launch or under an older point count does not describe the
        // present hull, so the wait asks for the right ship and a matching count.
        harness.RunUntil(() => host.LastRenderedFrameContext is { Secondary.Visible: true } drawn && drawn.Secondary.Generation.Ship == 1u
            && drawn.Secondary.Generation.PositionCount == native.ShipInstanceInfos[1].PositionCount, "the drawn secondary hull recorded");

        DivuvoRenderedFrameContext context = host.LastRenderedFrameContext!;
        Assert.True(context.Secondary.Visible, "the drawn secondary hull was not recorded");
        Assert.Equal(1u, context.Secondary.Generation.Ship);
        Assert.Equal(native.ShipInstanceInfos[1].PositionCount, context.Secondary.Generation.PositionCount);
        (Vector2 screen, _, Anchor seen) = PickDrawnPoint(context, shipId: 1);
        // Taken before the press, as the marks against which breakage is judged: the secondary's
        // topology must change and its index count fall, while the primary's topology stays.
        ulong primaryTopology = native.ShipInstanceInfos[0].Stamp.TopologyRevision;
        ulong secondaryTopology = native.ShipInstanceInfos[1].Stamp.TopologyRevision;
        uint secondaryTriangles = native.ShipInstanceInfos[1].TriangleIndexCount;

        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(screen.X, harness.App.Input.ScreenHeight - screen.Y);
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.True(host.LastRenderedBeginHadAnchor, "the press should map through the drawn secondary hull");
        Assert.Equal(1u, host.LastRenderedBeginAnchor.Identity.Ship);
        Assert.Equal((seen.A, seen.B, seen.C), (host.LastRenderedBeginAnchor.A, host.LastRenderedBeginAnchor.B, host.LastRenderedBeginAnchor.C));
        // The press is held until the topology changes; releasing earlier could end the smash
        // before it broke anything.
        harness.RunUntil(() => native.ShipInstanceInfos[1].Stamp.TopologyRevision != secondaryTopology, "the smash to break the secondary hull");
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed && native.ShipInstanceInfos[1].TriangleIndexCount < secondaryTriangles,
            "the release taken and the broken secondary published");

        Assert.Equal(AppState.Running, host.State);
        Assert.NotEqual(secondaryTopology, native.ShipInstanceInfos[1].Stamp.TopologyRevision);
        Assert.True(native.ShipInstanceInfos[1].TriangleIndexCount < secondaryTriangles, "the secondary lost no triangles");
        Assert.Equal(primaryTopology, native.ShipInstanceInfos[0].Stamp.TopologyRevision);
    }

    // The view pans toward a newly selected ship for several frames: a smash clicked on a thin piece of its rig in
    // the first of them strikes the rig where the player saw it, not where the panned view has it now.
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASmashClickOnTheRigWhileTheViewPansStrikesThePointThePlayerSaw(bool asyncForeground)
    {
        using var harness = new HostHarness(headless: false, injectInput: true, asyncForeground: asyncForeground);
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        ShipInstanceInfo first = native.ShipInstanceInfos[0];
        float width = first.BoundsMaxX - first.BoundsMinX;
        Assert.Equal(Result.Ok, native.SubmitShipCommand(ShipCommandType.AddSecondary, 1, native.Telemetry.ShipCenterX + 1.1f * width,
            native.Telemetry.ShipCenterY, out _));
        // Batches run on the library's worker: each frame's batch is waited for before the next frame, as at a real
        // pace on an idle machine, unless the frame is to meet it in flight. When the batch that brings the second ship
        // comes early, the follow's pan toward it is over before the press, so a drag of the view keeps it panning a
        // little each frame. The frames are the stimulus: the view pans in them.
        bool panning = false;
        void Frame(bool batchDone = true)
        {
            if (asyncForeground)
            {
                if (batchDone)
                {
                    // Finishing the batch without asking for a tick boundary lets the next frame
                    // start with no work in flight.
                    native.CompleteAsyncWork(requestTickBoundary: false);
                }

                if (panning)
                {
                    host.CameraController.PanByScreenDelta(new Vector2(-24f, 0f));
                }
            }

            harness.App.RunFrame();
        }

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                Frame();
            }
        }

        // The running batch is completed before the ship is looked for, so the answer does not
        // depend on worker timing.
        harness.RunUntil(() =>
        {
            native.CompleteAsyncWork(requestTickBoundary: false);
            return native.HasActiveSecondaryShip;
        }, "the secondary ship launched");
        // The tool is chosen first and the ship second, so that the two frames that follow are the
        // first of the pan.
        host.WorldToolInput!.SelectTool(DivuvoToolSelection.Smash);
        host.SelectNextNativeShip();
        panning = true;
        Frames(2);

        DivuvoRenderedFrameContext context = host.LastRenderedFrameContext!;
        // The camera position of the pressed frame is copied as a value, because the context is
        // reused and the pan is measured against it at the end.
        Vector3 seenCamera = context.ProjectionCamera.Position;
        uint secondaryTriangles = native.ShipInstanceInfos[1].TriangleIndexCount;
        (Vector2 screen, Vector2 world, Anchor seen) = PickRigPoint(context, shipId: 1);
        var strikes = new List<(Vector2 Aim, Vector2 Material)>();
        // Runs when a tool sample is accepted. For Begin and Update it stores the aim beside the
        // place of the pressed material point at that moment, since both can move from frame to
        // frame and comparing them later would mix states.
        host.AcceptedToolSampleObserved = (tool, phase, aim) =>
        {
            if (tool == ToolId.Smash && phase is ToolPhase.Begin or ToolPhase.Update)
            {
                // The material point the player pressed, on the state the library steps from now.
                ShipRenderVertex[] v = native.SecondaryShipRenderVertices;
                double x = (seen.WeightA * v[seen.A].X) + (seen.WeightB * v[seen.B].X) + (seen.WeightC * v[seen.C].X);
                double y = (seen.WeightA * v[seen.A].Y) + (seen.WeightB * v[seen.B].Y) + (seen.WeightC * v[seen.C].Y);
                strikes.Add((aim, new Vector2((float)x, (float)y)));
            }
        };

        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(screen.X, harness.App.Input.ScreenHeight - screen.Y);
        long waited = host.AsyncDeferredInputFrames;
        if (asyncForeground)
        {
            // A long batch is under way when the press comes, so the press waits and is read in a later frame.
            native.CompleteAsyncWork(requestTickBoundary: false);
            native.BeginAsyncTicks(64);
        }

        mouse.PressMouse();
        // This frame does not wait for the batch, so the press meets the 64 ticks in flight. In
        // the synchronous case it is an ordinary frame.
        Frame(batchDone: false);
        Assert.True(!asyncForeground || host.AsyncDeferredInputFrames > waited, "the press should have arrived while a batch ran");
        // The button stays down for three more frames, which gives a deferred press time to be
        // read before the release.
        Frames(3);
        mouse.ReleaseMouse();
        Frames(4);
        harness.RunUntil(() =>
        {
            native.CompleteAsyncWork(requestTickBoundary: false);
            return harness.InputGesturesClosed && native.ShipInstanceInfos[1].TriangleIndexCount < secondaryTriangles;
        }, "the smash to break the rig and the release to be taken");
        // The observer reads native vertices by the pressed indexes, so it is removed once the
        // strikes are in.
        host.AcceptedToolSampleObserved = null;

        Assert.Equal(AppState.Running, host.State);
        Assert.True(native.ShipInstanceInfos[1].TriangleIndexCount < secondaryTriangles, "the smash broke nothing of the rig");
        // The pan must exceed 0.2 m, twice the 0.1 m allowed between aim and material point below;
        // a view that stood still would prove nothing.
        float panned = Vector2.Distance(new Vector2(seenCamera.X, seenCamera.Y),
            new Vector2(host.LastRenderedFrameContext!.ProjectionCamera.Position.X, host.LastRenderedFrameContext.ProjectionCamera.Position.Y));
        Assert.True(panned > 0.2f, $"the view should still be panning toward the selected ship (moved {panned:0.###} m)");
        Assert.NotEmpty(strikes);
        foreach ((Vector2 aim, Vector2 material) in strikes)
        {
            Assert.True(Vector2.Distance(aim, material) < 0.1f,
                $"the smash struck {aim} where the rig point pressed at {world} is now at {material} (view panned {panned:0.###} m)");
        }
    }

    [HostWindowFact]
    public void APressIsIgnoredUntilAFrameOfTheCurrentViewCompleted()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true, Primary.Visible: true }, "a frame of the hull drawn and recorded");
        DivuvoHost host = harness.Host;
        (Vector2 screen, _, _) = PickDrawnPoint(host.LastRenderedFrameContext!);
        ulong completed = host.RenderedInputContextCount;
        // The pixel is picked before the contexts are reset, since afterwards there is no recorded
        // frame to pick from.
        host.ResetRenderedFrameContexts();

        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(screen.X, harness.App.Input.ScreenHeight - screen.Y);
        mouse.PressMouse();
        harness.App.RunFrame();
        // The press was read before this frame was drawn, so it had no context and took no sample.
        // The frame itself then completed, which raises the count by one and makes the next press
        // readable.
        Assert.False(host.WorldToolInput!.ActiveGesture.IsActive);
        Assert.Equal(0, host.WorldToolInput.AcceptedSamples);
        Assert.Equal(completed + 1, host.RenderedInputContextCount);
        mouse.ReleaseMouse();
        harness.App.RunFrame();

        // The pointer has not moved; a completed frame is what sets this press apart from the one
        // that was ignored.
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.True(host.WorldToolInput.ActiveGesture.IsActive);
        mouse.ReleaseMouse();
        harness.RunUntil(() => harness.InputGesturesClosed, "the release taken");
    }

    [HostWindowFact]
    public void TheWorldDrawnAtHalfScaleThroughThePresenterShowsTheShipWhereItWas()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.LastRenderedFrameContext is { IsCaptured: true, CompletedRender: true, Primary.Visible: true }, "a frame of the hull drawn and recorded");
        DivuvoHost host = harness.Host;
        Assert.False(host.WorldRenderTargetActive);
        CpuImage native = Shot(harness);
        // Contexts are reused frame after frame: keep the values, not the record.
        CameraView nativeView = host.LastRenderedFrameContext!.ProjectionCamera;
        // These are world points, so each view can project them to its own pixels.
        Vector2[] hull = HullSamples(host.LastRenderedFrameContext!, 40);

        host.RequestWorldRenderScale(0.5f, 0.5f);
        // Waiting for a recorded rectangle of 640x360, half of 1280x720, makes sure that a frame
        // was drawn through the target and that it is not just allocated.
        harness.RunUntil(() => host.WorldRenderTargetActive && host.WorldPresenter is { Camera.Enabled: true }
            && host.LastRenderedFrameContext is { CapturedPixelRect: var rect } && rect == new Vector4(0, 0, 640, 360), "the world drawn at half scale");
        CpuImage reduced = Shot(harness);
        reduced.SavePng(Path.Combine(AppContext.BaseDirectory, "world-half-scale.png"));
        Assert.True(host.WorldRenderTargetActive);
        Assert.Equal((640, 360), (host.WorldRenderTarget!.Width, host.WorldRenderTarget.Height));
        Assert.True(host.WorldPresenter!.Camera.Enabled);
        // 0.7 comes with the reduced target; at full scale the value falls back to 0, as the end
        // of the test checks.
        Assert.Equal(0.7f, host.WorldPresentSharpness);
        DivuvoRenderedFrameContext frame = host.LastRenderedFrameContext!;
        Assert.Equal(new Vector4(0, 0, 640, 360), frame.CapturedPixelRect);
        CameraView reducedView = frame.ProjectionCamera;

        // Only the game camera drawing to the screen or the world target records frames, once per frame.
        Camera scene = host.SceneCamera!;
        Assert.True(host.IsHostGameCamera(scene));
        Assert.False(host.IsHostGameCamera(host.WorldPresenter!.Camera));
        // The same camera stops counting as the game camera once it draws to some other texture.
        // Its target is put back before that texture is disposed.
        using (var elsewhere = new RenderTexture(8, 8, name: "elsewhere"))
        {
            scene.TargetTexture = elsewhere;
            Assert.False(host.IsHostGameCamera(scene));
            scene.TargetTexture = host.WorldRenderTarget;
        }

        ulong completed = host.RenderedInputContextCount;
        // Draws the scene camera a second time in each frame, which must not record a second
        // context.
        void SecondPass() => scene.Render();
        harness.App.FrameDrawn += SecondPass;
        // Three frames, each recorded once however often the camera draws in it: the stimulus.
        harness.App.RunFrames(3);
        harness.App.FrameDrawn -= SecondPass;
        Assert.Equal(completed + 3, host.RenderedInputContextCount);

        int agree = 0, shipLike = 0;
        foreach (Vector2 p in hull)
        {
            Vector3 s = nativeView.WorldToScreenPoint(new Vector3(p, 0f));
            // The reduced view gives pixels of a 640x360 picture; times 2 they fall on the
            // 1280x720 screen shot.
            Vector3 r = reducedView.WorldToScreenPoint(new Vector3(p, 0f)) * 2f;
            // Image rows run down from the top while screen y runs up, so the row is height - 1 -
            // y.
            Color32 a = native.GetPixel((int)s.X, native.Height - 1 - (int)s.Y);
            Color32 b = reduced.GetPixel(Math.Clamp((int)r.X, 0, 1279), Math.Clamp(reduced.Height - 1 - (int)r.Y, 0, 719));
            agree += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 90 ? 1 : 0;
            // A strong blue, above 170 and more than 40 over the red, is taken for sky. This
            // second count keeps two pictures of plain sky from passing just because they agree.
            shipLike += b.B > 170 && b.B > b.R + 40 ? 0 : 1;
        }

        // With 40 samples at least 30 must pass each count.
        Assert.True(agree >= hull.Length * 3 / 4, $"{agree} of {hull.Length} hull points look as they did at full scale");
        Assert.True(shipLike >= hull.Length * 3 / 4, $"{shipLike} of {hull.Length} hull points are not sky");

        // A press through the stretched picture still lands on the triangle under the finger.
        (Vector2 pixel, _, Anchor seen) = PickDrawnPoint(host.LastRenderedFrameContext!);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        // The picked pixel is in the 640x360 target, so both coordinates are doubled to find the
        // mouse position on screen.
        mouse.MoveMouseTopLeft(pixel.X * 2f, harness.App.Input.ScreenHeight - (pixel.Y * 2f));
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.True(host.LastRenderedBeginHadAnchor);
        Assert.Equal((seen.A, seen.B, seen.C), (host.LastRenderedBeginAnchor.A, host.LastRenderedBeginAnchor.B, host.LastRenderedBeginAnchor.C));
        host.RequestWorldRenderScale(1f, 1f);
        harness.App.RunFrame();
        Assert.True(host.WorldRenderTargetActive, "a held gesture keeps the target its press was read through");
        mouse.ReleaseMouse();
        harness.RunUntil(() => !host.WorldRenderTargetActive && host.WorldPresenter is { Camera.Enabled: false } && host.WorldPresentSharpness == 0f,
            "the world back at full scale once the gesture let go");
        Assert.False(host.WorldRenderTargetActive);
        Assert.False(host.WorldPresenter!.Camera.Enabled);
        Assert.Equal(0f, host.WorldPresentSharpness);
    }

    // A screen pixel inside a drawn triangle away from its edges, with the world point it shows and the touch there.
    // A drawn triangle on screen near the middle of the ship's drawn hull, where a press lands on solid hull: the
    // largest triangle was picked before, and that is wherever the rig happens to be stretched most.
    internal static (Vector2 Screen, Vector2 World, Anchor Anchor) PickDrawnPoint(DivuvoRenderedFrameContext context, uint shipId = 0)
    {
        // Works in two passes: the mean of all triangle centres gives the middle of the hull, then
        // the triangle whose centre is nearest to it and can be pressed is kept.
        DivuvoRenderedFrameContext.ShipPose pose = context.GetShip(shipId)!;
        CameraView view = context.ProjectionCamera;
        ReadOnlySpan<int> t = pose.Triangles;
        Vector3 middle = Vector3.Zero;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            middle += (pose.Evaluate(t[i]) + pose.Evaluate(t[i + 1]) + pose.Evaluate(t[i + 2])) / 3f;
        }
        // The divisor is at least 1, so an empty hull reaches the assertion below and not a
        // division by zero.
        middle /= Math.Max(1, t.Length / 3);

        float best = float.MaxValue;
        (Vector2, Vector2, Anchor) chosen = default;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = pose.Evaluate(t[i]), b = pose.Evaluate(t[i + 1]), c = pose.Evaluate(t[i + 2]);
            Vector3 centre = (a + b + c) / 3f;
            float distance = Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(middle.X, middle.Y));
            Vector3 s = view.WorldToScreenPoint(centre with { Z = 0f });
            // A press falls on a whole pixel, so the centre is rounded and the world point is
            // worked out again from that pixel.
            var pixel = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            if (distance >= best || pixel.X < 8 || pixel.Y < 8 || pixel.X > view.PixelWidth - 8 || pixel.Y > view.PixelHeight - 8)
            {
                continue;
            }

            // The depth is the distance from the camera to the plane z = 0: for a camera at z -10
            // it is 10.
            Vector3 w = view.ScreenToWorldPoint(new Vector3(pixel, -view.Position.Z));
            // The anchor may name a different triangle that covers this one's centre from in
            // front; that is the one a press would get, so it is what is returned.
            if (pose.TryCapture(new Vector2(w.X, w.Y), out Anchor anchor))
            {
                best = distance;
                chosen = (pixel, new Vector2(w.X, w.Y), anchor);
            }
        }

        Assert.True(best < float.MaxValue, "no drawn triangle on screen");
        return chosen;
    }

    // A drawn triangle of the rig: the highest one on screen that a press captures, far above the deck.
    private static (Vector2 Screen, Vector2 World, Anchor Anchor) PickRigPoint(DivuvoRenderedFrameContext context, uint shipId)
    {
        DivuvoRenderedFrameContext.ShipPose pose = context.GetShip(shipId)!;
        CameraView view = context.ProjectionCamera;
        ReadOnlySpan<int> t = pose.Triangles;
        float best = float.MinValue;
        (Vector2, Vector2, Anchor) chosen = default;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 centre = (pose.Evaluate(t[i]) + pose.Evaluate(t[i + 1]) + pose.Evaluate(t[i + 2])) / 3f;
            Vector3 s = view.WorldToScreenPoint(centre with { Z = 0f });
            var pixel = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
            if (centre.Y <= best || pixel.X < 8 || pixel.Y < 8 || pixel.X > view.PixelWidth - 8 || pixel.Y > view.PixelHeight - 8)
            {
                continue;
            }

            Vector3 w = view.ScreenToWorldPoint(new Vector3(pixel, -view.Position.Z));
            // A thin piece can be missed once its centre is rounded to a pixel; such a triangle is
            // passed over and best stays as it is.
            if (pose.TryCapture(new Vector2(w.X, w.Y), out Anchor anchor))
            {
                best = centre.Y;
                chosen = (pixel, new Vector2(w.X, w.Y), anchor);
            }
        }

        Assert.True(best > float.MinValue, "no drawn rig triangle on screen");
        return chosen;
    }

    private static Vector2[] HullSamples(DivuvoRenderedFrameContext context, int count)
    {
        DivuvoRenderedFrameContext.ShipPose pose = context.Primary;
        ReadOnlySpan<int> t = pose.Triangles;
        var samples = new List<Vector2>();
        // The stride is a multiple of 3, so each step starts at a triangle: 300 triangles for 40
        // samples give 300 / 40 = 7, or 21 indexes. Below 40 triangles the quotient is 0 and the
        // stride falls back to 3, giving fewer samples.
        int stride = Math.Max(3, t.Length / 3 / count * 3);
        // Rounding down can leave more triangles in reach than samples wanted, 43 for 40 in that
        // case, so the count also ends the loop.
        for (int i = 0; i + 2 < t.Length && samples.Count < count; i += stride)
        {
            Vector3 centre = (pose.Evaluate(t[i]) + pose.Evaluate(t[i + 1]) + pose.Evaluate(t[i + 2])) / 3f;
            samples.Add(new Vector2(centre.X, centre.Y));
        }

        return samples.ToArray();
    }

    /// <summary>
    /// Runs one more frame and grabs the screen when that frame has been drawn, so the game has
    /// moved on by a frame on return.
    /// </summary>
    private static CpuImage Shot(HostHarness harness)
    {
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        harness.App.FrameDrawn += Capture;
        // The handler is removed even if the frame throws, or later frames would go on taking
        // pictures.
        try
        {
            harness.App.RunFrame();
        }
        finally
        {
            harness.App.FrameDrawn -= Capture;
        }

        return shot!;
    }
}
