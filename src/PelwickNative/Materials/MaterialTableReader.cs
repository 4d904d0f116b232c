/*
 * Turns the JSON bytes of a material table into an array of checked rows, in table order.
 * ReadStructural and ReadElectrical hand ReadTable a callback, and ReadTable walks the outer
 * object and calls it at the start of each row. The callback gathers the row's fields in a
 * RowFields, whose typed getters check presence, type and range. Rules that span rows, such as
 * unique keys, are checked once the whole table is read. The first broken rule throws, so a caller
 * gets a complete table or none.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using PelwickNative.Simulation;

namespace PelwickNative.Materials;

/// <summary>Reads the two JSON material tables with a hand-written <see cref="Utf8JsonReader"/> loop:
/// the library is published with NativeAOT, where reflection-based serialisation is not available.</summary>
/// <remarks>Keys are matched by name and unknown keys are skipped. Every refusal is a
/// <see cref="StartupDataException"/> naming the table, the row and the field.</remarks>
public static class MaterialTableReader
{
    private const string StructuralTable = "Structural material table";
    private const string ElectricalTable = "Electrical material table";

    public static StructuralMaterial[] ReadStructural(ReadOnlySpan<byte> json)
    {
        var rows = new List<StructuralMaterial>();
        // The lambda adds to the list as a side effect, because ReadTable only drives the reader
        // and does not know the row type.
        ReadTable(json, StructuralTable, (ref Utf8JsonReader r, int index) => rows.Add(ReadStructuralRow(ref r, index)));
        var seen = new HashSet<uint>();
        foreach (var row in rows)
        {
            if (!seen.Add(row.Key))
            {
                throw Fail(StructuralTable, $"key {FormatKey(row.Key)} appears more than once");
            }
        }
        // Needs its own pass after all keys are collected, since a row may name an ash material
        // that stands further down the table.
        foreach (var row in rows)
        {
            if (row.HasAsh && !seen.Contains(row.AshKey))
            {
                throw Fail(StructuralTable, $"row \"{row.Name}\": field 'ashKey' names {FormatKey(row.AshKey)}, which is not in the table");
            }
        }
        return rows.ToArray();
    }

    public static ElectricalMaterial[] ReadElectrical(ReadOnlySpan<byte> json)
    {
        var rows = new List<ElectricalMaterial>();
        ReadTable(json, ElectricalTable, (ref Utf8JsonReader r, int index) => rows.Add(ReadElectricalRow(ref r, index)));
        // Keys must be unique within this table only; it is not compared with the structural one.
        var seen = new HashSet<uint>();
        foreach (var row in rows)
        {
            if (!seen.Add(row.Key))
            {
                throw Fail(ElectricalTable, $"key {FormatKey(row.Key)} appears more than once");
            }
        }
        return rows.ToArray();
    }

    /// <summary>
    /// A delegate of its own because the reader is a ref struct that must be passed by reference,
    /// which Action cannot express. The callback starts on the row's opening brace and must leave
    /// the reader on the matching closing brace, or ReadTable loses its place.
    /// </summary>
    private delegate void RowReader(ref Utf8JsonReader reader, int index);

    private static void ReadTable(ReadOnlySpan<byte> json, string table, RowReader readRow)
    {
        // Without this test the reader would report empty input as invalid JSON, a less direct
        // message.
        if (json.IsEmpty)
        {
            throw Fail(table, "is empty");
        }

        try
        {
            // Comments are skipped inside the reader, so the loops below never meet a comment
            // token.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                throw Fail(table, "must be a JSON object");
            }

            bool sawVersion = false, sawRows = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // The name must be taken before the next Read, which moves on to the value.
                string name = reader.GetString()!;
                reader.Read();
                switch (name)
                {
                    case "version":
                        // The token type is tested first because TryGetInt32 throws on anything
                        // but a number. A version written as 1.0 is refused too, as it is not in
                        // integer form.
                        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version) || version != 1)
                        {
                            throw Fail(table, "field 'version' must be 1");
                        }

                        sawVersion = true;
                        break;
                    case "rows":
                        if (reader.TokenType != JsonTokenType.StartArray)
                        {
                            throw Fail(table, "field 'rows' must be an array");
                        }

                        int index = 0;
                        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        {
                            if (reader.TokenType != JsonTokenType.StartObject)
                            {
                                throw Fail(table, $"row {index} must be an object");
                            }

                            // Row numbers in messages count from 0.
                            readRow(ref reader, index);
                            index++;
                        }
                        if (index == 0)
                        {
                            throw Fail(table, "has no rows");
                        }

                        sawRows = true;
                        break;
                    default:
                        // Jumps over a whole nested object or array; on a plain value it does
                        // nothing, as the next Read moves past it.
                        reader.Skip();
                        break;
                }
            }
            // Checked after the loop because 'version' and 'rows' may come in either order.
            if (!sawVersion)
            {
                throw Fail(table, "lacks the field 'version'");
            }

            if (!sawRows)
            {
                throw Fail(table, "lacks the field 'rows'");
            }
        }
        catch (JsonException e)
        {
            // Rewrapped so that callers see one exception type for bad data; the reader's message
            // gives the position in the text.
            throw Fail(table, $"is not valid JSON: {e.Message}");
        }
        // The reader checks a text's UTF-8 only when it is read as a string: a name or value in another encoding.
        catch (InvalidOperationException e) when (e.InnerException is DecoderFallbackException)
        {
            throw Fail(table, "holds text that is not UTF-8");
        }
    }

    private static StructuralMaterial ReadStructuralRow(ref Utf8JsonReader reader, int index)
    {
        var f = new RowFields(StructuralTable, index);
        // The whole row is read before any field is checked, so fields may come in any order and
        // an early error can still name the row.
        f.Read(ref reader);
        string name = f.String("name");
        // The initialisers run from top to bottom, so with several bad fields the first in this
        // order is reported. The modulus is scaled by 1e9, so 210 in the table becomes 2.1e11, and
        // a missing one stays 0.
        var row = new StructuralMaterial
        {
            Key = f.Colour("key", required: true),
            Paint = f.Colour("paint", required: false),
            Name = name,
            Voice = f.Enum<MaterialVoice>("voice"),
            Role = f.Enum<MaterialRole>("role"),
            Watertight = f.Bool("watertight"),
            Density = f.Number("density", 0.01f, 100_000f),
            Fill = f.Number("fill", 0f, 1f),
            Stiffness = f.Number("stiffness", 0f, 1f),
            Strength = f.Number("strength", 1e-5f, 1000f),
            Modulus = f.OptionalNumber("modulus", 0f, 10_000f) * 1e9f,
            Combustible = f.Bool("combustible"),
            Ignition = f.Number("ignition", -273f, 10_000f),
            BurnRate = f.Number("burnRate", 0f, 1000f),
            HeatCapacity = f.Number("heatCapacity", 0f, 1e6f),
            Conductivity = f.Number("conductivity", 0f, 1f),
            AshKey = f.Colour("ashKey", required: false),
        };
        // A row with an empty or missing paint is painted in its own key colour.
        return row.Paint == StructuralMaterial.NoKey ? CopyWithPaint(row, row.Key) : row;
    }

    /// <summary>
    /// Builds a new object to change one property. A property added to ReadStructuralRow must be
    /// added here as well, or rows without their own paint would lose it unless the compiler
    /// demands it.
    /// </summary>
    private static StructuralMaterial CopyWithPaint(StructuralMaterial m, uint paint) => new()
    {
        Key = m.Key, Paint = paint, Name = m.Name, Voice = m.Voice, Role = m.Role, Watertight = m.Watertight,
        Density = m.Density, Fill = m.Fill, Stiffness = m.Stiffness, Modulus = m.Modulus, Strength = m.Strength, Combustible = m.Combustible,
        Ignition = m.Ignition, BurnRate = m.BurnRate, HeatCapacity = m.HeatCapacity, Conductivity = m.Conductivity, AshKey = m.AshKey,
    };

    private static ElectricalMaterial ReadElectricalRow(ref Utf8JsonReader reader, int index)
    {
        var f = new RowFields(ElectricalTable, index);
        f.Read(ref reader);
        // Read ahead of the row so that a missing or empty colour can be replaced by white below.
        uint colour = f.Colour("colour", required: false);
        var row = new ElectricalMaterial
        {
            Key = f.Colour("key", required: true),
            Name = f.String("name"),
            Kind = f.Enum<ElectricalKind>("kind"),
            Power = f.Number("power", 0f, 1e9f),
            Thrust = f.Number("thrust", 0f, 1e9f),
            LightRadius = f.Number("lightRadius", 0f, 1e4f),
            Colour = colour == StructuralMaterial.NoKey ? 0xFFFFFFu : colour,
            Area = f.OptionalNumber("area", 0f, 1e4f),
            Incidence = f.OptionalNumber("incidence", -45f, 45f),
            StallAngle = f.OptionalNumber("stallAngle", 0f, 60f),
            LiftSlope = f.OptionalNumber("liftSlope", 0f, 20f),
            Deflection = f.OptionalNumber("deflection", 0f, 60f),
        };
        // A panel that cannot lift would fly as a brick without a word; say which row is short of what.
        if (row.Kind is ElectricalKind.Wing or ElectricalKind.Tailplane && (row.Area <= 0f || row.StallAngle <= 0f || row.LiftSlope <= 0f))
        {
            // Left-out numbers read as 0, so this also catches a panel whose area, stall angle or
            // lift slope is absent. Incidence and deflection may stay 0.
            throw Fail(ElectricalTable, $"row {index} (\"{row.Name}\"): a {row.Kind} needs an area, a stall angle and a lift slope above 0");
        }

        return row;
    }

    /// <summary>
    /// Pads to six digits, so 0xFF prints as #0000FF, the same form the Colour getter reads.
    /// </summary>
    internal static string FormatKey(uint key) => "#" + key.ToString("X6", CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw stands at the call and the
    /// compiler knows the path ends there.
    /// </summary>
    private static StartupDataException Fail(string table, string what) => new($"{table} {what}");

    /// <summary>The scalar fields of one row, gathered first so that errors can name the row.</summary>
    private sealed class RowFields(string table, int index)
    {
        /// <summary>
        /// Text is filled only for strings and Number only for numbers; the token type says which
        /// one counts. Names are case-sensitive, and a name repeated within a row keeps its last
        /// value.
        /// </summary>
        private readonly Dictionary<string, (JsonTokenType Type, string? Text, double Number)> _values = new();
        /// <summary>
        /// Worked out when an error is raised. It falls back to the bare row number if the row has
        /// no name or the name is not a string.
        /// </summary>
        private string Label => _values.TryGetValue("name", out var n) && n.Text is { } s ? $"row {index} (\"{s}\")" : $"row {index}";

        /// <summary>
        /// Starts on the row's opening brace and stops on its closing one, as ReadTable expects.
        /// </summary>
        public void Read(ref Utf8JsonReader reader)
        {
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                reader.Read();
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        _values[name] = (JsonTokenType.String, reader.GetString(), 0);
                        break;
                    case JsonTokenType.Number:
                        _values[name] = (JsonTokenType.Number, null, reader.GetDouble());
                        break;
                    case JsonTokenType.True:
                    case JsonTokenType.False:
                        _values[name] = (reader.TokenType, null, 0);
                        break;
                    default:
                        // Null, objects and arrays keep only their type, so a getter that asks for
                        // the field refuses it, while an unknown field passes unnoticed. The type
                        // must be stored before Skip, which moves on to the closing token.
                        _values[name] = (reader.TokenType, null, 0);
                        reader.Skip();
                        break;
                }
            }
        }

        private StartupDataException Bad(string field, string what) => Fail(table, $"{Label}: field '{field}' {what}");

        public string String(string field)
        {
            if (!_values.TryGetValue(field, out var v))
            {
                throw Bad(field, "is missing");
            }

            // A name of blanks alone is refused; other text is returned untrimmed.
            if (v.Type != JsonTokenType.String || string.IsNullOrWhiteSpace(v.Text))
            {
                throw Bad(field, "must be a non-empty string");
            }

            return v.Text;
        }

        public bool Bool(string field)
        {
            if (!_values.TryGetValue(field, out var v))
            {
                throw Bad(field, "is missing");
            }

            // Only JSON's own true and false pass; the string "true" is refused.
            return v.Type switch
            {
                JsonTokenType.True => true,
                JsonTokenType.False => false,
                _ => throw Bad(field, "must be true or false"),
            };
        }

        public float Number(string field, float min, float max)
        {
            if (!_values.TryGetValue(field, out var v))
            {
                throw Bad(field, "is missing");
            }

            if (v.Type != JsonTokenType.Number)
            {
                throw Bad(field, "must be a number");
            }

            // Narrowed before the test so that the stored value is the one checked. A number such
            // as 1e39 becomes infinity as a float and is refused. Both limits are themselves
            // allowed, and the message shows the number as read.
            float value = (float)v.Number;
            if (!float.IsFinite(value) || value < min || value > max)
            {
                throw Bad(field, string.Create(CultureInfo.InvariantCulture, $"is {v.Number}, outside {min}..{max}"));
            }

            return value;
        }

        /// <summary>A number the table may leave out (0 then).</summary>
        public float OptionalNumber(string field, float min, float max) => _values.ContainsKey(field) ? Number(field, min, max) : 0f;

        public T Enum<T>(string field) where T : struct, Enum
        {
            string text = String(field);
            // Compares names exactly, so "Lamp" is accepted while "lamp" or a numeric text such as
            // "1" is not, which Enum.TryParse would let through as a number.
            foreach (T value in System.Enum.GetValues<T>())
            {
                if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
                {
                    return value;
                }
            }
            throw Bad(field, $"has the unknown value \"{text}\"");
        }

        /// <summary>A "#RRGGBB" field; <see cref="StructuralMaterial.NoKey"/> for "" or an absent optional field.</summary>
        public uint Colour(string field, bool required)
        {
            if (!_values.TryGetValue(field, out var v))
            {
                if (required)
                {
                    throw Bad(field, "is missing");
                }

                return StructuralMaterial.NoKey;
            }
            if (v.Type != JsonTokenType.String)
            {
                throw Bad(field, "must be a \"#RRGGBB\" string");
            }

            string text = v.Text ?? "";
            // An empty text counts as left out only for an optional field; a required one fails
            // the length test below.
            if (text.Length == 0 && !required)
            {
                return StructuralMaterial.NoKey;
            }

            // The hex style allows no sign or blanks, so all six characters must be hex digits.
            // "#0080FF" gives 0x0080FF, that is 33023.
            if (text.Length != 7 || text[0] != '#' ||
                !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint key))
            {
                throw Bad(field, $"is \"{text}\", not a \"#RRGGBB\" colour");
            }

            return key;
        }
    }
}
