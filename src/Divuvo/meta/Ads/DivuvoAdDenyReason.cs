namespace Divuvo.Meta.Ads;

/// <summary>Why an interstitial may not show at this moment; <see cref="None"/> when it may.</summary>
public enum DivuvoAdDenyReason
{
    None = 0,
    Disabled = 1,
    Grace = 2,
    Cadence = 3,
    Cooldown = 4,
    SessionCap = 5,
    Tutorial = 6,
    ErrorRetry = 7,
    RentOffer = 8,
    YardFirst = 9,
}
