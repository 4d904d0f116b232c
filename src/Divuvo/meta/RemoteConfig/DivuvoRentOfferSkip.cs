namespace Divuvo.Meta.RemoteConfig;

/// <summary>Why the rent window skips this restart; shared by the day offer and the rent path.</summary>
public enum DivuvoRentOfferSkip
{
    None = 0,
    Off = 1,
    RentFree = 2,
    Busy = 3,
    Tutorial = 4,
    SessionTime = 5,
    SessionCap = 6,
    DeclineCooldown = 7,
    Cadence = 8,
    NoShip = 9,
    NoVideo = 10,
    AfterWindow = 11,
    Offline = 12,
}
