namespace Divuvo.Meta.Ads;

/// <summary>The two full-screen ad formats of the advertising module.</summary>
public enum DivuvoAdType
{
    Interstitial = 0,
    RewardedVideo = 1,
}
