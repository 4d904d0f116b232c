using System.Globalization;
using System.Text.Json;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;

namespace Divuvo.Hud.Widgets;

/// <summary>Gives texts an outline of a colour and width. Texts of the bold font share one outline look per colour and
/// width (kept to a ten-thousandth, so 0.2 and 0.20004 share one), made from the preset look among the resources; a
/// text of another font, or any text when the preset is missing, draws its own outline colour and width. Every
/// outlined text is remembered with its latest colour and width (labels that were destroyed are forgotten as new ones
/// come).</summary>
public static class DivuvoTextOutline
{
    /// <summary>Where the preset look lies among the resources.</summary>
    public const string PresetResource = "UI/DivuvoUiBoldSdfOutline";

    /// <summary>The keyword a look must carry for its outline to be drawn.</summary>
    public const string OutlineKeyword = "OUTLINE_ON";

    /// <summary>One outlined text with its latest outline.</summary>
    public readonly record struct Outlined(TextLabel Text, Color32 Colour, float Width);

    /// <summary>The preset as read: its keywords and the font whose atlas it draws with (null when it names none).</summary>
    private sealed record Preset(IReadOnlySet<string> Keywords, string? MainTexture);

    private static readonly List<Outlined> s_labels = [];
    private static readonly Dictionary<ulong, TextOutlineLook> s_looks = [];
    private static Preset? s_preset;
    private static bool s_presetTried;

    /// <summary>Set by tests to read the preset from another text (null for a missing preset); unset reads the
    /// resource file.</summary>
    internal static Func<string?>? PresetTextForTests { get; set; }

    /// <summary>The texts outlined so far.</summary>
    public static IReadOnlyList<Outlined> Labels => s_labels;

    /// <summary>The looks made so far, by key.</summary>
    public static IReadOnlyDictionary<ulong, TextOutlineLook> Looks => s_looks;

    /// <summary>For tests of the running game: no text takes a shared look while set.</summary>
    public static bool QaOff { get; set; }

    /// <summary>Forgets the preset, every look and every text, and clears <see cref="QaOff"/>; runs once when the game
    /// starts.</summary>
    public static void Hook()
    {
        s_preset = null;
        s_presetTried = false;
        s_looks.Clear();
        s_labels.Clear();
        QaOff = false;
    }

    /// <summary>Outlines <paramref name="text"/> in <paramref name="colour"/> (8-bit RGBA) at <paramref name="width"/>
    /// (0..1 of the text's reach); nothing for a missing text.</summary>
    public static void Apply(TextLabel? text, Color32 colour, float width)
    {
        if (text is null)
        {
            return;
        }

        Remember(text, colour, KeptWidth(width));
        TextOutlineLook? look = QaOff ? null : Look(DrawingFont(text), colour, width);
        if (look is null)
        {
            if (IsLook(text.SharedLook))
            {
                text.SharedLook = null;
            }

            float kept = KeptWidth(width);
            UiColor outline = UiColor.FromBytes(colour.R, colour.G, colour.B, colour.A);
            if (text.OutlineColor != outline)
            {
                text.OutlineColor = outline;
            }

            if (text.OutlineWidth != kept)
            {
                text.OutlineWidth = kept;
            }
        }
        else if (!ReferenceEquals(text.SharedLook, look))
        {
            text.SharedLook = look;
        }
    }

    /// <summary>The shared look of <paramref name="font"/> in that colour and width, made on first use; none for a
    /// missing font, a missing preset or one that draws with another font's atlas.</summary>
    public static TextOutlineLook? Look(FontAsset? font, Color32 colour, float width)
    {
        if (font is null)
        {
            return null;
        }

        if (!s_presetTried)
        {
            s_presetTried = true;
            s_preset = LoadPreset();
            if (s_preset is null || !s_preset.Keywords.Contains(OutlineKeyword))
            {
                Log.Warning("DIVUVO_TEXT_OUTLINE no preset " + PresetResource + " with " + OutlineKeyword);
            }
        }

        if (s_preset is not { MainTexture: { } atlas } || !DrawsWith(font, atlas))
        {
            return null;
        }

        ulong key = Key(colour, width);
        if (s_looks.TryGetValue(key, out TextOutlineLook? known))
        {
            return known;
        }

        float w = Math.Clamp(width, 0f, 1f);
        string name = string.Create(CultureInfo.InvariantCulture, $"Bold SDF Outline {colour.R},{colour.G},{colour.B},{colour.A} {w:0.00}");
        var look = new TextOutlineLook(name, font, UiColor.FromBytes(colour.R, colour.G, colour.B, colour.A), w, w,
            s_preset.Keywords.Append(OutlineKeyword));
        s_looks.Add(key, look);
        return look;
    }

    /// <summary>The look is one of <see cref="Looks"/>.</summary>
    public static bool IsLook(TextOutlineLook? look) => look is not null && s_looks.ContainsValue(look);

    /// <summary>Updates the text's entry or adds one.</summary>
    public static void Remember(TextLabel text, Color32 colour, float width)
    {
        for (int i = s_labels.Count - 1; i >= 0; i--)
        {
            TextLabel known = s_labels[i].Text;
            if (ReferenceEquals(known, text))
            {
                s_labels[i] = new Outlined(text, colour, width);
                return;
            }

            if (known.IsDestroyed)
            {
                s_labels.RemoveAt(i);
            }
        }

        s_labels.Add(new Outlined(text, colour, width));
    }

    /// <summary>A look's key: the colour's bytes above (r highest), the width in ten-thousandths below.</summary>
    public static ulong Key(Color32 colour, float width) =>
        ((ulong)colour.R << 56) | ((ulong)colour.G << 48) | ((ulong)colour.B << 40) | ((ulong)colour.A << 32)
        | (uint)MathF.Round(Math.Clamp(width, 0f, 1f) * 10000f, MidpointRounding.ToEven);

    /// <summary>The width as it is drawn: clamped to 0..1 and kept to a ten-thousandth.</summary>
    public static float KeptWidth(float width) => MathF.Round(Math.Clamp(width, 0f, 1f) * 10000f, MidpointRounding.ToEven) / 10000f;

    /// <summary>The face the text's glyphs come from: the bold face of a bold text whose font has one.</summary>
    private static FontAsset DrawingFont(TextLabel text) => text.Bold && text.Font.Bold is { } bold ? bold : text.Font;

    /// <summary>The preset's atlas is the font's: the face file it names is the one the font was made from.</summary>
    private static bool DrawsWith(FontAsset font, string atlas) =>
        string.Equals(font.Name, Path.GetFileNameWithoutExtension(atlas), StringComparison.Ordinal);

    private static Preset? LoadPreset()
    {
        string? text;
        if (PresetTextForTests is { } read)
        {
            text = read();
        }
        else
        {
            try
            {
                text = File.ReadAllText(FontAsset.FindResource(PresetResource + ".json"));
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                text = null;
            }
        }

        if (text is null)
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            var keywords = new HashSet<string>(StringComparer.Ordinal);
            if (root.TryGetProperty("keywords", out JsonElement list) && list.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement keyword in list.EnumerateArray())
                {
                    if (keyword.GetString() is { Length: > 0 } word)
                    {
                        keywords.Add(word);
                    }
                }
            }

            string? main = root.TryGetProperty("mainTexture", out JsonElement texture) && texture.ValueKind == JsonValueKind.String
                ? texture.GetString() : null;
            return new Preset(keywords, string.IsNullOrEmpty(main) ? null : main);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
