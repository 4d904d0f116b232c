#:project ../../src/Divuvo/Divuvo.csproj
// Writes the rent stage's art table, assets/Resources/ShipRent/ship_rent_art.json:
//   dotnet run tools/ShipRentArt/ShipRentArt.cs [repo folder]
// Every fleet ship is staged on its picker thumbnail, seated at the waterline its silhouette scan gives (a fifth of
// the ship's height above its keel), so the table and the docks' seating agree.
using System.Globalization;
using System.Text;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Docks;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string resources = Path.Combine(repo, "assets", "Resources");
DivuvoShipCatalog.Resources = new DivuvoResourceFolder(resources);
using JsonDocument thumbnails = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "NativeData", "player_ship_thumbnails.json")));

var json = new StringBuilder();
json.Append("{\n  \"stageWaterline\": 0.64,\n  \"stageHeight\": 388,\n  \"frontHeight\": 140,\n  \"ships\": [\n");
bool first = true;
foreach (JsonElement entry in thumbnails.RootElement.GetProperty("entries").EnumerateArray())
{
    string id = entry.GetProperty("shipId").GetString()!;
    string resource = entry.GetProperty("resourcePath").GetString()!;
    DivuvoShipPicture picture = DivuvoShipPicture.Read(resource) ?? throw new InvalidOperationException("No thumbnail for " + id);
    float waterline = MathF.Round(picture.Silhouette.Waterline, 4);
    json.Append(first ? "" : ",\n");
    json.Append("    { \"id\": \"").Append(id).Append("\", \"resource\": \"").Append(resource).Append("\", \"waterline\": ")
        .Append(waterline.ToString("0.0###", CultureInfo.InvariantCulture)).Append(" }");
    first = false;
}

json.Append("\n  ]\n}\n");
string folder = Path.Combine(resources, "ShipRent");
Directory.CreateDirectory(folder);
File.WriteAllText(Path.Combine(folder, "ship_rent_art.json"), json.ToString());
Console.WriteLine("wrote " + Path.Combine(folder, "ship_rent_art.json"));
