using PelwickNative.Simulation;
using PelwickNative.Tests.Tools;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation;

/// <summary>The extinguisher cools by Newton's law towards its agent's temperature: a point heads for it and never
/// passes it, whatever the step, the strength or the world's temperatures.</summary>
public sealed class DouseCoolingTests
{
    public static TheoryData<float, float> Starts => new()
    {
        { 900f, 15f },
        { 15.0001f, 15f },
        { 16f, 15f },
        { -40f, 15f },
        { 900f, -1.8f },
        { -60f, -1.8f },
        { 1e-6f, 0f },
        { 3000f, -273.15f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_step_of_any_share_never_takes_a_point_past_the_ambient(float start, float ambient)
    {
        float[] shares = [0f, 1e-7f, 0.003f, 0.15f, 0.5f, 0.999999f, 1f, 1.5f, 64f, -0.5f, float.NaN];
        foreach (float share in shares)
        {
            float t = start;
            float gap = MathF.Abs(start - ambient);
            for (int step = 0; step < 4000; step++)
            {
                t = ShipBody.CoolToward(t, ambient, share);
                Assert.True(MathF.Sign(t - ambient) == MathF.Sign(start - ambient) || t == ambient,
                    $"start {start}, ambient {ambient}, share {share}: {t} at step {step}");
                Assert.True(MathF.Abs(t - ambient) <= gap, $"share {share} moved away from the ambient at step {step}");
                gap = MathF.Abs(t - ambient);
            }

            if (share >= 0.01f)
            {
                Assert.True(MathF.Abs(t - ambient) <= 1e-3f * MathF.Max(1f, MathF.Abs(ambient)), $"share {share} stopped at {t}");
            }
        }
    }

    /// <summary>A burning barge doused for thirty seconds under sprays of every size: no point ever stands below the
    /// water and air that cool it (the spray held 40° a tick off and drove the edge of its circle below them).</summary>
    [Theory]
    [InlineData(0.5f, 15f)]
    [InlineData(2f, 15f)]
    [InlineData(8f, 15f)]
    [InlineData(2f, -1.8f)]
    public void A_doused_fire_cools_to_the_water_and_the_air_and_never_below(float radius, float sea)
    {
        using var rig = new ToolRig();
        rig.Core.SetPhysics(rig.Core.Physics with { SeaTemperature = sea });
        (float x, float y) = rig.Centre;
        rig.Hold(ToolId.HeatRay, x, y, 8 * 64, radius: 2f);
        Assert.True(rig.MeanTemperature > 100f);
        float coldest = MathF.Min(sea, SimulationConstants.AirTemperature);

        ulong g = rig.NewGesture();
        Assert.Equal(Result.Ok, rig.Submit(ToolId.Douser, ToolPhase.Begin, g, x, y, x, y, radius: radius));
        float lowest = float.PositiveInfinity;
        for (int tick = 0; tick < 30 * 64; tick++)
        {
            rig.Ticks(1);
            lowest = MathF.Min(lowest, Lowest(rig.Ship));
        }

        Assert.Equal(Result.Ok, rig.Submit(ToolId.Douser, ToolPhase.End, g, x, y, x, y, radius: radius));
        Assert.True(lowest >= coldest, $"a point reached {lowest} °C under a spray of {radius} m over a sea at {sea} °C");
        Assert.Equal(0, rig.Ship.BurningCount);
    }

    [Theory]
    [InlineData(-40f, 233.15f)]
    [InlineData(15f, 288.15f)]
    [InlineData(900f, 1173.15f)]
    [InlineData(-273.15f, 0f)]
    [InlineData(-300f, 0f)]
    [InlineData(float.NaN, 273.15f)]
    [InlineData(float.PositiveInfinity, 273.15f)]
    public void The_render_streams_carry_kelvin_never_below_absolute_zero(float celsius, float kelvin) =>
        Assert.Equal(kelvin, PhysicalSettings.StreamKelvin(celsius), 3);

    private static float Lowest(ShipBody ship)
    {
        float lowest = float.PositiveInfinity;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if ((ship.Flags[g] & PointFlags.Live) != 0)
            {
                lowest = MathF.Min(lowest, ship.Temperature[g]);
            }
        }

        return lowest;
    }
}
