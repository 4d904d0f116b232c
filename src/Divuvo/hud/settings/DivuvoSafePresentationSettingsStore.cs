using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Divuvo.Presentation;

namespace Divuvo.Hud.Settings;

/// <summary>The presentation settings' draft in the stored preferences, as the JSON of <see cref="Payload"/> (field
/// names as keys, enums as numbers). A stored draft that cannot be read is never taken and never removed: the caller
/// falls back to the golden values and the text stays for a later version to read.</summary>
public sealed class DivuvoSafePresentationSettingsStore
{
    public const string PreferenceKey = "DivuvoMvp.SafePresentation.v2.State";
    public const int CurrentSchemaVersion = 2;

    private readonly IDivuvoSafeSettingsPreferences _preferences;

    public DivuvoSafePresentationSettingsStore(IDivuvoSafeSettingsPreferences preferences) =>
        _preferences = preferences ?? throw new ArgumentNullException(nameof(preferences));

    /// <summary>The stored form: the schema and the draft.</summary>
    public sealed class Payload
    {
        public int SchemaVersion { get; set; } = CurrentSchemaVersion;

        public DivuvoSafePresentationSettingsValue Draft { get; set; } = DivuvoSafePresentationSettingsValue.Golden;
    }

    /// <summary>The stored draft; false with the golden value when none is stored or it cannot be taken (another schema,
    /// malformed JSON, a value out of range). Fields the JSON lacks keep their golden values.</summary>
    public bool TryLoadDraft(out DivuvoSafePresentationSettingsValue value)
    {
        value = DivuvoSafePresentationSettingsValue.Golden;
        if (!_preferences.HasKey(PreferenceKey))
        {
            return false;
        }

        Payload payload;
        try
        {
            payload = Read(_preferences.GetString(PreferenceKey));
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }

        if (payload.SchemaVersion != CurrentSchemaVersion || !payload.Draft.IsValid)
        {
            return false;
        }

        value = payload.Draft;
        return true;
    }

    public void SaveDraft(DivuvoSafePresentationSettingsValue value)
    {
        value.ValidateOrThrow();
        _preferences.SetString(PreferenceKey, Write(new Payload { SchemaVersion = CurrentSchemaVersion, Draft = value }));
        _preferences.Save();
    }

    public void ResetToGolden()
    {
        if (_preferences.HasKey(PreferenceKey))
        {
            _preferences.DeleteKey(PreferenceKey);
            _preferences.Save();
        }
    }

    public static string Write(Payload payload)
    {
        var buffer = new ArrayBufferWriter<byte>(192);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            DivuvoSafePresentationSettingsValue d = payload.Draft;
            writer.WriteStartObject();
            writer.WriteNumber(nameof(Payload.SchemaVersion), payload.SchemaVersion);
            writer.WriteStartObject(nameof(Payload.Draft));
            writer.WriteBoolean(nameof(d.ReferenceCameraFraming), d.ReferenceCameraFraming);
            writer.WriteNumber(nameof(d.WakeMode), (int)d.WakeMode);
            writer.WritePropertyName(nameof(d.FaunaSizeMultiplier));
            writer.WriteRawValue(FloatText(d.FaunaSizeMultiplier), skipInputValidation: true);
            writer.WriteNumber(nameof(d.SeaDrawMode), (int)d.SeaDrawMode);
            writer.WriteNumber(nameof(d.SeaSkinIndex), d.SeaSkinIndex);
            writer.WriteNumber(nameof(d.EnvironmentDraft), (int)d.EnvironmentDraft);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A float as the shortest text that reads back to it, always with a decimal point (1 is written 1.0, as
    /// the engine's writer does). Only finite values are stored.</summary>
    private static string FloatText(float value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E') < 0 ? text + ".0" : text;
    }

    /// <summary>Reads over a golden payload; a field of the wrong kind throws (<see cref="InvalidOperationException"/>
    /// or <see cref="FormatException"/>), as does malformed JSON (<see cref="JsonException"/>).</summary>
    public static Payload Read(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("The stored presentation settings are not an object");
        }

        var payload = new Payload { SchemaVersion = 0 };
        if (root.TryGetProperty(nameof(Payload.SchemaVersion), out JsonElement schema))
        {
            payload.SchemaVersion = schema.GetInt32();
        }

        if (root.TryGetProperty(nameof(Payload.Draft), out JsonElement draft))
        {
            if (draft.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The stored presentation draft is not an object");
            }

            DivuvoSafePresentationSettingsValue d = payload.Draft;
            if (draft.TryGetProperty(nameof(d.ReferenceCameraFraming), out JsonElement framing))
            {
                d = d with { ReferenceCameraFraming = framing.GetBoolean() };
            }

            if (draft.TryGetProperty(nameof(d.WakeMode), out JsonElement wake))
            {
                d = d with { WakeMode = (DivuvoSafeWakeMode)wake.GetInt32() };
            }

            if (draft.TryGetProperty(nameof(d.FaunaSizeMultiplier), out JsonElement fauna))
            {
                d = d with { FaunaSizeMultiplier = fauna.GetSingle() };
            }

            if (draft.TryGetProperty(nameof(d.SeaDrawMode), out JsonElement sea))
            {
                d = d with { SeaDrawMode = (DivuvoOceanRenderMode)sea.GetInt32() };
            }

            if (draft.TryGetProperty(nameof(d.SeaSkinIndex), out JsonElement skin))
            {
                d = d with { SeaSkinIndex = skin.GetInt32() };
            }

            if (draft.TryGetProperty(nameof(d.EnvironmentDraft), out JsonElement environment))
            {
                d = d with { EnvironmentDraft = (DivuvoSafeEnvironmentDraft)environment.GetInt32() };
            }

            payload.Draft = d;
        }

        return payload;
    }
}
