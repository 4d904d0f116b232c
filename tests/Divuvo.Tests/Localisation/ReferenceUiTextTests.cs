/*
 * Checks the texts the game shows: which language is in force, how a key or a key with a variant
 * becomes a text, how values are filled in, and how changes of language and text scale are stored
 * and announced. Most tests first call TextState.Reset with a stored choice and, where it matters,
 * a device locale and a system language, then read the static ReferenceUiText. The setters are
 * followed through to the preference store, whose SaveCount shows whether a change was saved, and
 * to the Changed event.
 */
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// ReferenceUiText is static, so the language, the store and the subscribers are shared with the
/// other localisation tests. xUnit runs the classes of one collection one after another, which
/// keeps them from changing the language under each other.
/// </summary>
[Collection(LocalisationCollection.Name)]
public class ReferenceUiTextTests
{
    [Theory]
    [InlineData("en", "shipyard_mat_7", "Canvas")]
    [InlineData("ru", "shipyard_mat_7", "Парусина")]
    [InlineData("pl", "on", "Wł.")]
    [InlineData("de", "control", "Steuerung")]
    [InlineData("ca", "tool_rent_available", "Disponible per llogar")] // the added language's own row
    [InlineData("ca", "shipyard_mat_7", "Lona")] // the added language's own shipyard word
    [InlineData("es", "loading", "Cargando…")]
    [InlineData("ru", "no_such_key", "no_such_key")] // absent from the table: the key itself
    [InlineData("ca", "no_such_key", "no_such_key")]
    [InlineData("ru", "Settings", "Settings")] // keys compare case-sensitively
    [InlineData("ca", "active@storm", "active@storm")] // a variant row is never a plain text
    public void LookupFollowsTheFallbackChain(string language, string key, string expected)
    {
        // The language has to be set before the lookup, because T takes only the key. A key
        // without a row comes back as itself, so a missing text shows on screen as its key and
        // does not throw.
        TextState.Reset(language);
        Assert.Equal(expected, ReferenceUiText.T(key));
    }

    // Labels styled in capitals (the settings title, the pause card) once took the invariant capitals: Greek kept its
    // tonos (ΡΥΘΜΊΣΕΙΣ) and Turkish lost the dot of i.
    [Theory]
    [InlineData("el", "Ρυθμίσεις", "ΡΥΘΜΙΣΕΙΣ")]
    [InlineData("el", "Όχι", "ΟΧΙ")]
    [InlineData("tr", "Ayarlar <b>için</b>", "AYARLAR İÇİN")]
    [InlineData("az", "Dayandırıldı", "DAYANDIRILDI")]
    [InlineData("en", "Pause", "PAUSE")]
    public void LabelsDrawnInCapitalsFollowTheCapitalsOfTheLanguageInForce(string language, string text, string expected)
    {
        TextState.Reset(language);
        var chars = new List<StyledChar>();
        // The parser takes the capitals of the language in force, not of an argument. Tags produce
        // no characters: "Ayarlar <b>için</b>" gives "AYARLAR İÇİN", with the dotted capital in
        // both places where Turkish needs it.
        RichText.Parse(text, rich: true, upperCase: true, chars);
        Assert.Equal(expected, new string(chars.Select(c => c.Char).ToArray()));
    }

    [Fact]
    public void NullKeyGivesTheEmptyText()
    {
        TextState.Reset("de");
        // A null key gives an empty text, unlike an unknown key, which is echoed. Variant does the
        // same even when a variant name is supplied.
        Assert.Equal(string.Empty, ReferenceUiText.T(null));
        Assert.Equal(string.Empty, ReferenceUiText.Variant(null, "Flock"));
    }

