using Divuvo.Framing;

namespace Divuvo.Features;

/// <summary>
/// What a feature gets each frame: the clock, the camera's framing, the frame's snapshot and the command port. Built
/// once per frame by the host after the coherent read; a feature keeps none of it past the call.
/// </summary>
internal readonly struct DivuvoFeatureFrame
{
    /// <summary>Real time since start-up, s (unscaled, keeps running while paused).</summary>
    public double Clock { get; init; }

    /// <summary>Real seconds since the last frame.</summary>
    public float DeltaSeconds { get; init; }

    /// <summary>The camera's view this frame, world metres.</summary>
    public DivuvoCameraFraming Framing { get; init; }

    /// <summary>The frame's coherent snapshot, or null before a session has one.</summary>
    public IDivuvoSnapshotView? Snapshot { get; init; }

    /// <summary>The road for commands to the running world, or null without a session.</summary>
    public IDivuvoCommandPort? Commands { get; init; }
}
