using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Host;

/// <summary>The running game on the smallest ship and a point of the running sea 300 m off its hull, where the
/// explosives are tried away from it; their native commands and dents are taken as accepted.</summary>
internal static class OpenSeaHost
{
    internal static HostHarness Start(out DivuvoHost host, out Vector2 origin)
    {
        var harness = new HostHarness(frameSliced: false);
        host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        host.ToolHullPoints(0, out Vector2[] points, out _);
        float x = points[0].X + 300f;
        Assert.True(host.TryGetToolSeaY(x, out float sea));
        origin = new Vector2(x, sea);
        host.ToolWorld.SubmitOverride = _ => Divuvo.Native.NativeApi.Result.Ok;
        host.ToolWorld.DentOverride = (_, _) => true;
        return harness;
    }
}
