using System.Text.Json;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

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

    /// <summary>A ship built in the shipyard has no row in the table: its one screw sits 4 % of its length in from the
    /// stern end (1.2 to 4 cells), the yard radius (at least 0.6 cells) above the lowest point of the hull there.
    /// Cells count from the left and from the top of the picture; the hull's coordinates run up.</summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 0.25f, 100f, 0.6f, true, 13.2f, 74.4f)] // 80 cells long: 3.2 cells in
    [InlineData(0.1f, 0.2f, 0.25f, 100f, 0.6f, true, 11.2f, 74.4f)] // 10 cells: at least 1.2 in
    [InlineData(0.0f, 1.0f, 0.25f, 200f, 1.5f, true, 4f, 148.5f)]   // 200 cells: at most 4 in; a larger radius
    [InlineData(0.0f, 1.0f, 0.25f, 100f, 0.2f, true, 4f, 74.4f)]    // a radius below 0.6 counts as 0.6
    [InlineData(0.1f, 0.14f, 0.25f, 100f, 0.6f, false, 0f, 0f)]     // four cells long: no screw
    public void AShipyardShipsScrewSitsAtItsSternAboveTheHullsLowestPoint(float umin, float umax, float vBottom, float grid, float radius,
        bool found, float x, float y)
    {
        // A box hull: its bottom corners at vBottom, its top at 0.75.
        ShipRenderVertex[] hull =
        [
            new() { U = umin, V = vBottom }, new() { U = umax, V = vBottom }, new() { U = umin, V = 0.75f }, new() { U = umax, V = 0.75f },
        ];
        Assert.Equal(found, DivuvoShipWakeBinding.TryFindYardScrew(hull, grid, grid, radius, out System.Numerics.Vector2 screw));
        if (found)
        {
            Assert.Equal(x, screw.X, 3);
            Assert.Equal(y, screw.Y, 3);
        }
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
