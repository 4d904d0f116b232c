using Divuvo.Engine.UI;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>Where the helicopter's buttons go, as shares of the HUD's root: the action disc square on screen in the
/// action column's slot above the Tools button, raised for its caption when a second ability shows, the second disc
/// smaller to its left, caption plates under the discs, the leave button left of the leftmost disc, and the call
/// button in the row right of the Ships key.</summary>
public sealed class HelicopterButtonPlaceTests
{
    private static void Same(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    [Theory]
    // Tools height share, disc height share: 1.6 Tools buttons, within 0.12..0.24 of the root
    [InlineData(0.1f, 0.16f)]
    [InlineData(0.05f, 0.12f)]
    [InlineData(0.2f, 0.24f)]
    public void TheDiscIsSquareOnScreenOnTheFootOfItsSlotOrJustAboveTheToolsButton(float toolsHeight, float discHeight)
    {
        var tools = new UiRect(0.85f, 0.02f, 0.1f, toolsHeight);
        UiRect disc = DivuvoHelicopterPlacement.Disc(tools, 1280f, 720f);
        float width = discHeight * 720f / 1280f;
        // No slot granted: right-aligned with the Tools button, just above it.
        Same(new UiRect(0.95f - width, 0.02f + toolsHeight + 0.016f, width, discHeight), disc);
        Assert.Equal(disc.Width * 1280f, disc.Height * 720f, 2);

        // In the slot the action column keeps: right-aligned on its foot, whatever the slot's own size.
        var slot = new UiRect(0.88f, 0.15f, 0.1f, 0.3f);
        Same(new UiRect(0.98f - width, 0.15f, width, discHeight), DivuvoHelicopterPlacement.Disc(tools, 1280f, 720f, slot));
    }

    [Fact]
    public void TheReserveHoldsTheDiscAndWithThePairItsCaptionPlate()
    {
        Assert.Equal(0.16f, DivuvoHelicopterPlacement.Reserve(0.16f, pair: false), 5);
        Assert.Equal(1.34f * 0.16f, DivuvoHelicopterPlacement.Reserve(0.16f, pair: true), 5);
        // The pair's first disc, raised by its plate, and the plate under it both stay inside the reserve.
        UiRect disc = new(0.9f, 0.2f, 0.09f, 0.16f);
        UiRect first = DivuvoHelicopterPlacement.PairFirst(disc);
        Assert.Equal(disc.Y + DivuvoHelicopterPlacement.Reserve(disc.Height, pair: true), first.Y + first.Height, 5);
        Assert.Equal(disc.Y, DivuvoHelicopterPlacement.Caption(first, first.Height).Y, 5);
    }

    [Theory]
    // Neighbour x (negative: none), tool card x (negative: none), expected x and y. Ships key at x 0.2, 0.08 wide and
    // 0.13 high at y 0.02, pitch 0.09 (a gap of 0.01) on a 1280 x 720 root: one pitch right of the Ships key, or one
    // pitch right of the row key it keeps right of when that reaches further; one row up over the Ships key, the gap
    // turned upright (0.01 x 1280 / 720), where it would run into the card of the tool in hand.
    [InlineData(-1f, -1f, 0.29f, 0.02f)]
    [InlineData(0.29f, -1f, 0.38f, 0.02f)]
    [InlineData(0.47f, -1f, 0.56f, 0.02f)]
    [InlineData(0.1f, -1f, 0.29f, 0.02f)]
    [InlineData(0.29f, 0.47f, 0.38f, 0.02f)]
    [InlineData(0.29f, 0.46f, 0.2f, 0.02f + 0.13f + (0.01f * 1280f / 720f))]
    public void TheCallButtonTakesThePlaceRightOfTheRowsLastKey(float neighbourX, float toolX, float x, float y)
    {
        var ships = new UiRect(0.2f, 0.02f, 0.08f, 0.13f);
        UiRect? neighbour = neighbourX >= 0f ? ships with { X = neighbourX } : null;
        UiRect? tool = toolX >= 0f ? new UiRect(toolX, 0.02f, 0.2f, 0.13f) : null;
        Same(new UiRect(x, y, 0.08f, 0.13f), DivuvoHelicopterPlacement.Call(ships, 0.09f, neighbour, tool, 1280f, 720f));
    }

    [Theory]
    // Seconds into the pulse period, scale: it swells to 1.09 at 0.275 s and is back to 1 from 0.55 s on.
    [InlineData(0f, 1f)]
    [InlineData(0.275f, 1.09f)]
    [InlineData(0.55f, 1f)]
    [InlineData(3f, 1f)]
    public void TheCallButtonPulsesOnlyAtTheStartOfEachPeriod(float p, float scale) =>
        Assert.Equal(scale, DivuvoHelicopterCallButton.PulseScale(p), 4);

    [Theory]
    // Seconds into the 2.6 s cycle, hand lifted (1 off the disc, 0 on it), ring scale share, ring seen: the hand comes
    // down by 0.3 s, holds the disc while the ring fills until 1.5 s, lifts off from 1.7 s as the ring fades by 2.1 s.
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0.3f, 0f, 0f, false)]
    [InlineData(0.9f, 0f, 0.5f, true)]
    [InlineData(1.6f, 0f, 1f, true)]
    [InlineData(1.85f, 0.5f, 1f, true)]
    [InlineData(2.2f, 1f, 1f, false)]
    public void TheActionHintHoldsTheDiscWhileItsRingFillsThenLiftsOff(float t, float lift, float ring, bool ringSeen)
    {
        DivuvoHelicopterControls.HintPose pose = DivuvoHelicopterControls.HoldPose(t, age: 10f);
        Assert.Equal(lift, pose.Lift, 3);
        Assert.Equal(ring, pose.Ring, 3);
        Assert.Equal(ringSeen, pose.RingAlpha > 0.01f);
        Assert.Equal(1f, pose.HandAlpha);
        // It fades in over its first 0.3 s.
        Assert.Equal(0.5f, DivuvoHelicopterControls.HoldPose(t, age: 0.15f).HandAlpha, 3);
    }

    [Fact]
    public void ThePairRaisesTheFirstDiscAndPutsTheSecondToItsLeftWithCaptionsUnderBoth()
    {
        UiRect disc = DivuvoHelicopterPlacement.Disc(new UiRect(0.85f, 0.02f, 0.1f, 0.1f), 1280f, 720f);
        UiRect first = DivuvoHelicopterPlacement.PairFirst(disc);
        Same(new UiRect(disc.X, disc.Y + (0.34f * disc.Height), disc.Width, disc.Height), first);
        UiRect second = DivuvoHelicopterPlacement.Second(first);
        Same(new UiRect(first.X - (1.02f * first.Width), first.Y, 0.72f * first.Width, 0.72f * first.Height), second);

        // Plates 1.2 discs wide, right-aligned with their disc, 0.04 of the first's height below, 0.3 high: the plate
        // under the raised first disc ends where the disc stood before it was raised.
        UiRect plate1 = DivuvoHelicopterPlacement.Caption(first, first.Height);
        Same(new UiRect(first.X - (0.2f * first.Width), first.Y - (0.34f * first.Height), 1.2f * first.Width, 0.3f * first.Height), plate1);
        Assert.Equal(disc.Y, plate1.Y, 4);
        UiRect plate2 = DivuvoHelicopterPlacement.Caption(second, first.Height);
        Assert.Equal(second.X + second.Width, plate2.X + plate2.Width, 4);
        Assert.True(plate2.X + plate2.Width < plate1.X, "the two plates do not overlap");
    }

    [Fact]
    public void TheLeaveButtonSitsLeftOfTheLeftmostDiscCentredOnTheFirst()
    {
        var tools = new UiRect(0.85f, 0.02f, 0.1f, 0.1f);
        UiRect first = DivuvoHelicopterPlacement.Disc(tools, 1280f, 720f);
        (float w, float h) = DivuvoHelicopterPlacement.LeaveSize(tools, 1280f, 720f);
        Assert.Equal((0.1f * 720f / 1280f, 0.1f), (w, h));
        UiRect leave = DivuvoHelicopterPlacement.Leave(first, first, (w, h));
        Same(new UiRect(first.X - (1.2f * w), first.Y + (first.Height / 2f) - (h / 2f), w, h), leave);
        Assert.True(leave.X + leave.Width < first.X, "a gap of a fifth of its width");

        UiRect second = DivuvoHelicopterPlacement.Second(first);
        Assert.True(DivuvoHelicopterPlacement.Leave(second, first, (w, h)).X + w < second.X);
        Assert.Equal((0.07f, 0.13f), DivuvoHelicopterPlacement.LeaveSize(null, 1280f, 720f));
    }

    [Theory]
    // Lever's right edge (root share; 0 none), root width and height in pixels, the hint's share across the stick's
    // half: 0.42 where the ring already clears the lever, moved right on a narrow window, never past 0.8.
    [InlineData(0f, 960f, 720f, 0.42f)]
    [InlineData(0.125f, 1600f, 720f, 0.42f)]
    [InlineData(0.16f, 960f, 720f, 0.563f)]
    [InlineData(0.4f, 800f, 900f, 0.8f)]
    public void TheSticksHintRingStandsClearOfTheSpeedLever(float leverRight, float width, float height, float across)
    {
        float hint = DivuvoHelicopterPlacement.HintAcross(leverRight, 0.12f, width, height);
        Assert.Equal(across, hint, 3);
        if (leverRight > 0f && hint < 0.8f)
        {
            // The ring's left edge (1.25 radii left of its centre) lies right of the lever's column.
            float ringLeft = (hint * 0.5f * width) - (1.25f * 0.12f * height);
            Assert.True(ringLeft > leverRight * width, $"ring's left edge {ringLeft} over the lever ending at {leverRight * width}");
        }
    }
}
