using Divuvo.Platform.Network;

namespace Divuvo.Tests.Meta;

/// <summary>
/// The desktop's network word from the interfaces' state files: loopback and tunnels never count, a state change
/// is seen at the next reading without listing again, a new adapter is found at the next listing, a vanished one is
/// dropped, and the steady reading allocates nothing.
/// </summary>
public sealed class LinkStatesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-links", Guid.NewGuid().ToString("N"));

    private void Interface(string name, string state, int type)
    {
        string folder = Path.Combine(_root, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "operstate"), state + "\n");
        File.WriteAllText(Path.Combine(folder, "type"), type + "\n");
    }

    [Fact]
    public void OnlyAnUpInterfaceOtherThanLoopbackOrATunnelCountsAndChangesAreSeen()
    {
        Interface("lo", "up", 772);
        Interface("tun0", "up", 768);
        Interface("eth0", "down", 1);
        using var links = new DivuvoLinkStates(_root);
        Assert.False(links.AnyUp(0));
        Assert.Equal(1, links.Watched);

        // The cable goes in: the kept file is read again in place.
        File.WriteAllText(Path.Combine(_root, "eth0", "operstate"), "up\n");
        Assert.True(links.AnyUp(1));
        Assert.Equal(1, links.Listings);

        // A new adapter is found only at the next listing; the old one going away is no fault.
        File.WriteAllText(Path.Combine(_root, "eth0", "operstate"), "dormant\n");
        Interface("wlan0", "up", 1);
        Assert.False(links.AnyUp(2));
        Assert.True(links.AnyUp(2 + DivuvoLinkStates.RelistSeconds));
        Assert.Equal(2, links.Listings);
        Assert.Equal(2, links.Watched);

        // The steady reading allocates nothing.
        links.AnyUp(3 + DivuvoLinkStates.RelistSeconds);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            links.AnyUp(3 + DivuvoLinkStates.RelistSeconds);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Null(new DivuvoLinkStates(Path.Combine(_root, "missing")).AnyUp(0));
        Assert.True(DivuvoLinkStates.IsUp("up"u8));
        Assert.False(DivuvoLinkStates.IsUp("unknown\n"u8));
    }

    [Fact]
    public void TheDesktopNetworkReadsTheInterfacesAndTheOfflineSwitchStillWins()
    {
        Interface("eth0", "up", 1);
        var network = new DivuvoDesktopNetwork(null, probeEnabled: false, forcedOffline: false, linkRoot: _root);
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("wifi", network.Reachability());
            File.WriteAllText(Path.Combine(_root, "eth0", "operstate"), "down\n");
            Assert.Equal("none", network.Reachability());
        }
        network.ForcedOffline = true;
        Assert.Equal("none", network.Reachability());
    }

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, true);
        }
    }
}
