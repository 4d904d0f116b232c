using PelwickNative.Simulation;
using PelwickNative.Simulation.Tools;
using PelwickNative.Tests.Fleet;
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

    /// <summary>Every tool that cools, held for a minute on a burning barge in the seas of every world (the open sea,
    /// a polar sea below freezing, the god card's sea of fire and the coldest and hottest seas its warmth setting
    /// reaches): no point ever stands below the coolest thing that touches it, the sea's water (what the sprays draw)
    /// or the air. The water bomb bursts on the fire once a second; the repair cools what it mends to the air.</summary>
    [Theory]
    [MemberData(nameof(CoolingTools))]
    public void No_cooling_tool_held_for_a_minute_takes_a_point_below_the_water_or_the_air(ToolId tool, float sea)
    {
        using var rig = new ToolRig();
        rig.Core.SetPhysics(rig.Core.Physics with { SeaTemperature = sea });
        (float x, float y) = rig.Centre;
        rig.Hold(ToolId.HeatRay, x, y, 8 * 64, radius: 2f);
        float coldest = MathF.Min(sea, SimulationConstants.AirTemperature);
        bool bursts = tool == ToolId.FoamBomb;
        ulong g = rig.NewGesture();
        if (!bursts)
        {
            Assert.Equal(Result.Ok, rig.Submit(tool, ToolPhase.Begin, g, x, y, x, y, radius: 2f, strength: 1f));
        }

        float lowest = float.PositiveInfinity;
        for (int tick = 0; tick < 60 * 64; tick++)
        {
            if (bursts && tick % 64 == 0)
            {
                rig.Engine.QueueBlast(new BlastRequest(GadgetType.FoamBomb, x, y, 1f, 5));
            }

            rig.Ticks(1);
            lowest = MathF.Min(lowest, Lowest(rig.Ship));
        }

        if (!bursts)
        {
            Assert.Equal(Result.Ok, rig.Submit(tool, ToolPhase.End, g, x, y, x, y, radius: 2f, strength: 1f));
        }

        Assert.True(lowest >= coldest, $"under the {tool} a point reached {lowest} °C over a sea at {sea} °C");
    }

    /// <summary>The cooling tools by the seas of every world, in °C: the warmth setting runs from 250 K to 2000 K.</summary>
    public static TheoryData<ToolId, float> CoolingTools()
    {
        var cases = new TheoryData<ToolId, float>();
        foreach (ToolId tool in new[] { ToolId.Douser, ToolId.WaterJet, ToolId.FoamBomb, ToolId.Restorer })
        {
            foreach (float sea in new[] { 15f, -1.8f, 1226.85f, 250f - PhysicalSettings.KelvinOffset, 2000f - PhysicalSettings.KelvinOffset })
            {
                cases.Add(tool, sea);
            }
        }

        return cases;
    }

    /// <summary>The galleon, started as the game starts it, set alight and doused for a minute: its timbers cool to the
    /// sea and stop there (its points at the edge of the spray once settled at −5 °C in a 15 °C sea).</summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(-1.8f)]
    public void A_doused_galleon_cools_to_the_sea_and_never_below(float sea)
    {
        using var started = FleetTrial.Start("galleon-675ff062ff", calm: true);
        var link = started.Link;
        link.Core.SetPhysics(link.Core.Physics with { SeaTemperature = sea });
        var ship = link.Core.PrimaryShip;
        float x = ship.Telemetry.CentreX, y = ship.Telemetry.BoundsMaxY - 4f;
        void Hold(ToolId tool, ulong gesture, ToolPhase phase) =>
            Assert.Equal(Result.Ok, link.SubmitTool(new ToolCommand
            {
                StructSize = 96, ToolId = (uint)tool, Phase = (uint)phase, GestureId = gesture, WorldX = x, WorldY = y,
                PreviousWorldX = x, PreviousWorldY = y, Radius = 2f, Strength = 1f,
            }, out _));
        Hold(ToolId.HeatRay, 1, ToolPhase.Begin);
        for (int tick = 0; tick < 8 * 64; tick++)
        {
            link.StepTicks(1);
        }

        Hold(ToolId.HeatRay, 1, ToolPhase.End);
        link.StepTicks(1);
        Assert.True(ship.Telemetry.MaxTemperature > 100f, "the heat ray did not heat the galleon");
        Hold(ToolId.Douser, 2, ToolPhase.Begin);
        float lowest = float.PositiveInfinity;
        for (int tick = 0; tick < 60 * 64; tick++)
        {
            link.StepTicks(1);
            lowest = MathF.Min(lowest, Lowest(ship));
        }

        Hold(ToolId.Douser, 2, ToolPhase.End);
        Assert.True(lowest >= MathF.Min(sea, SimulationConstants.AirTemperature), $"a doused point of the galleon reached {lowest} °C over a sea at {sea} °C");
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