    /// <summary>
    /// A stored choice counts only if it is in the list exactly as written; otherwise the device
    /// locale is tried, then the system language, then English. Device codes are lower-cased, and
    /// "in", "tl", "no" and "nn" are mapped to the game's codes. A device code the game lacks does
    /// not end the search: "zh" with SerboCroatian still gives "hr".
    /// </summary>
    [Theory]
    [InlineData("system", "in", SystemLanguage.English, "id")]
    [InlineData("system", "tl", SystemLanguage.English, "fil")]
    [InlineData("system", "no", SystemLanguage.English, "nb")]
    [InlineData("system", "nn", SystemLanguage.English, "nb")]
    [InlineData("system", "DE", SystemLanguage.English, "de")] // upper-case report is lower-cased
    [InlineData("system", "zh", SystemLanguage.Chinese, "en")] // neither is a language of the game
    [InlineData("system", "zh", SystemLanguage.SerboCroatian, "hr")]
    [InlineData("system", null, SystemLanguage.Finnish, "fi")]
    [InlineData("system", "", SystemLanguage.Unknown, "en")]
    [InlineData("fil", "de", SystemLanguage.German, "fil")] // the stored choice wins
    [InlineData("EN", "pl", SystemLanguage.German, "pl")] // a stored choice not in the list acts as "system"
    [InlineData("", "pl", SystemLanguage.German, "pl")]
    public void LanguageInForceComesFromChoiceThenDeviceThenSystem(string stored, string? phone,
        SystemLanguage system, string expected)
    {
        TextState.Reset(stored, phone, system);
        Assert.Equal(expected, ReferenceUiText.LanguageCode);
    }

    [Fact]
    public void FailingDeviceBridgeFallsBackToTheSystemLanguage()
    {
        var store = new MemoryPreferenceStore();
        // The device would report "de", but asking it fails. PhoneLocale turns the failure into
        // null, so the system language, Czech, decides.
        ReferenceUiText.Attach(store, new FakeLocaleSource("de", SystemLanguage.Czech, phoneFails: true));
        Assert.Null(ReferenceUiText.PhoneLocale());
        Assert.Equal("cs", ReferenceUiText.LanguageCode);
    }

    /// <summary>
    /// Values are cast straight from integers, so some name no member of the enum. Those below zero
    /// or past the table must give "en" and not an index error.
    /// </summary>
    [Theory]
    [InlineData(-1, "en")]
    [InlineData(0, "af")]
    [InlineData(31, "hr")]
    [InlineData(39, "vi")]
    [InlineData(40, "en")]
    [InlineData(43, "en")]
    [InlineData(int.MinValue, "en")]
    public void SystemCodeTableAndItsEdges(int value, string expected)
    {
        Assert.Equal(expected, ReferenceUiText.SystemCode((SystemLanguage)value));
    }

    [Fact]
    public void EverySystemCodeIsALanguageOfTheGame()
    {
        // Whatever the table answers becomes the language in force, so a code outside Languages
        // would leave the game without texts. The loop runs through 0 to 43, past the last entries
        // tested above.
        for (int v = 0; v < 44; v++)
        {
            Assert.Contains(ReferenceUiText.SystemCode((SystemLanguage)v), ReferenceUiText.Languages);
        }
    }

    [Fact]
    public void DeviceLanguageIsAskedOncePerFocusGain()
    {
        var locale = new FakeLocaleSource("de");
        ReferenceUiText.Attach(new MemoryPreferenceStore(), locale);
        Assert.Equal("de", ReferenceUiText.LanguageCode);
        Assert.Equal("de", ReferenceUiText.LanguageCode);
        // Two reads cost one question to the device: the answer is kept.
        Assert.Equal(1, locale.PhoneAsked);

        locale.Phone = "pl";
        // Losing focus leaves the kept answer in place, so the new locale is not seen yet. Gaining
        // focus drops it, and the next read asks again, which makes the second question.
        ApplicationFocus.Raise(false);
        Assert.Equal("de", ReferenceUiText.LanguageCode);
        ApplicationFocus.Raise(true);
        Assert.Equal("pl", ReferenceUiText.LanguageCode);
        Assert.Equal(2, locale.PhoneAsked);
    }

