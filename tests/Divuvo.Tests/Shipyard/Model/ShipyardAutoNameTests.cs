using Divuvo.Shipyard.Model;
using Divuvo.Tests.Localisation;

namespace Divuvo.Tests.Shipyard.Model;

/// <summary>A new ship's name is its type's word and its shelf place in the language being played: the hull
/// types without a type word of their own take their hull's name, never an English word or a key.</summary>
[Collection(LocalisationCollection.Name)]
public class ShipyardAutoNameTests
{
    [Theory]
    [InlineData("en", "liner", 1, "Liner #1")]
    [InlineData("en", "sail", 2, "Sailing ship #2")]
    [InlineData("ru", "tug", 3, "Буксир 3")]
    [InlineData("de", "warship", 2, "Kriegsschiff Nr. 2")]
    [InlineData("kk", "liner", 1, "Лайнер 1")]
    [InlineData("kk", "sail", 4, "Желкенді кеме 4")]
    [InlineData("tr", "tug", 2, "Römorkör 2")]
    [InlineData("es", "barge", 5, "Barcaza 5")]
    [InlineData("sv", "sail", 3, "Segelfartyg 3")]
    [InlineData("vi", "liner", 12, "Tàu khách 12")]
    [InlineData("hu", "warship", 3, "Hadihajó 3")]
    public void AutomaticNameSpeaksTheLanguageBeingPlayed(string language, string hullType, int place, string expected)
    {
        TextState.Reset(language);
        Assert.Equal(expected, ShipyardNames.Auto(hullType, place));
        Assert.Equal(place, ShipyardNames.AutoPlace(hullType, expected));
    }

    /// <summary>A name the yard gave in one language stays the yard's after the player switches to another: it
    /// still gives its place back, so it follows the hull type; a name of the player's own still does not.</summary>
    [Theory]
    [InlineData("es", "kk", "tug", "Remolcador 1", 1)]
    [InlineData("en", "de", "liner", "Liner #4", 4)]
    [InlineData("de", "sr", "warship", "Kriegsschiff Nr. 2", 2)]
    [InlineData("es", "kk", "liner", "Remolcador 1", 0)] // another type's name
    [InlineData("es", "kk", "tug", "Pelícano 1", 0)]
    public void AutomaticNameOfAnotherLanguageStaysAutomatic(string given, string played, string hullType, string name, int expected)
    {
        TextState.Reset(given);
        TextState.Use(played);
        Assert.Equal(expected, ShipyardNames.AutoPlace(hullType, name));
    }

    [Fact]
    public void AnUnknownHullTypeStillGetsAWord()
    {
        TextState.Reset("en");
        Assert.Equal("Raft #1", ShipyardNames.Auto("raft", 1));
    }
}
