/*
 * Checks that DivuvoDesktopNetwork answers repeated reachability questions from a kept value,
 * without allocating, and that the forced offline switch overrides that value only while it is on.
 */
using Divuvo.Platform.Network;

namespace Divuvo.Tests.Meta;

/// <summary>The desktop's reachability, asked by the connectivity pump twice a second for the whole game.</summary>
public sealed class DesktopNetworkTests
{
    [Fact]
    public void Reachability_is_kept_between_network_changes_so_asking_again_makes_no_garbage()
    {
        var network = new DivuvoDesktopNetwork(null, probeEnabled: false, forcedOffline: false);
        string first = network.Reachability();
        Assert.Contains(first, new[] { "wifi", "none" });

        // The first question comes before this reading, so the cost of working out the answer is
        // not counted. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(first, network.Reachability());
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"200 questions allocated {bytes} B (reading the interfaces each time costs tens of kilobytes)");

        network.ForcedOffline = true;
        Assert.Equal("none", network.Reachability());
        network.ForcedOffline = false;
        Assert.Equal(first, network.Reachability());
    }
}
