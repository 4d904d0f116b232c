namespace Divuvo.Meta.Ads;

/// <summary>The ads as a rental reads them: whether a rent needs a video under the ad rule in force, the rewarded
/// provider made on first need, the video itself and the provider's name for the rows. The ads flow answers it.</summary>
internal interface IDivuvoRentVideoAds
{
    bool RentNeedsAd { get; }

    IDivuvoRewardedAdProvider? EnsureRewardedAdProvider();

    void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed);

    /// <summary>The rewarded provider's name, "none" before one was made.</summary>
    string RewardedProviderName { get; }
}
