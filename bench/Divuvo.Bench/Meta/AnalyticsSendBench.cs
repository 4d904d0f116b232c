using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Analytics;
using Divuvo.Platform.Analytics;

namespace Divuvo.Bench.Meta;

/// <summary>The cost of one analytics event: in the hub alone (no sinks), and through the three sinks the desktop
/// has (crash keys, the metrics file, the app-analytics file), 100,000 events per call.</summary>
[MemoryDiagnoser]
public class AnalyticsSendBench
{
    private readonly double _now = 0;
    private DivuvoAnalyticsHub _bare = null!;
    private DivuvoAnalyticsHub _full = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-analytics-bench", Guid.NewGuid().ToString("N"));
        _bare = new DivuvoAnalyticsHub(() => _now, () => DateTime.UtcNow);
        _full = new DivuvoAnalyticsHub(() => _now, () => DateTime.UtcNow);
        var crash = new DivuvoCrashReportsHub(_full);
        _full.AddSink(crash.Sink);
        var file = new DivuvoLocalRecordFile(Path.Combine(_folder, "app.jsonl"), 64 * 1024 * 1024);
        _full.AddSink(new DivuvoJsonLinesSink("metrics", new DivuvoLocalRecordFile(Path.Combine(_folder, "metrics.jsonl")),
            DivuvoAnalyticsBackEnds.MetricsForwards));
        _full.AddSink(new DivuvoJsonLinesSink("app_analytics", file));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }

        Log.ConsoleEnabled = true;
    }

    private static void Send(DivuvoAnalyticsHub hub, int i) => hub.Begin("ship_load_end").Set("ship_id", "galleon")
        .Set("reason", "restart").Set("result", "ok").Set("load_ms", i).Set("settle_ms", 12).Set("frame_sliced", true)
        .Set("chunk_p95_ms", 3).Set("load_n_session", 2).Set("after_ad", false).Set("gfx_tier", "high").Send();

    /// <summary>One 10-parameter event through the hub with no sink (exempt from the rate caps).</summary>
    [Benchmark]
    public void SendInHub() => Send(_bare, 7);

    /// <summary>100,000 events through the three desktop sinks.</summary>
    [Benchmark]
    public void HundredThousandThroughThreeSinks()
    {
        for (int i = 0; i < 100_000; i++)
        {
            Send(_full, i);
        }
    }
}
