using System.Globalization;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Screens.Kit;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>
/// The rent stage's art: the water level of the stage, the heights of its pictures, and per ship its side picture and
/// waterline, read from the table "ShipRent/ship_rent_art". The sea behind the ship and the water in front of its hull
/// are painted here in code, at the stage's design size (1184 × 388).
/// </summary>
public sealed class DivuvoShipRentArt
{
    public const string Resource = "ShipRent/ship_rent_art";

    public const int StageWidth = 1184;

    private readonly Dictionary<string, Ship> _ships;

    private DivuvoShipRentArt(float stageWaterline, float stageHeight, float frontHeight, Dictionary<string, Ship> ships)
    {
        StageWaterline = stageWaterline;
        StageHeight = stageHeight;
        FrontHeight = frontHeight;
        _ships = ships;
    }

    /// <summary>One ship's art: its picture's resource and its waterline as a share of the picture height from the top.</summary>
    public sealed record Ship(string Resource, float Waterline);

    /// <summary>The water level as a share of the stage height from the top.</summary>
    public float StageWaterline { get; }

    public float StageHeight { get; }

    /// <summary>The water picture's height in the stage's pixels.</summary>
    public float FrontHeight { get; }

    public int ShipCount => _ships.Count;

    public Ship? Find(string? shipId) => shipId is not null && _ships.TryGetValue(shipId, out Ship? ship) ? ship : null;

    /// <summary>The table from the game's resources; a missing or malformed table is an invalid-operation error.</summary>
    public static DivuvoShipRentArt Load() =>
        Parse(DivuvoShipCatalog.Resources.LoadText(Resource) ?? throw new InvalidOperationException("Missing rent art table: " + Resource));

    public static DivuvoShipRentArt Parse(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            float waterline = Share(root.GetProperty("stageWaterline").GetSingle(), "stageWaterline");
            float stage = root.GetProperty("stageHeight").GetSingle();
            float front = root.GetProperty("frontHeight").GetSingle();
            if (!(stage > 0f) || !(front > 0f) || front > stage)
            {
                throw new InvalidOperationException("Rent art heights are out of range");
            }

            var ships = new Dictionary<string, Ship>(StringComparer.Ordinal);
            foreach (JsonElement ship in root.GetProperty("ships").EnumerateArray())
            {
                string id = ship.GetProperty("id").GetString() ?? throw new InvalidOperationException("Rent art ship without id");
                string resource = ship.GetProperty("resource").GetString() ?? string.Empty;
                ships[id] = new Ship(resource, Share(ship.GetProperty("waterline").GetSingle(), "waterline of " + id));
            }

            return new DivuvoShipRentArt(waterline, stage, front, ships);
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or FormatException)
        {
            throw new InvalidOperationException("Rent art table is malformed: " + error.Message, error);
        }
    }

    private static float Share(float value, string name) =>
        value is >= 0f and <= 1f ? value : throw new InvalidOperationException("Rent art " + name + " is not a share: " + value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The sea behind the ship: sky paling toward the horizon, then the sea darkening with depth.</summary>
    public UiSprite PaintBack()
    {
        float horizon = 1f - StageWaterline;
        return DivuvoOfferArt.Make("Rent Stage Back", 296, 97, (x, y, w, h) =>
        {
            float up = y / h;
            if (up >= horizon)
            {
                float t = (up - horizon) / (1f - horizon);
                return Mix(new Color32(176, 222, 246, 255), new Color32(46, 140, 222, 255), t);
            }

            float d = 1f - (up / horizon);
            return Mix(new Color32(34, 134, 196, 255), new Color32(10, 52, 104, 255), d);
        });
    }

    /// <summary>The water in front of the hull: a bright rim at the waterline over clear-ish blue that hides the keel.</summary>
    public UiSprite PaintFront()
    {
        int height = Math.Max(8, (int)MathF.Round(FrontHeight / StageHeight * 97f));
        return DivuvoOfferArt.Make("Rent Stage Front", 296, height, (x, y, w, h) =>
        {
            float fromTop = (h - y) / h;
            float wave = 0.035f * MathF.Sin(x / w * MathF.PI * 14f);
            float edge = fromTop - 0.06f - wave;
            if (edge < 0f)
            {
                return new Color32(0, 0, 0, 0);
            }

            if (edge < 0.05f)
            {
                return new Color32(214, 240, 252, 230);
            }

            byte alpha = DivuvoOfferArt.Byte(0.55f + (0.4f * Math.Clamp(edge * 2f, 0f, 1f)));
            return Mix(new Color32(42, 150, 210, alpha), new Color32(14, 64, 120, alpha), Math.Clamp(edge, 0f, 1f));
        });
    }

    private static Color32 Mix(Color32 a, Color32 b, float t) => new(
        (byte)MathF.Round(a.R + ((b.R - a.R) * t)), (byte)MathF.Round(a.G + ((b.G - a.G) * t)), (byte)MathF.Round(a.B + ((b.B - a.B) * t)),
        (byte)MathF.Round(a.A + ((b.A - a.A) * t)));
}
