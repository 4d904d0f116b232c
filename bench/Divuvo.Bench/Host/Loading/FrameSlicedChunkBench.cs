using BenchmarkDotNet.Attributes;
using Divuvo.Host;

namespace Divuvo.Bench.Host;

/// <summary>The frame-sliced load's chunk percentile over the most chunks a load can have (128 single-tick chunks).</summary>
[MemoryDiagnoser]
public class FrameSlicedChunkBench
{
    private readonly long[] _source = new long[DivuvoHost.MaximumFrameSlicedChunks];
    private readonly long[] _work = new long[DivuvoHost.MaximumFrameSlicedChunks];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(5);
        for (int i = 0; i < _source.Length; i++)
        {
            _source[i] = random.Next(10_000, 2_000_000);
        }
    }

    [Benchmark]
    public long Percentile95()
    {
        Array.Copy(_source, _work, _source.Length);
        return DivuvoHost.Percentile95(_work, _work.Length);
    }
}
