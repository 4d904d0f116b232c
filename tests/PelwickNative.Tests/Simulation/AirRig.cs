using System.Text;
using PelwickNative.Definition;
using PelwickNative.Simulation;
using PelwickNative.Tests.Simulation;

namespace PelwickNative.Tests.Air;

/// <summary>A flat wooden rig that floats high, with a wing on its deck amidships, a tail at its stern, and an engine
/// on a throttle driving a propeller, with its elevator: the smallest body the air model acts on.</summary>
internal static class AirRig
{
    public const uint Wing = 0xA00001, Tail = 0xA00002, Elevator = 0xA00003, Throttle = 0xA00004, Propeller = 0xA00005, Motor = 0xA00006;
    public const int Width = 40, Height = 6;

    public static readonly byte[] ElectricalJson = Encoding.UTF8.GetBytes("""
    {"version": 1, "rows": [
     {"key":"#A00001","name":"Wing panel","kind":"Wing","power":0,"thrust":0,"lightRadius":0,"colour":"","area":2,"incidence":0,"stallAngle":14,"liftSlope":5},
     {"key":"#A00002","name":"Tail panel","kind":"Tailplane","power":0,"thrust":0,"lightRadius":0,"colour":"","area":1,"incidence":0,"stallAngle":14,"liftSlope":4,"deflection":20},
     {"key":"#A00003","name":"Elevator","kind":"Elevator","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#A00004","name":"Throttle","kind":"Throttle","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#A00005","name":"Propeller","kind":"AirScrew","power":0,"thrust":0,"lightRadius":0,"colour":""},
     {"key":"#A00006","name":"Motor","kind":"Engine","power":0,"thrust":20000,"lightRadius":0,"colour":""}
    ]}
    """);

    /// <summary>Element indices in the rig's electrical layer.</summary>
    public const int ElevatorElement = 0, ThrottleElement = 1, PropellerElement = 2, MotorElement = 3, FirstPanel = 4;

    public static ShipDefinition Definition(bool panels = true)
    {
        var cells = new ushort[Width * Height];
        var elements = new List<ShipElectricalElement>
        {
            new(20, 2, Elevator, ShipElectricalFlags.None, 0),
            new(21, 2, Throttle, ShipElectricalFlags.Primary, 0),
            new(Width - 1, (ushort)(Height - 1), Propeller, ShipElectricalFlags.None, 0),
            new(Width - 3, 2, Motor, ShipElectricalFlags.None, 0),
        };
        if (panels)
        {
            for (ushort x = 17; x < 24; x++)
            {
                elements.Add(new(x, Height - 1, Wing, ShipElectricalFlags.None, 0));
            }

            for (ushort x = 0; x < 4; x++)
            {
                elements.Add(new(x, Height - 1, Tail, ShipElectricalFlags.None, 0));
            }
        }

        return TestWorld.Build(Width, Height, 0.5f, [TestWorld.Wood], cells, elements.ToArray(), []);
    }

    public static SimulationCore Create(bool panels = true, bool enginesInAir = false)
    {
        var core = SimulationCore.Create(11, TestWorld.StructuralJson, ElectricalJson, Definition(panels), TestWorld.FlatFloor());
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.SetPhysics(PhysicalSettings.Default with { EnginesInAir = enginesInAir });
        core.StepPreparation(64, finish: true);
        return core;
    }

    /// <summary>Sends the whole rig through still air at <paramref name="speed"/> m/s on a path <paramref name="climb"/>
    /// degrees above the level for one tick, and answers the air's force on its panels then.</summary>
    public static (float X, float Y) ForceAt(float speed, float climb, float elevator = 0f)
    {
        using var core = Create();
        core.Enqueue(SimulationCommand.SetControl(ElevatorElement, elevator));
        Assert.True(core.Step(1));
        float c = climb * MathF.PI / 180f;
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.Impulse(t.CentreX, t.CentreY, 1000f, speed * MathF.Cos(c), speed * MathF.Sin(c)));
        Assert.True(core.Step(1));
        return (core.PrimaryShip.AirForceX, core.PrimaryShip.AirForceY);
    }
}
