using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Framing;

/// <summary>The camera's launch switches before start-up reads the options: every switch on, no airborne cap asked.</summary>
[Collection("ShipDataStatics")]
public sealed class CameraLaunchOptionsStartingValueTests
{
    [Fact]
    public void TheCameraSwitchesStartOn() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_cameraSubpixelFollowLaunchEnabled", f.CameraLaunch.SubpixelFollow, Expect.Number(1)),
        ("_cameraFocusConnectivityCacheEnabled", f.CameraLaunch.FocusConnectivityCache, Expect.Number(1)),
        ("_bufferedCameraVisibleWorldEnabled", f.CameraLaunch.BufferedVisibleWorld, Expect.Number(1)),
    });
}
