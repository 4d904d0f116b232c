namespace Divuvo.Hud.Notices;

/// <summary>What the event notice plate shows and whether it may show now, read each frame from whoever keeps the
/// world's events.</summary>
public sealed class DivuvoEventNoticeSource
{
    public required Func<DivuvoEventNotice> Current { get; init; }

    public required Func<bool> Allowed { get; init; }
}