    [Theory]
    [InlineData("system")]
    [InlineData("en")]
    [InlineData("fil")]
    [InlineData("sr")]
    public void SetLanguageStoresSavesAndNotifies(string code)
    {
        MemoryPreferenceStore store = TextState.Reset();
        int raised = 0;
        Action handler = () => raised++;
        ReferenceUiText.Changed += handler;
        try
        {
            ReferenceUiText.SetLanguage(code);
            // There is no shortcut for an unchanged code, so each call saves once and raises
            // Changed once, giving two of both.
            ReferenceUiText.SetLanguage(code); // the same code again still notifies
        }
        finally
        {
            // The event outlives the test, so a handler left on it would be called by later tests
            // that change the language.
            ReferenceUiText.Changed -= handler;
        }

        Assert.Equal(code, ReferenceUiText.SelectedLanguage);
        Assert.Equal(2, raised);
        Assert.Equal(2, store.SaveCount);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("xx")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("System")]
    public void SetLanguageRejectsCodesOutsideTheListAndChangesNothing(string? code)
    {
        MemoryPreferenceStore store = TextState.Reset("pl");
        int raised = 0;
        Action handler = () => raised++;
        ReferenceUiText.Changed += handler;
        try
        {
            // The code is checked before anything is written, so a refused call leaves the choice,
            // the store and the subscribers untouched. The match is exact: "system" is accepted,
            // "System" is not.
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => ReferenceUiText.SetLanguage(code!));
            Assert.Equal("code", error.ParamName);
        }
        finally
        {
            ReferenceUiText.Changed -= handler;
        }

