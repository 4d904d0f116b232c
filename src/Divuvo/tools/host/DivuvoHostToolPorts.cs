namespace Divuvo.Tools.Host;

/// <summary>What the host hands the tool list when it builds it: the narrow ports the tools are made with.</summary>
internal sealed class DivuvoHostToolPorts
{
    /// <summary>The world as the tools reach it (hull points, sea, native taps, blast effects).</summary>
    public required IDivuvoWorldToolServices World { get; init; }

    /// <summary>A tool whose state the host still holds, joined by its hooks.</summary>
    public required Func<DivuvoToolSelection, IDivuvoHostTool> HostHeld { get; init; }

    /// <summary>The world as the tools that own their state reach it (screen, hull points, sea, commands, looks).</summary>
    public required IDivuvoToolWorld ToolWorld { get; init; }
}
