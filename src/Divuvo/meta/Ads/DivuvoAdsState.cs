namespace Divuvo.Meta.Ads;

/// <summary>The facade's life: off until started, then ready or failed for the rest of the process.</summary>
public enum DivuvoAdsState
{
    Off = 0,
    Initializing = 1,
    Ready = 2,
    Failed = 3,
}
