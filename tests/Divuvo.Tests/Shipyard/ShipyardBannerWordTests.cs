/*
 * Checks that the drawn banner follows the current language, which TextState holds as shared
 * static state; each test therefore sets it before drawing.
 */
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Tests.Localisation;

namespace Divuvo.Tests.Shipyard;

[Collection(LocalisationCollection.Name)]
public class ShipyardBannerWordTests
{
    [Theory]
    [InlineData("en", "UNSINKABLE")]
    [InlineData("de", "UNSINKBAR")]
    [InlineData("el", "ΑΒΥΘΙΣΤΟ")] // Greek capitals drop the tonos
    [InlineData("tr", "BATMAZ")]
    public void TheBannerCarriesTheWordOfTheLanguageInCapitals(string language, string word)
    {
        TextState.Reset(language);
        Assert.Equal(word, ShipyardDrawn.BannerWord());
    }

    [Fact]
    public void ANewLanguagePaintsANewBanner()
    {
        const string id = "d:banner?len=12";
        TextState.Reset("en");
        var english = ShipyardDrawn.MakePart(id, ShipyardDrawn.ParsePart(id)!, false, true)!;
        TextState.Use("de");
        // The id and arguments equal the English call's, so a picture kept by id alone would come
        // back unchanged and fail here.
        var german = ShipyardDrawn.MakePart(id, ShipyardDrawn.ParsePart(id)!, false, true)!;
        Assert.NotEqual(english.Px, german.Px);
    }
}
