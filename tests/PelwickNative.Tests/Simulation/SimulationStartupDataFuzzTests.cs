using Divuvo.Fuzzing;
using PelwickNative.Definition;
using PelwickNative.Materials;
using PelwickNative.Simulation;
using Xunit.Abstractions;

namespace PelwickNative.Tests.Fuzz;

/// <summary>The simulation library's readers of start-up data under a fuzzer: a ship definition, the two material
/// tables and the sea floor's height map, each mutated from the committed files. Each refuses a bad file with its own
/// error naming the fault (<see cref="ShipDefinitionException"/>, <see cref="StartupDataException"/>), never
/// another exception, and comes back.</summary>
public sealed class SimulationStartupDataFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Readers => new() { "ship definition", "structural materials", "electrical materials", "sea floor" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ABadFileIsRefusedWithTheReadersOwnError(string reader)
    {
        (byte[][] seeds, Action<byte[]> read) = Target(reader);
        output.WriteLine(reader);
        long executions = FuzzRun.Run(FuzzRun.MutationsOf(seeds), read, output.WriteLine);
        Assert.True(executions > 0);
    }

    // Inputs the fuzzer found that once escaped a reader with another exception, kept so they never do again: the
    // error the reader gives and a word of its message.
    public static TheoryData<string, byte[], string> Found => new()
    {
        // A value whose accent an old editor saved as one Latin-1 byte: the JSON reader let it by until read as text.
        { "electrical materials", [.. """{"version": 1, "rows": [{"key": "#FF2010", "name": "caf"""u8, 0xE9, .. "\"}]}"u8], "not UTF-8" },
        { "structural materials", [.. """{"version": 1, "rows": [{"na"""u8, 0xEF, .. """me": "oak"}]}"""u8], "not UTF-8" },
        { "structural materials", [.. """{"vers"""u8, 0xC0, .. """ion": 1, "rows": []}"""u8], "not UTF-8" },
    };

    [Theory]
    [MemberData(nameof(Found))]
    public void AFileTheFuzzerFoundIsRefusedWithTheReadersOwnError(string reader, byte[] content, string fault)
    {
        Exception error = reader == "electrical materials"
            ? Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadElectrical(content))
            : Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadStructural(content));
        Assert.Contains(fault, error.Message);
    }

    private static (byte[][] Seeds, Action<byte[]> Read) Target(string reader) => reader switch
    {
        "ship definition" => (
            [Asset("Ships", "shrimp-boat-41fc89f2b1", "definition.bytes"), Asset("Ships", "house-barge-ebdb8d9c5c", "definition.bytes")],
            bytes => Refused<ShipDefinitionException>(() => ShipDefinitionReader.Read(bytes))),
        "structural materials" => ([Asset("NativeData", "materials_structural.json")],
            bytes => Refused<StartupDataException>(() => MaterialTableReader.ReadStructural(bytes))),
        "electrical materials" => ([Asset("NativeData", "materials_electrical.json")],
            bytes => Refused<StartupDataException>(() => MaterialTableReader.ReadElectrical(bytes))),
        "sea floor" => ([Asset("NativeData", "default_ocean_floor_height_map.bytes")],
            bytes => Refused<StartupDataException>(() => OceanFloor.FromHeightMap(bytes))),
        _ => throw new ArgumentOutOfRangeException(nameof(reader), reader, null),
    };

    private static byte[] Asset(params string[] parts) => FuzzRun.RepoFile(["assets", "Resources", .. parts]);

    private static void Refused<TError>(Action read)
        where TError : Exception
    {
        try
        {
            read();
        }
        catch (TError)
        {
        }
    }
}
