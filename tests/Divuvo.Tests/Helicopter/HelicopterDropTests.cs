/*
 * Checks the arithmetic of a parcel's fall on its own, then flies whole drops frame by frame
 * against a fake host and snapshot. The first three theories call DivuvoHelicopterDrop directly,
 * with y pointing up, so a fall has a negative vy. The flight tests start from Flying, press the
 * action, step frames with Run or RunUntil, and read the result from heli.Cargo and from the
 * host's Parcels. The host's switches must be set before the press, as they decide whether a
 * parcel is refused, shown, or shown off its place.
 */
using System.Numerics;
using Divuvo.Helicopter;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>The delivery helicopter's parcels: the fall window and its nearest velocity, the load word, and the
/// managed flight from the bay to the hand-over to the falling loads.</summary>
public sealed class HelicopterDropTests
{
    /// <summary>
    /// Two limits meet here, and the faster one wins: a least fall of about 5.0696 m/s, and a slope
    /// of at most 60° off the vertical, which needs |vx| / √3 + 0.05. For vx = 10 the slope gives
    /// 5.7735 + 0.05 = 5.8235; for vx = 3 it gives only 1.78, so the least fall decides.
    /// </summary>
    [Theory]
    // vx, vy → fits; nearest vy
    [InlineData(0f, -5.07f, true, -5.07f)]
    [InlineData(0f, -5.06f, false, -5.069608f)]
    [InlineData(3f, -1f, false, -5.069608f)]
    [InlineData(0f, 4f, false, -5.069608f)]
    [InlineData(10f, -6f, true, -6f)]
    [InlineData(-10f, -5.5f, false, -5.823503f)]
    [InlineData(20f, -6f, false, -11.597005f)]
    [InlineData(0f, -30f, true, -30f)]
    public void TheFallWindowIsSteepAndFastEnoughAndItsNearestVelocitySteepensTheFall(float vx, float vy, bool fits, float nearestY)
    {
        var v = new Vector2(vx, vy);
        Assert.Equal(fits, DivuvoHelicopterDrop.Fits(v));
        Vector2 nearest = DivuvoHelicopterDrop.Nearest(v);
        Assert.Equal(vx, nearest.X);
        Assert.Equal(nearestY, nearest.Y, 4);
        // A millimetre a second steeper keeps rounding on the edge itself from deciding the
        // result.
        Assert.True(DivuvoHelicopterDrop.Fits(nearest + new Vector2(0f, -1e-3f)), "the nearest velocity lies on the window's edge");
    }

    /// <summary>
    /// A height step is 2 m and a tick 1/64 s, so the word's fall speed is 128 × h / n: 15 steps in
    /// 192 ticks is 30 m in 3 s, or 10 m/s. The angle is in whole degrees, positive for a drift to
    /// the left, and held to 60: (20, -5.1) lies 75.7° off the vertical, packs as -60 and touches
    /// 20 × tan 60° = 34.641 m to the right.
    /// </summary>
    [Theory]
    // kind, vx, vy → angle, height steps, ticks, touch offset
    [InlineData(4u, 0f, -10f, 0, 15, 192, 0f, -30f)]
    [InlineData(4u, -10f, -10f, 45, 15, 192, -30f, -30f)]
    [InlineData(4u, 10f, -10f, -45, 15, 192, 30f, -30f)]
    [InlineData(1u, 20f, -5.1f, -60, 10, 251, 34.641f, -20f)]
    [InlineData(2u, 0f, -64f, 0, 127, 254, 0f, -254f)]
    // A straight 20 m/s fall: 70 m in 3.5 s; and one drifting 5 m/s sideways, 14° off the vertical.
    [InlineData(4u, 0f, -20f, 0, 35, 224, 0f, -70f)]
    [InlineData(4u, 5f, -20f, -14, 35, 224, 17.453f, -70f)]
    public void TheLoadWordPacksKindAngleHeightAndTicks(uint kind, float vx, float vy, int angle, int h, int n, float touchX, float touchY)
    {
        var start = new Vector2(100f, 50f);
        Assert.True(DivuvoHelicopterDrop.TryEncode(kind, start, new Vector2(vx, vy), out Vector2 touch, out uint subject));
        Assert.Equal(kind, subject & 0xFF);
        // The angle's byte is signed; without the cast -45 would read as 211.
        Assert.Equal(angle, (sbyte)((subject >> 8) & 0xFF));
        Assert.Equal(h, (int)((subject >> 16) & 0xFF));
        Assert.Equal(n, (int)(subject >> 24));
        Assert.Equal(start.X + touchX, touch.X, 2);
        Assert.Equal(start.Y + touchY, touch.Y, 3);
        // The word's fall is the asked one to within one height step.
        Assert.InRange(128f * h / n, -vy - (128f / n), -vy + (128f / n));
    }

