/*
 * Builds a world with one ship over a flat floor, ties a tool engine to the same core, and turns
 * tool gestures into commands for that engine. A gesture takes an id from NewGesture and passes it
 * to Submit for both its Begin and its End. Hold, Press and Drag wrap that sequence and assert
 * that both submissions are accepted. Time moves on through Ticks, which runs the engine and then
 * the core, so a test reads the ship after the tools have had their turn.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Events;
using PelwickNative.Simulation.Tools;
using PelwickNative.Tests.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>A barge afloat with a tool engine, stepped one tick at a time the way the interface steps it.</summary>
internal sealed class ToolRig : IDisposable
{
    /// <summary>
    /// The last id handed out. It is raised before it is returned, so the first gesture is 1.
    /// </summary>
    private ulong _gesture;

    public ToolRig(ShipDefinitionFactory? ship = null, byte[]? electricalJson = null)
    {
        Core = SimulationCore.Create(1, TestWorld.StructuralJson, electricalJson ?? TestWorld.ElectricalJson, (ship ?? (() => TestWorld.Barge()))(), TestWorld.FlatFloor());
        Engine = new ToolEngine(Core, new ToolEventStreams(1), SimulationConstants.WorldSpanX);
        // This first step goes straight to the core, without the engine's RunTick, so the ship has
        // been stepped once before any tool acts.
        Core.Step(1);
    }

    public delegate PelwickNative.Definition.ShipDefinition ShipDefinitionFactory();

    public SimulationCore Core { get; }

    public ToolEngine Engine { get; }

    public ShipBody Ship => Core.PrimaryShip;

    public ToolEventStreams Events => Engine.Events;

    public (float X, float Y) Centre => CentreOf(Ship);

    /// <summary>
    /// The plain mean of the point positions, not weighted by mass and with destroyed points still
    /// counted. Points are reached through SlotOf, as the ship's arrays are indexed by slot.
    /// </summary>
    public static (float X, float Y) CentreOf(ShipBody ship)
    {
        double x = 0, y = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            x += ship.WorldX(ship.SlotOf[p]);
            y += ship.Py[ship.SlotOf[p]];
        }

        return ((float)(x / ship.PointCount), (float)(y / ship.PointCount));
    }

    public int DestroyedPoints => DestroyedPointsOf(Ship);

    public static int DestroyedPointsOf(ShipBody ship)
    {
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            n += (ship.Flags[ship.SlotOf[p]] & PointFlags.Destroyed) != 0 ? 1 : 0;
        }

        return n;
    }

    public float MeanTemperature
    {
        get
        {
            double t = 0;
            for (int p = 0; p < Ship.PointCount; p++)
            {
                t += Ship.Temperature[Ship.SlotOf[p]];
            }

            return (float)(t / Ship.PointCount);
        }
    }

    public ulong NewGesture() => ++_gesture;

    /// <summary>
    /// Hands back the engine's result unasserted, so a test can expect a refusal as well as Ok.
    /// </summary>
    public Result Submit(ToolId tool, ToolPhase phase, ulong gesture, float x, float y, float previousX, float previousY, uint modifiers = 0, float radius = 0,
        float strength = 0, uint targetShip = 0)
    {
        var c = new ToolCommand
        {
            StructSize = 96,
            ToolId = (uint)tool,
            Phase = (uint)phase,
            Modifiers = modifiers,
            GestureId = gesture,
            WorldX = x,
            WorldY = y,
            PreviousWorldX = previousX,
            PreviousWorldY = previousY,
            Radius = radius,
            Strength = strength,
            TargetShipId = targetShip,
        };
        return Engine.Submit(c, out _);
    }

    /// <summary>Holds a tool at one place for a number of ticks, then lets it go.</summary>
    public void Hold(ToolId tool, float x, float y, int ticks, uint modifiers = 0, float radius = 0)
    {
        ulong g = NewGesture();
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.Begin, g, x, y, x, y, modifiers, radius));
        Ticks(ticks);
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.End, g, x, y, x, y, modifiers, radius));
        // One more tick lets the engine run after the End: holding for 48 ticks steps the core 49
        // times.
        Ticks(1);
    }

    /// <summary>A press the way the game commits a one-shot tool: its begin and end at once, then a tick.</summary>
    public void Press(ToolId tool, float x, float y)
    {
        ulong g = NewGesture();
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.Begin, g, x, y, x, y));
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.End, g, x, y, x, y));
        Ticks(1);
    }

    /// <summary>A gesture from one place to another without samples between, then a tick.</summary>
    public void Drag(ToolId tool, float x0, float y0, float x1, float y1, float strength = 0)
    {
        ulong g = NewGesture();
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.Begin, g, x0, y0, x0, y0, strength: strength));
        // The End names the start as its previous place, so this one sample spans the whole
        // stroke.
        Assert.Equal(Result.Ok, Submit(tool, ToolPhase.End, g, x1, y1, x0, y0, strength: strength));
        Ticks(1);
    }

    /// <summary>The boundary work then one tick, as every stepping call does it.</summary>
    public void Ticks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The engine goes first, so what the tools change is already there when the core
            // steps.
            Engine.RunTick();
            Core.Step(1);
        }
    }

    public void Dispose() => Core.Dispose();
}
