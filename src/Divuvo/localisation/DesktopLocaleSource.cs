using System.Globalization;

namespace Divuvo.Localisation;

/// <summary>
/// The desktop's stand-in for the phone's locale: the UI culture of the process, and when that is
/// the invariant culture (a bare container, LANG=C), the locale environment variables.
/// </summary>
public sealed class DesktopLocaleSource : ILocaleSource
{
    // ISO 639-1 codes of the engine's system-language values, by value.
    private static readonly string[] SystemCodes =
    {
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de",
        "el", "he", "hu", "is", "id", "it", "ja", "ko", "lv", "lt", "nb", "pl", "pt", "ro", "ru", "sh",
        "sk", "sl", "es", "sv", "th", "tr", "uk", "vi",
    };

    private readonly Func<string, string?> _environment;

    public DesktopLocaleSource()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    /// <summary>Reads the locale variables through <paramref name="environment"/> (tests pass a table).</summary>
    public DesktopLocaleSource(Func<string, string?> environment)
    {
        _environment = environment;
    }

    public string? PhoneLanguage()
    {
        try
        {
            CultureInfo culture = CultureInfo.CurrentUICulture;
            culture.ClearCachedData();
            if (!string.IsNullOrEmpty(culture.Name))
            {
                return culture.TwoLetterISOLanguageName;
            }
        }
        catch (CultureNotFoundException)
        {
            // Falls through to the environment.
        }

        return LanguageFromEnvironment();
    }

    public int SystemLanguage()
    {
        string? code = LanguageFromEnvironment();
        if (code == null)
        {
            return (int)Localisation.SystemLanguage.Unknown;
        }

        if (code is "no" or "nn")
        {
            return (int)Localisation.SystemLanguage.Norwegian;
        }

        if (code is "hr" or "sr" or "bs")
        {
            return (int)Localisation.SystemLanguage.SerboCroatian;
        }

        int index = Array.IndexOf(SystemCodes, code);
        return index >= 0 ? index : (int)Localisation.SystemLanguage.Unknown;
    }

    /// <summary>The language part of the first set locale variable: "de_DE.UTF-8" gives "de";
    /// "C" and "POSIX" name no language.</summary>
    internal string? LanguageFromEnvironment()
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = _environment(name);
            if (string.IsNullOrEmpty(value))
            {
                continue;
            }

            int end = value.IndexOfAny(new[] { '_', '.', '@', '-' });
            string lang = (end < 0 ? value : value[..end]).ToLowerInvariant();
            if (lang is "c" or "posix" || lang.Length < 2 || lang.Length > 3)
            {
                return null;
            }

            return lang;
        }

        return null;
    }
}
