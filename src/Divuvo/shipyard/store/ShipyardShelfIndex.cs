using System.Text.Json;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

/// <summary>
/// Reads the shelf's index ("shelf.json"): its version and its place records. It reads token by token rather than as
/// a whole document, so an index cut short or damaged in the middle still gives every whole record before the damage:
/// the names, launches and sinkings of those places survive. Never throws; a record without a usable number is left
/// out, a field of the wrong kind takes its default.
/// </summary>
public static class ShipyardShelfIndex
{
    public const long MaxBytes = 256 * 1024;

    /// <summary>The highest place number read or listed; far above any number the shelf gives out.</summary>
    public const int MaxNumber = 1_000_000;

    /// <summary>The most records read: far more than the shelf keeps, and bounded by the file's size anyway.</summary>
    public const int MaxRecords = 10_000;

    /// <summary>What an index held: the version it says (0 when none), its records in file order (numbers unique),
    /// and why it stopped early (none when it was read whole).</summary>
    public sealed record Content(int Version, List<ShipyardShelf.Item> Items, string? Damage);

    public static Content Read(ReadOnlySpan<byte> bytes)
    {
        var items = new List<ShipyardShelf.Item>();
        int version = 0;
        if (bytes.Length > MaxBytes)
        {
            return new Content(0, items, "oversized (" + bytes.Length + " bytes, at most " + MaxBytes + ")");
        }

        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return new Content(0, items, "not an index record");
            }

            bool sawItems = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("version"u8))
                {
                    reader.Read();
                    version = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) ? v : 0;
                    reader.Skip();
                }
                else if (reader.ValueTextEquals("items"u8))
                {
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.StartArray)
                    {
                        return new Content(version, items, "items is not a list");
                    }

                    sawItems = true;
                    ReadItems(ref reader, items);
                }
                else
                {
                    reader.Read();
                    reader.Skip();
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            {
                return new Content(version, items, "the index does not end where its record does");
            }

            return new Content(version, items, sawItems ? null : "no items");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A text that is not UTF-8 throws the second, from the reader's transcoding.
            return new Content(version, items, "unreadable (" + FirstLine(e.Message) + ")");
        }
    }

    private static void ReadItems(ref Utf8JsonReader reader, List<ShipyardShelf.Item> items)
    {
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }

            var item = new ShipyardShelf.Item { Number = -1 };
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString() ?? "";
                reader.Read();
                Field(ref reader, item, name);
                reader.Skip();
            }

            if (item.Number is >= 1 and <= MaxNumber && items.Count < MaxRecords && !items.Exists(i => i.Number == item.Number))
            {
                items.Add(item);
            }
        }
    }

    private static void Field(ref Utf8JsonReader reader, ShipyardShelf.Item item, string name)
    {
        bool number = reader.TokenType == JsonTokenType.Number;
        switch (name)
        {
            case "number" when number && reader.TryGetInt32(out int n):
                item.Number = n;
                break;
            case "custom" when reader.TokenType == JsonTokenType.String:
                string custom = ShipyardNames.Clean(reader.GetString());
                item.Custom = custom.Length == 0 ? null : custom;
                break;
            case "created" when number && reader.TryGetInt64(out long t):
                item.Created = t;
                break;
            case "launches" when number && reader.TryGetInt32(out int l):
                item.Launches = Math.Max(0, l);
                break;
            case "sunk" when number && reader.TryGetSingle(out float k) && float.IsFinite(k):
                item.Sunk = k;
                break;
            case "sunkBefore" when number && reader.TryGetSingle(out float kb) && float.IsFinite(kb):
                item.SunkBefore = kb;
                break;
        }
    }

    /// <summary>The index's bytes for the places, in their order.</summary>
    public static byte[] Write(IEnumerable<ShipyardShelf.Item> items, int version)
    {
        using var buffer = new MemoryStream();
        using (var j = new Utf8JsonWriter(buffer))
        {
            j.WriteStartObject();
            j.WriteNumber("version", version);
            j.WriteStartArray("items");
            foreach (var i in items)
            {
                j.WriteStartObject();
                j.WriteNumber("number", i.Number);
                if (i.Custom is not null)
                {
                    j.WriteString("custom", i.Custom);
                }

                j.WriteNumber("created", i.Created);
                j.WriteNumber("launches", i.Launches);
                j.WriteNumber("sunk", i.Sunk);
                j.WriteNumber("sunkBefore", i.SunkBefore);
                j.WriteEndObject();
            }

            j.WriteEndArray();
            j.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n];
    }
}
