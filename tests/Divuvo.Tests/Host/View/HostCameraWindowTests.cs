using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Native;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The camera in the running game: it keeps a sailing, drifting, breaking and sinking ship framed, the wheel zooms
/// within the limits, a right-drag pans, and a resized window keeps the picture. Each stage leaves a screenshot
/// (camera-*.png beside the tests) to look at.</summary>
[Collection("ShipDataStatics")]
public sealed class HostCameraWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void TheCameraKeepsASailingBreakingAndSinkingShipFramedAndTakesThePlayersZoomAndPan()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        harness.Host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        DivuvoCameraController camera = host.CameraController;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        var input = (InjectedInputSource)harness.App.Input.Source;

        Run(harness, 3);
        host.WorldToolInput!.SetTelegraph(5);
        Run(harness, 120);
        AssertFramed(harness, "sailing");
        host.WorldToolInput!.SetTelegraph(0);
        Run(harness, 180);
        AssertFramed(harness, "drifting");

        // The wheel zooms about the pointer; far out it stops at the largest size the world allows.
        float before = camera.View.OrthographicSize;
        input.MoveMouseTopLeft(640f, 300f);
        input.Scroll(2f);
        harness.App.RunFrame();
        Assert.Equal(before * MathF.Exp(-0.32f), camera.View.OrthographicSize, 1);
        input.Scroll(-200f);
        harness.App.RunFrame();
        Assert.Equal(camera.SizeRange.Max, camera.View.OrthographicSize);
        Shot(harness, "zoomed-out");

        // F fits the camera to the ship again and forgets the zoom; a right-drag moves the world with the pointer.
        input.Tap(KeyboardKey.F);
        Run(harness, 2);
        Assert.Equal(0f, camera.ShipFollowManualOrthographicSize);
        Assert.True(camera.View.OrthographicSize < before * 1.5f, $"the fit left the size at {camera.View.OrthographicSize}");
        Run(harness, 60);
        float metresPerPixel = camera.View.VisibleHeight / camera.View.PixelHeight;
        input.MoveMouseTopLeft(640f, 300f);
        input.PressMouse(MouseButton.Right);
        harness.App.RunFrame();
        float x0 = camera.View.X;
        input.MoveMouseTopLeft(440f, 300f);
        harness.App.RunFrame();
        input.ReleaseMouse(MouseButton.Right);
        Assert.True(MathF.Abs(camera.View.X - (x0 + 200f * metresPerPixel)) < 4f * metresPerPixel,
            $"camera at {camera.View.X}, expected {x0 + 200f * metresPerPixel}");
        Shot(harness, "panned");
        input.Tap(KeyboardKey.F);
        Run(harness, 60);

        // Cut the hull through the middle: the pieces drift apart and fill, and the camera keeps them framed.
        Bounds ship = host.LastShipAutoFocusBounds;
        for (float y = ship.Min.Y - 2f; y <= ship.Max.Y + 2f; y += 1.5f)
        {
            Assert.True(native.TryQueueDestroyAt(ship.Center.X, y, 2.5f));
        }

        Run(harness, 60);
        AssertFramed(harness, "breaking");
        // The fragment selector chose the main piece of the broken hull this frame.
        Assert.True(host.GetCameraFocusFragmentSelector(0).LastPrimaryRoot >= 0);
        for (float x = ship.Min.X; x <= ship.Max.X; x += 3f)
        {
            native.TryQueueDestroyAt(x, ship.Min.Y + 1.5f, 2.5f);
        }

        Run(harness, 360);
        AssertFramed(harness, "sinking");

        // A narrower window: the camera frames the same ship at the new shape.
        Raylib.SetWindowSize(900, 720);
        input.SetScreenSize(900, 720);
        Run(harness, 90);
        Assert.Equal(900f / 720f, camera.View.Aspect, 3);
        AssertFramed(harness, "resized");
        Assert.Equal(0L, host.StaleVisibleWorldAnswerCount);
        Raylib.SetWindowSize(1280, 720);
        input.SetScreenSize(1280, 720);
        harness.RunUntil(() => Raylib.GetScreenWidth() == 1280, "the window back at 1280 × 720");
    }

    private static void Run(HostHarness harness, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
        }
    }

    private static void Shot(HostHarness harness, string stage)
    {
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "camera-" + stage + ".png"));
        harness.App.RunFrame();
    }

    /// <summary>The ship's focus box lies inside the view, its centre in the middle of it.</summary>
    private static void AssertFramed(HostHarness harness, string stage)
    {
        DivuvoHost host = harness.Host;
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds box), $"{stage}: no focus box");
        DivuvoOrthographicView view = host.CameraController.View;
        float halfWidth = view.VisibleWidth / 2, halfHeight = view.VisibleHeight / 2;
        Vector2 offset = new Vector2(box.Center.X, box.Center.Y) - view.Position;
        Assert.True(MathF.Abs(offset.X) < 0.5f * halfWidth && MathF.Abs(offset.Y) < 0.8f * halfHeight,
            $"{stage}: focus centre {offset} off a view of half size {halfWidth} x {halfHeight}");
        Assert.True(box.Extents.X < halfWidth && box.Extents.Y < halfHeight, $"{stage}: box {box.Extents} larger than the view");
        Assert.True(box.Min.X >= view.X - halfWidth - 1f && box.Max.X <= view.X + halfWidth + 1f, $"{stage}: box leaves the view sideways");
        Shot(harness, stage);
    }
}
