/*
 * Checks the registry of added languages: lookup by code, the fixed order and completeness of its
 * records, and how a text is put in capitals for a given language. Find reaches one record by its
 * code, while Added lists them by position. Upper takes the language code as an argument, so these
 * tests set no language first.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class ReferenceUiLanguagesTests
{
    [Theory]
    [InlineData("fil", "Filipino")]
    [InlineData("es", "Español")]
    [InlineData("sr", "Српски")]
    [InlineData("az", "Azərbaycanca")]
    public void FindGivesTheRecordOfTheCode(string code, string name)
    {
        ReferenceUiLanguage? found = ReferenceUiLanguages.Find(code);
        Assert.NotNull(found);
        Assert.Equal(code, found.Code);
        Assert.Equal(name, found.Name);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    [InlineData("pl")]
    [InlineData("de")]
    [InlineData("system")]
    [InlineData("FIL")]
    [InlineData("")]
    [InlineData(null)]
    public void FindGivesNothingForBaseCodesAndStrangers(string? code)
    {
        // The base languages and "system" have no record here, and the match is exact: "fil" is
        // found but "FIL" is not. Null and empty codes give null instead of throwing.
        Assert.Null(ReferenceUiLanguages.Find(code));
    }

    [Theory]
    [InlineData(0, "es")]
    [InlineData(2, "fr")]
    [InlineData(11, "ca")]
    [InlineData(16, "fil")]
    [InlineData(18, "hr")]
    [InlineData(25, "nl")]
    [InlineData(32, "fi")]
    [InlineData(41, "sr")]
    public void RegistryKeepsItsFixedOrder(int index, string code)
    {
        // Adding a language changes this count and also the list counts of 46 and 47 in
        // ReferenceUiTextTests. Putting one in the middle shifts the positions after it.
        Assert.Equal(42, ReferenceUiLanguages.Added.Count);
        Assert.Equal(code, ReferenceUiLanguages.Added[index].Code);
    }

    [Fact]
    public void EveryRecordIsCompleteInShape()
    {
        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            Assert.False(string.IsNullOrEmpty(language.Name), language.Code);
            Assert.NotNull(language.Ui);
            Assert.NotNull(language.Phrases);
            Assert.NotNull(language.Catalog);
            Assert.NotNull(language.Offers);
            // Tool names are read by icon id as the index, so a list is either empty or covers ids
            // 0 to 50. A partly filled one would fail on the higher ids.
            Assert.True(language.Tools.Length is 0 or 51, language.Code + " has " + language.Tools.Length + " tool names");
        }
    }

    [Theory]
    [InlineData("tr", "Sistem", "S\u0130STEM")] // dotted capital, never plain I
    [InlineData("az", "Sistem", "S\u0130STEM")]
    [InlineData("tr", "ılık", "ILIK")] // dotless small i to plain I
    [InlineData("az", "ə", "Ə")]
    [InlineData("en", "Sistem", "SISTEM")]
    [InlineData("de", "Fuß", "FUß")] // simple mapping: ß stays
    [InlineData("ru", "Шторм", "ШТОРМ")]
    [InlineData("el", "άέήίόύώ", "ΑΕΗΙΟΥΩ")]
    [InlineData("el", "ΐΰ", "ΪΫ")]
    [InlineData("el", "θάλασσας", "ΘΑΛΑΣΣΑΣ")] // final sigma
    [InlineData("el", "Άγκυρα", "ΑΓΚΥΡΑ")] // capital with tonos loses it too
    [InlineData("ru", "άς", "ΆΣ")] // Greek rules only for Greek
    [InlineData("nl", "Asteroïde", "ASTEROÏDE")]
    [InlineData(null, "fil", "FIL")]
    [InlineData("system", "i", "I")]
    public void UpperFollowsTheCaseRulesOfTheLanguage(string? code, string text, string expected)
    {
        Assert.Equal(expected, ReferenceUiLanguages.Upper(code, text));
    }

    [Theory]
    [InlineData("tr")]
    [InlineData("el")]
    [InlineData("en")]
    [InlineData(null)]
    public void UpperLeavesEmptyAndNullAlone(string? code)
    {
        Assert.Equal(string.Empty, ReferenceUiLanguages.Upper(code, string.Empty));
        Assert.Null(ReferenceUiLanguages.Upper(code, null));
    }

    [Fact]
    public void RecordBuiltWithoutMapsAnswersVariantLookupsEmpty()
    {
        // Only the code and name are set, so the variant lookup and the tool list must work from
        // their defaults, not be null.
        var bare = new ReferenceUiLanguage { Code = "xx", Name = "X" };
        Assert.False(bare.UiBySpan.TryGetValue("active@storm".AsSpan(), out _));
        Assert.Empty(bare.Tools);
    }
}
