namespace Divuvo.Native;

/// <summary>Everything published under the old origin, at the moment the runtime was quiet.</summary>
public readonly record struct RuntimeRecenterFence(ulong Session, ulong Snapshot, ulong Tick, ulong Publication, ulong OriginRevision,
    double OriginX, ulong Outcome, ulong ToolResult, ulong Receipt, ulong Closure);
