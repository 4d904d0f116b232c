/*
 * Pins the fixed values of the helicopter kinds, with no host, window or flight needed. One test
 * sends ids through ById, another compares DivuvoHelicopterKind.All position by position, and the
 * rest check what a kind derives from its id, its circles or its rotor blade. The area cases are
 * read from the live list through Kinds(), so a kind added there is covered at once, while the
 * literal lists of the ordered test have to be extended by hand.
 */
using System.Numerics;
using Divuvo.Helicopter;
using Divuvo.Features;

namespace Divuvo.Tests.Helicopter;

/// <summary>The nine kinds: look-up by id, their order and flags, the area shares of their circles and the pictures
/// built from a blade.</summary>
public sealed class HelicopterKindTableTests
{
    /// <summary>
    /// The padded, upper-case row needs both trimming and case folding to match. The last three
    /// rows hold the rule that an unknown, empty or null id gives the delivery kind instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("kran", "kran")]
    [InlineData("  KRAN ", "kran")]
    [InlineData("crane", "kran")]
    [InlineData("Crane", "kran")]
    [InlineData("ufo", "ufo")]
    [InlineData("bur", "bur")]
    [InlineData("zeppelin", "dostavka")]
    [InlineData("", "dostavka")]
    [InlineData(null, "dostavka")]
    public void ById_ReadsBlanksCaseAndTheCraneWordAndFallsBackToDelivery(string? id, string expected) =>
        Assert.Equal(expected, DivuvoHelicopterKind.ById(id).Id);

    [Fact]
    public void All_ListsTheNineKindsInPickerOrderWithTheirAbilitiesAndFlags()
    {
        // The ability and circle lists below run in this same order, so a kind inserted or moved
        // here shifts its entry in all three.
        Assert.Equal(["ufo", "dostavka", "kran", "pila", "bur", "shar", "uragan", "buksir", "vihr"], DivuvoHelicopterKind.All.Select(k => k.Id));
        Assert.Equal(
            [DivuvoHelicopterAbility.Beam, DivuvoHelicopterAbility.Drop, DivuvoHelicopterAbility.Claw, DivuvoHelicopterAbility.Saw,
                DivuvoHelicopterAbility.Drill, DivuvoHelicopterAbility.Ball, DivuvoHelicopterAbility.Hollow, DivuvoHelicopterAbility.Hook,
                DivuvoHelicopterAbility.Twister],
            DivuvoHelicopterKind.All.Select(k => k.Ability));
        Assert.Equal([17, 11, 20, 14, 16, 18, 22, 18, 16], DivuvoHelicopterKind.All.Select(k => k.Circles.Length));
        // Comparing the flag with the id test works both ways: it fails if the saucer loses the
        // flag and also if another kind gains it. The next three lines do the same.
        Assert.All(DivuvoHelicopterKind.All, k => Assert.Equal(k.Id == "ufo", k.Rotorless));
        Assert.All(DivuvoHelicopterKind.All, k => Assert.Equal(k.Id is "kran" or "pila" or "shar" or "buksir", k.HasTool));
        Assert.All(DivuvoHelicopterKind.All, k => Assert.Equal(k.Id is "buksir" or "vihr", k.HasSecondRotor));
        Assert.All(DivuvoHelicopterKind.All, k => Assert.Equal(k.Id is not ("buksir" or "vihr" or "ufo"), k.HasTailRotor));
        Assert.True(DivuvoHelicopterKind.Ufo.HasSecondAbility);
        Assert.Equal(DivuvoHelicopterAbility.Laser, DivuvoHelicopterKind.Ufo.SecondAbility);
        Assert.Equal(15, DivuvoHelicopterKind.Ufo.Lights.Length);
        Assert.Equal(0f, DivuvoHelicopterKind.Ufo.RotorRadius);
        // Compared without a tolerance, so both rotors must hold exactly this radius.
        Assert.Equal(3.74f, DivuvoHelicopterKind.Drone.RotorRadius);
        Assert.Equal(3.74f, DivuvoHelicopterKind.Drone.RotorRadius2);
    }

