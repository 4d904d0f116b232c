namespace Divuvo.Localisation;

public static partial class ReferenceUiText
{
    private static readonly string[] _systemCodes =
    {
        "af", "en", "eu", "be", "bg", "ca", "en", "cs", "da", "nl", "en", "et", "en", "fi", "fr", "de",
        "el", "en", "hu", "is", "id", "it", "en", "en", "lv", "lt", "nb", "pl", "pt", "ro", "ru", "hr",
        "sk", "sl", "es", "sv", "en", "tr", "uk", "vi",
    };

    private static IPreferenceStore _preferences = new MemoryPreferenceStore();
    private static ILocaleSource _locale = new DesktopLocaleSource();
    private static string? _phoneCode;

    /// <summary>Raised after the language or the text scale is set, also when the value did not change.</summary>
    public static event Action? Changed;

    /// <summary>
    /// Plugs in the stored preferences and the locale source. Forgets the detected device language,
    /// so the next lookup asks the new source.
    /// </summary>
    public static void Attach(IPreferenceStore preferences, ILocaleSource locale)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(locale);
        _preferences = preferences;
        _locale = locale;
        _phoneCode = null;
        _upperCode = null;
    }

    /// <summary>The preferences and the locale source plugged in now, so whoever swaps them can put them back.</summary>
    internal static (IPreferenceStore Preferences, ILocaleSource Locale) Attached => (_preferences, _locale);

    /// <summary>The stored choice: "system" or a language code ("system" when nothing is stored).</summary>
    public static string SelectedLanguage => _preferences.GetString(LanguagePreference, SystemChoice) ?? SystemChoice;

    /// <summary>The language in force, always one of <see cref="Languages"/>.</summary>
    public static string LanguageCode
    {
        get
        {
            string selected = SelectedLanguage;
            if (IsLanguage(selected))
            {
                return selected;
            }

            if (_phoneCode == null)
            {
                string code = LocaleCode(PhoneLocale()) ?? SystemCode(SafeSystemLanguage());
                _phoneCode = IsLanguage(code) ? code : "en";
            }

            return _phoneCode;
        }
    }

    /// <summary>The text scale, 1 to 1.4.</summary>
    public static float TextScale => ClampScale(_preferences.GetFloat(TextScalePreference, 1f));

    /// <summary>The device's language as the platform reports it, or null when it cannot tell.</summary>
    public static string? PhoneLocale()
    {
        try
        {
            return _locale.PhoneLanguage();
        }
        catch (Exception)
        {
            // A failing platform never stops the lookup; detection falls back to the system language.
            return null;
        }
    }

    /// <summary>A device locale's language as a code of <see cref="Languages"/>, or null.</summary>
    public static string? LocaleCode(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
        {
            return null;
        }

        string code = locale.ToLowerInvariant();
        code = code switch
        {
            "in" => "id",
            "tl" => "fil",
            "no" or "nn" => "nb",
            _ => code,
        };
        int index = IndexOf(_languages, code);
        return index >= 0 ? _languages[index] : null;
    }

    /// <summary>The code for an engine system-language value; values outside the table give "en".</summary>
    public static string SystemCode(SystemLanguage language)
    {
        uint value = (uint)(int)language;
        return value < (uint)_systemCodes.Length ? _systemCodes[value] : "en";
    }

    public static void SetLanguage(string code)
    {
        if (code != SystemChoice && !IsLanguage(code))
        {
            throw new ArgumentOutOfRangeException(nameof(code), code, "Not \"system\" nor a language code.");
        }

        _preferences.SetString(LanguagePreference, code);
        _preferences.Save();
        _upperCode = null;
        Changed?.Invoke();
    }

    public static void SetTextScale(float scale)
    {
        if (!float.IsFinite(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "The text scale must be a finite number.");
        }

        _preferences.SetFloat(TextScalePreference, ClampScale(scale));
        _preferences.Save();
        Changed?.Invoke();
    }

    private static float ClampScale(float scale)
    {
        // A stored value that is not a number (a damaged preferences file) reads as the default
        // instead of reaching fifty label sizes as NaN.
        if (float.IsNaN(scale))
        {
            return 1f;
        }

        return scale < 1f ? 1f : scale > 1.4f ? 1.4f : scale;
    }

    private static SystemLanguage SafeSystemLanguage()
    {
        try
        {
            return (SystemLanguage)_locale.SystemLanguage();
        }
        catch (Exception)
        {
            return SystemLanguage.Unknown;
        }
    }

    private static void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            _phoneCode = null;
            _upperCode = null;
        }
    }
}
