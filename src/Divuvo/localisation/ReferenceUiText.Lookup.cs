using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Divuvo.Localisation;

public static partial class ReferenceUiText
{
    private const int StackKeyLimit = 256;

    /// <summary>The text of a key in the language in force: empty for null, the key itself when no
    /// row holds it, the English text when the added language lacks it.</summary>
    public static string T(string? key)
    {
        if (key == null)
        {
            return string.Empty;
        }

        if (!_strings.TryGetValue(key, out string[]? row))
        {
            return key;
        }

        string code = LanguageCode;
        int column = BaseColumn(code);
        if (column >= 0)
        {
            return row[column];
        }

        ReferenceUiLanguage? added = ReferenceUiLanguages.Find(code);
        if (added != null && added.Ui.TryGetValue(key, out string? text))
        {
            return text;
        }

        return row[0];
    }

    /// <summary>The wording of a text that agrees with one subject (a tool, a world event), else the plain text.</summary>
    public static string Variant(string? key, string? variant)
    {
        string plain = T(key);
        if (key == null || string.IsNullOrEmpty(variant))
        {
            return plain;
        }

        int length = key.Length + 1 + variant.Length;
        Span<char> composite = length <= StackKeyLimit ? stackalloc char[length] : new char[length];
        key.AsSpan().CopyTo(composite);
        composite[key.Length] = '@';
        variant.AsSpan().CopyTo(composite[(key.Length + 1)..]);

        string code = LanguageCode;
        int column = BaseColumn(code);
        string? candidate = null;
        if (column >= 0)
        {
            if (_variantsBySpan.TryGetValue(composite, out string?[]? slots) && slots.Length > column)
            {
                candidate = slots[column];
            }
        }
        else
        {
            ReferenceUiLanguage? added = ReferenceUiLanguages.Find(code);
            if (added != null && added.UiBySpan.TryGetValue(composite, out string? text))
            {
                candidate = text;
            }
        }

        return string.IsNullOrEmpty(candidate) ? plain : candidate;
    }

    /// <summary>The text of a key with its items filled under the invariant culture; a text that
    /// does not fit the values comes back unformatted.</summary>
    public static string Format(string? key, params object?[] values)
    {
        string text = T(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, values!);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>Upper case by the rules of the language in force.</summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? Upper(string? text) => ReferenceUiLanguages.Upper(LanguageCode, text);

    /// <summary>One letter in capitals by the rules of the language in force: the rule of the labels drawn in
    /// capitals (titles of the settings sheet, the pause card, the loading screen).</summary>
    public static char UpperChar(char c) => ReferenceUiLanguages.UpperChar(_upperCode ??= LanguageCode, c);

    /// <summary>The name of a language for the language list; "system" and unknown codes read as the text of "system".</summary>
    public static string LanguageName(string? code)
    {
        switch (code)
        {
            case "ru": return "Русский";
            case "pl": return "Polski";
            case "de": return "Deutsch";
            case "en": return "English";
        }

        return ReferenceUiLanguages.Find(code)?.Name ?? T(SystemChoice);
    }
}
