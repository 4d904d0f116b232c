namespace Divuvo.Meta.RemoteConfig;

/// <summary>Why a due guide offer is not shown at this restart.</summary>
public enum DivuvoDudazudSkip
{
    None = 0,
    Busy = 1,
    AfterWindow = 2,
    Tutorial = 3,
    SessionTime = 4,
    Gap = 5,
    Cap = 6,
    Quiet = 7,
    Offline = 8,
    NoVideo = 9,
}