    /// <summary>
    /// Each row breaks one thing: a fall too slow, a rise, a kind wider than its byte, a start too
    /// far out in x or y, and a NaN. The start at y = -10980 is refused though nearer than 11001,
    /// since the 30 m this fall takes in the table above would end at -11010.
    /// </summary>
    [Theory]
    [InlineData(4u, 0f, -5f, 0f, 0f)]
    [InlineData(4u, 0f, 2f, 0f, 0f)]
    [InlineData(256u, 0f, -10f, 0f, 0f)]
    [InlineData(4u, 0f, -10f, 5001f, 0f)]
    [InlineData(4u, 0f, -10f, 0f, 11001f)]
    [InlineData(4u, 0f, -10f, 0f, -10980f)]
    [InlineData(4u, float.NaN, -10f, 0f, 0f)]
    public void AFallTheWordCannotHoldIsRefused(uint kind, float vx, float vy, float x, float y)
    {
        Assert.False(DivuvoHelicopterDrop.TryEncode(kind, new Vector2(x, y), new Vector2(vx, vy), out _, out uint subject));
        Assert.Equal(0u, subject);
    }

    private static (DivuvoHelicopter Heli, FakeHelicopterHost Host, FakeHelicopterSnapshot Snapshot) Flying()
    {
        FakeHelicopterSnapshot snapshot = FloatingHull();
        (FakeHelicopterHost host, DivuvoHelicopter heli) = FlyingOver(snapshot);
        Run(heli, host, snapshot, 30);
        return (heli, host, snapshot);
    }

    [Fact]
    public void AParcelFallsFromTheBayAndIsHandedToTheFallingLoadsWithAFallInTheWindow()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.PressAction();
        Run(heli, host, snapshot, 1);
        // The press has become a parcel after one frame, but the helicopter still flies it itself;
        // the hand-over comes later.
        Assert.Equal(1, heli.Cargo.CargoInFlight);
        Assert.Empty(host.Parcels);
        Assert.True(heli.View!.Cargo.Drawn > 0, "the parcel is drawn while the helicopter flies it");

