using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Native;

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
        harness.App.RunFrames(3);

        // One ship: the selector frames its largest piece.
        Assert.True(host.TryGetShipAutoFocusBounds(out Bounds single));
        CameraFocusFragmentSelector primary = host.GetCameraFocusFragmentSelector(0);
        Assert.True(primary.LastPrimaryRoot >= 0);
        Assert.InRange(native.Telemetry.ShipCenterX, single.Min.X, single.Max.X);

        host.AddSecondaryShip();
        harness.App.RunFrames(5);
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
}
