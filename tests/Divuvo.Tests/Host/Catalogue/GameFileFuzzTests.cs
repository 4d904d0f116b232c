using System.Text;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Fuzzing;
using Divuvo.Platform.Tolvane;
using Xunit.Abstractions;

namespace Divuvo.Tests.Fuzz;

/// <summary>The game's own readers of files under a fuzzer: the remote configuration a player may edit, and the ship
/// catalogue and material table the game parses at start. The remote configuration never throws (a bad file keeps the
/// defaults); the catalogue and table are refused with the errors their loaders catch and name.</summary>
public sealed class GameFileFuzzTests(ITestOutputHelper output)
{
    public static TheoryData<string> Readers => new() { "remote configuration", "ship catalogue", "material table" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void ABadFileIsRefusedWithTheReadersOwnError(string reader)
    {
        (byte[][] seeds, Action<byte[]> read) = Target(reader);
        output.WriteLine(reader);
        long executions = FuzzRun.Run(FuzzRun.MutationsOf(seeds), read, output.WriteLine);
        Assert.True(executions > 0);
    }

    private static (byte[][] Seeds, Action<byte[]> Read) Target(string reader) => reader switch
    {
        "remote configuration" => (
            ["""{"int_cooldown_s": 30, "ads_enabled": "off", "newcomer_k_restarts": 9, "ratio": 0.5, "flag": true, "none": null}"""u8.ToArray(),
             [0xEF, 0xBB, 0xBF, .. """{"label": "caf\u00e9", "list": [1, {"a": "b"}], "n": -1e300}"""u8]],
            bytes =>
            {
                var values = DivuvoTolvaneRemoteConfigService.ReadValues(bytes, out string? damage, out _);
                if ((values is null) != (damage is not null))
                {
                    throw new InvalidOperationException("values and damage disagree");
                }
            }),
        "ship catalogue" => ([Asset("NativeData", "ship_catalog.json")],
            bytes => Refused(() => DivuvoShipCatalog.ValidateDocument(Parse(bytes, DivuvoShipDataJson.Default.DivuvoShipCatalogDocument)))),
        "material table" => ([Asset("NativeData", "materials_structural.json")],
            bytes => Parse(bytes, DivuvoShipDataJson.Default.DivuvoMaterialTable)),
        _ => throw new ArgumentOutOfRangeException(nameof(reader), reader, null),
    };

    private static byte[] Asset(params string[] parts) => FuzzRun.RepoFile(["assets", "Resources", .. parts]);

    // As the loaders read: the resource's text, a parse whose JSON errors count as no document.
    private static T? Parse<T>(byte[] bytes, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(Encoding.UTF8.GetString(bytes), type);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Refused(Action read)
    {
        try
        {
            read();
        }
        catch (InvalidOperationException)
        {
        }
    }
}
