using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The editor's text helpers: a text shrinks in tenths to fit its room but not below its least size; a first
/// letter is capitalised once per text and a text that has one is given back as it is; numbers, degrees and joined keys are written once.</summary>
public sealed class ShipyardWheelWordsTests
{
    [Theory]
    // A text twice as wide as its room would be drawn at 15: the least size 17 holds.
    [InlineData(2f, 30f, 30f, 17f, 17f)]
    // With room to spare it keeps its size.
    [InlineData(1f, 30f, 60f, 17f, 30f)]
    // Shrunk in whole tenths: 100 / 3.7 = 27.02… → 27.
    [InlineData(3.7f, 30f, 100f, 10f, 27f)]
    // No least size given: 0.6 of the size.
    [InlineData(4f, 30f, 40f, 0f, 18f)]
    public void ATextShrinksToItsRoomButNotBelowItsLeastSize(float unit, float size, float room, float min, float shown) =>
        Assert.Equal(shown, ShipyardWheelPicture.WFitOf(unit, size, room, min), 3);

    [Theory]
    [InlineData("deck", "Deck")]
    [InlineData("Deck", "Deck")]
    [InlineData("", "")]
    [InlineData("ünterdeck", "Ünterdeck")]
    public void TheFirstLetterIsCapitalised(string text, string capped)
    {
        Assert.Equal(capped, ShipyardWheelWords.Cap(text));
        Assert.Equal(capped, ShipyardWheelWords.WCap(text));
        if (text == capped)
        {
            Assert.Same(text, ShipyardWheelWords.WCap(text));
        }

        // A redraw asks again: the same text comes back, not a new one.
        Assert.Same(ShipyardWheelWords.WCap(text), ShipyardWheelWords.WCap(text));
    }

    [Fact]
    public void ANumberIsWrittenInvariantlyAndOnce()
    {
        Assert.Equal("-1234", ShipyardWheelWords.WNum(-1234));
        Assert.Same(ShipyardWheelWords.WNum(42), ShipyardWheelWords.WNum(42));
        Assert.Equal("-5°", ShipyardWheelWords.WDeg(-5));
        Assert.Same(ShipyardWheelWords.WDeg(12), ShipyardWheelWords.WDeg(12));
        Assert.Equal("shipyard_v2_part_hut", ShipyardWheelWords.WKey("shipyard_v2_part_", "hut"));
        Assert.Same(ShipyardWheelWords.WKey("shipyard_v2_part_", "hut"), ShipyardWheelWords.WKey("shipyard_v2_part_", "hut"));
    }
}
