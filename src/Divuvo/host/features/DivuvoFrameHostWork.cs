using Divuvo.Features;

namespace Divuvo.Host;

/// <summary>
/// The host's own work that sits between features in the frame (the sunk rule's sample, the world's settings, the
/// hints and the rest), handed to <c>DivuvoFeatureSet.BuildFrame</c> so the one feature list holds the whole frame
/// order. Each runs as the host's work: a throw sends the host to its error state, as before.
/// </summary>
internal sealed class DivuvoFrameHostWork
{
    /// <summary>The frame's context: clock, framing, the frame's snapshot and the command port.</summary>
    public required Func<DivuvoFeatureFrame> FeatureFrame { get; init; }

    public required Action Connectivity { get; init; }

    public required Action RentWaits { get; init; }

    public required Action Hud { get; init; }

    public required Action GodMode { get; init; }

    public required Action EventNotices { get; init; }

    public required Action KrakenInput { get; init; }

    public required Action KrakenCameraCopy { get; init; }

    /// <summary>Plane mode's pending load, keys and tool dock, before the plane's own frame.</summary>
    public required Action Plane { get; init; }

    public required Action SunkRuleSample { get; init; }

    public required Action SkyBombs { get; init; }

    public required Action SkyBombsHint { get; init; }

    public required Action Tools { get; init; }

    public required Action AttachmentPreview { get; init; }

    public required Action WorldSettings { get; init; }

    public required Action WorldViewLog { get; init; }

    public required Action SmokeSteam { get; init; }

    public required Action WorldHints { get; init; }

    public required Action WorldPictures { get; init; }

    public required Action WorldSound { get; init; }

    public required Action ToolWarmup { get; init; }
}
