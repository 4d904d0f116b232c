/*
 * Checks how DesktopLocaleSource finds the language from the UI culture and the locale variables.
 * The variables come through a delegate, so the tests supply their own values and leave the
 * process environment alone. The UI culture has no such opening, so tests that change it put the
 * old one back in a finally block, even when an assertion fails.
 */
using System.Globalization;
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class DesktopLocaleSourceTests
{
    [Theory]
    [InlineData("de-DE", null, "de")]
    [InlineData("fil-PH", null, "fil")]
    [InlineData("nb-NO", null, "nb")]
    [InlineData("", "pl_PL.UTF-8", "pl")] // invariant culture: the locale variables speak
    [InlineData("", "C", null)]
    [InlineData("", null, null)]
    public void DeviceLanguageComesFromTheUiCultureThenTheEnvironment(string culture, string? lang, string? expected)
    {
        CultureInfo before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            // Just LANG is answered and other names give null, so with an empty culture
            // "pl_PL.UTF-8" must give "pl", while "C" names no language and gives null.
            var source = new DesktopLocaleSource(name => name == "LANG" ? lang : null);
            Assert.Equal(expected, source.PhoneLanguage());
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, which wins over LANG: with English, French and Swedish set at
    /// once the result is Swedish.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, SystemLanguage.German)]
    [InlineData("en_US.UTF-8", "fr_FR.UTF-8", null, SystemLanguage.French)] // LC_MESSAGES before LANG
    [InlineData("en_US.UTF-8", "fr_FR", "sv_SE", SystemLanguage.Swedish)] // LC_ALL before both
    [InlineData("hr_HR.UTF-8", null, null, SystemLanguage.SerboCroatian)]
    [InlineData("nn_NO.UTF-8", null, null, SystemLanguage.Norwegian)]
    [InlineData("ja_JP.UTF-8", null, null, SystemLanguage.Japanese)]
    [InlineData("gl_ES.UTF-8", null, null, SystemLanguage.Unknown)] // no engine value for Galician
    [InlineData("POSIX", null, null, SystemLanguage.Unknown)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    public void SystemLanguageComesFromTheLocaleVariables(string? lang, string? messages, string? all, SystemLanguage expected)
    {
        var env = new Dictionary<string, string?> { ["LANG"] = lang, ["LC_MESSAGES"] = messages, ["LC_ALL"] = all };
        var source = new DesktopLocaleSource(name => env.GetValueOrDefault(name));
        // The source returns the enum's number as an int, so the expected value is cast to match.
        Assert.Equal((int)expected, source.SystemLanguage());
    }

    [Fact]
    public void SystemChoiceOnAGermanDesktopShowsGerman()
    {
        CultureInfo before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = new CultureInfo("de-AT");
        try
        {
            // The delegate gives null for every variable, so German can come just from the de-AT
            // culture, whose region is dropped to reach "de".
            ReferenceUiText.Attach(new MemoryPreferenceStore(), new DesktopLocaleSource(_ => null));
            Assert.Equal("de", ReferenceUiText.LanguageCode);
            Assert.Equal("Werft", ReferenceUiText.T("shipyard"));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
            // Attach changed the static text state, so it is reset before another test in the
            // collection reads it.
            TextState.Reset();
        }
    }
}
