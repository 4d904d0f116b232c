using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation.World;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The seabed dressing of the Bermuda trench is presented every world frame with the silt's own light and the
/// player's lamp, on the session's origin and clock.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSeabedFrameWindowTests
{
    [HostWindowFact]
    public void TheTrenchsDressingTakesTheSiltsLightAndTheLamp()
    {
        using var harness = new HostHarness(headless: false);
        harness.RunUntilRunningIn("bermuda");
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => harness.Settled && host.WorldSeabedLook is not null, "the trench's dressing up");
        DivuvoWorldSeabedLookPresentation look = Assert.IsType<DivuvoWorldSeabedLookPresentation>(host.WorldSeabedLook);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        Material silt = host.WorldPresentation!.FloorLook.Silt;
        DivuvoWorldSeabedLookPresentation.Frame frame = look.LastFrame;
        Assert.Equal((silt.GetFloat("_PelwickDaylight"), silt.GetVector("_PelwickNightTint"), native.WorldOriginX, native.SnapshotInfo.Stamp.CompletedTick / 64f),
            (frame.Daylight, frame.NightTint, frame.Origin, frame.Clock));
        Assert.True(frame.Daylight > 0f, "the silt has no light");
        // The lamp, lit or not, is the hull's (never a zero spot of no size).
        Assert.Equal(host.WorldPresentation.LampSpot, frame.LampSpot);
        Assert.True(frame.LampSpot.Z > 0f);
    }
}
