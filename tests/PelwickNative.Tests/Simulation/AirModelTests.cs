using PelwickNative.Exports;
using static Divuvo.Native.NativeApi;
using PelwickNative.Simulation;
using PelwickNative.Tests.Simulation;

namespace PelwickNative.Tests.Air;

/// <summary>Wing and tail panels lift by their angle to the airflow and lose it past the stall, the elevator turns the
/// tail, and engines push through propellers in the air only where the session lets them.</summary>
public sealed class AirModelTests
{
    private const float Stall = 14f, Slope = 5f;

    private static float Lift(float degrees) => ShipBody.PanelCoefficients(degrees * MathF.PI / 180f, Slope, Stall).Lift;

    private static float Drag(float degrees) => ShipBody.PanelCoefficients(degrees * MathF.PI / 180f, Slope, Stall).Drag;

    [Fact]
    public void LiftGrowsWithTheAngleUpToTheStallAndFallsAwayPastIt()
    {
        float[] below = [-10f, -4f, 0f, 2f, 6.5f, 10f, Stall];
        for (int i = 1; i < below.Length; i++)
        {
            Assert.True(Lift(below[i]) > Lift(below[i - 1]), $"lift rises from {below[i - 1]}° to {below[i]}°");
        }

        // Past the stall the lift gives way within a few degrees, and stays far below its top.
        Assert.True(Lift(Stall + 2f) < Lift(Stall));
        Assert.True(Lift(Stall + 5f) < 0.6f * Lift(Stall));
        Assert.All([20f, 30f, 45f, 60f], a => Assert.True(Lift(a) < 0.7f * Lift(Stall), $"{a}° lifts less than the stall"));
        // A wing stood across the flow drags far more than one along it; the curve is the same turned over.
        Assert.True(Drag(40f) > 10f * Drag(2f));
        Assert.Equal(-Lift(8f), Lift(-8f), 5);
        Assert.Equal(Lift(8f), ShipBody.PanelCoefficients((8f + 360f) * MathF.PI / 180f, Slope, Stall).Lift, 4);
    }

    [Fact]
    public void TheBodysPanelsLiftAcrossTheFlowItMeetsAndStallPastTheAngle()
    {
        // The rig's chord lies level, so a path going down by a degrees meets the air at a degrees of attack.
        float At(float attack)
        {
            var (x, y) = AirRig.ForceAt(30f, -attack);
            float c = -attack * MathF.PI / 180f;
            // The part of the force across the path, upwards.
            return -x * MathF.Sin(c) + y * MathF.Cos(c);
        }

        float level = At(0f), six = At(6f), twelve = At(12f), stalled = At(24f);
        Assert.InRange(MathF.Abs(level), 0f, 0.05f * six);
        Assert.True(six > 0f && twelve > 1.5f * six, $"lift at 6° {six} N, at 12° {twelve} N");
        Assert.True(stalled < 0.7f * twelve, $"past the stall {stalled} N against {twelve} N at 12°");
        // Lift goes with the square of the airspeed.
        float fast = -AirRig.ForceAt(60f, -6f).X * MathF.Sin(-6f * MathF.PI / 180f) + AirRig.ForceAt(60f, -6f).Y * MathF.Cos(-6f * MathF.PI / 180f);
        Assert.InRange(fast / six, 3.6f, 4.4f);
    }

    [Fact]
    public void TheElevatorTurnsTheTailPanels()
    {
        // Stick back (+1) turns the tail's edge down against the flow: the tail lifts less, which raises the nose.
        float back = AirRig.ForceAt(30f, 0f, elevator: 1f).Y;
        float level = AirRig.ForceAt(30f, 0f, elevator: 0f).Y;
        float forward = AirRig.ForceAt(30f, 0f, elevator: -1f).Y;
        Assert.True(back < level - 100f && forward > level + 100f, $"back {back} N, level {level} N, forward {forward} N");
    }