        Assert.Equal("pl", ReferenceUiText.SelectedLanguage);
        Assert.Equal(0, raised);
        Assert.Equal(0, store.SaveCount);
    }

    /// <summary>
    /// The scale is held between 1 and 1.4: 0.5 rises to 1, 2 drops to 1.4, and 1.2 passes
    /// unchanged. Finite values outside the range are corrected, not refused.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1.4f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1f, 1f)]
    [InlineData(float.MaxValue, 1.4f)]
    [InlineData(-3f, 1f)]
    public void SetTextScaleClampsStoresAndNotifies(float scale, float stored)
    {
        MemoryPreferenceStore store = TextState.Reset();
        int raised = 0;
        Action handler = () => raised++;
        ReferenceUiText.Changed += handler;
        try
        {
            ReferenceUiText.SetTextScale(scale);
        }
        finally
        {
            ReferenceUiText.Changed -= handler;
        }

        // The default of -1 lies outside the range, so a scale that was never written cannot pass
        // for a stored one.
        Assert.Equal(stored, store.GetFloat(ReferenceUiText.TextScalePreference, -1f));
        Assert.Equal(stored, ReferenceUiText.TextScale);
        Assert.Equal(1, raised);
        Assert.Equal(1, store.SaveCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void SetTextScaleRejectsNonFiniteValues(float scale)
    {
        MemoryPreferenceStore store = TextState.Reset();
        // Writing to the store directly does not count as a save, so a SaveCount of 0 below means
        // the setter refused before saving.
        store.SetFloat(ReferenceUiText.TextScalePreference, 1.2f);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ReferenceUiText.SetTextScale(scale));
        Assert.Equal("scale", error.ParamName);
        Assert.Equal(1.2f, ReferenceUiText.TextScale);
        Assert.Equal(0, store.SaveCount);
    }

    /// <summary>
    /// Reading has its own clamp because the store can hold values that never went through
    /// SetTextScale. NaN needs separate care, since every ordering comparison with it is false; it
    /// reads as 1, while positive infinity reads as the upper limit.
    /// </summary>
    [Theory]
    [InlineData(3f, 1.4f)]
    [InlineData(0f, 1f)]
    [InlineData(float.NaN, 1f)] // a damaged preferences file must not reach the label sizes
    [InlineData(float.PositiveInfinity, 1.4f)]
    public void StoredScaleReadsBackClamped(float written, float expected)
    {
        MemoryPreferenceStore store = TextState.Reset();
        store.SetFloat(ReferenceUiText.TextScalePreference, written);
        Assert.Equal(expected, ReferenceUiText.TextScale);
    }

    [Fact]
    public void UnsetScaleIsOne()
    {
        TextState.Reset();
        Assert.Equal(1f, ReferenceUiText.TextScale);
    }

    /// <summary>
    /// A variant uses the row of the language in force if there is a filled one, otherwise that
    /// language's plain text. An empty slot counts as no row, so Polish "Flock" gives "Do
    /// wynajęcia". Added languages use only their own variants: Russian has a form for "Flock", yet
    /// Catalan gives its plain text.
    /// </summary>
    [Theory]
    [InlineData("en", "tool_rent_available", "Flock", "Available for rent")] // base rows hold no English variant
    [InlineData("ru", "tool_rent_available", "Flock", "Доступна в аренду")]
    [InlineData("ru", "tool_rent_available", "SkyBombs", "Доступны в аренду")]
    [InlineData("ru", "tool_rent_available", "Tornado", "Доступен в аренду")] // no row: plain text
    [InlineData("pl", "tool_rent_available", "Flock", "Do wynajęcia")] // empty slot: plain text
    [InlineData("ru", "active", "plane_wind", "Дует")]
    [InlineData("pl", "active", "plane_wind", "Wieje")]
    [InlineData("en", "active", "plane_wind", "Active")]
    [InlineData("de", "active", "plane_wind", "Aktiv")]
    [InlineData("ru", "active", "Plane_wind", "Идёт")] // variant names compare case-sensitively
    [InlineData("ru", "active", "", "Идёт")]
    [InlineData("ru", "active", null, "Идёт")]
    [InlineData("ca", "tool_rent_available", "SkyBombs", "Disponibles per llogar")] // the added language's own row
    [InlineData("ca", "tool_rent_available", "Flock", "Disponible per llogar")] // base variants never apply
    [InlineData("ca", "active", "storm", "Activa")]
    [InlineData("ca", "active", "tsunami", "Actiu")]
    [InlineData("cs", "active", "storm", "Aktivní")] // no Czech variant row: the plain Czech text
    public void VariantPrefersTheLanguagesOwnFormElseThePlainText(string language, string key, string? variant, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, ReferenceUiText.Variant(key, variant));
    }

    [Fact]
    public void VariantWithAVeryLongNameStillWorks()
    {
        TextState.Reset("ru");
        // The variant name is joined to the key for the lookup, so its length must not be limited
        // by a fixed buffer. A name of 1000 characters simply finds no row.
        Assert.Equal("Идёт", ReferenceUiText.Variant("active", new string('x', 1000)));
    }

    /// <summary>
    /// With too few values the template comes back with its placeholders still in it, so a mismatch
    /// between text and caller shows on screen and does not throw.
    /// </summary>
    public static TheoryData<string, object?[], string> FormatCases => new()
    {
        { "notice_seconds", new object?[] { 12 }, "12 s" },
        { "plane_sky_caption_t", new object?[] { "A", 1.5, -3 }, "A · 1.5 · -3" }, // invariant culture
        { "shipyard_tut_step", new object?[] { 2 }, "{0} of {1}" }, // too few values: unformatted
        { "notice_seconds", new object?[0], "{0} s" },
        { "loading", new object?[] { 1 }, "Loading…" }, // extra values are ignored
    };

    [Theory]
    [MemberData(nameof(FormatCases))]
    public void FormatFillsUnderInvariantCultureAndAbsorbsFormatErrors(string key, object?[] values, string expected)
    {
        TextState.Reset("en");
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so the row expecting "1.5" fails if Format ever follows the
        // current culture. The old culture is put back in the finally block so that later code
        // does not inherit it.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            Assert.Equal(expected, ReferenceUiText.Format(key, values));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void FormatWithoutAValueListPropagates()
    {
        TextState.Reset("en");
        // Here the value list itself is null, which is not a formatting error, so the exception
        // passes through to the caller. Only a mismatch between template and values is absorbed.
        Assert.Throws<ArgumentNullException>(() => ReferenceUiText.Format("notice_seconds", null!));
    }

    /// <summary>
    /// A language is named in its own words whatever language is in force, so a player can find it
    /// in the list. Only "system" is translated, and an unknown or null code gets the same name as
    /// "system".
    /// </summary>
    [Theory]
    [InlineData("en", "ru", "Русский")]
    [InlineData("en", "en", "English")]
    [InlineData("de", "pl", "Polski")]
    [InlineData("ru", "de", "Deutsch")]
    [InlineData("en", "es", "Español")]
    [InlineData("ru", "fil", "Filipino")]
    [InlineData("en", "system", "System")]
    [InlineData("da", "system", "System")] // the Danish word is the English one
    [InlineData("hr", "system", "Sustav")]
    [InlineData("ru", "system", "Язык системы")]
    [InlineData("de", "xx", "Systemsprache")]
    [InlineData("de", null, "Systemsprache")]
    public void LanguageNameNamesEveryChoice(string language, string? code, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, ReferenceUiText.LanguageName(code));
    }

    [Fact]
    public void LanguageListsHaveTheirFixedShape()
    {
        // Four base languages and 42 added ones make 46, and "system" in front makes 47 choices.
        // The order of Codes matters because it gives the column of each base language in the text
        // table. The choices put Russian before English, so an index in one list does not fit the
        // other; from the first added language on, both follow the registry.
        Assert.Equal(new[] { "en", "ru", "pl", "de" }, ReferenceUiText.Codes);
        Assert.Equal(46, ReferenceUiText.Languages.Count);
        Assert.Equal(47, ReferenceUiText.LanguageChoices.Count);
        Assert.Equal(new[] { "system", "ru", "en", "pl", "de" }, ReferenceUiText.LanguageChoices.Take(5));
        Assert.Equal(ReferenceUiText.Languages.Skip(4), ReferenceUiText.LanguageChoices.Skip(5));
        Assert.Equal(ReferenceUiText.Languages.Skip(4), ReferenceUiLanguages.Added.Select(l => l.Code));
    }

    [Fact]
    public void ChangedCallsSubscribersInOrderAndUnsubscribeRemovesTheLastOccurrence()
    {
        TextState.Reset();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        ReferenceUiText.Changed += a;
        ReferenceUiText.Changed += b;
        ReferenceUiText.Changed += a;
        // Removing a handler takes out its last occurrence: a, b, a becomes a, b, not b, a. The
        // finally block then removes the one remaining a.
        ReferenceUiText.Changed -= a;
        try
        {
            ReferenceUiText.SetTextScale(1.1f);
        }
        finally
        {
            ReferenceUiText.Changed -= a;
            ReferenceUiText.Changed -= b;
        }

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void UpperUsesTheLanguageInForce()
    {
        TextState.Reset("en");
        Assert.Equal("SEA OF FIRE", ReferenceUiText.Upper("Sea of Fire"));
        ReferenceUiText.SetLanguage("tr");
        // The same text gets a dotted capital as soon as Turkish is set, so the capitals must
        // follow each change of language.
        Assert.Equal("SEA OF F\u0130RE", ReferenceUiText.Upper("Sea of Fire"));
        Assert.Null(ReferenceUiText.Upper(null));
    }

    [Fact]
    public void FailingSubscriberReachesTheCallerAfterTheChoiceIsSaved()
    {
        MemoryPreferenceStore store = TextState.Reset("en");
        bool later = false;
        Action failing = () => throw new InvalidOperationException("screen broke");
        Action after = () => later = true;
        ReferenceUiText.Changed += failing;
        ReferenceUiText.Changed += after;
        try
        {
            // The choice is stored and saved before Changed is raised, so a handler that throws
            // cannot undo it. The exception reaches the caller and ends the round of calls, so
            // handlers subscribed later are not told of the change.
            Assert.Throws<InvalidOperationException>(() => ReferenceUiText.SetLanguage("de"));
        }
        finally
        {
            ReferenceUiText.Changed -= failing;
            ReferenceUiText.Changed -= after;
        }

        Assert.Equal("de", ReferenceUiText.SelectedLanguage);
        Assert.Equal(1, store.SaveCount);
        Assert.False(later);
    }
}
