using Divuvo.Engine.UI;

namespace Divuvo.Hud.Notices;

/// <summary>What the event notice plate shows and whether it may show now, read each frame from whoever keeps the
/// world's events.</summary>
public sealed class DivuvoEventNoticeSource
{
    public required Func<DivuvoEventNotice> Current { get; init; }

    public required Func<bool> Allowed { get; init; }

    /// <summary>The keys along the top left, the first of them standing at the screen's corner (entries may be null).</summary>
    public Func<RectTransform?[]>? TopLeft { get; init; }

    /// <summary>The keys along the top right: the crew counter while it shows, and the world key.</summary>
    public Func<RectTransform?[]>? TopRight { get; init; }

    /// <summary>Something else stands in the middle of the top row now.</summary>
    public Func<bool>? MiddleTaken { get; init; }
}
