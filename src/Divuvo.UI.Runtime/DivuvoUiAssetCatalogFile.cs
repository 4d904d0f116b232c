using System.Text.Json;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.UI;

/// <summary>
/// The catalogue's stored form: a JSON document with the schema, the two fonts by resource path and the six groups,
/// each an array of { "id", "sprite" } in stored order. An id is the id's name or its number; a sprite is a picture
/// reference the game resolves. Reading fills the stored fields only; the strict check is the catalogue's own.
/// </summary>
public static class DivuvoUiAssetCatalogFile
{
    /// <summary>Reads <paramref name="json"/>; <paramref name="sprite"/> and <paramref name="font"/> turn references
    /// into assets (none when a reference names nothing, which validation then reports). A document that is not
    /// JSON, or an entry whose id names no id, throws a <see cref="FormatException"/> naming the catalogue.</summary>
    public static DivuvoUiAssetCatalog Read(string json, Func<string, UiSprite?> sprite, Func<string, FontAsset?> font,
        string name = nameof(DivuvoUiAssetCatalog))
    {
        JsonDocument document = Parse(json, name);

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(name + ": the catalogue file holds no object.");
            }

            int schema = root.TryGetProperty("schemaVersion", out JsonElement version) && version.TryGetInt32(out int v) ? v : 0;
            FontAsset? regular = Font(root, "regularFontAsset", font);
            FontAsset? bold = Font(root, "boldFontAsset", font);
            return DivuvoUiAssetCatalog.FromStored(name, schema, regular, bold,
                Group<DivuvoUiCoreIconEntry, DivuvoUiCoreIconId>(root, "coreIcons", name, sprite, static (id, s) => new(id, s)),
                Group<DivuvoUiToolIconEntry, DivuvoUiToolIconId>(root, "toolIcons", name, sprite, static (id, s) => new(id, s)),
                Group<DivuvoUiShipSystemIconEntry, DivuvoUiShipSystemIconId>(root, "shipSystemIcons", name, sprite, static (id, s) => new(id, s)),
                Group<DivuvoUiEnvironmentIconEntry, DivuvoUiEnvironmentIconId>(root, "environmentIcons", name, sprite, static (id, s) => new(id, s)),
                Group<DivuvoUiChromeSpriteEntry, DivuvoUiChromeSpriteId>(root, "chromeSprites", name, sprite, static (id, s) => new(id, s)),
                Group<DivuvoUiPrimitiveSpriteEntry, DivuvoUiPrimitiveSpriteId>(root, "primitiveSprites", name, sprite, static (id, s) => new(id, s)));
        }
    }

    private static JsonDocument Parse(string json, string name)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new FormatException(name + ": the catalogue file is not valid JSON (" + exception.Message + ")", exception);
        }
    }

    /// <summary>Only the bold face the file names (none when it names none), without reading its pictures: what a
    /// screen drawn before the interface needs. A file that is not a JSON object throws as <see cref="Read"/> does.</summary>
    public static FontAsset? ReadBoldFont(string json, Func<string, FontAsset?> font, string name = nameof(DivuvoUiAssetCatalog))
    {
        JsonDocument document = Parse(json, name);

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(name + ": the catalogue file holds no object.");
            }

            return Font(document.RootElement, "boldFontAsset", font);
        }
    }

    private static FontAsset? Font(JsonElement root, string field, Func<string, FontAsset?> font) =>
        root.TryGetProperty(field, out JsonElement value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } path
            ? font(path)
            : null;

    /// <summary>One group's entries in stored order; null when the file has no such array (validation reports found 0).</summary>
    private static TEntry[]? Group<TEntry, TId>(JsonElement root, string field, string name, Func<string, UiSprite?> sprite, Func<TId, UiSprite?, TEntry> make)
        where TEntry : struct, IDivuvoUiEntry<TId>
        where TId : struct, Enum
    {
        if (!root.TryGetProperty(field, out JsonElement array) || array.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var entries = new TEntry[array.GetArrayLength()];
        int index = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            TId id = Id<TId>(item, field, index, name);
            UiSprite? picture = item.ValueKind == JsonValueKind.Object && item.TryGetProperty("sprite", out JsonElement reference)
                && reference.ValueKind == JsonValueKind.String && reference.GetString() is { Length: > 0 } text
                ? sprite(text)
                : null;
            entries[index++] = make(id, picture);
        }

        return entries;
    }

    private static TId Id<TId>(JsonElement item, string field, int index, string name)
        where TId : struct, Enum
    {
        if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out JsonElement id))
        {
            if (id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int number))
            {
                // A number outside the enumeration stays as it is: validation names it with its index.
                return (TId)Enum.ToObject(typeof(TId), number);
            }

            if (id.ValueKind == JsonValueKind.String && Enum.TryParse(id.GetString(), ignoreCase: false, out TId parsed)
                && !int.TryParse(id.GetString(), out _))
            {
                return parsed;
            }
        }

        throw new FormatException(string.Format(null, "{0}: entry {1} of {2} names no {3}.", name, index, field, typeof(TId).Name));
    }
}
