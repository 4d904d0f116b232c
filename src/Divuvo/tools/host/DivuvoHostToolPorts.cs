using Divuvo.Features;

namespace Divuvo.Tools.Host;

/// <summary>What the host hands the tool list when it builds it: the narrow ports the tools are made with.</summary>
internal sealed class DivuvoHostToolPorts
{
    /// <summary>What the sky bombs need of the host beyond the world.</summary>
    public required SkyBombs.IDivuvoSkyBombsHost SkyBombs { get; init; }

    /// <summary>What picking a device on the ship needs of the host.</summary>
    public required AttachedBombs.IDivuvoAttachmentSelectionHost AttachmentSelection { get; init; }

    /// <summary>The attached bombs' reach into the running session (its attachment table and detonate commands).</summary>
    public required Func<IDivuvoAttachedBombSession?> AttachedBombSession { get; init; }

    /// <summary>The game takes input and runs, not suspended: a detonate key may act.</summary>
    public required Func<bool> DetonationAllowed { get; init; }

    /// <summary>Ends a batch still running so a device press answers at once.</summary>
    public required Action FinishDevicePressBatch { get; init; }

    /// <summary>Queues a detonation for the owned runtime (true: anti-matter); false while one of that kind is on its way.</summary>
    public required Func<bool, bool> StageRuntimeDetonation { get; init; }

    /// <summary>The road of the tow commands, for the plane's anchor.</summary>
    public required IDivuvoPlaneTowSend Tow { get; init; }

    /// <summary>Makes a message one log token.</summary>
    public required Func<string, string> LogToken { get; init; }
}
