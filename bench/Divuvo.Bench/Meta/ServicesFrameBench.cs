/*
 * Measures the per-frame polling of remote config, connectivity and ads at rest, and a complete
 * read of the remote values. Setup writes the default values to a temporary JSON file, initialises
 * the SDK from it, starts the config hub and runs one probe to its end. Only then is nothing
 * pending, which IdlePumps depends on.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Network;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Bench.Meta;

/// <summary>The services' share of a frame when nothing happens (remote-config pump, probe pump, ads watchdog), and
/// one full read of every remote key into the typed configs.</summary>
[MemoryDiagnoser]
public class ServicesFrameBench
{
    /// <summary>
    /// Answers at once with a fixed status, so the probe needs no network.
    /// </summary>
    private sealed class Online : IDivuvoNetworkPlatform
    {
        public string Reachability() => "wifi";
        public int ProbeStatus() => 204;
    }

    /// <summary>
    /// The clock stands at 0, so no interval measured with it ever elapses during the benchmark.
    /// </summary>
    private readonly double _now = 0;
    private DivuvoRemoteConfigHub _hub = null!;
    private DivuvoConnectivityProbe _probe = null!;
    private DivuvoAdsFacade _ads = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-services-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, DivuvoTolvaneRemoteConfigService.FileName);
        // Builds one flat object with every value as a string, such as {"a":"true","b":"5"}. The
        // length exceeds 1 once a pair follows the brace, which places the commas. Booleans are
        // spelled out because ToString would give "True". Nothing is escaped, so keys and values
        // must contain no quotes or backslashes.
        var text = new System.Text.StringBuilder("{");
        foreach (KeyValuePair<string, object> pair in DivuvoRemoteConfigHub.RemoteDefaults())
        {
            text.Append(text.Length > 1 ? "," : "").Append('"').Append(pair.Key).Append("\":\"")
                .Append(pair.Value is bool b ? (b ? "true" : "false") : pair.Value.ToString()).Append('"');
        }

        File.WriteAllText(file, text.Append('}').ToString());
        var sdk = new DivuvoTolvaneSdk(() => _now, new DivuvoTolvaneRemoteConfigService(file));
        var routine = sdk.InitializeRoutine();
        // Steps the start-up routine to completion here, as no engine loop is running to do it.
        while (routine.MoveNext())
        {
        }

        _hub = new DivuvoRemoteConfigHub(() => _now, () => sdk);
        _hub.StartOnThisThread(true);
        _hub.Pump();
        _probe = new DivuvoConnectivityProbe(() => _now, new Online());
        _probe.RequestProbe("launch");
        // The probe finishes only through Pump, so it is pumped until it stops running; otherwise
        // IdlePumps would measure a pending probe.
        while (_probe.ProbeRunning)
        {
            Thread.Sleep(1);
            _probe.Pump(true);
        }

        _ads = new DivuvoAdsFacade(() => _now, () => 0, () => true, () => true, () => null, supported: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, true);
        Log.ConsoleEnabled = true;
    }

    /// <summary>What the host's frame runs of the services while nothing is pending.</summary>
    [Benchmark]
    public void IdlePumps()
    {
        _hub.Pump();
        _probe.Pump(true);
        _ads.TickWatchdog(true, 1f / 60);
    }

    /// <summary>One read of every remote key the game knows into the typed configs.</summary>
    [Benchmark]
    public int ReadAllRemoteKeys()
    {
        _hub.ReadTolvaneValues(DivuvoTolvaneRemoteStatus.Fetched);
        // Returning the version gives the benchmark a result to consume.
        return _hub.Version;
    }
}
