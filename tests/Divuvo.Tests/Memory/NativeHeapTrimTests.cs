using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Memory;

/// <summary>The C library's free pages are asked back after every ship load, not only after the first: the loads
/// that follow (a ship change, a restart, the plane) free as much below the own-mapping size as the first.</summary>
public sealed class NativeHeapTrimTests
{
    [Fact]
    public void TheFirstLoadAndARestartsLoadEachAskForTheTrim()
    {
        int start = DivuvoLoadingHeapRelease.TrimsAfterLoads;
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => DivuvoLoadingHeapRelease.TrimsAfterLoads > start, "the first load asked for the trim");

        int afterFirst = DivuvoLoadingHeapRelease.TrimsAfterLoads;
        harness.Host.RequestRestart("hud");
        harness.RunUntil(() => DivuvoLoadingHeapRelease.TrimsAfterLoads > afterFirst, "the restart's load asked for the trim");
    }
}
