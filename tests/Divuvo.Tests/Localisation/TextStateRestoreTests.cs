/*
 * Proves that the saved text state can be put back after a test has changed it. Each case of the
 * theory starts from German, takes a snapshot, makes one kind of change, restores, and then checks
 * the whole state, so a side effect on another part is noticed too.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public sealed class TextStateRestoreTests
{
    [Fact]
    public void ATestOfTheCollectionRunsWithTheStateSavedBeforeIt()
    {
        // The collection's attribute reached this test: whatever it changes is put back after it.
        Assert.NotNull(RestoresTextStateAttribute.Saved);
    }

    [Theory]
    [InlineData("own store")]
    [InlineData("found store")]
    [InlineData("text scale")]
    [InlineData("helicopter name")]
    public void RestoringGivesBackTheLanguageTheStoreAndTheLocaleFound(string change)
    {
        MemoryPreferenceStore found = TextState.Reset("de");
        ILocaleSource locale = ReferenceUiText.Attached.Locale;
        // Taken after the set-up and before the change, so it holds the German state.
        var saved = RestoresTextStateAttribute.Snapshot.Take();
        switch (change)
        {
            case "own store":
                TextState.Reset("ca", phone: "ca");
                break;
            // Here the attached store stays the same object, so restoring has to bring back the
            // language and not just the reference.
            case "found store":
                ReferenceUiText.SetLanguage("ca");
                break;
            case "text scale":
                ReferenceUiText.SetTextScale(1.3f);
                break;
            default:
                ReferenceControlText.HelicopterNameKey = "heli_kind_ufo";
                break;
        }

        saved.Restore();

        Assert.Same(found, ReferenceUiText.Attached.Preferences);
        Assert.Same(locale, ReferenceUiText.Attached.Locale);
        Assert.Equal("de", ReferenceUiText.LanguageCode);
        Assert.Equal(1f, ReferenceUiText.TextScale);
        Assert.Null(ReferenceControlText.HelicopterNameKey);
        Assert.Equal("Stopp", ReferenceControlText.T("Стоп"));
    }
}