        int frames = RunUntil(heli, host, snapshot, () => host.Parcels.Count > 0, 3 * 60);
        Assert.True(frames > 0, heli.Cargo.DescribeCargo());
        (Vector2 at, Vector2 velocity) = host.Parcels[0];
        Assert.True(DivuvoHelicopterDrop.Fits(velocity), "handed over falling " + velocity);
        Assert.True(at.Y < heli.Flight.Position.Y, "below the bay");
        Assert.Equal((1, 0, 0), heli.Cargo.CargoCounts);
    }

    [Theory]
    // Where the falling loads show the parcel against the point it was handed over at (none: they never show it)
    // → the lead learned from it.
    [InlineData(false, 0f, DivuvoHelicopterCargo.StartLead, DivuvoHelicopterCargo.StartLead)]
    // Shown where it was handed over, which lies ahead of the parcel: the lead was too long and shrinks.
    [InlineData(true, 0f, 0f, DivuvoHelicopterCargo.StartLead - 0.005f)]
    // Shown well behind the parcel: the lead grows, but never past its limit.
    [InlineData(true, 6f, DivuvoHelicopterCargo.StartLead + 0.005f, DivuvoHelicopterCargo.MaxLead)]
    public void AHandedParcelFliesOnUntilTheFallingLoadsShowItAndTheGapTeachesTheLead(bool shown, float behind, float leadLow, float leadHigh)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        host.ShowParcels = shown;
        // A falling parcel's past lies above it, so a positive y offset shows it behind where it
        // was handed over.
        host.ParcelShownOffset = new Vector2(0f, behind);
        heli.PressAction();
        Assert.True(RunUntil(heli, host, snapshot, () => host.Parcels.Count > 0, 3 * 60) > 0, heli.Cargo.DescribeCargo());
        Assert.Equal(1, heli.Cargo.CargoInFlight);
        Assert.True(heli.View!.Cargo.Drawn > 0, "the parcel is still drawn in the frame it is handed over");

        Assert.True(RunUntil(heli, host, snapshot, () => heli.Cargo.CargoInFlight == 0, 2 * 60) > 0, heli.Cargo.DescribeCargo());
        Assert.Equal(shown ? 1 : 0, heli.Cargo.Matched);
        // The count stays at one handed over even when the parcel was never shown; only Matched
        // tells the two cases apart.
        Assert.Equal((1, 0, 0), heli.Cargo.CargoCounts);
        Assert.InRange(heli.Cargo.Lead, leadLow, leadHigh);
    }

    [Fact]
    public void AParcelTheFallingLoadsNeverShowIsGivenUpOnlyAfterItsWait()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.PressAction();
        Assert.True(RunUntil(heli, host, snapshot, () => host.Parcels.Count > 0, 3 * 60) > 0, heli.Cargo.DescribeCargo());
        // Counting starts once the parcel is handed over and adds one frame for each check of the
        // condition, hence the two frames of slack either way below.
        float waited = 0f;
        int frames = RunUntil(heli, host, snapshot, () =>
        {
            waited += FrameSeconds;
            return heli.Cargo.CargoInFlight == 0;
        }, 2 * 60);
        Assert.True(frames > 0, heli.Cargo.DescribeCargo());
        Assert.InRange(waited, DivuvoHelicopterCargo.ShowWait - (2f * FrameSeconds), DivuvoHelicopterCargo.ShowWait + (2f * FrameSeconds));
    }

    [Fact]
    public void PressesInsideTheDropPauseGiveOneMoreParcelWhenItEnds()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.PressAction();
        Run(heli, host, snapshot, 1);
        heli.PressAction();
        heli.PressAction();
        Run(heli, host, snapshot, 1);
        heli.PressAction();
        Run(heli, host, snapshot, 1);
        // Three more presses have come by now, none of which may drop a parcel inside the pause.
        Assert.Equal(1, heli.ActionCounts.Drops);
        int frames = RunUntil(heli, host, snapshot, () => heli.ActionCounts.Drops == 2, 60);
        // Two frames of the pause were already spent above, so the wait left is a little shorter
        // than DropSeconds; the range allows for that and for rounding.
        Assert.InRange(frames, (int)((DivuvoHelicopterCargo.DropSeconds * 60f) - 4f), (int)(DivuvoHelicopterCargo.DropSeconds * 60f) + 1);
        // Another sixty frames would bring out a third parcel if the presses had been queued one
        // by one.
        Run(heli, host, snapshot, 60);
        Assert.Equal(2, heli.ActionCounts.Drops);
    }

    [Fact]
    public void AParcelTheFallingLoadsRefuseIsNeverCountedHandedAndIsGivenUpUnderTheSea()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        host.RefuseParcels = true;
        heli.PressAction();
        Run(heli, host, snapshot, 1);
        int frames = RunUntil(heli, host, snapshot, () => heli.Cargo.CargoInFlight == 0, 9 * 60);
        Assert.True(frames > 0, heli.Cargo.DescribeCargo());
        Assert.Empty(host.Parcels);
        // An empty flight alone could also follow a hand-over; the last count shows that this
        // parcel was given up instead.
        Assert.Equal((0, 0, 1), heli.Cargo.CargoCounts);
    }
}