    [Fact]
    public void EnginesPushThroughPropellersInTheAirOnlyUnderEnginesInAir()
    {
        foreach (bool inAir in new[] { false, true })
        {
            using var core = AirRig.Create(enginesInAir: inAir);
            core.Enqueue(SimulationCommand.SetControl(AirRig.ThrottleElement, 1f));
            Assert.True(core.Step(2));
            var ship = core.PrimaryShip;
            Assert.Equal(1f, ship.Electrical[AirRig.ThrottleElement].Order);
            Assert.True(ship.EngineThrust > 0f, "the engine is ordered ahead either way");
            if (inAir)
            {
                Assert.InRange(ship.DeliveredThrust, 0.9f * ship.EngineThrust, ship.EngineThrust);
            }
            else
            {
                Assert.Equal(0f, ship.DeliveredThrust);
            }
        }
    }

    [Theory]
    [InlineData(2.5)] // a belly booster's boost
    [InlineData(0.5)] // the player's engine thrust turned down
    public void TheEngineDriveSettingScalesWhatTheEnginesPushAndDeliver(double drive)
    {
        var settings = new SessionSettings();
        var request = new SettingRequest
        {
            StructSize = 40, SettingId = (uint)SettingId.EngineDrive, ValueType = (uint)SettingValueType.F32, Value = drive, ExpectedRevision = 1,
        };
        Assert.Equal(Result.Ok, settings.Request(request, 1, out _));
        (float Pushed, float Delivered) Run(PhysicalSettings? physics)
        {
            using var core = AirRig.Create(enginesInAir: true);
            if (physics is { } p)
            {
                core.SetPhysics(p);
            }

            core.Enqueue(SimulationCommand.SetControl(AirRig.ThrottleElement, 1f));
            Assert.True(core.Step(2));
            return (core.PrimaryShip.EngineThrust, core.PrimaryShip.DeliveredThrust);
        }

        (float pushed, float delivered) = Run(null);
        (float drivenPushed, float drivenDelivered) = Run(settings.Physics() with { EnginesInAir = true });
        Assert.True(pushed > 0f && delivered > 0f, "the engine pushes at its rating");
        Assert.Equal((float)drive * pushed, drivenPushed, 0.001f * pushed);
        Assert.Equal((float)drive * delivered, drivenDelivered, 0.001f * delivered);
    }

    [Fact]
    public void OnlyThrottlesAndElevatorsTakeAnOrderAndOnlyANumber()
    {
        using var core = AirRig.Create();
        var ship = core.PrimaryShip;
        Assert.True(ship.SetControl(AirRig.ElevatorElement, 3f));
        Assert.Equal(1f, ship.Electrical[AirRig.ElevatorElement].Order);
        Assert.True(ship.SetControl(AirRig.ThrottleElement, -0.37f));
        Assert.Equal(-0.37f, ship.Electrical[AirRig.ThrottleElement].Order);
        Assert.Equal(-2, ship.TelegraphStep);
        Assert.False(ship.SetControl(AirRig.ElevatorElement, float.NaN));
        Assert.False(ship.SetControl(AirRig.MotorElement, 0.5f));
        Assert.False(ship.SetControl(-1, 0.5f));
        Assert.Equal(1f, ship.Electrical[AirRig.ElevatorElement].Order);
    }

    [Fact]
    public void ABodyWithoutPanelsFeelsNoAirModel()
    {
        using var core = AirRig.Create(panels: false);
        Assert.False(core.PrimaryShip.HasAirSurfaces);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.Impulse(t.CentreX, t.CentreY, 1000f, 30f, -3f));
        Assert.True(core.Step(1));
        Assert.Equal(0f, core.PrimaryShip.AirForceX);
        Assert.Equal(0f, core.PrimaryShip.AirForceY);
        using var barge = TestWorld.Create(TestWorld.Barge());
        Assert.False(barge.PrimaryShip.HasAirSurfaces);
    }
}
