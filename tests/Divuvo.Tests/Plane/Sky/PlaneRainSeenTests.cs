using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>
/// How much of a storm's rain the view sees: all of it under the low cloud deck the rain falls from, none above its
/// top, easing between; at sea the rain is seen from every height, in plane mode the view's height decides.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class PlaneRainSeenTests
{
    [Theory]
    [InlineData(-20f, 1f)]
    [InlineData(60f, 1f)]
    [InlineData(DivuvoPlaneAir.RainDeckFloorY, 1f)]
    [InlineData((DivuvoPlaneAir.RainDeckFloorY + DivuvoPlaneAir.RainDeckTopY) / 2f, 0.5f)]
    [InlineData(DivuvoPlaneAir.RainDeckTopY, 0f)]
    [InlineData(400f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void RainIsSeenUnderTheDeckItFallsFromAndNotAboveIt(float cameraY, float seen) =>
        Assert.Equal(seen, DivuvoPlaneAir.RainSeen(cameraY), 4);

    [HostWindowFact]
    public void TheStormsRainIsCutByTheViewsHeightOnlyInPlaneMode()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        Func<float, float> seen = host.Features.WorldStage.PlaneAirRainSeen!;
        DivuvoPlaneMode plane = host.PlaneMode;
        Assert.Equal(1f, seen(400f));
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => plane.Game, "the plane session");
        Assert.Equal((1f, 0f), (seen(60f), seen(400f)));
    }
}
