/*
 * Packs every kind of order into one fixed shape, so commands can wait together in the
 * simulation's queue until a tick applies them. Each factory fills only the fields its kind reads
 * and leaves the rest at zero; the meaning of A, B and Value therefore depends on Kind. Nothing is
 * checked here: ranges are clamped when the command is applied, where a radius above 1000 m counts
 * as 1000.
 */
namespace PelwickNative.Simulation;

/// <summary>One command for a ship or the world; positions and radii in metres.</summary>
public readonly record struct SimulationCommand(SimulationCommandKind Kind, uint ShipId, float X, float Y, float Radius, float A, float B, int Value)
{
    public static SimulationCommand DestroyWithin(float x, float y, float radius, uint ship = 0) => new(SimulationCommandKind.DestroyWithin, ship, x, y, radius, 0, 0, 0);
    public static SimulationCommand Impulse(float x, float y, float radius, float dvx, float dvy, uint ship = 0) => new(SimulationCommandKind.Impulse, ship, x, y, radius, dvx, dvy, 0);
    public static SimulationCommand ForceField(float x, float y, float radius, float ax, float ay, uint ship = 0) => new(SimulationCommandKind.ForceField, ship, x, y, radius, ax, ay, 0);
    public static SimulationCommand Heat(float x, float y, float radius, float degrees, uint ship = 0) => new(SimulationCommandKind.Heat, ship, x, y, radius, degrees, 0, 0);
    public static SimulationCommand AddWater(float x, float y, float radius, float share, uint ship = 0) => new(SimulationCommandKind.AddWater, ship, x, y, radius, share, 0, 0);
    public static SimulationCommand SetTelegraph(int step, uint ship = 0) => new(SimulationCommandKind.SetTelegraph, ship, 0, 0, 0, 0, 0, step);
    /// <summary>
    /// The switch state travels in A as 1 or 0 and is read back as A ≠ 0; Value holds the element.
    /// </summary>
    public static SimulationCommand SetSwitch(int element, bool on, uint ship = 0) => new(SimulationCommandKind.SetSwitch, ship, 0, 0, 0, on ? 1 : 0, 0, element);
    public static SimulationCommand SetControl(int element, float order, uint ship = 0) => new(SimulationCommandKind.SetControl, ship, 0, 0, 0, order, 0, element);
    /// <summary>
    /// Applied before any ship is looked up, so ShipId stays 0 and Y is unused.
    /// </summary>
    public static SimulationCommand ReshapeFloor(float x, float radius, float delta) => new(SimulationCommandKind.ReshapeFloor, 0, x, 0, radius, delta, 0, 0);
}
