using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The effect-bit pool, the stacks' firing and the charge's lead.</summary>
public sealed class PlaneVfxBitsTests
{
    [Fact]
    public void TheNinetySeventhBitIsRefusedAndThePoolNeverGrows()
    {
        var bits = new PlaneVfxBits();
        for (int i = 0; i < PlaneVfxBits.Capacity; i++)
        {
            Assert.True(bits.Add(PlaneVfxKind.Pop, 0, Vector2.Zero, Vector2.Zero, 1f, 1f, 2f, 1f, false, false));
        }

        Assert.False(bits.Add(PlaneVfxKind.Pop, 0, Vector2.Zero, Vector2.Zero, 1f, 1f, 2f, 1f, false, false));
        Assert.Equal(96, bits.Count);
    }

    /// <summary>A bit whose life ends this frame goes; the last bit moved into its slot is aged, moved and drawn in
    /// the same pass.</summary>
    [Fact]
    public void AnEndedBitIsReplacedByTheLastOneAgedInTheSamePass()
    {
        var bits = new PlaneVfxBits();
        bits.Add(PlaneVfxKind.Exhaust, 0, Vector2.Zero, Vector2.Zero, 0.1f, 1f, 1f, 1f, false, true);
        bits.Add(PlaneVfxKind.Pop, 1, Vector2.Zero, Vector2.Zero, 1f, 1f, 1f, 1f, false, false);
        bits.Add(PlaneVfxKind.Heat, 2, Vector2.Zero, new Vector2(10f, 0f), 1f, 1f, 1f, 1f, false, false);
        var seen = new List<(PlaneVfxKind, float, float)>();
        bits.Step(0.1f, (in PlaneVfxBit b) => seen.Add((b.Kind, b.Age, b.At.X)));
        Assert.Equal(2, bits.Count);
        Assert.Equal([(PlaneVfxKind.Heat, 0.1f, 1f), (PlaneVfxKind.Pop, 0.1f, 0f)], seen);
        Assert.Equal(PlaneVfxBits.LeastLife, AddAndRead(0.01f));
    }

    private static float AddAndRead(float life)
    {
        var bits = new PlaneVfxBits();
        bits.Add(PlaneVfxKind.Spray, 0, Vector2.Zero, Vector2.Zero, life, 1f, 1f, 1f, true, false);
        return bits[0].Life;
    }

    /// <summary>Stacks fire in their engine's order, each 1/n of a cycle after the one before; a count without an
    /// order fires in row order.</summary>
    [Theory]
    [InlineData(4, new[] { 0, 2, 1, 3 })]
    [InlineData(5, new[] { 0, 3, 1, 4, 2 })]
    [InlineData(6, new[] { 0, 4, 2, 5, 1, 3 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    public void StacksFireInTheirEnginesOrder(int count, int[] firingPlaces)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(firingPlaces[i], PlaneStackFiring.OrderOf(i, count));
            // At the instant a stack's slot starts plus a tenth of a cycle it is at its full flare.
            Assert.Equal(1f, PlaneStackFiring.Pulse(firingPlaces[i] / (float)count + 0.1f, i, count), 3);
        }
    }

    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(45f, 1f)]
    [InlineData(155f, 0.5f)]
    public void FastAirShortensTheStackFlames(float speed, float shrink) => Assert.Equal(shrink, PlaneStackFiring.SpeedShrink(speed), 4);

    /// <summary>The charge is aimed where the plane will be when the world applies it: the library's world takes it
    /// before the plane moves on, whatever the frame; the owned runtime's three ticks later, and later still after a long
    /// frame; each bundle retry 12 ms further.</summary>
    [Theory]
    [InlineData(60f, 0, 1f / 60f, false, 0f)]
    [InlineData(60f, 0, 0.5f, false, 0f)]
    [InlineData(60f, 1, 1f / 60f, false, 0.72f)]
    [InlineData(60f, 0, 1f / 60f, true, 2.8125f)]
    [InlineData(60f, 0, 0.5f, true, 6.3125f)]
    public void AChargeLeadsThePlane(float speed, int tries, float frame, bool runtime, float lead) =>
        Assert.Equal(lead, PlaneChargeLead.Offset(new Vector2(speed, 0f), tries, frame, runtime).X, 3);

    /// <summary>Water lines: none below 25 m/s, the full 26 a second from 65 m/s with the sea filling the lower view,
    /// scaled by how far the sea reaches into it.</summary>
    [Theory]
    [InlineData(20f, 1f, 0f)]
    [InlineData(25f, 1f, 0f)]
    [InlineData(45f, 1f, 13f)]
    [InlineData(65f, 1f, 26f)]
    [InlineData(120f, 1f, 26f)]
    [InlineData(120f, 0.5f, 13f)]
    [InlineData(120f, 0f, 0f)]
    public void WaterLinesFollowSpeedAndTheSeaInView(float speed, float near, float perSecond) =>
        Assert.Equal(perSecond, DivuvoPlaneLooks.WaterLineRate(speed, near), 3);
}
