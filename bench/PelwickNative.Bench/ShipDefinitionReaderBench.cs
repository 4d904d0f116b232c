/*
 * Times the parsing of two ship definitions held in memory: the setup loads their bytes once, so
 * disk reads stay out of the measurements.
 */
using BenchmarkDotNet.Attributes;
using PelwickNative.Definition;

namespace PelwickNative.Bench;

/// <summary>Cost of reading the largest and the smallest committed ship definitions.</summary>
[MemoryDiagnoser]
public class ShipDefinitionReaderBench
{
    private byte[] _titanic = [];
    private byte[] _skiff = [];

    [GlobalSetup]
    public void Setup()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the build output to the folder holding the solution file; with none above,
        // dir ends null and the next line throws.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx"))) { dir = dir.Parent; }
        string ships = Path.Combine(dir!.FullName, "assets", "Resources", "Ships");
        _titanic = File.ReadAllBytes(Path.Combine(ships, "r-m-s-titanic-faf3c6250a", "definition.bytes"));
        // Single throws unless exactly one full path contains the text.
        _skiff = File.ReadAllBytes(Directory.GetFiles(ships, "definition.bytes", SearchOption.AllDirectories).Single(f => f.Contains("outboard-skiff")));
    }

    /// <summary>
    /// Returning the length hands BenchmarkDotNet a result to consume, so the read is not optimised
    /// away.
    /// </summary>
    [Benchmark]
    public int ReadTitanic() => ShipDefinitionReader.Read(_titanic).Cells.Length;

    [Benchmark]
    public int ReadSkiff() => ShipDefinitionReader.Read(_skiff).Cells.Length;
}
