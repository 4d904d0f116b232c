/*
 * Turns a ship grid and its resume spot into JSON bytes and back, and can pull just the name out
 * of the start of such a file. Writing streams the fields in a fixed order that the name reader
 * depends on. Reading parses the whole document, passes each value through small helpers that
 * throw when it is missing or out of bounds, and turns those exceptions into a refusal with a
 * reason. A grid of the older height is validated at its own size first and moved into the taller
 * grid last. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

/// <summary>The ship file: versioned JSON of a grid (its layers as base64, its parts, kit, design and name) with
/// the resume spot last, from "step" on, so a reader that only wants the ship can stop before it. Reading bounds
/// every size, index and enumeration and refuses the file rather than guess.</summary>
public static class ShipyardShipFile
{
    /// <summary>Files of version 1 may hold the 27-row grids of before; they are migrated to 44 rows as they are read.</summary>
    public const int Version = 2;
    /// <summary>
    /// 1,048,576 bytes. TryRead compares the length with this before it copies or parses anything,
    /// so an oversized input costs no memory.
    /// </summary>
    public const long MaxBytes = 1 << 20;
    private const int MaxDesignParts = 64;
    private const int MaxKitBlocks = 256;
    /// <summary>
    /// Counted in UTF-16 chars after JSON unescaping; a text of exactly 512 is accepted.
    /// </summary>
    private const int MaxText = 512;

    /// <summary>
    /// Checks no ranges itself: a width other than 84, a step above 1000 or a text over MaxText is
    /// written as it stands and then refused by TryRead. A limit changed on one side has to be
    /// matched on the other.
    /// </summary>
    public static byte[] Write(ShipyardGrid g, ShipyardSpot spot)
    {
        using var buffer = new MemoryStream();
        // The inner using matters: disposing the writer flushes its last bytes into the buffer, so
        // ToArray must stay after that block.
        using (var j = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false }))
        {
            j.WriteStartObject();
            j.WriteNumber("version", Version);
            j.WriteNumber("width", g.Width);
            j.WriteNumber("height", g.Height);
            // Must stay ahead of "parts": PeekName gives up at the first list or record it meets,
            // so a name written after one would no longer be found.
            j.WriteString("name", ShipyardNames.Card(g.Name));
            j.WriteStartArray("parts");
            // Entry 0 is left out; the reader appends these records to the list a new grid starts
            // with, so positions agree only while that list holds its own entry 0.
            for (int i = 1; i < g.Parts.Count; i++)
            {
                // A null entry is written as a placeholder rather than skipped, because the part
                // layer refers to parts by position and a gap would move every later one down.
                var p = g.Parts[i] ?? new ShipyardPart("", ShipyardGrid.MissingPartColour);
                j.WriteStartObject();
                j.WriteString("key", p.Key);
                // Rgb refuses anything above 0xFFFFFF on reading, so the top byte is cut off here:
                // 0x01FF8000 is written as 0xFF8000.
                j.WriteNumber("main", p.Main & 0xFFFFFF);
                j.WriteStartArray("trims");
                foreach (uint t in p.Trims)
                {
                    j.WriteNumberValue(t & 0xFFFFFF);
                }

                j.WriteEndArray();
                j.WriteBoolean("painted", p.Painted);
                j.WriteNumber("paint", p.Paint & 0xFFFFFF);
                j.WriteEndObject();
            }

            j.WriteEndArray();
            WriteKit(j, g.Kit);
            WriteDesign(j, g.Design);
            j.WriteString("mat", Convert.ToBase64String(g.Mat));
            j.WriteString("kind", Convert.ToBase64String(g.Kind));
            j.WriteString("part", Convert.ToBase64String(g.Part));
            j.WriteString("tone", Convert.ToBase64String(g.Tone));
            // Four bytes a cell, low byte first whatever the machine. An 84 × 44 grid has 3696
            // cells, so 14784 bytes, or 19712 base64 characters. Unlike the part colours, the top
            // byte is kept, since TryRead checks it.
            var col = new byte[g.Count * 4];
            for (int i = 0; i < g.Count; i++)
            {
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(col.AsSpan(i * 4), g.Col[i]);
            }

            j.WriteString("col", Convert.ToBase64String(col));
            var hand = new byte[g.Count];
            for (int i = 0; i < g.Count; i++)
            {
                hand[i] = g.Hand[i] ? (byte)1 : (byte)0;
            }

            j.WriteString("hand", Convert.ToBase64String(hand));
            // The resume fields come last.
            j.WriteNumber("step", spot.Step);
            j.WriteNumber("section", spot.Section);
            j.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static void WriteKit(Utf8JsonWriter j, ShipyardKit? k)
    {
        // No kit is written as an explicit null; ReadKit takes that and an absent property alike.
        if (k is null)
        {
            j.WriteNull("kit");
            return;
        }

        j.WriteStartObject("kit");
        j.WriteString("type", k.Type);
        j.WriteNumber("len", k.Len);
        j.WriteNumber("h", k.H);
        j.WriteNumber("x0", k.X0);
        j.WriteNumber("bow", k.Bow);
        j.WriteNumber("stern", k.Stern);
        j.WriteBoolean("detached", k.Detached);
        j.WriteBoolean("sealed", k.Sealed);
        j.WriteStartArray("blocks");
        foreach (var b in k.Blocks)
        {
            j.WriteStartObject();
            j.WriteString("stamp", b.Stamp);
            j.WriteBoolean("flip", b.Flip);
            j.WriteNumber("dx", b.Dx);
            j.WriteNumber("dy", b.Dy);
            j.WriteEndObject();
        }

        j.WriteEndArray();
        j.WriteStartArray("ballast");
        foreach (int i in k.Ballast)
        {
            j.WriteNumberValue(i);
        }

        j.WriteEndArray();
        j.WriteEndObject();
    }

    private static void WriteDesign(Utf8JsonWriter j, ShipyardDesign? d)
    {
        if (d is null)
        {
            j.WriteNull("design");
            return;
        }

        j.WriteStartObject("design");
        j.WriteString("hull", d.Hull);
        j.WriteBoolean("gift", d.Gift);
        j.WriteBoolean("detached", d.Detached);
        j.WriteBoolean("ready", d.Ready);
        j.WriteNumber("mids", d.Mids);
        j.WriteNumber("x0", d.X0);
        // Materials are stored as their enum numbers, so renumbering ShipyardMat would change what
        // existing files mean.
        j.WriteNumber("hullMat", (int)d.HullMat);
        j.WriteNumber("ballast", d.Ballast);
        j.WriteStartArray("parts");
        foreach (var p in d.Parts)
        {
            j.WriteStartObject();
            j.WriteString("id", p.Id);
            j.WriteBoolean("flip", p.Flip);
            j.WriteNumber("x", p.X);
            j.WriteNumber("dx", p.Dx);
            j.WriteNumber("floor", p.Floor);
            j.WriteNumber("mat", (int)p.Mat);
            j.WriteNumber("paint", p.Paint & 0xFFFFFF);
            j.WriteEndObject();
        }

        j.WriteEndArray();
        j.WriteEndObject();
    }

    /// <summary>Reads a ship file into a new 84 × 44 grid; the reason it was refused otherwise (and whether it was
    /// written by a newer version).</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out ShipyardGrid? grid, out ShipyardSpot spot, out string reason, out bool newer)
    {
        // Set before any check so that a refusal leaves the grid null. Newer turns true in two
        // cases: a higher version number, or a drawn hull that cannot be parsed.
        grid = null;
        spot = default;
        newer = false;
        if (bytes.Length > MaxBytes)
        {
            reason = "oversized (" + bytes.Length + " bytes, at most " + MaxBytes + ")";
            return false;
        }

        try
        {
            // The parser needs memory it can hold on to, not a span, hence the copy. The elements
            // are valid until the document is disposed, so all that is kept is copied out of them
            // inside this block.
            using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            // Checked before any other field, so a later layout is reported as newer rather than
            // as damaged: 3 sets newer, while 0 is simply out of range.
            int version = Int(root, "version", 1, int.MaxValue);
            if (version > Version)
            {
                newer = true;
                reason = "written by a newer version (" + version + ")";
                return false;
            }

            int w = Int(root, "width", 84, 84);
            int h = Int(root, "height", 1, ShipyardGrid.DefaultHeight);
            // The height, not the version, decides whether the grid is migrated below, so a file
            // of either version may have either height.
            if (h != ShipyardGrid.DefaultHeight && h != ShipyardGrid.RowsBefore22Oct)
            {
                throw Bad("height " + h + " is neither " + ShipyardGrid.RowsBefore22Oct + " nor " + ShipyardGrid.DefaultHeight);
            }

            var read = new ShipyardGrid(w, h);
            read.Name = ShipyardNames.Clean(Text(root, "name"));
            // The parts must be read before the "part" layer, whose upper bound is the length of
            // this list.
            foreach (var p in Records(root, "parts", ShipyardGrid.MaxParts, "part records"))
            {
                var trims = new List<uint>();
                foreach (var t in p.GetProperty("trims").EnumerateArray())
                {
                    trims.Add(Rgb(t));
                    // Tested after each addition, so 16 trims pass and the 17th refuses the file
                    // without reading the rest of the list.
                    if (trims.Count > 16)
                    {
                        throw Bad("a part has more than 16 trims");
                    }
                }

                read.Parts.Add(new ShipyardPart(Text(p, "key"), Rgb(p.GetProperty("main")), [.. trims])
                {
                    Painted = Bool(p, "painted"),
                    Paint = Rgb(p.GetProperty("paint")),
                });
            }

            // The same bound of 9 is repeated for hullMat and for a design part's mat in
            // ReadDesign; a further material needs all three raised.
            Layer(root, "mat", read.Mat, 9, "material");
            Layer(root, "kind", read.Kind, (int)ShipyardKind.Door, "cell kind");
            Layer(root, "part", read.Part, read.Parts.Count - 1, "part index");
            Layer(root, "tone", read.Tone, 16, "tone");
            var col = Bytes(root, "col", read.Count * 4);
            for (int i = 0; i < read.Count; i++)
            {
                uint v = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(col.AsSpan(i * 4));
                // A cell is either 0 or has a top byte of exactly 1: 0x01FF8000 passes, 0x00FF8000
                // and 0xFFFF8000 are refused. So 0x01000000, a colour with zero in all three
                // channels, stays distinct from 0.
                if (v != 0 && (v & 0xFF000000) != 0x1000000)
                {
                    throw Bad("cell colour 0x" + v.ToString("X8", CultureInfo.InvariantCulture) + " out of range");
                }

                read.Col[i] = v;
            }

            var hand = Bytes(root, "hand", read.Count);
            for (int i = 0; i < read.Count; i++)
            {
                read.Hand[i] = hand[i] switch { 0 => false, 1 => true, _ => throw Bad("hand flag out of range") };
            }

            // Ballast is checked against the cell count of the grid as stored, 2268 for 27 rows,
            // because Migrate shifts those indices only afterwards.
            read.Kit = ReadKit(root, read.Count);
            read.Design = ReadDesign(root);
            if (UnknownHull(read.Design) is { } unknown)
            {
                // Most likely a hull a newer game added: refused as newer, so the file stays as it is until one opens it.
                newer = true;
                reason = unknown;
                return false;
            }

            // An absent step or section counts as 0, but one that is present and outside 0..1000
            // refuses the whole ship.
            spot = new ShipyardSpot(Int(root, "step", 0, 1000, 0), Int(root, "section", 0, 1000, 0));
            // Assigned only once every field has passed, so a caller never receives a half-read
            // grid.
            grid = h == ShipyardGrid.DefaultHeight ? read : Migrate(read);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            // Bad raises InvalidDataException, a missing property KeyNotFoundException, a value of
            // the wrong kind InvalidOperationException, and broken base64 or a fractional integer
            // FormatException. The parser's own messages get the "unreadable" prefix. An exception
            // type not listed in the filter reaches the caller.
            reason = e is JsonException ? "unreadable (" + FirstLine(e.Message) + ")" : FirstLine(e.Message);
            return false;
        }
    }

    /// <summary>Why a design's drawn hull cannot be drawn here: a type this game does not know; none when it can.</summary>
    private static string? UnknownHull(ShipyardDesign? design)
    {
        // No complaint when there is no design, when its hull is not a drawn one, or when the
        // drawn hull parses.
        if (design is null || !ShipyardDrawn.Is(design.Hull) || ShipyardDrawn.ParseHull(design.Hull) is not null)
        {
            return null;
        }

        string? type = ShipyardDrawn.Query(design.Hull, "hull") is { } q ? ShipyardDrawn.Get(q, "t", null) : null;
        return type is null
            ? "a drawn hull that does not read (" + ShipyardNames.Cut(design.Hull, 60) + ")"
            : "a drawn hull of unknown type \"" + ShipyardNames.Cut(type, 40) + "\"";
    }

    /// <summary>The first bytes of a ship file that hold its name: the name is written fourth, well inside them.</summary>
    public const int NameHeadBytes = 8 * 1024;

    /// <summary>The ship's name from the head of a ship file, without reading the rest; none when the head holds no
    /// readable name (the head may end anywhere, even inside the name).</summary>
    public static string? PeekName(ReadOnlySpan<byte> head)
    {
        // With isFinalBlock false, running out of bytes inside a token makes Read return false
        // instead of throwing, so a head cut anywhere ends in a plain null.
        var reader = new Utf8JsonReader(head, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions { MaxDepth = 16 }));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }

            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    return null;
                }

                if (reader.TokenType != JsonTokenType.PropertyName)
                {
                    return null;
                }

                // Compared before the next Read, which replaces the property name with its value.
                bool isName = reader.ValueTextEquals("name"u8);
                if (!reader.Read())
                {
                    return null;
                }

                if (isName)
                {
                    return reader.TokenType == JsonTokenType.String ? ShipyardNames.Clean(reader.GetString()) : null;
                }

                // Only plain values come before the name; a record or list there is not a file of ours.
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
        }

        // Reached when the head ends between two properties, or after a caught failure such as
        // malformed JSON or a name that is not valid UTF-8.
        return null;
    }

    /// <summary>A grid of the 27 rows ships had before rows were added on top: the same ship standing on the same
    /// floor line of the taller grid.</summary>
    public static ShipyardGrid Migrate(ShipyardGrid old)
    {
        var g = new ShipyardGrid(old.Width, ShipyardGrid.DefaultHeight);
        // Cells lie row by row from the top, so moving the ship down means adding whole rows to
        // each index. From 27 to 44 rows that is 17 × 84 = 1428: the old bottom row starts at 26 ×
        // 84 = 2184 and lands at 3612 = 43 × 84, the new bottom row.
        int shift = (ShipyardGrid.DefaultHeight - old.Height) * old.Width;
        old.Mat.CopyTo(g.Mat, shift);
        old.Kind.CopyTo(g.Kind, shift);
        old.Part.CopyTo(g.Part, shift);
        old.Tone.CopyTo(g.Tone, shift);
        old.Col.CopyTo(g.Col, shift);
        old.Hand.CopyTo(g.Hand, shift);
        // The old list is complete, entry 0 included. Appending it to what a new grid starts with
        // would shift every index in the part layer.
        g.Parts.Clear();
        g.Parts.AddRange(old.Parts);
        g.Name = old.Name;
        g.Kit = old.Kit;
        if (g.Kit is { } kit)
        {
            // The kit object is shared with the old grid, not copied, so this changes the old
            // grid's kit too. Migrate a grid once and drop it: a second call would shift the
            // ballast again.
            kit.Ballast = kit.Ballast.ConvertAll(i => i + shift);
        }

        g.Design = old.Design;
        return g;
    }

    private static ShipyardKit? ReadKit(JsonElement root, int cells)
    {
        if (!root.TryGetProperty("kit", out var k) || k.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var kit = new ShipyardKit
        {
            Type = Text(k, "type"),
            Len = Int(k, "len", 1, 84),
            H = Int(k, "h", 1, 44),
            X0 = Int(k, "x0", 0, 83),
            Bow = Int(k, "bow", 0, 2),
            Stern = Int(k, "stern", 0, 2),
            Detached = Bool(k, "detached"),
            Sealed = Bool(k, "sealed"),
        };
        foreach (var b in Records(k, "blocks", MaxKitBlocks, "kit blocks"))
        {
            kit.Blocks.Add(new ShipyardKitBlock(Text(b, "stamp"), Bool(b, "flip"), Int(b, "dx", -84, 84), Int(b, "dy", -44, 44)));
        }

        foreach (var i in k.GetProperty("ballast").EnumerateArray())
        {
            int v = i.GetInt32();
            // Valid cells are 0 to cells - 1, and the list may not grow longer than the grid has
            // cells. A repeated cell is accepted within that length.
            if (v < 0 || v >= cells || kit.Ballast.Count >= cells)
            {
                throw Bad("kit ballast cell " + v + " out of range");
            }

            kit.Ballast.Add(v);
        }

        return kit;
    }

    private static ShipyardDesign? ReadDesign(JsonElement root)
    {
        if (!root.TryGetProperty("design", out var d) || d.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var design = new ShipyardDesign
        {
            Hull = Text(d, "hull"),
            Gift = Bool(d, "gift"),
            Detached = Bool(d, "detached"),
            Ready = Bool(d, "ready"),
            Mids = Int(d, "mids", 1, 32),
            X0 = Int(d, "x0", 0, 83),
            HullMat = (ShipyardMat)Int(d, "hullMat", 0, 9),
            Ballast = Int(d, "ballast", -4000, 4000),
        };
        foreach (var p in Records(d, "parts", MaxDesignParts, "design parts"))
        {
            float dx = p.GetProperty("dx").GetSingle();
            // A number too large for a float, such as 1e39, is read as infinity rather than
            // failing, so finiteness is tested as well as the range of twice the grid's width.
            if (!float.IsFinite(dx) || Math.Abs(dx) > 168)
            {
                throw Bad("design part offset out of range");
            }

            design.Parts.Add(new ShipyardPlaced
            {
                Id = Text(p, "id"),
                Flip = Bool(p, "flip"),
                X = Int(p, "x", -84, 168),
                Dx = dx,
                Floor = Int(p, "floor", -1, 16),
                Mat = (ShipyardMat)Int(p, "mat", 0, 9),
                Paint = Rgb(p.GetProperty("paint")),
            });
        }

        return design;
    }

    /// <summary>The records of an array, refused when there are more than the file may hold.</summary>
    private static JsonElement.ArrayEnumerator Records(JsonElement e, string name, int max, string what)
    {
        JsonElement array = e.GetProperty(name);
        // Counted before any record is read, so an overlong list is refused without building
        // objects for it. A value that is not an array throws here and is refused too.
        int n = array.GetArrayLength();
        return n <= max ? array.EnumerateArray() : throw Bad(n + " " + what + ", at most " + max);
    }

    private static bool Bool(JsonElement e, string name) => e.GetProperty(name).GetBoolean();

    private static void Layer(JsonElement root, string name, byte[] into, int max, string what)
    {
        // The whole layer is checked before the copy, so a bad cell leaves the target untouched.
        byte[] b = Bytes(root, name, into.Length);
        for (int i = 0; i < b.Length; i++)
        {
            if (b[i] > max)
            {
                throw Bad(what + " " + b[i] + " out of range at cell " + i);
            }
        }

        b.CopyTo(into, 0);
    }

    private static byte[] Bytes(JsonElement root, string name, int length)
    {
        byte[] b = Convert.FromBase64String(root.GetProperty(name).GetString() ?? "");
        // The length must match exactly, which lets callers index by cell without further checks;
        // "col" of an 84 × 27 grid needs 9072 bytes.
        return b.Length == length ? b : throw Bad("layer " + name + " has " + b.Length + " bytes, not " + length);
    }

    /// <summary>
    /// Both ends of the range are allowed. The absent value stands in only for a missing property;
    /// a null or a text in its place still throws.
    /// </summary>
    private static int Int(JsonElement e, string name, int min, int max, int? absent = null)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return absent ?? throw Bad("no " + name);
        }

        int n = v.GetInt32();
        return n >= min && n <= max ? n : throw Bad(name + " " + n + " out of range " + min + ".." + max);
    }

    private static string Text(JsonElement e, string name)
    {
        string s = e.GetProperty(name).GetString() ?? "";
        return s.Length <= MaxText ? s : throw Bad(name + " is longer than " + MaxText);
    }

    private static uint Rgb(JsonElement e)
    {
        // Read as 64 bits so that a value such as 4294967295 reaches the range check and is named
        // in the reason, instead of failing as a number format.
        long v = e.GetInt64();
        return v is >= 0 and <= 0xFFFFFF ? (uint)v : throw Bad("colour " + v + " out of range");
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can use it in throw expressions.
    /// Its type must stay in TryRead's filter, or a refusal would escape as an exception.
    /// </summary>
    private static InvalidDataException Bad(string why) => new("out of range: " + why);

    private static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n];
    }
}
