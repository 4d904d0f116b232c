using static Divuvo.Native.NativeApi;

namespace PelwickNative.Simulation.Tools;

/// <summary>One submitted sample of a stroke or one-shot tool, kept until the next tick boundary acts on it.</summary>
internal readonly record struct ToolSample(ToolId Tool, uint Phase, uint Modifiers, ulong GestureId, float X, float Y,
    float PreviousX, float PreviousY, float Radius, float Strength, uint TargetShipId = 0);
