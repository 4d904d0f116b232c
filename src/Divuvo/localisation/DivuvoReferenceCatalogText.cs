namespace Divuvo.Localisation;

/// <summary>Texts of the tool and ship catalogue drawer, with their own base table and the added languages' catalogue maps.</summary>
public static partial class DivuvoReferenceCatalogText
{
    private static readonly Dictionary<string, string[]> _strings = BuildStrings();

    /// <summary>Catalogue key to English, Russian, Polish, German.</summary>
    public static IReadOnlyDictionary<string, string[]> Strings => _strings;

    /// <summary>The catalogue text of a key; keys outside the catalogue go to <see cref="ReferenceUiText.T"/>.</summary>
    public static string T(string? key)
    {
        // A null key is a caller's slip; it reads as no text rather than taking the drawer down.
        if (key == null)
        {
            return string.Empty;
        }

        if (!_strings.TryGetValue(key, out string[]? row))
        {
            return ReferenceUiText.T(key);
        }

        string code = ReferenceUiText.LanguageCode;
        int column = ReferenceUiText.BaseColumn(code);
        if (column >= 0)
        {
            return row[column];
        }

        ReferenceUiLanguage? added = ReferenceUiLanguages.Find(code);
        if (added != null && added.Catalog.TryGetValue(key, out string? text))
        {
            return text;
        }

        return row[0];
    }
}
