namespace Divuvo.Meta.Ads;

/// <summary>What the rental flows ask for a rewarded video. <see cref="Show"/> calls its callback exactly once per
/// accepted request, or at once when it refuses.</summary>
public interface IDivuvoRewardedAdProvider
{
    string ProviderName { get; }

    bool IsReady { get; }

    bool IsShowing { get; }

    void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed);
}
