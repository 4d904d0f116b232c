namespace Divuvo.Meta.ShareAsk;

/// <summary>The share ask: when the player last came back from the share sheet and from a shared screenshot; NaN
/// until either happened.</summary>
internal sealed class DivuvoShareAsk
{
    private readonly double _shareSheetReturnedAt = double.NaN;
    private readonly double _shotReturnedAt = double.NaN;

    internal double ShareSheetReturnedAt => _shareSheetReturnedAt;

    internal double ShotReturnedAt => _shotReturnedAt;
}
