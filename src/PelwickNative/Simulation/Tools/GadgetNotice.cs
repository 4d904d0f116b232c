using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

/// <summary>A gadget stuck to a point of a ship by a tool sample, to be reported at the next tick boundary.</summary>
internal readonly record struct GadgetNotice(GadgetType Gadget, ulong GestureId, float X, float Y, uint PointIndex, uint ShipId = 0);
