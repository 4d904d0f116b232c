using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

/// <summary>The records the runtime's transport is started with and its world commands travel in, made the one way
/// the live session makes them.</summary>
internal static class DivuvoRuntimeRecords
{
    /// <summary>The session's transport defaults with the given stream capacities.</summary>
    public static RuntimeTransportConfig TransportConfig(uint outcomeCapacity, uint toolResultCapacity) =>
        NativeSession.CreateRuntimeTransportConfig(outcomeCapacity, toolResultCapacity);

    /// <summary>A typed world record packed into the fixed payload of a queued command.</summary>
    public static RuntimeCommandPayload WorldPayload<T>(in T record)
        where T : unmanaged => NativeSession.MakeRuntimeWorldPayload(record);
}
