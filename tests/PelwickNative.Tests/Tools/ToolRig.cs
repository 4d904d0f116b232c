/*
 * Gives tool tests a small world: one ship over a flat floor, a tool engine bound to the same
 * core, and helpers that send commands and advance time. A test takes a gesture id, submits Begin,
 * Update or End with it, and calls Ticks; Hold wraps that sequence for a tool kept still. The
 * properties read the ship live, so they show its state after the latest tick.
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
    private ulong _gesture;

    public ToolRig(ShipDefinitionFactory? ship = null)
    {
        Core = SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, (ship ?? (() => TestWorld.Barge()))(), TestWorld.FlatFloor());
        Engine = new ToolEngine(Core, new ToolEventStreams(1), SimulationConstants.WorldSpanX);
        Core.Step(1);
    }

    public delegate PelwickNative.Definition.ShipDefinition ShipDefinitionFactory();

    public SimulationCore Core { get; }

    public ToolEngine Engine { get; }

    public ShipBody Ship => Core.PrimaryShip;

    public ToolEventStreams Events => Engine.Events;

    /// <summary>
    /// The plain mean of the point positions, not weighted by mass. Points are numbered separately
    /// from their storage, so each index goes through SlotOf before the arrays are read. The sums
    /// are kept in double to limit rounding, and destroyed points count as well.
    /// </summary>
    public (float X, float Y) Centre
    {
        get
        {
            double x = 0, y = 0;
            for (int p = 0; p < Ship.PointCount; p++)
            {
                x += Ship.Px[Ship.SlotOf[p]];
                y += Ship.Py[Ship.SlotOf[p]];
            }

            return ((float)(x / Ship.PointCount), (float)(y / Ship.PointCount));
        }
    }

    public int DestroyedPoints
    {
        get
        {
            int n = 0;
            for (int p = 0; p < Ship.PointCount; p++)
            {
                n += (Ship.Flags[Ship.SlotOf[p]] & PointFlags.Destroyed) != 0 ? 1 : 0;
            }

            return n;
        }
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

    /// <summary>
    /// Increments before returning, so the first id is 1 and 0 is never the first one handed out.
    /// </summary>
    public ulong NewGesture() => ++_gesture;

    public Result Submit(ToolId tool, ToolPhase phase, ulong gesture, float x, float y, float previousX, float previousY, uint modifiers = 0, float radius = 0)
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
        // Lets the engine work on the release, so a hold of 8 ticks moves the simulation on by 9.
        Ticks(1);
    }

    /// <summary>The boundary work then one tick, as every stepping call does it.</summary>
    public void Ticks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // The engine runs first, so commands submitted before this call are handled ahead of
            // the tick that follows.
            Engine.RunTick();
            Core.Step(1);
        }
    }

    public void Dispose() => Core.Dispose();
}
