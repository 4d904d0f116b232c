/*
 * Pins what the catalogue and offer lookups return for known, unknown and null keys in several
 * languages. Each case resets the shared text state to its language first, and the offer cases
 * also check which built-in column or added language is in force.
 */
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class CatalogAndOfferTextTests
{
    /// <summary>
    /// An unknown key comes back as itself and null gives an empty string; the German count keeps
    /// its {0}, since the lookup fills nothing in.
    /// </summary>
    [Theory]
    [InlineData("en", "quick_access", "Quick access")]
    [InlineData("ru", "choose_tool", "Выбери инструмент")]
    [InlineData("de", "tools_count", "{0} Werkzeuge")]
    [InlineData("ca", "candidate_name", "Seleccionat: ")]
    [InlineData("es", "done", "Listo")]
    [InlineData("pl", "favorites", "Ulubione")] // not a catalogue key: the interface text
    [InlineData("en", "nothing", "nothing")]
    [InlineData("en", null, "")]
    public void CatalogueLookup(string language, string? key, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, DivuvoReferenceCatalogText.T(key));
    }

    [Theory]
    [InlineData("en", "Helicopters", 0)]
    [InlineData("ru", "Вертолёты", 1)]
    [InlineData("pl", "Helikoptery", 2)]
    [InlineData("de", "Hubschrauber", 3)]
    [InlineData("ca", "Helicòpters", 0)]
    [InlineData("fr", "Hélicoptères", 0)]
    [InlineData("es", "Helicópteros", 0)]
    public void OfferLookup(string language, string expected, int column)
    {
        TextState.Reset(language);
        Assert.Equal(expected, DivuvoOfferText.T("showcase_helicopters"));
        Assert.Equal(column, DivuvoOfferText.Column);
        Assert.Equal("unknown", DivuvoOfferText.T("unknown"));
        Assert.Equal(string.Empty, DivuvoOfferText.T(null));
        // English, Russian, Polish and German use columns 0 to 3 with no added language; French,
        // for example, reports column 0 together with the added code "fr".
        Assert.Equal(language is "en" or "ru" or "pl" or "de" ? null : language, DivuvoOfferText.Added?.Code);
    }
}
