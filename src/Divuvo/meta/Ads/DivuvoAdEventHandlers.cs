namespace Divuvo.Meta.Ads;

/// <summary>The handlers one listener gives the ads facade's events, hooked and unhooked together by
/// <see cref="DivuvoAdsFacade.Listen"/>; a handler left null is not hooked.</summary>
public sealed record DivuvoAdEventHandlers
{
    public Action? InterstitialLoaded { get; init; }
    public Action<string>? InterstitialLoadFailed { get; init; }
    public Action? InterstitialShown { get; init; }
    public Action<DivuvoAdImpression>? InterstitialImpression { get; init; }
    public Action<string>? InterstitialShowFailed { get; init; }
    public Action? InterstitialClicked { get; init; }
    public Action? InterstitialClosed { get; init; }
    public Action? RewardedLoaded { get; init; }
    public Action<string>? RewardedLoadFailed { get; init; }
    public Action? RewardedShown { get; init; }
    public Action<DivuvoAdImpression>? RewardedImpression { get; init; }
    public Action<string>? RewardedShowFailed { get; init; }
    public Action? RewardedClicked { get; init; }
    public Action? RewardedClosed { get; init; }
    public Action? RewardedCompleted { get; init; }
}