    [Fact]
    public void Keys_AndPictures_FollowTheId()
    {
        DivuvoHelicopterKind saw = DivuvoHelicopterKind.Saw;
        Assert.Equal("heli_kind_pila", saw.NameKey);
        Assert.Equal("heli_does_pila", saw.DoesKey);
        Assert.Equal("Helicopter/cards/pila", saw.CardPicture);
        Assert.Equal("Helicopter/rent/pila", saw.RentPicture);
        // The delivery kind is the exception to the rule above: its id is not part of the rent
        // picture's path.
        Assert.Equal("Helicopter/rent_helicopter", DivuvoHelicopterKind.Delivery.RentPicture);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AreaOf_SplitsBetweenCabinAndTailWithNothingForNoPiece(string id)
    {
        // The argument acts as a set of pieces: 1 and 2 are one piece each, 3 is both together and
        // 0 is none. The shares must therefore add up, here to three decimals, and neither piece
        // may be empty.
        DivuvoHelicopterKind kind = DivuvoHelicopterKind.ById(id);
        Assert.Equal(kind.AreaOf(1) + kind.AreaOf(2), kind.AreaOf(3), 3);
        Assert.Equal(0f, kind.AreaOf(0));
        Assert.True(kind.AreaOf(1) > 0f && kind.AreaOf(2) > 0f);
    }

    /// <summary>
    /// Hands over ids instead of the kinds themselves, because xUnit can serialise strings and so
    /// list each kind as a case of its own.
    /// </summary>
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (DivuvoHelicopterKind kind in DivuvoHelicopterKind.All)
        {
            data.Add(kind.Id);
        }

        return data;
    }

    [Fact]
    public void Half_CutsTheDeliveryBladeIntoTwoCentredHalves()
    {
        DivuvoHelicopterAtlas.Part right = DivuvoHelicopterKind.Delivery.BladeRight;
        DivuvoHelicopterAtlas.Part left = DivuvoHelicopterAtlas.Half(DivuvoHelicopterAtlas.RotorBlade, false);
        Assert.Equal("rotor_blade_right", right.Name);
        // Each half is centred on its own origin, so the 7.05 m wide right half runs from -3.525
        // to 3.525 instead of starting at the hub.
        Assert.Equal(-3.525f, right.Min.X, 4);
        Assert.Equal(3.525f, right.Max.X, 4);
        Assert.Equal(new Vector2(-7.05f, -0.2f).Y, right.Min.Y);
        Assert.Equal(0.00293f, left.UvMin.X, 5);
        Assert.Equal(0.27832f, left.UvMax.X, 5);
        // The halves must meet at exactly the same texture coordinate, without a tolerance; a
        // difference would leave a gap or an overlap where the blade is cut.
        Assert.Equal(left.UvMax.X, right.UvMin.X);
    }

    [Fact]
    public void RotoredKinds_StretchTheBlurToTheirRotorAndStopOnTheirOwnBlade()
    {
        // Delivery is left out because it stops on a picture of its own, checked after the loop,
        // and the saucer because it has no rotor to stretch.
        foreach (DivuvoHelicopterKind kind in DivuvoHelicopterKind.All.Where(k => k.Id is not ("dostavka" or "ufo")))
        {
            // The stretch is the radius over 7.1, so a radius of 7.1 gives 1 and a radius of 3.74
            // gives about 0.527.
            Assert.Equal(kind.RotorRadius / 7.1f, kind.RotorBlurStretch, 5);
            Assert.Equal(kind.RotorBlade, kind.RotorStopped);
            Assert.Equal(kind.RotorBlade.Name + "_left", kind.BladeLeft.Name);
        }

        Assert.Equal("rotor_stopped", DivuvoHelicopterKind.Delivery.RotorStopped.Name);
        Assert.Equal(2.2f, DivuvoHelicopterKind.Delivery.BladeFatten);
        Assert.True(DivuvoHelicopterKind.Delivery.HasTailBlade);
    }
}
