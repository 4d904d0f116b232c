using System.Reflection;
using Divuvo.Localisation;
using Xunit.Sdk;

namespace Divuvo.Tests.Localisation;

/// <summary>Puts the text machinery back as it was before each test: the attached preferences and locale source, the
/// language and text scale stored in those preferences, and the helicopter's name key. The text state is process-wide,
/// so without this a test that ends in Catalan leaves Catalan chosen for every test that runs after it.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method, AllowMultiple = false)]
public sealed class RestoresTextStateAttribute : BeforeAfterTestAttribute
{
    // The tests that carry this run one after another (their collection runs alone), so one saved state is enough.
    private static Snapshot? s_saved;

    /// <summary>The state saved before the test that runs now; null outside such a test.</summary>
    internal static Snapshot? Saved => s_saved;

    public override void Before(MethodInfo methodUnderTest) => s_saved = Snapshot.Take();

    public override void After(MethodInfo methodUnderTest)
    {
        s_saved?.Restore();
        s_saved = null;
    }

    internal sealed record Snapshot(IPreferenceStore Preferences, ILocaleSource Locale, string Language, float TextScale, string? HelicopterNameKey)
    {
        public static Snapshot Take()
        {
            (IPreferenceStore preferences, ILocaleSource locale) = ReferenceUiText.Attached;
            return new Snapshot(preferences, locale, preferences.GetString(ReferenceUiText.LanguagePreference, ReferenceUiText.SystemChoice)
                ?? ReferenceUiText.SystemChoice, preferences.GetFloat(ReferenceUiText.TextScalePreference, 1f), ReferenceControlText.HelicopterNameKey);
        }

        public void Restore()
        {
            // A test may have written into the store it found rather than attaching its own.
            if (!string.Equals(Preferences.GetString(ReferenceUiText.LanguagePreference, ReferenceUiText.SystemChoice), Language, StringComparison.Ordinal))
            {
                Preferences.SetString(ReferenceUiText.LanguagePreference, Language);
            }

            if (!Preferences.GetFloat(ReferenceUiText.TextScalePreference, 1f).Equals(TextScale))
            {
                Preferences.SetFloat(ReferenceUiText.TextScalePreference, TextScale);
            }

            ReferenceUiText.Attach(Preferences, Locale);
            ReferenceControlText.HelicopterNameKey = HelicopterNameKey;
            ReferenceControlText.RefreshLanguage();
        }
    }
}
