/*
 * Keeps a rope as two end cells and a key, compared by value.
 */
namespace ShipBaker;

public readonly record struct DesignRope(int X0, int Y0, int X1, int Y1, uint Key);
