using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The propeller's wash on the sea, the wing vapour and the propeller-tip spirals: how far up the wash
/// reaches, what manoeuvre streams vapour, and where the spirals run and when they show.</summary>
public sealed class PlaneAirLooksTests
{
    [Theory]
    // power, blur share, height, closeness
    [InlineData(1f, 0.75f, 0f, 1f)]
    [InlineData(1f, 0.75f, 22.8f, 1f)]      // full power: full wash up to 60 % of its 38 m reach
    [InlineData(1f, 0.75f, 30.4f, 0.5f)]    // then a straight fade
    [InlineData(1f, 0.75f, 38f, 0f)]
    [InlineData(0f, 0.75f, 14.4f, 0.5f)]    // idle: half as strong, reaching 24 m
    [InlineData(0f, 0.75f, 19.2f, 0.25f)]
    [InlineData(0f, 0.75f, 24f, 0f)]
    [InlineData(1f, 0.45f, 0f, 0f)]         // a propeller still seen as blades throws nothing
    [InlineData(1f, 0.6f, -5f, 0.5f)]       // below the sea counts as at it
    public void TheWashReachesFurtherWithPowerAndFadesOverTheLastOfItsReach(float power, float spin, float height, float close) =>
        Assert.Equal(close, DivuvoPlaneLooks.WashCloseness(power, spin, height), 3);

    [Theory]
    // speed, pitch rate, angle of attack, jolt, vapour
    [InlineData(50f, 0f, 11f, 0f, 1f)]
    [InlineData(42.5f, 0f, 11f, 0f, 0.5f)]
    [InlineData(34f, 20f, 20f, 1f, 0f)]     // too slow for any manoeuvre
    [InlineData(80f, 0f, 4f, 0.1f, 0f)]     // fast but flying straight
    [InlineData(80f, -6.5f, 0f, 0f, 1f)]    // a hard push counts as a pull
    [InlineData(80f, 4.5f, 0f, 0f, 0.5f)]
    [InlineData(80f, 0f, 0f, -0.5f, 0.6f)]
    public void VapourStreamsOnlyFromAFastHardManoeuvre(float speed, float rate, float alpha, float jolt, float vapour) =>
        Assert.Equal(vapour, DivuvoPlaneLooks.VapourTarget(speed, rate, alpha, jolt), 3);

    [Fact]
    public void EachSpiralTurnsOnceEverySevenAndAHalfMetresAndClosesInBehind()
    {
        var hub = new Vector2(10f, 30f);
        // Flying right along +x: the spiral runs back along -x, swinging across the disc (y) by the angle.
        Vector2 start = DivuvoPlaneLooks.SpiralPoint(hub, 0f, 2f, 0f, 0f, out float a0);
        Assert.Equal(10f, start.X, 4);
        Assert.Equal(31.9f, start.Y, 4);
        Vector2 turn = DivuvoPlaneLooks.SpiralPoint(hub, 0f, 2f, 0f, DivuvoPlaneLooks.SpiralTurn, out float a1);
        Assert.Equal(-2f * MathF.PI, a1 - a0, 4);
        Assert.True(turn.X < hub.X - 7f && turn.Y > hub.Y, "a turn later it is back on the same side, behind");
        Assert.True(turn.Y - hub.Y < start.Y - hub.Y, "and closer in");
        Vector2 end = DivuvoPlaneLooks.SpiralPoint(hub, 0f, 2f, 0f, DivuvoPlaneLooks.SpiralLength, out _);
        Assert.Equal(0.55f * 1.9f * MathF.Abs(MathF.Cos(2f * MathF.PI * 24f / 7.5f)), MathF.Abs(end.Y - hub.Y), 3);

        // Turned with the airframe: a plane flying left traces them to its right.
        Vector2 left = DivuvoPlaneLooks.SpiralPoint(hub, MathF.PI, 2f, 0f, 6f, out _);
        Assert.True(left.X > hub.X + 5f);
    }

    [Theory]
    // blur share, power, running, height, vapour, strength
    [InlineData(1f, 1f, true, 20f, 0f, 1f)]
    [InlineData(0.7f, 1f, true, 20f, 0f, 0.5f)]
    [InlineData(0.5f, 1f, true, 20f, 0f, 0f)]     // blades still seen: no spirals
    [InlineData(1f, 0f, true, 20f, 0f, 0.3f)]     // idle
    [InlineData(1f, 1f, false, 20f, 0f, 0.3f)]    // windmilling
    [InlineData(1f, 1f, true, 47.5f, 0f, 0.7f)]
    [InlineData(1f, 1f, true, 75f, 0f, 0f)]       // high up they are gone
    [InlineData(1f, 1f, true, 400f, 0.5f, 0.7f)]  // unless the wing streams vapour
    public void TheSpiralsShowBehindALowFastPropellerOrAPullingWing(float spin, float power, bool running, float height, float vapour, float strength) =>
        Assert.Equal(strength, DivuvoPlaneLooks.SpiralStrength(spin, power, running, height, vapour), 3);
}
