/*
 * Immutable value for one electrical element, equal when every field matches.
 */
namespace ShipBaker;

public readonly record struct DesignElement(int X, int Y, uint Key, ushort Flags, ushort Group);
