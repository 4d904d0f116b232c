using System.Text.Json;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The committed wake table matches the catalogue, and a broken table names its item and field.</summary>
public class DivuvoShipWakeTableTests
{
    private static string Resources => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void EveryCatalogueShipHasAWakeEntryOnItsPictureGrid()
    {
        DivuvoShipWakeTable table = DivuvoShipWakeTable.Parse(File.ReadAllText(Path.Combine(Resources, "Vfx", "ship_wake_emitters.json")));
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "NativeData", "ship_catalog.json")));
        int ships = 0;
        foreach (JsonElement entry in catalogue.RootElement.GetProperty("entries").EnumerateArray())
        {
            string id = entry.GetProperty("id").GetString()!;
            Assert.True(table.TryResolve(id, out DivuvoShipWakeShip ship, out DivuvoShipWakeFeel _), id);
            Assert.Equal(entry.GetProperty("shipSizeWidth").GetInt32(), ship.GridWidth);
            Assert.Equal(entry.GetProperty("shipSizeHeight").GetInt32(), ship.GridHeight);
            Assert.All(ship.Emitters, e => Assert.True(DivuvoShipWakeBinding.TryParseShipWakeKind(e.Kind, out _), id + " " + e.Kind));
            ships++;
        }
        Assert.Equal(table.ShipCount, ships);
        Assert.True(table.TryGetFeel(table.Yard.Feel, out _));
    }

    [Theory]
    [InlineData("propeller", true)]
    [InlineData("paddle", true)]
    [InlineData("keel", true)]
    [InlineData("Propeller", false)]
    [InlineData("screw", false)]
    public void KindNamesAreExact(string name, bool known) => Assert.Equal(known, DivuvoShipWakeBinding.TryParseShipWakeKind(name, out _));

    [Theory]
    [InlineData("""{"feels":[],"yardSettings":{"feel":"x","weak":0,"strong":1,"radius":1},"ships":[]}""", "yardSettings.feel 'x' names no feel")]
    [InlineData("""{"feels":[{"id":"a","emitRate":0,"bubbleLife":1,"bubbleSize":1,"spread":0,"rise":0,"throw":0}]}""", "a field emitRate must be above 0")]
    [InlineData("""{"feels":[{"id":"a","emitRate":1,"bubbleLife":1,"bubbleSize":1,"spread":0,"rise":0,"throw":0}],"yardSettings":{"feel":"a","weak":0,"strong":1,"radius":1},"ships":[{"shipId":"s","feel":"b","gridWidth":1,"gridHeight":1,"emitters":[]}]}""", "ship 's' field feel names no feel 'b'")]
    [InlineData("""{"ships":[]}""", "table has no field feels")]
    public void ABrokenTableNamesItsItemAndField(string json, string message)
    {
        var error = Assert.Throws<InvalidOperationException>(() => DivuvoShipWakeTable.Parse(json));
        Assert.Contains(message, error.Message);
    }
}
