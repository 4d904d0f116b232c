using System.Globalization;
using Divuvo.UI;

namespace Divuvo.Localisation;

/// <summary>
/// Ship-control phrases, looked up by their Russian source text, and tool names by tool icon.
/// The language in force is cached here as a base column, an added record and culture data.
/// </summary>
public static partial class ReferenceControlText
{
    private static readonly string[][] _toolNames = BuildToolNames();
    private static readonly Dictionary<string, string[]> _phrases = BuildPhrases();
    private static int _languageIndex = -1;
    private static ReferenceUiLanguage? _added;
    private static CultureInfo? _culture;

    /// <summary>A key of the base text table whose text replaces the helicopter tool's name
    /// (the UFO's name while the UFO is chosen); written by the host.</summary>
    public static string? HelicopterNameKey;

    static ReferenceControlText()
    {
        ReferenceUiText.Changed += RefreshLanguage;
    }

    /// <summary>Tool names by tool icon id; columns Russian, English, Polish, German.</summary>
    public static IReadOnlyList<string[]> ToolNames => _toolNames;

    /// <summary>Russian source text to English, Polish, German.</summary>
    public static IReadOnlyDictionary<string, string[]> Phrases => _phrases;

    /// <summary>Culture data of the language in force, or the invariant culture.</summary>
    public static CultureInfo Culture
    {
        get
        {
            if (_culture == null)
            {
                RefreshLanguage();
            }

            return _culture!;
        }
    }

    /// <summary>The base column in force: 0 Russian, 1 English (also every added language), 2 Polish, 3 German.</summary>
    public static int LanguageIndex
    {
        get
        {
            if (_languageIndex < 0)
            {
                RefreshLanguage();
            }

            return _languageIndex;
        }
    }

    public static void RefreshLanguage()
    {
        string code = ReferenceUiText.LanguageCode;
        _added = ReferenceUiLanguages.Find(code);
        _languageIndex = code switch
        {
            "ru" => 0,
            "pl" => 2,
            "de" => 3,
            _ => 1,
        };
        try
        {
            _culture = CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            _culture = CultureInfo.InvariantCulture;
        }
    }

    /// <summary>The phrase for its Russian source text in the language in force.</summary>
    public static string T(string? russian)
    {
        if (russian == null)
        {
            return string.Empty;
        }

        int index = LanguageIndex;
        ReferenceUiLanguage? added = _added;
        if (added != null && added.Phrases.TryGetValue(russian, out string? own))
        {
            return own;
        }

        if (index != 0 && _phrases.TryGetValue(russian, out string[]? row))
        {
            return row[index - 1];
        }

        return russian;
    }

    /// <summary>The display name of a tool, or <paramref name="fallback"/> for an id out of range.</summary>
    public static string ToolName(DivuvoUiToolIconId id, string fallback)
    {
        string? heliKey = HelicopterNameKey;
        if (id == DivuvoUiToolIconId.Helicopter && !string.IsNullOrEmpty(heliKey))
        {
            return ReferenceUiText.T(heliKey);
        }

        int i = (int)id;
        if (i < 0 || i >= _toolNames.Length)
        {
            return fallback;
        }

        int column = LanguageIndex;
        ReferenceUiLanguage? added = _added;
        if (added != null && added.Tools.Length > i)
        {
            return added.Tools[i];
        }

        return _toolNames[i][column];
    }
}
