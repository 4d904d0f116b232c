using Divuvo.Meta.Connectivity;
using Divuvo.Platform.Network;

namespace Divuvo.Tests.Meta;

/// <summary>The probe over a scripted network: answers by status code, the no-network shortcut, the deadline and
/// the online edge that raises <see cref="DivuvoConnectivityProbe.BecameOnline"/>.</summary>
public sealed class ConnectivityProbeTests
{
    private double _now;

    private sealed class ScriptedNetwork : IDivuvoNetworkPlatform
    {
        public string Word = "wifi";
        public int Status = 204;
        public ManualResetEventSlim? Hold;

        /// <summary>The probe's thread that asked last, to wait for it to finish with its answer.</summary>
        public volatile Thread? Asker;

        public string Reachability() => Word;

        public int ProbeStatus()
        {
            Asker = Thread.CurrentThread;
            Hold?.Wait(TimeSpan.FromSeconds(30));
            return Status;
        }
    }

    private static void PumpUntilAnswered(DivuvoConnectivityProbe probe)
    {
        // The answer comes from the probe's own thread; the deadline is for a machine busy with other work.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            probe.Pump(false);
            return !probe.ProbeRunning;
        }, TimeSpan.FromSeconds(60)), "the probe was never answered");
    }

    [Theory]
    [InlineData(204, 1)]
    [InlineData(200, 0)]
    [InlineData(302, 0)]
    public void Only_a_204_is_online(int status, int online)
    {
        var probe = new DivuvoConnectivityProbe(() => _now, new ScriptedNetwork { Status = status });
        probe.RequestProbe("launch");
        PumpUntilAnswered(probe);
        Assert.Equal(online, probe.Online);
    }

    private sealed class CountingNetwork : IDivuvoNetworkPlatform
    {
        public int Requests;

        public string Reachability() => "wifi";

        public int ProbeStatus()
        {
            Interlocked.Increment(ref Requests);
            return 204;
        }
    }

    // Launch, a change of network and a minute of pumping in front: nothing is sent until the answer, then the
    // first pump sends and the period goes on from there.
    [Fact]
    public void Nothing_is_sent_before_the_player_may_know_and_the_first_pump_after_sends()
    {
        var network = new CountingNetwork();
        bool answered = false;
        var probe = new DivuvoConnectivityProbe(() => _now, network) { MayReachOut = () => answered };

        probe.RequestProbe("launch");
        for (int frame = 0; frame < 3600; frame++)
        {
            _now = frame / 60.0;
            probe.Pump(true);
        }

        Assert.Equal(0, Volatile.Read(ref network.Requests));
        Assert.False(probe.ProbeRunning);
        Assert.Equal(-1, probe.Online);
        Assert.True(probe.Held > 0);

        answered = true;
        probe.Pump(true);
        Assert.True(probe.ProbeRunning);
        PumpUntilAnswered(probe);
        Assert.Equal((1, 1), (Volatile.Read(ref network.Requests), probe.Online));

        _now += DivuvoConnectivityProbe.PeriodSeconds;
        probe.Pump(true);
        PumpUntilAnswered(probe);
        Assert.Equal(2, Volatile.Read(ref network.Requests));
    }

    [Fact]
    public void Going_offline_and_back_online_raises_the_edge_each_time()
    {
        var network = new ScriptedNetwork();
        var probe = new DivuvoConnectivityProbe(() => _now, network);
        int edges = 0;
        probe.BecameOnline += () => edges++;
        probe.RequestProbe("launch");
        PumpUntilAnswered(probe);
        probe.RequestProbe("again");
        PumpUntilAnswered(probe);
        Assert.Equal(1, edges);

        network.Word = "none";
        _now = 1;
        probe.Pump(true); // the changed word abandons and asks again: no network answers offline at once
        Assert.Equal((0, false), (probe.Online, probe.ProbeRunning));
        network.Word = "wifi";
        _now = 2;
        probe.Pump(true);
        PumpUntilAnswered(probe);
        Assert.Equal((1, 2), (probe.Online, edges));
    }

    [Fact]
    public void A_probe_with_no_answer_ends_offline_at_its_deadline_and_its_late_answer_is_dropped()
    {
        var hold = new ManualResetEventSlim(false);
        var network = new ScriptedNetwork { Hold = hold };
        var probe = new DivuvoConnectivityProbe(() => _now, network);
        probe.RequestProbe("launch");
        probe.RequestProbe("ignored");
        Assert.Equal(1, probe.Probes);
        _now = 11.5;
        probe.Pump(false);
        Assert.Equal((0, false), (probe.Online, probe.ProbeRunning));
        Assert.Contains("probe=idle", probe.Describe());
        Assert.True(SpinWait.SpinUntil(() => network.Asker is not null, Divuvo.Tests.Host.HostHarness.StateDeadline), "the probe never asked");
        hold.Set();
        // The late answer has come back once the probe's thread is done with it.
        Assert.True(network.Asker!.Join(Divuvo.Tests.Host.HostHarness.StateDeadline), "the probe's thread never ended");
        probe.Pump(false);
        Assert.Equal(0, probe.Online);
    }
}
