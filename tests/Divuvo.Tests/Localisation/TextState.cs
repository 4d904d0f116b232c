/*
 * Attaches a new in-memory preference store and a fake locale source to the static text classes,
 * so a test starts from the language inputs it names and not from what an earlier test left.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

/// <summary>Puts the text machinery into a known state for one test.</summary>
internal static class TextState
{
    public static MemoryPreferenceStore Reset(string? language = null, string? phone = "en",
        SystemLanguage system = SystemLanguage.Unknown)
    {
        var store = new MemoryPreferenceStore();
        // Null leaves the preference unset instead of storing an empty one.
        if (language != null)
        {
            store.SetString(ReferenceUiText.LanguagePreference, language);
        }

        ReferenceUiText.Attach(store, new FakeLocaleSource(phone, system));
        ReferenceControlText.HelicopterNameKey = null;
        ReferenceControlText.RefreshLanguage();
        return store;
    }

    public static void Use(string language)
    {
        ReferenceUiText.SetLanguage(language);
    }
}
