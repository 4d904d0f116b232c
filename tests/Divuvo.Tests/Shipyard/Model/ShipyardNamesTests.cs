using Divuvo.Localisation;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

public class ShipyardNamesTests
{
    [Theory]
    [InlineData("  Plain  ", "Plain")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOPQRSTUVWX")]
    // 23 letters then an emoji: the cut at 24 falls inside the pair and takes neither half.
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVW\U0001F6A2", "ABCDEFGHIJKLMNOPQRSTUVW")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUV\U0001F6A2", "ABCDEFGHIJKLMNOPQRSTUV\U0001F6A2")]
    [InlineData(null, "")]
    public void CardNeverSplitsASurrogatePair(string? name, string expected)
    {
        string card = ShipyardNames.Card(name);
        Assert.Equal(expected, card);
        Assert.True(card.Length <= ShipyardNames.MaxLength);
        Assert.False(card.Length > 0 && char.IsHighSurrogate(card[^1]));
    }

    [Fact]
    public void CleanDropsControlsAndLoneSurrogates()
    {
        // Built in code: a lone surrogate does not survive being test-case data.
        (string Name, string Expected)[] cases =
        [
            ("Tug\u0000 \t  Nine", "Tug Nine"),
            ("lone " + '\uD83D' + " high", "lone high"),
            ("lone " + '\uDE00' + " low", "lone low"),
            ("\U0001F6A2 ship", "\U0001F6A2 ship"),
            (new string('A', 23) + '\uD83D', new string('A', 23)),
        ];
        foreach ((string name, string expected) in cases)
        {
            Assert.Equal(expected, ShipyardNames.Clean(name));
        }
    }

    [Fact]
    public void AutoNamesAHullTypeAndPlaceWithTheTextTablesFormat() =>
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_v2_name_default"), "Tug", 3),
            ShipyardNames.Auto("tug", 3));

    /// <summary>A default name keeps its number when the hull type changes, whatever place is free by then: the
    /// number is read back from the name of that very type, and any other name has none.</summary>
    [Theory]
    [InlineData("liner", 2, 2)]
    [InlineData("liner", 12, 12)]
    [InlineData("tug", 7, 7)]
    public void TheAutomaticNameGivesItsPlaceBack(string type, int place, int expected) =>
        Assert.Equal(expected, ShipyardNames.AutoPlace(type, ShipyardNames.Auto(type, place)));

    [Theory]
    [InlineData("liner", "Pelican 2")] // a name of the player's own
    [InlineData("liner", "")]
    [InlineData("warship", null)]
    public void ANameOfThePlayersOwnHasNoPlace(string type, string? name) => Assert.Equal(0, ShipyardNames.AutoPlace(type, name));

    [Fact]
    public void AnotherTypesAutomaticNameOrAnAddedWordHasNoPlace()
    {
        Assert.Equal(0, ShipyardNames.AutoPlace("warship", ShipyardNames.Auto("liner", 2)));
        Assert.Equal(0, ShipyardNames.AutoPlace("liner", "My " + ShipyardNames.Auto("liner", 2)));
        Assert.Equal(0, ShipyardNames.AutoPlace("liner", ShipyardNames.Auto("liner", 2) + " II"));
    }

    [Theory]
    [InlineData("“Titanic”", "Titanic")]
    [InlineData("«Титаник»", "Титаник")]
    [InlineData("„Titanic“", "Titanic")]
    [InlineData("\"Sea Wolf\"", "Sea Wolf")]
    [InlineData("Liner #1", "Liner #1")]
    [InlineData("“Sea” Wolf", "“Sea” Wolf")] // marks inside a name are its own
    [InlineData("“”", "“”")]
    [InlineData("", "")]
    public void ANameInQuoteMarksLosesThemBeforeATextQuotesIt(string name, string bare) =>
        Assert.Equal(bare, ShipyardNames.Unquoted(name));
}
