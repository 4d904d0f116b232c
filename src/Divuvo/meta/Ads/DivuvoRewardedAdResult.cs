namespace Divuvo.Meta.Ads;

/// <summary>How one rewarded-video request ended.</summary>
public enum DivuvoRewardedAdResult
{
    Rewarded = 0,
    Skipped = 1,
    Failed = 2,
    Unavailable = 3,
}
