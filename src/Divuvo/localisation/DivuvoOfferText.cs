namespace Divuvo.Localisation;

/// <summary>Offer-domain texts (the helicopter picker's title), with a base table and the added languages' offer maps.</summary>
public static partial class DivuvoOfferText
{
    private static readonly Dictionary<string, string[]> _strings = BuildStrings();

    /// <summary>Offer key to English, Russian, Polish, German.</summary>
    public static IReadOnlyDictionary<string, string[]> Strings => _strings;

    /// <summary>The base column of the language in force: 1 Russian, 2 Polish, 3 German, 0 otherwise.</summary>
    public static int Column => ReferenceUiText.LanguageCode switch
    {
        "ru" => 1,
        "pl" => 2,
        "de" => 3,
        _ => 0,
    };

    /// <summary>The added language in force when <see cref="Column"/> is 0; null otherwise and for English.</summary>
    public static ReferenceUiLanguage? Added => Column == 0 ? ReferenceUiLanguages.Find(ReferenceUiText.LanguageCode) : null;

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

        ReferenceUiLanguage? added = Added;
        if (added != null && added.Offers.TryGetValue(key, out string? own) && own.Length > 0)
        {
            return own;
        }

        string text = row[Column];
        return text.Length > 0 ? text : row[0];
    }
}
