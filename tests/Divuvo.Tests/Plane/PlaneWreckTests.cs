using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>How a plane that met the sea is tuned: the slam's bond strength by speed, steepness and wholeness, the
/// soft sit-down, and the drag, intake, damping and slam force of its 26-second schedule.</summary>
public sealed class PlaneWreckTests
{
    [Theory]
    [InlineData(-8f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(-18f, 0.5f)]
    [InlineData(-28f, 1f)]
    [InlineData(-60f, 1f)]
    public void SteepnessRunsFromAnEightMetreSinkToATwentyEightMetreOne(float vy, float steep) =>
        Assert.Equal(steep, PlaneFlightLaw.WreckSteep(vy), 5);

    [Theory]
    // A slow, flat, nose-up sit-down of the airliner is soft; too fast, sinking too hard or nose-down is not.
    [InlineData(40f, 2f, 3f, 43f, true)]
    [InlineData(40f, 2f, 0f, 43f, true)]
    [InlineData(44f, 2f, 3f, 43f, false)]
    [InlineData(40f, 3f, 3f, 43f, false)]
    [InlineData(40f, 2f, -0.5f, 43f, false)]
    public void ASoftSitDownIsSlowFlatAndNoseUp(float speed, float sink, float pitch, float stall, bool soft) =>
        Assert.Equal(soft, PlaneFlightLaw.SeaSoft(speed, sink, pitch, stall));

    [Theory]
    // The airliner at 60 m/s sinking 30 m/s: steep, so the slam is the steep strength for the first second.
    [InlineData(0f, 60f, 1f, 1f, 43f, 1f, false, 0.12f)]
    [InlineData(0.99f, 60f, 1f, 1f, 43f, 1f, false, 0.12f)]
    [InlineData(1f, 60f, 1f, 1f, 43f, 1f, false, 0.25f)]
    // Level at 38 m/s: a quarter of the strength (19 over 38, squared).
    [InlineData(0f, 38f, 0f, 1f, 43f, 1f, false, 0.0625f)]
    // Slower than the slam speed: the ordinary strength.
    [InlineData(0f, 15f, 0f, 1f, 43f, 1f, false, 0.25f)]
    // Very fast: never weaker than the least.
    [InlineData(0f, 200f, 0f, 1f, 43f, 1f, false, 0.035f)]
    // A plane with a stall of 33 is measured at the airliner's: 33 m/s counts as 43.
    [InlineData(0f, 33f, 0f, 1f, 33f, 1f, false, 0.0488f)]
    // A small slam share with the floor under it.
    [InlineData(0f, 200f, 0f, 1f, 43f, 0.3f, false, 0.012f)]
    // Broken up before the sea, or sat down softly: the ordinary strength from the start.
    [InlineData(0f, 60f, 1f, 0.59f, 43f, 1f, false, 0.25f)]
    [InlineData(0f, 60f, 1f, 1f, 43f, 1f, true, 0.25f)]
    public void TheSlamMakesTheAirframeBrittleForOneSecond(float since, float speed, float steep, float whole, float stall, float share, bool soft, float strength) =>
        Assert.Equal(strength, PlaneFlightLaw.WreckStrength(since, speed, steep, whole, stall, share, soft), 4);

    [Theory]
    [InlineData(0f, 0f, 1f, 0.06f, 1f, 7f)]
    [InlineData(0.5f, 1f, 26f, 0.015f, 1f, 7f)]
    [InlineData(1f, 1f, 3f, 0.015f, 1.25f, 1f)]
    [InlineData(11.9f, 0f, 3f, 0.06f, 1.25f, 1f)]
    [InlineData(12f, 1f, 3f, 0.06f, 1.25f, 1f)]
    [InlineData(15f, 1f, 3f, 0.1f, 1.25f, 1f)]
    [InlineData(25f, 0f, 3f, 0.2f, 1.25f, 1f)]
    public void TheScheduleDragsDampsAndFloodsTheWreck(float since, float steep, float drag, float intake, float damping, float impact)
    {
        PlaneFlightLaw.WreckPlan(since, steep, out float d, out float i, out float m, out float s);
        Assert.Equal((drag, intake, damping, impact), (d, MathF.Round(i, 4), m, s));
    }
}
