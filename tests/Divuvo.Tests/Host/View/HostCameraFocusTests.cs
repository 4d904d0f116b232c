using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.Host;

/// <summary>The focus box on a live host: the fragment selector runs on the ship's pieces, a second ship joins the
/// box, and the selectors of the two ships each advance once a frame however often the box is asked for.</summary>
[Collection("ShipDataStatics")]
public sealed class HostCameraFocusTests
{
    [Fact]
    public void BothShipsAreFramedAndEachSelectorStepsOnceAFrame()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        harness.RunUntil(() => host.TryGetShipAutoFocusBounds(out _) && host.GetCameraFocusFragmentSelector(0).LastPrimaryRoot >= 0, "the selector to frame the ship");

        // One ship: the selector frames its largest piece.
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds single));
        CameraFocusFragmentSelector primary = host.GetCameraFocusFragmentSelector(0);
        Assert.True(primary.LastPrimaryRoot >= 0);
        Assert.InRange(native.Telemetry.ShipCenterX, single.Min.X, single.Max.X);

        host.AddSecondaryShip();
        harness.RunUntil(() => native.HasActiveSecondaryShip && host.TryGetShipAutoFocusBounds(out _) && host.GetCameraFocusFragmentSelector(1).LastPrimaryRoot >= 0,
            "the second ship framed");
        Assert.True(native.HasActiveSecondaryShip);
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds both));
        Assert.True(host.GetCameraFocusFragmentSelector(1).LastPrimaryRoot >= 0);
        float first = native.Telemetry.ShipCenterX, second = native.SecondaryTelemetry.ShipCenterX;
        Assert.True(MathF.Abs(second - first) > 100f, $"ships at {first} and {second}");
        Assert.InRange(first, both.Min.X, both.Max.X);
        Assert.InRange(second, both.Min.X, both.Max.X);

        // The frame's refocus gave each ship its step; every later request in the same frame gets none.
        harness.App.RunFrame();
        Assert.Equal(harness.App.Time.FrameCount, host._cameraFocusFragmentFrame);
        Assert.Equal(harness.App.Time.FrameCount, host._secondaryCameraFocusFragmentFrame);
        host.TryGetShipAutoFocusBounds(out _);
        Assert.Equal(0f, host.ResolveCameraFocusFragmentDeltaTime(0));
        Assert.Equal(0f, host.ResolveCameraFocusFragmentDeltaTime(1));
        host._secondaryCameraFocusFragmentFrame = -1;
        Assert.Equal((float)HostHarness.FrameSeconds, host.ResolveCameraFocusFragmentDeltaTime(1), 4);
    }

    [Fact]
    public void SubjectsTakeTheCameraInTheirOrderAndTheBeastStretchesTheShipsBoxDownToItsBody()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.TryGetShipAutoFocusBounds(out _), "the ship's box");
        // A helicopter subject 3 frames old still takes the camera, one 4 frames old does not.
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds ship));
        var subject = new Bounds(new Vector3(ship.Center.X + 150f, ship.Center.Y + 40f, 0f), new Vector3(10f, 5f, 0f));
        host.Helicopter.Camera.QaHoldCamera(true, true, subject, harness.App.Time.FrameCount - 3);
        Assert.True(host.HelicopterTakesCamera(out _));
        host.Helicopter.Camera.QaHoldCamera(true, true, subject, harness.App.Time.FrameCount - 4);
        Assert.False(host.HelicopterTakesCamera(out _));

        // The sea beast comes first; gripping with its body 100 m under the keel and 20 m long, the ship's box reaches
        // down at most 1.5 body lengths + 40 m = 70 m.
        host.Helicopter.Camera.QaHoldCamera(false, true, subject, harness.App.Time.FrameCount);
        host._krakenMode = KrakenMode.Grip;
        host._krakenBodyLength = 20f;
        host._krakenBodyKnown = true;
        host._krakenBody = new Bounds(new Vector3(ship.Center.X, ship.Min.Y - 95f, 0f), new Vector3(10f, 5f, 0f));
        host.ExtendKrakenFollowBounds(ship);
        Assert.Equal(70f, host._krakenFollowDepth, 3);
        host._krakenCameraTaken = true;
        host._krakenCameraSubject = subject;
        Assert.True(host.KrakenTakesCamera(out Bounds taken, out _));
        Assert.Equal(subject, taken);
        host._krakenMode = KrakenMode.Off;
        Assert.False(host.KrakenTakesCamera(out _, out _));
    }

    // A second ship launched well clear of the first widens the box at once. Absorbed as a ship breaking is, the jump
    // would release at a few pixels a second and leave the new ship half off screen for minutes; the view goes to the
    // box of both instead, in the stepped and the batched mode alike, and back to the first ship once the second is gone.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheViewGoesToTheBoxOfBothShipsWhenOneJoinsOrLeaves(bool asyncForeground)
    {
        using var harness = new HostHarness(asyncForeground: asyncForeground);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        harness.RunUntil(() => host.UseAsynchronousForegroundSimulation == asyncForeground && host.TryGetShipAutoFocusBounds(out _), "the ship framed");
        Assert.Equal(asyncForeground, host.UseAsynchronousForegroundSimulation);

        float DeadZone(DivuvoOrthographicView view) => DivuvoCameraController.ShipFollowHorizontalDeadZoneViewport * 2f * view.OrthographicSize * view.Aspect;
        bool Framed()
        {
            DivuvoOrthographicView view = host.CameraController.View;
            float halfWidth = view.OrthographicSize * view.Aspect;
            return host.TryGetShipAutoFocusBounds(out Bounds box) && MathF.Abs(view.X - box.Center.X) < DeadZone(view) + 1f
                && box.Min.X >= view.X - halfWidth && box.Max.X <= view.X + halfWidth;
        }

        void Settle(Func<bool> until)
        {
            // Batches finish on the library's worker in real time, however fast the test clock runs.
            harness.RunUntil(until, "the ship list to change");
            // The camera glides to the new box: measured once it holds the box and has come to rest over it.
            harness.RunUntil(Framed, "the view over the box of the ships");
            harness.RunUntilStill(() => FormattableString.Invariant($"{host.CameraController.View.X:0.0} {host.CameraController.View.OrthographicSize:0.0}"),
                "the view's glide");
        }

        void AssertFramed(string what)
        {
            Assert.True(host.TryGetShipAutoFocusBounds(out Bounds box));
            DivuvoOrthographicView view = host.CameraController.View;
            float halfWidth = view.OrthographicSize * view.Aspect;
            float deadZone = DeadZone(view);
            Assert.True(MathF.Abs(view.X - box.Center.X) < deadZone + 1f,
                $"{what}: the view stands at x = {view.X:0.#} m, the box of the ships is centred at {box.Center.X:0.#} m ({box.Min.X:0.#} to {box.Max.X:0.#})");
            Assert.InRange(box.Min.X, view.X - halfWidth, view.X + halfWidth);
            Assert.InRange(box.Max.X, view.X - halfWidth, view.X + halfWidth);
        }

        host.AddSecondaryShip();
        Settle(() => native.HasActiveSecondaryShip);
        AssertFramed("two ships");
        Assert.True(native.SecondaryTelemetry.ShipCenterX - native.Telemetry.ShipCenterX > 100f, "the second ship should lie well clear of the first");

        // The first press takes control of the second ship, the second removes it.
        host.RemoveSecondaryShip();
        host.RemoveSecondaryShip();
        Settle(() => !native.HasActiveSecondaryShip);
        AssertFramed("the first ship alone");
    }
}
