using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

/// <summary>A bomb that goes off at the next tick boundary, at the point of the ship it sticks to.</summary>
internal readonly record struct BlastRequest(GadgetType Gadget, float X, float Y, float Radius, uint PointIndex, uint ShipId = 0);
