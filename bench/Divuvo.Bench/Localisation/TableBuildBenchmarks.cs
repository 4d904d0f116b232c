using System.Reflection;
using BenchmarkDotNet.Attributes;
using Divuvo.Localisation;

namespace Divuvo.Bench.Localisation;

/// <summary>The one-time build of the tables at first use, measured by running the generated
/// builders again (reached by reflection so the game carries no hook for it).</summary>
[MemoryDiagnoser]
public class TableBuildBenchmarks
{
    private Func<Dictionary<string, string[]>> _buildStrings = null!;
    private Func<ReferenceUiLanguage[]> _buildAdded = null!;

    [GlobalSetup]
    public void Setup()
    {
        const BindingFlags flags = BindingFlags.NonPublic | BindingFlags.Static;
        _buildStrings = typeof(ReferenceUiText).GetMethod("BuildStrings", flags)!.CreateDelegate<Func<Dictionary<string, string[]>>>();
        _buildAdded = typeof(ReferenceUiLanguages).GetMethod("BuildAdded", flags)!.CreateDelegate<Func<ReferenceUiLanguage[]>>();
    }

    [Benchmark]
    public int BuildBaseTable() => _buildStrings().Count;

    [Benchmark]
    public int BuildAddedLanguages() => _buildAdded().Length;
}
