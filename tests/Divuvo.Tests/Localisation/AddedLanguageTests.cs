/*
 * Checks the wording that Croatian, French, Galician, Danish and Catalan rows give through the
 * interface, control, catalogue and offer lookups. Each test sets the language with
 * TextState.Reset and then compares a lookup's result with a literal text. The language is static
 * state shared by the lookups, so the class joins the localisation collection, whose tests xUnit
 * runs one after another.
 */
using System.Globalization;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

/// <summary>What the rows already entered for added languages must give through the lookups.</summary>
[Collection(LocalisationCollection.Name)]
public class AddedLanguageTests
{
    [Theory]
    [InlineData("hr", "active", "plane_wind", "Puše")]
    [InlineData("hr", "active", "storm", "Traje")]
    [InlineData("fr", "active", "storm", "Active")]
    [InlineData("gl", "active", "plane_storm", "Activa")]
    public void VariantRowsOfAddedLanguages(string language, string key, string variant, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, ReferenceUiText.Variant(key, variant));
    }

    [Theory]
    [InlineData("SeaMines", "DISPONIBLES PER LLOGAR")]
    [InlineData("SkyBombs", "DISPONIBLES PER LLOGAR")]
    [InlineData("Flock", "DISPONIBLE PER LLOGAR")]
    public void CatalanToolRentLine(string tool, string expected)
    {
        // The variant is picked by tool before upper-casing, so number agreement must survive:
        // Flock takes the singular DISPONIBLE, the other two the plural DISPONIBLES.
        TextState.Reset("ca");
        Assert.Equal(expected, ReferenceUiText.Upper(ReferenceUiText.Variant("tool_rent_available", tool)));
    }

    [Fact]
    public void CatalanStormCountdownKeepsTheUnitInLowerCase()
    {
        TextState.Reset("ca");
        // Upper runs on the template before the seconds go in; formatting first would turn the
        // unit of "12 s" into a capital as well.
        string countdown = string.Format(CultureInfo.InvariantCulture, ReferenceUiText.Upper(ReferenceUiText.T("world_event_storm_in")),
            ReferenceUiText.Format("notice_seconds", 12));
        Assert.Equal("TEMPESTA D'AQUÍ A 12 s", countdown);
    }

    /// <summary>
    /// The leading space and the inner line break are part of the expected text, so a lookup that
    /// trimmed or joined lines would fail here.
    /// </summary>
    [Theory]
    [InlineData("ca", " уз", " nusos")]
    [InlineData("ca", "Фиксировать\nнаправление", "Fixa la\ndirecció")]
    [InlineData("ca", "Стоп", "Atura")]
    public void SpacingSensitivePhrasesKeepTheirEdges(string language, string russian, string expected)
    {
        TextState.Reset(language);
        // The control texts are refreshed after the reset and before the lookup, so that they
        // follow the new language.
        ReferenceControlText.RefreshLanguage();
        Assert.Equal(expected, ReferenceControlText.T(russian));
    }

    [Theory]
    [InlineData("hr", "candidate_name", "Odabrano: ")]
    [InlineData("da", "candidate_name", "Valgt: ")]
    public void CatalogueTextsOfAddedLanguages(string language, string key, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, DivuvoReferenceCatalogText.T(key));
    }

    [Theory]
    [InlineData("hr", "Helikopteri")]
    [InlineData("da", "Helikoptere")]
    public void OfferTitleOfAddedLanguages(string language, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, DivuvoOfferText.T("showcase_helicopters"));
    }

    [Fact]
    public void CatalanHelicopterToolAndItsUfoName()
    {
        TextState.Reset("ca");
        ReferenceControlText.RefreshLanguage();
        Assert.Equal("Helicòpter", ReferenceControlText.ToolName(DivuvoUiToolIconId.Helicopter, "?"));
    }
}
