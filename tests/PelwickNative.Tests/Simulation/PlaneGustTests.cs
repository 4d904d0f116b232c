using Divuvo.Plane;
using PelwickNative.Simulation;
using Xunit.Abstractions;

namespace PelwickNative.Tests.Air;

/// <summary>The pad's gust as the flight law feels it: 18.9 m/s of air along x on the airliner for three seconds that
/// falls back over 0.8 s, on top of the world's steady wind. The airspeed the law flies by drops while it blows and the
/// law answers with throttle; the airliner flies on near its height once the gust is gone, with or without a storm
/// starting as it settles.</summary>
public sealed class PlaneGustTests(ITestOutputHelper output)
{
    private const float Lever = 100f, GustAir = 18.9f, SteadyKmh = -8f;

    [Theory]
    [InlineData(-1f)] // no storm
    [InlineData(0.5f)] // the storm pressed as the gust falls away
    [InlineData(1.5f)] // and while the plane sinks back from the gust's balloon
    public void AfterTheGustTheAirlinerKeepsFlyingNearItsHeight(float stormAfterGust)
    {
        using var pilot = new PlanePilot("airliner", PlaneFlightLaw.Airliner);
        var world = EnvironmentParameters.Calm with { SteadyWind = SteadyKmh, SwellHeight = 0f, StormLength = 60f };
        pilot.Core.SetEnvironment(world);
        pilot.Law.Height = 45f;
        pilot.Throw(45f, 67.2f);
        pilot.Law.Height = Lever;
        for (int f = 0; f < 32 * 25; f++)
        {
            pilot.Frame();
        }

        Assert.InRange(pilot.Centre.Y, Lever - 6f, Lever + 6f);
        float low = float.MaxValue, slowest = float.MaxValue;
        bool stormed = false;
        for (int f = 0; f < 32 * 20; f++)
        {
            float t = f / 32f;
            pilot.GustX = PlaneFlightLaw.GustAir(t, 3f, GustAir);
            if (stormAfterGust >= 0f && !stormed && t >= 3.8f + stormAfterGust)
            {
                stormed = pilot.Core.StartStorm(1);
                Assert.True(stormed);
            }

            pilot.Frame();
            low = MathF.Min(low, pilot.Centre.Y);
            if (t > 4f)
            {
                slowest = MathF.Min(slowest, pilot.Law.Air);
            }

            if (f % 16 == 0)
            {
                output.WriteLine($"t={t:0.0} y={pilot.Centre.Y:0.0} air={pilot.Law.Air:0.0} tail={pilot.Law.AirTail:0.0} vy={pilot.Law.Vy:0.0} tel={pilot.Law.Telegraph:0.00}");
            }
        }

        output.WriteLine($"lowest {low:0.0} m, slowest after the gust {slowest:0.0} m/s");
        Assert.True(low > Lever - 25f, $"the airliner fell to {low:0.0} m after the gust");
        Assert.True(slowest > PlaneFlightLaw.Airliner.Stall, $"the airspeed fell to {slowest:0.0} m/s after the gust");
        Assert.InRange(pilot.Centre.Y, Lever - 8f, Lever + 8f);
    }

    /// <summary>A whole storm round the cruising airliner: our storms blow some 27 m/s, near nine tenths of the wind that
    /// shakes the law ninefold, and the plane rides it out near the height asked, never near the sea nor the stall.</summary>
    [Theory]
    [InlineData(100f)]
    [InlineData(45f)]
    public void TheAirlinerRidesOutAFullStorm(float lever)
    {
        using var pilot = new PlanePilot("airliner", PlaneFlightLaw.Airliner);
        pilot.Core.SetEnvironment(EnvironmentParameters.Calm with { SteadyWind = SteadyKmh, SwellHeight = 0f, StormLength = 60f });
        pilot.Law.Height = 45f;
        pilot.Throw(45f, 67.2f);
        pilot.Law.Height = lever;
        for (int f = 0; f < 32 * 20; f++)
        {
            pilot.Frame();
        }

        Assert.True(pilot.Core.StartStorm(1));
        float low = float.MaxValue, high = float.MinValue, slowest = float.MaxValue, strongest = 0f;
        for (int f = 0; f < 32 * 60; f++)
        {
            pilot.Frame();
            float storm = PlaneFlightLaw.Readings.StormOf(pilot.Core.Published.Storm.IsActive != 0, pilot.Core.Published.Storm.WindSpeed);
            strongest = MathF.Max(strongest, storm);
            low = MathF.Min(low, pilot.Centre.Y);
            high = MathF.Max(high, pilot.Centre.Y);
            slowest = MathF.Min(slowest, pilot.Law.Air);
            if (f % 64 == 0)
            {
                output.WriteLine($"t={f / 32f:0} storm={storm:0.00} y={pilot.Centre.Y:0.0} air={pilot.Law.Air:0.0} vy={pilot.Law.Vy:0.0}");
            }
        }

        output.WriteLine($"strongest {strongest:0.00}, {low:0.0}..{high:0.0} m, slowest {slowest:0.0} m/s");
        Assert.True(strongest > 0.85f, $"the storm blew only {strongest:0.00} of its full strength");
        Assert.True(low > lever - 25f && high < lever + 25f, $"in the storm the airliner ranged {low:0.0}..{high:0.0} m for {lever} m asked");
        Assert.True(slowest > PlaneFlightLaw.Airliner.Stall, $"the airspeed fell to {slowest:0.0} m/s in the storm");
    }
}
