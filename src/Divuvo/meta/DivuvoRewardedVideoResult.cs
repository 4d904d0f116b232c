namespace Divuvo.Meta;

/// <summary>How a rewarded video ended.</summary>
public enum DivuvoRewardedVideoResult
{
    Rewarded = 0,
    Skipped = 1,
    Failed = 2,
    Unavailable = 3,
}
