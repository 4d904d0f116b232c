namespace Divuvo.Localisation;

/// <summary>
/// The one place the screens get their words and their text size from: the language in force,
/// text lookup with its fallbacks, variants, formatting, upper case, language names and the text
/// scale. The tables are built once, at the first use of the class.
/// </summary>
public static partial class ReferenceUiText
{
    public const string LanguagePreference = "DivuvoMvp.UI.Language.v2";
    public const string TextScalePreference = "DivuvoMvp.UI.TextScale.v2";
    public const string SystemChoice = "system";

    private static readonly string[] _codes = { "en", "ru", "pl", "de" };

    private static readonly string[] _languages =
    {
        "en", "ru", "pl", "de", "es", "pt", "fr", "it", "tr", "id", "vi", "uk", "af", "az", "ms", "ca",
        "cs", "da", "et", "eu", "fil", "gl", "hr", "is", "zu", "sw", "lv", "lt", "hu", "nl", "nb", "ro",
        "rm", "sq", "sk", "sl", "fi", "sv", "el", "be", "bg", "kk", "ky", "mk", "mn", "sr",
    };

    private static readonly string[] _languageChoices = BuildChoices();

    private static readonly Dictionary<string, string[]> _strings = BuildStrings();

    private static readonly Dictionary<string, string?[]> _variants = BuildVariants();

    // PERF: the variant lookup joins key, "@" and variant on the stack and asks the map through
    // its span view, so no composite key string is made per call.
    private static readonly Dictionary<string, string?[]>.AlternateLookup<ReadOnlySpan<char>> _variantsBySpan =
        _variants.GetAlternateLookup<ReadOnlySpan<char>>();

    // The language whose capitals the labels draw; found again after the language or its source changes.
    private static string? _upperCode;

    static ReferenceUiText()
    {
        ApplicationFocus.FocusChanged += OnApplicationFocus;
        Divuvo.Engine.UI.Text.RichText.UpperCaseRule = UpperChar;
        // The ship-control texts hear a new language first: a panel that refreshes on the change reads their tool
        // names and phrases in the new language, whenever that panel first asked for them.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(ReferenceControlText).TypeHandle);
    }

    /// <summary>The four base codes in column order: English, Russian, Polish, German.</summary>
    public static IReadOnlyList<string> Codes => _codes;

    /// <summary>The 46 codes that can be in force: the base four, then the added languages in registry order.</summary>
    public static IReadOnlyList<string> Languages => _languages;

    /// <summary>The settings panel's language list: "system", Russian before English, then the added languages.</summary>
    public static IReadOnlyList<string> LanguageChoices => _languageChoices;

    /// <summary>Text key to its four texts in <see cref="Codes"/> order.</summary>
    public static IReadOnlyDictionary<string, string[]> Strings => _strings;

    /// <summary>Variant key (key, "@", variant) to four slots in <see cref="Codes"/> order; a null slot has no text.</summary>
    public static IReadOnlyDictionary<string, string?[]> Variants => _variants;

    private static string[] BuildChoices()
    {
        var choices = new string[_languages.Length + 1];
        choices[0] = SystemChoice;
        choices[1] = "ru";
        choices[2] = "en";
        Array.Copy(_languages, 2, choices, 3, _languages.Length - 2);
        return choices;
    }

    private static int IndexOf(string[] codes, string? code)
    {
        if (code == null)
        {
            return -1;
        }

        for (int i = 0; i < codes.Length; i++)
        {
            if (string.Equals(codes[i], code, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    internal static bool IsLanguage(string? code) => IndexOf(_languages, code) >= 0;

    /// <summary>Column of <paramref name="code"/> in the base tables, or -1 for an added language.</summary>
    internal static int BaseColumn(string code) => IndexOf(_codes, code);
}
