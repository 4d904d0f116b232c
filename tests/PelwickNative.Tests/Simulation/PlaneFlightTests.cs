/*
 * Flies baked aircraft through PlanePilot, which joins a plane's simulated body to its flight law,
 * and checks level cruise, a stall with the engines cut, and flight with engines-in-air off. Each
 * test sets the height asked, throws the plane at that height and a starting airspeed, then calls
 * Frame in a loop and reads the law, the centre and the ship after each step. Every run builds and
 * disposes its own pilot, so no flight carries over into another.
 */
using Divuvo.Plane;
using Xunit.Abstractions;

namespace PelwickNative.Tests.Air;

/// <summary>The baked aircraft flown by the game's flight law in a calm sea: each holds its height at its cruise
/// airspeed, and without engines-in-air the engines push nothing.</summary>
public sealed class PlaneFlightTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("airliner")]
    [InlineData("p51")]
    [InlineData("f4u")]
    [InlineData("p40")]
    [InlineData("f5")]
    [InlineData("a4")]
    [InlineData("f14")]
    public void UnderItsLawThePlaneHoldsItsHeightWithinFiveMetresForAMinuteAtItsCruiseAirspeed(string plane)
    {
        var profile = PlaneFlightLaw.ProfileOf(plane);
        using var pilot = new PlanePilot(plane, profile);
        pilot.Law.Height = 45f;
        pilot.Throw(45f, profile.CruiseAir);
        float low = float.MaxValue, high = float.MinValue;
        // Frames in one second at 64 ticks a second; with 2 ticks a frame it would be 32. The
        // loop's 75 seconds and the log's t both rest on it.
        int frames = 64 / PlanePilot.TicksPerFrame;
        for (int f = 0; f < frames * 75; f++)
        {
            pilot.Frame();
            if (f % frames == 0)
            {
                output.WriteLine($"t={f / frames} y={pilot.Centre.Y:0.0} pitch={pilot.Pitch:0.0} air={pilot.Law.Air:0.0} vy={pilot.Law.Vy:0.0} elev={pilot.Law.Elevator:0.00} tel={pilot.Law.Telegraph:0.00} alpha={pilot.Law.Alpha:0.0} broken={pilot.Core.PrimaryShip.BrokenSpringCount}");
            }

            // The first 15 seconds let the throw settle and are not measured, which leaves 75 - 15
            // = 60 seconds for the height band.
            if (f >= frames * 15)
            {
                low = MathF.Min(low, pilot.Centre.Y);
                high = MathF.Max(high, pilot.Centre.Y);
            }
        }

        Assert.InRange(low, 40f, 50f);
        Assert.InRange(high, 40f, 50f);
        // Airspeed is read once, after the last frame, unlike the height, whose extremes cover the
        // whole minute.
        Assert.InRange(pilot.Law.Air, profile.CruiseAir - 4f, profile.CruiseAir + 4f);
        Assert.Equal(0, pilot.Core.PrimaryShip.BrokenSpringCount);
    }

    [Fact]
    public void WithTheEnginesCutAHeldClimbStallsTheWingAndTheNoseDrops()
    {
        using var pilot = new PlanePilot("airliner", PlaneFlightLaw.Airliner);
        pilot.Law.Height = 45f;
        pilot.Throw(45f, 67.2f);
        for (int f = 0; f < 32 * 10; f++)
        {
            pilot.Frame();
        }

        // The engines cut, the lever asks 60 m more: the plane zooms up on its speed until the wing gives way.
        pilot.Law.Engines = false;
        pilot.Law.Height = 105f;
        pilot.Law.HoldAsked = true;
        float top = float.MinValue, topPitch = float.MinValue, pitchAfterTop = float.MaxValue;
        bool broke = false;
        for (int f = 0; f < 32 * 25; f++)
        {
            pilot.Frame();
            topPitch = MathF.Max(topPitch, pilot.Law.Pitch);
            // Latches: once a frame shows a break (zero or more) or a recovery, broke stays true
            // and the lowest pitch is gathered from that same frame on.
            broke |= pilot.Law.FeelBreakFor >= 0f || pilot.Law.Recover;
            if (broke)
            {
                pitchAfterTop = MathF.Min(pitchAfterTop, pilot.Law.Pitch);
            }

            top = MathF.Max(top, pilot.Centre.Y);
            if (f % 32 == 0)
            {
                output.WriteLine($"t={f / 32} y={pilot.Centre.Y:0.0} pitch={pilot.Law.Pitch:0.0} air={pilot.Law.Air:0.0} alpha={pilot.Law.Alpha:0.0} warn={pilot.Law.FeelStallWarn:0.00} break={pilot.Law.FeelBreakFor:0.00} recover={pilot.Law.Recover}");
            }
        }

        Assert.True(top > 55f, $"the zoom climbed only to {top} m");
        // Checked before the pitch, since without a break pitchAfterTop is still float.MaxValue.
        Assert.True(broke, "the wing broke into a stall");
        Assert.True(pitchAfterTop < topPitch - 8f, $"the nose fell from {topPitch}° only to {pitchAfterTop}°");
    }

    [Fact]
    public void WithoutEnginesInAirTheAirlinersEnginesPushNothingAndItCannotHoldItsHeight()
    {
        using var pilot = new PlanePilot("airliner", PlaneFlightLaw.Airliner, enginesInAir: false);
        pilot.Law.Height = 45f;
        pilot.Throw(45f, 67.2f);
        for (int f = 0; f < 32 * 20; f++)
        {
            pilot.Frame();
            Assert.Equal(0f, pilot.Core.PrimaryShip.DeliveredThrust);
        }

        // Shows that the zero delivered thrust comes with thrust ordered, not from an idle
        // throttle.
        Assert.True(pilot.Core.PrimaryShip.EngineThrust > 0f, "the law orders the engines ahead");
        Assert.True(pilot.Centre.Y < 30f, $"the airliner glides down, at {pilot.Centre.Y} m after 20 s");
    }
}
