/*
 * Checks two accessors of native records on values filled in by hand: the flag test of a tow and
 * the choice of a ship's bubble data by id.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public class NativeRecordAccessorTests
{
    [Theory]
    [InlineData(TowFlags.Present, true)]
    [InlineData(TowFlags.Wet | TowFlags.Locked, true)]
    [InlineData(TowFlags.Wet, false)]
    public void TowHasAnyOfTheGivenBits(TowFlags asked, bool has)
    {
        // The tow is Present and Locked, so Wet | Locked matches through Locked alone: one shared
        // bit is enough.
        var tow = new TowState { Flags = (uint)(TowFlags.Present | TowFlags.Locked) };

        Assert.Equal(has, tow.Has(asked));
    }

    [Fact]
    public void AirBubblePresentationHasTwoShips()
    {
        var info = new AirBubblePresentationInfo { Ship1 = new AirBubbleShipPresentationInfo { SourceCount = 7 } };

        Assert.Equal(7u, info.GetShip(1).SourceCount);
        Assert.Equal("shipId", Assert.Throws<ArgumentOutOfRangeException>(() => info.GetShip(2)).ParamName);
    }
}
