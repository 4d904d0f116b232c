using Divuvo.Plane;
using PelwickNative.Simulation;
using Xunit.Abstractions;

namespace PelwickNative.Tests.Air;

/// <summary>With its engines cut a plane flies on the energy it has: whatever the law asks of the elevator, its
/// speed and height together (½v² + g·h per kilogram of the plane) only fall, by the air's drag.</summary>
public sealed class PlaneEnergyTests(ITestOutputHelper output)
{
    /// <summary>How far the energy may rise above the most it has had, J/kg. The springs store and give back a little
    /// of the motion as the airframe flexes, and the air's force is laid on once a tick across the flow as it was at
    /// the tick's start, which turns a hard pull's path a little early: a few J/kg over a zoom, against the 300 to 3,000
    /// J/kg the zoom starts with above its top. A cabin whose inertia weighed nothing gave back a hundred and more.</summary>
    private const float Slack = 12f;

    /// <summary>The height lever's top detent, the edge of the sky, m.</summary>
    private const float LeverTop = 585f;

    [Theory]
    [InlineData("airliner")]
    [InlineData("p51")]
    [InlineData("f4u")]
    [InlineData("p40")]
    [InlineData("f5")]
    [InlineData("a4")]
    [InlineData("f14")]
    public void WithTheEnginesCutAndTheLeverAtTheTopItsEnergyNeverRisesForTwentySeconds(string plane)
    {
        var profile = PlaneFlightLaw.ProfileOf(plane);
        using var pilot = new PlanePilot(plane, profile);
        pilot.Law.Height = 45f;
        pilot.Throw(45f, profile.CruiseAir);
        for (int f = 0; f < 32 * 10; f++)
        {
            pilot.Frame();
        }

        // The engines cut, the lever right up: the law pulls into the climb as hard as it will.
        pilot.Law.Engines = false;
        pilot.Law.Height = LeverTop;
        pilot.Law.HoldAsked = true;
        var body = pilot.Core.PrimaryShip;
        double start = Energy(body), most = start, rise = 0, top = pilot.Centre.Y;
        for (int f = 0; f < 32 * 20 && Low(body) > 1f; f++)
        {
            pilot.Frame();
            double e = Energy(body);
            rise = Math.Max(rise, e - most);
            most = Math.Max(most, e);
            top = Math.Max(top, pilot.Centre.Y);
        }

        double end = Energy(body);
        output.WriteLine($"{plane}: {start:0} J/kg at the cut, {end:0} at the end, top {top:0} m, most rise {rise:0.0} J/kg");
        Assert.True(rise <= Slack, $"the energy rose {rise:0.0} J/kg above the most it had");
        Assert.True(end < start - 50.0, $"the air's drag took nothing: {start:0} J/kg to {end:0}");
    }

    /// <summary>½v² + g·h per kilogram of the body, over its points' own masses and weights.</summary>
    private static double Energy(ShipBody body)
    {
        double mass = 0, energy = 0;
        for (int g = 0; g < body.Weight.Length; g++)
        {
            if ((body.Flags[g] & PointFlags.Live) == 0 || body.Weight[g] <= 0f || body.InvMass[g] <= 0f)
            {
                continue;
            }

            double m = 1.0 / body.InvMass[g];
            mass += m;
            energy += 0.5 * m * ((body.Vx[g] * body.Vx[g]) + (body.Vy[g] * body.Vy[g])) + (body.Weight[g] * body.Py[g]);
        }

        return energy / mass;
    }

    /// <summary>The lowest point of the body over the calm sea: the flight is over when it meets the water.</summary>
    private static float Low(ShipBody body)
    {
        float low = float.MaxValue;
        for (int g = 0; g < body.Weight.Length; g++)
        {
            if ((body.Flags[g] & PointFlags.Live) != 0 && body.Weight[g] > 0f)
            {
                low = MathF.Min(low, body.Py[g]);
            }
        }

        return low;
    }
}
